using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Kickstand.Desktop.Commands;

/// <summary>
/// Keeps stdout for the tool's own lines: the process's standard output (descriptor 1, where native libraries
/// print their diagnostics) is pointed at stderr, and the caller gets a private writer to the real stdout.
/// Console.Out goes to stderr as well, so nothing else can slip into it.
/// </summary>
static partial class StdoutGuard
{
    [LibraryImport("libc", SetLastError = true)] private static partial int dup(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int dup2(int oldFd, int newFd);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);

    static TextWriter? claimed;

    public static TextWriter Claim()
    {
        if (claimed != null) return claimed;
        Console.Out.Flush();
        claimed = Console.Out;
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return claimed;
        try
        {
            int copy = dup(1);
            if (copy < 0) return claimed;
            if (dup2(2, 1) < 0) { close(copy); return claimed; }
            var stream = new FileStream(new SafeFileHandle(copy, ownsHandle: true), FileAccess.Write, 1);
            claimed = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            Console.SetOut(Console.Error);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            // Without libc the native diagnostics may reach stdout; the tool still works.
        }
        return claimed;
    }
}
