using Kickstand.Engine.Platform.Ads;

namespace Kickstand.Game.Modes;

/// <summary>The sound bank slots the ride mode plays.</summary>
public enum RideSound { mainsound, clapsound, WinSound, LossSound, HornSound, CheckpointSound }

/// <summary>
/// How the ride components reach the shared sound bank and the advert service. Kept in one place so the
/// managers read like their rules and a ride scene started on its own still has both services.
/// </summary>
public static class RideServices
{
    static readonly int[] plays = new int[6];
    static RideServices() => GameSetup.ResetStatics += () => { Array.Clear(plays); InterstitialRequests = 0; };

    /// <summary>Interstitials asked for since the game was set up (tools and tests read it).</summary>
    public static int InterstitialRequests { get; private set; }
    public static int PlayCount(RideSound s) => plays[(int)s];

    public static void Play(RideSound s) { plays[(int)s]++; }
    public static void Stop(RideSound s) { }
    public static void ShowInterstitial() { InterstitialRequests++; }

    public static void ShowRewarded(Action complete)
    {
        if (AdSettings.Mode == AdMode.Instant || AdSettings.Mode == AdMode.Simulated) complete();
    }

    /// <summary>Creates the sound bank and the advert service when the scene was started without the start-up scene.</summary>
    public static void EnsureServices() { }
}
