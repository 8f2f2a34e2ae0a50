/*
 * Exercises the arcade bike controller at two levels. Some tests ride a bike on flat ground
 * through BikeFixture, setting inputs and stepping whole frames; others write carVelocity and call
 * AudioManager, Visuals or FixedUpdate directly, so no physics step can change the chosen values
 * in between. The bike is two bodies, a rolling sphere (rb) that drives and a carBody that steers
 * and tilts, and many checks compare one with the other. Simulated input axes are global and are
 * cleared when the fixture is disposed.
 */
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Math;
using Kickstand.Engine.Physics;
using Kickstand.Game.Vehicles;

namespace Kickstand.Tests.Vehicles;

/// <summary>The bike controller's rules: inputs, steering gates, hand brake, air, probes, sounds and lean.</summary>
public class BikeControllerTests
{
    [Fact]
    public void Hold_buttons_overwrite_one_input_and_the_last_call_wins()
    {
        using var f = new BikeFixture();
        var c = f.C;
        // One number is stored per axis, not a flag per button: Left and Right each write it, then
        // notLeft writes 0 although Right was never released.
        c.Left(); c.Right(); c.notLeft();
        Assert.Equal(0f, c.HorizontalInput); // right is still held, but the release of left came last
        c.Right();
        Assert.Equal(1f, c.HorizontalInput);
        c.Accelerate(); c.Break(); c.NotAccelerate();
        Assert.Equal(0f, c.VerticalInput);
        c.Break();
        Assert.Equal(-1f, c.VerticalInput);
        c.NotBreak();
        Assert.Equal(0f, c.VerticalInput);
    }

    [Fact]
    public void Keyboard_and_on_screen_buttons_call_the_hold_operations()
    {
        using var g = GameHost.InScene("bike test track");
        g.Host.Click("ride");
        var c = Kickstand.Engine.Core.Runtime.FindAnyByName("Motorbike")!.GetComponent<BikeReferences>()!.Controller;
        // Keys are read while a frame runs, so each key change needs one before checking; the
        // on-screen Hold calls below are checked straight away.
        g.Host.Key(KeyCode.D, true); g.Host.Frames(1);
        Assert.Equal(1f, c.HorizontalInput);
        g.Host.Key(KeyCode.D, false); g.Host.Frames(1);
        Assert.Equal(0f, c.HorizontalInput);
        g.Host.Hold("Accelerate", true);
        Assert.Equal(1f, c.VerticalInput);
        g.Host.Hold("Accelerate", false);
        Assert.Equal(0f, c.VerticalInput);
        g.Host.Hold("Break", true);
        Assert.Equal(-1f, c.VerticalInput);
        g.Host.Hold("Break", false);
    }

    /// <summary>
    /// Steering is gated by throttle or by rolling speed. At rest without throttle the yaw must
    /// stay within 0.05 degrees; half a second of throttle opens the gate.
    /// </summary>
    [Fact]
    public void A_standing_bike_does_not_steer_without_throttle_but_does_with_it()
    {
        using var f = new BikeFixture();
        f.C.Right();
        f.Steps(30);
        Assert.InRange(f.Yaw, -0.05f, 0.05f);
        f.C.Accelerate();
        f.Steps(30);
        Assert.True(f.Yaw > 2f, $"throttle from standstill should turn right, yaw {f.Yaw}");
    }

    [Theory]
    [InlineData(8f, -1f, 1)]   // braking while still rolling forward steers as forward
    [InlineData(-8f, 0f, -1)]  // rolling backward: right turns the nose left
    [InlineData(8f, 0f, 1)]    // coasting forward faster than 1 steers
    public void Steering_follows_the_direction_of_roll(float speed, float pedal, int expectedSign)
    {
        using var f = new BikeFixture();
        // Sphere and body get the same velocity and the sphere a matching spin, so neither drags
        // on the other when the steps begin.
        f.Roll(speed);
        if (pedal < 0) f.C.Break();
        f.C.Right();
        f.Steps(10);
        Assert.Equal(expectedSign, MathF.Sign(f.Yaw));
        Assert.True(MathF.Abs(f.Yaw) > 0.5f, $"yaw {f.Yaw}");
    }

