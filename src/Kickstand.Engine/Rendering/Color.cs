/*
 * Keeps colours as immutable floats and derives new ones by blending, multiplying or scaling;
 * construction doesn't enforce the range, so values above 1 survive until ToRgba32 clamps them.
 */
namespace Kickstand.Engine.Rendering;

/// <summary>An RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0xRRGGBB (alpha 1) or 0xRRGGBBAA when <paramref name="withAlpha"/>.</summary>
    public static Color Hex(uint rgb, bool withAlpha = false) => withAlpha
        ? new((rgb >> 24 & 0xFF) / 255f, (rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f)
        : new((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    public Color WithAlpha(float alpha) => this with { a = alpha };
    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping stops extrapolation: t = 1.5 gives y, t = -1 gives x.
        t = System.Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales brightness only: alpha is carried over, unlike the colour product above, which
    /// multiplies it too.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a);

    /// <summary>Packed as bytes R, G, B, A (what vertex colour buffers hold).</summary>
    public uint ToRgba32()
    {
        // Rounds before clamping, so 0.5 becomes 128 and 1.2 (306) becomes 255 instead of spilling
        // into the next channel's bits.
        static uint B(float v) => (uint)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        // Red takes the lowest byte, the reverse of Hex's order: opaque red packs to 0xFF0000FF.
        return B(r) | B(g) << 8 | B(b) << 16 | B(a) << 24;
    }
}
