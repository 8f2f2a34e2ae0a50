/*
 * Follows the riding interface through the stages of a level and compares two views of it: what
 * the interface walk visits this frame, and which objects are active. Drawn collects the first,
 * AssertHud checks it against the Hud names, and RideScene.Shown gives the second, so an element
 * can be shown in that sense and still not be drawn. The stages are reached as a player would
 * reach them, by pressing buttons and letting the clock run.
 */
using Kickstand.Platform.Ads;
using Kickstand.Engine.Ui;
using Kickstand.Game.Ads;

namespace Kickstand.Tests.Modes;

/// <summary>
/// The riding interface (clock, minimap, pause and hold buttons) is drawn only while the player rides; the end
/// cut-scene's Skip goes once the result panel shows. The objects themselves stay active for the managers.
/// </summary>
public class RideHudTests
{
    public static readonly TheoryData<string> Scenes = new() { "bikegamplay", "bicyclegameplay" };

    /// <summary>
    /// Object names exactly as the scenes spell them, "Break" included; a renamed object would make
    /// the checks for a visible interface fail.
    /// </summary>
    static readonly string[] Hud = { "text", "miniMap", "pausegame", "Accelerate", "Break", "Left", "Right" };

    /// <summary>Names of everything the interface draws this frame.</summary>
    static HashSet<string> Drawn()
    {
        var names = new HashSet<string>();
        EventSystem.Walk((go, _, _) => names.Add(go.name));
        return names;
    }

    /// <summary>
    /// All or nothing: with shown true every name must be drawn, with false none may be, so a
    /// half-hidden interface fails either way.
    /// </summary>
    static void AssertHud(bool shown, string when)
    {
        var drawn = Drawn();
        foreach (var n in Hud) Assert.True(drawn.Contains(n) == shown, $"{when}: '{n}' is {(shown ? "missing" : "still drawn")}");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_speed_readout_stays_clear_of_the_banner_advert(string scene)
    {
        using var r = new RideScene(scene, 1, ads: AdMode.Simulated);
        AdService.instance!.ShowBanner(AdPosition.BottomCenter);
        r.Game.Host.Frames(1);
        Assert.True(AdService._lastAdView!.TryGetRect(out var banner));
        foreach (var name in new[] { "speedometer", "speed unit" })
        {
            Assert.True(r.Obj(name).GetComponent<RectTransform>()!.TryGetCanvasRect(out var rect));
            var overlap = rect.Intersect(banner);
            // An area of zero is enough, so rectangles that only touch along an edge pass.
            Assert.True(overlap.w * overlap.h == 0f, $"'{name}' at {rect} lies under the banner at {banner}");
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_hud_leaves_for_the_end_cut_scene_and_the_result_and_the_skip_leaves_with_the_result(string scene)
    {
        using var r = new RideScene(scene, 1, skipIntro: false);
        AssertHud(false, "start cut-scene");
        r.Game.Host.Click("skipcutscene");
        r.H.Frames(1);
        AssertHud(true, "riding");
        r.Finish();
        AssertHud(false, "end cut-scene");
        Assert.Contains("skipcutscene", Drawn());
        // Hidden, not switched off: the managers and tools still find and update them.
        foreach (var n in new[] { "text", "miniMap", "players" }) Assert.True(r.Shown(n), $"'{n}' was deactivated");

        // Just past the seven seconds after which the result panel replaces the end cut-scene.
        r.Game.Host.Advance(7.2f);
        Assert.True(r.Shown("levelcomplete"));
        AssertHud(false, "result panel");
        Assert.DoesNotContain("skipcutscene", Drawn());
        // The button must be out of reach for a press as well as undrawn.
        Assert.Null(UiQuery.FindButton("skipcutscene"));
        Assert.NotNull(UiQuery.FindButton("nextlevel", requireInteractable: true));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_skip_goes_straight_to_the_result_without_the_hud(string scene)
    {
        using var r = new RideScene(scene, 2);
        r.Finish();
        r.Game.Host.Click("skipcutscene");
        Assert.True(r.Shown("levelcomplete"));
        AssertHud(false, "result after a skip");
        Assert.DoesNotContain("skipcutscene", Drawn());
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_hud_leaves_under_the_loss_panel_and_comes_back_with_more_time(string scene)
    {
        using var r = new RideScene(scene, 1);
        // 0.05 s is three frames at 60 a second, so the clock runs out within the frames advanced
        // next.
        r.Manager.Clock = 0.05f;
        r.H.Frames(3);
        Assert.True(r.Shown("losspannel"));
        AssertHud(false, "loss panel");
        r.Game.Host.Click("rewardedadwatch");
        Assert.False(r.Shown("losspannel"));
        AssertHud(true, "riding again");
        // The clock label counts on the screen again.
        r.Game.Host.Advance(1.1f);
        // More than a second passes, so the whole number on the label has to change; a label left
        // frozen by the loss panel would not match.
        Assert.Equal(((int)MathF.Floor(r.Manager.Clock)).ToString(), r.Text("text"));
    }
}
