using Kickstand.Game.Modes.Ride;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Modes.TrafficRun;

/// <summary>
/// A traffic-run level's records: the driving time from the start to the finish, kept as the level's best time and
/// stars (by the share of the level's time allowance left) when it beats what is stored; the result panel shows them.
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
    public int Stars { get; private set; }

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
        Stars = RideRecords.StarsFor(allowance - time, allowance);
        bool best = false;
        if (mode != null)
        {
            var bestKey = Keys.BestTime(mode.Records, level);
            float old = bestKey.GetFloat();
            if (old <= 0f || time < old) { bestKey.Set(time); best = true; }
            var starKey = Keys.Stars(mode.Records, level);
            if (Stars > starKey.GetInt()) starKey.Set(Stars);
        }
        if (bestText != null) bestText.text = "Time " + RideRecords.FormatTime(time) + (mode != null ? "   Best " + RideRecords.FormatTime(Keys.BestTime(mode.Records, level).GetFloat()) : "");
        newBest?.SetActive(best);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] is { } s) s.iconColor = i < Stars ? Theme.Gold : new Color(1f, 1f, 1f, 0.16f);
    }
}
