using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting.Scripting;

namespace Kickstand.Desktop.Scripting;

/// <summary>A running game that a script or a benchmark steps frame by frame, in a window or headless.</summary>
public interface IGameSession : IScriptTarget, IDisposable
{
    /// <summary>When the first frame of this session finished (start-up time is measured to it).</summary>
    DateTime? FirstFrameAt { get; }

    /// <summary>Waits a moment with no game time passing (the window stays alive); false once it was closed.</summary>
    bool Idle();
}

/// <summary>The session could not start (no display, unknown scene, unusable folder); the message is for the user.</summary>
public sealed class SessionStartException(string message) : Exception(message);

public static class GameSessions
{
    /// <summary>
    /// Opens the game as a player's run does (store, log, scenes, backends) and loads <paramref name="scene"/>
    /// (null: the start-up scene, build index 0). <paramref name="beforeLoad"/> runs once the store is open and
    /// before the scene loads (the bench writes "SelectLevel" there).
    /// </summary>
    public static IGameSession Open(SessionOptions options, string? scene = null, Action? beforeLoad = null)
    {
        if (options.Seed is { } seed) GameRandom.Seed(seed); else GameRandom.Unseed();
        return new ScriptSession(options, scene, beforeLoad);
    }
}

/// <summary>The desktop session seen by the script runner and the bench.</summary>
sealed class ScriptSession : IGameSession
{
    readonly DesktopSession session;
    readonly string? ownedDataDir;
    bool ended;

    public DateTime? FirstFrameAt { get; }
    public bool HasWindow { get; }
    public bool Closed => ended;

    readonly bool fixedStep;

    public ScriptSession(SessionOptions options, string? scene, Action? beforeLoad)
    {
        fixedStep = options.FixedStep;
        // Without a folder a run gets a fresh save of its own, removed afterwards, so scripts repeat.
        if (options.DataDir == null) GameSessionFolders.RemoveStale(Path.GetTempPath());
        string dataDir = options.DataDir ?? (ownedDataDir = Path.Combine(Path.GetTempPath(), GameSessionFolders.Prefix + Guid.NewGuid().ToString("N")));
        var desktop = new DesktopOptions
        {
            DataDir = dataDir,
            Scene = scene,
            Ads = options.Ads,
            VSync = !options.Unthrottled,
            ExtraSetup = beforeLoad,
        };
        try
        {
            session = options.Headless ? DesktopSession.OpenHeadless(desktop) : DesktopSession.OpenWindow(desktop);
        }
        catch (DesktopStartException ex)
        {
            RemoveOwnedDir();
            throw new SessionStartException(ex.Message);
        }
        HasWindow = !options.Headless;
        // The session ran the frame in which the first scene loaded (and, in the window, drew it).
        FirstFrameAt = DateTime.Now;
    }

    public void Frame()
    {
        if (ended) return;
        // Fixed steps make a window run repeat as a headless one does, whatever the drawing costs.
        bool going = fixedStep ? session.Frame(session.Options.HeadlessDelta) : session.Frame();
        if (!going) ended = true;
    }

    public bool Idle()
    {
        if (ended) return false;
        if (!session.Idle()) ended = true;
        return !ended;
    }

    public string? Screenshot(string path)
    {
        if (!HasWindow) return "screenshot needs a window: run the script without --headless";
        try
        {
            session.Screenshot(path);
            Log.Info($"screenshot written to {Path.GetFullPath(path)}");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            return $"cannot write the screenshot {path}: {ex.Message}";
        }
    }

    public void Dispose()
    {
        session.Dispose();
        RemoveOwnedDir();
    }

    void RemoveOwnedDir()
    {
        if (ownedDataDir == null) return;
        try { Directory.Delete(ownedDataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The temporary data folders of runs started without one.</summary>
static class GameSessionFolders
{
    internal const string Prefix = "kickstand-play-";
    /// <summary>A run folder younger than this may belong to a run that has not taken its save's lock yet.</summary>
    internal static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Removes the temporary folders of earlier runs that were killed before they could remove their own: those
    /// whose save no running copy holds, and that are older than a minute.
    /// </summary>
    internal static void RemoveStale(string parent)
    {
        string[] found;
        try { found = Directory.GetDirectories(parent, Prefix + "*"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        foreach (var dir in found)
        {
            try
            {
                if (PlainFile.KindOf(dir) != PathKind.Folder || DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) < StaleAfter) continue;
                using var held = PlainFile.TryLock(Path.Combine(dir, "save.db.lock"), out _, out _);
                if (held == null) continue; // a running copy holds it (or it cannot be told): left alone
                Directory.Delete(dir, true);
                Log.Info($"removed the temporary folder {dir} of an earlier run that did not end");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
