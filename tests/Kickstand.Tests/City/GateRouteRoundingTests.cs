using System.Numerics;
using Kickstand.Game.Modes.City;

namespace Kickstand.Tests.City;

/// <summary>
/// The gates' route rounds each corner of the lane line with a curve between its two legs. A line that turns straight
/// back on itself (a gate the route leaves the way it came) once sent the curve kilometres away, and the route's
/// densifying then ran the game out of memory.
/// </summary>
public class GateRouteRoundingTests
{
    /// <summary>Polylines on the ground (x, z pairs) with a corner of every kind.</summary>
    public static TheoryData<string, float[]> Lines => new()
    {
        { "straight back", new[] { 0f, 0f, 0f, 40f, 0f, 0f } },
        { "straight back, along x", new[] { -30f, 5f, 20f, 5f, -10f, 5f } },
        { "back, after a right angle", new[] { 0f, 0f, 0f, 30f, 30f, 30f, 0f, 30f } },
        { "all but straight back", new[] { 0f, 0f, 0f, 40f, 0.001f, 0f } },
        { "right angle", new[] { 0f, 0f, 0f, 30f, 30f, 30f } },
        { "gentle bend", new[] { 0f, 0f, 0f, 30f, 5f, 60f } },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Rounding_a_corner_stays_among_the_legs_points(string corner, float[] xz)
    {
        var pts = new List<Vector3>();
        for (int i = 0; i < xz.Length; i += 2) pts.Add(new Vector3(xz[i], 0f, xz[i + 1]));
        var rounded = CityGates.Rounded(pts, CityGates.CornerRadius);

        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z); }
        // A curve between two legs lies inside the triangle of its corner, so inside the line's own box.
        foreach (var q in rounded)
        {
            Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Z), $"{corner}: {q}");
            Assert.InRange(q.X, minX - 0.01f, maxX + 0.01f);
            Assert.InRange(q.Z, minZ - 0.01f, maxZ + 0.01f);
        }
        Assert.Equal(pts[0], rounded[0]);
        Assert.Equal(pts[^1], rounded[^1]);
    }
}
