using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.Vehicles;

/// <summary>
/// The bike's arcade physics: a rolling sphere (<see cref="rb"/>) carries the bike body (<see cref="carBody"/>).
/// Throttle drives the sphere, steering turns the body with a torque, the body tilts onto the ground, the sphere's
/// friction follows the sideways speed; each frame the handlebar, wheels, lean and sounds follow.
/// It reads one <see cref="VehicleInput"/>: the player seat's sources (keys, gamepad, hold buttons, autopilot)
/// write it, and the eight hold-button operations below press and release it (last call wins).
/// </summary>
public class ArcadeBikeController : Component
{
    public enum MovementMode { Velocity = 0, AngularVelocity = 1 }
    public enum groundCheck { rayCast = 0, sphereCaste = 1 }

    public MovementMode movementMode;
    public groundCheck GroundCheck;
    public int drivableSurface;
    public float MaxSpeed;
    /// <summary>Share of <see cref="MaxSpeed"/> the ground under the bike allows (1 on the road; a level lowers it on the grass beside).</summary>
    public float groundSpeed = 1f;
    public float accelaration;
    public float turn;
    public Rigidbody rb = null!;
    public Rigidbody carBody = null!;
    public RaycastHit hit;
    public FloatCurve frictionCurve = null!;
    public FloatCurve turnCurve = null!;
    public FloatCurve leanCurve = null!;
    public PhysicsMaterial frictionMaterial = null!;
    public GameObject BodyMesh = null!;
    public GameObject Handle = null!;
    public GameObject[] Wheels;
    public Vector3 carVelocity;
    public float BodyTilt;
    public AudioSource engineSound = null!;
    public float minPitch;
    public float MaxPitch;
    public AudioSource SkidSound = null!;
    public float skidWidth;
    /// <summary>What the rider asks of the bike; the seat's sources and the hold operations write it.</summary>
    public VehicleInput input = new();
    /// <summary>Blend rate of the drive while the input works against the way the bike rolls: brakes bite harder
    /// than the engine pulls. 0 uses <see cref="accelaration"/>.</summary>
    public float brakeAccelaration;
    /// <summary>Top reverse speed as a share of <see cref="MaxSpeed"/>: a rider backs out, never races backwards.</summary>
    public float reverseSpeedFactor = 1f;
    /// <summary>How fast (per second) spin about any axis but the axle dies away on the ground: the tyre's hold on
    /// its line. 0 leaves the spin to the ground's friction alone.</summary>
    public float alignRate;
    /// <summary>Ground steeper than this (degrees) gives no drive and no steering: a rock face is not a road.</summary>
    public float maxSlope = 90f;
    /// <summary>How fast the steering follows a held key toward full (shares a second) at a standstill; 0 follows at once.</summary>
    public float steerRise;
    /// <summary>The same at <see cref="MaxSpeed"/> (in between by speed): slower, so a tap at speed is a small
    /// correction and a held key still reaches full lock. 0: as at a standstill.</summary>
    public float steerRiseAtTop;
    /// <summary>How fast the steering comes back to straight on release (shares a second); 0 at once.</summary>
    public float steerReturn;
    /// <summary>With the steering centred, how fast (per second) the body's yaw settles onto the turn that points it
    /// along its path: a released key stops the turn. 0 leaves the yaw to the body's drag alone.</summary>
    public float yawSettle;
    /// <summary>How fast the settling turns the body back onto its path: per second, of the angle between them.</summary>
    public float settleAlign = 20f;
    /// <summary>How fast (per second, of the angle between them) the sphere's path swings onto the way the body points
    /// while the tyre grips: a bike goes where it is pointed. 0 leaves the path to the sphere's friction alone.</summary>
    public float pathHold;
    /// <summary>The sideways pull (m/s²) full steering may ask of the tyres: the body's yaw rate is held to the
    /// steering's share of it, so the steering that carves at walking pace only sweeps at speed. 0: no limit.</summary>
    public float maxCornering;
    float radius;
    float steering;
    bool handBrakeHeld;
    Vector3 origin;
    float wheelRoll;

    public ArcadeBikeController() => Wheels = new GameObject[2];

    // Read-only views for tools and tests.
    public float HorizontalInput => input.Steer;
    /// <summary>The steering the bike applies: the rider's ask as the bike has followed it (−1 to 1).</summary>
    public float Steering => steering;
    public float VerticalInput => input.Drive;
    public Vector3 ProbeOrigin => origin;
    /// <summary>True while the hand brake holds the wheel (set each grounded step).</summary>
    public bool HandBrakeHeld => handBrakeHeld;
    /// <summary>The wheels' roll angle in degrees.</summary>
    public float WheelRoll => wheelRoll;

