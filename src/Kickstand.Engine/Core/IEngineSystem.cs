namespace Kickstand.Engine.Core;

/// <summary>
/// A subsystem that takes part in the frame (physics, interface events, animation, storage).
/// Every hook is optional; systems run in ascending <see cref="Order"/>, a slot of <see cref="SystemOrder"/>.
/// </summary>
public interface IEngineSystem
{
    int Order => SystemOrder.Unordered;
    /// <summary>After input was read, before pending Starts.</summary>
    void BeforeFrame() { }
    /// <summary>Once per fixed step, after every FixedUpdate: simulate and deliver contacts.</summary>
    void FixedStep(float dt) { }
    /// <summary>At the start of the Update phase (interface events are delivered here).</summary>
    void PreUpdate() { }
    /// <summary>After LateUpdate: animation and the IK pass.</summary>
    void AnimationPass() { }
    /// <summary>After rendering, before removals, the scene load and the store commit.</summary>
    void EndOfFrame() { }
    /// <summary>Before the objects of the old scene are removed.</summary>
    void SceneUnloading() { }
    /// <summary>After the objects of the old scene were removed, before the new one is built.</summary>
    void SceneUnloaded() { }
    /// <summary>After a new scene was built and woken.</summary>
    void SceneLoaded(Scene scene) { }
    /// <summary>When the engine shuts down.</summary>
    void Shutdown() { }
}

/// <summary>Something that draws the current frame (the desktop window; nothing when headless).</summary>
public interface IRenderBackend
{
    void Render();
}

/// <summary>Reads the keyboard, mouse and gamepad into <see cref="Input.InputState"/> once per frame.</summary>
public interface IInputBackend
{
    void Poll(Input.InputState state);
}

/// <summary>Plays the sources' clips (the desktop's audio device; silent when headless).</summary>
public interface IAudioBackend
{
    /// <summary>Brings the device in line with the live sources; called once per frame.</summary>
    void Sync(IReadOnlyList<Audio.AudioSource> sources);
    void Shutdown();
}
