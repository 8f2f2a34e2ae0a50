/*
 * Checks that the player's seat is where a vehicle's input, followers and name meet, and that they
 * move together when the player changes vehicle. A test builds a RideScene, takes the seat from
 * PlayerSeat.Current, and steps the scene's host by hand. Keys, buttons and the stick need a frame
 * before seat.Input shows them, while Sit and Disengage are checked with no frame between, so
 * their effect has to be immediate. The stick lives in static state shared between tests, so the
 * test that pushes it must centre it again.
 */
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Platform.Minimap;
using Kickstand.Game.Modes;
using Kickstand.Game.Vehicles;
using Kickstand.Tests.Modes;

namespace Kickstand.Tests.Vehicles;

public class PlayerSeatTests
{
    /// <summary>A ride scene with a second bike beside the player's, as a scene with a vehicle swap has.</summary>
    static (RideScene ride, PlayerSeat seat, BikeReferences second) WithSecondBike()
    {
        // The caller owns the returned ride and must dispose of it; the seat and both bikes live
        // inside that scene.
        var ride = new RideScene("bikegamplay", 1);
        var seat = PlayerSeat.Current!;
        var first = seat.Body!.transform.position;
        var second = BikeFactory.CreateBicycle(first + new Vector3(6f, 0f, 0f), 0f);
        // Lets the scene run with the new bike in it before a test sits on it.
        ride.Game.Host.Frames(2);
        return (ride, seat, second);
    }

    [Fact]
    public void A_ride_seats_its_bike_and_every_follower_tracks_it()
    {
        using var ride = new RideScene("bikegamplay", 2);
        var seat = PlayerSeat.Current!;
        Assert.Equal(VehicleKind.Motorbike, seat.Vehicle!.Kind);
        Assert.Same(ride.Vehicle, seat.Body);
        Assert.Same(seat.Body!.transform, Runtime.FindAnyByName("camera")!.GetComponent<ChaseCamera>()!.target);
        Assert.Same(seat.Body.transform, Runtime.FindAnyByName("miniMap")!.GetComponent<Minimap>()!.Target);
        // The controller is on the body's parent, not on the body. It must hold the very same
        // input object as the seat, since a copy would never see what the buttons write.
        Assert.Same(seat.Body.transform.parent!.gameObject.GetComponent<ArcadeBikeController>()!.input, seat.Input);
    }

    // The on-screen buttons, the keys and the autopilot all reach the bike through the one input.
    [Fact]
    public void Buttons_keys_and_the_autopilot_write_the_seated_input()
    {
        using var ride = new RideScene("bicyclegameplay", 1);
        var seat = PlayerSeat.Current!;
        var h = ride.Game.Host;
        h.Hold("Accelerate", true); h.Frames(1);
        Assert.Equal(1f, seat.Input.Throttle);
        h.Hold("Accelerate", false); h.Frames(1);
        Assert.Equal(0f, seat.Input.Drive);
        h.Hold("Left", true); h.Frames(1);   // one touch: the mouse holds one button at a time
        Assert.Equal(-1f, seat.Input.Steer);
        h.Hold("Left", false); h.Frames(1);
        Assert.Equal(0f, seat.Input.Steer);

        h.Key(KeyCode.Down, true); h.Frames(1);
        Assert.Equal(1f, seat.Input.Brake);
        h.Key(KeyCode.Down, false); h.Key(KeyCode.Space, true); h.Frames(1);
        // Down comes up and Space goes down before the same frame, so this also shows that the
        // hand brake does not register as the ordinary brake.
        Assert.Equal(0f, seat.Input.Brake);
        Assert.True(seat.Input.HandBrake);
        h.Key(KeyCode.Space, false); h.Frames(1);
        Assert.False(seat.Input.HandBrake);

        Assert.NotNull(Autopilot.Engage());
        h.Advance(1f);
        Assert.Equal(1f, seat.Input.Throttle);
        Autopilot.Disengage();
        // No frame has run since Disengage, so Disengage itself has to clear the throttle.
        Assert.Equal(0f, seat.Input.Throttle);
        ride.Game.AssertNoFaults();
    }

