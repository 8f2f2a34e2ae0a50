using Kickstand.Game.State;

namespace Kickstand.Game.Scenes.City;

/// <summary>The ground of the city: asphalt inside the grid, grass outside it, the raised plots with their
/// sidewalks and kerbs, the river with its banks, railings and bridges, and the street markings.</summary>
public static class CityGround
{
    public static readonly Color Asphalt = new(0.25f, 0.26f, 0.28f);
    public static readonly Color Grass = new(0.38f, 0.56f, 0.27f);
    public static readonly Color Pavement = new(0.7f, 0.68f, 0.64f);
    public static readonly Color Kerb = new(0.82f, 0.81f, 0.78f);
    public static readonly Color Stone = new(0.56f, 0.52f, 0.46f);
    public static readonly Color Paint = new(0.93f, 0.93f, 0.9f);
    public static readonly Color Yellow = new(0.95f, 0.78f, 0.2f);
    public static readonly Color WaterTint = new(0.18f, 0.42f, 0.58f, 0.86f);

    /// <summary>Width of the promenade along each bank (part of the river's row).</summary>
    public const float Promenade = 9f;
    public const float RiverbedDepth = 3.2f, WaterLevel = -1.1f;

    /// <summary>The river channel in z, or null for a city without one.</summary>
    public static (float z0, float z1)? Channel(CityLayout l)
    {
        if (l.Data.River is not { } rv) return null;
        float hs = l.Data.Street / 2f;
        return (l.LineZ(rv.Row) + hs + Promenade, l.LineZ(rv.Row + 1) - hs - Promenade);
    }

    public static void Build(Transform parent, CityLayout l)
    {
        var root = new GameObject("ground", parent).transform;
        var d = l.Data;
        float hs = d.Street / 2f;
        float gx0 = l.LineX(0) - hs, gx1 = l.LineX(d.Columns) + hs, gz0 = l.LineZ(0) - hs, gz1 = l.LineZ(d.Rows) + hs;
        var channel = Channel(l);

        // Tiles whose edges follow the grid's outline and the banks, so no two surfaces overlap.
        var xs = Breaks(l.MinX, gx0, gx1, l.MaxX);
        var zs = channel is { } ch ? Breaks(l.MinZ, gz0, ch.z0, ch.z1, gz1, l.MaxZ) : Breaks(l.MinZ, gz0, gz1, l.MaxZ);
        // One batch for everything flat or fixed on the ground of the grid, so an area is one draw.
        var ground = new StaticBatch("ground");
        for (int j = 0; j < zs.Count - 1; j++)
            for (int i = 0; i < xs.Count - 1; i++)
            {
                float cx = (xs[i] + xs[i + 1]) / 2, cz = (zs[j] + zs[j + 1]) / 2;
                if (channel is { } c && cz > c.z0 && cz < c.z1) continue;
                bool street = cx > gx0 && cx < gx1 && cz > gz0 && cz < gz1;
                float y = street ? 0f : -0.03f;
                var col = street ? Asphalt : Grass;
                // A little variation keeps large areas from looking like one flat sheet.
                if (!street && ((i * 7 + j * 3) % 5) == 0) col *= 0.96f;
                ground.Next(new Vector3(cx, 0, cz), 6).Quad(new(xs[i], y, zs[j]), new(xs[i], y, zs[j + 1]), new(xs[i + 1], y, zs[j + 1]), new(xs[i + 1], y, zs[j]), col);
            }

        // The ground a wheel meets: two slabs either side of the river, tagged as road.
        float southEnd = channel?.z0 ?? l.MaxZ;
        float w = l.MaxX - l.MinX, cxAll = (l.MinX + l.MaxX) / 2;
        CityBuilder.Solid(root, "ground south", new Vector3(cxAll, -2f, (l.MinZ + southEnd) / 2), new Vector3(w, 4f, southEnd - l.MinZ), tag: Tags.Road);
        if (channel is { } chn)
        {
            CityBuilder.Solid(root, "ground north", new Vector3(cxAll, -2f, (chn.z1 + l.MaxZ) / 2), new Vector3(w, 4f, l.MaxZ - chn.z1), tag: Tags.Road);
            BuildRiver(root, ground, l, chn.z0, chn.z1);
        }

        BuildPlots(root, ground, l, channel);
        BuildMarkings(ground, l);
        ground.Spawn(root);
    }

