/*
 * Fills the open world with houses, trees and rocks once the ground and the roads are laid out.
 * Build runs the placers in turn, each one choosing spots, dropping those too near a road or a
 * taken circle, and reading the ground's height for what is left. Every piece goes two ways: its
 * shape into the near and far builders of a WorldBatch, and an invisible box collider under one
 * "solids" object. The placers share one seeded random generator and the list of taken circles, so
 * their order decides the result.
 */
using Kickstand.Game.State;

namespace Kickstand.Game.Scenes.OpenWorld;

/// <summary>
/// What stands on the ground: the forests (trees kept clear of the roads and the water, each trunk solid), the
/// town's houses along its streets, the buildings the description places, and the quarry's rock heaps. All of it
/// is batched by area with far copies; the colliders are plain boxes.
/// </summary>
public static class WorldScenery
{
    /// <summary>
    /// Rocks use the house distance too, so changing it moves the switch to plain copies for both.
    /// </summary>
    public const float FarTrees = 120f, FarHouses = 220f;
    /// <summary>How far back from a street's centre the town's houses stand, and how far apart.</summary>
    public const float HouseSetback = 16.5f, HouseSpacing = 20f;

    /// <summary>
    /// Returns placed buildings plus town houses plus trees; rocks are not counted. Heights are
    /// read from the ground as it stands, so it must be complete before this call.
    /// </summary>
    public static int Build(Transform parent, OpenWorldPlan plan, WorldGround ground, IReadOnlyList<Vector3> keepClear)
    {
        var root = new GameObject("scenery", parent).transform;
        // One generator serves all placers in a fixed order, so the same seed and plan give the
        // same world. Adding, removing or moving a single draw changes everything placed after it.
        var rng = new Random(plan.Data.Seed);
        var solids = new GameObject("solids", root).transform;
        // Circles already taken, on the flat x and z plane. Placed buildings and the points to
        // keep clear go in first, town houses add their own, and the forests then read them all,
        // so houses must come before trees.
        var footprints = new List<(Vector2 At, float Radius)>();
        foreach (var b in plan.Data.Buildings) footprints.Add((b.At, 16f));
        foreach (var p in keepClear) footprints.Add((new Vector2(p.X, p.Z), 12f));

        var houses = new WorldBatch("buildings", FarHouses, 120f);
        foreach (var b in plan.Data.Buildings) Building(houses, solids, ground, b.Kind, b.At, b.Facing, rng);
        int built = plan.Data.Buildings.Length + TownHouses(houses, solids, plan, ground, footprints, rng);
        // Spawn turns the gathered shapes into meshes and empties the batch, so it has to follow
        // the last piece added.
        houses.Spawn(root);

        var trees = new WorldBatch("trees", FarTrees, 90f);
        int count = Forests(trees, solids, plan, ground, footprints, rng);
        trees.Spawn(root);

        var rocks = new WorldBatch("rocks", FarHouses, 120f);
        foreach (var q in plan.Data.Quarries) Quarry(rocks, solids, plan, ground, q, rng);
        rocks.Spawn(root);
        return built + count;
    }

    /// <summary>
    /// True when a circle of radius r at p overlaps none of the taken ones; circles that just touch
    /// are allowed. A house asking with 7 beside a placed building's 16 must be at least 23 m away.
    /// Squared distances spare the square root.
    /// </summary>
    static bool Clear(Vector2 p, float r, List<(Vector2 At, float Radius)> footprints)
    {
        foreach (var (at, rad) in footprints) if (Vector2.DistanceSquared(p, at) < (r + rad) * (r + rad)) return false;
        return true;
    }

    static int TownHouses(WorldBatch batch, Transform solids, OpenWorldPlan plan, WorldGround ground, List<(Vector2, float)> footprints, Random rng)
    {
        int n = 0;
        foreach (var road in plan.Roads)
        {
            if (road.Road.Kind != RoadKind.Street) continue;
            var path = road.Path;
            // Houses keep 14 m from both ends of the street, so one of 28 m or less gets none. A
            // 60 m street gets rows at 14 and 34 m, with up to four houses.
            for (float s = 14f; s < path.Length - 14f; s += HouseSpacing)
            {
                var p = path.PointAtDistance(s);
                var dir = path.DirectionAtDistance(s);
                // The direction turned a quarter on the ground: a street running along +Z has its
                // right along +X.
                var right = new Vector3(dir.Z, 0, -dir.X);
                foreach (int side in new[] { -1, 1 })
                {
                    var at = p + right * (side * HouseSetback);
                    var flat = new Vector2(at.X, at.Z);
                    // Not on another road, nor in the way of a stop or a placed building.
                    if (plan.NearestRoad(at.X, at.Z, 12f, fromEdge: true).Distance < 5.5f) continue;
                    if (!Clear(flat, 7f, footprints)) continue;
                    // Taken at once, so the next houses and later the trees keep off it. Two
                    // houses need 7 + 8 = 15 m between them, which the 20 m spacing gives on a
                    // straight street but a tight bend may not.
                    footprints.Add((flat, 8f));
                    // The angle of the line back to the street, measured from +Z. On a street
                    // along +Z, the house on the right gets -90 and looks toward -X.
                    float facing = MathF.Atan2(-right.X * side, -right.Z * side) * Mathf.Rad2Deg;
                    Building(batch, solids, ground, rng.NextDouble() < 0.2 ? BuildingKind.Shop : BuildingKind.House, flat, facing, rng);
                    n++;
                }
            }
        }
        return n;
    }

