using System.Runtime.InteropServices;
using Kickstand.Desktop.Packaging;
using Kickstand.Engine.Storage;

namespace Kickstand.Desktop;

/// <summary>
/// While the main thread reads the command line and opens the engine, a helper thread loads what the next steps
/// will wait for: the database library (native code and its first open) and, when a window will open, the software
/// GL driver, whose compiler library alone takes some 25 ms to map and relocate, and the window's icon. Nothing here is needed for
/// correctness: a failure only means the main thread loads the same thing itself, a little later.
/// </summary>
static class StartupWarmup
{
    // Where Debian, Fedora and Arch keep the software GL driver; a machine with a hardware driver simply skips it.
    static readonly string[] SoftwareGlDrivers =
    {
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/usr/lib64/dri/swrast_dri.so", "/usr/lib/dri/swrast_dri.so",
    };

    public static void Begin(string[] args)
    {
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Array.IndexOf(args, "--headless") < 0
            && Array.IndexOf(args, "--help") < 0 && Array.IndexOf(args, "--version") < 0;
        var t = new Thread(() => Run(window)) { IsBackground = true, Name = "start-up warm-up" };
        t.Start();
    }

    static void Run(bool window)
    {
        try
        {
            if (window)
            {
                NativeLibrary.TryLoad("libGLX_mesa.so.0", out _);
                foreach (var path in SoftwareGlDrivers) if (File.Exists(path) && NativeLibrary.TryLoad(path, out _)) break;
            }
            PreferenceStore.WarmUp();
            // The window's icon is set once the window is up, some 0.1 s from now.
            if (window) GameIcon.Prepare();
        }
        catch (Exception ex) when (ex is DllNotFoundException or InvalidOperationException or TypeInitializationException or IOException) { }
    }
}
