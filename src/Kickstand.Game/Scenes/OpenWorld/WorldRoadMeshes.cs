using Kickstand.Game.State;

namespace Kickstand.Game.Scenes.OpenWorld;

/// <summary>
/// Draws the roads over the ground (the ground under them carries their shape and their collisions), the dashed
/// lines of the bigger roads, the footbridges' decks and rails with their own colliders, and the bollards where a
/// track for the bike leaves a road: a gap the bike rides through and the truck does not fit.
/// </summary>
public static class WorldRoadMeshes
{
    const int PiecePoints = 40;
    /// <summary>Past this the road pieces are drawn from copies with a quarter of the points, and the lines not at all.</summary>
    public const float FarRoad = 160f, FarLines = 90f;
    public const float Lift = 0.06f;
    /// <summary>
    /// The two bollards stand this far either side of a track's centre line, and this far up the track from the road:
    /// beyond the bike's stand and clear of a truck stopped at the change point, which would otherwise be put away
    /// (and come back) wedged against them.
    /// </summary>
    public const float BollardOffset = 1.2f, BollardIn = 16f;

    static Color Top(RoadKind k) => k switch
    {
        RoadKind.Highway => new Color(0.22f, 0.23f, 0.25f),
        RoadKind.Street => new Color(0.27f, 0.28f, 0.3f),
        RoadKind.Country or RoadKind.Hill => new Color(0.31f, 0.31f, 0.32f),
        RoadKind.Track => new Color(0.5f, 0.41f, 0.3f),
        RoadKind.Path => new Color(0.6f, 0.52f, 0.4f),
        _ => new Color(0.55f, 0.4f, 0.26f),
    };

