using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Math;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Tests.Vehicles.Car;
using Xunit.Abstractions;

namespace Kickstand.Tests.Vehicles;

/// <summary>
/// A tapped steering key, as a keyboard player gives it: every vehicle turns while the key is down and stops turning
/// soon after it comes up, without drifting out of its lane or spinning. The figures are printed for the handling notes.
/// </summary>
public sealed class SteeringTapTests(ITestOutputHelper output)
{
    /// <summary>One vehicle on flat ground, driven through its own input.</summary>
    sealed class Rig : IDisposable
    {
        readonly IDisposable fixture;
        readonly Func<Vector3> position, velocity, forward;
        readonly Action frame;
        readonly Func<float> forwardSpeed;
        public readonly VehicleInput In;
        /// <summary>Throttle that holds a speed (a bike's throttle asks for a share of its top speed).</summary>
        readonly Func<float, float> cruise;

        Rig(IDisposable fixture, VehicleInput input, Func<Vector3> position, Func<Vector3> velocity, Func<Vector3> forward,
            Func<float> forwardSpeed, Action frame, Func<float, float> cruise)
        {
            this.fixture = fixture; In = input; this.position = position; this.velocity = velocity; this.forward = forward;
            this.forwardSpeed = forwardSpeed; this.frame = frame; this.cruise = cruise;
        }

        public static Rig For(string vehicle)
        {
            if (vehicle is "motorbike" or "bicycle")
            {
                var b = new BikeFixture(bicycle: vehicle == "bicycle");
                return new Rig(b, b.C.input, () => b.C.rb.position, () => b.C.rb.velocity, () => b.Bike.Body.transform.forward,
                    () => b.C.carVelocity.Z, () => b.Steps(1), want => Math.Clamp(want / b.C.MaxSpeed + (want - b.C.carVelocity.Z) * 0.1f, 0f, 1f));
            }
            var t = vehicle switch
            {
                "sports" => CarModels.SportsTuning(),
                "van" => CarModels.VanTuning(),
                "truck" => CarModels.TruckTuning(),
                _ => CarModels.HatchbackTuning(),
            };
            var c = new CarFixture(t);
            return new Rig(c, c.In, () => c.Position, () => c.Body.velocity, () => c.Body.transform.forward,
                () => c.Car.ForwardSpeed, () => c.Game.Host.Frames(1), want => Math.Clamp((want - c.Car.ForwardSpeed) * 0.6f, 0f, 1f));
        }

        public Vector3 Position => position();
        public void Step() => frame();
        public float Path => Heading(velocity());
        public float Yaw => Heading(forward());
        public float Speed { get { var v = velocity(); return MathF.Sqrt(v.X * v.X + v.Z * v.Z); } }

        /// <summary>Drives on for <paramref name="seconds"/>, holding <paramref name="speed"/> with the throttle.</summary>
        public void Hold(float speed, float seconds, Action? eachStep = null)
        {
            // Frame by frame on the game clock, so a 0.3 s tap lasts 0.3 s of game time.
            float end = Time.time + seconds - 1e-4f;
            while (Time.time < end)
            {
                In.Throttle = cruise(speed);
                frame();
                eachStep?.Invoke();
            }
        }

        /// <summary>Brings the vehicle to <paramref name="speed"/> and lets it run straight a moment.</summary>
        public void ReachSpeed(float speed)
        {
            float limit = Time.time + 20f;
            while (Time.time < limit && forwardSpeed() < speed - 0.3f)
            {
                In.Throttle = 1f;
                frame();
            }
            Hold(speed, 2f);
        }

        public void Dispose() => fixture.Dispose();
    }

    static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;
    static float Turned(float from, float to) { float d = to - from; while (d > 180f) d -= 360f; while (d < -180f) d += 360f; return d; }

