using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Game.Vehicles;
using Kickstand.Tests.City;
using Xunit.Abstractions;

namespace Kickstand.Tests.Modes;

/// <summary>
/// A pause pauses the player's vehicle: in the rides it stands where it was and rides on as it was on resume (the
/// clock holds, so nothing may be ridden in that time); in the city the panels hold the car by its brake button.
/// </summary>
public sealed class PauseHoldTests(ITestOutputHelper output)
{
    public static TheoryData<string> Rides => new() { "bikegamplay", "bicyclegameplay" };

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    [Theory]
    [MemberData(nameof(Rides))]
    public void A_paused_ride_holds_the_vehicle_in_place_and_resume_gives_its_motion_back(string scene)
    {
        using var r = new RideScene(scene, 1);
        var seat = PlayerSeat.Current!;
        var sphere = r.Vehicle.transform.parent!.gameObject.GetComponentsInChildren<SphereCollider>()[0].attachedRigidbody!;
        seat.Hold.Accelerate();
        r.Game.Host.Advance(3f);
        float before = Flat(sphere.velocity);
        Assert.True(before > 5f, $"riding at {before:0.0} m/s");

        r.Game.Host.Click("pausegame");
        r.H.Frames(1);
        var at = sphere.position;
        int checkpoints = GameObject.FindGameObjectsWithTag(Kickstand.Game.State.Tags.CheckPoint).Length;
        r.Game.Host.Advance(5f);
        float moved = Vector3.Distance(at, sphere.position);
        output.WriteLine($"{scene}: {before * 3.6f:0} km/h when paused, moved {moved:0.00} m in 5 s of pause");
        Assert.True(moved < 0.05f, $"rode on {moved:0.00} m behind the pause panel");
        Assert.Equal(checkpoints, GameObject.FindGameObjectsWithTag(Kickstand.Game.State.Tags.CheckPoint).Length);

        r.Game.Host.Click("resumegame");
        r.H.Frames(2);
        float after = Flat(sphere.velocity);
        output.WriteLine($"{scene}: {after * 3.6f:0} km/h on resume");
        Assert.InRange(after, before * 0.85f, before * 1.15f);
        seat.Hold.NotAccelerate();
    }

    /// <summary>
    /// The settings opened from the pause panel are part of the pause: the clock and the vehicle hold while they show,
    /// closing them (Esc, or Done) comes back to the pause card, and only Resume lets the clock run again.
    /// </summary>
    [Theory]
    [InlineData("bikegamplay", "Escape")]
    [InlineData("bicyclegameplay", "settingclose")]
    public void The_settings_opened_from_the_pause_hold_the_clock_until_resume(string scene, string close)
    {
        using var r = new RideScene(scene, 1);
        var seat = PlayerSeat.Current!;
        seat.Hold.Accelerate();
        r.Game.Host.Advance(2f);
        seat.Hold.NotAccelerate();
        r.Game.Host.Click("pausegame");
        r.H.Frames(1);
        r.Game.Host.Click("settingon");
        r.H.Frames(1);
        Assert.True(r.Shown("settingpannel"), "the settings did not open");
        float clock = r.Manager.Clock;
        var at = r.Vehicle.transform.position;
        r.Game.Host.Advance(5f);
        Assert.Equal(clock, r.Manager.Clock);
        Assert.True(Vector3.Distance(at, r.Vehicle.transform.position) < 0.05f, "the vehicle rode on behind the settings");

        if (close == "Escape")
        {
            r.Game.Host.Key(KeyCode.Escape, true);
            r.H.Frames(1);
            r.Game.Host.Key(KeyCode.Escape, false);
        }
        else r.Game.Host.Click(close);
        r.H.Frames(2);
        Assert.False(r.Shown("settingpannel"), "the settings stayed open");
        Assert.True(r.Obj("pausepannel").transform.Find("panel")!.gameObject.activeInHierarchy, "the pause card did not come back");
        r.Game.Host.Advance(2f);
        Assert.Equal(clock, r.Manager.Clock);

        r.Game.Host.Click("resumegame");
        r.Game.Host.Advance(1f);
        Assert.True(r.Manager.Clock < clock - 0.5f, $"the clock did not run on after resume: {clock} then {r.Manager.Clock}");
    }

    /// <summary>The panel's button and how it is closed.</summary>
    public static TheoryData<string, string> CityPanels => new() { { "pausegame", "resumegame" }, { "settingon", "settingclose" } };

    [Theory]
    [MemberData(nameof(CityPanels))]
    public void A_city_panel_brakes_the_car_to_a_stand_within_a_few_seconds(string open, string close)
    {
        using var city = new CityScene(1);
        city.Manager.GetComponent<Kickstand.Game.Modes.Ride.RideControls>(); // the scene is up
        var seat = PlayerSeat.Current!;
        seat.Hold.Accelerate();
        float limit = Time.time + 20f;
        while (city.Controller.SpeedKmh < 49f && Time.time < limit) city.Frames(1);
        Assert.True(city.Controller.SpeedKmh >= 49f, $"reached only {city.Controller.SpeedKmh:0} km/h");
        city.Click(open);
        // The key stays held: the panel's brake wins over it.
        float start = Time.time;
        while (city.Controller.SpeedKmh > 0.5f && Time.time - start < 6f) city.Frames(1);
        float took = Time.time - start;
        output.WriteLine($"{open}: from 49 km/h to a stand in {took:0.0} s");
        Assert.True(took < 4f, $"still at {city.Controller.SpeedKmh:0} km/h after {took:0.0} s");
        var at = city.Car.transform.position;
        city.Seconds(2f);
        Assert.True(Vector3.Distance(at, city.Car.transform.position) < 0.3f, "the held car crept on");
        city.Click(close);
        city.Seconds(2f);
        Assert.True(city.Controller.SpeedKmh > 5f, "the car drives again once the panel closes");
        seat.Hold.NotAccelerate();
    }
}
