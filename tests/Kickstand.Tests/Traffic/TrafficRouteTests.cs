/*
 * Drives the route components along hand-made points on the fixture's road and watches the index
 * of their current point. Points placed close to the start let the index advance without any
 * driving, which isolates the rule of one point per step; distant points test real driving, speed
 * and cornering. The hit tests call OnCollisionEnter directly and then follow the delayed restarts
 * in game time.
 */
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Navigation;
using Kickstand.Game.Traffic;
using static Kickstand.Tests.Traffic.TrafficFixture;

namespace Kickstand.Tests.Traffic;

/// <summary>The four route followers: when a point counts as reached, one point per step or frame, the route's end.</summary>
public class TrafficRouteTests
{
    /// <summary>
    /// Reach is under 3 units. With points at 1, 2, 2.5 and 60 the first three are in reach at
    /// once, yet the index goes 1, 2, 3 over three steps instead of jumping to 3 in the first.
    /// </summary>
    public static TheoryData<string, float[], int[], bool> ManagerRoutes => new()
    {
        // Points along z (the vehicle starts at the origin); current point after each of three steps; removed at the end?
        { "first point already in reach", new[] { 1f, 60f }, new[] { 1, 1, 1 }, false },
        { "a single point in reach", new[] { 2f }, new[] { 1, 1, 1 }, true },
        { "points in reach passed one per step", new[] { 1f, 2f, 2.5f, 60f }, new[] { 1, 2, 3 }, false },
        { "reach is strict: exactly 3 away is not reached", new[] { 3f, 60f }, new[] { 0 }, false },
    };

    [Theory, MemberData(nameof(ManagerRoutes))]
    public void TrafficManager_passes_one_point_per_step_and_removes_its_vehicle_at_the_last(string what, float[] zs, int[] after, bool removed)
    {
        TrafficManager m = null!;
        using var g = With(() =>
        {
            var route = new GameObject("route");
            foreach (var z in zs) Point(0, z, route.transform);
            m = Vehicle().AddComponent<TrafficManager>(t => t.wayPoints = route);
        });
        // Taken before stepping, because the vehicle and its component may be destroyed during the
        // loop, while the object is still asked for its state afterwards.
        var car = m.gameObject;
        for (int i = 0; i < after.Length; i++)
        {
            g.Host.Frames(1);
            // Once the vehicle has been removed its index is no longer compared, so in the
            // single-point case the later entries only add steps.
            if (car.IsAlive) Assert.True(after[i] == m.currentPoint, $"{what}: step {i + 1} at point {m.currentPoint}");
        }
        Assert.Equal(removed, car.IsDestroyed);
    }

    [Fact]
    public void NMpathFollower_loops_back_to_the_first_point_one_point_per_step()
    {
        NMpathFollower f = null!;
        // The points lie 1, 2 and about 1.4 units from the start, all in reach, so four steps give
        // 1, 2, 0, 1 with the wrap after the third.
        using var g = With(() => f = Vehicle().AddComponent<NMpathFollower>(n => n.path = Points((0, 1), (0, 2), (1, 1))));
        var seen = new List<int>();
        for (int i = 0; i < 4; i++) { g.Host.Frames(1); seen.Add(f.currentPoint); }
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
        Assert.True(f.gameObject.IsAlive);
    }

    [Fact]
    public void pathFollower_faces_its_point_and_moves_on_once_inside_half_a_unit()
    {
        pathFollower f = null!;
        // The first point is some 14 units off and must be driven to. The second is about 0.36
        // from the origin, inside the half unit, but must not be passed before its turn.
        using var g = With(() => f = Vehicle().AddComponent<pathFollower>(n => n.path = Points((10, 10), (0.3f, 0.2f))));
        g.Host.Frames(1);
        var toPoint = Vector3.Normalize(new Vector3(10, 0, 10) - f.transform.position);
        Assert.True(Vector3.Dot(f.transform.forward, toPoint) > 0.999f, $"faces {f.transform.forward}");
        Assert.Equal(0, f.currentPoint);
        // It drives there, then to the second point (in reach of the start) and round again.
        Assert.True(g.Host.RunUntil(() => f.currentPoint == 1, 10f));
        // Index 0 comes back only after the second point has been reached too, which shows the
        // wrap.
        Assert.True(g.Host.RunUntil(() => f.currentPoint == 0, 10f));
    }

    [Fact]
    public void traffic_move_drives_its_loop_without_braking_at_the_points()
    {
        traffic_move t = null!;
        using var g = With(() => t = Vehicle(speed: 8f).AddComponent<traffic_move>(m => m.path = Points((0, 20), (0, 40), (0, 60), (0, 80))));
        var agent = t.GetComponent<NavAgent>()!;
        g.Host.Frames(1);
        Assert.False(agent.autoBraking);
        // The index names the point to hand out next: the first point is already the destination,
        // so it reads 1. Likewise 2 below means heading for z = 40, and 0 means heading for the
        // last point at z = 80.
        Assert.Equal(1, t.destPoint);
        // Up to speed before the first point, and still at speed as it passes the next ones.
        Assert.True(g.Host.RunUntil(() => t.destPoint == 2, 10f));
        float slowest = float.MaxValue;
        // The minimum is taken inside the condition so that it is sampled throughout the run,
        // including the moments when one destination is swapped for the next.
        Assert.True(g.Host.RunUntil(() => { slowest = MathF.Min(slowest, agent.velocity.Length()); return t.destPoint == 0; }, 10f));
        Assert.True(slowest > 7f, $"slowed to {slowest} m/s at a point");
        // The last point hands over the first again: the route loops.
        Assert.True(g.Host.RunUntil(() => t.destPoint == 1, 20f));
    }