    static readonly Color[] Walls = { new(0.93f, 0.89f, 0.8f), new(0.86f, 0.72f, 0.6f), new(0.75f, 0.82f, 0.86f), new(0.95f, 0.85f, 0.62f), new(0.8f, 0.55f, 0.45f) };
    static readonly Color[] Roofs = { new(0.55f, 0.22f, 0.18f), new(0.32f, 0.33f, 0.38f), new(0.45f, 0.3f, 0.2f) };

    /// <summary>One building, its front toward <paramref name="facing"/> (degrees, 0 = +Z), set into the ground.</summary>
    static void Building(WorldBatch batch, Transform solids, WorldGround ground, BuildingKind kind, Vector2 at, float facing, Random rng)
    {
        // Both colours are drawn for every kind, even those that replace them below.
        var wall = Walls[rng.Next(Walls.Length)];
        var roof = Roofs[rng.Next(Roofs.Length)];
        // Width, height and depth before turning, with the front on the +Z side; a roof height of
        // 0 means a flat slab. The last case draws two more random numbers, for a width of 9 to 12
        // m and wall height of 5.5 to 8 m.
        var (size, roofHeight) = kind switch
        {
            BuildingKind.Depot => (new Vector3(34f, 9f, 22f), 2.5f),
            BuildingKind.Shop => (new Vector3(12f, 6f, 10f), 0f),
            BuildingKind.Cafe => (new Vector3(10f, 4.5f, 9f), 0f),
            BuildingKind.Barn => (new Vector3(14f, 7f, 20f), 4.5f),
            BuildingKind.Silo => (new Vector3(5f, 14f, 5f), 2f),
            BuildingKind.Farmhouse => (new Vector3(11f, 6f, 9f), 3.5f),
            BuildingKind.Hut => (new Vector3(6f, 3.2f, 5f), 2f),
            BuildingKind.Mast => (new Vector3(2f, 34f, 2f), 0f),
            BuildingKind.Crusher => (new Vector3(10f, 12f, 14f), 0f),
            BuildingKind.Sawmill => (new Vector3(18f, 7f, 26f), 3f),
            BuildingKind.Kiosk => (new Vector3(4f, 3f, 3f), 0.6f),
            _ => (new Vector3(9f + (float)rng.NextDouble() * 3f, 5.5f + (float)rng.NextDouble() * 2.5f, 9f), 3f),
        };
        if (kind == BuildingKind.Barn) { wall = new Color(0.65f, 0.2f, 0.16f); roof = new Color(0.3f, 0.3f, 0.32f); }
        if (kind is BuildingKind.Depot or BuildingKind.Crusher) { wall = new Color(0.72f, 0.74f, 0.76f); roof = new Color(0.85f, 0.55f, 0.15f); }
        if (kind is BuildingKind.Hut or BuildingKind.Sawmill) { wall = new Color(0.5f, 0.36f, 0.22f); roof = new Color(0.3f, 0.25f, 0.2f); }
        // Set on the lowest corner, so the walls never float over a slope.
        var q = Euler.ToQuaternion(0f, facing, 0f);
        float y = float.MaxValue;
        for (int cx = -1; cx <= 1; cx += 2)
            for (int cz = -1; cz <= 1; cz += 2)
            {
                // The corner is turned with the building before its height is read. The Y of the
                // flat position is the world's z.
                var c = Vector3.Transform(new Vector3(cx * size.X / 2, 0, cz * size.Z / 2), q);
                y = MathF.Min(y, ground.HeightAt(at.X + c.X, at.Y + c.Z));
            }
        var basePos = new Vector3(at.X, y - 0.4f, at.Y);
        var (near, far) = batch.At(basePos, 200);
        foreach (var mb in new[] { near, far })
        {
            // From here to Pop, shapes are given in the building's own frame, with its base at y =
            // 0. The builder is shared with other pieces of the area, so each Push needs its Pop.
            mb.Push(basePos, q);
            if (kind == BuildingKind.Silo)
            {
                mb.Cylinder(new Vector3(0, size.Y / 2, 0), size.X / 2, size.Y, mb == near ? 12 : 6, new Color(0.78f, 0.8f, 0.82f));
                mb.Frustum(new Vector3(0, size.Y + roofHeight / 2, 0), size.X / 2, 0.3f, roofHeight, mb == near ? 12 : 6, roof);
            }
            else if (kind == BuildingKind.Mast)
            {
                mb.Box(new Vector3(0, size.Y / 2, 0), size, new Color(0.85f, 0.3f, 0.25f));
                mb.Box(new Vector3(0, size.Y * 0.75f, 0), new Vector3(3.4f, 0.3f, 3.4f), Color.white);
                mb.Box(new Vector3(0, 1.2f, 3f), new Vector3(3f, 2.4f, 2.5f), new Color(0.7f, 0.72f, 0.74f));
            }
            else
            {
                mb.Box(new Vector3(0, size.Y / 2, 0), size, wall);
                if (roofHeight > 0f)
                {
                    // A pitched roof along the building's length.
                    float hx = size.X / 2 + 0.4f, hz = size.Z / 2 + 0.4f, top = size.Y + roofHeight;
                    // Eaves left and right and the ridge between them; 0 is the back end and 1 the
                    // front.
                    var l0 = new Vector3(-hx, size.Y, -hz); var l1 = new Vector3(-hx, size.Y, hz);
                    var r0 = new Vector3(hx, size.Y, -hz); var r1 = new Vector3(hx, size.Y, hz);
                    var t0 = new Vector3(0, top, -hz); var t1 = new Vector3(0, top, hz);
                    // Corners run in the order that makes each face look outward; swapping two
                    // would turn it inward.
                    mb.Quad(l0, l1, t1, t0, roof);
                    mb.Quad(r1, r0, t0, t1, roof);
                    mb.Triangle(l0, t0, r0, wall);
                    mb.Triangle(r1, t1, l1, wall);
                }
                else mb.Box(new Vector3(0, size.Y + 0.2f, 0), new Vector3(size.X + 0.3f, 0.4f, size.Z + 0.3f), roof);
                if (mb == near && kind is not (BuildingKind.Mast or BuildingKind.Kiosk))
                {
                    // A door and windows on the front.
                    mb.Box(new Vector3(0, 1.1f, size.Z / 2 + 0.03f), new Vector3(1.2f, 2.2f, 0.08f), new Color(0.35f, 0.25f, 0.18f));
                    var glass = new Color(0.45f, 0.6f, 0.72f);
                    // Windows sit 3 m apart, leaving out any within 1.2 m of the middle, where the
                    // door is. A 10 m front tries -3.2, -0.2 and 2.8 and keeps the first and last.
                    for (float wx = -size.X / 2 + 1.8f; wx < size.X / 2 - 1.2f; wx += 3f)
                        if (MathF.Abs(wx) > 1.2f) mb.Box(new Vector3(wx, size.Y * 0.55f, size.Z / 2 + 0.03f), new Vector3(1.1f, 1.2f, 0.08f), glass);
                }
            }
            mb.Pop();
        }
        var solid = new GameObject(kind.ToString().ToLowerInvariant(), solids);
        // The box is centred on its object, hence the lift by half the height. It covers the
        // walls, not the roof.
        solid.transform.SetPositionAndRotation(basePos + Vector3.UnitY * (size.Y / 2), q);
        solid.AddComponent<BoxCollider>(c => c.size = size);
    }

