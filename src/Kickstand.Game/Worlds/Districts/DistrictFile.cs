/*
 * Turns a run kind and level number into a checked level, its district and the street layout both
 * are checked on. Load goes through the level file twice: ParseLevelHeader finds which district it
 * names, ParseDistrict reads that district, and Check then reads the level in full against the
 * district's streets and spurs. ParseDistrict, ParseLevelHeader and Check take JSON text, not a
 * path; their file argument names the source in errors and in the result. Nothing is kept between
 * calls, and the first rule broken ends the load with an exception.
 */
using System.Text.Json;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Worlds;

namespace Kickstand.Game.Worlds.Districts;

/// <summary>
/// Reads the traffic run's districts (content/trafficrun/districts/NAME.json: a city description and its spurs) and
/// its levels (content/trafficrun/timed/levelNN.json, content/trafficrun/checkpoints/levelNN.json). A file that
/// cannot be used is one <see cref="LevelFormatException"/> naming the file and the field.
/// </summary>
public static class DistrictFile
{
    public const int LevelCount = 10;
    /// <summary>
    /// MaxVia caps the points between start and finish for both kinds of run; MinCheckpoints binds
    /// checkpoint runs only, as a timed run may have none.
    /// </summary>
    public const int MaxVia = 8, MinCheckpoints = 3;
    /// <summary>
    /// In metres, measured in a straight line between neighbouring points of the route, not along
    /// the streets.
    /// </summary>
    public const float MinSpacing = 40f;

    public static string Root => Path.Combine(AppContext.BaseDirectory, "content", "trafficrun");
    public static string FolderOf(RunKind kind) => kind == RunKind.Timed ? "timed" : "checkpoints";
    /// <summary>
    /// The level is padded to two digits, so level 3 is level03.json. LoadLevel and Load spell the
    /// same pattern for the real path, so a change here must be made there too.
    /// </summary>
    public static string LevelDisplay(RunKind kind, int level) => Path.Combine("trafficrun", FolderOf(kind), $"level{level:00}.json");
    public static string DistrictDisplay(string name) => Path.Combine("trafficrun", "districts", name + ".json");

    public static RunDistrict LoadDistrict(string name)
    {
        string display = DistrictDisplay(name);
        return ParseDistrict(ContentFile.Read(Path.Combine(Root, "districts", name + ".json"), display), display);
    }

    /// <summary>
    /// Gives the header only: the start, route, finish and traffic in the result are fillers. Load
    /// gives the checked level.
    /// </summary>
    public static RunLevel LoadLevel(RunKind kind, int level)
    {
        string display = LevelDisplay(kind, level);
        return ParseLevelHeader(ContentFile.Read(Path.Combine(Root, FolderOf(kind), $"level{level:00}.json"), display), display, kind);
    }

    /// <summary>A level and its district, checked against each other.</summary>
    public static (RunDistrict District, CityLayout Layout, RunLevel Level) Load(RunKind kind, int level)
    {
        // The header comes first because the level's points can only be checked on the streets of
        // the district it names.
        var head = LoadLevel(kind, level);
        RunDistrict district;
        // When the district's text cannot be read, the blame moves to the level's "district"
        // field, since that is where the name was given. A district that reads but breaks a rule
        // keeps its own file and field in the error.
        try { district = LoadDistrict(head.District); }
        catch (LevelFormatException ex) when (ex.Field == "(file)")
        {
            throw new LevelFormatException(head.File, "district", $"names '{head.District}', which has no file {DistrictDisplay(head.District)}");
        }
        var layout = new CityLayout(district.City);
        string display = LevelDisplay(kind, level);
        return (district, layout, Check(ContentFile.Read(Path.Combine(Root, FolderOf(kind), $"level{level:00}.json"), display), display, kind, district, layout));
    }

    public static RunDistrict ParseDistrict(string json, string file)
    {
        // The city and its spurs share one document, so the same text is parsed here for the city
        // and again below for the spurs. The layout made from it serves only to check the spurs;
        // Load makes its own.
        var city = CityFile.ParseCity(json, file);
        var layout = new CityLayout(city);
        using var doc = ContentFile.Document(json, file);
        var root = doc.RootElement;
        var r = new LevelFile.Reader(file);
        var spurs = r.Objects(root, "spurs", 6, (s, f) =>
        {
            string name = r.String(s, f + ".name");
            var kind = r.Choice(s, f + ".kind", SpurKind.Unfinished);
            var from = CityFile.OnStreet(r, s, "from", file, layout);
            var heading = r.Choice(s, f + ".heading", Heading.North);
            // A spur leaves its street sideways: across the street it starts on.
            if (layout.RunsAlong(from, heading) && layout.Locate(from) is { } at && at.Edge.Kind != EdgeKind.Ring)
                throw new LevelFormatException(file, f + ".heading", "must leave the street at 'from' sideways, not run along it");
            float length = r.Number(s, f + ".length", 40, 130);
            float height = r.Number(s, f + ".height", 4, 14);
            float width = r.Number(s, f + ".width", 6, 14, 9);
            // Only a cliff has an open side. Other kinds skip the field and carry "none", which
            // makes the spur's last argument false, the same as a cliff open to the right.
            string side = kind == SpurKind.Cliff ? r.String(s, f + ".open") : "none";
            if (kind == SpurKind.Cliff && side is not ("left" or "right")) throw new LevelFormatException(file, f + ".open", "must be left or right (the side the cliff drops away)");
            // The spur must hold its whole ramp and 20 m beyond it. A height of 10 m needs 60 + 20
            // = 80 m; the lowest, 4 m, already needs 44 m, so a length of 40 m passes the range
            // above but fails here.
            if (length < RampLengthFor(height) + 20f) throw new LevelFormatException(file, f + ".length", $"is too short to climb {height:0.#} m and run on (needs {RampLengthFor(height) + 20f:0} m)");
            return new Spur(name, kind, from, heading, length, height, width, side == "left");
        });
        // Names must differ because a level's finish picks its spur by name. Each spur is compared
        // with those before it, so the error falls on the later of the two.
        for (int i = 0; i < spurs.Length; i++)
            for (int k = 0; k < i; k++)
                if (spurs[i].Name == spurs[k].Name) throw new LevelFormatException(file, $"spurs[{i}].name", $"repeats the name of spurs[{k}]");
        return new RunDistrict(file, city, spurs);
    }

