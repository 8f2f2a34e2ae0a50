/*
 * Swaps the player between a car and a bike inside one running scene and checks that whatever
 * serves the player's vehicle changes over with the seat. The city test starts in the car and
 * calls AssertSeated after each Sit; that compares two tables of followers with the seated body
 * and the car's controller, then checks the visible controls and the camera framing. The ride test
 * starts on the bike and sends trigger contacts by hand, to show that only the seated vehicle
 * collects checkpoints. Frames are run after each Sit and before the checks.
 */
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;
using Kickstand.Game.Modes;
using Kickstand.Game.Modes.City;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Vehicles;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Tests.City;
using Kickstand.Tests.Modes;

namespace Kickstand.Tests.Vehicles;

/// <summary>A car swapped for a bike and back in one scene: everything that belongs to the player's vehicle goes with the seat.</summary>
public class SeatSwapTests
{
    /// <summary>What points at the player's vehicle in the city, each read back as the body it points at (null: nothing).</summary>
    static (string what, GameObject? at)[] CityFollowers(PlayerSeat seat, CityScene city)
    {
        // The table is a snapshot, so it has to be built again after each swap. The fall detector
        // is judged by its parent, and the autopilot counts only while enabled, so it must be
        // engaged before the first check.
        var arrow = Runtime.FindAnyByName("next gate")!.GetComponent<GateArrow>()!;
        return new (string, GameObject?)[]
        {
            ("the PlayerVehicle name", Runtime.FindAnyByName("PlayerVehicle")),
            ("the chase camera", seat.chaseCamera!.target.gameObject),
            ("the minimap", seat.minimap!.Target?.gameObject),
            ("the gate arrow", arrow.car?.gameObject),
            ("the fall detector", city.Obj("playerfall").transform.parent?.gameObject),
            ("undo", city.Manager.player),
            ("the autopilot", seat.Body!.GetComponent<Autopilot>() is { enabled: true } a ? a.gameObject : null),
        };
    }

    /// <summary>What reads the car's own controller: the car's while the player drives it, nothing on a bike.</summary>
    static (string what, object? at)[] CarOnly(CityScene city)
    {
        // Each entry holds a car controller rather than a body, so all of them are expected to be
        // null while a bike is seated.
        var hud = Runtime.FindAnyByName("car hud")!.GetComponent<CarHud>()!;
        var fuel = Runtime.FindAnyByName("ui")!.GetComponent<fuelmeter>()!;
        var gate = city.NextGate.GetComponent<CheckPoint>()!;
        var arrow = Runtime.FindAnyByName("next gate")!.GetComponent<GateArrow>()!;
        var recovery = Runtime.FindAnyByName("gamemanager")!.GetComponent<CarRecovery>()!;
        return new (string, object?)[]
        {
            ("the speed and gear readout", hud.car), ("the fuel gauge", fuel.player), ("the checkpoint's refuel", gate.player),
            ("the out-of-fuel warning", arrow.controller), ("recovery", recovery.car),
        };
    }

    /// <summary>
    /// A null car means that a bike is seated, and it flips each expectation below.
    /// </summary>
    static void AssertSeated(CityScene city, PlayerSeat seat, GameObject body, CarReferences? car)
    {
        foreach (var (what, at) in CityFollowers(seat, city)) Assert.True(at == body, $"{what} is on '{at?.name}', not on the seated vehicle");
        // With no car the expected value is null, so one comparison covers both cases. On a bike,
        // the words "another car" in the message mean that the reader still holds a controller.
        foreach (var (what, at) in CarOnly(city)) Assert.True(at == (object?)car?.Controller, $"{what} reads {(at == null ? "nothing" : "another car")}");
        bool inCar = car != null;
        // The readout, the gauge and the car's controls show in the car; the bike's hold buttons on the bike.
        Assert.Equal(inCar, city.Shown("car hud"));
        Assert.Equal(inCar, city.Shown("fuel gauge"));
        Assert.Equal(inCar, city.Shown("car controls"));
        // On the bike its speed shows instead of the car's readout.
        Assert.Equal(!inCar, city.Shown("speedometer"));
        GameObject? bikeAccelerate = null;
        // Looks only at the direct children of ui, so a button named Accelerate deeper in the tree
        // is not counted. Finding none passes in the car but fails on the bike.
        foreach (var c in Runtime.FindAnyByName("ui")!.transform.children) if (c.gameObject.name == "Accelerate") bikeAccelerate = c.gameObject;
        Assert.Equal(!inCar, bikeAccelerate != null && bikeAccelerate.activeInHierarchy);
        // The camera frames the vehicle: a car from its own distance, a bike from the chase camera's own.
        var framing = new ChaseCamera();
        // A fresh ChaseCamera carries the default distance and height. On a bike the seat's camera
        // must match those again, so a car's fitted values left over from before the swap would
        // fail here.
        if (car != null) CarCamera.Fit(framing, car.Model);
        Assert.Equal(framing.distance, seat.chaseCamera!.distance, 3);
        Assert.Equal(framing.height, seat.chaseCamera.height, 3);
    }

