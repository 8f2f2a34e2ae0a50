using System.Numerics;
using Kickstand.Engine.Math;

namespace Kickstand.Platform.VehicleKit;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveLayout { FrontWheels, RearWheels, AllWheels }

/// <summary>
/// How much a tyre grips for how far it slips. Grip rises to <see cref="peak"/> (times the load) at
/// <see cref="peakSlipAngle"/> degrees sideways, then falls toward <see cref="slide"/> as the slide grows: past the
/// peak the car lets go a little, which is what makes a slide catchable and a skid audible.
/// </summary>
public sealed class TyreGrip
{
    /// <summary>Friction coefficient at the peak on asphalt.</summary>
    public float peak = 1.05f;
    /// <summary>Friction coefficient of a full slide, as a share of the peak.</summary>
    public float slide = 0.78f;
    /// <summary>Slip angle of the peak, degrees.</summary>
    public float peakSlipAngle = 7f;
    /// <summary>How many peak angles it takes to fall from the peak to the slide value.</summary>
    public float falloff = 3f;

    /// <summary>Lateral grip as a share of the peak for a slip angle in degrees (0 at no slip, 1 at the peak).</summary>
    public float Lateral(float slipDegrees)
    {
        float a = MathF.Abs(slipDegrees);
        if (a <= peakSlipAngle)
        {
            float u = a / peakSlipAngle;
            return u * (2f - u);
        }
        float t = MathF.Min(1f, (a - peakSlipAngle) / (peakSlipAngle * falloff));
        return 1f + (slide - 1f) * t * (2f - t);
    }

    public TyreGrip Clone() => (TyreGrip)MemberwiseClone();
}

/// <summary>
/// Everything that makes one vehicle drive the way it does, as data: body, wheels, suspension, tyres, engine,
/// gearbox, brakes, steering and fuel. A small car, a sports car, a van and a truck are four of these. Lengths are
/// metres, masses kilograms, forces newtons, speeds metres a second, angles degrees. The chassis object's origin
/// is the centre of mass; the wheel layout is given relative to it.
/// </summary>
public sealed class CarTuning
{
    public string name = "car";

    // ---- body ----
    public float mass = 1150f;
    /// <summary>Size of the body's collision box.</summary>
    public Vector3 bodySize = new(1.7f, 0.8f, 3.9f);
    /// <summary>How far the collision box's centre sits above the centre of mass.</summary>
    public float bodyLift = 0.3f;
    /// <summary>Height of the centre of mass above flat ground when the car stands at rest.</summary>
    public float comHeight = 0.52f;
    /// <summary>Air drag: force = drag × speed².</summary>
    public float airDrag = 0.42f;
    /// <summary>Rolling resistance as a share of the load.</summary>
    public float rollingResistance = 0.012f;

    // ---- wheels ----
    /// <summary>Distance of the front and of the rear axle from the centre of mass (the rear is behind it).</summary>
    public float frontAxle = 1.18f, rearAxle = 1.32f;
    public float frontTrack = 1.46f, rearTrack = 1.44f;
    public float wheelRadius = 0.31f;
    public float wheelWidth = 0.2f;
    /// <summary>Wheels per side on the rear axle (a truck has two rear axles: set <see cref="rearAxleCount"/>).</summary>
    public int rearAxleCount = 1;
    /// <summary>Spacing of extra rear axles behind the first.</summary>
    public float rearAxleSpacing = 1.3f;
    /// <summary>Cast the wheels as spheres (rides over sharp edges such as kerbs and ramp lips) instead of rays.</summary>
    public bool sphereCastWheels = true;

