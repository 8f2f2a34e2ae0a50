namespace Kickstand.Platform.Ads;

/// <summary>Builds the mediation manager. The initialisation listener is called later, on the main thread, once the network is ready.</summary>
public sealed class MediationManagerBuilder
{
    Action<bool, string>? listener;

    public static MediationManagerBuilder Create() => new();

    /// <summary>Called once with a success flag and an error text when initialisation has finished.</summary>
    public MediationManagerBuilder WithInitializationListener(Action<bool, string> onInitialized)
    {
        listener = onInitialized;
        return this;
    }

    /// <summary>
    /// Starts initialising and returns the manager at once, before the listener runs. Returns null when there is
    /// no advert network (mode None): then the listener is never called.
    /// </summary>
    public MediationManager? Initialize() => AdNetwork.Initialize(listener);
}
