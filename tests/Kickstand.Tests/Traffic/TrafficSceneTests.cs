/*
 * Plays the complete traffic test scene instead of single components. Each test loads it, runs two
 * frames before looking anything up, and then either samples positions over time or brings the
 * player's bike, or the crate, to where a reaction is due. Contacts here come from the physics,
 * not from direct calls, so the tests also cover the colliders and tags that the scene sets up.
 */
using System.Numerics;
using Kickstand.Engine.Animation;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;
using Kickstand.Engine.Navigation;
using Kickstand.Game.Scenes.Traffic;
using Kickstand.Game.State;
using Kickstand.Game.Traffic;
using Kickstand.Game.Vehicles;

namespace Kickstand.Tests.Traffic;

/// <summary>The traffic test ground played: traffic keeps to its lanes and moves, people keep to the sidewalks, and both react to the player.</summary>
public class TrafficSceneTests
{
    /// <summary>
    /// Copies the list, so vehicles that appear later are not in it and removed ones stay in it;
    /// loops over it therefore filter by IsAlive.
    /// </summary>
    static List<NavAgent> Agents() => NavigationSystem.Current!.Agents.ToList();
    static BikeReferences Bike(GameHost g) => g.Host.Find("TrafficTestDirector")!.GetComponent<TrafficTestDirector>()!.bike;

    [Fact]
    public void Traffic_drives_its_lanes_on_the_road_and_walkers_keep_to_the_sidewalks()
    {
        using var g = GameHost.InScene(SceneNames.TrafficTest);
        g.Host.Frames(2);
        var mesh = NavigationSystem.Current!.Mesh;
        var agents = Agents();
        Assert.True(agents.Count >= 18, $"{agents.Count} vehicles");
        var start = agents.ToDictionary(a => a, a => a.transform.position);
        // The player's start must be clear: no vehicle may be within 16 units of it as the scene
        // begins.
        Assert.DoesNotContain(agents, a => Vector3.Distance(a.transform.position, TrafficTestScene.Start) < 16f);
        var walkers = Runtime.AllObjects.Where(o => o.GetComponent<pathFollower2>() != null).ToList();
        Assert.True(walkers.Count >= 20);
        // Sums the distance second by second, so a vehicle that has driven a full loop and is back
        // at its start still counts as having moved.
        var travelled = agents.ToDictionary(a => a, _ => 0f);
        var last = new Dictionary<NavAgent, Vector3>(start);
        for (int s = 0; s < 30; s++)
        {
            g.Host.Advance(1f);
            foreach (var a in agents.Where(a => a.IsAlive))
            {
                var p = a.transform.position;
                Assert.True(mesh.FindPolygon(p, NavArea.Vehicles) >= 0, $"{a.name} left the road at {p}");
                travelled[a] += Vector3.Distance(p, last[a]);
                last[a] = p;
            }
            foreach (var w in walkers)
                Assert.True(mesh.FindPolygon(w.transform.position, NavArea.Sidewalk) >= 0, $"{w.name} left the sidewalk at {w.transform.position}");
        }
        // Nearly all traffic covers ground (a few may queue behind the parked player at the start).
        int moving = travelled.Count(kv => kv.Value > 40f);
        // Integer arithmetic: with 18 vehicles, 13 must have driven more than 40 m.
        Assert.True(moving >= agents.Count * 3 / 4, $"only {moving} of {agents.Count} vehicles drove 40 m in 30 s: " +
            string.Join(", ", travelled.Where(kv => kv.Value <= 40f).Select(kv => $"{kv.Key.name} {kv.Value:0}")));
        // Checks the count of logged exceptions here; Dispose then skips its own check.
        g.AssertNoFaults();
    }

    [Fact]
    public void Vehicles_never_drive_through_one_another()
    {
        using var g = GameHost.InScene(SceneNames.TrafficTest);
        g.Host.Frames(2);
        var agents = Agents();
        int overlaps = 0;
        var seen = new List<string>();
        // 120 samples a quarter of a second apart cover 30 s. Starting j after i visits a pair
        // once per sample, and a pair that stays overlapped is counted again in the next sample.
        for (int s = 0; s < 120; s++)
        {
            g.Host.Advance(0.25f);
            var live = agents.Where(a => a.IsAlive).ToList();
            for (int i = 0; i < live.Count; i++)
                for (int j = i + 1; j < live.Count; j++)
                    if (Vector3.Distance(live[i].transform.position, live[j].transform.position) < (live[i].radius + live[j].radius) * 0.6f)
                    {
                        // Closer than 0.6 of the summed radii counts as driving through: for two
                        // agents of radius 0.9 that is under 1.08 units between centres, so merely
                        // standing close is allowed.
                        overlaps++;
                        seen.Add($"{live[i].name} at {live[i].transform.position} and {live[j].name} at {live[j].transform.position} after {s * 0.25f} s");
                    }
        }
        Assert.True(overlaps == 0, $"{overlaps} overlaps seen: {string.Join("; ", seen.Take(5))}");
    }

