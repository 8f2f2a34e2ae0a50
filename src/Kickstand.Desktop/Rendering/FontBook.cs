using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Kickstand.Engine.Core;
using Kickstand.Platform.Device;
using Raylib_cs;

namespace Kickstand.Desktop.Rendering;

/// <summary>
/// The interface fonts: the desktop's sans-serif face, regular and bold, rasterised at the pixel size they are drawn at (in a few
/// size steps) so text stays sharp at any window size. Without the font files the built-in font is used.
/// Text goes to the native side through one reused buffer, so drawing allocates nothing.
/// </summary>
sealed unsafe class FontBook : IDisposable
{
    // The desktop's own sans-serif faces: DejaVu Sans on Linux, Segoe UI (else Arial) on Windows, Arial on macOS.
    static readonly (string Regular, string Bold) Files = Choose(DesktopConventions.Current.FontFiles);
    public static string RegularPath => Files.Regular;
    public static string BoldPath => Files.Bold;

    static (string, string) Choose(IReadOnlyList<(string Regular, string Bold)> candidates)
    {
        foreach (var c in candidates) if (File.Exists(c.Regular)) return c;
        return candidates[0];
    }

    // Room for every size and weight a session meets: a size first needed mid-ride (a label growing in a tween)
    // loads its atlas natively and must not make garbage by growing the table.
    readonly Dictionary<int, Font> loaded = new(128);
    static readonly byte[] RegularPathUtf8 = Encoding.UTF8.GetBytes(RegularPath + "\0"), BoldPathUtf8 = Encoding.UTF8.GetBytes(BoldPath + "\0");
    readonly int[] codepoints = BuildCodepoints();
    readonly bool haveRegular = File.Exists(RegularPath), haveBold = File.Exists(BoldPath);
    byte* utf8;
    int utf8Capacity;
    bool warned;

