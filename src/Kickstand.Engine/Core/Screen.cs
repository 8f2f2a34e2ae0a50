namespace Kickstand.Engine;

/// <summary>The window's size in pixels (1280×720 when headless) and its full-screen state.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static bool fullScreen { get; set; }

    /// <summary>The desktop backend reports the window size here each frame.</summary>
    public static void SetSize(int w, int h) { width = System.Math.Max(1, w); height = System.Math.Max(1, h); }
}
