using System.Numerics;
using System.Runtime.CompilerServices;
using EngineMesh = Kickstand.Engine.Rendering.Mesh;

namespace Kickstand.Desktop.Rendering;

/// <summary>
/// Large meshes that never change (terrain, roads) cut into pieces by area, once, the first time they are drawn:
/// software GL transforms every vertex of a draw on the main thread, so a view that sees a tenth of the ground
/// should only pay for that tenth. Each piece keeps its own bounding sphere for culling; together the pieces
/// hold exactly the triangles of the whole, so the picture does not change.
/// </summary>
sealed class MeshChunks
{
    /// <summary>Meshes with fewer triangles are drawn whole.</summary>
    public const int MinTriangles = 3000;
    /// <summary>Connected surfaces from this size up get coarser copies for far away.</summary>
    public const int MinCoarseTriangles = 96;
    // Pieces about this wide (world units) fit the view's wedge and the fog's reach closely enough.
    const float PieceSize = 80f;
    const int MinTrianglesPerPiece = 600;

    public sealed class Pieces
    {
        public required EngineMesh[] Meshes;
        /// <summary>Coarser copies of each piece for far away (null where the mesh is not one connected surface).</summary>
        public required EngineMesh[]?[] Coarse;
        public required Vector3[] Centres;   // bounding sphere of each piece in the mesh's own space
        public required float[] Radii;
    }

    readonly ConditionalWeakTable<EngineMesh, Pieces> cut = new();
    // Meshes that changed after they were first seen are dynamic: drawn whole from then on.
    readonly ConditionalWeakTable<EngineMesh, object> whole = new();
    static readonly object Marker = new();

    /// <summary>The pieces of <paramref name="mesh"/>, or null when it is drawn whole.</summary>
    public Pieces? Get(EngineMesh mesh, Action<EngineMesh>? made = null)
    {
        if (mesh.indices.Length < MinCoarseTriangles * 3) return null;
        if (cut.TryGetValue(mesh, out var p))
        {
            if (mesh.Version == 0) return p;
            cut.Remove(mesh);
            whole.AddOrUpdate(mesh, Marker);
            return null;
        }
        if (mesh.Version != 0 || whole.TryGetValue(mesh, out _)) return null;
        p = Cut(mesh);
        cut.AddOrUpdate(mesh, p);
        if (made != null)
            for (int i = 0; i < p.Meshes.Length; i++)
            {
                made(p.Meshes[i]);
                if (p.Coarse[i] is { } c) foreach (var m in c) made(m);
            }
        return p;
    }

