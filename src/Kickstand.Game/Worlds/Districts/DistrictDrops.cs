using Kickstand.Game.Scenes.City;
using Kickstand.Game.State;
using Kickstand.Game.Worlds;

namespace Kickstand.Game.Worlds.Districts;

/// <summary>A spur as built: its centre line in driving order (road surface height included) and its width.</summary>
public sealed record BuiltSpur(Spur Spur, Vector3[] Line);

/// <summary>
/// The places to fall that a district adds to its city: a trigger tagged "falling" under every open quay, and the
/// raised spurs (an unfinished bridge ending in mid-air, a cliff road open on its drop side) with a trigger below
/// their open edges. A vehicle on the ground never reaches these triggers: they hang above a car's roof.
/// </summary>
public static class DistrictDrops
{
    /// <summary>The drops as a feature of the district's city: built after the city, its quays and spurs named as places.</summary>
    public sealed class Feature(RunDistrict district) : WorldFeature<CityLayout>
    {
        protected override void Build(WorldBuild w, CityLayout l)
        {
            var spurs = DistrictDrops.Build(w.Root, district, l);
            w.Share(() => spurs);
            foreach (var s in spurs) w.Places.Line("spur " + s.Spur.Name, PlaceKind.Ramp, s.Line);
            if (l.Data.River is { } river && CityGround.Channel(l) is { } ch)
                foreach (var q in river.Quays)
                {
                    var b = l.BlockAt(q.Column, river.Row);
                    float z = q.North ? ch.z1 : ch.z0;
                    w.Places.Line($"quay {q.Column} {(q.North ? "north" : "south")}", PlaceKind.Quay, new[] { new Vector3(b.X0, 0, z), new Vector3(b.X1, 0, z) });
                }
        }
    }

    /// <summary>The lowest a fall trigger over open ground reaches: above the roof of anything driving below.</summary>
    public const float TriggerFloor = 2.6f;
    public const float Step = 5f;
    /// <summary>The top of the fall under the whole district (below the riverbed) and how far past its edges it reaches.</summary>
    public const float EdgeDepth = -12f, EdgeMargin = 300f;

    static readonly Color Asphalt = new(0.2f, 0.2f, 0.22f), Concrete = new(0.66f, 0.65f, 0.62f), Rock = new(0.47f, 0.41f, 0.35f),
        RockDark = new(0.36f, 0.31f, 0.27f), Stripe = new(0.95f, 0.8f, 0.2f), Hazard = new(0.85f, 0.2f, 0.15f);

    public static List<BuiltSpur> Build(Transform? parent, RunDistrict district, CityLayout layout)
    {
        var root = new GameObject("drops", parent).transform;
        Quays(root, layout);
        // Past the district's edge there is no ground: a car that leaves it falls into this, well below everything built.
        float w = layout.MaxX - layout.MinX, d = layout.MaxZ - layout.MinZ;
        Trigger(root, "edge", new Vector3((layout.MinX + layout.MaxX) / 2, EdgeDepth - 14f, (layout.MinZ + layout.MaxZ) / 2),
            new Vector3(w + 2 * EdgeMargin, 28f, d + 2 * EdgeMargin), Quaternion.Identity);
        var built = new List<BuiltSpur>();
        foreach (var s in district.Spurs) built.Add(BuildSpur(root, layout, s));
        return built;
    }

    /// <summary>A vehicle that leaves an open quay drops into the channel: the trigger fills it below the banks, above the water.</summary>
    static void Quays(Transform root, CityLayout layout)
    {
        if (layout.Data.River is not { } river || CityGround.Channel(layout) is not { } ch) return;
        foreach (var q in river.Quays)
        {
            var b = layout.BlockAt(q.Column, river.Row);
            var go = Trigger(root, $"quay {q.Column} {(q.North ? "north" : "south")}",
                new Vector3((b.X0 + b.X1) / 2, (CityGround.WaterLevel + -0.3f) / 2, (ch.z0 + ch.z1) / 2),
                new Vector3(b.X1 - b.X0, -0.3f - CityGround.WaterLevel, ch.z1 - ch.z0), Quaternion.Identity);
            _ = go;
        }
    }

