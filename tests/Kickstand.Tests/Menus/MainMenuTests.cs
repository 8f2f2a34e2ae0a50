/*
 * Runs the main menu in a simulated host and checks the intro, panel navigation, control choice,
 * outgoing links, profile and volume settings. Tests act through clicks, keys and simulated time,
 * then read which panels are active and what was stored in PlayerPrefs or static settings. The
 * fixture is normally created with the menu already showing; reveal: false keeps the intro
 * running, which the timing and skipping tests need. Volume tests follow a value from the saved
 * settings to the sound bank and from the sliders back to storage, using two fixtures in turn on
 * one data directory to stand for two runs.
 */
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Platform.Device;
using Kickstand.Platform.VehicleKit;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.Menus;
using Kickstand.Game.Startup;

namespace Kickstand.Tests.Menus;

public sealed class MainMenuTests
{
    [Fact]
    public void The_menu_appears_after_the_six_second_intro_and_the_menu_camera_at_seven()
    {
        using var m = new MenuFixture(reveal: false);
        m.Host.Frames(1);
        Assert.True(m.Active("loading_panel"));
        Assert.False(m.Active("main_menu_panel"));
        // The steps add up to times around each change: about 5.9 seconds is still intro, 6.05
        // shows the menu, 7.05 has the menu camera and by 8.05 the intro camera is disabled.
        // Changing one step shifts every check after it.
        m.Host.Advance(5.9f);
        Assert.False(m.Active("main_menu_panel"));
        Assert.False(m.Host.Find("cinecamera")!.GetComponent<IntroCamera>()!.GetBool("startanimation"));
        m.Host.Advance(0.15f);
        Assert.True(m.Active("main_menu_panel"));
        Assert.False(m.Active("loading_panel"));
        Assert.True(m.Host.Find("cinecamera")!.GetComponent<IntroCamera>()!.GetBool("startanimation"));
        Assert.False(m.Active("MenuCamera"));
        m.Host.Advance(1f);
        Assert.True(m.Active("MenuCamera"));
        // The main camera sits on a child of MenuCamera, so the name is checked on its parent.
        Assert.Equal("MenuCamera", Kickstand.Engine.Rendering.Camera.main!.transform.parent!.gameObject.name);
        m.Host.Advance(1f);
        Assert.False(m.Host.Find("cinecamera")!.GetComponent<IntroCamera>()!.enabled);
        // Playing the intro through leaves ControlSelection at 1, the same value the skipping test
        // seeds to stand for a returning player.
        Assert.Equal(1, PlayerPrefs.GetInt("ControlSelection"));
        Assert.Equal(1, PlayerPrefs.GetInt("ControlSelect"));
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Enter")]
    [InlineData("click")]
    public void A_returning_player_skips_the_intro_with_a_click_enter_or_esc_and_nothing_else_happens(string how)
    {
        // ControlSelection is the only setup difference from the first-launch test below, where
        // the same Escape press at one second leaves the intro running.
        using var m = new MenuFixture(() => PlayerPrefs.SetInt("ControlSelection", 1), reveal: false);
        m.Host.Advance(1f);
        Assert.True(m.Active("loading_panel"));
        if (how == "click") m.Host.ClickAt(new System.Numerics.Vector2(640, 360));
        else
        {
            var k = Enum.Parse<Kickstand.Engine.KeyCode>(how);
            // The key is held for one frame and released for the next, so the menu sees a single
            // complete press.
            Input.Simulated.Keys[(int)k] = true; m.Host.Frames(1);
            Input.Simulated.Keys[(int)k] = false; m.Host.Frames(1);
        }
        Assert.True(m.Active("main_menu_panel"));
        Assert.False(m.Active("loading_panel"));
        Assert.True(m.Active("MenuCamera"));
        Assert.False(m.Active("exit_panel"));      // the key that skipped does not also ask to quit
        Assert.True(m.Host.Find("cinecamera")!.GetComponent<IntroCamera>()!.GetBool("startanimation"));
        // The steps the intro would have run later do not come back and undo what the player did meanwhile.
        m.Host.Click("play");
        // Eight seconds covers the intro's normal steps at six and seven seconds. If skipping left
        // them pending, the six-second one would show main_menu_panel again on top of what play
        // opened.
        m.Host.Advance(8f);
        Assert.False(m.Active("main_menu_panel"));
    }

    [Fact]
    public void The_first_launch_plays_the_intro_through()
    {
        using var m = new MenuFixture(reveal: false);
        m.Host.Advance(1f);
        Input.Simulated.Keys[(int)Kickstand.Engine.KeyCode.Escape] = true; m.Host.Frames(1);
        Input.Simulated.Keys[(int)Kickstand.Engine.KeyCode.Escape] = false; m.Host.Frames(1);
        Assert.True(m.Active("loading_panel"));
        Assert.False(m.Active("main_menu_panel"));
    }

    [Fact]
    public void Cash_label_follows_the_saved_total_within_a_frame()
    {
        using var m = new MenuFixture();
        Assert.Equal("0", UiQuery.TextOf(m.Obj("cash_text")));
        // The total is written straight to storage with no call to the menu, so the label can only
        // change if the menu reads the value again by itself on the next frame.
        PlayerPrefs.SetInt("TotalCash", 1234);
        m.Host.Frames(1);
        Assert.Equal("1234", UiQuery.TextOf(m.Obj("cash_text")));
    }

    /// <summary>
    /// Level selection wins over mode selection, which wins over the main panel, whatever else is
    /// active: with all three on, the title is Level Selection. With none on, the title is left
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "Level Selection")]
    [InlineData(true, true, false, "Mode Selection")]
    [InlineData(false, true, true, "Level Selection")]
    [InlineData(true, false, false, "Main menu")]
    [InlineData(false, false, false, "kept")]
    public void The_title_names_the_last_active_panel_in_order(bool main, bool mode, bool level, string expected)
    {
        using var m = new MenuFixture();
        var ui = m.Ui;
        // A text the menu would not write itself lets the last case tell an untouched title from a
        // rewritten one.
        ui.text!.text = "kept";
        ui.main_menu_panel!.SetActive(main);
        ui.modeSelection!.SetActive(mode);
        ui.level_selection!.SetActive(level);
        m.Host.Frames(1);
        Assert.Equal(expected, ui.text.text);
    }

    [Fact]
    public void Control_choice_sets_the_kit_and_shows_only_the_chosen_marker()
    {
        using var m = new MenuFixture();
        m.Host.Click("show_setting");
        m.Host.Click("changecontrol 1");
        Assert.Equal(MobileControllerType.SteeringWheel, VehicleKitSettings.mobileController);
        Assert.True(m.Active("steeringpannel"));
        m.Host.Click("changecontrol 3");
        Assert.Equal(MobileControllerType.Gyro, VehicleKitSettings.mobileController);
        Assert.True(m.Active("gyropannel"));
        Assert.False(m.Active("steeringpannel"));
        m.Host.Click("changecontrol 2");
        Assert.Equal(MobileControllerType.TouchButtons, VehicleKitSettings.mobileController);
        Assert.True(m.Active("buttonpannel"));
        Assert.False(m.Active("gyropannel"));

        // Calling changecontrol directly leaves out the rest of what a click does. The touch
        // button marker is still on from the last click and stays on beside the steering one, so
        // code that needs a single marker cannot rely on this method alone. Values 4 and 0 match
        // no control and leave both the controller type and the markers as they were.
        m.Ui.changecontrol(1);
        m.Ui.changecontrol(4);
        m.Ui.changecontrol(0);
        Assert.Equal(MobileControllerType.SteeringWheel, VehicleKitSettings.mobileController);
        Assert.True(m.Active("steeringpannel"));
        Assert.True(m.Active("buttonpannel")); // the operation itself never hides a marker
        Assert.False(m.Active("gyropannel"));
    }

    [Fact]
    public void Esc_goes_back_one_panel_and_asks_before_quitting()
    {
        using var m = new MenuFixture();
        // Each call is one press and release over two frames, so holding the key cannot carry over
        // into the next step back.
        void Esc() { m.Host.Key(KeyCode.Escape, true); m.Host.Frames(1); m.Host.Key(KeyCode.Escape, false); m.Host.Frames(1); }
        m.OpenLevels("ModeTimeLimit");
        Esc();
        Assert.True(m.Active("modeSelection"));
        Esc();
        Assert.True(m.Active("main_menu_panel"));
        m.Host.Click("goToShop");
        Esc();
        Assert.True(m.Active("main_menu_panel"));
        // A Next_Tanker button that can no longer be found shows that the shop has closed, not
        // just that the main panel is back.
        Assert.Null(UiQuery.FindButton("Next_Tanker"));
        Esc();
        Assert.True(m.Active("exit_panel"));
        // Escape on the quit question cancels it. Only the yes button sets QuitRequested, which is
        // why the flag is checked both before and after that click.
        Esc();
        Assert.False(m.Active("exit_panel"));
        Assert.True(m.Active("main_menu_panel"));
        Assert.False(Runtime.QuitRequested);
        m.Host.Click("exit");
        m.Host.Click("yes");
        Assert.True(Runtime.QuitRequested);
    }

    [Fact]
    public void Store_and_privacy_links_open_web_addresses_only()
    {
        var opened = new List<string>();
        var old = Device.Launcher;
        Device.Launcher = u => { opened.Add(u); return true; };
        try
        {
            using var m = new MenuFixture();
            m.Host.Click("rate_us");
            m.Host.Click("more_game");
            m.Host.Click("privacy_policy");
            Assert.Equal(3, opened.Count);
            Assert.Equal("https://example.com/store/apps/details?id=" + Device.identifier, opened[0]);
            Assert.StartsWith("https://example.com/store/apps/developer?id=", opened[1]);
            Assert.All(opened, u => Assert.True(Device.IsWebAddress(u)));
            Assert.False(Device.OpenURL("file:///etc/passwd"));
            Assert.False(Device.OpenURL("--help"));
            Assert.False(Device.OpenURL("javascript:alert(1)"));
            // The count is still three, so the refused addresses were turned away before they
            // reached the launcher.
            Assert.Equal(3, opened.Count);
        }
        finally { Device.Launcher = old; }
    }

    [Fact]
    public void Profile_shows_progress_and_closes_back_to_the_menu()
    {
        using var m = new MenuFixture(() => { PlayerPrefs.SetInt("M1HighestLevel", 3); PlayerPrefs.SetInt("TotalCash", 450); });
        m.Host.Click("profileon");
        Assert.False(m.Active("main_menu_panel"));
        var text = UiQuery.TextOf(m.Obj("stats"))!;
        Assert.Contains("Coins: 450", text);
        // Stored progress 3 means three levels done and the next one open, hence 1 to 4.
        Assert.Contains("levels 1 to 4 open", text);
        m.Host.Click("profileoff");
        Assert.True(m.Active("main_menu_panel"));
    }
}

