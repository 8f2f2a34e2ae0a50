using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Navigation;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.Traffic;

namespace Kickstand.Tests.Traffic;

/// <summary>Metro City's ground for navigation and its traffic plan, from the real city description.</summary>
public class MetroTrafficTests
{
    static GameHost City(out CityLayout layout)
    {
        var l = new CityLayout(CityFile.LoadCity());
        layout = l;
        var g = new GameHost();
        SceneManager.Register("city nav", -1, _ => MetroTraffic.MarkGround(l));
        g.Host.Load("city nav");
        return g;
    }

    [Fact]
    public void Every_street_and_junction_is_one_road_network_and_people_reach_every_block_by_the_crossings()
    {
        using var g = City(out var layout);
        var mesh = NavigationSystem.Current!.Mesh;
        var path = new List<Vector3>();
        // Drive from every node to the first one: all of them are joined up.
        var home = layout.Nodes[0].Position;
        foreach (var n in layout.Nodes)
        {
            var status = mesh.CalculatePath(n.Position, home, NavArea.Vehicles, path, 1f);
            Assert.True(status == NavPathStatus.Complete, $"node {n.GX},{n.GZ} at {n.Position}: {status}");
        }
        // On foot (sidewalks and crossings only) every block is reached from the first on its side of the river,
        // which the bridges cross without footways.
        float river = layout.LineZ(layout.Data.River!.Row) + layout.Data.Pitch / 2f;
        foreach (var side in layout.Sidewalks.GroupBy(s => s[0].Z < river))
        {
            var start = side.First()[0];
            foreach (var sw in side)
            {
                var status = mesh.CalculatePath(start, sw[2], NavArea.People, path, 0.3f);
                Assert.True(status == NavPathStatus.Complete, $"sidewalk at {sw[2]}: {status}");
            }
        }
        Assert.Equal(NavPathStatus.Partial, mesh.CalculatePath(layout.Sidewalks[0][0], layout.Sidewalks[^1][0], NavArea.People, path, 0.3f));
    }

    [Fact]
    public void The_plan_drives_loops_on_the_road_and_walks_on_the_sidewalks()
    {
        using var g = City(out var layout);
        var mesh = NavigationSystem.Current!.Mesh;
        var plan = MetroTraffic.Plan(layout, 0.5f);
        Assert.True(plan.lanes.Count > 20, $"{plan.lanes.Count} loops");
        Assert.Contains(plan.lanes, l => l.Length > 2000f); // the ring, both ways
        foreach (var lane in plan.lanes)
            foreach (var p in TrafficRoutes.Resample(TrafficRoutes.Rounded(lane.Points, plan.turnRadius, true), 4f, true))
                Assert.True(mesh.FindPolygon(p, NavArea.Vehicles) >= 0, $"lane point {p} is off the road; nearest {mesh.SamplePosition(p, NavArea.All)} " +
                    string.Join(" ", mesh.Outline(mesh.SamplePosition(p, NavArea.All).Polygon).ToArray()));
        foreach (var walk in plan.walks)
            foreach (var p in walk.Points)
                Assert.True(mesh.FindPolygon(p, NavArea.Sidewalk) >= 0, $"walk point {p} is off the sidewalk");
        Assert.NotEmpty(plan.passengers);
    }
}
