/*
 * Follows the way into the city: the cutscene played out or skipped, and the full path from the
 * menu through level selection. The first test also listens to the log while Intro does the
 * driving and asserting, then looks for the ui line among what was collected.
 */
using Kickstand.Engine.Core;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.State;
using Kickstand.Game.Modes.City;

namespace Kickstand.Tests.City;

public class CityIntroTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_intro_flies_over_the_city_then_loads_it_at_once_when_skipped(bool skip)
    {
        using var game = new GameHost();
        var lines = new List<string>();
        Action<string> listen = lines.Add;
        // Log.Line outlives the test, so the listener is taken off in the finally block even when
        // an assertion in Intro throws.
        Log.Line += listen;
        try { Intro(game, skip); }
        finally { Log.Line -= listen; }
        Assert.Contains(lines, l => l == "ui" || l.EndsWith(" ui", StringComparison.Ordinal));
    }

    static void Intro(GameHost game, bool skip)
    {
        Keys.SelectLevel.Set(3);
        game.Host.Load(SceneNames.CityCutscene);
        game.Host.Frames(2);
        Assert.True(Runtime.FindAnyByName("cutscene")!.activeInHierarchy);
        Assert.Contains("Level 3", Runtime.FindAnyByName("title")!.GetComponent<Kickstand.Engine.Ui.UiText>()!.text);
        // Unskipped, time stops one second short of the flight's end, where the cutscene must
        // still be the active scene. The further 1.5 s below carries it past the end and into the
        // city.
        if (skip) game.Host.Click("DisableCam");
        else game.Host.Advance(CityCutsceneScene.FlightSeconds - 1f);
        game.Host.Frames(2);
        Assert.Equal(skip ? SceneNames.MetroCity : SceneNames.CityCutscene, SceneManager.activeScene!.name);
        if (!skip)
        {
            game.Host.Advance(1.5f);
            Assert.Equal(SceneNames.MetroCity, SceneManager.activeScene!.name);
        }
    }

    [Fact]
    public void Mode_two_in_the_menu_leads_through_level_selection_and_the_intro_to_the_city()
    {
        using var menu = new Kickstand.Tests.Menus.MenuFixture();
        menu.OpenLevels("ModeCheckPoint");
        menu.Host.Click("level_select 1");
        var host = menu.Host;
        Assert.Equal(2, Keys.Mode.GetInt());
        // Each RunUntil gives up after its limit and returns false, so a scene that never comes
        // fails here; the second limit must leave room for the unskipped flight.
        Assert.True(host.RunUntil(() => SceneManager.activeScene!.name == SceneNames.CityCutscene, 5f));
        Assert.True(host.RunUntil(() => SceneManager.activeScene!.name == SceneNames.MetroCity, 12f));
        host.Frames(2);
        Assert.NotNull(Runtime.FindAnyByName("PlayerVehicle"));
    }
}
