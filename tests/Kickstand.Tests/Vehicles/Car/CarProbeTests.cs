/*
 * Prints how a car with default tuning rests, accelerates, turns and stops, for reading in the
 * test output; it asserts nothing, so it fails only when something throws.
 */
using System.Numerics;
using Kickstand.Engine.Platform.VehicleKit;
using Xunit.Abstractions;

namespace Kickstand.Tests.Vehicles.Car;

public class CarProbeTests
{
    readonly ITestOutputHelper o;
    public CarProbeTests(ITestOutputHelper o) => this.o = o;

    [Fact]
    public void Probe()
    {
        using var f = new CarFixture(new CarTuning());
        f.Seconds(2f);
        o.WriteLine($"rest y {f.Position.Y:F3} expected {f.Car.tuning.RestHeight():F3} v {f.Speed:F4} grounded {f.Car.GroundedWheels}");
        f.In.PressAccelerate();
        for (int i = 0; i < 12; i++) { f.Seconds(1f); o.WriteLine($"t {i+1} v {f.Speed:F2} gear {f.Car.Gear} rpm {f.Car.Rpm:F0} y {f.Position.Y:F3} slide {f.Car.SlideAmount:F2}"); }
        // The pedals are released first, so the turn is made coasting and the speeds printed show
        // what cornering costs.
        f.In.ReleasePedals(); f.In.Steer = 1f;
        for (int i = 0; i < 6; i++) { f.Seconds(0.5f); var r = f.Body.rotation; var up = Vector3.Transform(Vector3.UnitY, r); o.WriteLine($"turn v {f.Speed:F2} up.y {up.Y:F3} slide {f.Car.SlideAmount:F2} pos {f.Position}"); }
        f.In.Steer = 0f; f.In.PressBrake();
        // A printed time of about 10 s means the limit ran out before the car stopped.
        float t = f.Until(() => f.Car.ForwardSpeed < 0.1f, 10f);
        o.WriteLine($"stopped in {t:F2}s pos {f.Position}");
    }
}
