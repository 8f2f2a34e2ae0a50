/*
 * Generates a small street grid from the coordinates and widths declared at the top. Build lays
 * the ground, junctions and streets, then the sidewalks and buildings, and fills separate
 * navigation surfaces for road, crossing and sidewalk. Meshes here are only visual: collision
 * comes from box colliders on the ground, kerbs and buildings. Blocks supplies the rectangles that
 * sidewalks, buildings and Walks share, so these stay aligned. Lanes and Walks compute routes from
 * the same constants and need no earlier call to Build.
 */
using Kickstand.Engine.Navigation;
using Kickstand.Game.Traffic;

namespace Kickstand.Game.Scenes.Traffic;

/// <summary>
/// A small grid of streets for the traffic test ground: roads along <see cref="Xs"/> and <see cref="Zs"/>, blocks between
/// them ringed by raised sidewalks, zebra crossings on the streets into the middle junction, and buildings. It marks its
/// ground for navigation by area and gives the lanes (right-hand traffic) and walks for <see cref="CityTraffic"/>.
/// </summary>
public static class TestStreets
{
    /// <summary>
    /// Both arrays must ascend, with gaps wider than RoadWidth, because streets and blocks span
    /// from one entry to the next. The 0 entries matter too: Build compares with 0 to find the
    /// middle junction and its crossings.
    /// </summary>
    public static readonly float[] Xs = { -80f, 0f, 80f };
    public static readonly float[] Zs = { -60f, 0f, 60f };
    /// <summary>
    /// A lane offset of 2.5 is the middle of each 5 wide half of the road.
    /// </summary>
    public const float RoadWidth = 10f, SidewalkWidth = 3f, Kerb = 0.15f, LaneOffset = 2.5f, CrossingWidth = 4f;
    const float Half = RoadWidth / 2f;

    static readonly Color Asphalt = Color.Hex(0x3A3D42), Paving = Color.Hex(0xA9A59C), Paint = Color.Hex(0xF2F2EA);

    public static void Build()
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        // Centred at -0.5 and 1 high, the box has its top at y = 0, the level on which the streets
        // are laid.
        ground.AddComponent<BoxCollider>(c => c.size = new Vector3(600, 1, 600));
        var grass = new MeshBuilder();
        grass.Box(new Vector3(0, -0.5f, 0), new Vector3(600, 1, 600), Color.Hex(0x6A9A48));
        MeshBuilder.SpawnStatic("Grass", grass.Build("grass"), null, 0, null, collide: false);

        var roads = new MeshBuilder();
        var marks = new MeshBuilder();
        var road = new GameObject("Road surface").AddComponent<NavSurface>();
        road.area = NavArea.Road;
        var crossing = new GameObject("Crossings").AddComponent<NavSurface>();
        crossing.area = NavArea.Crossing;

        // Junctions are squares of their own, and streets begin Half away from the centre, so road
        // areas meet without overlapping. The asphalt's top is at 0.02, just above the grass, so
        // the two surfaces do not flicker.
        foreach (var x in Xs)
            foreach (var z in Zs)
            {
                road.AddRect(new Vector3(x, 0, z), RoadWidth, RoadWidth);
                roads.Box(new Vector3(x, 0.01f, z), new Vector3(RoadWidth, 0.02f, RoadWidth), Asphalt);
            }
        // Streets along X between junctions, then along Z.
        for (int j = 0; j < Zs.Length; j++)
            for (int i = 0; i + 1 < Xs.Length; i++)
                Street(new Vector3(Xs[i] + Half, 0, Zs[j]), new Vector3(Xs[i + 1] - Half, 0, Zs[j]), Xs[i + 1] == 0f && Zs[j] == 0f, Zs[j] == 0f && Xs[i] == 0f);
        // Only the street pieces on x = 0 get a crossing: the one from z = -55 to -5 at its end,
        // the one from 5 to 55 at its start. With the two on z = 0 that makes four.
        for (int i = 0; i < Xs.Length; i++)
            for (int j = 0; j + 1 < Zs.Length; j++)
                Street(new Vector3(Xs[i], 0, Zs[j] + Half), new Vector3(Xs[i], 0, Zs[j + 1] - Half), Zs[j + 1] == 0f && Xs[i] == 0f, Zs[j] == 0f && Xs[i] == 0f);

