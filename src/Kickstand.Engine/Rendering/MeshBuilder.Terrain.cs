using Kickstand.Engine.Math;
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;

namespace Kickstand.Engine.Rendering;

/// <summary>Terrain and road meshes for levels, with matching static colliders.</summary>
public sealed partial class MeshBuilder
{
    /// <summary>
    /// Terrain over the rectangle from (<paramref name="x0"/>, <paramref name="z0"/>) of the given size, split into
    /// cellsX × cellsZ quads whose corners follow <paramref name="height"/>(x, z) and whose colour comes from
    /// <paramref name="color"/>(x, y, z) at each quad's centre. The drawn meshes are split into chunks below 65536
    /// vertices; the collision triangles share their corners.
    /// </summary>
    public static TerrainData Heightfield(float x0, float z0, float sizeX, float sizeZ, int cellsX, int cellsZ,
        Func<float, float, float> height, Func<float, float, float, Color> color, string name = "terrain")
    {
        cellsX = System.Math.Max(1, cellsX); cellsZ = System.Math.Max(1, cellsZ);
        float dx = sizeX / cellsX, dz = sizeZ / cellsZ;
        var h = new float[(cellsX + 1) * (cellsZ + 1)];
        var cv = new Vector3[h.Length];
        for (int j = 0; j <= cellsZ; j++)
            for (int i = 0; i <= cellsX; i++)
            {
                float x = x0 + i * dx, z = z0 + j * dz;
                float y = height(x, z);
                h[j * (cellsX + 1) + i] = y;
                cv[j * (cellsX + 1) + i] = new Vector3(x, y, z);
            }
        var ci = new int[cellsX * cellsZ * 6];
        int n = 0;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * (cellsX + 1) + i, b = a + 1, c = a + cellsX + 1, d = c + 1;
                // Counter-clockwise seen from above (+Y): a(x,z) → c(x,z+1) → d(x+1,z+1)… keeps normals up.
                ci[n++] = a; ci[n++] = c; ci[n++] = d;
                ci[n++] = a; ci[n++] = d; ci[n++] = b;
            }

