/*
 * Builds the menu's scenery in code and returns it as one object with all pieces as children. Two
 * formulas, Height and RoadZ, are the common ground truth: the terrain samples Height, the road
 * follows RoadZ, and trees and rocks consult both to find their footing and keep off the road. The
 * build steps pass nothing to each other, so a change to either formula reaches all of them.
 * Scatter comes from fixed random seeds and a cell hash, which keeps the layout the same on each
 * build.
 */
namespace Kickstand.Game.Menus;

/// <summary>
/// The menu's backdrop: rolling grassland with hills, a road, trees and rocks around a plaza with the turntable.
/// Trees and rocks share one mesh per kind, so the renderer draws them instanced.
/// </summary>
public static class MenuLandscape
{
    /// <summary>
    /// The land is a square centred on the origin, so x and z run from -120 to 120; with 60 cells a
    /// side, each cell is 4 units wide.
    /// </summary>
    public const float Size = 240f;
    const int Cells = 60;
    /// <summary>
    /// A base for margins rather than the paved edge: the paving stops at 10, rocks start at 17,
    /// trees at 18 and the ground begins to rise at 20.
    /// </summary>
    const float PlazaRadius = 14f;

    /// <summary>Ground height: flat at the plaza, rising into hills towards the edges.</summary>
    public static float Height(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float rise = Mathf.Clamp01((r - PlazaRadius - 6f) / 60f);
        float hills = 6f * MathF.Sin(x * 0.045f + 1.3f) * MathF.Cos(z * 0.038f - 0.4f) + 4f * MathF.Sin(x * 0.09f + z * 0.07f);
        // The land levels out along the road so it lies on the ground.
        float road = Mathf.Clamp01((MathF.Abs(z - RoadZ(x)) - 5f) / 18f);
        // Either factor at 0 flattens the ground, so the road stays level even where it runs
        // through the hills.
        rise *= road;
        // Squaring eases the slope in: 50 units out and clear of the road, rise is 0.5 and a
        // quarter of the height applies. The waves span -10 to 10, so adding 9 keeps the land
        // between -1 and 19.
        return rise * rise * (hills + 9f);
    }

    /// <summary>The road's centre line: a gentle curve past the plaza's front.</summary>
    public static float RoadZ(float x) => 16f + 9f * MathF.Sin(x * 0.025f);

    /// <summary>
    /// Repeatable value from 0 to 1 for a pair of cell indices, taken from the low 16 bits of the
    /// mix.
    /// </summary>
    static float Hash(int a, int b)
    {
        uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }

    public static GameObject Build()
    {
        var root = new GameObject("OTMap");
        Ground(root.transform);
        Road(root.transform);
        Plaza(root.transform);
        Trees(root.transform);
        Rocks(root.transform);
        return root;
    }

    static void Ground(Transform parent)
    {
        float step = Size / Cells;
        var grassA = Color.Hex(0x5E9E3A); var grassB = Color.Hex(0x4C8A30); var high = Color.Hex(0x7A9A48);
        var terrain = MeshBuilder.Heightfield(-Size / 2f, -Size / 2f, Size, Size, Cells, Cells, Height, (x, y, z) =>
        {
            // Floor, not a plain cast, keeps cells even across zero: x = -2 gives cell -1, where
            // truncation would merge it with cell 0.
            int i = (int)MathF.Floor(x / step), j = (int)MathF.Floor(z / step);
            return Color.Lerp(Color.Lerp(grassA, grassB, Hash(i, j)), high, Mathf.Clamp01(y / 16f));
        }, "menu ground");
        foreach (var chunk in terrain.Chunks) Place(parent, "ground", chunk);
    }

    static void Road(Transform parent)
    {
        var pts = new List<Vector3>();
        for (float x = -Size / 2f; x <= Size / 2f + 0.01f; x += 4f)
        {
            float z = RoadZ(x);
            pts.Add(new Vector3(x, GroundUnder(x, z, 4.3f) + 0.08f, z));
        }
        Place(parent, "road", MeshBuilder.Road(pts, 7f, 0.5f, Color.Hex(0x3A3D42), Color.Hex(0x8C7A5A), name: "menu road"));
        Place(parent, "road markings", MeshBuilder.RoadMarkings(pts, 7f, Color.Hex(0xE8E2C8), name: "menu road markings"));
    }

    /// <summary>
    /// Takes the highest of three samples across the road so a side slope can't poke through it.
    /// Height is 0 within 5 units of the centre line, so samples 4.3 away give 0 and the road lies
    /// at 0.08; narrowing that band would make them count.
    /// </summary>
    static float GroundUnder(float x, float z, float half) =>
        MathF.Max(Height(x, z), MathF.Max(Height(x, z - half), Height(x, z + half)));

    static void Plaza(Transform parent)
    {
        var mb = new MeshBuilder();
        mb.Cylinder(new Vector3(0, 0.05f, 0), PlazaRadius - 4f, 0.1f, 40, Color.Hex(0x8C8578));
        mb.Cylinder(new Vector3(0, 0.12f, 0), PlazaRadius - 9f, 0.06f, 40, Color.Hex(0x6F695F));
        // A short lane from the plaza to the road.
        mb.Box(new Vector3(0, 0.06f, 10.5f), new Vector3(4f, 0.1f, 5f), Color.Hex(0x8C8578));
        Place(parent, "plaza", mb.Build("menu plaza"));
    }