    public FontBook()
    {
        utf8Capacity = 1024;
        utf8 = (byte*)NativeMemory.Alloc((nuint)utf8Capacity);
        if (!haveRegular) Log.Warn($"font {RegularPath} not found: the interface uses the built-in font");
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);                  // Latin-1 and Latin Extended-A (é, ü, ł, ×, °)
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
                                  0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x266A, 0x221E })
            list.Add(c);                                                   // dashes, quotes, •, …, €, ™, arrows, ★, ✓, ♪, ∞
        return list.ToArray();
    }

    /// <summary>The size a text of <paramref name="pixels"/> is rasterised at: close enough to stay sharp, few enough to load once.</summary>
    public static int Bucket(float pixels)
    {
        int s = (int)MathF.Round(pixels);
        if (s <= 24) s = (s + 1) & ~1;
        else if (s <= 64) s = (s + 2) / 4 * 4;
        else s = (s + 4) / 8 * 8;
        return Math.Clamp(s, 8, 200);
    }

    public Font Get(bool bold, float pixels)
    {
        int size = Bucket(pixels);
        int key = size * 2 + (bold ? 1 : 0);
        if (loaded.TryGetValue(key, out var f)) return f;
        // A large text that shrinks (a cue that pops in and settles) is drawn from the atlas it already has, scaled
        // down by at most a quarter, instead of rasterising every glyph again at each step: some 8 MB an atlas at
        // 160 px, and a fresh atlas in the middle of a ride.
        if (Larger(bold, size) is { } near)
        {
            loaded[key] = near;
            return near;
        }
        string? path = bold && haveBold ? BoldPath : haveRegular ? RegularPath : null;
        f = path == null ? Raylib.GetFontDefault() : Load(path, size);
        if (path != null && f.Texture.Id == Raylib.GetFontDefault().Texture.Id && !warned)
        {
            Log.Warn($"font {path} could not be loaded: the interface uses the built-in font");
            warned = true;
        }
        loaded[key] = f;
        return f;
    }

    /// <summary>
    /// Whether an atlas made at <paramref name="atlasSize"/> may draw text wanted at <paramref name="wanted"/>: only large
    /// text (small text stays rasterised at its own size, where scaling would blur it), and only scaled down, by at most a quarter.
    /// </summary>
    internal static bool CanStandIn(int atlasSize, int wanted) => wanted > 64 && atlasSize > wanted && atlasSize * 3 <= wanted * 4;

    /// <summary>The smallest atlas already made for this weight between <paramref name="size"/> and a third larger, if any.</summary>
    Font? Larger(bool bold, int size)
    {
        Font? best = null;
        int bestSize = int.MaxValue;
        foreach (var (k, font) in loaded)
        {
            int s = k / 2;
            if ((k & 1) == (bold ? 1 : 0) && CanStandIn(s, size) && s < bestSize && font.BaseSize == s)
            {
                best = font;
                bestSize = s;
            }
        }
        return best;
    }

    const int GlyphPadding = 4;
    const int GlTexture2D = 0x0DE1, GlSwizzleR = 0x8E42, GlSwizzleG = 0x8E43, GlSwizzleB = 0x8E44, GlSwizzleA = 0x8E45;
    const int GlRed = 0x1903, GlOne = 1;

    [DllImport("libGL.so.1")] static extern void glTexParameteri(int target, int name, int value);

    /// <summary>
    /// The font at one size, rasterised by the window library's own loader, on an atlas of our own: one channel
    /// (the loader's is grey and alpha with the grey white everywhere: twice the memory for the same picture), and
    /// packed in rows by glyph height into the smallest rectangle that holds them, where the loader rounds up to a
    /// power of two and gives every row the font's full height (the interface's atlases came to ~11 MB in the menu,
    /// ~4.8 MB in a ride, for ~2.1 MB of glyphs there). Each glyph keeps the same picture and the same blank margin
    /// around it, so text draws the same. The texture reads as white with the coverage as alpha.
    /// </summary>
    Font Load(string path, int size)
    {
        var bytes = path == BoldPath ? BoldPathUtf8 : path == RegularPath ? RegularPathUtf8 : Encoding.UTF8.GetBytes(path + "\0");
        int dataSize = 0;
        byte* data;
        fixed (byte* p = bytes) data = Raylib.LoadFileData((sbyte*)p, &dataSize);
        if (data == null) return Raylib.GetFontDefault();
        var f = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding };
        // A few tall capitals with accents overflow the nominal size and the loader warns about each; they still draw.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (int* cp = codepoints) f.Glyphs = Raylib.LoadFontData(data, dataSize, size, cp, codepoints.Length, FontType.Default);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.UnloadFileData(data);
        if (f.Glyphs == null) return Raylib.GetFontDefault();
        // The rectangles are freed with the font, by the window library, so they come from its allocator.
        f.Recs = (Rectangle*)Raylib.MemAlloc((uint)(f.GlyphCount * sizeof(Rectangle)));
        var atlas = PackAtlas(f.Glyphs, f.Recs, f.GlyphCount);
        // Drawing needs only the atlas and the glyph metrics: the per-glyph pictures go at once.
        for (int i = 0; i < f.GlyphCount; i++)
        {
            Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
        if (atlas.Data == null)
        {
            Raylib.UnloadFont(f);
            return Raylib.GetFontDefault();
        }
        f.Texture = Raylib.LoadTextureFromImage(atlas);
        NativeMemory.Free(atlas.Data);
        if (!Raylib.IsFontValid(f))
        {
            Raylib.UnloadFont(f);
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        Rlgl.EnableTexture(f.Texture.Id);
        glTexParameteri(GlTexture2D, GlSwizzleR, GlOne);
        glTexParameteri(GlTexture2D, GlSwizzleG, GlOne);
        glTexParameteri(GlTexture2D, GlSwizzleB, GlOne);
        glTexParameteri(GlTexture2D, GlSwizzleA, GlRed);
        Rlgl.DisableTexture();
        return f;
    }

    // Per thread: fonts load on the window's thread, but tests pack atlases on their own.
    [ThreadStatic] static long[]? packKeys;

    /// <summary>
    /// Lays the glyph pictures (one byte of coverage a pixel) out in rows, tallest first, each in a cell with
    /// <see cref="GlyphPadding"/> blank pixels on every side, and fills <paramref name="recs"/> with where each
    /// picture went. The atlas is one channel, freed with <see cref="NativeMemory.Free"/>; null data when a glyph
    /// is not a one-channel picture.
    /// </summary>
    internal static Image PackAtlas(GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        const int Pad2 = 2 * GlyphPadding;
        // Sort keys (taller first, then by index) in a buffer kept between loads: a size first met mid-ride makes
        // no garbage.
        if (packKeys == null || packKeys.Length < count) packKeys = new long[count];
        var keys = packKeys.AsSpan(0, count);
        long area = 0;
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            if (im.Data == null && im.Width * im.Height > 0 || im.Data != null && im.Format != PixelFormat.UncompressedGrayscale) return default;
            area += (long)(im.Width + Pad2) * (im.Height + Pad2);
            keys[i] = ((long)(int.MaxValue - im.Height) << 32) | (uint)i;
        }
        keys.Sort();
        int widest = 0;
        for (int i = 0; i < count; i++) widest = System.Math.Max(widest, glyphs[i].Image.Width + Pad2);
        // A little wider than square: rows of falling heights leave some room at each row's end.
        int width = System.Math.Max(widest, (int)System.Math.Ceiling(System.Math.Sqrt(area * 1.05)));
        width = (width + 3) & ~3;
        int x = 0, y = 0, rowHeight = 0;
        foreach (long key in keys)
        {
            int i = (int)(uint)key;
            var im = glyphs[i].Image;
            int w = im.Width + Pad2, h = im.Height + Pad2;
            if (x + w > width) { y += rowHeight; x = 0; rowHeight = 0; }
            recs[i] = new Rectangle(x + GlyphPadding, y + GlyphPadding, im.Width, im.Height);
            x += w;
            rowHeight = System.Math.Max(rowHeight, h);
        }
        int height = System.Math.Max(1, y + rowHeight);
        var pixels = (byte*)NativeMemory.AllocZeroed((nuint)(width * height));
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            int rx = (int)recs[i].X, ry = (int)recs[i].Y;
            for (int row = 0; row < im.Height; row++)
                new ReadOnlySpan<byte>((byte*)im.Data + row * im.Width, im.Width).CopyTo(new Span<byte>(pixels + (ry + row) * width + rx, im.Width));
        }
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    sbyte* Encode(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > utf8Capacity)
        {
            NativeMemory.Free(utf8);
            utf8Capacity = System.Math.Max(need, utf8Capacity * 2);
            utf8 = (byte*)NativeMemory.Alloc((nuint)utf8Capacity);
        }
        int n = Encoding.UTF8.GetBytes(text, new Span<byte>(utf8, utf8Capacity - 1));
        utf8[n] = 0;
        return (sbyte*)utf8;
    }

    public Vector2 Measure(Font f, ReadOnlySpan<char> text, float pixels) => Raylib.MeasureTextEx(f, Encode(text), pixels, Spacing(f, pixels));

    public void Draw(Font f, ReadOnlySpan<char> text, Vector2 at, float pixels, Raylib_cs.Color color)
        => Raylib.DrawTextEx(f, Encode(text), new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), pixels, Spacing(f, pixels), color);

    // The built-in bitmap font needs a gap between letters; real fonts carry their own advances.
    static float Spacing(Font f, float pixels) => f.Texture.Id == Raylib.GetFontDefault().Texture.Id ? pixels / 10f : 0f;

    /// <summary>
    /// Unloads every atlas. A new scene draws other texts at other sizes (a ride does not show the menu's titles):
    /// what it draws loads again on first use, as it would in a session that started in that scene.
    /// </summary>
    public void UnloadAll()
    {
        uint defaultTex = Raylib.GetFontDefault().Texture.Id;
        // An atlas that also stands in for smaller sizes is listed under those too: it is freed once, under its own size.
        foreach (var (k, f) in loaded) if (f.Texture.Id != defaultTex && f.BaseSize == k / 2) Raylib.UnloadFont(f);
        loaded.Clear();
    }

    public void Dispose()
    {
        UnloadAll();
        NativeMemory.Free(utf8);
        utf8 = null;
    }
}
