/*
 * Turns the city's JSON text into checked records: CityData for the description and CityLevel for
 * one checkpoint level. Text goes through Read and Document, then a parse method pulls out fields
 * with a LevelFile.Reader and adds the checks that involve several fields at once. The city has to
 * come first, because a level's points are tested against the CityLayout made from it. The Load
 * and Parse methods report a broken rule by throwing LevelFormatException, while the two ForScene
 * methods give the scene a bool instead.
 */
using System.Text.Json;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Worlds;

namespace Kickstand.Game.Scenes.City;

/// <summary>
/// Reads the city description (content/city/city.json) and the city's level files (content/city/levelNN.json).
/// A file that cannot be used is a <see cref="LevelFormatException"/> naming the file and the field.
/// </summary>
public static class CityFile
{
    public const int LevelCount = 10;
    public const int MinCheckpoints = 4, MaxCheckpoints = 8;
    public const string DescriptionName = "city.json";

    public static string Folder => WorldFile.Folder(CityWorld.Id);
    /// <summary>
    /// Pads the number to two digits, so 3 gives level03.json and 10 gives level10.json.
    /// </summary>
    public static string LevelName(int level) => $"level{level:00}.json";

    public static CityData LoadCity() => ParseCity(Read(Path.Combine(Folder, DescriptionName), WorldFile.DisplayName(CityWorld.Id)), WorldFile.DisplayName(CityWorld.Id));

    /// <summary>
    /// The city alone, as a world for a scene to build; false (the error logged and its panel with Home built) when
    /// its description is malformed. A mode that plays levels on it loads them with <see cref="TryLoadLevelForScene"/>.
    /// </summary>
    public static bool TryLoadForScene(out CityLayout layout)
    {
        // The out parameter is typed as non-null but holds null when the result is false, so
        // callers must test the result before touching it.
        layout = null!;
        if (!WorldFile.TryLoadForScene(CityWorld.Id, out var plan)) return false;
        layout = (CityLayout)plan;
        return true;
    }

    /// <summary>One checkpoint level on the city; false (the error logged and its panel built) when its file is malformed.</summary>
    public static bool TryLoadLevelForScene(CityLayout layout, int level, out CityLevel data)
        => ContentFile.TryForScene(() => LoadLevel(layout, level), out data);

    /// <summary>
    /// The layout must be the one the level will be played on, since its street lines decide which
    /// points are accepted. The short display path is only for error messages; the file is read
    /// from the full path.
    /// </summary>
    public static CityLevel LoadLevel(CityLayout layout, int level)
    {
        string display = Path.Combine("city", LevelName(level));
        return ParseLevel(Read(Path.Combine(Folder, LevelName(level)), display), display, layout);
    }

    static string Read(string path, string display) => ContentFile.Read(path, display);

    static JsonDocument Document(string json, string file) => ContentFile.Document(json, file);

    /// <summary>
    /// The document is disposed on return, which is fine because CityData holds only numbers,
    /// strings and records, no JsonElement. Keep it that way when adding fields.
    /// </summary>
    public static CityData ParseCity(string json, string file)
    {
        using var doc = Document(json, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, "(document)", "must be an object");
        return ParseCity(root, file);
    }

