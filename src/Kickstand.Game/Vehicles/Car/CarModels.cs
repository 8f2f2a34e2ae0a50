/*
 * Defines the cars and the truck as immutable records that pair the carousel's name, price and
 * colours with a function that builds the handling data. Each static model holds a reference to
 * its tuning method, so no CarTuning exists until something invokes Tuning, and each invocation
 * builds a fresh object. CarouselVehicles takes its count from the length of CarModels.All, so the
 * array's order and length matter beyond this class.
 */
using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.Vehicles.Car;

/// <summary>How a car is built: its shape of body.</summary>
public enum CarStyle { Hatchback, Sports, Van, Truck }

/// <summary>One drivable car or truck: its look, its price and its tuning.</summary>
public sealed record CarModel(string Name, int Price, CarStyle Style, Color Body, Color Accent, Func<CarTuning> Tuning)
{
    /// <summary>
    /// Derived from Style so the two can't disagree; the van counts as a car here.
    /// </summary>
    public bool IsTruck => Style == CarStyle.Truck;
}

/// <summary>
/// The cars and the truck, in carousel order (they follow the bikes). Each tuning is data: a small front-driven
/// hatchback, a rear-driven sports car, a heavy van and a six-wheeled truck differ in mass, power, grip, springs,
/// steering and brakes, all through the same controller.
/// </summary>
public static class CarModels
{
    /// <summary>
    /// HatchbackTuning is passed without parentheses: the record keeps the method, not a finished
    /// tuning.
    /// </summary>
    public static readonly CarModel Hatchback = new("City Hatch", 2000, CarStyle.Hatchback, Color.Hex(0x2E86DE), Color.Hex(0x1E1E22), HatchbackTuning);
    public static readonly CarModel Sports = new("Sprint GT", 9000, CarStyle.Sports, Color.Hex(0xE23B2E), Color.Hex(0x141414), SportsTuning);
    public static readonly CarModel Van = new("Cargo Van", 4000, CarStyle.Van, Color.Hex(0xF2F2EE), Color.Hex(0x3A3A40), VanTuning);
    public static readonly CarModel Truck = new("Hauler", 6500, CarStyle.Truck, Color.Hex(0xF0B429), Color.Hex(0x2B2B30), TruckTuning);

    /// <summary>
    /// Must stay below the four models: static fields initialise in textual order, so higher up it
    /// would capture nulls. Position also fixes ownership: the first entry uses key "BuyItem7" and
    /// Sports, the second, "BuyItem8". Inserting or reordering entries would attach saved purchases
    /// to different vehicles, so add new ones at the end.
    /// </summary>
    public static readonly CarModel[] All = { Hatchback, Sports, Van, Truck };

    /// <summary>
    /// Sets only the name, so the hatchback drives on CarTuning's own defaults. Changing a default
    /// there retunes this car, and also any other model that leaves that field out.
    /// </summary>
    public static CarTuning HatchbackTuning() => new() { name = "hatchback" };

    /// <summary>
    /// Keep shiftDownRpm below the revs an upshift lands on, or the gearbox could hunt between two
    /// gears. The widest step is first to second: at 6900 rpm and unchanged road speed, revs fall
    /// to 6900 × 2.2 / 3.2, about 4740, well above 3000.
    /// </summary>
    public static CarTuning SportsTuning() => new()
    {
        name = "sports",
        mass = 1350f,
        bodySize = new(1.84f, 0.7f, 4.35f), bodyLift = 0.22f, comHeight = 0.46f,
        airDrag = 0.34f,
        frontAxle = 1.28f, rearAxle = 1.37f, frontTrack = 1.58f, rearTrack = 1.6f,
        wheelRadius = 0.33f, wheelWidth = 0.26f,
        suspensionTravel = 0.18f, springFrequency = 2.1f, bumpDamping = 0.42f, reboundDamping = 0.65f,
        frontAntiRoll = 22000f, rearAntiRoll = 15000f, forceHeight = 0.6f,
        frontGrip = new TyreGrip { peak = 1.22f, slide = 0.8f, peakSlipAngle = 6f },
        rearGrip = new TyreGrip { peak = 1.22f, slide = 0.76f, peakSlipAngle = 6f },
        handBrakeSideGrip = 0.55f,
        drive = DriveLayout.RearWheels,
        maxTorque = 390f,
        torqueCurve = FloatCurve.Smooth((900f, 0.55f), (2500f, 0.85f), (4500f, 1f), (6500f, 0.93f), (7400f, 0.78f)),
        idleRpm = 900f, redlineRpm = 7400f, shiftUpRpm = 6900f, shiftDownRpm = 3000f, shiftTime = 0.15f,
        gearRatios = new[] { 3.2f, 2.2f, 1.6f, 1.25f, 1.0f, 0.82f },
        finalDrive = 3.6f,
        topSpeed = 68f, reverseTopSpeed = 10f,
        brakeStrength = 1.2f, frontBrakeBias = 0.62f,
        maxSteerAngle = 34f, highSpeedSteerAngle = 2f, steerGripShare = 1.3f, steerRate = 170f,
        // Quick to full lock at a standstill, gentler than the others at speed: it has the most grip to swing on.
        steerRiseFast = 1.8f,
        fuelPerKm = 0.11f,
    };