    /// <summary>The ramp climbs no steeper than one in six.</summary>
    public static float RampLengthFor(float height) => height * 6f;

    /// <summary>The level's own fields, before its district is known (which district to load).</summary>
    public static RunLevel ParseLevelHeader(string json, string file, RunKind kind)
    {
        using var doc = ContentFile.Document(json, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, "(document)", "must be an object");
        var r = new LevelFile.Reader(file);
        string district = r.String(root, "district");
        // Only the file, kind, name, goal and district are real here. The start, heading, empty
        // route, missing finish and zero traffic and reward just fill the record until Check makes
        // the full one.
        return new RunLevel(file, kind, r.String(root, "name"), r.String(root, "goal"), district, default, Heading.North,
            Array.Empty<GridPoint>(), null, null, 0, 0, null);
    }

    public static RunLevel Check(string json, string file, RunKind kind, RunDistrict district, CityLayout layout)
    {
        using var doc = ContentFile.Document(json, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, "(document)", "must be an object");
        var r = new LevelFile.Reader(file);
        string name = r.String(root, "name");
        string goal = r.String(root, "goal");
        // A goal of exactly 90 characters passes. The header pass does not test this, so an
        // overlong goal shows up only after the district has loaded.
        if (goal.Length > 90) throw new LevelFormatException(file, "goal", "must be at most 90 characters (it is shown on one line)");
        string districtName = r.String(root, "district");
        var start = CityFile.OnStreet(r, root, "start", file, layout);
        var heading = r.Choice(root, "heading", Heading.North);
        // The opposite of the rule for spurs: the rider must set off along the street, not across
        // it.
        if (!layout.RunsAlong(start, heading)) throw new LevelFormatException(file, "heading", $"does not run along the street at {start}");

        // Both kinds fill the same via list but name it differently in JSON, and errors must use
        // the name the level's author wrote.
        string viaField = kind == RunKind.Timed ? "via" : "checkpoints";
        GridPoint[] via;
        // Leaving out "via" means a direct timed run. A checkpoint run goes on to read its list,
        // which must hold at least MinCheckpoints entries.
        if (kind == RunKind.Timed && !root.TryGetProperty("via", out _)) via = Array.Empty<GridPoint>();
        else
        {
            var el = r.Array(root, viaField);
            int n = el.GetArrayLength();
            int min = kind == RunKind.Timed ? 0 : MinCheckpoints;
            if (n < min || n > MaxVia) throw new LevelFormatException(file, viaField, $"must hold {min} to {MaxVia} entries (has {n})");
            via = new GridPoint[n];
            for (int k = 0; k < n; k++) via[k] = CityFile.OnStreet(r, el[k], $"{viaField}[{k}]", file, layout);
        }

        GridPoint? finish = null;
        string? spur = null;
        // A string finish names a spur and anything else is read as a street point, so exactly one
        // of finish and spur is set in the result.
        if (root.TryGetProperty("finish", out var fin) && fin.ValueKind == JsonValueKind.String)
        {
            string s = fin.GetString()!;
            const string prefix = "spur:";
            // The prefix is matched by exact case, and what follows it is the spur's name:
            // "spur:Pier" looks up "Pier".
            if (!s.StartsWith(prefix, StringComparison.Ordinal) || district.SpurNamed(s[prefix.Length..]) is null)
                throw new LevelFormatException(file, "finish", $"must be a street point [x, z] or \"spur:NAME\" naming a spur of {district.File}");
            spur = s[prefix.Length..];
        }
        else finish = CityFile.OnStreet(r, root, "finish", file, layout);

        // Points too close together would be passed as one.
        var points = new List<(GridPoint p, string f)> { (start, "start") };
        for (int k = 0; k < via.Length; k++) points.Add((via[k], $"{viaField}[{k}]"));
        // A spur finish has no street point to add, so its distance from the last point is not
        // measured.
        if (finish is { } fp) points.Add((fp, "finish"));
        // Only neighbours are compared, so a route may come back near an earlier point. The error
        // names the later point of the pair; exactly 40 m passes.
        for (int i = 1; i < points.Count; i++)
        {
            float d = Vector3.Distance(layout.World(points[i].p), layout.World(points[i - 1].p));
            if (d < MinSpacing) throw new LevelFormatException(file, points[i].f, $"is {d:0} m from the point before it (at least {MinSpacing} m)");
        }

        float traffic = r.Number(root, "traffic", 0, 1, 0.4f);
        // The cast drops a fraction, so 250.9 becomes 250. Checkpoint runs carry 0 and their
        // "reward" field is not read.
        int reward = kind == RunKind.Timed ? (int)r.Number(root, "reward", 100, 5000) : 0;
        // Null records that the level names no sky, which keeps it apart from a level that asks
        // for noon.
        SkyLook? sky = root.TryGetProperty("sky", out _) ? r.Choice(root, "sky", SkyLook.Noon) : null;
        return new RunLevel(file, kind, name, goal, districtName, start, heading, via, finish, spur, traffic, reward, sky);
    }
}
