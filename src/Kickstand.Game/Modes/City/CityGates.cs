using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.State;
using Kickstand.Game.Scenes.City;

namespace Kickstand.Game.Modes.City;

/// <summary>A level's gates as built: the checkpoint gates in order, the finish, the fireworks of each and the driving route.</summary>
public sealed class BuiltCityLevel
{
    public required CityLevel Level;
    public readonly List<GameObject> Gates = new();
    /// <summary>Fireworks of each gate (same order), then of the finish: separate objects, so they outlive the gate.</summary>
    public readonly List<GameObject> Fireworks = new();
    public GameObject Finish = null!;
    public required Vector3 Start;
    public required float StartYaw;
    /// <summary>The shortest drive from the start through every gate to the finish, in the right-hand lane.</summary>
    public required RoutePath Route;

    /// <summary>
    /// Average speed over the route, in m/s, of a good drive through the traffic and its lights (32 km/h). The
    /// autopilot averages 11.5 to 15 m/s over the ten levels, which leaves it 13 to 40 % of this time: two stars on
    /// most levels, three where a player who cuts its careful corners can earn them everywhere.
    /// </summary>
    public const float GoodAverageSpeed = 9f;

    /// <summary>Seconds a good drive of the level takes: its stars are counted against this as a ride's are against its clock.</summary>
    public float GoodTime => Route.Length / GoodAverageSpeed;
}

/// <summary>
/// Builds a level's tall glowing gates across the streets (only the first shown; each reveals the next), the finish
/// arch, a marker for the minimap on each and the route the autopilot and the intro follow.
/// </summary>
public static class CityGates
{
    public const float GateHeight = 15f;
    // The player's palette, read as the level is built.
    static Color Glow => AccessSettings.Checkpoint;
    static Color FinishGlow => AccessSettings.Finish;

    public static BuiltCityLevel Build(Transform root, CityLayout layout, CityLevel level) => Build(root, layout, level, gates: true, beyond: null);

    /// <summary>
    /// The level's run: with <paramref name="gates"/> its checkpoints are gates (the first shown, the finish hidden until
    /// the last), without they are only places the route passes and the finish stands from the start. Given
    /// <paramref name="beyond"/> (a road off the street network, in driving order), the route goes on along it from the
    /// level's finish point and the finish gate stands at its end.
    /// </summary>
    public static BuiltCityLevel Build(Transform root, CityLayout layout, CityLevel level, bool gates, IReadOnlyList<Vector3>? beyond, float beyondWidth = 8f)
    {
        var start = layout.World(level.Start);
        var built = new BuiltCityLevel
        {
            Level = level, Start = start, StartYaw = CityLayout.Yaw(level.StartHeading), Route = RouteOf(layout, level, beyond),
        };
        var sheet = SheetMesh();
        if (gates)
        {
            var gateMesh = GateMesh(Glow, false);
            var marker = MarkerMesh(Glow);
            for (int k = 0; k < level.Checkpoints.Length; k++)
            {
                var gate = Gate(root, layout, level.Checkpoints[k], $"check_point {k + 1}", Tags.CheckPoint, gateMesh, sheet, marker);
                gate.SetActive(k == 0);
                built.Gates.Add(gate);
                built.Fireworks.Add(Fireworks(root, gate));
            }
        }
        var finishMesh = GateMesh(FinishGlow, true);
        if (beyond is { Count: >= 2 })
        {
            var end = beyond[^1];
            built.Finish = Gate(root, end, CityBuilder.YawOf(end - beyond[^2]), beyondWidth + 2.4f, layout.Data.Sidewalk, "Finish", Tags.Finish, finishMesh, sheet, MarkerMesh(FinishGlow, finish: true));
        }
        else built.Finish = Gate(root, layout, level.Finish, "Finish", Tags.Finish, finishMesh, sheet, MarkerMesh(FinishGlow, finish: true));
        built.Finish.SetActive(built.Gates.Count == 0);
        built.Fireworks.Add(Fireworks(root, built.Finish));
        return built;
    }

