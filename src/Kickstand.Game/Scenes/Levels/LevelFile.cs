/*
 * Turns the JSON text of a level into a LevelData, or stops at the first bad field with a
 * LevelFormatException that names it. Load builds the path, fetches the text and hands it to
 * Parse, which checks the size, opens the document and pulls out the fields through a Reader. The
 * order of reading matters: the road width is needed to judge the water, the start to judge the
 * checkpoints, and the last checkpoint to judge the finish. The one piece of shared state is the
 * folder override, which a setup reset clears.
 */
using System.Globalization;
using System.Text.Json;

namespace Kickstand.Game.Scenes.Levels;

/// <summary>A level file that cannot be used; the message names the file and the field.</summary>
public sealed class LevelFormatException(string file, string field, string problem)
    : Exception($"level file '{file}': field '{field}' {problem}")
{
    public string File { get; } = file;
    /// <summary>
    /// A path into the document such as "water[2].offset", or "(file)" or "(document)" when the
    /// text as a whole is refused.
    /// </summary>
    public string Field { get; } = field;
}

/// <summary>
/// How much a level file may hold. Each bound keeps the load short and the scene playable; a file beyond one is
/// refused with a message that names the field and its limit, never loaded for minutes.
/// </summary>
public static class LevelLimits
{
    /// <summary>
    /// 1,048,576, which Parse holds against the length of the text before any JSON work starts.
    /// </summary>
    public const int FileBytes = 1 << 20;
    public const int NameLength = 80;
    public const int RoutePoints = 2000;
    /// <summary>The road's whole length in metres: its meshes, colliders and props grow with it (the longest level is some 1.6 km).</summary>
    public const float RouteMetres = 20_000;
    /// <summary>The side of the square a route may spread over, in metres: the ground is made over all of it.</summary>
    public const float SpanMetres = 4000;
    /// <summary>
    /// Handed to Reader.Objects as the largest accepted count, so a list of exactly 100 still
    /// loads.
    /// </summary>
    public const int Water = 100;
    public const int Ramps = 400;
    public const int Bridges = 40;
}

/// <summary>Reads and checks the level data files under content/levels/.</summary>
public static class LevelFile
{
    /// <summary>The folder the level files are copied to beside the game.</summary>
    public static string BuiltInFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>
    /// Null stands for the built-in folder, so clearing the override needs no knowledge of the real
    /// path.
    /// </summary>
    static string? folder;
    /// <summary>
    /// The static constructor runs once, before the first use of the class, so the reset is
    /// subscribed before anyone can set an override.
    /// </summary>
    static LevelFile() => GameSetup.ResetStatics += () => folder = null;

    /// <summary>The folder levels are read from: the built-in one unless a tool or test points elsewhere (until the next setup).</summary>
    public static string Folder
    {
        get => folder ?? BuiltInFolder;
        set => folder = value;
    }

    /// <summary>The file of level <paramref name="level"/> (from 1) of a mode's level folder ("bike" or "bicycle").</summary>
    public static string PathOf(string set, int level) => Path.Combine(Folder, set, $"level{level:00}.json");

    /// <summary>
    /// The second argument is a short name such as level03.json under its set, so messages show
    /// that instead of the full path on disk. It must follow the same pattern as PathOf, where
    /// level 3 gives "03" and level 12 gives "12".
    /// </summary>
    public static LevelData Load(string set, int level) => Load(PathOf(set, level), Path.Combine(set, $"level{level:00}.json"));

    public static LevelData Load(string path, string displayName)
    {
        string json = Kickstand.Game.Worlds.ContentFile.Read(path, displayName);
        return Parse(json, displayName);
    }

    /// <summary>
    /// Touches no disk: the file argument is only a label, kept in LevelData.File and in error
    /// messages. Text from any source can therefore be checked here.
    /// </summary>
    public static LevelData Parse(string json, string file)
    {
        if (json.Length > LevelLimits.FileBytes)
            throw new LevelFormatException(file, "(file)", $"is {json.Length} characters; the limit is {LevelLimits.FileBytes}");
        // Declared outside the try so that only the parsing is guarded by the catch, while the
        // using below covers the rest. Comments and trailing commas are accepted because the files
        // are written by hand-friendly rules; the parser counts lines from 0, hence the + 1 in the
        // message.
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new LevelFormatException(file, "(document)", $"is not valid JSON (line {ex.LineNumber + 1}): {ex.Message}"); }
        // JsonElement values are views into the document and die with it. Everything must be
        // turned into strings, numbers and records before this block ends, and no element may be
        // kept in the result.
        using (doc)
        {
            var r = new Reader(file);
            var root = doc.RootElement;
            // Looking up a property on anything but an object throws InvalidOperationException, so
            // the kind is settled before the first field is read.
            if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, "(document)", "must be an object");

