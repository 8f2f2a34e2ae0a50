using Kickstand.Game.State;

namespace Kickstand.Game.Scenes.Levels;

/// <summary>The life along a ride's road: grazing herds, birds wheeling overhead and farm machines parked by the fields.</summary>
public static class LevelLife
{
    static readonly Color Dark = Color.Hex(0x2A2A2E), Hoof = Color.Hex(0x303030);

    public static Mesh Cow(Color coat, Color patch)
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 1.0f, 0), new Vector3(0.7f, 0.7f, 1.6f), coat);
        mb.Box(new Vector3(0.36f, 1.1f, 0.2f), new Vector3(0.02f, 0.4f, 0.5f), patch);
        mb.Box(new Vector3(-0.36f, 1.0f, -0.3f), new Vector3(0.02f, 0.35f, 0.45f), patch);
        mb.Box(new Vector3(0, 1.15f, 1.0f), new Vector3(0.42f, 0.42f, 0.55f), coat);
        mb.Box(new Vector3(0, 1.02f, 1.3f), new Vector3(0.34f, 0.24f, 0.12f), Color.Hex(0xE8B4A8));
        mb.Box(new Vector3(0.22f, 1.4f, 0.95f), new Vector3(0.16f, 0.06f, 0.06f), Color.Hex(0xE6E0D0));
        mb.Box(new Vector3(-0.22f, 1.4f, 0.95f), new Vector3(0.16f, 0.06f, 0.06f), Color.Hex(0xE6E0D0));
        foreach (var (x, z) in new[] { (0.24f, 0.6f), (-0.24f, 0.6f), (0.24f, -0.6f), (-0.24f, -0.6f) })
        {
            mb.Box(new Vector3(x, 0.38f, z), new Vector3(0.16f, 0.62f, 0.16f), coat);
            mb.Box(new Vector3(x, 0.05f, z), new Vector3(0.17f, 0.1f, 0.17f), Hoof);
        }
        mb.Box(new Vector3(0, 0.95f, -0.86f), new Vector3(0.06f, 0.5f, 0.06f), coat);
        return mb.Build("cow");
    }

    /// <summary>
    /// The cow seen from afar: the same parts without faces nobody sees there (the patches' and muzzle's sides,
    /// the ends of the legs, hooves and tail).
    /// </summary>
    public static Mesh FarCow(Color coat, Color patch)
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 1.0f, 0), new Vector3(0.7f, 0.7f, 1.6f), coat);
        Face(mb, new Vector3(0.37f, 1.1f, 0.2f), new Vector3(0.5f, 0.4f, 0f), Vector3.UnitX, patch);
        Face(mb, new Vector3(-0.37f, 1.0f, -0.3f), new Vector3(0.45f, 0.35f, 0f), -Vector3.UnitX, patch);
        mb.Box(new Vector3(0, 1.15f, 1.0f), new Vector3(0.42f, 0.42f, 0.55f), coat);
        Face(mb, new Vector3(0, 1.02f, 1.36f), new Vector3(0.34f, 0.24f, 0f), Vector3.UnitZ, Color.Hex(0xE8B4A8));
        mb.Box(new Vector3(0.22f, 1.4f, 0.95f), new Vector3(0.16f, 0.06f, 0.06f), Color.Hex(0xE6E0D0));
        mb.Box(new Vector3(-0.22f, 1.4f, 0.95f), new Vector3(0.16f, 0.06f, 0.06f), Color.Hex(0xE6E0D0));
        BoxSides(mb, new Vector3(0, 0.95f, -0.86f), new Vector3(0.06f, 0.5f, 0.06f), coat);
        foreach (var (x, z) in new[] { (0.24f, 0.6f), (-0.24f, 0.6f), (0.24f, -0.6f), (-0.24f, -0.6f) })
        {
            BoxSides(mb, new Vector3(x, 0.395f, z), new Vector3(0.16f, 0.59f, 0.16f), coat);
            BoxSides(mb, new Vector3(x, 0.05f, z), new Vector3(0.17f, 0.1f, 0.17f), Hoof);
        }
        return mb.Build("far cow");
    }

    /// <summary>The sheep seen from afar: a plainer fleece, the head, and legs without their ends.</summary>
    public static Mesh FarSheep(Color wool)
    {
        var mb = new MeshBuilder();
        mb.Ellipsoid(new Vector3(0, 0.62f, 0), new Vector3(0.38f, 0.33f, 0.55f), 5, wool);
        mb.Box(new Vector3(0, 0.72f, 0.55f), new Vector3(0.24f, 0.26f, 0.3f), Dark);
        foreach (var (x, z) in new[] { (0.16f, 0.3f), (-0.16f, 0.3f), (0.16f, -0.3f), (-0.16f, -0.3f) })
            BoxSides(mb, new Vector3(x, 0.18f, z), new Vector3(0.09f, 0.36f, 0.09f), Dark);
        return mb.Build("far sheep");
    }

    /// <summary>
    /// A box's upright faces only (no top or bottom); without <paramref name="ends"/> only its two long sides along Z
    /// (a rail that meets the next one end to end).
    /// </summary>
    public static void BoxSides(MeshBuilder mb, Vector3 center, Vector3 size, Color color, bool ends = true)
        => mb.Box(center, size, color, ends ? BoxFaces.Sides : BoxFaces.Right | BoxFaces.Left);

    /// <summary>One flat face of the given width and height (size X, Y) centred on <paramref name="center"/>, facing <paramref name="normal"/> (±X or ±Z).</summary>
    static void Face(MeshBuilder mb, Vector3 center, Vector3 size, Vector3 normal, Color color)
    {
        // Across the face: perpendicular to its normal in the ground plane, turned so the quad winds as a box's face does.
        var across = new Vector3(normal.Z, 0f, -normal.X);
        var up = Vector3.UnitY * (size.Y * 0.5f);
        var side = across * (size.X * 0.5f);
        mb.Quad(center - side - up, center + side - up, center + side + up, center - side + up, color);
    }

    public static Mesh Sheep(Color wool)
    {
        var mb = new MeshBuilder();
        mb.Ellipsoid(new Vector3(0, 0.62f, 0), new Vector3(0.38f, 0.33f, 0.55f), 8, wool);
        mb.Box(new Vector3(0, 0.72f, 0.55f), new Vector3(0.24f, 0.26f, 0.3f), Dark);
        foreach (var (x, z) in new[] { (0.16f, 0.3f), (-0.16f, 0.3f), (0.16f, -0.3f), (-0.16f, -0.3f) })
            mb.Box(new Vector3(x, 0.18f, z), new Vector3(0.09f, 0.36f, 0.09f), Dark);
        return mb.Build("sheep");
    }

    /// <summary>
    /// A bird, drawn unlit (so from both sides): a body and two wings as single sheets, since a wing's 2 cm edge is
    /// a fraction of a pixel from the road 24 m below.
    /// </summary>
    public static Mesh Bird()
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(0.14f, 0.1f, 0.42f), Dark);
        foreach (float side in new[] { -1f, 1f })
        {
            var q = Euler.ToQuaternion(0, 0, 12f * side);
            var c = new Vector3(0.36f * side, 0.03f, 0.02f);
            Vector3 P(float x, float z) => c + Vector3.Transform(new Vector3(x * 0.3f, 0f, z * 0.09f), q);
            mb.Quad(P(-1, -1), P(-1, 1), P(1, 1), P(1, -1), Dark);
        }
        return mb.Build("bird");
    }

    /// <summary>
    /// A tractor parked by a field; <paramref name="far"/> builds its copy for afar, with wheels of fewer sides, the
    /// exhaust without ends, and the hubs as the round faces that show beside the tyres.
    /// </summary>
    public static Mesh Tractor(Color paint, bool far = false)
    {
        var mb = new MeshBuilder();
        var black = Color.Hex(0x1C1C1C);
        var hub = Color.Hex(0xE8C23A);
        mb.Box(new Vector3(0, 1.0f, 0.5f), new Vector3(1.0f, 0.8f, 1.8f), paint);
        mb.Box(new Vector3(0, 1.85f, -0.35f), new Vector3(1.2f, 1.1f, 1.1f), Color.Hex(0x9FC7D8));
        mb.Box(new Vector3(0, 2.45f, -0.35f), new Vector3(1.35f, 0.1f, 1.25f), paint);
        mb.Cylinder(new Vector3(0.3f, 2.0f, 1.1f), 0.06f, 1.0f, far ? 4 : 6, black, caps: !far);
        var toX = Euler.ToQuaternion(0, 0, 90f);
        foreach (float x in new[] { -0.78f, 0.78f })
        {
            mb.Cylinder(new Vector3(x, 0.8f, -0.45f), 0.8f, 0.5f, far ? 9 : 14, black, toX);
            // The hub stands 1 cm out of the tyre on each side: from afar only its round faces show.
            if (far)
                foreach (float side in new[] { -1f, 1f })
                    mb.Disc(new Vector3(x, 0.8f, -0.45f) + Vector3.Transform(new Vector3(0, side * 0.26f, 0), toX), 0.42f, 7, hub, toX, up: side > 0);
            else mb.Cylinder(new Vector3(x, 0.8f, -0.45f), 0.42f, 0.52f, 10, hub, toX);
            mb.Cylinder(new Vector3(x * 0.85f, 0.48f, 1.15f), 0.48f, 0.34f, far ? 8 : 12, black, toX);
        }
        return mb.Build(far ? "far tractor" : "tractor");
    }

    /// <summary>
    /// People at the roadside where a ride has its moments: a few by each checkpoint and a crowd at the finish,
    /// behind the road's edge, facing it and waving the riders through.
    /// </summary>
    public static void Spectators(Transform root, BuiltLevel level, int seed)
    {
        var rng = new Random(seed * 31 + 5);
        var crowd = new GameObject("spectators", root);
        var route = level.Route;
        float half = level.Data.RoadWidth / 2f;
        void Group(float along, int count)
        {
            var p = route.PointAtDistance(along);
            var dir = route.DirectionAtDistance(along);
            var right = new Vector3(dir.Z, 0, -dir.X);
            for (int i = 0; i < count; i++)
            {
                float side = i % 2 == 0 ? 1f : -1f;
                float off = half + 3.2f + (float)rng.NextDouble() * 1.5f;
                float back = ((float)rng.NextDouble() - 0.5f) * 9f;
                var at = p + right * side * off + dir * back;
                if (level.Terrain.InPond(at.X, at.Z, 1f)) continue;
                at.Y = level.Terrain.HeightAt(at.X, at.Z);
                float yaw = MathF.Atan2(-right.X * side, -right.Z * side) * Mathf.Rad2Deg + ((float)rng.NextDouble() - 0.5f) * 40f;
                var person = Kickstand.Game.Traffic.People.Create("spectator", at, yaw, Kickstand.Game.Traffic.People.RandomLook(rng), crowd.transform);
                person.GetComponent<Kickstand.Engine.Animation.Animator>()?.SetBool(Kickstand.Game.Traffic.TrafficNames.IsWave, rng.Next(3) != 0);
            }
        }
        foreach (var gate in level.Checkpoints)
        {
            int hint = -1;
            Group(route.Project(gate.transform.position, ref hint), 2);
        }
        int h = -1;
        if (level.Finish != null) Group(route.Project(level.Finish.transform.position, ref h) + 6f, 6);
        crowd.AddComponent<CrowdCulling>();
    }

    /// <summary>A dark disc laid on the ground under a vehicle or a rider, so it sits on the ground.</summary>
    public static Mesh ShadowDisc()
    {
        var mb = new MeshBuilder();
        const int n = 18;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var c = Vector3.Zero;
            var p0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var p1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            mb.Quad(c, c, p0, p1, Color.black);
        }
        return mb.Build("shadow");
    }
}

