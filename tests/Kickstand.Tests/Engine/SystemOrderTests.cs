/*
 * Checks the order in which the runtime calls its engine systems: a full ride must give each
 * system its own rising slot, and systems sharing a slot must run in the order they were added.
 */
using Kickstand.Engine.Core;
using Kickstand.Platform.Ads;
using Kickstand.Tests.Modes;

namespace Kickstand.Tests.Engine;

public class SystemOrderTests
{
    // In a ride every system is live (interface, physics, adverts, player controls, animation): each has its own slot.
    [Fact]
    public void The_systems_of_a_ride_hold_distinct_slots_in_ascending_order()
    {
        using var ride = new RideScene("bikegamplay", 1);
        _ = AdNetwork.Current;
        var systems = Runtime.Systems;
        // Guards the loop below, which would pass without comparing anything on a list of one or
        // none.
        Assert.True(systems.Count >= 5, string.Join(", ", systems.Select(s => s.GetType().Name)));
        for (int i = 1; i < systems.Count; i++)
            Assert.True(systems[i - 1].Order < systems[i].Order, $"{systems[i - 1].GetType().Name} and {systems[i].GetType().Name} tie or run out of order");
    }

    sealed class Tied(string name, List<string> seen) : IEngineSystem
    {
        public int Order => SystemOrder.Unordered;
        public void PreUpdate() => seen.Add(name);
    }
    sealed class TiedToo(string name, List<string> seen) : IEngineSystem
    {
        public int Order => SystemOrder.Unordered;
        public void PreUpdate() => seen.Add(name);
    }

    [Fact]
    public void Systems_that_share_a_slot_run_in_the_order_they_were_added()
    {
        using var g = new GameHost();
        var seen = new List<string>();
        // TiedToo is added first although its name sorts after Tied, so ordering ties by type name
        // would fail the test.
        Runtime.AddSystem(new TiedToo("first", seen));
        Runtime.AddSystem(new Tied("second", seen));
        g.Host.Frames(1);
        Assert.Equal(new[] { "first", "second" }, seen);
    }
}
