using Kickstand.Game.State;
using Kickstand.Platform.Minimap;
using Kickstand.Game.Modes;
using Kickstand.Game.Modes.Ride;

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
    /// <summary>Where a vehicle may go: the walls at the level's edge stand just outside it.</summary>
    public LevelRect Bounds;
}

/// <summary>Builds one level's ground, road, ponds, jumps, gates, finish arch and props under a root object.</summary>
public static class LevelBuilder
{
    const int ChunkCells = 16, RoadChunkPoints = 40;

    /// <summary>Props of one kind share one mesh so the renderer draws them instanced.</summary>
    sealed class PropMeshes
    {
        public required Mesh Gate, GatePanel, Ramp;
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
        ground.tag = Tags.Road;
        var cliff = data.Look.Cliff is { } cl ? Color.Lerp(cl, env.Rock, env.Index == 2 ? 0.5f : 0.2f) : env.Rock;
        RidePhysics.Ground(ground, TerrainMesh(terrain, groundColour, env, cliff, 0, 0, terrain.Nx, terrain.Nz));
        for (int j0 = 0; j0 < terrain.Nz - 1; j0 += ChunkCells)
            for (int i0 = 0; i0 < terrain.Nx - 1; i0 += ChunkCells)
            {
                var chunk = new GameObject("terrain chunk", ground.transform) { layer = Layers.Ground };
                chunk.AddComponent<MeshRenderer>().mesh = TerrainMesh(terrain, groundColour, env, cliff, i0, j0,
                    Math.Min(ChunkCells + 1, terrain.Nx - i0), Math.Min(ChunkCells + 1, terrain.Nz - j0));
            }

        // The minimap draws one flat ground quad instead of the hills.
        var mapGround = new GameObject("map ground", root) { layer = Layers.MapOnly };
        var mapMesh = new MeshBuilder();
        float x0 = terrain.MinX, z0 = terrain.MinZ, x1 = x0 + (terrain.Nx - 1) * terrain.Cell, z1 = z0 + (terrain.Nz - 1) * terrain.Cell;
        mapMesh.Quad(new Vector3(x0, -50, z0), new Vector3(x0, -50, z1), new Vector3(x1, -50, z1), new Vector3(x1, -50, z0), groundColour * 0.9f);
        mapGround.AddComponent<MeshRenderer>().mesh = mapMesh.Build("map ground");

