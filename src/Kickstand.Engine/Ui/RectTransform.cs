using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Ui;

/// <summary>
/// Places an interface element inside its parent's rectangle on the reference canvas (1280×720 units at
/// least, origin top left, y down). Anchors are fractions of the parent's rectangle; the pivot is the point
/// that <see cref="anchoredPosition"/> moves and that scale (the object's local scale) grows about.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    /// <summary>
    /// Set by whatever animates the element (a panel sliding in) while it is on its way. Tools that click as a
    /// player would wait for it to come to rest.
    /// </summary>
    public bool isMoving;

    /// <summary>Stretches to fill the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        sizeDelta = new(-(left + right), -(top + bottom));
        anchoredPosition = new((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1 each), with a size and an offset.</summary>
    public RectTransform At(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        return this;
    }

    /// <summary>This element's rectangle in its parent's layout space.</summary>
    public RectF LocalRect(RectF parentRect)
    {
        float x0 = parentRect.x + anchorMin.X * parentRect.w, x1 = parentRect.x + anchorMax.X * parentRect.w;
        float y0 = parentRect.y + anchorMin.Y * parentRect.h, y1 = parentRect.y + anchorMax.Y * parentRect.h;
        float w = x1 - x0 + sizeDelta.X, h = y1 - y0 + sizeDelta.Y;
        float px = x0 + (x1 - x0) * pivot.X + anchoredPosition.X;
        float py = y0 + (y1 - y0) * pivot.Y + anchoredPosition.Y;
        return new RectF(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>
    /// The rectangle as drawn, in canvas units, with every scale on the way applied.
    /// Returns false when the element is not under a canvas.
    /// </summary>
    public bool TryGetCanvasRect(out RectF rect) => UiLayout.TryGetCanvasRect(this, out rect, out _);

    public RectF rect { get { TryGetCanvasRect(out var r); return r; } }
}

/// <summary>Layout maths shared by the event system, the renderer and tools.</summary>
public static class UiLayout
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    /// <summary>Canvas units per window pixel: the whole 1280×720 reference always fits.</summary>
    public static float Scale => MathF.Min(Screen.width / ReferenceWidth, Screen.height / ReferenceHeight);
    public static RectF CanvasRect => new(0, 0, Screen.width / Scale, Screen.height / Scale);

    public static Vector2 CanvasToScreen(Vector2 p) => p * Scale;
    public static Vector2 ScreenToCanvas(Vector2 p) => p / Scale;

    /// <summary>Finds the element's canvas, its drawn rectangle and the mapping its children's layout goes through.</summary>
    public static bool TryGetCanvasRect(RectTransform rt, out RectF rect, out Canvas? canvas)
        => Resolve(rt.transform, out rect, out _, out _, out canvas);

    // Mapping: canvas = offset + scale * layout. Returns the element's layout rect and the mapping that applies to its children.
    static bool Resolve(Transform t, out RectF drawn, out RectF layout, out (Vector2 off, Vector2 scl) childMap, out Canvas? canvas)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        var c = t.gameObject.GetComponent<Canvas>();
        if (c != null && (t.parent == null || t.parent.gameObject.GetComponent<RectTransform>() == null))
        {
            canvas = c;
            layout = drawn = CanvasRect;
            childMap = (Vector2.Zero, Vector2.One);
            return true;
        }
        if (t.parent == null || rt == null)
        {
            drawn = layout = default; childMap = default; canvas = null;
            return false;
        }
        if (!Resolve(t.parent, out _, out var parentLayout, out var map, out canvas)) { drawn = layout = default; childMap = default; return false; }
        layout = rt.LocalRect(parentLayout);
        var s = new Vector2(t.localScale.X, t.localScale.Y);
        var pivot = new Vector2(layout.x + layout.w * rt.pivot.X, layout.y + layout.h * rt.pivot.Y);
        // Own scale about the pivot, then the parent's mapping.
        var ownOff = pivot - pivot * s;
        childMap = (map.off + map.scl * ownOff, map.scl * s);
        var p0 = childMap.off + childMap.scl * new Vector2(layout.x, layout.y);
        var size = childMap.scl * new Vector2(layout.w, layout.h);
        drawn = new RectF(p0.X, p0.Y, size.X, size.Y);
        return true;
    }
}