    /// <summary>Sorted break points with no piece longer than 40 m between them.</summary>
    static List<float> Breaks(params float[] fixedPoints)
    {
        var list = new List<float>();
        for (int k = 0; k < fixedPoints.Length - 1; k++)
        {
            float a = fixedPoints[k], b = fixedPoints[k + 1];
            int n = Math.Max(1, (int)MathF.Ceiling((b - a) / 40f));
            for (int i = 0; i < n; i++) list.Add(a + (b - a) * i / n);
        }
        list.Add(fixedPoints[^1]);
        return list;
    }

    static void BuildPlots(Transform root, StaticBatch batch, CityLayout l, (float z0, float z1)? channel)
    {
        var d = l.Data;
        var colliders = new GameObject("plot colliders", root).transform;
        float k = CityLayout.KerbHeight, sw = d.Sidewalk;
        foreach (var b in l.Blocks)
        {
            if (b.Kind == BlockKind.River)
            {
                if (channel is not { } ch) continue;
                Plot(batch, colliders, b.X0, b.Z0, b.X1, ch.z0, k, sw, Grass, bankSide: 1);
                Plot(batch, colliders, b.X0, ch.z1, b.X1, b.Z1, k, sw, Grass, bankSide: -1);
                continue;
            }
            var inner = b.Kind switch
            {
                BlockKind.Park => Grass,
                BlockKind.Landmark => new Color(0.78f, 0.75f, 0.68f),
                BlockKind.Downtown => new Color(0.66f, 0.66f, 0.66f),
                _ => new Color(0.62f, 0.6f, 0.55f),
            };
            Plot(batch, colliders, b.X0, b.Z0, b.X1, b.Z1, k, sw, inner, bankSide: 0);
        }
    }

