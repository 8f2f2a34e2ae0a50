namespace Kickstand.Engine.Core;

/// <summary>
/// The diagnostic log: every line goes to stderr and, once a data folder is known, to kickstand.log in it.
/// Counts errors and component exceptions so hosts (and tests) can tell a faulty run from a clean one.
/// </summary>
public static class Log
{
    static StreamWriter? file;
    static readonly HashSet<(int, string)> reportedFaults = new();

    /// <summary>Extra listeners (tests capture lines here).</summary>
    public static event Action<string>? Line;

    public static int ErrorCount { get; private set; }
    public static int ExceptionCount { get; private set; }

    /// <summary>When false nothing is written to stderr (the play command keeps stdout clean either way).</summary>
    public static bool ToStderr { get; set; } = true;

    public static void OpenFile(string path)
    {
        CloseFile();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex)
        {
            Write("warn", $"cannot open log file {path}: {ex.Message}");
        }
    }

    public static void CloseFile()
    {
        file?.Dispose();
        file = null;
    }

    public static void Info(string message) => Write("info", message);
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
        // Some lines come during play (a collision, a checkpoint): an info line costs no garbage.
        string line = level == "info" ? message : $"{level}: {message}";
        if (ToStderr) Console.Error.WriteLine(line);
        if (file != null)
        {
            try
            {
                Span<char> stamp = stackalloc char[32];
                DateTime.Now.TryFormat(stamp, out int n, "yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);
                file.Write(stamp[..n]);
                file.WriteLine(line);
            }
            catch (IOException) { }
        }
        Line?.Invoke(line);
    }
}
