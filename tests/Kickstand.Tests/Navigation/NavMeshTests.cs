/*
 * Checks the navigation mesh on its own, without agents moving: which polygons are joined, how
 * paths are shaped and where they end when the goal can't be reached. Each test builds a small
 * mesh from rectangles, calculates a path into a list it owns, and compares status, corners and
 * length with values worked out by hand from the layout. AssertOnMesh samples a whole path against
 * an area mask, which catches a shortcut that the corners alone wouldn't show. The floor and its
 * missing block also serve the agent tests.
 */
using System.Numerics;
using Kickstand.Engine.Navigation;

namespace Kickstand.Tests.Navigation;

/// <summary>The navigation mesh: joining polygons, paths pulled tight round obstacles, areas kept apart, nearest points.</summary>
public class NavMeshTests
{
    /// <summary>A 40 × 40 floor with a block missing in the middle (x 16..24, z 8..32).</summary>
    internal static NavMesh FloorWithBlock(out (Vector2 min, Vector2 max) block)
    {
        // These bounds repeat by hand the range that FloorSquares leaves out, so the two must be
        // changed together.
        block = (new Vector2(16, 8), new Vector2(24, 32));
        var polys = new List<NavPolygonInput>();
        foreach (var sq in FloorSquares()) polys.Add(new NavPolygonInput(NavArea.Road, sq));
        return NavMesh.Build(polys);
    }

    /// <summary>A 40 × 40 floor of 4 m squares without those of the block x 16..24, z 8..32.</summary>
    internal static IEnumerable<Vector3[]> FloorSquares()
    {
        for (int z = 0; z < 10; z++)
            for (int x = 0; x < 10; x++)
            {
                float x0 = x * 4, z0 = z * 4;
                // The bounds are multiples of 4, so whole squares drop out: columns 4 and 5 in
                // rows 2 to 7, which is 12 of 100 and leaves 88.
                if (x0 >= 16 && x0 < 24 && z0 >= 8 && z0 < 32) continue;
                yield return Square(x0, z0, 4);
            }
    }

    /// <summary>
    /// Corners go round the square in order, starting at the lowest x and z; Rect uses the same
    /// winding.
    /// </summary>
    internal static Vector3[] Square(float x0, float z0, float s) =>
        new[] { new Vector3(x0, 0, z0), new Vector3(x0 + s, 0, z0), new Vector3(x0 + s, 0, z0 + s), new Vector3(x0, 0, z0 + s) };

    /// <summary>
    /// Sums the segments between neighbouring points; an empty list or a single point gives 0.
    /// </summary>
    static float Length(List<Vector3> c)
    {
        float l = 0;
        for (int i = 1; i < c.Count; i++) l += Vector3.Distance(c[i - 1], c[i]);
        return l;
    }

    /// <summary>Every point along the path lies on polygons of the mask.</summary>
    static void AssertOnMesh(NavMesh mesh, List<Vector3> path, NavArea mask)
    {
        // Steps of 2 % mean that a 24 m segment is sampled about every half metre. A path of fewer
        // than two points has no segments and passes, so callers check its status or end as well.
        for (int i = 1; i < path.Count; i++)
            for (float t = 0; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(path[i - 1], path[i], t);
                Assert.True(mesh.FindPolygon(p, mask) >= 0, $"path point {p} is off the mesh (segment {i})");
            }
    }

