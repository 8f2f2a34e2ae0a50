/*
 * Presses Esc on settings pages in three places, the main menu, a paused ride and a paused traffic
 * run, and checks that each press goes back one level only. Each test opens its page by clicks,
 * sends the key through Esc, then uses Shown or the scene's own helper to see which panels are up.
 * The checks come in pairs: the page has closed, and the action that belongs to the screen below,
 * quitting or resuming, has not happened.
 */
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Tests.Modes;

namespace Kickstand.Tests.Menus;

/// <summary>
/// Esc on a settings page (Display, Controls) goes back to the settings card and does nothing else: in the menu it
/// asked to quit the game, in a paused ride it resumed the ride under the page.
/// </summary>
public class SettingsPageBackTests
{
    /// <summary>
    /// One full key press. The frame between down and up lets the game see the key held, and the
    /// two frames after it let panels switch before the caller looks. Releasing the key also makes
    /// a second call count as a new press.
    /// </summary>
    static void Esc(HeadlessHost h)
    {
        h.Key(KeyCode.Escape, true);
        h.Frames(1);
        h.Key(KeyCode.Escape, false);
        h.Frames(2);
    }

    /// <summary>
    /// False for a hidden object and for a missing one alike, so the tests first assert that a page
    /// is shown before they assert that it is gone.
    /// </summary>
    static bool Shown(string name) => Runtime.FindAnyByName(name) is { activeInHierarchy: true };

    [Theory]
    [InlineData("display settings", "setting_panel display")]
    [InlineData("control settings", "setting_panel controls")]
    public void In_the_menu_Esc_leaves_the_page_for_the_settings_and_asks_nothing(string open, string page)
    {
        using var m = new MenuFixture();
        m.Host.Click("show_setting");
        m.Host.Click(open);
        Assert.True(Shown(page), $"{page} did not open");
        Esc(m.Host);
        Assert.False(Shown(page), "the page stayed");
        Assert.True(Shown("setting_panel"), "the settings card did not come back");
        Assert.False(Shown("exit_panel"), "Esc on the page asked to quit the game");
        // The next Esc is the settings card's own again.
        Esc(m.Host);
        // The second press closes the card itself, and even then the quit question must stay away.
        Assert.False(Shown("setting_panel"));
        Assert.False(Shown("exit_panel"));
    }

    [Fact]
    public void Esc_while_a_key_is_awaited_cancels_the_wait_and_stays_on_the_controls_page()
    {
        using var m = new MenuFixture();
        m.Host.Click("show_setting");
        m.Host.Click("control settings");
        m.Host.Click("bind Throttle 1");
        // Gives the page a frame to start waiting for a key before Esc arrives.
        m.Host.Frames(1);
        Esc(m.Host);
        Assert.True(Shown("setting_panel controls"), "Esc left the page instead of cancelling the wait");
        // With the wait cancelled, the same key now means back, so only this second press leaves
        // the page.
        Esc(m.Host);
        Assert.True(Shown("setting_panel"));
        Assert.False(Shown("exit_panel"));
    }

    [Theory]
    [InlineData("display settings", "settingpannel display")]
    [InlineData("control settings", "settingpannel controls")]
    public void In_a_paused_ride_Esc_leaves_the_page_and_the_ride_stays_paused(string open, string page)
    {
        using var r = new RideScene("bikegamplay", 1);
        r.Game.Host.Click("pausegame");
        r.H.Frames(1);
        r.Game.Host.Click("settingon");
        r.Game.Host.Click(open);
        Assert.True(Shown(page), $"{page} did not open");
        // Taken while paused; the ride's clock must still read exactly this after the page closes
        // and another second is played.
        float clock = r.Manager.Clock;
        Esc(r.Game.Host);
        Assert.False(Shown(page), "the page stayed");
        Assert.True(Shown("settingpannel"), "the settings card did not come back");
        // The pause panel still showing is one half of the proof, the unchanged clock below is the
        // other: a panel could stay up over a running ride.
        Assert.True(Shown("pausepannel"), "Esc on the page resumed the ride");
        r.Game.Host.Advance(1f);
        Assert.Equal(clock, r.Manager.Clock);
    }

    [Fact]
    public void In_a_paused_traffic_run_Esc_on_the_settings_goes_back_to_the_pause_and_time_still_stands()
    {
        // The traffic run has its own panels and pauses by time scale, so this test reads
        // Time.timeScale where the ride test reads the clock.
        using var r = new Kickstand.Tests.TrafficRun.RunScene(mode: 2, level: 1);
        r.Game.Host.Advance(5f);
        r.Click("pause");
        r.Click("settingbtn");
        Assert.True(r.Shown("setting_panel"), "the settings did not open");
        Esc(r.Game.Host);
        Assert.False(r.Shown("setting_panel"), "the settings stayed");
        Assert.True(r.Shown("pause_panel"), "Esc on the settings resumed the run");
        // A near-zero bound, not an exact zero, is what counts as standing still.
        Assert.True(Time.timeScale < 0.01f, $"time runs at {Time.timeScale} behind the pause");
    }
}
