using Kickstand.Game.State;
using Kickstand.Platform.Minimap;

namespace Kickstand.Game.Scenes.Levels;

/// <summary>The props a rider can run into; each has its own solid shape (see <see cref="LevelProps.AddSolid"/>).</summary>
public enum SolidProp { Pine, RoundTree, Birch, Rock, HayBale, FenceSection, LampPost, Barn, House }

/// <summary>
/// The scenery of a level: trees, rocks, bushes, hay bales, fences, farm buildings and lamps. Every kind has one
/// shared mesh, so the renderer draws each kind instanced. Most props stand in a band beside the road, where the
/// rider sees them; a few are spread further out to fill the distance.
/// </summary>
public static class LevelProps
{
    sealed class Kinds
    {
        public required Mesh Pine, Round, Birch, Rock, Bush, Hay, Post, Barn, House, LampPost, LampGlow;
        /// <summary>Plainer copies of the scattered kinds and the distance they are drawn from.</summary>
        public required Dictionary<Mesh, (Mesh Mesh, float From)> Far;
    }

    /// <summary>Past this distance a tree, rock or bush is a few pixels tall: its plainer copy does.</summary>
    const float FarProps = 70f;

    /// <summary>
    /// Fence sections and grazing animals are small and many (a fenced stretch shows a hundred sections): from here
    /// on their copies keep the outline and colours and leave out faces that are under a pixel wide or face away
    /// from a rider's eye (rail tops and ends, post tops, hooves' tops).
    /// </summary>
    const float FarSmallProps = MeshRenderer.SmallFarDistance;

    /// <summary>
    /// Out of a bend of at least <see cref="RunOffBend"/> degrees over 50 m, its outside is kept clear of solid
    /// props this far from the road's edge: riders (and the autopilot) run wide there.
    /// </summary>
    const float RunOff = 12f, RunOffBend = 20f;

