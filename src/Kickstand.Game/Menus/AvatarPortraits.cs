namespace Kickstand.Game.Menus;

/// <summary>
/// The profile pictures: head-and-shoulders portraits built from flat facets, like the low-poly world of the
/// rides. Each is drawn once, the first time the set is asked for, and shared after that.
/// </summary>
public static class AvatarPortraits
{
    static UiPicture[]? all;

    /// <summary>The portraits in the order of the profile panel's buttons.</summary>
    public static IReadOnlyList<UiPicture> All => all ??= Make();

    static readonly Color LightSkin = Color.Hex(0xF2C9A0), MidSkin = Color.Hex(0xD9A070), TanSkin = Color.Hex(0xC08556),
        BrownSkin = Color.Hex(0x8D5A3B), DarkSkin = Color.Hex(0x6B4028);

    static UiPicture[] Make() => new[]
    {
        Rider(), Mia(), Sam(), Joe(), Zoe(), Leo(), Max(), Aiko(), Raj(), Lena(),
    };

    /// <summary>The racer: full-face helmet with a dark visor, red and black leathers.</summary>
    static UiPicture Rider()
    {
        var p = new Portrait(Color.Hex(0x2F6FD6));
        p.Torso(Color.Hex(0xC8282C));
        // White racing stripes over the shoulders and a dark zip down the front.
        p.Flat(Color.white, new(0.2f, 0.77f), new(0.28f, 0.74f), new(0.42f, 0.97f), new(0.36f, 0.96f));
        p.Flat(Color.white, new(0.8f, 0.77f), new(0.72f, 0.74f), new(0.58f, 0.97f), new(0.64f, 0.96f));
        p.Flat(Color.Hex(0x1D1F24), new(0.49f, 0.72f), new(0.51f, 0.72f), new(0.51f, 1f), new(0.49f, 1f));
        p.Fan(Color.Hex(0x1D1F24), new(0.39f, 0.64f), new(0.61f, 0.64f), new(0.63f, 0.74f), new(0.5f, 0.76f), new(0.37f, 0.74f));
        // The shell, the visor and its shine, the chin vent.
        p.Oval(new(0.5f, 0.43f), 0.235f, 0.255f, 14, Color.Hex(0xE23A30));
        p.Band(Color.white, Arc(new(0.5f, 0.43f), 0.236f, 0.256f, 190, 350, 8), Arc(new(0.5f, 0.43f), 0.2f, 0.21f, 190, 350, 8));
        p.Oval(new(0.5f, 0.43f), 0.2f, 0.21f, 12, Color.Hex(0xE23A30));
        p.Fan(Color.Hex(0x1B2230), new(0.32f, 0.36f), new(0.68f, 0.36f), new(0.66f, 0.52f), new(0.5f, 0.55f), new(0.34f, 0.52f));
        p.Flat(Color.Hex(0x6E8FB8), new(0.36f, 0.38f), new(0.48f, 0.38f), new(0.42f, 0.45f), new(0.35f, 0.43f));
        p.Fan(Color.Hex(0x25272D), new(0.44f, 0.6f), new(0.56f, 0.6f), new(0.54f, 0.65f), new(0.46f, 0.65f));
        return p.Build("Rider");
    }

    /// <summary>Long brown hair, green top.</summary>
    static UiPicture Mia()
    {
        var p = new Portrait(Color.Hex(0xF0923A));
        var hair = Color.Hex(0x6B3A1E);
        p.Fan(hair, new(0.28f, 0.35f), new(0.5f, 0.17f), new(0.72f, 0.35f), new(0.76f, 0.62f), new(0.72f, 0.8f), new(0.28f, 0.8f), new(0.24f, 0.62f));
        p.Torso(Color.Hex(0x3DAA5C));
        p.Neck(LightSkin);
        p.VNeck(LightSkin);
        p.Face(LightSkin, Color.Hex(0x4A2A14));
        p.Lips(Color.Hex(0xC8505A));
        p.Cap(hair, 0.5f, 0.05f);
        p.Strand(hair, -1);
        p.Strand(hair, 1);
        return p.Build("Mia");
    }

