using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Kickstand.Desktop.Audio;
using Kickstand.Desktop.Input;
using Kickstand.Desktop.Packaging;
using Kickstand.Desktop.Rendering;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Game.State;
using Kickstand.Engine.Hosting;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Device;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game;
using Raylib_cs;

namespace Kickstand.Desktop;

/// <summary>
/// One run of the game on this machine: the data folder, the log, the save store, the game's scenes and either a
/// real window (drawing, sound, keyboard, mouse, gamepad) or no window at all (null backends, fixed frame delta).
/// The game's own loop and the tool commands (scripted play, benchmarks) both drive it through <see cref="Frame()"/>.
/// </summary>
/// <example>
/// <code>
/// using var s = DesktopSession.OpenWindow(new DesktopOptions { DataDir = dir });
/// while (s.Frame()) { }
/// </code>
/// </example>
public sealed class DesktopSession : IDisposable
{
    public DesktopOptions Options { get; }
    /// <summary>The folder holding save.db and kickstand.log.</summary>
    public string DataDir { get; }
    public PreferenceStore Store => boot.Store;
    public bool IsHeadless { get; }
    /// <summary>Frames run by <see cref="Frame()"/> so far.</summary>
    public int FramesRun { get; private set; }
    /// <summary>Real seconds between the last two frames (the measured frame time in a window).</summary>
    public float LastDelta { get; private set; }
    /// <summary>Real seconds since the session opened.</summary>
    public double ElapsedSeconds => clock.Elapsed.TotalSeconds;

    readonly Stopwatch clock = Stopwatch.StartNew();
    long lastTick;
    bool disposed, windowOpen, fullscreenApplied, vSyncApplied, sceneLoadedLastFrame = true;
    int capApplied;
    RaylibRenderer? renderer;
    RaylibInput? input;
    DesktopAudio? audio;
    PosixSignalRegistration? sigterm;
    readonly EngineBoot boot;
    static volatile bool signalQuit;

    /// <summary>
    /// Opens the game in a window. Throws <see cref="DesktopStartException"/> (exit code 2) when DISPLAY is not set,
    /// the start scene is unknown or the data folder cannot be used. A display that cannot be opened, or one without
    /// GLX or OpenGL 3.3, ends the process with exit code 2 and the one line that names it (see <see cref="WindowStartLog"/>).
    /// </summary>
    public static DesktopSession OpenWindow(DesktopOptions options)
    {
        if (DisplayCheck.NoDisplayVariable() is { } missing) throw new DesktopStartException(missing);
        return new DesktopSession(options, headless: false);
    }

    /// <summary>Opens the game with no window: nothing is drawn or heard, each frame advances <see cref="DesktopOptions.HeadlessDelta"/>.</summary>
    public static DesktopSession OpenHeadless(DesktopOptions options) => new(options, headless: true);

