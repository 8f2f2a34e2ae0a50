using Kickstand.Game.State;

namespace Kickstand.Game.Scenes.City;

/// <summary>The roads outside the grid: the ring road with its lane markings, the links to the grid and the raised
/// highway on its ramps, pillars and barriers.</summary>
public static class CityRing
{
    static readonly Color Concrete = new(0.68f, 0.67f, 0.64f);

    public static void Build(Transform parent, CityLayout l, CityMeshes meshes)
    {
        var root = new GameObject("ring road", parent).transform;
        var surface = new StaticBatch("ring surface");
        var marks = new StaticBatch("ring markings");
        var d = l.Data;
        var raised = new List<CityEdge>();
        foreach (var e in l.Edges)
        {
            var a = l.Nodes[e.A]; var b = l.Nodes[e.B];
            bool outside = a.GX < 0 || a.GZ < 0 || a.GX > d.Columns || a.GZ > d.Rows || b.GX < 0 || b.GZ < 0 || b.GX > d.Columns || b.GZ > d.Rows;
            if (!outside) continue;
            if (e.Kind is EdgeKind.Highway or EdgeKind.Ramp)
            {
                raised.Add(e);
                continue;
            }
            var pts = Lift(e.Points, 0.02f);
            surface.Next(pts[pts.Length / 2], e.Points.Length * 12).Append(Strip(pts, e.Width, CityGround.Asphalt));
            if (e.Kind == EdgeKind.Street) continue;
            Markings(marks.Next(pts[pts.Length / 2], e.Points.Length * 60 + 200), pts, e.Width);
        }
        surface.Spawn(root);
        marks.Spawn(root);
        if (raised.Count > 0) Raised(root, Join(l, raised), raised[0].Width, meshes);
    }

    /// <summary>The raised stretches as one line from west to east: one deck, so a wheel never meets a seam.</summary>
    static Vector3[] Join(CityLayout l, List<CityEdge> edges)
    {
        edges.Sort((a, b) => MathF.Min(l.Nodes[a.A].Position.X, l.Nodes[a.B].Position.X).CompareTo(MathF.Min(l.Nodes[b.A].Position.X, l.Nodes[b.B].Position.X)));
        var pts = new List<Vector3>();
        foreach (var e in edges)
        {
            var p = e.Points;
            bool forward = p[0].X <= p[^1].X;
            for (int k = 0; k < p.Length; k++)
            {
                var q = forward ? p[k] : p[p.Length - 1 - k];
                if (pts.Count == 0 || Vector3.Distance(pts[^1], q) > 0.01f) pts.Add(q);
            }
        }
        return pts.ToArray();
    }

    static Vector3[] Lift(Vector3[] pts, float dy)
    {
        var o = new Vector3[pts.Length];
        for (int i = 0; i < pts.Length; i++) o[i] = pts[i] + new Vector3(0, dy, 0);
        return o;
    }

    static MeshBuilder Strip(Vector3[] pts, float width, Color c)
    {
        var mb = new MeshBuilder();
        var left = CityLayout.Offset(pts, -width / 2);
        var right = CityLayout.Offset(pts, width / 2);
        for (int i = 0; i < pts.Length - 1; i++) mb.Quad(left[i], left[i + 1], right[i + 1], right[i], c);
        return mb;
    }

    /// <summary>Solid edge lines, a double centre line and dashed lines between the lanes.</summary>
    static void Markings(MeshBuilder mb, Vector3[] pts, float width)
    {
        var up = new Vector3(0, 0.012f, 0);
        Line(mb, CityLayout.Offset(pts, -width / 2 + 0.5f), up, 0.18f, CityGround.Paint, dash: 0);
        Line(mb, CityLayout.Offset(pts, width / 2 - 0.5f), up, 0.18f, CityGround.Paint, dash: 0);
        Line(mb, CityLayout.Offset(pts, -0.2f), up, 0.14f, CityGround.Yellow, dash: 0);
        Line(mb, CityLayout.Offset(pts, 0.2f), up, 0.14f, CityGround.Yellow, dash: 0);
        Line(mb, CityLayout.Offset(pts, -width / 4), up, 0.15f, CityGround.Paint, dash: 3f);
        Line(mb, CityLayout.Offset(pts, width / 4), up, 0.15f, CityGround.Paint, dash: 3f);
    }

