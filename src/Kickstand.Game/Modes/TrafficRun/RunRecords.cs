using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Modes.TrafficRun;

/// <summary>
/// A traffic-run level's records: the driving time from the start to the finish goes through the level-result step
/// (best time and stars, by the share of the level's time allowance left; the finish has paid the cash and the
/// mode records its progress itself); the result panel shows them.
/// </summary>
public sealed class RunRecords : Component
{
    public Player? player;
    /// <summary>The variant being played (null: "Mode" names neither, nothing is kept).</summary>
    public GameMode? mode;
    public int level;
    /// <summary>The time the stars are counted against: the clock (timed) or the level's par (checkpoints).</summary>
    public float allowance = TrafficRunRules.StartTime;
    public UiText? bestText;
    public GameObject? newBest;
    public UiImage?[] stars = Array.Empty<UiImage?>();

    float time;
    bool finished;

    public float DriveTime => time;
    public LevelOutcome? Outcome { get; private set; }

    public override void Start()
    {
        if (player != null) player.Finished += OnFinished;
        newBest?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (player != null) player.Finished -= OnFinished;
    }

    public override void Update()
    {
        if (!finished) time += Time.deltaTime;
    }

    void OnFinished()
    {
        finished = true;
        if (mode == null) return;
        var outcome = LevelResult.Finish(mode, new LevelRun(level, 0, time, allowance - time, allowance));
        Outcome = outcome;
        if (bestText != null) bestText.text = "Time " + LevelResult.FormatTime(time) + "   Best " + LevelResult.FormatTime(outcome.BestTime);
        newBest?.SetActive(outcome.NewBest);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] is { } s) s.iconColor = i < outcome.Stars ? Theme.Gold : new Color(1f, 1f, 1f, 0.16f);
    }
}
