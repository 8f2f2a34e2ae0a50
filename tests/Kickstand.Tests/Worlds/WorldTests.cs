/*
 * Checks worlds from description to built scene in three steps. The first class parses city text
 * and expects a broken one to be reported by file and field. The second builds a tiny hand-made
 * plan, whose two features write to one shared log, to show the order, random numbers and places a
 * build yields. The third loads the real city as a scene in a game host and checks its named
 * places against its layout, without and with traffic.
 */
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.State;
using Kickstand.Game.Worlds;

namespace Kickstand.Tests.Worlds;

public class WorldFileTests
{
    /// <summary>
    /// A valid description that the tests break by text replacement, so its spacing and quoting
    /// must keep matching the fragments in the rows below.
    /// </summary>
    const string City = """
        { "kind": "city", "name": "t", "seed": 1, "grid": { "columns": 4, "rows": 4, "block": 60, "street": 12, "sidewalk": 3 },
          "ring": { "gap": 60, "width": 16, "linkEvery": 2 } }
        """;

    [Theory]
    [InlineData("\"kind\": \"city\",", "", "kind")]
    [InlineData("\"kind\": \"city\"", "\"kind\": \"moon\"", "kind")]
    [InlineData("\"kind\": \"city\"", "\"kind\": 3", "kind")]
    [InlineData("\"columns\": 4", "\"columns\": 40", "grid.columns")]     // the kind's own fields keep the same habit
    [InlineData("{ \"kind\"", "[ { \"kind\"", "(document)")]
    public void A_broken_world_description_names_its_file_and_field(string from, string to, string field)
    {
        // Replace returns the text unchanged when nothing matches, so this catches a row that has
        // drifted from the text above. The next check shows the unedited text parses, which pins
        // the later exception on the edit.
        Assert.Contains(from, City);
        Assert.IsType<CityLayout>(WorldFile.Parse(City, "t/t.json"));
        string broken = City.Replace(from, to);
        // Closing the bracket keeps the text well-formed JSON, so the row tests an array where an
        // object belongs, not a syntax error.
        if (to.StartsWith('[')) broken += "]";
        var ex = Assert.Throws<LevelFormatException>(() => WorldFile.Parse(broken, "t/t.json"));
        Assert.Equal(field, ex.Field);
        Assert.Contains("t/t.json", ex.Message);
    }

    [Fact]
    public void An_unknown_kind_says_which_kinds_there_are()
    {
        // The replacement removes the only "city" in the text, so the word can reach the message
        // only from the parser.
        var ex = Assert.Throws<LevelFormatException>(() => WorldFile.Parse(City.Replace("\"city\"", "\"moon\""), "t/t.json"));
        Assert.Contains("city", ex.Message);
    }

    [Fact]
    public void The_city_loads_as_a_world_without_any_level()
    {
        var plan = WorldFile.Load(CityWorld.Id);
        Assert.Equal("Metro City", plan.Name);
        Assert.Equal(Path.Combine("city", "city.json"), plan.File);
        Assert.Same(CityWorld.Features, plan.Features);
    }
}

public class WorldBuilderTests
{
    /// <summary>A world of two features: the smallest a new kind of world needs to be.</summary>
    sealed class Plan(params IWorldFeature[] features) : IWorldPlan
    {
        public string File => Path.Combine("pond", "pond.json");
        public string Name => "pond";
        /// <summary>
        /// The test seeds its own Random with this same number to predict the features' draws.
        /// </summary>
        public int Seed => 5;
        public SkyLook Sky => SkyLook.Noon;
        public IReadOnlyList<IWorldFeature> Features => features;
    }

    sealed class Log { public readonly List<string> Lines = new(); }

    sealed class Ground : WorldFeature<Plan>
    {
        protected override void Build(WorldBuild w, Plan p)
        {
            // Whichever feature asks first creates the log and the other gets the same one. Each
            // line carries a random draw, which shows the feature's place in the sequence.
            w.Share(() => new Log()).Lines.Add("ground " + w.Random.Next(1000));
            new GameObject("ground", w.Root);
            w.Places.Spot("dock", PlaceKind.Spawn, new Vector3(1, 0, 2), 90f);
        }
    }

    sealed class Shore : WorldFeature<Plan>
    {
        protected override void Build(WorldBuild w, Plan p)
        {
            w.Share(() => new Log()).Lines.Add("shore " + w.Random.Next(1000));
            w.Places.Line("shore", PlaceKind.WaterEdge, new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        }
    }

