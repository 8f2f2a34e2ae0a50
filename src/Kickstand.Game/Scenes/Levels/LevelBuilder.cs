using Kickstand.Engine.Platform.Minimap;
using Kickstand.Game.Modes;

namespace Kickstand.Game.Scenes.Levels;

/// <summary>What a built level offers the rest of the scene.</summary>
public sealed class BuiltLevel
{
    public required LevelData Data;
    public required LevelTerrain Terrain;
    public required RoutePath Route;
    public required Vector3 StartPosition;
    public required float StartYaw;
    public required Vector3 FinishPosition;
    public required float FinishYaw;
    public readonly List<GameObject> Checkpoints = new();
    public GameObject? Finish;
}

/// <summary>Builds one level's ground, road, ponds, jumps, gates, finish arch and props under a root object.</summary>
public static class LevelBuilder
{
    /// <summary>Layer of the hills: drawn by the play cameras, left out by the minimap.</summary>
    public const int GroundLayer = 10;
    /// <summary>Layer of what only the minimap draws.</summary>
    public const int MapOnlyLayer = 11;
    const int ChunkCells = 32, RoadChunkPoints = 40;

    /// <summary>Props of one kind share one mesh so the renderer draws them instanced.</summary>
    sealed class PropMeshes
    {
        public required Mesh Tree, Rock, Post, Gate, Ramp;
    }

    public static BuiltLevel Build(Transform root, LevelData data, RideEnvironment env, float maxGrade)
    {
        var terrain = new LevelTerrain(data, maxGrade);
        var route = terrain.Route;
        var level = new BuiltLevel
        {
            Data = data, Terrain = terrain, Route = route,
            StartPosition = route.PointAt(data.Start), StartYaw = route.YawAt(data.Start),
            FinishPosition = route.PointAt(data.Finish), FinishYaw = route.YawAt(data.Finish),
        };

        // One collider for the whole ground (no seams to catch a wheel), drawn in chunks the camera can skip.
        var groundColour = env.GroundFor(data.Ground);
        var ground = new GameObject("terrain", root);
        ground.tag = "road";
        RidePhysics.Ground(ground, TerrainMesh(terrain, groundColour, env, 0, 0, terrain.Nx, terrain.Nz));
        for (int j0 = 0; j0 < terrain.Nz - 1; j0 += ChunkCells)
            for (int i0 = 0; i0 < terrain.Nx - 1; i0 += ChunkCells)
            {
                var chunk = new GameObject("terrain chunk", ground.transform) { layer = GroundLayer };
                chunk.AddComponent<MeshRenderer>().mesh = TerrainMesh(terrain, groundColour, env, i0, j0,
                    Math.Min(ChunkCells + 1, terrain.Nx - i0), Math.Min(ChunkCells + 1, terrain.Nz - j0));
            }

        // The minimap draws one flat ground quad instead of the hills.
        var mapGround = new GameObject("map ground", root) { layer = MapOnlyLayer };
        var mapMesh = new MeshBuilder();
        float x0 = terrain.MinX, z0 = terrain.MinZ, x1 = x0 + (terrain.Nx - 1) * terrain.Cell, z1 = z0 + (terrain.Nz - 1) * terrain.Cell;
        mapMesh.Quad(new Vector3(x0, -50, z0), new Vector3(x0, -50, z1), new Vector3(x1, -50, z1), new Vector3(x1, -50, z0), groundColour * 0.9f);
        mapGround.AddComponent<MeshRenderer>().mesh = mapMesh.Build("map ground");

        var road = new GameObject("road", root);
        for (int i = 0; i < route.Points.Length - 1; i += RoadChunkPoints)
        {
            var piece = new GameObject("road piece", road.transform);
            piece.AddComponent<MeshRenderer>().mesh = RoadMesh(route, data.RoadWidth, env, i, Math.Min(route.Points.Length - 1, i + RoadChunkPoints));
        }

        var props = new PropMeshes
        {
            Tree = TreeMesh(env), Rock = RockMesh(env, data.Accent), Post = PostMesh(data.Accent, env),
            Gate = GateMesh(data.RoadWidth), Ramp = RampMesh(data.RoadWidth * 0.7f, env),
        };

        BuildWater(root, terrain);
        BuildRamps(root, data, route, props.Ramp);

        var routeGo = new GameObject("route", root);
        routeGo.AddComponent<RideRoute>(r => r.path = route);

        for (int i = 0; i < data.Checkpoints.Length; i++)
        {
            float f = data.Checkpoints[i];
            var gate = new GameObject("check_point " + (i + 1), root) { tag = "check_point" };
            gate.transform.position = route.PointAt(f);
            gate.transform.rotation = Euler.ToQuaternion(0, route.YawAt(f), 0);
            var mr = gate.AddComponent<MeshRenderer>();
            mr.mesh = props.Gate;
            mr.unlit = true;
            RidePhysics.Trigger(gate, new Vector3(data.RoadWidth + 3f, 6f, 2.5f), new Vector3(0, 3f, 0));
            level.Checkpoints.Add(gate);
        }

        // The arch stays for the end cut-scene to circle; the finish line itself is removed when crossed.
        var arch = new GameObject("finish arch", root);
        arch.transform.position = level.FinishPosition;
        arch.transform.rotation = Euler.ToQuaternion(0, level.FinishYaw, 0);
        arch.AddComponent<MeshRenderer>().mesh = ArchMesh(data.RoadWidth, data.Accent);
        var line = new GameObject("Finish", root) { tag = "Finish" };
        line.transform.position = level.FinishPosition;
        line.transform.rotation = arch.transform.rotation;
        RidePhysics.Trigger(line, new Vector3(data.RoadWidth + 3f, 7f, 3f), new Vector3(0, 3.5f, 0));
        level.Finish = line;

        BuildProps(root, data, terrain, props);
        return level;
    }