    public static void Build(Transform root, LevelData data, LevelTerrain terrain, RideEnvironment env)
    {
        var spec = data.Look.Props;
        var m = Meshes(env, data.Accent);
        var rng = new Random(data.Seed * 7919 + 17);
        var props = new GameObject("props", root);
        var route = terrain.Route;
        float half = data.RoadWidth / 2f;
        float x0 = terrain.MinX + 4, z0 = terrain.MinZ + 4;
        float x1 = terrain.MinX + (terrain.Nx - 1) * terrain.Cell - 4, z1 = terrain.MinZ + (terrain.Nz - 1) * terrain.Cell - 4;

        GameObject Place(string name, Mesh mesh, float x, float z, float yaw, float scale, float sink, SolidProp? solid)
        {
            var go = new GameObject(name, props.transform) { layer = Layers.MapDetail };
            go.transform.position = new Vector3(x, terrain.HeightAt(x, z) - sink, z);
            go.transform.rotation = Euler.ToQuaternion(0, yaw, 0);
            go.transform.localScale = new Vector3(scale);
            go.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = mesh;
                if (m.Far.TryGetValue(mesh, out var far)) { r.farMesh = far.Mesh; r.farDistance = far.From; }
            });
            if (solid is { } kind) AddSolid(go, kind);
            return go;
        }

        float Slope(float x, float z, float r)
        {
            float a = terrain.HeightAt(x - r, z), b = terrain.HeightAt(x + r, z), c = terrain.HeightAt(x, z - r), d = terrain.HeightAt(x, z + r);
            return MathF.Max(MathF.Abs(a - b), MathF.Abs(c - d)) / (2 * r);
        }

        // A spot beside the road (band) or anywhere on the map (far), clear of the road, the water and steep ground.
        // Heading change over the 50 m of road up to distance s, in degrees (positive: a right bend).
        float BendBefore(float s)
        {
            var a = route.DirectionAtDistance(s - 50f);
            var b = route.DirectionAtDistance(s);
            return Mathf.DeltaAngle(MathF.Atan2(a.X, a.Z) * Mathf.Rad2Deg, MathF.Atan2(b.X, b.Z) * Mathf.Rad2Deg);
        }

        // Riders run wide out of a bend: on its outside, for a stretch after it, nothing solid stands near the road.
        bool InRunOff(float x, float z, float along, float roadDistance)
        {
            if (roadDistance >= half + RunOff) return false;
            float bend = BendBefore(along);
            if (MathF.Abs(bend) < RunOffBend) return false;
            var p = route.PointAtDistance(along);
            var dir = route.DirectionAtDistance(along);
            float side = (x - p.X) * dir.Z - (z - p.Z) * dir.X; // positive: right of the road
            return side * bend < 0f;
        }

        bool Spot(float clearance, float band, bool far, float maxSlope, bool solid, out float x, out float z, out float roadDistance)
        {
            for (int tries = 0; tries < 30; tries++)
            {
                if (far)
                {
                    x = x0 + (float)rng.NextDouble() * (x1 - x0);
                    z = z0 + (float)rng.NextDouble() * (z1 - z0);
                }
                else
                {
                    float s = (float)rng.NextDouble() * route.Length;
                    var p = route.PointAtDistance(s);
                    var dir = route.DirectionAtDistance(s);
                    float side = rng.Next(2) == 0 ? -1f : 1f;
                    float off = half + clearance + MathF.Pow((float)rng.NextDouble(), 1.6f) * band;
                    x = p.X + dir.Z * off * side;
                    z = p.Z - dir.X * off * side;
                }
                if (x < x0 || x > x1 || z < z0 || z > z1) continue;
                var (d, _, along) = terrain.Nearest(x, z);
                roadDistance = d;
                if (d < half + clearance || terrain.InPond(x, z, 2f)) continue;
                if (solid && InRunOff(x, z, along, d)) continue;
                if (Slope(x, z, 2f) > maxSlope) continue;
                return true;
            }
            x = z = roadDistance = 0;
            return false;
        }

        void Scatter(int count, Mesh mesh, string name, float clearance, float band, float minScale, float maxScale, float maxSlope, float sink, SolidProp? solid)
        {
            for (int i = 0; i < count; i++)
            {
                // About one in six stands out in the distance, the rest beside the road.
                if (!Spot(clearance, band, i % 6 == 5, maxSlope, solid != null, out float x, out float z, out _)) continue;
                float s = minScale + (float)rng.NextDouble() * (maxScale - minScale);
                Place(name, mesh, x, z, (float)rng.NextDouble() * 360f, s, sink, solid);
            }
        }

        // Bushes give way: a rider brushes through them.
        Scatter(RenderQuality.Scenery(spec.Pines), m.Pine, "pine", 6f, 45f, 0.8f, 1.5f, 0.7f, 0.15f, SolidProp.Pine);
        Scatter(RenderQuality.Scenery(spec.RoundTrees), m.Round, "round tree", 6f, 40f, 0.8f, 1.3f, 0.6f, 0.15f, SolidProp.RoundTree);
        Scatter(RenderQuality.Scenery(spec.Birches), m.Birch, "birch", 5f, 35f, 0.85f, 1.25f, 0.6f, 0.1f, SolidProp.Birch);
        Scatter(spec.Rocks, m.Rock, "rock", 3.5f, 40f, 0.6f, 1.9f, 2f, 0.25f, SolidProp.Rock);
        Scatter(spec.Bushes, m.Bush, "bush", 2.5f, 25f, 0.7f, 1.4f, 0.8f, 0.2f, null);
        Scatter(spec.HayBales, m.Hay, "hay bale", 5f, 30f, 0.9f, 1.1f, 0.25f, 0.1f, SolidProp.HayBale);

        // Buildings stand back from the road on level ground, facing it.
        void Buildings(int count, Mesh mesh, string name, SolidProp solid)
        {
            for (int i = 0; i < count; i++)
            {
                if (!Spot(16f, 30f, false, 0.2f, true, out float x, out float z, out _)) continue;
                if (Slope(x, z, 6f) > 0.18f) continue;
                int hint = -1;
                float along = route.Project(new Vector3(x, 0, z), ref hint, 0);
                var p = route.PointAtDistance(along);
                float yaw = MathF.Atan2(p.X - x, p.Z - z) * Mathf.Rad2Deg;
                // Sunk to the lowest corner so no wall hangs over a slope.
                float low = MathF.Min(MathF.Min(terrain.HeightAt(x - 5, z - 5), terrain.HeightAt(x + 5, z - 5)), MathF.Min(terrain.HeightAt(x - 5, z + 5), terrain.HeightAt(x + 5, z + 5)));
                var go = Place(name, mesh, x, z, yaw, 1f, 0f, solid);
                go.transform.position = new Vector3(x, low - 0.2f, z);
            }
        }
        Buildings(spec.Barns, m.Barn, "barn", SolidProp.Barn);
        Buildings(spec.Houses, m.House, "house", SolidProp.House);

        if (spec.Fence > 0)
        {
            // Rails on both sides on the stretches the level fences, in runs of 60 m; none across a bridge.
            for (float s = 20f; s < route.Length - 20f; s += 5f)
            {
                int run = (int)(s / 60f);
                if (Noise.Value(run * 0.73f, 0.5f, data.Seed) > spec.Fence) continue;
                if (NearBridge(terrain, s, 20f)) continue;
                var p = route.PointAtDistance(s);
                var dir = route.DirectionAtDistance(s);
                var right = new Vector3(dir.Z, 0, -dir.X);
                for (int side = -1; side <= 1; side += 2)
                {
                    var q = p + right * side * (half + 2.2f);
                    if (terrain.InPond(q.X, q.Z, 0f) || InRunOff(q.X, q.Z, s, half + 2.2f)) continue;
                    Place("fence post", m.Post, q.X, q.Z, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg, 1f, 0.05f, SolidProp.FenceSection);
                }
            }
        }

        if (spec.Lamps > 0)
        {
            // Street lamps on the right of the road, their heads over its edge.
            for (float s = 15f; s < route.Length - 10f; s += spec.Lamps)
            {
                if (NearBridge(terrain, s, 12f)) continue;
                var p = route.PointAtDistance(s);
                var dir = route.DirectionAtDistance(s);
                var q = p + new Vector3(dir.Z, 0, -dir.X) * (half + 1.4f);
                if (terrain.InPond(q.X, q.Z, 0f) || InRunOff(q.X, q.Z, s, half + 1.4f)) continue;
                float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
                var post = Place("lamp", m.LampPost, q.X, q.Z, yaw, 1f, 0.1f, SolidProp.LampPost);
                var glow = new GameObject("lamp glow", post.transform) { layer = Layers.MapDetail };
                var mr = glow.AddComponent<MeshRenderer>();
                mr.mesh = m.LampGlow;
                mr.unlit = true;
            }
        }

        // Life along the road: herds in the fields (sheep on snow), a tractor by the road, birds overhead.
        bool snowy = env.Index == 2;
        var cow = LevelLife.Cow(Color.Hex(0x6B4A32), Color.Hex(0xF2EEE6));
        var blackCow = LevelLife.Cow(Color.Hex(0x222222), Color.Hex(0xF4F1EA));
        var sheep = LevelLife.Sheep(Color.Hex(0xEDE8DC));
        m.Far[cow] = (LevelLife.FarCow(Color.Hex(0x6B4A32), Color.Hex(0xF2EEE6)), FarSmallProps);
        m.Far[blackCow] = (LevelLife.FarCow(Color.Hex(0x222222), Color.Hex(0xF4F1EA)), FarSmallProps);
        m.Far[sheep] = (LevelLife.FarSheep(Color.Hex(0xEDE8DC)), FarSmallProps);
        int herds = RenderQuality.Scenery(3 + data.Seed % 3);
        for (int h = 0; h < herds; h++)
        {
            if (!Spot(14f, 45f, false, 0.25f, true, out float hx, out float hz, out _)) continue;
            var herd = new GameObject("herd", props.transform);
            var animals = new List<Transform>();
            int n = 3 + rng.Next(5);
            bool sheepHerd = snowy || rng.Next(3) == 0;
            for (int i = 0; i < n; i++)
            {
                float ax = hx + ((float)rng.NextDouble() - 0.5f) * 14f, az = hz + ((float)rng.NextDouble() - 0.5f) * 14f;
                var (d, _, _) = terrain.Nearest(ax, az);
                if (d < half + 10f || terrain.InPond(ax, az, 1f) || Slope(ax, az, 1.5f) > 0.3f) continue;
                var mesh = sheepHerd ? sheep : (rng.Next(2) == 0 ? cow : blackCow);
                var a = Place(sheepHerd ? "sheep" : "cow", mesh, ax, az, (float)rng.NextDouble() * 360f, 0.9f + (float)rng.NextDouble() * 0.2f, 0f, null);
                a.transform.SetParent(herd.transform, true);
                animals.Add(a.transform);
            }
            herd.AddComponent<Herd>(c => c.animals = animals.ToArray());
        }
        var paint = snowy ? Color.Hex(0xC0392B) : Color.Hex(0x2E8B3E);
        var tractor = LevelLife.Tractor(paint);
        m.Far[tractor] = (LevelLife.Tractor(paint, far: true), FarSmallProps);
        for (int i = 0; i < 2; i++)
        {
            if (!Spot(7f, 12f, false, 0.12f, true, out float tx, out float tz, out _)) continue;
            var t = Place("tractor", tractor, tx, tz, (float)rng.NextDouble() * 360f, 1f, 0.05f, null);
            var solid = new GameObject("solid", t.transform) { layer = Layers.IgnoreRaycast };
            solid.AddComponent<BoxCollider>(c => { c.size = new Vector3(2.1f, 2.6f, 3.0f); c.center = new Vector3(0, 1.2f, 0.2f); c.material = Slick; });
        }
        var bird = LevelLife.Bird();
        for (int f = 0; f < 2; f++)
        {
            var over = route.PointAtDistance(route.Length * (0.25f + 0.5f * f));
            var flock = new GameObject("flock", props.transform);
            flock.transform.position = over + new Vector3(0, 24f + 8f * f, 0);
            var birds = new Transform[6 + f * 2];
            for (int i = 0; i < birds.Length; i++)
            {
                var b = new GameObject("bird", flock.transform);
                b.AddComponent<MeshRenderer>(r => { r.mesh = bird; r.unlit = true; });
                birds[i] = b.transform;
            }
            flock.AddComponent<Flock>(c => { c.birds = birds; c.radius = 16f + 6f * f; c.speed = 0.3f + 0.08f * f; });
        }
    }

    /// <summary>
    /// Gives a prop the solid shape of what is drawn of it within a rider's reach: the trunk of a tree (not its
    /// crown), the body of a rock or bale, a fence section's rails, a lamp's post, a building's walls. The shape
    /// sits on a child on <see cref="Layers.IgnoreRaycast"/> (the prop itself stays on the minimap's detail layer) and
    /// scales with the prop. Props never move, so the shapes are static.
    /// </summary>
    public static Collider AddSolid(GameObject prop, SolidProp kind)
    {
        var go = new GameObject("solid", prop.transform) { layer = Layers.IgnoreRaycast };
        var c = Shape(go, kind);
        c.material = Slick;
        return c;
    }

    /// <summary>
    /// Props are slick against the tyre: with its grip a spinning wheel would climb a trunk or a wall and fall
    /// back; without it the bike stops against the prop or slides off along it.
    /// </summary>
    static readonly PhysicsMaterial Slick = new("prop") { dynamicFriction = 0f, staticFriction = 0f, frictionCombine = PhysicsMaterialCombine.Own };

    static Collider Shape(GameObject go, SolidProp kind)
    {
        // Trunks a little thicker than drawn, and cut off where the crown begins; all shapes reach below the
        // ground so a sunk or tilted prop has no gap under it.
        Collider Trunk(float radius, float top) => go.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = radius; c.height = top + 0.6f; c.center = new Vector3(0, (top - 0.6f) / 2f, 0);
        });
        Collider Box(Vector3 size, Vector3 centre) => go.AddComponent<BoxCollider>(c => { c.size = size; c.center = centre; });
        return kind switch
        {
            SolidProp.Pine => Trunk(0.3f, 2.2f),
            SolidProp.RoundTree => Trunk(0.34f, 2.4f),
            SolidProp.Birch => Trunk(0.2f, 3.6f),
            // The main stone and the smaller one beside it (+X, +Z) in one box, a little inside the rounded outline.
            SolidProp.Rock => Box(new Vector3(2.2f, 1.2f, 1.75f), new Vector3(0.15f, 0.25f, 0.1f)),
            // The bale lies along X.
            SolidProp.HayBale => Box(new Vector3(1.3f, 1.7f, 1.5f), new Vector3(0, 0.65f, 0)),
            // One box along the section: the post and both rails, thick enough that a fast bike cannot slip through.
            SolidProp.FenceSection => Box(new Vector3(0.4f, 1.4f, 5f), new Vector3(0, 0.45f, 0)),
            SolidProp.LampPost => Trunk(0.16f, 5.4f),
            // The walls up to the eaves (they reach 1.5 m under the ground, as drawn).
            SolidProp.Barn => Box(new Vector3(9f, 5.7f, 7f), new Vector3(0, 1.35f, 0)),
            SolidProp.House => Box(new Vector3(7f, 4.5f, 5.5f), new Vector3(0, 0.75f, 0)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    static bool NearBridge(LevelTerrain t, float s, float margin)
    {
        foreach (var st in t.Streams)
            if (MathF.Abs(s - st.RouteDistance) < st.Width / 2f + margin) return true;
        return false;
    }

    // ------------------------------------------------------------------ meshes (one per kind, low in triangles)

    static Kinds Meshes(RideEnvironment env, Color accent)
    {
        bool snow = env.Index == 2, dirt = env.Index == 1;
        var snowCap = env.FoliageTop;
        Color leaf = env.Foliage;

        var pine = new MeshBuilder();
        // Trunk ends are hidden (in the crown, under the ground): no caps.
        pine.Cylinder(new Vector3(0, 0.9f, 0), 0.25f, 2.4f, 5, env.Trunk, caps: false);
        pine.Frustum(new Vector3(0, 3.2f, 0), 1.9f, 0f, 3.2f, 7, leaf * 0.9f);
        pine.Frustum(new Vector3(0, 4.9f, 0), 1.4f, 0f, 2.6f, 7, leaf);
        if (snow) pine.Frustum(new Vector3(0, 5.8f, 0), 0.72f, 0f, 1.0f, 7, snowCap);

        var round = new MeshBuilder();
        round.Frustum(new Vector3(0, 1.0f, 0), 0.32f, 0.22f, 2.6f, 5, env.Trunk, caps: false);
        var crown = snow ? Color.Lerp(leaf, Color.Hex(0x6B7F70), 0.4f) : dirt ? Color.Hex(0x7F8A3A) : Color.Hex(0x4F9A3A);
        round.Ellipsoid(new Vector3(0, 3.6f, 0), new Vector3(2.1f, 1.8f, 2.1f), 7, crown);
        round.Ellipsoid(new Vector3(0.7f, 4.6f, 0.3f), new Vector3(1.3f, 1.1f, 1.3f), 6, crown * 1.15f);
        if (snow) round.Ellipsoid(new Vector3(0.2f, 5.05f, 0.1f), new Vector3(1.5f, 0.55f, 1.5f), 6, snowCap);

        var birch = new MeshBuilder();
        var bark = snow ? Color.Hex(0xD8D8D2) : Color.Hex(0xEDEBE2);
        birch.Cylinder(new Vector3(0, 2.4f, 0), 0.16f, 5.2f, 5, bark, caps: false);
        for (int i = 0; i < 3; i++) birch.Cylinder(new Vector3(0, 1.2f + i * 1.3f, 0), 0.17f, 0.18f, 5, Color.Hex(0x2B2B2B), caps: false);
        var birchLeaf = snow ? Color.Hex(0xC9D2D6) : dirt ? Color.Hex(0xB7A246) : Color.Hex(0x8DBE4A);
        birch.Ellipsoid(new Vector3(0, 4.9f, 0), new Vector3(1.25f, 2.1f, 1.25f), 6, birchLeaf);

        var rock = new MeshBuilder();
        var stone = Color.Lerp(env.Rock, accent, 0.12f);
        rock.Ellipsoid(new Vector3(0, 0.3f, 0), new Vector3(1.1f, 0.75f, 0.9f), 7, stone);
        rock.Ellipsoid(new Vector3(0.8f, 0.15f, 0.5f), new Vector3(0.55f, 0.4f, 0.5f), 6, stone * 0.85f);
        if (snow) rock.Ellipsoid(new Vector3(0, 0.78f, 0), new Vector3(0.8f, 0.25f, 0.65f), 5, snowCap);

        var bush = new MeshBuilder();
        var shrub = snow ? Color.Lerp(leaf, snowCap, 0.35f) : dirt ? Color.Hex(0x6E7334) : Color.Hex(0x3D8A35);
        bush.Ellipsoid(new Vector3(0, 0.45f, 0), new Vector3(1.0f, 0.75f, 0.9f), 6, shrub);
        bush.Ellipsoid(new Vector3(0.6f, 0.35f, 0.3f), new Vector3(0.6f, 0.5f, 0.6f), 5, shrub * 1.15f);

        var straw = snow ? Color.Hex(0xCDBE8C) : Color.Hex(0xD9B75A);
        MeshBuilder Bale(int sides)
        {
            var b = new MeshBuilder();
            b.Cylinder(new Vector3(0, 0.75f, 0), 0.8f, 1.3f, sides, straw, Euler.ToQuaternion(0, 0, 90));
            if (snow) b.Box(new Vector3(0, 1.52f, 0), new Vector3(1.2f, 0.1f, 0.9f), snowCap);
            return b;
        }
        var hay = Bale(9);

        var post = new MeshBuilder();
        var wood = Color.Lerp(env.Trunk, accent, 0.2f);
        var rail = Color.Hex(0xE8E0D0);
        post.Box(new Vector3(0, 0.5f, 0), new Vector3(0.18f, 1.3f, 0.18f), wood);
        post.Box(new Vector3(0, 0.95f, 0), new Vector3(0.08f, 0.12f, 5f), rail);
        post.Box(new Vector3(0, 0.5f, 0), new Vector3(0.08f, 0.12f, 5f), rail);
        var farPost = new MeshBuilder();
        LevelLife.BoxSides(farPost, new Vector3(0, 0.5f, 0), new Vector3(0.18f, 1.3f, 0.18f), wood);
        LevelLife.BoxSides(farPost, new Vector3(0, 0.95f, 0), new Vector3(0.08f, 0.12f, 5f), rail, ends: false);
        LevelLife.BoxSides(farPost, new Vector3(0, 0.5f, 0), new Vector3(0.08f, 0.12f, 5f), rail, ends: false);

        // The far copies keep each kind's outline and colours with a handful of faces.
        var farPine = new MeshBuilder();
        farPine.Cylinder(new Vector3(0, 0.9f, 0), 0.25f, 2.4f, 3, env.Trunk, caps: false);
        farPine.Frustum(new Vector3(0, 3.6f, 0), 1.8f, 0f, 5.2f, 5, leaf * 0.95f, caps: false);
        if (snow) farPine.Frustum(new Vector3(0, 5.8f, 0), 0.72f, 0f, 1.0f, 4, snowCap, caps: false);
        var farRound = new MeshBuilder();
        farRound.Cylinder(new Vector3(0, 1.0f, 0), 0.27f, 2.6f, 3, env.Trunk, caps: false);
        farRound.Ellipsoid(new Vector3(0.2f, 3.8f, 0.1f), new Vector3(2.2f, 2.0f, 2.2f), 5, crown);
        var farBirch = new MeshBuilder();
        farBirch.Cylinder(new Vector3(0, 2.4f, 0), 0.16f, 5.2f, 3, bark, caps: false);
        farBirch.Ellipsoid(new Vector3(0, 4.9f, 0), new Vector3(1.25f, 2.1f, 1.25f), 4, birchLeaf);
        var farRock = new MeshBuilder();
        farRock.Ellipsoid(new Vector3(0.2f, 0.3f, 0.1f), new Vector3(1.3f, 0.75f, 1.0f), 4, stone);
        var farBush = new MeshBuilder();
        farBush.Ellipsoid(new Vector3(0.2f, 0.45f, 0.1f), new Vector3(1.2f, 0.75f, 1.0f), 4, shrub);

        var kinds = new Kinds
        {
            Pine = pine.Build("pine"), Round = round.Build("round tree"), Birch = birch.Build("birch"), Rock = rock.Build("rock"),
            Bush = bush.Build("bush"), Hay = hay.Build("hay bale"), Post = post.Build("fence post"),
            Barn = Barn(env, snow), House = House(env, accent, snow), LampPost = LampPost(), LampGlow = LampGlow(),
            Far = new(),
        };
        kinds.Far[kinds.Pine] = (farPine.Build("far pine"), FarProps);
        kinds.Far[kinds.Round] = (farRound.Build("far round tree"), FarProps);
        kinds.Far[kinds.Birch] = (farBirch.Build("far birch"), FarProps);
        kinds.Far[kinds.Rock] = (farRock.Build("far rock"), FarProps);
        kinds.Far[kinds.Bush] = (farBush.Build("far bush"), FarProps);
        kinds.Far[kinds.Hay] = (Bale(7).Build("far hay bale"), FarProps);
        kinds.Far[kinds.Post] = (farPost.Build("far fence post"), FarSmallProps);
        return kinds;
    }

    /// <summary>A gable roof over a box: walls to <paramref name="wall"/>, ridge along local X.</summary>
    static void Gable(MeshBuilder mb, float w, float d, float wall, float ridge, Color walls, Color roof)
    {
        // The walls reach below the ground so a slope never shows a gap under them.
        mb.Box(new Vector3(0, (wall - 1.5f) / 2f, 0), new Vector3(w, wall + 1.5f, d), walls);
        float hw = w / 2f + 0.3f, hd = d / 2f + 0.4f, top = wall + ridge;
        Vector3 a = new(-hw, wall, -hd), b = new(hw, wall, -hd), c = new(hw, top, 0), e = new(-hw, top, 0);
        Vector3 a2 = new(-hw, wall, hd), b2 = new(hw, wall, hd);
        mb.Quad(a, e, c, b, roof);
        mb.Quad(a2, b2, c, e, roof * 0.92f);
        mb.Triangle(new Vector3(-w / 2, wall, -d / 2), new Vector3(-w / 2, wall, d / 2), new Vector3(-w / 2, top, 0), walls);
        mb.Triangle(new Vector3(w / 2, wall, d / 2), new Vector3(w / 2, wall, -d / 2), new Vector3(w / 2, top, 0), walls);
    }

    static Mesh Barn(RideEnvironment env, bool snow)
    {
        var mb = new MeshBuilder();
        var red = env.Index == 1 ? Color.Hex(0x8E4A2F) : Color.Hex(0xA8322A);
        Gable(mb, 9f, 7f, 4.2f, 2.8f, red, snow ? Color.Hex(0xF2F5F8) : Color.Hex(0x4A4A4E));
        // Big door with a white frame on the side facing the road (+Z).
        mb.Box(new Vector3(0, 1.6f, 3.52f), new Vector3(3.4f, 3.2f, 0.06f), Color.Hex(0xF0EDE6));
        mb.Box(new Vector3(0, 1.55f, 3.56f), new Vector3(2.9f, 3.0f, 0.06f), red * 0.8f);
        return mb.Build("barn");
    }

    static Mesh House(RideEnvironment env, Color accent, bool snow)
    {
        var mb = new MeshBuilder();
        var walls = env.Index == 1 ? Color.Hex(0xD9C7A3) : Color.Hex(0xEDE4D3);
        Gable(mb, 7f, 5.5f, 3.0f, 2.2f, walls, snow ? Color.Hex(0xF2F5F8) : Color.Lerp(Color.Hex(0x9C3D2E), accent, 0.25f));
        mb.Box(new Vector3(0, 1.0f, 2.77f), new Vector3(1.1f, 2.0f, 0.06f), Color.Hex(0x5A3D2B));
        foreach (float x in new[] { -2.2f, 2.2f }) mb.Box(new Vector3(x, 1.7f, 2.77f), new Vector3(1.0f, 0.9f, 0.06f), Color.Hex(0x7FA7C9));
        mb.Box(new Vector3(2.0f, 5.0f, 0.8f), new Vector3(0.6f, 1.6f, 0.6f), Color.Hex(0x8A5A44));
        return mb.Build("house");
    }

    static Mesh LampPost()
    {
        var mb = new MeshBuilder();
        var metal = Color.Hex(0x3A3F46);
        mb.Cylinder(new Vector3(0, 2.6f, 0), 0.1f, 5.6f, 5, metal);
        // The arm reaches over the road, to the lamp's left (-X is toward the road).
        mb.Box(new Vector3(-0.7f, 5.3f, 0), new Vector3(1.5f, 0.1f, 0.1f), metal);
        mb.Box(new Vector3(-1.35f, 5.2f, 0), new Vector3(0.55f, 0.18f, 0.35f), metal);
        return mb.Build("lamp post");
    }

    static Mesh LampGlow()
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(-1.35f, 5.07f, 0), new Vector3(0.45f, 0.08f, 0.28f), Color.Hex(0xFFE9A8));
        return mb.Build("lamp glow");
    }
}
