/*
 * Covers the traffic run levels from their files to play. The file tests load every shipped level
 * with its district, then break a small valid sample one field at a time and expect a
 * LevelFormatException that names the file and field. The drop and key tests build a RunScene,
 * skip the cutscene, act on the car or keyboard, and advance the game before looking at panels and
 * the time scale.
 */
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Worlds.Districts;

namespace Kickstand.Tests.TrafficRun;

public class RunFileTests
{
    public static TheoryData<RunKind, int> AllLevels()
    {
        var d = new TheoryData<RunKind, int>();
        // Levels are numbered from 1, so the last one is LevelCount itself.
        foreach (var kind in new[] { RunKind.Timed, RunKind.Checkpoints })
            for (int level = 1; level <= DistrictFile.LevelCount; level++) d.Add(kind, level);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_and_its_district_read_cleanly(RunKind kind, int level)
    {
        var (district, _, run) = DistrictFile.Load(kind, level);
        Assert.Equal(run.District, System.IO.Path.GetFileNameWithoutExtension(district.File));
        // A finish is either a point or the name of a spur. FinishSpur is read only when there is
        // no point, and the name must then exist in the district.
        Assert.True(run.Finish != null || district.SpurNamed(run.FinishSpur!) != null);
        if (kind == RunKind.Timed) Assert.InRange(run.Reward, 100, 5000);
        else Assert.InRange(run.Via.Length, DistrictFile.MinCheckpoints, DistrictFile.MaxVia);
    }

    /// <summary>
    /// The cases below replace exact pieces of this text, so a change of spacing here must be
    /// repeated in them.
    /// </summary>
    const string District = """
        { "kind": "city", "name": "T", "seed": 1, "grid": { "columns": 4, "rows": 4, "block": 60, "street": 12, "sidewalk": 3 },
          "river": { "row": 2, "bridges": [1], "quays": [ { "column": 0, "bank": "south" } ] },
          "ring": { "gap": 50, "width": 14, "linkEvery": 1 }, "districts": [],
          "spurs": [ { "name": "s", "kind": "cliff", "from": [-1, 0.5], "heading": "west", "length": 100, "height": 10, "open": "left" } ] }
        """;

    /// <summary>
    /// Each case breaks one rule against the sample: column 9 does not exist in a grid of 4, for
    /// example. The expected field is matched exactly, and the misplaced spur start is reported as
    /// plain "from", without the spurs[0] prefix.
    /// </summary>
    [Theory]
    [InlineData("\"quays\": [ { \"column\": 0, \"bank\": \"south\" } ]", "\"quays\": [ { \"column\": 0, \"bank\": \"up\" } ]", "river.quays[0].bank")]
    [InlineData("\"quays\": [ { \"column\": 0, \"bank\": \"south\" } ]", "\"quays\": [ { \"column\": 9, \"bank\": \"south\" } ]", "river.quays[0].column")]
    [InlineData("\"open\": \"left\"", "\"open\": \"down\"", "spurs[0].open")]
    [InlineData("\"length\": 100", "\"length\": 50", "spurs[0].length")]
    [InlineData("\"from\": [-1, 0.5]", "\"from\": [0.5, 0.5]", "from")]
    [InlineData("\"kind\": \"cliff\"", "\"kind\": \"tunnel\"", "spurs[0].kind")]
    public void A_broken_district_is_one_error_naming_the_file_and_the_field(string good, string bad, string field)
    {
        // Replace returns the text unchanged when the piece is missing, so this catches a stale
        // case before it looks like a parser failure.
        Assert.Contains(good, District);
        // The unbroken sample must parse first, which ties the exception below to the one replaced
        // piece.
        DistrictFile.ParseDistrict(District, "t.json");
        var ex = Assert.Throws<LevelFormatException>(() => DistrictFile.ParseDistrict(District.Replace(good, bad), "t.json"));
        Assert.Equal("t.json", ex.File);
        Assert.Equal(field, ex.Field);
    }

    /// <summary>
    /// Every point here has at least one whole coordinate; [2.5, 3.3] in the cases has none and is
    /// refused.
    /// </summary>
    const string Level = """
        { "name": "L", "goal": "G", "district": "t", "start": [0, 0.5], "heading": "north",
          "checkpoints": [[1.5, 1], [3, 1.5], [2.5, 3]], "finish": [1, 4], "traffic": 0.3 }
        """;

    /// <summary>
    /// The start [0, 0.5] lies on a grid line between two rows, so north runs along it and east
    /// leaves it. Too few checkpoints is reported against the whole list, a badly placed one
    /// against its index.
    /// </summary>
    [Theory]
    [InlineData("\"heading\": \"north\"", "\"heading\": \"east\"", "heading")]
    [InlineData("[[1.5, 1], [3, 1.5], [2.5, 3]]", "[[1.5, 1], [3, 1.5]]", "checkpoints")]
    [InlineData("[[1.5, 1], [3, 1.5], [2.5, 3]]", "[[1.5, 1], [3, 1.5], [2.5, 3.3]]", "checkpoints[2]")]
    [InlineData("\"finish\": [1, 4]", "\"finish\": \"spur:nowhere\"", "finish")]
    [InlineData("\"traffic\": 0.3", "\"traffic\": 3", "traffic")]
    public void A_broken_level_is_one_error_naming_the_file_and_the_field(string good, string bad, string field)
    {
        Assert.Contains(good, Level);
        // A level is checked against its district, since its points and any spur name only have
        // meaning there.
        var district = DistrictFile.ParseDistrict(District, "t.json");
        var layout = new Kickstand.Game.Scenes.City.CityLayout(district.City);
        DistrictFile.Check(Level, "l.json", RunKind.Checkpoints, district, layout);
        var ex = Assert.Throws<LevelFormatException>(() => DistrictFile.Check(Level.Replace(good, bad), "l.json", RunKind.Checkpoints, district, layout));
        Assert.Equal("l.json", ex.File);
        Assert.Equal(field, ex.Field);
    }
}

public class RunDropTests
{
    [Theory]
    // Off the far side of the ground, into the open quay's channel, off the broken end of the flyover: each is a fall.
    [InlineData(1, 1, "edge")]
    [InlineData(1, 3, "quay")]
    [InlineData(1, 2, "north flyover")]
    public void The_district_catches_a_car_that_leaves_it(int mode, int level, string drop)
    {
        using var run = new RunScene(mode, level);
        run.Manager.skipcutscene();
        Kickstand.Engine.Core.GameObject? trigger = null;
        // Tagged triggers are told apart by the start of their name; if several match, the last
        // one found is used.
        foreach (var t in Kickstand.Engine.Core.GameObject.FindGameObjectsWithTag(Kickstand.Game.State.Tags.Falling))
            if (t.name.StartsWith(drop, StringComparison.Ordinal)) trigger = t;
        Assert.NotNull(trigger);
        // The car is dropped above the trigger and falls into it under physics.
        var p = trigger!.transform.position;
        var body = run.Body;
        // The body is moved, not steered, so the test depends on the trigger alone and not on
        // driving there.
        body.position = p + new System.Numerics.Vector3(0, drop == "edge" ? 20f : 2f, 0);
        // Any speed left over could carry the car past the trigger.
        body.velocity = System.Numerics.Vector3.Zero;
        run.Seconds(3f);
        Assert.True(Kickstand.Game.Modes.TrafficRun.Player.isFallinWater);
        Assert.True(run.Shown("LevelFail"));
        // A fall also stops the game clock, besides setting the flag and showing the panel.
        Assert.Equal(0f, Kickstand.Engine.Core.Time.timeScale);
    }
}

public class RunKeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Esc_pauses_and_resumes_both_variants(int mode)
    {
        using var run = new RunScene(mode, 3);
        run.Manager.skipcutscene();
        run.Frames(2);
        // The key is held for one frame so the press is seen, then released for two so that the
        // next Tap counts as a new press.
        void Tap() { run.Game.Host.Key(Kickstand.Engine.KeyCode.Escape, true); run.Frames(1); run.Game.Host.Key(Kickstand.Engine.KeyCode.Escape, false); run.Frames(2); }
        Tap();
        Assert.True(run.Shown("pause_panel"));
        Assert.Equal(Kickstand.Game.Modes.TrafficRun.playUI.PausedScale, Kickstand.Engine.Core.Time.timeScale);
        // The same key must still be read while the game runs at PausedScale, or the pause could
        // not be left.
        Tap();
        Assert.False(run.Shown("pause_panel"));
        Assert.Equal(1f, Kickstand.Engine.Core.Time.timeScale);
    }
}
