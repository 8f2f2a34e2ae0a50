/*
 * Runs the real city scene and checks where recovery sets the car down after the R key, the
 * button, a blocked way or a roll onto its roof. The scene tests end in OnALane, which asks
 * CarRecovery.LaneSpot for the lane spot nearest the car's final place and compares the two. Other
 * tests call LaneSpot directly with made-up places and headings, so no drive is needed. Each test
 * owns and disposes its CityScene, and game time passes only through Frames and Seconds, so input
 * must be followed by frames before its effect is asserted.
 */
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Game.Modes.City;
using Kickstand.Game.Vehicles;
using Xunit.Abstractions;

namespace Kickstand.Tests.City;

/// <summary>The city never traps the car: R, the button, a wall it cannot shove or a roll onto its back put it back on a lane.</summary>
public sealed class CarRecoveryTests(ITestOutputHelper output)
{
    static CarRecovery Recovery(CityScene c) => c.Manager.GetComponent<CarRecovery>()!;

    /// <summary>Asserts the car stands on a lane of the city, at rest, upright and facing along it.</summary>
    static void OnALane(CityScene city, string why)
    {
        var car = city.Car.transform;
        var layout = Recovery(city).layout!;
        // LaneSpot is asked again from where the car ended up. Its answer may itself lie StepBack
        // behind the car, so the distance below allows StepBack plus one metre even for a car
        // standing right on its lane.
        var (spot, dir) = CarRecovery.LaneSpot(layout, car.position, car.forward);
        float off = MathF.Sqrt((spot.X - car.position.X) * (spot.X - car.position.X) + (spot.Z - car.position.Z) * (spot.Z - car.position.Z));
        Assert.True(off < CarRecovery.StepBack + 1f, $"{why}: {off:0.0} m from the nearest lane");
        // The car's forward is flattened first, so a slope does not count as facing wrong. A dot
        // product of 0.95 allows about 18 degrees between car and lane.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(car.forward.X, 0f, car.forward.Z)), dir) > 0.95f, $"{why}: not facing along the lane");
        Assert.True(car.up.Y > 0.95f, $"{why}: not upright");
        Assert.True(city.Controller.SpeedKmh < 3f, $"{why}: still moving at {city.Controller.SpeedKmh:0} km/h");
    }

    [Fact]
    public void R_and_the_button_put_the_car_back_on_the_nearest_lane_behind_a_fade()
    {
        using var city = new CityScene(1);
        var rec = Recovery(city);
        // The key is held for one frame so that the scene sees it, then released so that one press
        // asks for one recovery.
        city.Game.Host.Key(KeyCode.R, true); city.Frames(1);
        city.Game.Host.Key(KeyCode.R, false);
        Assert.True(rec.Recovering);
        city.Frames(3);
        Assert.True(city.Shown("recover fade"));
        // One second has to cover the whole recovery, including the fade clearing again.
        city.Seconds(1f);
        Assert.False(rec.Recovering);
        Assert.False(city.Shown("recover fade"));
        OnALane(city, "R");
        city.Click("recover");
        city.Seconds(1f);
        // Count runs over the whole scene: one for the key and one for the button. It must still
        // be 2 after the click under the pause panel.
        Assert.Equal(2, rec.Count);
        // Not under the pause panel: the car is held there.
        city.Click("pausegame");
        city.Click("recover");
        city.Seconds(1f);
        Assert.Equal(2, rec.Count);
    }

    /// <summary>
    /// "roof" has no branch of its own in the test: whatever is not one of the three wall names is
    /// flipped over. A new name added here needs its own branch there, or it runs as another roof
    /// case.
    /// </summary>
    public static TheoryData<string> Traps => new() { "wall", "roof", "reversing into a wall", "wedged fore and aft" };

