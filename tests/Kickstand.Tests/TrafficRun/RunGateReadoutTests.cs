using Kickstand.Engine.Core;
using Kickstand.Game.Modes.City;

namespace Kickstand.Tests.TrafficRun;

/// <summary>
/// The checkpoint panel names the gate still to reach from the frame a gate is reached on. A reached gate stands a
/// second more for its fireworks, and the panel used to keep reading it ("3/3, 9 m") until it went.
/// </summary>
public class RunGateReadoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Reaching_a_gate_points_the_panel_at_the_next_one_at_once(int level)
    {
        using var run = new RunScene(mode: 2, level: level);
        var arrow = Runtime.FindAnyByName("next gate")!.GetComponent<GateArrow>()!;
        var gates = arrow.gates;
        // The play screen shows once the opening flight is skipped.
        run.Click("skipcutscene");
        run.Frames(1);
        Assert.Equal($"Checkpoint 1/{gates.Length - 1}", arrow.label!.text);
        for (int k = 0; k < gates.Length - 1; k++)
        {
            Runtime.SendTriggerEnter(gates[k], run.Car.GetComponent<Kickstand.Engine.Physics.Collider>()!);
            run.Frames(1);
            Assert.True(gates[k].IsAlive && gates[k].activeSelf, "the reached gate stands for its fireworks");
            string next = k + 1 == gates.Length - 1 ? "Finish" : $"Checkpoint {k + 2}/{gates.Length - 1}";
            Assert.Equal(next, arrow.label.text);
            var to = gates[k + 1].transform.position - run.Car.transform.position;
            int metres = (int)MathF.Round(MathF.Sqrt(to.X * to.X + to.Z * to.Z));
            Assert.Equal(metres >= 1000 ? "999+" : metres.ToString(), arrow.distance!.text);
        }
    }
}
