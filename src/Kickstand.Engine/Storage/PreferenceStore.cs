using Kickstand.Engine.Core;

namespace Kickstand.Engine.Storage;

/// <summary>
/// Typed key-value store in one SQLite file. Every read is served from memory; writes are queued and
/// committed in one transaction by <see cref="Commit"/> (once per frame and on quit).
/// <para>
/// A file that cannot be read (damaged, not a save, laid out so it cannot be written) is renamed aside and a
/// fresh store is started, carrying over every value that could still be read. A file that cannot be
/// <em>written</em> (full disk, read-only, locked, another copy of the game on the same folder) is never moved:
/// the game plays on from memory, <see cref="SaveProblem"/> says why, and commits are tried again less and less
/// often until the cause goes away.
/// </para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public enum Kind { Int = 0, Float = 1, String = 2 }

    internal readonly record struct Value(Kind Kind, int I, float F, string? S);

    /// <summary>Waits between failed commits: doubling from the first to the last.</summary>
    internal const long FirstRetryMs = 1000, LastRetryMs = 30_000;
    /// <summary>After saving has worked this long without a failure, a reason already shown is shown again when it comes back.</summary>
    internal const long SteadyMs = 60_000;

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, Value> dirty = new(StringComparer.Ordinal);
    readonly HashSet<string> refusedFloats = new(StringComparer.Ordinal);
    readonly HashSet<string> shownReasons = new(StringComparer.Ordinal);
    readonly Action<StoreDb>? afterConnect;
    StoreDb? db;
    SaveLock? saveLock;
    string? lockWhyNot;
    bool otherCopy;
    /// <summary>The current reason was logged and shown, so its end is logged too.</summary>
    bool announced;
    /// <summary>The save file as it was when this store last read it while holding the lock; only this store wrote it since.</summary>
    PlainFile.Identity? knownFile;
    long nextTryAt, lastFailureAt;
    int failures;

    public string? Path { get; }
    /// <summary>Where a file that could not be read was moved, when that happened.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>Why progress is not being saved, in words for the player; null while saving works.</summary>
    public string? SaveProblem { get; private set; }
    /// <summary>Goes up each time a reason for not saving begins that the player has not been told of since saving last kept working.</summary>
    public int ProblemSerial { get; private set; }
    /// <summary>Stored values that could not be read as their key's type and were left out at open.</summary>
    public int DroppedValues { get; private set; }
    /// <summary>True when another copy of the game holds this save: this store does not write until that copy lets go.</summary>
    public bool HeldByOtherCopy => otherCopy;
    /// <summary>True while this store holds the save's lock: only then does the game write anything into the data folder.</summary>
    public bool HoldsSave => saveLock != null;
    /// <summary>Times the save file was read whole (tests check that a retry does not read it again).</summary>
    internal int FileReads { get; private set; }
    /// <summary>Milliseconds of real time; tests turn it forward instead of waiting.</summary>
    internal Func<long> Clock { get; set; } = static () => Environment.TickCount64;

    /// <summary>
    /// Loads the database library and opens (and closes) a database in memory, so the first real open is quick.
    /// False when that failed; the store then meets the same failure when it opens, and reports it there.
    /// </summary>
    public static bool WarmUp()
    {
        try
        {
            using var db = StoreDb.Open(":memory:", readOnly: false);
            db.Scalar("SELECT 1;");
            return true;
        }
        catch (StoreDbException) { return false; }
    }

    /// <summary>An in-memory store that saves nothing (used when no data folder is wanted).</summary>
    public PreferenceStore() { }

    public PreferenceStore(string path) : this(path, null) { }

    /// <param name="afterConnect">Runs on every connection opened for writing (tests use it to make the disk "full" or "read-only").</param>
    internal PreferenceStore(string path, Action<StoreDb>? afterConnect)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.afterConnect = afterConnect;
        if (!TakeLock())
        {
            // Without the lock nothing is written: the save is read as it is and the game plays from memory.
            Take(Read(logDrops: true), merge: false);
            Problem(LockProblem());
            return;
        }
        if (!Attach(out string? why)) Problem(why!);
    }

    bool TakeLock()
    {
        string dir = System.IO.Path.GetDirectoryName(Path)!;
        try { PlainFile.CreateFolder(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        saveLock = SaveLock.TryTake(Path!, out otherCopy, out string? whyNot);
        if (saveLock != null) { lockWhyNot = null; return true; }
        string lockName = StoreFile.Name(Path!) + ".lock";
        lockWhyNot = otherCopy ? null
            : PlainFile.KindOf(Path + ".lock") == PathKind.Missing ? $"the data folder cannot be written ({whyNot})"
            : $"the lock file {lockName} cannot be used ({whyNot})";
        return false;
    }

    string LockProblem() => otherCopy ? "another copy of the game is using this data folder, so this one does not save" : lockWhyNot!;

    StoreSnapshot Read(bool logDrops)
    {
        FileReads++;
        return StoreFile.Read(Path!, logDrops);
    }

    /// <summary>
    /// With the lock held: reads the file into memory (values this store changed and has not saved yet win), deals
    /// with a file that cannot be read and opens the connection commits go through. A file this store already
    /// knows (the same file, written only by this store since it read it) is not read again, whatever its size.
    /// </summary>
    bool Attach(out string? why)
    {
        string path = Path!;
        bool merge = KeyCount > 0 || dirty.Count > 0;
        try
        {
            if (StoreFile.FinishReplacement(path)) Log.Warn($"the new save {path}, left unfinished by a crash, was put in place");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        if (knownFile is { } known && PlainFile.TryIdentity(path, out var id) && id == known) return Connect(out why);
        knownFile = null;

        SetAsideLogIf(StoreFile.ForeignLog(path) ?? (PlainFile.KindOf(path) == PathKind.Missing && PlainFile.KindOf(path + "-wal") == PathKind.Plain ? $"there is no {StoreFile.Name(path)} beside it" : null));
        var snap = Read(logDrops: !merge);
        if (snap.State is not (FileState.Ok or FileState.Inaccessible) && new FileInfo(path + "-wal") is { Exists: true, Length: > 0 })
        {
            // The file alone is a good save and the log beside it makes it something else: the log is another file's.
            var alone = StoreFile.ReadAlone(path);
            if (alone.State == FileState.Ok && SetAsideLogIf($"it does not hold this save's changes")) snap = Read(logDrops: !merge);
        }
        // Read while holding the lock: until the file is replaced, only this store changes it, so it need not be read again.
        if (snap.State is FileState.Ok or FileState.Missing && PlainFile.TryIdentity(path, out var readId)) knownFile = readId;
        switch (snap.State)
        {
            case FileState.Inaccessible:
                why = snap.Stale == null ? snap.Why : $"{snap.Why}; {snap.Stale}";
                return false;
            case FileState.Unreadable or FileState.Foreign:
                Take(snap, merge);
                if (!Replace(snap, out why)) return false;
                break;
            default:
                Take(snap, merge);
                break;
        }
        if (!Connect(out why))
        {
            if (snap.Stale != null) why = $"{why}; {snap.Stale}";
            return false;
        }
        return true;
    }

    /// <summary>Moves the save's -wal (and -shm) aside when <paramref name="why"/> says it is not the save's own; true when moved.</summary>
    bool SetAsideLogIf(string? why)
    {
        if (why == null) return false;
        try
        {
            string aside = StoreFile.SetAsideLog(Path!);
            Log.Warn($"{StoreFile.Name(Path!)}-wal was moved to {aside} ({why}); the save is read without it");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{StoreFile.Name(Path!)}-wal is not this save's own ({why}) and cannot be moved aside: {ex.Message.Trim()}");
            return false;
        }
    }

    /// <summary>
    /// Replaces a file that cannot be used by a new save holding every value in memory. The new save is written
    /// whole beside it first and the old file is moved aside only then, so a crash at any point loses nothing:
    /// the next start finds either the old file (and carries it over again) or the new save.
    /// </summary>
    bool Replace(StoreSnapshot snap, out string? why)
    {
        string path = Path!, fresh = StoreFile.FreshPath(path);
        why = null;
        try
        {
            if (PlainFile.KindOf(fresh) != PathKind.Missing) File.Delete(fresh);
            PlainFile.CreateNew(fresh);
            using (var c = StoreDb.Open(fresh, readOnly: false))
            {
                afterConnect?.Invoke(c);
                c.Exec("BEGIN IMMEDIATE;");
                c.Exec(StoreFile.CreateSql);
                WriteRows(c, values);
                c.Exec("COMMIT;");
            }
        }
        catch (Exception ex) when (ex is StoreDbException or IOException or UnauthorizedAccessException)
        {
            why = ex is StoreDbException db ? StoreFile.Describe(db, path) : ex.Message.Trim();
            try { File.Delete(fresh); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
        try
        {
            SetAsidePath = StoreFile.SetAside(path);
            File.Move(fresh, path);
            PlainFile.SyncFolder(System.IO.Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = $"the save file cannot be read and cannot be moved aside ({ex.Message.Trim()})";
            return false;
        }
        dirty.Clear();
        string carried = values.Count > 0 ? $"; its {snap.Values.Count} readable values were carried over" : "";
        Log.Warn($"save file {path} could not be used ({snap.Why}); it was moved to {SetAsidePath} and a new save was started{carried}");
        return true;
    }

    /// <summary>Takes what was read; when merging into a running store, the values it changed and has not saved yet win.</summary>
    void Take(StoreSnapshot snap, bool merge)
    {
        if (!merge) DroppedValues = snap.Dropped;
        foreach (var (k, v) in snap.Values) if (!merge || !dirty.ContainsKey(k)) values[k] = v;
    }

    bool Connect(out string? why)
    {
        string path = Path!;
        foreach (var p in new[] { path, path + "-wal", path + "-shm" })
            if (Directory.Exists(p)) { why = $"{StoreFile.Name(p)} is a folder, not a file"; return false; }
        StoreDb? c = null;
        try
        {
            // Made here, owner-only, so that SQLite (which gives its -wal and -shm the save's permissions) never makes it world-readable.
            PlainFile.CreateNew(path);
            c = StoreDb.Open(path, readOnly: false);
            afterConnect?.Invoke(c);
            // A lock held elsewhere is waited on briefly, never for long: the frame that commits must not stall.
            c.Exec("PRAGMA busy_timeout = 10;");
            c.Exec("PRAGMA journal_mode = WAL;");
            c.Exec("PRAGMA synchronous = NORMAL;");
            // The log is folded into the save every megabyte and cut back to a megabyte: it never fills a nearly full disk.
            c.Exec("PRAGMA wal_autocheckpoint = 256;");
            c.Exec("PRAGMA journal_size_limit = 1048576;");
            // Take the write lock once and let it go: a read-only file or another writer shows here, not at the first commit.
            c.Exec("BEGIN IMMEDIATE;");
            c.Exec(StoreFile.CreateSql);
            c.Exec("COMMIT;");
            db = c;
            knownFile = PlainFile.TryIdentity(path, out var id) ? id : null;
            why = null;
            return true;
        }
        catch (StoreDbException ex)
        {
            why = StoreFile.Describe(ex, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = ex.Message.Trim();
        }
        c?.Dispose();
        return false;
    }

    void Problem(string why)
    {
        if (SaveProblem == why) return;
        bool first = SaveProblem == null;
        SaveProblem = why;
        lastFailureAt = Clock();
        // A reason the player was told of comes back while saving flickers on and off: the band is not shown again.
        if (!shownReasons.Add(why)) return;
        ProblemSerial++;
        announced = true;
        Log.Warn(first ? $"progress is not being saved: {why}" : $"progress is still not being saved: {why}");
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public int KeyCount => values.Count;
    public IEnumerable<string> Keys => values.Keys;
    public bool HasPendingWrites => dirty.Count > 0;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S ?? "" : defaultValue;

    /// <summary>The stored kind and value of a key, for tools that print the store.</summary>
    public bool TryGetRaw(string key, out Kind kind, out object value)
    {
        if (!values.TryGetValue(key, out var v)) { kind = default; value = 0; return false; }
        kind = v.Kind;
        value = v.Kind switch { Kind.Int => v.I, Kind.Float => v.F, _ => (object)(v.S ?? "") };
        return true;
    }

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));

    /// <summary>Stores a finite number; NaN and the infinities are refused (logged once per key) and the key keeps its value.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            ArgumentNullException.ThrowIfNull(key);
            if (refusedFloats.Add(key)) Log.Error($"SetFloat(\"{key}\", {value}) refused: only finite numbers are stored; \"{key}\" keeps its value");
            return;
        }
        Set(key, new Value(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0f, value ?? ""));

    void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = v;
        dirty[key] = v;
    }

    /// <summary>
    /// Writes every queued value in one transaction. A failed commit keeps the values queued and waits before
    /// the next try (one second, doubling to thirty); the first commit that works again writes them all. A store
    /// without the lock tries to take it at the same pace, and saves once it has it. A save file removed or
    /// replaced while the game runs is noticed here, and the game's values are written into a new one.
    /// </summary>
    public void Commit()
    {
        if (dirty.Count == 0) return;
        if (Path == null) { dirty.Clear(); return; }
        long now = Clock();
        if (SaveProblem != null && now < nextTryAt) return;
        if (saveLock == null)
        {
            bool wasOther = otherCopy;
            if (!TakeLock()) { Failed(LockProblem()); return; }
            Log.Info(wasOther ? "the other copy of the game has let go of the save: this copy saves from now on" : "the save's lock file can be used again: saving");
            knownFile = null;
        }
        else if (db != null && knownFile is { } known && !(PlainFile.TryIdentity(Path, out var id) && id == known))
        {
            Log.Warn($"save file {Path} was {(PlainFile.KindOf(Path) == PathKind.Missing ? "removed" : "replaced")} while the game ran: the game's values are written into a new save");
            db.Dispose();
            db = null;
            knownFile = null;
            foreach (var (k, v) in values) dirty[k] = v;
        }
        if (db == null && !Attach(out string? why)) { Failed(why!); return; }
        if (dirty.Count == 0) { Worked(now); return; } // a replaced file took them all
        try
        {
            Write(db!);
            dirty.Clear();
            Worked(now);
        }
        catch (StoreDbException ex)
        {
            try { if (db!.InTransaction) db.Exec("ROLLBACK;"); }
            catch (StoreDbException) { }
            // A fresh connection next time: the cause may have been the file itself (replaced, moved, permissions).
            db?.Dispose();
            db = null;
            Failed(StoreFile.Describe(ex, Path));
        }
    }

    void Worked(long now)
    {
        if (SaveProblem != null)
        {
            if (announced) Log.Info("saving works again");
            announced = false;
            SaveProblem = null;
        }
        failures = 0;
        if (now - lastFailureAt >= SteadyMs) shownReasons.Clear();
    }

    void Failed(string why)
    {
        Problem(why);
        lastFailureAt = Clock();
        failures++;
        long wait = System.Math.Min(LastRetryMs, FirstRetryMs << System.Math.Min(failures - 1, 10));
        nextTryAt = lastFailureAt + wait;
    }

    void Write(StoreDb c)
    {
        c.Exec("BEGIN IMMEDIATE;");
        WriteRows(c, dirty);
        c.Exec("COMMIT;");
    }

    static void WriteRows(StoreDb c, Dictionary<string, Value> rows)
    {
        using var cmd = c.Prepare("INSERT INTO prefs(key, kind, ival, fval, sval) VALUES (?1, ?2, ?3, ?4, ?5) " +
                                  "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;");
        foreach (var (key, v) in rows)
        {
            cmd.Bind(1, key);
            cmd.Bind(2, (long)v.Kind);
            cmd.Bind(3, v.Kind == Kind.Int ? v.I : null);
            cmd.Bind(4, v.Kind == Kind.Float ? (double)v.F : null);
            cmd.Bind(5, v.Kind == Kind.String ? v.S ?? "" : null);
            cmd.Run();
        }
    }

    /// <summary>Commits what is queued (one last try, whatever the wait), closes the file and lets the save go.</summary>
    public void Dispose()
    {
        nextTryAt = 0;
        Commit();
        // One line, whatever the reason: the player's last changes are not in the save.
        if (dirty.Count > 0 && Path != null)
            Log.Warn($"{dirty.Count} changed values were not saved at exit: {SaveProblem}");
        db?.Dispose();
        db = null;
        saveLock?.Dispose();
        saveLock = null;
    }
}
