using System.Numerics;
using Raylib_cs;

namespace Kickstand.Desktop.Packaging;

/// <summary>
/// The game's icon, painted into pixels by code like the rest of its art: a motorbike in gold and cream on a rounded
/// tile of dusk sky (the menu's colours), leaning on its kickstand. It is drawn from distances to a few shapes, four
/// by four samples a pixel, so it stays smooth at every size a desktop asks for (window, task bar, launcher).
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the Linux icon theme gets; the window takes the middle one.</summary>
    public static readonly int[] ThemeSizes = [48, 64, 128, 256];

    static readonly Vector4 SkyTop = Rgb(0x14, 0x1a, 0x33), SkyLow = Rgb(0xd9, 0x64, 0x2b), Hill = Rgb(0x10, 0x12, 0x24);
    static readonly Vector4 Gold = Rgb(0xf2, 0xb2, 0x33), Cream = Rgb(0xf4, 0xf1, 0xe8), Orange = Rgb(0xe8, 0x7a, 0x2e);

    // The bike, on a unit square (y down): hubs, the frame's joints, the stand's foot.
    static readonly Vector2 RearHub = new(0.30f, 0.66f), FrontHub = new(0.72f, 0.66f);
    static readonly Vector2 Seat = new(0.44f, 0.44f), Head = new(0.63f, 0.38f), Crank = new(0.50f, 0.62f);
    const float WheelRadius = 0.15f, Tyre = 0.06f, Tube = 0.04f;

    /// <summary>The icon as <paramref name="size"/>² pixels of straight (not premultiplied) RGBA, rows top to bottom.</summary>
    public static byte[] Paint(int size)
    {
        if (size is < 16 or > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is 16 to 1024 pixels wide");
        var pixels = new byte[size * size * 4];
        const int n = 4;
        float inv = 1f / size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var sum = Vector4.Zero;
            for (int sy = 0; sy < n; sy++)
            for (int sx = 0; sx < n; sx++)
                sum += Sample(new Vector2((x + (sx + 0.5f) / n) * inv, (y + (sy + 0.5f) / n) * inv), inv);
            sum /= n * n;
            // Straight alpha: the samples were summed premultiplied, so colour is divided back out.
            var rgb = sum.W > 0 ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
            int i = (y * size + x) * 4;
            pixels[i] = Byte(rgb.X); pixels[i + 1] = Byte(rgb.Y); pixels[i + 2] = Byte(rgb.Z); pixels[i + 3] = Byte(sum.W);
        }
        return pixels;
    }

    /// <summary>Premultiplied colour of one point of the icon; <paramref name="pixel"/> is a pixel's width, for the hill's soft edge.</summary>
    static Vector4 Sample(Vector2 p, float pixel)
    {
        if (RoundedSquare(p, 0.035f, 0.2f) > 0) return Vector4.Zero;
        var c = Vector4.Lerp(SkyTop, SkyLow, Smooth(0.2f, 0.85f, p.Y));
        // A low hill behind the bike, as the menu's horizon.
        float hill = 0.80f - 0.06f * MathF.Cos((p.X - 0.5f) * 3.2f);
        if (p.Y > hill) c = Hill;
        var bike = Vector4.Zero;
        // The stand first, so the wheel's tyre and the frame lie over its top.
        if (Segment(p, Crank, new Vector2(0.40f, 0.81f)) < 0.022f) bike = Orange;
        if (Ring(p, RearHub) || Ring(p, FrontHub)) bike = Cream;
        if (Vector2.Distance(p, RearHub) < 0.03f || Vector2.Distance(p, FrontHub) < 0.03f) bike = Gold;
        float frame = MathF.Min(MathF.Min(Segment(p, RearHub, Seat), Segment(p, Seat, Head)),
                                MathF.Min(Segment(p, Head, FrontHub), Segment(p, Seat, Crank)));
        frame = MathF.Min(frame, Segment(p, Crank, Head));
        if (frame < Tube * 0.5f) bike = Gold;
        if (Segment(p, new Vector2(0.49f, 0.44f), new Vector2(0.59f, 0.41f)) < 0.045f) bike = Gold;  // the tank
        if (RoundedBox(p, new Vector2(0.52f, 0.56f), new Vector2(0.055f, 0.045f), 0.02f) < 0) bike = Orange; // the engine
        if (Segment(p, new Vector2(0.36f, 0.41f), new Vector2(0.51f, 0.41f)) < 0.03f) bike = Cream;   // the seat
        if (Segment(p, new Vector2(0.60f, 0.30f), new Vector2(0.69f, 0.33f)) < 0.022f) bike = Cream;  // the handlebar
        if (Segment(p, Head, new Vector2(0.625f, 0.31f)) < 0.02f) bike = Gold;
        return bike.W > 0 ? Premultiply(bike) : Premultiply(c);
    }

    static bool Ring(Vector2 p, Vector2 hub) => MathF.Abs(Vector2.Distance(p, hub) - WheelRadius) < Tyre * 0.5f;

    /// <summary>Signed distance to a square inset by <paramref name="margin"/> with corners of radius <paramref name="radius"/>.</summary>
    static float RoundedSquare(Vector2 p, float margin, float radius)
    {
        float half = 0.5f - margin - radius;
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(half);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
    static Vector4 Premultiply(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Painted by the start-up warm-up while the window opens (a few milliseconds off the way to the first frame).
    static readonly Lazy<byte[]> windowIcon = new(() => Paint(ThemeSizes[1]));

    /// <summary>Paints the window's icon now, on the calling thread, so that setting it later waits for nothing.</summary>
    public static void Prepare() => _ = windowIcon.Value;

    /// <summary>Sets the icon on the open window (the title bar, the task bar and the window switcher show it).</summary>
    public static unsafe void SetOnWindow()
    {
        int size = ThemeSizes[1];
        fixed (byte* data = windowIcon.Value)
            // The window library copies the pixels, so they may go once the call returns.
            Raylib.SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>Writes the icon at <paramref name="size"/> as a PNG file; false when it could not be written.</summary>
    public static unsafe bool WritePng(string path, int size)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // no line per file saved
        fixed (byte* data = Paint(size))
            return Raylib.ExportImage(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, path);
    }
}
