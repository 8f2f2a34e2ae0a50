using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Navigation;
using Kickstand.Game.Modes.City;
using Kickstand.Game.Traffic;
using Kickstand.Tests.City;
using Xunit.Abstractions;

namespace Kickstand.Tests.Traffic;

/// <summary>Traffic keeps a junction clear: it waits at the line while the way out ahead is taken, and goes once it is free.</summary>
public sealed class JunctionBoxTests(ITestOutputHelper output)
{
    [Fact]
    public void A_car_waits_before_the_junction_while_a_van_stands_in_its_way_out_and_drives_on_once_it_has_gone()
    {
        using var city = new CityScene(1);
        var layout = city.Manager.GetComponent<CarRecovery>()!.layout!;
        // A crossing of four streets, a lane into it along z and the lane straight on out of it.
        var node = layout.Nodes.First(n => n.Signal && n.Edges.Count == 4 && MathF.Abs(n.Position.X) < 150f && MathF.Abs(n.Position.Z) < 150f);
        var inLane = layout.Lanes.First(l => l.To == node.Index && layout.Edges[l.Edge].AlongZ);
        var dir = Vector3.Normalize(Flat(inLane.Points[^1] - inLane.Points[^2]));
        var outLane = layout.Lanes.First(l => l.From == node.Index && l.Index == inLane.Index && Vector3.Dot(Vector3.Normalize(Flat(l.Points[1] - l.Points[0])), dir) > 0.9f);
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;

        // The van stands just past the crossing, in the car's lane.
        var van = TrafficVehicles.Create("test van", TrafficVehicles.Van, 0, outLane.Points[0] + dir * 3.5f, yaw);
        van.AddComponent<SignalStop>(s => s.layout = layout);
        van.GetComponent<NavAgent>()!.isStopped = true;
        var car = TrafficVehicles.Create("test car", TrafficVehicles.Car, 1, inLane.Points[^1] - dir * 30f, yaw);
        car.AddComponent<SignalStop>(s => s.layout = layout);
        var agent = car.GetComponent<NavAgent>()!;
        city.Frames(2);
        agent.SetDestination(outLane.Points[0] + dir * 45f);

        // Through at least one green: the car never enters the crossing.
        float nearest = float.MaxValue;
        for (int i = 0; i < 60 * 40; i++)
        {
            city.Frames(1);
            nearest = MathF.Min(nearest, Vector3.Dot(Flat(node.Position - car.transform.position), dir));
        }
        output.WriteLine($"junction {node.Index} (box {node.JunctionRadius:0.0} m): the car came within {nearest:0.0} m of its middle while the van stood");
        Assert.True(nearest > node.JunctionRadius + 1f, $"the car drove {node.JunctionRadius - nearest + 1f:0.0} m into the crossing");

        GameObject.Destroy(van);
        float gone = 0f;
        for (int i = 0; i < 60 * 40 && gone <= 0f; i++)
        {
            city.Frames(1);
            if (Vector3.Dot(Flat(car.transform.position - node.Position), dir) > node.JunctionRadius) gone = i / 60f;
        }
        output.WriteLine($"the van gone, the car was across after {gone:0.0} s");
        Assert.True(gone > 0f, "the car never crossed once the way out was free");
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