    static int Forests(WorldBatch batch, Transform solids, OpenWorldPlan plan, WorldGround ground, List<(Vector2 At, float Radius)> footprints, Random rng)
    {
        int n = 0;
        var trunkColour = new Color(0.38f, 0.27f, 0.18f);
        foreach (var f in plan.Data.Forests)
        {
            for (float z = f.At.Y - f.Radius; z <= f.At.Y + f.Radius; z += f.Spacing)
                for (float x = f.At.X - f.Radius; x <= f.At.X + f.Radius; x += f.Spacing)
                {
                    // Each tree strays up to 0.4 of the spacing from its grid point, so neighbours
                    // in a row may come as close as 0.2 of it. The spacing must be above zero or
                    // the loops would not advance.
                    float px = x + ((float)rng.NextDouble() - 0.5f) * f.Spacing * 0.8f;
                    float pz = z + ((float)rng.NextDouble() - 0.5f) * f.Spacing * 0.8f;
                    // The distance sets the chance of leaving a tree out: 0.15 at the centre,
                    // 0.275 halfway and 0.65 at the rim.
                    float d = Vector2.Distance(new Vector2(px, pz), f.At);
                    // Thinner toward the edge, with clearings here and there.
                    if (d > f.Radius || rng.NextDouble() < 0.15 + 0.5 * (d / f.Radius) * (d / f.Radius)) continue;
                    if (MathF.Abs(px) > plan.Data.Half - 15f || MathF.Abs(pz) > plan.Data.Half - 15f) continue;
                    if (plan.NearestRoad(px, pz, 10f, fromEdge: true, withFootbridges: true).Distance < 3.5f) continue;
                    if (plan.InLake(px, pz, out _, 1.08f) || !Clear(new Vector2(px, pz), 2f, footprints)) continue;
                    float y = ground.HeightAt(px, pz);
                    float h = 7f + (float)rng.NextDouble() * 6f;
                    bool pine = rng.NextDouble() < 0.65;
                    var at = new Vector3(px, y, pz);
                    var (near, far) = batch.At(at, 120);
                    var leaf = pine ? new Color(0.16f, 0.34f + (float)rng.NextDouble() * 0.08f, 0.18f) : new Color(0.28f, 0.46f + (float)rng.NextDouble() * 0.1f, 0.2f);
                    near.Box(at + new Vector3(0, h * 0.2f, 0), new Vector3(0.45f, h * 0.4f, 0.45f), trunkColour, BoxFaces.Sides);
                    if (pine)
                    {
                        // Two cones that overlap, so no gap shows: for a 10 m pine they span 2.5
                        // to 6.5 m and 5.7 to 9.9 m. The far copy is one cone without a trunk.
                        near.Frustum(at + new Vector3(0, h * 0.45f, 0), h * 0.24f, h * 0.1f, h * 0.4f, 6, leaf, caps: false);
                        near.Frustum(at + new Vector3(0, h * 0.78f, 0), h * 0.17f, 0.05f, h * 0.42f, 6, leaf, caps: false);
                        far.Frustum(at + new Vector3(0, h * 0.55f, 0), h * 0.22f, 0.05f, h * 0.85f, 4, leaf, caps: false);
                    }
                    else
                    {
                        near.Ellipsoid(at + new Vector3(0, h * 0.62f, 0), new Vector3(h * 0.28f, h * 0.3f, h * 0.28f), 5, leaf);
                        far.Box(at + new Vector3(0, h * 0.62f, 0), new Vector3(h * 0.45f, h * 0.5f, h * 0.45f), leaf, BoxFaces.Sides | BoxFaces.Top);
                    }
                    var solid = new GameObject("tree", solids) { layer = Layers.IgnoreRaycast };
                    // Half the box's 4 m height, so it stands on the ground; the crown above has
                    // no collider.
                    solid.transform.position = at + new Vector3(0, 2f, 0);
                    solid.AddComponent<BoxCollider>(c => c.size = new Vector3(0.6f, 4f, 0.6f));
                    n++;
                }
        }
        return n;
    }

