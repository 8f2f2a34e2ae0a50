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
        if (Directory.Exists(path)) return Inaccessible(snap, $"{Name(path)} is a folder, not a file");
        if (!File.Exists(path)) { snap.State = FileState.Missing; return snap; }
        try
        {
            try { ReadWith(path, immutable: false, snap, logDrops); }
            catch (StoreDbException ex) when (!IsUnreadable(ex))
            {
                // A read-only folder or a damaged companion file (-wal, -shm) stops a normal reader: read the main file alone.
                snap.Values.Clear();
                snap.Dropped = 0;
                ReadWith(path, immutable: true, snap, logDrops);
            }
        }
        catch (StoreDbException ex) when (IsUnreadable(ex)) { return Unreadable(snap, ex.Message); }
        catch (InvalidDataException ex) { return Unreadable(snap, ex.Message); }
        catch (StoreDbException ex) { return Inaccessible(snap, Describe(ex, path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return Inaccessible(snap, ex.Message); }
        return snap;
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
        if (!exists) { snap.State = FileState.Missing; return; }
        ReadRows(db, snap, logDrops);
        snap.State = foreign == null ? FileState.Ok : FileState.Foreign;
        snap.Why = foreign;
    }

    /// <summary>Whether the store table exists and, when it does, why this game could not write it (null: it can).</summary>
    public static (bool Exists, string? Foreign) CheckLayout(StoreDb db)
    {
        string? type = null;
        bool trigger = false;
        using (var r = db.Prepare("SELECT type, name FROM sqlite_master WHERE name = 'prefs' COLLATE NOCASE OR tbl_name = 'prefs' COLLATE NOCASE;"))
        {
            while (r.Step())
            {
                string t = r.Text(0);
                if (string.Equals(r.Text(1), Table, StringComparison.OrdinalIgnoreCase)) type = t;
                if (t == "trigger") trigger = true;
            }
        }
        if (type == null) return (false, null);
        if (type != "table") return (true, $"\"{Table}\" is a {type}, not a table");
        if (trigger) return (true, $"a trigger is attached to the table \"{Table}\"");

        bool keyOk = false, otherKey = false;
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var r = db.Prepare("PRAGMA table_info(prefs);"))
        {
            while (r.Step())
            {
                string name = r.Text(1);
                columns.Add(name);
                bool pk = r.Int(5) > 0;
                if (pk && name.Equals("key", StringComparison.OrdinalIgnoreCase) && r.Text(2).Equals("TEXT", StringComparison.OrdinalIgnoreCase)) keyOk = true;
                else if (pk) otherKey = true;
            }
        }
        foreach (var col in new[] { "key", "kind", "ival", "fval", "sval" })
            if (!columns.Contains(col)) return (true, $"the table \"{Table}\" has no column \"{col}\"");
        if (!keyOk || otherKey) return (true, $"the table \"{Table}\" is not keyed by its text column \"key\" alone");
        using (var r = db.Prepare("PRAGMA index_list(prefs);"))
        {
            while (r.Step())
                if (r.Int(2) != 0 && r.Text(3) != "pk") return (true, $"the unique index \"{r.Text(1)}\" would refuse writes");
        }
        return (true, null);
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

    /// <summary>Moves a file that cannot be read aside under a new name (nothing is ever deleted); returns the new name.</summary>
    public static string SetAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.broken-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.broken-{stamp}-{n}";
        File.Move(path, target);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(path + side)) File.Move(path + side, target + side);
        return target;
    }
}
