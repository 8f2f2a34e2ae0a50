namespace Kickstand.Game.Modes.Ride;

/// <summary>The motorbike's contact handler; progress goes to "M1HighestLevel".</summary>
public sealed class playercolission : RideContactHandler
{
    public override GameMode Mode => GameModes.TimeLimitBike;

    public override void OnCollisionEnter(Collision collision)
    {
        Log.Debug("collision");
        base.OnCollisionEnter(collision);
    }
}
