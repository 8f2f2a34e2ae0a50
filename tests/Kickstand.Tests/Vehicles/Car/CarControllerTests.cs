/*
 * Puts simulated cars through short scripted drives and compares the motion with figures worked
 * out from their tuning. A test picks a tuning, builds a CarFixture around it, writes to the input
 * through f.In, advances the simulated clock and then reads the body or the controller. Inputs
 * stay as set until something changes them, so a later phase of a test inherits the throttle or
 * steering of the one before. Roll sets the body's velocity directly, while Car.ForwardSpeed shows
 * the value from the start of the last step; a test that branches on the readout must advance a
 * little after Roll.
 */
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Vehicles.Car;

namespace Kickstand.Tests.Vehicles.Car;

/// <summary>How the cars and the truck drive: springs, landings, walls, brakes, steering, fuel, the engine, surfaces.</summary>
public class CarControllerTests
{
    public static TheoryData<string> Models => new() { "hatchback", "sports", "van", "truck" };

    /// <summary>
    /// Names without an arm of their own fall through to the hatchback. A new model therefore needs
    /// an arm here as well as a row in the data, or it would be tested with hatchback figures and
    /// no error.
    /// </summary>
    static CarTuning Tuning(string name) => name switch
    {
        "sports" => CarModels.SportsTuning(),
        "van" => CarModels.VanTuning(),
        "truck" => CarModels.TruckTuning(),
        _ => CarModels.HatchbackTuning(),
    };

    /// <summary>
    /// Height of the body's up axis, which is the cosine of its tilt from vertical: 1 is upright,
    /// 0.97 is about 14 degrees and 0.9 about 26 degrees.
    /// </summary>
    static float Up(CarFixture f) => Vector3.Transform(Vector3.UnitY, f.Body.rotation).Y;

