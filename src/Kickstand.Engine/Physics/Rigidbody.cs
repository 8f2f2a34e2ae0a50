using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Physics;

/// <summary>
/// A simulated body. It carries the colliders on its object and below it (down to the next body).
/// The centre of mass is the object's origin. Poses go from the transform into the body when the game
/// moves the transform, and from the body back to the transform after every physics step.
/// </summary>
public partial class Rigidbody : Component
{
    float massValue = 1f;
    public float mass
    {
        get => massValue;
        set { massValue = MathF.Max(1e-4f, value); if (body != null) PhysicsSystem.Instance.MarkDirty(this); }
    }
    /// <summary>Linear drag: velocity shrinks by 1 / (1 + drag·dt) each step.</summary>
    public float drag;
    /// <summary>Angular drag, the same rule on the angular velocity.</summary>
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    /// <summary>Kept awake always (the player's vehicle), so forces never meet a sleeping body.</summary>
    public bool neverSleep;
    /// <summary>
    /// Whether the object is drawn between physics steps (on for the player's vehicle, so it and the camera do not judder
    /// when frames and steps run at different rates). Physics and FixedUpdate always see the true pose; from the end of
    /// the frame's fixed steps to the start of the next frame the transform shows the blend. Setting
    /// <see cref="position"/>/<see cref="rotation"/> or the transform is a jump and is never blended.
    /// </summary>
    public RigidbodyInterpolation interpolation;
    float? maxAngular;

    bool kinematic;
    public bool isKinematic
    {
        get => kinematic;
        set { kinematic = value; if (body != null) PhysicsSystem.Instance.ApplyMotionType(this); }
    }

