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
    [InlineData(SceneNames.MetroCity, 1, 10)]
    [InlineData(SceneNames.BikeGameplay, 3, 7)]
    public void A_drive_split_over_several_autopilot_calls_is_the_same_drive(string scene, int level, int every)
    {
        List<Vector3> Run(int split)
        {
            using var g = new GameHost();
            GameRandom.Seed(7);
            Keys.SelectLevel.Set(level);
            g.Host.Load(scene);
            g.Host.Frames(2);
            var trace = new List<Vector3>();
            for (int s = 0; s < 60; s++)
            {
                // As a script's "autopilot N" lines do: engaged for N seconds, let go, engaged again at once.
                if (s % split == 0) Assert.NotNull(Autopilot.Engage());
                g.Host.Frames(60);
                trace.Add(Runtime.FindAnyByName("PlayerVehicle")!.transform.position);
                if ((s + 1) % split == 0) Autopilot.Disengage();
            }
            return trace;
        }
        var whole = Run(60);
        var split = Run(every);
        for (int s = 0; s < whole.Count; s++)
            Assert.True(Vector3.Distance(whole[s], split[s]) < 0.01f, $"second {s + 1}: {whole[s]} in one call, {split[s]} in calls of {every} s");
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