    // ------------------------------------------------------------------ pieces

    static void BuildWater(Transform root, LevelTerrain terrain)
    {
        int k = 0;
        foreach (var (c, r) in terrain.Ponds)
        {
            var w = new GameObject("water " + ++k, root) { tag = "water", layer = 4 };
            w.transform.position = c;
            var mb = new MeshBuilder();
            mb.Cylinder(Vector3.Zero, r * 1.25f, 0.05f, 28, new Color(0.16f, 0.45f, 0.72f, 0.82f));
            w.AddComponent<MeshRenderer>().mesh = mb.Build("water");
            // A solid surface a little under the water's top: riding into the pond touches it.
            RidePhysics.Solid(w, new Vector3(r * 1.5f, 2f, r * 1.5f), new Vector3(0, -1.25f, 0));
        }
    }

    static void BuildRamps(Transform root, LevelData data, RoutePath route, Mesh rampMesh)
    {
        int k = 0;
        foreach (var rp in data.Ramps)
        {
            var p = route.PointAt(rp.At);
            var go = new GameObject("ramp " + ++k, root) { tag = "road" };
            go.transform.position = p;
            go.transform.rotation = Euler.ToQuaternion(0, route.YawAt(rp.At), 0);
            go.transform.localScale = new Vector3(1, rp.Height, rp.Length);
            go.AddComponent<MeshRenderer>().mesh = rampMesh;
            // The ramp's top runs from the road at its front to its full height at its back.
            float yaw = route.YawAt(rp.At);
            float pitch = MathF.Atan2(rp.Height, rp.Length) * 180f / MathF.PI;
            float hyp = MathF.Sqrt(rp.Height * rp.Height + rp.Length * rp.Length);
            var slab = new GameObject("ramp surface", root) { tag = "road" };
            var rot = Euler.ToQuaternion(-pitch, yaw, 0);
            var fwd = route.DirectionAt(rp.At);
            var topCentre = p + fwd * (rp.Length / 2f) + new Vector3(0, rp.Height / 2f, 0);
            slab.transform.rotation = rot;
            slab.transform.position = topCentre - Vector3.Transform(Vector3.UnitY, rot) * 0.25f;
            RidePhysics.Solid(slab, new Vector3(data.RoadWidth * 0.7f, 0.5f, hyp), Vector3.Zero);
        }
    }

