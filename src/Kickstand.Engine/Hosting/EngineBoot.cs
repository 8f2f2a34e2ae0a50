using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;

namespace Kickstand.Engine.Hosting;

/// <summary>
/// The one way the engine starts and stops, whatever runs it: the window, the desktop's headless runs, scripted
/// play, the bench and the tests. Starting resets the engine, opens the log (if asked) and the save store in the
/// data folder, adds the interface's event system, sizes the screen and lets the game register its scenes and
/// systems. Stopping shuts the systems down once, commits and closes the store and closes the log.
/// </summary>
public sealed class EngineBoot : IDisposable
{
    public string DataDir { get; }
    public PreferenceStore Store { get; }
    bool stopped, disposed;

    /// <param name="dataDir">An existing folder for save.db (and kickstand.log).</param>
    /// <param name="configure">The game's setup: registers scenes and systems.</param>
    /// <param name="firstLines">Writes the host's opening lines, right after the log opens and before anything else is logged.</param>
    public EngineBoot(string dataDir, Action configure, bool logToFile, int width = 1280, int height = 720, Action? firstLines = null)
    {
        DataDir = dataDir;
        Runtime.Reset();
        Log.ResetCounters();
        if (logToFile) Log.OpenFile(Path.Combine(dataDir, "kickstand.log"));
        firstLines?.Invoke();
        RenderSettings.Reset();
        RenderQuality.Reset();
        Screen.ResetPacing();
        Store = new PreferenceStore(Path.Combine(dataDir, "save.db"));
        PlayerPrefs.Use(Store);
        Runtime.AddSystem(new EventSystem());
        Screen.SetSize(width, height);
        configure();
    }

    /// <summary>Shuts the engine down and closes the store; the log stays open for the host's last lines.</summary>
    public void Stop()
    {
        if (stopped) return;
        stopped = true;
        try { Runtime.Reset(); }
        catch (Exception ex) { Log.Error($"shutting the engine down failed: {ex.Message}"); }
        try { Store.Dispose(); }
        catch (Exception ex) { Log.Error($"closing the save store failed: {ex.Message}"); }
        PlayerPrefs.Use(new PreferenceStore());
    }

    /// <summary>Stops (if not yet) and closes the log.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Stop();
        Log.CloseFile();
    }
}