/// <summary>People out of sight stand still: only those near the camera are posed each frame.</summary>
public sealed class CrowdCulling : Component
{
    public float reach = 70f;
    Kickstand.Engine.Animation.Animator[] people = Array.Empty<Kickstand.Engine.Animation.Animator>();

    public override void Start() => people = gameObject.GetComponentsInChildren<Kickstand.Engine.Animation.Animator>().ToArray();

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var c = cam.transform.position;
        float r2 = reach * reach;
        foreach (var a in people)
        {
            bool near = Vector3.DistanceSquared(a.transform.position, c) < r2;
            if (a.enabled != near) a.enabled = near;
        }
    }
}

/// <summary>A herd grazing: each animal turns slowly this way and that and ambles a little, all in game time.</summary>
public sealed class Herd : Component
{
    public Transform[] animals = Array.Empty<Transform>();
    float[] baseYaw = Array.Empty<float>();
    Vector3[] home = Array.Empty<Vector3>();
    float t;

    public override void Start()
    {
        baseYaw = new float[animals.Length];
        home = new Vector3[animals.Length];
        for (int i = 0; i < animals.Length; i++) { baseYaw[i] = animals[i].eulerAngles.Y; home[i] = animals[i].position; }
    }

    public override void Update()
    {
        t += Time.deltaTime;
        for (int i = 0; i < animals.Length; i++)
        {
            float phase = i * 1.7f;
            float yaw = baseYaw[i] + 30f * MathF.Sin(t * 0.09f + phase);
            var a = animals[i];
            a.rotation = Euler.ToQuaternion(0, yaw, 0);
            float step = 0.4f * MathF.Sin(t * 0.05f + phase * 0.5f);
            a.position = home[i] + a.forward * step;
        }
    }
}

