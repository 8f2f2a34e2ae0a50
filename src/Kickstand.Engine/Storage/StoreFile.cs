using System.Globalization;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Storage;

/// <summary>What reading a save file found.</summary>
enum FileState
{
    /// <summary>No file (or no store table in it yet): an empty save.</summary>
    Missing,
    Ok,
    /// <summary>Readable, but laid out so that this game cannot write it (no text key, a view, a trigger...).</summary>
    Foreign,
    /// <summary>Not a save at all: damaged, not a database, another program's tables.</summary>
    Unreadable,
    /// <summary>Could not be looked at (a folder, permissions, a lock): nothing is known about its content.</summary>
    Inaccessible,
}

/// <summary>The values read from a save file and what was found.</summary>
sealed class StoreSnapshot
{
    public FileState State;
    public string? Why;
    public readonly Dictionary<string, PreferenceStore.Value> Values = new(StringComparer.Ordinal);
    public int Dropped;
    /// <summary>Set when what was read may be older than what the file holds (why, in words for the player).</summary>
    public string? Stale;
}

/// <summary>
/// Reads and checks save files without ever writing to them, so a file is only changed by a commit.
/// A value that cannot be read as its key's type is dropped (the key reads its default), never the whole save.
/// </summary>
static class StoreFile
{
    public const string Table = "prefs";
    public const string CreateSql = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;";
    /// <summary>Dropped values are named one a line up to this many, then counted.</summary>
    const int DropLines = 10;

    public static string Name(string path) => System.IO.Path.GetFileName(path);

