/*
 * Closes the generic ride manager over the bicycle's contact handler and mode, and leaves through
 * Home.Go.
 */
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Modes.Ride;

/// <summary>The bicycle scene's level manager.</summary>
public sealed class gamemanagerbicycle : RideManager<playercolissionbicycle>
{
    public override GameMode Mode => GameModes.Bicycle;

    public override void home()
    {
        Log.Debug("Home");
        Home.Go();
    }
}
