/*
 * Drives the street bike through its controller's key methods and judges the motion of the rigid
 * body that results. Each test builds its own BikeFixture, calls methods such as Accelerate, Right
 * or Break, lets simulated time pass with Seconds, then holds velocity, yaw or position against a
 * band. Heading and Speed use only the horizontal part of a velocity, so bouncing on the springs
 * does not count as travel.
 */
using Kickstand.Engine.Math;
using System.Numerics;
using Kickstand.Game.Vehicles;
using Xunit.Abstractions;

namespace Kickstand.Tests.Vehicles;

/// <summary>
/// How the street bike answers the keys, as a player feels it: a tapped steering key turns and stops turning, top
/// speed comes in a few seconds, the brakes stop it, reverse is a crawl and the hand brake holds whichever way it faces.
/// </summary>
public sealed class BikeHandlingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gives 0° along +Z and 90° along +X, so a velocity of (1, 0, 1) reads 45°. The result wraps
    /// at ±180°, so subtracting two headings holds only while neither crosses that seam.
    /// </summary>
    static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;
    static float Speed(BikeFixture f) { var v = f.C.rb.velocity; return MathF.Sqrt(v.X * v.X + v.Z * v.Z); }

    [Fact]
    public void A_tapped_steering_key_turns_the_bike_and_the_turn_stops_soon_after_release()
    {
        using var f = new BikeFixture();
        f.C.Accelerate();
        f.Seconds(3f);
        float yaw0 = f.Yaw, path0 = Heading(f.C.rb.velocity);
        f.C.Right();
        f.Seconds(0.25f);
        f.C.notRight();
        float yawRelease = f.Yaw - yaw0;
        f.Seconds(0.2f);
        float yawSettled = f.Yaw - yaw0;
        f.Seconds(0.8f);
        float yawLater = f.Yaw - yaw0, pathLater = Heading(f.C.rb.velocity) - path0;
        output.WriteLine($"body: {yawRelease:0.0}° at release, {yawSettled:0.0}° 0.2 s later, {yawLater:0.0}° 1 s later; path {pathLater:0.0}° 1 s later; speed {Speed(f) * 3.6f:0} km/h");
        Assert.True(yawRelease > 2f, "a tap turns the bike");
        Assert.True(yawLater - yawSettled < 1f, $"the turn runs on after release: {yawSettled:0.0}° → {yawLater:0.0}°");
        Assert.InRange(pathLater, yawLater - 2f, yawLater + 2f); // the path follows the heading
    }

    [Fact]
    public void Top_speed_comes_in_four_to_six_seconds_and_braking_stops_it_in_a_few()
    {
        using var f = new BikeFixture();
        float top = f.C.MaxSpeed;
        f.C.Accelerate();
        float t = 0f;
        // The 12 s cap ends the loop for a bike that never gets there, and the range check below
        // then fails.
        while (Speed(f) < 0.9f * top && t < 12f) { f.Seconds(0.1f); t += 0.1f; }
        output.WriteLine($"0 to 90 % of {top * 3.6f:0} km/h in {t:0.0} s");
        Assert.InRange(t, 3.5f, 6f);
        f.Seconds(3f);
        var from = f.C.rb.position;
        f.C.Break();
        float b = 0f;
        // Ends at 0.5 m/s rather than at rest, because Break held on a standing bike drives it
        // backwards, as the reverse test relies on.
        while (f.C.carVelocity.Z > 0.5f && b < 10f) { f.Seconds(0.05f); b += 0.05f; }
        float dist = Vector3.Distance(from, f.C.rb.position);
        output.WriteLine($"braking from {top * 3.6f:0} km/h: {b:0.0} s, {dist:0} m");
        Assert.InRange(b, 1.5f, 4f);
    }

    [Fact]
    public void Reverse_is_capped_at_a_fifth_of_top_speed()
    {
        using var f = new BikeFixture();
        f.C.Break();
        f.Seconds(5f);
        // Backward motion makes carVelocity.Z negative, hence the sign change.
        float back = -f.C.carVelocity.Z;
        output.WriteLine($"reverse {back * 3.6f:0} km/h of top {f.C.MaxSpeed * 3.6f:0}");
        Assert.InRange(back, 0.1f * f.C.MaxSpeed, 0.22f * f.C.MaxSpeed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_hand_brake_stops_the_bike_whichever_way_it_faces(float yaw)
    {
        using var f = new BikeFixture(yaw: yaw);
        f.Roll(15f);
        Kickstand.Engine.Input.Simulated.Axes["Jump"] = 1f;
        f.Seconds(3f);
        output.WriteLine($"heading {yaw}: {Speed(f):0.00} m/s after 3 s of hand brake");
        Assert.True(Speed(f) < 1f, $"still rolling at {Speed(f):0.0} m/s");
        Assert.True(f.C.HandBrakeHeld);
    }
}
