/*
 * Checks the open-world mode's rules: which delivery starts, what a drop-off pays, what a swap or
 * a recovery moves, and what keeps the truck out of the bike's places. Tests load the scene
 * through OpenWorldFixture with a chosen delivery count and mostly send trigger entries by hand
 * instead of driving. The order of entries follows the delivery, with the pick-up before the
 * change point or drop-off that comes after it. The truck enters with its own object, the bike
 * with its "Sphere" child.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Storage;
using Kickstand.Game.Modes;
using Kickstand.Game.Modes.OpenWorld;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;

namespace Kickstand.Tests.OpenWorld;

public class OpenWorldModeTests
{
    /// <summary>The first delivery with a change point (its pick-up, then the change to the bike).</summary>
    const int WithSwap = 2;

    /// <summary>
    /// Finds a stop by name under its level, whether or not it is in play yet. The level counts
    /// from 0, but the error names it from 1, so index 2 reads as level 3.
    /// </summary>
    static GameObject Point(OpenWorldFixture w, int level, string name) =>
        w.Manager.levels[level].transform.Find(name)?.gameObject ?? throw new InvalidOperationException($"level {level + 1} has no '{name}'");

    /// <summary>Takes the delivery running to its change to the bike and swaps there, as the truck's arrival does.</summary>
    static GameObject SwapToBike(OpenWorldFixture w, int level)
    {
        // The pick-up has to come first; the assertion then makes sure the change point is in play
        // before the truck enters it.
        w.Enter(Point(w, level, "pickup"), w.Truck);
        var change = Point(w, level, "change to bike");
        Assert.True(change.activeSelf);
        w.Enter(change, w.Truck);
        return change;
    }

    public static TheoryData<int?, int> Starts() => new()
    {
        // stored count (null: a fresh save) → the delivery that starts, or -1 for free roaming
        { null, 0 },
        { 1, 1 },
        { 12, 12 },
        { 13, -1 },      // every delivery made
        { 40, -1 },      // a count past the end (a save edited by hand)
        { -3, 0 },       // a count below zero starts the first
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_mode_starts_the_first_delivery_not_made_or_opens_free_roaming_once_all_are(int? stored, int expected)
    {
        using var w = new OpenWorldFixture(stored);
        var levels = w.Manager.levels;
        // Thirteen deliveries have indexes 0 to 12, so a stored 12 starts the last one and 13 is
        // the first count that opens free roaming.
        Assert.Equal(13, levels.Length);
        // Also covers free roaming: no index equals -1, so every level must then be inactive.
        for (int i = 0; i < levels.Length; i++) Assert.Equal(i == expected, levels[i].activeSelf);
        Assert.Equal(expected < 0, w.Shown("freeroam"));
        Assert.Equal(expected < 0, w.Shown("completion"));
        Assert.Equal(expected < 0 ? null : Point(w, expected, "pickup"), w.Target);
        if (expected < 0)
        {
            Assert.Equal("13", Kickstand.Engine.Ui.UiQuery.TextOf(w.Obj("deliveries")));
            Assert.Equal("Free roam", Kickstand.Engine.Ui.UiQuery.TextOf(w.Obj("delivery name")));
            // Free roam closes the panel and lets the truck go; the world stays, no delivery runs.
            w.Click("roam");
            Assert.False(w.Shown("completion"));
            Assert.False(w.Manager.brake!.pressed);
        }
    }

    /// <summary>
    /// Both hosts use one data directory, and the first is disposed before the second loads, so the
    /// second start can know of the delivery only from what was saved.
    /// </summary>
    [Fact]
    public void A_drop_off_pays_counts_and_reveals_the_next_delivery_and_the_next_start_begins_there()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kickstand-ow-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new OpenWorldFixture(dataDir: dir))
            {
                Assert.Equal(0, Keys.M4Highestlevel.GetInt());
                w.Enter(Point(w, 0, "pickup"), w.Truck);
                var drop = Point(w, 0, "dropoff");
                Assert.True(drop.activeSelf);
                // Read after the pick-up, so the difference below is the drop-off's pay alone.
                int cash = Keys.TotalCash.GetInt();
                w.Enter(drop, w.Truck);
                w.Frames(1);
                Assert.Equal(1, Keys.M4Highestlevel.GetInt());
                Assert.Equal(cash + 400, Keys.TotalCash.GetInt());
                // The finished stop is destroyed, not just hidden, so its reference may only be
                // asked whether it is alive.
                Assert.False(drop.IsAlive);
                Assert.True(w.Manager.levels[1].activeSelf);
                Assert.True(w.Shown("prize"));
                Assert.Contains("+400", Kickstand.Engine.Ui.UiQuery.TextOf(w.Obj("prize text")));
            }
            using (var again = new OpenWorldFixture(dataDir: dir))
            {
                Assert.False(again.Manager.levels[0].activeSelf);
                Assert.True(again.Manager.levels[1].activeSelf);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_bike_at_a_drop_off_does_nothing_only_the_truck_finishes()
    {
        using var w = new OpenWorldFixture();
        w.Enter(Point(w, 0, "pickup"), w.Truck);
        var drop = Point(w, 0, "dropoff");
        var bike = Runtime.FindAnyByName("Motorbike")!;
        // Delivery 0 has no change to the bike, so the bike is shown by hand before its collider
        // is sent in.
        bike.SetActive(true);
        w.Enter(drop, bike.transform.Find("Sphere")!.gameObject);
        w.Frames(1);
        Assert.Equal(0, Keys.M4Highestlevel.GetInt());
        Assert.True(drop.IsAlive && drop.activeSelf);
    }

    /// <summary>
    /// The fade has to run on without the change point, which is inactive from the moment of the
    /// swap. At 60 frames a second the two checks fall at frames 114 and 126, either side of the
    /// 120 that make two seconds.
    /// </summary>
    [Fact]
    public void A_swap_covers_two_seconds_with_the_fade_even_though_the_change_point_has_left_play()
    {
        using var w = new OpenWorldFixture(WithSwap);
        var change = SwapToBike(w, WithSwap);
        Assert.False(change.activeSelf);
        Assert.True(w.Shown("fadeinfadeout"));
        w.Seconds(1.9f);
        Assert.True(w.Shown("fadeinfadeout"));
        w.Seconds(0.2f);
        Assert.False(w.Shown("fadeinfadeout"));
    }

    [Fact]
    public void Truck_to_bike_and_back_moves_the_seat_the_controls_and_the_map_and_undo_still_moves_the_truck()
    {
        using var w = new OpenWorldFixture(WithSwap);
        var map = w.Manager.miniMap!.GetComponent<Kickstand.Platform.Minimap.Minimap>()!;
        var truck = w.Truck;
        SwapToBike(w, WithSwap);
        w.Frames(1);
        // Kept in a local because Seat.Body follows the seat and will mean the truck again after
        // the swap back.
        var bikeBody = w.Seat.Body!;
        Assert.Equal(VehicleKind.Motorbike, w.Seat.Vehicle!.Kind);
        Assert.Equal(Tags.BikePlayer, bikeBody.tag);
        Assert.Same(bikeBody.transform, map.Target);
        Assert.False(truck.activeSelf);
        Assert.False(w.Shown("truckcontroller"));
        Assert.True(w.Shown("bikecontroller"));
        // The truck's speed readout steps aside while the bike's controls show.
        Assert.False(w.Shown("car hud"));
        // The bike waits at its stand, a little way up its track from the change point.
        var stand = Point(w, WithSwap, "change to bike").transform.Find("bike stand")!.position;
        Assert.True(Vector3.Distance(stand, bikeBody.transform.position) < 3f, $"the bike is at {bikeBody.transform.position}, its stand at {stand}");

        // The truck is inactive at this point, yet undo must act on it and not on the bike being
        // ridden: 3 m up and turned to a yaw of 180 degrees. The button is shown by hand so that
        // it can be clicked.
        var before = truck.transform.position;
        w.Manager.undobtn!.SetActive(true);
        w.Click("undo");
        Assert.Equal(before.Y + 3f, truck.transform.position.Y, 2);
        Assert.Equal(180f, Kickstand.Engine.Math.Euler.ToEuler(truck.transform.rotation).Y, 1);
        Assert.False(w.Manager.undobtn.activeSelf);

        // The sphere is a sibling of the seat's body under the bike's root, hence the step up to
        // the parent. Its entry at the bike stop must come before the change to the truck, as the
        // assertion on that point shows.
        w.Enter(Point(w, WithSwap, "bike stop"), bikeBody.transform.parent!.Find("Sphere")!.gameObject);
        var back = Point(w, WithSwap, "change to truck");
        Assert.True(back.activeSelf);
        w.Enter(back, bikeBody.transform.parent!.Find("Sphere")!.gameObject);
        w.Frames(1);
        Assert.Equal(VehicleKind.Truck, w.Seat.Vehicle!.Kind);
        Assert.Same(truck.transform, map.Target);
        Assert.True(truck.activeSelf);
        Assert.True(w.Shown("truckcontroller"));
        Assert.False(w.Shown("bikecontroller"));
        Assert.True(w.Shown("car hud"));
        Assert.True(Point(w, WithSwap, "dropoff").activeSelf);
    }

    /// <summary>
    /// Four change points make two trips by bike: index 0 takes the truck's driver to the bike, 1
    /// goes back to the truck, and 2 is the second change to the bike. The first stand has already
    /// been used by then, so a bike left where the first trip ended would fail the distance check.
    /// </summary>
    [Fact]
    public void A_second_change_point_in_one_delivery_finds_the_bike_at_its_own_stand()
    {
        const int TwoSwaps = 10;
        using var w = new OpenWorldFixture(TwoSwaps);
        var level = w.Manager.levels[TwoSwaps];
        var changes = level.GetComponentsInChildren<checkpoint_controller>(includeInactive: true);
        Assert.Equal(4, changes.Count);
        var sphere = Runtime.FindAnyByName("Motorbike")!.transform.Find("Sphere")!.gameObject;
        w.Enter(Point(w, TwoSwaps, "pickup"), w.Truck);
        w.Enter(changes[0].gameObject, w.Truck);
        w.Frames(1);
        w.Enter(level.GetComponentsInChildren<DeliveryStop>(includeInactive: true)[0].gameObject, sphere);
        w.Enter(changes[1].gameObject, sphere);
        w.Frames(2);
        // Back in the truck: the next change point showed while the bike was still out, and stood it at its stand once it was put away.
        Assert.True(changes[2].gameObject.activeSelf);
        var stand = changes[2].transform.Find("bike stand")!;
        // The flag tells that the stand has done its work, the distance that the bike really is
        // there.
        Assert.True(stand.gameObject.GetComponent<BikeStand>()!.Placed);
        Assert.True(Vector3.Distance(stand.position, sphere.transform.position) < 2f, $"the bike waits at {sphere.transform.position}, its stand is at {stand.position}");
    }

    [Fact]
    public void The_pause_panel_holds_the_bike_too_and_R_puts_it_back_on_a_road()
    {
        using var w = new OpenWorldFixture(WithSwap);
        SwapToBike(w, WithSwap);
        // Waits out the two seconds of the swap's fade before the pause panel is used.
        w.Seconds(2.1f);
        var input = w.Seat.Input;
        w.Click("pausegame");
        Assert.True(w.Manager.brake!.pressed);
        Assert.Equal(1f, input.Brake);
        w.Click("resumegame");
        Assert.Equal(0f, input.Brake);

        var body = w.Seat.Body!;
        var bike = body.GetComponentInParent<BikeReferences>()!;
        // Moving 60 m along both X and Z puts the bike about 85 m away and 5 m higher, so recovery
        // has a real distance to make up.
        bike.Teleport(new Vector3(body.transform.position.X + 60f, body.transform.position.Y + 5f, body.transform.position.Z + 60f), 0f);
        w.Frames(2);
        // Held for one frame and then released, which must count as a single recovery.
        w.Game.Host.Key(KeyCode.R, true);
        w.Frames(1);
        w.Game.Host.Key(KeyCode.R, false);
        w.Seconds(1f);
        var recovery = w.Manager.GetComponent<WorldRecovery>()!;
        Assert.Equal(1, recovery.Count);
        var p = body.transform.position;
        var world = recovery.plan!;
        // Footbridges count as roads here because the bike may be put back on one. A road must
        // turn up within the 30 m searched, and the bike must be within 2 m of it.
        var near = world.NearestRoad(p.X, p.Z, 30f, withFootbridges: true);
        Assert.True(near.Road >= 0 && near.Distance < 2f, $"the bike is {near.Distance} m from the nearest road");
    }

    [Fact]
    public void Every_place_only_the_bike_reaches_is_fenced_with_a_gate_the_truck_does_not_fit()
    {
        using var w = new OpenWorldFixture();
        var ground = w.Manager.GetComponent<WorldRecovery>()!.ground!;
        int stops = 0;
        var hits = new RaycastHit[16];
        foreach (var level in w.Manager.levels)
            foreach (var info in level.GetComponentsInChildren<StopInfo>(includeInactive: true))
            {
                if (info.kind != Kickstand.Game.Modes.OpenWorld.StopKind.BikeStop) continue;
                stops++;
                var at = info.transform.position;
                // Walking out from the stop every 5 degrees, a ball as wide as the truck lowered onto the ground
                // every half metre meets the fence or the gate's bollards before it is past the fence.
                for (int deg = 0; deg < 360; deg += 5)
                {
                    float a = deg * MathF.PI / 180f;
                    bool fenced = false;
                    // Goes outward in half-metre steps to just short of 4 m past the yard's radius
                    // and stops at the first obstacle. Angle 0 points along +Z and 90 along +X,
                    // which makes 72 directions for each stop.
                    for (float r = 0f; r < Kickstand.Game.Scenes.OpenWorld.WorldYards.Radius + 4f && !fenced; r += 0.5f)
                    {
                        float x = at.X + MathF.Sin(a) * r, z = at.Z + MathF.Cos(a) * r;
                        var from = new Vector3(x, ground.HeightAt(x, z) + 5f, z);
                        // The ball is 2.4 m wide. Its centre starts 5 m above the ground and sinks
                        // 4.9 m, ending 0.1 m above it, so low bollards are met as well as the
                        // fence. Only objects with those two names count; the ground or a house in
                        // the way does not.
                        int n = Physics.SphereCastAll(from, 1.2f, -Vector3.UnitY, hits, 4.9f);
                        for (int i = 0; i < n; i++) fenced |= hits[i].collider.gameObject.name is "fence" or "bollard";
                    }
                    Assert.True(fenced, $"{info.text}: nothing stops the truck going {deg} degrees from the stop at {at}");
                }
            }
        // Without this, a world with no bike stops would pass, since the loops would check
        // nothing.
        Assert.True(stops >= 4, $"{stops} bike stops");
    }

    [Fact]
    public void The_vehicle_put_away_at_a_swap_waits_at_rest_and_does_not_drive_off_when_shown_again()
    {
        using var w = new OpenWorldFixture(WithSwap);
        var truckBody = w.Truck.GetComponent<Rigidbody>()!;
        // Each vehicle is given speed just before it is put away, so a velocity kept through the
        // swap would show when it is checked.
        truckBody.velocity = new Vector3(0f, 0f, 10f);
        SwapToBike(w, WithSwap);
        w.Frames(1);
        var sphere = w.Seat.Body!.transform.parent!.Find("Sphere")!.gameObject;
        sphere.GetComponent<Rigidbody>()!.velocity = new Vector3(8f, 0f, 0f);
        w.Enter(Point(w, WithSwap, "bike stop"), sphere);
        w.Enter(Point(w, WithSwap, "change to truck"), sphere);
        w.Frames(1);
        Assert.Equal(VehicleKind.Truck, w.Seat.Vehicle!.Kind);
        // The truck has been back in play for a frame, so a little motion is allowed; the bike has
        // just been put away and must be at exactly zero.
        Assert.True(truckBody.velocity.Length() < 0.5f, $"the truck came back moving at {truckBody.velocity.Length()} m/s");
        Assert.Equal(Vector3.Zero, sphere.GetComponent<Rigidbody>()!.velocity);
    }

    /// <summary>
    /// No new key press is sent after the swap, so the input of the vehicle taken over must pick up
    /// keys that are already down. Seat.Input is read afresh each time because the seat changes
    /// vehicle.
    /// </summary>
    [Fact]
    public void A_key_held_through_a_swap_or_a_recovery_drives_the_vehicle_taken_over()
    {
        using var w = new OpenWorldFixture(WithSwap);
        var h = w.Game.Host;
        h.Key(KeyCode.Up, true);
        h.Key(KeyCode.Left, true);
        w.Frames(2);
        Assert.Equal(1f, w.Seat.Input.Throttle);
        SwapToBike(w, WithSwap);
        w.Frames(1);
        Assert.Equal(VehicleKind.Motorbike, w.Seat.Vehicle!.Kind);
        Assert.Equal(1f, w.Seat.Input.Throttle);
        Assert.Equal(-1f, w.Seat.Input.Steer);

        // Left is released before the recovery while Up stays down. Afterwards throttle must be 1
        // and steering 0, so held keys come back and released ones do not.
        h.Key(KeyCode.Left, false);
        h.Key(KeyCode.R, true);
        w.Frames(1);
        h.Key(KeyCode.R, false);
        w.Seconds(1f);
        var recovery = w.Manager.GetComponent<WorldRecovery>()!;
        Assert.Equal(1, recovery.Count);
        Assert.False(recovery.Recovering);
        Assert.Equal(1f, w.Seat.Input.Throttle);
        Assert.Equal(0f, w.Seat.Input.Steer);
        h.Key(KeyCode.Up, false);
    }

    /// <summary>
    /// The house is tried first, while undo is still hidden. After the ground has shown the button,
    /// a wrong reaction to the house could no longer be seen.
    /// </summary>
    [Fact]
    public void The_fall_detector_shows_undo_on_the_road_only()
    {
        using var w = new OpenWorldFixture();
        var roof = w.Truck.transform.Find("playerfall")!.gameObject;
        var ground = Runtime.FindAnyByName("ground")!;
        var house = Runtime.FindAnyByName("solids")!.transform.GetChild(0).gameObject;
        Assert.False(w.Manager.undobtn!.activeSelf);
        Runtime.SendTriggerEnter(roof, house.GetComponent<Collider>()!);
        Assert.False(w.Manager.undobtn.activeSelf);
        Runtime.SendTriggerEnter(roof, ground.GetComponent<Collider>()!);
        Assert.True(w.Manager.undobtn.activeSelf);
    }
}
