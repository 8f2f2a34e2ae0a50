using System.Globalization;
using Kickstand.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Kickstand.Engine.Storage;

/// <summary>
/// Typed key-value store in one SQLite file. Every read is served from memory; writes are queued and
/// committed in one transaction by <see cref="Commit"/> (once per frame and on quit).
/// A file that cannot be opened or is not a valid store is renamed aside and a fresh store is started.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public enum Kind { Int = 0, Float = 1, String = 2 }

    readonly record struct Value(Kind Kind, int I, float F, string? S);

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, Value> dirty = new(StringComparer.Ordinal);
    SqliteConnection? db;

    public string? Path { get; }
    /// <summary>Where a broken file was moved, when that happened at open.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>An in-memory store that saves nothing (used when no data folder is wanted).</summary>
    public PreferenceStore() { }

    public PreferenceStore(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        try
        {
            Open(path);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or FormatException or IOException)
        {
            db?.Dispose();
            db = null;
            values.Clear();
            SqliteConnection.ClearAllPools();
            SetAsidePath = SetAside(path);
            Console.Error.WriteLine($"kickstand: the save file {path} could not be read ({ex.Message.Trim()}); it was moved to {SetAsidePath} and a new save was started.");
            Log.Warn($"save file set aside as {SetAsidePath}: {ex.Message.Trim()}");
            Open(path);
        }
    }

    void Open(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        db = new SqliteConnection(cs);
        db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=NORMAL;");
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check said: {result}");
        }
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;");
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            var kind = (Kind)r.GetInt32(1);
            values[key] = kind switch
            {
                Kind.Int => new Value(kind, r.GetInt32(2), 0f, null),
                Kind.Float => new Value(kind, 0, (float)r.GetDouble(3), null),
                Kind.String => new Value(kind, 0, 0f, r.IsDBNull(4) ? "" : r.GetString(4)),
                _ => throw new InvalidDataException($"key '{key}' has an unknown type {(int)kind}"),
            };
        }
    }

    void Exec(string sql)
    {
        using var c = db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    static string SetAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.broken-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.broken-{stamp}-{n}";
        if (File.Exists(path)) File.Move(path, target);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(path + side)) File.Move(path + side, target + side);
        return target;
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
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0f, value ?? ""));

    void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = v;
        dirty[key] = v;
    }

    /// <summary>Writes every queued value in one transaction. A failed commit keeps the values queued for the next try.</summary>
    public void Commit()
    {
        if (dirty.Count == 0 || db == null) { if (db == null) dirty.Clear(); return; }
        try
        {
            using var tx = db.BeginTransaction();
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO prefs(key, kind, ival, fval, sval) VALUES ($k, $t, $i, $f, $s) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;";
            var pk = cmd.Parameters.Add("$k", SqliteType.Text);
            var pt = cmd.Parameters.Add("$t", SqliteType.Integer);
            var pi = cmd.Parameters.Add("$i", SqliteType.Integer);
            var pf = cmd.Parameters.Add("$f", SqliteType.Real);
            var ps = cmd.Parameters.Add("$s", SqliteType.Text);
            foreach (var (key, v) in dirty)
            {
                pk.Value = key;
                pt.Value = (int)v.Kind;
                pi.Value = v.Kind == Kind.Int ? v.I : DBNull.Value;
                pf.Value = v.Kind == Kind.Float ? (double)v.F : DBNull.Value;
                ps.Value = v.Kind == Kind.String ? v.S ?? "" : DBNull.Value;
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            dirty.Clear();
        }
        catch (SqliteException ex)
        {
            Log.Error($"saving failed, will retry next frame: {ex.Message}");
        }
    }

    public void Dispose()
    {
        Commit();
        db?.Dispose();
        db = null;
    }
}
