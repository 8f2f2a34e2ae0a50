using Kickstand.Game.Worlds;
using Kickstand.Game.State;

namespace Kickstand.Game.Scenes.OpenWorld;

/// <summary>
/// The open world as a kind of world: its description (content/openworld/openworld.json, "kind": "openworld") laid
/// on its roads as an <see cref="OpenWorldPlan"/>, built by the features below in this order, with these places named
/// for the modes:
/// <list type="bullet">
/// <item>each place of the description (spawn): on its road, facing along it;</item>
/// <item>each road (route): its centre line from its first point to its last;</item>
/// <item>"lake K shore" (water edge): the K-th lake's waterline;</item>
/// <item>each footbridge (bridge): its deck from bank to bank.</item>
/// </list>
/// </summary>
public static class OpenWorld
{
    public static readonly Color Grass = new(0.4f, 0.58f, 0.28f);
    public static readonly Color WaterTint = new(0.2f, 0.45f, 0.62f, 0.88f);

    /// <summary>The ground, the water, the roads, the trees, houses and rocks, the fenced yards at the bike's places, the minimap's picture, the edge walls and the places.</summary>
    public static readonly IReadOnlyList<IWorldFeature> Features = new IWorldFeature[]
    {
        new GroundFeature(), new WaterFeature(), new RoadsFeature(), new SceneryFeature(), new YardsFeature(), new MapFeature(), new EdgeFeature(), new PlacesFeature(),
    };

    /// <summary>The ground's height grid, shared by the features that stand things on it.</summary>
    public static WorldGround Ground(WorldBuild w, OpenWorldPlan plan) => w.Share(() => new WorldGround(plan));
    static Mesh Nothing(WorldBuild w) => w.Share(() => new MeshBuilder().Build("nothing"));

    sealed class GroundFeature : WorldFeature<OpenWorldPlan>
    {
        protected override void Build(WorldBuild w, OpenWorldPlan plan) => Ground(w, plan).Spawn(w.Root, (x, y, z, slope) => GroundColour(plan, x, y, z, slope));
    }

    sealed class WaterFeature : WorldFeature<OpenWorldPlan>
    {
        protected override void Build(WorldBuild w, OpenWorldPlan plan) => Water(w.Root, plan);
    }

    sealed class RoadsFeature : WorldFeature<OpenWorldPlan>
    {
        protected override void Build(WorldBuild w, OpenWorldPlan plan) => WorldRoadMeshes.Build(w.Root, plan, Nothing(w));
    }

    /// <summary>How many trees, houses and buildings stand in the world.</summary>
    public sealed record Stats(int Things);

    sealed class SceneryFeature : WorldFeature<OpenWorldPlan>
    {
        protected override void Build(WorldBuild w, OpenWorldPlan plan)
        {
            int n = WorldScenery.Build(w.Root, plan, Ground(w, plan), w.Options.KeepClear);
            w.Share(() => new Stats(n));
        }
    }

    sealed class YardsFeature : WorldFeature<OpenWorldPlan>
    {
        protected override void Build(WorldBuild w, OpenWorldPlan plan) => WorldYards.Build(w.Root, plan, Ground(w, plan), Nothing(w));
    }

    sealed class MapFeature : WorldFeature<OpenWorldPlan>
    {
        protected override void Build(WorldBuild w, OpenWorldPlan plan) => Map(w.Root, plan);
    }

    sealed class EdgeFeature : WorldFeature<OpenWorldPlan>
    {
        protected override void Build(WorldBuild w, OpenWorldPlan plan) => Edge(w.Root, plan);
    }

    sealed class PlacesFeature : WorldFeature<OpenWorldPlan>
    {
        protected override void Build(WorldBuild w, OpenWorldPlan plan)
        {
            foreach (var p in plan.Data.Places)
            {
                var n = plan.NearestRoad(p.At.X, p.At.Y, 100f, withFootbridges: true);
                if (n.Road < 0) continue;
                var pts = plan.Roads[n.Road].Path.Points;
                var at = Vector3.Lerp(pts[n.Seg], pts[n.Seg + 1], n.T);
                var dir = pts[n.Seg + 1] - pts[n.Seg];
                w.Places.Spot(p.Name, PlaceKind.Spawn, at, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg);
            }
            foreach (var r in plan.Roads)
                w.Places.Line(r.Road.Name, r.Road.Kind == RoadKind.Footbridge ? PlaceKind.Bridge : PlaceKind.Route, r.Path.Points);
            for (int k = 0; k < plan.Data.Lakes.Length; k++)
            {
                var l = plan.Data.Lakes[k];
                var shore = new Vector3[48];
                for (int i = 0; i < shore.Length; i++)
                {
                    float a = i * MathF.Tau / shore.Length;
                    shore[i] = new Vector3(l.At.X + MathF.Cos(a) * l.Radius.X, l.Level, l.At.Y + MathF.Sin(a) * l.Radius.Y);
                }
                w.Places.Line($"lake {k + 1} shore", PlaceKind.WaterEdge, shore, closed: true);
            }
        }
    }