    [Fact]
    public void A_swap_moves_the_name_camera_map_buttons_and_autopilot_and_the_old_vehicle_lets_go()
    {
        var (ride, seat, second) = WithSecondBike();
        using (ride)
        {
            // Taken before the swap, because seat.Vehicle names the new bike afterwards.
            var firstBike = seat.Vehicle!;
            var h = ride.Game.Host;
            Assert.NotNull(Autopilot.Engage());
            h.Advance(0.5f);
            // Proves the autopilot was driving the first bike; without this, the zero throttle
            // after the swap would prove nothing.
            Assert.Equal(1f, firstBike.Input.Throttle);

            var swapped = SeatedVehicle.Of(second);
            SeatedVehicle? told = null;
            seat.Seated += v => told = v;
            seat.Sit(swapped);

            Assert.Same(swapped, told);
            Assert.Equal(VehicleKind.Bicycle, seat.Vehicle!.Kind);
            Assert.Equal("PlayerVehicle", second.Body.name);
            Assert.Equal(firstBike.RestName, firstBike.Body.name);
            // Rules out a resting name that is itself PlayerVehicle, which the line above would
            // accept.
            Assert.NotEqual("PlayerVehicle", firstBike.Body.name);
            Assert.Same(second.Body.transform, seat.chaseCamera!.target);
            Assert.Same(second.Body.transform, seat.minimap!.Target);
            // The bike left behind is at rest and its autopilot is off; the new one is driven.
            Assert.Equal(0f, firstBike.Input.Throttle);
            Assert.False(firstBike.Body.GetComponent<Autopilot>()!.enabled);
            Assert.True(second.Body.GetComponent<Autopilot>()!.enabled);
            h.Advance(0.5f);
            Assert.Equal(1f, second.Controller.input.Throttle);
            Assert.Equal(0f, firstBike.Input.Throttle);

            Autopilot.Disengage();
            seat.Hold.Right();
            Assert.Equal(1f, second.Controller.HorizontalInput);
            Assert.Equal(0f, firstBike.Input.Steer);
            ride.Game.AssertNoFaults();
        }
    }

    // A pushed stick drives by how far it is pushed; letting it go releases once, and the keys then work as before.
    [Theory]
    [InlineData(0.5f, -0.8f, 0.5f, 0.8f, 0f)]
    [InlineData(-1f, 0.6f, -1f, 0f, 0.6f)]
    [InlineData(0.1f, -0.1f, 0f, 0f, 0f)]     // inside the dead zone: nothing is written
    public void The_gamepad_stick_writes_analog_values(float x, float y, float steer, float throttle, float brake)
    {
        using var ride = new RideScene("bikegamplay", 1);
        var seat = PlayerSeat.Current!;
        var h = ride.Game.Host;
        try
        {
            // Negative y is forward: -0.8 gives throttle 0.8 and brake 0, while 0.6 gives brake
            // 0.6 and throttle 0. The x value reaches Steer with its sign unchanged.
            Input.State.LeftStick = new Vector2(x, y);
            h.Frames(1);
            Assert.Equal(steer, seat.Input.Steer, 3);
            Assert.Equal(throttle, seat.Input.Throttle, 3);
            Assert.Equal(brake, seat.Input.Brake, 3);
            Input.State.LeftStick = Vector2.Zero;
            h.Frames(1);
            Assert.Equal(0f, seat.Input.Drive);
            h.Key(KeyCode.Up, true); h.Frames(1);
            Assert.Equal(1f, seat.Input.Throttle);
            // The stick stays centred during these frames. If it wrote its zero on each of them,
            // the held key's throttle would be lost.
            h.Frames(3);
            Assert.Equal(1f, seat.Input.Throttle);
        }
        finally { Input.State.LeftStick = Vector2.Zero; h.Key(KeyCode.Up, false); }
    }
}