    public static void Build(Transform parent, OpenWorldPlan plan, Mesh nothing)
    {
        var root = new GameObject("roads", parent).transform;
        for (int ri = 0; ri < plan.Roads.Length; ri++)
        {
            var road = plan.Roads[ri];
            if (road.Road.Kind == RoadKind.Footbridge) { Footbridge(root, road); continue; }
            var pts = road.Path.Points;
            // Roads laid later sit a hair lower, so where two meet one is drawn on top instead of both flickering.
            float lift = Lift - (ri % 4) * 0.006f;
            for (int i = 0; i < pts.Length - 1; i += PiecePoints)
            {
                int to = Math.Min(pts.Length - 1, i + PiecePoints);
                var near = new List<Vector3>(to - i + 1);
                var far = new List<Vector3>((to - i) / 4 + 2);
                for (int k = i; k <= to; k++) near.Add(pts[k] + Vector3.UnitY * lift);
                for (int k = i; k < to; k += 4) far.Add(pts[k] + Vector3.UnitY * lift);
                far.Add(pts[to] + Vector3.UnitY * lift);
                var top = Top(road.Road.Kind);
                var side = Color.Lerp(top, Color.black, 0.25f);
                var piece = new GameObject(road.Road.Name, root) { layer = Layers.Ground };
                piece.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = MeshBuilder.Road(near, road.Width, 0.25f, top, side, name: "road");
                    r.farMesh = MeshBuilder.Road(far, road.Width, 0.25f, top, side, name: "road far");
                    r.farDistance = FarRoad;
                    r.coversGround = true;
                });
                if (road.Road.Kind is RoadKind.Highway or RoadKind.Street or RoadKind.Country or RoadKind.Hill)
                {
                    var lines = new GameObject("lines", piece.transform) { layer = Layers.Ground };
                    var stripe = road.Road.Kind == RoadKind.Highway ? new Color(0.95f, 0.95f, 0.92f) : new Color(0.95f, 0.85f, 0.45f);
                    lines.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.RoadMarkings(near, road.Width, stripe); r.farMesh = nothing; r.farDistance = FarLines; });
                }
            }
            if (!road.TruckFits) Bollards(root, plan, road, nothing);
        }
    }

    /// <summary>The deck in short straight planks of box, on posts down into the water, with a rail either side.</summary>
    static void Footbridge(Transform root, PlannedRoad road)
    {
        var go = new GameObject(road.Road.Name, root) { tag = Tags.Road };
        var pts = road.Path.Points;
        var mb = new MeshBuilder();
        var wood = new Color(0.55f, 0.4f, 0.26f);
        var dark = new Color(0.36f, 0.26f, 0.17f);
        float w = road.Width;
        const int Step = 3;
        for (int i = 0; i < pts.Length - 1; i += Step)
        {
            int j = Math.Min(pts.Length - 1, i + Step);
            var a = pts[i]; var b = pts[j];
            var mid = (a + b) / 2;
            var d = b - a;
            float len = d.Length();
            if (len < 0.01f) continue;
            float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
            float pitch = -MathF.Asin(Math.Clamp(d.Y / len, -1f, 1f)) * Mathf.Rad2Deg;
            var q = Euler.ToQuaternion(pitch, yaw, 0f);
            var size = new Vector3(w, 0.3f, len + 0.15f);
            var centre = mid - Vector3.UnitY * 0.15f;
            mb.Box(centre, size, q, wood);
            var right = Vector3.Transform(Vector3.UnitX, q);
            foreach (int s in new[] { -1, 1 })
            {
                mb.Box(mid + right * (s * (w / 2 + 0.05f)) + Vector3.UnitY * 0.85f, new Vector3(0.08f, 0.08f, len + 0.1f), q, dark);
                mb.Box(a + right * (s * (w / 2 + 0.05f)) + Vector3.UnitY * 0.45f, new Vector3(0.1f, 0.9f, 0.1f), dark);
                mb.Box(a + right * (s * (w / 2 - 0.1f)) - Vector3.UnitY * 2.6f, new Vector3(0.22f, 4.6f, 0.22f), dark);
            }
            var plank = new GameObject("deck", go.transform) { tag = Tags.Road };
            plank.transform.SetPositionAndRotation(centre, q);
            plank.AddComponent<BoxCollider>(c => c.size = size);
            foreach (int s in new[] { -1, 1 })
            {
                var rail = new GameObject("rail", go.transform);
                rail.transform.SetPositionAndRotation(mid + right * (s * (w / 2 + 0.05f)) + Vector3.UnitY * 0.5f, q);
                rail.AddComponent<BoxCollider>(c => c.size = new Vector3(0.12f, 1f, len + 0.1f));
            }
        }
        go.AddComponent<MeshRenderer>(r => r.mesh = mb.Build("footbridge"));
    }

    /// <summary>Two posts across each end of a bike track that leaves a road the truck drives.</summary>
    static void Bollards(Transform root, OpenWorldPlan plan, PlannedRoad road, Mesh nothing)
    {
        var path = road.Path;
        Mesh? mesh = null;
        foreach (bool atStart in new[] { true, false })
        {
            var end = atStart ? path.Points[0] : path.Points[^1];
            var n = plan.NearestRoad(end.X, end.Z, OpenWorldPlan.JoinDistance, truckOnly: true);
            if (n.Road < 0) continue;
            float along = atStart ? MathF.Min(BollardIn, path.Length / 3) : MathF.Max(path.Length - BollardIn, path.Length * 2 / 3);
            var at = path.PointAtDistance(along);
            var dir = path.DirectionAtDistance(along);
            BollardPair(root, at, new Vector3(dir.Z, 0, -dir.X), mesh ??= BollardMesh(), nothing);
        }
    }

    /// <summary>One bollard: a white post with a red band.</summary>
    public static Mesh BollardMesh()
    {
        var post = new MeshBuilder();
        post.Cylinder(new Vector3(0, 0.5f, 0), 0.14f, 1f, 8, new Color(0.85f, 0.85f, 0.82f));
        post.Cylinder(new Vector3(0, 0.78f, 0), 0.15f, 0.12f, 8, new Color(0.85f, 0.18f, 0.15f), caps: false);
        return post.Build("bollard");
    }

    /// <summary>Two solid bollards either side of <paramref name="at"/> along <paramref name="right"/>: the bike's gap.</summary>
    public static void BollardPair(Transform root, Vector3 at, Vector3 right, Mesh mesh, Mesh nothing)
    {
        foreach (int s in new[] { -1, 1 })
        {
            var go = new GameObject("bollard", root);
            go.transform.position = at + right * (s * BollardOffset);
            go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.farMesh = nothing; r.farDistance = 80f; });
            go.AddComponent<BoxCollider>(c => { c.size = new Vector3(0.28f, 1.2f, 0.28f); c.center = new Vector3(0, 0.5f, 0); });
        }
    }
}