    /// <summary>
    /// A raised plot: a kerb all round, a sidewalk ring and an inner area. A plot on a bank (<paramref name="bankSide"/>
    /// 1: the water is north, -1: south) has no sidewalk on the water's side; its edge there is the bank wall.
    /// </summary>
    static void Plot(StaticBatch batch, Transform colliders, float x0, float z0, float x1, float z1, float k, float sw, Color inner, int bankSide)
    {
        var mb = batch.Next(new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2), 64);
        // Kerb faces.
        mb.Quad(new(x1, 0, z0), new(x0, 0, z0), new(x0, k, z0), new(x1, k, z0), Kerb);
        mb.Quad(new(x0, 0, z1), new(x1, 0, z1), new(x1, k, z1), new(x0, k, z1), Kerb);
        mb.Quad(new(x1, 0, z1), new(x1, 0, z0), new(x1, k, z0), new(x1, k, z1), Kerb);
        mb.Quad(new(x0, 0, z0), new(x0, 0, z1), new(x0, k, z1), new(x0, k, z0), Kerb);
        float iz0 = bankSide == -1 ? z0 : z0 + sw, iz1 = bankSide == 1 ? z1 : z1 - sw;
        float ix0 = x0 + sw, ix1 = x1 - sw;
        // Sidewalk ring, then the inner area, all at kerb height and never overlapping.
        Top(mb, x0, z0, x1, iz0, k, Pavement);
        Top(mb, x0, iz1, x1, z1, k, Pavement);
        Top(mb, x0, iz0, ix0, iz1, k, Pavement);
        Top(mb, ix1, iz0, x1, iz1, k, Pavement);
        Top(mb, ix0, iz0, ix1, iz1, k, inner);
        CityBuilder.Solid(colliders, "plot", new Vector3((x0 + x1) / 2, k / 2 - 0.5f, (z0 + z1) / 2), new Vector3(x1 - x0, 1f + k, z1 - z0));
    }

    static void Top(MeshBuilder mb, float x0, float z0, float x1, float z1, float y, Color c)
    {
        if (x1 - x0 < 0.01f || z1 - z0 < 0.01f) return;
        mb.Quad(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), c);
    }

    static void BuildRiver(Transform root, StaticBatch ground, CityLayout l, float z0, float z1)
    {
        var river = new GameObject("river", root).transform;
        float w = l.MaxX - l.MinX, cx = (l.MinX + l.MaxX) / 2;
        var bed = CityBuilder.Solid(river, "riverbed", new Vector3(cx, -RiverbedDepth - 1f, (z0 + z1) / 2), new Vector3(w, 2f, z1 - z0), tag: Tags.Water);
        bed.layer = Layers.Water;
        // Banks: stone walls down to the bed, and the bed itself dark under the water.
        var steps = Breaks(l.MinX, l.MaxX);
        for (int i = 0; i < steps.Count - 1; i++)
        {
            float a = steps[i], b = steps[i + 1];
            var mb = ground.Next(new Vector3((a + b) / 2, 0, (z0 + z1) / 2), 18);
            mb.Quad(new(a, -RiverbedDepth, z0), new(b, -RiverbedDepth, z0), new(b, 0, z0), new(a, 0, z0), Stone);
            mb.Quad(new(b, -RiverbedDepth, z1), new(a, -RiverbedDepth, z1), new(a, 0, z1), new(b, 0, z1), Stone);
            mb.Quad(new(a, -RiverbedDepth, z0), new(a, -RiverbedDepth, z1), new(b, -RiverbedDepth, z1), new(b, -RiverbedDepth, z0), new Color(0.2f, 0.24f, 0.22f));
        }

        var water = new MeshBuilder();
        for (int i = 0; i < steps.Count - 1; i++)
            water.Quad(new(steps[i], WaterLevel, z0), new(steps[i], WaterLevel, z1), new(steps[i + 1], WaterLevel, z1), new(steps[i + 1], WaterLevel, z0), Color.white);
        var wgo = new GameObject("water", river) { tag = Tags.Water, layer = Layers.Water };
        wgo.AddComponent<MeshRenderer>(r => { r.mesh = water.Build("water"); r.color = WaterTint; });

        // Bridges: the listed grid streets and both sides of the ring.
        var spans = new List<(float x, float width)>();
        foreach (int c in l.Data.River!.Bridges) spans.Add((l.LineX(c), l.Data.Street));
        spans.Add((l.LineX(-1), l.Data.Ring.Width));
        spans.Add((l.LineX(l.Data.Columns + 1), l.Data.Ring.Width));
        spans.Sort((a, b) => a.x.CompareTo(b.x));
        foreach (var (x, width) in spans) Bridge(river, ground, x, width, z0, z1);

        // Railings along both banks, open where a bridge crosses and along the open quays.
        foreach (bool north in new[] { false, true })
        {
            var gaps = new List<(float x0, float x1)>();
            foreach (var (x, width) in spans) gaps.Add((x - width / 2 - 1.2f, x + width / 2 + 1.2f));
            foreach (var q in l.Data.River!.Quays)
            {
                if (q.North != north) continue;
                var b = l.BlockAt(q.Column, l.Data.River.Row);
                gaps.Add((b.X0, b.X1));
                Bollards(river, ground, b.X0, b.X1, north ? z1 + 0.5f : z0 - 0.5f);
            }
            gaps.Sort((a, b) => a.x0.CompareTo(b.x0));
            float from = l.MinX, z = north ? z1 + 0.3f : z0 - 0.3f;
            foreach (var (g0, g1) in gaps)
            {
                Railing(river, ground, from, g0, z);
                from = MathF.Max(from, g1);
            }
            Railing(river, ground, from, l.MaxX, z);
        }
    }

    /// <summary>Low iron posts along an open quay's edge: drawn only, so a car that misses the turn goes over.</summary>
    static void Bollards(Transform parent, StaticBatch ground, float x0, float x1, float z)
    {
        var mb = ground.Next(new Vector3((x0 + x1) / 2, 0, z), 200);
        var iron = new Color(0.16f, 0.17f, 0.18f);
        for (float x = x0 + 3f; x < x1 - 2f; x += 8f)
            mb.Cylinder(new Vector3(x, 0f, z), 0.22f, 0.6f, 8, iron);
        mb.Box(new Vector3((x0 + x1) / 2, 0.02f, z), new Vector3(x1 - x0, 0.04f, 0.5f), new Color(0.85f, 0.72f, 0.2f));
    }

    static void Bridge(Transform river, StaticBatch ground, float x, float width, float z0, float z1)
    {
        var go = new GameObject("bridge", river) { tag = Tags.Road };
        float len = z1 - z0 + 2f, cz = (z0 + z1) / 2, full = width + 2.4f;
        var mb = ground.Next(new Vector3(x, 0, cz), 500);
        mb.Box(new Vector3(x, -0.6f, cz), new Vector3(full, 1.2f, len), new Color(0.62f, 0.6f, 0.57f));
        mb.Quad(new(x - width / 2, 0.01f, z0 - 1), new(x - width / 2, 0.01f, z1 + 1), new(x + width / 2, 0.01f, z1 + 1), new(x + width / 2, 0.01f, z0 - 1), Asphalt);
        // Footways, parapets and a shallow arch under the deck.
        foreach (int s in new[] { -1, 1 })
        {
            float fx = x + s * (width / 2 + 0.6f);
            mb.Box(new Vector3(fx, 0.08f, cz), new Vector3(1.2f, 0.16f, len), Pavement);
            mb.Box(new Vector3(x + s * (full / 2 - 0.12f), 0.6f, cz), new Vector3(0.24f, 1.0f, len), new Color(0.72f, 0.7f, 0.66f));
            for (int k = 0; k < 8; k++)
            {
                float a0 = k / 8f, a1 = (k + 1) / 8f;
                float y0 = -1.2f - 1.6f * MathF.Sin(a0 * MathF.PI), y1 = -1.2f - 1.6f * MathF.Sin(a1 * MathF.PI);
                float za = z0 + (z1 - z0) * a0, zb = z0 + (z1 - z0) * a1;
                float fxs = x + s * (full / 2 - 0.4f);
                mb.Quad(new(fxs, y0, za), new(fxs, y1, zb), new(fxs, -1.2f, zb), new(fxs, -1.2f, za), new Color(0.55f, 0.53f, 0.5f));
                mb.Quad(new(fxs, -1.2f, za), new(fxs, -1.2f, zb), new(fxs, y1, zb), new(fxs, y0, za), new Color(0.55f, 0.53f, 0.5f));
            }
            CityBuilder.Solid(go.transform, "parapet", new Vector3(x + s * (full / 2 - 0.12f), 0.6f, cz), new Vector3(0.24f, 1.2f, len));
        }
        go.AddComponent<BoxCollider>(c => { c.center = new Vector3(x, -0.6f, cz); c.size = new Vector3(full, 1.2f, len); });
    }

    static void Railing(Transform parent, StaticBatch ground, float x0, float x1, float z)
    {
        if (x1 - x0 < 1f) return;
        var go = new GameObject("railing", parent);
        var mb = ground.Next(new Vector3((x0 + x1) / 2, 0, z), 72);
        var metal = new Color(0.3f, 0.33f, 0.35f);
        mb.Box(new Vector3((x0 + x1) / 2, 1.0f, z), new Vector3(x1 - x0, 0.08f, 0.08f), metal);
        mb.Box(new Vector3((x0 + x1) / 2, 0.55f, z), new Vector3(x1 - x0, 0.06f, 0.06f), metal);
        go.AddComponent<BoxCollider>(c => { c.center = new Vector3((x0 + x1) / 2, 0.6f, z); c.size = new Vector3(x1 - x0, 1.2f, 0.3f); });
    }

    /// <summary>Centre lines, stop lines and zebra crossings of the grid's streets.</summary>
    static void BuildMarkings(StaticBatch batch, CityLayout l)
    {
        const float y = 0.025f;
        foreach (var e in l.Edges)
        {
            if (e.Kind is not (EdgeKind.Street or EdgeKind.Bridge)) continue;
            var a = l.Nodes[e.A]; var b = l.Nodes[e.B];
            var dir = CityLayout.Flat(b.Position - a.Position);
            float len = Vector3.Distance(a.Position, b.Position);
            float start = a.JunctionRadius + 5f, end = len - b.JunctionRadius - 5f;
            var mb = batch.Next((a.Position + b.Position) / 2, 400);
            for (float s = start; s + 3f <= end; s += 10f)
                Stripe(mb, a.Position + dir * s, dir, 3f, 0.15f, y + (e.Kind == EdgeKind.Bridge ? 0.012f : 0f), Paint);
            foreach (var (node, sign) in new[] { (a, 1f), (b, -1f) })
            {
                if (!node.Signal) continue;
                // Stop line across the lanes coming in, just before the crossing.
                var inDir = dir * -sign;
                var at = node.Position - inDir * (node.JunctionRadius + 5.2f) + CityLayout.Right(inDir) * (e.Width / 4f);
                Stripe(mb, at, CityLayout.Right(inDir), e.Width / 2f - 0.4f, 0.5f, y, Paint, centred: true);
            }
        }
        foreach (var c in l.Crossings)
        {
            var across = CityLayout.Flat(c.B - c.A);
            var along = CityLayout.Right(across);
            float width = Vector3.Distance(c.A, c.B) - l.Data.Sidewalk;
            var mb = batch.Next((c.A + c.B) / 2, 120);
            var mid = (c.A + c.B) / 2;
            for (float u = -width / 2 + 0.7f; u <= width / 2 - 0.7f; u += 1.8f)
                Stripe(mb, mid + across * u, along, 3f, 0.8f, y, Paint, centred: true);
        }
    }

    /// <summary>A painted stripe <paramref name="length"/> long along <paramref name="dir"/> from <paramref name="start"/> (or centred on it), facing up.</summary>
    static void Stripe(MeshBuilder mb, Vector3 start, Vector3 dir, float length, float width, float y, Color c, bool centred = false)
    {
        var p = start with { Y = y };
        if (centred) p -= dir * (length / 2);
        var q = p + dir * length;
        var h = CityLayout.Right(dir) * (width / 2);
        mb.Quad(p - h, q - h, q + h, p + h, c);
    }
}
