using Kickstand.Platform.Ads;
using Kickstand.Platform.Device;

namespace Kickstand.Desktop;

/// <summary>How a desktop session starts: where saves live, which scene opens, the window, the advert network.</summary>
public sealed class DesktopOptions
{
    /// <summary>Folder for save.db and kickstand.log; null means <c>KICKSTAND_DATA_DIR</c>, else the desktop's data folder.</summary>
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
    /// <summary>
    /// Take the window, pacing and quality from the saved settings (the game itself); tool runs leave it off and keep
    /// the options they set. Options marked as given on the command line still win for the run.
    /// </summary>
    public bool UseSavedDisplay { get; set; }
    public bool SizeGiven { get; set; }
    public bool FullscreenGiven { get; set; }
    public bool VSyncGiven { get; set; }
    public bool MsaaGiven { get; set; }
    /// <summary>A quality preset (0 low to 2 high) for this run only; null uses the saved quality.</summary>
    public int? Quality { get; set; }
    /// <summary>Extra scene registration run after the game's own (developer scenes, tools).</summary>
    public Action? ExtraSetup { get; set; }

    /// <summary>
    /// The data folder this session uses: the option, else <c>KICKSTAND_DATA_DIR</c>, else the desktop's own place
    /// for a program's files (<see cref="DesktopConventions.DataFolder"/>). A relative folder is taken from the
    /// working folder.
    /// </summary>
    public string ResolveDataDir() => ResolveDataDir(DesktopConventions.Current);

    internal string ResolveDataDir(DesktopConventions desktop)
    {
        string? chosen = !string.IsNullOrWhiteSpace(DataDir) ? DataDir : desktop.Variable("KICKSTAND_DATA_DIR");
        if (chosen == null) return DefaultDataDir(desktop);
        return desktop.IsAbsolute(chosen) ? chosen : Path.GetFullPath(chosen);
    }

    public static string DefaultDataDir() => DefaultDataDir(DesktopConventions.Current);

    internal static string DefaultDataDir(DesktopConventions desktop) => desktop.DataFolder("kickstand", "Kickstand");
}

/// <summary>A session could not start (no display, unknown scene, unusable data folder): the message is one line for the player.</summary>
public sealed class DesktopStartException(string message, int exitCode = 2) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