    /// <summary>Short dark hair and a full beard, navy jacket.</summary>
    static UiPicture Sam()
    {
        var p = new Portrait(Color.Hex(0x22A39A));
        var hair = Color.Hex(0x2A1C14);
        p.Torso(Color.Hex(0x27365C));
        p.Collar(Color.Hex(0xE8E8E8));
        p.Neck(MidSkin);
        p.Face(MidSkin, hair);
        p.Beard(hair);
        p.Cap(hair, 0.55f, 0.02f);
        return p.Build("Sam");
    }

    /// <summary>Grey fringe round a bald crown, round glasses and a moustache, brown cardigan.</summary>
    static UiPicture Joe()
    {
        var p = new Portrait(Color.Hex(0x7E57C2));
        var grey = Color.Hex(0xC9CCD1);
        p.Torso(Color.Hex(0x8A5A34));
        p.Collar(Color.Hex(0xF2EAD8));
        p.Neck(LightSkin);
        p.Face(LightSkin, grey);
        p.Band(grey, Arc(Portrait.Head, 0.185f, 0.2f, 150, 215, 4), Arc(Portrait.Head, 0.15f, 0.17f, 150, 215, 4));
        p.Band(grey, Arc(Portrait.Head, 0.185f, 0.2f, 325, 390, 4), Arc(Portrait.Head, 0.15f, 0.17f, 325, 390, 4));
        p.Moustache(grey);
        p.Glasses(Color.Hex(0x3A3A40), false);
        return p.Build("Joe");
    }

    /// <summary>A crown of dark curls, yellow top.</summary>
    static UiPicture Zoe()
    {
        var p = new Portrait(Color.Hex(0xE45C9C));
        var hair = Color.Hex(0x1E1410);
        for (int k = 0; k < 11; k++)
        {
            float a = (160f + k * 22f) * Mathf.Deg2Rad;
            p.Oval(Portrait.Head + new Vector2(MathF.Cos(a) * 0.2f, MathF.Sin(a) * 0.21f - 0.02f), 0.075f, 0.075f, 7, hair);
        }
        p.Torso(Color.Hex(0xF2C230));
        p.Neck(BrownSkin);
        p.VNeck(BrownSkin);
        p.Face(BrownSkin, hair);
        p.Lips(Color.Hex(0x7A2E30));
        p.Cap(hair, 0.45f, 0.0f);
        return p.Build("Zoe");
    }

    /// <summary>A kid with spiky blond hair, blue tee.</summary>
    static UiPicture Leo()
    {
        var p = new Portrait(Color.Hex(0x8BC34A));
        var hair = Color.Hex(0xF0C040);
        p.Torso(Color.Hex(0x2E8BE0));
        p.Neck(LightSkin);
        p.Fan(LightSkin * 0.92f, new(0.44f, 0.72f), new(0.56f, 0.72f), new(0.5f, 0.78f));
        p.Face(LightSkin, Color.Hex(0xB08020));
        for (int k = 0; k < 6; k++)
        {
            float x = 0.33f + k * 0.068f;
            p.Fan(hair, new(x - 0.03f, 0.3f), new(x + 0.01f, 0.13f + (k % 2) * 0.04f), new(x + 0.06f, 0.3f));
        }
        p.Cap(hair, 0.55f, 0.08f);
        return p.Build("Leo");
    }

