using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Ui;

namespace Kickstand.Desktop.Rendering;

/// <summary>
/// What the interface draws this frame, element by element in drawing order, compared with the frame before. The
/// elements that stood still lately are painted once into a picture of their own and reused (see
/// <see cref="InterfaceLayer"/>); the few that move (a pulsing button, a clock) are "live" and painted each frame.
/// It holds every value the painter reads to draw an element, so any change the player could see makes the element
/// differ from its last frame.
/// </summary>
sealed class InterfaceRecord
{
    readonly record struct Element(
        GameObject Owner, RectF Rect, RectF? Clip,
        UiImage? Image, bool ImageOn, Color ImageColor, Color ImageTint, ImageShape Shape, float CornerRadius,
        Color? GradientBottom, float FillAmount, FillMethod FillMethod, UiPicture? Picture,
        float OutlineWidth, Color OutlineColor, UiIcon Icon, Color IconColor,
        UiText? Text, bool TextOn, string? Words, Color TextColor, Color TextTint, float FontSize, float ScaleY,
        TextAnchor Alignment, bool Bold, bool Shadow, bool BestFit);

    /// <summary>An element that changed within this many frames is live; one that changes less often stays in the picture.</summary>
    public const int LiveFrames = 30;

    Element[] previous = new Element[256], current = new Element[256];
    int[] changedAt = new int[256];
    bool[] live = new bool[256];
    (int X0, int Y0, int X1, int Y1)[] bounds = new (int, int, int, int)[256];
    int previousCount = -1, count, frame, steadySince;
    (float Scale, int Width, int Height) previousView, view;

    /// <summary>Elements in this frame's record.</summary>
    public int Count => count;

    /// <summary>Live elements in this frame (after <see cref="End"/>).</summary>
    public int LiveCount { get; private set; }

    /// <summary>True when this frame's <see cref="End"/> found an element turned live or still: a picture of the still ones is out of date.</summary>
    public bool LiveSetChanged { get; private set; }

    /// <summary>Frames in a row with the same elements in the same order and the same window.</summary>
    public int SteadyFrames => frame - steadySince;

    public bool IsLive(int index) => live[index];

    /// <summary>Starts this frame's record: the interface's scale and the window's size are part of the picture.</summary>
    public void Begin(float scale, int width, int height)
    {
        view = (scale, width, height);
        count = 0;
    }

    /// <summary>One element the walk reached, in drawing order; returns its index.</summary>
    public int Add(GameObject owner, RectF rect, RectF? clip, UiImage? image, UiText? text)
    {
        if (count == current.Length) Array.Resize(ref current, count * 2);
        current[count] = new Element(owner, rect, clip,
            image, image?.enabled ?? false, image?.color ?? default, image?.stateTint ?? default, image?.shape ?? default,
            image?.cornerRadius ?? 0f, image?.gradientBottom, image?.fillAmount ?? 0f, image?.fillMethod ?? default, image?.picture,
            image?.outlineWidth ?? 0f, image?.outlineColor ?? default, image?.icon ?? UiIcon.None, image?.iconColor ?? default,
            text, text?.enabled ?? false, text?.text, text?.color ?? default, text?.stateTint ?? default,
            text?.fontSize ?? 0f, text != null ? text.transform.lossyScale.Y : 0f,
            text?.alignment ?? default, text?.bold ?? false, text?.shadow ?? false, text?.bestFit ?? false);
        return count++;
    }

    /// <summary>Ends the record: marks what changed since the last frame and which elements are live now.</summary>
    public void End()
    {
        frame++;
        if (changedAt.Length < count)
        {
            System.Array.Resize(ref changedAt, current.Length);
            System.Array.Resize(ref live, current.Length);
            System.Array.Resize(ref bounds, current.Length);
        }
        bool steady = count == previousCount && view == previousView;
        if (!steady) steadySince = frame;
        LiveSetChanged = !steady;
        int liveCount = 0;
        for (int i = 0; i < count; i++)
        {
            // Another set of elements: none of them is known to stand still.
            if (!steady || !current[i].Equals(previous[i])) changedAt[i] = frame;
            bool now = frame - changedAt[i] < LiveFrames;
            if (now != live[i]) LiveSetChanged = true;
            live[i] = now;
            if (now) liveCount++;
            bounds[i] = BoundsOf(current[i], view.Scale);
        }
        LiveCount = liveCount;
        // The older frame's references are not needed any more: let go of them, so a closed scene is not kept alive.
        Array.Clear(previous, 0, System.Math.Max(0, previousCount));
        (previous, current) = (current, previous);
        previousCount = count;
        previousView = view;
    }

    /// <summary>
    /// The window pixels the element may draw on this frame: columns X0 to X1 and rows Y0 to Y1, the ends exclusive;
    /// none for an element that draws nothing, and the whole window for text that is not fitted to its element, which
    /// may run past it.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1) Bounds(int index) => bounds[index];

    static (int X0, int Y0, int X1, int Y1) BoundsOf(in Element e, float scale)
    {
        bool image = e.ImageOn, text = e.TextOn && !string.IsNullOrEmpty(e.Words);
        var words = e.Words ?? "";
        if (!image && !text) return default;
        var r = e.Rect;
        float x0 = r.x * scale, y0 = r.y * scale, x1 = (r.x + r.w) * scale, y1 = (r.y + r.h) * scale;
        // Shapes fill the pixels whose centres they cover, inside their rectangle; an ellipse's centre is cut to a
        // whole pixel.
        float margin = image && e.Shape == ImageShape.Circle ? 1f : 0f;
        if (image && e.Picture is { } pic)
        {
            // A picture's corners may lie outside its unit square.
            foreach (var p in pic.Points)
            {
                float px = (r.x + p.X * r.w) * scale, py = (r.y + p.Y * r.h) * scale;
                x0 = MathF.Min(x0, px); x1 = MathF.Max(x1, px);
                y0 = MathF.Min(y0, py); y1 = MathF.Max(y1, py);
            }
        }
        if (text)
        {
            if (!e.BestFit) return (int.MinValue, int.MinValue, int.MaxValue, int.MaxValue);
            // Fitted text stays within its element's width; a block taller than the element is centred on it or
            // hangs from its top or bottom edge; glyphs reach a little past their advance and their line.
            float size = e.FontSize * scale * (MathF.Abs(e.ScaleY) > 0f ? MathF.Abs(e.ScaleY) : 1f);
            int lines = 1;
            foreach (char c in words) if (c is '\n' or '\b') lines++;
            float block = size * (1f + 1.15f * (lines - 1));
            float over = MathF.Max(0f, block - (y1 - y0));
            x0 -= size * 0.4f; x1 += size * 0.4f;
            y0 -= over + size * 0.4f; y1 += over + size * 0.5f;
            margin = MathF.Max(margin, 1f);
        }
        // Pixel k is covered when its centre k + 0.5 lies inside; a hair more either way for rounding.
        return (Pixel(x0 - margin - 0.5f - 0.01f), Pixel(y0 - margin - 0.5f - 0.01f), Pixel(x1 + margin - 0.5f + 0.01f), Pixel(y1 + margin - 0.5f + 0.01f));
    }

    static int Pixel(float v) => (int)System.Math.Clamp(MathF.Ceiling(v), -1e9f, 1e9f);
}
