/*
 * Plays one long session through clicks on named objects: start-up, consent, daily reward, menu,
 * level 1 ridden by the autopilot, then back to the menu to see what was unlocked. The steps form
 * a chain, each relying on the screen and the saved values the one before left behind, so a
 * failure early on makes the later checks meaningless. Waits go through RunUntil with a limit,
 * which turns a screen that never comes into a failed assertion instead of a hang.
 */
using Kickstand.Engine.Core;
using Kickstand.Platform.Ads;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.Modes;
using Kickstand.Game.State;

namespace Kickstand.Tests.Menus;

/// <summary>The road a player takes with the mouse alone, from the start-up scene into a level.</summary>
public sealed class RoadTests
{
    [Fact]
    public void From_start_up_through_a_ridden_level_and_back_to_the_next_one()
    {
        // AdSettings.Mode is static and outlives this game, so the finally block sets it to
        // Simulated even when an assertion fails.
        AdSettings.Mode = AdMode.Instant;
        try
        {
            // Declared inside the try, so the game is disposed before the advert mode changes
            // back.
            using var g = new GameHost();
            var h = g.Host;
            h.Load(SceneNames.StartupIndex);
            h.Frames(2);
            h.Click("Accept 1");
            Assert.True(h.RunUntil(() => SceneManager.GetActiveScene().name == "OTMainMenu", 8f));
            // A newcomer's first day of the daily reward waits over the menu's intro.
            Assert.True(h.RunUntil(() => h.Find("MainDailyRewardHolder") is { activeInHierarchy: true }, 1f));
            h.Click("CollectDailyReward 0");
            // The reward was collected over the intro; the menu's own buttons are used only after
            // the loading panel has gone.
            Assert.True(h.RunUntil(() => h.Find("loading_panel") is { activeInHierarchy: false }, 7f));
            Assert.True(h.Find("main_menu_panel")!.activeInHierarchy);
            Assert.False(h.Find("MainDailyRewardHolder")!.activeInHierarchy);
            // The first day's reward is 100, the starting point for the cash total checked after
            // the ride.
            Assert.Equal("100", UiQuery.TextOf(h.Find("cash_text")!));
            h.Click("play");
            h.Click("ModeTimeLimit");
            h.Click("next");
            h.Click("level_select 1");
            Assert.Equal(1, PlayerPrefs.GetInt("SelectLevel"));
            Assert.True(h.RunUntil(() => SceneManager.GetActiveScene().name == "bikegamplay", 3f));
            Assert.NotNull(h.Find("PlayerVehicle"));

            // The bot rides to the finish; the result panel follows and Home leads back.
            h.Frames(2);
            // A null result means no autopilot took over, and the long wait below would then be
            // pointless.
            Assert.NotNull(Autopilot.Engage());
            bool done = h.RunUntil(() => h.Find("levelcomplete") is { activeInHierarchy: true }, 150f);
            // The message gathers time, scene, position and the losing panels, because a failed
            // ride leaves little else to tell a crash from a timeout.
            Assert.True(done, $"the bot did not finish level 1: t={Time.time} scene={SceneManager.GetActiveScene().name} pos={h.Find("PlayerVehicle")?.transform.position} loss={h.Find("losspannel")?.activeInHierarchy} fail={h.Find("levelfail")?.activeInHierarchy}");
            Assert.Equal(1, PlayerPrefs.GetInt("M1HighestLevel"));
            h.Click("home");
            Assert.True(h.RunUntil(() => SceneManager.GetActiveScene().name == "OTMainMenu", 3f));
            Assert.True(h.RunUntil(() => h.Find("loading_panel") is { activeInHierarchy: false }, 7f));
            Assert.False(h.Find("MainDailyRewardHolder")!.activeInHierarchy); // today's reward is taken
            // 100 from the daily reward plus 300 for finishing level 1.
            Assert.Equal(400, PlayerPrefs.GetInt("TotalCash"));
            Assert.Equal("400", UiQuery.TextOf(h.Find("cash_text")!));
            h.Click("play");
            h.Click("ModeTimeLimit");
            h.Click("next");
            // With progress at 1, exactly the next level opens: 2 can be pressed, 3 is still
            // locked.
            Assert.True(UiQuery.FindButton("level_select 2")!.interactable);
            Assert.False(UiQuery.FindButton("level_select 3")!.interactable);
        }
        finally { AdSettings.Mode = AdMode.Simulated; }
    }
}
