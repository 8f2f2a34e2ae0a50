/*
 * Decodes a PNG file into RGBA bytes and answers simple questions about the picture. Load walks
 * the file's chunks, joins the compressed data, inflates it, undoes each row's filter and widens
 * the pixels to four channels. Pixel and BrightnessDeviation then read that array, four bytes per
 * pixel from the top left.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kickstand.Tests.Window;

/// <summary>Just enough PNG decoding to look at the game's screenshots: 8-bit grey, RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row.</summary>
    public byte[] Rgba { get; }

    PngImage(int w, int h, byte[] rgba) { Width = w; Height = h; Rgba = rgba; }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException($"{path} is not a PNG");
        int w = 0, h = 0, colorType = 0, pos = 8;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read here");
                colorType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, and the
            // length counts only the body.
            pos += 12 + len;
        }
        // Grey with alpha (type 4) is accepted as well; palette images (type 3) throw.
        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType} is not read here") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        // Each row is preceded by one byte naming its filter, hence the extra byte per row.
        var raw = new byte[(stride + 1) * h];
        z.ReadExactly(raw);

        var pixels = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            // The first row has nothing above it, and the format counts the missing row as zeros.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // Filters work on bytes, not pixels: a is the same channel one pixel to the left,
                // b the byte above, c the one above a. They come from rows already decoded, so
                // rows must be handled top to bottom.
                int a = i >= channels ? dst[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                int v = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + (a + b) / 2,
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                };
                // The sum is meant to wrap at 256: 200 + 100 is stored as 44.
                dst[i] = (byte)v;
            }
        }
        var rgba = new byte[w * h * 4];
        for (int p = 0; p < w * h; p++)
        {
            var s = pixels.AsSpan(p * channels, channels);
            (rgba[p * 4], rgba[p * 4 + 1], rgba[p * 4 + 2], rgba[p * 4 + 3]) = channels switch
            {
                1 => (s[0], s[0], s[0], (byte)255),
                2 => (s[0], s[0], s[0], s[1]),
                3 => (s[0], s[1], s[2], (byte)255),
                _ => (s[0], s[1], s[2], s[3]),
            };
        }
        return new PngImage(w, h, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 10 the estimate is 20, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Standard deviation of the pixels' brightness, 0 to 1 (a blank picture is near 0).</summary>
    public double BrightnessDeviation()
    {
        double sum = 0, sum2 = 0;
        int n = Width * Height;
        for (int p = 0; p < n; p++)
        {
            double l = (0.2126 * Rgba[p * 4] + 0.7152 * Rgba[p * 4 + 1] + 0.0722 * Rgba[p * 4 + 2]) / 255.0;
            sum += l; sum2 += l * l;
        }
        double mean = sum / n;
        // Mean of squares minus square of the mean; half black and half white gives 0.5 - 0.25, a
        // deviation of 0.5. Rounding can push a flat picture's variance just below zero, where the
        // root would be NaN, hence the clamp.
        return Math.Sqrt(Math.Max(0, sum2 / n - mean * mean));
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // x must be below Width, since x equal to Width lands on the next row's first pixel.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }
}
