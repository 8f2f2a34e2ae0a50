/*
 * Stateless arithmetic on floats and vectors, so calls may come in any order. The angle helpers
 * build on one another: LerpAngle uses DeltaAngle, which uses Repeat, so a change to the wrapping
 * reaches them all.
 */
namespace Kickstand.Engine.Math;

/// <summary>Small float helpers the game's formulas use.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends give 0 instead of dividing by zero; reversed ends work, as (10, 0, 2.5) gives
    /// 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static float SmoothStep(float a, float b, float t) { t = Clamp01(t); t = t * t * (3f - 2f * t); return a + (b - a) * t; }
    /// <summary>Rounds halfway values to the even integer.</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    /// <summary>
    /// Floor rather than % wraps negatives upward: (-30, 360) gives 330. The clamp holds rounding
    /// error inside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Folds a doubled period back on itself: t 7 with length 5 gives 5 - |7 - 5| = 3.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    /// <summary>
    /// Signed shortest turn in (-180, 180]: 350 to 10 gives 20, 10 to 350 gives -20.
    /// </summary>
    public static float DeltaAngle(float current, float target) { float d = Repeat(target - current, 360f); return d > 180f ? d - 360f : d; }
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
}

/// <summary>Helpers over <see cref="System.Numerics.Vector3"/>.</summary>
public static class Vector3Ext
{
    /// <summary>Steps from <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>, landing on it when nearer.</summary>
    public static System.Numerics.Vector3 MoveTowards(System.Numerics.Vector3 current, System.Numerics.Vector3 target, float maxDelta)
    {
        var d = target - current;
        float l = d.Length();
        // Returning the target at tiny distances keeps the division by l away from zero.
        return l <= maxDelta || l < 1e-7f ? target : current + d / l * maxDelta;
    }
}