    /// <summary>From this far (to a tree's nearest point) the plainer copy is drawn: same tiers and colours, fewer sides.</summary>
    const float FarTrees = 60f;

    static Mesh PineMesh(bool far)
    {
        // Trunk ends sit in the ground and in the crown, so they get no caps; the far copy also drops the tiers' caps.
        int sides = far ? 5 : 7;
        var pine = new MeshBuilder();
        pine.Cylinder(new Vector3(0, 0.8f, 0), 0.22f, 1.6f, far ? 3 : 6, Color.Hex(0x6B4A2E), caps: false);
        pine.Frustum(new Vector3(0, 2.3f, 0), 1.6f, 0.7f, 2.0f, sides, Color.Hex(0x2F6B32), caps: !far);
        pine.Frustum(new Vector3(0, 3.6f, 0), 1.2f, 0.3f, 1.8f, sides, Color.Hex(0x357A38), caps: !far);
        pine.Frustum(new Vector3(0, 4.7f, 0), 0.7f, 0.02f, 1.4f, sides, Color.Hex(0x3B873D), caps: !far);
        return pine.Build(far ? "far pine" : "pine");
    }

    static Mesh LeafyMesh(bool far)
    {
        var leafy = new MeshBuilder();
        leafy.Cylinder(new Vector3(0, 1.0f, 0), 0.25f, 2.0f, far ? 3 : 6, Color.Hex(0x7A5535), caps: false);
        leafy.Sphere(new Vector3(0, 2.9f, 0), 1.5f, far ? 6 : 8, Color.Hex(0x4E9A3A));
        leafy.Sphere(new Vector3(0.7f, 2.5f, 0.3f), 0.9f, far ? 5 : 7, Color.Hex(0x5AA842));
        return leafy.Build(far ? "far leafy tree" : "leafy tree");
    }

    static void Trees(Transform parent)
    {
        Mesh pineMesh = PineMesh(false), farPine = PineMesh(true), leafyMesh = LeafyMesh(false), farLeafy = LeafyMesh(true);

        // Draw order is part of the layout: an added draw or a changed rejection rule moves the
        // trees that follow.
        var rnd = new Random(7);
        int placed = 0;
        // The cap on tries ends the loop even if the rules below leave too little room for 160
        // trees.
        for (int tries = 0; tries < 2000 && placed < 160; tries++)
        {
            float x = (float)(rnd.NextDouble() - 0.5) * (Size - 20f);
            float z = (float)(rnd.NextDouble() - 0.5) * (Size - 20f);
            if (x * x + z * z < (PlazaRadius + 4f) * (PlazaRadius + 4f)) continue;
            if (MathF.Abs(z - RoadZ(x)) < 7f) continue;
            // Keep the view from the menu camera to the turntable open.
            if (z < -4f && z > -22f && MathF.Abs(x) < 14f) continue;
            // Counts placed trees, not tries, so rejected spots don't disturb the pattern of two
            // pines, then one leafy tree.
            bool leafy = placed % 3 == 2;
            var go = Place(parent, "tree", leafy ? leafyMesh : pineMesh);
            var r = go.GetComponent<MeshRenderer>()!;
            r.farMesh = leafy ? farLeafy : farPine;
            r.farDistance = FarTrees;
            // Sunk slightly so the open trunk end stays hidden on sloping ground.
            go.transform.position = new Vector3(x, Height(x, z) - 0.1f, z);
            float s = 0.8f + (float)rnd.NextDouble() * 0.7f;
            go.transform.localScale = new Vector3(s, s * (0.9f + (float)rnd.NextDouble() * 0.3f), s);
            go.transform.localRotation = Euler.ToQuaternion(0, (float)rnd.NextDouble() * 360f, 0);
            placed++;
        }
    }

    static void Rocks(Transform parent)
    {
        var mb = new MeshBuilder();
        mb.Ellipsoid(Vector3.Zero, new Vector3(1.2f, 0.7f, 1f), 6, Color.Hex(0x8A8A86));
        mb.Ellipsoid(new Vector3(0.7f, -0.1f, 0.5f), new Vector3(0.6f, 0.45f, 0.55f), 5, Color.Hex(0x9A9893));
        var rock = mb.Build("rock");
        var rnd = new Random(11);
        for (int k = 0; k < 14; k++)
        {
            // Directions are about 0.45 radians apart and the jitter stays below 0.3, so rocks
            // ring the plaza without bunching up.
            float a = k / 14f * MathF.Tau + (float)rnd.NextDouble() * 0.3f;
            float r = PlazaRadius + 3f + (float)rnd.NextDouble() * 30f;
            float x = MathF.Sin(a) * r, z = MathF.Cos(a) * r;
            // A rock too near the road is dropped, not retried, so 14 is an upper limit.
            if (MathF.Abs(z - RoadZ(x)) < 6f) continue;
            var go = Place(parent, "rock", rock);
            float s = 0.5f + (float)rnd.NextDouble() * 1.2f;
            go.transform.position = new Vector3(x, Height(x, z), z);
            go.transform.localScale = new Vector3(s, s, s);
            go.transform.localRotation = Euler.ToQuaternion(0, (float)rnd.NextDouble() * 360f, 0);
        }
    }

    /// <summary>
    /// Ground, road and plaza meshes already hold their final coordinates; trees and rocks are
    /// modelled around the origin, so their callers use the returned object to position them.
    /// </summary>
    static GameObject Place(Transform parent, string name, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }
}
