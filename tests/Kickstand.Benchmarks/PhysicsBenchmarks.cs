using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Engine.Physics;
using Kickstand.Game;
using Kickstand.Game.Vehicles;

namespace Kickstand.Benchmarks;

/// <summary>
/// One physics step of the test ground with the riding bike and 300 boxes resting in stacks, and one full
/// headless frame of the bike test track while the bike rides round holding throttle and right.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    HeadlessHost? host;
    PhysicsSystem? physics;
    BikeReferences? bike;

    [GlobalSetup(Target = nameof(PhysicsStep))]
    public void SetupStep()
    {
        host = BenchScene.Load("physics bench", () =>
        {
            BenchScene.FlatGround(600);
            for (int i = 0; i < 300; i++)
            {
                var b = new GameObject("box");
                b.transform.position = new Vector3(20f + (i % 10) * 1.5f, 0.5f + (i / 100) * 1.01f, -20f + (i / 10 % 10) * 1.5f);
                b.AddComponent<BoxCollider>();
                b.AddComponent<Rigidbody>(r => r.mass = 5f);
            }
            bike = BikeFactory.CreateMotorbike(VehicleCatalog.All[0], Vector3.Zero, 0f);
        });
        bike!.Controller.Accelerate();
        bike.Controller.Right();
        host.Advance(4f); // the boxes settle (and sleep), the bike rides in circles
        physics = PhysicsSystem.Current;
    }

    [Benchmark]
    public void PhysicsStep() => physics!.FixedStep(Time.fixedDeltaTime);

    [GlobalSetup(Target = nameof(TestTrackFrame))]
    public void SetupFrame()
    {
        Log.ToStderr = false;
        host = new HeadlessHost(null, GameSetup.Configure);
        host.Load("bike test track");
        host.Click("ride");
        var c = Runtime.FindAnyByName("Motorbike")!.GetComponent<BikeReferences>()!.Controller;
        c.Accelerate();
        c.Right();
        host.Advance(3f);
    }

    [Benchmark]
    public void TestTrackFrame() => Runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}

/// <summary>Bytes allocated per frame while riding steadily (not timed): run with --allocations.</summary>
public static class RideAllocations
{
    public static void Report()
    {
        Log.ToStderr = false;
        using var host = new HeadlessHost(null, GameSetup.Configure);
        host.Load("bike test track");
        host.Click("ride");
        var c = Runtime.FindAnyByName("Motorbike")!.GetComponent<BikeReferences>()!.Controller;
        c.Accelerate(); c.Right();
        host.Advance(5f);
        const int frames = 600;
        for (int round = 1; round <= 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(frames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"steady riding, round {round}: {bytes} bytes over {frames} frames ({bytes / (double)frames:F1} per frame)");
        }
    }
}
