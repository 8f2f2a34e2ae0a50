using Kickstand.Engine.Math;
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Game.Vehicles;
using Kickstand.Tests.Engine;

namespace Kickstand.Tests.Vehicles;

/// <summary>A motorbike (or the bicycle) on a flat box ground, heading +Z, with nothing else in the scene.</summary>
internal sealed class BikeFixture : IDisposable
{
    public readonly GameHost Game;
    public readonly BikeReferences Bike;
    public ArcadeBikeController C => Bike.Controller;

    public BikeFixture(float height = 0f, Action<ArcadeBikeController>? tweak = null, float yaw = 0f, bool bicycle = false)
    {
        BikeReferences b = null!;
        Game = PhysicsTests.With(() =>
        {
            PhysicsTests.Ground(800f);
            b = bicycle
                ? BikeFactory.CreateBicycle(new Vector3(0f, height, 0f), yaw)
                : BikeFactory.CreateMotorbike(VehicleCatalog.All[0], new Vector3(0f, height, 0f), yaw);
            // The player sits on it, so the keys (the hand brake) reach it as in a ride.
            PlayerSeat.Create().Sit(SeatedVehicle.Of(b));
        });
        Bike = b;
        tweak?.Invoke(b.Controller);
        Game.Host.Frames(3); // settle on the ground
    }

    public void Steps(int n) { for (int i = 0; i < n; i++) Game.Host.Frames(1); }
    public void Seconds(float s) => Game.Host.Advance(s);

    /// <summary>Heading of the body in degrees (0 = +Z, positive = turned right).</summary>
    public float Yaw
    {
        get { var f = Bike.Body.transform.forward; return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg; }
    }

    /// <summary>Puts the whole bike in motion along its heading (negative = backward).</summary>
    public void Roll(float speed)
    {
        var v = Bike.Body.transform.forward * speed;
        C.rb.velocity = v;
        C.carBody.velocity = v;
        C.rb.angularVelocity = Bike.Body.transform.right * (speed / 0.5f);
    }

    public void Dispose()
    {
        Input.Simulated.Axes.Clear();
        Game.Dispose();
    }
}