        var road = new GameObject("road", root);
        for (int i = 0; i < route.Points.Length - 1; i += RoadChunkPoints)
        {
            var piece = new GameObject("road piece", road.transform);
            int to = Math.Min(route.Points.Length - 1, i + RoadChunkPoints);
            var roadEdge = data.Look.RoadEdge ?? env.RoadLine;
            piece.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = RoadMesh(terrain, data.RoadWidth, env, roadEdge, i, to, far: false);
                r.farMesh = RoadMesh(terrain, data.RoadWidth, env, roadEdge, i, to, far: true);
                r.farDistance = FarRoad;
                r.coversGround = true;
            });
        }
        // The road does not stop dead at the start and the finish: a short stretch runs on over the ground,
        // rounded off at its far end.
        var ends = new GameObject("road ends", road.transform);
        ends.AddComponent<MeshRenderer>(r => { r.mesh = RoadEnds(terrain, data.RoadWidth, env); r.coversGround = true; });

        var props = new PropMeshes { Gate = GateMesh(data.RoadWidth), GatePanel = GatePanelMesh(data.RoadWidth), Ramp = RampMesh(data.RoadWidth * 0.7f, env) };

        BuildWater(root, terrain);
        BuildStreams(root, data, terrain, env);
        BuildRamps(root, data, route, props.Ramp);
        BuildRampMarks(root, data, route);

        var routeGo = new GameObject("route", root);
        routeGo.AddComponent<RideRoute>(r => r.path = route);

        for (int i = 0; i < data.Checkpoints.Length; i++)
        {
            float f = data.Checkpoints[i];
            var gate = new GameObject("check_point " + (i + 1), root) { tag = Tags.CheckPoint };
            gate.transform.position = route.PointAt(f);
            gate.transform.rotation = Euler.ToQuaternion(0, route.YawAt(f), 0);
            var mr = gate.AddComponent<MeshRenderer>();
            mr.mesh = props.Gate;
            mr.unlit = true;
            // The glowing sheet between the posts is see-through by its tint, drawn after the solid scene.
            var sheet = new GameObject("gate panel", gate.transform);
            var sr = sheet.AddComponent<MeshRenderer>();
            sr.mesh = props.GatePanel;
            sr.unlit = true;
            sr.color = AccessSettings.Checkpoint.WithAlpha(0.2f);
            RidePhysics.Trigger(gate, new Vector3(data.RoadWidth + 3f, 6f, 2.5f), new Vector3(0, 3f, 0));
            level.Checkpoints.Add(gate);
        }

        // The arch stays for the end cut-scene to circle; the finish line itself is removed when crossed.
        var arch = new GameObject("finish arch", root);
        arch.transform.position = level.FinishPosition;
        arch.transform.rotation = Euler.ToQuaternion(0, level.FinishYaw, 0);
        arch.AddComponent<MeshRenderer>().mesh = ArchMesh(data.RoadWidth, data.Accent);
        var line = new GameObject("Finish", root) { tag = Tags.Finish };
        line.transform.position = level.FinishPosition;
        line.transform.rotation = arch.transform.rotation;
        RidePhysics.Trigger(line, new Vector3(data.RoadWidth + 3f, 7f, 3f), new Vector3(0, 3.5f, 0));
        level.Finish = line;

        BuildMapMarkers(level);
        LevelProps.Build(root, data, terrain, env);
        LevelLife.Spectators(root, level, data.Seed);
        level.Bounds = LevelBounds.Build(root, terrain);
        return level;
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>Water is see-through by its renderer's tint.</summary>
    static readonly Color WaterTint = new(0.16f, 0.45f, 0.72f, 0.82f);

    static void BuildWater(Transform root, LevelTerrain terrain)
    {
        int k = 0;
        foreach (var (c, r) in terrain.Ponds)
        {
            var w = new GameObject("water " + ++k, root) { tag = Tags.Water, layer = Layers.Water };
            w.transform.position = c;
            var mb = new MeshBuilder();
            // Only the top face: a thin cylinder's bottom face showed through the top as flickering spokes along
            // its fan's edges, the two faces being too close for the depth test to part.
            mb.Disc(new Vector3(0, 0.025f, 0), r * 1.25f, 28, Color.white);
            w.AddComponent<MeshRenderer>(m => { m.mesh = mb.Build("water"); m.color = WaterTint; });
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
            var go = new GameObject("ramp " + ++k, root) { tag = Tags.Road };
            go.transform.position = p;
            go.transform.rotation = Euler.ToQuaternion(0, route.YawAt(rp.At), 0);
            go.transform.localScale = new Vector3(1, rp.Height, rp.Length);
            go.AddComponent<MeshRenderer>().mesh = rampMesh;
            // The ramp's top runs from the road at its front to its full height at its back.
            float yaw = route.YawAt(rp.At);
            float pitch = MathF.Atan2(rp.Height, rp.Length) * Mathf.Rad2Deg;
            float hyp = MathF.Sqrt(rp.Height * rp.Height + rp.Length * rp.Length);
            var slab = new GameObject("ramp surface", root) { tag = Tags.Road };
            var rot = Euler.ToQuaternion(-pitch, yaw, 0);
            var fwd = route.DirectionAt(rp.At);
            var topCentre = p + fwd * (rp.Length / 2f) + new Vector3(0, rp.Height / 2f, 0);
            slab.transform.rotation = rot;
            slab.transform.position = topCentre - Vector3.Transform(Vector3.UnitY, rot) * 0.25f;
            RidePhysics.Solid(slab, new Vector3(data.RoadWidth * 0.7f, 0.5f, hyp), Vector3.Zero);
        }
    }

    // ------------------------------------------------------------------ meshes

    static Mesh TerrainMesh(LevelTerrain t, Color ground, RideEnvironment env, Color cliff, int i0, int j0, int nx, int nz)
    {
        int n = nx * nz, tnx = t.Nx, tnz = t.Nz;
        // Hollows and slopes darken toward the ground's own shade, half-way to the environment's.
        var low = Color.Lerp(env.GroundLow, ground * 0.72f, 0.5f);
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
                var c = Color.Lerp(ground, low, slope * 3f + (speck - 0.5f) * 0.5f);
                // Steep ground shows bare rock (cliffs, canyon walls, mesa sides); snow keeps to the gentler slopes.
                c = Color.Lerp(c, cliff * (0.9f + speck * 0.2f), Mathf.SmoothStep(0, 1, (slope - 0.2f) / 0.2f));
                foreach (var (pc, pr) in t.Ponds)
                    if (Vector2.Distance(new Vector2(v[k].X, v[k].Z), new Vector2(pc.X, pc.Z)) < pr * 1.45f && v[k].Y < pc.Y + 0.6f)
                        c = Color.Lerp(c, Color.Hex(0xC8B27A), 0.7f);
                col[k] = c.ToRgba32();
            }
        var idx = new List<int>((nx - 1) * (nz - 1) * 6);
        void Cell2(int a, int b, int c, int d)
        {
            // Counter-clockwise seen from above, split along the b–c diagonal (as LevelTerrain.HeightAt reads it).
            idx.Add(a); idx.Add(c); idx.Add(b);
            idx.Add(b); idx.Add(c); idx.Add(d);
        }
        for (int j = 0; j < nz - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                int gi = i0 + i, gj = j0 + j;
                int a = j * nx + i, size = t.BlockSize(gi, gj);
                // A plain block is two triangles, laid once from its first cell; pieces start on multiples of four
                // cells, so a block never crosses into the next piece.
                if (gi % size == 0 && gj % size == 0) Cell2(a, a + size, a + size * nx, a + size * nx + size);
            }
        // Only the points the triangles use.
        var map = new int[n];
        Array.Fill(map, -1);
        int used = 0;
        foreach (int k in idx) if (map[k] < 0) map[k] = used++;
        var uv = new Vector3[used]; var un = new Vector3[used]; var uc = new uint[used];
        for (int k = 0; k < n; k++)
            if (map[k] >= 0) { uv[map[k]] = v[k]; un[map[k]] = nrm[k]; uc[map[k]] = col[k]; }
        var outIdx = new ushort[idx.Count];
        for (int k = 0; k < outIdx.Length; k++) outIdx[k] = (ushort)map[idx[k]];
        return new Mesh("terrain", uv, un, uc, outIdx);
    }

    /// <summary>Beyond this distance a road piece is drawn from its plainer copy: every other cross-section, no dashes.</summary>
    const float FarRoad = 110f;

    static Mesh RoadMesh(LevelTerrain terrain, float width, RideEnvironment env, Color edge, int from, int to, bool far)
    {
        var mb = new MeshBuilder();
        var route = terrain.Route;
        float half = width / 2f;
        bool lines = env.Index != 1;
        // The ground's coarser triangles bulge above the road's centre line in dips; lift the road over them there.
        var lift = new float[to - from + 1];
        for (int i = from; i <= to; i++)
        {
            var p = route.Points[i];
            var r = Right(route, i);
            var d = route.DirectionAtDistance(route.Distance[i]);
            float m = 0;
            for (int k = -2; k <= 2; k++)
                for (int a = -1; a <= 1; a++)
                {
                    var q = p + r * (half * k / 2f) + d * a;
                    m = MathF.Max(m, terrain.HeightAt(q.X, q.Z) - p.Y);
                }
            lift[i - from] = m + 0.06f;
        }
        // The plain copy steps two points at a time but meets its neighbours at the same end points.
        int step = far ? 2 : 1;
        for (int i = from; i < to; i += step)
        {
            int n = Math.Min(i + step, to);
            var a = route.Points[i] + new Vector3(0, lift[i - from], 0);
            var b = route.Points[n] + new Vector3(0, lift[n - from], 0);
            var ra = Right(route, i) * half;
            var rb = Right(route, n) * half;
            mb.Quad(a - ra, b - rb, b + rb, a + ra, env.Road);
            if (lines)
            {
                var up = new Vector3(0, 0.02f, 0);
                float e = 0.35f / half;
                mb.Quad(a - ra + up, b - rb + up, b - rb * (1 - e) + up, a - ra * (1 - e) + up, edge);
                mb.Quad(a + ra * (1 - e) + up, b + rb * (1 - e) + up, b + rb + up, a + ra + up, edge);
                if (!far && (int)(route.Distance[i] / 6f) % 2 == 0)
                {
                    float c = 0.12f / half;
                    mb.Quad(a - ra * c + up, b - rb * c + up, b + rb * c + up, a + ra * c + up, env.RoadLine);
                }
            }
        }
        return mb.Build(far ? "far road" : "road");
    }

    static Vector3 Right(RoutePath r, int i)
    {
        var d = r.DirectionAtDistance(r.Distance[i]);
        return new Vector3(d.Z, 0, -d.X);
    }

    static Mesh GateMesh(float width)
    {
        var mb = new MeshBuilder();
        float x = width / 2f + 1f;
        var glow = AccessSettings.Checkpoint;
        mb.Box(new Vector3(-x, 2.5f, 0), new Vector3(0.45f, 5f, 0.45f), glow);
        mb.Box(new Vector3(x, 2.5f, 0), new Vector3(0.45f, 5f, 0.45f), glow);
        mb.Box(new Vector3(0, 5.1f, 0), new Vector3(2 * x + 0.45f, 0.5f, 0.45f), glow);
        return mb.Build("checkpoint gate");
    }

    static Mesh GatePanelMesh(float width)
    {
        var mb = new MeshBuilder();
        float x = width / 2f + 1f;
        mb.Quad(new Vector3(-x, 0.3f, 0), new Vector3(-x, 4.9f, 0), new Vector3(x, 4.9f, 0), new Vector3(x, 0.3f, 0), Color.white);
        return mb.Build("checkpoint panel");
    }

    static Mesh ArchMesh(float width, Color accent)
    {
        var mb = new MeshBuilder();
        float x = width / 2f + 1.5f;
        foreach (float px in new[] { -x, x })
        {
            mb.Box(new Vector3(px, 3.2f, 0), new Vector3(0.9f, 6.4f, 0.9f), accent);
            for (int b = 0; b < 3; b++) mb.Box(new Vector3(px, 0.9f + b * 1.6f, 0), new Vector3(0.96f, 0.4f, 0.96f), Color.white);
            // A pennant on each post; its pole stands in the banner, so its foot is never seen.
            mb.Box(new Vector3(px, 8.3f, 0), new Vector3(0.08f, 2.6f, 0.08f), Color.Hex(0x333333), BoxFaces.All & ~BoxFaces.Bottom);
            mb.Triangle(new Vector3(px, 9.5f, 0), new Vector3(px, 8.7f, 0), new Vector3(px + (px < 0 ? -1.4f : 1.4f), 9.1f, 0), Color.Hex(0xFFD23F));
            mb.Triangle(new Vector3(px, 9.5f, 0), new Vector3(px + (px < 0 ? -1.4f : 1.4f), 9.1f, 0), new Vector3(px, 8.7f, 0), Color.Hex(0xFFD23F));
        }
        // A chequered banner across the top: cells side by side, so only their outward faces are laid.
        const int cells = 14, rows = 3;
        float w = (2 * x + 0.9f) / cells;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cells; c++)
            {
                var faces = BoxFaces.Front | BoxFaces.Back;
                if (r == 0) faces |= BoxFaces.Bottom;
                if (r == rows - 1) faces |= BoxFaces.Top;
                if (c == 0) faces |= BoxFaces.Left;
                if (c == cells - 1) faces |= BoxFaces.Right;
                mb.Box(new Vector3(-x - 0.45f + w * (c + 0.5f), 5.8f + r * 0.5f, 0), new Vector3(w, 0.5f, 0.5f), (c + r) % 2 == 0 ? Color.white : Color.Hex(0x111111), faces);
            }
        // The finish line on the road, chequered, just over the surface.
        int lc = 12;
        float lw = width / lc;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < lc; c++)
            {
                float x0 = -width / 2f + c * lw, z0 = -0.6f + r * 0.6f;
                mb.Quad(new Vector3(x0, 0.12f, z0), new Vector3(x0, 0.12f, z0 + 0.6f), new Vector3(x0 + lw, 0.12f, z0 + 0.6f), new Vector3(x0 + lw, 0.12f, z0),
                    (c + r) % 2 == 0 ? Color.white : Color.Hex(0x111111));
            }
        return mb.Build("finish arch");
    }

    static Mesh RoadEnds(LevelTerrain terrain, float width, RideEnvironment env)
    {
        var mb = new MeshBuilder();
        var route = terrain.Route;
        float half = width / 2f;
        const float run = 24f, step = 2f;
        for (int end = 0; end < 2; end++)
        {
            var p = end == 0 ? route.Points[0] : route.Points[^1];
            var dir = end == 0 ? -route.DirectionAtDistance(0) : route.DirectionAtDistance(route.Length);
            var right = new Vector3(dir.Z, 0, -dir.X);
            Vector3 On(Vector3 q) => new(q.X, terrain.HeightAt(q.X, q.Z) + 0.1f, q.Z);
            for (float s = 0; s < run; s += step)
            {
                // Narrowing over the last few metres into a rounded end.
                float w0 = half * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(MathF.Max(0, s - (run - half)) / half, 2)));
                float w1 = half * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(MathF.Max(0, s + step - (run - half)) / half, 2)));
                var a = p + dir * s; var b = p + dir * (s + step);
                Vector3 al = On(a - right * w0), ar = On(a + right * w0), bl = On(b - right * w1), br = On(b + right * w1);
                // Counter-clockwise from above whichever way the stretch runs.
                mb.Quad(al, bl, br, ar, env.Road);
                mb.Quad(ar, br, bl, al, env.Road);
            }
        }
        return mb.Build("road ends");
    }

    static Mesh RampMesh(float width, RideEnvironment env)
    {
        // A unit wedge: 1 long (+Z), 1 high at its back; the object's scale gives its size. Its top is striped
        // across in warning colours and its sides carry red and white kerb blocks, so a jump reads from afar.
        var mb = new MeshBuilder();
        float h = width / 2f;
        var c = env.Index == 2 ? Color.Hex(0x8EA3B5) : Color.Hex(0xE0862F);
        var light = Color.Hex(0xF4F1EA);
        const int bands = 6;
        for (int i = 0; i < bands; i++)
        {
            float z0 = i / (float)bands, z1 = (i + 1) / (float)bands;
            var col = i % 2 == 0 ? c : light;
            mb.Quad(new Vector3(-h, z0, z0), new Vector3(-h, z1, z1), new Vector3(h, z1, z1), new Vector3(h, z0, z0), col);
            var kerb = i % 2 == 0 ? Color.Hex(0xC62828) : light;
            mb.Triangle(new Vector3(-h, 0, z0), new Vector3(-h, 0, z1), new Vector3(-h, z1, z1), kerb * 0.9f);
            mb.Triangle(new Vector3(-h, 0, z0), new Vector3(-h, z1, z1), new Vector3(-h, z0, z0), kerb * 0.9f);
            mb.Triangle(new Vector3(h, 0, z0), new Vector3(h, z1, z1), new Vector3(h, 0, z1), kerb * 0.9f);
            mb.Triangle(new Vector3(h, 0, z0), new Vector3(h, z0, z0), new Vector3(h, z1, z1), kerb * 0.9f);
        }
        Vector3 br = new(h, 0, 1), bl = new(-h, 0, 1), tl = new(-h, 1, 1), tr = new(h, 1, 1);
        mb.Quad(br, tr, tl, bl, c * 0.7f);
        return mb.Build("ramp");
    }

    /// <summary>
    /// Yellow chevrons on the road before each jump and red-and-white kerbs along both edges around it,
    /// a level's marks in as few meshes as hold them (they differ in shape, so there is nothing to instance).
    /// </summary>
    static void BuildRampMarks(Transform root, LevelData data, RoutePath route)
    {
        if (data.Ramps.Length == 0) return;
        var marks = new MeshBuilder();
        var mb = new MeshBuilder();
        float half = data.RoadWidth / 2f;
        var yellow = Color.Hex(0xFFD23F);
        Vector3 At(float s, float lateral, float lift)
        {
            var p = route.PointAtDistance(s);
            var d = route.DirectionAtDistance(s);
            return p + new Vector3(d.Z, 0, -d.X) * lateral + new Vector3(0, lift, 0);
        }
        foreach (var rp in data.Ramps)
        {
            mb.Clear();
            float s0 = rp.At * route.Length;
            // Three chevrons pointing along the road, the last a few metres before the wedge.
            for (int k = 0; k < 3; k++)
            {
                float tip = s0 - 4f - k * 4.5f, back = tip - 2.2f, w = half * 0.55f, t = 0.7f;
                const float lift = 0.11f;
                mb.Quad(At(back, -w, lift), At(back + t, -w, lift), At(tip + t, 0, lift), At(tip, 0, lift), yellow);
                mb.Quad(At(tip, 0, lift), At(tip + t, 0, lift), At(back + t, w, lift), At(back, w, lift), yellow);
            }
            // Kerb blocks along both edges from before the chevrons to past the landing.
            int n = 0;
            for (float s = s0 - 18f; s < s0 + rp.Length + 14f; s += 1.5f, n++)
            {
                var col = n % 2 == 0 ? Color.Hex(0xD32F2F) : Color.Hex(0xF5F5F5);
                for (int side = -1; side <= 1; side += 2)
                {
                    float inner = side * (half - 0.05f), outer = side * (half + 0.6f);
                    var a = At(s, inner, 0.1f); var b = At(s + 1.5f, inner, 0.1f);
                    var c = At(s + 1.5f, outer, 0.14f); var d = At(s, outer, 0.14f);
                    if (side > 0) mb.Quad(a, b, c, d, col); else mb.Quad(d, c, b, a, col);
                }
            }
            if (!marks.HasRoomFor(mb.VertexCount)) FlushMarks(root, marks);
            marks.Append(mb);
        }
        FlushMarks(root, marks);
    }

    static void FlushMarks(Transform root, MeshBuilder marks)
    {
        if (marks.VertexCount == 0) return;
        var go = new GameObject("ramp marks", root);
        go.AddComponent<MeshRenderer>().mesh = marks.Build("ramp marks");
        marks.Clear();
    }

    /// <summary>
    /// A stream running under the road: the water in its bed, a bridge deck with railings where the road
    /// crosses, and a solid surface carrying the road over the bed's edges.
    /// </summary>
    static void BuildStreams(Transform root, LevelData data, LevelTerrain terrain, RideEnvironment env)
    {
        int k = 0;
        float half = data.RoadWidth / 2f;
        foreach (var st in terrain.Streams)
        {
            k++;
            var water = new GameObject("stream " + k, root) { tag = Tags.Water, layer = Layers.Water };
            var mb = new MeshBuilder();
            var blue = Color.white;
            float ww = st.Width / 2f + 2.5f;
            Vector3 P(float u, float v) => new(st.Centre.X + st.Along.X * u + st.Across.X * v, st.WaterY, st.Centre.Z + st.Along.Z * u + st.Across.Z * v);
            mb.Quad(P(-st.Span, -ww), P(-st.Span, ww), P(st.Span, ww), P(st.Span, -ww), blue);
            water.AddComponent<MeshRenderer>(m => { m.mesh = mb.Build("stream"); m.color = WaterTint; });
            // Solid water surfaces either side of the road (never under it), a little below the water's top.
            float yaw = MathF.Atan2(st.Along.X, st.Along.Z) * Mathf.Rad2Deg;
            float from = half + 4f, len = st.Span - from;
            for (int side = -1; side <= 1; side += 2)
            {
                var w = new GameObject("stream water", water.transform) { tag = Tags.Water, layer = Layers.Water };
                w.transform.position = new Vector3(st.Centre.X, st.WaterY - 1.2f, st.Centre.Z) + st.Along * side * (from + len / 2f);
                w.transform.rotation = Euler.ToQuaternion(0, yaw, 0);
                RidePhysics.Solid(w, new Vector3(st.Width, 2f, len), Vector3.Zero);
            }

            // The deck follows the road's slope across the stream.
            var route = terrain.Route;
            float deckLen = st.Width + 10f;
            var p0 = route.PointAtDistance(st.RouteDistance - deckLen / 2f);
            var p1 = route.PointAtDistance(st.RouteDistance + deckLen / 2f);
            var mid = (p0 + p1) / 2f;
            var along = p1 - p0;
            float pitch = MathF.Atan2(along.Y, new Vector2(along.X, along.Z).Length()) * Mathf.Rad2Deg;
            float roadYaw = MathF.Atan2(along.X, along.Z) * Mathf.Rad2Deg;
            var rot = Euler.ToQuaternion(-pitch, roadYaw, 0);
            var deck = new GameObject("bridge", root) { tag = Tags.Road };
            deck.transform.position = mid;
            deck.transform.rotation = rot;
            float len2 = along.Length();
            var bm = new MeshBuilder();
            var stone = env.Index == 2 ? Color.Hex(0x8C949C) : Color.Hex(0x9A8F80);
            var rail = env.Index == 1 ? Color.Hex(0x6D4C33) : Color.Hex(0xECECEC);
            // Deck slab just under the road surface, wider than it, with side beams hiding the bank below.
            bm.Box(new Vector3(0, -0.45f, 0), new Vector3(data.RoadWidth + 1.6f, 0.8f, len2), stone);
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (half + 0.45f);
                bm.Box(new Vector3(x, 0.95f, 0), new Vector3(0.14f, 0.14f, len2), rail);
                bm.Box(new Vector3(x, 0.5f, 0), new Vector3(0.1f, 0.1f, len2), rail);
                for (float z = -len2 / 2f + 0.5f; z <= len2 / 2f - 0.4f; z += 2f)
                    bm.Box(new Vector3(x, 0.5f, z), new Vector3(0.16f, 1.0f, 0.16f), rail * 0.85f);
                // Piers at the water's edges.
                for (int e = -1; e <= 1; e += 2)
                    bm.Box(new Vector3(side * half * 0.6f, -2.4f, e * (st.Width / 2f + 0.5f)), new Vector3(1.0f, 3.4f, 1.0f), stone * 0.85f);
            }
            deck.AddComponent<MeshRenderer>().mesh = bm.Build("bridge");
            RidePhysics.Solid(deck, new Vector3(data.RoadWidth + 1.2f, 0.6f, len2), new Vector3(0, -0.32f, 0));
        }
    }

    /// <summary>
    /// What the minimap shows beside the road: a bright ring on each checkpoint (a child of the gate, so it goes
    /// when the gate is taken) and a chequered flag square at the finish, on the layer only the minimap draws.
    /// </summary>
    static void BuildMapMarkers(BuiltLevel level)
    {
        var ring = new MeshBuilder();
        const int seg = 16;
        var glow = AccessSettings.Checkpoint;
        for (int i = 0; i < seg; i++)
        {
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
            Vector3 O(float a, float r) => new(MathF.Sin(a) * r, 4f, MathF.Cos(a) * r);
            ring.Quad(O(a0, 8f), O(a0, 5f), O(a1, 5f), O(a1, 8f), glow);
            ring.Triangle(new Vector3(0, 4f, 0), O(a1, 3f), O(a0, 3f), Color.white);
        }
        var ringMesh = ring.Build("map checkpoint");
        foreach (var gate in level.Checkpoints)
        {
            var m = new GameObject("map marker", gate.transform) { layer = Layers.MapOnly };
            var mr = m.AddComponent<MeshRenderer>();
            mr.mesh = ringMesh;
            mr.unlit = true;
        }

        var flag = new MeshBuilder();
        const int cells = 4;
        float size = 18f, cell = size / cells;
        flag.Quad(new Vector3(-size / 2 - 1.5f, 3.9f, -size / 2 - 1.5f), new Vector3(-size / 2 - 1.5f, 3.9f, size / 2 + 1.5f),
            new Vector3(size / 2 + 1.5f, 3.9f, size / 2 + 1.5f), new Vector3(size / 2 + 1.5f, 3.9f, -size / 2 - 1.5f), Color.Hex(0xFFD23F));
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float x0 = -size / 2 + i * cell, z0 = -size / 2 + j * cell;
                flag.Quad(new Vector3(x0, 4f, z0), new Vector3(x0, 4f, z0 + cell), new Vector3(x0 + cell, 4f, z0 + cell), new Vector3(x0 + cell, 4f, z0),
                    (i + j) % 2 == 0 ? Color.white : Color.Hex(0x111111));
            }
        var fin = new GameObject("map finish", level.Finish!.transform.parent) { layer = Layers.MapOnly };
        fin.transform.position = level.FinishPosition;
        fin.transform.rotation = Euler.ToQuaternion(0, level.FinishYaw, 0);
        var fr = fin.AddComponent<MeshRenderer>();
        fr.mesh = flag.Build("map finish");
        fr.unlit = true;
    }
}
