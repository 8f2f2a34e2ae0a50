using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Scenes;

/// <summary>
/// Scenes of the modes that are not playable yet. Each says so plainly and offers the way home,
/// so a player who picks such a mode is never stuck.
/// </summary>
public abstract class UnbuiltModeScene : ISceneBuilder
{
    public abstract string Name { get; }
    public int BuildIndex => -1;
    protected abstract string ModeTitle { get; }

    public const string Message = "This mode is still being built";

    public void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Fill(canvas.transform, "backdrop", Theme.Backdrop);
        var card = UiFactory.Panel(canvas.transform, "card", new Vector2(0.5f, 0.5f), new Vector2(720, 360));
        UiFactory.Label(card.transform, "title", ModeTitle, new Vector2(0.5f, 0f), new Vector2(640, 70), new Vector2(0, 30), Theme.HeadingSize, Theme.Primary, bold: true);
        UiFactory.Label(card.transform, "message", Message, new Vector2(0.5f, 0f), new Vector2(640, 60), new Vector2(0, 120), Theme.BodySize + 4, bold: true);
        UiFactory.Label(card.transform, "hint", "Pick another mode in the main menu for now.", new Vector2(0.5f, 0f), new Vector2(640, 44), new Vector2(0, 180),
            Theme.BodySize, Theme.TextDim);
        UiFactory.Button(card.transform, "home", "Home", new Vector2(0.5f, 1f), new Vector2(240, 70), new Vector2(0, -30),
            Home.Go, Theme.Positive, UiIcon.Home);
        canvas.AddComponent<PlaceholderBackKey>();
    }
}

/// <summary>The back control (Esc, gamepad B or Start) does what the Home button does.</summary>
public sealed class PlaceholderBackKey : Component
{
    public override void Update()
    {
        if (BackInput.Pressed()) Home.Go();
    }
}

public sealed class Mode4CutscenePlaceholder : UnbuiltModeScene
{
    public override string Name => SceneNames.Mode4Cutscene;
    protected override string ModeTitle => "Open world";
}

public sealed class Mode4Placeholder : UnbuiltModeScene
{
    public override string Name => SceneNames.Mode4;
    protected override string ModeTitle => "Open world";
}