    /// <summary>
    /// Pitch is interpolated over the absolute speed fraction, limited to 1. Half speed gives 0.55
    /// + 0.5 * 1.35 = 1.225; twice top speed and full reverse both give 1.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.55f)]
    [InlineData(0.5f, 0.55f + 0.5f * (1.9f - 0.55f))]
    [InlineData(1f, 1.9f)]
    [InlineData(2f, 1.9f)]
    [InlineData(-1f, 1.9f)]
    public void Engine_pitch_runs_from_minPitch_at_rest_to_MaxPitch_at_top_speed(float speedFraction, float pitch)
    {
        using var f = new BikeFixture();
        var c = f.C;
        Assert.Equal(0.55f, c.minPitch);
        Assert.Equal(1.9f, c.MaxPitch);
        c.carVelocity = new Vector3(0f, 0f, speedFraction * c.MaxSpeed);
        c.AudioManager();
        Assert.Equal(pitch, c.engineSound.pitch, 5);
    }

    /// <summary>
    /// The limit applies to the absolute sideways speed and is strict, so exactly 10 either way
    /// stays silent. The forward speed of 5 plays no part.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(-10f, false)]
    [InlineData(10.01f, true)]
    [InlineData(-12f, true)]
    public void Skid_sound_and_trail_start_only_above_10_sideways(float sideways, bool skids)
    {
        using var f = new BikeFixture();
        var c = f.C;
        c.carVelocity = new Vector3(sideways, 0f, 5f);
        c.AudioManager();
        Assert.Equal(!skids, c.SkidSound.mute);
        var marks = f.Bike.SkidmarkB.GetComponent<SkidMarks>()!;
        // Called by hand because no frame runs here; it reads the carVelocity set above.
        marks.FixedUpdate();
        Assert.Equal(skids, marks.skidMark.emitting);
        Assert.Equal(skids, marks.smoke.isEmitting);
        Assert.True(c.SkidSound.isPlaying); // muted, never stopped
    }

    [Fact]
    public void Skid_trail_needs_the_ground()
    {
        // At this height the probe finds no ground, so even 20 sideways, twice the limit, must
        // leave no trail and no sound.
        using var f = new BikeFixture(height: 6f);
        var c = f.C;
        c.carVelocity = new Vector3(20f, 0f, 5f);
        var marks = f.Bike.SkidmarkF.GetComponent<SkidMarks>()!;
        marks.FixedUpdate();
        Assert.False(marks.skidMark.emitting);
        c.AudioManager();
        Assert.True(c.SkidSound.mute);
    }

    /// <summary>
    /// Two separate comparisons meet at 0.1: the wheel is held only above it and the drive runs
    /// only below it. At exactly 0.1 the bike is therefore neither held nor driven.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false, false)]
    [InlineData(0.05f, false, true)]
    [InlineData(0.11f, true, false)]
    [InlineData(1f, true, false)]
    public void Hand_brake_holds_the_wheel_above_0_1_and_stops_the_velocity_drive_from_0_1(float jump, bool held, bool drives)
    {
        using var f = new BikeFixture(tweak: c => { c.movementMode = ArcadeBikeController.MovementMode.Velocity; c.accelaration = 22f; });
        Input.Simulated.Axes["Jump"] = jump;
        f.C.Accelerate();
        f.Steps(10);
        Assert.Equal(held, f.C.HandBrakeHeld);
        // The hold is on the bike's own axle, never a frozen world axis.
        Assert.Equal(RigidbodyConstraints.None, f.C.rb.constraints);
        float v = f.C.rb.velocity.Z;
        if (drives) Assert.True(v > 1f, $"drive expected, v {v}");
        else Assert.InRange(v, -0.2f, 0.2f);
        // The hold lasts only while the axis reads above the limit, so one step without it must
        // release the wheel.
        Input.Simulated.Axes.Remove("Jump");
        f.Steps(1);
        Assert.False(f.C.HandBrakeHeld);
    }

