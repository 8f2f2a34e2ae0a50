/*
 * Runs the preference store, the log and the ghost writer against real files in two temporary
 * folders: one plays the game's data folder, the other holds files that belong to somebody else. A
 * test lays out the disk first, often with raw SQLite, then opens a store on that path. Results
 * are read back through a second store, a plain reader or a byte comparison, and captured log
 * lines show what was reported and how often. The log is static, so what the constructor hooks up
 * has to be undone in Dispose.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kickstand.Tests.Engine;

/// <summary>
/// Whose file the store writes, and when: only the game's own save, only while it holds the save's lock, never
/// through a link, and never so that a crash, a second copy or a file swapped under it loses progress.
/// </summary>
public sealed class StoreOwnershipTests : IDisposable
{
    /// <summary>
    /// A random suffix per instance keeps cases apart, since xUnit constructs the class anew for
    /// each one.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-own-" + Guid.NewGuid().ToString("N"));
    readonly string outside = Path.Combine(Path.GetTempPath(), "kickstand-outside-" + Guid.NewGuid().ToString("N"));
    readonly List<string> lines = new();
    string DbPath => Path.Combine(dir, "save.db");

    public StoreOwnershipTests()
    {
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(outside);
        Log.ToStderr = false;
        Log.ResetCounters();
        Log.Line += lines.Add;
    }

    public void Dispose()
    {
        // Unsubscribing works because two delegates made from the same list and method compare
        // equal; the list must therefore stay the same instance throughout. A handler left behind
        // would go on collecting lines from later tests.
        Log.Line -= lines.Add;
        // Pooled connections keep their files open after being closed, so the pools are emptied
        // before the folders are deleted.
        SqliteConnection.ClearAllPools();
        foreach (var d in new[] { dir, outside }) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    const string OurTable = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;";
    /// <summary>
    /// Column kind tells which value column is filled: 0 goes with ival, 1 with fval and 2 with
    /// sval. AssertFiveValues repeats these values, so the two must change together.
    /// </summary>
    const string FiveValues = "INSERT INTO prefs VALUES ('TotalCash', 0, 5000, NULL, NULL), ('Sound', 1, NULL, 0.5, NULL), ('Mode', 0, 2, NULL, NULL), ('M1HighestLevel', 0, 7, NULL, NULL), ('DayCollectStamp', 2, NULL, NULL, '-8585');";

    /// <summary>
    /// Without pooling, disposing the connection really closes the file; SQLite then folds the log
    /// into the main file and removes it. Callers can therefore copy, move or snapshot the single
    /// file left behind.
    /// </summary>
    static void MakeDb(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL;" + sql;
        cmd.ExecuteNonQuery();
    }

    static void AssertFiveValues(PreferenceStore s)
    {
        Assert.Equal(5000, s.GetInt("TotalCash"));
        Assert.Equal(0.5f, s.GetFloat("Sound"));
        Assert.Equal(2, s.GetInt("Mode"));
        Assert.Equal(7, s.GetInt("M1HighestLevel"));
        Assert.Equal("-8585", s.GetString("DayCollectStamp"));
    }

    /// <summary>What the file holds now, read by a plain reader that is not the store.</summary>
    static long? CashOnDisk(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT ival FROM prefs WHERE key = 'TotalCash';";
        // The cast gives null both for a missing row and for a NULL column, so a lost value fails
        // the caller's comparison instead of throwing here.
        return cmd.ExecuteScalar() as long?;
    }

    /// <summary>
    /// Counting, rather than just finding, lets the tests require that a message appears once
    /// however many commits repeat its cause.
    /// </summary>
    int LinesContaining(string text) => lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    // ------------------------------------------------------------------ a crash while an unusable save is replaced

    public static TheoryData<string, string> UnusableLayouts => new()
    {
        { "a trigger", OurTable + FiveValues + "CREATE TRIGGER t AFTER UPDATE ON prefs BEGIN SELECT 1; END;" },
        { "a unique index", OurTable + FiveValues + "CREATE UNIQUE INDEX k ON prefs(kind, ival);" },
    };

    [Theory]
    [MemberData(nameof(UnusableLayouts))]
    public void Carried_over_values_are_on_disk_before_the_unusable_save_is_moved_aside(string _, string sql)
    {
        // Both layouts hold the same five rows. The unique index accepts them because the pairs
        // (0, 5000), (0, 2) and (0, 7) differ and SQLite treats NULLs as distinct.
        MakeDb(DbPath, sql);
        // Opened and never committed nor closed: as if the game were killed straight after its start.
        var s = new PreferenceStore(DbPath);
        Assert.NotNull(s.SetAsidePath);
        // The store is still open and was never told to commit, so a plain reader finds 5000 here
        // only if the constructor itself committed the carried-over values to the replacement.
        Assert.Equal(5000, CashOnDisk(DbPath));
        Assert.Equal(5000, CashOnDisk(s.SetAsidePath!));
        s.Dispose();
    }

    /// <summary>
    /// With NewSaveWritten, the unusable save and its finished replacement lie side by side; with
    /// OldSaveMoved, nothing is left under the save's own name and the start must find the values
    /// elsewhere.
    /// </summary>
    public enum CrashPoint { NewSaveWritten, OldSaveMoved }

    [Theory]
    [InlineData(CrashPoint.NewSaveWritten)]
    [InlineData(CrashPoint.OldSaveMoved)]
    public void A_start_after_a_crash_in_the_middle_of_a_replacement_has_every_value(CrashPoint at)
    {
        // What the disk holds when a crash comes between the steps of a replacement.
        MakeDb(DbPath, OurTable + FiveValues + "CREATE TRIGGER t AFTER UPDATE ON prefs BEGIN SELECT 1; END;");
        // The replacement is complete but still has its temporary name. It has no trigger, so it
        // is a layout the store can use.
        MakeDb(DbPath + ".new", OurTable + FiveValues);
        if (at == CrashPoint.OldSaveMoved) File.Move(DbPath, DbPath + ".broken-20270101-000000");
        using (var s = new PreferenceStore(DbPath))
        {
            AssertFiveValues(s);
            Assert.False(File.Exists(DbPath + ".new"));
        }
        using var again = new PreferenceStore(DbPath);
        // A null path shows that the first start finished the recovery: the second finds a usable
        // save and moves nothing aside.
        Assert.Null(again.SetAsidePath);
        AssertFiveValues(again);
    }

    // ------------------------------------------------------------------ two copies on one data folder

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_second_copy_saves_once_the_first_lets_go_and_says_at_exit_when_it_never_could(bool firstExits)
    {
        var a = new PreferenceStore(DbPath);
        a.SetInt("TotalCash", 5000);
        a.Commit();
        var b = new PreferenceStore(DbPath);
        long now = 0;
        // The store reads time through this delegate, so the test moves it forward by changing a
        // local variable instead of sleeping.
        b.Clock = () => now;
        Assert.True(b.HeldByOtherCopy);
        b.SetInt("Mode", 3);
        b.Commit();
        a.SetInt("TotalCash", 6000); // the first copy plays on after the second started
        a.Commit();
        if (firstExits) a.Dispose();
        // Sixty commits, each 1000 further on the clock, give the second copy many chances to take
        // over the save, or to be refused again while the first still holds it.
        for (int i = 0; i < 60; i++) { now += 1000; b.Commit(); }
        if (firstExits)
        {
            Assert.False(b.HeldByOtherCopy);
            Assert.Null(b.SaveProblem);
            Assert.Equal(6000, b.GetInt("TotalCash")); // what the first copy saved last, not what the second read at its start
            Assert.Equal(1, LinesContaining("this copy saves from now on"));
        }
        b.Dispose();
        // The message belongs to closing, so it is counted after Dispose. When the first copy
        // stays open, it must outlive the second, or the second could still get the lock; hence
        // its later Dispose.
        Assert.Equal(firstExits ? 0 : 1, LinesContaining("changed values were not saved at exit"));
        if (!firstExits) a.Dispose();
        using var again = new PreferenceStore(DbPath);
        Assert.Equal(6000, again.GetInt("TotalCash"));
        // The second copy changed only Mode, so its 3 is laid over the first copy's 6000 rather
        // than replacing the whole save. If it never saved, the key is absent and reads as 0.
        Assert.Equal(firstExits ? 3 : 0, again.GetInt("Mode"));
    }

    // ------------------------------------------------------------------ no lock, no writes

    public enum LockObstacle { Folder, LinkToNowhere, Pipe }

    [Theory]
    [InlineData(LockObstacle.Folder)]
    [InlineData(LockObstacle.LinkToNowhere)]
    [InlineData(LockObstacle.Pipe)]
    public void A_lock_file_that_cannot_be_used_means_the_game_plays_from_memory_and_writes_nothing(LockObstacle o)
    {
        MakeDb(DbPath, OurTable + FiveValues);
        // The target does not exist. Creating a file through the dangling link would make it
        // appear in the outside folder, which is checked at the end.
        string lockPath = DbPath + ".lock", target = Path.Combine(outside, "made-by-the-game");
        switch (o)
        {
            case LockObstacle.Folder: Directory.CreateDirectory(lockPath); break;
            case LockObstacle.LinkToNowhere: File.CreateSymbolicLink(lockPath, target); break;
            // Opening a named pipe can block until its other end is opened, so a store that simply
            // opened this path could hang. Waiting for mkfifo makes sure the pipe exists before
            // the store starts.
            default: System.Diagnostics.Process.Start("mkfifo", lockPath)!.WaitForExit(); break;
        }
        byte[] before = File.ReadAllBytes(DbPath);
        using (var s = new PreferenceStore(DbPath))
        {
            long now = 0;
            s.Clock = () => now;
            AssertFiveValues(s);
            s.SetInt("TotalCash", 301);
            // The clock covers 60 000 in steps of 500, so any retry along the way meets the same
            // obstacle, yet the log may report the problem just once.
            for (int i = 0; i < 120; i++) { now += 500; s.Commit(); }
            Assert.Contains("save.db.lock", s.SaveProblem);
            Assert.Equal(301, s.GetInt("TotalCash"));
            Assert.False(s.HoldsSave);
        }
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // In WAL mode a write can land in the log and leave the main file's bytes unchanged, so
        // the byte comparison alone would not prove that nothing was written.
        Assert.True(new FileInfo(DbPath + "-wal") is { Exists: false } or { Length: 0 });
        Assert.False(File.Exists(target));
        Assert.Equal(1, LinesContaining("not being saved"));
    }

    // ------------------------------------------------------------------ only the game's own save is written

    public enum NotOurs { AnotherProgramsDatabase, LinkToAnotherProgramsDatabase, AnotherFilesLog }

    [Theory]
    [InlineData(NotOurs.AnotherProgramsDatabase)]
    [InlineData(NotOurs.LinkToAnotherProgramsDatabase)]
    [InlineData(NotOurs.AnotherFilesLog)]
    public void A_file_that_is_not_the_games_own_save_is_set_aside_never_written_and_never_deleted(NotOurs what)
    {
        string other = Path.Combine(outside, "notes.db");
        MakeDb(other, "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT); INSERT INTO notes(text) VALUES ('keep me');");
        string? foreignLog = null;
        switch (what)
        {
            case NotOurs.AnotherProgramsDatabase: File.Copy(other, DbPath); break;
            case NotOurs.LinkToAnotherProgramsDatabase: File.CreateSymbolicLink(DbPath, other); break;
            default:
            {
                // Here the save itself is sound and only the log beside it is foreign, so the
                // values must survive and just the log is set aside.
                MakeDb(DbPath, OurTable + FiveValues);
                // A log of another database, left beside the save while its own connection still had it.
                using var c = new SqliteConnection($"Data Source={other};Pooling=False");
                c.Open();
                using var cmd = c.CreateCommand();
                // With automatic checkpoints off and the connection still open, the new table
                // stays in the log, which can then be copied with content in it.
                cmd.CommandText = "PRAGMA wal_autocheckpoint=0; CREATE TABLE more (x); INSERT INTO more VALUES (1);";
                cmd.ExecuteNonQuery();
                File.Copy(other + "-wal", DbPath + "-wal");
                foreignLog = File.ReadAllText(DbPath + "-wal", System.Text.Encoding.Latin1);
                break;
            }
        }
        SqliteConnection.ClearAllPools();
        // Taken only now because closing the connection in the last case folds its log into
        // notes.db; an earlier snapshot would differ without the store having touched the file.
        byte[] otherBefore = File.ReadAllBytes(other);
        using (var s = new PreferenceStore(DbPath))
        {
            if (what == NotOurs.AnotherFilesLog) AssertFiveValues(s);
            else Assert.NotNull(s.SetAsidePath);
            s.SetInt("M3HighestLevel", 4);
            s.Commit();
            Assert.Null(s.SaveProblem);
        }
        Assert.Equal(otherBefore, File.ReadAllBytes(other));
        // The broken-save pattern also matches -wal and -shm companions of the file set aside, so
        // these are filtered out before exactly one entry is required.
        var aside = Directory.GetFileSystemEntries(dir, what == NotOurs.AnotherFilesLog ? "save.db-wal.*" : "save.db.broken-*")
            .Where(p => !p.EndsWith("-shm", StringComparison.Ordinal) && !p.EndsWith("-wal", StringComparison.Ordinal)).ToArray();
        Assert.Single(aside);
        if (foreignLog != null) Assert.Equal(foreignLog, File.ReadAllText(aside[0], System.Text.Encoding.Latin1));
        // The entry set aside must still be a link: the link itself was moved, not the database it
        // points to.
        if (what == NotOurs.LinkToAnotherProgramsDatabase) Assert.NotNull(new FileInfo(aside[0]).LinkTarget);
        Assert.Equal(PathKind.Plain, PlainFile.KindOf(DbPath));
        using var again = new PreferenceStore(DbPath);
        Assert.Equal(4, again.GetInt("M3HighestLevel"));
        if (what == NotOurs.AnotherFilesLog) AssertFiveValues(again);
    }

    // ------------------------------------------------------------------ the save changed under the running game

    public enum Swap { Deleted, ReplacedByAnEmptyFile, ReplacedByAnotherSave }

    [Theory]
    [InlineData(Swap.Deleted)]
    [InlineData(Swap.ReplacedByAnEmptyFile)]
    [InlineData(Swap.ReplacedByAnotherSave)]
    public void A_save_removed_or_replaced_while_the_game_runs_is_written_anew_at_the_next_commit(Swap swap)
    {
        using (var s = new PreferenceStore(DbPath))
        {
            s.SetInt("TotalCash", 5000);
            s.SetInt("Mode", 2);
            s.Commit();
            // The store is still open. On Unix, deleting removes only the names, so a store that
            // went on using its old connection would write into a file nobody can reach.
            foreach (var side in new[] { "", "-wal", "-shm" }) File.Delete(DbPath + side);
            if (swap == Swap.ReplacedByAnEmptyFile) File.WriteAllBytes(DbPath, []);
            // TotalCash conflicts with the running game (10 against 5000), while Stars1_1 exists
            // only in the file. Together they show which side wins and whether unknown keys are
            // kept.
            if (swap == Swap.ReplacedByAnotherSave) MakeDb(DbPath, OurTable + "INSERT INTO prefs VALUES ('TotalCash', 0, 10, NULL, NULL), ('Stars1_1', 0, 3, NULL, NULL);");
            SqliteConnection.ClearAllPools();
            s.SetFloat("Sound", 0.25f);
            s.Commit();
            Assert.Null(s.SaveProblem);
        }
        Assert.Equal(1, LinesContaining(swap == Swap.Deleted ? "was removed while the game ran" : "was replaced while the game ran"));
        using var again = new PreferenceStore(DbPath);
        Assert.Equal(5000, again.GetInt("TotalCash"));
        Assert.Equal(2, again.GetInt("Mode"));
        Assert.Equal(0.25f, again.GetFloat("Sound"));
        // The game's own values win, but a key it never held is taken over from the replacement,
        // so 5000 and 3 end up in one save.
        if (swap == Swap.ReplacedByAnotherSave) Assert.Equal(3, again.GetInt("Stars1_1"));
    }

    // ------------------------------------------------------------------ a person's files are theirs alone

    [Fact]
    public void The_files_the_game_makes_are_readable_by_their_owner_only()
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(dir, "new", "kickstand");
        // Two levels are missing here, new and kickstand, and both are checked below, so a parent
        // created along the way needs the private mode too.
        PlainFile.CreateFolder(data);
        Log.OpenFile(Path.Combine(data, "kickstand.log"));
        try
        {
            using var s = new PreferenceStore(Path.Combine(data, "save.db"));
            s.SetInt("TotalCash", 1);
            s.Commit();
            var run = new Kickstand.Game.Modes.Ride.GhostRun(4) { Mode = 1, Level = 1 };
            for (int i = 0; i < 4; i++) run.Add(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            Assert.True(Kickstand.Game.Modes.Ride.GhostFile.Save(data, run));
            // Checked while the store is open, because SQLite normally removes the -wal and -shm
            // files when the last connection closes.
            foreach (var f in new[] { "save.db", "save.db-wal", "save.db-shm", "save.db.lock", "kickstand.log", "ghosts/mode1-level1.ghost" })
                Assert.True(File.GetUnixFileMode(Path.Combine(data, f)) == PlainFile.FileMode, $"{f}: {File.GetUnixFileMode(Path.Combine(data, f))}");
            foreach (var d in new[] { data, Path.Combine(dir, "new"), Path.Combine(data, "ghosts") })
                Assert.True(File.GetUnixFileMode(d) == PlainFile.FolderMode, $"{d}: {File.GetUnixFileMode(d)}");
        }
        finally { Log.CloseFile(); }
    }

    // ------------------------------------------------------------------ nothing written through a link

    public enum Linked { GhostTemporaryFile, GhostsFolder, Log }

    [Theory]
    [InlineData(Linked.GhostTemporaryFile)]
    [InlineData(Linked.GhostsFolder)]
    [InlineData(Linked.Log)]
    public void A_link_in_the_place_of_a_file_the_game_writes_is_refused_with_one_line_and_its_target_is_untouched(Linked what)
    {
        string target = Path.Combine(outside, "precious.txt");
        File.WriteAllText(target, "precious");
        if (what != Linked.Log)
        {
            var run = new Kickstand.Game.Modes.Ride.GhostRun(4) { Mode = 1, Level = 2 };
            for (int i = 0; i < 4; i++) run.Add(System.Numerics.Vector3.One, System.Numerics.Quaternion.Identity);
            string path = Kickstand.Game.Modes.Ride.GhostFile.PathFor(dir, 1, 2);
            // The whole folder leads outside, so a ghost written by its normal path would appear
            // next to precious.txt; the directory listing below would reveal it.
            if (what == Linked.GhostsFolder) Directory.CreateSymbolicLink(Path.GetDirectoryName(path)!, outside);
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // The final ghost path is free; only the temporary name beside it is a link, so
                // checking the final path alone would not be enough.
                File.CreateSymbolicLink(path + ".tmp", target);
            }
            Assert.False(Kickstand.Game.Modes.Ride.GhostFile.Save(dir, run));
            Assert.Equal(1, LinesContaining("symbolic link"));
            Assert.Equal(["precious.txt"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
        }
        else
        {
            string log = Path.Combine(dir, "kickstand.log");
            File.CreateSymbolicLink(log, target);
            Log.OpenFile(log);
            // Logging after the refusal must neither reach the target nor add a second complaint
            // about the link.
            Log.Info("a line that must not reach the link's target");
            Assert.False(Log.FileOpen);
            Log.CloseFile();
            Assert.Equal(1, LinesContaining("symbolic link"));
        }
        Assert.Equal("precious", File.ReadAllText(target));
    }
}
