/*
 * Loads every level of both sets and checks the terrain built from each: the road must keep clear
 * of ponds and streams and lie on the ground. The parser tests start from one small valid
 * document, swap a piece of its text and expect a LevelFormatException that names the file and the
 * field. The other tests run a GameHost and follow a failure to the player's side, where a broken
 * level or a scene builder that throws must end in an error panel with a home button. One of them
 * builds a level with the full number of ramps to see its meshes split.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Scenes.Levels;

namespace Kickstand.Tests.Levels;

public class LevelFileTests
{
    /// <summary>
    /// Two sets of ten levels, so the theory below runs 20 times and a failure names the set and
    /// the level.
    /// </summary>
    public static TheoryData<string, int> AllLevels()
    {
        var d = new TheoryData<string, int>();
        foreach (var set in new[] { "bike", "bicycle" })
            for (int l = 1; l <= 10; l++) d.Add(set, l);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_file_loads_and_is_rideable(string set, int level)
    {
        var data = LevelFile.Load(set, level);
        Assert.InRange(data.Checkpoints.Length, 3, 8);
        Assert.True(data.TimeForLevel > 0);
        // The steepest grade allowed differs by set, 0.14 for bikes and 0.08 for bicycles, and it
        // shapes the ground that the checks below measure.
        var terrain = new LevelTerrain(data, set == "bike" ? 0.14f : 0.08f);
        Assert.True(terrain.Route.Length > 150);
        // Ponds keep off the road: every road point stays above the water beside it.
        foreach (var (c, r) in terrain.Ponds)
            for (int i = 0; i < terrain.Route.Points.Length; i += 3)
            {
                // Only every third road point is tested. The distance runs from the pond's centre,
                // so half the road's width is added to the radius: a 10 m pond beside an 8 m road
                // needs more than 14 m.
                var p = terrain.Route.Points[i];
                Assert.True(Vector2Distance(p, c) > r + data.RoadWidth / 2, $"{data.File}: road point {i} runs through a pond");
            }
        // A stream meets the road only at its bridge: everywhere else its bed keeps clear of the road.
        foreach (var st in terrain.Streams)
            for (float u = -st.Span - 12f; u <= st.Span + 12f; u += 3f)
            {
                // Around u = 0 the stream passes under its bridge, where being close to the road
                // is right, so half the road's width plus 10 m is left out on both sides.
                if (MathF.Abs(u) < data.RoadWidth / 2 + 10f) continue;
                var q = st.Centre + st.Along * u;
                // Road points within 30 m of the crossing, measured along the road, are passed
                // over because they belong to the bridge's approaches. What remains catches a road
                // that bends back over the stream somewhere else.
                for (int i = 0; i < terrain.Route.Points.Length; i += 2)
                    if (MathF.Abs(terrain.Route.Distance[i] - st.RouteDistance) > 30f)
                        Assert.True(Vector2Distance(terrain.Route.Points[i], q) > st.Width / 2 + 7f + data.RoadWidth / 2,
                            $"{data.File}: the stream at {st.RouteDistance:0} m runs over the road at road point {i}");
            }
        // The road surface is where the ground is.
        var mid = terrain.Route.PointAt(0.5f);
        // Compares two separate sources of height, the ground and the route, halfway along the
        // road and allows 0.3 m either way.
        Assert.InRange(terrain.HeightAt(mid.X, mid.Z) - mid.Y, -0.3f, 0.3f);
    }

    /// <summary>
    /// Leaves Y out, so a road high above a pond still counts as running through it.
    /// </summary>
    static float Vector2Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>
    /// The tests below edit this by exact text, spaces included. If a piece they look for is
    /// reworded here, Replace changes nothing, the document still parses and the expected exception
    /// never comes.
    /// </summary>
    const string Good = """
        { "name": "t", "timeforlevel": 60, "terrain": { "seed": 1, "hills": 3, "scale": 50, "ground": "#336633", "accent": "#AA3333" },
          "route": [[0, 0], [0, 100], [50, 200]], "checkpoints": [0.2, 0.5, 0.8] }
        """;

    /// <summary>
    /// Each case gives the text to find, its replacement and the field to be blamed. Indexes count
    /// from 0: in [0.2, 0.1, 0.8] the second checkpoint lies before the first, so the field is
    /// checkpoints[1], while a list that is too short is blamed as a whole.
    /// </summary>
    [Theory]
    [InlineData("\"timeforlevel\": 60", "\"timeforlevel\": \"soon\"", "timeforlevel")]
    [InlineData("\"timeforlevel\": 60,", "", "timeforlevel")]
    [InlineData("\"ground\": \"#336633\"", "\"ground\": \"green\"", "terrain.ground")]
    [InlineData("[0.2, 0.5, 0.8]", "[0.2, 0.5]", "checkpoints")]
    [InlineData("[0.2, 0.5, 0.8]", "[0.2, 0.1, 0.8]", "checkpoints[1]")]
    [InlineData("[50, 200]", "[50]", "route[2]")]
    [InlineData("\"route\"", "\"water\": [{\"at\": 0.5, \"side\": 1, \"offset\": 3, \"radius\": 10}], \"route\"", "water[0].offset")]
    [InlineData("{ \"name\"", "{ \"name\" ]", "(document)")]
    [InlineData("\"timeforlevel\": 60,", "\"timeforlevel\": 60, \"sky\": \"midnight\",", "sky")]
    [InlineData("\"scale\": 50,", "\"scale\": 50, \"shape\": 3,", "terrain.shape")]
    [InlineData("\"route\"", "\"props\": { \"lamps\": 4 }, \"route\"", "props.lamps")]
    [InlineData("\"route\"", "\"bridges\": [{ \"at\": 1.5 }], \"route\"", "bridges[0].at")]
    public void A_broken_file_names_the_file_and_the_field(string find, string replace, string field)
    {
        // Shows that the unedited document parses, so the exception below can only come from the
        // replaced text.
        Assert.NotNull(LevelFile.Parse(Good, "good.json"));
        var ex = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(Good.Replace(find, replace), "bike/level04.json"));
        Assert.Equal(field, ex.Field);
        Assert.Contains("bike/level04.json", ex.Message);
        Assert.Contains(field, ex.Message);
    }

    [Fact]
    public void A_broken_level_shows_an_error_panel_with_home_instead_of_crashing()
    {
        // A copy of the levels with one broken file: the game's own files are never touched.
        string folder = Path.Combine(Path.GetTempPath(), "kickstand-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "bike"));
        try
        {
            string saved = File.ReadAllText(LevelFile.PathOf("bike", 3));
            // Misspelling the key leaves the required field missing, so the panel must name
            // timeforlevel, the field that was expected, and not the misspelt one.
            File.WriteAllText(Path.Combine(folder, "bike", "level03.json"), saved.Replace("\"timeforlevel\"", "\"timeforlvl\""));
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it reads from.
            using var g = new GameHost();
            LevelFile.Folder = folder;
            Kickstand.Engine.Storage.PlayerPrefs.SetInt("SelectLevel", 3);
            int errors = Kickstand.Engine.Core.Log.ErrorCount;
            g.Host.Load("bikegamplay");
            g.Host.Frames(2);
            Assert.True(Kickstand.Engine.Core.Log.ErrorCount > errors);
            Assert.NotNull(g.Host.Find("levelerror"));
            Assert.Contains("timeforlevel", Kickstand.Engine.Ui.UiQuery.TextOf(g.Host.Find("message")!));
            Assert.NotNull(Kickstand.Engine.Ui.UiQuery.FindButton("home"));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Joins n generated entries with commas, passing each its index from 0. With the route pattern
    /// below, n = 3 gives [0, 0],[3, 2],[0, 4].
    /// </summary>
    static string Entries(int n, Func<int, string> entry) => string.Join(",", Enumerable.Range(0, n).Select(entry));

    /// <summary>Each field one past its limit (the limit itself is loaded by the case below).</summary>
    public static TheoryData<string, string, string, int> OversizeFields => new()
    {
        { "name", "\"name\": \"t\"", $"\"name\": \"{new string('n', LevelLimits.NameLength + 1)}\"", LevelLimits.NameLength },
        { "route", "[[0, 0], [0, 100], [50, 200]]", "[" + Entries(LevelLimits.RoutePoints + 1, i => $"[{i % 2 * 3}, {i * 2}]") + "]", LevelLimits.RoutePoints },
        { "water", "\"route\"", "\"water\": [" + Entries(LevelLimits.Water + 1, i => "{\"at\": 0.5, \"side\": 1, \"offset\": 40, \"radius\": 5}") + "], \"route\"", LevelLimits.Water },
        { "ramps", "\"route\"", "\"ramps\": [" + Entries(LevelLimits.Ramps + 1, i => "{\"at\": 0.5, \"height\": 1, \"length\": 8}") + "], \"route\"", LevelLimits.Ramps },
        { "bridges", "\"route\"", "\"bridges\": [" + Entries(LevelLimits.Bridges + 1, i => "{\"at\": 0.5}") + "], \"route\"", LevelLimits.Bridges },
        { "(file)", "{ \"name\"", "{" + new string(' ', LevelLimits.FileBytes) + "\"name\"", LevelLimits.FileBytes },
        // Few points, but kilometres apart: the road's cost grows with its length and the ground with its spread.
        { "route", "[[0, 0], [0, 100], [50, 200]]", "[" + Entries(12, i => $"[{i % 2 * 1900}, {i * 10}]") + "]", (int)LevelLimits.RouteMetres },
        { "route", "[[0, 0], [0, 100], [50, 200]]", "[[-4000, 0], [0, 10], [4000, 20]]", (int)LevelLimits.SpanMetres },
    };

    /// <summary>
    /// The last two cases break limits other than a count. Twelve points zigzagging 1900 m make 11
    /// legs, about 20.9 km of road, and the three points from -4000 to 4000 spread over 8000 m.
    /// </summary>
    [Theory]
    [MemberData(nameof(OversizeFields))]
    public void A_list_or_size_past_its_limit_is_refused_naming_the_file_the_field_and_the_limit(string field, string find, string replace, int limit)
    {
        var ex = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(Good.Replace(find, replace), "bike/level05.json"));
        Assert.Equal(field, ex.Field);
        Assert.Contains("bike/level05.json", ex.Message);
        // Several cases blame the field route, so the number quoted is what tells the limits on
        // points, length and spread apart.
        Assert.Contains($"the limit is {limit}", ex.Message);
    }

    [Fact]
    public void Lists_at_their_limits_load_and_many_ramps_are_drawn_in_meshes_split_to_fit()
    {
        // The route is swapped first and the ramps are then put in front of its key, which the
        // first step leaves in place. Ramps start at 0.1 and follow every 0.002 of the route: 0.1,
        // 0.102, 0.104.
        string json = Good
            .Replace("[[0, 0], [0, 100], [50, 200]]", "[" + Entries(LevelLimits.RoutePoints, i => $"[{i % 2 * 3}, {i * 2}]") + "]")
            .Replace("\"route\"", "\"ramps\": [" + Entries(LevelLimits.Ramps, i => $"{{\"at\": {0.1 + i * 0.002:0.####}, \"height\": 1, \"length\": 8}}") + "], \"route\"");
        var data = LevelFile.Parse(json, "many.json");
        Assert.Equal(LevelLimits.Ramps, data.Ramps.Length);
        using var g = new GameHost();
        Kickstand.Engine.Core.Runtime.BuildDeferred(() => LevelBuilder.Build(new GameObject("level").transform, data, RideEnvironment.For(0), 0.14f));
        var marks = Kickstand.Engine.Core.Runtime.AllObjects.Where(o => o.name == "ramp marks").ToList();
        Assert.True(marks.Count > 1, $"{marks.Count} mesh(es) of ramp marks");
        // The lower bound of 1 also rejects an empty mesh left over from the splitting.
        Assert.All(marks, m => Assert.InRange(m.GetComponent<MeshRenderer>()!.mesh!.vertices.Length, 1, Kickstand.Engine.Rendering.MeshBuilder.MaxVertices));
        g.AssertNoFaults();
    }

    [Fact]
    public void A_scene_whose_builder_fails_is_taken_down_and_shows_the_error_panel_with_home()
    {
        using var g = new GameHost();
        // The builder makes a camera and a vehicle before it throws, so there is something half
        // built to take down.
        SceneManager.Register("half built", -1, _ =>
        {
            new GameObject("camera").AddComponent<Camera>();
            new GameObject("PlayerVehicle");
            throw new InvalidOperationException("mesh too large: split it");
        });
        int errors = Kickstand.Engine.Core.Log.ErrorCount;
        g.Host.Load("half built");
        g.Host.Frames(2);
        Assert.True(Kickstand.Engine.Core.Log.ErrorCount > errors);
        // The vehicle existed when the builder threw, so its absence shows that the failed scene
        // was cleared before the panel came up.
        Assert.Null(g.Host.Find("PlayerVehicle"));
        Assert.NotNull(g.Host.Find(Kickstand.Game.Scenes.SceneErrorPanel.PanelName));
        Assert.Contains("mesh too large", Kickstand.Engine.Ui.UiQuery.TextOf(g.Host.Find("message")!));
        g.Host.Click("home");
        g.Host.Frames(2);
        Assert.Equal(Kickstand.Game.State.SceneNames.MainMenu, SceneManager.GetActiveScene().name);
        g.AssertNoFaults();
    }
}