    /// <summary>Bandana, dark glasses and a goatee, black leather jacket.</summary>
    static UiPicture Max()
    {
        var p = new Portrait(Color.Hex(0xC0392B));
        p.Torso(Color.Hex(0x1E1E22));
        p.Fan(Color.Hex(0x3A3A42), new(0.36f, 0.72f), new(0.46f, 0.74f), new(0.4f, 0.95f), new(0.3f, 0.86f));
        p.Fan(Color.Hex(0x3A3A42), new(0.64f, 0.72f), new(0.54f, 0.74f), new(0.6f, 0.95f), new(0.7f, 0.86f));
        p.Neck(TanSkin);
        p.Face(TanSkin, Color.Hex(0x2A1C14));
        p.Goatee(Color.Hex(0x2A1C14));
        p.Cap(Color.Hex(0x1F5FBF), 0.62f, 0.0f);
        p.Fan(Color.Hex(0x1F5FBF), new(0.66f, 0.33f), new(0.8f, 0.3f), new(0.78f, 0.4f));
        p.Fan(Color.Hex(0x1F5FBF), new(0.66f, 0.35f), new(0.79f, 0.42f), new(0.72f, 0.47f));
        p.Glasses(Color.Hex(0x101014), true);
        return p.Build("Max");
    }

    /// <summary>A black bob with a straight fringe, white top.</summary>
    static UiPicture Aiko()
    {
        var p = new Portrait(Color.Hex(0x4FB3E8));
        var hair = Color.Hex(0x15151C);
        p.Fan(hair, new(0.29f, 0.32f), new(0.5f, 0.16f), new(0.71f, 0.32f), new(0.74f, 0.62f), new(0.66f, 0.66f), new(0.34f, 0.66f), new(0.26f, 0.62f));
        p.Torso(Color.Hex(0xF4F4F4));
        p.Neck(LightSkin);
        p.Face(LightSkin, hair);
        p.Lips(Color.Hex(0xD0606A));
        p.Band(hair, Arc(Portrait.Head, 0.2f, 0.235f, 180, 360, 8), new Vector2[]
        {
            new(0.31f, 0.55f), new(0.32f, 0.4f), new(0.36f, 0.36f), new(0.42f, 0.37f), new(0.5f, 0.37f),
            new(0.58f, 0.37f), new(0.64f, 0.36f), new(0.68f, 0.4f), new(0.69f, 0.55f),
        });
        return p.Build("Aiko");
    }

    /// <summary>A mechanic's cap and orange overalls.</summary>
    static UiPicture Raj()
    {
        var p = new Portrait(Color.Hex(0x78909C));
        var cap = Color.Hex(0x2B3A67);
        p.Torso(Color.Hex(0xE8772E));
        p.Fan(Color.Hex(0xC85E1C), new(0.36f, 0.8f), new(0.42f, 0.8f), new(0.42f, 0.96f), new(0.36f, 0.96f));
        p.Fan(Color.Hex(0xC85E1C), new(0.58f, 0.8f), new(0.64f, 0.8f), new(0.64f, 0.96f), new(0.58f, 0.96f));
        p.Neck(DarkSkin);
        p.VNeck(Color.Hex(0x5E6A72));
        p.Face(DarkSkin, Color.Hex(0x15100C));
        p.Moustache(Color.Hex(0x15100C));
        p.Cap(cap, 0.7f, -0.02f);
        p.Fan(cap * 0.8f, new(0.3f, 0.34f), new(0.7f, 0.34f), new(0.78f, 0.38f), new(0.5f, 0.4f), new(0.26f, 0.38f));
        p.Oval(new(0.5f, 0.24f), 0.03f, 0.02f, 6, Color.Hex(0xF2C230));
        return p.Build("Raj");
    }

