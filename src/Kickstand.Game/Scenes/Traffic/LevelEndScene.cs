/*
 * Builds a fixed results card from code: a camera, then a canvas whose backdrop goes in before the
 * card that holds the texts and button. It reads nothing from the level just played, so the
 * wording is the same after each one.
 */
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Scenes.Traffic;

/// <summary>The plain results screen the level-end trigger leads to: the level is over, Home goes to the main menu.</summary>
public sealed class LevelEndScene : ISceneBuilder
{
    public string Name => SceneNames.LevelEnd;
    public int BuildIndex => -1;

    public const string Title = "Level complete";

    public void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Fill(canvas.transform, "backdrop", Theme.Backdrop);
        var card = UiFactory.Panel(canvas.transform, "results", new Vector2(0.5f, 0.5f), new Vector2(720, 340));
        UiFactory.Label(card.transform, "title", Title, new Vector2(0.5f, 0f), new Vector2(640, 70), new Vector2(0, 34), Theme.HeadingSize, Theme.Primary, bold: true);
        // Shares the title's anchor, so the offsets go together: 34 plus the title's height of 70
        // is 104, leaving 20 before 124.
        UiFactory.Label(card.transform, "message", "You reached the end of the level.", new Vector2(0.5f, 0f), new Vector2(640, 50), new Vector2(0, 124),
            Theme.BodySize + 4, bold: true);
        // Home.Go is handed over as a callback, not called while the scene builds.
        UiFactory.Button(card.transform, "home", "Home", new Vector2(0.5f, 1f), new Vector2(240, 70), new Vector2(0, -34),
            Home.Go, Theme.Positive, UiIcon.Home);
        canvas.AddComponent<BackKeyGoesHome>();
    }
}
