namespace Kickstand.Engine.Core;

/// <summary>Yield from a wait routine to resume once this many seconds of game time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a wait routine to resume once this many seconds of real (unscaled) time have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume when the predicate turns false.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Handle of a running wait routine.</summary>
public sealed class Coroutine
{
    internal readonly Stack<System.Collections.IEnumerator> Stack = new();
    internal Component Owner = null!;
    internal int WaitKind; // 0 next frame, 1 game time, 2 real time, 3 nested routine, 4 predicate
    internal double ResumeAt;
    internal int YieldFrame;
    internal Coroutine? Nested;
    internal Func<bool>? Predicate;
    public bool IsDone { get; internal set; }
}
