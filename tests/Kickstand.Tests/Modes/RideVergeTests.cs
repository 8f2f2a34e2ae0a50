using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Vehicles;
using Xunit.Abstractions;

namespace Kickstand.Tests.Modes;

/// <summary>The grass beside a ride's road holds the bike back; the road does not.</summary>
public sealed class RideVergeTests(ITestOutputHelper output)
{
    /// <summary>Metres from the road's edge the bike rides (negative: on the road), and the share of top speed it may keep after 2 s of throttle.</summary>
    public static TheoryData<string, float, float, float> Grounds => new()
    {
        { "bikegamplay", -2f, 0.85f, 1.05f },
        { "bikegamplay", 6f, 0.4f, 0.72f },
        { "bicyclegameplay", 6f, 0.4f, 0.72f },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Off_the_road_the_throttle_reaches_only_part_of_the_top_speed(string scene, float fromEdge, float least, float most)
    {
        using var ride = new RideScene(scene, 1);
        var verge = ride.Obj("gamemanager").GetComponent<RideVerge>()!;
        var terrain = verge.terrain!;
        var bike = ride.Vehicle.transform.parent!.gameObject.GetComponent<BikeReferences>()!;
        var c = bike.Controller;
        const float along = 40f;
        var dir = terrain.Route.DirectionAtDistance(along);
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var at = terrain.Route.PointAtDistance(along) + right * (verge.roadHalfWidth + fromEdge);
        at.Y = MathF.Max(terrain.HeightAt(at.X, at.Z), at.Y) + 0.05f;
        bike.Teleport(at, MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI);
        c.rb.velocity = dir * c.MaxSpeed;
        c.carBody.velocity = dir * c.MaxSpeed;
        c.input.PressAccelerate();
        ride.H.Frames(120);
        float share = new Vector2(c.rb.velocity.X, c.rb.velocity.Z).Length() / c.MaxSpeed;
        output.WriteLine($"{scene}, {fromEdge} m from the road's edge: {share:0.00} of top speed after 2 s (ground allows {c.groundSpeed:0.00})");
        Assert.InRange(share, least, most);
    }
}
