namespace Kickstand.Game.Menus;

/// <summary>One day of the daily reward: its tile, its collect button and the coins it pays.</summary>
public sealed class DailyRewardHandler
{
    /// <summary>The tile's background, recoloured when the day can be collected and when it is collected.</summary>
    public UiImage? BgHolder;
    /// <summary>The collect button; shown only while this day can be collected.</summary>
    public UiButton? Holder;
    public int CoinValue;
    /// <summary>The fifth day, the big prize of the week (its tile is drawn as a gift).</summary>
    public bool isday5reward;
}
