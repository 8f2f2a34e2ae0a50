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
        var (spot, dir) = CarRecovery.LaneSpot(layout, car.position, car.forward);
        float off = MathF.Sqrt((spot.X - car.position.X) * (spot.X - car.position.X) + (spot.Z - car.position.Z) * (spot.Z - car.position.Z));
        Assert.True(off < CarRecovery.StepBack + 1f, $"{why}: {off:0.0} m from the nearest lane");
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(car.forward.X, 0f, car.forward.Z)), dir) > 0.95f, $"{why}: not facing along the lane");
        Assert.True(car.up.Y > 0.95f, $"{why}: not upright");
        Assert.True(city.Controller.SpeedKmh < 3f, $"{why}: still moving at {city.Controller.SpeedKmh:0} km/h");
    }

    [Fact]
    public void R_and_the_button_put_the_car_back_on_the_nearest_lane_behind_a_fade()
    {
        using var city = new CityScene(1);
        var rec = Recovery(city);
        city.Game.Host.Key(KeyCode.R, true); city.Frames(1);
        city.Game.Host.Key(KeyCode.R, false);
        Assert.True(rec.Recovering);
        city.Frames(3);
        Assert.True(city.Shown("recover fade"));
        city.Seconds(1f);
        Assert.False(rec.Recovering);
        Assert.False(city.Shown("recover fade"));
        OnALane(city, "R");
        city.Click("recover");
        city.Seconds(1f);
        Assert.Equal(2, rec.Count);
        // Not under the pause panel: the car is held there.
        city.Click("pausegame");
        city.Click("recover");
        city.Seconds(1f);
        Assert.Equal(2, rec.Count);
    }

    public static TheoryData<string> Traps => new() { "wall", "roof" };

    [Theory]
    [MemberData(nameof(Traps))]
    public void A_car_pushing_against_a_wall_or_lying_on_its_roof_is_put_back_by_itself(string trap)
    {
        using var city = new CityScene(1);
        var rec = Recovery(city);
        var body = city.Controller.Body;
        var seat = PlayerSeat.Current!;
        if (trap == "wall")
        {
            var wall = new GameObject("test wall");
            wall.transform.SetPositionAndRotation(body.position + city.Car.transform.forward * 4f, city.Car.transform.rotation);
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(12f, 4f, 1f));
            seat.Hold.Accelerate();
        }
        else
        {
            var flipped = body.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            body.position += Vector3.UnitY * 2f;
            body.rotation = flipped;
            city.Car.transform.SetPositionAndRotation(body.position, flipped);
        }
        float start = Time.time;
        while (rec.Count == 0 && Time.time - start < 10f) city.Frames(1);
        float took = Time.time - start;
        output.WriteLine($"{trap}: put back after {took:0.0} s ({rec.LastReason})");
        Assert.Equal(1, rec.Count);
        Assert.True(took < 6f);
        seat.Hold.NotAccelerate();
        city.Seconds(1f);
        OnALane(city, trap);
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
        for (int i = 0; i < layout.Lanes.Count; i += Math.Max(1, layout.Lanes.Count / 12))
        {
            var pts = layout.Lanes[i].Points;
            if (pts.Length < 2) continue;
            var dir = Vector3.Normalize(new Vector3(pts[1].X - pts[0].X, 0f, pts[1].Z - pts[0].Z));
            var right = new Vector3(dir.Z, 0f, -dir.X);
            var at = (pts[0] + pts[1]) * 0.5f + right * offset;
            var (spot, way) = CarRecovery.LaneSpot(layout, at, dir);
            Assert.True(Vector3.Dot(way, dir) > 0.7f, $"lane {i}, {offset} m off: put back facing {way} against the car's way {dir}");
            float off = MathF.Sqrt((spot.X - at.X) * (spot.X - at.X) + (spot.Z - at.Z) * (spot.Z - at.Z));
            Assert.True(off < 20f, $"lane {i}: put back {off:0} m away");
            checkedLanes++;
        }
        Assert.True(checkedLanes >= 8);
    }
}
