namespace Kickstand.Game.Modes;

/// <summary>The motorbike's contact handler; progress goes to "M1HighestLevel".</summary>
public sealed class playercolission : RideContactHandler
{
    public override GameMode Mode => GameModes.TimeLimitBike;

    public override void OnCollisionEnter(Collision collision)
    {
        Log.Debug("collision");
        base.OnCollisionEnter(collision);
    }

    /// <summary>Result presentation, run 7 s after the finish (also after a skip).</summary>
    public override void levelcompleteshow()
    {
        StartCounting();
        WinSounds();
        RideServices.ShowInterstitial();
        levelcomplete?.SetActive(true);
    }

    public override void skipcutscene()
    {
        if (!HideEndCutscene()) return;
        if (levelcomplete != null)
        {
            levelcomplete.SetActive(true);
            WinSounds();
        }
    }
}