public sealed class VolumeSliderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets a directory name of its
    /// own and saved values cannot leak between them.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-volumes-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The sound bank test never uses the directory, so it may not exist here. Delete then throws
    /// DirectoryNotFoundException, which is an IOException and is swallowed; other kinds of
    /// exception still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Null leaves the key unset, which must give full volume. The two stored values differ, so
    /// swapping sound and music would fail.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1f, 1f)]
    [InlineData(0.25f, 0.6f, 0.25f, 0.6f)]
    public void The_saved_volumes_reach_the_sound_bank_without_moving_the_sliders(float? sound, float? music, float fx, float mus)
    {
        using var m = new MenuFixture(() =>
        {
            if (sound is { } s) PlayerPrefs.SetFloat("Sound", s);
            if (music is { } mu) PlayerPrefs.SetFloat("MusicSound", mu);
        });
        var bank = SoundManager.Instance!;
        // The bank is checked before the settings panel is opened, so the volumes must have been
        // applied at startup and not by the sliders. Music drives mainsound alone, and Sound
        // drives the five effect sources.
        Assert.Equal(mus, bank.mainsound.volume);
        foreach (var src in new[] { bank.clapsound, bank.WinSound, bank.LossSound, bank.HornSound, bank.CheckpointSound })
            Assert.Equal(fx, src.volume);
        m.Host.Click("show_setting");
        // Setting the value changes the effect volume at once, with no frame in between, and must
        // leave the music where it was.
        UiQuery.FindSlider("soundchange")!.value = 0.3f;
        Assert.Equal(0.3f, bank.HornSound.volume);
        Assert.Equal(mus, bank.mainsound.volume);
    }

    [Fact]
    public void Slider_moves_are_saved_and_the_next_run_starts_with_them()
    {
        // The first fixture has to be disposed before the second opens the same directory. The
        // second then sees only what was written there, not state kept in memory.
        using (var m = new MenuFixture(dataDir: dir))
        {
            // The fallback of 1 comes back because the new directory holds no saved volume yet, so
            // the values read later must come from the slider moves.
            Assert.Equal(1f, PlayerPrefs.GetFloat("Sound", 1f));
            m.Host.Click("show_setting");
            UiQuery.FindSlider("soundchange")!.value = 0.3f;
            UiQuery.FindSlider("musicchange")!.value = 0.55f;
            m.Host.Frames(1);
        }
        using (var m = new MenuFixture(dataDir: dir))
        {
            Assert.Equal(0.3f, PlayerPrefs.GetFloat("Sound", 1f));
            Assert.Equal(0.55f, PlayerPrefs.GetFloat("MusicSound", 1f));
            m.Host.Click("show_setting");
            // Storage must return the exact value, while the slider is compared to four decimals,
            // which allows for small float differences in the control.
            Assert.Equal(0.3f, UiQuery.FindSlider("soundchange")!.value, 4);
            Assert.Equal(0.55f, UiQuery.FindSlider("musicchange")!.value, 4);
        }
    }
}
