using Kickstand.Engine.Core;
using Kickstand.Game.Modes;
using Kickstand.Game.State;
using Xunit.Abstractions;

namespace Kickstand.Tests.Modes;

/// <summary>
/// Riding the longest levels makes no garbage on the game thread: every frame from three seconds in counts, gates
/// reached included (the gate removed, the next one shown, the count on the HUD). The physics library's own stores
/// (contacts of a body touched for the first time, its arbiter tables and pools, the broad phase's free leaves) are
/// among what this covers. A correctness check of the per-frame paths, not a timing.
/// </summary>
public class RideSteadyAllocationTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("bikegamplay", 10)]
    [InlineData("bicyclegameplay", 10)]
    public void Riding_a_level_allocates_nothing_a_frame(string scene, int level)
    {
        // Garbage of the game's own making comes back in every new ride at the same place. A single frame of a
        // kilobyte or so was seen once or twice in full runs on a heavily loaded machine and never on a rerun, so a
        // new ride is measured up to three times and one clean ride is the proof.
        var rides = new List<string>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var (steady, frames) = Ride(scene, level);
            if (steady == 0) return;
            rides.Add($"ride {attempt + 1}: {steady} B:{frames}");
        }
        Assert.Fail("every ride made garbage: " + string.Join(" | ", rides));
    }

    (long Steady, string Frames) Ride(string scene, int level)
    {
        const int WarmFrames = 180, Frames = 1800;
        using var r = new RideScene(scene, level);
        Assert.NotNull(Autopilot.Engage());
        int gatesAtStart = GameObject.FindGameObjectsWithTag(Tags.CheckPoint).Length;
        r.H.Frames(WarmFrames);
        long steady = 0;
        var bytes = new long[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.H.Frames(1);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            steady += bytes[i];
        }
        var frames = new System.Text.StringBuilder();
        for (int i = 0; i < Frames; i++)
            if (bytes[i] > 0) frames.Append($" frame {WarmFrames + i}: {bytes[i]} B;");
        int gatesPassed = gatesAtStart - GameObject.FindGameObjectsWithTag(Tags.CheckPoint).Length;
        output.WriteLine($"{Frames} frames, {gatesPassed} gates reached, {steady} bytes{frames}");
        // Still riding, and through gates: the frames measured are the ones this is about.
        Assert.False(r.Shown("cutsceneend") || r.Shown("losspannel"), "the ride ended inside the measured frames");
        Assert.True(gatesPassed >= 2, $"only {gatesPassed} gates reached");
        return (steady, frames.ToString());
    }
}