    static GameObject Gate(Transform root, CityLayout layout, GridPoint at, string name, string tag, Mesh mesh, Mesh sheet, Mesh marker)
    {
        var (edge, t) = layout.Locate(at)!.Value;
        var pos = CityLayout.PointOn(edge, t);
        var a = CityLayout.PointOn(edge, MathF.Max(0, t - 0.02f)); var b = CityLayout.PointOn(edge, MathF.Min(1, t + 0.02f));
        return Gate(root, pos, CityBuilder.YawOf(b - a), edge.Width + 2.4f, layout.Data.Sidewalk, name, tag, mesh, sheet, marker);
    }

    /// <summary>
    /// An arch <paramref name="width"/> wide across the street; its trigger reaches <paramref name="sidewalk"/> further
    /// each side and 6 m deep, so a car that takes the gate on the pavement past a post, or at speed, still counts.
    /// </summary>
    static GameObject Gate(Transform root, Vector3 pos, float yaw, float width, float sidewalk, string name, string tag, Mesh mesh, Mesh sheet, Mesh marker)
    {
        var go = new GameObject(name, root) { tag = tag };
        go.transform.position = pos;
        go.transform.rotation = Euler.ToQuaternion(0, yaw, 0);
        go.transform.localScale = new Vector3(width, 1, 1);
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.unlit = true; });
        var glass = new GameObject("gate sheet", go.transform);
        glass.AddComponent<MeshRenderer>(r => { r.mesh = sheet; r.unlit = true; r.color = Color.white.WithAlpha(0.16f); });
        float across = (width + 2f * sidewalk) / width;
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0, 4f, 0); c.size = new Vector3(across, 8f, 6f); });
        var mark = new GameObject("map marker", go.transform) { layer = Layers.MapOnly };
        mark.transform.localScale = new Vector3(1f / width, 1, 1);
        mark.transform.localPosition = new Vector3(0, CityMap.Height - pos.Y + 2f, 0);
        mark.AddComponent<MeshRenderer>(r => { r.mesh = marker; r.unlit = true; });
        return go;
    }

    static GameObject Fireworks(Transform root, GameObject gate)
    {
        var f = new GameObject(gate.name + " fireworks", root);
        f.transform.position = gate.transform.position;
        f.AddComponent<Modes.City.Fireworks>().Prepare();
        f.SetActive(false);
        return f;
    }

    /// <summary>Two tall posts and a lintel on a unit width (scaled to the street), with light beams above the posts.</summary>
    static Mesh GateMesh(Color glow, bool finish)
    {
        var mb = new MeshBuilder();
        float h = GateHeight;
        foreach (int s in new[] { -1, 1 })
        {
            mb.Box(new Vector3(s * 0.5f, h / 2, 0), new Vector3(0.05f, h, 0.9f), glow);
            mb.Box(new Vector3(s * 0.5f, 0.3f, 0), new Vector3(0.09f, 0.6f, 1.6f), glow * 0.6f);
        }
        if (finish)
        {
            // A chequered banner across the top.
            for (int i = 0; i < 12; i++)
                for (int j = 0; j < 2; j++)
                    mb.Box(new Vector3(-0.5f + (i + 0.5f) / 12f, h - 0.6f - j * 1.2f, 0), new Vector3(1f / 12f, 1.2f, 0.6f), ((i + j) & 1) == 0 ? Color.white : new Color(0.08f, 0.08f, 0.08f));
        }
        else mb.Box(new Vector3(0, h - 0.6f, 0), new Vector3(1.05f, 1.2f, 0.9f), glow);
        mb.Box(new Vector3(0, h * 0.55f, 0), new Vector3(1f, 0.3f, 0.5f), glow * 0.8f);
        return mb.Build(finish ? "finish gate" : "checkpoint gate");
    }

    static Mesh SheetMesh()
    {
        var mb = new MeshBuilder();
        mb.Quad(new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0.5f, GateHeight, 0), new(-0.5f, GateHeight, 0), new Color(0.5f, 1f, 0.95f));
        mb.Quad(new(0.5f, 0, 0), new(-0.5f, 0, 0), new(-0.5f, GateHeight, 0), new(0.5f, GateHeight, 0), new Color(0.5f, 1f, 0.95f));
        return mb.Build("gate sheet");
    }

    /// <summary>A disc on the minimap: a gate's in its colour; the finish's chequered over its colour, so it differs in pattern as well.</summary>
    static Mesh MarkerMesh(Color c, bool finish = false)
    {
        var mb = new MeshBuilder();
        mb.Cylinder(Vector3.Zero, 13f, 0.2f, 16, new Color(0.05f, 0.05f, 0.06f));
        mb.Cylinder(new Vector3(0, 0.2f, 0), 10f, 0.2f, 16, c);
        if (finish)
        {
            const int cells = 4;
            float size = 12f, cell = size / cells;
            for (int i = 0; i < cells; i++)
                for (int j = 0; j < cells; j++)
                {
                    float x0 = -size / 2 + i * cell, z0 = -size / 2 + j * cell;
                    mb.Quad(new Vector3(x0, 0.45f, z0), new Vector3(x0, 0.45f, z0 + cell), new Vector3(x0 + cell, 0.45f, z0 + cell), new Vector3(x0 + cell, 0.45f, z0),
                        (i + j) % 2 == 0 ? Color.white : new Color(0.07f, 0.07f, 0.07f));
                }
        }
        return mb.Build(finish ? "finish marker" : "gate marker");
    }

    /// <summary>The drive through the gates as a smooth route: the lane line densified, so the curve only rounds the corners.</summary>
    static RoutePath RouteOf(CityLayout layout, CityLevel level, IReadOnlyList<Vector3>? beyond)
    {
        var line = new List<Vector3>();
        var from = level.Start;
        foreach (var p in level.Checkpoints.Append(level.Finish))
        {
            var leg = layout.DrivingLine(from, p);
            foreach (var q in leg)
                if (line.Count == 0 || Vector3.Distance(line[^1], q) > 0.5f) line.Add(q);
            from = p;
        }
        if (beyond != null)
            foreach (var q in beyond)
                if (line.Count == 0 || Vector3.Distance(line[^1], q) > 0.5f) line.Add(q);
        line = Rounded(line, CornerRadius);
        var control = new List<Vector2>();
        for (int i = 0; i < line.Count - 1; i++)
        {
            var a = line[i]; var b = line[i + 1];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / 6f));
            for (int k = 0; k < n; k++)
            {
                var q = Vector3.Lerp(a, b, k / (float)n);
                control.Add(new Vector2(q.X, q.Z));
            }
        }
        control.Add(new Vector2(line[^1].X, line[^1].Z));
        return new RoutePath(control.ToArray(), (x, z) => HeightNear(line, x, z), 0.2f);
    }

    /// <summary>Radius a car turns a street corner on: wide of the inside kerb, as a driver takes it.</summary>
    public const float CornerRadius = 9f;

    /// <summary>The polyline with each corner replaced by a curve that leaves and meets the straights a radius away.</summary>
    internal static List<Vector3> Rounded(List<Vector3> pts, float radius)
    {
        var o = new List<Vector3> { pts[0] };
        for (int i = 1; i < pts.Count - 1; i++)
        {
            var p = pts[i];
            var a = pts[i - 1] - p; var b = pts[i + 1] - p;
            float la = a.Length(), lb = b.Length();
            if (la < 1e-3f || lb < 1e-3f) continue;
            float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
            float turn = MathF.PI - MathF.Acos(cos);
            if (turn < 0.3f) { o.Add(p); continue; }
            // A line that doubles straight back turns by half a circle, where the tangent runs off to infinity (or,
            // in float, to a huge negative number that put the curve kilometres away): such a corner takes the
            // longest cut its legs allow.
            float cap = 0.45f * MathF.Min(la, lb), tan = MathF.Tan(turn / 2f);
            float d = tan > 0f ? MathF.Min(radius * tan, cap) : cap;
            var t1 = p + a / la * d; var t2 = p + b / lb * d;
            const int steps = 8;
            for (int k = 0; k <= steps; k++)
            {
                float u = k / (float)steps;
                o.Add((1 - u) * (1 - u) * t1 + 2 * (1 - u) * u * p + u * u * t2);
            }
        }
        o.Add(pts[^1]);
        return o;
    }

    static float HeightNear(List<Vector3> line, float x, float z)
    {
        float best = float.MaxValue, y = 0f;
        for (int i = 0; i < line.Count - 1; i++)
        {
            var a = line[i]; var b = line[i + 1];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(new Vector2(x - a.X, z - a.Z), ab) / ab.LengthSquared(), 0, 1) : 0;
            var p = Vector3.Lerp(a, b, t);
            float d = (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
            if (d < best) { best = d; y = p.Y; }
        }
        return y;
    }
}