    static void BuildProps(Transform root, LevelData data, LevelTerrain terrain, PropMeshes m)
    {
        var rng = new Random(data.Seed * 7919 + 17);
        var props = new GameObject("props", root);
        float half = data.RoadWidth / 2f;
        float spanX = (terrain.Nx - 1) * terrain.Cell, spanZ = (terrain.Nz - 1) * terrain.Cell;

        void Scatter(int count, Mesh mesh, string name, float clearance, float minScale, float maxScale)
        {
            int placed = 0, tries = 0;
            while (placed < count && tries++ < count * 20)
            {
                float x = terrain.MinX + (float)rng.NextDouble() * spanX, z = terrain.MinZ + (float)rng.NextDouble() * spanZ;
                var (d, _, _) = terrain.Nearest(x, z);
                if (d < half + clearance || terrain.InPond(x, z, 2f)) continue;
                var go = new GameObject(name, props.transform) { layer = Minimap.DetailLayer };
                float s = minScale + (float)rng.NextDouble() * (maxScale - minScale);
                go.transform.position = new Vector3(x, terrain.HeightAt(x, z) - 0.1f, z);
                go.transform.rotation = Euler.ToQuaternion(0, (float)rng.NextDouble() * 360f, 0);
                go.transform.localScale = new Vector3(s);
                go.AddComponent<MeshRenderer>().mesh = mesh;
                placed++;
            }
        }
        Scatter(data.Trees, m.Tree, "tree", 7f, 0.8f, 1.5f);
        Scatter(data.Rocks, m.Rock, "rock", 4f, 0.6f, 1.8f);

        if (data.Fence <= 0) return;
        var route = terrain.Route;
        // Posts along both sides on the stretches the level fences, in runs of 60 m.
        for (float s = 20f; s < route.Length - 20f; s += 5f)
        {
            int run = (int)(s / 60f);
            if (Noise.Value(run * 0.73f, 0.5f, data.Seed) > data.Fence) continue;
            var p = route.PointAtDistance(s);
            var dir = route.DirectionAtDistance(s);
            var right = new Vector3(dir.Z, 0, -dir.X);
            for (int side = -1; side <= 1; side += 2)
            {
                var q = p + right * side * (half + 2.2f);
                var go = new GameObject("fence post", props.transform) { layer = Minimap.DetailLayer };
                go.transform.position = new Vector3(q.X, terrain.HeightAt(q.X, q.Z), q.Z);
                go.transform.rotation = Euler.ToQuaternion(0, MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI, 0);
                go.AddComponent<MeshRenderer>().mesh = m.Post;
            }
        }
    }

    // ------------------------------------------------------------------ meshes

