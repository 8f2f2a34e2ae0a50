using Kickstand.Engine.Core;
using Kickstand.Engine.Platform.Ads;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.State;

namespace Kickstand.Tests.Menus;

/// <summary>The road a player takes with the mouse alone, from the start-up scene into a level.</summary>
public sealed class RoadTests
{
    [Fact]
    public void From_start_up_through_the_menus_into_the_first_bike_level()
    {
        AdSettings.Mode = AdMode.Instant;
        try
        {
            using var g = new GameHost();
            var h = g.Host;
            h.Load(SceneNames.StartupIndex);
            h.Frames(2);
            h.Click("Accept 1");
            Assert.True(h.RunUntil(() => SceneManager.GetActiveScene().name == "OTMainMenu", 8f));
            Assert.True(h.RunUntil(() => h.Find("loading_panel") is { activeInHierarchy: false }, 7f));
            Assert.True(h.Find("main_menu_panel")!.activeInHierarchy);
            Assert.Equal("0", UiQuery.TextOf(h.Find("cash_text")!));
            h.Click("play");
            h.Click("ModeTimeLimit");
            h.Click("next");
            h.Click("level_select 1");
            Assert.Equal(1, PlayerPrefs.GetInt("SelectLevel"));
            Assert.True(h.RunUntil(() => SceneManager.GetActiveScene().name == "bikegamplay", 3f));
            Assert.NotNull(h.Find("PlayerVehicle"));
        }
        finally { AdSettings.Mode = AdMode.Simulated; }
    }
}
