/*
 * Loads the car test ground scene and works it through simulated keys and pointer, then checks the
 * seated car, its input and the on-screen controls. Ground starts the scene and PlayerSeat.Current
 * leads to the vehicle and the input it receives. Key and pointer states persist until changed, so
 * frames must run after a change before its effect can be read. Tests take the seat's body again
 * after a swap, because the car they held before is no longer the player's.
 */
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Platform.VehicleKit;
using Kickstand.Engine.Ui;
using Kickstand.Game.Scenes;
using Kickstand.Game.Vehicles;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Game.Scenes.TestGrounds;

namespace Kickstand.Tests.Vehicles.Car;

/// <summary>The car test ground as a player meets it: the seated car, the on-screen controls, the keys, the autopilot.</summary>
public class CarGroundTests
{
    /// <summary>
    /// Runs three frames so that the scene is set up before a test looks for the seat or the
    /// controls. The caller owns the host and disposes it.
    /// </summary>
    static GameHost Ground()
    {
        var g = GameHost.InScene(CarTestGround.SceneName);
        g.Host.Frames(3);
        return g;
    }

    static CarController Car() => PlayerSeat.Current!.Body!.GetComponent<CarController>()!;

    public static TheoryData<MobileControllerType, string> Shown => new()
    {
        { MobileControllerType.SteeringWheel, CarControlsUi.SteeringWheelName },
        { MobileControllerType.Gyro, CarControlsUi.TiltName },
        { MobileControllerType.TouchButtons, CarControlsUi.TouchButtonsName },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void Switching_the_controller_type_shows_its_controls_and_hides_the_others(MobileControllerType type, string shown)
    {
        using var g = Ground();
        var controls = g.Host.Find("car controls")!.GetComponent<MobileControls>()!;
        var brake = controls.brakeButton!.GetComponent<RectTransform>()!;
        // Has to be read before the type changes, since the tilt layout moves the button and the
        // place to return to would be lost.
        var start = brake.anchoredPosition;
        VehicleKitSettings.mobileController = type;
        g.Host.Frames(2);
        // activeSelf reads the group's own switch, while the pedal checks use activeInHierarchy,
        // so a pedal under a hidden parent would fail as well.
        foreach (var name in new[] { CarControlsUi.SteeringWheelName, CarControlsUi.TiltName, CarControlsUi.TouchButtonsName })
            Assert.Equal(name == shown, g.Host.Find(name)!.activeSelf);
        // The pedals stay whatever the type.
        Assert.True(g.Host.Find("Accelerate")!.activeInHierarchy);
        Assert.True(g.Host.Find(CarControlsUi.BrakeName)!.activeInHierarchy);
        // The tilt layout moves the brake button; the recorded place puts it back.
        Assert.Equal(type == MobileControllerType.Gyro, brake.anchoredPosition != start);
        // Called with the type unchanged: it must undo the move made by the tilt layout and leave
        // the button where it is under the other two.
        g.Host.Find("car controls")!.GetComponent<MobileButtons>()!.RestoreBrakeButton();
        Assert.Equal(start, brake.anchoredPosition);
    }

    [Fact]
    public void The_on_screen_wheel_steers_while_turned_and_springs_back_when_let_go()
    {
        using var g = Ground();
        VehicleKitSettings.mobileController = MobileControllerType.SteeringWheel;
        g.Host.Frames(2);
        var wheel = g.Host.Find(CarControlsUi.SteeringWheelName)!;
        var centre = UiQuery.ScreenCenter(wheel.GetComponent<RectTransform>()!);
        // Converts 80 canvas units to screen pixels, because the pointer works in pixels and the
        // grab must land on the rim at different screen sizes.
        float r = UiLayout.CanvasToScreen(new Vector2(80f, 0f)).X;
        // Grab the top of the rim and drag it round to the right-hand side: a quarter turn clockwise.
        Input.Simulated.Pointer = centre - new Vector2(0f, r);
        Input.Simulated.PointerDown = true;
        g.Host.Frames(2);
        for (int i = 1; i <= 10; i++)
        {
            float a = i / 10f * MathF.PI / 2f;
            // Screen y grows downward, so the minus sign puts angle 0 at the top. Halfway, at 45
            // degrees, the pointer is 0.71 r right of and 0.71 r above the centre; at the end it
            // is r to the right. Moving in ten steps makes it a drag round the rim, not a jump
            // across the wheel.
            Input.Simulated.Pointer = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
            g.Host.Frames(1);
        }
        var input = PlayerSeat.Current!.Input;
        Assert.InRange(input.Steer, 0.35f, 0.55f);   // 90° of a 200° wheel
        // The road wheels take time to follow the input, so their angle is read half a second
        // later.
        g.Host.Advance(0.5f);
        Assert.True(Car().Wheels[0].SteerAngle > 5f, "the front wheels should follow the wheel");
        Input.Simulated.PointerDown = false;
        // The pointer stays on the wheel while it springs back, so the return to exactly 0 comes
        // from letting go and not from the pointer leaving.
        g.Host.Advance(1f);
        Input.Simulated.Pointer = null;
        Assert.Equal(0f, input.Steer);
    }

    [Fact]
    public void Tilt_steers_by_the_pointer_while_the_right_button_is_held()
    {
        using var g = Ground();
        VehicleKitSettings.mobileController = MobileControllerType.Gyro;
        g.Host.Frames(2);
        var input = PlayerSeat.Current!.Input;
        // A fifth of the way across the screen, well left of the middle, which should read as a
        // strong left tilt.
        Input.Simulated.Pointer = new Vector2(Screen.width * 0.2f, Screen.height * 0.5f);
        Input.Simulated.PointerRightDown = true;
        g.Host.Frames(3);
        Assert.True(input.Steer < -0.5f, $"tilted left: steer {input.Steer}");
        // The pointer is left where it was, so the steering can return to 0 only because the
        // button was released.
        Input.Simulated.PointerRightDown = false;
        g.Host.Advance(1.5f);
        Input.Simulated.Pointer = null;
        Assert.Equal(0f, input.Steer);
    }

    [Fact]
    public void The_keyboard_drives_the_seated_car_the_brake_lights_show_braking_and_the_horn_sounds()
    {
        using var g = Ground();
        var car = Car();
        Assert.Equal("PlayerVehicle", car.gameObject.name);
        g.Host.Key(KeyCode.W, true);
        g.Host.Advance(3f);
        g.Host.Key(KeyCode.W, false);
        Assert.True(car.SpeedKmh > 30f, $"speed {car.SpeedKmh}");
        g.Host.Key(KeyCode.S, true);
        // A few frames are enough for the lights, and the car is still moving then, so S is read
        // as braking and not as reverse.
        g.Host.Frames(3);
        Assert.True(car.GetComponent<CarVisuals>()!.BrakeLightsOn);
        g.Host.Advance(1.5f);
        g.Host.Key(KeyCode.S, false);
        Assert.True(car.SpeedKmh < 5f);
        // The horn sounds while H is held.
        var horn = car.GetComponent<CarSounds>()!.horn!;
        g.Host.Key(KeyCode.H, true); g.Host.Frames(2);
        Assert.True(horn.isPlaying);
        g.Host.Key(KeyCode.H, false); g.Host.Frames(2);
        Assert.False(horn.isPlaying);
    }

    [Fact]
    public void Number_keys_swap_to_each_car_and_the_seat_follows()
    {
        using var g = Ground();
        foreach (var (key, model) in new[] { (KeyCode.Alpha2, CarModels.Sports), (KeyCode.Alpha4, CarModels.Truck), (KeyCode.Alpha1, CarModels.Hatchback) })
        {
            // Held for one frame and released, as a tap; the frames after it give the swap time to
            // finish before the seat is read.
            g.Host.Key(key, true); g.Host.Frames(1); g.Host.Key(key, false);
            g.Host.Frames(3);
            var body = PlayerSeat.Current!.Body!;
            Assert.Equal(model, body.GetComponent<CarReferences>()!.Model);
            Assert.Equal("PlayerVehicle", body.name);
            // Exactly one living car may carry the player's name. The IsAlive test leaves out a
            // replaced car that the search may still return.
            Assert.Single(Runtime.FindAll<CarController>(), c => c.gameObject.name == "PlayerVehicle" && c.IsAlive);
            Assert.Equal(model.Name, g.Host.Find("car name")!.GetComponent<UiText>()!.text);
        }
    }

    [Fact]
    public void The_autopilot_laps_the_loop_upright()
    {
        using var g = Ground();
        var pilot = PlayerSeat.Current!.EngageAutopilot();
        Assert.NotNull(pilot);
        var car = Car();
        var start = car.transform.position;
        // The extremes start at the far ends of the float range, so the first sample replaces
        // them.
        float travelled = 0f, farthest = float.MinValue, leftmost = float.MaxValue;
        var last = start;
        for (int i = 0; i < 40; i++)
        {
            g.Host.Advance(1f);
            var p = car.transform.position;
            // Adds straight lines between samples one second apart, which cuts the bends slightly
            // short. Passing 450 m in 40 s takes an average above 11.25 m/s.
            travelled += Vector3.Distance(p, last);
            last = p;
            farthest = MathF.Max(farthest, p.Z);
            leftmost = MathF.Min(leftmost, p.X);
            // 0.8 is a tilt of about 37 degrees, checked once a second so that a car that rolls
            // and rights itself later is likely to be caught.
            Assert.True(Vector3.Transform(Vector3.UnitY, car.transform.rotation).Y > 0.8f, "rolled over");
        }
        // Round the far bend and down the other straight.
        Assert.True(travelled > 450f, $"travelled {travelled} m");
        Assert.True(farthest > CarTestGround.HalfStraight, $"never reached the far bend: {farthest}");
        // The return straight lies on the -X side, and the 10 m lets the pilot run inside the loop
        // radius. Distance alone could come from circling near the start; the two extremes show
        // that it went round.
        Assert.True(leftmost < -CarTestGround.LoopRadius + 10f, $"never reached the other straight: {leftmost}");
    }

    /// <summary>
    /// Frames of key changes ("Up+" presses, "Down-" lets go; changes in one frame share a group, groups are split by
    /// ';'), and the pedal drive and steering the seat holds after them.
    /// </summary>
    public static TheoryData<string, float, float> KeyHandOvers => new()
    {
        { "Down+; Up+ Down-", 1f, 0f },      // off reverse straight onto the throttle, in one frame
        { "Down+; Up+; Down-", 1f, 0f },     // Up pressed first, Down let go after
        { "Up+; Down+; Down-", 1f, 0f },     // a dab of the brake while the throttle stays down
        { "Up+; Down+; Up-", -1f, 0f },
        { "Up+; W+; Up-", 1f, 0f },          // both keys of one pedal
        { "Up+ Down+; Up- Down-", 0f, 0f },
        { "Left+; Right+; Left-", 0f, 1f },
        { "Left+; Right+ Left-", 0f, 1f },
        { "Right+; Left+; Left-", 0f, 1f },
        { "Left+; Left-", 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyHandOvers))]
    public void Letting_go_of_one_end_of_an_axis_hands_it_to_the_key_still_held(string frames, float drive, float steer)
    {
        using var g = Ground();
        var input = PlayerSeat.Current!.Input;
        foreach (var frame in frames.Split(';'))
        {
            // Splitting on ';' leaves a leading space, which RemoveEmptyEntries drops. "Up+ Down-"
            // becomes Up pressed and Down released, in that order and before a frame runs, so the
            // game sees both together. The key name must match a KeyCode exactly.
            foreach (var change in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                g.Host.Key(Enum.Parse<KeyCode>(change[..^1]), change[^1] == '+');
            g.Host.Frames(1);
        }
        Assert.Equal(drive, input.Drive);
        Assert.Equal(steer, input.Steer);
    }

    [Fact]
    public void Throttle_straight_after_reversing_drives_the_car_forward()
    {
        using var g = Ground();
        var car = Car();
        g.Host.Key(KeyCode.Down, true);
        g.Host.Advance(2.5f);
        // Makes sure the car really is reversing, or the rest would merely test a start from
        // standing.
        Assert.True(car.ForwardSpeed < -2f && car.Gear < 0, $"reversing: {car.ForwardSpeed:0.0} m/s, gear {car.Gear}");
        g.Host.Key(KeyCode.Down, false);
        // Follows the release with no frame between, so the axis goes straight from reverse to
        // throttle without a neutral frame.
        g.Host.Key(KeyCode.Up, true);
        // The loop gives up after 6 s, though 3 s is the limit that passes. The margin lets a slow
        // car finish and report its time, while a stuck one fails with its speed and gear.
        float start = Time.time;
        while (car.ForwardSpeed < 2f && Time.time - start < 6f) g.Host.Frames(1);
        g.Host.Key(KeyCode.Up, false);
        Assert.True(car.ForwardSpeed >= 2f && car.Gear > 0, $"still {car.ForwardSpeed:0.0} m/s in gear {car.Gear} after {Time.time - start:0.0} s");
        Assert.True(Time.time - start < 3f, $"took {Time.time - start:0.0} s to drive ahead");
    }
}
