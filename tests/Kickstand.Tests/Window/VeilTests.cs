using Kickstand.Desktop.Rendering;
using RColor = Raylib_cs.Color;

namespace Kickstand.Tests.Window;

/// <summary>
/// A modal's dimmer folded into the colours beneath it must give the picture that blending it over them gives,
/// for opaque colours and for see-through layers beneath it alike (to a colour level of rounding).
/// </summary>
public sealed class VeilTests
{
    static byte Blend(byte src, byte dst, byte alpha) => (byte)Math.Round((src * alpha + dst * (255 - alpha)) / 255.0);

    static RColor Over(RColor src, RColor dst) => new(Blend(src.R, dst.R, src.A), Blend(src.G, dst.G, src.A), Blend(src.B, dst.B, src.A), (byte)255);

    static void Near(RColor expected, RColor actual, string what)
    {
        int d = Math.Max(Math.Abs(expected.R - actual.R), Math.Max(Math.Abs(expected.G - actual.G), Math.Abs(expected.B - actual.B)));
        Assert.True(d <= 1, $"{what}: expected {expected.R},{expected.G},{expected.B}, got {actual.R},{actual.G},{actual.B}");
    }

    [Theory]
    // The game's backdrop (0.04, 0.06, 0.1 at 0.72), a half black, a light white one.
    [InlineData(10, 15, 26, 184)]
    [InlineData(0, 0, 0, 128)]
    [InlineData(255, 255, 255, 77)]
    public void Folding_the_dimmer_in_gives_the_blended_picture(byte r, byte g, byte b, byte a)
    {
        var dim = new RColor(r, g, b, a);
        var veil = Veil.Of(dim);
        RColor[] under = [new(0, 0, 0, 255), new(255, 255, 255, 255), new(94, 158, 58, 255), new(200, 30, 120, 255)];
        RColor[] layers = [new(23, 31, 48, 240), new(255, 158, 26, 255), new(247, 247, 250, 110), new(0, 0, 0, 0)];
        foreach (var c in under)
        {
            Near(Over(dim, c), veil.Apply(c), $"opaque {c.R},{c.G},{c.B}");
            foreach (var layer in layers)
            {
                // A see-through element drawn over c, then the dimmer, against the element and c both folded.
                var blended = Over(dim, Over(layer, c));
                var folded = Over(veil.Apply(layer), veil.Apply(c));
                Near(blended, folded, $"layer {layer.R},{layer.G},{layer.B},{layer.A} over {c.R},{c.G},{c.B}");
            }
        }
        Assert.False(veil.Hides);
        Assert.True(Veil.Of(new RColor(r, g, b, (byte)255)).Hides, "an opaque cover hides what is beneath it");
    }
}
