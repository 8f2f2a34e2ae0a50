using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;

namespace Kickstand.Benchmarks;

/// <summary>
/// A level's ground entering the physics world: a static mesh collider of 20 000 triangles (a 300 m square of
/// 1.5 m cells, gently rolling) made and registered, as a level's builder does in its load frame; and one step with a
/// ball rolling over it. The allocated bytes of the first are what the ground holds.
/// </summary>
[MemoryDiagnoser]
public class TerrainColliderBenchmarks
{
    const int Cells = 100;
    HeadlessHost? host;
    Vector3[] verts = [];
    int[] idx = [];
    GameObject? ground;
    PhysicsSystem? physics;
    Rigidbody? ball;

    static float Height(float x, float z) => MathF.Sin(x * 0.3f) * 0.6f + MathF.Cos(z * 0.23f) * 0.5f;

    void MakeTriangles()
    {
        var terrain = MeshBuilder.Heightfield(0f, 0f, Cells * 3f, Cells * 3f, Cells, Cells, Height, (_, _, _) => Color.white);
        (verts, idx) = (terrain.CollisionVertices, terrain.CollisionIndices);
    }

    GameObject Ground()
    {
        var go = new GameObject("ground");
        go.AddComponent<MeshCollider>(c => c.SetTriangles(verts, idx));
        return go;
    }

    [GlobalSetup(Target = nameof(AddGround))]
    public void SetupAdd()
    {
        MakeTriangles();
        host = BenchScene.Load("terrain bench", () => { });
        physics = PhysicsSystem.Instance;
    }

    [IterationCleanup(Target = nameof(AddGround))]
    public void RemoveGround()
    {
        if (ground != null) GameObject.Destroy(ground);
        ground = null;
        host!.Frames(1);
    }

    [Benchmark]
    [InvocationCount(1)]
    public void AddGround() => ground = Ground();

    [GlobalSetup(Target = nameof(StepOverGround))]
    public void SetupStep()
    {
        MakeTriangles();
        host = BenchScene.Load("terrain bench", () =>
        {
            Ground();
            var go = new GameObject("ball");
            go.transform.position = new Vector3(100f, 2f, 150f);
            go.AddComponent<SphereCollider>(c => c.radius = 0.4f);
            ball = go.AddComponent<Rigidbody>(r => r.mass = 1f);
        });
        host.Advance(1f);
        physics = PhysicsSystem.Current;
    }

    [Benchmark]
    public void StepOverGround()
    {
        // Round and round the middle of the ground, so that every step meets new triangles now and then.
        var p = ball!.transform.position - new Vector3(150f, 0f, 150f);
        var v = Vector3.Normalize(new Vector3(-p.Z, 0f, p.X) + new Vector3(1e-3f, 0f, 0f)) * 12f;
        ball.velocity = new Vector3(v.X, ball.velocity.Y, v.Z);
        physics!.FixedStep(Time.fixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