    /// <summary>A cyclist: vented helmet over a blond ponytail, green jersey.</summary>
    static UiPicture Lena()
    {
        var p = new Portrait(Color.Hex(0x2E9E58));
        var hair = Color.Hex(0xE8C070);
        // The ponytail, blown out behind by the ride.
        p.Fan(hair, new(0.64f, 0.4f), new(0.76f, 0.41f), new(0.9f, 0.47f), new(0.8f, 0.5f), new(0.66f, 0.5f));
        p.Torso(Color.Hex(0xF4F4F4));
        p.Fan(Color.Hex(0x2E9E58), new(0.16f, 0.86f), new(0.84f, 0.86f), new(0.77f, 0.92f), new(0.23f, 0.92f));
        p.Neck(MidSkin);
        p.Face(MidSkin, Color.Hex(0x9A7030));
        p.Lips(Color.Hex(0xC05A5A));
        p.Cap(hair, 0.5f, 0.1f);
        var helmet = Color.Hex(0xFFD23F);
        p.Band(helmet, Arc(Portrait.Head + new Vector2(0, -0.02f), 0.215f, 0.25f, 175, 365, 9),
            Arc(Portrait.Head + new Vector2(0, 0.03f), 0.19f, 0.17f, 175, 365, 9));
        for (int k = 0; k < 3; k++)
        {
            float x = 0.41f + k * 0.09f;
            p.Flat(Color.Hex(0x2A2A30), new(x - 0.02f, 0.22f), new(x + 0.02f, 0.22f), new(x + 0.015f, 0.29f), new(x - 0.015f, 0.29f));
        }
        p.Fan(Color.Hex(0x2A2A30), new(0.31f, 0.46f), new(0.33f, 0.46f), new(0.45f, 0.64f), new(0.43f, 0.65f));
        p.Fan(Color.Hex(0x2A2A30), new(0.67f, 0.46f), new(0.69f, 0.46f), new(0.57f, 0.65f), new(0.55f, 0.64f));
        return p.Build("Lena");
    }

    /// <summary>Points on an ellipse from <paramref name="from"/> to <paramref name="to"/> degrees (screen angles: 90 is down).</summary>
    internal static Vector2[] Arc(Vector2 centre, float rx, float ry, float from, float to, int steps)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (from + (to - from) * i / steps) * Mathf.Deg2Rad;
            pts[i] = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return pts;
    }
}

