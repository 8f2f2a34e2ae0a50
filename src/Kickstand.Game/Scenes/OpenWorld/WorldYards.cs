using Kickstand.Game.State;

namespace Kickstand.Game.Scenes.OpenWorld;

/// <summary>
/// A fence round the far end of every track only the bike can take (the mast, the huts, the lodge), the track coming
/// in through a gate of two bollards the truck does not fit: without it the truck could cross the fields to those
/// places and the change to the bike would be for show.
/// </summary>
public static class WorldYards
{
    /// <summary>How far the fence stands from the track's end, and the longest section between two posts.</summary>
    public const float Radius = 20f, MaxSection = 3.6f;
    const float PostHeight = 1.3f, SolidHeight = 2.6f;

    /// <summary>Builds the yards; returns how many there are.</summary>
    public static int Build(Transform parent, OpenWorldPlan plan, WorldGround ground, Mesh nothing)
    {
        var root = new GameObject("yards", parent).transform;
        Mesh? bollard = null;
        int yards = 0;
        for (int i = 0; i < plan.Roads.Length; i++)
        {
            var road = plan.Roads[i];
            if (road.TruckFits) continue;
            foreach (bool atStart in new[] { true, false })
            {
                var pts = road.Path.Points;
                var end = atStart ? pts[0] : pts[^1];
                if (MeetsAnother(plan, i, end)) continue;
                Yard(root, road.Path, atStart, ground, bollard ??= WorldRoadMeshes.BollardMesh(), nothing);
                yards++;
            }
        }
        return yards;
    }

    /// <summary>Whether another road passes within joining distance of this end (then it is a way through, not a yard).</summary>
    static bool MeetsAnother(OpenWorldPlan plan, int self, Vector3 end)
    {
        float reach2 = OpenWorldPlan.JoinDistance * OpenWorldPlan.JoinDistance;
        for (int j = 0; j < plan.Roads.Length; j++)
        {
            if (j == self) continue;
            foreach (var p in plan.Roads[j].Path.Points)
            {
                float dx = p.X - end.X, dz = p.Z - end.Z;
                if (dx * dx + dz * dz < reach2) return true;
            }
        }
        return false;
    }

    static void Yard(Transform root, Scenes.Levels.RoutePath path, bool atStart, WorldGround ground, Mesh bollard, Mesh nothing)
    {
        var centre = atStart ? path.Points[0] : path.Points[^1];
        // Where the track crosses the ring: the gate.
        float along = atStart ? MathF.Min(Radius, path.Length) : MathF.Max(0f, path.Length - Radius);
        var gate = path.PointAtDistance(along);
        var dir = path.DirectionAtDistance(along);
        var yard = new GameObject("yard", root).transform;
        WorldRoadMeshes.BollardPair(yard, gate, new Vector3(dir.Z, 0, -dir.X), bollard, nothing);

        float gateAngle = MathF.Atan2(gate.X - centre.X, gate.Z - centre.Z);
        // The opening spans the bollards, a post's width beyond each.
        float half = (WorldRoadMeshes.BollardOffset + 0.2f) / Radius;
        float arc = MathF.Tau - 2f * half;
        int n = (int)MathF.Ceiling(arc * Radius / MaxSection);
        float length = 2f * Radius * MathF.Sin(arc / n / 2f);
        var section = SectionMesh(length);
        for (int k = 0; k < n; k++)
        {
            float a0 = gateAngle + half + arc * k / n, a1 = gateAngle + half + arc * (k + 1) / n;
            var p0 = OnRing(centre, a0, ground);
            var p1 = OnRing(centre, a1, ground);
            var d = p1 - p0;
            float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
            float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
            var go = new GameObject("fence", yard);
            go.transform.SetPositionAndRotation(p0, Kickstand.Engine.Math.Euler.ToQuaternion(pitch, yaw, 0f));
            go.AddComponent<MeshRenderer>(r => { r.mesh = section; r.farMesh = nothing; r.farDistance = 150f; });
            // Thicker than the rails, past both posts and taller than the posts: a bike pushed hard along the fence
            // rode up and over a collider of the rails' own size.
            go.AddComponent<BoxCollider>(c => { c.size = new Vector3(0.6f, SolidHeight, length + 0.6f); c.center = new Vector3(0, SolidHeight / 2f - 0.3f, length / 2f); });
        }
    }

    static Vector3 OnRing(Vector3 centre, float angle, WorldGround ground)
    {
        float x = centre.X + MathF.Sin(angle) * Radius, z = centre.Z + MathF.Cos(angle) * Radius;
        return new Vector3(x, ground.HeightAt(x, z), z);
    }

    /// <summary>A section from its post at the origin along +Z: the post and two rails (the next section brings the next post).</summary>
    static Mesh SectionMesh(float length)
    {
        var wood = new Color(0.55f, 0.4f, 0.26f);
        var m = new MeshBuilder();
        m.Box(new Vector3(0, PostHeight / 2f - 0.15f, 0), new Vector3(0.16f, PostHeight + 0.3f, 0.16f), wood);
        m.Box(new Vector3(0, 0.55f, length / 2f), new Vector3(0.08f, 0.14f, length + 0.1f), wood);
        m.Box(new Vector3(0, 1.05f, length / 2f), new Vector3(0.08f, 0.14f, length + 0.1f), wood);
        return m.Build("fence");
    }
}
