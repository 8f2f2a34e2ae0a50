using Kickstand.Game.Modes;
using Kickstand.Game.Modes.City;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;
using Kickstand.Game.Scenes;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Worlds;

namespace Kickstand.Game.Modes.City;

/// <summary>
/// "Cutscene": a flight over the city to the level's start, with the level's name and goal on screen. At its end
/// (or on Skip) the cut-scene is ended and its end object shows, which loads "Metro City".
/// </summary>
public sealed class CityCutsceneScene : ISceneBuilder
{
    public string Name => SceneNames.CityCutscene;
    public int BuildIndex => SceneNames.CityCutsceneIndex;
    public const float FlightSeconds = 8f;

    public void Build(Scene scene)
    {
        RideServices.EnsureServices();
        int slot = GameModes.CityCheckpoint.SlotOf(Keys.SelectLevel.GetInt());
        if (!CityFile.TryLoadForScene(out var layout) || !CityFile.TryLoadLevelForScene(layout, slot, out var level)) return;
        var sky = CityBuilder.FlightSkyFor(layout, level);
        sky.ApplyWithSun();
        // The city without its traffic: nobody sees a car from up there.
        WorldBuilder.Build(layout);

        var intro = IntroFlight.Begin(sky);

        var start = layout.World(level.Start);
        var fwd = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, CityLayout.Yaw(level.StartHeading), 0));
        var first = layout.World(level.Checkpoints[0]);
        var path = new[]
        {
            new Vector3(layout.LineX(-1), 140f, layout.LineZ(-1)),
            new Vector3(layout.GridToX(layout.Data.Columns / 2f) - 60f, 90f, layout.GridToZ(layout.Data.Rows / 2f)),
            start - fwd * 70f + new Vector3(0, 38f, 0),
            start - fwd * 11f + new Vector3(0, 4.5f, 0),
        };
        var look = new[]
        {
            new Vector3(0, 20f, 0),
            first + new Vector3(0, 10f, 0),
            start + fwd * 30f,
            start + fwd * 14f + new Vector3(0, 1f, 0),
        };

        var ui = intro.Ui;
        var band = UiFactory.Panel(ui.transform, "title band", new Vector2(0.5f, 1f), new Vector2(1000, 150), new Vector2(0, -40), new Color(0f, 0f, 0f, 0.55f));
        UiFactory.Label(band.transform, "title", $"Level {slot}: {level.Name}", new Vector2(0.5f, 0f), new Vector2(960, 64), new Vector2(0, 14), Theme.HeadingSize, Theme.Text, bold: true);
        UiFactory.Label(band.transform, "goal", level.Goal, new Vector2(0.5f, 0f), new Vector2(960, 44), new Vector2(0, 80), Theme.BodySize + 2, Theme.Gold);
        UiFactory.Label(ui.transform, "gates", $"{level.Checkpoints.Length} checkpoints, then the finish. Checkpoints refill the tank.", new Vector2(0.5f, 1f), new Vector2(900, 36),
            new Vector2(0, -200), Theme.BodySize, Theme.Text);

        // What the intro ends with: its end object loads the next scene as soon as it shows.
        IntroFlight.Fly<Mode3cutscene>(intro, path, look, FlightSeconds);
    }
}
