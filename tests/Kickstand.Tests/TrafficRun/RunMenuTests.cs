/*
 * Walks the main menu by its buttons to check that both traffic-run variants open their own
 * levels, show their own best times and start the traffic-run scene, while the bike mode still
 * starts its own. Menu stores keys through the fixture's setup, OpenTrafficRun clicks through to
 * the level cards, and the tests then read the cards, the chosen keys and the loaded scene. The
 * last test builds its host directly, because it enters through the menu's second scene name.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.Modes;
using Kickstand.Game.State;
using Kickstand.Tests.Menus;

namespace Kickstand.Tests.TrafficRun;

public class RunMenuTests
{
    static MenuFixture Menu(Action? before = null)
    {
        var m = new MenuFixture(() =>
        {
            before?.Invoke();
        });
        // Stops with a plain reason here; otherwise an unregistered scene would surface later as a
        // puzzling scene mismatch.
        if (!SceneManager.Exists(SceneNames.TrafficRun)) throw new InvalidOperationException("the traffic run has no scene");
        return m;
    }

    /// <summary>
    /// Expects the main menu in front; it picks the variant's card and ends on the level selection.
    /// </summary>
    static void OpenTrafficRun(MenuFixture m, string variant)
    {
        m.Host.Click("play");
        m.Host.Click(variant);
        m.Host.Click("next");
    }

    /// <summary>
    /// One level beyond the stored progress is open: 3 opens levels 1 to 4, and 1 opens 1 and 2.
    /// </summary>
    [Theory]
    // The variant's button, its "Mode", the progress its key holds, the levels that shows open.
    [InlineData("trafficrun 1", 1, 3, new[] { 1, 2, 3, 4 })]
    [InlineData("trafficrun 2", 2, 1, new[] { 1, 2 })]
    public void Each_variant_opens_its_levels_from_its_own_key_and_plays_the_pick_in_the_traffic_run(string button, int mode, int progress, int[] open)
    {
        using var m = Menu(() =>
        {
            GameModes.TrafficRunVariant(mode)!.ProgressKey.Set(progress);
            // The city's key of a similar name must not open traffic-run levels.
            Keys.M2Highestlevel.Set(7);
        });
        OpenTrafficRun(m, button);
        Assert.Equal(mode, Keys.Mode.GetInt());
        Assert.Equal(open, m.OpenLevelNumbers());
        Assert.StartsWith("Traffic run", UiQuery.TextOf(m.Obj("level_selection").transform.Find("heading")!.gameObject));
        m.Host.Click("level_select 2");
        // The pick does not load at once, so the scene is read after 2.1 s and two more frames.
        m.Host.Advance(2.1f);
        m.Host.Frames(2);
        Assert.Equal(SceneNames.TrafficRun, m.Scene);
        Assert.Equal(2, Keys.SelectLevel.GetInt());
    }

    [Fact]
    public void The_level_cards_show_the_traffic_runs_own_best_times_and_the_bike_keeps_its_own()
    {
        using var m = Menu(() =>
        {
            // Times are filed under RecordsNumber, not under "Mode", which is 1 for both the timed
            // run and the bike. 71.5 s reads as 1:11.5 and 33 s as 0:33.0.
            Keys.BestTime(GameModes.TrafficRunTimed.RecordsNumber, 1).Set(71.5f);
            Keys.Stars(GameModes.TrafficRunTimed.RecordsNumber, 1).Set(2);
            Keys.BestTime(GameModes.TimeLimitBike.RecordsNumber, 1).Set(33f);
        });
        OpenTrafficRun(m, "trafficrun 1");
        Assert.Equal("1:11.5", UiQuery.TextOf(m.Obj("level_select 1").transform.Find("best")!.gameObject));
        m.Host.Click("back_from_level_selection");
        m.Host.Click("ModeTimeLimit");
        m.Host.Click("next");
        Assert.Equal("0:33.0", UiQuery.TextOf(m.Obj("level_select 1").transform.Find("best")!.gameObject));
    }

    [Fact]
    public void Back_in_the_menu_after_a_traffic_run_the_bike_and_the_city_play_their_own_scenes()
    {
        using var m = Menu(() => Keys.M1HighestLevel.Set(2));
        OpenTrafficRun(m, "trafficrun 1");
        m.Host.Click("back_from_level_selection");
        m.Host.Click("ModeTimeLimit");
        m.Host.Click("next");
        // Finishing timed traffic runs opens bike levels too: the key is shared.
        Assert.Equal(new[] { 1, 2, 3 }, m.OpenLevelNumbers());
        // Level 3 is open here thanks to the stored 2, so the pick also relies on the shared key.
        m.Host.Click("level_select 3");
        m.Host.Advance(2.1f);
        m.Host.Frames(2);
        Assert.Equal(SceneNames.BikeGameplay, m.Scene);
        // "Mode" is 1 for the timed traffic run as well, so the scene above is what tells the two
        // apart.
        Assert.Equal(1, Keys.Mode.GetInt());
    }

    [Fact]
    public void Main_menu_under_its_other_name_is_the_menu_with_the_traffic_run_card()
    {
        using var g = new GameHost();
        PlayerPrefs.SetInt("DayCheck", 1);
        // The stamp is made with the daily reward's own encoder and clock, so both agree on the
        // current day.
        PlayerPrefs.SetString("DayCollectStamp", Kickstand.Game.Menus.DailyStamp.Encode(Kickstand.Game.Menus.DailyRewardScript.Clock.GetLocalNow()));
        g.Host.Load(SceneNames.SimpleMainMenu);
        g.Host.Advance(6.1f);
        g.Host.Click("play");
        g.Host.Frames(2);
        Assert.NotNull(UiQuery.FindButton("trafficrun"));
        Assert.NotNull(UiQuery.FindButton("trafficrun 2"));
    }
}
