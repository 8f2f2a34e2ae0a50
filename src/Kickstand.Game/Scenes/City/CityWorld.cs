using System.Text.Json;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.State;
using Kickstand.Game.Traffic;
using Kickstand.Game.Worlds;

namespace Kickstand.Game.Scenes.City;

/// <summary>
/// The city as a kind of world: its description (content/city/city.json, "kind": "city") read into a
/// <see cref="CityLayout"/>, built by the features below in this order, with these places named for the modes:
/// <list type="bullet">
/// <item>"centre" (spawn): the right-hand lane nearest the middle of the grid, facing along it;</item>
/// <item>"kerb C,R" (kerb): the sidewalk loop round block column C, row R;</item>
/// <item>"river south bank", "river north bank" (water edge), where the city has a river;</item>
/// <item>"bridge K" (bridge) and "ramp K" (ramp, foot to top): the K-th such stretch of road;</item>
/// <item>"traffic lane K" (route): the lanes the traffic drives, when the world is built with traffic.</item>
/// </list>
/// </summary>
public static class CityWorld
{
    /// <summary>The city's folder under content/ and the name of its description.</summary>
    public const string Id = "city";

    public static IWorldPlan Read(JsonElement root, string file) => new CityLayout(CityFile.ParseCity(root, file));

    /// <summary>
    /// Ground and river, ring road and highway, blocks, streets with their lights, lamps and parked cars, the batched
    /// draw areas, the minimap's picture, the places, then traffic and people. The blocks and streets draw from the
    /// world's random sequence in that order, so the same seed gives the same city.
    /// </summary>
    public static readonly IReadOnlyList<IWorldFeature> Features = new IWorldFeature[]
    {
        new Ground(), new Ring(), new Blocks(), new Streets(), new DrawAreas(), new Map(), new Places(), new RoadUsers(),
    };

    /// <summary>The city's counts, for the checks that a city was built whole.</summary>
    public sealed record Stats(int Buildings);

    static CityMeshes Meshes(WorldBuild w) => w.Share(() => new CityMeshes());
    static CityAreas Areas(WorldBuild w, CityLayout l) => w.Share(() => new CityAreas(l, Meshes(w).Nothing));

    sealed class Ground : WorldFeature<CityLayout>
    {
        protected override void Build(WorldBuild w, CityLayout l) => CityGround.Build(w.Root, l);
    }

    sealed class Ring : WorldFeature<CityLayout>
    {
        protected override void Build(WorldBuild w, CityLayout l) => CityRing.Build(w.Root, l, Meshes(w));
    }

    sealed class Blocks : WorldFeature<CityLayout>
    {
        protected override void Build(WorldBuild w, CityLayout l)
        {
            int n = CityBlocks.Build(w.Root, l, Meshes(w), Areas(w, l), w.Random);
            w.Share(() => new Stats(n));
        }
    }

    sealed class Streets : WorldFeature<CityLayout>
    {
        protected override void Build(WorldBuild w, CityLayout l)
        {
            var signals = CityStreets.Build(w.Root, l, Meshes(w), Areas(w, l), w.Random, w.Options.KeepClear, w.Options.NoParking);
            w.Share(() => signals);
        }
    }

    /// <summary>What the blocks and streets placed, merged into one renderer per area.</summary>
    sealed class DrawAreas : WorldFeature<CityLayout>
    {
        protected override void Build(WorldBuild w, CityLayout l) => Areas(w, l).Spawn(w.Root);
    }

    sealed class Map : WorldFeature<CityLayout>
    {
        protected override void Build(WorldBuild w, CityLayout l) => CityMap.Build(w.Root, l);
    }

    sealed class Places : WorldFeature<CityLayout>
    {
        protected override void Build(WorldBuild w, CityLayout l)
        {
            var places = w.Places;
            CityLane? centre = null;
            float best = float.MaxValue;
            foreach (var lane in l.Lanes)
            {
                var e = l.Edges[lane.Edge];
                if (e.Kind != EdgeKind.Street || lane.Index != e.LanesEachWay - 1) continue;
                float d = Middle(lane.Points).LengthSquared();
                if (d < best) { best = d; centre = lane; }
            }
            if (centre != null)
            {
                var p = centre.Points;
                places.Spot("centre", PlaceKind.Spawn, Middle(p), CityBuilder.YawOf(p[^1] - p[0]));
            }

            int walk = 0;
            foreach (var b in l.Blocks)
                if (b.Kind != BlockKind.River) places.Line($"kerb {b.Column},{b.Row}", PlaceKind.Kerb, l.Sidewalks[walk++], closed: true);

            if (CityGround.Channel(l) is { } ch)
            {
                places.Line("river south bank", PlaceKind.WaterEdge, new[] { new Vector3(l.MinX, 0, ch.z0), new Vector3(l.MaxX, 0, ch.z0) });
                places.Line("river north bank", PlaceKind.WaterEdge, new[] { new Vector3(l.MinX, 0, ch.z1), new Vector3(l.MaxX, 0, ch.z1) });
            }

            int bridges = 0, ramps = 0;
            foreach (var e in l.Edges)
            {
                if (e.Kind == EdgeKind.Bridge) places.Line($"bridge {++bridges}", PlaceKind.Bridge, e.Points);
                else if (e.Kind == EdgeKind.Ramp)
                {
                    var pts = (Vector3[])e.Points.Clone();
                    if (pts[0].Y > pts[^1].Y) Array.Reverse(pts);
                    places.Line($"ramp {++ramps}", PlaceKind.Ramp, pts);
                }
            }
        }

        static Vector3 Middle(Vector3[] pts) => (pts[0] + pts[^1]) / 2f;
    }

    /// <summary>Traffic round the blocks and the ring, walkers on the sidewalks, passengers at the kerbs; none starts near the kept-clear spots.</summary>
    sealed class RoadUsers : WorldFeature<CityLayout>
    {
        protected override void Build(WorldBuild w, CityLayout l)
        {
            if (w.Options.Traffic is not { } density) return;
            w.Traffic = MetroTraffic.Populate(l, density, null, w.Options.KeepClear, out var plan);
            for (int k = 0; k < plan.lanes.Count; k++)
                w.Places.Line($"traffic lane {k + 1}", PlaceKind.Route, plan.lanes[k].Points, plan.lanes[k].Closed);
        }
    }
}