    static void Quarry(WorldBatch batch, Transform solids, OpenWorldPlan plan, WorldGround ground, WorldQuarry q, Random rng)
    {
        var rock = new Color(0.55f, 0.52f, 0.48f);
        // These are 26 tries, not 26 rocks: a spot within 6 m of a road's edge is dropped.
        for (int k = 0; k < 26; k++)
        {
            // Rocks lie in a ring from 0.35 to 0.85 of the radius, leaving the middle open: 21 to
            // 51 m for a radius of 60.
            float a = (float)(rng.NextDouble() * MathF.Tau), d = q.Radius * (0.35f + 0.5f * (float)rng.NextDouble());
            float x = q.At.X + MathF.Cos(a) * d, z = q.At.Y + MathF.Sin(a) * d;
            if (plan.NearestRoad(x, z, 16f, fromEdge: true).Distance < 6f) continue;
            float r = 1.5f + (float)rng.NextDouble() * 3f;
            // The rock is centred at ground level, so its lower half is buried.
            var at = new Vector3(x, ground.HeightAt(x, z), z);
            var (near, far) = batch.At(at, 80);
            near.Ellipsoid(at, new Vector3(r, r * 0.7f, r * 1.2f), 5, Color.Lerp(rock, Color.white, (float)rng.NextDouble() * 0.15f));
            far.Box(at, new Vector3(r * 1.6f, r * 1.2f, r * 2f), rock, BoxFaces.Sides | BoxFaces.Top);
            var solid = new GameObject("rock", solids);
            solid.transform.position = at;
            solid.AddComponent<BoxCollider>(c => c.size = new Vector3(r * 1.4f, r * 1.2f, r * 1.8f));
        }
    }
}
