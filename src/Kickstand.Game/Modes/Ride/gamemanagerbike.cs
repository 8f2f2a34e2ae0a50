using Kickstand.Game.State;

namespace Kickstand.Game.Modes.Ride;

/// <summary>The motorbike scene's level manager.</summary>
public sealed class gamemanagerbike : RideManager<playercolission>
{
    public override GameMode Mode => GameModes.TimeLimitBike;

    public override void home() => SceneManager.LoadScene(SceneNames.MainMenu);
}
