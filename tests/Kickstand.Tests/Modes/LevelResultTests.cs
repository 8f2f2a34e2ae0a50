using Kickstand.Engine.Storage;
using Kickstand.Game.Modes;
using Kickstand.Game.State;

namespace Kickstand.Tests.Modes;

/// <summary>The one step every finish goes through: pay, progress by the mode's rule, best time and stars.</summary>
public sealed class LevelResultTests
{
    static GameMode ModeNamed(string name) => name switch
    {
        "bike" => GameModes.TimeLimitBike,
        "bicycle" => GameModes.Bicycle,
        "city" => GameModes.CityCheckpoint,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    // mode, progress stored, level finished, progress after the finish, progress after its Next
    [InlineData("bike", 2, 3, 3, 3)]      // recorded at the finish: the level finished
    [InlineData("bicycle", 0, 1, 1, 1)]
    [InlineData("bike", 7, 3, 7, 7)]      // an early level replayed locks nothing
    [InlineData("city", 2, 3, 2, 4)]      // recorded at Next: the level moved on to
    [InlineData("city", 8, 3, 8, 8)]
    public void Progress_is_recorded_by_the_modes_own_rule_and_never_lowered(string name, int stored, int level, int afterFinish, int afterNext)
    {
        using var g = new GameHost();
        var mode = ModeNamed(name);
        mode.ProgressKey.Set(stored);
        LevelResult.Finish(mode, new LevelRun(level, 300, 40f, 30f, 100f));
        Assert.Equal(afterFinish, mode.ProgressKey.GetInt());
        Assert.Equal(afterNext, LevelResult.Next(mode, level));
        Assert.Equal(afterNext, mode.ProgressKey.GetInt());
    }

    [Theory]
    // best and stars stored before (0 = none), the run's time and share of the allowance left;
    // best and stars stored after, and whether the panel calls it a new best
    [InlineData(0f, 0, 40f, 0.50f, 40f, 3, false)]   // a first finish sets the best but beats nothing
    [InlineData(40f, 3, 50f, 0.10f, 40f, 3, false)]  // slower and fewer stars: both records stay
    [InlineData(40f, 1, 30f, 0.20f, 30f, 2, true)]   // faster: a new best, and more stars
    [InlineData(40f, 2, 0f, 0.90f, 40f, 2, false)]   // a run nobody timed keeps nothing
    public void The_best_time_and_stars_only_ever_improve(float bestBefore, int starsBefore, float time, float share,
        float bestAfter, int starsAfter, bool newBest)
    {
        using var g = new GameHost();
        var mode = GameModes.TimeLimitBike;
        if (bestBefore > 0f) Keys.BestTime(1, 4).Set(bestBefore);
        if (starsBefore > 0) Keys.Stars(1, 4).Set(starsBefore);
        Keys.TotalCash.Set(100);
        var outcome = LevelResult.Finish(mode, new LevelRun(4, 500, time, share * 100f, 100f));
        Assert.Equal(600, Keys.TotalCash.GetInt());
        Assert.Equal(bestAfter, PlayerPrefs.GetFloat("BestTime1_4"));
        Assert.Equal(starsAfter, PlayerPrefs.GetInt("Stars1_4"));
        Assert.Equal(newBest, outcome.NewBest);
        Assert.Equal(bestAfter, outcome.BestTime);
        Assert.Equal(500, outcome.Reward);
    }

    [Fact]
    public void A_mode_sharing_a_number_keeps_its_records_apart_when_it_names_its_own()
    {
        using var g = new GameHost();
        // A second row on "Mode" 1 (as a mode played from another scene would be) with records of its own.
        var sharing = GameModes.TimeLimitBike with { Name = "another mode on 1", PlayScene = "another scene", Records = 11 };
        Keys.BestTime(1, 2).Set(50f);
        LevelResult.Finish(sharing, new LevelRun(2, 0, 20f, 50f, 100f));
        Assert.Equal(50f, PlayerPrefs.GetFloat("BestTime1_2"));
        Assert.Equal(20f, PlayerPrefs.GetFloat("BestTime11_2"));
        Assert.Equal(3, PlayerPrefs.GetInt("Stars11_2"));
        Assert.False(PlayerPrefs.HasKey("Stars1_2"));
    }
}
