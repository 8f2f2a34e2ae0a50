using System.Numerics;

namespace Kickstand.Engine.Math;

/// <summary>
/// Euler angles in degrees: rotate z about Z, then x about X, then y about Y (q = qY · qX · qZ).
/// Angles read back lie in [0, 360).
/// </summary>
public static class Euler
{
    const float Deg = Mathf.Rad2Deg;
    const float Rad = Mathf.Deg2Rad;

    public static Quaternion ToQuaternion(Vector3 degrees) => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion ToQuaternion(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        // m is the transpose of the column-vector rotation matrix R: R[i][j] = m[j][i].
        float r12 = m.M32, r02 = m.M31, r22 = m.M33, r10 = m.M12, r11 = m.M22, r20 = m.M13, r00 = m.M11;
        float sx = System.Math.Clamp(-r12, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(r02, r22);
            z = MathF.Atan2(r10, r11);
        }
        else
        {
            y = MathF.Atan2(-r20, r00);
            z = 0f;
        }
        return new Vector3(Wrap360(x * Deg), Wrap360(y * Deg), Wrap360(z * Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        if (a >= 360f) a -= 360f;
        return a;
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float Wrap180(float a)
    {
        a = Wrap360(a);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>The rotation whose +Z points along <paramref name="forward"/> and whose +Y leans toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // forward parallel to up: pick any perpendicular right
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows of the row-vector matrix are the images of the basis axes.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Deg;
    }

    /// <summary>Spherical interpolation with t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, System.Math.Clamp(t, 0f, 1f));
}