    [Fact]
    public void In_the_city_a_car_swapped_for_a_bike_and_back_moves_every_follower_each_time()
    {
        using var city = new CityScene(1);
        var seat = PlayerSeat.Current!;
        var car = seat.Vehicle!;
        var carRefs = CarReferences.Of(car.Body)!;
        var p = car.Body.transform.position + car.Body.transform.right * 5f;
        // Placed 5 m to the car's right and half a metre higher, which keeps the two vehicles
        // apart at the start.
        var bike = BikeFactory.CreateMotorbike(VehicleCatalog.Chosen(), p with { Y = p.Y + 0.5f }, 0f);
        city.Frames(2);
        Assert.NotNull(seat.EngageAutopilot());
        // Checks the starting state first, so a later failure can be put down to the swap.
        AssertSeated(city, seat, car.Body, carRefs);

        seat.Sit(SeatedVehicle.Of(bike));
        city.Frames(2);
        AssertSeated(city, seat, bike.Body, null);

        // Sits on the same SeatedVehicle object as at the start, so a vehicle must be usable again
        // after it has been left.
        seat.Sit(car);
        city.Frames(2);
        AssertSeated(city, seat, car.Body, carRefs);
        city.Game.AssertNoFaults();
    }

    [Fact]
    public void On_a_ride_the_contacts_readouts_and_recovery_follow_a_swap_to_a_car_and_back()
    {
        using var ride = new RideScene("bikegamplay", 1);
        var seat = PlayerSeat.Current!;
        var bike = seat.Vehicle!;
        // Kept for later as well: it is the position that recovery has to move the car away from.
        var p = bike.Body.transform.position + new Vector3(6f, 0.5f, 0f);
        var carRefs = CarFactory.Create(CarModels.All[0], p, 0f, player: true);
        ride.Game.Host.Frames(2);
        var readouts = Runtime.FindAnyByName("gamemanager")!.GetComponent<RideHudReadouts>()!;
        var recovery = Runtime.FindAnyByName("gamemanager")!.GetComponent<RideRecovery>()!;
        // Holds on to the gates from the start, so they can still be asked whether they are alive
        // after being collected.
        var gates = readouts.gates;
        // One gate is for the car to collect and a second for the bike.
        Assert.True(gates.Length >= 2, "the level needs two checkpoints");

        seat.Sit(carRefs.Seatable());
        ride.Game.Host.Frames(1);
        Assert.Same(carRefs.Body.GetComponent<Kickstand.Engine.Physics.Rigidbody>(), readouts.body);
        Assert.Null(recovery.bike);
        Assert.Same(carRefs, recovery.car);
        // The car's contacts reach the ride: its checkpoint counts. The bike left parked collects nothing.
        Runtime.SendTriggerEnter(carRefs.Body, gates[0].GetComponent<Kickstand.Engine.Physics.Collider>()!);
        Runtime.SendTriggerEnter(bike.Body, gates[1].GetComponent<Kickstand.Engine.Physics.Collider>()!);
        ride.Game.Host.Frames(1);
        Assert.False(gates[0].IsAlive, "the car's checkpoint was not collected");
        Assert.True(gates[1].IsAlive, "the parked bike collected a checkpoint");
        // Recovery is given 40 frames before its result is read. The count must be exactly one,
        // and the 1 m needed below is more than the half metre the car was raised when created.
        recovery.recover();
        ride.Game.Host.Frames(40);
        Assert.Equal(1, recovery.Count);
        Assert.True(Vector3.Distance(carRefs.Body.transform.position, p) > 1f, "recovery left the car where it was");

        seat.Sit(bike);
        ride.Game.Host.Frames(1);
        Assert.Same(bike.Body.GetComponent<Kickstand.Engine.Physics.Rigidbody>(), readouts.body);
        Assert.NotNull(recovery.bike);
        Assert.Null(recovery.car);
        // The same gate is offered to the parked car and then to the seated bike, so only the seat
        // can explain why one leaves it and the other collects it.
        Runtime.SendTriggerEnter(carRefs.Body, gates[1].GetComponent<Kickstand.Engine.Physics.Collider>()!);
        ride.Game.Host.Frames(1);
        Assert.True(gates[1].IsAlive, "the parked car collected a checkpoint");
        Runtime.SendTriggerEnter(bike.Body, gates[1].GetComponent<Kickstand.Engine.Physics.Collider>()!);
        ride.Game.Host.Frames(1);
        Assert.False(gates[1].IsAlive, "the bike's checkpoint was not collected");
        ride.Game.AssertNoFaults();
    }
}
