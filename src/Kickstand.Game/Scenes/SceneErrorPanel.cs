using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Scenes;

/// <summary>
/// What the player sees instead of a scene that could not be built: what went wrong, and a Home button back
/// to the main menu. Ride scenes show it for a level file they refuse; the engine shows it for any scene whose
/// builder failed.
/// </summary>
public static class SceneErrorPanel
{
    public const string PanelName = "levelerror";

    public static void Build(string title, string message)
    {
        RenderSettings.Reset();
        var cam = new GameObject("camera");
        cam.AddComponent<Camera>();
        var canvas = UiFactory.Canvas("panels", 10);
        var back = UiFactory.Fill(canvas.transform, PanelName, Theme.Backdrop);
        var size = new Vector2(980, 420);
        var panel = UiFactory.Panel(back.transform, "panel", new Vector2(0.5f, 0.5f), size);
        panel.GetComponent<UiImage>()!.outlineColor = Theme.Negative;
        UiFactory.Label(panel.transform, "title", title, new Vector2(0.5f, 0), new Vector2(size.X - 40, 70), new Vector2(0, 24), Theme.HeadingSize, Theme.Text, bold: true);
        UiFactory.Label(panel.transform, "message", message, new Vector2(0.5f, 0.5f), new Vector2(900, 140), new Vector2(0, -10), 22f, Theme.TextDim);
        UiFactory.Button(panel.transform, "home", "Home", new Vector2(0.5f, 1), new Vector2(240, 70), new Vector2(0, -30),
            Home.Go, Theme.Neutral, UiIcon.Home);
    }

    /// <summary>For the engine's failed builds: the exception's own message, cut to what fits the panel.</summary>
    public static void ForFailedBuild(Scene scene, Exception ex)
    {
        string message = ex.Message.ReplaceLineEndings(" ");
        if (message.Length > 300) message = message[..300] + "...";
        Build($"\"{scene.name}\" cannot be shown", message);
    }
}
