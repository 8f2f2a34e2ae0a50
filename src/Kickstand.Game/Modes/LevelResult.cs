using System.Globalization;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.State;

namespace Kickstand.Game.Modes;

/// <summary>When a mode records a level as done: at its finish (the level finished) or at Next (the level moved on to).</summary>
public enum ProgressRule
{
    AtFinish,
    AtNext,
    /// <summary>The mode's own components record it by its own rule (the traffic run: only above the stored level, never its last).</summary>
    ByMode,
}

/// <summary>
/// A finished run as its mode reports it: the level, its cash, the time it took, and the allowance stars are counted
/// against (the level's clock, or the time a good run takes) with what was left of it.
/// </summary>
public readonly record struct LevelRun(int Level, int Reward, float Time, float TimeLeft, float Allowance);

/// <summary>What a finish came to, for the result panel: cash paid, time, the level's best time (this one if new) and stars.</summary>
public readonly record struct LevelOutcome(int Level, int Reward, float Time, float BestTime, bool NewBest, int Stars);

/// <summary>
/// The one step every mode's finish goes through: it pays the level's cash, keeps the level's best time and stars
/// (neither ever gets worse), saves the run as the level's ghost when it set a new best, and records progress when
/// the mode records it at the finish. Modes that record progress at Next call <see cref="Next"/> there.
/// Progress is never lowered: replaying an early level must not lock the later ones.
/// </summary>
public static class LevelResult
{
    /// <summary>Shares of the allowance left for three and for two stars; anything less earns one.</summary>
    public const float ThreeStars = 0.35f, TwoStars = 0.15f;

    /// <summary>1 to 3 stars for the share of the allowance left at the finish.</summary>
    public static int StarsFor(float timeLeft, float allowance)
    {
        float share = allowance > 0f ? timeLeft / allowance : 0f;
        return share >= ThreeStars ? 3 : share >= TwoStars ? 2 : 1;
    }

    /// <summary>"1:23.4": minutes, seconds and tenths; a dash for no time.</summary>
    public static string FormatTime(float seconds)
    {
        if (!(seconds > 0f)) return "–";
        int tenths = (int)MathF.Round(seconds * 10f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    /// <summary>The key a mode keeps a level's best time under.</summary>
    public static SaveKey BestTimeKey(GameMode mode, int level) => Keys.BestTime(mode.RecordsNumber, level);

    /// <summary>The key a mode keeps a level's stars under.</summary>
    public static SaveKey StarsKey(GameMode mode, int level) => Keys.Stars(mode.RecordsNumber, level);

    /// <summary>Pays and records a finished run; <paramref name="ghost"/> is the run's recording, kept if it is the new best.</summary>
    public static LevelOutcome Finish(GameMode mode, LevelRun run, GhostRun? ghost = null)
    {
        if (mode.Progress == ProgressRule.AtFinish) RaiseProgress(mode, run.Level);
        Keys.TotalCash.Add(run.Reward);

        var bestKey = BestTimeKey(mode, run.Level);
        float best = bestKey.GetFloat();
        bool isNew = run.Time > 0f && (best <= 0f || run.Time < best);
        if (isNew) bestKey.Set(run.Time);
        int stars = StarsFor(run.TimeLeft, run.Allowance);
        // A run nobody timed earns nothing to keep.
        var starsKey = StarsKey(mode, run.Level);
        if (run.Time > 0f && stars > starsKey.GetInt()) starsKey.Set(stars);
        // Only a finished run that beat the best becomes the ghost; an abandoned run never does.
        // A copy of the game that does not hold the save writes no ghost: it would not match the best time in the save.
        if (isNew && ghost != null && SaveFolder is { } folder && PlayerPrefs.Store.HoldsSave) GhostFile.Save(folder, ghost);
        // "New" for the panel means it beat an earlier best: the first finish of a level beats nothing.
        return new LevelOutcome(run.Level, run.Reward, run.Time, isNew ? run.Time : best, isNew && best > 0f, stars);
    }

    /// <summary>A level's Next: records the level moved on to in modes that record progress there; returns the progress stored.</summary>
    public static int Next(GameMode mode, int level)
    {
        if (mode.Progress == ProgressRule.AtNext) RaiseProgress(mode, level + 1);
        return mode.ProgressKey.GetInt();
    }

    static void RaiseProgress(GameMode mode, int value) => mode.ProgressKey.Set(Math.Max(mode.ProgressKey.GetInt(), value));

    /// <summary>The folder the save lives in (ghosts sit beside it), or null for a save kept in memory.</summary>
    public static string? SaveFolder => PlayerPrefs.Store.Path is { } p ? System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(p)) : null;
}
