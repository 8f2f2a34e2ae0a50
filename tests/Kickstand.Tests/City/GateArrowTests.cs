using System.Numerics;
using Kickstand.Game.Modes.City;

namespace Kickstand.Tests.City;

/// <summary>The next-gate arrow turns to the gate as the driver sees it: from the car's heading, on the ground plane.</summary>
public class GateArrowTests
{
    static Vector3 Dir(float degrees) => new(MathF.Sin(degrees * MathF.PI / 180f), 0f, MathF.Cos(degrees * MathF.PI / 180f));

    /// <summary>Car heading and gate direction (compass degrees, 0 = +Z, 90 = +X) and the arrow's turn (clockwise on screen).</summary>
    public static TheoryData<float, float, float> Cases => new()
    {
        { 0f, 0f, 0f },          // straight ahead: up
        { 0f, 90f, 90f },        // to the right
        { 0f, -90f, -90f },      // to the left
        { 0f, 180f, 180f },      // behind
        { 90f, 0f, -90f },       // heading east, gate north: to the left
        { 90f, 180f, 90f },      // heading east, gate south: to the right
        { 170f, -170f, 20f },    // across the ±180 seam: a small turn, not a whole circle
        { -170f, 170f, -20f },
        { 45f, 30f, -15f },
        { 270f, 0f, 90f },       // heading west, gate north: to the right
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_arrow_turns_to_the_gates_bearing_from_the_cars_heading(float heading, float gate, float turn)
    {
        float got = GateArrow.Bearing(Dir(heading), Dir(gate) * 80f);
        // 180 and -180 are the same arrow.
        if (MathF.Abs(MathF.Abs(turn) - 180f) < 1e-3f) Assert.Equal(180f, MathF.Abs(got), 2);
        else Assert.Equal(turn, got, 2);
    }

    [Fact]
    public void A_nose_up_a_ramp_or_a_gate_overhead_reads_on_the_ground_plane_and_a_gate_underneath_is_ahead()
    {
        var noseUp = Vector3.Normalize(new Vector3(0f, 0.6f, 1f));
        Assert.Equal(90f, GateArrow.Bearing(noseUp, new Vector3(30f, 12f, 0f)), 2);
        Assert.Equal(0f, GateArrow.Bearing(Vector3.UnitZ, new Vector3(0f, -5f, 0f)));
    }
}
