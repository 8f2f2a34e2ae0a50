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
        const int WarmFrames = 180, Frames = 1800;
        using var r = new RideScene(scene, level);
        Assert.NotNull(Autopilot.Engage());
        int gatesAtStart = GameObject.FindGameObjectsWithTag(Tags.CheckPoint).Length;
        r.H.Frames(WarmFrames);
        long steady = 0;
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.H.Frames(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) output.WriteLine($"frame {WarmFrames + i}: {bytes} bytes");
            steady += bytes;
        }
        int gatesPassed = gatesAtStart - GameObject.FindGameObjectsWithTag(Tags.CheckPoint).Length;
        output.WriteLine($"{Frames} frames, {gatesPassed} gates reached, {steady} bytes");
        // Still riding, and through gates: the frames measured are the ones this is about.
        Assert.False(r.Shown("cutsceneend") || r.Shown("losspannel"), "the ride ended inside the measured frames");
        Assert.True(gatesPassed >= 2, $"only {gatesPassed} gates reached");
        Assert.Equal(0, steady);
    }
}