    /// <summary>The city's description from its document's root object.</summary>
    public static CityData ParseCity(JsonElement root, string file)
    {
        // The order of reading matters: the grid sets the ranges for everything placed on it, and
        // the river must be known before landmarks are checked against its row.
        var r = new LevelFile.Reader(file);
        string name = r.String(root, "name");
        int seed = (int)r.Number(root, "seed", int.MinValue, int.MaxValue);
        var grid = r.Object(root, "grid");
        int columns = Whole(r, grid, "grid.columns", 3, 12);
        int rows = Whole(r, grid, "grid.rows", 3, 12);
        float block = r.Number(grid, "grid.block", 30, 120);
        float street = r.Number(grid, "grid.street", 8, 24);
        float sidewalk = r.Number(grid, "grid.sidewalk", 1.5f, 6);
        // The two sidewalks of a block may take at most a third of it. With a 30 m block the limit
        // is 10 m, so a 5 m sidewalk passes and 5.5 m fails.
        if (sidewalk * 2 > block / 3) throw new LevelFormatException(file, "grid.sidewalk", "leaves too little of a block to build on");

        RiverSpec? river = null;
        // A city without this property has a null river, which CityGround.Channel takes to mean
        // unbroken ground.
        if (root.TryGetProperty("river", out _))
        {
            var rv = r.Object(root, "river");
            // Leaves at least one row of blocks on each bank; a city of 3 rows can only have its
            // river in row 1.
            int row = Whole(r, rv, "river.row", 1, rows - 2);
            var br = r.Array(rv, "river.bridges");
            var bridges = new int[br.GetArrayLength()];
            if (bridges.Length == 0) throw new LevelFormatException(file, "river.bridges", "needs at least one bridge");
            for (int k = 0; k < bridges.Length; k++)
            {
                string f = $"river.bridges[{k}]";
                // Bridges sit on street lines, and there is one more line than there are columns,
                // so the upper limit is columns itself. The quay columns below number blocks and
                // stop at columns - 1.
                bridges[k] = (int)r.Value(br[k], f, 0, columns);
                // The cast cuts off a fraction, so comparing with the value read again catches it:
                // 2.5 becomes 2 and is refused.
                if (bridges[k] != r.Value(br[k], f, 0, columns)) throw new LevelFormatException(file, f, "must be a whole street number");
                // Strictly rising order also rules out duplicates: [1, 4, 4] fails at
                // river.bridges[2].
                if (k > 0 && bridges[k] <= bridges[k - 1]) throw new LevelFormatException(file, f, "must be greater than the bridge before it");
            }
            var quays = r.Objects(rv, "river.quays", 12, (q, f) =>
            {
                int column = Whole(r, q, f + ".column", 0, columns - 1);
                string bank = r.String(q, f + ".bank");
                if (bank is not ("north" or "south")) throw new LevelFormatException(file, f + ".bank", "must be north or south");
                return new QuaySpec(column, bank == "north");
            });
            river = new RiverSpec(row, bridges) { Quays = quays };
        }

        var ring = r.Object(root, "ring");
        var ringSpec = new RingSpec(r.Number(ring, "ring.gap", 30, 150), r.Number(ring, "ring.width", 10, 30), Whole(r, ring, "ring.linkEvery", 1, 6));
        // Half of each road's width plus 10 m must fit in the gap. A 24 m street and a 30 m ring
        // road need 27 + 10 = 37 m, so a gap of 35 fails although it is within the field's own
        // range.
        if (ringSpec.Gap < (street + ringSpec.Width) / 2 + 10) throw new LevelFormatException(file, "ring.gap", "puts the ring road on the edge streets");

        HighwaySpec? highway = null;
        if (root.TryGetProperty("highway", out _))
        {
            var hw = r.Object(root, "highway");
            highway = new HighwaySpec(r.Number(hw, "highway.height", 5, 12));
            if (columns < 4) throw new LevelFormatException(file, "highway", "needs a city at least 4 columns wide");
        }

        var districts = r.Objects(root, "districts", 40, (d, f) =>
        {
            var kind = r.Choice(d, f + ".kind", BlockKind.Residential);
            // Those two kinds have their own sections, the river's row and the landmarks list, so
            // a district may not claim them.
            if (kind is BlockKind.River or BlockKind.Landmark) throw new LevelFormatException(file, f + ".kind", "must be residential, downtown, shops or park");
            var b = r.Array(d, f + ".blocks");
            if (b.GetArrayLength() != 4) throw new LevelFormatException(file, f + ".blocks", "must be [column0, row0, column1, row1]");
            int c0 = (int)r.Value(b[0], f + ".blocks[0]", 0, columns - 1), r0 = (int)r.Value(b[1], f + ".blocks[1]", 0, rows - 1);
            // The first corner is the lower limit of the second, so a rectangle cannot be turned
            // inside out. [2, 1, 2, 1] is the single block in column 2, row 1.
            int c1 = (int)r.Value(b[2], f + ".blocks[2]", c0, columns - 1), r1 = (int)r.Value(b[3], f + ".blocks[3]", r0, rows - 1);
            return new District(kind, c0, r0, c1, r1);
        });

        var landmarks = r.Objects(root, "landmarks", 12, (l, f) =>
        {
            var kind = r.Choice(l, f + ".kind", LandmarkKind.Spire);
            var b = r.Array(l, f + ".block");
            if (b.GetArrayLength() != 2) throw new LevelFormatException(file, f + ".block", "must be [column, row]");
            int c = (int)r.Value(b[0], f + ".block[0]", 0, columns - 1), rr = (int)r.Value(b[1], f + ".block[1]", 0, rows - 1);
            if (river != null && rr == river.Row) throw new LevelFormatException(file, f + ".block", "lies in the river");
            return new Landmark(kind, c, rr);
        });
        // Compares each landmark with those before it, so the error names the later one: if
        // entries 0 and 2 share a block, landmarks[2] is reported.
        for (int i = 0; i < landmarks.Length; i++)
            for (int k = 0; k < i; k++)
                if (landmarks[i].Column == landmarks[k].Column && landmarks[i].Row == landmarks[k].Row)
                    throw new LevelFormatException(file, $"landmarks[{i}].block", $"is the block of landmarks[{k}]");

        float parked = r.Number(root, "parkedCars", 0, 1, 0.4f);
        float lamps = r.Number(root, "lampSpacing", 15, 100, 28);
        var sky = r.Choice(root, "sky", SkyLook.Noon);
        return new CityData(file, name, seed, columns, rows, block, street, sidewalk, river, ringSpec, highway, districts, landmarks, parked, lamps, sky);
    }

