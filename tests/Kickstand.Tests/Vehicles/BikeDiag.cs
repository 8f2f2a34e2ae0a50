/*
 * Prints a scripted ride on the test track for reading by eye; it asserts nothing and is skipped
 * in normal runs. The keyboard drives three phases: 5 s of throttle, 3 s of throttle with right
 * steering, then 3 s of braking.
 */
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Game.Vehicles;
using Xunit.Abstractions;

namespace Kickstand.Tests.Vehicles;

public class BikeDiag(ITestOutputHelper o)
{
    [Fact(Skip = "diagnostic: prints a ride on the test track")]
    public void Ride()
    {
        using var g = GameHost.InScene("bike test track");
        g.Host.Click("ride");
        var b = Runtime.FindAnyByName("Motorbike")!.GetComponent<BikeReferences>()!;
        var c = b.Controller;
        g.Host.Key(KeyCode.W, true);
        for (int i = 0; i < 10; i++)
        {
            g.Host.Advance(0.5f);
            // The printed time is that at the end of each half-second slice, and it starts over in
            // every phase.
            o.WriteLine($"t {i * 0.5 + 0.5} v {c.carVelocity} pos {b.Body.transform.position} up {b.Body.transform.up} grounded {c.grounded()} fr {c.frictionMaterial.dynamicFriction}");
        }
        g.Host.Key(KeyCode.D, true);
        for (int i = 0; i < 6; i++)
        {
            g.Host.Advance(0.5f);
            o.WriteLine($"R t {i * 0.5 + 0.5} v {c.carVelocity} pos {b.Body.transform.position} fwd {b.Body.transform.forward} up {b.Body.transform.up}");
        }
        // Both keys are released first, so the last phase shows braking alone.
        g.Host.Key(KeyCode.D, false);
        g.Host.Key(KeyCode.W, false);
        g.Host.Key(KeyCode.S, true);
        for (int i = 0; i < 6; i++)
        {
            g.Host.Advance(0.5f);
            o.WriteLine($"B t {i * 0.5 + 0.5} v {c.carVelocity} pos {b.Body.transform.position}");
        }
    }
}