    /// <summary>
    /// Leaves handBrakeSideGrip at its default, unlike the sports car and truck. The widest gear
    /// step is again the first: 4100 × 2.4 / 4.0 gives 2460 rpm after the upshift, clear of the
    /// 1700 downshift point.
    /// </summary>
    public static CarTuning VanTuning() => new()
    {
        name = "van",
        mass = 1950f,
        bodySize = new(1.95f, 1.5f, 4.9f), bodyLift = 0.55f, comHeight = 0.78f,
        airDrag = 0.62f,
        frontAxle = 1.45f, rearAxle = 1.6f, frontTrack = 1.66f, rearTrack = 1.66f,
        wheelRadius = 0.36f, wheelWidth = 0.22f,
        suspensionTravel = 0.26f, springFrequency = 1.45f, bumpDamping = 0.36f, reboundDamping = 0.58f,
        frontAntiRoll = 30000f, rearAntiRoll = 22000f, forceHeight = 0.5f,
        frontGrip = new TyreGrip { peak = 0.98f, slide = 0.8f, peakSlipAngle = 8f },
        rearGrip = new TyreGrip { peak = 1.0f, slide = 0.8f, peakSlipAngle = 8f },
        drive = DriveLayout.RearWheels,
        maxTorque = 320f,
        torqueCurve = FloatCurve.Smooth((800f, 0.7f), (1800f, 1f), (3200f, 0.95f), (4500f, 0.75f)),
        idleRpm = 780f, redlineRpm = 4600f, shiftUpRpm = 4100f, shiftDownRpm = 1700f, shiftTime = 0.3f,
        gearRatios = new[] { 4.0f, 2.4f, 1.55f, 1.1f, 0.85f },
        finalDrive = 3.7f,
        topSpeed = 40f, reverseTopSpeed = 7f,
        brakeStrength = 0.85f, frontBrakeBias = 0.62f,
        maxSteerAngle = 34f, highSpeedSteerAngle = 3f, steerGripShare = 1.2f, steerRate = 110f,
        steerRiseFast = 3.5f,
        fuelPerKm = 0.1f,
    };

    /// <summary>
    /// Two rear axles plus the front one make the six wheels. The rev range is low, so the shift
    /// points sit close together: first to second drops 2200 rpm to about 1455, still above 1050.
    /// CarSounds, with its truck flag set, divides revs by 1350 instead of 3000, so idle at 600
    /// plays at a pitch of about 0.44 and the 2500 redline at about 1.85. The steerRiseFast default
    /// applies here.
    /// </summary>
    public static CarTuning TruckTuning() => new()
    {
        name = "truck",
        mass = 7500f,
        bodySize = new(2.4f, 2.3f, 7.9f), bodyLift = 1.0f, comHeight = 1.15f,
        airDrag = 1.6f, rollingResistance = 0.016f,
        frontAxle = 2.35f, rearAxle = 1.55f, rearAxleCount = 2, rearAxleSpacing = 1.35f,
        frontTrack = 2.04f, rearTrack = 1.9f,
        wheelRadius = 0.52f, wheelWidth = 0.34f,
        suspensionTravel = 0.3f, springFrequency = 1.25f, bumpDamping = 0.4f, reboundDamping = 0.62f,
        frontAntiRoll = 160000f, rearAntiRoll = 140000f, forceHeight = 0.5f,
        frontGrip = new TyreGrip { peak = 0.88f, slide = 0.82f, peakSlipAngle = 9f },
        rearGrip = new TyreGrip { peak = 0.92f, slide = 0.82f, peakSlipAngle = 9f },
        handBrakeSideGrip = 0.55f,
        drive = DriveLayout.RearWheels,
        maxTorque = 1700f,
        torqueCurve = FloatCurve.Smooth((600f, 0.7f), (1200f, 1f), (1800f, 0.95f), (2500f, 0.72f)),
        idleRpm = 600f, redlineRpm = 2500f, shiftUpRpm = 2200f, shiftDownRpm = 1050f, shiftTime = 0.45f,
        gearRatios = new[] { 6.2f, 4.1f, 2.8f, 1.95f, 1.4f, 1.0f },
        finalDrive = 4.1f,
        topSpeed = 26f, reverseTopSpeed = 5f,
        brakeStrength = 0.62f, frontBrakeBias = 0.45f,
        maxSteerAngle = 32f, highSpeedSteerAngle = 3f, steerGripShare = 1.1f, steerRate = 80f,
        fuelPerKm = 0.09f,
    };
}
