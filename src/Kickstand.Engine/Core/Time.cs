namespace Kickstand.Engine.Core;

/// <summary>Game and real clocks. Game time runs at <see cref="TimeScale"/>; real time does not.</summary>
public static class Time
{
    public const float FixedStep = 0.02f;

    /// <summary>Seconds of game time since the engine started.</summary>
    public static float time { get; internal set; }
    /// <summary>
    /// Seconds of game time since the current scene was loaded. What repeats on a clock inside a scene counts on this
    /// one: a scene then runs the same each time, however long the game ran before it (a float of the whole run's time
    /// rounds differently the later it gets).
    /// </summary>
    public static float timeSinceLevelLoad => (float)(Runtime.GameSeconds - Runtime.SceneStartedAt);
    /// <summary>Game time advanced this frame, or the fixed step while a fixed step runs.</summary>
    public static float deltaTime => InFixedStep ? fixedDeltaTime : frameDelta;
    public static float unscaledTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = FixedStep;
    public static float fixedTime { get; internal set; }
    /// <summary>The longest real delta a frame may count.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static int frameCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }

    static float scale = 1f;
    public static float timeScale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static float frameDelta;

    internal static void Reset()
    {
        time = unscaledTime = unscaledDeltaTime = fixedTime = frameDelta = 0f;
        fixedDeltaTime = FixedStep;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
        scale = 1f;
        InFixedStep = false;
    }
}
