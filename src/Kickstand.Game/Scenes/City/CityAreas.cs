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
        public MeshRenderer? Renderer;
        public string Name = "";
    }

    /// <summary>What was merged for a thing that may leave its area later (a parked car a hit shoves).</summary>
    sealed record Detachable(Part Part, Piece Near, Piece? Far);

    readonly Dictionary<GameObject, Detachable> detachable = new();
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
        => Place(parent, name, near, far, position, yaw, tint, scale, detach: false);

    /// <summary>
    /// As <see cref="Place(Transform, string, Mesh, Mesh?, Vector3, float, Color, Vector3?)"/>, for a thing that may
    /// leave its area (see <see cref="Detach"/>).
    /// </summary>
    public GameObject PlaceDetachable(Transform parent, string name, Mesh near, Mesh? far, Vector3 position, float yaw, Color tint)
        => Place(parent, name, near, far, position, yaw, tint, null, detach: true);

    GameObject Place(Transform parent, string name, Mesh near, Mesh? far, Vector3 position, float yaw, Color tint, Vector3? scale, bool detach)
    {
        var go = new GameObject(name, parent);
        var rotation = Euler.ToQuaternion(0, yaw, 0);
        go.transform.position = position;
        go.transform.rotation = rotation;
        var s = scale ?? Vector3.One;
        if (scale != null) go.transform.localScale = s;
        var world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var part = Add(near, far, world, tint);
        if (detach) detachable[go] = new Detachable(part, new Piece(near, world, tint), far != null ? new Piece(far, world, tint) : null);
        return go;
    }

    /// <summary>
    /// Takes a thing placed with <see cref="PlaceDetachable"/> out of its area's merged meshes (they are made again
    /// without it) and gives it a renderer of its own, so it can move. Rare (a hit), so the remake may allocate.
    /// </summary>
    public bool Detach(GameObject go)
    {
        if (!detachable.Remove(go, out var d)) return false;
        var p = d.Part;
        p.Near.Remove(d.Near);
        if (d.Far is { } f) p.Far.Remove(f);
        if (p.Renderer != null)
        {
            var merger = new MeshMerger();
            p.Renderer.mesh = p.Near.Count > 0 ? merger.Build(p.Near, p.Name) : nothing;
            p.Renderer.farMesh = p.Far.Count > 0 ? merger.Build(p.Far, p.Name + " far") : nothing;
        }
        go.AddComponent<MeshRenderer>(r => { r.mesh = d.Near.Mesh; r.color = d.Near.Tint; r.farMesh = d.Far?.Mesh; r.farDistance = FarDistance; });
        return true;
    }

    /// <summary>A mesh already in world space (a courtyard, a park's ground) drawn near and far alike.</summary>
    public void AddStatic(Mesh mesh) => _ = Add(mesh, mesh, Matrix4x4.Identity, Color.white);

    Part Add(Mesh near, Mesh? far, in Matrix4x4 world, Color tint)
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
        return part;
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
                p.Name = $"area {i},{j}";
                p.Renderer = new GameObject(p.Name, root).AddComponent<MeshRenderer>(r => { r.mesh = near; r.farMesh = far; r.farDistance = FarDistance; });
            }
        areas.Clear();
    }
}
