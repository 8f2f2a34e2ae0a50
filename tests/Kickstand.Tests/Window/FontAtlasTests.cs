using System.Runtime.InteropServices;
using Kickstand.Desktop.Rendering;
using Raylib_cs;

namespace Kickstand.Tests.Window;

/// <summary>The interface fonts' atlas packing: every glyph's picture lands whole, with its blank margin, on no other.</summary>
public sealed unsafe class FontAtlasTests
{
    /// <summary>
    /// Blank pixels expected on each side of a picture. The returned rectangles frame the picture
    /// alone, so the test subtracts this to reach the cell's corner.
    /// </summary>
    const int Padding = 4;

    /// <summary>Glyph sizes as (width, height) in pixels: a run of one size, mixed sizes, blank glyphs (the space).</summary>
    public static TheoryData<(int W, int H)[]> Layouts => new()
    {
        { Enumerable.Repeat((9, 14), 40).ToArray() },
        { [(60, 80), (5, 7), (33, 90), (0, 0), (12, 12), (70, 10), (1, 1), (40, 85), (0, 0), (25, 60)] },
        { Enumerable.Range(0, 300).Select(i => (3 + i * 7 % 50, 2 + i * 13 % 70)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Glyphs_keep_their_pictures_and_margins_and_never_overlap((int W, int H)[] sizes)
    {
        int n = sizes.Length;
        // Zeroed so that the cleanup finds null picture pointers, which Free accepts, if filling
        // stops partway.
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(n * sizeof(GlyphInfo)));
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)(n * sizeof(Rectangle)));
        Image atlas = default;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var (w, h) = sizes[i];
                // An empty glyph has no pixels but still has to get a cell of its own, 8 by 8 of
                // pure margin.
                var data = w * h == 0 ? null : (byte*)NativeMemory.Alloc((nuint)(w * h));
                // Every pixel of a picture is lit, with a value that names its glyph.
                for (int p = 0; p < w * h; p++) data[p] = (byte)(1 + i % 250);
                glyphs[i].Image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            }
            atlas = FontBook.PackAtlas(glyphs, recs, n);
            Assert.True(atlas.Data != null);
            var px = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height);
            // Zero means unclaimed, otherwise glyph index plus one. Pixel values alone could not
            // tell all owners apart: they repeat after 250 glyphs, so glyphs 0 and 250 both hold
            // 1.
            var owner = new int[atlas.Width * atlas.Height];
            for (int i = 0; i < n; i++)
            {
                var (w, h) = sizes[i];
                Assert.Equal((float)w, recs[i].Width);
                Assert.Equal((float)h, recs[i].Height);
                int x0 = (int)recs[i].X - Padding, y0 = (int)recs[i].Y - Padding;
                Assert.True(x0 >= 0 && y0 >= 0 && x0 + w + 2 * Padding <= atlas.Width && y0 + h + 2 * Padding <= atlas.Height, $"glyph {i}'s cell leaves the atlas");
                for (int y = y0; y < y0 + h + 2 * Padding; y++)
                    for (int x = x0; x < x0 + w + 2 * Padding; x++)
                    {
                        Assert.True(owner[y * atlas.Width + x] == 0, $"glyph {i} overlaps glyph {owner[y * atlas.Width + x] - 1}");
                        owner[y * atlas.Width + x] = i + 1;
                        bool inPicture = x >= x0 + Padding && x < x0 + Padding + w && y >= y0 + Padding && y < y0 + Padding + h;
                        Assert.Equal(inPicture ? (byte)(1 + i % 250) : (byte)0, px[y * atlas.Width + x]);
                    }
            }
            // Packed, not rounded up: the atlas is not much bigger than the cells it holds.
            long cells = sizes.Sum(s => (long)(s.W + 2 * Padding) * (s.H + 2 * Padding));
            // For the 40 glyphs of 9x14, cells are 17x22, 14960 pixels together, so the atlas may
            // have up to 28032.
            Assert.True(atlas.Width * (long)atlas.Height <= cells * 1.6 + 4096, $"{atlas.Width}x{atlas.Height} for {cells} pixels of cells");
        }
        finally
        {
            for (int i = 0; i < n; i++) NativeMemory.Free(glyphs[i].Image.Data);
            NativeMemory.Free(glyphs);
            NativeMemory.Free(recs);
            NativeMemory.Free(atlas.Data);
        }
    }

    [Theory]
    [InlineData(160, 152, true)]
    [InlineData(160, 120, true)]
    [InlineData(160, 112, false)]  // more than a quarter smaller: rasterised afresh
    [InlineData(120, 160, false)]  // never scaled up
    [InlineData(160, 160, false)]
    [InlineData(64, 56, false)]    // interface-sized text keeps its own atlas
    [InlineData(80, 64, false)]
    public void Only_large_text_is_drawn_from_a_somewhat_larger_atlas(int atlasSize, int wanted, bool used) =>
        Assert.Equal(used, FontBook.CanStandIn(atlasSize, wanted));
}
