using Kickstand.Game.Menus;

namespace Kickstand.Game.UiKit;

/// <summary>
/// The loading overlay shown while the next scene is on its way ("loading": "Get ready", the level's name, a strip
/// that fills over the wait), and the strip itself for any other wait.
/// </summary>
public static class LoadingOverlay
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The level's loading overlay, hidden until the level is chosen; it fills its strip over <paramref name="seconds"/>.</summary>
    public static GameObject Level(Transform parent, float seconds = 2f)
    {
        var root = UiFactory.Fill(parent, "loading", new Color(0.04f, 0.06f, 0.1f, 0.92f));
        UiFactory.Label(root.transform, "heading", "Get ready", Center, new Vector2(800, 100), new Vector2(0, -60), Theme.TitleSize, Theme.Primary, bold: true);
        var which = UiFactory.Label(root.transform, "which", "", Center, new Vector2(800, 50), new Vector2(0, 10), Theme.HeadingSize, Theme.Text, bold: true);
        root.AddComponent<LevelCaption>(c => c.label = which);
        var bar = Strip(root.transform, "Loading the level");
        root.AddComponent<PanelProgressBar>(l => { l.bar = bar; l.seconds = seconds; });
        root.SetActive(false);
        return root;
    }

    /// <summary>A caption and a strip above the banner advert at the bottom; the returned fill is what a progress bar drives.</summary>
    public static UiImage Strip(Transform parent, string caption)
    {
        UiFactory.Label(parent, "caption", caption, new Vector2(0.5f, 1f), new Vector2(600, 40), new Vector2(0, -124), Theme.BodySize, Theme.Text);
        var track = UiFactory.Element(parent, "track", new Vector2(0.5f, 1f), new Vector2(640, 20), new Vector2(0, -92));
        var ti = track.AddComponent<UiImage>(); ti.color = new Color(0f, 0f, 0f, 0.5f); ti.shape = ImageShape.Rounded; ti.cornerRadius = 10f;
        var fill = UiFactory.Fill(track.transform, "fill", Theme.Primary, catchesPointer: false).GetComponent<UiImage>()!;
        fill.shape = ImageShape.Rounded; fill.cornerRadius = 10f;
        return fill;
    }
}
