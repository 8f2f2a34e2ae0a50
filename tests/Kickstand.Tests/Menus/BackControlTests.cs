/*
 * Sends key presses and clicks to menus, rides and the open world in a headless host and checks
 * which panel opens, closes or stays. The back control has to act on the topmost thing only: a
 * panel, a pause, a running cut-scene or an advert. Further tests cover the toast after a link
 * button, the screen titles and the mouse wheel on the level list. Tests that replace the global
 * advert mode or browser launcher put the old value back in a finally block, since later tests
 * share it.
 */
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Device;
using Kickstand.Engine.Ui;
using Kickstand.Game.Ads;
using Kickstand.Tests.Modes;

namespace Kickstand.Tests.Menus;

/// <summary>The back / pause control (Esc, gamepad B, gamepad Start) on every screen that has one, and what the menus say back.</summary>
public class BackControlTests
{
    public static readonly TheoryData<KeyCode> BackKeys = new() { KeyCode.Escape, KeyCode.GamepadB, KeyCode.GamepadStart };

    /// <summary>
    /// Gives the press and the release a frame each, because some controls act on the press and
    /// others, such as closing an advert, on the release.
    /// </summary>
    static void Tap(Kickstand.Engine.Hosting.HeadlessHost h, KeyCode k)
    {
        h.Key(k, true); h.Frames(1);
        h.Key(k, false); h.Frames(1);
    }

