namespace Kickstand.Game.Menus;

/// <summary>
/// The environment cards' previews: a small low-poly view of each ground (its sky, hills, the road across it and what
/// stands beside the road), drawn as flat triangles over the card in the unit square (y down).
/// </summary>
public static class GroundPreviews
{
    public enum Ground { Grass, OffRoad, Snow }

    sealed record Look(Color SkyTop, Color SkyLow, Color FarHill, Color NearHill, Color Land, Color Road, Color RoadEdge, Color Trunk, Color Leaf, Color Extra);

    static Look Of(Ground g) => g switch
    {
        Ground.OffRoad => new(Color.Hex(0x7FB4E0), Color.Hex(0xF1D9A8), Color.Hex(0xB7825A), Color.Hex(0x9A6B3C), Color.Hex(0xA97A48),
            Color.Hex(0x7A5634), Color.Hex(0xC49A66), Color.Hex(0x5B4030), Color.Hex(0x6F8A3A), Color.Hex(0x8C8C86)),
        Ground.Snow => new(Color.Hex(0x9CC3E6), Color.Hex(0xE9F1F8), Color.Hex(0xC9D6E2), Color.Hex(0xE4ECF3), Color.Hex(0xF4F8FB),
            Color.Hex(0x5A6270), Color.Hex(0xFFFFFF), Color.Hex(0x4E3B2C), Color.Hex(0x2F5E46), Color.Hex(0xFFFFFF)),
        _ => new(Color.Hex(0x6FB2E8), Color.Hex(0xD8EDF8), Color.Hex(0x6FA55A), Color.Hex(0x4C9A34), Color.Hex(0x5AA83C),
            Color.Hex(0x3A3D42), Color.Hex(0xE8E4D0), Color.Hex(0x6B4A2E), Color.Hex(0x2F7A2C), Color.Hex(0xF2D04A)),
    };

    static readonly Dictionary<Ground, UiPicture> made = new();

    /// <summary>The preview of a ground (made once).</summary>
    public static UiPicture For(Ground g)
    {
        if (made.TryGetValue(g, out var p)) return p;
        var l = Of(g);
        var b = new UiPictureBuilder();
        // Sky in bands from deep blue down to the haze at the horizon.
        const int bands = 5;
        const float horizon = 0.52f;
        for (int i = 0; i < bands; i++)
        {
            float y0 = horizon * i / bands, y1 = horizon * (i + 1) / bands;
            b.Quad(new(0, y0), new(1, y0), new(1, y1), new(0, y1), Color.Lerp(l.SkyTop, l.SkyLow, (i + 0.5f) / bands));
        }
        // Far hills, then near hills, as jagged ridges.
        Ridge(b, horizon + 0.02f, new[] { 0.40f, 0.30f, 0.36f, 0.26f, 0.33f, 0.38f, 0.29f }, l.FarHill);
        Ridge(b, horizon + 0.06f, new[] { 0.47f, 0.42f, 0.49f, 0.44f, 0.40f, 0.46f }, l.NearHill);
        b.Quad(new(0, horizon + 0.05f), new(1, horizon + 0.05f), new(1, 1), new(0, 1), l.Land);
        // The road: from wide at the front to a point on the hills, bending a little.
        Road(b, l.RoadEdge, 0.09f);
        Road(b, l.Road, 0.0f);
        if (g == Ground.Grass)
            for (int k = 0; k < 4; k++)
            {
                // The centre line's dashes, shorter toward the distance.
                float t0 = 0.2f + k * 0.2f, t1 = t0 + 0.09f;
                var (x0, y0, w0) = RoadAt(t0); var (x1, y1, w1) = RoadAt(t1);
                float d0 = w0 * 0.05f, d1 = w1 * 0.05f;
                b.Quad(new(x0 - d0, y0), new(x0 + d0, y0), new(x1 + d1, y1), new(x1 - d1, y1), l.RoadEdge);
            }
        // What stands beside the road.
        switch (g)
        {
            case Ground.Grass:
                Tree(b, 0.14f, 0.78f, 0.13f, l); Tree(b, 0.30f, 0.64f, 0.08f, l); Tree(b, 0.84f, 0.74f, 0.12f, l); Tree(b, 0.72f, 0.60f, 0.06f, l);
                Flower(b, 0.22f, 0.90f, l.Extra); Flower(b, 0.9f, 0.92f, l.Extra);
                break;
            case Ground.OffRoad:
                Rock(b, 0.16f, 0.84f, 0.10f, l.Extra); Rock(b, 0.86f, 0.72f, 0.07f, l.Extra); Rock(b, 0.30f, 0.64f, 0.045f, l.Extra);
                Tree(b, 0.80f, 0.86f, 0.09f, l);
                break;
            case Ground.Snow:
                Tree(b, 0.13f, 0.80f, 0.13f, l, snow: true); Tree(b, 0.31f, 0.63f, 0.08f, l, snow: true);
                Tree(b, 0.86f, 0.76f, 0.12f, l, snow: true); Tree(b, 0.70f, 0.60f, 0.06f, l, snow: true);
                break;
        }
        p = b.Build("ground preview " + g);
        made[g] = p;
        return p;
    }

