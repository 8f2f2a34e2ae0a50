namespace Kickstand.Game.Scenes.Levels;

/// <summary>
/// The ground of a level as a height grid: rolling hills from the level's seed, flattened to the road's
/// profile along the route, dipped into basins where the ponds lie.
/// </summary>
public sealed class LevelTerrain
{
    public readonly RoutePath Route;
    public readonly float MinX, MinZ, Cell;
    public readonly int Nx, Nz;
    public readonly float[] Heights;
    public readonly (Vector3 Centre, float Radius)[] Ponds;
    /// <summary>Streams crossing under the road, each with its bridge.</summary>
    public readonly Stream[] Streams;
    readonly LevelData data;
    readonly Dictionary<long, List<int>> buckets = new();
    const float BucketSize = 24f;

    public LevelTerrain(LevelData level, float maxGrade)
    {
        data = level;
        Route = new RoutePath(level.Route, Hills, maxGrade);
        for (int i = 0; i < Route.Points.Length - 1; i++)
        {
            var p = Route.Points[i];
            long key = Key((int)MathF.Floor(p.X / BucketSize), (int)MathF.Floor(p.Z / BucketSize));
            if (!buckets.TryGetValue(key, out var l)) buckets[key] = l = new List<int>();
            l.Add(i);
        }

        var ponds = new List<(Vector3, float)>();
        foreach (var w in level.Water)
        {
            var at = Route.PointAt(w.At);
            var dir = Route.DirectionAt(w.At);
            var side = new Vector3(dir.Z, 0, -dir.X) * w.Side; // right of the road for +1
            var c = at + side * w.Offset;
            c.Y = at.Y - 0.9f;
            ponds.Add((c, w.Radius));
        }
        Ponds = ponds.ToArray();

        var streams = new List<Stream>();
        foreach (var b in level.Look.Bridges)
        {
            var at = Route.PointAt(b.At);
            var dir = Route.DirectionAt(b.At);
            streams.Add(new Stream(at, new Vector3(dir.Z, 0, -dir.X), dir, b.Width, b.Span, at.Y - 2.2f, b.At * Route.Length));
        }
        Streams = streams.ToArray();

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in Route.Points) { minX = MathF.Min(minX, p.X); minZ = MathF.Min(minZ, p.Z); maxX = MathF.Max(maxX, p.X); maxZ = MathF.Max(maxZ, p.Z); }
        foreach (var (c, r) in Ponds) { minX = MathF.Min(minX, c.X - r); minZ = MathF.Min(minZ, c.Z - r); maxX = MathF.Max(maxX, c.X + r); maxZ = MathF.Max(maxZ, c.Z + r); }
        minX -= level.Margin; minZ -= level.Margin; maxX += level.Margin; maxZ += level.Margin;
        // At most 250 × 250 points keeps one mesh under the 16-bit index limit.
        Cell = MathF.Max(4f, MathF.Max(maxX - minX, maxZ - minZ) / 249f);
        Nx = (int)MathF.Ceiling((maxX - minX) / Cell) + 1;
        Nz = (int)MathF.Ceiling((maxZ - minZ) / Cell) + 1;
        MinX = minX; MinZ = minZ;
        Heights = new float[Nx * Nz];
        for (int j = 0; j < Nz; j++)
            for (int i = 0; i < Nx; i++)
                Heights[j * Nx + i] = Shape(MinX + i * Cell, MinZ + j * Cell);
        cellBlock = Coarsen();
    }

    /// <summary>
    /// Ground farther than this from the road's centre line (and clear of the water) is laid out in blocks of
    /// 2 × 2 cells that are flat pairs of triangles, and beyond <see cref="FarReach"/> in blocks of 4 × 4: nobody
    /// rides there, it is seen from afar, and a ground with a fraction of the triangles costs that fraction of the
    /// collision memory and of the drawing.
    /// </summary>
    public const float DetailReach = 30f, FarReach = 110f;
    /// <summary>Canyon walls rise close beside the road and keep their full detail further out.</summary>
    public const float CanyonDetailReach = 48f;

    readonly byte[] cellBlock;

    /// <summary>The side (1, 2 or 4 cells) of the block the cell (i, j) is laid out in.</summary>
    public int BlockSize(int i, int j) => cellBlock[j * (Nx - 1) + i];

    byte[] Coarsen()
    {
        int cx = Nx - 1, cz = Nz - 1;
        var blocks = new byte[cx * cz];
        Array.Fill(blocks, (byte)1);
        var reach = new float[Nx * Nz];
        for (int j = 0; j < Nz; j++)
            for (int i = 0; i < Nx; i++)
            {
                float x = MinX + i * Cell, z = MinZ + j * Cell;
                reach[j * Nx + i] = InPond(x, z, Cell) ? 0f : Nearest(x, z).Distance;
            }
        bool AllBeyond(int i0, int j0, int size, float d)
        {
            for (int dj = 0; dj <= size; dj++)
                for (int di = 0; di <= size; di++)
                    if (reach[(j0 + dj) * Nx + i0 + di] <= d) return false;
            return true;
        }
        void Mark(int i0, int j0, int size)
        {
            for (int dj = 0; dj < size; dj++)
                for (int di = 0; di < size; di++) blocks[(j0 + dj) * cx + i0 + di] = (byte)size;
        }
        // Every point of a plain block moves onto the block's two triangles (same diagonal as the cells), so the
        // cells inside it are exactly the block's surface. Points on an edge shared with a finer block move too:
        // they then lie on the plainer block's edge, and the two meet without a gap. The larger blocks go first, so a
        // smaller block beside one takes its corners from that edge.
        void Flatten(int i0, int j0, int size)
        {
            float h00 = Heights[j0 * Nx + i0], h10 = Heights[j0 * Nx + i0 + size];
            float h01 = Heights[(j0 + size) * Nx + i0], h11 = Heights[(j0 + size) * Nx + i0 + size];
            for (int dj = 0; dj <= size; dj++)
                for (int di = 0; di <= size; di++)
                {
                    if ((di == 0 || di == size) && (dj == 0 || dj == size)) continue; // the corners stay
                    float u = di / (float)size, v = dj / (float)size;
                    Heights[(j0 + dj) * Nx + i0 + di] = u + v <= 1 ? h00 + (h10 - h00) * u + (h01 - h00) * v : h11 + (h01 - h11) * (1 - u) + (h10 - h11) * (1 - v);
                }
        }
        float detail = data.Look.Shape == TerrainShape.Canyon ? CanyonDetailReach : DetailReach;
        for (int j0 = 0; j0 + 4 <= cz; j0 += 4)
            for (int i0 = 0; i0 + 4 <= cx; i0 += 4)
                if (AllBeyond(i0, j0, 4, FarReach)) { Mark(i0, j0, 4); Flatten(i0, j0, 4); }
        for (int j0 = 0; j0 + 2 <= cz; j0 += 2)
            for (int i0 = 0; i0 + 2 <= cx; i0 += 2)
                if (blocks[j0 * cx + i0] == 1 && AllBeyond(i0, j0, 2, detail)) { Mark(i0, j0, 2); Flatten(i0, j0, 2); }
        return blocks;
    }

    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The hills alone, before the road and the ponds shape them.</summary>
    public float Hills(float x, float z)
    {
        float s = data.HillScale;
        return data.Hills * (Noise.Fbm(x / s, z / s, data.Seed) - 0.5f) * 2f;
    }

    /// <summary>Distance from the road's centre line and the road's height there.</summary>
    public (float Distance, float RoadHeight, float Along) Nearest(float x, float z)
    {
        int bx = (int)MathF.Floor(x / BucketSize), bz = (int)MathF.Floor(z / BucketSize);
        float best = float.MaxValue, bh = 0, along = 0;
        for (int dz = -2; dz <= 2; dz++)
            for (int dx = -2; dx <= 2; dx++)
            {
                if (!buckets.TryGetValue(Key(bx + dx, bz + dz), out var list)) continue;
                foreach (int i in list)
                {
                    var a = Route.Points[i]; var b = Route.Points[i + 1];
                    float abx = b.X - a.X, abz = b.Z - a.Z, apx = x - a.X, apz = z - a.Z;
                    float l2 = abx * abx + abz * abz;
                    float t = l2 > 0 ? Math.Clamp((apx * abx + apz * abz) / l2, 0, 1) : 0;
                    float ex = apx - abx * t, ez = apz - abz * t;
                    float d2 = ex * ex + ez * ez;
                    if (d2 < best) { best = d2; bh = a.Y + (b.Y - a.Y) * t; along = Route.Distance[i] + (Route.Distance[i + 1] - Route.Distance[i]) * t; }
                }
            }
        return (best == float.MaxValue ? 1e6f : MathF.Sqrt(best), bh, along);
    }

    float Shape(float x, float z)
    {
        float hill = Hills(x, z);
        var (d, roadH, _) = Nearest(x, z);
        float half = data.RoadWidth / 2f;
        float t = Mathf.SmoothStep(0, 1, (d - half - 1.5f) / 28f);
        float h = Mathf.Lerp(roadH, hill + (roadH - hill) * 0.15f * (1 - t), t);
        float beyond = d - half;
        var look = data.Look;
        float H = look.ShapeHeight;
        switch (look.Shape)
        {
            case TerrainShape.Valley:
                // The road runs along the valley floor; the sides climb away from it on both hands.
                h += H * Mathf.SmoothStep(0, 1, (beyond - 12f) / 110f) * (0.7f + 0.6f * Noise.Value(x / 90f, z / 90f, data.Seed + 5));
                break;
            case TerrainShape.Canyon:
                // Steep walls off the road, far enough out that a rider running wide on a bend has room; uneven along their length.
                h += H * Mathf.SmoothStep(0, 1, (beyond - 18f) / 14f) * (0.7f + 0.6f * Noise.Value(x / 45f, z / 45f, data.Seed + 9));
                break;
            case TerrainShape.Plateau:
                // Flat-topped mesas standing out on the plain.
                h += H * Mathf.SmoothStep(0, 1, (Noise.Value(x / 110f, z / 110f, data.Seed + 3) - 0.5f) / 0.12f) * Mathf.SmoothStep(0, 1, (beyond - 30f) / 25f);
                break;
        }
        foreach (var st in Streams)
        {
            float u = MathF.Abs((x - st.Centre.X) * st.Along.X + (z - st.Centre.Z) * st.Along.Z);
            float v = MathF.Abs((x - st.Centre.X) * st.Across.X + (z - st.Centre.Z) * st.Across.Z);
            if (u > st.Span + 12f || v > st.Width / 2f + 7f) continue;
            // The bed under the water; the road keeps its embankment across it.
            float k = Mathf.SmoothStep(0, 1, (st.Width / 2f + 6f - v) / 6f) * Mathf.SmoothStep(0, 1, (st.Span + 12f - u) / 12f)
                * Mathf.SmoothStep(0, 1, (beyond - 1.5f) / 3.5f);
            h = Mathf.Lerp(h, st.WaterY - 1.4f, k);
        }
        foreach (var (c, r) in Ponds)
        {
            float pd = MathF.Sqrt((x - c.X) * (x - c.X) + (z - c.Z) * (z - c.Z));
            if (pd > r * 1.4f) continue;
            float k = Mathf.SmoothStep(0, 1, (r * 1.4f - pd) / (r * 0.6f));
            h = Mathf.Lerp(h, c.Y - 2.6f, k);
        }
        return h;
    }

    /// <summary>The ground height under a point, read from the grid as the mesh shows it.</summary>
    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp((x - MinX) / Cell, 0, Nx - 1.001f), fz = Math.Clamp((z - MinZ) / Cell, 0, Nz - 1.001f);
        int i = (int)fx, j = (int)fz;
        float u = fx - i, v = fz - j;
        float h00 = Heights[j * Nx + i], h10 = Heights[j * Nx + i + 1], h01 = Heights[(j + 1) * Nx + i], h11 = Heights[(j + 1) * Nx + i + 1];
        // Same diagonal split as the mesh's triangles.
        return u + v <= 1 ? h00 + (h10 - h00) * u + (h01 - h00) * v : h11 + (h01 - h11) * (1 - u) + (h10 - h11) * (1 - v);
    }

    public bool InPond(float x, float z, float pad)
    {
        foreach (var (c, r) in Ponds)
            if ((x - c.X) * (x - c.X) + (z - c.Z) * (z - c.Z) < (r * 1.4f + pad) * (r * 1.4f + pad)) return true;
        foreach (var st in Streams)
        {
            float u = MathF.Abs((x - st.Centre.X) * st.Along.X + (z - st.Centre.Z) * st.Along.Z);
            float v = MathF.Abs((x - st.Centre.X) * st.Across.X + (z - st.Centre.Z) * st.Across.Z);
            if (u < st.Span + 12f + pad && v < st.Width / 2f + 6f + pad) return true;
        }
        return false;
    }
}

/// <summary>A stream running across the road (along <see cref="Along"/>), its water surface at <see cref="WaterY"/>.</summary>
public readonly record struct Stream(Vector3 Centre, Vector3 Along, Vector3 Across, float Width, float Span, float WaterY, float RouteDistance)
{
}

/// <summary>Smooth value noise, deterministic per seed.</summary>
public static class Noise
{
    static float Hash(int x, int z, int seed)
    {
        uint h = (uint)(x * 374761393 + z * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    public static float Value(float x, float z, int seed)
    {
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float u = x - xi, v = z - zi;
        u = u * u * (3 - 2 * u); v = v * v * (3 - 2 * v);
        float a = Hash(xi, zi, seed), b = Hash(xi + 1, zi, seed), c = Hash(xi, zi + 1, seed), d = Hash(xi + 1, zi + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Four octaves, in [0, 1].</summary>
    public static float Fbm(float x, float z, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < 4; o++)
        {
            sum += Value(x, z, seed + o * 131) * amp;
            norm += amp;
            x *= 2.03f; z *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }
}
