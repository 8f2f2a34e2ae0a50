namespace Kickstand.Platform.Ads;

/// <summary>How the desktop advert network behaves (set from the command line).</summary>
public enum AdMode
{
    /// <summary>Adverts show in the window: interstitials can be closed after 3 s, rewarded ones count down 5 s.</summary>
    Simulated,
    /// <summary>Every advert completes at once (tests and scripts).</summary>
    Instant,
    /// <summary>Every advert is closed before its end, so rewarded ones pay nothing.</summary>
    EarlyClose,
    /// <summary>No network: the advert service never initialises.</summary>
    None,
}

public static class AdSettings
{
    public static AdMode Mode { get; set; } = AdMode.Simulated;

    /// <summary>The mode as the --ads option spells it.</summary>
    public static string Name(AdMode mode) => mode switch
    {
        AdMode.Instant => "instant",
        AdMode.EarlyClose => "early-close",
        AdMode.None => "none",
        _ => "simulated",
    };

    public static bool TryParse(string text, out AdMode mode)
    {
        switch (text)
        {
            case "simulated": mode = AdMode.Simulated; return true;
            case "instant": mode = AdMode.Instant; return true;
            case "early-close": mode = AdMode.EarlyClose; return true;
            case "none": mode = AdMode.None; return true;
            default: mode = AdMode.Simulated; return false;
        }
    }
}
