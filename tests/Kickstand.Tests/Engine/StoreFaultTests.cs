/*
 * Runs a real PreferenceStore against SQLite files built by hand in a temporary folder, and judges
 * it by the values it returns, its status properties, the lines it logs and the bytes left on
 * disk. The usual path is MakeFile to build a save, a store opened on it, some sets and commits,
 * then a second store on the same path to prove what reached the disk. Open pairs an obstacle with
 * the action that removes it, and a replaced Clock lets retry waits pass without sleeping. Log is
 * static, so the constructor resets and subscribes to it and Dispose unsubscribes. SaveNoticeTests
 * runs a game host over an unusable save and checks the notice on screen.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kickstand.Tests.Engine;

/// <summary>
/// Save files as players' machines leave them: values the game cannot read, tables it cannot write, files it cannot
/// reach. A save is only ever moved aside when it cannot be read; one that cannot be written stays as it is.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and no save leaks from one to the next.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-storefault-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects what Log raises through its Line event; LinesContaining counts in it, so a message
    /// logged once per frame shows up as a count above 1.
    /// </summary>
    readonly List<string> lines = new();
    string DbPath => Path.Combine(dir, "save.db");

    /// <summary>
    /// The counters are reset before the test body runs because later assertions compare
    /// Log.ErrorCount with exact numbers, and the count is static.
    /// </summary>
    public StoreFaultTests()
    {
        Directory.CreateDirectory(dir);
        Log.ToStderr = false;
        Log.ResetCounters();
        Log.Line += lines.Add;
    }

    public void Dispose()
    {
        // This removes the handler added in the constructor although lines.Add is written out
        // anew: two delegates with the same target and method compare equal.
        Log.Line -= lines.Add;
        // Pooled connections keep the file open after they are closed, and Windows refuses to
        // delete an open file, so the pools are emptied before the folder goes.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The layout the store accepts in place: files made with it are not set aside. The kind column
    /// tells which value column counts: 0 reads ival, 1 reads fval, 2 reads sval.
    /// </summary>
    const string OurTable = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;";
    /// <summary>
    /// One row of each kind with the other value columns NULL. The three kinds differ, which also
    /// lets the unique index on kind be created over these rows later.
    /// </summary>
    const string GoodRows = "INSERT INTO prefs VALUES ('TotalCash', 0, 1200, NULL, NULL), ('Sound', 1, NULL, 0.5, NULL), ('Name', 2, NULL, NULL, 'rider');";

    /// <summary>
    /// Builds the save from raw SQL, without the store. With pooling off the connection really
    /// closes on return, and closing the last connection folds the write-ahead log into save.db and
    /// deletes it. So save.db alone holds all the rows, which the byte comparisons rely on, and the
    /// name save.db-wal is free for a test to use.
    /// </summary>
    void MakeFile(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // WAL mode is recorded in the file itself, so it still holds when the store opens it.
        // ExecuteNonQuery runs all the statements of the batch in order.
        cmd.CommandText = "PRAGMA journal_mode=WAL;" + sql;
        cmd.ExecuteNonQuery();
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    void AssertGoodValuesKept(PreferenceStore s)
    {
        Assert.Equal(1200, s.GetInt("TotalCash"));
        Assert.Equal(0.5f, s.GetFloat("Sound"));
        Assert.Equal("rider", s.GetString("Name"));
    }

    /// <summary>
    /// Counts lines, not occurrences, and minds upper and lower case. Tests match on fragments of
    /// the messages, so rewording a message can break them.
    /// </summary>
    int LinesContaining(string text) => lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    // ------------------------------------------------------------------ values that cannot be read

    public static TheoryData<string, string, string> BadValues => new()
    {
        { "int above int range", OurTable + "INSERT INTO prefs VALUES ('Bad', 0, 2147483648, NULL, NULL);", OurTable },
        { "int of 2^40", OurTable + "INSERT INTO prefs VALUES ('Bad', 0, 1099511627776, NULL, NULL);", OurTable },
        { "int of -2^63", OurTable + "INSERT INTO prefs VALUES ('Bad', 0, -9223372036854775808, NULL, NULL);", OurTable },
        { "int that is text", OurTable + "INSERT INTO prefs VALUES ('Bad', 0, 'lots', NULL, NULL);", OurTable },
        { "NULL int", OurTable + "INSERT INTO prefs VALUES ('Bad', 0, NULL, NULL, NULL);", OurTable },
        { "NULL float", OurTable + "INSERT INTO prefs VALUES ('Bad', 1, NULL, NULL, NULL);", OurTable },
        { "float beyond float range", OurTable + "INSERT INTO prefs VALUES ('Bad', 1, NULL, 1e300, NULL);", OurTable },
        { "kind out of range", OurTable + "INSERT INTO prefs VALUES ('Bad', 7, 1, NULL, NULL);", OurTable },
        { "negative kind", OurTable + "INSERT INTO prefs VALUES ('Bad', -1, 1, NULL, NULL);", OurTable },
        // A rowid table keyed by text accepts a NULL key.
        { "NULL key", "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, ival INTEGER, fval REAL, sval TEXT); INSERT INTO prefs VALUES (NULL, 0, 3, NULL, NULL);", "" },
    };

    /// <summary>
    /// The bad row goes in first and the good rows after it, so a reader that gave up at the first
    /// failure would lose all three good values. SQLite makes these rows possible: an INTEGER
    /// column holds 64 bits, so 2147483648, one more than int.MaxValue, is stored as it is, and
    /// 'lots' stays text because it does not convert.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_that_cannot_be_read_is_dropped_with_one_line_and_the_rest_of_the_save_is_kept(string _, string sql, string __)
    {
        MakeFile(sql + GoodRows);
        using (var s = new PreferenceStore(DbPath))
        {
            Assert.Null(s.SetAsidePath);
            Assert.Null(s.SaveProblem);
            Assert.Equal(1, s.DroppedValues);
            AssertGoodValuesKept(s);
            // The fallback 42 comes back because a dropped value counts as absent. In the NULL key
            // case there was no key 'Bad' to begin with, and the answer is the same.
            Assert.Equal(42, s.GetInt("Bad", 42));
            Assert.Equal(1, LinesContaining("was dropped"));
            // The key can be written again, and then reads as written.
            s.SetInt("Bad", 5);
            s.Commit();
        }
        // A second store has no memory of the first, so what it returns must have come from the
        // file.
        using var again = new PreferenceStore(DbPath);
        Assert.Equal(5, again.GetInt("Bad"));
        AssertGoodValuesKept(again);
    }

    [Fact]
    public void Many_unreadable_values_are_named_up_to_a_limit_then_counted()
    {
        // 1L << 40 is 1099511627776, far beyond int, so all 500 rows are unreadable for the same
        // reason.
        var rows = string.Join(",", Enumerable.Range(0, 500).Select(i => $"('Bad{i}', 0, {1L << 40}, NULL, NULL)"));
        MakeFile(OurTable + $"INSERT INTO prefs VALUES {rows};" + GoodRows);
        using var s = new PreferenceStore(DbPath);
        Assert.Equal(500, s.DroppedValues);
        AssertGoodValuesKept(s);
        // The shorter text "dropped" is meant to match the line with the total as well as the
        // lines naming a key. At least 2 lines asks for both sorts; at most 12 keeps 500 bad rows
        // from flooding the log.
        Assert.InRange(LinesContaining("dropped"), 2, 12);
    }

    // ------------------------------------------------------------------ tables the game cannot write

    public static TheoryData<string, string> ForeignLayouts => new()
    {
        { "no primary key", "CREATE TABLE prefs (key TEXT, kind INTEGER, ival INTEGER, fval REAL, sval TEXT);" },
        { "integer keys", "CREATE TABLE prefs (key INTEGER PRIMARY KEY NOT NULL, kind INTEGER, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;" },
        { "a view", "CREATE TABLE data (key TEXT, kind INTEGER, ival INTEGER, fval REAL, sval TEXT); CREATE VIEW prefs AS SELECT * FROM data;" },
        { "a trigger that aborts", OurTable + "CREATE TRIGGER no_writes BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'read only'); END;" },
        { "a unique index on the kind", OurTable + "CREATE UNIQUE INDEX one_per_kind ON prefs(kind);" },
    };

    [Theory]
    [MemberData(nameof(ForeignLayouts))]
    public void A_table_the_game_cannot_write_is_set_aside_whole_and_its_values_carried_into_a_new_save(string name, string sql)
    {
        // The rows go in before the trigger or index that would refuse them.
        string table = sql.Contains("VIEW") ? sql : sql[..(sql.IndexOf(';') + 1)];
        // For a table, the text up to the first semicolon is the CREATE TABLE, then come the rows,
        // then whatever is left. With the trigger layout that gives table, rows, trigger; with "no
        // primary key" nothing is left. A view takes no inserts, so there the whole SQL runs first
        // and the rows go into its base table, data.
        MakeFile(table + (sql.Contains("VIEW") ? GoodRows.Replace("INTO prefs", "INTO data") : GoodRows) + sql[table.Length..]);
        // Taken before the store opens the file, so that the comparison with the file set aside
        // shows it was moved without a byte changed.
        byte[] original = File.ReadAllBytes(DbPath);
        string? aside;
        using (var s = new PreferenceStore(DbPath))
        {
            aside = s.SetAsidePath;
            // Passing the layout's name makes it the failure message, which a plain not-null check
            // would not show.
            Assert.True(aside != null, name);
            Assert.Equal(original, File.ReadAllBytes(aside!));
            AssertGoodValuesKept(s);
            Assert.Null(s.SaveProblem);
            s.SetInt("TotalCash", 1300);
            // Sixty commits stand for a second or so of play: the move must be logged once at
            // open, not again for each commit.
            for (int frame = 0; frame < 60; frame++) s.Commit();
        }
        Assert.Equal(1, LinesContaining("moved to"));
        Assert.Equal(0, LinesContaining("not being saved"));
        // Opening the new save must not set it aside in turn, which shows that the store wrote it
        // in a layout it accepts.
        using var again = new PreferenceStore(DbPath);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(1300, again.GetInt("TotalCash"));
        Assert.Equal("rider", again.GetString("Name"));
    }

    /// <summary>Rows with every column filled, so that a layout refusing empty columns still takes them.</summary>
    const string FilledRows = "INSERT INTO prefs VALUES ('TotalCash', 0, 1200, 0.0, ''), ('Sound', 1, 0, 0.5, ''), ('Name', 2, 0, 0.0, 'rider');";

    /// <summary>
    /// Layouts that hold FilledRows without complaint but would refuse or alter other values. The
    /// CHECK takes 1200 and refuses 1300; NOT NULL on ival refuses a string row whose ival is NULL;
    /// a REAL sval turns a text such as '12' into the number 12.0 while 'rider' stays text. Reading
    /// the rows alone would therefore not reveal the trouble.
    /// </summary>
    public static TheoryData<string, string> RefusingLayouts => new()
    {
        { "a CHECK rule", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER CHECK (ival < 1250), fval REAL, sval TEXT) WITHOUT ROWID;" },
        { "a NOT NULL value column", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER NOT NULL, fval REAL, sval TEXT) WITHOUT ROWID;" },
        { "a generated column", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT, twice INTEGER GENERATED ALWAYS AS (ival * 2) STORED) WITHOUT ROWID;" },
        { "a foreign key", "CREATE TABLE kinds (id INTEGER PRIMARY KEY); INSERT INTO kinds VALUES (0), (1), (2); CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL REFERENCES kinds(id), ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;" },
        { "keys compared without case", "CREATE TABLE prefs (key TEXT PRIMARY KEY COLLATE NOCASE NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;" },
        { "texts turned into numbers", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval REAL) WITHOUT ROWID;" },
    };

    [Theory]
    [MemberData(nameof(RefusingLayouts))]
    public void A_table_whose_rules_refuse_or_change_what_the_game_writes_is_set_aside_at_open(string name, string sql)
    {
        // The foreign key setting belongs to this connection and is not stored in the file. With
        // it on, the rows are checked against kinds, which the layout fills with 0, 1 and 2
        // beforehand.
        MakeFile("PRAGMA foreign_keys = ON;" + sql + FilledRows);
        byte[] original = File.ReadAllBytes(DbPath);
        using (var s = new PreferenceStore(DbPath))
        {
            Assert.True(s.SetAsidePath != null, name);
            Assert.Equal(original, File.ReadAllBytes(s.SetAsidePath!));
            // Here the columns a row does not use hold 0 or an empty text instead of NULL, so the
            // store has to choose the column by kind: 'Sound' has ival 0 and must still read 0.5.
            AssertGoodValuesKept(s);
            // Values the old rules would have refused, and keys that differ only in case, in one commit.
            s.SetInt("TotalCash", 1300);
            s.SetInt("M2Highestlevel", 4);
            // Differs from the key above only in the capital L. Under NOCASE the two would be one
            // key, so reading back both 4 and 6 shows that the new save compares keys exactly.
            s.SetInt("M2HighestLevel", 6);
            s.Commit();
            Assert.Null(s.SaveProblem);
        }
        using var again = new PreferenceStore(DbPath);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(1300, again.GetInt("TotalCash"));
        Assert.Equal(4, again.GetInt("M2Highestlevel"));
        Assert.Equal(6, again.GetInt("M2HighestLevel"));
        Assert.Equal("rider", again.GetString("Name"));
    }

    // ------------------------------------------------------------------ files that cannot be written

    public enum Obstacle { SaveIsFolder, WalIsFolder, LockedByAnotherProgram, ReadOnly, DiskFull, AnotherCopy }

    /// <summary>
    /// Pairs each obstacle with a fragment its SaveProblem must contain. SaveNotice builds the
    /// player's message from the same text, so the wording matters beyond the log.
    /// </summary>
    public static TheoryData<Obstacle, string> Obstacles => new()
    {
        { Obstacle.SaveIsFolder, "save.db is a folder" },
        { Obstacle.WalIsFolder, "save.db-wal is a folder" },
        { Obstacle.LockedByAnotherProgram, "locked" },
        { Obstacle.ReadOnly, "read-only" },
        { Obstacle.DiskFull, "disk is full" },
        { Obstacle.AnotherCopy, "another copy of the game" },
    };

    /// <summary>
    /// Sets up the obstacle and returns the store opened on it, and a way to take the obstacle away.
    /// Read-only and full disks are made on the store's own connection: tests run as any user, and root writes read-only files.
    /// </summary>
    (PreferenceStore Store, Action Remove, IDisposable? Extra) Open(Obstacle o)
    {
        // Captured by the callbacks of the read-only and full-disk cases. Clearing it does not
        // change a connection already set up; the store must open a new one, for which the
        // callback then does nothing.
        bool active = true;
        switch (o)
        {
            case Obstacle.SaveIsFolder:
                Directory.CreateDirectory(DbPath);
                // Directory.Delete without the recursive flag throws if the folder is not empty,
                // so taking the obstacle away also checks that the store put nothing inside.
                return (new PreferenceStore(DbPath), () => Directory.Delete(DbPath), null);
            case Obstacle.WalIsFolder:
                MakeFile(OurTable + GoodRows);
                // Must come after MakeFile, which has closed its connection and so left no log
                // file under this name.
                Directory.CreateDirectory(DbPath + "-wal");
                return (new PreferenceStore(DbPath), () => Directory.Delete(DbPath + "-wal"), null);
            case Obstacle.LockedByAnotherProgram:
            {
                MakeFile(OurTable + GoodRows);
                var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
                other.Open();
                // In WAL mode an exclusive transaction keeps other writers out but lets readers
                // in, which is why the good values can still be read at open. The lock lasts until
                // the ROLLBACK in the remove action, so this connection has to stay open.
                Exec(other, "BEGIN EXCLUSIVE;");
                return (new PreferenceStore(DbPath), () => { Exec(other, "ROLLBACK;"); other.Dispose(); }, other);
            }
            case Obstacle.ReadOnly:
                MakeFile(OurTable + GoodRows);
                // With query_only on, SQLite refuses writes on this connection and still answers
                // reads.
                return (new PreferenceStore(DbPath, c => { if (active) c.Exec("PRAGMA query_only = 1;"); }), () => active = false, null);
            case Obstacle.DiskFull:
                MakeFile(OurTable + GoodRows);
                return (new PreferenceStore(DbPath, c =>
                {
                    if (!active) return;
                    // Caps the database at the pages it has now. A change that fits in them still
                    // succeeds, so the test must write something larger than the free space to
                    // meet the full disk.
                    c.Exec($"PRAGMA max_page_count = {(long)c.Scalar("PRAGMA page_count;")!};");
                }), () => active = false, null);
            default:
            {
                MakeFile(OurTable + GoodRows);
                var first = new PreferenceStore(DbPath);
                // The first store is returned as Extra so that it stays open, and keeps hold of
                // the save, until the test has finished with the second.
                return (new PreferenceStore(DbPath), () => { }, first);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_save_that_cannot_be_written_is_left_untouched_and_the_game_plays_on_from_memory(Obstacle o, string reason)
    {
        var (s, remove, extra) = Open(o);
        long now = 0;
        // The lambda captures the variable, not its value, so adding to now later moves the
        // store's time forward.
        s.Clock = () => now;
        // File.Exists is false for a folder, so before stays null in the SaveIsFolder case and the
        // byte comparison is skipped.
        byte[]? before = File.Exists(DbPath) ? File.ReadAllBytes(DbPath) : null;
        try
        {
            Assert.Null(s.SetAsidePath);
            if (o != Obstacle.SaveIsFolder) AssertGoodValuesKept(s);
            // The player plays on: reads see the new values, a frame's commit never throws and is not tried every frame.
            s.SetInt("TotalCash", 1500);
            s.SetString("Big", new string('x', 200_000)); // needs new pages: a full disk refuses it
            // The clock stands still during these 300 commits, so no retry wait runs out, and the
            // single log line expected below shows that the failure is not reported per frame.
            for (int frame = 0; frame < 300; frame++) s.Commit();
            Assert.Contains(reason, s.SaveProblem); // a full disk shows at the first commit, the rest at open
            Assert.Equal(1500, s.GetInt("TotalCash"));
            Assert.True(s.HasPendingWrites);
            Assert.Equal(1, LinesContaining("not being saved"));
            Assert.Equal(0, Log.ErrorCount);
            if (before != null) Assert.Equal(before, File.ReadAllBytes(DbPath));
            // A file with .broken- in its name would mean the save was set aside, which is wrong
            // for one that is readable but cannot be written.
            Assert.Empty(Directory.GetFiles(dir, "*.broken-*"));

            remove();
            // LastRetryMs is the longest wait, so whatever wait is in force has now run out and
            // the next commit tries again.
            now += PreferenceStore.LastRetryMs;
            s.Commit();
            if (o == Obstacle.AnotherCopy)
            {
                // The copy that came second never writes, so the two cannot overwrite each other.
                Assert.True(s.HeldByOtherCopy);
                Assert.NotNull(s.SaveProblem);
            }
            else
            {
                Assert.Null(s.SaveProblem);
                Assert.False(s.HasPendingWrites);
                Assert.Equal(1, LinesContaining("saving works again"));
            }
        }
        finally
        {
            // Both stores, or the store and the locking connection, must be closed before the save
            // is opened again below, or the new store would meet the same obstacle. Extra may
            // already be disposed by the remove action; a second Dispose does nothing.
            s.Dispose();
            extra?.Dispose();
        }
        using var again = new PreferenceStore(DbPath);
        Assert.Null(again.SaveProblem);
        // The second copy wrote nothing and the first set nothing, so the original 1200 remains;
        // in the other cases the value held in memory was saved once the obstacle was gone.
        Assert.Equal(o == Obstacle.AnotherCopy ? 1200 : 1500, again.GetInt("TotalCash"));
    }

    [Fact]
    public void Failed_commits_wait_longer_each_time_up_to_a_limit()
    {
        MakeFile(OurTable + GoodRows);
        bool full = true;
        int connects = 0;
        // The callback runs for each connection the store opens, so a rise in connects during a
        // commit marks a real attempt, as opposed to a commit skipped while waiting.
        using var s = new PreferenceStore(DbPath, c => { connects++; if (full) c.Exec("PRAGMA query_only = 1;"); });
        long now = 0;
        s.Clock = () => now;
        s.SetInt("TotalCash", 1);
        var tries = new List<long>();
        // Two minutes in steps of 100 ms. Attempts are seen only at these steps, so the exact
        // comparisons below need FirstRetryMs and LastRetryMs to be multiples of 100, and a longer
        // last wait may need a longer loop.
        for (; now < 120_000; now += 100)
        {
            int before = connects;
            s.Commit();
            if (connects != before) tries.Add(now);
        }
        // Pairs each attempt with the next: attempts at 0, 1000 and 3000 would give gaps of 1000
        // and 2000.
        var gaps = tries.Zip(tries.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(PreferenceStore.FirstRetryMs, gaps[0]);
        Assert.True(gaps.Zip(gaps.Skip(1)).All(g => g.Second >= g.First), string.Join(", ", gaps));
        Assert.Equal(PreferenceStore.LastRetryMs, gaps[^1]);
        Assert.Equal(1, LinesContaining("not being saved"));
        full = false;
        now += PreferenceStore.LastRetryMs;
        s.Commit();
        Assert.Null(s.SaveProblem);
    }

    [Fact]
    public void A_retry_opens_the_save_again_without_reading_it_whole()
    {
        // A save of a few megabytes: reading it whole is what made each retry a long frame.
        var rows = string.Join(",", Enumerable.Range(0, 20_000).Select(i => $"('Key{i}', 2, NULL, NULL, '{new string('v', 200)}')"));
        // 20,000 values of 200 characters make about 4 MB of text.
        MakeFile(OurTable + GoodRows + $"INSERT INTO prefs VALUES {rows};");
        bool readOnly = true;
        using var s = new PreferenceStore(DbPath, c => { if (readOnly) c.Exec("PRAGMA query_only = 1;"); });
        long now = 0;
        s.Clock = () => now;
        Assert.Equal(1, s.FileReads);
        s.SetInt("TotalCash", 1);
        // Each step is the longest wait, so all twenty commits are due for an attempt rather than
        // skipped.
        for (int i = 0; i < 20; i++) { now += PreferenceStore.LastRetryMs; s.Commit(); }
        Assert.NotNull(s.SaveProblem);
        readOnly = false;
        now += PreferenceStore.LastRetryMs;
        s.Commit();
        Assert.Null(s.SaveProblem);
        // Still the one read made at open, after twenty failed attempts and one that worked: a
        // retry reconnects and writes from memory.
        Assert.Equal(1, s.FileReads);
    }

    [Fact]
    public void Saving_that_fails_on_and_off_shows_its_reason_once_until_saving_has_kept_working()
    {
        MakeFile(OurTable + GoodRows);
        bool failing = false;
        StoreDb? live = null;
        // Keeps the connection opened last, so that CommitAt can make the disk fail or recover
        // under a connection already in use.
        using var s = new PreferenceStore(DbPath, c => live = c);
        long now = 0;
        s.Clock = () => now;
        // Moves the clock, sets a value so that there is something to write, switches writing on
        // or off, then commits. After a failure the store may have closed the connection held in
        // live, hence the ObjectDisposedException that is let pass.
        void CommitAt(long ms, int value)
        {
            now += ms;
            s.SetInt("TotalCash", value);
            // The disk refuses or takes this commit (a fresh connection after a failure is told the same).
            try { live?.Exec($"PRAGMA query_only = {(failing ? 1 : 0)};"); } catch (ObjectDisposedException) { }
            s.Commit();
        }
        // A nearly full disk: a commit fails, the next works, the one after fails again, for 45 seconds.
        for (int i = 0; i < 15; i++)
        {
            // Even rounds fail and odd ones work, from a failure at i = 0 to another at i = 14.
            // Working spells this short must not make the reason count as new, so ProblemSerial
            // stays at 1.
            failing = i % 2 == 0;
            CommitAt(3000, i);
        }
        Assert.Equal(1, s.ProblemSerial);
        Assert.Equal(1, LinesContaining("not being saved"));
        Assert.Equal(1, LinesContaining("saving works again"));
        // After a minute of saving that works, the same reason is news again.
        failing = false;
        // Seventy commits a second apart carry the clock ten seconds past the minute after which
        // the reason may be shown again.
        for (int i = 0; i < 70; i++) CommitAt(1000, 100 + i);
        Assert.Null(s.SaveProblem);
        failing = true;
        CommitAt(1000, 500);
        Assert.NotNull(s.SaveProblem);
        Assert.Equal(2, s.ProblemSerial);
    }

    [Fact]
    public void The_write_ahead_log_stays_small_however_much_is_written()
    {
        using var s = new PreferenceStore(DbPath);
        long largest = 0;
        for (int i = 0; i < 400; i++)
        {
            // Fifty keys are overwritten in turn, so the data itself stays near 2 MB while 400
            // commits of 40,000 characters pass through the log.
            s.SetString("Big" + (i % 50), new string((char)('a' + i % 26), 40_000));
            s.Commit();
            // Measured after each commit with the store open, since closing it would remove the
            // log. Length throws if the file is missing, so the test also depends on the store
            // using WAL mode.
            largest = Math.Max(largest, new FileInfo(DbPath + "-wal").Length);
        }
        // Sixteen megabytes went through the log; it never held more than about a megabyte and a commit.
        Assert.InRange(largest, 1, 1536 * 1024);
    }

    // ------------------------------------------------------------------ values that cannot be stored

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_a_finite_number_is_refused_when_set_with_a_logged_error(float bad)
    {
        using (var s = new PreferenceStore(DbPath))
        {
            s.SetFloat("Sound", 0.5f);
            // SQLite stores NaN as NULL, and a NULL float is dropped at the next open, so letting
            // it through would lose the key. Refusing it at the set keeps the earlier 0.5.
            s.SetFloat("Sound", bad);
            s.SetFloat("Sound", bad);
            Assert.Equal(0.5f, s.GetFloat("Sound"));
            Assert.Equal(1, Log.ErrorCount); // once per key, not once per frame
            s.Commit();
            Assert.Null(s.SaveProblem);
        }
        using var again = new PreferenceStore(DbPath);
        Assert.Equal(0.5f, again.GetFloat("Sound"));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_given_up_without_taking_the_game_down()
    {
        if (!File.Exists("/dev/full")) return; // the always-full device exists on Linux, where CI runs
        Log.OpenFile("/dev/full");
        try
        {
            Log.Info("a line the disk has no room for");
            Log.Warn("and another");
            // Checked after two lines, so it does not matter whether the failed write surfaces on
            // the first or the second.
            Assert.False(Log.FileOpen);
        }
        finally { Log.CloseFile(); }
        // Giving up the file must not silence the log: subscribers to Log.Line still get the line.
        // EndsWith allows for a prefix before the message.
        Assert.Contains(lines, l => l.EndsWith("and another"));
    }
}

/// <summary>The player is told, in the game's interface, when progress is not being saved.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-notice-" + Guid.NewGuid().ToString("N"));

    public SaveNoticeTests() => Directory.CreateDirectory(Path.Combine(dir, "save.db")); // a folder where the save should be
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void The_notice_says_why_once_lets_the_pointer_through_and_goes_after_a_few_seconds()
    {
        // The host opens its save in dir, where the constructor has already put a folder named
        // save.db, so the store has a problem from the start.
        using var g = GameHost.InScene("OTMainMenu", dir);
        var h = g.Host;
        h.Frames(2);
        var notice = h.Find(SaveNotice.ObjectName);
        Assert.NotNull(notice);
        Assert.True(notice!.activeInHierarchy);
        Assert.Equal(SaveNotice.Text(h.Store.SaveProblem!), Kickstand.Engine.Ui.UiQuery.TextOf(notice));
        Assert.Contains("is a folder", Kickstand.Engine.Ui.UiQuery.TextOf(notice));
        var band = notice.transform.GetChild(0).gameObject;
        var top = Kickstand.Engine.Ui.UiQuery.TopAt(Kickstand.Engine.Ui.UiQuery.ScreenCenter(band.GetComponent<Kickstand.Engine.Ui.RectTransform>()!));
        // Walks from whatever lies topmost at the band's centre up through its parents. Meeting
        // the notice on the way would mean it catches the pointer; finding nothing at all there
        // also passes.
        for (var t = top?.transform; t != null; t = t.parent) Assert.NotSame(notice.transform, t);

        h.Advance(SaveNotice.Seconds + 0.5f);
        Assert.False(notice.activeSelf);
        // The same reason is not shown again, however often saving is tried.
        PlayerPrefs.SetInt("TotalCash", 10);
        // Forty seconds of play with a changed value waiting to be saved give the store time to
        // try again and fail for the same reason.
        h.Advance(40f);
        Assert.False(notice.activeSelf);
        // The folder still blocks the save, so this value can only come from memory.
        Assert.Equal(10, PlayerPrefs.GetInt("TotalCash"));
        g.AssertNoFaults();
    }
}