    static GameObject Trigger(Transform root, string name, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var go = new GameObject(name + " fall", root) { tag = Tags.Falling };
        go.transform.SetPositionAndRotation(centre, rotation);
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = size; });
        return go;
    }

    /// <summary>The direction of a heading on the flat.</summary>
    public static Vector3 Direction(Heading h) => h switch
    {
        Heading.East => Vector3.UnitX, Heading.South => -Vector3.UnitZ, Heading.West => -Vector3.UnitX, _ => Vector3.UnitZ,
    };

    /// <summary>Height of the spur's road <paramref name="s"/> metres from its foot: an eased climb, then level.</summary>
    public static float HeightAt(Spur spur, float s)
    {
        float ramp = DistrictFile.RampLengthFor(spur.Height);
        if (s >= ramp) return spur.Height;
        float u = Math.Clamp(s / ramp, 0f, 1f);
        return spur.Height * u * u * (3f - 2f * u);
    }

    /// <summary>Where the spur leaves the street: the street's edge at its "from" point.</summary>
    public static Vector3 Foot(CityLayout layout, Spur spur)
    {
        var p = layout.World(spur.From);
        float half = layout.Locate(spur.From) is { } at ? at.Edge.Width / 2f : 0f;
        return p + Direction(spur.Heading) * (half + 0.5f);
    }

    static BuiltSpur BuildSpur(Transform root, CityLayout layout, Spur spur)
    {
        var go = new GameObject(spur.Name, root) { tag = Tags.Road };
        var t = go.transform;
        var dir = Direction(spur.Heading);
        var right = CityLayout.Right(dir);
        var foot = Foot(layout, spur);
        float yaw = CityBuilder.YawOf(dir);
        float w = spur.Width, ramp = DistrictFile.RampLengthFor(spur.Height);
        var mb = new MeshBuilder();
        var line = new List<Vector3>();
        int n = (int)MathF.Ceiling(spur.Length / Step);
        for (int i = 0; i < n; i++)
        {
            float s0 = i * Step, s1 = MathF.Min(spur.Length, s0 + Step);
            var a = foot + dir * s0 + Vector3.UnitY * HeightAt(spur, s0);
            var b = foot + dir * s1 + Vector3.UnitY * HeightAt(spur, s1);
            line.Add(a);
            // The deck is its own collider: a slab under each stretch, pitched to its slope.
            var seg = b - a;
            float len = seg.Length(), pitch = -MathF.Atan2(seg.Y, s1 - s0) * 180f / MathF.PI;
            var q = Euler.ToQuaternion(pitch, yaw, 0f);
            var down = Vector3.Transform(-Vector3.UnitY, q) * 0.4f;
            CityBuilder.Solid(t, "deck", (a + b) / 2 + down, new Vector3(w, 0.8f, len + 0.15f), q, Tags.Road);
            mb.Quad(a - right * (w / 2) + Vector3.UnitY * 0.02f, a + right * (w / 2) + Vector3.UnitY * 0.02f,
                b + right * (w / 2) + Vector3.UnitY * 0.02f, b - right * (w / 2) + Vector3.UnitY * 0.02f, Asphalt);
            // The middle of the climb is what the car stands on: under it, a mass (rock for the cliff, concrete piers for the bridge).
            float h = MathF.Min(a.Y, b.Y);
            if (h > 0.6f)
            {
                var mid = (a + b) / 2;
                if (spur.Kind == SpurKind.Cliff)
                    mb.Box(new Vector3(mid.X, h / 2 - 0.4f, mid.Z) + right * ((spur.OpenLeft ? 1 : -1) * 1.5f), new Vector3(w + 3f, h, len + 0.1f), Euler.ToQuaternion(0, yaw, 0), (i & 1) == 0 ? Rock : RockDark);
                else if (i % 3 == 1)
                    foreach (int side in new[] { -1, 1 })
                    {
                        var at = new Vector3(mid.X, 0, mid.Z) + right * (side * (w / 2 - 0.8f));
                        mb.Box(at + Vector3.UnitY * (h / 2 - 0.4f), new Vector3(1.1f, h, 1.1f), Concrete);
                        CityBuilder.Solid(t, "pier", at + Vector3.UnitY * (h / 2 - 0.4f), new Vector3(1.1f, h, 1.1f));
                    }
            }
            // Barriers: both sides of the bridge; the cliff road only on its hill side.
            foreach (int side in new[] { -1, 1 })
            {
                bool open = spur.Kind == SpurKind.Cliff && (side < 0) == spur.OpenLeft;
                if (open)
                {
                    mb.Quad(a + right * (side * w / 2) + Vector3.UnitY * 0.03f, b + right * (side * w / 2) + Vector3.UnitY * 0.03f,
                        b + right * (side * (w / 2 - 0.3f)) + Vector3.UnitY * 0.03f, a + right * (side * (w / 2 - 0.3f)) + Vector3.UnitY * 0.03f, Stripe);
                    continue;
                }
                var c = (a + b) / 2 + right * (side * (w / 2 - 0.25f)) + Vector3.UnitY * 0.5f;
                CityBuilder.Solid(t, "barrier", c, new Vector3(0.5f, 1f, len + 0.05f), q);
                mb.Box(c, new Vector3(0.5f, 1f, len + 0.05f), q, Concrete);
            }
        }
        var end = foot + dir * spur.Length + Vector3.UnitY * spur.Height;
        line.Add(end);

        if (spur.Kind == SpurKind.Unfinished)
        {
            // Rebar sticking out of the broken end, a hazard board before it; below and beyond the end, the fall.
            for (int k = -3; k <= 3; k++)
                mb.Box(end + right * (k * w / 7f) + dir * 0.6f + Vector3.UnitY * -0.2f, new Vector3(0.08f, 0.08f, 1.4f), Euler.ToQuaternion(0, yaw, 0), RockDark);
            mb.Box(end - dir * 12f + Vector3.UnitY * 1.4f + right * (w / 2 - 0.6f), new Vector3(0.2f, 1.6f, 0.1f), Euler.ToQuaternion(0, yaw, 0), Hazard);
            float below = spur.Height - 0.6f - TriggerFloor;
            Trigger(t, spur.Name, end + dir * 14f + Vector3.UnitY * (TriggerFloor + below / 2), new Vector3(w + 14f, below, 30f), Euler.ToQuaternion(0, yaw, 0));
        }
        else
        {
            // A wall across the lookout's end; the open side drops along the level stretch.
            CityBuilder.Solid(t, "end wall", end - dir * 0.3f + Vector3.UnitY * 0.6f, new Vector3(w, 1.2f, 0.6f), Euler.ToQuaternion(0, yaw, 0));
            mb.Box(end - dir * 0.3f + Vector3.UnitY * 0.6f, new Vector3(w, 1.2f, 0.6f), Euler.ToQuaternion(0, yaw, 0), Concrete);
            int side = spur.OpenLeft ? -1 : 1;
            float from = ramp * 0.6f, len = spur.Length - from;
            float top = HeightAt(spur, from) - 0.6f, below = top - TriggerFloor;
            if (below > 0.5f)
                Trigger(t, spur.Name, foot + dir * (from + len / 2) + right * (side * (w / 2 + 7f)) + Vector3.UnitY * (TriggerFloor + below / 2),
                    new Vector3(14f, below, len), Euler.ToQuaternion(0, yaw, 0));
            // Boulders fallen at the foot of the drop.
            var rng = new Random(spur.Name.Length * 7919 + (int)spur.Length);
            for (int k = 0; k < 10; k++)
            {
                float s = from + (float)rng.NextDouble() * len, o = w / 2 + 2f + (float)rng.NextDouble() * 8f, r = 0.6f + (float)rng.NextDouble() * 1.4f;
                mb.Box(foot + dir * s + right * (side * o) + Vector3.UnitY * (r / 2), new Vector3(r * 1.4f, r, r * 1.2f), Euler.ToQuaternion(0, yaw + k * 37f, 0), RockDark);
            }
        }
        go.AddComponent<MeshRenderer>(r => r.mesh = mb.Build(spur.Name));

        // On the minimap, a strip like the streets.
        var map = new MeshBuilder();
        var l0 = foot - right * (w * 0.6f); var r0 = foot + right * (w * 0.6f);
        var l1 = end - right * (w * 0.6f); var r1 = end + right * (w * 0.6f);
        float y = CityMap.Height + 0.5f;
        map.Quad(l0 with { Y = y }, l1 with { Y = y }, r1 with { Y = y }, r0 with { Y = y }, new Color(0.32f, 0.3f, 0.26f));
        var mapGo = new GameObject(spur.Name + " map", t) { layer = Layers.MapOnly };
        mapGo.AddComponent<MeshRenderer>(r => { r.mesh = map.Build(spur.Name + " map"); r.unlit = true; });
        return new BuiltSpur(spur, line.ToArray());
    }
}
