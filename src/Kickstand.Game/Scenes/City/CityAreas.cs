namespace Kickstand.Game.Scenes.City;

/// <summary>
/// The city's standing things (buildings, awnings, parked cars, trees, benches, courtyards) merged by area, one
/// block and the kerbs round it, into one mesh with a plain far copy: one renderer and one draw for a whole block,
/// where each building kind, height and tint used to be a draw of its own. The far copy takes over once the area's
/// nearest point is past <see cref="FarDistance"/>, where every thing in it showed its own plain copy already.
/// Each thing keeps its own object (its collider, its name) without a renderer.
/// </summary>
public sealed class CityAreas
{
    /// <summary>Past this distance (to the nearest point of an area) buildings, cars and trees are drawn plain.</summary>
    public const float FarDistance = 55f;
    /// <summary>Areas grow a second mesh past this: meshes of 3000 triangles and more are cut by the renderer into pieces.</summary>
    public const int MaxTriangles = 2800;


    sealed class Part
    {
        public readonly List<Piece> Near = new(), Far = new();
        public int Triangles;
    }

    readonly float x0, z0, cell;
    readonly Mesh nothing;
    readonly Dictionary<(int, int), List<Part>> areas = new();

    public CityAreas(CityLayout layout, Mesh nothing)
    {
        x0 = layout.LineX(0);
        z0 = layout.LineZ(0);
        cell = layout.Data.Pitch;
        this.nothing = nothing;
    }

    /// <summary>
    /// An object named <paramref name="name"/> at its place (for its collider), its mesh merged into its area's near
    /// mesh and its plain copy (if any) into the far one, both tinted.
    /// </summary>
    public GameObject Place(Transform parent, string name, Mesh near, Mesh? far, Vector3 position, float yaw, Color tint, Vector3? scale = null)
    {
        var go = new GameObject(name, parent);
        var rotation = Euler.ToQuaternion(0, yaw, 0);
        go.transform.position = position;
        go.transform.rotation = rotation;
        var s = scale ?? Vector3.One;
        if (scale != null) go.transform.localScale = s;
        var world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Add(near, far, world, tint);
        return go;
    }

    /// <summary>A mesh already in world space (a courtyard, a park's ground) drawn near and far alike.</summary>
    public void AddStatic(Mesh mesh) => Add(mesh, mesh, Matrix4x4.Identity, Color.white);

    void Add(Mesh near, Mesh? far, in Matrix4x4 world, Color tint)
    {
        var centre = Vector3.Transform((near.BoundsMin + near.BoundsMax) * 0.5f, world);
        var key = ((int)MathF.Floor((centre.X - x0) / cell), (int)MathF.Floor((centre.Z - z0) / cell));
        if (!areas.TryGetValue(key, out var parts)) areas[key] = parts = new List<Part> { new() };
        int tris = near.TriangleCount;
        var part = parts[^1];
        if (part.Triangles > 0 && part.Triangles + tris > MaxTriangles) parts.Add(part = new Part());
        part.Triangles += tris;
        part.Near.Add(new Piece(near, world, tint));
        if (far != null) part.Far.Add(new Piece(far, world, tint));
    }

    /// <summary>One renderer per area (or per part of a crowded one) under <paramref name="parent"/>.</summary>
    public void Spawn(Transform parent)
    {
        var root = new GameObject("areas", parent).transform;
        var scratch = new MeshMerger();
        foreach (var ((i, j), parts) in areas)
            foreach (var p in parts)
            {
                var near = scratch.Build(p.Near, $"area {i},{j}");
                var far = p.Far.Count > 0 ? scratch.Build(p.Far, $"area {i},{j} far") : nothing;
                new GameObject($"area {i},{j}", root).AddComponent<MeshRenderer>(r => { r.mesh = near; r.farMesh = far; r.farDistance = FarDistance; });
            }
        areas.Clear();
    }
}

/// <summary>One placed, tinted mesh to be merged.</summary>
internal readonly record struct Piece(Mesh Mesh, Matrix4x4 World, Color Tint);

/// <summary>
/// Places and tints pieces into one mesh through buffers kept for the whole city: only the finished arrays are
/// new memory. A corner the previous triangle already has (the two halves of a quad) is stored once.
/// </summary>
internal sealed class MeshMerger
{
    Vector3[] pos = new Vector3[4096], nrm = new Vector3[4096];
    uint[] col = new uint[4096];
    ushort[] idx = new ushort[4096];

    // Runs once, at load, over every triangle of the city: compiled optimised from the start.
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
