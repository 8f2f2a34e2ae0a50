using Kickstand.Engine.Audio;

namespace Kickstand.Game.UiKit;

/// <summary>
/// Builds interface elements in the game's style. Button objects are named after the operation they call
/// (with its argument), which is how tools and tests find them.
/// </summary>
public static class UiFactory
{
    /// <summary>A full-window canvas root.</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An empty element anchored at a point of its parent.</summary>
    public static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().At(anchor, size, offset, pivot);
        return go;
    }

    /// <summary>An element that fills its parent.</summary>
    public static GameObject Fill(Transform parent, string name, Color? color = null, bool catchesPointer = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        if (color is { } c)
        {
            var img = go.AddComponent<UiImage>();
            img.color = c;
            img.raycastTarget = catchesPointer;
        }
        return go;
    }

    /// <summary>A rounded panel with the theme's edge.</summary>
    public static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Color? color = null)
    {
        var go = Element(parent, name, anchor, size, offset);
        var img = go.AddComponent<UiImage>();
        img.color = color ?? Theme.Panel;
        img.shape = ImageShape.Rounded;
        img.cornerRadius = 22f;
        img.outlineColor = Theme.PanelEdge.WithAlpha(0.55f);
        img.outlineWidth = 3f;
        return go;
    }

    public static UiText Label(Transform parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset = default,
        float fontSize = Theme.BodySize, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Element(parent, name, anchor, size, offset);
        var t = go.AddComponent<UiText>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Theme.Text;
        t.alignment = align;
        t.bold = bold;
        t.shadow = fontSize >= Theme.HeadingSize;
        return t;
    }

    /// <summary>A button: rounded, coloured, with a label and/or an icon; <paramref name="onClick"/> is bound to its click.</summary>
    public static UiButton Button(Transform parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset,
        Action? onClick, Color? color = null, UiIcon icon = UiIcon.None, float fontSize = Theme.ButtonTextSize, AudioSource? clickSound = null)
    {
        var go = Element(parent, name, anchor, size, offset);
        var img = go.AddComponent<UiImage>();
        img.color = color ?? Theme.Primary;
        img.shape = ImageShape.Rounded;
        img.cornerRadius = MathF.Min(18f, size.Y * 0.4f);
        img.gradientBottom = (color ?? Theme.Primary) * 0.78f;
        img.outlineColor = new Color(1f, 1f, 1f, 0.25f);
        img.outlineWidth = 2f;
        var b = go.AddComponent<UiButton>();
        b.targetGraphic = img;
        b.clickSound = clickSound;
        // Clear enough to see at a glance: lighter under the pointer, darker while held.
        b.highlightedTint = new Color(1.22f, 1.22f, 1.22f);
        b.pressedTint = new Color(0.7f, 0.7f, 0.7f);
        go.AddComponent<ButtonFeedback>(f => { f.button = b; f.image = img; });
        if (onClick != null) b.onClick.AddListener(onClick);
        if (icon != UiIcon.None)
        {
            bool iconOnly = string.IsNullOrEmpty(text);
            float s = MathF.Min(size.X, size.Y) * (iconOnly ? 0.62f : 0.5f);
            var ig = Element(go.transform, "icon", iconOnly ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 0.5f), new Vector2(s, s),
                iconOnly ? Vector2.Zero : new Vector2(size.Y * 0.5f, 0), new Vector2(0.5f, 0.5f));
            var ii = ig.AddComponent<UiImage>();
            ii.color = Color.clear;
            ii.icon = icon;
            ii.iconColor = Theme.Text;
            ii.raycastTarget = false;
        }
        if (!string.IsNullOrEmpty(text))
        {
            float left = icon != UiIcon.None ? size.Y * 0.8f : 8f;
            var lg = new GameObject("label", go.transform);
            lg.AddComponent<RectTransform>().Stretch(left, 4, 8, 4);
            var t = lg.AddComponent<UiText>();
            t.text = text;
            t.fontSize = fontSize;
            t.color = Theme.Text;
            t.bold = true;
            t.shadow = true;
        }
        return b;
    }

    /// <summary>
    /// A hold button with an icon: <paramref name="down"/> runs when it is pressed, <paramref name="up"/> when it
    /// is let go (the driving buttons press and release the vehicle input).
    /// </summary>
    public static UiButton HoldButton(Transform parent, string name, UiIcon icon, Vector2 anchor, Vector2 size, Vector2 offset, Color color, Action down, Action up)
    {
        var b = Button(parent, name, "", anchor, size, offset, null, color, icon);
        b.onPointerDown.AddListener(down);
        b.onPointerUp.AddListener(up);
        return b;
    }

    /// <summary>A dimmed full-window backdrop that catches the pointer, with a centred panel on it.</summary>
    public static (GameObject backdrop, GameObject panel) Modal(Transform parent, string name, string panelName, Vector2 size, Vector2 offset = default)
    {
        var back = Fill(parent, name, Theme.Backdrop);
        var panel = Panel(back.transform, panelName, new Vector2(0.5f, 0.5f), size, offset);
        return (back, panel);
    }

    /// <summary>A horizontal slider with a track, a fill and a round handle.</summary>
    public static UiSlider Slider(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, float value, Action<float>? onChange)
    {
        var go = Element(parent, name, anchor, size, offset);
        var track = go.AddComponent<UiImage>();
        track.color = Theme.Neutral;
        track.shape = ImageShape.Rounded;
        track.cornerRadius = size.Y / 2f;
        var fillGo = Fill(go.transform, "fill", Theme.Primary, catchesPointer: false);
        var fill = fillGo.GetComponent<UiImage>()!;
        fill.shape = ImageShape.Rounded;
        fill.cornerRadius = size.Y / 2f;
        var handleGo = Element(go.transform, "handle", new Vector2(0, 0.5f), new Vector2(size.Y * 1.6f, size.Y * 1.6f), pivot: new Vector2(0.5f, 0.5f));
        var h = handleGo.AddComponent<UiImage>();
        h.shape = ImageShape.Circle;
        h.color = Theme.Text;
        h.raycastTarget = false;
        var s = go.AddComponent<UiSlider>(sl =>
        {
            sl.fill = fill;
            sl.handle = handleGo.GetComponent<RectTransform>();
        });
        s.SetValueWithoutNotify(value);
        if (onChange != null) s.onValueChanged.AddListener(onChange);
        return s;
    }
}
