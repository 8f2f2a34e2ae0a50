using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kickstand.Tests.Window;

/// <summary>An Xvfb server on a display number it picks itself, stopped on dispose.</summary>
public sealed partial class VirtualDisplay : IDisposable
{
    public static string? XvfbPath { get; } = FindOnPath("Xvfb");

    public string Name { get; }
    readonly Process process;

    /// <param name="extraArguments">More server options (such as "-extension GLX", a server without OpenGL).</param>
    public VirtualDisplay(int width = 1280, int height = 720, string extraArguments = "")
    {
        if (XvfbPath == null) throw new InvalidOperationException("Xvfb is not installed");
        // The server finds a free display itself (stale lock files of dead servers included) and writes its number
        // to standard output once clients can connect.
        var p = Process.Start(new ProcessStartInfo(XvfbPath, $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp {extraArguments}")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out int n))
        {
            if (!p.HasExited) p.Kill();
            p.Dispose();
            throw new InvalidOperationException("could not start Xvfb on a free display");
        }
        Name = $":{n}";
        process = p;
    }

    static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Signal(int pid, int signal);

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                // Asked to stop, the server removes its lock file and socket; killed outright, it leaves them behind.
                Signal(process.Id, 15);
                if (!process.WaitForExit(5000)) { process.Kill(); process.WaitForExit(5000); }
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
