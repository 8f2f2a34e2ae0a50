using Kickstand.Engine.Ui;

namespace Kickstand.Desktop.Rendering;

/// <summary>
/// The parts of the window that this frame's interface paints over with fully opaque shapes (a card, a panel's
/// body): whatever the 3D view would put there is painted over, so the view marks them as nearest in its depth
/// buffer first and software GL skips shading them. A frame's large panel hides well over half of the view.
/// <para>
/// Only pixels the shape paints for certain count (the whole pixels inside it, its rounded corners left out), and
/// only the largest few rectangles, none inside another: each costs a depth fill of its own, and a small one saves
/// less than that.
/// </para>
/// </summary>
sealed class OpaqueCover
{
    /// <summary>A rectangle of whole pixels: x0, y0 inclusive, x1, y1 exclusive, origin at the window's top left.</summary>
    public readonly record struct Rect(int X0, int Y0, int X1, int Y1)
    {
        public long Area => (long)(X1 - X0) * (Y1 - Y0);
        public bool Contains(Rect o) => o.X0 >= X0 && o.Y0 >= Y0 && o.X1 <= X1 && o.Y1 <= Y1;
        public bool Contains(int px, int py) => px >= X0 && py >= Y0 && px < X1 && py < Y1;
    }

    /// <summary>
    /// True when the painter fills the image's shape with fully opaque colour: a plain or rounded rectangle, filled
    /// whole, whose colour (and gradient's end) comes out at full alpha once tinted. What it draws over the shape
    /// (picture, outline, icon) is painted on top and changes nothing beneath.
    /// </summary>
    public static bool Hides(UiImage img)
    {
        if (!img.enabled || img.shape is not (ImageShape.Rectangle or ImageShape.Rounded) || img.fillAmount < 1f) return false;
        if (SceneDrawer.ToRl(UiPainter.Tinted(img.color, img.stateTint)).A != 255) return false;
        return img.gradientBottom is not { } gb || SceneDrawer.ToRl(UiPainter.Tinted(gb, img.stateTint)).A == 255;
    }

    /// <summary>At most this many rectangles are kept.</summary>
    public const int MaxRects = 6;

    /// <summary>Smaller rectangles than this (in pixels) are not worth their own fill.</summary>
    public const int MinArea = 96 * 96;

    readonly Rect[] rects = new Rect[MaxRects];
    int count;

    public int Count => count;

    public Rect this[int i] => rects[i];

    public void Clear() => count = 0;

    /// <summary>True when the pixel is inside one of the kept rectangles.</summary>
    public bool Covers(int px, int py)
    {
        for (int i = 0; i < count; i++) if (rects[i].Contains(px, py)) return true;
        return false;
    }

    /// <summary>
    /// An opaque rectangle shape from (x0, y0) to (x1, y1) in window pixels, its corners rounded by
    /// <paramref name="radius"/> (0 for square ones), cut to the clip when there is one. The shape fills the pixels
    /// whose centres it covers; only pixels wholly inside it (and its clip) are taken.
    /// </summary>
    public void AddShape(float x0, float y0, float x1, float y1, float radius, (float X0, float Y0, float X1, float Y1)? clip)
    {
        if (!(x1 > x0 && y1 > y0)) return; // also refuses NaN
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(x1 - x0, y1 - y0) / 2f));
        if (radius > 0f)
        {
            // A rounded shape is opaque in the cross its corners leave: the full-width middle and the full-height middle.
            Add(x0, y0 + radius, x1, y1 - radius, clip);
            Add(x0 + radius, y0, x1 - radius, y1, clip);
        }
        else Add(x0, y0, x1, y1, clip);
    }

    void Add(float x0, float y0, float x1, float y1, (float X0, float Y0, float X1, float Y1)? clip)
    {
        if (clip is { } c)
        {
            x0 = MathF.Max(x0, c.X0); y0 = MathF.Max(y0, c.Y0);
            x1 = MathF.Min(x1, c.X1); y1 = MathF.Min(y1, c.Y1);
        }
        // Inward to whole pixels: pixel k lies wholly inside when x0 <= k and k + 1 <= x1.
        var r = new Rect(Pixel(MathF.Ceiling(x0)), Pixel(MathF.Ceiling(y0)), Pixel(MathF.Floor(x1)), Pixel(MathF.Floor(y1)));
        if (r.X1 <= r.X0 || r.Y1 <= r.Y0 || r.Area < MinArea) return;
        for (int i = 0; i < count; i++) if (rects[i].Contains(r)) return;
        // Those inside the new one go; the rest stay largest first.
        int kept = 0;
        for (int i = 0; i < count; i++) if (!r.Contains(rects[i])) rects[kept++] = rects[i];
        count = kept;
        int at = count;
        while (at > 0 && rects[at - 1].Area < r.Area) at--;
        if (at >= MaxRects) return;
        int last = System.Math.Min(count, MaxRects - 1);
        for (int i = last; i > at; i--) rects[i] = rects[i - 1];
        rects[at] = r;
        count = System.Math.Min(count + 1, MaxRects);
    }

    static int Pixel(float v) => (int)System.Math.Clamp(v, -1e6f, 1e6f);
}