        // Drawn chunks: rows of cells, 6 vertices per cell, below the 16-bit index limit.
        int rowsPerChunk = System.Math.Max(1, 60000 / (cellsX * 6));
        var chunks = new List<Mesh>();
        var mb = new MeshBuilder();
        for (int j0 = 0; j0 < cellsZ; j0 += rowsPerChunk)
        {
            mb.Clear();
            int j1 = System.Math.Min(cellsZ, j0 + rowsPerChunk);
            for (int j = j0; j < j1; j++)
                for (int i = 0; i < cellsX; i++)
                {
                    var pa = cv[j * (cellsX + 1) + i];
                    var pb = cv[j * (cellsX + 1) + i + 1];
                    var pc = cv[(j + 1) * (cellsX + 1) + i];
                    var pd = cv[(j + 1) * (cellsX + 1) + i + 1];
                    var mid = (pa + pb + pc + pd) * 0.25f;
                    var col = color(mid.X, mid.Y, mid.Z);
                    mb.Triangle(pa, pc, pd, col);
                    mb.Triangle(pa, pd, pb, Color.Lerp(col, Color.black, 0.04f));
                }
            chunks.Add(mb.Build($"{name} {chunks.Count}"));
        }
        return new TerrainData(chunks.ToArray(), cv, ci);
    }

    /// <summary>
    /// A road ribbon along a polyline: a flat top of <paramref name="width"/> with kerb-less sides down by
    /// <paramref name="thickness"/>. <paramref name="bankDegrees"/> (per point, optional) tilts the deck about the
    /// direction of travel (positive raises the right edge: a left-hand curve). Without <paramref name="stripe"/> the
    /// deck is plain; stripes drawn into the deck would be bumps to a collider made from it, so draw them with
    /// <see cref="RoadMarkings"/> instead.
    /// </summary>
    public static Mesh Road(IReadOnlyList<Vector3> points, float width, float thickness, Color top, Color side,
        bool closed = false, IReadOnlyList<float>? bankDegrees = null, Color? stripe = null, string name = "road")
        => Road(points, width, thickness, top, side, closed, bankDegrees, stripe, name, markingsOnly: false);

    /// <summary>The dashed centre line of a road made by <see cref="Road(IReadOnlyList{Vector3}, float, float, Color, Color, bool, IReadOnlyList{float}?, Color?, string)"/>, as its own mesh (draw it without a collider, so the deck stays smooth to ride).</summary>
    public static Mesh RoadMarkings(IReadOnlyList<Vector3> points, float width, Color stripe, bool closed = false, IReadOnlyList<float>? bankDegrees = null, string name = "road markings")
        => Road(points, width, 0f, stripe, stripe, closed, bankDegrees, stripe, name, markingsOnly: true);

    static Mesh Road(IReadOnlyList<Vector3> points, float width, float thickness, Color top, Color side,
        bool closed, IReadOnlyList<float>? bankDegrees, Color? stripe, string name, bool markingsOnly)
    {
        var mb = new MeshBuilder();
        int count = points.Count;
        if (count < 2) return mb.Build(name);
        var left = new Vector3[count];
        var right = new Vector3[count];
        var up = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            Vector3 prev = i > 0 ? points[i - 1] : closed ? points[count - 1] : points[i];
            Vector3 next = i < count - 1 ? points[i + 1] : closed ? points[0] : points[i];
            var t = next - prev;
            t.Y = 0;
            t = t.LengthSquared() > 1e-8f ? Vector3.Normalize(t) : Vector3.UnitZ;
            var r = Vector3.Cross(Vector3.UnitY, t);
            r = Vector3.Normalize(r);
            float bank = bankDegrees != null && i < bankDegrees.Count ? bankDegrees[i] * Mathf.Deg2Rad : 0f;
            var q = Quaternion.CreateFromAxisAngle(t, bank);
            var rr = Vector3.Transform(r, q);
            var uu = Vector3.Transform(Vector3.UnitY, q);
            left[i] = points[i] - rr * (width * 0.5f);
            right[i] = points[i] + rr * (width * 0.5f);
            up[i] = uu;
        }
        int segs = closed ? count : count - 1;
        for (int s = 0; s < segs; s++)
        {
            int a = s, b = (s + 1) % count;
            var c = (s & 1) == 0 ? top : Color.Lerp(top, Color.white, 0.03f);
            // Top: counter-clockwise from above.
            if (!markingsOnly) mb.Quad(left[a], left[b], right[b], right[a], c);
            if (markingsOnly && stripe is { } st && (s % 4) < 2)
            {
                var ca = (left[a] + right[a]) * 0.5f + up[a] * 0.01f;
                var cb = (left[b] + right[b]) * 0.5f + up[b] * 0.01f;
                var ra = (right[a] - left[a]) * (0.02f);
                var rb = (right[b] - left[b]) * (0.02f);
                mb.Quad(ca - ra, cb - rb, cb + rb, ca + ra, st);
            }
            if (markingsOnly) continue;
            var down = new Vector3(0, -thickness, 0);
            mb.Quad(right[a], right[b], right[b] + down, right[a] + down, side);
            mb.Quad(left[b], left[a], left[a] + down, left[b] + down, side);
        }
        if (!closed && !markingsOnly)
        {
            var down = new Vector3(0, -thickness, 0);
            mb.Quad(right[0], right[0] + down, left[0] + down, left[0], side);
            int e = count - 1;
            mb.Quad(left[e], left[e] + down, right[e] + down, right[e], side);
        }
        return mb.Build(name);
    }

    /// <summary>An object that draws <paramref name="mesh"/> and, when <paramref name="collide"/>, stands as a static mesh collider of the same shape.</summary>
    public static GameObject SpawnStatic(string name, Mesh mesh, Transform? parent = null, int layer = 0, PhysicsMaterial? material = null, bool collide = true)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.AddComponent<MeshRenderer>(r => r.mesh = mesh);
        if (collide) MeshCollider.Create(go, mesh, material);
        return go;
    }
}

/// <summary>Terrain made by <see cref="MeshBuilder.Heightfield"/>: drawn chunks and the shared collision triangles.</summary>
public sealed record TerrainData(Mesh[] Chunks, Vector3[] CollisionVertices, int[] CollisionIndices)
{
    /// <summary>Puts the terrain into the scene: one object with the chunks as drawn children and one static collider.</summary>
    public GameObject Spawn(string name, Transform? parent = null, int layer = 0, PhysicsMaterial? material = null)
    {
        var go = new GameObject(name, parent) { layer = layer };
        for (int i = 0; i < Chunks.Length; i++)
        {
            var mesh = Chunks[i];
            var part = new GameObject($"{name} {i}", go.transform) { layer = layer };
            part.AddComponent<MeshRenderer>(r => r.mesh = mesh);
        }
        var verts = CollisionVertices; var idx = CollisionIndices;
        go.AddComponent<MeshCollider>(c => { c.material = material; c.SetTriangles(verts, idx); });
        return go;
    }
}
