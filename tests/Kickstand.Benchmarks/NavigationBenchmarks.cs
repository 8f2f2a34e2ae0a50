using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Engine.Navigation;
using Kickstand.Game;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.Traffic;

namespace Kickstand.Benchmarks;

/// <summary>
/// Navigation on Metro City's mesh: one step of 50, 200 or 450 agents (seven in ten driving the lanes, the rest walking
/// the sidewalks, each handed its next point by <see cref="traffic_move"/>), a path from one corner of the city to the
/// other, and building the mesh from the city's marked ground. Divide the step by the agents: a figure that stays
/// level from 50 to 450 agents shows the step grows in proportion to them.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    HeadlessHost? host;
    NavigationSystem? nav;
    NavMesh? mesh;
    readonly List<Vector3> corners = new(64);
    List<NavPolygonInput>? polygons;
    Vector3 from, to;

    [Params(50, 200, 450)]
    public int Agents { get; set; } = 200;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        var layout = new CityLayout(CityFile.LoadCity());
        host = new HeadlessHost(null, () =>
        {
            GameSetup.Configure();
            SceneManager.Register("nav bench", -1, _ =>
            {
                MetroTraffic.MarkGround(layout);
                var plan = MetroTraffic.Plan(layout, 1f);
                var routes = new GameObject("routes").transform;
                int drivers = Agents * 7 / 10;
                Spread(plan.lanes, drivers, 8f, NavArea.Vehicles, 9f, routes);
                Spread(plan.walks, Agents - drivers, 3f, NavArea.People, 1.4f, routes);
            });
        });
        host.Load("nav bench");
        host.RealDelta = Time.FixedStep;
        host.Advance(5f); // paths planned, everyone on the move
        nav = NavigationSystem.Current!;
        mesh = nav.Mesh;
        from = layout.Nodes[0].Position;
        to = layout.Nodes[^1].Position;
        polygons = new List<NavPolygonInput>();
        foreach (var s in Runtime.AllObjects.Select(o => o.GetComponent<NavSurface>()).Where(s => s != null))
            foreach (var p in s!.polygons) polygons.Add(new NavPolygonInput(s.area, p));
    }

    static void Spread(List<TrafficLine> lines, int count, float spacing, NavArea mask, float speed, Transform parent)
    {
        for (int i = 0; i < count; i++)
        {
            var line = lines[i % lines.Count];
            var pts = TrafficRoutes.Resample(line.Points, spacing, true);
            var points = TrafficRoutes.PointObjects($"route {i}", pts, parent);
            var (at, dir, next) = TrafficRoutes.At(pts, true, (i / lines.Count) * 40f + 5f);
            var go = new GameObject($"agent {i}");
            go.transform.SetPositionAndRotation(at, Kickstand.Engine.Math.Euler.ToQuaternion(0, TrafficRoutes.Yaw(dir), 0));
            go.AddComponent<NavAgent>(a => { a.speed = speed; a.acceleration = 4f; a.angularSpeed = 120f; a.radius = mask == NavArea.Vehicles ? 1f : 0.3f; a.areaMask = mask; });
            go.AddComponent<traffic_move>(t => t.path = TrafficRoutes.StartingAt(points, next));
        }
    }

    /// <summary>One physics step of every agent (at 50 steps a second, at most one per frame above 50 fps), and their followers' frame.</summary>
    [Benchmark]
    public void AgentsStep() => host!.Frames(1);

    [Benchmark]
    public NavPathStatus PathAcrossTheCity() => mesh!.CalculatePath(from, to, NavArea.Vehicles, corners, 1f);

    [Benchmark]
    public NavMesh BuildCityMesh() => NavMesh.Build(polygons!);

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
