/*
 * Pins down the conventions that the rest of the engine relies on: the direction and order of
 * Euler angles, how a child's world pose follows from its parents, when Version changes, and which
 * object a tag search returns. The rotation tests are pure calculation. Tests that create objects
 * use the global Runtime, so they reset it before starting and again in a finally block, to keep
 * objects from leaking between tests.
 */
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Math;

namespace Kickstand.Tests.Engine;

public sealed class TransformTests
{
    /// <summary>
    /// Compares the distance between the points, not each component. A NaN result fails too, since
    /// NaN is never less than the tolerance.
    /// </summary>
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

    /// <summary>
    /// Different angle triples can describe one rotation: pitch 100 with no yaw or roll equals
    /// pitch 80 with yaw and roll 180. The pitches here lie within 90 degrees of level (350 counts
    /// as -10), so the same numbers can be expected back.
    /// </summary>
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
        // In a quaternion product the right-hand factor acts first, so the product below turns
        // about Z, then X, then Y.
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
            // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0,
            // 0), then moved by the parent's 10 to (12, 0, 0).
            Near(new Vector3(12, 0, 0), child.transform.position);
            Near(Vector3.UnitX, child.transform.forward);
            child.transform.position = new Vector3(10, 4, 0);
            // The same steps backwards: (10, 4, 0) less the parent's position is (0, 4, 0), which
            // the yaw leaves alone and the scale of 2 halves.
            Near(new Vector3(0, 2, 0), child.transform.localPosition);
            // Re-parenting keeps the world pose by default.
            child.transform.SetParent(null);
            Near(new Vector3(10, 4, 0), child.transform.position);
            Near(Vector3.UnitX, child.transform.forward);
            Near(new Vector3(10, 4, 0), child.transform.localPosition);
            // An object that was its own parent would make the chain endless.
            Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(parent.transform));
        }
        finally { Runtime.Reset(); }
    }

    [Fact]
    public void A_deep_child_reads_every_move_of_the_chain_above_it_and_its_version_changes_with_them()
    {
        Runtime.Reset();
        try
        {
            var a = new GameObject("a");
            var b = new GameObject("b", a.transform);
            var c = new GameObject("c", b.transform);
            b.transform.localPosition = new Vector3(0, 1, 0);
            c.transform.localPosition = new Vector3(0, 0, 1);
            Near(new Vector3(0, 1, 1), c.transform.position);
            int v = c.transform.Version;
            // Reading does not change the version; only a move in the chain does, so callers can
            // compare it to detect one.
            Assert.Equal(v, c.transform.Version);
            // Moves of the top and the middle, each read after it, and several before one read.
            a.transform.position = new Vector3(5, 0, 0);
            Assert.NotEqual(v, c.transform.Version);
            Near(new Vector3(5, 1, 1), c.transform.position);
            b.transform.localRotation = Euler.ToQuaternion(0, 90, 0);
            // The middle object's yaw turns the last offset from (0, 0, 1) to (1, 0, 0), and (5,
            // 0, 0) + (0, 1, 0) + (1, 0, 0) is (6, 1, 0).
            Near(new Vector3(6, 1, 0), c.transform.position);
            a.transform.position = new Vector3(0, 0, 0);
            a.transform.localScale = new Vector3(2, 2, 2);
            a.transform.rotation = Euler.ToQuaternion(0, -90, 0);
            // Inside a, c sits at (1, 1, 0). Scaling gives (2, 2, 0), and the yaw of -90 carries
            // +X to +Z, giving (0, 2, 2).
            Near(new Vector3(0, 2, 2), c.transform.position);
            v = c.transform.Version;
            // Moving under a new parent shows the new chain at once.
            var d = new GameObject("d");
            d.transform.position = new Vector3(0, 10, 0);
            // Passing false keeps the local pose, so b leaves behind the scale and turn of a, and
            // c lands at (0, 10, 0) + (1, 1, 0).
            b.transform.SetParent(d.transform, false);
            Assert.NotEqual(v, c.transform.Version);
            Near(new Vector3(1, 11, 0), c.transform.position);
            d.transform.position = new Vector3(0, 20, 0);
            Near(new Vector3(1, 21, 0), c.transform.position);
        }
        finally { Runtime.Reset(); }
    }

    [Fact]
    public void A_tag_search_finds_the_earliest_made_live_object_with_that_tag()
    {
        Runtime.Reset();
        try
        {
            var first = new GameObject("first");
            var second = new GameObject("second") { tag = "Player" };
            var third = new GameObject("third") { tag = "Player" };
            // Second and third both match, and the one created first wins.
            Assert.Same(second, GameObject.FindWithTag("Player"));
            // Tagged later, the earlier object still comes first; untagged or hidden it no longer counts.
            first.tag = "Player";
            Assert.Same(first, GameObject.FindWithTag("Player"));
            Assert.Equal(new[] { first, second, third }, GameObject.FindGameObjectsWithTag("Player"));
            first.tag = "Finish";
            second.SetActive(false);
            Assert.Same(third, GameObject.FindWithTag("Player"));
            Assert.Same(first, GameObject.FindWithTag("Finish"));
            // The three objects all carry other tags now, so the untagged search finds nothing
            // until plain is made with the default tag.
            Assert.Null(GameObject.FindWithTag(GameObject.UntaggedTag));
            var plain = new GameObject("plain");
            Assert.Same(plain, GameObject.FindWithTag(GameObject.UntaggedTag));
            Assert.Null(GameObject.FindWithTag("road"));
        }
        finally { Runtime.Reset(); }
    }
}