    /// <summary>Vehicle and the speed (km/h) of its tap: cars at 60, motorbikes at 75, the bicycle near its top.</summary>
    public static TheoryData<string, float> Taps => new()
    {
        { "motorbike", 75f }, { "bicycle", 38f }, { "hatchback", 60f }, { "sports", 60f }, { "van", 60f }, { "truck", 60f },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tapped_key_turns_and_stops_turning_within_a_lane(string vehicle, float kmh)
    {
        using var r = Rig.For(vehicle);
        float speed = kmh / 3.6f;
        r.ReachSpeed(speed);
        var start = r.Position;
        float path0 = r.Path;
        var line = new Vector3(MathF.Sin(path0 * Mathf.Deg2Rad), 0f, MathF.Cos(path0 * Mathf.Deg2Rad));
        var across = new Vector3(line.Z, 0f, -line.X);
        r.In.Steer = -1f;
        r.Hold(speed, 0.3f);
        r.In.Steer = 0f;
        float atRelease = Turned(path0, r.Path), noseAtRelease = Turned(path0, r.Yaw);
        r.Hold(speed, 0.5f);
        float half = Turned(path0, r.Path);
        r.Hold(speed, 0.5f);
        float one = Turned(path0, r.Path);
        r.Hold(speed, 1f);
        float two = Turned(path0, r.Path);
        float drift = MathF.Abs(Vector3.Dot(r.Position - start, across));
        output.WriteLine($"{vehicle} at {r.Speed * 3.6f:0} km/h, 0.3 s tap: {atRelease:0.0}° at release → {half:0.0}° +0.5 s → {one:0.0}° +1 s → {two:0.0}° +2 s; drift {drift:0.0} m (nose {noseAtRelease:0.0}° at release, {Turned(path0, r.Yaw):0.0}° at the end)");
        Assert.True(atRelease < -1f, $"a tap turns the {vehicle}: {atRelease:0.0}°");
        Assert.True(MathF.Abs(one) <= 1.25f * MathF.Abs(atRelease), $"the turn runs on after release: {atRelease:0.0}° → {one:0.0}°");
        Assert.True(drift <= 3.5f, $"drifted {drift:0.0} m sideways, more than a lane");
    }

    /// <summary>Bikes at walking pace (m/s) with the key held: the circle the bike carves.</summary>
    public static TheoryData<string, float> BikeCircles => new() { { "motorbike", 3f }, { "bicycle", 3f } };

    [Theory]
    [MemberData(nameof(BikeCircles))]
    public void Full_lock_at_walking_pace_carves_the_bikes_circle(string vehicle, float speed)
    {
        using var r = Rig.For(vehicle);
        r.ReachSpeed(speed);
        r.In.Steer = 1f;
        r.Hold(speed, 2f);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        r.Hold(speed, 12f, () =>
        {
            var p = r.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        });
        float radius = ((maxX - minX) + (maxZ - minZ)) * 0.25f;
        float tuned = (vehicle == "bicycle" ? Kickstand.Game.Vehicles.BikeTuning.Bicycle : Kickstand.Game.Vehicles.BikeTuning.Motorbike).TurningRadius;
        output.WriteLine($"{vehicle} at {speed * 3.6f:0} km/h, full lock: circle radius {radius:0.00} m (tuning {tuned:0.00} m)");
        Assert.InRange(radius, tuned * 0.9f, tuned * 1.1f);
    }

    public static TheoryData<string, float> Spins => new()
    {
        { "hatchback", 60f }, { "hatchback", 100f }, { "sports", 60f }, { "sports", 80f }, { "sports", 100f },
        { "van", 60f }, { "van", 100f }, { "truck", 60f }, { "truck", 90f },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void A_tap_with_the_throttle_held_never_spins_a_car(string vehicle, float kmh)
    {
        using var r = Rig.For(vehicle);
        float speed = kmh / 3.6f;
        r.ReachSpeed(speed);
        float path0 = r.Path, worst = 0f;
        // Full throttle through the tap and after it, as a player holding Up does: the worst case for a rear-driven car.
        r.In.Steer = -1f;
        Full(r, 0.3f, ref worst);
        r.In.Steer = 0f;
        Full(r, 3f, ref worst);
        float turned = Turned(path0, r.Path);
        output.WriteLine($"{vehicle} at {kmh:0} km/h, tap with full throttle: turned {turned:0.0}°, nose at most {worst:0.0}° off the path");
        Assert.True(worst < 12f, $"the tail swung out {worst:0.0}°");
        Assert.True(MathF.Abs(turned) < 15f, $"a tap turned the {vehicle} {turned:0.0}°");
    }

    static void Full(Rig r, float seconds, ref float worst)
    {
        float end = Time.time + seconds - 1e-4f;
        while (Time.time < end)
        {
            r.In.Throttle = 1f;
            r.Step();
            if (r.Speed > 3f) worst = MathF.Max(worst, MathF.Abs(Turned(r.Path, r.Yaw)));
        }
    }

    /// <summary>Each car from its cruising speed on the open road (km/h), braked for a city corner and turned with the key held.</summary>
    public static TheoryData<string, float> Corners => new()
    {
        { "hatchback", 90f }, { "sports", 100f }, { "van", 80f }, { "truck", 70f },
    };

    /// <summary>
    /// A city corner from speed: full lock held for a second at speed shows how far the car turns there (the tyres
    /// hold it to about a g), then hard on the brake down to 30 km/h and the key held: the car is round 90° within the
    /// corner of two streets (its path stays inside a 16 m square from where it turned in) and in a few seconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corners))]
    public void Braked_from_speed_a_held_key_makes_a_city_corner(string vehicle, float kmh)
    {
        using var r = Rig.For(vehicle);
        float speed = kmh / 3.6f;
        r.ReachSpeed(speed);
        float path0 = r.Path;
        r.In.Steer = 1f;
        r.Hold(speed, 1f);
        float atSpeed = Turned(path0, r.Path);
        r.In.Steer = 0f;
        r.Hold(speed, 2f);

        // Brake to corner speed.
        const float CornerKmh = 30f;
        var braking = r.Position;
        float limit = Time.time + 10f;
        while (Time.time < limit && r.Speed * 3.6f > CornerKmh) { r.In.Throttle = 0f; r.In.Brake = 1f; r.Step(); }
        r.In.Brake = 0f;
        float brakeDistance = Vector3.Distance(braking, r.Position);

        // Turn in with the key held, easing the throttle to keep corner speed.
        var turnIn = r.Position;
        float heading0 = r.Path;
        var line = new Vector3(MathF.Sin(heading0 * Mathf.Deg2Rad), 0f, MathF.Cos(heading0 * Mathf.Deg2Rad));
        var right = new Vector3(line.Z, 0f, -line.X);
        float start = Time.time, took = float.NaN, ahead = 0f, across = 0f;
        r.In.Steer = 1f;
        while (Time.time - start < 6f)
        {
            r.Hold(CornerKmh / 3.6f, 1f / 60f);
            var d = r.Position - turnIn;
            ahead = MathF.Max(ahead, Vector3.Dot(d, line));
            across = MathF.Max(across, Vector3.Dot(d, right));
            if (Turned(heading0, r.Path) >= 90f) { took = Time.time - start; break; }
        }
        r.In.Steer = 0f;
        output.WriteLine($"{vehicle}: full lock 1 s at {kmh:0} km/h turns {atSpeed:0.0}°; braked to {CornerKmh:0} km/h in {brakeDistance:0} m; " +
                         $"round 90° in {took:0.0} s, {ahead:0.0} m on and {across:0.0} m across from the turn-in");
        Assert.True(atSpeed > 12f, $"full lock at {kmh:0} km/h turned only {atSpeed:0.0}° in a second");
        Assert.False(float.IsNaN(took), $"the {vehicle} never got round 90° in 6 s");
        Assert.True(took < 3.5f, $"took {took:0.0} s to get round");
        Assert.True(ahead < 16f && across < 16f, $"the corner took {ahead:0.0} m on and {across:0.0} m across");
    }
}