    [Fact]
    public void Lane_traffic_brakes_before_a_rounded_corner_and_corners_within_its_grip()
    {
        traffic_move t = null!;
        using var g = With(() =>
        {
            // Two legs of 60 and 15 units meet at a right angle. Rounding with radius 7 starts the
            // curve at z = 53 and ends it at x = 7, which the zones measured below enclose.
            var corner = TrafficRoutes.Resample(TrafficRoutes.Rounded(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 60), new Vector3(15, 0, 60) }, 7f, false), 8f, false);
            var car = Vehicle(speed: 9f);
            // Skips the first sample, the origin where the car already stands.
            t = car.AddComponent<traffic_move>(m => m.path = corner.Skip(1).Select(p => Point(p.X, p.Z)).ToArray());
            car.AddComponent<CornerAhead>(c => c.mover = t);
        });
        var agent = t.GetComponent<NavAgent>()!;
        float straight = 0f, cornering = float.MaxValue, worst = 0f;
        var last = Vector3.Zero;
        Assert.True(g.Host.RunUntil(() =>
        {
            var v = agent.velocity;
            var p = t.transform.position;
            // Below z = 45 the car is on the straight and its highest speed counts; from there
            // until x = 8 it brakes and turns, and its lowest speed counts.
            if (p.Z < 45f) straight = MathF.Max(straight, v.Length());
            else if (p.X < 8f) cornering = MathF.Min(cornering, v.Length());
            // Below 1 m/s a heading means little, and a zero vector cannot be normalized, so such
            // samples are left out.
            if (last.LengthSquared() > 1f && v.LengthSquared() > 1f)
            {
                // Sideways acceleration: speed times the rate the heading turns.
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(last), Vector3.Normalize(v)), -1f, 1f)) / Time.deltaTime;
                worst = MathF.Max(worst, v.Length() * turn);
            }
            last = v;
            return p.X > 12f;
        }, 30f));
        Assert.True(straight > 8.5f, $"top speed {straight}");
        Assert.True(cornering < 6.5f, $"took the corner at {cornering} m/s");
        // Twice the agent's own limit leaves room for the jumps of a heading measured from one
        // frame to the next.
        Assert.True(worst < agent.lateralAcceleration * 2f, $"cornered at {worst} m/s²");
    }

    [Fact]
    public void traffic_move_with_no_points_never_gets_a_destination_and_stands_still()
    {
        traffic_move t = null!;
        // The path is left unset, so the component must cope with having no destination to hand
        // out.
        using var g = With(() => t = Vehicle().AddComponent<traffic_move>());
        g.Host.Advance(3f);
        var agent = t.GetComponent<NavAgent>()!;
        Assert.False(agent.pathPending);
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, t.transform.position);
    }

    [Fact]
    public void Two_hits_by_the_player_within_5_s_restart_the_vehicle_5_s_after_the_first_and_again_at_the_second()
    {
        // The hits come at 1 s and 3 s, so the restarts are due at 6 s and 8 s; the checks fall at
        // 4 s, 6.2 s and 8.2 s. The second hit neither cancels nor delays the first restart.
        traffic_move t = null!;
        using var g = With(() => t = Vehicle(speed: 8f).AddComponent<traffic_move>(m => m.path = Points((0, 100), (0, 0))));
        var agent = t.GetComponent<NavAgent>()!;
        g.Host.Advance(1f);
        t.OnCollisionEnter(HitBy("Player"));
        Assert.Equal(0f, agent.speed);
        g.Host.Advance(2f);
        t.OnCollisionEnter(HitBy("Player"));
        g.Host.Advance(1f);
        Assert.True(agent.velocity.Length() < 0.05f, "stopped after the hits");
        g.Host.Advance(2.2f); // 5.2 s after the first hit
        Assert.Equal(traffic_move.RestartSpeed, agent.speed);
        agent.speed = 1f; // so the second restart shows
        g.Host.Advance(2f); // 5.2 s after the second
        Assert.Equal(traffic_move.RestartSpeed, agent.speed);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("road")]
    [InlineData("Flesh")]
    public void A_contact_with_anything_but_the_player_leaves_traffic_moving(string tag)
    {
        traffic_move t = null!;
        using var g = With(() => t = Vehicle(speed: 8f).AddComponent<traffic_move>(m => m.path = Points((0, 100), (0, 0))));
        var agent = t.GetComponent<NavAgent>()!;
        g.Host.Advance(1f);
        t.OnCollisionEnter(HitBy(tag));
        Assert.Equal(8f, agent.speed);
        // An unchanged speed alone would miss a restart that is queued but not yet due, and which
        // would later replace the 8 with RestartSpeed.
        Assert.False(t.IsInvoking(nameof(traffic_move.Start_vehicle)));
    }
}
