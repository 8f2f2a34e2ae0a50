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