    // ---- suspension ----
    /// <summary>Full travel of each wheel, from hanging free to the bump stop.</summary>
    public float suspensionTravel = 0.24f;
    /// <summary>Natural frequency of the body on its springs at the tuned mass (Hz); the spring rate follows from it.</summary>
    public float springFrequency = 1.7f;
    /// <summary>Damping as a share of critical, squeezing and extending.</summary>
    public float bumpDamping = 0.38f, reboundDamping = 0.6f;
    /// <summary>Anti-roll bar rate per axle (newtons per metre of difference between its two wheels).</summary>
    public float frontAntiRoll = 14000f, rearAntiRoll = 9000f;
    /// <summary>Where the tyre forces act, as a share of the way from the ground up to the centre of mass (a lower
    /// share rolls the body more in a turn).</summary>
    public float forceHeight = 0.55f;

    // ---- tyres ----
    public TyreGrip frontGrip = new();
    public TyreGrip rearGrip = new() { peak = 1.08f };
    /// <summary>Lateral grip left on the rear while the hand brake locks it, as a share.</summary>
    public float handBrakeSideGrip = 0.45f;

    // ---- engine and gearbox ----
    public DriveLayout drive = DriveLayout.FrontWheels;
    /// <summary>Peak engine torque (N·m).</summary>
    public float maxTorque = 165f;
    /// <summary>Torque as a share of the peak by engine speed (rpm).</summary>
    public FloatCurve torqueCurve = FloatCurve.Smooth((800f, 0.62f), (2500f, 0.9f), (4200f, 1f), (6000f, 0.86f), (6800f, 0.7f));
    public float idleRpm = 850f, redlineRpm = 6600f;
    /// <summary>Engine speed at which the gearbox moves up, and down again.</summary>
    public float shiftUpRpm = 6000f, shiftDownRpm = 2400f;
    /// <summary>Seconds without drive while a gear changes.</summary>
    public float shiftTime = 0.22f;
    public float[] gearRatios = { 3.45f, 2.05f, 1.42f, 1.08f, 0.86f };
    public float reverseRatio = 3.3f;
    public float finalDrive = 3.95f;
    public float drivetrainEfficiency = 0.86f;
    /// <summary>The speed the car cannot pass (the engine stops pushing there).</summary>
    public float topSpeed = 47f;
    public float reverseTopSpeed = 9f;
    /// <summary>Most drive a tyre is asked for, as a share of its grip (a little over 1: it squirms, it does not smoke).</summary>
    public float tractionLimit = 1.1f;

    // ---- brakes ----
    /// <summary>Braking force of all wheels together at full pedal, as a share of the car's weight.</summary>
    public float brakeStrength = 1.0f;
    /// <summary>Share of the braking on the front axle.</summary>
    public float frontBrakeBias = 0.65f;

    // ---- steering ----
    /// <summary>Lock of the inside front wheel at standstill, and the least it keeps at any speed.</summary>
    public float maxSteerAngle = 36f, highSpeedSteerAngle = 2.5f;
    /// <summary>
    /// Above walking pace the lock shrinks so that full lock asks the front tyres for this share of their grip: a
    /// little over 1 lets a held key push the car into a slide, never into a spin.
    /// </summary>
    public float steerGripShare = 1.2f;
    /// <summary>How fast the wheels turn toward the asked angle (degrees a second).</summary>
    public float steerRate = 140f;
    /// <summary>
    /// How fast the steering follows the driver's ask away from straight, in shares of full lock a second: at a
    /// standstill, and at <see cref="steerRiseSpeed"/> and above (in between by speed). A key is all or nothing, so
    /// this is what makes a tap a small correction while a held key still reaches full lock. 0 follows at once.
    /// </summary>
    public float steerRise = 6f, steerRiseFast = 2.2f;
    public float steerRiseSpeed = 25f;
    /// <summary>How fast the steering comes back to straight when the ask does (shares a second).</summary>
    public float steerReturn = 20f;

    // ---- stability assist
    /// <summary>
    /// How fast (per second) the yaw is brought back within what the tyres can hold and, with the steering centred,
    /// onto the turn that points the car along its path: a released key stops the turn and a tap never spins the
    /// car. 0 switches the assist off. The hand brake switches it off while held.
    /// </summary>
    public float yawAssist = 30f;
    /// <summary>Rate (per second, of the angle between nose and path) at which the centred assist lines the nose up.</summary>
    public float yawAlign = 6f;
    /// <summary>The most yaw the assist lets the car keep, as a share of the yaw its grip carries at that speed.</summary>
    public float yawGripShare = 1.4f;