    [Theory]
    [MemberData(nameof(BackKeys))]
    public void Every_back_key_walks_the_menu_back_and_asks_before_quitting(KeyCode key)
    {
        using var m = new MenuFixture();
        // Starts at the level list, the deepest screen, so that each tap below has one step to
        // undo.
        m.OpenLevels("ModeTimeLimit");
        Tap(m.Host, key);
        Assert.True(m.Active("modeSelection"));
        m.Host.Click("ShowTextureSelection");
        Tap(m.Host, key);
        // Back from the environment panel leads to the mode panel it was opened from, not to the
        // main menu.
        Assert.True(m.Active("modeSelection"));
        Tap(m.Host, key);
        Assert.True(m.Active("main_menu_panel"));
        m.Host.Click("show_setting");
        Tap(m.Host, key);
        Assert.False(m.Active("setting_panel"));
        Tap(m.Host, key);
        // With nothing left to go back to, the key asks about quitting. The next tap takes the
        // question away and must not count as a yes.
        Assert.True(m.Active("exit_panel"));
        Tap(m.Host, key);
        Assert.False(m.Active("exit_panel"));
        Assert.False(Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(KeyCode.GamepadStart)]
    [InlineData(KeyCode.Escape)]
    public void The_open_world_intro_skips_to_the_world_which_pauses_and_resumes_on_the_back_control(KeyCode key)
    {
        using var g = GameHost.InScene("Mode4cutscene");
        g.Host.Frames(2);
        Tap(g.Host, key);
        g.Host.Frames(3);
        Assert.Equal("mode 4", SceneManager.GetActiveScene().name);
        Tap(g.Host, key);
        // The lookup has to find the panel while it is hidden too, as the last check reads its
        // state after it has closed.
        Assert.True(Runtime.FindAnyByName("pausepannel")!.activeInHierarchy);
        Tap(g.Host, key);
        Assert.False(Runtime.FindAnyByName("pausepannel")!.activeInHierarchy);
    }

    [Theory]
    [InlineData(KeyCode.GamepadStart)]
    [InlineData(KeyCode.GamepadB)]
    public void The_gamepad_pauses_and_resumes_a_ride(KeyCode key)
    {
        using var r = new RideScene("bikegamplay", 1);
        Tap(r.Game.Host, key);
        Assert.True(r.Shown("pausepannel"));
        // Read once the pause panel is up, so a whole second of host time must leave it exactly
        // the same.
        float clock = r.Manager.Clock;
        r.Game.Host.Advance(1f);
        Assert.Equal(clock, r.Manager.Clock);
        Tap(r.Game.Host, key);
        Assert.False(r.Shown("pausepannel"));
    }

    [Fact]
    public void The_back_control_does_not_pause_behind_the_end_cut_scene_or_the_result_panel()
    {
        using var r = new RideScene("bikegamplay", 1);
        // Reaches the finish, which starts the end cut-scene. Skipping that brings up the result
        // panel, so both states are tried in one ride.
        r.Finish();
        Tap(r.Game.Host, KeyCode.Escape); // the end cut-scene runs
        Assert.False(r.Shown("pausepannel"));
        r.Game.Host.Click("skipcutscene");
        Assert.True(r.Shown("levelcomplete"));
        Tap(r.Game.Host, KeyCode.GamepadStart);
        Assert.False(r.Shown("pausepannel"));
    }

    [Fact]
    public void The_back_control_closes_an_advert_once_it_can_be_closed_and_nothing_below_reacts()
    {
        var old = AdSettings.Mode;
        AdSettings.Mode = AdMode.Simulated;
        try
        {
            using var m = new MenuFixture();
            m.Host.Click("goToShop");
            m.Host.Click("Next_Tanker");
            m.Host.Click("UnlockBus"); // too few coins: the offer
            Assert.True(m.Active("RewardedVideoPopUp"));

            // Shown over the open offer on purpose: the offer would close on the back key as well
            // if the advert let the key through.
            AdService.instance!.ShowInterstitial();
            m.Host.Frames(1);
            Tap(m.Host, KeyCode.Escape); // too early: an interstitial offers its close after a while
            Assert.NotNull(AdNetwork.ShowingOverlay);
            m.Host.Advance(AdNetwork.InterstitialCloseDelay + 0.2f);
            // Pressed and released by hand instead of with Tap, to look at the advert while the
            // key is still down.
            m.Host.Key(KeyCode.GamepadB, true); m.Host.Frames(1);
            Assert.NotNull(AdNetwork.ShowingOverlay); // it closes on release, so the key is up when the game gets it
            m.Host.Key(KeyCode.GamepadB, false); m.Host.Frames(2);
            Assert.Null(AdNetwork.ShowingOverlay);
            Assert.True(m.Active("RewardedVideoPopUp")); // the menu underneath did not take the key as its own

            m.Host.Click("ShowAd");
            m.Host.Frames(1);
            Tap(m.Host, KeyCode.Escape); // a rewarded advert can always be closed, unpaid before its end
            m.Host.Frames(1);
            Assert.Null(AdNetwork.ShowingOverlay);
            // The advert was closed before it had run its length, so no coins may be credited.
            Assert.Equal(0, m.Game.Host.Find("CoinOffer")!.GetComponent<RewardedAds>()!.GetCoins());
        }
        finally { AdSettings.Mode = old; }
    }

    [Theory]
    [InlineData(true, "rate_us", "Opening the store page in your browser")]
    [InlineData(false, "privacy_policy", "No browser could be opened.\nThe privacy policy is at https://example.com/privacy")]
    public void A_link_button_always_says_what_happened(bool browserStarts, string button, string note)
    {
        var old = Device.Launcher;
        // Stands in for the system's browser and only reports whether one started, so both
        // messages can be tested without opening anything.
        Device.Launcher = _ => browserStarts;
        try
        {
            using var m = new MenuFixture();
            Assert.False(m.Active("toast"));
            m.Host.Click(button);
            Assert.True(m.Active("toast"));
            Assert.Equal(note, UiQuery.TextOf(m.Obj("toast")));
            m.Host.Advance(4f);
            Assert.False(m.Active("toast"));
        }
        finally { Device.Launcher = old; }
    }

    [Fact]
    public void Screens_outside_the_title_rule_get_their_own_title_and_the_rule_takes_over_again()
    {
        using var m = new MenuFixture();
        // A function and not a stored string, so each check reads the label as it is at that
        // moment.
        string Title() => UiQuery.TextOf(m.Obj("text"))!;
        m.Host.Click("play");
        m.Host.Click("ShowTextureSelection");
        Assert.Equal("Environment", Title());
        Tap(m.Host, KeyCode.Escape);
        Assert.Equal("Mode Selection", Title());
        Tap(m.Host, KeyCode.Escape);
        m.Host.Click("profileon");
        Assert.Equal("Profile", Title());
        m.Host.Click("profileoff");
        Assert.Equal("Main menu", Title());
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_level_list_one_level_a_notch()
    {
        using var m = new MenuFixture();
        m.OpenLevels("ModeTimeLimit");
        m.Host.Advance(1.6f); // the opening scroll to level 1 is over
        Assert.Equal(0f, m.ScrollPosition);
        var wheel = m.Obj("scrollView").GetComponent<Kickstand.Game.Menus.WheelScroll>()!;
        wheel.Scroll(-1f);
        wheel.Scroll(-1f); // a second notch before the first has finished moving adds to it
        m.Host.Advance(0.3f);
        // Ten levels leave nine steps between positions 0 and 1, so two notches end at 2/9, about
        // 0.222. Had the second notch replaced the first, the list would stop at 1/9.
        Assert.Equal(2f / 9f, m.ScrollPosition, 3);
        // Five notches back from two steps in would pass the start, so the position has to stop at
        // 0.
        wheel.Scroll(5f);
        m.Host.Advance(0.3f);
        Assert.Equal(0f, m.ScrollPosition);
    }
}
