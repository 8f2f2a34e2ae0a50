using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;

namespace Kickstand.Platform.Ads;

/// <summary>
/// A full-window advert on top of everything. An interstitial offers its close button ("CloseAd") after
/// 3 s; a rewarded advert counts down 5 s, pays when the countdown ends and can be closed early, unpaid.
/// Counts real time.
/// </summary>
public sealed class AdOverlay : Component
{
    public AdType Type { get; private set; }
    internal MediationManager Manager { get; private set; } = null!;
    AdNetwork network = null!;
    AdArt.FullParts parts = null!;
    float openedAt;
    int shownSecond = -1;
    bool closed;
    // The back control (Esc, gamepad B or Start) closes the advert like its close button. It is read from the
    // devices directly, because the game's keys are held back while the advert is up, and acts on release,
    // so the key is no longer down when the game gets its keys back.
    bool backWasDown, backArmed;

    /// <summary>True once a rewarded advert was watched to its end.</summary>
    public bool Paid { get; private set; }
    public float Elapsed => Time.unscaledTime - openedAt;

    internal static AdOverlay Open(AdNetwork network, MediationManager m, AdType type, AdArt.Product product)
    {
        var go = new GameObject("AdOverlay");
        go.AddComponent<Canvas>().sortingOrder = AdNetwork.OverlaySortingOrder;
        GameObject.DontDestroyOnLoad(go);
        var o = go.AddComponent<AdOverlay>(ov =>
        {
            ov.network = network;
            ov.Manager = m;
            ov.Type = type;
            ov.openedAt = Time.unscaledTime;
            ov.backWasDown = BackDown();
        });
        o.parts = AdArt.Full(go.transform, product, type == AdType.Rewarded, o.Close);
        o.Refresh();
        return o;
    }

    public override void Update()
    {
        Refresh();
        bool down = BackDown();
        if (down && !backWasDown) backArmed = true;
        else if (!down && backWasDown && backArmed && !closed && parts.closeButton.activeInHierarchy) Close();
        if (!down && parts != null && !parts.closeButton.activeInHierarchy) backArmed = false; // pressed before it could close
        backWasDown = down;
    }

    static bool BackDown() => Raw(KeyCode.Escape) || Raw(KeyCode.GamepadB) || Raw(KeyCode.GamepadStart);

    static bool Raw(KeyCode k) => Input.State.Keys[(int)k] || Input.Simulated.Keys[(int)k];

    void Refresh()
    {
        if (closed || parts == null) return;
        float t = Elapsed;
        if (Type == AdType.Rewarded)
        {
            if (!Paid && t >= AdNetwork.RewardedLength)
            {
                Paid = true;
                Log.Info("advert: rewarded advert watched to the end");
                parts.rewardNote.SetActive(true);
                parts.countdown.text = "You can close the ad";
                Manager.RaiseRewardedCompleted();
            }
            if (parts.progress != null) parts.progress.fillAmount = Mathf.Clamp01(t / AdNetwork.RewardedLength);
            if (!Paid) SetCountdown((int)MathF.Ceiling(AdNetwork.RewardedLength - t), "Reward in {0} s");
        }
        else
        {
            bool canClose = t >= AdNetwork.InterstitialCloseDelay;
            if (parts.closeButton.activeSelf != canClose) parts.closeButton.SetActive(canClose);
            if (canClose) { if (shownSecond != 0) { shownSecond = 0; parts.countdown.text = "You can close the ad"; } }
            else SetCountdown((int)MathF.Ceiling(AdNetwork.InterstitialCloseDelay - t), "Close in {0} s");
        }
    }

    void SetCountdown(int seconds, string format)
    {
        if (seconds == shownSecond) return;
        shownSecond = seconds;
        parts.countdown.text = string.Format(format, System.Math.Max(1, seconds));
    }

    /// <summary>Closes the advert; a rewarded one closed before its end pays nothing.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        if (Type == AdType.Rewarded && !Paid) Log.Info("advert: rewarded advert closed early: no reward");
        network.Closed(this);
        if (gameObject.IsAlive)
        {
            gameObject.SetActive(false);
            GameObject.Destroy(gameObject);
        }
    }
}
