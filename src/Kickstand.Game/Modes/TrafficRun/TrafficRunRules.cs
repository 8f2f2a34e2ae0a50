using Kickstand.Game.State;

namespace Kickstand.Game.Modes.TrafficRun;

/// <summary>
/// The traffic run's numbers and its progress rule, shared by the finish and the results step so the two can never
/// disagree.
/// </summary>
public static class TrafficRunRules
{
    /// <summary>The timed run's clock at the start, in seconds.</summary>
    public const float StartTime = 100f;
    /// <summary>What a watched advert (or the time button) puts on the clock.</summary>
    public const float ExtraTime = 90f;
    /// <summary>The checkpoint run's clock: set, but it never counts.</summary>
    public const float CheckpointClock = 480f;
    /// <summary>Cash paid by <c>getTime</c>; a watched advert pays as much again first.</summary>
    public const int TimeBonus = 1000;
    public const int LevelCount = 10;

    /// <summary>The checkpoint run's reward for a level (the mode table's), or null outside it (the scene's own reward stands).</summary>
    public static int? CheckpointReward(int level)
    {
        var table = GameModes.TrafficRunCheckpoint.Rewards;
        return level >= 1 && level <= table.Count ? table[level - 1] : null;
    }

    /// <summary>The progress key for a "Mode" value: the timed run's, the checkpoint run's, or none.</summary>
    public static SaveKey? ProgressKey(int mode) => GameModes.TrafficRunVariant(mode)?.ProgressKey;

    /// <summary>
    /// Records a finished level: under the variant's key, only when it is above what is stored, and never level 10
    /// (the last level opens nothing). Returns whether it wrote.
    /// </summary>
    public static bool RecordProgress(int mode, int level)
    {
        if (ProgressKey(mode) is not { } key) return false;
        if (level == LevelCount || level < key.GetInt() + 1) return false;
        key.Set(level);
        return true;
    }
}
