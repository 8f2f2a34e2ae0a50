/*
 * Follows the start cue in the two rides and in the city, checking that it fires as the clock
 * starts and that its sound plays once. The ride test keeps the intro, so it can look at the
 * moment before the start, then skips the cut scene, lets the label time out, and pauses and
 * resumes. The city test only looks at the state its scene helper leaves after starting.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;
using Kickstand.Game.UiKit;
using Kickstand.Tests.City;

namespace Kickstand.Tests.Modes;

/// <summary>A timed run starts with a "Go!" and its beep at the moment the clock starts, once.</summary>
public class GoCueTests
{
    /// <summary>
    /// The object named "go cue" is only the label; the GoCue component sits on its parent.
    /// </summary>
    static GoCue Cue() => Runtime.FindAnyByName("go cue")!.transform.parent!.gameObject.GetComponent<GoCue>()!;
    static UiText Label() => Runtime.FindAnyByName("go cue")!.GetComponent<UiText>()!;

    public static TheoryData<string> Rides => new() { "bikegamplay", "bicyclegameplay" };

    [Theory]
    [MemberData(nameof(Rides))]
    public void The_ride_says_go_when_the_start_cut_scene_ends_and_not_again_after_a_pause(string scene)
    {
        using var r = new RideScene(scene, 1, skipIntro: false);
        r.H.Frames(10);
        Assert.False(r.Manager.RunsClock);
        Assert.False(r.Shown("go cue"));
        // The clock counts down. Read before the skip, it must afterwards be one to three frames
        // of 1/60 s lower, about 0.017 to 0.05, with 1 ms of tolerance.
        float clock = r.Manager.Clock;
        r.Game.Host.Click("skipcutscene");
        r.H.Frames(2);
        var cue = Cue();
        Assert.True(cue.Fired);
        Assert.True(r.Shown("go cue"));
        Assert.Equal("Go!", Label().text);
        Assert.Equal(1, cue.sound!.PlayCount);
        // The clock started at the same moment: the cue changes nothing of its timing.
        Assert.InRange(r.Manager.Clock, clock - 3 / 60f - 1e-3f, clock - 1 / 60f + 1e-3f);
        // Runs 0.2 s past the cue's own display time, so the label has to be gone before the pause
        // is tried.
        r.Game.Host.Advance(GoCue.ShowSeconds + 0.2f);
        Assert.False(r.Shown("go cue"));
        r.Game.Host.Click("pausegame");
        r.H.Frames(5);
        r.Game.Host.Click("resumegame");
        r.H.Frames(5);
        Assert.False(r.Shown("go cue"));
        // The count covers the whole test, so a beep replayed on resume would make it 2 even with
        // the label hidden.
        Assert.Equal(1, cue.sound!.PlayCount);
    }

    [Fact]
    public void The_city_says_go_as_its_counter_starts()
    {
        using var city = new CityScene(1);
        var cue = Cue();
        Assert.True(cue.Fired);
        // A counter above zero shows the run has time on it when the cue has fired.
        Assert.True(city.Manager.timevalue > 0f);
        Assert.Equal(1, cue.sound!.PlayCount);
    }
}
