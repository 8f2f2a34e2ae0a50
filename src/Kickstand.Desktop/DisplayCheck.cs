using System.Runtime.InteropServices;

namespace Kickstand.Desktop;

/// <summary>
/// Opening a window without an X display crashes natively inside the window library, so we ask X ourselves first.
/// </summary>
public static partial class DisplayCheck
{
    public const string Message = "Kickstand needs a graphical display (DISPLAY is not set or cannot be opened).";

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when DISPLAY is set and an X connection to it can be opened.</summary>
    public static bool CanOpenDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
