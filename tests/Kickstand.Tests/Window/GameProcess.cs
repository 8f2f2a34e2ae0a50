using System.Diagnostics;
using System.Text;

namespace Kickstand.Tests.Window;

/// <summary>Runs the built desktop game as its own process (the window library wants the main thread of its process).</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, TimeSpan? timeout = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kickstand.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A silent sound device: the game must not depend on a sound card, and the test should not make noise.
        var alsa = Path.Combine(Path.GetTempPath(), "kickstand-test-alsa-null.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type null }\n");
        psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        psi.Environment.Remove("KICKSTAND_DATA_DIR");
        if (env != null) foreach (var (k, v) in env) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }

        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            p.Kill(true);
            p.WaitForExit();
            throw new TimeoutException($"the game did not exit in time; stderr:\n{stderr}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