    [Fact]
    public void Features_run_in_order_on_one_random_sequence_and_hand_back_their_places()
    {
        using var g = new GameHost();
        BuiltWorld? world = null;
        Runtime.BuildDeferred(() => world = WorldBuilder.Build(new Plan(new Ground(), new Shore())));
        var rng = new Random(5);
        // Arguments are evaluated left to right, so the first draw belongs to the ground and the
        // second to the shore. Running them in another order, or giving each its own generator,
        // would change the numbers.
        Assert.Equal(new[] { "ground " + rng.Next(1000), "shore " + rng.Next(1000) }, world!.Get<Log>()!.Lines);
        Assert.Equal("pond", world.Root.name);
        Assert.Same(world.Root.transform, g.Host.Find("ground")!.transform.parent);
        var dock = world.Places.Get("dock");
        Assert.Equal(PlaceKind.Spawn, dock.Kind);
        Assert.True(Vector3.Distance(Vector3.UnitX, dock.Forward) < 1e-5f, $"a spot facing 90 degrees faces {dock.Forward}");
        // The shore runs from (0,0,0) to (0,0,10), so its forward is +Z.
        Assert.True(Vector3.Distance(Vector3.UnitZ, world.Places.Get("shore").Forward) < 1e-5f);
        Assert.Equal(new[] { "shore" }, world.Places.OfKind(PlaceKind.WaterEdge).Select(p => p.Name));
        Assert.Null(world.Traffic);
        var missing = Assert.Throws<KeyNotFoundException>(() => world.Places.Get("lighthouse"));
        Assert.Contains("lighthouse", missing.Message);
        g.AssertNoFaults();
    }

    [Fact]
    public void Two_features_naming_one_place_twice_is_a_fault_said_at_once()
    {
        var places = new WorldPlaces();
        places.Spot("dock", PlaceKind.Spawn, Vector3.Zero, 0f);
        // The second spot has another kind and position, yet still clashes: a name is unique
        // across kinds.
        Assert.Throws<InvalidOperationException>(() => places.Spot("dock", PlaceKind.Quay, Vector3.One, 0f));
        Assert.Throws<ArgumentException>(() => places.Line("empty", PlaceKind.Route, Array.Empty<Vector3>()));
    }
}

public class CityWorldPlacesTests
{
    /// <summary>
    /// Loads the city as a scene and returns the running host, which the caller must dispose. The
    /// world is captured by the scene's build callback, so it is set only once the scene has
    /// loaded.
    /// </summary>
    static (GameHost game, BuiltWorld world) Build(float? traffic)
    {
        var game = new GameHost();
        BuiltWorld? built = null;
        var layout = (CityLayout)WorldFile.Load(CityWorld.Id);
        SceneManager.Register("city world", -1, _ => built = WorldBuilder.Build(layout, new WorldOptions { Traffic = traffic }));
        game.Host.Load("city world");
        game.Host.Frames(2);
        return (game, built!);
    }

    [Fact]
    public void The_city_names_its_spawn_kerbs_river_banks_bridges_and_ramps()
    {
        var (game, world) = Build(null);
        using (game)
        {
            var layout = (CityLayout)world.Plan;
            var centre = world.Places.Get("centre");
            // The ray starts 30 above the spawn and reaches 30 below it; the first thing it hits
            // must be road.
            Assert.True(Physics.Raycast(centre.Position + new Vector3(0, 30, 0), -Vector3.UnitY, out var hit, 60f), "nothing under the centre spawn");
            Assert.True(hit.collider!.gameObject.CompareTag(Tags.Road), $"the centre spawn stands on '{hit.collider.gameObject.name}'");
            Assert.Equal(layout.Blocks.Count(b => b.Kind != BlockKind.River), world.Places.OfKind(PlaceKind.Kerb).Count);
            Assert.All(world.Places.OfKind(PlaceKind.Kerb), k => Assert.True(k.Closed, $"{k.Name} does not go round its block"));
            var banks = world.Places.OfKind(PlaceKind.WaterEdge);
            Assert.Equal(2, banks.Count);
            Assert.True(world.Places.Get("river south bank").Position.Z < world.Places.Get("river north bank").Position.Z);
            Assert.True(world.Places.OfKind(PlaceKind.Bridge).Count >= layout.Data.River!.Bridges.Length);
            var ramps = world.Places.OfKind(PlaceKind.Ramp);
            Assert.NotEmpty(ramps);
            // A ramp's points run from foot to top, so the last must be over 1 higher than the
            // first.
            Assert.All(ramps, r => Assert.True(r.Points[^1].Y > r.Points[0].Y + 1f, $"{r.Name} does not climb from its foot"));
            // Built without traffic: no routes and nobody on the roads.
            Assert.Empty(world.Places.OfKind(PlaceKind.Route));
            Assert.Null(game.Host.Find("Traffic"));
            game.AssertNoFaults();
        }
    }

    [Fact]
    public void With_traffic_the_lanes_it_drives_are_the_city_routes()
    {
        var (game, world) = Build(0.2f);
        using (game)
        {
            Assert.NotNull(world.Traffic);
            Assert.NotEmpty(world.Traffic!.vehicles);
            var routes = world.Places.OfKind(PlaceKind.Route);
            Assert.NotEmpty(routes);
            // More than two points means a lane is more than a single straight segment.
            Assert.All(routes, r => Assert.True(r.Points.Length > 2, $"{r.Name} has {r.Points.Length} points"));
            game.AssertNoFaults();
        }
    }
}
