using System.Numerics;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Ui;

/// <summary>The root of an interface tree. Canvases draw over the 3D view in ascending sorting order.</summary>
public sealed class Canvas : Component
{
    static readonly List<Canvas> live = new();
    public static IReadOnlyList<Canvas> Live => live;
    static int created;
    internal int creationOrder;
    public int sortingOrder;
    /// <summary>
    /// False for a canvas whose buttons keyboard and gamepad navigation never selects (a riding HUD: there the
    /// keys drive the vehicle). The pointer still presses them.
    /// </summary>
    public bool navigation = true;

    public override void Awake() { live.Add(this); creationOrder = created++; }
    public override void OnDestroy() => live.Remove(this);

    /// <summary>Active canvases in drawing order.</summary>
    public static void GetDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in live) if (c.isActiveAndEnabled) into.Add(c);
        into.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.creationOrder.CompareTo(b.creationOrder));
    }

    internal static void ResetAll() { live.Clear(); created = 0; }
}

/// <summary>Something drawn on the canvas that can catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>When false the pointer passes through to what lies below.</summary>
    public bool raycastTarget = true;
    /// <summary>Tint applied by a button's state (hover, press, disabled); the renderer multiplies it in.</summary>
    public Color stateTint = Color.white;
    public RectTransform? rectTransform => GetComponent<RectTransform>();
}

public enum ImageShape { Rectangle, Rounded, Circle }

/// <summary>Simple symbols drawn by the renderer (no texture files exist).</summary>
public enum UiIcon
{
    None, Lock, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Coin, Star, Play, Pause, Home, Restart, Gear, Close,
    Check, Speaker, Music, Video, Trophy, Clock, Flag, Person, Cart, Gift, Steering, Pedal, Accelerate, Brake, Bicycle,
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>A coloured shape, an icon, a picture made by code or a camera's render, with an optional fill amount.</summary>
public sealed class UiImage : Graphic
{
    public ImageShape shape = ImageShape.Rectangle;
    public float cornerRadius = 12f;
    public UiIcon icon;
    /// <summary>Turns an arrow icon clockwise on screen by this many degrees (a pointer that follows a bearing).</summary>
    public float iconAngle;
    /// <summary>Colour of the icon drawn over the shape; the shape is skipped when its colour is fully transparent.</summary>
    public Color iconColor = Color.white;
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    /// <summary>Draws the vertical gradient from <see cref="Graphic.color"/> at the top to this at the bottom.</summary>
    public Color? gradientBottom;
    /// <summary>A picture drawn over the shape, filling the rectangle (a portrait); tinted like the shape.</summary>
    public UiPicture? picture;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label.</summary>
public sealed class UiText : Graphic
{
    public string text = "";
    public float fontSize = 28f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    public bool shadow;
    /// <summary>Shrinks the font until the text fits its rectangle (its width, and its height for one line or many).</summary>
    public bool bestFit = true;
    /// <summary>The player's interface text size (1 as built): every text is drawn this much larger, within its rectangle where it fits to it.</summary>
    public static float textScale = 1f;
    public UiText() { raycastTarget = false; }
}

/// <summary>Cuts its children's drawing to its own rectangle (the scroll view's viewport).</summary>
public sealed class UiMask : Component { }

/// <summary>
/// A clickable element. A click (press and release over it) calls <see cref="onClick"/> when interactable;
/// <see cref="onPointerDown"/> and <see cref="onPointerUp"/> serve hold buttons.
/// </summary>
public sealed class UiButton : Component
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public readonly UiEvent onClick = new();
    public readonly UiEvent onPointerDown = new();
    public readonly UiEvent onPointerUp = new();
    public Color normalTint = Color.white;
    public Color highlightedTint = new(1.12f, 1.12f, 1.12f);
    public Color pressedTint = new(0.78f, 0.78f, 0.78f);
    public Color disabledTint = new(0.55f, 0.55f, 0.55f, 0.7f);
    /// <summary>Played on each click when set (the menus' click sound).</summary>
    public AudioSource? clickSound;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    /// <summary>False keeps the button out of keyboard and gamepad navigation (the pointer still presses it).</summary>
    public bool navigable = true;
    // Navigation's bookkeeping: the frame it was last reachable and the frame it became so.
    internal int navSeen = -10, navSince;

    public override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public override void OnDisable()
    {
        // A hold released by hiding its button still counts as a release.
        if (IsPressed) { IsPressed = false; onPointerUp.Invoke(); }
        IsHovered = false;
        ApplyTint();
    }

