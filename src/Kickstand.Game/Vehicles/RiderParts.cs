using Kickstand.Engine.Animation;

namespace Kickstand.Game.Vehicles;

/// <summary>Turns a bicycle's crank with the road speed and keeps the pedals level, so the rider's feet pedal by IK.</summary>
public class PedalCrank : Component
{
    public ArcadeBikeController controller = null!;
    public Transform crank = null!;
    public Transform pedalLeft = null!;
    public Transform pedalRight = null!;
    /// <summary>Crank turns per wheel turn.</summary>
    public float gear = 0.45f;
    public float wheelRadius = 0.36f;
    float angle;

    public float Angle => angle;

    public override void Update()
    {
        float v = controller.carVelocity.Z;
        // Freewheel: the crank only turns forward, and only while the rider pushes or rolls fast.
        if (v > 0.3f) angle += v / wheelRadius * gear * Time.deltaTime * Mathf.Rad2Deg;
        angle = Euler.Wrap360(angle);
        crank.localRotation = Euler.ToQuaternion(angle, 0f, 0f);
        var level = crank.parent != null ? crank.parent.rotation : Quaternion.Identity;
        pedalLeft.rotation = level;
        pedalRight.rotation = level;
    }
}

/// <summary>Holds a display rider's hands and feet on four targets (menu models; no bike physics).</summary>
public class RiderPose : Component
{
    public Transform rightHand = null!, leftHand = null!, rightFoot = null!, leftFoot = null!;
    Animator animator = null!;

    public override void Awake() => animator = GetComponent<Animator>()!;

    public override void OnAnimatorIK(int layerIndex)
    {
        Set(AvatarIKGoal.RightHand, rightHand);
        Set(AvatarIKGoal.LeftHand, leftHand);
        Set(AvatarIKGoal.RightFoot, rightFoot);
        Set(AvatarIKGoal.LeftFoot, leftFoot);
        animator.SetIKHintPosition(AvatarIKHint.RightElbow, rightHand.position - Vector3.UnitY);
        animator.SetIKHintPosition(AvatarIKHint.LeftElbow, leftHand.position - Vector3.UnitY);
        animator.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
        animator.SetIKHintPositionWeight(AvatarIKHint.LeftElbow, 1f);
    }

    void Set(AvatarIKGoal g, Transform t)
    {
        animator.SetIKPosition(g, t.position);
        animator.SetIKRotation(g, t.rotation);
        animator.SetIKPositionWeight(g, 1f);
        animator.SetIKRotationWeight(g, 1f);
    }
}
