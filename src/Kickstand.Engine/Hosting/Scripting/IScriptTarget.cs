namespace Kickstand.Engine.Hosting.Scripting;

/// <summary>What a script drives: the headless host or the desktop window. The engine is already set up and running the game.</summary>
public interface IScriptTarget
{
    /// <summary>True when frames are drawn to a window (screenshots work).</summary>
    bool HasWindow { get; }

    /// <summary>Runs one frame (headless: 1/60 s of real time; in the window: the time since the last frame).</summary>
    void Frame();

    /// <summary>Saves a PNG of the window; returns null when saved, else why not.</summary>
    string? Screenshot(string path);

    /// <summary>True once the player closed the window; the script stops.</summary>
    bool Closed { get; }
}

/// <summary>The headless host as a script target.</summary>
public sealed class HeadlessScriptTarget(HeadlessHost host) : IScriptTarget
{
    public bool HasWindow => false;
    public void Frame() => host.Frames(1);
    public string? Screenshot(string path) => "screenshot needs a window: run the script without --headless";
    public bool Closed => false;
}
