using Kickstand.Game.State;

namespace Kickstand.Game.Modes.Ride;

/// <summary>The bicycle scene's level manager; home goes to the main menu by its build position.</summary>
public sealed class gamemanagerbicycle : RideManager<playercolissionbicycle>
{
    public override GameMode Mode => GameModes.Bicycle;

    public override void home()
    {
        Log.Info("Home");
        SceneManager.LoadScene(SceneNames.MainMenuIndex);
    }
}