    [Fact]
    public void A_path_round_a_block_is_pulled_tight_and_stays_on_the_mesh()
    {
        var mesh = FloorWithBlock(out var block);
        var path = new List<Vector3>();
        var from = new Vector3(20, 0, 4);
        var to = new Vector3(20, 0, 36);
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(from, to, NavArea.All, path));
        Assert.Equal(from, path[0]);
        Assert.Equal(to, path[^1]);
        AssertOnMesh(mesh, path, NavArea.All);
        // The shortest way round: to one side's near corner, along the block's side, from the far corner to the goal.
        float around = Vector2.Distance(new(20, 4), new(16, 8)) + 24f + Vector2.Distance(new(16, 32), new(20, 36));
        // The sum is 5.66 + 24 + 5.66, about 35.31 m. The block is centred on x 20, as are start
        // and goal, so both ways round are equally long and either is accepted.
        Assert.InRange(Length(path), around - 0.01f, around + 0.01f);
        // A detour through the middles of the squares it crosses is longer.
        float straight = Vector3.Distance(from, to);
        Assert.True(Length(path) > straight);
        // Start, two corners and goal make four. The squares along the block's side meet every 4
        // m, and none of those joints may be left in the path as a point.
        Assert.True(path.Count == 4, $"expected two corners, got {string.Join(" ", path)}");
        foreach (var c in path.Skip(1).SkipLast(1))
            Assert.True(MathF.Abs(c.X - block.min.X) < 1e-3f || MathF.Abs(c.X - block.max.X) < 1e-3f, $"corner {c} is not at the block");
    }

    [Fact]
    public void An_agent_radius_keeps_the_path_that_far_from_the_edges()
    {
        var mesh = FloorWithBlock(out var block);
        var path = new List<Vector3>();
        mesh.CalculatePath(new Vector3(20, 0, 4), new Vector3(20, 0, 36), NavArea.All, path, radius: 1f);
        // Clamping the point to the block gives the block's nearest point, so this is the distance
        // to its edge, or 0 inside it.
        static float Clearance(Vector3 p, (Vector2 min, Vector2 max) b) =>
            Vector2.Distance(new(p.X, p.Z), Vector2.Clamp(new(p.X, p.Z), b.min, b.max));
        // The corners must lie at the full 1 m, while the segments below get 0.7 m: a straight cut
        // between points 1 m out along each side of a right angle passes 0.707 m from the corner
        // at its middle.
        foreach (var c in path.Skip(1).SkipLast(1)) Assert.InRange(Clearance(c, block), 0.99f, 1.01f);
        // Between corners the path cuts the block's corners by a little at most (a chamfer, not an arc).
        for (int i = 1; i < path.Count; i++)
            for (float t = 0; t <= 1f; t += 0.05f)
                Assert.True(Clearance(Vector3.Lerp(path[i - 1], path[i], t), block) > 0.7f, $"segment {i} runs close to the block");
        AssertOnMesh(mesh, path, NavArea.All);
    }

    /// <summary>
    /// The point inside the block is 1 m from the side at x 16, 7 m from the one at x 24 and 12 m
    /// from the ends, hence its expected answer. The last case lies over the floor in plan, yet 30
    /// m up it still counts as off the mesh.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> OffMesh => new()
    {
        { "beside the floor", new Vector3(50, 0, 20), new Vector3(40, 0, 20) },
        { "far beyond a corner", new Vector3(-300, 0, -200), new Vector3(0, 0, 0) },
        { "inside the block", new Vector3(17, 0, 20), new Vector3(16, 0, 20) },
        { "high above the floor", new Vector3(4, 30, 4), new Vector3(4, 0, 4) },
    };

    [Theory, MemberData(nameof(OffMesh))]
    public void A_destination_off_the_mesh_gives_a_path_to_the_nearest_point(string where, Vector3 destination, Vector3 nearest)
    {
        var mesh = FloorWithBlock(out _);
        var path = new List<Vector3>();
        var status = mesh.CalculatePath(new Vector3(2, 0, 2), destination, NavArea.All, path);
        Assert.True(status == NavPathStatus.Partial, where);
        Assert.True(Vector3.Distance(path[^1], nearest) < 0.01f, $"{where}: ends at {path[^1]}, nearest is {nearest}");
        AssertOnMesh(mesh, path, NavArea.All);
    }

    [Fact]
    public void A_destination_on_an_island_out_of_reach_gives_the_nearest_reachable_point()
    {
        // The first two squares share the edge at x 10 and join; the third begins at x 30, with a
        // gap after x 20.
        var mesh = NavMesh.Build(new[]
        {
            new NavPolygonInput(NavArea.Road, Square(0, 0, 10)),
            new NavPolygonInput(NavArea.Road, Square(10, 0, 10)),
            new NavPolygonInput(NavArea.Road, Square(30, 0, 10)), // an island 10 m away
        });
        var path = new List<Vector3>();
        // The goal itself lies on a polygon, so the partial status here comes from the missing
        // connection, not from a point off the mesh. The path ends on the edge at x 20, straight
        // across from the goal.
        Assert.Equal(NavPathStatus.Partial, mesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(35, 0, 5), NavArea.All, path));
        Assert.True(Vector3.Distance(path[^1], new Vector3(20, 0, 5)) < 0.01f, $"ends at {path[^1]}");
    }

    [Fact]
    public void A_start_off_the_mesh_has_no_path_and_no_exception()
    {
        var mesh = FloorWithBlock(out _);
        var path = new List<Vector3>();
        // A bad start is treated differently from a bad goal: there is no nearest point to fall
        // back on, the status is Invalid and the list stays empty.
        Assert.Equal(NavPathStatus.Invalid, mesh.CalculatePath(new Vector3(500, 0, 500), new Vector3(2, 0, 2), NavArea.All, path));
        Assert.Empty(path);
        // A mesh built from no polygons must answer in the same way instead of throwing.
        Assert.Equal(NavPathStatus.Invalid, NavMesh.Build(Array.Empty<NavPolygonInput>()).CalculatePath(Vector3.Zero, Vector3.One, NavArea.All, path));
    }

    /// <summary>
    /// A street: road along z 0..60, x −4..4, sidewalks at x −7..−4 and 4..7, and a crossing over the road at z 28..32
    /// that splits the road in two; the sidewalk strips end at the crossing's ends.
    /// </summary>
    static NavMesh Street()
    {
        // Each sidewalk is one polygon 60 m long, while the road beside it is cut at z 28 and 32,
        // so their edges overlap without sharing end points.
        var polys = new List<NavPolygonInput>
        {
            new(NavArea.Road, Rect(-4, 0, 4, 28)),
            new(NavArea.Crossing, Rect(-4, 28, 4, 32)),
            new(NavArea.Road, Rect(-4, 32, 4, 60)),
            new(NavArea.Sidewalk, Rect(-7, 0, -4, 60)),
            new(NavArea.Sidewalk, Rect(4, 0, 7, 60)),
        };
        return NavMesh.Build(polys);
    }

    static Vector3[] Rect(float x0, float z0, float x1, float z1) =>
        new[] { new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1) };

    [Fact]
    public void Polygons_that_meet_along_part_of_an_edge_are_joined()
    {
        var mesh = Street();
        // The sidewalk's long edge touches the road, the crossing and the road again.
        int sidewalk = mesh.FindPolygon(new Vector3(-5, 0, 10), NavArea.All);
        Assert.Equal(NavArea.Sidewalk, mesh.AreaOf(sidewalk));
        Assert.Equal(3, mesh.Neighbours(sidewalk).Length);
    }

    [Fact]
    public void People_cross_the_road_only_at_the_crossing_and_cars_never_use_the_sidewalk()
    {
        var mesh = Street();
        var path = new List<Vector3>();
        // Straight across would be 11 m. By the crossing it is about 26 + 8 + 26 = 60 m, which is
        // why the length below must exceed 50.
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(-5.5f, 0, 2), new Vector3(5.5f, 0, 2), NavArea.People, path));
        AssertOnMesh(mesh, path, NavArea.People);
        Assert.Contains(path, c => c.Z >= 28f - 1e-3f);
        Assert.True(Length(path) > 50f, "the walk goes up to the crossing and back");

        // The crossing splits the road, so a complete path proves that the vehicle mask covers
        // crossings too. The list is reused: points left from the walk would put sidewalk in it
        // and fail the next check.
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(-3, 0, 2), new Vector3(3, 0, 58), NavArea.Vehicles, path));
        AssertOnMesh(mesh, path, NavArea.Vehicles);
        // A car asked to drive onto the sidewalk stops at the kerb.
        Assert.Equal(NavPathStatus.Partial, mesh.CalculatePath(new Vector3(0, 0, 10), new Vector3(-6, 0, 10), NavArea.Vehicles, path));
        Assert.True(Vector3.Distance(path[^1], new Vector3(-4, 0, 10)) < 0.01f);
    }

    [Fact]
    public void A_strip_along_a_bent_line_is_one_joined_band()
    {
        // The line turns by 45° at (0, 30) and again at (20, 50), so a complete path has to get
        // through both bends.
        var mesh = NavMesh.Build(StripPolygons(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 30), new Vector3(20, 0, 50), new Vector3(60, 0, 50) }, 6f));
        var path = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(0, 0, 1), new Vector3(59, 0, 50), NavArea.Road, path));
        AssertOnMesh(mesh, path, NavArea.Road);
    }

    static List<NavPolygonInput> StripPolygons(Vector3[] line, float width)
    {
        // The strip is made by a component on a game object, so a host is set up around that work
        // and disposed of even when it fails.
        var host = new GameHost();
        try
        {
            var s = new Kickstand.Engine.Core.GameObject("strip").AddComponent<NavSurface>();
            s.AddStrip(line, width);
            // Select is lazy; ToList makes it read the polygons here, before the host is disposed
            // of.
            return s.polygons.Select(p => new NavPolygonInput(NavArea.Road, p)).ToList();
        }
        finally { host.Dispose(); }
    }

    [Fact]
    public void Heights_follow_a_sloped_polygon()
    {
        var mesh = NavMesh.Build(new[]
        {
            new NavPolygonInput(NavArea.Road, new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 5, 10), new Vector3(0, 5, 10) }),
        });
        // The height climbs from 0 to 5 over z 0..10, so halfway along it is 2.5. The query sits
        // half a metre above that, which shows that the height comes from the polygon and not from
        // the point asked about.
        var hit = mesh.SamplePosition(new Vector3(5, 3, 5), NavArea.All);
        Assert.True(hit.IsValid);
        Assert.Equal(2.5f, hit.Position.Y, 3);
    }
}
