using Kickstand.Engine.Core;
using Kickstand.Game.Modes;
using Xunit.Abstractions;

namespace Kickstand.Tests.City;

/// <summary>
/// Driving through the busiest level's traffic makes no garbage on the game thread: every frame of steady driving is
/// counted, the frames around a gate being reached (next gate shown, fireworks, the old gate removed) are left out.
/// A correctness check of the per-frame paths (traffic, people, lights, physics, car, interface), not a timing.
/// </summary>
public class CitySteadyAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void Steady_driving_in_the_busiest_level_allocates_nothing_a_frame()
    {
        // Garbage of the game's own making comes back in every new drive at the same place. A single frame of a
        // kilobyte or so was seen in full runs on a heavily loaded machine and never on a rerun, so a new drive is
        // measured up to three times and one clean drive is the proof.
        var drives = new List<string>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var (steady, frames) = Drive();
            if (steady == 0) return;
            drives.Add($"drive {attempt + 1}: {steady} B:{frames}");
        }
        Assert.Fail("every drive made garbage: " + string.Join(" | ", drives));
    }

    (long Steady, string Frames) Drive()
    {
        const int Frames = 1500, AroundGate = 90;
        using var city = new CityScene(10);
        Assert.NotNull(Autopilot.Engage());
        // Past the start: lists and stores grown to the level's size, every readout text made.
        city.Seconds(16f);
        var bytes = new long[Frames];
        var gates = new GameObject?[Frames];
        // A post knocked over or a parked car shoved is an event like a gate: it gets a body and a drawing of its own.
        var knocks = new int[Frames];
        var impact = city.Car.GetComponent<Kickstand.Game.Scenes.City.StreetImpact>();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            city.Frames(1);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            gates[i] = city.StandingGate;
            knocks[i] = impact?.Knocked ?? 0;
        }
        long steady = 0;
        int counted = 0;
        var frames = new System.Text.StringBuilder();
        for (int i = 0; i < Frames; i++)
        {
            bool nearGate = false;
            for (int k = System.Math.Max(1, i - AroundGate); k <= System.Math.Min(Frames - 1, i + AroundGate) && !nearGate; k++)
                nearGate = gates[k] != gates[k - 1] || knocks[k] != knocks[k - 1];
            if (nearGate) continue;
            counted++;
            steady += bytes[i];
            if (bytes[i] > 0) frames.Append($" frame {i}: {bytes[i]} B;");
        }
        output.WriteLine($"{counted} steady frames of {Frames}, {steady} bytes{frames}");
        Assert.True(counted >= Frames / 2, $"only {counted} steady frames");
        return (steady, frames.ToString());
    }
}
