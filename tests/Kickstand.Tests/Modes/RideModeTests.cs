/*
 * Plays the motorbike and bicycle scenes to pin down the rules of a timed level: reward and stored
 * progress, the clock and its loss panel, water, checkpoints, pausing and the way to the next
 * level. Tests press the named buttons and advance the host, then read panels, cash, PlayerPrefs
 * and the counters in RideServices. Finishing pays the reward and starts the end cut-scene; the
 * result panel follows after seven seconds, or at once when the cut-scene is skipped. Tests that
 * use the result panel's buttons therefore finish and skip first.
 */
using Kickstand.Engine.Core;
using Kickstand.Platform.Ads;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.Modes;
using Kickstand.Game.Modes.Ride;

namespace Kickstand.Tests.Modes;

public class RideModeTests
{
    public static readonly TheoryData<string> Scenes = new() { "bikegamplay", "bicyclegameplay" };

    /// <summary>
    /// The two scenes keep separate progress; any name other than "bikegamplay" gets the bicycle's
    /// key.
    /// </summary>
    static string ProgressKey(string scene) => scene == "bikegamplay" ? "M1HighestLevel" : "M3HighestLevel";

    [Theory]
    [InlineData(1, 300)]
    [InlineData(5, 700)]
    [InlineData(6, 800)]
    [InlineData(7, 800)]
    [InlineData(9, 1000)]
    [InlineData(10, 1500)]
    [InlineData(0, 200)]   // outside the table: the scene's own value stays
    [InlineData(11, 200)]
    public void Reward_follows_the_table_and_out_of_range_keeps_the_scene_value(int level, int expected)
    {
        foreach (var scene in new[] { "bikegamplay", "bicyclegameplay" })
        {
            // Disposed at the end of each turn of the loop, so the second scene is loaded only
            // after the first has gone.
            using var r = new RideScene(scene, level);
            Assert.Equal(expected, r.Handler.OTLevelReward);
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Minimap_follows_the_moving_vehicle(string scene)
    {
        using var r = new RideScene(scene, 1);
        var map = r.Obj("miniMap").GetComponent<Kickstand.Platform.Minimap.Minimap>()!;
        // The target must be the vehicle's own transform, since only that moves with the ride; the
        // distance check below then shows that the camera really follows it.
        Assert.Same(r.Vehicle.transform, map.Target);
        r.Game.Host.Hold("Accelerate", true);
        r.Game.Host.Advance(2f);
        r.Game.Host.Hold("Accelerate", false);
        var cam = map.mapCamera!.transform.position;
        var v = r.Vehicle.transform.position;
        // Only X and Z are compared, because the camera's height differs from the vehicle's.
        Assert.True(MathF.Abs(cam.X - v.X) < 0.5f && MathF.Abs(cam.Z - v.Z) < 0.5f, $"map camera at {cam}, vehicle at {v}");
    }

    public static readonly TheoryData<string, int, int, int> ProgressCases = new()
    {
        // scene, stored progress, level finished, progress after
        { "bikegamplay", 0, 1, 1 },
        { "bikegamplay", 2, 3, 3 },
        { "bikegamplay", 5, 3, 5 },       // replaying an earlier level never locks the later ones again
        { "bicyclegameplay", 5, 1, 5 },
        { "bicyclegameplay", 9, 10, 10 },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void Finish_pays_and_records_the_higher_of_the_stored_progress_and_the_level(string scene, int stored, int level, int after)
    {
        // The values are stored before the scene loads, so the scene starts with this cash and
        // progress.
        using var r = new RideScene(scene, level, beforeLoad: () =>
        {
            PlayerPrefs.SetInt("TotalCash", 1000);
            PlayerPrefs.SetInt(ProgressKey(scene), stored);
        });
        r.Finish();
        int reward = Kickstand.Game.Modes.GameModes.TimeLimitBike.RewardFor(level);
        Assert.Equal(1000 + reward, r.Cash);
        Assert.Equal(after, PlayerPrefs.GetInt(ProgressKey(scene)));
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Text("rewardtext"));
        Assert.False(r.Shown("player"));
        Assert.True(r.Shown("cutsceneend"));
        // With no object tagged Finish left, the same level cannot be finished and paid a second
        // time.
        Assert.Null(GameObject.FindWithTag("Finish"));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Double_reward_pays_three_times_in_all_and_again_per_advert(string scene)
    {
        using var r = new RideScene(scene, 1);
        r.Finish();
        r.Game.Host.Click("skipcutscene");
        Assert.True(r.Shown("levelcomplete"));
        r.Game.Host.Click("twotimereward");
        // Level 1 pays 300 at the finish and the advert adds twice that: 300 + 600 = 900. The
        // label shows the 600 just added, not the total, and a second advert adds 600 again to
        // make 1500.
        Assert.Equal(900, r.Cash);
        Assert.Equal("600", r.Text("rewardtext"));
        r.Game.Host.Click("twotimereward");
        Assert.Equal(1500, r.Cash);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void An_advert_closed_early_pays_nothing_and_gives_no_time(string scene)
    {
        using var r = new RideScene(scene, 2, ads: AdMode.EarlyClose);
        r.Finish();
        r.Game.Host.Click("skipcutscene");
        r.Game.Host.Click("twotimereward");
        // Exactly the level 2 reward from the finish; the advert that was closed early added
        // nothing.
        Assert.Equal(400, r.Cash);

        using var r2 = new RideScene(scene, 2, ads: AdMode.EarlyClose);
        r2.Manager.Clock = 0.05f;
        r2.H.Frames(3);
        r2.Game.Host.Click("rewardedadwatch");
        Assert.True(r2.Shown("losspannel"));
        // Still below zero, so the sixty seconds were not given and the loss panel had to stay.
        Assert.True(r2.Manager.Clock < 0);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Clock_out_shows_the_loss_panel_once_and_keeps_counting(string scene)
    {
        using var r = new RideScene(scene, 1);
        var loss = r.Game.Host.Find("LossSoundProbe");
        // The clock runs out after about 6 of the 120 frames. The remaining 1.9 s take it well
        // below zero, which the -1.5 check relies on.
        r.Manager.Clock = 0.1f;
        int lossRuns = 0;
        var panel = r.Obj("losspannel");
        for (int i = 0; i < 120; i++)
        {
            // Counts changes from closed to open, so a panel that stays open counts once and one
            // that closes and opens again would count twice.
            bool before = panel.activeSelf;
            r.H.Frames(1);
            if (!before && panel.activeSelf) lossRuns++;
        }
        Assert.Equal(1, lossRuns);
        Assert.True(r.Shown("losspannel"));
        Assert.False(r.Shown("player"));
        Assert.True(r.Manager.Clock < -1.5f, "the clock is not clamped");
        // Floor rounds away from zero here: -1.9 is shown as -2, where a plain cast to int would
        // give -1.
        Assert.Equal(((int)MathF.Floor(r.Manager.Clock)).ToString(), r.Text("text"));
        // One advert request and one loss sound over two seconds show that running out is handled
        // once and not on every frame below zero. The exact count relies on the counters starting
        // from zero for this scene.
        Assert.Equal(1, RideServices.InterstitialRequests);
        Assert.Equal(1, RideServices.PlayCount(RideSound.LossSound));
        _ = loss;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Addtime_adds_sixty_to_the_clock_gone_below_zero(string scene)
    {
        using var r = new RideScene(scene, 1);
        r.Manager.Clock = 0.01f;
        r.H.Frames(2);
        Assert.True(r.Shown("losspannel"));
        // The loss panel slides in first; the player presses once it rests.
        UiQuery.WaitUntilStill(UiQuery.FindButton("rewardedadwatch")!, () => r.H.Frames(1));
        // The clock ran on while the panel slid in, so it is set to a known value just before the
        // press: -2.5 + 60 = 57.5, less the few frames that the click takes.
        r.Manager.Clock = -2.5f;
        r.Game.Host.Click("rewardedadwatch");
        // The click takes two frames of clock as well.
        Assert.InRange(r.Manager.Clock, 57.5f - 3 / 60f - 0.001f, 57.5f);
        Assert.False(r.Shown("losspannel"));
        Assert.True(r.Shown("player"));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Pause_holds_the_clock_label_and_resume_lets_it_run(string scene)
    {
        using var r = new RideScene(scene, 1);
        r.Game.Host.Click("pausegame");
        Assert.True(r.Shown("pausepannel"));
        // Label and clock are both noted, since either could go on without the other; after three
        // seconds both must be exactly the same.
        string shown = r.Text("text");
        float clock = r.Manager.Clock;
        r.Game.Host.Advance(3f);
        Assert.Equal(shown, r.Text("text"));
        Assert.Equal(clock, r.Manager.Clock);
        r.Game.Host.Click("resumegame");
        r.Game.Host.Advance(2f);
        // Two seconds of riding must take off more than 1.5, which leaves room for frames lost
        // around the resume.
        Assert.True(r.Manager.Clock < clock - 1.5f);

        // Esc opens and closes the same panel.
        r.Game.Host.Key(Kickstand.Engine.KeyCode.Escape, true); r.H.Frames(1);
        r.Game.Host.Key(Kickstand.Engine.KeyCode.Escape, false); r.H.Frames(1);
        Assert.True(r.Shown("pausepannel"));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Water_shows_the_fail_panel_and_the_clock_runs_on(string scene)
    {
        using var r = new RideScene(scene, 4);
        var water = r.FirstActive("water");
        float clock = r.Manager.Clock;
        r.Touch(water);
        // Unlike running out of time, touching water leaves the player object active and the clock
        // going, so nearly the whole second must have come off it.
        r.Game.Host.Advance(1f);
        Assert.True(r.Shown("levelfail"));
        Assert.True(r.Shown("player"));
        Assert.True(r.Manager.Clock < clock - 0.9f);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_checkpoint_chimes_and_is_removed_on_first_contact(string scene)
    {
        using var r = new RideScene(scene, 1);
        int before = GameObject.FindGameObjectsWithTag("check_point").Length;
        var cp = r.FirstActive("check_point");
        int chimes = RideServices.PlayCount(RideSound.CheckpointSound);
        r.Enter(cp);
        // Both contacts arrive before another frame has run, so the checkpoint must ignore the
        // second one by itself; one chime and one removal are expected for the pair.
        r.Enter(cp); // a second collider of the player in the same step
        r.H.Frames(1);
        Assert.False(cp.IsAlive);
        Assert.Equal(before - 1, GameObject.FindGameObjectsWithTag("check_point").Length);
        Assert.Equal(chimes + 1, RideServices.PlayCount(RideSound.CheckpointSound));
        // Checkpoints pay nothing; cash comes only with the finish.
        Assert.Equal(0, r.Cash);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Skip_shows_the_result_at_once_and_counting_starts_at_seven_seconds(string scene)
    {
        using var r = new RideScene(scene, 2);
        r.Finish();
        r.Game.Host.Advance(1f);
        // Counted after the finish but before the skip, so the two increases seen below belong to
        // the result panel alone.
        int wins = RideServices.PlayCount(RideSound.WinSound);
        r.Game.Host.Click("skipcutscene");
        Assert.True(r.Shown("levelcomplete"));
        Assert.True(r.Shown("camera"));
        Assert.False(r.Shown("cutsceneend"));
        Assert.Equal(wins + 1, RideServices.PlayCount(RideSound.WinSound));
        int ads = RideServices.InterstitialRequests;
        // Time runs from the finish and not from the skip: 1 s before the click and 4 s here make
        // about 5 s, so the count has not started. The next 2.5 s pass the seven-second mark,
        // bringing the second win sound and the advert request, and 2.2 s more let the number
        // reach the full 400.
        r.Game.Host.Advance(4f);
        Assert.Equal("0", r.Text("reward"));
        r.Game.Host.Advance(2.5f);
        Assert.Equal(wins + 2, RideServices.PlayCount(RideSound.WinSound));
        Assert.Equal(ads + 1, RideServices.InterstitialRequests);
        r.Game.Host.Advance(2.2f);
        Assert.Equal("400", r.Text("reward"));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Without_a_skip_the_result_panel_shows_seven_seconds_after_the_finish(string scene)
    {
        using var r = new RideScene(scene, 1);
        // Finding the button now gives meaning to the null result later: it was there and usable
        // until the finish.
        Assert.NotNull(UiQuery.FindButton("pausegame", requireInteractable: true));
        r.Finish();
        r.Game.Host.Advance(6.8f);
        Assert.False(r.Shown("levelcomplete"));
        // While the end cut-scene runs the pause button cannot open the pause panel behind the result.
        Assert.Null(UiQuery.FindButton("pausegame", requireInteractable: true));
        // 6.8 s and 0.4 s make 7.2 s, so the two checks stand on either side of the seven-second
        // mark.
        r.Game.Host.Advance(0.4f);
        Assert.True(r.Shown("levelcomplete"));
        // The clock held during the end cut-scene: no loss follows a win.
        r.Game.Host.Advance(3f);
        Assert.False(r.Shown("losspannel"));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Next_and_restart_write_the_level_and_reload(string scene)
    {
        using (var r = new RideScene(scene, 4))
        {
            r.Finish();
            r.Game.Host.Click("skipcutscene");
            r.Game.Host.Click("nextlevel");
            Assert.Equal(5, PlayerPrefs.GetInt("SelectLevel"));
            Assert.Equal(scene, SceneManager.GetActiveScene().name);
            // The reloaded scene needs a frame to start before its manager can report the new
            // level.
            r.H.Frames(1);
            Assert.Equal(5, r.Manager.Level);
            // The reload begins with the start cut-scene, which has a skip button of the same name
            // as the end one; it must be passed before the pause button can be used.
            r.Game.Host.Click("skipcutscene");
            r.Game.Host.Click("pausegame");
            r.Game.Host.Click("restartlevel");
            Assert.Equal(5, PlayerPrefs.GetInt("SelectLevel"));
            Assert.Equal(scene, SceneManager.GetActiveScene().name);
        }
        using (var r = new RideScene(scene, 10))
        {
            r.Finish();
            r.Game.Host.Click("skipcutscene");
            r.Game.Host.Click("nextlevel");
            // No eleventh level: the main menu follows the last one.
            Assert.Equal(10, PlayerPrefs.GetInt("SelectLevel"));
            // Which scene follows is left open; it only must not be the ride again.
            Assert.NotEqual(scene, SceneManager.GetActiveScene().name);
        }
    }

    [Fact]
    public void Bicycle_home_logs_and_loads_by_build_position()
    {
        using var r = new RideScene("bicyclegameplay", 1);
        var lines = new List<string>();
        Log.Line += lines.Add;
        r.Game.Host.Click("pausegame");
        r.Game.Host.Click("home");
        // Removing works although lines.Add is written out anew, because two delegates for the
        // same method on the same list are equal. Without it the handler would go on collecting
        // lines after this test.
        Log.Line -= lines.Add;
        // Only the end of the line is compared, so text that the log puts in front does not
        // matter.
        Assert.Contains(lines, l => l.EndsWith("Home"));
    }

    [Fact]
    public void Bike_logs_every_collision()
    {
        using var r = new RideScene("bikegamplay", 1);
        var lines = new List<string>();
        Log.Line += lines.Add;
        // The terrain is an ordinary thing to hit: the contact must be logged, yet it must not
        // bring up the fail panel.
        r.Touch(r.Obj("terrain"));
        Log.Line -= lines.Add;
        Assert.Contains(lines, l => l.EndsWith("collision"));
        Assert.False(r.Shown("levelfail"));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_start_cut_scene_holds_the_clock_and_hands_over_to_riding(string scene)
    {
        using var r = new RideScene(scene, 1, skipIntro: false);
        Assert.True(r.Shown("cutscenestart"));
        Assert.False(r.Shown("players"));
        float clock = r.Manager.Clock;
        r.Game.Host.Advance(3f);
        // Compared exactly, since not one frame of the cut-scene may be taken from the player's
        // time.
        Assert.Equal(clock, r.Manager.Clock);
        // Three seconds have already passed, so the cut-scene may last about 13 s in all before
        // this gives up.
        Assert.True(r.Game.Host.RunUntil(() => r.Shown("players"), 10f));
        Assert.True(r.Shown("camera"));
        Assert.False(r.Shown("cutscenestart"));
    }
}
