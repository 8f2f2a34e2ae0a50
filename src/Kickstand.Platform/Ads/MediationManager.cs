using Kickstand.Engine.Core;

namespace Kickstand.Platform.Ads;

/// <summary>
/// The handle of one initialisation of the advert network: shows full-screen adverts and hands out ad views.
/// A later initialisation retires this one: its views are hidden and its events no longer fire.
/// </summary>
public sealed class MediationManager
{
    readonly AdNetwork network;
    AdView? banner, mrec;
    internal bool retired;
    public bool IsInitialized { get; internal set; }

    internal MediationManager(AdNetwork network) => this.network = network;

    /// <summary>Raised when a rewarded advert has been watched to its end.</summary>
    public event Action? RewardedCompleted;

    /// <summary>Number of handlers on <see cref="RewardedCompleted"/> (diagnostics and tests).</summary>
    public int RewardedSubscriberCount => RewardedCompleted?.GetInvocationList().Length ?? 0;

    public bool IsShowingAd => network.IsShowing(this);

    /// <summary>Shows a full-screen advert. A request while one is showing is ignored.</summary>
    public void ShowAd(AdType type)
    {
        if (retired) { Log.Warn("advert: request on a retired manager ignored"); return; }
        network.Show(this, type);
    }

    /// <summary>This manager's view of the given size (the same view on every call).</summary>
    public AdView GetAdView(AdSize size)
    {
        if (size == AdSize.Banner) return banner ??= new AdView(size, this);
        return mrec ??= new AdView(size, this);
    }

    internal void RaiseRewardedCompleted()
    {
        if (retired) return;
        var handlers = RewardedCompleted;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d).Invoke(); }
            catch (Exception ex) { Log.CountException(); Log.Error($"exception in a rewarded-advert callback: {ex}"); }
        }
    }

    internal void Retire()
    {
        retired = true;
        banner?.Hide();
        mrec?.Hide();
        banner?.Discard();
        mrec?.Discard();
    }
}
