using Kickstand.Engine.Core;

namespace Kickstand.Platform.Ads;

/// <summary>
/// The desktop's advert network. It finishes initialising a moment after it was asked, shows full-window
/// adverts and banners drawn by the engine, and behaves as <see cref="AdSettings.Mode"/> says. Every callback
/// runs on the main thread at the start of a frame's Update phase, and every wait counts real time, so
/// adverts work while the game's clock is stopped.
/// </summary>
public sealed class AdNetwork : IEngineSystem
{
    /// <summary>Real seconds from initialising until the listener is called.</summary>
    public const float InitDelay = 0.5f;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public const float InterstitialCloseDelay = 3f;
    /// <summary>Real seconds a rewarded advert must be watched.</summary>
    public const float RewardedLength = 5f;
    public const int BannerSortingOrder = 29000, OverlaySortingOrder = 30000;

    static int creative;
    static bool warnedThread;

    readonly List<PendingInit> inits = new();
    readonly List<PendingInit> dueInits = new();
    readonly List<MediationManager> rewardsDue = new();
    readonly List<MediationManager> rewardsNow = new();
    MediationManager? latest;
    internal AdOverlay? overlay;

    sealed record PendingInit(MediationManager Manager, Action<bool, string>? Listener, double ReadyAt, int AfterFrame);

    public int Order => SystemOrder.Overlays;

    /// <summary>The network of the running engine (made on first use).</summary>
    public static AdNetwork Current => Runtime.GetSystem<AdNetwork>() ?? Runtime.AddSystem(new AdNetwork());

    /// <summary>The most recent manager, or null before any initialisation.</summary>
    public static MediationManager? LatestManager => Runtime.GetSystem<AdNetwork>()?.latest;

    /// <summary>The full-window advert on screen, or null.</summary>
    public static AdOverlay? ShowingOverlay => Runtime.GetSystem<AdNetwork>()?.overlay is { IsAlive: true } o ? o : null;

    internal static int NextCreative() => creative++;

    internal static MediationManager? Initialize(Action<bool, string>? listener)
    {
        if (!MediationSettings.InvokeEventsOnMainThread && !warnedThread)
        {
            warnedThread = true;
            Log.Warn("advert: main-thread delivery was not asked for; the desktop network delivers on the main thread anyway");
        }
        if (AdSettings.Mode == AdMode.None)
        {
            Log.Info("advert: no advert network (ads: none); nothing will be shown");
            return null;
        }
        var net = Current;
        if (net.latest != null)
        {
            if (net.overlay != null && net.overlay.Manager == net.latest) net.overlay.Close();
            net.latest.Retire();
        }
        var m = new MediationManager(net);
        net.latest = m;
        net.inits.Add(new PendingInit(m, listener, Time.unscaledTime + InitDelay, Time.frameCount));
        return m;
    }

    internal bool IsShowing(MediationManager m) => overlay != null && overlay.IsAlive && overlay.Manager == m;

    internal void Show(MediationManager m, AdType type)
    {
        switch (AdSettings.Mode)
        {
            case AdMode.Instant:
                Log.Info($"advert: {Name(type)} completed at once (ads: instant)");
                if (type == AdType.Rewarded) rewardsDue.Add(m);
                return;
            case AdMode.EarlyClose:
                Log.Info($"advert: {Name(type)} closed before its end (ads: early-close)");
                return;
            case AdMode.None:
                return;
        }
        if (overlay != null && overlay.IsAlive)
        {
            Log.Info($"advert: {Name(type)} not shown: another advert is on screen");
            return;
        }
        Log.Info($"advert: {Name(type)} shown");
        overlay = AdOverlay.Open(this, m, type, AdArt.Products[NextCreative() % AdArt.Products.Length]);
        Input.KeysSuspended = true;
    }

    internal void Closed(AdOverlay o)
    {
        if (overlay == o) { overlay = null; Input.KeysSuspended = false; }
    }

    static string Name(AdType t) => t == AdType.Rewarded ? "rewarded advert" : "interstitial";

    void IEngineSystem.PreUpdate()
    {
        if (inits.Count > 0)
        {
            dueInits.Clear();
            for (int i = inits.Count - 1; i >= 0; i--)
            {
                var p = inits[i];
                if (Time.frameCount > p.AfterFrame && Time.unscaledTime >= p.ReadyAt) { dueInits.Add(p); inits.RemoveAt(i); }
            }
            for (int i = dueInits.Count - 1; i >= 0; i--)
            {
                var p = dueInits[i];
                if (p.Manager.retired) continue;
                p.Manager.IsInitialized = true;
                try { p.Listener?.Invoke(true, ""); }
                catch (Exception ex) { Log.CountException(); Log.Error($"exception in the advert initialisation callback: {ex}"); }
            }
        }
        if (rewardsDue.Count > 0)
        {
            rewardsNow.Clear();
            rewardsNow.AddRange(rewardsDue);
            rewardsDue.Clear();
            foreach (var m in rewardsNow) m.RaiseRewardedCompleted();
        }
    }

    void IEngineSystem.Shutdown()
    {
        inits.Clear();
        rewardsDue.Clear();
        latest = null;
        overlay = null;
    }
}
