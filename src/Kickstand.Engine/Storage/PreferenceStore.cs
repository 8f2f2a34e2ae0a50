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

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, Value> dirty = new(StringComparer.Ordinal);
    readonly HashSet<string> refusedFloats = new(StringComparer.Ordinal);
    readonly Action<StoreDb>? afterConnect;
    StoreDb? db;
    SaveLock? saveLock;
    readonly string? lockWhyNot;
    readonly bool otherCopy;
    long nextTryAt;
    int failures;

    public string? Path { get; }
    /// <summary>Where a file that could not be read was moved, when that happened.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>Why progress is not being saved, in words for the player; null while saving works.</summary>
    public string? SaveProblem { get; private set; }
    /// <summary>Goes up each time a new reason for not saving begins (the interface tells the player once per reason).</summary>
    public int ProblemSerial { get; private set; }
    /// <summary>Stored values that could not be read as their key's type and were left out at open.</summary>
    public int DroppedValues { get; private set; }
    /// <summary>True when another copy of the game holds this save: this store never writes.</summary>
    public bool HeldByOtherCopy => otherCopy;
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
        saveLock = SaveLock.TryTake(Path, out otherCopy, out lockWhyNot);
        if (otherCopy)
        {
            var snap = StoreFile.Read(Path, logDrops: true);
            Take(snap, merge: false);
            Problem("another copy of the game is using this data folder, so this one does not save");
            return;
        }
        if (!Attach(merge: false, out string? why)) Problem(why!);
    }

    /// <summary>
    /// Reads the file into memory (or, when <paramref name="merge"/>, adds the keys memory does not have yet),
    /// deals with a file that cannot be read, and opens the connection commits go through.
    /// </summary>
    bool Attach(bool merge, out string? why)
    {
        string path = Path!;
        var snap = StoreFile.Read(path, logDrops: !merge);
        switch (snap.State)
        {
            case FileState.Inaccessible:
                why = snap.Why;
                return false;
            case FileState.Unreadable or FileState.Foreign:
            {
                // Nothing is lost: the file is kept whole under a new name and what could be read goes on in the new one.
                Take(snap, merge);
                foreach (var (k, v) in snap.Values) if (!merge || !dirty.ContainsKey(k)) dirty[k] = values[k];
                try { SetAsidePath = StoreFile.SetAside(path); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    why = $"the save file cannot be read and cannot be moved aside ({ex.Message.Trim()})";
                    return false;
                }
                string carried = snap.Values.Count > 0 ? $"; its {snap.Values.Count} readable values were carried over" : "";
                Log.Warn($"save file {path} could not be used ({snap.Why}); it was moved to {SetAsidePath} and a new save was started{carried}");
                break;
            }
            default:
                Take(snap, merge);
                break;
        }
        return Connect(out why);
    }

    void Take(StoreSnapshot snap, bool merge)
    {
        if (!merge) DroppedValues = snap.Dropped;
        foreach (var (k, v) in snap.Values) if (!merge || !values.ContainsKey(k)) values[k] = v;
    }

    bool Connect(out string? why)
    {
        string path = Path!;
        foreach (var p in new[] { path, path + "-wal", path + "-shm" })
            if (Directory.Exists(p)) { why = $"{StoreFile.Name(p)} is a folder, not a file"; return false; }
        StoreDb? c = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            c = StoreDb.Open(path, readOnly: false);
            afterConnect?.Invoke(c);
            // A lock held elsewhere is waited on briefly, never for seconds: the frame that commits must not stall.
            c.Exec("PRAGMA busy_timeout = 20;");
            c.Exec("PRAGMA journal_mode = WAL;");
            c.Exec("PRAGMA synchronous = NORMAL;");
            // Take the write lock once and let it go: a read-only file or another writer shows here, not at the first commit.
            c.Exec("BEGIN IMMEDIATE;");
            c.Exec(StoreFile.CreateSql);
            c.Exec("COMMIT;");
            db = c;
            why = null;
            return true;
        }
        catch (StoreDbException ex)
        {
            // The lock file beside the save could not be made either: the folder itself is what refuses.
            why = ex.Code is 8 or 14 && lockWhyNot != null
                ? $"the data folder cannot be written ({lockWhyNot})"
                : StoreFile.Describe(ex, path);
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
        ProblemSerial++;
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
    /// the next try (one second, doubling to thirty); the first commit that works again writes them all.
    /// </summary>
    public void Commit()
    {
        if (dirty.Count == 0) return;
        if (Path == null) { dirty.Clear(); return; }
        if (otherCopy) return;
        if (SaveProblem != null && Clock() < nextTryAt) return;
        if (db == null && !Attach(merge: true, out string? why)) { Failed(why!); return; }
        try
        {
            Write(db!);
            dirty.Clear();
            if (SaveProblem != null)
            {
                Log.Info("saving works again");
                SaveProblem = null;
            }
            failures = 0;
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

    void Failed(string why)
    {
        Problem(why);
        failures++;
        long wait = System.Math.Min(LastRetryMs, FirstRetryMs << System.Math.Min(failures - 1, 10));
        nextTryAt = Clock() + wait;
    }

    void Write(StoreDb c)
    {
        c.Exec("BEGIN IMMEDIATE;");
        using var cmd = c.Prepare("INSERT INTO prefs(key, kind, ival, fval, sval) VALUES (?1, ?2, ?3, ?4, ?5) " +
                                  "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;");
        foreach (var (key, v) in dirty)
        {
            cmd.Bind(1, key);
            cmd.Bind(2, (long)v.Kind);
            cmd.Bind(3, v.Kind == Kind.Int ? v.I : null);
            cmd.Bind(4, v.Kind == Kind.Float ? (double)v.F : null);
            cmd.Bind(5, v.Kind == Kind.String ? v.S ?? "" : null);
            cmd.Run();
        }
        c.Exec("COMMIT;");
    }

    /// <summary>Commits what is queued (one last try, whatever the wait), closes the file and lets the save go.</summary>
    public void Dispose()
    {
        nextTryAt = 0;
        Commit();
        if (dirty.Count > 0 && !otherCopy && Path != null)
            Log.Warn($"{dirty.Count} changed values could not be saved: {SaveProblem}");
        db?.Dispose();
        db = null;
        saveLock?.Dispose();
        saveLock = null;
    }
}
