using System.Numerics;
using Kickstand.Engine.Physics;

namespace Kickstand.Platform.VehicleKit;

/// <summary>One physics step of the car: the driver's asks, the drivetrain, the springs, the tyres.</summary>
public sealed partial class CarController
{
    const float Gravity = 9.81f;
    const float RadPerSecToRpm = 60f / MathF.Tau;

    void Step(float dt, Rigidbody rb)
    {
        var t = tuning;
        var pos = rb.position;
        var rot = rb.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var v = rb.velocity;
        // Every wheel works from the motion at the start of the step: forces applied one after another must not see
        // each other's changes, or the first wheel would steer the car.
        stepPos = pos; stepVel = v; stepSpin = rb.angularVelocity;
        ForwardSpeed = Vector3.Dot(v, fwd);
        float absForward = MathF.Abs(ForwardSpeed);

        // ---- what the driver asks. Back on the throttle while rolling ahead brakes; so does the brake pedal, which
        // reverses once the car stands (or already backs up). A press of the brake button from code only holds.
        float ask = System.Math.Clamp(input.Throttle * MathF.Max(0f, fuelInput), -1f, 1f);
        float pedal = System.Math.Clamp(input.Brake, 0f, 1f);
        float button = brakeButton != null ? brakeButton.Amount : 0f;
        float drive = 0f, brake = 0f;
        if (ask > 0.02f) { if (ForwardSpeed < -1f) brake = ask; else drive = ask; }
        else if (ask < -0.02f) { if (ForwardSpeed > 1f) brake = -ask; else drive = ask; }
        if (pedal > 0.02f)
        {
            bool rollingAhead = ForwardSpeed > 1f || (gear > 0 && ForwardSpeed > 0.3f);
            if (ask <= 0.02f && !rollingAhead) drive = MathF.Min(drive, -pedal * System.Math.Clamp(fuelInput, 0f, 1f));
            else brake = MathF.Max(brake, pedal);
        }
        brake = MathF.Max(brake, button);
        bool canDrive = engineRunning && fuel > 0f && button <= 0f;
        if (!canDrive) drive = 0f;
        // Standing with the engine in gear and no pedal: hold still instead of creeping (the automatic's hill hold).
        bool hold = canDrive && drive == 0f && absForward < 0.4f && brake < 0.3f;
        if (hold) brake = 0.3f;
        // The pedal comes in over a quarter of a second; letting go is at once.
        float want = MathF.Abs(drive);
        throttleHeld = want > throttleHeld ? MathF.Min(want, throttleHeld + 4f * dt) : want;

        // ---- gearbox and engine
        if (drive < 0f && absForward <= 1f) gear = -1;
        else if (drive > 0f && gear < 0) gear = 1;
        float ratio = gear < 0 ? t.reverseRatio : t.gearRatios[System.Math.Clamp(gear, 1, t.gearRatios.Length) - 1];
        float wheelRpm = absForward / t.wheelRadius * RadPerSecToRpm * ratio * t.finalDrive;
        if (shiftTimer > 0f) shiftTimer -= dt;
        else if (gear >= 1 && GroundedWheels > 0)
        {
            if (wheelRpm > t.shiftUpRpm && gear < t.gearRatios.Length) { gear++; shiftTimer = t.shiftTime; }
            else if (wheelRpm < t.shiftDownRpm && gear > 1) { gear--; shiftTimer = t.shiftTime * 0.5f; }
        }
        // Pulling away the clutch slips: the engine sits above idle by the throttle until the wheels catch up.
        float launch = t.idleRpm + throttleHeld * (t.shiftDownRpm * 1.1f - t.idleRpm);
        float engineRpm = engineRunning ? MathF.Max(wheelRpm, MathF.Max(t.idleRpm, launch)) : wheelRpm;
        rpm += (engineRpm - rpm) * MathF.Min(1f, 12f * dt);
        if (!engineRunning) rpm = MathF.Min(rpm, wheelRpm);

        float driveForce = 0f;
        if (throttleHeld > 0f && shiftTimer <= 0f && engineRpm < t.redlineRpm * 1.02f)
        {
            float torque = t.maxTorque * t.torqueCurve.Evaluate(engineRpm) * throttleHeld;
            driveForce = torque * ratio * t.finalDrive * t.drivetrainEfficiency / t.wheelRadius;
            float top = drive >= 0f ? t.topSpeed : t.reverseTopSpeed;
            driveForce *= System.Math.Clamp((top - absForward) / (top * 0.03f), 0f, 1f);
            if (drive < 0f) driveForce = -driveForce;
        }
        AppliedThrottle = canDrive ? throttleHeld : 0f;
        AppliedBrake = hold ? 0f : brake;

        // ---- steering: the lock shrinks with speed; the inside wheel turns more than the outside one
        float rise = t.steerRiseSpeed > 0f ? t.steerRise + (t.steerRiseFast - t.steerRise) * System.Math.Clamp(absForward / t.steerRiseSpeed, 0f, 1f) : t.steerRise;
        steerShare = SteeringResponse.Follow(steerShare, input.Steer, dt, rise * input.SteerRate, t.steerReturn);
        float wantSteer = steerShare * t.SteerLock(absForward);
        steerAngle = Mathf.MoveTowards(steerAngle, wantSteer, t.steerRate * dt);
        float outerSteer = OuterAngle(steerAngle, t.WheelBase, t.frontTrack);

        // ---- springs: cast every wheel, push the body up at each
        int grounded = 0, drivenGrounded = 0;
        float totalLoad = 0f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.SteerAngle = !w.Steered ? 0f : (MathF.Sign(steerAngle) == w.Side ? steerAngle : outerSteer);
            var mount = pos + Vector3.Transform(w.Mount, rot);
            if (!Cast(mount, up, out var hit, out float length))
            {
                w.IsGrounded = false;
                w.Ground = null;
                w.Length = t.suspensionTravel;
                w.Compression = 0f;
                w.Load = 0f;
                continue;
            }
            float bump = MathF.Max(0f, -length);
            length = MathF.Max(0f, length);
            w.IsGrounded = true;
            w.Ground = hit.collider;
            w.Surface = DriveSurfaces.For(hit.collider);
            w.ContactPoint = hit.point;
            w.ContactNormal = hit.normal;
            w.Length = length;
            w.Compression = 1f - length / t.suspensionTravel;
            var centre = mount - up * length;
            float squeeze = -Vector3.Dot(PointVelocity(centre) - GroundVelocity(hit.collider, centre), up);
            float x = t.suspensionTravel - length;
            float force = w.springRate * x + (squeeze > 0f ? w.bumpDamper : w.reboundDamper) * squeeze;
            // Past the bump stop a much stiffer rubber takes over before the body itself touches.
            if (bump > 0f) force += w.springRate * 10f * bump + w.bumpDamper * 2f * MathF.Max(0f, squeeze);
            w.Load = MathF.Max(0f, force);
            grounded++;
            if (w.Driven) drivenGrounded++;
        }
        GroundedWheels = grounded;

