using Kickstand.Engine.Core;

namespace Kickstand.Tests.TrafficRun;

/// <summary>
/// Where a level's route turns into a street, its first metres are kept free of parked cars: driven by hand, level 1's
/// first turn was taken between a queue waiting at the light and cars parked at the mouth, a car's width apart.
/// </summary>
public class RunTurnMouthTests
{
    /// <summary>Variant, level and the ground box (x from, x to, z from, z to) just past a turn of its route.</summary>
    public static TheoryData<int, int, float[]> Mouths => new()
    {
        // Checkpoint level 1: east along z=-175, left onto x=105 toward the first gate.
        { 2, 1, new[] { 95f, 115f, -162f, -140f } },
        // Timed level 1: north up x=-175, right onto z=35 toward its first point.
        { 1, 1, new[] { -160f, -140f, 27f, 43f } },
    };

    [Theory]
    [MemberData(nameof(Mouths))]
    public void No_car_is_parked_in_the_first_metres_of_a_street_the_route_turns_into(int mode, int level, float[] box)
    {
        using var run = new RunScene(mode, level);
        var parked = Runtime.FindAnyByName("parked cars")!.transform;
        Assert.True(parked.childCount > 0, "the district parks no cars at all");
        foreach (var c in parked.children)
        {
            var p = c.position;
            bool inside = p.X >= box[0] && p.X <= box[1] && p.Z >= box[2] && p.Z <= box[3];
            Assert.False(inside, $"a car is parked at {p}, in the mouth of the turn");
        }
    }
}
