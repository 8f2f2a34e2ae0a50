using Kickstand.Engine.Physics;
using System.Diagnostics;

namespace Kickstand.Engine.Core;

/// <summary>
/// The engine: all objects, the frame loop and its phases. One per process, driven from one thread
/// by a host (the desktop window or the headless host).
/// </summary>
public static partial class Runtime
{
    internal static readonly List<GameObject> objects = new(1024);
    static readonly List<Component> updaters = new(256), fixedUpdaters = new(64), lateUpdaters = new(64), ikReceivers = new(8);
    static readonly List<Component> pendingStart = new(64);
    static readonly List<GameObject> destroyQueue = new(32);
    static readonly List<Component> componentDestroyQueue = new(8);
    static readonly List<IEngineSystem> systems = new();
    static bool building;
    static bool needsCompaction;
    static double gameTime, realTime, fixedTime, sceneStartedAt;
    /// <summary>Game and real seconds, exact: timed calls and waits compare these, so that the same frames meet them the same way whatever time the run has reached.</summary>
    internal static double GameSeconds => gameTime;
    internal static double RealSeconds => realTime;
    /// <summary>Game seconds when the current scene was loaded.</summary>
    internal static double SceneStartedAt => sceneStartedAt;

    public static IRenderBackend? Renderer { get; set; }
    public static IInputBackend? InputBackend { get; set; }
    public static IAudioBackend? AudioBackend { get; set; }

    /// <summary>Set by a quit request (the quit button, the window's close box); the host ends its loop.</summary>
    public static bool QuitRequested { get; private set; }
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>The phase the frame is in, for tools and tests.</summary>
    public static string Phase { get; private set; } = "idle";

    public static IReadOnlyList<GameObject> AllObjects => objects;
    public static IReadOnlyList<IEngineSystem> Systems => systems;

    /// <summary>Measured cost of the last frame's simulation (fixed steps, Update, timed calls, LateUpdate, animation), in seconds.</summary>
    public static double LastSimulationSeconds { get; private set; }
    public static int LastFixedSteps { get; private set; }

    /// <summary>Adds a subsystem once; systems of the same type are not added twice.</summary>
    public static T AddSystem<T>(T system) where T : IEngineSystem
    {
        foreach (var s in systems) if (s.GetType() == system.GetType()) return (T)s;
        // Inserted after every system of a lower or equal order: a stray tie keeps the order of adding.
        int at = systems.Count;
        while (at > 0 && systems[at - 1].Order > system.Order) at--;
        systems.Insert(at, system);
        return system;
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Forgets every object, system, scene and backend: a clean engine (hosts and tests start here).</summary>
    public static void Reset()
    {
        foreach (var s in systems.ToArray()) Safe(() => s.Shutdown(), s);
        systems.Clear();
        objects.Clear(); byTag.Clear(); updaters.Clear(); fixedUpdaters.Clear(); lateUpdaters.Clear(); ikReceivers.Clear();
        pendingStart.Clear(); destroyQueue.Clear(); componentDestroyQueue.Clear();
        Scheduler.Clear();
        Coroutines.Clear();
        SceneManager.Reset();
        Time.Reset();
        Input.Reset();
        building = false;
        gameTime = realTime = fixedTime = sceneStartedAt = 0;
        QuitRequested = false;
        Renderer = null; InputBackend = null; AudioBackend = null;
        Phase = "idle";
        Audio.AudioSource.ResetAll();
        Audio.AudioListener.Reset();
        Rendering.Camera.ResetAll();
        Ui.EventSystem.ResetAll();
        ResetHooks?.Invoke();
    }

    /// <summary>Static state of other layers that must be cleared with the engine (singletons, caches).</summary>
    public static event Action? ResetHooks;

    // ------------------------------------------------------------------ frame

    /// <summary>Runs one frame with the given real time since the previous frame.</summary>
    public static void Frame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        float capped = MathF.Min(realDelta, Time.maximumDeltaTime);
        realTime += realDelta;
        Time.unscaledDeltaTime = capped;
        Time.unscaledTime = (float)realTime;
        float delta = capped * Time.timeScale;
        gameTime += delta;
        Time.frameDelta = delta;
        Time.time = (float)gameTime;
        Time.frameCount++;

        Phase = "input";
        Input.BeginFrame();
        InputBackend?.Poll(Input.State);
        Input.EndPoll();
        for (int i = 0; i < systems.Count; i++) { var s = systems[i]; try { s.BeforeFrame(); } catch (Exception ex) { SystemFault(s, ex); } }

        long simStart = Stopwatch.GetTimestamp();
        Phase = "start";
        RunPendingStarts();

        Phase = "fixed";
        int steps = 0;
        double step = Time.fixedDeltaTime;
        while (step > 0 && fixedTime + step <= gameTime + 1e-9)
        {
            fixedTime += step;
            Time.fixedTime = (float)fixedTime;
            Time.InFixedStep = true;
            RunPendingStarts();
            for (int i = 0, n = fixedUpdaters.Count; i < n; i++)
            {
                var c = fixedUpdaters[i];
                if (c.started && c.isActiveAndEnabled) { try { c.FixedUpdate(); } catch (Exception ex) { Log.ComponentFault(c, "FixedUpdate", ex); } }
            }
            for (int i = 0; i < systems.Count; i++) { var s = systems[i]; try { s.FixedStep((float)step); } catch (Exception ex) { SystemFault(s, ex); } }
            Time.InFixedStep = false;
            steps++;
        }
        LastFixedSteps = steps;

        Phase = "update";
        for (int i = 0; i < systems.Count; i++) { var s = systems[i]; try { s.PreUpdate(); } catch (Exception ex) { SystemFault(s, ex); } }
        for (int i = 0, n = updaters.Count; i < n; i++)
        {
            var c = updaters[i];
            if (c.started && c.isActiveAndEnabled) { try { c.Update(); } catch (Exception ex) { Log.ComponentFault(c, "Update", ex); } }
        }

        Phase = "timed";
        Scheduler.RunDue();
        Coroutines.RunDue();

        Phase = "late";
        for (int i = 0, n = lateUpdaters.Count; i < n; i++)
        {
            var c = lateUpdaters[i];
            if (c.started && c.isActiveAndEnabled) { try { c.LateUpdate(); } catch (Exception ex) { Log.ComponentFault(c, "LateUpdate", ex); } }
        }

        Phase = "animation";
        for (int i = 0; i < systems.Count; i++) { var s = systems[i]; try { s.AnimationPass(); } catch (Exception ex) { SystemFault(s, ex); } }
        LastSimulationSeconds = Stopwatch.GetElapsedTime(simStart).TotalSeconds;

        Phase = "render";
        Renderer?.Render();
        AudioBackend?.Sync(Audio.AudioSource.Live);

        Phase = "end";
        for (int i = 0; i < systems.Count; i++) { var s = systems[i]; try { s.EndOfFrame(); } catch (Exception ex) { SystemFault(s, ex); } }
        ProcessDestroyQueue();
        SceneManager.PerformPendingLoad();
        Storage.PlayerPrefs.CommitFrame();
        if (needsCompaction) Compact();
        Phase = "idle";
    }