    /// <summary>
    /// At yaw 90 the axle no longer lies along world X. A hold tied to that axis would pass at 0
    /// and fail here.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void In_angular_mode_the_hand_brake_holds_the_wheel_about_its_own_axle_at_any_heading(float yaw)
    {
        using var f = new BikeFixture(yaw: yaw);
        Assert.Equal(ArcadeBikeController.MovementMode.AngularVelocity, f.C.movementMode);
        Assert.Equal(150f, f.C.rb.maxAngularVelocity);
        Input.Simulated.Axes["Jump"] = 1f;
        f.C.Accelerate();
        f.Steps(5);
        Assert.True(f.C.HandBrakeHeld);
        var axle = f.Bike.Body.transform.right;
        // Projecting onto the axle measures rolling spin alone; spin about other axes is not
        // judged.
        Assert.InRange(Vector3.Dot(f.C.rb.angularVelocity, axle), -0.5f, 0.5f);
    }

    [Fact]
    public void In_the_air_the_bike_neither_drives_nor_steers_and_rights_itself_slowly()
    {
        using var f = new BikeFixture(height: 30f);
        var c = f.C;
        var tilted = Euler.ToQuaternion(0f, 0f, 30f);
        c.carBody.rotation = tilted;
        c.Accelerate(); c.Right();
        f.Steps(1);
        float before = Euler.Angle(c.carBody.rotation, Quaternion.Identity);
        int steps = 0;
        // A frame may contain a varying number of physics steps, so they are counted. Ten steps
        // would take 30 degrees to 30 * 0.98^10, about 24.5.
        for (int i = 0; i < 12; i++) { f.Steps(1); steps += Kickstand.Engine.Core.Runtime.LastFixedSteps; }
        float after = Euler.Angle(c.carBody.rotation, Quaternion.Identity);
        // 2 % per physics step toward world up.
        Assert.Equal(before * MathF.Pow(0.98f, steps), after, 1);
        Assert.InRange(f.Yaw, -0.01f, 0.01f);
        Assert.Equal(0f, c.rb.angularVelocity.Length(), 3);
        Assert.Equal(RigidbodyConstraints.None, c.rb.constraints);
        Assert.False(c.grounded());
    }

    /// <summary>
    /// The casts to 2 and -1 make enum values that match neither probe, which must count as no
    /// ground rather than throw.
    /// </summary>
    [Theory]
    [InlineData(ArcadeBikeController.groundCheck.rayCast, true)]
    [InlineData(ArcadeBikeController.groundCheck.sphereCaste, true)]
    [InlineData((ArcadeBikeController.groundCheck)2, false)]
    [InlineData((ArcadeBikeController.groundCheck)(-1), false)]
    public void Both_probes_find_the_ground_and_an_unknown_probe_never_does(ArcadeBikeController.groundCheck probe, bool grounded)
    {
        using var f = new BikeFixture(tweak: c => c.GroundCheck = probe);
        Assert.Equal(grounded, f.C.grounded());
        // The probe starts half a unit above the sphere's centre, whichever probe is chosen.
        Assert.Equal(f.C.rb.position + Vector3.UnitY * 0.5f, f.C.ProbeOrigin);
        if (grounded) Assert.Equal(1f, f.C.hit.normal.Y, 3);
        // An unknown probe keeps the bike airborne: throttle does nothing.
        f.C.Accelerate();
        f.Steps(20);
        Assert.Equal(grounded, f.C.rb.velocity.Z > 0.5f);
    }

    [Fact]
    public void The_body_mesh_eases_back_to_neutral_at_low_speed()
    {
        using var f = new BikeFixture();
        var c = f.C;
        var bt = c.BodyMesh.transform;
        var start = Euler.ToQuaternion(0f, 25f, 20f);
        bt.localRotation = start;
        // The lean needs a speed strictly above 1, so the held right input must not produce any
        // here.
        c.carVelocity = new Vector3(0f, 0f, 1f); // exactly 1: no lean target
        c.Right();
        float a0 = Euler.Angle(bt.localRotation, Quaternion.Identity);
        c.Visuals();
        Assert.Equal(a0 * 0.98f, Euler.Angle(bt.localRotation, Quaternion.Identity), 1);
        // Each call removes 2 % of the remaining angle. Starting near 32 degrees, 400 calls leave
        // about 0.01, well under the limit.
        for (int i = 0; i < 400; i++) c.Visuals();
        Assert.True(Euler.Angle(bt.localRotation, Quaternion.Identity) < 0.1f);
    }

