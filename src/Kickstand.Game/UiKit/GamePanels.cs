using Kickstand.Game.UiEffects;

namespace Kickstand.Game.UiKit;

/// <summary>The pieces every play scene's panels are made of: a dimmed modal card, a row of buttons, a counting figure.</summary>
public static class GamePanels
{
    /// <summary>
    /// A full-screen dimmer (named <paramref name="name"/>, the object to show and hide) holding a titled card "panel"
    /// that rests <paramref name="restsAt"/> off the centre and, given a <paramref name="slide"/> edge, slides in from it.
    /// </summary>
    public static GameObject Modal(Transform canvas, string name, string title, Color accent, Vector2? size = null, Vector2 restsAt = default,
        SlideType? slide = null)
    {
        var sz = size ?? new Vector2(720, 380);
        var (back, panel) = UiFactory.Modal(canvas, name, "panel", sz, restsAt);
        if (slide is { } edge) panel.AddComponent<UI_SlideIn>(s => s.slideType = edge);
        panel.GetComponent<UiImage>()!.outlineColor = accent;
        UiFactory.Label(panel.transform, "title", title, new Vector2(0.5f, 0), new Vector2(sz.X - 40, 70), new Vector2(0, 24), Theme.HeadingSize, Theme.Text, bold: true);
        return back;
    }

    /// <summary>A row of buttons near the bottom of a modal's panel.</summary>
    public static void Row(Transform modal, float fromBottom, params (string name, string text, Color color, UiIcon icon, Action click)[] buttons)
    {
        var panel = modal.Find("panel")!;
        float w = 200, gap = 20, total = buttons.Length * w + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            float x = -total / 2 + w / 2 + i * (w + gap);
            UiFactory.Button(panel, b.name, b.text, new Vector2(0.5f, 1), new Vector2(w, 66), new Vector2(x, -fromBottom), b.click, b.color, b.icon);
        }
    }

    /// <summary>A counting figure on a result panel, in row <paramref name="row"/>.</summary>
    public static CoinAnimation Figure(Transform modal, string name, string caption, int row)
    {
        var panel = modal.Find("panel")!;
        float y = 190 + row * 52;
        UiFactory.Label(panel, name + " caption", caption, new Vector2(0.5f, 0), new Vector2(300, 44), new Vector2(-150, y), Theme.BodySize, Theme.TextDim, TextAnchor.MiddleLeft);
        var t = UiFactory.Label(panel, name, "0", new Vector2(0.5f, 0), new Vector2(200, 44), new Vector2(150, y), 34f, Theme.Text, TextAnchor.MiddleRight, bold: true);
        return t.gameObject.AddComponent<CoinAnimation>();
    }
}
