using Kickstand.Game.State;

namespace Kickstand.Game.Menus;

/// <summary>Marks the days of the cycle already collected (a tick and the collected colour) while the panel shows.</summary>
public sealed class DailyRewardTiles : Component
{
    public DailyRewardScript? script;
    /// <summary>The tick of each day, in day order.</summary>
    public GameObject?[] ticks = Array.Empty<GameObject?>();

    public override void Update()
    {
        if (script == null) return;
        int done = Keys.DayCheck.GetInt();
        var days = script.DRewardOBj;
        for (int k = 0; k < ticks.Length; k++)
        {
            bool collected = k < done;
            ticks[k]?.SetActive(collected);
            if (collected && k < days.Count && days[k].BgHolder is { } bg) bg.color = script.CollectedSprite;
        }
    }
}

/// <summary>The note that tells what a collection paid; it hides itself (its <see cref="disablerewadpannel"/>).</summary>
public sealed class DailyRewardToast : Component
{
    public GameObject? panel;
    public UiText? label;

    public void Show(int day, int coins)
    {
        if (label != null) label.text = $"Day {day} collected: +{coins} coins";
        if (panel == null) return;
        // Shown again while up: hide first, so it counts its three seconds afresh.
        panel.SetActive(false);
        panel.SetActive(true);
    }
}

/// <summary>
/// The menu's gift button: while a day left for later waits, it brings the daily reward panel back (the panel
/// itself opens on its own only at the menu's start).
/// </summary>
public sealed class DailyRewardReopen : Component
{
    public DailyRewardScript? script;
    public GameObject? button;
    /// <summary>The button shows with this panel (the main menu).</summary>
    public GameObject? mainPanel;

    public override void Update()
    {
        if (script == null || button == null) return;
        var holder = script.MainDailyRewardHolder;
        bool show = script.Waiting && mainPanel != null && mainPanel.activeInHierarchy && holder != null && !holder.activeSelf;
        if (button.activeSelf != show) button.SetActive(show);
    }

    public void Reopen() => script?.MainDailyRewardHolder?.SetActive(true);
}
