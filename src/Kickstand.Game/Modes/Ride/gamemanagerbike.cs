/*
 * Ties the generic ride manager to playercolission, whose Mode is also TimeLimitBike, and leaves
 * through Home.Go.
 */
using Kickstand.Game.State;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Modes.Ride;

/// <summary>The motorbike scene's level manager.</summary>
public sealed class gamemanagerbike : RideManager<playercolission>
{
    public override GameMode Mode => GameModes.TimeLimitBike;

    public override void home() => Home.Go();
}
