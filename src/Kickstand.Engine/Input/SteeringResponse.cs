namespace Kickstand.Engine;

/// <summary>
/// How a vehicle takes the driver's steering ask. A key gives all or nothing; the vehicle moves its steering toward
/// the ask at a rise rate and back toward straight (or across to the other side) at a faster return rate, so a tap
/// is a small correction and a release straightens the wheels at once. A stick or wheel is followed the same way.
/// </summary>
public static class SteeringResponse
{
    /// <summary>
    /// The steering one step on from <paramref name="current"/> toward <paramref name="ask"/> (both −1 to 1):
    /// away from straight at <paramref name="rise"/>, toward straight at <paramref name="fall"/> (shares of full lock
    /// a second). A rate of 0 or less follows at once.
    /// </summary>
    public static float Follow(float current, float ask, float dt, float rise, float fall)
    {
        ask = System.Math.Clamp(ask, -1f, 1f);
        if (current == ask) return ask;
        // Moving toward zero, or across it, is a return; the part of a move past zero on the other side rises.
        bool returning = current != 0f && (MathF.Abs(ask) < MathF.Abs(current) || MathF.Sign(ask) != MathF.Sign(current));
        float rate = returning ? fall : rise;
        if (rate <= 0f) return ask;
        float step = rate * dt;
        if (returning && ask != 0f && MathF.Sign(ask) != MathF.Sign(current))
        {
            // Back to straight first at the return rate, then on toward the ask at the rise rate.
            float back = MathF.Abs(current) / rate;
            if (back >= dt) return current - MathF.Sign(current) * step;
            float left = (dt - back) * (rise <= 0f ? float.PositiveInfinity : rise);
            return MathF.Sign(ask) * MathF.Min(MathF.Abs(ask), left);
        }
        return current + System.Math.Clamp(ask - current, -step, step);
    }

    /// <summary>
    /// The yaw rate (radians a second about up) that settles a vehicle whose steering is centred: it turns the body
    /// back toward the way it is actually moving, at <paramref name="alignRate"/> a second of the angle between the
    /// two, so the path stays where the tap left it instead of following a nose that swings on.
    /// </summary>
    public static float SettleYawRate(System.Numerics.Vector3 forward, System.Numerics.Vector3 velocity, System.Numerics.Vector3 up, float alignRate)
    {
        var v = velocity - up * System.Numerics.Vector3.Dot(velocity, up);
        var f = forward - up * System.Numerics.Vector3.Dot(forward, up);
        if (v.LengthSquared() < 1f || f.LengthSquared() < 1e-6f) return 0f;
        v = System.Numerics.Vector3.Normalize(v);
        f = System.Numerics.Vector3.Normalize(f);
        // Positive about up turns +Z toward +X: the signed angle from the nose to the path.
        float sin = System.Numerics.Vector3.Dot(System.Numerics.Vector3.Cross(f, v), up);
        float cos = System.Numerics.Vector3.Dot(f, v);
        if (cos < 0f) return 0f; // rolling backward: leave it to the tyres
        return MathF.Atan2(sin, cos) * alignRate;
    }
}
