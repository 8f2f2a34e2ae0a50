namespace Kickstand.Game.Scenes.City;

/// <summary>
/// The shared meshes of the city. Buildings are made on a unit footprint (x and z from -0.5 to 0.5, front on +Z)
/// with their real height, then scaled to their lot, so every building of one kind and height is one mesh
/// drawn instanced, and their colours come from the renderer's tint.
/// </summary>
public sealed class CityMeshes
{
    public const float FloorHeight = 3.3f;
    static readonly Color Glass = new(0.22f, 0.27f, 0.33f);
    static readonly Color OfficeGlass = new(0.36f, 0.48f, 0.58f);
    static readonly Color Roof = new(0.32f, 0.31f, 0.3f);
    static readonly Color Wall = new(0.96f, 0.94f, 0.9f);

    readonly Dictionary<(int kind, int floors), Mesh> buildings = new();
    readonly Dictionary<(int kind, int floors, int faces), Mesh> farBuildings = new();

    public readonly Mesh Awning = AwningMesh();
    public readonly Mesh FarAwning = FarAwningMesh();
    public readonly Mesh[] Trees = { RoundTree(), Pine(), TallTree() };
    public readonly Mesh Lamp = LampMesh();
    /// <summary>What thin street furniture is drawn as far away: one empty triangle, so the batch costs nothing.</summary>
    public readonly Mesh Nothing = new("nothing", new Vector3[3], new Vector3[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, new uint[3], new ushort[] { 0, 1, 2 });
    public readonly Mesh FarCar = FarCarMesh();
    public readonly Mesh[] FarTrees = { FarTree(3.6f, 2.1f, new Color(0.3f, 0.55f, 0.24f)), FarTree(3.8f, 1.9f, new Color(0.2f, 0.42f, 0.26f)), FarTree(4.6f, 1.6f, new Color(0.36f, 0.6f, 0.27f)) };
    /// <summary>Past this distance lamps and signal poles, a few pixels wide, are not drawn.</summary>
    public const float PoleFarDistance = 110f;
    public readonly Mesh SignalPole = SignalPoleMesh();
    public readonly Mesh SignalLamps = SignalLampMesh();
    public readonly Mesh Car = CarMesh();
    public readonly Mesh Pillar = MeshBuilder.CreateBox(new Vector3(2.2f, 1f, 2.2f), new Color(0.7f, 0.69f, 0.66f), "pillar");
    public readonly Mesh Bench = BenchMesh();

    /// <summary>Flats (kind 0), offices (1) and shops (2) of a number of floors.</summary>
    public Mesh Building(int kind, int floors)
    {
        if (buildings.TryGetValue((kind, floors), out var m)) return m;
        m = kind switch { 1 => Office(floors), 2 => Shop(floors), _ => Flats(floors) };
        buildings[(kind, floors)] = m;
        return m;
    }

    /// <summary>Faces of the unit footprint, as bits of a mask: front (+Z), back (-Z), right (+X), left (-X).</summary>
    public const int Front = 1, Back = 2, Right = 4, Left = 8, AllFaces = 15;

    /// <summary>
    /// The far copy of a building: its walls, roof and window bands, the bands only on the faces in
    /// <paramref name="faces"/> (those that look onto a street; the others face a neighbour or the courtyard).
    /// </summary>
    public Mesh FarBuilding(int kind, int floors, int faces)
    {
        if (farBuildings.TryGetValue((kind, floors, faces), out var m)) return m;
        var mb = new MeshBuilder();
        switch (kind)
        {
            case 1:
            {
                float h = floors * FloorHeight;
                Shell(mb, 0f, h, 0.5f, OfficeGlass, Roof);
                for (int f = 3; f < floors; f += 3) Bands(mb, f * FloorHeight - 0.4f, f * FloorHeight + 0.4f, 0f, 0.004f, new Color(0.85f, 0.87f, 0.88f), faces);
                Bands(mb, 0f, 4.2f, 0f, 0.008f, new Color(0.12f, 0.14f, 0.17f), faces);
                Shell(mb, h, h + 4f, 0.275f, new Color(0.66f, 0.68f, 0.7f), new Color(0.66f, 0.68f, 0.7f));
                break;
            }
            case 2:
            {
                float h = floors * FloorHeight + 0.6f;
                Shell(mb, 0f, h, 0.5f, Wall, Roof);
                if ((faces & Front) != 0) mb.Quad(new(-0.44f, 0.4f, 0.506f), new(0.44f, 0.4f, 0.506f), new(0.44f, 2.9f, 0.506f), new(-0.44f, 2.9f, 0.506f), new Color(0.16f, 0.2f, 0.24f));
                for (int f = 1; f < floors; f++) Bands(mb, f * FloorHeight + 1.5f, f * FloorHeight + 2.9f, 0.08f, 0.004f, Glass, faces);
                break;
            }
            default:
            {
                float h = floors * FloorHeight;
                Shell(mb, 0f, h, 0.5f, Wall, Roof);
                for (int f = 0; f < floors; f++) Bands(mb, f * FloorHeight + 0.95f, f * FloorHeight + 2.35f, 0.06f, 0.004f, Glass, faces);
                break;
            }
        }
        m = mb.Build(kind == 1 ? "office far" : kind == 2 ? "shop far" : "flats far");
        farBuildings[(kind, floors, faces)] = m;
        return m;
    }

    /// <summary>Four walls and a roof, <paramref name="half"/> out from the middle, between heights y0 and y1: no floor, which nobody sees.</summary>
    static void Shell(MeshBuilder mb, float y0, float y1, float half, Color wall, Color roof)
    {
        float x = half, z = half;
        mb.Quad(new(-x, y0, z), new(x, y0, z), new(x, y1, z), new(-x, y1, z), wall);
        mb.Quad(new(x, y0, -z), new(-x, y0, -z), new(-x, y1, -z), new(x, y1, -z), wall);
        mb.Quad(new(x, y0, z), new(x, y0, -z), new(x, y1, -z), new(x, y1, z), wall);
        mb.Quad(new(-x, y0, -z), new(-x, y0, z), new(-x, y1, z), new(-x, y1, -z), wall);
        mb.Quad(new(-x, y1, z), new(x, y1, z), new(x, y1, -z), new(-x, y1, -z), roof);
    }

    /// <summary>A band on each of the four faces between heights y0 and y1, inset by <paramref name="inset"/> from the corners.</summary>
    static void Bands(MeshBuilder mb, float y0, float y1, float inset, float proud, Color c, int faces = AllFaces)
    {
        float a = 0.5f - inset, o = 0.5f + proud;
        if ((faces & Front) != 0) mb.Quad(new(-a, y0, o), new(a, y0, o), new(a, y1, o), new(-a, y1, o), c);
        if ((faces & Back) != 0) mb.Quad(new(a, y0, -o), new(-a, y0, -o), new(-a, y1, -o), new(a, y1, -o), c);
        if ((faces & Right) != 0) mb.Quad(new(o, y0, a), new(o, y0, -a), new(o, y1, -a), new(o, y1, a), c);
        if ((faces & Left) != 0) mb.Quad(new(-o, y0, -a), new(-o, y0, a), new(-o, y1, a), new(-o, y1, -a), c);
    }

    /// <summary>Upright strips on each face at the given positions across it (from -0.5 to 0.5).</summary>
    static void Piers(MeshBuilder mb, float y0, float y1, float[] at, float half, float proud, Color c)
    {
        float o = 0.5f + proud;
        foreach (float u in at)
        {
            mb.Quad(new(u - half, y0, o), new(u + half, y0, o), new(u + half, y1, o), new(u - half, y1, o), c);
            mb.Quad(new(u + half, y0, -o), new(u - half, y0, -o), new(u - half, y1, -o), new(u + half, y1, -o), c);
            mb.Quad(new(o, y0, u + half), new(o, y0, u - half), new(o, y1, u - half), new(o, y1, u + half), c);
            mb.Quad(new(-o, y0, u - half), new(-o, y0, u + half), new(-o, y1, u + half), new(-o, y1, u - half), c);
        }
    }

    static void RoofTop(MeshBuilder mb, float h, Color parapet)
    {
        mb.Quad(new(-0.5f, h + 0.02f, 0.5f), new(0.5f, h + 0.02f, 0.5f), new(0.5f, h + 0.02f, -0.5f), new(-0.5f, h + 0.02f, -0.5f), Roof);
        Bands(mb, h - 0.6f, h + 0.6f, 0f, 0.012f, parapet);
    }

    static Mesh Flats(int floors)
    {
        var mb = new MeshBuilder();
        float h = floors * FloorHeight;
        mb.Box(new Vector3(0, h / 2, 0), new Vector3(1, h, 1), Wall);
        for (int f = 0; f < floors; f++)
        {
            float y = f * FloorHeight;
            Bands(mb, y + 0.95f, y + 2.35f, 0.06f, 0.004f, Glass);
        }
        // A plinth of darker stone and a door on the front.
        Bands(mb, 0f, 0.7f, 0f, 0.01f, Wall * 0.62f);
        mb.Quad(new(-0.06f, 0.1f, 0.515f), new(0.06f, 0.1f, 0.515f), new(0.06f, 2.4f, 0.515f), new(-0.06f, 2.4f, 0.515f), new Color(0.35f, 0.24f, 0.16f));
        RoofTop(mb, h, Wall * 0.8f);
        return mb.Build($"flats {floors}");
    }

    static Mesh Office(int floors)
    {
        var mb = new MeshBuilder();
        float h = floors * FloorHeight;
        mb.Box(new Vector3(0, h / 2, 0), new Vector3(1, h, 1), OfficeGlass);
        // Light spandrels every second floor and slim mullions give the curtain wall its grid.
        for (int f = 3; f < floors; f += 3)
        {
            float y = f * FloorHeight;
            Bands(mb, y - 0.4f, y + 0.4f, 0f, 0.004f, new Color(0.85f, 0.87f, 0.88f));
        }
        Piers(mb, 4.7f, h, new[] { -0.2f, 0.2f }, 0.01f, 0.006f, new Color(0.75f, 0.78f, 0.8f));
        // Lobby: a tall dark glass floor with a canopy line.
        Bands(mb, 0f, 4.2f, 0f, 0.008f, new Color(0.12f, 0.14f, 0.17f));
        Bands(mb, 4.2f, 4.7f, 0f, 0.012f, new Color(0.78f, 0.78f, 0.76f));
        // Crown: a set-back plant room on the roof.
        mb.Box(new Vector3(0, h + 2f, 0), new Vector3(0.55f, 4f, 0.55f), new Color(0.66f, 0.68f, 0.7f));
        RoofTop(mb, h, new Color(0.8f, 0.82f, 0.84f));
        return mb.Build($"office {floors}");
    }

    static Mesh Shop(int floors)
    {
        var mb = new MeshBuilder();
        float h = floors * FloorHeight + 0.6f;
        mb.Box(new Vector3(0, h / 2, 0), new Vector3(1, h, 1), Wall);
        // Display windows along the front and a side, flats above.
        mb.Quad(new(-0.44f, 0.4f, 0.506f), new(0.44f, 0.4f, 0.506f), new(0.44f, 2.9f, 0.506f), new(-0.44f, 2.9f, 0.506f), new Color(0.16f, 0.2f, 0.24f));
        mb.Quad(new(0.506f, 0.4f, 0.44f), new(0.506f, 0.4f, -0.2f), new(0.506f, 2.9f, -0.2f), new(0.506f, 2.9f, 0.44f), new Color(0.16f, 0.2f, 0.24f));
        for (int f = 1; f < floors; f++)
        {
            float y = f * FloorHeight + 0.6f;
            Bands(mb, y + 0.9f, y + 2.3f, 0.08f, 0.004f, Glass);
        }
        RoofTop(mb, h, Wall * 0.78f);
        return mb.Build($"shop {floors}");
    }

    /// <summary>A striped awning one metre wide with a sign board above it (scaled to the shop's width in x).</summary>
    static Mesh AwningMesh()
    {
        var mb = new MeshBuilder();
        const int stripes = 6;
        for (int i = 0; i < stripes; i++)
        {
            float x0 = -0.5f + i / (float)stripes, x1 = -0.5f + (i + 1) / (float)stripes;
            var c = (i & 1) == 0 ? Color.white : new Color(0.62f, 0.62f, 0.62f);
            mb.Quad(new(x0, 2.6f, 1.7f), new(x1, 2.6f, 1.7f), new(x1, 3.1f, 0f), new(x0, 3.1f, 0f), c);
            mb.Quad(new(x0, 2.25f, 1.7f), new(x1, 2.25f, 1.7f), new(x1, 2.6f, 1.7f), new(x0, 2.6f, 1.7f), c);
        }
        mb.Quad(new(-0.5f, 3.1f, 0f), new(0.5f, 3.1f, 0f), new(0.5f, 2.6f, 1.7f), new(-0.5f, 2.6f, 1.7f), new Color(0.5f, 0.5f, 0.5f)); // underside
        mb.Box(new Vector3(0, 3.55f, 0.06f), new Vector3(0.86f, 0.7f, 0.1f), new Color(0.98f, 0.96f, 0.9f));
        return mb.Build("awning");
    }

    /// <summary>The awning far away: its slope and sign board, in the stripes' mean shade.</summary>
    static Mesh FarAwningMesh()
    {
        var mb = new MeshBuilder();
        mb.Quad(new(-0.5f, 2.25f, 1.7f), new(0.5f, 2.25f, 1.7f), new(0.5f, 3.1f, 0f), new(-0.5f, 3.1f, 0f), new Color(0.81f, 0.81f, 0.81f));
        mb.Quad(new(-0.43f, 3.2f, 0.11f), new(0.43f, 3.2f, 0.11f), new(0.43f, 3.9f, 0.11f), new(-0.43f, 3.9f, 0.11f), new Color(0.98f, 0.96f, 0.9f));
        return mb.Build("awning far");
    }

    static Mesh RoundTree()
    {
        var mb = new MeshBuilder();
        mb.Cylinder(new Vector3(0, 1.2f, 0), 0.22f, 2.4f, 5, new Color(0.42f, 0.3f, 0.2f), caps: false);
        mb.Ellipsoid(new Vector3(0, 3.6f, 0), new Vector3(2.1f, 1.9f, 2.1f), 6, new Color(0.3f, 0.55f, 0.24f));
        return mb.Build("round tree");
    }

    static Mesh Pine()
    {
        var mb = new MeshBuilder();
        mb.Cylinder(new Vector3(0, 1f, 0), 0.2f, 2f, 5, new Color(0.4f, 0.28f, 0.18f), caps: false);
        mb.Frustum(new Vector3(0, 3.2f, 0), 1.9f, 0.2f, 3.4f, 7, new Color(0.2f, 0.42f, 0.26f));
        mb.Frustum(new Vector3(0, 5.2f, 0), 1.3f, 0.05f, 2.8f, 7, new Color(0.24f, 0.47f, 0.28f));
        return mb.Build("pine");
    }

    static Mesh TallTree()
    {
        var mb = new MeshBuilder();
        mb.Cylinder(new Vector3(0, 1.8f, 0), 0.2f, 3.6f, 5, new Color(0.45f, 0.33f, 0.22f), caps: false);
        mb.Ellipsoid(new Vector3(0, 4.6f, 0), new Vector3(1.5f, 2.6f, 1.5f), 6, new Color(0.36f, 0.6f, 0.27f));
        return mb.Build("tall tree");
    }

    /// <summary>A street lamp: pole at the origin, its arm and head reaching toward +Z (the street).</summary>
    static Mesh LampMesh()
    {
        var mb = new MeshBuilder();
        var metal = new Color(0.27f, 0.29f, 0.31f);
        mb.Box(new Vector3(0, 3.2f, 0), new Vector3(0.16f, 6.4f, 0.16f), metal);
        mb.Box(new Vector3(0, 6.3f, 0.8f), new Vector3(0.1f, 0.1f, 1.6f), metal);
        mb.Box(new Vector3(0, 6.15f, 1.6f), new Vector3(0.34f, 0.2f, 0.6f), new Color(1f, 0.93f, 0.7f));
        return mb.Build("street lamp");
    }

    /// <summary>A signal pole at a corner: its arm reaches over the street along -X, the housing faces -Z (the oncoming cars).</summary>
    static Mesh SignalPoleMesh()
    {
        var mb = new MeshBuilder();
        var metal = new Color(0.2f, 0.22f, 0.24f);
        mb.Box(new Vector3(0, 2.9f, 0), new Vector3(0.2f, 5.8f, 0.2f), metal);
        mb.Box(new Vector3(-2.2f, 5.6f, 0), new Vector3(4.4f, 0.1f, 0.1f), metal);
        mb.Box(new Vector3(-3.6f, 5f, 0), new Vector3(0.4f, 1.2f, 0.3f), new Color(0.08f, 0.08f, 0.09f));
        mb.Box(new Vector3(0, 2.6f, -0.12f), new Vector3(0.26f, 0.6f, 0.2f), new Color(0.08f, 0.08f, 0.09f));
        return mb.Build("signal pole");
    }

    /// <summary>The lit lenses of one signal pole (tinted red, amber or green by the signal's phase).</summary>
    static Mesh SignalLampMesh()
    {
        var mb = new MeshBuilder();
        // Only the faces toward the cars: two lit quads.
        mb.Quad(new(-3.47f, 4.5f, -0.16f), new(-3.73f, 4.5f, -0.16f), new(-3.73f, 5.5f, -0.16f), new(-3.47f, 5.5f, -0.16f), Color.white);
        mb.Quad(new(0.09f, 2.45f, -0.23f), new(-0.09f, 2.45f, -0.23f), new(-0.09f, 2.85f, -0.23f), new(0.09f, 2.85f, -0.23f), Color.white);
        return mb.Build("signal lamps");
    }

    /// <summary>A parked car along +Z, 4.2 m long, tinted by its renderer: body, cabin and two axles of tyres.</summary>
    static Mesh CarMesh()
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 0.7f, 0), new Vector3(1.8f, 0.62f, 4.2f), Color.white);
        mb.Box(new Vector3(0, 1.25f, -0.2f), new Vector3(1.6f, 0.5f, 2.2f), new Color(0.2f, 0.24f, 0.28f));
        var tyre = new Color(0.08f, 0.08f, 0.08f);
        foreach (float z in new[] { -1.35f, 1.35f }) mb.Box(new Vector3(0, 0.34f, z), new Vector3(1.9f, 0.68f, 0.68f), tyre);
        return mb.Build("parked car");
    }

    static Mesh FarCarMesh()
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 0.8f, 0), new Vector3(1.8f, 1.1f, 4.2f), Color.white);
        return mb.Build("parked car far");
    }

    /// <summary>A tree far away: a four-sided spike of leaves on its height.</summary>
    static Mesh FarTree(float centre, float radius, Color leaves)
    {
        var mb = new MeshBuilder();
        mb.Frustum(new Vector3(0, centre, 0), radius, radius * 0.3f, centre * 1.2f, 4, leaves, caps: false);
        return mb.Build("far tree");
    }

    static Mesh BenchMesh()
    {
        var mb = new MeshBuilder();
        var wood = new Color(0.55f, 0.38f, 0.22f);
        mb.Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.45f), wood);
        mb.Box(new Vector3(0, 0.75f, -0.2f), new Vector3(1.8f, 0.4f, 0.06f), wood);
        mb.Box(new Vector3(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.4f), new Color(0.2f, 0.2f, 0.2f));
        mb.Box(new Vector3(0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.4f), new Color(0.2f, 0.2f, 0.2f));
        return mb.Build("bench");
    }
}