    /// <summary>Shows the state tint at once (after code changed <see cref="interactable"/>).</summary>
    public void RefreshTint() => ApplyTint();

    internal void ApplyTint()
    {
        if (targetGraphic == null) return;
        targetGraphic.stateTint = !interactable ? disabledTint : IsPressed ? pressedTint : IsHovered ? highlightedTint : normalTint;
    }
}

/// <summary>A horizontal slider: dragging sets <see cref="value"/> between min and max.</summary>
public sealed class UiSlider : Component
{
    public float minValue;
    public float maxValue = 1f;
    float v;
    public bool interactable = true;
    public readonly UiEvent<float> onValueChanged = new();
    /// <summary>The filled bar and the handle (visual only).</summary>
    public UiImage? fill;
    public RectTransform? handle;

    public float value
    {
        get => v;
        set
        {
            float nv = Math.Mathf.Clamp(value, minValue, maxValue);
            if (nv == v) return;
            v = nv;
            UpdateVisuals();
            onValueChanged.Invoke(v);
        }
    }

    internal int navSeen = -10, navSince;

    public float normalizedValue => maxValue > minValue ? (v - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float value)
    {
        v = Math.Mathf.Clamp(value, minValue, maxValue);
        UpdateVisuals();
    }

    public override void Awake() => UpdateVisuals();

    void UpdateVisuals()
    {
        if (fill != null) fill.fillAmount = normalizedValue;
        if (handle != null) { handle.anchorMin = handle.anchorMax = new Vector2(normalizedValue, 0.5f); handle.anchoredPosition = Vector2.Zero; }
    }
}

/// <summary>
/// A horizontally scrolling view: <see cref="content"/> moves inside the viewport (this object's rectangle).
/// <see cref="horizontalNormalizedPosition"/> is 0 at the left end and 1 at the right end.
/// </summary>
public sealed class ScrollRect : Component
{
    public RectTransform? content;
    public bool horizontal = true;
    public readonly UiEvent<float> onValueChanged = new();
    /// <summary>Set while the view scrolls by itself: a press then would land on whatever slides under the pointer, so it is ignored.</summary>
    public bool isAnimating;

    public float horizontalNormalizedPosition
    {
        get
        {
            float range = Range();
            if (content == null || range <= 0f) return 0f;
            return Math.Mathf.Clamp01(-content.anchoredPosition.X / range);
        }
        set
        {
            if (content == null) return;
            float range = Range();
            float x = range <= 0f ? 0f : -Math.Mathf.Clamp01(value) * range;
            if (content.anchoredPosition.X == x) return;
            content.anchoredPosition = new Vector2(x, content.anchoredPosition.Y);
            onValueChanged.Invoke(horizontalNormalizedPosition);
        }
    }

    /// <summary>How far the content can move, in canvas units.</summary>
    float Range()
    {
        var view = GetComponent<RectTransform>();
        if (view == null || content == null) return 0f;
        if (!view.TryGetCanvasRect(out var vr) || !content.TryGetCanvasRect(out var cr)) return 0f;
        return MathF.Max(0f, cr.w - vr.w);
    }

    /// <summary>
    /// The position at which the rectangle (canvas units, inside the content) lies wholly in the view with the
    /// margin, moving as little as can be; null when there is nothing to scroll.
    /// </summary>
    public float? PositionShowing(RectF target, float margin)
    {
        var view = GetComponent<RectTransform>();
        float range = Range();
        if (view == null || content == null || range <= 0f || !view.TryGetCanvasRect(out var vr)) return null;
        float shift = 0f;
        if (target.x < vr.x + margin) shift = vr.x + margin - target.x;
        else if (target.x + target.w > vr.x + vr.w - margin) shift = vr.x + vr.w - margin - (target.x + target.w);
        float x = Math.Mathf.Clamp(content.anchoredPosition.X + shift, -range, 0f);
        return Math.Mathf.Clamp01(-x / range);
    }

    internal void DragBy(float canvasDx)
    {
        float range = Range();
        if (content == null || range <= 0f) return;
        float x = Math.Mathf.Clamp(content.anchoredPosition.X + canvasDx, -range, 0f);
        content.anchoredPosition = new Vector2(x, content.anchoredPosition.Y);
        onValueChanged.Invoke(horizontalNormalizedPosition);
    }
}