    /// <summary>Calls the IK hook of every enabled component on <paramref name="go"/> (the animation layer calls this).</summary>
    public static void SendAnimatorIK(GameObject go, int layerIndex)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.hooks.AnimatorIK && c.started && c.isActiveAndEnabled)
            {
                try { c.OnAnimatorIK(layerIndex); } catch (Exception ex) { Log.ComponentFault(c, "OnAnimatorIK", ex); }
            }
        }
    }

    /// <summary>Components with an IK hook (the animation layer drives them when no rig does).</summary>
    public static IReadOnlyList<Component> IkReceivers => ikReceivers;

    /// <summary>Delivers a trigger entry to the enabled components of an active object (the physics layer calls this after a step).</summary>
    public static void SendTriggerEnter(GameObject go, Collider other) => SendContact(go, 0, other, null);
    public static void SendTriggerExit(GameObject go, Collider other) => SendContact(go, 1, other, null);
    public static void SendCollisionEnter(GameObject go, Collision collision) => SendContact(go, 2, null, collision);

    static void SendContact(GameObject go, int kind, Collider? other, Collision? collision)
    {
        if (!go.IsAlive || !go.activeInHierarchyValue) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.hooks.Contacts || !c.isActiveAndEnabled || c.destroyed) continue;
            try
            {
                if (kind == 0) c.OnTriggerEnter(other!);
                else if (kind == 1) c.OnTriggerExit(other!);
                else c.OnCollisionEnter(collision!);
            }
            catch (Exception ex) { Log.ComponentFault(c, kind == 2 ? "OnCollisionEnter" : kind == 0 ? "OnTriggerEnter" : "OnTriggerExit", ex); }
        }
    }

    static void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Starts may activate more objects; those join the list and start in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || c.destroyed) continue;
            if (!c.isActiveAndEnabled) continue;
            c.started = true;
            try { c.Start(); } catch (Exception ex) { Log.ComponentFault(c, "Start", ex); }
        }
        pendingStart.RemoveAll(static c => c.started || c.destroyed);
    }

    static void SystemFault(IEngineSystem s, Exception ex)
    {
        Log.Error($"engine system {s.GetType().Name} failed: {ex}");
    }

    static void Safe(Action a, IEngineSystem s)
    {
        try { a(); } catch (Exception ex) { SystemFault(s, ex); }
    }
}
