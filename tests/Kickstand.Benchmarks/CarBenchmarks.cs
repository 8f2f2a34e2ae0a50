/*
 * Measures a physics step by hand instead of running whole frames. Setup registers a scene, loads
 * it so that its builder fills the car list, sets every car's controls once and lets the host
 * drive for four seconds. The benchmark then repeats the two halves of a step on that same world:
 * each car's own FixedUpdate, then the physics system's step. The world is not reset between
 * calls, so each step starts where the last one ended.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Engine.Physics;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game;
using Kickstand.Game.Vehicles.Car;

namespace Kickstand.Benchmarks;

/// <summary>
/// One physics step of a city's worth of cars: the player's car (sphere-cast wheels) and 40 traffic cars (ray-cast
/// wheels) driving round on a 2 km flat ground: every car's wheels, springs and tyres, then the world's step.
/// </summary>
[MemoryDiagnoser]
public class CarBenchmarks
{
    HeadlessHost? host;
    PhysicsSystem? physics;
    readonly List<CarController> cars = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        host = new HeadlessHost(null, () =>
        {
            GameSetup.Configure();
            SceneManager.Register("car bench", -1, _ =>
            {
                var ground = new GameObject("ground");
                ground.transform.position = new Vector3(0, -0.5f, 0);
                ground.AddComponent<BoxCollider>(c => { c.size = new Vector3(2000, 1, 2000); c.material = DriveSurfaces.Asphalt; });
                var player = new GameObject("player");
                player.transform.position = new Vector3(0, 0.6f, 0);
                // The player goes in first, so index 0 is the player and traffic car i sits at
                // index i + 1.
                cars.Add(CarController.AddTo(player, CarModels.HatchbackTuning(), player: true));
                for (int i = 0; i < 40; i++)
                {
                    // Every fourth car is a van: i = 3, 7, 11 and so on, 10 of the 40.
                    var t = (i % 4 == 3 ? CarModels.VanTuning() : CarModels.HatchbackTuning());
                    t.sphereCastWheels = false;
                    var go = new GameObject("traffic " + i);
                    // Eight columns 100 m apart and five rows 120 m apart: i = 39 stands at x =
                    // 300, z = 180.
                    go.transform.position = new Vector3(-400f + (i % 8) * 100f, 0.9f, -300f + (i / 8) * 120f);
                    cars.Add(CarController.AddTo(go, t));
                }
            });
        });
        host.Load("car bench");
        // Must follow Load, which fills the list. Opposite steering by even and odd index makes
        // the cars circle both ways.
        for (int i = 0; i < cars.Count; i++) { cars[i].input.Throttle = 0.5f; cars[i].input.Steer = i % 2 == 0 ? 0.3f : -0.3f; }
        host.Advance(4f); // under way and turning
        physics = PhysicsSystem.Current;
    }

    [Benchmark]
    public void CityCarsStep()
    {
        for (int i = 0; i < cars.Count; i++) cars[i].FixedUpdate();
        physics!.FixedStep(Time.fixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
