using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kickstand.Platform.Device;

namespace Kickstand.Desktop;

/// <summary>
/// The lines a session's log opens with, so a player's bug report carries the machine: the game's version and build,
/// the operating system, the data folder, then (with a window) the OpenGL driver and the sound output.
/// </summary>
static unsafe partial class MachineReport
{
    [LibraryImport("libGL.so.1")] private static partial byte* glGetString(uint name);
    const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    /// <summary>"kickstand 0.1.0 (linux-x64, native build) on Debian GNU/Linux 12 (bookworm), kernel 6.1.0; data in /home/p/.local/share/kickstand"</summary>
    public static string Start(string dataDir) =>
        $"kickstand {Program.Version} ({RuntimeInformation.RuntimeIdentifier}, {Build}) on {OperatingSystemName(DesktopConventions.Current.Kind)}; data in {dataDir}";

    /// <summary>A native build runs code compiled ahead of time with no JIT; the others carry the runtime.</summary>
    static string Build => RuntimeFeature.IsDynamicCodeSupported ? $".NET {Environment.Version} runtime" : "native build";

    /// <summary>"OpenGL 4.5 (Core Profile) Mesa 22.3.6 on llvmpipe (LLVM 15.0.6, 256 bits), Mesa": the context current on this thread.</summary>
    public static string OpenGl()
    {
        try
        {
            string? version = Text(glGetString(GlVersion)), renderer = Text(glGetString(GlRenderer)), vendor = Text(glGetString(GlVendor));
            return version == null ? "OpenGL: the driver did not say its version" : $"OpenGL {version} on {renderer ?? "an unnamed renderer"}, {vendor ?? "unnamed vendor"}";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"OpenGL: the library could not be asked ({ex.Message})";
        }
    }

    static string? Text(byte* s) => s == null ? null : Marshal.PtrToStringUTF8((IntPtr)s);

    /// <summary>The system's own name for itself: the distribution (from its os-release file) and kernel on Linux, the release elsewhere.</summary>
    internal static string OperatingSystemName(DesktopKind kind) => kind switch
    {
        DesktopKind.Linux => $"{RuntimeInformation.OSDescription}, kernel {Environment.OSVersion.Version}",
        DesktopKind.MacOS => $"macOS {Environment.OSVersion.Version}",
        _ => RuntimeInformation.OSDescription,
    };
}