        void Street(Vector3 a, Vector3 b, bool crossAtEnd, bool crossAtStart)
        {
            var dir = Vector3.Normalize(b - a);
            // The direction turned a quarter in the ground plane: (1, 0, 0) gives (0, 0, -1).
            var side = new Vector3(dir.Z, 0, -dir.X);
            float len = Vector3.Distance(a, b);
            roads.Box((a + b) / 2f + new Vector3(0, 0.01f, 0), Size(dir, len, RoadWidth, 0.02f), Asphalt);
            // The road is split where a crossing lies across it, so the crossing is its own area.
            float s0 = crossAtStart ? CrossingWidth : 0f, s1 = len - (crossAtEnd ? CrossingWidth : 0f);
            // A 70 long street with a crossing at its end has s0 = 0 and s1 = 66, so road covers 0
            // to 66 and the crossing 66 to 70. The asphalt above still runs the full length.
            road.AddPolygon(Quad(a + dir * s0, a + dir * s1, side));
            if (crossAtStart) Crossing(a, a + dir * CrossingWidth, side, dir);
            if (crossAtEnd) Crossing(b - dir * CrossingWidth, b, side, dir);
            // Dashed centre line and the two edge lines.
            for (float s = s0 + 2f; s + 3f < s1 - 1f; s += 6f)
                marks.Box(a + dir * (s + 1.5f) + new Vector3(0, 0.025f, 0), Size(dir, 3f, 0.15f, 0.01f), Paint);
            for (int k = -1; k <= 1; k += 2)
                marks.Box((a + b) / 2f + side * (k * (Half - 0.3f)) + new Vector3(0, 0.025f, 0), Size(dir, len, 0.12f, 0.01f), Paint);
        }

        void Crossing(Vector3 a, Vector3 b, Vector3 side, Vector3 dir)
        {
            crossing.AddPolygon(Quad(a, b, side));
            var mid = (a + b) / 2f;
            // Steps t from -4.4 to 4.4, giving nine stripes; the last is centred at 4.7 and ends
            // at 4.975, just inside the road's edge at 5.
            for (float t = -Half + 0.6f; t < Half - 0.4f; t += 1.1f)
                marks.Box(mid + side * (t + 0.3f) + new Vector3(0, 0.025f, 0), Size(dir, CrossingWidth - 0.6f, 0.55f, 0.01f), Paint);
        }

