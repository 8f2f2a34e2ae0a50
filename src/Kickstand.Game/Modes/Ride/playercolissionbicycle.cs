using Kickstand.Game.UiEffects;

namespace Kickstand.Game.Modes.Ride;

/// <summary>The bicycle's contact handler; progress goes to "M3HighestLevel" and one more display counts the reward.</summary>
public sealed class playercolissionbicycle : RideContactHandler
{
    public CoinAnimation? CoinAnimation;

    public override GameMode Mode => GameModes.Bicycle;

    protected override void CountMore()
    {
        if (CoinAnimation != null) { CoinAnimation.targetValue = OTLevelReward; CoinAnimation.startAnimation = true; }
    }
}
