using System.Numerics;
using Kickstand.Engine.Core;
using Xunit.Abstractions;

namespace Kickstand.Tests.City;

/// <summary>A gate counts for a car that drives through it anywhere from kerb to kerb, the pavements included, and not for one passing a street away.</summary>
public sealed class GateReachTests(ITestOutputHelper output)
{
    /// <summary>Where across the gate the car passes: metres out from its post onto the pavement (negative: inside the posts).</summary>
    public static TheoryData<float, bool> Passes => new()
    {
        { -3f, true },    // in the street
        { 1.5f, true },   // on the pavement, past the post
        { 12f, false },   // well beyond the pavement
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_car_through_the_gate_from_kerb_to_kerb_counts(float pastPost, bool counts)
    {
        using var city = new CityScene(1);
        var gate = city.NextGate;
        var t = gate.transform;
        float half = t.localScale.X / 2f;
        var across = Vector3.Normalize(new Vector3(t.right.X, 0f, t.right.Z));
        var along = Vector3.Normalize(new Vector3(t.forward.X, 0f, t.forward.Z));
        var body = city.Controller.Body;
        var start = t.position + across * (half + pastPost) - along * 6f + Vector3.UnitY * 0.8f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(along.X, along.Z));
        body.position = start; body.rotation = turn;
        city.Car.transform.SetPositionAndRotation(start, turn);
        body.velocity = along * 12f;
        city.Seconds(1.2f);
        bool reached = !gate.IsAlive || !gate.activeInHierarchy || (Runtime.FindAnyByName("check_point 2") is { } next && next.activeInHierarchy);
        output.WriteLine($"{pastPost} m past the post (half width {half:0.0} m): reached {reached}");
        Assert.Equal(counts, reached);
    }
}