    static Pieces Cut(EngineMesh mesh)
    {
        var v = mesh.vertices; var idx = mesh.indices;
        int tris = idx.Length / 3;
        var size = mesh.BoundsMax - mesh.BoundsMin;
        if (tris < MinTriangles)
        {
            // Already a piece of ground (levels build theirs in tiles): keep it whole, only add coarser copies.
            var (l0, l1) = LongAxes(size);
            bool welded = Welded(v.Length, tris);
            float e = welded ? TypicalEdge(v, idx, l0, l1) : 0f;
            var (centre, r) = Sphere(mesh);
            return new Pieces
            {
                Meshes = new[] { mesh }, Coarse = new[] { e > 0f ? CoarseCopies(mesh, e, l0, l1) : null },
                Centres = new[] { centre }, Radii = new[] { r },
            };
        }
        // Cut across the two longest sides (X and Z for ground).
        var (a0, a1) = LongAxes(size);
        float e0 = MathF.Max(Axis(size, a0), 1e-3f), e1 = MathF.Max(Axis(size, a1), 1e-3f);
        // Not so many pieces that the draw calls cost more than the culling saves.
        float side = MathF.Max(PieceSize, MathF.Sqrt(e0 * e1 * MinTrianglesPerPiece / tris));
        int n0 = Math.Clamp((int)MathF.Ceiling(e0 / side), 1, 32);
        int n1 = Math.Clamp((int)MathF.Ceiling(e1 / side), 1, 32);
        float o0 = Axis(mesh.BoundsMin, a0), o1 = Axis(mesh.BoundsMin, a1);

        // Each triangle goes to the cell of its centre.
        var cellOf = new int[tris];
        var counts = new int[n0 * n1];
        for (int t = 0; t < tris; t++)
        {
            var c = (v[idx[3 * t]] + v[idx[3 * t + 1]] + v[idx[3 * t + 2]]) / 3f;
            int i0 = Math.Clamp((int)((Axis(c, a0) - o0) / e0 * n0), 0, n0 - 1);
            int i1 = Math.Clamp((int)((Axis(c, a1) - o1) / e1 * n1), 0, n1 - 1);
            int cell = i1 * n0 + i0;
            cellOf[t] = cell;
            counts[cell]++;
        }

        // Only a connected surface (ground: vertices shared by about six triangles) can be thinned by merging
        // vertices; meshes with separate vertices per face (roads with painted lines) would smear their colours.
        bool thin = Welded(v.Length, tris);
        float edge = thin ? TypicalEdge(v, idx, a0, a1) : 0f;

        var meshes = new List<EngineMesh>();
        var coarse = new List<EngineMesh[]?>();
        var centres = new List<Vector3>();
        var radii = new List<float>();
        var remap = new int[v.Length];
        Array.Fill(remap, -1);
        var used = new List<int>();
        for (int cell = 0; cell < counts.Length; cell++)
        {
            if (counts[cell] == 0) continue;
            used.Clear();
            var pieceIdx = new ushort[counts[cell] * 3];
            int q = 0;
            for (int t = 0; t < tris; t++)
            {
                if (cellOf[t] != cell) continue;
                for (int k = 0; k < 3; k++)
                {
                    int src = idx[3 * t + k];
                    if (remap[src] < 0) { remap[src] = used.Count; used.Add(src); }
                    pieceIdx[q++] = (ushort)remap[src];
                }
            }
            var pv = new Vector3[used.Count]; var pn = new Vector3[used.Count]; var pc = new uint[used.Count];
            for (int k = 0; k < used.Count; k++)
            {
                int src = used[k];
                pv[k] = v[src]; pn[k] = mesh.normals[src]; pc[k] = mesh.colors[src];
                remap[src] = -1;
            }
            var piece = new EngineMesh(mesh.name, pv, pn, pc, pieceIdx);
            coarse.Add(thin && edge > 0f ? CoarseCopies(piece, edge, a0, a1) : null);
            var (centre, r) = Sphere(piece);
            meshes.Add(piece);
            centres.Add(centre);
            radii.Add(r);
        }
        return new Pieces { Meshes = meshes.ToArray(), Coarse = coarse.ToArray(), Centres = centres.ToArray(), Radii = radii.ToArray() };
    }

    /// <summary>A sphere around the mesh's box centre that holds every vertex.</summary>
    static (Vector3 Centre, float Radius) Sphere(EngineMesh m)
    {
        var centre = (m.BoundsMin + m.BoundsMax) * 0.5f;
        float r = 0f;
        foreach (var p in m.vertices) r = MathF.Max(r, Vector3.DistanceSquared(p, centre));
        return (centre, MathF.Sqrt(r));
    }

    /// <summary>
    /// A surface whose triangles share their corners (a grid has about one point for two triangles; ground laid out
    /// in blocks of several sizes a few more), as opposed to faces with points of their own (a road's painted lines).
    /// </summary>
    static bool Welded(int vertices, int triangles) => vertices * 2 < triangles * 3;

    static (int, int) LongAxes(Vector3 size)
    {
        if (size.Y <= size.X && size.Y <= size.Z) return (0, 2);
        return size.X <= size.Z ? (1, 2) : (0, 1);
    }

    /// <summary>Copies at about a quarter and a sixteenth of the triangles; null when merging gains too little.</summary>
    static EngineMesh[]? CoarseCopies(EngineMesh piece, float edge, int a0, int a1)
    {
        var seam = Boundary(piece);
        var c1 = Thinned(piece, seam, edge * 2f, a0, a1);
        if (c1.indices.Length > piece.indices.Length * 9 / 10) return null;
        var c2 = Thinned(piece, seam, edge * 4f, a0, a1);
        return new[] { c1, c2 };
    }

