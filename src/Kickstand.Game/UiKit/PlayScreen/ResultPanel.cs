using Kickstand.Game.UiEffects;

namespace Kickstand.Game.UiKit;

/// <summary>What a mode shows on its result panel, and where its card and buttons sit.</summary>
public sealed class ResultPanelSpec
{
    public PanelLook Look = PanelLook.Centre;
    /// <summary>A line under the title ("Level 3: Over the River"); none when null.</summary>
    public string? Subtitle;
    /// <summary>The large reward figure with its coin ("rewardtext") above the counted figures.</summary>
    public bool RewardBanner;
    /// <summary>The counted figures, top to bottom: object name and caption ("reward", "Reward").</summary>
    public required (string Name, string Caption)[] Figures;
    /// <summary>The reward advert button, where it sits from the card's bottom centre and how large it is.</summary>
    public required PanelButton Advert;
    public Vector2 AdvertAt = new(0, -24), AdvertSize = new(330, 64);
    /// <summary>A label beside the advert button ("rewardedtext") that shows what the advert paid.</summary>
    public bool AdvertPaid;
    /// <summary>The best time line, a new-best badge and three stars on the card.</summary>
    public bool Records;
    public float RowFromBottom = 104;
    /// <summary>Next, restart and home (the first is selected when the panel opens).</summary>
    public required PanelButton[] Buttons;
}

/// <summary>The result panel as built: its object ("levelcomplete"), its card and the pieces the mode's components are handed.</summary>
public sealed class ResultPanel
{
    public required GameObject Root;
    public required Transform Card;
    public UiText? RewardText, RewardedText, BestText;
    public GameObject? NewBest;
    public UiImage?[] Stars = Array.Empty<UiImage?>();
    public readonly Dictionary<string, CoinAnimation> Figures = new();
    public CoinAnimation Figure(string name) => Figures[name];
}

/// <summary>
/// The result panel of every mode ("levelcomplete"): title, the figures counted up (reward, time, distance), the best
/// time and stars, the reward advert and the row of next / restart / home.
/// </summary>
public static class ResultPanels
{
    public static ResultPanel Build(Transform panels, ResultPanelSpec spec)
    {
        var look = spec.Look;
        var root = GamePanels.Modal(panels, "levelcomplete", "Level complete!", Theme.Positive, look.Size ?? new Vector2(760, 520), look.RestsAt, look.Slide);
        var card = root.transform.Find("panel")!;
        var built = new ResultPanel { Root = root, Card = card };
        if (spec.Subtitle != null)
            UiFactory.Label(card, "level name", spec.Subtitle, new Vector2(0.5f, 0), new Vector2(700, 40), new Vector2(0, 90), Theme.BodySize, Theme.TextDim);
        if (spec.RewardBanner)
        {
            built.RewardText = UiFactory.Label(card, "rewardtext", "0", new Vector2(0.5f, 0), new Vector2(260, 70), new Vector2(30, 100), 56f, Theme.Gold, bold: true);
            var coin = UiFactory.Element(card, "coin", new Vector2(0.5f, 0), new Vector2(54, 54), new Vector2(-120, 108));
            var ci = coin.AddComponent<UiImage>(); ci.color = Color.clear; ci.icon = UiIcon.Coin; ci.iconColor = Theme.Gold; ci.raycastTarget = false;
        }
        for (int i = 0; i < spec.Figures.Length; i++)
            built.Figures[spec.Figures[i].Name] = GamePanels.Figure(root.transform, spec.Figures[i].Name, spec.Figures[i].Caption, i);
        PlayPanels.Row(root.transform, spec.RowFromBottom, spec.Buttons);
        var ad = spec.Advert;
        UiFactory.Button(card, ad.Name, ad.Text, new Vector2(0.5f, 1), spec.AdvertSize, spec.AdvertAt, ad.Click, ad.Color, ad.Icon);
        // Empty until the advert has paid: then it shows the coins it added.
        if (spec.AdvertPaid)
            built.RewardedText = UiFactory.Label(card, "rewardedtext", "", new Vector2(0.5f, 1), new Vector2(160, 64), spec.AdvertAt + new Vector2(240, 0), 40f, Theme.Gold, bold: true);
        if (spec.Records) Records(built);
        FocusHint.On(root, first: spec.Buttons[0].Name);
        return built;
    }

    /// <summary>The best time at the top right, "New best!" under it, and three stars at the top left, dimmed until earned.</summary>
    static void Records(ResultPanel p)
    {
        p.BestText = UiFactory.Label(p.Card, "best time", "", new Vector2(1f, 0), new Vector2(200, 40), new Vector2(-24, 110), 26f, Theme.TextDim, TextAnchor.MiddleRight);
        p.NewBest = UiFactory.Label(p.Card, "new best", "New best!", new Vector2(1f, 0), new Vector2(180, 40), new Vector2(-24, 40), 28f, Theme.Gold, TextAnchor.MiddleRight, bold: true).gameObject;
        p.NewBest.SetActive(false);
        p.Stars = new UiImage?[3];
        for (int i = 0; i < 3; i++)
        {
            var s = UiFactory.Element(p.Card, "star " + (i + 1), new Vector2(0.5f, 0), new Vector2(46, 46), new Vector2(-310 + i * 50, 108));
            var si = s.AddComponent<UiImage>(); si.color = Color.clear; si.icon = UiIcon.Star; si.iconColor = new Color(1f, 1f, 1f, 0.18f); si.raycastTarget = false;
            p.Stars[i] = si;
        }
    }
}