    /// <summary>A painted line along a polyline: solid, or dashes of <paramref name="dash"/> metres with equal gaps.</summary>
    internal static void Line(MeshBuilder mb, Vector3[] pts, Vector3 up, float width, Color c, float dash)
    {
        float run = 0f;
        for (int i = 0; i < pts.Length - 1; i++)
        {
            var a = pts[i] + up; var b = pts[i + 1] + up;
            float seg = Vector3.Distance(a, b);
            if (seg < 1e-3f) continue;
            var dir = (b - a) / seg;
            var side = CityLayout.Right(CityLayout.Flat(dir)) * (width / 2);
            if (dash <= 0f) { mb.Quad(a - side, b - side, b + side, a + side, c); continue; }
            for (float s = 0; s < seg;)
            {
                float phase = run % (2 * dash);
                float step = MathF.Min(seg - s, phase < dash ? dash - phase : 2 * dash - phase);
                if (phase < dash)
                {
                    var p = a + dir * s; var q = a + dir * (s + step);
                    mb.Quad(p - side, q - side, q + side, p + side, c);
                }
                s += step; run += step;
            }
        }
    }

    /// <summary>A raised stretch: a deck that is also its collider, barriers on both sides and pillars under it.</summary>
    static void Raised(Transform root, Vector3[] pts, float width, CityMeshes meshes)
    {
        var go = new GameObject("highway", root) { tag = Tags.Road };
        var deck = MeshBuilder.Road(pts, width + 1.2f, 0.9f, CityGround.Asphalt, Concrete, name: "highway deck");
        go.AddComponent<MeshRenderer>().mesh = deck;
        // The deck stands on boxes, one per straight piece: a cast wheel meets one flat face, never the seam
        // between two triangles, and the pieces overlap a little so no gap opens on the ramps.
        var slabs = new GameObject("deck", go.transform) { tag = Tags.Road }.transform;
        for (int i = 0; i < pts.Length - 1; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            float len = Vector3.Distance(a, b);
            var q = Euler.ToQuaternion(-MathF.Asin(Math.Clamp((b.Y - a.Y) / MathF.Max(len, 1e-3f), -1, 1)) * 180f / MathF.PI, CityBuilder.YawOf(b - a), 0);
            var down = Vector3.Transform(Vector3.UnitY, q) * -0.5f;
            CityBuilder.Solid(slabs, "deck", (a + b) / 2 + down, new Vector3(width + 1.2f, 1f, len + 0.3f), q, Tags.Road);
        }

        var mb = new MeshBuilder();
        Markings(mb, pts, width);
        // Jersey barriers along both edges, each piece also a wall for the physics.
        var walls = new GameObject("barriers", go.transform).transform;
        foreach (int s in new[] { -1, 1 })
        {
            var edge = CityLayout.Offset(pts, s * (width / 2 + 0.35f));
            for (int i = 0; i < edge.Length - 1; i++)
            {
                var a = edge[i]; var b = edge[i + 1];
                var mid = (a + b) / 2 + new Vector3(0, 0.45f, 0);
                float len = Vector3.Distance(a, b);
                float yaw = CityBuilder.YawOf(b - a);
                float pitch = -MathF.Asin(Math.Clamp((b.Y - a.Y) / MathF.Max(len, 1e-3f), -1, 1)) * 180f / MathF.PI;
                var q = Euler.ToQuaternion(pitch, yaw, 0);
                mb.Box(mid, new Vector3(0.5f, 0.9f, len + 0.05f), q, Concrete);
                CityBuilder.Solid(walls, "barrier", mid + new Vector3(0, 0.15f, 0), new Vector3(0.5f, 1.2f, len + 0.05f), q);
            }
        }
        new GameObject("highway details", go.transform).AddComponent<MeshRenderer>().mesh = mb.Build("highway details");

        // Pillars every 24 m wherever the deck is high enough to stand on one.
        float run = 0f, next = 12f;
        for (int i = 0; i < pts.Length - 1; i++)
        {
            float seg = Vector3.Distance(pts[i], pts[i + 1]);
            while (next <= run + seg)
            {
                var p = Vector3.Lerp(pts[i], pts[i + 1], (next - run) / seg);
                float h = p.Y - 0.9f;
                if (h > 1.5f)
                {
                    var pil = CityBuilder.Instance(go.transform, "pillar", meshes.Pillar, p with { Y = h / 2 }, CityBuilder.YawOf(pts[i + 1] - pts[i]),
                        Color.white, new Vector3(1, h, 1));
                    pil.AddComponent<BoxCollider>(c => c.size = new Vector3(2.2f, 1f, 2.2f));
                }
                next += 24f;
            }
            run += seg;
        }
    }
}
