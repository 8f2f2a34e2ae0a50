using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;

namespace Kickstand.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: null backends, frames stepped at a fixed real delta.
/// Scene tests and the desktop's headless runs use it. Disposing commits and closes the store.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public float RealDelta { get; set; } = 1f / 60f;
    public PreferenceStore Store => boot.Store;
    public string? DataDir { get; }
    readonly bool ownsDataDir;
    readonly EngineBoot boot;

    /// <param name="dataDir">Folder for the save file and log; null makes a temporary one, removed on dispose.</param>
    /// <param name="configure">Registers scenes and systems (the game's own setup).</param>
    public HeadlessHost(string? dataDir, Action configure, bool logToFile = false)
    {
        ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "kickstand-test-" + Guid.NewGuid().ToString("N"));
        PlainFile.CreateFolder(DataDir);
        boot = new EngineBoot(DataDir, configure, logToFile);
    }

    public int ExceptionCount => Log.ExceptionCount;

    /// <summary>Loads a scene (by name) and steps the frame in which the load happens.</summary>
    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Runtime.Frame(0f);
    }

    public void Load(int buildIndex)
    {
        SceneManager.LoadScene(buildIndex);
        Runtime.Frame(0f);
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(RealDelta);
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of game time have passed (or real time, when the clock is stopped).</summary>
    public void Advance(float seconds)
    {
        double target = Time.time + seconds;
        double realTarget = Time.unscaledTime + seconds;
        int guard = (int)(seconds / RealDelta) * 4 + 10;
        while (Time.time < target - 1e-6 && guard-- > 0)
        {
            if (Time.timeScale == 0f && Time.unscaledTime >= realTarget) break;
            Runtime.Frame(RealDelta);
        }
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        int frames = (int)(maxSeconds / RealDelta);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Runtime.Frame(RealDelta);
        }
        return condition();
    }

    /// <summary>Clicks the named button as the mouse would: press in one frame, release in the next.</summary>
    public void Click(string buttonName)
    {
        var b = UiQuery.FindButton(buttonName) ?? throw new InvalidOperationException($"no active button named '{buttonName}'");
        UiQuery.WaitUntilStill(b, frame ??= () => Frames(1));
        ClickAt(UiQuery.ScreenCenter(b));
    }

    Action? frame;

    public void ClickAt(Vector2 screen)
    {
        Input.Simulated.Pointer = screen;
        Input.Simulated.PointerDown = true;
        Frames(1);
        Input.Simulated.PointerDown = false;
        Frames(1);
        Input.Simulated.Pointer = null;
    }

    /// <summary>Presses (down = true) or releases a hold button by name.</summary>
    public void Hold(string buttonName, bool down)
    {
        if (down)
        {
            var b = UiQuery.FindButton(buttonName) ?? throw new InvalidOperationException($"no active button named '{buttonName}'");
            UiQuery.WaitUntilStill(b, frame ??= () => Frames(1));
            Input.Simulated.Pointer = UiQuery.ScreenCenter(b);
            Input.Simulated.PointerDown = true;
            Frames(1);
        }
        else
        {
            Input.Simulated.PointerDown = false;
            Frames(1);
            Input.Simulated.Pointer = null;
        }
    }

    public void Key(KeyCode k, bool down) => Input.Simulated.Keys[(int)k] = down;

    public GameObject? Find(string name) => Runtime.FindAnyByName(name);

    public void Dispose()
    {
        boot.Dispose();
        if (ownsDataDir) { try { Directory.Delete(DataDir!, true); } catch (IOException) { } }
    }
}
