/*
 * Tests the rules of the traffic run on the small fixture scene: the clock and extra time,
 * finishing, falling and water, the pause and play screen, the results, and the progress keys.
 * Most tests build a RunFixture with a mode and level, call a component or send it a contact, move
 * time on and read panels, cash and keys. Delays are checked from both sides, just before and just
 * after they are due. Mode 1 is the timed run and mode 2 the checkpoint run. GameManager.i_time,
 * Time.timeScale and the RideServices counters are static, so tests set them directly or compare
 * them with an earlier reading.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Platform.Ads;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Modes;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Modes.TrafficRun;
using Kickstand.Game.Startup;
using Kickstand.Game.State;

namespace Kickstand.Tests.TrafficRun;

public class TrafficRunClockTests
{
    [Fact]
    public void The_clock_counts_whole_seconds_to_zero_and_the_frame_after_it_goes_below_zero_holds_the_car_and_offers_time()
    {
        using var f = new RunFixture(mode: 1, level: 2);
        Assert.Equal(100f, GameManager.i_time, 1);
        f.Seconds(2.5f);
        // About 97.5 s are left here, and the label shows the whole seconds below that, 97.
        Assert.Equal("97", f.Text("t_time"));
        // The last second: it shows 0 down to the clock's last step above zero.
        GameManager.i_time = 0.01f;
        // 0.01 s is less than one frame's step, so this frame takes the clock below zero while the
        // label stays at 0. The car is still free, because the hold waits for the next frame.
        f.Frames(1);
        Assert.Equal("0", f.Text("t_time"));
        Assert.True(GameManager.i_time < 0f);
        Assert.False(f.Body.isKinematic);
        Assert.False(f.Shown("WatchVidoePopUp"));
        // The frame after: held, offered, and the offer comes back if something hides it.
        f.Frames(1);
        Assert.True(f.Manager.OutOfTime);
        Assert.True(f.Body.isKinematic);
        Assert.True(f.Shown("WatchVidoePopUp"));
        f.Manager.WatchVidoePopUp!.SetActive(false);
        f.Frames(1);
        Assert.True(f.Shown("WatchVidoePopUp"));
        Assert.Equal("0", f.Text("t_time"));
    }

    [Theory]
    // A watched advert pays 1000 and then everything the time button gives: 2000 in all.
    [InlineData(AdMode.Instant, true, 2000)]
    [InlineData(AdMode.EarlyClose, true, 0)]
    // The time button on its own: 1000 and 90 s.
    [InlineData(AdMode.Instant, false, 1000)]
    public void More_time_gives_90_seconds_pays_and_releases_the_car_only_when_earned(AdMode ads, bool advert, int paid)
    {
        using var f = new RunFixture(mode: 1, level: 1, ads);
        // Starts just below zero, so the out-of-time state is reached without playing the level
        // down.
        GameManager.i_time = -0.01f;
        f.Frames(2);
        Assert.True(f.Body.isKinematic);
        // ShowVideoAd goes through the advert, while getTime gives the time directly. With
        // EarlyClose nothing is earned, so the car stays held and the offer stays up.
        if (advert) f.Manager.ShowVideoAd(); else f.Manager.getTime();
        f.Frames(3);
        Assert.Equal(paid, f.Cash);
        bool given = paid > 0;
        Assert.Equal(!given, f.Body.isKinematic);
        Assert.Equal(!given, f.Shown("WatchVidoePopUp"));
        if (given)
        {
            // The 90 s have already been running for up to three frames, hence the small range
            // below 90.
            Assert.InRange(GameManager.i_time, 89.8f, 90f);
            Assert.Equal(1f, Time.timeScale);
        }
    }

    [Theory]
    // level, the level object that is active (index), the reward the finish pays.
    [InlineData(3, 2, 500)]
    [InlineData(10, 9, 1200)]
    // Outside 1..10 the nearest level is played; the scene's own reward stands.
    [InlineData(0, 0, RunFixture.SceneReward)]
    [InlineData(14, 9, RunFixture.SceneReward)]
    public void The_checkpoint_run_hides_the_clock_plays_its_level_object_and_pays_its_reward(int level, int active, int reward)
    {
        using var f = new RunFixture(mode: 2, level: level);
        Assert.False(f.Shown("timePanel"));
        // The level is held to 1..10 and then made an index: 0 plays level 1 at index 0, and 14
        // plays level 10 at index 9.
        for (int i = 0; i < f.Levels.Length; i++) Assert.Equal(i == active, f.Levels[i].activeSelf);
        Assert.Equal(reward, f.Manager.OTLevelReward);
        f.Seconds(3f);
        // Compared exactly: three seconds have passed and the checkpoint clock has not moved.
        Assert.Equal(480f, GameManager.i_time);
        f.Enter(f.Finish);
        Assert.Equal(reward, f.Cash);
    }

    [Fact]
    public void Other_modes_play_without_a_running_clock_and_record_nothing()
    {
        using var f = new RunFixture(mode: 3, level: 4);
        f.Seconds(2f);
        Assert.Equal(100f, GameManager.i_time);
        f.Enter(f.Finish);
        // Waits past the tenth of a second that follows a finish, so a late write of progress
        // would be caught.
        f.Seconds(0.3f);
        Assert.False(Keys.M1HighestLevel.Exists || Keys.M2HighestLevel.Exists);
    }
}

public class TrafficRunFinishTests
{
    [Fact]
    public void The_finish_pays_once_destroys_its_trigger_holds_the_car_and_shows_the_panel_a_tenth_later()
    {
        using var f = new RunFixture(mode: 1, level: 2);
        // The counters are static and may already hold counts, so the checks look for a rise of
        // one.
        int wins = RideServices.PlayCount(RideSound.WinSound), ads = RideServices.InterstitialRequests;
        f.Enter(f.Finish);
        // A second collider of the car in the same step must not pay again.
        f.Enter(f.Finish);
        Assert.True(f.Manager.is_complete);
        Assert.True(f.Body.isKinematic);
        Assert.True(f.Shown("particles"));
        Assert.Equal(RunFixture.SceneReward.ToString(), f.Text("OTLCScore"));
        Assert.Equal(RunFixture.SceneReward, f.Cash);
        Assert.Equal(wins + 1, RideServices.PlayCount(RideSound.WinSound));
        // The interstitial is asked for before the wait.
        Assert.Equal(ads + 1, RideServices.InterstitialRequests);
        // No frame has run since the finish, so the panel cannot have come up yet.
        Assert.False(f.Shown("LevelComplete"));
        // The trigger is gone once a frame has passed, not inside the contact call itself.
        f.Frames(1);
        Assert.False(f.Finish.IsAlive);
        f.Seconds(0.12f);
        Assert.True(f.Shown("LevelComplete"));
        Assert.False(f.Manager.is_time);
        float clock = GameManager.i_time;
        f.Seconds(1f);
        // Exact equality over a full second: the clock has stopped, not slowed.
        Assert.Equal(clock, GameManager.i_time);
    }

    [Theory]
    // mode, stored before, level finished, stored after
    [InlineData(1, 3, 4, 4)]
    [InlineData(1, 4, 2, 4)]
    [InlineData(1, 0, 10, 0)]
    [InlineData(1, 9, 10, 9)]
    [InlineData(2, 0, 1, 1)]
    [InlineData(2, 5, 5, 5)]
    public void Progress_is_stored_only_above_what_is_kept_and_never_for_level_10(int mode, int before, int level, int after)
    {
        using var f = new RunFixture(mode, level, beforeLoad: () =>
        {
            // A before of 0 leaves the key unset, so those rows start from a player with no
            // progress.
            if (before > 0) GameModes.TrafficRunVariant(mode)!.ProgressKey.Set(before);
        });
        f.Enter(f.Finish);
        f.Seconds(0.2f);
        var key = GameModes.TrafficRunVariant(mode)!.ProgressKey;
        Assert.Equal(after, key.GetInt());
        // The other variant's key is left alone.
        var other = GameModes.TrafficRunVariant(3 - mode)!.ProgressKey;
        Assert.False(other.Exists);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_level_1_halts_its_traffic_at_the_finish(int level, bool halted)
    {
        using var f = new RunFixture(mode: 1, level: level);
        f.Enter(f.Finish);
        // Read right after the contact with no frame between, so the halt must happen inside the
        // finish call.
        foreach (var t in f.Traffic) Assert.Equal(halted, t.isKinematic);
    }

    [Fact]
    public void A_fall_stops_time_a_tenth_later_behind_the_failed_panel_and_a_second_fall_does_nothing()
    {
        using var f = new RunFixture(mode: 1, level: 5);
        int losses = RideServices.PlayCount(RideSound.LossSound), ads = RideServices.InterstitialRequests;
        f.Enter(f.Fall);
        Assert.True(Player.isFallinWater);
        Assert.True(f.Body.isKinematic);
        Assert.True(f.Shown("loading"));
        // Time must still run at this point, since the failed panel comes up after a wait of a
        // tenth of a second.
        Assert.Equal(1f, Time.timeScale);
        f.Seconds(0.12f);
        Assert.False(f.Shown("loading"));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(f.Shown("LevelFail"));
        // The interstitial comes after the wait.
        Assert.Equal(ads + 1, RideServices.InterstitialRequests);
        // The panel is hidden by hand so that a second fall, if it were handled, would visibly
        // bring it back.
        f.Manager.LevelFail!.SetActive(false);
        f.Enter(f.Fall);
        // The time scale is 0 by now, so the test steps frames and does not wait for game seconds.
        f.Frames(10);
        Assert.False(f.Shown("loading"));
        Assert.False(f.Shown("LevelFail"));
        Assert.Equal(losses + 1, RideServices.PlayCount(RideSound.LossSound));
        Assert.Equal(ads + 1, RideServices.InterstitialRequests);
    }

    [Fact]
    public void Water_shows_its_panel_and_nothing_else()
    {
        using var f = new RunFixture(mode: 1, level: 5);
        // Water is a solid collider, so the contact is sent as a collision and not through the
        // fixture's trigger helper.
        Runtime.SendCollisionEnter(f.Player.gameObject, new Collision { collider = f.Water.GetComponent<Collider>()! });
        Assert.True(f.Shown("levelfail"));
        Assert.False(f.Body.isKinematic);
        float clock = GameManager.i_time;
        f.Seconds(1f);
        // The clock should lose about 1 s; 0.9 leaves room for frame steps. Touching water does
        // not end the run.
        Assert.True(GameManager.i_time < clock - 0.9f);
        Assert.False(Player.isFallinWater);
    }
}

public class TrafficRunScreenTests
{
    [Fact]
    public void Pause_nearly_stops_time_with_the_sound_muted_and_resume_brings_both_back()
    {
        using var f = new RunFixture(mode: 1, level: 1);
        f.Play.pause();
        Assert.True(f.Shown("pause_panel"));
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(playUI.PausedScale, Time.timeScale);
        float clock = GameManager.i_time;
        f.Frames(30);
        // Compared to three places, because the pause slows time to a crawl and does not stop it
        // outright.
        Assert.Equal(clock, GameManager.i_time, 3);
        f.Play.resume();
        Assert.False(f.Shown("pause_panel"));
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Retry_from_the_pause_panel_runs_time_again_and_reloads_after_3_seconds()
    {
        using var f = new RunFixture(mode: 1, level: 1);
        f.Play.pause();
        // Called while paused, so retry has to bring back both time and sound; its wait then
        // passes at normal speed.
        f.Play.retry();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
        Assert.True(f.Shown("loading"));
        f.Seconds(2.9f);
        Assert.Equal(RunFixture.SceneName, f.Scene);
        f.Seconds(0.2f);
        f.Frames(1);
        // Retry loads the traffic-run scene by its fixed name, not the scene that was active.
        Assert.Equal(SceneNames.TrafficRun, f.Scene);
    }

    [Theory]
    [InlineData(8, 9, SceneNames.TrafficRun)]
    [InlineData(9, 10, SceneNames.MainMenu)]
    public void Next_advances_the_level_and_loads_after_6_seconds_or_the_menu_after_level_9(int level, int after, string scene)
    {
        using var f = new RunFixture(mode: 1, level: level);
        f.Play.next();
        Assert.Equal(after, Keys.SelectLevel.GetInt());
        f.Seconds(5.9f);
        Assert.Equal(RunFixture.SceneName, f.Scene);
        f.Seconds(0.2f);
        f.Frames(1);
        Assert.Equal(scene, f.Scene);
    }

    [Fact]
    public void Menu_loads_the_main_menu_at_once_with_time_running()
    {
        using var f = new RunFixture(mode: 1, level: 1);
        f.Play.pause();
        f.Play.menu();
        Assert.Equal(1f, Time.timeScale);
        // One frame is enough here: unlike retry and next, menu has no delay.
        f.Frames(1);
        Assert.Equal(SceneNames.MainMenu, f.Scene);
    }

    [Theory]
    [InlineData(AdMode.Instant, 1000)]
    [InlineData(AdMode.EarlyClose, 0)]
    public void The_coins_advert_pays_1000_only_when_watched(AdMode ads, int paid)
    {
        using var f = new RunFixture(mode: 1, level: 1, ads);
        // The method's name says 500, but a watched advert pays 1000.
        f.Play.Get500Coin();
        f.Frames(3);
        Assert.Equal(paid, f.Cash);
    }

    [Theory]
    // "ControlSelect" and the settings' choice: 1 buttons, 2 wheel, anything else leaves the controls.
    [InlineData(1, MobileControllerType.TouchButtons)]
    [InlineData(2, MobileControllerType.SteeringWheel)]
    [InlineData(3, MobileControllerType.Gyro)]
    public void The_control_choice_at_start_and_in_the_settings(int control, MobileControllerType expected)
    {
        using var f = new RunFixture(mode: 1, level: 1, beforeLoad: () =>
        {
            Keys.ControlSelect.Set(control);
            // Gyro is a setting that neither choice 1 nor 2 gives, so the row for 3 can show that
            // the controls were left alone.
            VehicleKitSettings.mobileController = MobileControllerType.Gyro;
        });
        Assert.Equal(expected, VehicleKitSettings.mobileController);
        // Put back to Gyro, so the second half proves what contrel_set does and not what the start
        // already did.
        VehicleKitSettings.mobileController = MobileControllerType.Gyro;
        f.Manager.settingbtn();
        Assert.True(f.Shown("setting_panel"));
        f.Manager.contrel_set(control);
        Assert.False(f.Shown("setting_panel"));
        Assert.Equal(expected, VehicleKitSettings.mobileController);
    }

    [Fact]
    public void Skip_ends_the_opening_once_and_shows_the_play_camera_and_screen()
    {
        using var f = new RunFixture(mode: 1, level: 1);
        f.Manager.skipcutscene();
        Assert.False(f.Shown("cutscenestart"));
        Assert.True(f.Shown("play camera"));
        Assert.True(f.Shown("play canvas"));
        // The camera is switched off by hand; if the second skip ran the opening's end again, it
        // would come back on.
        f.Manager.camera!.SetActive(false);
        f.Manager.skipcutscene();
        Assert.False(f.Shown("play camera"));
    }
}

public class TrafficRunResultsTests
{
    [Fact]
    public void Without_a_finish_the_results_show_the_failed_panel_after_5_seconds_and_pay_nothing()
    {
        // The results panel is up from the start with no finish behind it, so the 5 s count from
        // the load.
        using var f = new RunFixture(mode: 1, level: 3, results: true, beforeLoad: () => Keys.TotalCash.Set(50));
        f.Seconds(4.9f);
        Assert.False(f.Shown("level_fail"));
        f.Seconds(0.2f);
        Assert.True(f.Shown("level_fail"));
        Assert.False(f.Shown("level_complete"));
        Assert.Equal(50, f.Cash);
        Assert.False(Keys.M1HighestLevel.Exists);
    }

    [Fact]
    public void A_finished_level_is_paid_once_and_the_results_show_the_reward_and_the_new_total()
    {
        using var f = new RunFixture(mode: 2, level: 4, beforeLoad: () => Keys.TotalCash.Set(100));
        f.Enter(f.Finish);
        f.Seconds(0.2f);
        Assert.True(f.Shown("LevelComplete"));
        // The results begin their own 5 s once the panel appears, about a tenth after the finish.
        f.Seconds(5.1f);
        Assert.True(f.Shown("level_complete"));
        // Level 4 of the checkpoint run pays 600, and 100 + 600 = 700. A second payment by the
        // results would make it 1300.
        Assert.Equal("Score : 600", f.Text("score_text"));
        Assert.Equal(700, f.Cash);
        Assert.Equal("700", f.Text("total_cash"));
        Assert.Equal(4, Keys.M2HighestLevel.GetInt());
    }

    [Theory]
    [InlineData("next", 6f, SceneNames.SimpleMainMenu)]
    [InlineData("retry", 5f, SceneNames.GamePlay)]
    [InlineData("menu", 0f, SceneNames.SimpleMainMenu)]
    public void The_results_buttons_load_their_scenes_after_their_delays(string button, float delay, string scene)
    {
        using var f = new RunFixture(mode: 1, level: 3, results: true);
        f.Seconds(5.1f);
        if (button == "next") f.Results.next(); else if (button == "retry") f.Results.retry(); else f.Results.menu();
        if (delay > 0f)
        {
            Assert.True(f.Shown("loading"));
            // Checks 0.1 s before the delay ends that the scene has not changed, then moves to 0.1
            // s past it.
            f.Seconds(delay - 0.1f);
            Assert.Equal(RunFixture.SceneName, f.Scene);
            f.Seconds(0.2f);
        }
        f.Frames(1);
        Assert.Equal(scene, f.Scene);
    }

    [Theory]
    // The click plays while the effects are audible: "Sound" is a volume.
    [InlineData(null, true)]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void The_click_follows_the_effects_volume(float? sound, bool plays)
    {
        // A null row leaves the key unset, which shows that effects are audible by default.
        using var f = new RunFixture(mode: 1, level: 3, results: true, beforeLoad: () => { if (sound is { } v) Keys.Sound.Set(v); });
        int before = f.Click.PlayCount;
        f.Results.click_sound();
        Assert.Equal(plays ? before + 1 : before, f.Click.PlayCount);
    }
}

public class TrafficRunRuleTests
{
    [Theory]
    [InlineData(1, "M1HighestLevel")]
    [InlineData(2, "M2HighestLevel")]
    [InlineData(3, null)]
    [InlineData(0, null)]
    public void Each_variant_keeps_progress_under_its_own_key(int mode, string? key)
    {
        // Modes 0 and 3 belong to no variant, so the lookup gives null and the checks below are
        // skipped for them.
        Assert.Equal(key, TrafficRunRules.ProgressKey(mode)?.Name);
        var variant = GameModes.TrafficRunVariant(mode);
        if (variant != null)
        {
            Assert.Equal(SceneNames.TrafficRun, variant.PlayScene);
            // Shared "Mode" values, records of their own.
            Assert.NotEqual(GameModes.Of(mode)!.Records, variant.Records);
            // The same "Mode" number leads to two different scenes, so a lookup by number alone
            // would start the wrong one.
            Assert.NotEqual(GameModes.Of(mode)!.PlayScene, variant.PlayScene);
        }
    }
}
