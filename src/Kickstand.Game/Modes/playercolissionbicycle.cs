/*
 * Presents a finished bicycle ride, either in full through levelcompleteshow or, when the end
 * cut-scene is skipped, with just the sounds and the panel.
 */
using Kickstand.Game.UiEffects;

namespace Kickstand.Game.Modes;

/// <summary>The bicycle's contact handler; progress goes to "M3HighestLevel" and one more display counts the reward.</summary>
public sealed class playercolissionbicycle : RideContactHandler
{
    public CoinAnimation? CoinAnimation;

    public override GameMode Mode => GameModes.Bicycle;

    public override void levelcompleteshow()
    {
        StartCounting();
        // The target is set before the start flag, so the animation never begins with an old
        // value.
        if (CoinAnimation != null) { CoinAnimation.targetValue = OTLevelReward; CoinAnimation.startAnimation = true; }
        WinSounds();
        RideServices.ShowInterstitial();
        levelcomplete?.SetActive(true);
    }

    public override void skipcutscene()
    {
        // When HideEndCutscene returns false, nothing sounds or shows.
        if (!HideEndCutscene()) return;
        if (levelcomplete != null)
        {
            WinSounds();
            levelcomplete.SetActive(true);
        }
    }
}
