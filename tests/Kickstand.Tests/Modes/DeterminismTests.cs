using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Game.Modes;
using Kickstand.Game.State;

namespace Kickstand.Tests.Modes;

/// <summary>
/// A level plays the same with the same inputs whatever was played before it in the process: ghosts, replays,
/// tests and benchmarks compare runs, and a run must not depend on the scenes that came before.
/// </summary>
public sealed class DeterminismTests
{
    const int Seconds = 65;

    static List<Vector3> Drive(GameHost g, string scene, int level, int seconds)
    {
        GameRandom.Seed(7);
        Keys.SelectLevel.Set(level);
        g.Host.Load(scene);
        g.Host.Frames(2);
        Assert.NotNull(Autopilot.Engage());
        var trace = new List<Vector3>();
        for (int s = 0; s < seconds; s++)
        {
            g.Host.Frames(60);
            trace.Add(Runtime.FindAnyByName("PlayerVehicle")!.transform.position);
        }
        Autopilot.Disengage();
        return trace;
    }

    [Theory]
    [InlineData(SceneNames.MetroCity, 1, SceneNames.BikeGameplay, 2)]
    [InlineData(SceneNames.BikeGameplay, 1, SceneNames.MetroCity, 3)]
    public void A_level_driven_again_after_another_follows_the_same_path_every_second(string scene, int level, string other, int otherLevel)
    {
        using var g = new GameHost();
        var first = Drive(g, scene, level, Seconds);
        Drive(g, other, otherLevel, 30);
        var again = Drive(g, scene, level, Seconds);
        for (int s = 0; s < Seconds; s++)
            Assert.True(Vector3.Distance(first[s], again[s]) < 0.01f, $"second {s + 1}: {first[s]} the first time, {again[s]} after {other}");
    }
}