    // ---- fuel ----
    /// <summary>Share of a full tank used per kilometre at full throttle (less at part throttle, none coasting).</summary>
    public float fuelPerKm = 0.08f;

    public CarTuning Clone()
    {
        var c = (CarTuning)MemberwiseClone();
        c.frontGrip = frontGrip.Clone();
        c.rearGrip = rearGrip.Clone();
        c.gearRatios = (float[])gearRatios.Clone();
        return c;
    }

    /// <summary>From the front axle to the middle of the rear axle group.</summary>
    public float WheelBase => frontAxle + RearCentre;

    /// <summary>Share of the weight on the front axle at rest.</summary>
    public float FrontWeightShare => RearCentre / (frontAxle + RearCentre);

    /// <summary>Distance behind the centre of mass of the middle of the rear axle group.</summary>
    public float RearCentre => rearAxle + (rearAxleCount - 1) * rearAxleSpacing * 0.5f;

    /// <summary>How far the springs squeeze under the car's own weight (the same on every axle by construction).</summary>
    public float StaticSag => 9.81f / Sq(MathF.Tau * springFrequency);

    /// <summary>Spring rate of one wheel on an axle carrying <paramref name="axleShare"/> of the weight over <paramref name="wheels"/> wheels.</summary>
    public float SpringRate(float axleShare, int wheels) => mass * axleShare / wheels * Sq(MathF.Tau * springFrequency);

    /// <summary>Height of the centre of mass at rest when the car carries <paramref name="extraMass"/> more than its tuned mass.</summary>
    public float RestHeight(float extraMass = 0f)
    {
        float sag = StaticSag * (mass + extraMass) / mass;
        return comHeight - (sag - StaticSag);
    }

    /// <summary>Height of the wheel mounts (the top of the spring's reach) relative to the centre of mass.</summary>
    public float MountHeight => wheelRadius + (suspensionTravel - StaticSag) - comHeight;

    /// <summary>
    /// Distance a full stop from <paramref name="speed"/> takes on ground of this grip: the brakes or the tyres,
    /// whichever gives up first, decelerate at that share of gravity.
    /// </summary>
    public float BrakingDistance(float speed, float surfaceGrip = 1f)
    {
        float decel = 9.81f * MathF.Min(brakeStrength, MathF.Min(frontGrip.peak, rearGrip.peak) * surfaceGrip);
        return speed * speed / (2f * decel);
    }

    /// <summary>
    /// The inside front wheel's lock at a speed: full at standstill; faster, the angle whose turn needs
    /// <see cref="steerGripShare"/> of the front tyres' grip (lock ≈ wheel base × grip × g ÷ speed²).
    /// </summary>
    public float SteerLock(float speed)
    {
        float v2 = speed * speed;
        if (v2 < 1e-4f) return maxSteerAngle;
        float grip = steerGripShare * frontGrip.peak * 9.81f;
        float angle = MathF.Atan(WheelBase * grip / v2) * (180f / MathF.PI);
        return System.Math.Clamp(angle, highSpeedSteerAngle, maxSteerAngle);
    }

    /// <summary>Path radius of the centre of mass at full lock and <paramref name="speed"/> (a slow one: the geometry of
    /// the steered front wheels, without tyre slip).</summary>
    public float TurningRadius(float speed = 0f)
    {
        // Steering lock is that of the inner wheel; the middle of the axle turns about the same centre.
        float inner = MathF.Tan(SteerLock(speed) * MathF.PI / 180f);
        float rRear = WheelBase / inner + frontTrack * 0.5f; // rear-axle middle
        float b = RearCentre;
        return MathF.Sqrt(rRear * rRear + b * b);
    }

    static float Sq(float x) => x * x;
}