    [Theory]
    [MemberData(nameof(Traps))]
    public void A_car_pushing_against_a_wall_or_lying_on_its_roof_is_put_back_by_itself(string trap)
    {
        using var city = new CityScene(1);
        var rec = Recovery(city);
        var body = city.Controller.Body;
        var seat = PlayerSeat.Current!;
        // The distance is measured from the body along the car's forward, so a negative one puts
        // the wall behind. The wall takes the car's rotation to stand square across its path, and
        // being 1 m thick, at 4 m its near face is 3.5 m from the body's position.
        void Wall(float ahead)
        {
            var wall = new GameObject("test wall");
            wall.transform.SetPositionAndRotation(body.position + city.Car.transform.forward * ahead, city.Car.transform.rotation);
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(12f, 4f, 1f));
        }
        // A held pedal stays down until it is let go further below, so the car keeps pushing while
        // the loop waits for recovery.
        if (trap == "wall") { Wall(4f); seat.Hold.Accelerate(); }
        else if (trap == "reversing into a wall") { Wall(-3.5f); seat.Hold.Break(); }
        else if (trap == "wedged fore and aft") { Wall(3.5f); Wall(-3.5f); seat.Hold.Accelerate(); }
        else
        {
            // The half turn is the right-hand factor, so it is applied about the car's own length
            // axis and keeps its heading.
            var flipped = body.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            // Lifted by 2 m so that the upturned car drops onto the road instead of starting
            // inside it.
            body.position += Vector3.UnitY * 2f;
            body.rotation = flipped;
            // Body and transform are set alike, so that physics and scene agree on the pose from
            // the first frame.
            city.Car.transform.SetPositionAndRotation(body.position, flipped);
        }
        // The wait ends at the first recovery or after 10 s of game time, so a car that is never
        // recovered fails the count below instead of hanging the test.
        float start = Time.time;
        while (rec.Count == 0 && Time.time - start < 10f) city.Frames(1);
        float took = Time.time - start;
        output.WriteLine($"{trap}: put back after {took:0.0} s ({rec.LastReason})");
        Assert.Equal(1, rec.Count);
        Assert.True(took < 6f);
        // Both pedals are let go whichever was held, because OnALane wants the car below 3 km/h.
        seat.Hold.NotAccelerate();
        seat.Hold.NotBreak();
        city.Seconds(1f);
        OnALane(city, trap);
        // The sizes are half extents: a box 1.6 m wide, 0.8 m high and 4 m long, raised by its
        // half height. It looks at all layers but leaves out the car's own body, which would
        // otherwise always be hit.
        Assert.False(Physics.CheckBox(city.Car.transform.position + Vector3.UnitY * 0.4f, new Vector3(0.8f, 0.4f, 2f), city.Car.transform.rotation, ~0, city.Controller.Body),
            $"{trap}: put back into something");
    }

    /// <summary>How far off its lane the car stands, to the kerb side (metres): on the lane, on the sidewalk, across the street.</summary>
    public static TheoryData<float> Offsets => new() { 0f, 5f, -7f };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_car_goes_back_to_a_lane_running_its_way_even_when_one_against_it_is_nearer(float offset)
    {
        using var city = new CityScene(1);
        var layout = Recovery(city).layout!;
        int checkedLanes = 0;
        // Samples about a dozen lanes across the city: 100 lanes give a step of 8 and 13 samples.
        // The step is kept at 1 or more, since with fewer than 12 lanes it would be 0 and the loop
        // would never end.
        for (int i = 0; i < layout.Lanes.Count; i += Math.Max(1, layout.Lanes.Count / 12))
        {
            var pts = layout.Lanes[i].Points;
            if (pts.Length < 2) continue;
            var dir = Vector3.Normalize(new Vector3(pts[1].X - pts[0].X, 0f, pts[1].Z - pts[0].Z));
            // A quarter turn to the right on the ground: a lane running along (0, 0, 1) gives (1,
            // 0, 0). An offset of -7 therefore lies to the left, where the lanes against the car
            // are.
            var right = new Vector3(dir.Z, 0f, -dir.X);
            var at = (pts[0] + pts[1]) * 0.5f + right * offset;
            var (spot, way) = CarRecovery.LaneSpot(layout, at, dir);
            // Logs the lane's points just before the assertion below fails on the same condition;
            // 0.7 is about 45 degrees.
            if (Vector3.Dot(way, dir) <= 0.7f) output.WriteLine($"lane {i} {layout.Edges[layout.Lanes[i].Edge].Kind}: " + string.Join(" ", pts.Select(p => $"({p.X:0.0},{p.Z:0.0})")));
            Assert.True(Vector3.Dot(way, dir) > 0.7f, $"lane {i}, {offset} m off: put back facing {way} against the car's way {dir}");
            float off = MathF.Sqrt((spot.X - at.X) * (spot.X - at.X) + (spot.Z - at.Z) * (spot.Z - at.Z));
            Assert.True(off < 20f, $"lane {i}: put back {off:0} m away");
            checkedLanes++;
        }
        // Lanes with fewer than two points are skipped, so this makes sure enough were really
        // checked.
        Assert.True(checkedLanes >= 8);
    }

    [Fact]
    public void A_spot_taken_by_a_stopped_car_is_passed_over_for_the_next_free_one_back_along_the_route()
    {
        using var city = new CityScene(1);
        var rec = Recovery(city);
        var car = city.Car.transform;
        // Asked before anything moves, so this is the spot that recovery would choose if it were
        // free.
        var (taken, dir) = CarRecovery.LaneSpot(rec.layout!, car.position, car.forward);
        // A stopped van on the spot, on the traffic's layer, as at a queue.
        var van = new GameObject("test van") { layer = Kickstand.Game.State.Layers.IgnoreRaycast };
        // The van is 2.1 m high, so a centre at 1.1 m leaves it 5 cm above the spot. The yaw turns
        // its length along the lane: a dir of (1, 0, 0) gives 90 degrees.
        van.transform.SetPositionAndRotation(taken + Vector3.UnitY * 1.1f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        van.AddComponent<BoxCollider>(c => c.size = new Vector3(2.1f, 2.1f, 5.2f));
        city.Frames(1);
        city.Game.Host.Key(KeyCode.R, true); city.Frames(1);
        city.Game.Host.Key(KeyCode.R, false);
        city.Seconds(1.5f);
        var at = car.position;
        float gap = new Vector2(at.X - taken.X, at.Z - taken.Z).Length();
        output.WriteLine($"the taken spot ({taken.X:0.0}, {taken.Z:0.0}); put back at ({at.X:0.0}, {at.Z:0.0}), {gap:0.0} m further back");
        Assert.True(gap >= CarRecovery.SearchStep, $"put back {gap:0.0} m from the van's spot");
        // The vector from the car to the taken spot must point along the lane, which holds only if
        // the car was set down behind the van.
        Assert.True(Vector3.Dot(taken - at, dir) > 0f, "the free spot should lie behind the taken one, along the lane");
        OnALane(city, "beside the van");
    }

    /// <summary>
    /// In the middle of each junction of a small sample, heading out along each of its streets: the car is set back on
    /// the lane that brought it there, facing the way it was going, not on the cross street.
    /// </summary>
    [Fact]
    public void Recovery_inside_a_junction_faces_the_way_the_car_was_going_and_steps_back_across_it()
    {
        using var city = new CityScene(1);
        var layout = Recovery(city).layout!;
        int junctions = 0, cases = 0;
        foreach (var node in layout.Nodes)
        {
            // Only nodes with a signal reach the counter, because the test for it comes first; of
            // those the first, fourth, seventh and so on are used.
            if (!node.Signal || junctions++ % 3 != 0) continue;
            foreach (int ei in node.Edges)
            {
                var e = layout.Edges[ei];
                var heading = layout.Nodes[e.Other(node.Index)].Position - node.Position;
                heading.Y = 0f;
                heading = Vector3.Normalize(heading);
                // Just past the middle, on the right-hand side of the way out.
                var at = node.Position + heading * (node.JunctionRadius * 0.4f) + new Vector3(heading.Z, 0f, -heading.X) * 1.8f;
                var (spot, way) = CarRecovery.LaneSpot(layout, at, heading);
                Assert.True(Vector3.Dot(way, heading) > 0.9f, $"junction {node.Index} heading {heading}: faces {way}");
                // Where a street comes in straight opposite, the car goes back along it; at a corner it waits at the way out.
                bool straight = node.Edges.Exists(o => o != ei && Vector3.Dot(Vector3.Normalize(Flat(layout.Nodes[layout.Edges[o].Other(node.Index)].Position - node.Position)), heading) < -0.9f);
                // Measured along the heading: positive when the spot lies behind the car, negative
                // when it lies ahead.
                float back = Vector3.Dot(at - spot, heading);
                if (straight) Assert.True(back > CarRecovery.StepBack - 1f, $"junction {node.Index} heading {heading}: set down only {back:0.0} m back");
                else Assert.True(back > -node.JunctionRadius, $"junction {node.Index} heading {heading}: set down {-back:0.0} m ahead");
                cases++;
            }
        }
        output.WriteLine($"{cases} ways out of {junctions / 3} junctions");
        Assert.True(cases >= 8);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