    /// <summary>
    /// Vertices on the open edge of a piece (edges with one triangle): coarser copies keep them where they are, so
    /// neighbouring pieces drawn at different detail still meet without gaps.
    /// </summary>
    static bool[] Boundary(EngineMesh m)
    {
        var count = new Dictionary<long, int>();
        var idx = m.indices;
        for (int t = 0; t < idx.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = idx[t + k], b = idx[t + (k + 1) % 3];
                long key = a < b ? (long)a << 20 | (uint)b : (long)b << 20 | (uint)a;
                count[key] = count.GetValueOrDefault(key) + 1;
            }
        var seam = new bool[m.vertices.Length];
        foreach (var (key, n) in count)
            if (n == 1) { seam[(int)(key >> 20)] = true; seam[(int)(key & 0xFFFFF)] = true; }
        return seam;
    }

    /// <summary>The median length of the triangle edges across the two long axes (a sample of them).</summary>
    static float TypicalEdge(Vector3[] v, ushort[] idx, int a0, int a1)
    {
        int tris = idx.Length / 3, step = Math.Max(1, tris / 512);
        var lengths = new List<float>();
        for (int t = 0; t < tris; t += step)
        {
            var p = v[idx[3 * t]]; var q = v[idx[3 * t + 1]];
            float d0 = Axis(p, a0) - Axis(q, a0), d1 = Axis(p, a1) - Axis(q, a1);
            lengths.Add(MathF.Sqrt(d0 * d0 + d1 * d1));
        }
        lengths.Sort();
        return lengths.Count == 0 ? 0f : lengths[lengths.Count / 2];
    }

    /// <summary>
    /// A coarser copy of a piece: vertices off the seams are merged by cells of <paramref name="cell"/> (across the
    /// two long axes) into the one nearest the cell's centre, and triangles that collapse are dropped. The kept
    /// vertices are original ones, so heights, colours and normals stay on the surface.
    /// </summary>
    static EngineMesh Thinned(EngineMesh piece, bool[] seam, float cell, int a0, int a1)
    {
        var v = piece.vertices;
        var best = new Dictionary<long, int>();
        var map = new int[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            if (seam[i]) { map[i] = i; continue; }
            long c0 = (long)MathF.Floor(Axis(v[i], a0) / cell), c1 = (long)MathF.Floor(Axis(v[i], a1) / cell);
            long key = c0 * 1_000_003L + c1;
            if (!best.TryGetValue(key, out int b) || CentreDistance(v[i], c0, c1, cell, a0, a1) < CentreDistance(v[b], c0, c1, cell, a0, a1))
                best[key] = i;
        }
        for (int i = 0; i < v.Length; i++)
        {
            if (seam[i]) continue;
            long key = (long)MathF.Floor(Axis(v[i], a0) / cell) * 1_000_003L + (long)MathF.Floor(Axis(v[i], a1) / cell);
            map[i] = best[key];
        }
        var idx = piece.indices;
        var kept = new List<int>();
        var remap = new int[v.Length];
        Array.Fill(remap, -1);
        var outIdx = new List<ushort>();
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = map[idx[t]], b = map[idx[t + 1]], c = map[idx[t + 2]];
            if (a == b || b == c || a == c) continue;
            Keep(a); Keep(b); Keep(c);
        }

        void Keep(int x)
        {
            if (remap[x] < 0) { remap[x] = kept.Count; kept.Add(x); }
            outIdx.Add((ushort)remap[x]);
        }

        var pv = new Vector3[kept.Count]; var pn = new Vector3[kept.Count]; var pc = new uint[kept.Count];
        for (int k = 0; k < kept.Count; k++) { pv[k] = v[kept[k]]; pn[k] = piece.normals[kept[k]]; pc[k] = piece.colors[kept[k]]; }
        return new EngineMesh(piece.name, pv, pn, pc, outIdx.ToArray());
    }

    static float CentreDistance(Vector3 p, long c0, long c1, float cell, int a0, int a1)
    {
        float d0 = Axis(p, a0) - (c0 + 0.5f) * cell, d1 = Axis(p, a1) - (c1 + 0.5f) * cell;
        return d0 * d0 + d1 * d1;
    }

    static float Axis(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;
}
