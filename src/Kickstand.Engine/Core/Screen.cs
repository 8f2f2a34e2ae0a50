namespace Kickstand.Engine;

/// <summary>The window's size in pixels (1280×720 when headless), its full-screen state and how frames are paced.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static bool fullScreen { get; set; }
    /// <summary>Wait for the display's refresh.</summary>
    public static bool vSync { get; set; } = true;
    /// <summary>Most frames per second; 0 runs as fast as the sync allows.</summary>
    public static int frameCap { get; set; }
    /// <summary>The desktop's own size (the backend reports it; 1280×720 when headless).</summary>
    public static int desktopWidth { get; private set; } = 1280;
    public static int desktopHeight { get; private set; } = 720;

    /// <summary>A window size asked for and not yet applied by the backend.</summary>
    public static (int W, int H)? requestedSize { get; private set; }

    /// <summary>Asks the backend to resize the window (it applies the request between frames).</summary>
    public static void SetResolution(int w, int h) => requestedSize = (System.Math.Max(320, w), System.Math.Max(180, h));

    /// <summary>The backend takes the pending request (null when there is none).</summary>
    public static (int W, int H)? TakeRequestedSize()
    {
        var r = requestedSize;
        requestedSize = null;
        return r;
    }

    /// <summary>A new run starts synced, uncapped, windowed, with no resize pending.</summary>
    public static void ResetPacing() { vSync = true; frameCap = 0; fullScreen = false; requestedSize = null; }

    /// <summary>The desktop backend reports the window size here each frame.</summary>
    public static void SetSize(int w, int h) { width = System.Math.Max(1, w); height = System.Math.Max(1, h); }

    public static void SetDesktopSize(int w, int h) { desktopWidth = System.Math.Max(320, w); desktopHeight = System.Math.Max(180, h); }
}
