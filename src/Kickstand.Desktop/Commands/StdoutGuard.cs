using System.Runtime.InteropServices;
using System.Text;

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
    [LibraryImport("libc", SetLastError = true)] private static unsafe partial nint write(int fd, byte* buffer, nuint count);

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
            claimed = new DescriptorWriter(copy);
            Console.SetOut(Console.Error);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            // Without libc the native diagnostics may reach stdout; the tool still works.
        }
        return claimed;
    }

    /// <summary>
    /// Writes each line straight to a descriptor with write(2), so the shared file offset moves as with any
    /// other writer to stdout (a FileStream would write at its own offsets and overwrite what the shell adds).
    /// </summary>
    sealed class DescriptorWriter(int fd) : TextWriter
    {
        readonly StringBuilder pending = new();
        public override Encoding Encoding { get; } = new UTF8Encoding(false);

        public override void Write(char value)
        {
            pending.Append(value);
            if (value == '\n') Flush();
        }

        public override void Write(string? value)
        {
            pending.Append(value);
            if (value != null && value.Contains('\n')) Flush();
        }

        public override unsafe void Flush()
        {
            if (pending.Length == 0) return;
            byte[] bytes = Encoding.GetBytes(pending.ToString());
            pending.Clear();
            fixed (byte* p = bytes)
            {
                int done = 0;
                while (done < bytes.Length)
                {
                    nint n = write(fd, p + done, (nuint)(bytes.Length - done));
                    if (n <= 0)
                    {
                        if (Marshal.GetLastPInvokeError() == 4) continue; // EINTR
                        return; // stdout is gone (closed pipe): nothing more can be said there
                    }
                    done += (int)n;
                }
            }
        }
    }
}
