using Kickstand.Game.Modes;
using Kickstand.Game.State;

namespace Kickstand.Tests.Modes;

public class GameModesTests
{
    // The saved numbers, keys and scenes are what existing saves and the menus rely on: a typo here loses progress.
    [Theory]
    [InlineData(1, "M1HighestLevel", "bikegamplay", "bikegamplay", "M1HighestLevel")]
    [InlineData(2, "M2Highestlevel", "Cutscene", "Metro City", "M2HighestLevel")]
    [InlineData(3, "M3HighestLevel", "bicyclegameplay", "bicyclegameplay", null)]
    [InlineData(4, "M4Highestlevel", "Mode4cutscene", "mode 4", null)]
    public void Each_mode_keeps_its_number_keys_and_scenes(int number, string progress, string first, string play, string? trafficRun)
    {
        var m = GameModes.Of(number)!;
        Assert.Equal(number, m.Number);
        Assert.Equal(progress, m.ProgressKey.Name);
        Assert.Equal(first, m.FirstScene);
        Assert.Equal(play, m.PlayScene);
        Assert.Equal(trafficRun, m.TrafficRunProgressKey?.Name);
        Assert.Same(m, GameModes.ByPlayScene(play));
    }

    // The level selection reads a key only in the modes that have one, and loads the bicycle levels for any other value.
    [Theory]
    [InlineData(0, null, "bicyclegameplay")]
    [InlineData(1, "M1HighestLevel", "bikegamplay")]
    [InlineData(2, "M2Highestlevel", "Cutscene")]
    [InlineData(3, "M3HighestLevel", "bicyclegameplay")]
    [InlineData(4, null, "bicyclegameplay")]
    [InlineData(-7, null, "bicyclegameplay")]
    public void Level_selection_routes_every_mode_value(int number, string? key, string scene)
    {
        Assert.Equal(key, GameModes.LevelSelectionKey(number)?.Name);
        Assert.Equal(scene, GameModes.SceneAfterLevelSelection(number));
    }

    [Theory]
    [InlineData(1, 300)]
    [InlineData(6, 800)]
    [InlineData(7, 800)]
    [InlineData(10, 1500)]
    [InlineData(0, 200)]    // a scene opened on its own shows the default
    [InlineData(11, 200)]
    public void Ride_rewards_follow_the_table(int level, int cash)
    {
        Assert.Equal(cash, GameModes.TimeLimitBike.RewardFor(level));
        Assert.Equal(cash, GameModes.Bicycle.RewardFor(level));
    }

    [Fact]
    public void Level_slots_and_the_last_level_follow_the_level_count()
    {
        var m = GameModes.TimeLimitBike;
        Assert.Equal(1, m.SlotOf(0));
        Assert.Equal(10, m.SlotOf(14));
        Assert.False(m.IsLastLevel(9));
        Assert.True(m.IsLastLevel(10));
        Assert.Equal(10, GameModes.MaxLevelCount);
        Assert.Null(GameModes.Of(5));
        Assert.Equal(Keys.M4Highestlevel, GameModes.OpenWorld.ProgressKey);
    }
}
