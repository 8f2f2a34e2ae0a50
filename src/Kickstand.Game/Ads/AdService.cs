using Kickstand.Platform.Ads;

namespace Kickstand.Game.Ads;

/// <summary>
/// The game's one door to advertising. All state is static and lives for the whole run; the object survives
/// scene loads. A second service does not take over <see cref="instance"/> but initialises the network again,
/// and the latest rewarded callback moves over to the new manager.
/// </summary>
public sealed class AdService : Component
{
    public static AdService? instance;
    internal static MediationManager? _manager;
    internal static AdView? _lastAdView;
    internal static AdView? _lastMrecAdView;
    internal static Action? _lastAction;

    static AdService() => GameSetup.ResetStatics += () =>
    {
        instance = null;
        _manager = null;
        _lastAdView = null;
        _lastMrecAdView = null;
        _lastAction = null;
    };

    public override void Awake()
    {
        if (instance == null) instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        MediationSettings.InvokeEventsOnMainThread = true;
        Init();
    }

    internal void Init()
    {
        var builder = MediationManagerBuilder.Create().WithInitializationListener(CreateAdView);
        _manager = builder.Initialize();
        if (_manager != null && _lastAction != null) _manager.RewardedCompleted += _lastAction;
    }

    /// <summary>Fetches both banner views from the manager and hides them (success and error are not looked at).</summary>
    internal void CreateAdView(bool success, string error)
    {
        // Without a network there is no manager to ask; the views stay empty and banners do nothing.
        if (_manager == null) return;
        _lastAdView = _manager.GetAdView(AdSize.Banner);
        _lastMrecAdView = _manager.GetAdView(AdSize.MediumRectangle);
        _lastAdView.Hide();
        _lastMrecAdView.Hide();
    }

    public void ShowBanner(AdPosition position)
    {
        if (_lastAdView == null) CreateAdView(false, "");
        if (_lastAdView == null) return;
        _lastAdView.SetPosition(position);
        _lastAdView.Show();
    }

    public void ShowMrecBanner(AdPosition position)
    {
        if (_lastMrecAdView == null) CreateAdView(false, "");
        if (_lastMrecAdView == null) return;
        _lastMrecAdView.SetPosition(position);
        _lastMrecAdView.Show();
    }

    public void HideBanner() => _lastAdView?.Hide();

    public void HideMrecBanner() => _lastMrecAdView?.Hide();

    public void ShowInterstitial() => _manager?.ShowAd(AdType.Interstitial);

    /// <summary>Shows a rewarded advert; <paramref name="complete"/> runs each time an advert is watched to its end, until the next request replaces it.</summary>
    public void ShowRewarded(Action complete)
    {
        if (_manager == null) return;
        if (_lastAction != null) _manager.RewardedCompleted -= _lastAction;
        _lastAction = complete;
        _manager.RewardedCompleted += _lastAction;
        _manager.ShowAd(AdType.Rewarded);
    }
}
