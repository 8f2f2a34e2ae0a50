/*
 * Checks that a car stuck in a traffic run is put back on free ground, using the full scene and
 * its physics. The test first shows that R does nothing during the opening, then boxes the car in
 * between two walls and holds the throttle until CarRecovery acts by itself, and last presses R
 * for a second recovery. The recovery's Count is the running tally through all three stages: 0, 1,
 * 2.
 */
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Game.Modes.City;
using Kickstand.Game.Vehicles;
using Xunit.Abstractions;

namespace Kickstand.Tests.TrafficRun;

/// <summary>A traffic run never leaves the car trapped: R and a wedge it cannot drive out of put it back on its lane.</summary>
public sealed class RunRecoveryTests(ITestOutputHelper output)
{
    [Fact]
    public void R_waits_for_the_opening_then_a_car_wedged_fore_and_aft_is_put_back_on_a_free_spot()
    {
        using var run = new RunScene(mode: 2, level: 1);
        var rec = run.Obj("gamemanager").GetComponent<CarRecovery>();
        Assert.NotNull(rec);
        var h = run.Game.Host;
        // Under the opening flight the screen is hidden: nothing to recover yet.
        h.Key(KeyCode.R, true); run.Frames(1); h.Key(KeyCode.R, false);
        run.Seconds(1f);
        Assert.Equal(0, rec!.Count);
        run.Manager.skipcutscene();
        run.Frames(2);

        var body = run.Body;
        var fwd = run.Car.transform.forward;
        // The walls are 1 thick and centred 3.6 away, so their inner faces stand 3.1 from the
        // body's position. At 14 wide they leave no room to steer round.
        foreach (float ahead in new[] { 3.6f, -3.6f })
        {
            var wall = new GameObject("test wall");
            wall.transform.SetPositionAndRotation(body.position + fwd * ahead, run.Car.transform.rotation);
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(14f, 4f, 1f));
        }
        var start = body.position;
        PlayerSeat.Current!.Hold.Accelerate();
        float t0 = Time.time;
        while (rec.Count == 0 && Time.time - t0 < 10f) run.Frames(1);
        PlayerSeat.Current!.Hold.NotAccelerate();
        float took = Time.time - t0;
        run.Seconds(1f);
        var at = body.position;
        output.WriteLine($"wedged: put back after {took:0.0} s ({rec.LastReason}), {Vector3.Distance(at, start):0.0} m from where it stood");
        Assert.Equal(1, rec.Count);
        Assert.True(took < 6f, $"took {took:0.0} s");
        // The box reaches 0.8 to each side, 2 fore and aft, and from the body's height up to 0.8
        // above it. The car's own body is passed in to be left out.
        Assert.False(Physics.CheckBox(at + Vector3.UnitY * 0.4f, new Vector3(0.8f, 0.4f, 2f), run.Car.transform.rotation, ~0, body), "put back into the wedge");
        // An up vector with Y above 0.95 leans less than about 18 degrees.
        Assert.True(run.Car.transform.up.Y > 0.95f);

        h.Key(KeyCode.R, true); run.Frames(1); h.Key(KeyCode.R, false);
        run.Seconds(1f);
        Assert.Equal(2, rec.Count);
    }
}