/// <summary>Birds wheeling round a point high over the road, wings beating.</summary>
public sealed class Flock : Component
{
    public Transform[] birds = Array.Empty<Transform>();
    public float radius = 18f;
    public float speed = 0.35f;
    float t;

    public override void Update()
    {
        t += Time.deltaTime;
        var c = transform.position;
        for (int i = 0; i < birds.Length; i++)
        {
            float a = t * speed + i * 0.55f;
            float r = radius * (0.75f + 0.25f * MathF.Sin(i * 2.3f));
            var p = c + new Vector3(MathF.Cos(a) * r, MathF.Sin(t * 0.7f + i) * 1.5f + i * 0.3f, MathF.Sin(a) * r);
            var tangent = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            birds[i].SetPositionAndRotation(p, Euler.ToQuaternion(0, MathF.Atan2(tangent.X, tangent.Z) * Mathf.Rad2Deg, 0));
            // The beat: wings spread and fold.
            float beat = 0.55f + 0.45f * MathF.Abs(MathF.Sin(t * 7f + i));
            birds[i].localScale = new Vector3(beat, 1f, 1f);
        }
    }
}

/// <summary>
/// A soft shadow under a vehicle or rider: a see-through dark disc on the ground straight below the target,
/// tilted to the ground and fading as the target rises off it.
/// </summary>
public sealed class BlobShadow : Component
{
    public Transform? target;
    public float radius = 0.8f;
    public float length = 1.4f;
    public float strength = 0.42f;
    public float reach = 8f;
    public int groundMask = Layers.DrivableMask;
    MeshRenderer? disc;