    public static CityLevel ParseLevel(string json, string file, CityLayout layout)
    {
        using var doc = Document(json, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, "(document)", "must be an object");
        var r = new LevelFile.Reader(file);
        string name = r.String(root, "name");
        string goal = r.String(root, "goal");
        if (goal.Length > 90) throw new LevelFormatException(file, "goal", "must be at most 90 characters (it is shown on one line)");

        var start = OnStreet(r, root, "start", file, layout);
        var heading = r.Choice(root, "heading", Heading.North);
        // Needs the start already placed, because the street it lies on decides which headings
        // fit.
        if (!layout.RunsAlong(start, heading)) throw new LevelFormatException(file, "heading", $"does not run along the street at {start}");

        var cpEl = r.Array(root, "checkpoints");
        int n = cpEl.GetArrayLength();
        if (n < MinCheckpoints || n > MaxCheckpoints)
            throw new LevelFormatException(file, "checkpoints", $"must hold {MinCheckpoints} to {MaxCheckpoints} entries (has {n})");
        var cps = new GridPoint[n];
        for (int k = 0; k < n; k++) cps[k] = OnStreet(r, cpEl[k], $"checkpoints[{k}]", file, layout);
        var finish = OnStreet(r, root, "finish", file, layout);

        // Gates too close together would be crossed as one.
        var all = new List<(GridPoint p, string f)> { (start, "start") };
        for (int k = 0; k < n; k++) all.Add((cps[k], $"checkpoints[{k}]"));
        all.Add((finish, "finish"));
        // Only neighbours in driving order are compared, by straight-line distance in world
        // metres. A route may therefore finish near its start, and a spacing of exactly 40 m
        // passes.
        for (int i = 1; i < all.Count; i++)
        {
            float d = Vector3.Distance(layout.World(all[i].p), layout.World(all[i - 1].p));
            if (d < MinGateSpacing) throw new LevelFormatException(file, all[i].f, $"is {d:0} m from the point before it (at least {MinGateSpacing} m)");
        }

        var fuel = r.Object(root, "fuel");
        float fuelStart = r.Number(fuel, "fuel.start", 0.1f, 1);
        float perKm = r.Number(fuel, "fuel.perKm", 0, 2);
        float traffic = r.Number(root, "traffic", 0, 1, 0.3f);
        // Null means the level names no sky, and CityBuilder then uses the city's own. Putting a
        // default here would override the city's choice.
        SkyLook? sky = root.TryGetProperty("sky", out _) ? r.Choice(root, "sky", SkyLook.Noon) : null;
        return new CityLevel(file, name, goal, start, heading, cps, finish, fuelStart, perKm, traffic, sky);
    }

    public const float MinGateSpacing = 40f;

    /// <summary>
    /// Reads a number within min and max, both included, and refuses a fraction instead of rounding
    /// it: 4 passes, 4.5 throws.
    /// </summary>
    internal static int Whole(LevelFile.Reader r, JsonElement parent, string field, int min, int max)
    {
        float v = r.Number(parent, field, min, max);
        if (v != MathF.Floor(v)) throw new LevelFormatException(r.FileName, field, "must be a whole number");
        return (int)v;
    }

    /// <summary>
    /// Reads a grid point and makes sure it lies on a street of this layout, so later code can
    /// place it in the world.
    /// </summary>
    internal static GridPoint OnStreet(LevelFile.Reader r, JsonElement parent, string field, string file, CityLayout layout)
    {
        JsonElement e;
        // An array parent is the pair itself, as with a checkpoint entry, and field then only
        // labels errors. For an object, the pair is looked up under field.
        if (parent.ValueKind == JsonValueKind.Array) e = parent;
        else if (!parent.TryGetProperty(field, out e)) throw new LevelFormatException(file, field, "is missing");
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new LevelFormatException(file, field, "must be a pair [x, z] in street numbers");
        // The range goes one line past the grid on both sides to take in the ring road, at -1 and
        // at count + 1.
        var p = new GridPoint(r.Value(e[0], field + "[0]", -1, layout.Data.Columns + 1), r.Value(e[1], field + "[1]", -1, layout.Data.Rows + 1));
        // The range alone would let through a point inside a block, such as [2.5, 3.5], which has
        // no whole coordinate.
        if (layout.Locate(p) == null) throw new LevelFormatException(file, field, $"{p} is not on a street of the city (one number must be a whole street line, and that street must run there)");
        return p;
    }
}
