namespace Kickstand.Game.Vehicles;

/// <summary>A record of the bike model's parts, filled when the bike is built; no game operation reads it.</summary>
public class BikeReferences : Component
{
    public class AnimationPoints
    {
        public GameObject HandIkTargets = null!;
        public GameObject LegIkTargets = null!;
        public GameObject rightHand = null!;
        public GameObject leftHand = null!;
        public GameObject rightFoot = null!;
        public GameObject leftFoot = null!;
        public GameObject RootPositionTarget = null!;
        public GameObject SpineTarget = null!;
    }

    public GameObject SkidmarkF = null!;
    public GameObject SkidmarkB = null!;
    public GameObject WheelF = null!;
    public GameObject WheelB = null!;
    public GameObject Body = null!;
    public GameObject HandlePivot = null!;
    public AnimationPoints Animation_Points = new();

    // Handles for the code that builds and drives the bike (not scene fields).
    /// <summary>The root object with the controller; hide it to hide the whole vehicle.</summary>
    public GameObject Root => gameObject;
    public ArcadeBikeController Controller => GetComponent<ArcadeBikeController>()!;
    /// <summary>The rolling sphere: the object that touches the road; it passes its contacts on to <see cref="Body"/>.</summary>
    public Rigidbody Sphere => Controller.rb;
    public GameObject Rider { get; internal set; } = null!;
    public bool IsBicycle { get; internal set; }

    /// <summary>Puts the vehicle at a place and heading, at rest.</summary>
    public void Teleport(Vector3 position, float yawDegrees)
    {
        var c = Controller;
        var rot = Euler.ToQuaternion(0f, yawDegrees, 0f);
        var centre = position + Vector3.UnitY * c.rb.GetComponent<SphereCollider>()!.radius;
        c.rb.position = centre;
        c.rb.rotation = Quaternion.Identity;
        c.rb.velocity = Vector3.Zero;
        c.rb.angularVelocity = Vector3.Zero;
        c.carBody.position = centre;
        c.carBody.rotation = rot;
        c.carBody.velocity = Vector3.Zero;
        c.carBody.angularVelocity = Vector3.Zero;
    }
}
