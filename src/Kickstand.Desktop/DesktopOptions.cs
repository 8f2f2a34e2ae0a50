using Kickstand.Platform.Ads;

namespace Kickstand.Desktop;

/// <summary>How a desktop session starts: where saves live, which scene opens, the window, the advert network.</summary>
public sealed class DesktopOptions
{
    /// <summary>Folder for save.db and kickstand.log; null means <c>KICKSTAND_DATA_DIR</c>, else the XDG data folder.</summary>
    public string? DataDir { get; set; }
    /// <summary>Scene to start in by name; null starts at build index 0.</summary>
    public string? Scene { get; set; }
    public AdMode Ads { get; set; } = AdMode.Simulated;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    /// <summary>Wait for the display's refresh; off means frames run as fast as they can (measurements).</summary>
    public bool VSync { get; set; } = true;
    /// <summary>Four-sample anti-aliasing of the window; off by default because it halves the frame rate on software GL.</summary>
    public bool Msaa { get; set; }
    /// <summary>Real seconds per frame when headless.</summary>
    public float HeadlessDelta { get; set; } = 1f / 60f;
    /// <summary>Shows frames per second in a corner (developer aid).</summary>
    public bool ShowFps { get; set; }
    /// <summary>Extra scene registration run after the game's own (developer scenes, tools).</summary>
    public Action? ExtraSetup { get; set; }

    /// <summary>The data folder this session uses: the option, else <c>KICKSTAND_DATA_DIR</c>, else <c>$XDG_DATA_HOME/kickstand</c>, else <c>~/.local/share/kickstand</c>.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir)) return Path.GetFullPath(DataDir);
        var env = Environment.GetEnvironmentVariable("KICKSTAND_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        return DefaultDataDir();
    }

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kickstand");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "kickstand");
    }
}

/// <summary>A session could not start (no display, unknown scene, unusable data folder): the message is one line for the player.</summary>
public sealed class DesktopStartException(string message, int exitCode = 2) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
