/*
 * Loads the real city scene with a level selected, gives it two frames, and counts its vehicles
 * and walkers. It then plays 15 s and compares the vehicles with their recorded start positions
 * and with the drivable polygons of the navigation mesh.
 */
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Navigation;
using Kickstand.Game.State;
using Kickstand.Game.Traffic;

namespace Kickstand.Tests.Traffic;

/// <summary>Metro City carries its traffic and people once the scene has loaded.</summary>
public class MetroCitySceneTrafficTests
{
    [Fact]
    public void The_city_streets_have_moving_traffic_on_the_road_and_walkers_on_the_sidewalks()
    {
        using var g = new GameHost();
        Keys.SelectLevel.Set(1);
        g.Host.Load(SceneNames.MetroCity);
        g.Host.Frames(2);
        var nav = NavigationSystem.Current!;
        var agents = nav.Agents.ToList();
        Assert.True(agents.Count >= 24, $"{agents.Count} vehicles");
        var walkers = Runtime.AllObjects.Count(o => o.GetComponent<pathFollower2>() != null);
        Assert.True(walkers >= 30, $"{walkers} walkers");
        var start = agents.ToDictionary(a => a, a => a.transform.position);
        g.Host.Advance(15f);
        var mesh = nav.Mesh;
        Assert.All(agents, a => Assert.True(mesh.FindPolygon(a.transform.position, NavArea.Vehicles) >= 0, $"{a.name} at {a.transform.position}"));
        // Net distance from the start, not distance driven, so a vehicle that has come back round
        // counts as still. The integer halving asks for 12 movers out of 24 or 25.
        int moved = agents.Count(a => Vector3.Distance(a.transform.position, start[a]) > 20f);
        Assert.True(moved >= agents.Count / 2, $"only {moved} of {agents.Count} moved 20 m in 15 s (lights hold some)");
    }
}
