using Kickstand.Game.State;

namespace Kickstand.Game.Scenes;

/// <summary>The one way back to the main menu: every Home button, the last level's Next and the start-up use it.</summary>
public static class Home
{
    public static void Go() => SceneManager.LoadScene(SceneNames.MainMenu);
}