    [Fact]
    public void Riding_into_a_traffic_car_stops_it_for_5_s_and_then_it_goes_on_at_3_5()
    {
        using var g = GameHost.InScene(SceneNames.TrafficTest);
        g.Host.Frames(2);
        var seat = PlayerSeat.Current!;
        // Picks a vehicle that follows a loop with traffic_move, since that component holds the
        // stop and restart rule under test.
        var car = Agents().First(a => a.GetComponent<traffic_move>() != null && a.velocity.Length() >= 0f && a.transform.position.Z < -55f);
        g.Host.Advance(1f);
        // Put the bike just behind the car and ride into it.
        var behind = car.transform.position - car.transform.forward * 7f + Vector3.UnitY * 0.3f;
        // Turned to the car's own heading, so that accelerating straight on leads into its back.
        Bike(g).Teleport(behind, car.transform.eulerAngles.Y);
        seat.Hold.Accelerate();
        Assert.True(g.Host.RunUntil(() => car.speed == 0f, 6f), "the car never noticed the hit");
        // Let go at once: another hit would set the car's speed to 0 again and spoil the check
        // after the restart.
        seat.Hold.NotAccelerate();
        g.Host.Advance(2f);
        Assert.True(car.velocity.Length() < 0.1f);
        // Makes 5.5 s since the hit, just past the 5 s wait.
        g.Host.Advance(3.5f);
        Assert.Equal(traffic_move.RestartSpeed, car.speed);
    }

    [Fact]
    public void Riding_into_a_walker_knocks_them_down_and_every_walker_stops_until_they_get_up()
    {
        using var g = GameHost.InScene(SceneNames.TrafficTest);
        g.Host.Frames(2);
        var seat = PlayerSeat.Current!;
        var walker = Runtime.AllObjects.First(o => o.GetComponent<pathFollower2>() != null);
        g.Host.Advance(0.5f);
        var w = walker.transform.position;
        // Ride at the walker from 8 m off, along their way.
        var from = w - walker.transform.forward * 8f + Vector3.UnitY * 0.2f;
        // Starts behind the walker and faces the same way, so the bike reaches them without
        // steering.
        Bike(g).Teleport(from, walker.transform.eulerAngles.Y);
        seat.Hold.Accelerate();
        var anim = walker.GetComponent<Animator>()!;
        Assert.True(g.Host.RunUntil(() => anim.GetBool(TrafficNames.IsDeath), 5f), "the walker was not knocked down");
        seat.Hold.NotAccelerate();
        Assert.Equal(0f, pathFollower2.speed);
        g.Host.Advance(1f);
        // Fallen runs from 0 on their feet to 1 lying down, and one second must be enough for the
        // fall.
        Assert.True(walker.GetComponent<PersonMotion>()!.Fallen > 0.99f, "lying on the ground");
        // Makes 15.5 s since the knock-down, past the 15 s restart. The flag clears at once, but
        // getting up takes time, hence the extra 1.5 s before the last check.
        g.Host.Advance(14.5f);
        Assert.False(anim.GetBool(TrafficNames.IsDeath));
        Assert.Equal(pathFollower2.WalkSpeed, pathFollower2.speed);
        g.Host.Advance(1.5f);
        Assert.True(walker.GetComponent<PersonMotion>()!.Fallen < 0.01f, "back on their feet");
    }

    [Fact]
    public void A_passenger_waves_as_the_player_rides_up_and_the_car_that_drives_through_is_gone_at_its_end()
    {
        using var g = GameHost.InScene(SceneNames.TrafficTest);
        g.Host.Frames(2);
        var passenger = g.Host.Find("passenger 1")!;
        var anim = passenger.GetComponent<Animator>()!;
        Assert.False(anim.GetBool(TrafficNames.IsWave));
        var seat = PlayerSeat.Current!;
        // 15 units to one side and 6 back is about 16.2 units away, inside the 20 at which a
        // passenger waves.
        Bike(g).Teleport(passenger.transform.position + new Vector3(-15f, 0f, -6f), 90f);
        g.Host.Frames(3);
        Assert.True(anim.GetBool(TrafficNames.IsWave));
        // Nothing has stored a sound setting in this new host, so the effects are at full volume
        // and the call is heard once.
        Assert.Equal(1, g.Host.Find(TrafficNames.TaxiSound)!.GetComponent<AudioSource>()!.PlayCount);

        // The first car sent down the middle street reaches its end and is removed.
        Assert.True(g.Host.RunUntil(() => Runtime.AllObjects.Any(o => o.GetComponent<TrafficManager>() != null && o.IsAlive), 15f));
        // Cars of this kind appear while the scene runs, which is why the test first waits for
        // one. It keeps the object itself, to ask later whether that very car was destroyed.
        var first = Runtime.AllObjects.First(o => o.GetComponent<TrafficManager>() != null && o.IsAlive);
        Assert.True(g.Host.RunUntil(() => first.IsDestroyed, 40f), $"still at {first.transform.position}");
    }

    [Fact]
    public void Pushing_the_crate_onto_the_pad_ends_the_level()
    {
        using var g = GameHost.InScene(SceneNames.TrafficTest);
        g.Host.Frames(2);
        var crate = g.Host.Find("crate")!;
        // Sets the crate 1.5 units above the pad and lets it drop, which tests the trigger without
        // depending on how the bike pushes.
        crate.GetComponent<Kickstand.Engine.Physics.Rigidbody>()!.position = TrafficTestScene.PadCentre + new Vector3(0, 1.5f, 0);
        g.Host.Advance(1f);
        Assert.Equal(SceneNames.LevelEnd, SceneManager.GetActiveScene().name);
    }
}
