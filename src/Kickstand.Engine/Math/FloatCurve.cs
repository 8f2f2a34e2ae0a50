namespace Kickstand.Engine.Math;

/// <summary>One key of a <see cref="FloatCurve"/>: a value at a time with incoming and outgoing slopes.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A keyframed function of one float: cubic Hermite between keys (outgoing slope of the left key,
/// incoming slope of the right key), held at the first and last values outside the keys.
/// </summary>
public sealed class FloatCurve
{
    Keyframe[] keys;

    public FloatCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public IReadOnlyList<Keyframe> Keys => keys;
    public int length => keys.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static FloatCurve Linear(float t0, float v0, float t1, float v1)
    {
        float k = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new FloatCurve(new Keyframe(t0, v0, k, k), new Keyframe(t1, v1, k, k));
    }

    /// <summary>The same value everywhere.</summary>
    public static FloatCurve Constant(float v) => new(new Keyframe(0f, v));

    /// <summary>Keys through the given points with slopes chosen from their neighbours (smooth, like authored curves).</summary>
    public static FloatCurve Smooth(params (float time, float value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope;
            if (points.Length == 1) slope = 0f;
            else if (i == 0) slope = (points[1].value - points[0].value) / (points[1].time - points[0].time);
            else if (i == points.Length - 1) slope = (points[i].value - points[i - 1].value) / (points[i].time - points[i - 1].time);
            else slope = (points[i + 1].value - points[i - 1].value) / (points[i + 1].time - points[i - 1].time);
            k[i] = new Keyframe(points[i].time, points[i].value, slope, slope);
        }
        return new FloatCurve(k);
    }

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (float.IsNaN(t)) return k[0].value;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        int i = 0;
        while (i < k.Length - 2 && t >= k[i + 1].time) i++;
        var a = k[i];
        var b = k[i + 1];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