/// <summary>
/// Lays out one portrait on the unit square. Shapes are fans of facets lit from the upper left, each facet a shade
/// lighter or darker by how it faces the light, which gives the cut-gem look of the game's meshes.
/// </summary>
sealed class Portrait
{
    public static readonly Vector2 Head = new(0.5f, 0.43f);
    const float HeadW = 0.17f, HeadH = 0.205f;
    static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.6f, -0.8f));
    readonly UiPictureBuilder b = new();
    int facet;

    public Portrait(Color background)
    {
        Oval(new(0.5f, 0.5f), 0.5f, 0.5f, 20, background, 0.1f);
        // A second, softer ring inside the disc, like a vignette.
        Band(background * 1.08f, AvatarPortraits.Arc(new(0.5f, 0.5f), 0.42f, 0.42f, 200, 340, 7), AvatarPortraits.Arc(new(0.5f, 0.5f), 0.36f, 0.36f, 200, 340, 7));
    }

    Color Shade(Color c, Vector2 facing, float strength)
    {
        float lit = facing.LengthSquared() > 1e-8f ? Vector2.Dot(Vector2.Normalize(facing), Light) : 0f;
        // A small fixed wobble per facet keeps neighbouring facets apart, as on a cut surface.
        float wobble = ((facet++ * 37) % 7 - 3) * 0.012f;
        float k = 1f + strength * lit + wobble;
        return new Color(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);
    }

    /// <summary>A shape seen from its centre of points (convex or star-shaped), one facet per edge.</summary>
    public void Fan(Color c, params Vector2[] outline) => FanShaded(c, 0.16f, outline);

    void FanShaded(Color c, float strength, Vector2[] outline)
    {
        var centre = Vector2.Zero;
        foreach (var q in outline) centre += q;
        centre /= outline.Length;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var d = outline[(i + 1) % outline.Length];
            b.Triangle(centre, a, d, Shade(c, (a + d) / 2f - centre, strength));
        }
    }

    /// <summary>A shape in one flat colour (eyes, lenses, stripes).</summary>
    public void Flat(Color c, params Vector2[] convex)
    {
        for (int i = 1; i + 1 < convex.Length; i++) b.Triangle(convex[0], convex[i], convex[i + 1], c);
    }

    public void Oval(Vector2 centre, float rx, float ry, int sides, Color c, float strength = 0.16f) =>
        FanShaded(c, strength, AvatarPortraits.Arc(centre, rx, ry, -90f, 270f - 360f / sides, sides - 1));

    /// <summary>A strip between two lines of points, one facet per step (hair caps, helmets, beards).</summary>
    public void Band(Color c, Vector2[] outer, Vector2[] inner)
    {
        int n = Math.Min(outer.Length, inner.Length);
        var mid = Vector2.Zero;
        for (int i = 0; i < n; i++) mid += outer[i] + inner[i];
        mid /= 2 * n;
        for (int i = 0; i + 1 < n; i++)
        {
            var facing = (outer[i] + outer[i + 1]) / 2f - mid;
            var col = Shade(c, facing, 0.18f);
            b.Quad(outer[i], outer[i + 1], inner[i + 1], inner[i], col);
        }
    }

    /// <summary>Shoulders and chest, inside the round frame.</summary>
    public void Torso(Color c)
    {
        var pts = new List<Vector2> { new(0.1f, 0.8f), new(0.25f, 0.73f), new(0.4f, 0.7f), new(0.6f, 0.7f), new(0.75f, 0.73f), new(0.9f, 0.8f) };
        pts.AddRange(AvatarPortraits.Arc(new(0.5f, 0.5f), 0.495f, 0.495f, 37f, 143f, 6));
        Fan(c, pts.ToArray());
    }

    public void Neck(Color skin) => Fan(skin * 0.86f, new(0.43f, 0.58f), new(0.57f, 0.58f), new(0.58f, 0.72f), new(0.5f, 0.75f), new(0.42f, 0.72f));

    public void VNeck(Color inside) => Fan(inside * 0.9f, new(0.42f, 0.71f), new(0.58f, 0.71f), new(0.5f, 0.81f));

    public void Collar(Color c)
    {
        Fan(c, new(0.4f, 0.69f), new(0.5f, 0.76f), new(0.44f, 0.82f), new(0.36f, 0.74f));
        Fan(c, new(0.6f, 0.69f), new(0.64f, 0.74f), new(0.56f, 0.82f), new(0.5f, 0.76f));
    }

    /// <summary>The head, ears, eyes, brows, nose and mouth.</summary>
    public void Face(Color skin, Color brows)
    {
        Fan(skin * 0.9f, new(0.31f, 0.4f), new(0.28f, 0.44f), new(0.3f, 0.5f), new(0.33f, 0.49f));
        Fan(skin * 0.9f, new(0.69f, 0.4f), new(0.72f, 0.44f), new(0.7f, 0.5f), new(0.67f, 0.49f));
        var outline = new Vector2[14];
        for (int i = 0; i < outline.Length; i++)
        {
            float a = (-90f + i * 360f / outline.Length) * Mathf.Deg2Rad;
            float s = MathF.Sin(a);
            float narrow = s > 0 ? 1f - 0.32f * s * s : 1f; // a narrower jaw than crown
            outline[i] = Head + new Vector2(MathF.Cos(a) * HeadW * narrow, s * HeadH);
        }
        Fan(skin, outline);
        var eye = Color.Hex(0x1E1A18);
        foreach (float x in new[] { 0.435f, 0.565f })
        {
            Flat(eye, new(x - 0.022f, 0.445f), new(x, 0.43f), new(x + 0.022f, 0.445f), new(x, 0.46f));
            Flat(Color.white, new(x - 0.008f, 0.438f), new(x - 0.001f, 0.436f), new(x - 0.004f, 0.443f));
            float side = x < 0.5f ? -1f : 1f;
            Flat(brows, new(x - 0.03f, 0.405f + 0.004f * side), new(x + 0.03f, 0.405f - 0.004f * side), new(x + 0.03f, 0.414f - 0.004f * side), new(x - 0.03f, 0.414f + 0.004f * side));
        }
        Flat(skin * 0.8f, new(0.5f, 0.455f), new(0.522f, 0.525f), new(0.478f, 0.525f));
        Flat(Color.Hex(0x8A3A34), new(0.465f, 0.565f), new(0.535f, 0.565f), new(0.525f, 0.58f), new(0.475f, 0.58f));
    }

    public void Lips(Color c) => Flat(c, new(0.46f, 0.563f), new(0.5f, 0.558f), new(0.54f, 0.563f), new(0.525f, 0.583f), new(0.475f, 0.583f));

    /// <summary>Hair over the crown: <paramref name="forehead"/> how far up the hairline sits, <paramref name="drop"/> how far the sides come down.</summary>
    public void Cap(Color hair, float forehead, float drop)
    {
        const int n = 10;
        var outer = AvatarPortraits.Arc(Head + new Vector2(0, -0.012f), HeadW * 1.1f, HeadH * 1.1f, 180f - drop * 200f, 360f + drop * 200f, n);
        var inner = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (180f - drop * 200f + (180f + drop * 400f) * i / n) * Mathf.Deg2Rad;
            float s = MathF.Sin(a);
            inner[i] = Head + new Vector2(MathF.Cos(a) * HeadW * 0.98f, s < 0 ? s * HeadH * forehead : s * HeadH);
        }
        Band(hair, outer, inner);
    }

    /// <summary>A lock of long hair falling beside the face on one side (−1 left, 1 right).</summary>
    public void Strand(Color hair, int side)
    {
        float x = 0.5f + side * 0.175f;
        Fan(hair * 0.95f, new(x - 0.03f, 0.38f), new(x + 0.035f, 0.4f), new(x + 0.03f * side, 0.62f), new(x - 0.01f * side, 0.64f));
    }

    public void Beard(Color c)
    {
        var outer = AvatarPortraits.Arc(Head, HeadW * 1.03f, HeadH * 1.06f, 0f, 180f, 8);
        for (int i = 0; i < outer.Length; i++) outer[i].X = Head.X + (outer[i].X - Head.X) * (1f - 0.3f * MathF.Pow(MathF.Sin(i * MathF.PI / 8f), 2f));
        var inner = new Vector2[outer.Length];
        for (int i = 0; i < inner.Length; i++)
        {
            float a = i * MathF.PI / 8f;
            inner[i] = new Vector2(Head.X + MathF.Cos(a) * HeadW * 0.8f, 0.5f + MathF.Sin(a) * 0.1f);
        }
        Band(c, outer, inner);
        Moustache(c);
    }

    public void Moustache(Color c) => Fan(c, new(0.44f, 0.565f), new(0.5f, 0.545f), new(0.56f, 0.565f), new(0.55f, 0.575f), new(0.5f, 0.565f), new(0.45f, 0.575f));

    public void Goatee(Color c)
    {
        Moustache(c);
        Fan(c, new(0.47f, 0.59f), new(0.53f, 0.59f), new(0.52f, 0.64f), new(0.48f, 0.64f));
    }

    /// <summary>Round glasses (wire frames) or dark glasses (filled lenses).</summary>
    public void Glasses(Color frame, bool dark)
    {
        foreach (float x in new[] { 0.435f, 0.565f })
        {
            var rim = AvatarPortraits.Arc(new(x, 0.445f), 0.045f, 0.035f, 0f, 360f, 10);
            if (dark) Flat(frame, rim);
            else Band(frame, rim, AvatarPortraits.Arc(new(x, 0.445f), 0.037f, 0.027f, 0f, 360f, 10));
        }
        Flat(frame, new(0.478f, 0.438f), new(0.522f, 0.438f), new(0.522f, 0.446f), new(0.478f, 0.446f));
        if (dark) Flat(Color.white.WithAlpha(0.35f), new(0.405f, 0.43f), new(0.425f, 0.425f), new(0.415f, 0.45f));
    }

    public UiPicture Build(string name) => b.Build(name);
}