    static void Ridge(UiPictureBuilder b, float baseY, float[] peaks, Color c)
    {
        int n = peaks.Length;
        for (int i = 0; i < n - 1; i++)
        {
            float x0 = i / (float)(n - 1), x1 = (i + 1) / (float)(n - 1);
            // Facets: the slope toward the light a shade lighter.
            var shade = i % 2 == 0 ? c * 1.06f : c * 0.94f;
            b.Quad(new(x0, peaks[i]), new(x1, peaks[i + 1]), new(x1, baseY), new(x0, baseY), shade with { a = 1f });
        }
    }

    /// <summary>The road's centre and half width at <paramref name="t"/> (0 at the front edge, 1 on the hills).</summary>
    static (float x, float y, float half) RoadAt(float t)
    {
        float y = 1f - t * 0.44f;
        float x = 0.5f + 0.16f * MathF.Sin(t * 3.2f) * t;
        float half = 0.30f * (1f - t) + 0.012f;
        return (x, y, half);
    }

    static void Road(UiPictureBuilder b, Color c, float extra)
    {
        const int steps = 10;
        for (int i = 0; i < steps; i++)
        {
            var (x0, y0, h0) = RoadAt(i / (float)steps);
            var (x1, y1, h1) = RoadAt((i + 1) / (float)steps);
            h0 *= 1f + extra; h1 *= 1f + extra;
            b.Quad(new(x0 - h0, y0), new(x0 + h0, y0), new(x1 + h1, y1), new(x1 - h1, y1), c);
        }
    }

    static void Tree(UiPictureBuilder b, float x, float y, float size, Look l, bool snow = false)
    {
        float w = size * 0.45f;
        b.Quad(new(x - w * 0.15f, y), new(x + w * 0.15f, y), new(x + w * 0.15f, y - size * 0.3f), new(x - w * 0.15f, y - size * 0.3f), l.Trunk);
        for (int k = 0; k < 2; k++)
        {
            float bottom = y - size * (0.25f + 0.35f * k), top = bottom - size * 0.75f, half = w * (1f - 0.25f * k);
            b.Triangle(new(x - half, bottom), new(x, top), new(x, bottom), Tone(l.Leaf, 1.1f));
            b.Triangle(new(x, bottom), new(x, top), new(x + half, bottom), Tone(l.Leaf, 0.85f));
            if (snow) b.Triangle(new(x - half * 0.35f, top + size * 0.27f), new(x, top), new(x + half * 0.35f, top + size * 0.27f), Color.white);
        }
    }

    static void Rock(UiPictureBuilder b, float x, float y, float size, Color c)
    {
        b.Triangle(new(x - size, y), new(x - size * 0.3f, y - size * 0.8f), new(x, y), Tone(c, 1.1f));
        b.Triangle(new(x, y), new(x - size * 0.3f, y - size * 0.8f), new(x + size * 0.5f, y - size * 0.5f), c);
        b.Triangle(new(x, y), new(x + size * 0.5f, y - size * 0.5f), new(x + size, y), Tone(c, 0.8f));
    }

    /// <summary>A colour a shade lighter or darker, kept opaque.</summary>
    static Color Tone(Color c, float k) => (c * k) with { a = 1f };

    static void Flower(UiPictureBuilder b, float x, float y, Color c)
    {
        const float s = 0.018f;
        b.Quad(new(x - s, y), new(x, y - s), new(x + s, y), new(x, y + s), c);
    }
}
