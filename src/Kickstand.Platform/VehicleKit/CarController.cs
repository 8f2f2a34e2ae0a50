using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;

namespace Kickstand.Platform.VehicleKit;

/// <summary>
/// A car or truck on cast wheels. Sits on the chassis object beside its <see cref="Rigidbody"/>; each physics step it
/// reads <see cref="input"/>, casts every wheel to the ground, pushes the body up on spring-dampers, and drives, brakes
/// and steers it through tyre forces at the contact points. What kind of vehicle it is lives in <see cref="tuning"/>.
/// Fuel is on the 0..1 scale of a gauge (1 and above is full); an empty tank or a stopped engine lets it roll but
/// gives no drive. Putting it back on its wheels after a roll-over is the game's job, not the car's.
/// </summary>
public sealed partial class CarController : Component
{
    /// <summary>What the driver asks for; read every physics step. A seat may hand in its own.</summary>
    public VehicleInput input = new();
    public CarTuning tuning = new();
    /// <summary>Tank contents, 0 empty to 1 full (more counts as full).</summary>
    public float fuel = 1f;
    /// <summary>Factor on the throttle the driver asks for.</summary>
    public float fuelInput = 1f;
    /// <summary>The on-screen brake button whose press or input value brakes this car, if any.</summary>
    public BrakeButton? brakeButton;
    /// <summary>Layers the wheels stand on.</summary>
    public int groundMask = LayerMask.DefaultRaycastLayers;

    Rigidbody? rb;
    readonly List<CarWheel> wheels = new(6);
    // A few hits per wheel cast: the car's own body and steep faces are skipped to find the ground beneath.
    readonly RaycastHit[] hits = new RaycastHit[6];
    bool engineRunning = true;
    int gear = 1;
    float shiftTimer, rpm, steerAngle, steerShare, throttleHeld, distance;

    public Rigidbody Body => rb ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException(name + ": a car needs a rigid body");
    public IReadOnlyList<CarWheel> Wheels => wheels;
    public bool EngineRunning => engineRunning;
    /// <summary>Speed along the car's heading, metres a second (negative backing up).</summary>
    public float ForwardSpeed { get; private set; }
    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;
    public float Rpm => rpm;
    /// <summary>−1 reverse, 1 and up the forward gears.</summary>
    public int Gear => gear;
    public bool IsShifting => shiftTimer > 0f;
    /// <summary>Throttle that reached the wheels last step, 0..1 (after fuel, brake button and a stopped engine).</summary>
    public float AppliedThrottle { get; private set; }
    /// <summary>Service brake that acted last step, 0..1.</summary>
    public float AppliedBrake { get; private set; }
    /// <summary>Whether any tyre is past its grip.</summary>
    public bool IsSliding { get; private set; }
    /// <summary>How hard the hardest-sliding tyre slides, 0..1.</summary>
    public float SlideAmount { get; private set; }
    public int GroundedWheels { get; private set; }
    /// <summary>Metres driven (along the heading, either way).</summary>
    public float Distance => distance;

    /// <summary>Adds a rigid body, its collision box and a car controller with this tuning to the chassis object.</summary>
    public static CarController AddTo(GameObject chassis, CarTuning tuning, bool player = false)
    {
        chassis.AddComponent<BoxCollider>(c => { c.size = tuning.bodySize; c.center = new Vector3(0f, tuning.bodyLift, 0f); });
        chassis.AddComponent<Rigidbody>(r =>
        {
            r.mass = tuning.mass;
            r.angularDrag = 0.05f;
            r.neverSleep = player;
            if (player) r.interpolation = RigidbodyInterpolation.Interpolate;
        });
        var car = chassis.AddComponent<CarController>(c => c.tuning = tuning);
        // The wheels exist at once, so a builder can hang their looks on them before the scene starts.
        car.ApplyTuning();
        return car;
    }

    public override void Awake()
    {
        ApplyTuning();
    }

    /// <summary>Takes the tuning's mass and wheel layout (call after changing <see cref="tuning"/> at run time).</summary>
    public void ApplyTuning()
    {
        rb ??= GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        rb.mass = tuning.mass;
        LayOut(tuning, wheels);
    }

    /// <summary>
    /// The wheels a tuning gives, front axle first, each axle left then right, with their springs, dampers and brake
    /// shares (menus use it to place the wheels of a display model).
    /// </summary>
    public static void LayOut(CarTuning t, List<CarWheel> into)
    {
        into.Clear();
        float y = t.MountHeight;
        float front = t.FrontWeightShare;
        int rearAxles = System.Math.Max(1, t.rearAxleCount);
        AddAxle(into, t, true, t.frontAxle, t.frontTrack, y, front, 2);
        for (int i = 0; i < rearAxles; i++)
            AddAxle(into, t, false, -(t.rearAxle + i * t.rearAxleSpacing), t.rearTrack, y, 1f - front, 2 * rearAxles);
        foreach (var w in into)
            w.Driven = t.drive == DriveLayout.AllWheels || (t.drive == DriveLayout.FrontWheels) == w.Front;
    }

    static void AddAxle(List<CarWheel> into, CarTuning t, bool front, float z, float track, float y, float share, int wheelsOnAxleGroup)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var w = new CarWheel(new Vector3(side * track * 0.5f, y, z), front, side, front);
            w.springRate = t.SpringRate(share, wheelsOnAxleGroup);
            float cornerMass = t.mass * share / wheelsOnAxleGroup;
            float critical = 2f * MathF.Sqrt(w.springRate * cornerMass);
            w.bumpDamper = t.bumpDamping * critical;
            w.reboundDamper = t.reboundDamping * critical;
            w.brakeShare = (front ? t.frontBrakeBias : 1f - t.frontBrakeBias) / wheelsOnAxleGroup;
            w.Length = t.suspensionTravel - t.StaticSag;
            into.Add(w);
        }
    }

    /// <summary>Cuts the drive at once; the car coasts and the brakes still work.</summary>
    public void StopEngine() { engineRunning = false; rpm = 0f; }

    public void StartEngine() { engineRunning = true; rpm = tuning.idleRpm; }

    public override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (dt <= 0f || rb == null || !rb.isActiveAndEnabled || rb.isKinematic) return;
        Step(dt, rb);
    }
}
