using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Engine.Hosting.Scripting;
using Kickstand.Engine.Platform.Ads;
using Kickstand.Game;

namespace Kickstand.Desktop.Scripting;

/// <summary>A running game that a script or a benchmark steps frame by frame, in a window or headless.</summary>
public interface IGameSession : IScriptTarget, IDisposable
{
    /// <summary>When the first frame of this session finished (start-up time is measured to it).</summary>
    DateTime? FirstFrameAt { get; }
}

/// <summary>The session could not start (no display, unknown scene, unusable folder); the message is for the user.</summary>
public sealed class SessionStartException(string message) : Exception(message);

public static class GameSessions
{
    /// <summary>
    /// Sets up the game as a player's run would (store, log, scenes, advert mode, seed) and loads
    /// <paramref name="scene"/> (null: the start-up scene, build index 0). <paramref name="beforeLoad"/> runs once the
    /// store is open and before the scene loads (the bench writes "SelectLevel" there).
    /// </summary>
    public static IGameSession Open(SessionOptions options, string? scene = null, Action? beforeLoad = null)
    {
        AdSettings.Mode = options.Ads;
        if (options.Seed is { } seed) GameRandom.Seed(seed); else GameRandom.Unseed();
        if (!options.Headless) throw new SessionStartException("the window is not available in this build; use --headless");
        return new HeadlessSession(options.DataDir, scene, beforeLoad);
    }

    internal static string KnownScenes => string.Join(", ", SceneManager.SceneNames.Order(StringComparer.Ordinal));
}

/// <summary>The game without a window: frames at a fixed 1/60 s of real time, as fast as the machine allows.</summary>
sealed class HeadlessSession : IGameSession
{
    readonly HeadlessHost host;
    public DateTime? FirstFrameAt { get; private set; }

    public HeadlessSession(string? dataDir, string? scene, Action? beforeLoad)
    {
        // Without a folder the host makes a temporary one and removes it afterwards: a fresh save each run.
        host = new HeadlessHost(dataDir, GameSetup.Configure, logToFile: dataDir != null);
        if (scene != null && !SceneManager.Exists(scene))
        {
            host.Dispose();
            throw new SessionStartException($"unknown scene '{scene}' (scenes: {GameSessions.KnownScenes})");
        }
        beforeLoad?.Invoke();
        if (scene != null) host.Load(scene);
        else host.Load(GameSetup.StartSceneIndex);
        FirstFrameAt = DateTime.Now; // the load ran in a frame of its own
    }

    public bool HasWindow => false;
    public bool Closed => Runtime.QuitRequested;

    public void Frame()
    {
        host.Frames(1);
    }

    public string? Screenshot(string path) => "screenshot needs a window: run the script without --headless";

    public void Dispose() => host.Dispose();
}