    DesktopSession(DesktopOptions options, bool headless)
    {
        Options = options;
        IsHeadless = headless;
        DataDir = options.ResolveDataDir();
        if (File.Exists(DataDir)) throw new DesktopStartException($"--data-dir: '{DataDir}' is a file, not a folder");
        // A person's saves are theirs alone: a folder the game makes is readable by its owner only.
        try { PlainFile.CreateFolder(DataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DesktopStartException($"--data-dir: cannot use '{DataDir}': {ex.Message}");
        }

        AdSettings.Mode = options.Ads;
        boot = headless ? Boot() : BootWhileTheWindowOpens();
        SceneManager.SceneLoaded += static s => Log.Info($"scene '{s.name}' loaded");

        string? problem = null;
        if (options.Scene != null && !SceneManager.Exists(options.Scene))
            problem = $"--scene: unknown scene '{options.Scene}' (known: {string.Join(", ", SceneManager.SceneNames.Order(StringComparer.Ordinal))})";
        else if (options.Scene == null && !HasStartScene())
            problem = "no start scene (build index 0) is registered; pass --scene NAME";
        if (problem != null)
        {
            if (windowOpen) { Raylib.CloseWindow(); windowOpen = false; }
            CloseStore();
            throw new DesktopStartException(problem);
        }

        Screen.fullScreen = options.Fullscreen;
        ReadSavedDisplay();
        AudioSettings.ApplyAll();
        if (!headless) StartWindowBackends();

        if (options.Scene != null) SceneManager.LoadScene(options.Scene);
        else SceneManager.LoadScene(GameSetup.StartSceneIndex);
        Log.Info($"kickstand {Program.Version} started ({(headless ? "headless" : $"window {Screen.width}x{Screen.height}")}), data in {DataDir}");
        // The load happens at the end of this frame, so the first real frame already shows the scene.
        Runtime.Frame(0f);
        PrepareLoadedScene();
        lastTick = Stopwatch.GetTimestamp();
    }

    static bool HasStartScene()
    {
        foreach (var b in GameSetup.Builders) if (b.BuildIndex == GameSetup.StartSceneIndex) return true;
        return false;
    }

    EngineBoot Boot() =>
        new(DataDir, () => { GameSetup.Configure(); Options.ExtraSetup?.Invoke(); }, logToFile: true, Options.Width, Options.Height,
            firstLines: () => Log.FileOnly(MachineReport.Start(DataDir)));

    /// <summary>
    /// Opening the window (X, GLX and the driver's set-up: ~0.12 s on software GL) needs nothing of the engine, and
    /// the engine's start (store, log, scene registration: ~45 ms) needs nothing of the window, so they run side by
    /// side. Nothing of the engine is touched on this thread until the boot thread has finished.
    /// </summary>
    EngineBoot BootWhileTheWindowOpens()
    {
        EngineBoot? booted = null;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try { booted = Boot(); }
            catch (Exception ex) { failure = ExceptionDispatchInfo.Capture(ex); }
        }) { Name = "engine boot" };
        thread.Start();
        void StopBoot() { thread.Join(); booted?.Dispose(); }
        try { OpenNativeWindow(StopBoot); }
        catch
        {
            StopBoot();
            throw;
        }
        thread.Join();
        if (failure != null)
        {
            Raylib.CloseWindow();
            windowOpen = false;
            failure.Throw();
        }
        // Asked on this thread, where the window's context is current, once the log is open.
        Log.FileOnly(MachineReport.OpenGl());
        return booted!;
    }

    void OpenNativeWindow(Action stopBoot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        beforeWindowFailureExit = stopBoot;
        unsafe { Raylib.SetTraceLogCallback(&WindowStartLog); }
        try { Raylib.InitWindow(Options.Width, Options.Height, "Kickstand"); }
        finally
        {
            unsafe { Raylib.SetTraceLogCallback(null); }
            beforeWindowFailureExit = null;
        }
        if (!Raylib.IsWindowReady()) throw new DesktopStartException(DisplayCheck.Problem() ?? DisplayCheck.WindowFailed(DesktopConventions.Current.Kind));
        windowOpen = true;
        GameIcon.SetOnWindow();
        // The window was made as plain "Kickstand", which X keeps as its class (what a launcher entry matches); the
        // title the player sees, and the task bar's tooltip, carry the version.
        Raylib.SetWindowTitle(WindowTitle);
    }

    /// <summary>The window's title: the game's name and version.</summary>
    public static string WindowTitle => $"Kickstand {Program.Version}";

    static Action? beforeWindowFailureExit;

    /// <summary>
    /// raylib's log while the window opens. When the window library reports an error, the display is asked what it
    /// lacks (it cannot be opened, no GLX, no OpenGL 3.3): raylib goes on to read the position of the window it failed
    /// to make and crashes, so a named problem ends the process here, with its one line and exit code 2, after the
    /// store is closed. Opening the display beforehand to rule this out cost some 25 ms before every window.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void WindowStartLog(int level, sbyte* format, sbyte* args)
    {
        var text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
        // Where there is no X display to ask (Windows, macOS), an error while the window opens is the window failing.
        if (text.StartsWith("GLFW: Error", StringComparison.Ordinal)
            && (DisplayCheck.Problem() ?? (DesktopConventions.Current.WindowNeedsXDisplay ? null : DisplayCheck.WindowFailed(DesktopConventions.Current.Kind))) is { } problem)
        {
            try { beforeWindowFailureExit?.Invoke(); }
            catch (Exception ex) { Console.Error.WriteLine($"warn: closing the engine after the failed window: {ex.Message}"); }
            Console.Error.WriteLine(problem);
            Environment.Exit(2);
        }
        // What raylib itself would have printed (only lines at the trace level set above reach here).
        Console.Out.WriteLine($"{(level >= (int)TraceLogLevel.Error ? "ERROR" : "WARNING")}: {text}");
    }

    /// <summary>
    /// The saved window, pacing and quality settings, under what the command line gave for this run (never saved).
    /// Smoothing is chosen as the window opens, which is before the save is read: a window opened without the
    /// smoothing the player saved is opened again with it.
    /// </summary>
    void ReadSavedDisplay()
    {
        if (!Options.UseSavedDisplay) return;
        DisplaySettings.Overrides = new DisplaySettings.RunOverrides
        {
            Size = Options.SizeGiven ? (Options.Width, Options.Height) : null,
            FullScreen = Options.FullscreenGiven ? true : null,
            VSync = Options.VSyncGiven ? false : null,
            Smoothing = Options.MsaaGiven ? true : null,
        };
        if (windowOpen && DisplaySettings.SmoothingOn && !Options.Msaa)
        {
            Raylib.CloseWindow();
            windowOpen = false;
            Options.Msaa = true;
            OpenNativeWindow(() => { });
        }
        Options.VSync = DisplaySettings.VSyncOn;
        DisplaySettings.ApplyAll();
        ControlSettings.Apply();
        AccessSettings.Apply();
        if (Options.Quality is int q) DisplaySettings.ApplyQuality(DisplaySettings.Presets[q]);
    }

    void StartWindowBackends()
    {
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (back, pause)
        Raylib.SetWindowMinSize(320, 180);
        int monitor = Raylib.GetCurrentMonitor();
        Screen.SetDesktopSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (!Options.UseSavedDisplay) Screen.vSync = Options.VSync;
        vSyncApplied = Options.VSync;
        ApplyPacing(force: true);

        renderer = new RaylibRenderer(Options.ShowFps);
        input = new RaylibInput();
        audio = new DesktopAudio();
        Runtime.Renderer = renderer;
        Runtime.InputBackend = input;
        Runtime.AudioBackend = audio;
        ApplyFullscreen();
        UpdateScreenSize();

        signalQuit = false;
        Console.CancelKeyPress -= OnCancelKey;
        Console.CancelKeyPress += OnCancelKey;
        sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; signalQuit = true; });
    }

    static void OnCancelKey(object? sender, ConsoleCancelEventArgs e)
    {
        // Ctrl+C ends the loop like the close box, so the store is committed on the way out.
        e.Cancel = true;
        signalQuit = true;
    }

    /// <summary>Runs one frame with the measured real time (window) or the fixed headless delta. False once the game should end.</summary>
    public bool Frame()
    {
        if (IsHeadless) return Frame(Options.HeadlessDelta);
        long now = Stopwatch.GetTimestamp();
        float dt = (float)Stopwatch.GetElapsedTime(lastTick, now).TotalSeconds;
        // The frame after a scene load does not catch up on the load: a third of a second of physics steps at once
        // would be the longest frame of the ride, and the player saw none of that time anyway.
        if (sceneLoadedLastFrame) dt = MathF.Min(dt, Options.HeadlessDelta);
        return Step(dt, now);
    }

    /// <summary>Runs one frame as if <paramref name="realDelta"/> seconds had passed (scripted play wants repeatable runs).</summary>
    public bool Frame(float realDelta) => Step(realDelta, Stopwatch.GetTimestamp());

    bool Step(float dt, long now)
    {
        if (disposed || ShouldStop()) return false;
        lastTick = now;
        LastDelta = dt;
        if (windowOpen)
        {
            UpdateScreenSize();
            bool away = !Raylib.IsWindowFocused();
            if (away != Engine.Audio.AudioListener.inBackground)
            {
                Engine.Audio.AudioListener.inBackground = away;
                if (Engine.Audio.AudioListener.muteInBackground) Log.FileOnly(away ? "sound: muted while the window is in the background" : "sound: on again, the window has the focus");
            }
        }
        var scene = SceneManager.activeScene;
        Runtime.Frame(dt);
        sceneLoadedLastFrame = SceneManager.activeScene != scene;
        if (sceneLoadedLastFrame) PrepareLoadedScene();
        FramesRun++;
        if (windowOpen)
        {
            if (Engine.Input.GetKeyDown(KeyCode.F11)) Screen.fullScreen = !Screen.fullScreen;
            if ((Engine.Input.GetKey(KeyCode.LeftAlt) || Engine.Input.GetKey(KeyCode.RightAlt)) && Engine.Input.GetKeyDown(KeyCode.F4)) Runtime.RequestQuit();
            ApplyFullscreen();
            ApplyWindowRequests();
        }
        return !ShouldStop();
    }

    /// <summary>First-use work for the scene just loaded, done in its load frame: mesh uploads, sound streams.</summary>
    void PrepareLoadedScene()
    {
        renderer?.PrepareLoadedScene();
        audio?.PrepareLoadedScene(Engine.Audio.AudioSource.Live);
        // The scene before is garbage now, and steady play allocates nothing, so no collection would ever come for
        // it: a ride entered from the menu kept the menu's objects (and their young pages) for the whole ride.
        // A full collection that also gives back the pages it empties, then the same for the C heap, costs 2-15 ms of
        // a load frame that takes hundreds.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    bool ShouldStop() => Runtime.QuitRequested || signalQuit || (windowOpen && Raylib.WindowShouldClose());

    void UpdateScreenSize() => Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>A size asked for from the settings, and a change of sync or cap, take effect between frames.</summary>
    void ApplyWindowRequests()
    {
        if (Screen.TakeRequestedSize() is { } size && !Screen.fullScreen)
        {
            Raylib.SetWindowSize(size.W, size.H);
            UpdateScreenSize();
            Log.Info($"window {size.W}x{size.H}");
        }
        ApplyPacing(force: false);
    }

    void ApplyPacing(bool force)
    {
        if (!force && Screen.vSync == vSyncApplied && Screen.frameCap == capApplied) return;
        if (Screen.vSync != vSyncApplied)
        {
            if (Screen.vSync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        vSyncApplied = Screen.vSync;
        capApplied = Screen.frameCap;
        int target = 0;
        if (Screen.vSync)
        {
            // Where the driver ignores the swap interval (software GL, virtual displays) cap the loop instead of spinning.
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            target = hz is >= 30 and <= 500 ? hz : 60;
        }
        if (Screen.frameCap > 0) target = target == 0 ? Screen.frameCap : Math.Min(target, Screen.frameCap);
        Raylib.SetTargetFPS(target);
    }

    void ApplyFullscreen()
    {
        if (Screen.fullScreen == fullscreenApplied) return;
        fullscreenApplied = Screen.fullScreen;
        // Borderless full-window keeps the desktop's video mode: no flicker, no lost mode on a crash.
        Raylib.ToggleBorderlessWindowed();
        Log.Info(Screen.fullScreen ? "full screen" : "windowed");
    }

    long lastRedraw;

    /// <summary>
    /// Keeps a waiting window alive with no game time passing: its events are handled and its picture is drawn
    /// again now and then. False once the window was closed (or the game told to quit).
    /// </summary>
    public bool Idle()
    {
        if (disposed || ShouldStop()) return false;
        if (!windowOpen) return true;
        if (Stopwatch.GetElapsedTime(lastRedraw).TotalMilliseconds >= 250)
        {
            lastRedraw = Stopwatch.GetTimestamp();
            UpdateScreenSize();
            renderer?.Redraw();
        }
        else Raylib.PollInputEvents();
        return !ShouldStop();
    }

    /// <summary>The renderer of a windowed session (null when headless).</summary>
    public RaylibRenderer? Renderer => renderer;

    /// <summary>Draws the current state once more and writes it as a PNG. Needs a window.</summary>
    public void Screenshot(string path)
    {
        if (renderer == null) throw new InvalidOperationException("a screenshot needs a window; this session is headless");
        var full = Path.GetFullPath(path);
        // A mistyped folder is a message, not a tree of new folders.
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) throw new IOException($"the folder '{dir}' does not exist");
        renderer.Screenshot(full);
    }

    /// <summary>Ends the session: systems shut down, the store is committed and closed, sound and window close.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        boot.Stop();
        audio?.Shutdown();
        renderer?.Dispose();
        if (windowOpen) { Raylib.CloseWindow(); windowOpen = false; }
        sigterm?.Dispose();
        Console.CancelKeyPress -= OnCancelKey;
        Log.Info("kickstand closed");
        boot.Dispose();
    }

    void CloseStore() => boot.Dispose();
}
