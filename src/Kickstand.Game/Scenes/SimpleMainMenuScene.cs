/*
 * Builds two bare start-up screens in code and keeps the cash figure on one of them current.
 * Neither builder holds state of its own: what must go on after Build returns sits in the
 * components it attaches. The menu hands its cash label to CashLabel, which polls the stored
 * total, and its button leads on through Home.Go. The splash builder prepares a loading panel and
 * passes it to the splash component.
 */
using Kickstand.Game.Startup;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Scenes;

/// <summary>The plain menu that the simple start-up loads: the game's title and the player's cash.</summary>
public sealed class SimpleMainMenuScene : ISceneBuilder
{
    public string Name => SceneNames.SimpleMainMenu;
    public int BuildIndex => -1;

    public void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("MenuCanvas");
        var bg = UiFactory.Fill(canvas.transform, "backdrop", Color.Hex(0x0B1433));
        bg.GetComponent<UiImage>()!.gradientBottom = Color.Hex(0x2A3F78);
        UiFactory.Label(canvas.transform, "title", "KICKSTAND", new Vector2(0.5f, 0.3f), new Vector2(1000, 140), Vector2.Zero, fontSize: 110, bold: true);
        var panel = UiFactory.Panel(canvas.transform, "cashpanel", new Vector2(0.5f, 0.6f), new Vector2(360, 90));
        var coin = UiFactory.Element(panel.transform, "coin", new Vector2(0f, 0.5f), new Vector2(54, 54), new Vector2(22, 0));
        var ci = coin.AddComponent<UiImage>();
        // The image's own fill is transparent, so only the gold coin icon shows on the panel.
        ci.color = Color.clear;
        ci.icon = UiIcon.Coin;
        ci.iconColor = Theme.Gold;
        ci.raycastTarget = false;
        var cash = UiFactory.Label(panel.transform, "cash", "0", new Vector2(0.5f, 0.5f), new Vector2(240, 70), new Vector2(30, 0),
            fontSize: Theme.HeadingSize, color: Theme.Gold, bold: true);
        // The "0" above is only a placeholder, which CashLabel overwrites on its first Update.
        canvas.AddComponent<CashLabel>(c => c.text = cash);
        // The way on to the full menu, so this screen is never a dead end.
        UiFactory.Button(canvas.transform, "home", "Main menu", new Vector2(0.5f, 0.8f), new Vector2(300, 72), Vector2.Zero,
            Home.Go, Theme.Primary, UiIcon.Home);
        canvas.AddComponent<PlaceholderBackKey>();
    }
}

/// <summary>The plain start-up path: a loading panel, then "main_menu" after 2 s.</summary>
public sealed class SimpleSplashScene : ISceneBuilder
{
    public string Name => SceneNames.Splash;
    public int BuildIndex => -1;

    public void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("SplashCanvas");
        var loading = UiFactory.Fill(canvas.transform, "loading", Color.Hex(0x0B1433));
        loading.GetComponent<UiImage>()!.gradientBottom = Color.Hex(0x1C2C58);
        UiFactory.Label(loading.transform, "title", "KICKSTAND", new Vector2(0.5f, 0.42f), new Vector2(1000, 140), Vector2.Zero, fontSize: 110, bold: true);
        UiFactory.Label(loading.transform, "label", "Loading...", new Vector2(0.5f, 0.62f), new Vector2(600, 40), Vector2.Zero, color: Theme.TextDim);
        // Title and label are children of this panel, so they stay hidden with it until it is
        // activated through the reference given to splash.
        loading.SetActive(false);
        new GameObject("splash").AddComponent<splash>(s => s.loading = loading);
    }
}

/// <summary>Keeps a label showing "TotalCash" (rewritten only when the amount changes).</summary>
public sealed class CashLabel : Component
{
    /// <summary>
    /// Must be set before the first Update, which uses it without a null check.
    /// </summary>
    public UiText text = null!;
    /// <summary>
    /// Starts at a value no ordinary total has, so the first Update writes the label even when the
    /// cash is 0.
    /// </summary>
    int shown = int.MinValue;

    public override void Update()
    {
        int cash = Keys.TotalCash.GetInt();
        if (cash == shown) return;
        shown = cash;
        text.text = cash.ToString();
    }
}