    // ---- hold buttons: each overwrites one input; the last call wins ----
    public void Accelerate() => input.PressAccelerate();
    public void NotAccelerate() => input.ReleasePedals();
    public void Break() => input.PressBrake();
    public void NotBreak() => input.ReleasePedals();
    public void Left() => input.SetSteer(-1f);
    public void notLeft() => input.SetSteer(0f);
    public void Right() => input.SetSteer(1f);
    public void notRight() => input.SetSteer(0f);

    public override void Start()
    {
        radius = rb.GetComponent<SphereCollider>()!.radius;
        // The sphere rolls the bike by spinning: it needs more top spin than the world default (its own body only).
        if (movementMode == MovementMode.AngularVelocity) rb.maxAngularVelocity = 150f;
        rb.centerOfMass = Vector3.Zero;
    }

    public override void Update()
    {
        Visuals();
        AudioManager();
    }

    public override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        var bodyRot = carBody.transform.rotation;
        carVelocity = Vector3.Transform(carBody.velocity, Quaternion.Inverse(bodyRot));
        float rise = steerRiseAtTop > 0f ? Mathf.Lerp(steerRise, steerRiseAtTop, MathF.Abs(carVelocity.Z) / MaxSpeed) : steerRise;
        steering = SteeringResponse.Follow(steering, input.Steer, dt, rise * input.SteerRate, steerReturn);
        float verticalInput = input.Drive, horizontalInput = steering, handBrake = input.HandBrakeAmount;

        if (carVelocity.X != 0f)
            frictionMaterial.dynamicFriction = frictionCurve.Evaluate(MathF.Abs(carVelocity.X / 100f));

