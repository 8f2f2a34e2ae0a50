namespace Kickstand.Engine.Core;

/// <summary>A loaded scene: its name and build index (-1 when it has none).</summary>
public sealed class Scene
{
    public string name { get; }
    public int buildIndex { get; }
    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }
    public override string ToString() => $"{name} ({buildIndex})";
}

/// <summary>Registry of scene builders by name and build index; loads happen at the end of the frame.</summary>
public static class SceneManager
{
    internal sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);
    static readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    static readonly Dictionary<int, Entry> byIndex = new();
    internal static Entry? pending;

    /// <summary>Raised after a scene was built and woken (tools use it; game code does not).</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Builds what the player sees instead of a scene whose builder threw (the game shows the error and a way home).
    /// What the failed builder made is already gone; objects made here belong to the scene.
    /// </summary>
    public static Action<Scene, Exception>? BuildFailed { get; set; }

    public static Scene? activeScene { get; internal set; }
    public static Scene GetActiveScene() => activeScene ?? throw new InvalidOperationException("no scene is loaded");
    public static bool IsLoadPending => pending != null;
    public static IEnumerable<string> SceneNames => byName.Keys;

    /// <summary>Registers a scene. A build index of -1 means the scene is loaded by name only.</summary>
    public static void Register(string name, int buildIndex, Action<Scene> build)
    {
        var e = new Entry(name, buildIndex, build);
        byName[name] = e;
        if (buildIndex >= 0) byIndex[buildIndex] = e;
    }

    public static bool Exists(string name) => byName.ContainsKey(name);

    /// <summary>Asks for a load at the end of this frame. An unknown name is logged and the current scene stays.</summary>
    public static void LoadScene(string name)
    {
        if (!byName.TryGetValue(name, out var e))
        {
            Log.Error($"cannot load scene '{name}': no scene has that name; staying in '{activeScene?.name}'");
            return;
        }
        pending = e;
    }

    public static void LoadScene(int buildIndex)
    {
        if (!byIndex.TryGetValue(buildIndex, out var e))
        {
            Log.Error($"cannot load scene with build index {buildIndex}: no such scene; staying in '{activeScene?.name}'");
            return;
        }
        pending = e;
    }

    internal static void PerformPendingLoad()
    {
        var e = pending;
        if (e == null) return;
        pending = null;
        Runtime.UnloadSceneObjects();
        // Each scene sets its own sky and fog; one that does not gets the defaults, not the last scene's.
        Rendering.RenderSettings.Reset();
        var scene = new Scene(e.Name, e.BuildIndex);
        activeScene = scene;
        Runtime.BuildScene(scene, e.Build);
        SceneLoaded?.Invoke(scene);
    }

    internal static void Reset()
    {
        byName.Clear();
        byIndex.Clear();
        pending = null;
        activeScene = null;
        SceneLoaded = null;
        BuildFailed = null;
    }
}