    [Fact]
    public void The_body_leans_into_a_turn_at_speed_and_the_handlebar_turns()
    {
        using var f = new BikeFixture();
        var c = f.C;
        c.carVelocity = new Vector3(0f, 0f, c.MaxSpeed);
        c.Right();
        // The lean closes in on its target a share at a time, so many calls are needed before the
        // final angle can be compared.
        for (int i = 0; i < 600; i++) c.Visuals();
        var e = c.BodyMesh.transform.localEulerAngles;
        // Top speed is a fraction of 1 on the lean curve. Euler angles read back as 0 to 360, so
        // the expected value is wrapped too: -30 would read 330.
        Assert.Equal(Euler.Wrap360(c.BodyTilt * c.leanCurve.Evaluate(1f)), e.Z, 0);
        Assert.Equal(20f, c.Handle.transform.localEulerAngles.Y, 0);
    }

    [Fact]
    public void The_wheels_roll_about_their_axle_with_the_sphere_whatever_the_heading()
    {
        using var f = new BikeFixture(yaw: 90f);
        f.C.Accelerate();
        f.Seconds(1f);
        var w = f.C.Wheels[1].transform.localRotation;
        var axle = Vector3.Transform(Vector3.UnitX, w);
        // A rotation purely about X leaves the X axis where it was; any wobble or heading leaking
        // in would lower this component.
        Assert.Equal(1f, axle.X, 4); // turned only about the axle
        Assert.NotEqual(Quaternion.Identity, w);
        Assert.Equal(w, f.C.Wheels[0].transform.localRotation);
        float before = f.C.WheelRoll;
        f.Steps(1);
        // Forward roll turns the wheel about +X by the sphere's spin over the frame.
        float spin = Vector3.Dot(f.C.rb.angularVelocity, f.Bike.Body.transform.right) * (1f / 60f) * Mathf.Rad2Deg;
        Assert.Equal(Euler.Wrap360(before + spin), f.C.WheelRoll, 1);
    }

    [Fact]
    public void Friction_is_left_alone_when_sideways_speed_is_exactly_zero()
    {
        using var f = new BikeFixture();
        var c = f.C;
        // An arbitrary marker value: if it survives the step, friction was not written.
        c.frictionMaterial.dynamicFriction = 0.123f;
        c.carBody.velocity = Vector3.Zero;
        c.rb.velocity = Vector3.Zero;
        // With no rotation, world X is the bike's sideways direction, so the velocity of 30 set
        // below is purely sideways.
        c.carBody.rotation = Quaternion.Identity;
        c.FixedUpdate();
        Assert.Equal(0f, c.carVelocity.X);
        Assert.Equal(0.123f, c.frictionMaterial.dynamicFriction);
        c.carBody.velocity = new Vector3(30f, 0f, 0f);
        c.FixedUpdate();
        // Sideways speed is divided by 100 before the curve is read, so 30 samples it at 0.3.
        Assert.Equal(c.frictionCurve.Evaluate(0.3f), c.frictionMaterial.dynamicFriction, 3);
    }

    [Fact]
    public void Holding_accelerate_on_flat_ground_reaches_near_top_speed_upright_and_right_turns_right()
    {
        using var f = new BikeFixture();
        f.C.Accelerate();
        f.Seconds(5f);
        Assert.True(f.C.carVelocity.Z > 0.85f * f.C.MaxSpeed, $"speed {f.C.carVelocity.Z} of {f.C.MaxSpeed}");
        // An up.Y of 0.98 allows about 11 degrees of tilt; the 0.95 used after the turn allows
        // about 18.
        Assert.True(f.Bike.Body.transform.up.Y > 0.98f);
        Assert.InRange(f.Yaw, -1f, 1f);
        f.C.Right();
        f.Seconds(1.5f);
        Assert.True(f.Yaw > 20f, $"yaw {f.Yaw}");
        Assert.True(f.Bike.Body.transform.up.Y > 0.95f);
        Assert.True(f.C.grounded());
    }
}
