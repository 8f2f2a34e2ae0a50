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

public static class GameSessions
{
    /// <summary>Sets up the game as a player's run would (store, log, scenes, advert mode, seed) and returns it, no scene loaded yet.</summary>
    public static IGameSession Open(SessionOptions options)
    {
        AdSettings.Mode = options.Ads;
        if (options.Seed is { } seed) GameRandom.Seed(seed); else GameRandom.Unseed();
        if (options.Headless) return new HeadlessSession(options.DataDir);
        throw new NotSupportedException("the window is not available in this build; use --headless");
    }
}

/// <summary>The game without a window: frames at a fixed 1/60 s of real time, as fast as the machine allows.</summary>
sealed class HeadlessSession : IGameSession
{
    readonly HeadlessHost host;
    public DateTime? FirstFrameAt { get; private set; }

    public HeadlessSession(string? dataDir)
    {
        host = new HeadlessHost(dataDir, GameSetup.Configure, logToFile: dataDir != null);
    }

    public bool HasWindow => false;
    public bool Closed => false;

    public void Frame()
    {
        host.Frames(1);
        FirstFrameAt ??= DateTime.Now;
    }

    public string? Screenshot(string path) => "screenshot needs a window: run the script without --headless";

    public void Dispose() => host.Dispose();
}
