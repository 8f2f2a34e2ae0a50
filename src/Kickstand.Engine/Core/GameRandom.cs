namespace Kickstand.Engine.Core;

/// <summary>
/// The one source of randomness for game code, so that a run can be repeated: the play and bench
/// commands seed it from --seed. Unseeded it starts from the clock. Use this instead of new Random().
/// </summary>
public static class GameRandom
{
    static Random random = new();

    /// <summary>The seed of the current sequence, or null when it was started from the clock.</summary>
    public static int? CurrentSeed { get; private set; }

    /// <summary>Restarts the sequence: the same seed gives the same values in the same order.</summary>
    public static void Seed(int seed)
    {
        random = new Random(seed);
        CurrentSeed = seed;
    }

    /// <summary>Restarts from the clock (a player's run).</summary>
    public static void Unseed()
    {
        random = new Random();
        CurrentSeed = null;
    }

    /// <summary>The generator itself, for callers that need more than the helpers below.</summary>
    public static Random Shared => random;

    /// <summary>A value in [0, 1).</summary>
    public static float value => (float)random.NextDouble();

    /// <summary>A float in [min, max] (max reached only by rounding).</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>An int in [min, max): max is excluded, as with array indices; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);
}
