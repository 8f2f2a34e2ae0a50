/*
 * Starts the game itself in a child process on a script of 200,000 writes, kills it partway, then
 * opens the same save from this process. Passing means the store opened the file as it stood, kept
 * the value written first, and shows some later write.
 */
using System.Diagnostics;
using System.Text;
using Kickstand.Engine.Storage;

namespace Kickstand.Tests.Engine;

/// <summary>The save must survive the game being killed while it writes: no half-written file, nothing older lost.</summary>
public sealed class StoreCrashTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-crash-" + Guid.NewGuid().ToString("N"));

    public StoreCrashTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_kill_in_the_middle_of_writing_leaves_a_valid_save_with_everything_committed()
    {
        const int writes = 200_000;
        var script = new StringBuilder("set Sound float 0.25\nframes 1\n");
        for (int i = 1; i <= writes; i++) script.Append("set TotalCash int ").Append(i).Append("\nframes 1\n");
        var path = Path.Combine(dir, "writes.txt");
        File.WriteAllText(path, script.ToString());

        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kickstand.dll"), "play", path, "--headless", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are redirected, so something has to read them: a full pipe would block the
        // child and stall its writes.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        // Kill it once it is well into the writes (the write-ahead log is being appended to).
        var db = Path.Combine(dir, "save.db");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The wait ends when the log passes 524,288 bytes, the child exits, or 60 seconds go by.
        // Only the exit fails the next check; after a timeout the child is killed wherever it is.
        while (DateTime.UtcNow < deadline && !p.HasExited && !(File.Exists(db + "-wal") && new FileInfo(db + "-wal").Length > 512 * 1024))
            Thread.Sleep(20);
        Assert.False(p.HasExited, "the writer finished before it could be killed");
        p.Kill();
        p.WaitForExit();

        using var store = new PreferenceStore(db);
        Assert.Null(store.SetAsidePath);
        Assert.Equal(0.25f, store.GetFloat("Sound"));
        int cash = store.GetInt("TotalCash");
        // The moment of the kill varies, so no exact value can be expected. At least one write
        // must have landed, and the last one must not have.
        Assert.InRange(cash, 1, writes - 1);
    }
}