            string name = r.String(root, "name");
            if (name.Length > LevelLimits.NameLength) throw new LevelFormatException(file, "name", $"is {name.Length} characters long; the limit is {LevelLimits.NameLength}");
            float time = r.Number(root, "timeforlevel", 10, 3600);

            var terrain = r.Object(root, "terrain");
            int seed = (int)r.Number(terrain, "terrain.seed", int.MinValue, int.MaxValue);
            float hills = r.Number(terrain, "terrain.hills", 0, 60);
            float scale = r.Number(terrain, "terrain.scale", 10, 1000);
            float margin = r.Number(terrain, "terrain.margin", 20, 300, 70);
            var ground = r.Colour(terrain, "terrain.ground");
            var accent = r.Colour(terrain, "terrain.accent");

            float width = r.Number(root, "roadWidth", 4, 30, 9);

            var routeEl = r.Array(root, "route");
            // Two points make the shortest possible road, and CheckExtent relies on there being a
            // first point.
            if (routeEl.GetArrayLength() < 2) throw new LevelFormatException(file, "route", "needs at least 2 points");
            r.Limit(routeEl, "route", LevelLimits.RoutePoints);
            var route = new Vector2[routeEl.GetArrayLength()];
            int i = 0;
            foreach (var p in routeEl.EnumerateArray())
            {
                string f = $"route[{i}]";
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2) throw new LevelFormatException(file, f, "must be a pair [x, z]");
                // The second number of the pair is z on the ground, but it is stored in the
                // vector's Y.
                route[i] = new Vector2(r.Value(p[0], f + "[0]", -5000, 5000), r.Value(p[1], f + "[1]", -5000, 5000));
                // Only neighbours are compared, so a route may come back to an earlier place.
                // Points less than 1 m apart are refused, which rules out segments of zero length.
                if (i > 0 && Vector2.Distance(route[i], route[i - 1]) < 1f) throw new LevelFormatException(file, f, "repeats the point before it");
                i++;
            }
            // Coordinates from -5000 to 5000 would allow a spread of 10,000 m, so the tighter
            // limits on spread and length need the complete route.
            CheckExtent(file, route);

            float start = r.Number(root, "start", 0, 0.5f, 0);
            var cpEl = r.Array(root, "checkpoints");
            int n = cpEl.GetArrayLength();
            if (n < 3 || n > 8) throw new LevelFormatException(file, "checkpoints", $"must hold 3 to 8 entries (has {n})");
            var cps = new float[n];
            for (int k = 0; k < n; k++)
            {
                cps[k] = r.Value(cpEl[k], $"checkpoints[{k}]", 0, 1);
                // Enforces start < first < second and so on, strictly. With the default start of 0
                // a first checkpoint at 0 is refused, and 0.25, 0.5, 0.5 fails at checkpoints[2].
                if (cps[k] <= start || (k > 0 && cps[k] <= cps[k - 1]))
                    throw new LevelFormatException(file, $"checkpoints[{k}]", "must lie after the start and after the checkpoint before it");
            }
            float finish = r.Number(root, "finish", 0, 1, 1);
            // As the finish cannot exceed 1, a last checkpoint at exactly 1 leaves no valid
            // finish.
            if (finish <= cps[n - 1]) throw new LevelFormatException(file, "finish", "must lie after the last checkpoint");

            var water = r.Objects(root, "water", LevelLimits.Water, (w, f) =>
            {
                float at = r.Number(w, f + ".at", 0, 1);
                float side = r.Number(w, f + ".side", -1, 1);
                // The range check above still lets through values such as 0 or 0.5, so the two
                // sides are tested exactly before the cast to int.
                if (side != -1 && side != 1) throw new LevelFormatException(file, f + ".side", "must be -1 (left) or 1 (right)");
                float radius = r.Number(w, f + ".radius", 3, 120);
                float offset = r.Number(w, f + ".offset", 0, 300);
                // The offset runs from the centre line to the middle of the pond, so it must cover
                // half the road, the radius and 2 m of bank. With a 9 m road and a radius of 10
                // that is 4.5 + 10 + 2 = 16.5: an offset of 16 is refused.
                if (offset < width / 2 + radius + 2) throw new LevelFormatException(file, f + ".offset", $"puts the water on the road (needs at least {width / 2 + radius + 2:0.#})");
                return new WaterSpec(at, (int)side, offset, radius);
            });

            var ramps = r.Objects(root, "ramps", LevelLimits.Ramps, (rp, f) =>
                new RampSpec(r.Number(rp, f + ".at", 0, 1), r.Number(rp, f + ".height", 0.2f, 5), r.Number(rp, f + ".length", 2, 30)));

            // Without a "props" object this stays as it is, with every count and spacing at 0.
            var propSpec = new PropSpec();
            if (root.TryGetProperty("props", out var props))
            {
                if (props.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, "props", "must be an object");
                // A missing count is 0, and a fraction is cut off, so 2.7 becomes 2.
                int Count(string f, int max) => (int)r.Number(props, "props." + f, 0, max, 0);
                // Some keys in the file differ from the record's names: "trees" fills Pines and
                // "hay" fills HayBales.
                propSpec = new PropSpec(
                    Pines: Count("trees", 2000), RoundTrees: Count("roundTrees", 2000), Birches: Count("birches", 2000),
                    Rocks: Count("rocks", 2000), Bushes: Count("bushes", 2000), HayBales: Count("hay", 500),
                    Fence: r.Number(props, "props.fence", 0, 1, 0), Barns: Count("barns", 12), Houses: Count("houses", 20),
                    Lamps: r.Number(props, "props.lamps", 0, 500, 0));
                // Number accepts 0 to 500, so the gap between "none" and the closest spacing is
                // refused here: 0 and 15 pass, 10 does not.
                if (propSpec.Lamps is > 0 and < 15) throw new LevelFormatException(file, "props.lamps", "must be 0 (none) or a spacing of at least 15 m");
            }

            var bridges = r.Objects(root, "bridges", LevelLimits.Bridges, (b, f) =>
                new BridgeSpec(r.Number(b, f + ".at", 0.02f, 0.98f), r.Number(b, f + ".width", 4, 30, 10), r.Number(b, f + ".span", 20, 400, 120)));

            // The fallbacks repeat the defaults of LevelLook, and they win for a loaded level.
            // Changing a default there alone leaves parsed levels as they were.
            var look = new LevelLook
            {
                Sky = r.Choice(root, "sky", SkyLook.Noon),
                Shape = r.Choice(terrain, "terrain.shape", TerrainShape.Rolling),
                ShapeHeight = r.Number(terrain, "terrain.shapeHeight", 0, 80, 20),
                Cliff = r.OptionalColour(terrain, "terrain.cliff"),
                RoadEdge = r.OptionalColour(root, "roadEdge"),
                Props = propSpec,
                Bridges = bridges,
            };

            // Pines, rocks and fence are passed on twice, here and inside Look.Props, and both
            // copies come from propSpec so that they agree. Many neighbouring arguments are
            // floats, so a swapped pair would still compile.
            return new LevelData(file, name, time, seed, hills, scale, margin, ground, accent, width, route, start, cps, finish,
                water, ramps, propSpec.Pines, propSpec.Rocks, propSpec.Fence) { Look = look };
        }
    }

    /// <summary>Refuses a route longer, or spread wider, than a level may be: the load grows with both.</summary>
    internal static void CheckExtent(string file, Vector2[] route, string field = "route")
    {
        // The bounds start from the first point rather than zero, so a route far from the origin
        // is measured by its own spread. The route must not be empty.
        var min = route[0];
        var max = route[0];
        double length = 0;
        for (int k = 1; k < route.Length; k++)
        {
            length += Vector2.Distance(route[k], route[k - 1]);
            min = Vector2.Min(min, route[k]);
            max = Vector2.Max(max, route[k]);
        }
        // Length and spread are separate limits: a road winding back and forth in a small square
        // can pass the one below and still fail here.
        if (length > LevelLimits.RouteMetres)
            throw new LevelFormatException(file, field, string.Create(CultureInfo.InvariantCulture, $"makes a road {length:0} m long; the limit is {LevelLimits.RouteMetres} m"));
        // Measured along the axes: (0, 0), (4000, 0), (4000, 4000) spans 4000 m each way and
        // passes, with a length of 8000 m.
        var span = max - min;
        if (span.X > LevelLimits.SpanMetres || span.Y > LevelLimits.SpanMetres)
            throw new LevelFormatException(file, field, string.Create(CultureInfo.InvariantCulture, $"spreads over {span.X:0} m by {span.Y:0} m; the limit is {LevelLimits.SpanMetres} m a side"));
    }

    /// <summary>Reads fields with messages that say which field is wrong.</summary>
    internal readonly struct Reader(string file)
    {
        public string FileName => file;

        public JsonElement Object(JsonElement parent, string field)
        {
            var e = Required(parent, field);
            if (e.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, field, "must be an object");
            return e;
        }

        public JsonElement Array(JsonElement parent, string field)
        {
            var e = Required(parent, field);
            if (e.ValueKind != JsonValueKind.Array) throw new LevelFormatException(file, field, "must be an array");
            return e;
        }

        /// <summary>An optional list of objects: none when the field is missing; each entry read as "field[k]".</summary>
        public T[] Objects<T>(JsonElement parent, string field, int max, Func<JsonElement, string, T> read)
        {
            // Only the part after the last dot is looked up, while messages keep the full path.
            // Without a dot LastIndexOf gives -1, so the slice starts at 0 and takes the whole
            // name.
            if (!parent.TryGetProperty(field[(field.LastIndexOf('.') + 1)..], out var list)) return [];
            if (list.ValueKind != JsonValueKind.Array) throw new LevelFormatException(file, field, "must be an array");
            // Checked before the array is allocated and before any entry is read.
            Limit(list, field, max);
            var items = new T[list.GetArrayLength()];
            int k = 0;
            foreach (var e in list.EnumerateArray())
            {
                string f = $"{field}[{k}]";
                if (e.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, f, "must be an object");
                items[k++] = read(e, f);
            }
            return items;
        }

        public void Limit(JsonElement list, string field, int max)
        {
            int n = list.GetArrayLength();
            if (n > max) throw new LevelFormatException(file, field, $"has {n} entries; the limit is {max}");
        }

        public string String(JsonElement parent, string field)
        {
            var e = Required(parent, field);
            // The kind is tested first because GetString throws on a number or an object.
            // Surrounding spaces are kept in the returned text.
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString())) throw new LevelFormatException(file, field, "must be a non-empty text");
            return e.GetString()!;
        }

        /// <summary>
        /// Leaving out the fallback makes the field required. A fallback is returned without a
        /// range check, so callers must pass one that suits them; an explicit JSON null counts as
        /// present and is refused by Value.
        /// </summary>
        public float Number(JsonElement parent, string field, float min, float max, float? fallback = null)
        {
            string leaf = field[(field.LastIndexOf('.') + 1)..];
            if (!parent.TryGetProperty(leaf, out var e))
            {
                if (fallback is { } f) return f;
                throw new LevelFormatException(file, field, "is missing");
            }
            return Value(e, field, min, max);
        }

        public float Value(JsonElement e, string field, float min, float max)
        {
            // TryGetDouble throws on other kinds, so the kind comes first. The finite test catches
            // numbers too large for a double, such as 1e999.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
                throw new LevelFormatException(file, field, "must be a number");
            // Values outside the range are refused, not clamped. The invariant culture keeps the
            // decimal point the same on every machine.
            if (d < min || d > max)
                throw new LevelFormatException(file, field, string.Create(CultureInfo.InvariantCulture, $"must lie between {min} and {max} (is {d})"));
            return (float)d;
        }

        public Color Colour(JsonElement parent, string field)
        {
            var e = Required(parent, field);
            string? s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            // The length test guards s[0]. For "#FF8000" the slice after the # is read as
            // hexadecimal, giving 0xFF8000.
            if (s == null || s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
                throw new LevelFormatException(file, field, "must be a colour written \"#RRGGBB\"");
            return Color.Hex(rgb);
        }

        public Color? OptionalColour(JsonElement parent, string field)
        {
            string leaf = field[(field.LastIndexOf('.') + 1)..];
            // Null comes back only for a missing field; one that is present must be a valid
            // colour, or Colour throws.
            return parent.TryGetProperty(leaf, out _) ? Colour(parent, field) : null;
        }

        /// <summary>One of an enum's names, written in lower case in the file ("golden", "canyon").</summary>
        public T Choice<T>(JsonElement parent, string field, T fallback) where T : struct, Enum
        {
            string leaf = field[(field.LastIndexOf('.') + 1)..];
            if (!parent.TryGetProperty(leaf, out var e)) return fallback;
            string? s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            // Enum.TryParse also accepts digits and would turn "7" into a value with no name, so
            // numeric text is turned away first. Case is ignored: "Golden" works like "golden".
            if (s != null && !int.TryParse(s, out _) && Enum.TryParse<T>(s, ignoreCase: true, out var v)) return v;
            throw new LevelFormatException(file, field, "must be one of " + string.Join(", ", Enum.GetNames<T>()).ToLowerInvariant());
        }

        /// <summary>
        /// Checks presence only. A JSON null gets through and is refused by the caller's own test
        /// of the kind.
        /// </summary>
        JsonElement Required(JsonElement parent, string field)
        {
            string leaf = field[(field.LastIndexOf('.') + 1)..];
            if (!parent.TryGetProperty(leaf, out var e)) throw new LevelFormatException(file, field, "is missing");
            return e;
        }
    }
}
