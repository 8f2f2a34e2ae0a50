using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Kickstand.Tests.Engine;

/// <summary>
/// A save in a folder the player cannot write, with its newest progress still in the -wal and no -shm: the game must
/// show that progress, not the older one in the main file. Root may write any folder, so the game runs as another user.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreReadOnlyTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-ro-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { if (Directory.Exists(Path.Combine(dir, "data"))) File.SetUnixFileMode(Path.Combine(dir, "data"), (UnixFileMode)0x1ED); Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    [AsAnotherUserFact]
    public void A_read_only_folder_with_an_unfolded_log_shows_the_newest_progress()
    {
        string data = Path.Combine(dir, "data"), work = Path.Combine(dir, "w.db");
        Directory.CreateDirectory(data);
        using (var c = new SqliteConnection($"Data Source={work};Pooling=False"))
        {
            c.Open();
            void Exec(string sql) { using var cmd = c.CreateCommand(); cmd.CommandText = sql; cmd.ExecuteNonQuery(); }
            Exec("PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0;");
            Exec("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;");
            Exec("INSERT INTO prefs VALUES ('TotalCash', 0, 100, NULL, NULL);");
            Exec("PRAGMA wal_checkpoint(TRUNCATE);");
            Exec("UPDATE prefs SET ival = 5000 WHERE key = 'TotalCash';");
            // Copied while the writer still has them: the main file holds 100, its -wal the 5000.
            File.Copy(work, Path.Combine(data, "save.db"));
            File.Copy(work + "-wal", Path.Combine(data, "save.db-wal"));
        }
        File.WriteAllText(Path.Combine(dir, "p.txt"), "print prefs\n");
        File.SetUnixFileMode(dir, (UnixFileMode)0x1ED);    // 0755
        File.SetUnixFileMode(data, (UnixFileMode)0x16D);   // 0555
        foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(f, (UnixFileMode)0x1A4); // 0644

        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo("/usr/bin/setpriv") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", dotnet, Path.Combine(AppContext.BaseDirectory, "Kickstand.dll"), "play", Path.Combine(dir, "p.txt"), "--headless", "--data-dir", data })
            psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = dir;
        psi.Environment["DOTNET_CLI_HOME"] = dir;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        Assert.Contains("\"TotalCash\":5000", stdout.Result);
        Assert.Contains("not being saved", stderr.Result);
    }
}

/// <summary>A test that runs the game as another user (nobody): skipped, with the reason, where that cannot be done.</summary>
public sealed class AsAnotherUserFactAttribute : FactAttribute
{
    public AsAnotherUserFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv"))
            Skip = "needs root and setpriv to run the game as another user";
        else if (!OthersCanRead(AppContext.BaseDirectory) || !OthersCanRead(Path.GetTempPath()))
            Skip = "the built game or the temporary folder cannot be read by another user here";
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static bool OthersCanRead(string path)
    {
        for (var d = new DirectoryInfo(path); d != null; d = d.Parent)
            if ((File.GetUnixFileMode(d.FullName) & UnixFileMode.OtherExecute) == 0) return false;
        return (File.GetUnixFileMode(Path.Combine(AppContext.BaseDirectory, "Kickstand.dll")) & UnixFileMode.OtherRead) != 0;
    }
}
