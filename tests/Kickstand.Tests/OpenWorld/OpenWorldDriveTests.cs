/*
 * Lets the autopilot play each planned delivery and checks that it is made with the right vehicle
 * swaps. Every case loads the scene with the stored count equal to its index, which makes that
 * delivery the running one. The Seated event records each vehicle taken over, and the loop ends
 * when the stored count rises.
 */
using Kickstand.Game.Modes;
using Kickstand.Game.Modes.OpenWorld;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;
using Xunit.Abstractions;

namespace Kickstand.Tests.OpenWorld;

public class OpenWorldDriveTests(ITestOutputHelper output)
{
    public static TheoryData<int> AllDeliveries()
    {
        var d = new TheoryData<int>();
        DeliveryFile.TryLoadForScene(out _, out var plans);
        for (int i = 0; i < plans.Length; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllDeliveries))]
    public void The_autopilot_makes_each_delivery_swapping_at_every_change_point(int index)
    {
        using var w = new OpenWorldFixture(delivered: index);
        int swapsPlanned = w.Manager.levels[index].GetComponentsInChildren<checkpoint_controller>(includeInactive: true).Count;
        int swaps = 0;
        var kinds = new List<VehicleKind>();
        // Subscribed after loading, so the seating at the start is not counted as a swap.
        w.Seat.Seated += v => { swaps++; kinds.Add(v.Kind); };
        Assert.NotNull(Autopilot.Engage());
        float t = 0, limit = 600;
        // A stuck bot leaves the loop after 600 game seconds and fails on the count below.
        while (Keys.M4Highestlevel.GetInt() <= index && t < limit)
        {
            w.Seconds(1f); t += 1;
            if ((int)t % 20 == 0) output.WriteLine($"{t}s {w.Seat.Vehicle!.Kind} at {w.Seat.Body!.transform.position} to {w.Target?.name} ({w.Target?.GetComponent<StopInfo>()?.text})");
        }
        output.WriteLine($"delivery {index + 1}: made after {t} s with {swaps} swaps ({w.Obj("recover fade").activeSelf}), recoveries {w.Manager.GetComponent<WorldRecovery>()!.Count}");
        Assert.Equal(index + 1, Keys.M4Highestlevel.GetInt());
        Assert.Equal(swapsPlanned, swaps);
        for (int k = 0; k < kinds.Count; k++) Assert.Equal(k % 2 == 0 ? VehicleKind.Motorbike : VehicleKind.Truck, kinds[k]);
        Assert.Equal(VehicleKind.Truck, w.Seat.Vehicle!.Kind);
    }
}
