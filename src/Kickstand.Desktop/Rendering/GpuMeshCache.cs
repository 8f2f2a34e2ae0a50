using System.Numerics;
using Raylib_cs;
using EngineMesh = Kickstand.Engine.Rendering.Mesh;

namespace Kickstand.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU, keyed by mesh id. A mesh whose version changed is written again into its
/// buffers (trails and particles do that every frame); buffers grow to the next power of two so a mesh that
/// changes size rarely needs new ones. Meshes not drawn for a while are freed.
/// </summary>
sealed unsafe class GpuMeshCache : IDisposable
{
    sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public int VertexCapacity, IndexCapacity;
        public int LastUsedFrame;
        public float MaxEdge;
    }



    // Sized for a level's worth of pieces: growing during a ride would make garbage.
    readonly Dictionary<int, Entry> entries = new(2048);
    readonly List<int> stale = new(1024);
    // Entries of freed meshes are reused: ground pieces leave and come back into view all through a ride.
    readonly Stack<Entry> spare = new(1024);
    int frame;
    const int FreeAfterFrames = 600;

    public int Count => entries.Count;

    /// <summary>
    /// The first call of the native freeing function makes a little garbage while it is bound: make it now, on an
    /// empty mesh (nothing to free), rather than at the first mesh freed mid-ride.
    /// </summary>
    public GpuMeshCache() => Raylib.UnloadMesh(default);

    public void BeginFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        stale.Clear();
        foreach (var (id, e) in entries) if (frame - e.LastUsedFrame > FreeAfterFrames) stale.Add(id);
        foreach (var id in stale) { var e = entries[id]; Free(e); entries.Remove(id); spare.Push(e); }
    }

    /// <summary>
    /// Makes room in the freeing lists for every mesh the scene loaded (a large world holds more than they start
    /// with): freeing pieces out of sight mid-ride must not grow them, which made 24 KB of garbage in the open world.
    /// </summary>
    public void ReserveForLoaded()
    {
        stale.EnsureCapacity(entries.Count);
        spare.EnsureCapacity(entries.Count + spare.Count);
    }

    /// <summary>Frees every mesh: at a scene change, before the new scene's meshes are uploaded into the room.</summary>
    public void FreeAll()
    {
        foreach (var e in entries.Values) { Free(e); spare.Push(e); }
        entries.Clear();
    }

    /// <summary>
    /// The GPU copy of the mesh, uploaded or refreshed as needed, and the length of its longest triangle edge in
    /// its own units; false for an empty mesh.
    /// </summary>
    public bool TryGet(EngineMesh mesh, out Raylib_cs.Mesh gpu, out float longestEdge)
    {
        int nv = mesh.vertices.Length, ni = mesh.indices.Length;
        longestEdge = 0f;
        if (nv == 0 || ni < 3) { gpu = default; return false; }
        if (!entries.TryGetValue(mesh.Id, out var e))
        {
            e = spare.Count > 0 ? spare.Pop() : new Entry();
            Allocate(e, mesh);
            entries[mesh.Id] = e;
        }
        else if (e.Version != mesh.Version)
        {
            if (nv > e.VertexCapacity || ni > e.IndexCapacity)
            {
                Free(e);
                Allocate(e, mesh);
            }
            else
            {
                Fill(e, mesh);
                Raylib.UpdateMeshBuffer(e.Gpu, Raylib_cs.Mesh.VboIdIndexVertices, e.Gpu.Vertices, nv * 12, 0);
                Raylib.UpdateMeshBuffer(e.Gpu, Raylib_cs.Mesh.VboIdIndexNormals, e.Gpu.Normals, nv * 12, 0);
                Raylib.UpdateMeshBuffer(e.Gpu, Raylib_cs.Mesh.VboIdIndexColors, e.Gpu.Colors, nv * 4, 0);
                Raylib.UpdateMeshBuffer(e.Gpu, Raylib_cs.Mesh.VboIdIndexIndices, e.Gpu.Indices, ni * 2, 0);
            }
        }
        e.LastUsedFrame = frame;
        gpu = e.Gpu;
        longestEdge = e.MaxEdge;
        return true;
    }

    static int Pow2(int n) { int c = 4; while (c < n) c <<= 1; return c; }

    void Allocate(Entry e, EngineMesh mesh)
    {
        int nv = mesh.vertices.Length, ni = mesh.indices.Length;
        // Meshes that never changed get exact buffers; changing ones get room to grow.
        bool dynamic = mesh.Version > 0;
        int vc = dynamic ? Pow2(nv) : nv, ic = dynamic ? Pow2(ni) : ni;
        if (vc > ushort.MaxValue + 1) vc = ushort.MaxValue + 1;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = vc,
            TriangleCount = ni / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vc * 12)),
            Normals = (float*)Raylib.MemAlloc((uint)(vc * 12)),
            Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(ic * 2)),
        };
        new Span<byte>(m.Vertices, vc * 12).Clear();
        new Span<byte>(m.Normals, vc * 12).Clear();
        new Span<byte>(m.Colors, vc * 4).Clear();
        new Span<ushort>(m.Indices, ic).Clear();
        e.Gpu = m;
        e.VertexCapacity = vc;
        e.IndexCapacity = ic;
        Fill(e, mesh);
        Raylib.UploadMesh(ref e.Gpu, dynamic);
        if (!dynamic)
        {
            // A mesh that never changed is not written again: the GPU holds it, the memory copy can go. The
            // indices stay: drawing checks them to pick indexed drawing. (Should the mesh change after all, the
            // entry is made anew because its vertex capacity is zero.)
            Raylib.MemFree(e.Gpu.Vertices); Raylib.MemFree(e.Gpu.Normals); Raylib.MemFree(e.Gpu.Colors);
            e.Gpu.Vertices = null; e.Gpu.Normals = null; e.Gpu.Colors = null;
            e.VertexCapacity = 0;
        }
    }

    static void Fill(Entry e, EngineMesh mesh)
    {
        int nv = mesh.vertices.Length, ni = mesh.indices.Length;
        mesh.vertices.AsSpan().CopyTo(new Span<Vector3>(e.Gpu.Vertices, nv));
        mesh.normals.AsSpan().CopyTo(new Span<Vector3>(e.Gpu.Normals, nv));
        // Colours are packed R,G,B,A from the low byte up, which is the byte order the vertex buffer wants.
        mesh.colors.AsSpan().CopyTo(new Span<uint>(e.Gpu.Colors, nv));
        mesh.indices.AsSpan().CopyTo(new Span<ushort>(e.Gpu.Indices, ni));
        // Leftover room from a larger earlier version must not draw: only the current triangles count.
        e.Gpu.TriangleCount = ni / 3;
        e.Version = mesh.Version;
        e.MaxEdge = LongestEdge(mesh);
    }

    static float LongestEdge(EngineMesh mesh)
    {
        var v = mesh.vertices; var idx = mesh.indices;
        float m = 0f;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            m = MathF.Max(m, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        return MathF.Sqrt(m);
    }

    static void Free(Entry e) => Raylib.UnloadMesh(e.Gpu);

    public void Dispose()
    {
        foreach (var e in entries.Values) Free(e);
        entries.Clear();
    }
}
