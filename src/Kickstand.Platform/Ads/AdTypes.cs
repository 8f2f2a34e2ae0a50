namespace Kickstand.Platform.Ads;

/// <summary>Where an ad view sits on the screen.</summary>
public enum AdPosition { TopLeft, TopCenter, TopRight, CenterLeft, Centered, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>Ad view sizes: the standard banner strip and the medium rectangle.</summary>
public enum AdSize { Banner, MediumRectangle }

/// <summary>Full-screen advert kinds.</summary>
public enum AdType { Interstitial, Rewarded }

/// <summary>Global settings of the advert network, set before it is initialised.</summary>
public static class MediationSettings
{
    /// <summary>Deliver every callback on the game's main thread. The desktop network always does; it notes when this was not asked for.</summary>
    public static bool InvokeEventsOnMainThread { get; set; }
}
