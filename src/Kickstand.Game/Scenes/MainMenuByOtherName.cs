using Kickstand.Game.Startup;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Scenes;

/// <summary>
/// "main_menu": the main menu under the name the plain start-up and the traffic run's results load, so both reach the
/// menu with every mode on it.
/// </summary>
public sealed class MainMenuByOtherName : MainMenuScene
{
    public override string Name => SceneNames.SimpleMainMenu;
    public override int BuildIndex => -1;
}

/// <summary>The plain start-up path: a loading panel, then "main_menu" after 2 s.</summary>
public sealed class SimpleSplashScene : ISceneBuilder
{
    public string Name => SceneNames.Splash;
    public int BuildIndex => -1;

    public void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("SplashCanvas");
        var loading = UiFactory.Fill(canvas.transform, "loading", Color.Hex(0x0B1433));
        loading.GetComponent<UiImage>()!.gradientBottom = Color.Hex(0x1C2C58);
        UiFactory.Label(loading.transform, "title", "KICKSTAND", new Vector2(0.5f, 0.42f), new Vector2(1000, 140), Vector2.Zero, fontSize: 110, bold: true);
        UiFactory.Label(loading.transform, "label", "Loading...", new Vector2(0.5f, 0.62f), new Vector2(600, 40), Vector2.Zero, color: Theme.TextDim);
        loading.SetActive(false);
        new GameObject("splash").AddComponent<splash>(s => s.loading = loading);
    }
}