    public override void Start()
    {
        disc = GetComponent<MeshRenderer>();
        // Shadows off in the quality settings: the disc stays hidden for this scene.
        if (!RenderQuality.shadows && disc != null) { disc.enabled = false; disc = null; }
    }

    public override void LateUpdate()
    {
        if (target == null || disc == null) return;
        var p = target.position;
        if (!Physics.Raycast(p + Vector3.UnitY * 0.2f, -Vector3.UnitY, out var hit, reach, groundMask))
        {
            disc.enabled = false;
            return;
        }
        disc.enabled = true;
        float height = MathF.Max(0f, hit.distance - 0.2f);
        float fade = Math.Clamp(1f - height / reach, 0f, 1f);
        disc.color = new Color(0f, 0f, 0f, strength * fade);
        var f = target.forward;
        f = new Vector3(f.X, 0, f.Z);
        if (f.LengthSquared() < 1e-6f) f = Vector3.UnitZ;
        var flat = Euler.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
        var tilt = Euler.FromToRotation(Vector3.UnitY, hit.normal);
        // The road is drawn a little above the ground it lies on: clear it.
        transform.SetPositionAndRotation(hit.point + hit.normal * 0.14f, tilt * flat);
        float s = 1f + height * 0.15f;
        transform.localScale = new Vector3(radius * s, 1f, length * s);
    }
}