    public static StoreSnapshot Read(string path, bool logDrops)
    {
        var snap = new StoreSnapshot();
        switch (PlainFile.KindOf(path))
        {
            case PathKind.Missing: snap.State = FileState.Missing; return snap;
            case PathKind.Folder: return Inaccessible(snap, $"{Name(path)} is a folder, not a file");
            // Whatever it points to is not the game's to write.
            case PathKind.Link: return Unreadable(snap, $"{Name(path)} is a symbolic link, not the game's own file");
            case PathKind.Other: return Unreadable(snap, $"{Name(path)} is not a plain file");
        }
        try
        {
            try { ReadWith(path, immutable: false, snap, logDrops); }
            catch (StoreDbException ex) when (!IsUnreadable(ex))
            {
                // A read-only folder or a damaged companion file (-wal, -shm) stops a normal reader. The latest
                // progress may be in the -wal: read a copy of the pair where the reader may make its index; failing
                // that, the main file alone, and say that newer progress may not be shown.
                snap.Values.Clear();
                snap.Dropped = 0;
                if (!ReadCopy(path, snap, logDrops))
                {
                    snap.Values.Clear();
                    snap.Dropped = 0;
                    ReadWith(path, immutable: true, snap, logDrops);
                    if (new FileInfo(path + "-wal") is { Exists: true, Length: > 0 })
                        snap.Stale = $"the newest progress (in {Name(path)}-wal) could not be read, so older progress is shown";
                }
            }
        }
        catch (StoreDbException ex) when (IsUnreadable(ex)) { return Unreadable(snap, ex.Message); }
        catch (InvalidDataException ex) { return Unreadable(snap, ex.Message); }
        catch (StoreDbException ex) { return Inaccessible(snap, Describe(ex, path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return Inaccessible(snap, ex.Message); }
        return snap;
    }

    /// <summary>The main file alone, without its -wal (never written, whatever it holds).</summary>
    public static StoreSnapshot ReadAlone(string path)
    {
        var snap = new StoreSnapshot();
        try { ReadWith(path, immutable: true, snap, logDrops: false); }
        catch (Exception ex) when (ex is StoreDbException or InvalidDataException or IOException or UnauthorizedAccessException) { return Unreadable(snap, ex.Message); }
        return snap;
    }

    /// <summary>Reads a copy of the save and its -wal made in a private temporary folder; false when there is no -wal or the copy fails.</summary>
    static bool ReadCopy(string path, StoreSnapshot snap, bool logDrops)
    {
        if (new FileInfo(path + "-wal") is not { Exists: true, Length: > 0 }) return false;
        string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kickstand-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlainFile.CreateFolder(dir);
            string copy = System.IO.Path.Combine(dir, Table + ".db");
            File.Copy(path, copy);
            File.Copy(path + "-wal", copy + "-wal");
            ReadWith(copy, immutable: false, snap, logDrops);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or StoreDbException or InvalidDataException) { return false; }
        finally
        {
            try { Directory.Delete(dir, true); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    static StoreSnapshot Unreadable(StoreSnapshot s, string why) { s.Values.Clear(); s.State = FileState.Unreadable; s.Why = why.Trim(); return s; }
    static StoreSnapshot Inaccessible(StoreSnapshot s, string why) { s.Values.Clear(); s.State = FileState.Inaccessible; s.Why = why; return s; }

    static void ReadWith(string path, bool immutable, StoreSnapshot snap, bool logDrops)
    {
        string source = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path;
        using var db = StoreDb.Open(source, readOnly: true);
        string? check = db.Scalar("PRAGMA quick_check;") as string;
        if (check != "ok") throw new InvalidDataException($"integrity check said: {check}");
        var (exists, foreign) = CheckLayout(db);
        if (!exists)
        {
            // An empty database is a save not yet written; one with tables of its own belongs to another program.
            if (db.Scalar("SELECT name FROM sqlite_master LIMIT 1;") is string other)
            {
                snap.State = FileState.Foreign;
                snap.Why = $"it is another program's database (it holds \"{Clip(other)}\" and no \"{Table}\" table)";
                return;
            }
            snap.State = FileState.Missing;
            return;
        }
        ReadRows(db, snap, logDrops);
        snap.State = foreign == null ? FileState.Ok : FileState.Foreign;
        snap.Why = foreign;
    }

    /// <summary>Whether the store table exists and, when it does, why this game could not write it (null: it can).</summary>
    public static (bool Exists, string? Foreign) CheckLayout(StoreDb db)
    {
        string? type = null, sql = null;
        bool trigger = false;
        using (var r = db.Prepare("SELECT type, name, sql FROM sqlite_master WHERE name = 'prefs' COLLATE NOCASE OR tbl_name = 'prefs' COLLATE NOCASE;"))
        {
            while (r.Step())
            {
                string t = r.Text(0);
                if (string.Equals(r.Text(1), Table, StringComparison.OrdinalIgnoreCase)) { type = t; sql = r.IsNull(2) ? "" : r.Text(2); }
                if (t == "trigger") trigger = true;
            }
        }
        if (type == null) return (false, null);
        if (type != "table") return (true, $"\"{Table}\" is a {type}, not a table");
        if (trigger) return (true, $"a trigger is attached to the table \"{Table}\"");
        if (HasCheck(sql!)) return (true, $"the table \"{Table}\" has a CHECK rule that can refuse writes");

        bool keyOk = false, otherKey = false;
        var columns = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        using (var r = db.Prepare("PRAGMA table_xinfo(prefs);"))
        {
            while (r.Step())
            {
                string name = r.Text(1);
                if (r.Int(6) is 2 or 3) return (true, $"the column \"{Clip(name)}\" of the table \"{Table}\" is generated and cannot be written");
                columns[name] = r.Text(2);
                bool pk = r.Int(5) > 0;
                if (pk && name.Equals("key", StringComparison.OrdinalIgnoreCase) && r.Text(2).Equals("TEXT", StringComparison.OrdinalIgnoreCase)) keyOk = true;
                else if (pk) otherKey = true;
                // The game writes NULL into the value columns its type does not use.
                if (r.Int(3) != 0 && name.ToLowerInvariant() is "ival" or "fval" or "sval")
                    return (true, $"the column \"{name}\" of the table \"{Table}\" refuses the empty values the game writes (NOT NULL)");
            }
        }
        foreach (var col in new[] { "key", "kind", "ival", "fval", "sval" })
            if (!columns.ContainsKey(col)) return (true, $"the table \"{Table}\" has no column \"{col}\"");
        // A column's declared type converts what is written into it: a value must come back as it went in.
        foreach (var (col, allowed) in new[] { ("kind", "INTEGER NUMERIC BLOB"), ("ival", "INTEGER NUMERIC BLOB"), ("fval", "REAL NUMERIC INTEGER BLOB"), ("sval", "TEXT BLOB") })
            if (!allowed.Contains(Affinity(columns[col]), StringComparison.Ordinal))
                return (true, $"the column \"{col}\" of the table \"{Table}\" is declared {Clip(columns[col])}, which would change the values written");
        if (!keyOk || otherKey) return (true, $"the table \"{Table}\" is not keyed by its text column \"key\" alone");
        if (db.Scalar("PRAGMA foreign_key_list(prefs);") != null) return (true, $"the table \"{Table}\" refers to another table (a foreign key)");
        using (var r = db.Prepare("PRAGMA index_list(prefs);"))
        {
            while (r.Step())
            {
                if (r.Int(2) != 0 && r.Text(3) != "pk") return (true, $"the unique index \"{r.Text(1)}\" would refuse writes");
                if (r.Text(3) == "pk" && KeyCollation(db, r.Text(1)) is { } coll && !coll.Equals("BINARY", StringComparison.OrdinalIgnoreCase))
                    return (true, $"the keys of the table \"{Table}\" are compared {Clip(coll)}, so keys that differ only in case would be one");
            }
        }
        return (true, null);
    }

    static string? KeyCollation(StoreDb db, string index)
    {
        using var r = db.Prepare($"PRAGMA index_xinfo(\"{index.Replace("\"", "\"\"")}\");");
        while (r.Step())
            if (r.Int(5) != 0) return r.IsNull(4) ? null : r.Text(4);
        return null;
    }

    /// <summary>The type affinity of a declared column type, by SQLite's rules.</summary>
    static string Affinity(string declared)
    {
        string t = declared.ToUpperInvariant();
        if (t.Contains("INT", StringComparison.Ordinal)) return "INTEGER";
        if (t.Contains("CHAR", StringComparison.Ordinal) || t.Contains("CLOB", StringComparison.Ordinal) || t.Contains("TEXT", StringComparison.Ordinal)) return "TEXT";
        if (t.Length == 0 || t.Contains("BLOB", StringComparison.Ordinal)) return "BLOB";
        if (t.Contains("REAL", StringComparison.Ordinal) || t.Contains("FLOA", StringComparison.Ordinal) || t.Contains("DOUB", StringComparison.Ordinal)) return "REAL";
        return "NUMERIC";
    }

    /// <summary>Whether a table's CREATE statement has the word CHECK outside quotes and comments.</summary>
    static bool HasCheck(string sql)
    {
        for (int i = 0; i < sql.Length; i++)
        {
            char c = sql[i];
            if (c is '\'' or '"' or '`' or '[')
            {
                char end = c == '[' ? ']' : c;
                i = sql.IndexOf(end, i + 1);
                if (i < 0) return false;
                continue;
            }
            if (c == '-' && i + 1 < sql.Length && sql[i + 1] == '-') { i = sql.IndexOf('\n', i); if (i < 0) return false; continue; }
            if (c == '/' && i + 1 < sql.Length && sql[i + 1] == '*') { i = sql.IndexOf("*/", i + 2, StringComparison.Ordinal); if (i < 0) return false; i++; continue; }
            if (char.IsLetter(c) || c == '_')
            {
                int start = i;
                while (i < sql.Length && (char.IsLetterOrDigit(sql[i]) || sql[i] is '_' or '$')) i++;
                if (sql.AsSpan(start, i - start).Equals("CHECK", StringComparison.OrdinalIgnoreCase)) return true;
                i--;
            }
        }
        return false;
    }

    static void ReadRows(StoreDb db, StoreSnapshot snap, bool logDrops)
    {
        using var r = db.Prepare("SELECT key, kind, ival, fval, sval, typeof(kind), typeof(ival), typeof(fval) FROM prefs;");
        while (r.Step())
        {
            string? key = r.IsNull(0) ? null : r.Text(0);
            string? why = key == null ? "it has no key" : null;
            PreferenceStore.Value v = default;
            if (why == null)
            {
                long kind = r.Text(5) == "integer" ? r.Int(1) : -1;
                switch (kind)
                {
                    case (long)PreferenceStore.Kind.Int:
                        if (r.Text(6) == "integer" && r.Int(2) is >= int.MinValue and <= int.MaxValue and var i)
                            v = new PreferenceStore.Value(PreferenceStore.Kind.Int, (int)i, 0f, null);
                        else why = $"its int value {Show(r, 2)} is not a 32-bit whole number";
                        break;
                    case (long)PreferenceStore.Kind.Float:
                    {
                        string t = r.Text(7);
                        float f = t is "real" or "integer" ? (float)r.Real(3) : float.NaN;
                        if (float.IsFinite(f)) v = new PreferenceStore.Value(PreferenceStore.Kind.Float, 0, f, null);
                        else why = $"its float value {Show(r, 3)} is not a finite number";
                        break;
                    }
                    case (long)PreferenceStore.Kind.String:
                        v = new PreferenceStore.Value(PreferenceStore.Kind.String, 0, 0f, r.IsNull(4) ? "" : r.Text(4));
                        break;
                    default:
                        why = $"its type {Show(r, 1)} is not 0 (int), 1 (float) or 2 (string)";
                        break;
                }
            }
            if (why == null) { snap.Values[key!] = v; continue; }
            snap.Dropped++;
            if (!logDrops) continue;
            if (snap.Dropped <= DropLines) Log.Warn($"save: a value {(key == null ? "" : $"under \"{Clip(key)}\" ")}was dropped because {why}; {(key == null ? "the rest of the save is kept" : "the key reads as its default")}");
        }
        if (logDrops && snap.Dropped > DropLines) Log.Warn($"save: {snap.Dropped - DropLines} more unreadable values were dropped");
    }

    static string Show(StoreStatement r, int column) => r.IsNull(column) ? "NULL" : Clip(Convert.ToString(r.Value(column), CultureInfo.InvariantCulture) ?? "");

    static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>Errors that say the content is not a save this game can read (as opposed to it being out of reach).</summary>
    public static bool IsUnreadable(StoreDbException ex) => ex.Code is 11 or 26 or 24 || (ex.Code == 1 && ex.Message.Contains("no such", StringComparison.Ordinal));

    /// <summary>Why a save cannot be written, in words for the player.</summary>
    public static string Describe(StoreDbException ex, string path)
    {
        int code = ex.Code;
        if (code is 13 || (code is 10 && DiskFull(path))) return "the disk is full";
        return code switch
        {
            8 => "the save file or its folder is read-only",
            5 or 6 => "another program has the save file locked",
            3 or 23 => "the game is not allowed to write the save file",
            14 => "the save file cannot be opened for writing",
            10 => $"the disk reported an error ({ex.Message.Trim()})",
            _ => $"the save file refused the write ({ex.Message.Trim()})",
        };
    }

    static bool DiskFull(string path)
    {
        try { return new DriveInfo(System.IO.Path.GetDirectoryName(path)!).AvailableFreeSpace < 64 * 1024; }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The new save being written before a file that cannot be used is moved aside.</summary>
    public static string FreshPath(string path) => path + ".new";

    /// <summary>
    /// Moves a file that cannot be read aside under a new name (nothing is ever deleted); returns the new name.
    /// Its -wal and -shm go first: a save must never be put in place beside another file's log.
    /// </summary>
    public static string SetAside(string path)
    {
        string target = AsideName(path, "broken");
        foreach (var side in new[] { "-wal", "-shm" })
            if (PlainFile.KindOf(path + side) != PathKind.Missing) File.Move(path + side, target + side);
        File.Move(path, target);
        return target;
    }

    /// <summary>Moves a save's -wal and -shm (not the save) aside; returns where the -wal went.</summary>
    public static string SetAsideLog(string path)
    {
        string target = AsideName(path + "-wal", "foreign");
        File.Move(path + "-wal", target);
        if (PlainFile.KindOf(path + "-shm") != PathKind.Missing) File.Move(path + "-shm", target + "-shm");
        return target;
    }

    static string AsideName(string path, string why)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.{why}-{stamp}";
        for (int n = 1; PlainFile.KindOf(target) != PathKind.Missing || PlainFile.KindOf(target + "-wal") != PathKind.Missing; n++) target = $"{path}.{why}-{stamp}-{n}";
        return target;
    }

    /// <summary>
    /// Why the -wal beside a save cannot be its own (not a write-ahead log, or one of another page size), or null.
    /// A foreign log would be played into the save on the first open for writing and overwrite it.
    /// </summary>
    public static string? ForeignLog(string path)
    {
        string wal = path + "-wal";
        switch (PlainFile.KindOf(wal))
        {
            case PathKind.Missing or PathKind.Folder: return null; // a folder is reported when the save is opened
            case PathKind.Link: return $"{Name(wal)} is a symbolic link";
            case PathKind.Other: return $"{Name(wal)} is not a plain file";
        }
        if (PlainFile.KindOf(path + "-shm") is PathKind.Link or PathKind.Other) return $"{Name(path)}-shm is not a plain file";
        try
        {
            Span<byte> head = stackalloc byte[32];
            Span<byte> db = stackalloc byte[18];
            int n, m;
            using (var f = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1)) n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (n == 0) return null;
            using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1)) m = f.ReadAtLeast(db, db.Length, throwOnEndOfStream: false);
            if (n < head.Length) return $"{Name(wal)} is cut short ({n} bytes)";
            uint magic = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head);
            if (magic is not (0x377f0682 or 0x377f0683)) return $"{Name(wal)} is not a write-ahead log";
            if (m < db.Length) return null;
            uint walPage = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[8..]);
            uint dbPage = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(db[16..]);
            if (dbPage == 1) dbPage = 65536;
            return walPage != dbPage ? $"{Name(wal)} has pages of {walPage} bytes and the save of {dbPage}" : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Finishes what a crash interrupted while a save that could not be used was replaced: a complete new save with
    /// no save in its place is put there; a new save beside the old one was never finished and is removed (the old
    /// one still holds everything). Returns true when a new save was put in place.
    /// </summary>
    public static bool FinishReplacement(string path)
    {
        string fresh = FreshPath(path);
        if (PlainFile.KindOf(fresh) != PathKind.Plain) return false;
        if (PlainFile.KindOf(path) == PathKind.Missing && PlainFile.KindOf(path + "-wal") == PathKind.Missing)
        {
            File.Move(fresh, path);
            PlainFile.SyncFolder(System.IO.Path.GetDirectoryName(path)!);
            return true;
        }
        File.Delete(fresh);
        return false;
    }
}
