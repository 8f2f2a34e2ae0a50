using System.Collections;
using Kickstand.Game.State;

namespace Kickstand.Game.Menus;

/// <summary>
/// The daily reward: once a day, in a cycle of <see cref="NumberOfDays"/> days, the next day's coins wait on the
/// panel. The first day of a cycle is offered at once; any other day strictly more than 24 hours after the last
/// collection. Days never expire and none is skipped. Opening and closing wait real time, so they run while the
/// game is paused. The clock is read through <see cref="Clock"/>, which tests set.
/// </summary>
public sealed class DailyRewardScript : Component
{
    public GameObject? MainDailyRewardHolder;
    /// <summary>The days in order, index 0 = day 1.</summary>
    public List<DailyRewardHandler> DRewardOBj = new();
    /// <summary>Tile colour of the day that can be collected.</summary>
    public Color ToCollectSprite = new(1f, 0.84f, 0.2f);
    /// <summary>Tile colour of a day just collected.</summary>
    public Color CollectedSprite = new(0.22f, 0.72f, 0.33f);
    public int NumberOfDays = 7;

    /// <summary>The device's clock and time zone.</summary>
    public static TimeProvider Clock = TimeProvider.System;

    static DailyRewardScript() => GameSetup.ResetStatics += () => Clock = TimeProvider.System;

    const float OpenCloseSeconds = 0.5f;

    /// <summary>The index of the day offered at this visit, or −1 when nothing was due.</summary>
    public int OfferedIndex { get; private set; } = -1;
    /// <summary>A day was offered at this visit and is still to be collected (the panel may have been left for later).</summary>
    public bool Waiting => OfferedIndex >= 0 && !collected;
    bool collected;

    public override void Start()
    {
        int dayCheck = Keys.DayCheck.GetInt();
        if (dayCheck != 0)
        {
            string stamp = Keys.DayCollectStamp.GetString();
            var zone = Clock.LocalTimeZone;
            if (!DailyStamp.TryDecode(stamp, zone, out var last))
            {
                Log.Warn($"daily reward: the collection stamp '{stamp}' cannot be read; no reward is offered");
                return;
            }
            var now = Clock.GetLocalNow().DateTime;
            if (now - last <= TimeSpan.FromDays(1)) return;
            // A counter below 0 is no day of any cycle: it starts a new one, like a finished cycle.
            if (dayCheck >= NumberOfDays || dayCheck < 0)
            {
                Keys.DayCheck.Set(0);
                dayCheck = 0;
            }
        }
        if (dayCheck >= DRewardOBj.Count)
        {
            Log.Warn($"daily reward: day {dayCheck + 1} is due but the panel has only {DRewardOBj.Count} days");
            return;
        }
        OfferedIndex = dayCheck;
        var day = DRewardOBj[dayCheck];
        if (day.BgHolder != null) day.BgHolder.color = ToCollectSprite;
        day.Holder?.gameObject.SetActive(true);
        StartCoroutine(Open());
    }

    IEnumerator Open()
    {
        yield return new WaitForSecondsRealtime(OpenCloseSeconds);
        MainDailyRewardHolder?.SetActive(true);
    }

    IEnumerator Close()
    {
        yield return new WaitForSecondsRealtime(OpenCloseSeconds);
        MainDailyRewardHolder?.SetActive(false);
    }

    /// <summary>
    /// Collects day <paramref name="i"/> + 1: pays its coins, counts the day, stamps the moment and closes the
    /// panel. The fifth day pays and moves the cycle on like every other day.
    /// </summary>
    public void CollectDailyReward(int i)
    {
        if (i < 0 || i >= DRewardOBj.Count) return;
        var day = DRewardOBj[i];
        collected = true;
        if (day.BgHolder != null) day.BgHolder.color = CollectedSprite;
        day.Holder?.gameObject.SetActive(false);
        Keys.DayCheck.Add(1);
        Keys.DayCollectStamp.Set(DailyStamp.Encode(Clock.GetLocalNow()));
        Keys.TotalCash.Add(day.CoinValue);
        StartCoroutine(Close());
    }
}
