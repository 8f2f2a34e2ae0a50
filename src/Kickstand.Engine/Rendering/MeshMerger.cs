using System.Numerics;

namespace Kickstand.Engine.Rendering;

/// <summary>One placed, tinted mesh to be merged.</summary>
public readonly record struct Piece(Mesh Mesh, Matrix4x4 World, Color Tint);

/// <summary>
/// Places and tints pieces into one mesh through buffers kept for all the merges it makes: only the finished arrays are
/// new memory. A corner the previous triangle already has (the two halves of a quad) is stored once.
/// </summary>
public sealed class MeshMerger
{
    Vector3[] pos = new Vector3[4096], nrm = new Vector3[4096];
    uint[] col = new uint[4096];
    ushort[] idx = new ushort[4096];

    // Runs at load over every triangle of a place: compiled optimised from the start.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public Mesh Build(List<Piece> pieces, string name)
    {
        int nv = 0, ni = 0;
        foreach (var (mesh, world, tint) in pieces)
        {
            var v = mesh.vertices; var c = mesh.colors; var ix = mesh.indices;
            Grow(ref idx, ni + ix.Length);
            Grow(ref pos, nv + ix.Length); Grow(ref nrm, nv + ix.Length); Grow(ref col, nv + ix.Length);
            int prev = -1;
            uint lastSource = 0, lastTinted = 0;
            bool tinted = false;
            for (int t = 0; t + 2 < ix.Length; t += 3)
            {
                var a = Vector3.Transform(v[ix[t]], world);
                var b = Vector3.Transform(v[ix[t + 1]], world);
                var d = Vector3.Transform(v[ix[t + 2]], world);
                // Faces are flat with one colour each: the face normal comes back from the placed corners, right under any scale.
                var n = Vector3.Cross(b - a, d - a);
                n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                uint source = c[ix[t]];
                if (!tinted || source != lastSource) { lastSource = source; lastTinted = (Unpack(source) * tint).ToRgba32(); tinted = true; }
                uint k = lastTinted;
                int first = ni;
                idx[ni++] = Corner(a, n, k, prev, ref nv);
                idx[ni++] = Corner(b, n, k, prev, ref nv);
                idx[ni++] = Corner(d, n, k, prev, ref nv);
                prev = first;
            }
        }
        return new Mesh(name, pos[..nv], nrm[..nv], col[..nv], idx[..ni]);
    }

    static Color Unpack(uint c) => new((c & 0xFF) / 255f, (c >> 8 & 0xFF) / 255f, (c >> 16 & 0xFF) / 255f, (c >> 24 & 0xFF) / 255f);

    ushort Corner(Vector3 p, Vector3 n, uint k, int prev, ref int nv)
    {
        if (prev >= 0)
            for (int i = prev; i < prev + 3; i++)
            {
                ushort at = idx[i];
                if (pos[at] == p && nrm[at] == n && col[at] == k) return at;
            }
        if (nv > ushort.MaxValue) throw new InvalidOperationException("area mesh too large: lower its triangle limit");
        pos[nv] = p; nrm[nv] = n; col[nv] = k;
        return (ushort)nv++;
    }

    static void Grow<T>(ref T[] a, int size)
    {
        if (a.Length < size) Array.Resize(ref a, System.Math.Max(size, a.Length * 2));
    }
}
