using SQLitePCL;

namespace Kickstand.Engine.Storage;

/// <summary>A failed SQLite call: its primary result code and the library's message.</summary>
sealed class StoreDbException(string message, int code) : Exception(message)
{
    /// <summary>The primary SQLite result code (5 busy, 8 read-only, 11 damaged, 13 full, 26 not a database...).</summary>
    public int Code { get; } = code;
}

/// <summary>
/// One SQLite connection of the save store, straight on the native library. The store needs a handful of calls
/// (open, run, step through rows, bind a few values); the data-access layer over them loads some 3 MB of assemblies
/// (and compiles a connection-string parser) into every run for that.
/// </summary>
sealed class StoreDb : IDisposable
{
    sqlite3? handle;
    // The start-up warm-up thread and the engine's boot open the store at the same moment: a second caller must
    // wait for the library's set-up, not skip it (the native build got there first and found no provider).
    static readonly Lock initLock = new();
    static volatile bool initialised;

    StoreDb(sqlite3 handle) => this.handle = handle;

    /// <summary>The file may not be a symbolic link (what it points to is not the game's to write).</summary>
    const int OpenNoFollow = 0x01000000;

    /// <summary>
    /// Opens a file (or a <c>file:</c> URI) read-only, or for reading and writing, made when missing. A file opened
    /// for writing is never reached through a symbolic link.
    /// </summary>
    public static StoreDb Open(string source, bool readOnly)
    {
        if (!initialised)
            lock (initLock)
            {
                if (!initialised) { Batteries_V2.Init(); initialised = true; }
            }
        int flags = (readOnly ? raw.SQLITE_OPEN_READONLY : raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE | OpenNoFollow) | raw.SQLITE_OPEN_URI;
        int rc = raw.sqlite3_open_v2(source, out var db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            var e = Error(db, rc);
            db?.Dispose();
            throw e;
        }
        return new StoreDb(db);
    }

    sqlite3 Handle => handle ?? throw new ObjectDisposedException(nameof(StoreDb));

    static StoreDbException Error(sqlite3? db, int rc)
    {
        string text = db != null && !db.IsInvalid ? raw.sqlite3_errmsg(db).utf8_to_string() : raw.sqlite3_errstr(rc).utf8_to_string();
        return new StoreDbException($"SQLite Error {rc & 0xFF}: '{text}'.", rc & 0xFF);
    }

    internal void Check(int rc)
    {
        if (rc is not (raw.SQLITE_OK or raw.SQLITE_ROW or raw.SQLITE_DONE)) throw Error(handle, rc);
    }

    /// <summary>Runs one or more statements that return nothing the caller wants.</summary>
    public void Exec(string sql) => Check(raw.sqlite3_exec(Handle, sql));

    /// <summary>The first column of the first row of a query (null when there is none or it is NULL).</summary>
    public object? Scalar(string sql)
    {
        using var q = Prepare(sql);
        return q.Step() ? q.Value(0) : null;
    }

    public StoreStatement Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(Handle, sql, out var stmt));
        return new StoreStatement(this, stmt);
    }

    /// <summary>True while a transaction is open on this connection.</summary>
    public bool InTransaction => handle != null && raw.sqlite3_get_autocommit(handle) == 0;

    public void Dispose()
    {
        handle?.Dispose();
        handle = null;
    }
}

/// <summary>A prepared statement: bind by position (from 1), step, read columns by position (from 0).</summary>
sealed class StoreStatement : IDisposable
{
    readonly StoreDb db;
    readonly sqlite3_stmt stmt;

    internal StoreStatement(StoreDb db, sqlite3_stmt stmt) { this.db = db; this.stmt = stmt; }

    /// <summary>True when a row is ready to read; false when the statement has run to its end.</summary>
    public bool Step()
    {
        int rc = raw.sqlite3_step(stmt);
        db.Check(rc);
        return rc == raw.SQLITE_ROW;
    }

    /// <summary>Runs the statement to its end and readies it for new values.</summary>
    public void Run()
    {
        while (Step()) { }
        raw.sqlite3_reset(stmt);
    }

    public void Bind(int index, string? value) => db.Check(value == null ? raw.sqlite3_bind_null(stmt, index) : raw.sqlite3_bind_text(stmt, index, value));
    public void Bind(int index, long? value) => db.Check(value is { } v ? raw.sqlite3_bind_int64(stmt, index, v) : raw.sqlite3_bind_null(stmt, index));
    public void Bind(int index, double? value) => db.Check(value is { } v ? raw.sqlite3_bind_double(stmt, index, v) : raw.sqlite3_bind_null(stmt, index));

    public bool IsNull(int column) => raw.sqlite3_column_type(stmt, column) == raw.SQLITE_NULL;
    public string Text(int column) => raw.sqlite3_column_text(stmt, column).utf8_to_string() ?? "";
    public long Int(int column) => raw.sqlite3_column_int64(stmt, column);
    public double Real(int column) => raw.sqlite3_column_double(stmt, column);

    /// <summary>The column as the value SQLite holds: long, double, string, byte[] or null.</summary>
    public object? Value(int column) => raw.sqlite3_column_type(stmt, column) switch
    {
        raw.SQLITE_INTEGER => Int(column),
        raw.SQLITE_FLOAT => Real(column),
        raw.SQLITE_TEXT => Text(column),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(stmt, column).ToArray(),
        _ => null,
    };

    public void Dispose() => stmt.Dispose();
}