    static Mesh TerrainMesh(LevelTerrain t, Color ground, RideEnvironment env, int i0, int j0, int nx, int nz)
    {
        int n = nx * nz, tnx = t.Nx, tnz = t.Nz;
        var v = new Vector3[n];
        var nrm = new Vector3[n];
        var col = new uint[n];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int k = j * nx + i, gi = i0 + i, gj = j0 + j;
                float x = t.MinX + gi * t.Cell, z = t.MinZ + gj * t.Cell;
                v[k] = new Vector3(x, t.Heights[gj * tnx + gi], z);
            }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int k = j * nx + i, gi = i0 + i, gj = j0 + j;
                float hl = t.Heights[gj * tnx + Math.Max(0, gi - 1)], hr = t.Heights[gj * tnx + Math.Min(tnx - 1, gi + 1)];
                float hd = t.Heights[Math.Max(0, gj - 1) * tnx + gi], hu = t.Heights[Math.Min(tnz - 1, gj + 1) * tnx + gi];
                var normal = Vector3.Normalize(new Vector3(hl - hr, 2f * t.Cell, hd - hu));
                nrm[k] = normal;
                float slope = 1f - normal.Y;
                float speck = Noise.Value(v[k].X * 0.11f, v[k].Z * 0.11f, 99);
                var c = Color.Lerp(ground, env.GroundLow, slope * 3f + (speck - 0.5f) * 0.5f);
                foreach (var (pc, pr) in t.Ponds)
                    if (Vector2.Distance(new Vector2(v[k].X, v[k].Z), new Vector2(pc.X, pc.Z)) < pr * 1.45f && v[k].Y < pc.Y + 0.6f)
                        c = Color.Lerp(c, Color.Hex(0xC8B27A), 0.7f);
                col[k] = c.ToRgba32();
            }
        var idx = new ushort[(nx - 1) * (nz - 1) * 6];
        int q = 0;
        for (int j = 0; j < nz - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                ushort a = (ushort)(j * nx + i), b = (ushort)(a + 1), c = (ushort)(a + nx), d = (ushort)(c + 1);
                // Counter-clockwise seen from above, split along the b–c diagonal (as LevelTerrain.HeightAt reads it).
                idx[q++] = a; idx[q++] = c; idx[q++] = b;
                idx[q++] = b; idx[q++] = c; idx[q++] = d;
            }
        return new Mesh("terrain", v, nrm, col, idx);
    }

    static Mesh RoadMesh(RoutePath route, float width, RideEnvironment env, int from, int to)
    {
        var mb = new MeshBuilder();
        float half = width / 2f;
        bool lines = env.Index != 1;
        for (int i = from; i < to; i++)
        {
            var a = route.Points[i] + new Vector3(0, 0.06f, 0);
            var b = route.Points[i + 1] + new Vector3(0, 0.06f, 0);
            var ra = Right(route, i) * half;
            var rb = Right(route, i + 1) * half;
            mb.Quad(a - ra, b - rb, b + rb, a + ra, env.Road);
            if (lines)
            {
                var up = new Vector3(0, 0.02f, 0);
                float e = 0.35f / half;
                mb.Quad(a - ra + up, b - rb + up, b - rb * (1 - e) + up, a - ra * (1 - e) + up, env.RoadLine);
                mb.Quad(a + ra * (1 - e) + up, b + rb * (1 - e) + up, b + rb + up, a + ra + up, env.RoadLine);
                if ((int)(route.Distance[i] / 6f) % 2 == 0)
                {
                    float c = 0.12f / half;
                    mb.Quad(a - ra * c + up, b - rb * c + up, b + rb * c + up, a + ra * c + up, env.RoadLine);
                }
            }
        }
        return mb.Build("road");
    }

    static Vector3 Right(RoutePath r, int i)
    {
        var d = r.DirectionAtDistance(r.Distance[i]);
        return new Vector3(d.Z, 0, -d.X);
    }

    static Mesh TreeMesh(RideEnvironment env)
    {
        var mb = new MeshBuilder();
        mb.Cylinder(new Vector3(0, 1.2f, 0), 0.25f, 2.4f, 6, env.Trunk);
        mb.Frustum(new Vector3(0, 3.2f, 0), 1.9f, 0f, 3.2f, 7, env.Foliage);
        mb.Frustum(new Vector3(0, 4.9f, 0), 1.4f, 0f, 2.6f, 7, env.Foliage * 1.1f);
        if (env.Index == 2) mb.Frustum(new Vector3(0, 5.8f, 0), 0.7f, 0f, 1.0f, 7, env.FoliageTop);
        return mb.Build("tree");
    }

    static Mesh RockMesh(RideEnvironment env, Color accent)
    {
        var mb = new MeshBuilder();
        mb.Ellipsoid(new Vector3(0, 0.3f, 0), new Vector3(1.1f, 0.7f, 0.9f), 5, Color.Lerp(env.Rock, accent, 0.15f));
        return mb.Build("rock");
    }

    static Mesh PostMesh(Color accent, RideEnvironment env)
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 0.6f, 0), new Vector3(0.18f, 1.2f, 0.18f), Color.Lerp(env.Trunk, accent, 0.2f));
        mb.Box(new Vector3(0, 0.9f, 0), new Vector3(0.08f, 0.1f, 5f), Color.Hex(0xE8E0D0));
        return mb.Build("fence post");
    }

    static Mesh GateMesh(float width)
    {
        var mb = new MeshBuilder();
        float x = width / 2f + 1f;
        var glow = new Color(0.2f, 1f, 0.85f, 1f);
        mb.Box(new Vector3(-x, 2.5f, 0), new Vector3(0.45f, 5f, 0.45f), glow);
        mb.Box(new Vector3(x, 2.5f, 0), new Vector3(0.45f, 5f, 0.45f), glow);
        mb.Box(new Vector3(0, 5.1f, 0), new Vector3(2 * x + 0.45f, 0.5f, 0.45f), glow);
        mb.Box(new Vector3(0, 2.6f, 0), new Vector3(2 * x, 4.6f, 0.05f), new Color(0.2f, 1f, 0.85f, 0.18f));
        return mb.Build("checkpoint gate");
    }

    static Mesh ArchMesh(float width, Color accent)
    {
        var mb = new MeshBuilder();
        float x = width / 2f + 1.5f;
        mb.Box(new Vector3(-x, 3.2f, 0), new Vector3(0.9f, 6.4f, 0.9f), accent);
        mb.Box(new Vector3(x, 3.2f, 0), new Vector3(0.9f, 6.4f, 0.9f), accent);
        // A chequered banner across the top.
        int cells = 14;
        float w = (2 * x + 0.9f) / cells;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < cells; c++)
                mb.Box(new Vector3(-x - 0.45f + w * (c + 0.5f), 6.1f + r * 0.6f, 0), new Vector3(w, 0.6f, 0.5f), (c + r) % 2 == 0 ? Color.white : Color.black);
        return mb.Build("finish arch");
    }

    static Mesh RampMesh(float width, RideEnvironment env)
    {
        // A unit wedge: 1 long (+Z), 1 high at its back; the object's scale gives its size.
        var mb = new MeshBuilder();
        float h = width / 2f;
        var c = env.Index == 2 ? Color.Hex(0x8EA3B5) : Color.Hex(0xC9782E);
        var side = c * 0.8f;
        Vector3 fl = new(-h, 0, 0), fr = new(h, 0, 0), bl = new(-h, 0, 1), br = new(h, 0, 1), tl = new(-h, 1, 1), tr = new(h, 1, 1);
        mb.Quad(fl, tl, tr, fr, c);
        mb.Quad(br, tr, tl, bl, side);
        mb.Triangle(fl, bl, tl, side);
        mb.Triangle(fr, tr, br, side);
        return mb.Build("ramp");
    }
}
