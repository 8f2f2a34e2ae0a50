using System.Diagnostics;

namespace Kickstand.Tests.Window;

/// <summary>An Xvfb server on a free display number, stopped on dispose.</summary>
public sealed class VirtualDisplay : IDisposable
{
    public static string? XvfbPath { get; } = FindOnPath("Xvfb");

    public string Name { get; }
    readonly Process process;

    public VirtualDisplay(int width = 1280, int height = 720)
    {
        if (XvfbPath == null) throw new InvalidOperationException("Xvfb is not installed");
        var rng = new Random();
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int n = rng.Next(150, 400);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(XvfbPath, $":{n} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Name = $":{n}";
                process = p;
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb on a free display");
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

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
