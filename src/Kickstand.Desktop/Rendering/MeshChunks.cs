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
    // Pieces about this wide (world units) fit the view's wedge and the fog's reach closely enough.
    const float PieceSize = 80f;
    const int MinTrianglesPerPiece = 600;

    public sealed class Pieces
    {
        public required EngineMesh[] Meshes;
        public required Vector3[] Centres;   // bounding sphere of each piece in the mesh's own space
        public required float[] Radii;
    }

    readonly ConditionalWeakTable<EngineMesh, Pieces> cut = new();
    // Meshes that changed after they were first seen are dynamic: drawn whole from then on.
    readonly ConditionalWeakTable<EngineMesh, object> whole = new();
    static readonly object Marker = new();

    /// <summary>The pieces of <paramref name="mesh"/>, or null when it is drawn whole.</summary>
    public Pieces? Get(EngineMesh mesh)
    {
        if (mesh.indices.Length < MinTriangles * 3) return null;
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
        return p;
    }

    static Pieces Cut(EngineMesh mesh)
    {
        var v = mesh.vertices; var idx = mesh.indices;
        int tris = idx.Length / 3;
        var size = mesh.BoundsMax - mesh.BoundsMin;
        // Cut across the two longest sides (X and Z for ground).
        int a0, a1;
        if (size.Y <= size.X && size.Y <= size.Z) { a0 = 0; a1 = 2; }
        else if (size.X <= size.Z) { a0 = 1; a1 = 2; }
        else { a0 = 0; a1 = 1; }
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

        var meshes = new List<EngineMesh>();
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
            var centre = (piece.BoundsMin + piece.BoundsMax) * 0.5f;
            float r = 0f;
            foreach (var p in pv) r = MathF.Max(r, Vector3.DistanceSquared(p, centre));
            meshes.Add(piece);
            centres.Add(centre);
            radii.Add(MathF.Sqrt(r));
        }
        return new Pieces { Meshes = meshes.ToArray(), Centres = centres.ToArray(), Radii = radii.ToArray() };
    }

    static float Axis(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;
}
