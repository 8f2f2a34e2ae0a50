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
/// One physics step of a busy street: the riding bike plus 200 car-sized bodies that never sleep, each pushed
/// round its own loop every step the way traffic will be, so they keep touching the ground and now and then each
/// other. Resting boxes fall asleep and cost almost nothing, which is why the older 300-box step says little.
/// </summary>
[MemoryDiagnoser]
public class BusyPhysicsBenchmarks
{
    const int Bodies = 200;
    HeadlessHost? host;
    PhysicsSystem? physics;
    readonly Rigidbody[] cars = new Rigidbody[Bodies];
    readonly Vector3[] centres = new Vector3[Bodies];

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Load("busy physics bench", () =>
        {
            BenchScene.FlatGround(800);
            for (int i = 0; i < Bodies; i++)
            {
                // A 20 × 10 grid of loops 14 m apart; neighbouring loops overlap a little, so cars meet.
                var centre = new Vector3(-140f + (i % 20) * 14f, 0f, 20f + (i / 20) * 14f);
                centres[i] = centre;
                var car = new GameObject("car");
                car.transform.position = centre + new Vector3(7.5f, 0.8f, 0f);
                car.AddComponent<BoxCollider>(c => c.size = new Vector3(1.8f, 1.4f, 4.2f));
                cars[i] = car.AddComponent<Rigidbody>(r => { r.mass = 1200f; r.neverSleep = true; });
            }
            BikeFactory.CreateMotorbike(VehicleCatalog.All[0], Vector3.Zero, 0f).Controller.Accelerate();
        });
        host.Advance(2f);
        physics = PhysicsSystem.Current;
        for (int i = 0; i < 200; i++) Step(); // every car under way
    }

    [Benchmark]
    public void BusyStep() => Step();

    void Step()
    {
        for (int i = 0; i < Bodies; i++)
        {
            // Steer toward a point ahead on the loop at about 8 m/s: a pull toward the tangent, like a driver.
            var rb = cars[i];
            var offset = rb.position - centres[i];
            offset.Y = 0f;
            var tangent = Vector3.Normalize(new Vector3(-offset.Z, 0f, offset.X) + new Vector3(1e-3f, 0f, 0f));
            var radial = offset.Length() > 1e-3f ? Vector3.Normalize(offset) : Vector3.UnitX;
            var want = tangent * 8f + radial * (7f - offset.Length());
            var v = rb.velocity;
            rb.AddForce(new Vector3(want.X - v.X, 0f, want.Z - v.Z) * 2f, ForceMode.Acceleration);
        }
        physics!.FixedStep(Time.fixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
