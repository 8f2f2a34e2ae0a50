using Kickstand.Game.Menus;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Scenes;

/// <summary>The main menu: landscape, intro camera, menu panels, vehicle carousel, level selection and wallet.</summary>
public sealed class MainMenuScene : ISceneBuilder
{
    public string Name => SceneNames.MainMenu;
    public int BuildIndex => SceneNames.MainMenuIndex;

    public void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 3, -10);

        var canvas = UiFactory.Canvas("Canvas");
        var title = UiFactory.Label(canvas.transform, "text", "Main menu", new Vector2(0.5f, 0f), new Vector2(800, 90), new Vector2(0, 30),
            Theme.TitleSize, bold: true);
        var cash = UiFactory.Label(canvas.transform, "cash_text", "0", new Vector2(1f, 0f), new Vector2(260, 60), new Vector2(-30, 30),
            Theme.HeadingSize, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        canvas.AddComponent<main_UI>(m => { m.text = title; m.cash_text = cash.gameObject; });
    }
}
