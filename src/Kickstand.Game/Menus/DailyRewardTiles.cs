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
