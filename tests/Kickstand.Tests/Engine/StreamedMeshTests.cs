using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;

namespace Kickstand.Tests.Engine;

/// <summary>
/// A static mesh's triangles are in the broad phase only near what moves and along queries: nothing may fall
/// through, rest on nothing or be missed by a cast because its triangles were not there yet.
/// </summary>
public class StreamedMeshTests
{
    const int Cells = 100;
    const float CellSize = 2f;

    /// <summary>The ground's height in its own space: a tilted plane, so every triangle lies exactly on it.</summary>
    static float Height(float x, float z) => 1f + 0.05f * x + 0.02f * z;

    /// <summary>A 200 m square ground of 20 000 triangles, placed at <paramref name="at"/> turned by <paramref name="yawDegrees"/>.</summary>
    static GameObject Ground(Vector3 at, float yawDegrees)
    {
        var terrain = MeshBuilder.Heightfield(-100f, -100f, Cells * CellSize, Cells * CellSize, Cells, Cells, Height, (_, _, _) => Color.white);
        var go = new GameObject("ground");
        go.transform.position = at;
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        go.AddComponent<MeshCollider>(c => c.SetTriangles(terrain.CollisionVertices, terrain.CollisionIndices));
        return go;
    }

    static float LocalHeightError(GameObject ground, Vector3 worldPoint)
    {
        var p = ground.transform.InverseTransformPoint(worldPoint);
        return MathF.Abs(p.Y - Height(p.X, p.Z));
    }

    public static TheoryData<float, float, float, float> Casts => new()
    {
        // ground offset x, yaw in degrees; the cast's point in the ground's own plan (x, z), inside a triangle (a ray
        // down a shared edge may slip between the two)
        { 0f, 0f, 0.3f, 0.6f }, { 0f, 0f, 97.3f, -96.6f }, { 0f, 0f, -99f, 99.2f },
        { 500f, 30f, 90.3f, 90.6f }, { 500f, 30f, -60.2f, 20.5f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Casts_far_from_anything_moving_meet_the_ground_where_it_is(float offsetX, float yaw, float x, float z)
    {
        GameObject ground = null!;
        using var g = PhysicsTests.With(() => ground = Ground(new Vector3(offsetX, 0f, 0f), yaw));
        g.Host.Frames(3);
        var above = ground.transform.TransformPoint(new Vector3(x, 60f, z));

        Assert.True(Physics.Raycast(above, -Vector3.UnitY, out var ray, 200f), "the ray missed the ground");
        Assert.True(LocalHeightError(ground, ray.point) < 1e-3f, $"ray hit {ray.point}");
        Assert.Same(ground.GetComponent<MeshCollider>(), ray.collider);

        Assert.True(Physics.SphereCast(above, 0.5f, -Vector3.UnitY, out var sweep, 200f), "the sphere cast missed the ground");
        Assert.True(LocalHeightError(ground, sweep.point) < 1e-2f, $"sphere cast hit {sweep.point}");

        var hits = new RaycastHit[4];
        Assert.Equal(1, Physics.RaycastAll(above, -Vector3.UnitY, hits, 200f));
        Assert.True(LocalHeightError(ground, hits[0].point) < 1e-3f);
    }

    [Fact]
    public void A_ball_put_down_far_away_lands_sleeps_and_rolls_on_with_only_its_neighbourhood_filed()
    {
        GameObject ground = null!;
        Rigidbody ball = null!;
        using var g = PhysicsTests.With(() =>
        {
            ground = Ground(Vector3.Zero, 0f);
            ball = PhysicsTests.Ball(new Vector3(0f, Height(0f, 0f) + 0.6f, 0f));
        });
        g.Host.Advance(1f);
        // Moved by the game to the far corner, just above the slope: its triangles were never filed.
        ball.transform.position = new Vector3(95f, Height(95f, 95f) + 0.6f, 95f);
        ball.velocity = Vector3.Zero;
        g.Host.Advance(0.5f);
        Assert.True(LocalHeightError(ground, ball.transform.position - new Vector3(0f, 0.5f, 0f)) < 0.15f, $"ball at {ball.transform.position}");

        // Held still long enough to sleep, well past the time unwanted triangles stay filed.
        ball.isKinematic = true;
        g.Host.Advance(0.2f);
        ball.isKinematic = false;
        g.Host.Advance(4f);
        float rest = ball.transform.position.Y;
        Assert.True(rest > Height(95f, 95f), $"ball sank to {rest}");

        // Pushed down the slope it rolls across the ground and stays on it.
        ball.velocity = new Vector3(-12f, 0f, -12f);
        for (int i = 0; i < 60; i++)
        {
            g.Host.Advance(1f / 20f);
            var p = ball.transform.position;
            Assert.True(p.Y > Height(p.X, p.Z) + 0.3f, $"ball below the ground at {p}");
        }
        Assert.True(ball.transform.position.X < 70f, $"ball did not roll: {ball.transform.position}");
        var (all, filed) = PhysicsSystem.Instance.MeshTriangles;
        Assert.Equal(Cells * Cells * 2, all);
        Assert.True(filed < all / 20, $"{filed} of {all} triangles filed");
    }
}