        MeshBuilder.SpawnStatic("Roads", roads.Build("roads"), null, 0, null, collide: false).tag = "road";
        MeshBuilder.SpawnStatic("Road markings", marks.Build("road markings"), null, 0, null, collide: false);
        Sidewalks();
        Buildings();
    }

    /// <summary>
    /// Boxes are not rotated, so this swaps the extents instead and suits only directions along X
    /// or Z. A length of 70 and width of 10 give (70, h, 10) along X and (10, h, 70) along Z.
    /// </summary>
    static Vector3 Size(Vector3 dir, float along, float across, float height) =>
        MathF.Abs(dir.X) > 0.5f ? new Vector3(along, height, across) : new Vector3(across, height, along);

    /// <summary>
    /// Corners go round the outline, both at a and then both at b in the opposite order, so the
    /// polygon does not cross itself.
    /// </summary>
    static Vector3[] Quad(Vector3 a, Vector3 b, Vector3 side) =>
        new[] { a - side * Half, a + side * Half, b + side * Half, b - side * Half };

    /// <summary>The blocks between the streets: (x0, z0, x1, z1) of the ground inside the roads.</summary>
    public static IEnumerable<(float x0, float z0, float x1, float z1)> Blocks()
    {
        // Three lines each way give four blocks, the first being (-75, -55, -5, -5). The order
        // also decides which building gets which random numbers.
        for (int i = 0; i + 1 < Xs.Length; i++)
            for (int j = 0; j + 1 < Zs.Length; j++)
                yield return (Xs[i] + Half, Zs[j] + Half, Xs[i + 1] - Half, Zs[j + 1] - Half);
    }

    static void Sidewalks()
    {
        var walk = new GameObject("Sidewalks").AddComponent<NavSurface>();
        walk.area = NavArea.Sidewalk;
        var mb = new MeshBuilder();
        float w = SidewalkWidth;
        foreach (var (x0, z0, x1, z1) in Blocks())
        {
            // The first two strips take the full width and the other two stop short of them, so
            // corners are not covered twice: 70 by 3 and 3 by 44.
            var strips = new[]
            {
                (x0, z0, x1, z0 + w), (x0, z1 - w, x1, z1),
                (x0, z0 + w, x0 + w, z1 - w), (x1 - w, z0 + w, x1, z1 - w),
            };
            foreach (var (ax, az, bx, bz) in strips)
            {
                walk.AddPolygon(new Vector3(ax, Kerb, az), new Vector3(bx, Kerb, az), new Vector3(bx, Kerb, bz), new Vector3(ax, Kerb, bz));
                var c = new Vector3((ax + bx) / 2f, Kerb / 2f, (az + bz) / 2f);
                var size = new Vector3(bx - ax, Kerb, bz - az);
                mb.Box(c, size, Paving);
                // The paving mesh is spawned without collision, so each strip needs this collider
                // to be a real step.
                var kerb = new GameObject("Kerb");
                kerb.transform.position = c;
                kerb.AddComponent<BoxCollider>(b => b.size = size);
            }
            // The block's inside, at pavement height, so the sidewalk does not look like a wall's foot.
            mb.Box(new Vector3((x0 + x1) / 2f, Kerb / 2f - 0.005f, (z0 + z1) / 2f), new Vector3(x1 - x0 - 2 * w, Kerb - 0.01f, z1 - z0 - 2 * w), Color.Hex(0x8F9A7A));
        }
        MeshBuilder.SpawnStatic("Sidewalk paving", mb.Build("sidewalks"), null, 0, null, collide: false);
    }

    static void Buildings()
    {
        // The fixed seed repeats the same town; each building draws its height first and then its
        // colour.
        var rng = new Random(5);
        var facades = new[] { Color.Hex(0xC9B79C), Color.Hex(0xB5654A), Color.Hex(0xD8D2C4), Color.Hex(0x8C8F94), Color.Hex(0xE2C07A), Color.Hex(0x9FB4C7) };
        var glass = Color.Hex(0x3B4E5E);
        int n = 0;
        foreach (var (x0, z0, x1, z1) in Blocks())
        {
            float ix0 = x0 + SidewalkWidth + 2f, iz0 = z0 + SidewalkWidth + 2f, ix1 = x1 - SidewalkWidth - 2f, iz1 = z1 - SidewalkWidth - 2f;
            // The south-west block keeps an open square (with the level-end pad) in its south half.
            bool square = x0 < -70f && z0 < -50f;
            // Moves the near edge from -50 to -28, so buildings here are 18 deep instead of 40.
            // The test uses literal coordinates and must follow any change to Xs or Zs.
            if (square) iz0 = (iz0 + iz1) / 2f + 2f;
            int cols = 3;
            float cw = (ix1 - ix0) / cols;
            for (int c = 0; c < cols; c++)
            {
                var mb = new MeshBuilder();
                // The upper bound is exclusive, so heights are 8, 12, 16, 20 or 24.
                float h = 8f + rng.Next(0, 5) * 4f;
                float bx = ix0 + c * cw + cw / 2f;
                float depth = iz1 - iz0;
                var size = new Vector3(cw - 2.5f, h, depth);
                var centre = new Vector3(bx, Kerb + h / 2f, (iz0 + iz1) / 2f);
                mb.Box(centre, size, facades[rng.Next(facades.Length)]);
                // Rows of windows on all four sides.
                for (float y = Kerb + 2.2f; y < Kerb + h - 1f; y += 3.2f)
                {
                    // Panes are 0.04 thick and centred 0.02 outside the wall, so they stand proud
                    // of it rather than sharing its plane.
                    mb.Box(new Vector3(bx, y, centre.Z - depth / 2f - 0.02f), new Vector3(size.X - 1.5f, 1.3f, 0.04f), glass);
                    mb.Box(new Vector3(bx, y, centre.Z + depth / 2f + 0.02f), new Vector3(size.X - 1.5f, 1.3f, 0.04f), glass);
                    mb.Box(new Vector3(bx - size.X / 2f - 0.02f, y, centre.Z), new Vector3(0.04f, 1.3f, depth - 1.5f), glass);
                    mb.Box(new Vector3(bx + size.X / 2f + 0.02f, y, centre.Z), new Vector3(0.04f, 1.3f, depth - 1.5f), glass);
                }
                // The counter rises here and is reused for the wall below, so a building and its
                // collider carry the same number.
                var go = MeshBuilder.SpawnStatic($"Building {++n}", mb.Build("building"), null, 0, null, collide: false);
                var col = new GameObject($"Building {n} wall");
                col.transform.position = centre;
                col.AddComponent<BoxCollider>(b => b.size = size);
                _ = go;
            }
        }
    }

    /// <summary>Right-hand lanes round the outer ring and round each block, both ways.</summary>
    public static List<TrafficLine> Lanes()
    {
        var lanes = new List<TrafficLine>();
        void Loop(float x0, float z0, float x1, float z1)
        {
            var ring = new[] { new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1) };
            lanes.Add(new TrafficLine(TrafficRoutes.RightLane(ring, LaneOffset, true), true));
            // The same corners in the opposite order make the right-hand side fall on the other
            // half of the road, which gives the oncoming lane.
            Array.Reverse(ring);
            lanes.Add(new TrafficLine(TrafficRoutes.RightLane(ring, LaneOffset, true), true));
        }
        Loop(Xs[0], Zs[0], Xs[^1], Zs[^1]);
        // The parity test picks two diagonal blocks out of four. Between them they border each
        // inner street once, so looping all four would lay those lanes twice.
        for (int i = 0; i + 1 < Xs.Length; i++)
            for (int j = 0; j + 1 < Zs.Length; j++)
                if ((i + j) % 2 == 0) Loop(Xs[i], Zs[j], Xs[i + 1], Zs[j + 1]);
        return lanes;
    }

    /// <summary>Walks round every block on its sidewalk, one each way, a little apart so walkers pass.</summary>
    public static List<TrafficLine> Walks()
    {
        var walks = new List<TrafficLine>();
        foreach (var (x0, z0, x1, z1) in Blocks())
            for (int k = 0; k < 2; k++)
            {
                // Paths 1 and 2 in from the edge divide the 3 wide sidewalk evenly, and the inner
                // one is reversed below.
                float inset = k == 0 ? 1f : 2f;
                var ring = new[]
                {
                    new Vector3(x0 + inset, Kerb, z0 + inset), new Vector3(x1 - inset, Kerb, z0 + inset),
                    new Vector3(x1 - inset, Kerb, z1 - inset), new Vector3(x0 + inset, Kerb, z1 - inset),
                };
                if (k == 1) Array.Reverse(ring);
                walks.Add(new TrafficLine(ring, true));
            }
        return walks;
    }
}
