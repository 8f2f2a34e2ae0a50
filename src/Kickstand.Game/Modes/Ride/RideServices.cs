using Kickstand.Game.Ads;
using Kickstand.Game.Startup;

namespace Kickstand.Game.Modes.Ride;

/// <summary>The sound bank slots the ride mode plays.</summary>
public enum RideSound { mainsound, clapsound, WinSound, LossSound, HornSound, CheckpointSound }

/// <summary>
/// How the ride components reach the shared sound bank and the advert service. Kept in one place so the
/// managers read like their rules and a ride scene started on its own still has both services.
/// </summary>
public static class RideServices
{
    static RideServices() => GameSetup.ResetStatics += () => InterstitialRequests = 0;

    /// <summary>Interstitials the ride mode asked for since the game was set up (tools and tests read it).</summary>
    public static int InterstitialRequests { get; private set; }

    static AudioSource? Source(RideSound s)
    {
        var bank = SoundManager.Instance;
        if (bank == null || !bank.IsAlive) return null;
        return s switch
        {
            RideSound.mainsound => bank.mainsound,
            RideSound.clapsound => bank.clapsound,
            RideSound.WinSound => bank.WinSound,
            RideSound.LossSound => bank.LossSound,
            RideSound.HornSound => bank.HornSound,
            _ => bank.CheckpointSound,
        };
    }

    /// <summary>How often the bank's source has been started.</summary>
    public static int PlayCount(RideSound s) => Source(s)?.PlayCount ?? 0;

    public static void Play(RideSound s) => Source(s)?.Play();
    public static void Stop(RideSound s) => Source(s)?.Stop();

    public static void ShowInterstitial()
    {
        InterstitialRequests++;
        AdService.instance?.ShowInterstitial();
    }

    public static void ShowRewarded(Action complete)
    {
        if (AdService.instance == null) { Log.Warn("no advert service: the rewarded advert cannot show"); return; }
        AdService.instance.ShowRewarded(complete);
    }

    /// <summary>Creates the sound bank and the advert service when the scene was started without the start-up scene.</summary>
    public static void EnsureServices()
    {
        if (SoundManager.Instance == null || !SoundManager.Instance.IsAlive) SharedObjects.SoundBank();
        if (AdService.instance == null || !AdService.instance.IsAlive) SharedObjects.AdServiceObject();
    }
}