    RigidbodyConstraints constraintsValue;
    /// <summary>World axes the body may not move along or turn about. Assigning replaces all of them.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { constraintsValue = value; if (body != null) body.Body.AllowedMotion = ToAxes(value); }
    }

    /// <summary>The body's top angular speed in radians per second; the world default unless set here.</summary>
    public float maxAngularVelocity
    {
        get => maxAngular ?? Physics.defaultMaxAngularSpeed;
        set => maxAngular = MathF.Max(0f, value);
    }

    /// <summary>The centre of mass is always the object's origin; setting anything else is ignored with a warning.</summary>
    public Vector3 centerOfMass
    {
        get => Vector3.Zero;
        set { if (value != Vector3.Zero) Log.Warn($"{name}: centre of mass stays at the origin (asked for {value})"); }
    }

    internal PhysicsBody? body;
    internal readonly List<Collider> colliders = new(2);
    internal Vector3 pendingVelocity, pendingAngular;
    internal bool hasPendingVelocity, hasPendingAngular;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;

    public Vector3 velocity
    {
        get => body != null ? PhysicsSystem.V(body.Body.Velocity) : pendingVelocity;
        set
        {
            if (body != null && body.Body.MotionType != MotionType.Static) { Wake(); body.Body.Velocity = PhysicsSystem.J(value); }
            else { pendingVelocity = value; hasPendingVelocity = true; }
        }
    }

    public Vector3 angularVelocity
    {
        get => body != null ? PhysicsSystem.V(body.Body.AngularVelocity) : pendingAngular;
        set
        {
            if (body != null && body.Body.MotionType != MotionType.Static) { Wake(); body.Body.AngularVelocity = PhysicsSystem.J(value); }
            else { pendingAngular = value; hasPendingAngular = true; }
        }
    }

    /// <summary>The body's pose (the transform's until the body exists).</summary>
    public Vector3 position
    {
        get => body != null ? PhysicsSystem.V(body.Body.Position) : transform.position;
        set
        {
            if (body != null) PhysicsSystem.Instance.ShowTruePose(body);
            transform.position = value;
            if (body != null) { body.Body.Position = PhysicsSystem.J(value); body.TransformVersion = transform.Version; PhysicsSystem.SnapPose(body); }
        }
    }

    public Quaternion rotation
    {
        get => body != null ? PhysicsSystem.Q(body.Body.Orientation) : transform.rotation;
        set
        {
            if (body != null) PhysicsSystem.Instance.ShowTruePose(body);
            transform.rotation = value;
            if (body != null) { body.Body.Orientation = PhysicsSystem.J(value); body.TransformVersion = transform.Version; PhysicsSystem.SnapPose(body); }
        }
    }

    public bool IsSleeping => body != null && !body.Body.IsActive;
    public void WakeUp() => Wake();
    void Wake() { if (body != null && !body.Body.IsActive && body.Body.MotionType != MotionType.Static) body.Body.SetActivationState(true); }

    /// <summary>
    /// Adds a force. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the current
    /// physics step (they change the velocity before the step is solved), the others at once.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematic) return;
        Wake();
        var b = body.Body;
        float dt = Time.fixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: { var j = PhysicsSystem.J(force * dt); b.ApplyImpulse(j, true); break; }
            case ForceMode.Impulse: { var j = PhysicsSystem.J(force); b.ApplyImpulse(j, true); break; }
            case ForceMode.Acceleration: b.Velocity += PhysicsSystem.J(force * dt); break;
            case ForceMode.VelocityChange: b.Velocity += PhysicsSystem.J(force); break;
        }
    }

    /// <summary>Adds a torque in world axes, with the same step semantics as <see cref="AddForce"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematic) return;
        Wake();
        var b = body.Body;
        float dt = Time.fixedDeltaTime;
        Vector3 dw;
        switch (mode)
        {
            case ForceMode.Force: dw = InvInertia(torque * dt); break;
            case ForceMode.Impulse: dw = InvInertia(torque); break;
            case ForceMode.Acceleration: dw = torque * dt; break;
            default: dw = torque; break;
        }
        b.AngularVelocity += PhysicsSystem.J(dw);
    }

    /// <summary>
    /// Adds a force acting at a world point: the push of <see cref="AddForce"/> plus the turn of
    /// (point − centre of mass) × force. The acceleration modes act as the force that gives that acceleration to the
    /// body's mass at its centre.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematic) return;
        if (mode == ForceMode.Acceleration) { force *= massValue; mode = ForceMode.Force; }
        else if (mode == ForceMode.VelocityChange) { force *= massValue; mode = ForceMode.Impulse; }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - PhysicsSystem.V(body.Body.Position), force), mode);
    }

    /// <summary>The velocity of the body's material at a world point (linear plus the turn about the centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return pendingVelocity + Vector3.Cross(pendingAngular, worldPoint - transform.position);
        var b = body.Body;
        return PhysicsSystem.V(b.Velocity) + Vector3.Cross(PhysicsSystem.V(b.AngularVelocity), worldPoint - PhysicsSystem.V(b.Position));
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    Vector3 InvInertia(Vector3 angularImpulse)
    {
        var b = body!.Body;
        // World inverse inertia from the body's local inverse inertia and its orientation.
        var q = b.Orientation;
        var local = JVector.ConjugatedTransform(PhysicsSystem.J(angularImpulse), q);
        var inv = b.InverseInertia;
        var scaled = JVector.Transform(local, inv);
        var world = JVector.Transform(scaled, q);
        var r = PhysicsSystem.V(world);
        // Respect frozen axes.
        if ((constraintsValue & RigidbodyConstraints.FreezeRotationX) != 0) r.X = 0;
        if ((constraintsValue & RigidbodyConstraints.FreezeRotationY) != 0) r.Y = 0;
        if ((constraintsValue & RigidbodyConstraints.FreezeRotationZ) != 0) r.Z = 0;
        return r;
    }

    /// <summary>Moves the body to a position during the coming step (kinematic bodies sweep there; others are placed).</summary>
    public void MovePosition(Vector3 p)
    {
        if (body == null) { transform.position = p; return; }
        if (kinematic) movePosition = p;
        else { Wake(); body.Body.Position = PhysicsSystem.J(p); }
    }

    /// <summary>Turns the body to a rotation during the coming step (kinematic bodies turn there; others are set).</summary>
    public void MoveRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (body == null) { transform.rotation = q; return; }
        if (kinematic) moveRotation = q;
        else { Wake(); body.Body.Orientation = PhysicsSystem.J(q); }
    }

    public override void OnEnable() => PhysicsSystem.Instance.AddBody(this);
    public override void OnDisable() => PhysicsSystem.Instance.RemoveBody(this);
    public override void OnDestroy() { if (body != null) PhysicsSystem.Instance.RemoveBody(this); }

    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }
}
