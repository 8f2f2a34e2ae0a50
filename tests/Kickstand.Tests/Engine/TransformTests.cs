using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Math;

namespace Kickstand.Tests.Engine;

public sealed class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // right turn: forward becomes +X
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // pitch down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_rotations_turn_forward_as_the_game_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Euler.ToQuaternion(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 270f, 5f)]
    [InlineData(45f, 0f, 300f)]
    [InlineData(0f, 359.5f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var e = Euler.ToEuler(Euler.ToQuaternion(x, y, z));
        Assert.InRange(e.X, 0f, 360f); Assert.InRange(e.Y, 0f, 360f); Assert.InRange(e.Z, 0f, 360f);
        Assert.True(Euler.Angle(Euler.ToQuaternion(e), Euler.ToQuaternion(x, y, z)) < 0.01f, $"{e}");
        Assert.Equal(x, e.X, 2); Assert.Equal(y, e.Y, 2); Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = Euler.ToQuaternion(30f, 40f, 50f);
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40f * Mathf.Deg2Rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * Mathf.Deg2Rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50f * Mathf.Deg2Rad);
        Assert.True(Euler.Angle(q, manual) < 0.01f);
    }

    [Fact]
    public void Children_follow_parents_and_world_values_round_trip()
    {
        Runtime.Reset();
        try
        {
            var parent = new GameObject("p");
            var child = new GameObject("c", parent.transform);
            parent.transform.position = new Vector3(10, 0, 0);
            parent.transform.rotation = Euler.ToQuaternion(0, 90, 0);
            parent.transform.localScale = new Vector3(2, 2, 2);
            child.transform.localPosition = new Vector3(0, 0, 1);
            Near(new Vector3(12, 0, 0), child.transform.position);
            Near(Vector3.UnitX, child.transform.forward);
            child.transform.position = new Vector3(10, 4, 0);
            Near(new Vector3(0, 2, 0), child.transform.localPosition);
            // Re-parenting keeps the world pose by default.
            child.transform.SetParent(null);
            Near(new Vector3(10, 4, 0), child.transform.position);
            Near(Vector3.UnitX, child.transform.forward);
            Near(new Vector3(10, 4, 0), child.transform.localPosition);
            Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(parent.transform));
        }
        finally { Runtime.Reset(); }
    }
}
