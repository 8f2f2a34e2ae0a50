namespace Kickstand.Engine.Core;

/// <summary>
/// The diagnostic log: every line goes to stderr and, once a data folder is known, to kickstand.log in it.
/// Debug lines (things that happen many times a minute in play, such as contacts) go to the file only.
/// Counts errors and component exceptions so hosts (and tests) can tell a faulty run from a clean one.
/// A log that cannot be written (full disk, removed folder) is given up with one note on stderr: the game never
/// goes down because of its log.
/// </summary>
public static class Log
{
    static StreamWriter? file;
    static string? filePath;
    static readonly HashSet<(int, string)> reportedFaults = new();

    /// <summary>Extra listeners (tests capture lines here).</summary>
    public static event Action<string>? Line;

    public static int ErrorCount { get; private set; }
    public static int ExceptionCount { get; private set; }

    /// <summary>When false nothing is written to stderr (the play command keeps stdout clean either way).</summary>
    public static bool ToStderr { get; set; } = true;

    /// <summary>True while lines reach the log file.</summary>
    public static bool FileOpen => file != null;

    public static void OpenFile(string path)
    {
        CloseFile();
        try
        {
            PlainFile.CreateFolder(Path.GetDirectoryName(path)!);
            // Never through a symbolic link: what it points to is not the game's to append to.
            var stream = PlainFile.OpenForWriting(path, append: true, out var whyNot);
            if (stream == null)
            {
                Write("warn", $"cannot open log file {path}: {whyNot}; logging to the terminal only");
                return;
            }
            file = new StreamWriter(stream) { AutoFlush = true };
            filePath = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Write("warn", $"cannot open log file {path}: {ex.Message}");
        }
    }

    public static void CloseFile()
    {
        var f = file;
        file = null;
        if (f == null) return;
        // Disposing flushes: on a full disk that throws, and the lines are lost either way.
        try { f.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try { f.BaseStream.Dispose(); } catch (Exception inner) when (inner is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>Written to the log file (and listeners) only, never to the terminal.</summary>
    public static void Debug(string message) => Write("debug", message);
    public static void Info(string message) => Write("info", message);
    /// <summary>An info line for the log file (and listeners) only: facts a bug report needs that a terminal does not.</summary>
    public static void FileOnly(string message) => Write("file", message);

    /// <summary>Whether per-frame diagnostic lines are wanted (off unless asked for: they would flood the log with garbage each frame).</summary>
    public static bool DebugEnabled { get; set; }
    public static void Warn(string message) => Write("warn", message);

    public static void Error(string message)
    {
        ErrorCount++;
        Write("error", message);
    }

    /// <summary>A component callback threw: logged once per component and callback, counted every time.</summary>
    public static void ComponentFault(Component c, string callback, Exception ex)
    {
        ExceptionCount++;
        if (!reportedFaults.Add((System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c), callback))) return;
        var go = c.gameObject;
        Write("error", $"exception in {c.GetType().Name}.{callback} on '{go.name}' (scene '{go.scene?.name}'): {ex}");
    }

    /// <summary>Counts an exception that was reported by other means (interface operations).</summary>
    public static void CountException() => ExceptionCount++;

    public static void ResetCounters()
    {
        ErrorCount = 0;
        ExceptionCount = 0;
        reportedFaults.Clear();
    }

    static void Write(string level, string message)
    {
        // Some lines come during play (a collision, a checkpoint): info and debug lines cost no garbage unless
        // someone listens, so the level is written as a separate prefix.
        bool plain = level is "info" or "file";
        bool debug = level is "debug" or "file";
        if (ToStderr && !debug)
        {
            try
            {
                if (!plain) { Console.Error.Write(level); Console.Error.Write(": "); }
                Console.Error.WriteLine(message);
            }
            catch (IOException) { }
        }
        if (file != null)
        {
            try
            {
                Span<char> stamp = stackalloc char[32];
                DateTime.Now.TryFormat(stamp, out int n, "yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);
                file.Write(stamp[..n]);
                if (!plain) { file.Write(level); file.Write(": "); }
                file.WriteLine(message);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                GiveUpFile(ex);
            }
        }
        var listeners = Line;
        if (listeners != null) listeners(plain ? message : $"{level}: {message}");
    }

    static void GiveUpFile(Exception ex)
    {
        CloseFile();
        if (!ToStderr) return;
        try { Console.Error.WriteLine($"warn: the log file {filePath} cannot be written ({ex.Message.Trim()}); logging to the terminal only"); }
        catch (IOException) { }
    }
}