    /// <summary>Keeps the car near a speed with the throttle alone.</summary>
    static void Cruise(CarFixture f, float speed, float seconds, float steer = 0f)
    {
        f.In.Steer = steer;
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            // Throttle in proportion to the missing speed. With a target of 2.5 m/s, a standing
            // car gets 1.5, clamped to 1, and one at 2.0 m/s gets 0.3. Above the target it gets 0,
            // so the excess is lost by coasting, not by braking.
            f.In.Throttle = System.Math.Clamp((speed - f.Car.ForwardSpeed) * 0.6f, 0f, 1f);
            f.Game.Host.Advance(0.02f);
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void It_settles_at_its_rest_height_level_and_still_and_sags_by_the_spring_rate_under_load(string model)
    {
        var t = Tuning(model);
        // Starts 15 cm above the centre-of-mass height, so the springs have a real drop to absorb
        // before the rest height is checked.
        using var f = new CarFixture(t, height: t.comHeight + 0.15f);
        f.Seconds(3f);
        Assert.InRange(f.Position.Y - t.RestHeight(), -0.01f, 0.01f);
        Assert.True(Up(f) > 0.9995f, $"tilted at rest: up.y {Up(f)}");
        // No jitter: at rest it stays put, step after step.
        var before = f.Position;
        float most = 0f;
        // Keeps the peak speed over 2 seconds, because a single reading could fall between two
        // twitches.
        for (int i = 0; i < 100; i++) { f.Game.Host.Advance(0.02f); most = MathF.Max(most, f.Speed); }
        Assert.True(most < 0.01f, $"moving at rest: {most} m/s");
        Assert.True(Vector3.Distance(before, f.Position) < 0.005f);
        // The wheel radius tells the six-wheeled model from the four-wheeled ones, so a new tuning
        // with wheels over 0.4 m is expected to have six.
        Assert.Equal(t.wheelRadius > 0.4f ? 6 : 4, f.Car.GroundedWheels);

        // Adds 30 percent to the body's mass but leaves the tuning alone, so RestHeight(load)
        // predicts the sag from the unloaded figures. The last assertion demands over 1 cm of sag;
        // without it, springs that ignored the load could pass if the prediction ignored it too.
        float load = t.mass * 0.3f;
        f.Body.mass = t.mass + load;
        f.Seconds(3f);
        Assert.InRange(f.Position.Y - t.RestHeight(load), -0.01f, 0.01f);
        Assert.True(f.Position.Y < t.RestHeight() - 0.01f);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Dropped_from_two_metres_it_lands_on_its_wheels_and_stays_down(string model)
    {
        var t = Tuning(model);
        using var f = new CarFixture(t, height: t.comHeight + 2f);
        // A negative touched means no wheel has met the ground yet. The check after the loop wants
        // a value above 0, so contact in the very first step, recorded as 0, counts as a failure
        // too: the car has to fall first.
        float touched = -1f, highAfter = 0f, worstUp = 1f;
        for (float s = 0f; s < 4f; s += 0.02f)
        {
            f.Game.Host.Advance(0.02f);
            if (touched < 0f && f.Car.GroundedWheels > 0) touched = s;
            // The first 0.1 s after contact is left out, since the body is still coming down onto
            // its springs then and its height would be mistaken for a bounce.
            if (touched >= 0f && s > touched + 0.1f) highAfter = MathF.Max(highAfter, f.Position.Y);
            worstUp = MathF.Min(worstUp, Up(f));
        }
        Assert.True(touched > 0f, "never landed");
        // It may come up off the bump stops a little, but never back into the air.
        Assert.True(highAfter < t.comHeight + 0.12f, $"bounced up to {highAfter} (rest {t.comHeight})");
        Assert.True(worstUp > 0.97f, $"tipped on landing: up.y {worstUp}");
        Assert.InRange(f.Position.Y - t.RestHeight(), -0.03f, 0.03f);
        Assert.True(f.Speed < 0.05f);
    }

    public static TheoryData<string, string> Obstacles => new()
    {
        { "hatchback", "wall" }, { "sports", "wall" }, { "truck", "wall" },
        { "hatchback", "ramp" }, { "sports", "ramp" }, { "truck", "ramp" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void At_top_speed_it_never_passes_through_a_thin_wall_or_a_steep_ramp(string model, string obstacle)
    {
        var t = Tuning(model);
        // Distance to the obstacle along the car's heading. The fixture starts the car at z = 0.
        const float at = 40f;
        using var f = new CarFixture(t, scenery: () =>
        {
            var go = new GameObject(obstacle);
            if (obstacle == "wall")
            {
                go.transform.position = new Vector3(0f, 2f, at);
                go.AddComponent<BoxCollider>(c => c.size = new Vector3(30f, 4f, 0.3f));
            }
            else
            {
                // A panel 0.3 m thick, leaning 0.6 radians (about 34 degrees) from upright. The
                // lean is baked into the mesh, so this case goes through a MeshCollider while the
                // wall uses a BoxCollider.
                var mb = new Kickstand.Engine.Rendering.MeshBuilder();
                mb.Box(new Vector3(0, 2.5f, 0), new Vector3(30, 5, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f), Kickstand.Engine.Rendering.Color.white);
                go.transform.position = new Vector3(0f, 0f, at);
                MeshCollider.Create(go, mb.Build("steep ramp"));
            }
        });
        f.Seconds(0.5f);
        // Gives top speed at once, because 40 m would be too short a run-up. At 40 m/s the car
        // covers 0.8 m in 0.02 s, more than the obstacle's thickness, so a check of end positions
        // alone could miss the contact.
        f.Roll(t.topSpeed);
        f.In.Throttle = 1f;
        f.Seconds(3f);
        // Position is that of the body, not the bumper, so 1 m past the obstacle's centre means
        // the car has gone through.
        Assert.True(f.Position.Z < at + 1f, $"{model} went through the {obstacle}: z {f.Position.Z}");
    }

    public static TheoryData<string, string> Stops => new()
    {
        { "hatchback", "asphalt" }, { "sports", "asphalt" }, { "van", "asphalt" }, { "truck", "asphalt" },
        { "hatchback", "dirt" }, { "hatchback", "grass" }, { "hatchback", "snow" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void From_20_metres_a_second_it_stops_within_the_distance_its_brakes_and_the_ground_give(string model, string ground)
    {
        var t = Tuning(model);
        var kind = Enum.Parse<SurfaceKind>(ground, ignoreCase: true);
        using var f = new CarFixture(t, ground: DriveSurfaces.Material(kind));
        f.Seconds(0.5f);
        f.Roll(20f);
        // Lets the speed readout catch up with Roll. Until tests its condition before running a
        // frame, so a readout left over from standing would end the stop at once with a distance
        // of zero. The start point is taken after this.
        f.Game.Host.Advance(0.04f);
        float z0 = f.Position.Z;
        f.In.PressBrake();
        // Stops at 0.3 m/s instead of 0, because a brake pedal still held on a standing car goes
        // on to reverse it.
        f.Until(() => f.Car.ForwardSpeed < 0.3f, 20f);
        float d = f.Position.Z - z0;
        float expected = t.BrakingDistance(20f, DriveSurfaces.Of(kind).Grip);
        // The band leans toward shorter stops: a predicted 30 m accepts 24.6 m to 34.5 m.
        Assert.InRange(d, expected * 0.82f, expected * 1.15f);
        Assert.InRange(MathF.Abs(f.Position.X), 0f, 0.5f);   // straight
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void At_walking_pace_and_full_lock_it_turns_the_circle_its_geometry_gives(string model)
    {
        var t = Tuning(model);
        using var f = new CarFixture(t);
        Cruise(f, 2.5f, 2f);
        // Three seconds at full lock, not measured, so that the straight run-in and the swing into
        // the circle do not widen the extents taken below.
        Cruise(f, 2.5f, 3f, steer: 1f);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        // A full circle at 2.5 m/s takes 2πR/2.5 seconds; drive a little more than one.
        float expected = t.TurningRadius(2.5f);
        // Ten percent over a lap makes sure the outermost points are reached. A 5 m radius gives
        // 2π × 5 / 2.5 × 1.1, about 13.8 s.
        float lap = MathF.Tau * expected / 2.5f * 1.1f;
        for (float s = 0f; s < lap; s += 0.02f)
        {
            // One step of 0.02 s per call. The steer argument has to be repeated, since Cruise
            // writes its default of 0 otherwise and would straighten the car.
            Cruise(f, 2.5f, 0.02f, steer: 1f);
            var p = f.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        // Width and depth of the path are both a diameter, so their sum is four radii. Extents of
        // 10.2 m and 9.8 m give 5 m, wherever the centre of the circle lies.
        float radius = ((maxX - minX) + (maxZ - minZ)) * 0.25f;
        Assert.InRange(radius, expected * 0.92f, expected * 1.08f);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_hard_turn_at_speed_slides_but_does_not_roll_it_over(string model)
    {
        var t = Tuning(model);
        using var f = new CarFixture(t);
        f.Roll(t.topSpeed * 0.6f);
        f.In.Throttle = 1f;
        f.In.Steer = 1f;
        float worst = 1f;
        bool slid = false;
        for (float s = 0f; s < 5f; s += 0.02f)
        {
            f.Game.Host.Advance(0.02f);
            worst = MathF.Min(worst, Up(f));
            // Latches, so a slide in one step is enough even if the tyres grip again by the end.
            slid |= f.Car.IsSliding;
        }
        Assert.True(worst > 0.9f, $"{model} rolled: up.y {worst}");
        Assert.True(slid, "pushed that hard the tyres should let go");
        // Four is the full set on the smaller models, while the six-wheeled truck may end with two
        // wheels off the ground.
        Assert.True(f.Car.GroundedWheels >= 4);
    }

    [Fact]
    public void The_hand_brake_locks_the_rear_and_swings_the_tail_out()
    {
        // Runs the same drive with or without the hand brake and returns the heading in radians, 0
        // along +Z and positive to the right. Atan2 wraps at half a turn, so the comparison holds
        // as long as the car turns less than that.
        float Yaw(bool handBrake)
        {
            using var f = new CarFixture(CarModels.HatchbackTuning());
            f.Roll(16f);
            f.In.Steer = 0.4f;
            f.Seconds(0.3f);
            f.In.HandBrake = handBrake;
            f.Seconds(0.8f);
            if (handBrake)
            {
                // Checked while the brake is still on: the rear wheels must stand still and slide,
                // and the front ones must keep turning, which shows that the brake acts on the
                // rear axle alone.
                var rear = f.Car.Wheels.Where(w => !w.Front).ToArray();
                Assert.All(rear, w => Assert.Equal(0f, w.SpinRate));
                Assert.All(rear, w => Assert.True(w.IsSliding));
                Assert.All(f.Car.Wheels.Where(w => w.Front), w => Assert.NotEqual(0f, w.SpinRate));
            }
            var fw = f.Body.transform.forward;
            return MathF.Atan2(fw.X, fw.Z);
        }
        Assert.True(Yaw(true) > Yaw(false) * 1.25f, "the hand brake should turn the car in sharper");
    }

    public static TheoryData<float, bool> FuelUse => new()
    {
        // throttle, whether it moves
        { 1f, true }, { 0.5f, true }, { 0f, false },
    };

    [Theory]
    [MemberData(nameof(FuelUse))]
    public void Fuel_goes_down_with_throttle_over_distance_and_not_while_standing(float throttle, bool moves)
    {
        var t = CarModels.HatchbackTuning();
        using var f = new CarFixture(t);
        f.Car.fuel = 0.8f;
        f.In.Throttle = throttle;
        f.Seconds(8f);
        float used = 0.8f - f.Car.fuel;
        // Exact equality works here because fuel that is not touched gives the same subtraction
        // with no rounding left over.
        if (!moves) { Assert.Equal(0f, used); Assert.True(f.Speed < 0.05f); return; }
        Assert.True(used > 0f);
        // At most the full-throttle rate over the distance driven, at least the share of the throttle asked.
        float full = t.fuelPerKm * f.Car.Distance / 1000f;
        // Distance is in metres and the rate per kilometre, hence the 1000. At half throttle the
        // use must lie between 0.375 and 1.001 times the full-throttle figure; the small excess
        // allows for rounding.
        Assert.InRange(used, full * throttle * 0.75f, full * 1.001f);
    }

    [Fact]
    public void An_empty_tank_gives_no_drive_but_the_car_still_rolls_and_brakes()
    {
        using var f = new CarFixture(CarModels.HatchbackTuning());
        f.Car.fuel = 0f;
        f.In.Throttle = 1f;
        f.Seconds(3f);
        Assert.True(f.Speed < 0.05f, $"drove on an empty tank: {f.Speed}");
        // The throttle stays at 1 through this roll, so a speed that drops from 12 m/s shows the
        // empty tank giving no drive, not a released pedal.
        f.Roll(12f);
        f.Seconds(2f);
        Assert.InRange(f.Car.ForwardSpeed, 9f, 12f);   // coasting, not driven
        f.In.Throttle = 0f;
        f.In.PressBrake();
        f.Until(() => f.Car.ForwardSpeed < 0.3f, 6f);
        Assert.True(f.Car.ForwardSpeed < 0.3f);
        // Use must stop at zero and not run the tank into negative values.
        Assert.Equal(0f, f.Car.fuel);
    }

    [Theory]
    // engine running, fuel, whether it stays where it stopped on an 8° slope
    [InlineData(true, 1f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(false, 1f, false)]
    public void On_a_slope_a_running_car_holds_still_and_one_without_drive_rolls_back(bool engine, float fuel, bool holds)
    {
        var t = CarModels.HatchbackTuning();
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -8f * MathF.PI / 180f);   // rising toward +Z
        using var f = new CarFixture(t, height: 0.5f, groundSize: 10f, scenery: () =>
        {
            var hill = new GameObject("hill");
            hill.transform.SetPositionAndRotation(new Vector3(0f, -0.5f, 0f), slope);
            hill.AddComponent<BoxCollider>(c => c.size = new Vector3(40f, 1f, 300f));
        });
        f.Body.rotation = slope;
        // Places the body along the slope's normal, 5 cm clear of its resting place. The top of
        // the hill passes within about 5 mm of the origin, so the offset can be measured from
        // there.
        f.Body.position = Vector3.Transform(new Vector3(0f, t.comHeight + 0.05f, 0f), slope);
        f.Seconds(2f);
        // Engine and fuel are changed after the car has settled for 2 s with drive, so the
        // movement measured below comes from losing the drive and not from the drop.
        if (!engine) f.Car.StopEngine();
        f.Car.fuel = fuel;
        var at = f.Position;
        f.Seconds(3f);
        float moved = Vector3.Distance(at, f.Position);
        if (holds) Assert.True(moved < 0.05f, $"crept {moved} m");
        else Assert.True(f.Position.Z < at.Z - 1f, $"should roll back down: moved {moved} m");
    }

    [Fact]
    public void StopEngine_cuts_the_drive_at_once_and_the_car_coasts_down()
    {
        using var f = new CarFixture(CarModels.HatchbackTuning());
        f.In.PressAccelerate();
        f.Until(() => f.Car.ForwardSpeed > 20f, 20f);
        f.Car.StopEngine();
        Assert.False(f.Car.EngineRunning);
        // Reads the live body velocity, because the controller's readout is a step old and would
        // blur a comparison made step by step.
        float atStop = f.Forward, last = atStop;
        for (int i = 0; i < 150; i++)
        {
            f.Game.Host.Advance(0.02f);
            last = f.Forward;
            // The body settles forward a little as the drive lets go; it never gains speed.
            Assert.True(last <= atStop + 0.05f, $"sped up with the engine stopped: {last} from {atStop}");
        }
        Assert.InRange(last, 15f, 19.9f);   // rolling on, only drag and the tyres slow it
        // The accelerator is still held, so this shows the stopped engine overriding the pedal. It
        // also means StartEngine alone is enough to make the car gain speed again.
        Assert.Equal(0f, f.Car.AppliedThrottle);
        f.Car.StartEngine();
        f.Seconds(2f);
        Assert.True(f.Car.ForwardSpeed > last);
    }

    /// <summary>
    /// Either field works the brake by itself: the pressed flag with no value, or a full or partial
    /// value without the flag.
    /// </summary>
    public static TheoryData<bool, float> BrakePresses => new() { { true, 0f }, { false, 1f }, { false, 0.6f } };

    [Theory]
    [MemberData(nameof(BrakePresses))]
    public void The_brake_button_pressed_from_code_stops_and_holds_the_car_and_letting_go_frees_it(bool pressed, float value)
    {
        using var f = new CarFixture(CarModels.HatchbackTuning());
        var button = new GameObject("brake").AddComponent<BrakeButton>();
        f.Car.brakeButton = button;
        f.Roll(12f);
        // The accelerator stays down to the end, so the button has to beat the throttle both to
        // stop the car and to hold it. Once released, the car drives off with no further input.
        f.In.PressAccelerate();
        button.pressed = pressed;
        button.inputValue = value;
        // Until returns the time taken, which reaches the limit on a timeout; a smaller result
        // means the car did stop.
        Assert.True(f.Until(() => f.Speed < 0.05f, 10f) < 10f, "never stopped");
        f.Seconds(2f);
        Assert.True(f.Speed < 0.05f, $"not held: {f.Speed} m/s");
        button.pressed = false;
        button.inputValue = 0f;
        f.Seconds(2f);
        Assert.True(f.Car.ForwardSpeed > 3f, $"still held after release: {f.Car.ForwardSpeed}");
    }

    [Fact]
    public void The_brake_pedal_reverses_once_the_car_stands_and_the_throttle_stops_it_again()
    {
        using var f = new CarFixture(CarModels.HatchbackTuning());
        f.In.PressBrake();
        f.Seconds(3f);
        Assert.Equal(-1, f.Car.Gear);
        Assert.True(f.Car.ForwardSpeed < -2f);
        Assert.True(f.Car.ForwardSpeed > -f.Car.tuning.reverseTopSpeed - 0.5f);
        // The car is still rolling backward here, so the throttle has to stop it before a forward
        // gear can pull.
        f.In.PressAccelerate();
        f.Until(() => f.Car.ForwardSpeed > 0f, 5f);
        f.Seconds(2f);
        Assert.True(f.Car.Gear >= 1 && f.Car.ForwardSpeed > 2f);
    }

    [Fact]
    public void Steering_lock_shrinks_with_speed()
    {
        using var f = new CarFixture(CarModels.HatchbackTuning());
        f.In.Steer = 1f;
        f.Seconds(0.5f);
        float standing = f.Car.Wheels.Max(w => MathF.Abs(w.SteerAngle));
        Assert.Equal(f.Car.tuning.maxSteerAngle, standing, 1);
        // Straightens the wheels and runs a step at 25 m/s before steering again, so the lock is
        // worked out from the new speed and not from a standing readout.
        f.In.Steer = 0f;
        f.Roll(25f);
        f.Game.Host.Advance(0.02f);
        f.In.Steer = 1f;
        f.Seconds(0.3f);
        float fast = f.Car.Wheels.Max(w => MathF.Abs(w.SteerAngle));
        // A standing lock of 35 degrees, for example, would have to fall below 14.
        Assert.True(fast < standing * 0.4f, $"lock at speed {fast} vs standing {standing}");
        // Both front wheels turn about one centre: the inside one more.
        var front = f.Car.Wheels.Where(w => w.Front).ToArray();
        // The angles are compared with their signs, which works because steering right makes both
        // positive. Single also requires exactly one front wheel on either side.
        Assert.True(front.Single(w => w.Side > 0).SteerAngle > front.Single(w => w.Side < 0).SteerAngle);
    }

    /// <summary>
    /// Mixes acceleration, steering, a hand-brake slide and a counter-steer, so that many parts of
    /// the simulation feed the result. The fixture is disposed on return, so the next run starts in
    /// a new world.
    /// </summary>
    static (Vector3, Quaternion, float) Drive()
    {
        using var f = new CarFixture(CarModels.SportsTuning());
        f.In.PressAccelerate();
        f.Seconds(3f);
        f.In.Steer = 0.7f;
        f.Seconds(2f);
        f.In.HandBrake = true;
        f.Seconds(0.5f);
        f.In.HandBrake = false;
        f.In.Steer = -0.3f;
        f.Seconds(2f);
        return (f.Position, f.Body.rotation, f.Car.fuel);
    }

    [Fact]
    public void The_same_inputs_give_the_same_drive()
    {
        // Compares without tolerance: a difference in the last bit of position, rotation or fuel
        // fails, as would state carried over from the first run.
        Assert.Equal(Drive(), Drive());
    }
}
