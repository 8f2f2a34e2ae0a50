using Kickstand.Engine.Core;

namespace Kickstand.Platform.Analytics;

/// <summary>
/// The desktop's analytics service: nothing leaves the machine. Initialising it once per run writes one log line;
/// later calls do nothing.
/// </summary>
public static class Analytics
{
    public static bool IsInitialized { get; private set; }

    static Analytics() => Runtime.ResetHooks += () => IsInitialized = false;

    public static void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("analytics: initialised (desktop build: no events are sent)");
    }
}
