using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kickstand.Platform.Device;

namespace Kickstand.Desktop;

/// <summary>
/// Without DISPLAY the window library is not even tried (<see cref="NoDisplayVariable"/>). When the window cannot be
/// made (the display does not open, it has no OpenGL over X (GLX), its driver is below OpenGL 3.3) the window library
/// says nothing useful; then <see cref="Problem"/> asks X and the OpenGL library what is missing: it opens the
/// display, looks for GLX and creates (and drops) an OpenGL 3.3 core context. That costs about a tenth of a second,
/// so it runs only after the real window has failed.
/// </summary>
public static unsafe partial class DisplayCheck
{
    public const string Message = "Kickstand needs a graphical display (DISPLAY is not set or cannot be opened).";

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr data);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libGL.so.1")] private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
    [LibraryImport("libGL.so.1")] private static partial int glXQueryVersion(IntPtr display, out int major, out int minor);
    [LibraryImport("libGL.so.1")] private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);
    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr glXGetProcAddressARB(string name);
    [LibraryImport("libGL.so.1")] private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    const int GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDoubleBuffer = 5;
    const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxProfileMask = 0x9126, GlxCoreProfileBit = 1;

    static int xErrors;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int CountError(IntPtr display, IntPtr error)
    {
        // X calls this for an error reply; the default handler would end the process.
        xErrors++;
        return 0;
    }

    /// <summary>
    /// The line for the player when the desktop's window needs DISPLAY and it is not set; null when it is (whether it
    /// opens is seen at the window) or when the desktop has no X display to ask for (Windows, macOS).
    /// </summary>
    public static string? NoDisplayVariable() => NoDisplayVariable(DesktopConventions.Current);

    internal static string? NoDisplayVariable(DesktopConventions desktop) =>
        desktop.WindowNeedsXDisplay && desktop.Variable("DISPLAY") == null ? Message : null;

    /// <summary>The line for the player when the window failed and nothing closer to the cause was found.</summary>
    public static string WindowFailed(DesktopKind desktop) => desktop switch
    {
        DesktopKind.Windows => "Kickstand could not open its window: it needs OpenGL 3.3. Updating the graphics driver (from the maker of the PC or its graphics card) usually brings it.",
        DesktopKind.MacOS => "Kickstand could not open its window: it needs OpenGL 3.3 (core profile), which macOS has on every Mac it runs on; try again after a restart.",
        _ => "Kickstand could not open its window (OpenGL 3.3 is needed).",
    };

    /// <summary>
    /// Null when a window with OpenGL 3.3 can be opened here; else one line for the player that says what is missing.
    /// Only an X display can be asked (Linux); elsewhere the answer is null and the caller says <see cref="WindowFailed"/>.
    /// </summary>
    public static string? Problem()
    {
        if (!DesktopConventions.Current.WindowNeedsXDisplay) return null;
        var d = Open(out var problem);
        if (d == IntPtr.Zero) return problem;
        try { return GlProblem(d); }
        finally { XCloseDisplay(d); }
    }

    static IntPtr Open(out string? problem)
    {
        problem = NoDisplayVariable();
        if (problem != null) return IntPtr.Zero;
        problem = Message;
        IntPtr d;
        try { d = XOpenDisplay(IntPtr.Zero); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = Message + " (the X library libX11 is not installed)";
            return IntPtr.Zero;
        }
        if (d != IntPtr.Zero) problem = null;
        return d;
    }

    static string? GlProblem(IntPtr d)
    {
        try
        {
            if (glXQueryExtension(d, out _, out _) == 0)
                return "Kickstand needs OpenGL on the display: the X server has no GLX extension (start it with GLX, or use a desktop with 3D drivers).";
            if (glXQueryVersion(d, out int major, out int minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return $"Kickstand needs GLX 1.3 or newer on the display (it has {major}.{minor}).";
            var create = glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == IntPtr.Zero) return "Kickstand needs OpenGL 3.3: the OpenGL driver cannot create a 3.3 context (no GLX_ARB_create_context).";

            int* fbAttributes = stackalloc int[] { GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
            var configs = glXChooseFBConfig(d, XDefaultScreen(d), fbAttributes, out int count);
            if (configs == IntPtr.Zero || count == 0) return "Kickstand needs OpenGL on the display: GLX offers no double-buffered colour window.";
            try
            {
                int* ctxAttributes = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxProfileMask, GlxCoreProfileBit, 0 };
                var createContext = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create;
                xErrors = 0;
                var old = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&CountError);
                IntPtr context;
                try
                {
                    context = createContext(d, *(IntPtr*)configs, IntPtr.Zero, 1, ctxAttributes);
                    XSync(d, 0);
                }
                finally { XSetErrorHandler(old); }
                if (context == IntPtr.Zero || xErrors > 0)
                {
                    if (context != IntPtr.Zero) glXDestroyContext(d, context);
                    return "Kickstand needs OpenGL 3.3 (core profile); this display's OpenGL driver is older (Mesa 10 or newer, or a recent graphics driver, has it).";
                }
                glXDestroyContext(d, context);
                return null;
            }
            finally { XFree(configs); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "Kickstand needs OpenGL: the OpenGL library libGL.so.1 is not installed (on Debian: apt-get install libgl1).";
        }
    }
}
