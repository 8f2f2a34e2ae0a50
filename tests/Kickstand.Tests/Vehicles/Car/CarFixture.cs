using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Platform.VehicleKit;
using Kickstand.Tests.Engine;

namespace Kickstand.Tests.Vehicles.Car;

/// <summary>A bare car (chassis box, cast wheels, no looks) on a flat box ground, heading +Z.</summary>
internal sealed class CarFixture : IDisposable
{
    public readonly GameHost Game;
    public readonly CarController Car;
    public VehicleInput In => Car.input;
    public Rigidbody Body => Car.Body;

    public CarFixture(CarTuning tuning, float height = -1f, Action? scenery = null, float groundSize = 1200f, PhysicsMaterial? ground = null)
    {
        CarController c = null!;
        Game = PhysicsTests.With(() =>
        {
            var g = PhysicsTests.Ground(groundSize);
            if (ground != null) g.GetComponent<BoxCollider>()!.material = ground;
            scenery?.Invoke();
            var go = new GameObject("car");
            go.transform.position = new Vector3(0f, height < 0f ? tuning.comHeight : height, 0f);
            c = CarController.AddTo(go, tuning, player: true);
        });
        Car = c;
        Game.Host.Frames(2);
    }

    public Vector3 Position => Body.position;
    public float Speed => Body.velocity.Length();
    /// <summary>Speed along the heading now (the controller's readout is the one at the start of the last step).</summary>
    public float Forward => Vector3.Dot(Body.velocity, Body.transform.forward);

    public void Seconds(float s) => Game.Host.Advance(s);

    /// <summary>Runs until <paramref name="done"/> holds or <paramref name="limit"/> seconds pass; returns the time taken.</summary>
    public float Until(Func<bool> done, float limit)
    {
        float start = Time.time;
        while (Time.time - start < limit && !done()) Game.Host.Frames(1);
        return Time.time - start;
    }

    /// <summary>Sets the car rolling straight ahead at <paramref name="speed"/> (wheels turning with it).</summary>
    public void Roll(float speed) => Body.velocity = Body.transform.forward * speed;

    public void Dispose() => Game.Dispose();
}