        // ---- anti-roll: each axle's bar lifts its more squeezed side and pulls down the other
        for (int i = 0; i + 1 < wheels.Count; i += 2)
        {
            CarWheel l = wheels[i], r = wheels[i + 1];
            float k = l.Front ? t.frontAntiRoll : t.rearAntiRoll;
            float f = k * ((t.suspensionTravel - l.Length) - (t.suspensionTravel - r.Length));
            if (l.IsGrounded) l.Load = MathF.Max(0f, l.Load + f);
            if (r.IsGrounded) r.Load = MathF.Max(0f, r.Load - f);
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsGrounded) continue;
            totalLoad += w.Load;
            var centre = pos + Vector3.Transform(w.Mount, rot) - up * w.Length;
            rb.AddForceAtPosition(up * w.Load, centre);
        }

        // ---- tyres
        bool handBrake = input.HandBrake;
        float lift = t.forceHeight * t.comHeight;
        float mostSlide = 0f;
        bool anySliding = false;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var grip = w.Front ? t.frontGrip : t.rearGrip;
            if (!w.IsGrounded || w.Load <= 0f || totalLoad <= 0f)
            {
                // In the air a driven wheel spins up with the throttle; the others run down.
                float free = w.Driven && driveForce != 0f ? MathF.Sign(driveForce) * 40f * throttleHeld : w.SpinRate * (1f - MathF.Min(1f, 0.6f * dt));
                w.SpinRate += (free - w.SpinRate) * MathF.Min(1f, 2f * dt);
                if (w.Front || !handBrake) w.SpinAngle = Wrap(w.SpinAngle + w.SpinRate * dt);
                w.IsSliding = false; w.SlideAmount = 0f; w.SlipAngle = 0f; w.SlipRatio = 0f;
                continue;
            }
            var n = w.ContactNormal;
            var heading = w.SteerAngle == 0f ? fwd : Vector3.Transform(Vector3.UnitZ, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathF.PI / 180f));
            var f = heading - n * Vector3.Dot(heading, n);
            if (f.LengthSquared() < 1e-8f) continue;
            f = Vector3.Normalize(f);
            var s = Vector3.Cross(n, f);
            var pv = PointVelocity(w.ContactPoint) - GroundVelocity(w.Ground, w.ContactPoint);
            float vx = Vector3.Dot(pv, f), vy = Vector3.Dot(pv, s);
            float N = w.Load;
            float fMax = grip.peak * w.Surface.Grip * N;
            float share = t.mass * N / totalLoad;
            bool locked = handBrake && !w.Front;

            // Lengthwise: drive, brakes (never past the grip: the brakes do not lock), rolling resistance.
            float stopX = share * MathF.Abs(vx) / dt;
            float fx;
            if (locked) fx = -MathF.Sign(vx) * MathF.Min(fMax * grip.slide, stopX);
            else
            {
                float push = w.Driven && drivenGrounded > 0 ? driveForce / drivenGrounded : 0f;
                // Traction control: the engine never asks a tyre for much more than it can grip, so a launch squirms
                // instead of spinning up in smoke (a slide still comes from the hand brake or a turn).
                float tractionCap = fMax * t.tractionLimit;
                if (MathF.Abs(push) > tractionCap) push = MathF.Sign(push) * tractionCap;
                float resist = MathF.Min(brake * t.brakeStrength * t.mass * Gravity * w.brakeShare, fMax)
                               + (t.rollingResistance + w.Surface.Rolling) * N;
                fx = push - MathF.Sign(vx) * MathF.Min(resist, stopX);
            }

            // Sideways: by the slip angle on the tyre's curve; near standstill the tyre simply holds.
            float slip = MathF.Atan2(vy, MathF.Max(MathF.Abs(vx), 1f)) * (180f / MathF.PI);
            float lowSpeed = System.Math.Clamp(1f - MathF.Abs(vx) / 4f, 0f, 1f);
            float stopY = share * MathF.Abs(vy) / dt;
            float fy = MathF.Min(MathF.Max(grip.Lateral(slip), lowSpeed) * fMax, stopY);
            if (locked) fy *= t.handBrakeSideGrip;
            fy = -MathF.Sign(vy) * fy;

            // Both share one grip: past it the tyre lets go toward its sliding grip.
            float total = MathF.Sqrt(fx * fx + fy * fy);
            float over = fMax > 0f ? total / fMax : 0f;
            if (over > 1f)
            {
                float k = 1f / over;
                k *= 1f + (grip.slide - 1f) * System.Math.Clamp((over - 1f) / 0.6f, 0f, 1f);
                fx *= k; fy *= k;
            }
            float slideLat = System.Math.Clamp((MathF.Abs(slip) - grip.peakSlipAngle) / (grip.peakSlipAngle * 2f), 0f, 1f) * System.Math.Clamp(MathF.Abs(vy) / 2f, 0f, 1f);
            float slideLong = System.Math.Clamp((over - 1f) / 0.5f, 0f, 1f);
            float slideLock = locked ? System.Math.Clamp(MathF.Abs(vx) / 3f, 0f, 1f) : 0f;
            w.SlideAmount = MathF.Max(slideLat, MathF.Max(slideLong, slideLock));
            w.IsSliding = w.SlideAmount > 0.15f;
            w.SlipAngle = slip;
            if (w.SlideAmount > mostSlide) mostSlide = w.SlideAmount;
            anySliding |= w.IsSliding;

            // The wheel's roll: the ground's speed, faster while it spins up, none while it is locked.
            float spin = locked ? 0f : vx / t.wheelRadius;
            if (!locked && w.Driven && over > 1f && driveForce != 0f) spin += MathF.Sign(driveForce) * (over - 1f) * 25f;
            w.SpinRate = spin;
            w.SlipRatio = (spin * t.wheelRadius - vx) / MathF.Max(MathF.Abs(vx), 1f);
            w.SpinAngle = Wrap(w.SpinAngle + spin * dt);

            rb.AddForceAtPosition(f * fx + s * fy, w.ContactPoint + up * lift);
        }
        IsSliding = anySliding;
        SlideAmount = mostSlide;
        if (t.yawAssist > 0f && grounded >= 3 && !handBrake) AssistYaw(rb, up, fwd, v, dt);

        // ---- air
        float sp = v.Length();
        if (sp > 0.1f) rb.AddForce(-v * (sp * t.airDrag));

        // ---- fuel: used by the throttle over the distance it drives
        float moved = absForward * dt;
        distance += moved;
        if (AppliedThrottle > 0f && fuel > 0f) fuel = MathF.Max(0f, fuel - t.fuelPerKm * 0.001f * moved * AppliedThrottle);
    }

    /// <summary>
    /// The stability assist: keeps the yaw within what the tyres hold at this speed (so a tap or a lift never swings
    /// the tail round) and, with the steering centred, eases the nose onto the path so the car runs on where the key
    /// left it instead of turning on. A held key and the hand brake keep their slide: the cap stands a little over grip.
    /// </summary>
    void AssistYaw(Rigidbody rb, Vector3 up, Vector3 fwd, Vector3 v, float dt)
    {
        var t = tuning;
        var flat = v - up * Vector3.Dot(v, up);
        float speed = flat.Length();
        if (speed < 3f || Vector3.Dot(flat, fwd) < 0f) return;
        var w = rb.angularVelocity;
        float yaw = Vector3.Dot(w, up);
        float want = yaw;
        float most = t.yawGripShare * MathF.Min(t.frontGrip.peak, t.rearGrip.peak) * Gravity / speed;
        if (MathF.Abs(want) > most) want = MathF.Sign(want) * most;
        // Let go (the ask is straight): the turn stops now, not when the wheels are back and the swing has run out;
        // only a turn back toward the path is kept.
        if (MathF.Abs(input.Steer) < 0.05f) want = SteeringResponse.SettleYawRate(fwd, flat, up, t.yawAlign);
        if (want == yaw) return;
        rb.angularVelocity = w + up * ((want - yaw) * System.Math.Clamp(t.yawAssist * dt, 0f, 1f));
    }

    /// <summary>Casts a wheel from its mount down the body's up axis; the spring's length is where the tyre meets the ground.</summary>
    bool Cast(Vector3 mount, Vector3 up, out RaycastHit hit, out float length)
    {
        var t = tuning;
        float r = t.wheelRadius;
        if (t.sphereCastWheels)
        {
            // From one radius above the mount, so a squeezed wheel still starts clear of the ground it stands on.
            int n = Kickstand.Engine.Physics.Physics.SphereCastAll(mount + up * r, r, -up, hits, t.suspensionTravel + r, groundMask);
            if (Pick(n, up, out hit)) { length = hit.distance - r; return true; }
        }
        int m = Kickstand.Engine.Physics.Physics.RaycastAll(mount, -up, hits, t.suspensionTravel + r, groundMask);
        if (Pick(m, up, out hit)) { length = hit.distance - r; return true; }
        length = t.suspensionTravel;
        return false;
    }

    /// <summary>The nearest hit that is ground: not this car, not a face too steep to stand on.</summary>
    bool Pick(int n, Vector3 up, out RaycastHit hit)
    {
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            if (h.collider == null || h.collider.attachedRigidbody == rb) continue;
            if (Vector3.Dot(h.normal, up) < 0.35f) continue;
            hit = h;
            return true;
        }
        hit = default;
        return false;
    }

    Vector3 stepPos, stepVel, stepSpin;

    Vector3 PointVelocity(Vector3 at) => stepVel + Vector3.Cross(stepSpin, at - stepPos);

    static Vector3 GroundVelocity(Collider? ground, Vector3 at) =>
        ground?.attachedRigidbody is { } g ? g.GetPointVelocity(at) : Vector3.Zero;

    /// <summary>The outside front wheel's angle for an inside angle (both wheels turn about one centre).</summary>
    static float OuterAngle(float inner, float wheelBase, float track)
    {
        if (MathF.Abs(inner) < 0.01f) return inner;
        float tan = MathF.Tan(MathF.Abs(inner) * MathF.PI / 180f);
        float toInner = wheelBase / tan;
        return MathF.Sign(inner) * MathF.Atan(wheelBase / (toInner + track)) * 180f / MathF.PI;
    }

    static float Wrap(float a) => a > MathF.Tau ? a - MathF.Tau : a < -MathF.Tau ? a + MathF.Tau : a;
}