        if (grounded() && hit.normal.Y >= MathF.Cos(maxSlope * Mathf.Deg2Rad))
        {
            float k = turnCurve.Evaluate(carVelocity.Length() / MaxSpeed);
            float s = carVelocity.Z >= 0f ? 1f : -1f;
            if (verticalInput > 0.1f || carVelocity.Z > 1f || verticalInput < -0.1f || carVelocity.Z < -1f)
                carBody.AddTorque(Vector3.UnitY * (horizontalInput * s * turn * 10f * k * CorneringRoom()), ForceMode.Force);

            handBrakeHeld = handBrake > 0.1f;
            // Against the roll: braking. Reverse asks for a fraction of top speed only.
            bool braking = (verticalInput < -0.1f && carVelocity.Z > 1f) || (verticalInput > 0.1f && carVelocity.Z < -1f);
            float rate = braking && brakeAccelaration > 0f ? brakeAccelaration : accelaration;
            float drive = verticalInput < 0f ? verticalInput * reverseSpeedFactor : verticalInput;

            switch (movementMode)
            {
                case MovementMode.Velocity:
                    if (MathF.Abs(verticalInput) > 0.1f && handBrake < 0.1f)
                    {
                        var target = Vector3.Transform(Vector3.UnitZ, bodyRot) * (drive * MaxSpeed * groundSpeed);
                        rb.velocity = Vector3.Lerp(rb.velocity, target, Mathf.Clamp01(rate / 10f * dt));
                    }
                    break;
                case MovementMode.AngularVelocity:
                {
                    // The spin about the bike's axle moves toward the asked speed at the drive's rate; any spin
                    // about another axis (the roll left from before a turn) dies at the grip's rate, so the
                    // path follows the heading as a wheel would instead of sliding on.
                    var axle = Vector3.Transform(Vector3.UnitX, bodyRot);
                    var w = rb.angularVelocity;
                    float along = Vector3.Dot(w, axle);
                    var across = w - axle * along;
                    if (MathF.Abs(verticalInput) > 0.1f) along += (drive * MaxSpeed * groundSpeed / radius - along) * Mathf.Clamp01(rate * dt);
                    if (alignRate > 0f) across *= 1f - Mathf.Clamp01(alignRate * dt);
                    rb.angularVelocity = axle * along + across;
                    break;
                }
            }
            // The hand brake locks the wheel about the bike's own axle, whichever way the bike faces.
            if (handBrakeHeld)
            {
                var axle = Vector3.Transform(Vector3.UnitX, bodyRot);
                rb.angularVelocity -= axle * Vector3.Dot(rb.angularVelocity, axle);
            }

            var up = Vector3.Transform(Vector3.UnitY, bodyRot);
            if (maxCornering > 0f) LimitYaw(up);
            if (yawSettle > 0f) Settle(up, bodyRot, dt);
            if (pathHold > 0f) HoldPath(up, bodyRot, dt);
            var q = Euler.FromToRotation(up, hit.normal);
            carBody.MoveRotation(Euler.Slerp(bodyRot, q * bodyRot, 0.09f));
        }
        else
        {
            var up = Vector3.Transform(Vector3.UnitY, bodyRot);
            var q = Euler.FromToRotation(up, Vector3.UnitY);
            carBody.MoveRotation(Euler.Slerp(bodyRot, q * bodyRot, 0.02f));
        }
    }

    // Near straight steering the body's spin about its up axis moves toward the rate that turns it onto its path;
    // with the key held the torque alone steers, as before.
    void Settle(Vector3 up, Quaternion bodyRot, float dt)
    {
        float weight = MathF.Abs(input.Steer) < 0.05f ? 1f : Mathf.Clamp01(1f - MathF.Abs(steering) * 4f);
        if (weight <= 0f) return;
        var fwd = Vector3.Transform(Vector3.UnitZ, bodyRot);
        float want = SteeringResponse.SettleYawRate(fwd, rb.velocity, up, settleAlign);
        var w = carBody.angularVelocity;
        float now = Vector3.Dot(w, up);
        carBody.angularVelocity = w + up * ((want - now) * Mathf.Clamp01(yawSettle * dt) * weight);
    }

    /// <summary>The yaw rate (rad/s) the steering may reach at this speed; infinity without a limit.</summary>
    float YawLimit()
    {
        float speed = rb.velocity.Length();
        if (maxCornering <= 0f || speed < 1f) return float.PositiveInfinity;
        return MathF.Abs(steering) * maxCornering / speed;
    }

    /// <summary>Share of the steering torque still wanted: it fades out over the last quarter below the yaw limit.</summary>
    float CorneringRoom()
    {
        float most = YawLimit();
        if (float.IsPositiveInfinity(most)) return 1f;
        if (most <= 0f) return 0f;
        float along = Vector3.Dot(carBody.angularVelocity, Vector3.UnitY) * MathF.Sign(steering) * (carVelocity.Z >= 0f ? 1f : -1f);
        return Mathf.Clamp01((most - along) / (0.25f * most));
    }

    void LimitYaw(Vector3 up)
    {
        float most = YawLimit();
        if (float.IsPositiveInfinity(most)) return;
        var w = carBody.angularVelocity;
        float yaw = Vector3.Dot(w, up);
        if (MathF.Abs(yaw) > most) carBody.angularVelocity = w + up * (MathF.Sign(yaw) * most - yaw);
    }

    void HoldPath(Vector3 up, Quaternion bodyRot, float dt)
    {
        var v = rb.velocity;
        float climb = Vector3.Dot(v, up);
        var flat = v - up * climb;
        float speed = flat.Length();
        // Not at walking pace: there the bike pivots on its tyres and the tuning's tight circle stands.
        float weight = Mathf.Clamp01((speed - 4f) / 4f);
        if (weight <= 0f) return;
        var fwd = Vector3.Transform(Vector3.UnitZ, bodyRot);
        fwd -= up * Vector3.Dot(fwd, up);
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        var dir = flat / speed;
        float cos = Vector3.Dot(dir, fwd);
        if (cos < 0.5f) return; // past 60° it is a slide or a crash, not a line to hold
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(dir, fwd), up), cos);
        var turned = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(up, angle * Mathf.Clamp01(pathHold * dt) * weight));
        rb.velocity = turned * speed + up * climb;
    }

    /// <summary>Runs the ground probe; writes <c>origin</c> and <see cref="hit"/>.</summary>
    public bool grounded()
    {
        var p = rb.position;
        origin = p + Vector3.UnitY * radius;
        float length = radius + 0.2f;
        if (GroundCheck == groundCheck.sphereCaste)
            return Physics.SphereCast(origin, radius + 0.1f, -transform.up, out hit, length, drivableSurface);
        if (GroundCheck == groundCheck.rayCast)
            return Physics.Raycast(p, -Vector3.UnitY, out hit, length, drivableSurface);
        return false;
    }

    public void Visuals()
    {
        var ht = Handle.transform;
        var he = ht.localEulerAngles;
        ht.localRotation = Euler.Slerp(ht.localRotation, Euler.ToQuaternion(he.X, input.Steer * 20f, he.Z), 0.1f);

        // The wheels show the sphere's roll about the bike's own axle. (Copying the sphere's whole rotation
        // would flip them like coins whenever the bike heads anywhere but +Z.)
        wheelRoll = Euler.Wrap360(wheelRoll + Vector3.Dot(rb.angularVelocity, carBody.transform.right) * Time.deltaTime * Mathf.Rad2Deg);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheelRoll * Mathf.Deg2Rad);
        Wheels[0].transform.localRotation = roll;
        Wheels[1].transform.localRotation = roll;

        var bt = BodyMesh.transform;
        Quaternion lean = carVelocity.Z > 1f
            ? Euler.ToQuaternion(0f, bt.localEulerAngles.Y, input.Steer * BodyTilt * leanCurve.Evaluate(carVelocity.Z / MaxSpeed))
            : Quaternion.Identity;
        bt.localRotation = Euler.Slerp(bt.localRotation, lean, 0.02f);
    }

    public void AudioManager()
    {
        engineSound.pitch = minPitch + Mathf.Clamp(MathF.Abs(carVelocity.Z) / MaxSpeed, 0f, 1f) * (MaxPitch - minPitch);
        SkidSound.mute = !(MathF.Abs(carVelocity.X) > 10f && grounded());
    }
}
