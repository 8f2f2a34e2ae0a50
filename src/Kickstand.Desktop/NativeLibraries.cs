using System.Reflection;
using System.Runtime.InteropServices;
using Kickstand.Platform.Device;

namespace Kickstand.Desktop;

/// <summary>
/// The few native calls made straight into OpenGL (outside the window library) name Linux's library; on the other
/// desktops the same functions live in a library of another name, which this finds for them.
/// </summary>
static class NativeLibraries
{
    const string LinuxGl = "libGL.so.1";

    public static void Install()
    {
        if (DesktopConventions.Current.Kind == DesktopKind.Linux) return;
        try { NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve); }
        catch (InvalidOperationException) { } // already set (a second session in one process)
    }

    /// <summary>The library to load for <paramref name="name"/> on <paramref name="desktop"/>, or null to load it as named.</summary>
    public static string? For(DesktopConventions desktop, string name) =>
        name == LinuxGl && desktop.Kind != DesktopKind.Linux ? desktop.OpenGlLibrary : null;

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path) =>
        For(DesktopConventions.Current, name) is { } mapped && NativeLibrary.TryLoad(mapped, out var handle) ? handle : IntPtr.Zero;
}