    /// <summary>The ground's colour: grass, ploughed fields in the farms' flats, paler lawns in town, forest floor, sand at the shore, rock where it is steep.</summary>
    public static Color GroundColour(OpenWorldPlan plan, float x, float y, float z, float slope)
    {
        var c = Grass;
        float n = Levels.Noise.Value(x / 37f, z / 37f, plan.Data.Seed + 3);
        c = Color.Lerp(c, new Color(0.48f, 0.6f, 0.3f), n * 0.5f);
        foreach (var f in plan.Data.Flats)
        {
            float d = Vector2.Distance(new Vector2(x, z), f.At);
            if (d > f.Radius * 0.85f) continue;
            if (f.Look == FlatLook.Fields)
            {
                // Strips of crops at a slant, a different one every 24 m.
                int strip = (int)MathF.Floor((x * 0.8f + z * 0.6f) / 24f);
                var crop = (((strip % 3) + 3) % 3) switch { 0 => new Color(0.78f, 0.68f, 0.35f), 1 => new Color(0.45f, 0.62f, 0.26f), _ => new Color(0.5f, 0.38f, 0.26f) };
                c = Color.Lerp(c, crop, 0.85f);
            }
            else if (f.Look == FlatLook.Town) c = Color.Lerp(c, new Color(0.5f, 0.62f, 0.38f), 0.6f);
        }
        foreach (var f in plan.Data.Forests)
            if (Vector2.Distance(new Vector2(x, z), f.At) < f.Radius) c = Color.Lerp(c, new Color(0.25f, 0.38f, 0.2f), 0.6f);
        if (plan.InLake(x, z, out float level, 1.22f))
            c = y < level - 0.3f ? new Color(0.35f, 0.36f, 0.3f) : new Color(0.78f, 0.72f, 0.55f);
        foreach (var q in plan.Data.Quarries)
            if (Vector2.Distance(new Vector2(x, z), q.At) < q.Radius * 1.05f) c = new Color(0.62f, 0.58f, 0.52f);
        if (slope > 0.5f) c = Color.Lerp(c, new Color(0.5f, 0.48f, 0.44f), Math.Clamp((slope - 0.5f) * 3f, 0f, 1f));
        return c;
    }

    /// <summary>Each lake's surface, tagged as water; what falls in is recovered by the mode.</summary>
    static void Water(Transform root, OpenWorldPlan plan)
    {
        foreach (var l in plan.Data.Lakes)
        {
            var mb = new MeshBuilder();
            mb.Push(new Vector3(l.At.X, l.Level, l.At.Y), Quaternion.Identity);
            mb.Transform = Matrix4x4.CreateScale(l.Radius.X * 1.12f, 1f, l.Radius.Y * 1.12f) * mb.Transform;
            mb.Disc(Vector3.Zero, 1f, 48, Color.white);
            mb.Pop();
            var go = new GameObject("lake", root) { tag = Tags.Water, layer = Layers.Water };
            go.AddComponent<MeshRenderer>(r => { r.mesh = mb.Build("lake"); r.color = WaterTint; });
        }
    }

    /// <summary>The flat picture under the minimap's camera: grass, water and the roads, on a layer only it draws.</summary>
    static void Map(Transform root, OpenWorldPlan plan)
    {
        const float Y = -80f;
        var map = new GameObject("map", root) { layer = Layers.MapOnly };
        var mb = new MeshBuilder();
        float h = plan.Data.Half;
        mb.Quad(new Vector3(-h, Y, -h), new Vector3(-h, Y, h), new Vector3(h, Y, h), new Vector3(h, Y, -h), new Color(0.36f, 0.5f, 0.3f));
        foreach (var f in plan.Data.Forests) mb.Disc(new Vector3(f.At.X, Y + 0.1f, f.At.Y), f.Radius * 0.9f, 24, new Color(0.24f, 0.38f, 0.22f));
        foreach (var l in plan.Data.Lakes)
        {
            mb.Push(new Vector3(l.At.X, Y + 0.2f, l.At.Y), Quaternion.Identity);
            mb.Transform = Matrix4x4.CreateScale(l.Radius.X, 1f, l.Radius.Y) * mb.Transform;
            mb.Disc(Vector3.Zero, 1f, 32, new Color(0.25f, 0.5f, 0.75f));
            mb.Pop();
        }
        map.AddComponent<MeshRenderer>(r => { r.mesh = mb.Build("map ground"); r.unlit = true; });
        var roads = new MeshBuilder();
        foreach (var r in plan.Roads)
        {
            var colour = r.TruckFits ? new Color(0.92f, 0.92f, 0.9f) : new Color(0.85f, 0.66f, 0.4f);
            float half = MathF.Max(r.Width, 4f) * 0.8f;
            var pts = r.Path.Points;
            for (int k = 0; k + 1 < pts.Length; k += 3)
            {
                var a = pts[k] with { Y = Y + 0.4f };
                var b = pts[Math.Min(k + 3, pts.Length - 1)] with { Y = Y + 0.4f };
                var d = b - a;
                if (d.LengthSquared() < 1e-4f) continue;
                d = Vector3.Normalize(d);
                var side = new Vector3(d.Z, 0, -d.X) * half;
                // A little longer than the step, so the pieces overlap at bends.
                a -= d * half; b += d * half;
                roads.Quad(a - side, b - side, b + side, a + side, colour);
            }
        }
        new GameObject("map roads", map.transform) { layer = Layers.MapOnly }.AddComponent<MeshRenderer>(x => { x.mesh = roads.Build("map roads"); x.unlit = true; });
    }

    /// <summary>Walls just outside the world's edge, so nothing drives off the ground.</summary>
    static void Edge(Transform root, OpenWorldPlan plan)
    {
        float h = plan.Data.Half;
        var edge = new GameObject("edge", root).transform;
        foreach (var (c, s) in new[]
        {
            (new Vector3(0, 0, h + 2), new Vector3(2 * h + 8, 300, 4)), (new Vector3(0, 0, -h - 2), new Vector3(2 * h + 8, 300, 4)),
            (new Vector3(h + 2, 0, 0), new Vector3(4, 300, 2 * h + 8)), (new Vector3(-h - 2, 0, 0), new Vector3(4, 300, 2 * h + 8)),
        })
        {
            var w = new GameObject("edge wall", edge);
            w.transform.position = c;
            w.AddComponent<BoxCollider>(b => b.size = s);
        }
    }
}
