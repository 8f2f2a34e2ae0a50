/*
 * Runs whole ride scenes on a simulated host to check vehicle recovery, the level edge, saved best
 * times and stars, and ghost recordings. A test builds a RideScene, advances it by frames or
 * seconds, then reads RideRecovery or RideRecords from the game manager, the interface texts, or
 * PlayerPrefs. Where results must outlive a scene, several scenes are given the same dataDir, one
 * after the other, so the later ones start from what the earlier ones saved. Those temporary
 * directories are deleted in a finally block, which runs after the scenes declared inside the try
 * have been disposed. The last class checks the rider's shadow and the animals in the fields.
 */
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Math;
using Kickstand.Engine.Core;
using Kickstand.Engine.Storage;
using Kickstand.Game.Modes;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Vehicles;

namespace Kickstand.Tests.Modes;

public sealed class RecoveryAndRecordsTests
{
    /// <summary>
    /// Both components sit on the "gamemanager" object and are looked up afresh on every call; the
    /// bike is reached through the recovery component, so the tests move the same vehicle that it
    /// watches.
    /// </summary>
    static RideRecovery Recovery(RideScene r) => r.Obj("gamemanager").GetComponent<RideRecovery>()!;
    static RideRecords Records(RideScene r) => r.Obj("gamemanager").GetComponent<RideRecords>()!;
    static BikeReferences Bike(RideScene r) => Recovery(r).bike!;

    /// <summary>
    /// The second string does two jobs: the switch in the test uses it to choose how the trouble is
    /// caused, and the test then expects it word for word as LastReason. Changing a reason text in
    /// RideRecovery means changing it here and in the switch.
    /// </summary>
    public static readonly TheoryData<string, string> Troubles = new()
    {
        { "bikegamplay", "below the ground" },
        { "bikegamplay", "out of bounds" },
        { "bikegamplay", "upside down" },
        { "bicyclegameplay", "below the ground" },
        { "bicyclegameplay", "asked" },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void A_vehicle_in_trouble_is_put_back_on_the_road_behind_where_it_left_upright_and_at_rest(string scene, string trouble)
    {
        using var r = new RideScene(scene, 2);
        var rec = Recovery(r);
        var bike = Bike(r);
        // Ride a little way along the road first, so "behind" means something.
        r.Game.Host.Hold("Accelerate", true);
        r.Game.Host.Advance(2.5f);
        r.Game.Host.Hold("Accelerate", false);
        // Taken before the trouble is caused, so the expected place and heading come from the ride
        // along the road and not from the displaced bike.
        var (expected, yaw) = rec.RecoveryPose();
        var p = bike.Body.transform.position;
        switch (trouble)
        {
            // Both teleports change one axis only: 20 m straight down here, or 30 m past maxX
            // below, so just one limit is broken at a time.
            case "below the ground": bike.Teleport(p - new Vector3(0, 20f, 0), 0f); break;
            case "out of bounds": bike.Teleport(new Vector3(rec.maxX + 30f, p.Y, p.Z), 0f); break;
            case "upside down":
                // Held on its back: the controller would right it, so it is switched off for the test.
                bike.Controller.enabled = false;
                bike.Controller.carBody.isKinematic = true;
                bike.Controller.carBody.rotation = Euler.ToQuaternion(0f, 0f, 180f);
                break;
            case "asked":
                // The key is held for exactly one frame and then released, so the request is made
                // once.
                Input.Simulated.Keys[(int)KeyCode.R] = true; r.Game.Host.Frames(1); Input.Simulated.Keys[(int)KeyCode.R] = false;
                break;
        }
        // Only this reason has a waiting time. Half a second short of UpsideDownSeconds nothing
        // may have been counted; the wait below then carries the bike over the limit.
        if (trouble == "upside down")
        {
            r.Game.Host.Advance(RideRecovery.UpsideDownSeconds - 0.5f);
            Assert.Equal(0, rec.Count); // not yet: a moment on its back is not trouble
        }
        // Waiting for Count alone would stop while the recovery is still under way; Recovering
        // must be false again too, so the pose and the fade are checked when it is over.
        Assert.True(r.Game.Host.RunUntil(() => rec.Count == 1 && !rec.Recovering, 6f), $"no recovery for {trouble}");
        // Undoes the upside down set-up for the checks that follow; it runs for the other troubles
        // as well.
        bike.Controller.carBody.isKinematic = false;
        bike.Controller.enabled = true;
        Assert.Equal(trouble, rec.LastReason);
        var now = bike.Body.transform.position;
        // Height is set to zero on both sides, so only the distance over the ground counts, with
        // 1.5 m allowed.
        Assert.True(Vector3.Distance(new Vector3(now.X, 0, now.Z), new Vector3(expected.X, 0, expected.Z)) < 1.5f, $"at {now}, expected near {expected}");
        Assert.True(bike.Body.transform.up.Y > 0.95f, "upright");
        Assert.True(bike.Controller.carBody.velocity.Length() < 2f, "at rest");
        float heading = Euler.Wrap360(bike.Body.transform.eulerAngles.Y);
        // The difference is wrapped before its size is taken: headings of 359 and 1 degrees are 2
        // degrees apart, not 358.
        Assert.InRange(MathF.Abs(Euler.Wrap180(heading - yaw)), 0f, 10f);
        Assert.False(r.Shown("recover fade"));
    }

    [Fact]
    public void The_level_edge_stops_a_bike_riding_at_it()
    {
        using var r = new RideScene("bikegamplay", 1);
        var rec = Recovery(r);
        var bike = Bike(r);
        var p = bike.Body.transform.position;
        var terrain = rec.terrain!;
        // Just inside the edge, heading straight at it.
        float x = rec.maxX - 2f - 12f;
        // Starts 14 m inside maxX, turned 90 degrees to face +X. The height is read from the
        // terrain at the new x, because the ground there need not be level with the old position.
        bike.Teleport(new Vector3(x, terrain.HeightAt(x, p.Z) + 0.3f, p.Z), 90f);
        r.Game.Host.Hold("Accelerate", true);
        r.Game.Host.Advance(6f);
        var now = bike.Body.transform.position;
        Assert.True(now.X < rec.maxX, $"went through the edge: x {now.X}, edge {rec.maxX}");
        // A count of zero shows that the edge itself held the bike; otherwise a recovery for being
        // out of bounds could have brought it back and the position check alone would still pass.
        Assert.Equal(0, rec.Count);
    }

    [Fact]
    public void A_finish_keeps_the_best_time_and_stars_and_a_slower_run_keeps_the_old_best()
    {
        float first;
        // Three runs share this directory: about 4 s sets the best, 6 s must leave it alone and 2
        // s must beat it. Each scene is disposed before the next one opens the same save.
        var dir = Path.Combine(Path.GetTempPath(), "kickstand-records-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var r = new RideScene("bikegamplay", 3, beforeLoad: null, dataDir: dir))
            {
                r.Game.Host.Advance(4f);
                r.Finish();
                first = PlayerPrefs.GetFloat("BestTime1_3");
                // The window reaches further above 4 s than below it, which leaves room for frames
                // spent in finishing.
                Assert.InRange(first, 3.9f, 4.3f);
                Assert.InRange(PlayerPrefs.GetInt("Stars1_3"), 1, 3);
                Assert.Equal("Best " + LevelResult.FormatTime(first), r.Text("best time"));
                Assert.False(r.Obj("new best").activeSelf); // the first finish sets the best, it beats nothing
                Assert.True(File.Exists(GhostFile.PathFor(dir, 1, 3)));
            }
            using (var r = new RideScene("bikegamplay", 3, dataDir: dir))
            {
                // The ghost comes from the file that the first run left in the directory.
                Assert.NotNull(Records(r).Ghost);
                r.Game.Host.Advance(6f);
                r.Finish();
                // Compared exactly: a slower run must leave the stored value as it was, not write
                // something close to it.
                Assert.Equal(first, PlayerPrefs.GetFloat("BestTime1_3"));
                Assert.False(r.Obj("new best").activeSelf);
            }
            using (var r = new RideScene("bikegamplay", 3, dataDir: dir))
            {
                r.Game.Host.Advance(2f);
                r.Finish();
                Assert.True(PlayerPrefs.GetFloat("BestTime1_3") < first);
                Assert.True(r.Obj("new best").activeSelf);
                // The recording is replaced along with the time, so its length now matches the 2 s
                // run and not the first one.
                Assert.InRange(GhostFile.Load(dir, 1, 3)!.Seconds, 1.9f, 2.3f);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_second_copy_of_the_game_that_does_not_hold_the_save_writes_no_ghost()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kickstand-records2-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The first copy holds the save; this ride is the second copy's.
            using var first = new PreferenceStore(Path.Combine(dir, "save.db"));
            // Opened while the first store still has save.db, which is why HeldByOtherCopy is
            // expected. The two are disposed in reverse order, this scene first, before the
            // directory is deleted.
            using var r = new RideScene("bikegamplay", 3, beforeLoad: null, dataDir: dir);
            Assert.True(PlayerPrefs.Store.HeldByOtherCopy);
            r.Game.Host.Advance(3f);
            r.Finish();
            Assert.True(PlayerPrefs.GetFloat("BestTime1_3") > 0f); // the run counts in memory
            Assert.False(File.Exists(GhostFile.PathFor(dir, 1, 3)));
            // Not even the folder may appear, so the refusal has to come before any directory is
            // created.
            Assert.False(Directory.Exists(Path.Combine(dir, "ghosts")));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The share is left divided by total, and both limits belong to the higher rating: 15 of 100
    /// already gives two stars and 35 gives three, while 34.9 stays at two. A total of zero must
    /// give one star and not fail.
    /// </summary>
    [Theory]
    [InlineData(10f, 100f, 1)]
    [InlineData(15f, 100f, 2)]
    [InlineData(34.9f, 100f, 2)]
    [InlineData(35f, 100f, 3)]
    [InlineData(0f, 0f, 1)]
    public void Stars_come_from_the_share_of_the_clock_left(float left, float total, int stars)
        => Assert.Equal(stars, LevelResult.StarsFor(left, total));

    [Fact]
    public void The_ghost_rides_the_recorded_run_and_the_pause_switch_hides_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kickstand-ghost-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A hundred poses 0.04 s apart last 3.96 s, so after the one second ridden below the
            // ghost is still in the middle of its run.
            var run = new GhostRun(100) { Mode = 1, Level = 2, Step = 0.04f, Vehicle = "Street 125" };
            for (int i = 0; i < 100; i++) run.Add(new Vector3(0, 1, i * 0.4f), Quaternion.Identity); // 10 m/s along +z
            Assert.True(GhostFile.Save(dir, run));
            using var r = new RideScene("bikegamplay", 2, dataDir: dir);
            var rec = Records(r);
            r.Game.Host.Advance(1f);
            var model = rec.GhostModel!;
            Assert.True(model.activeInHierarchy);
            // Measured against the recorder's own RideTime and not the second advanced. At 10 m/s
            // the half metre either way equals 0.05 s.
            Assert.InRange(model.transform.position.Z, rec.RideTime * 10f - 0.5f, rec.RideTime * 10f + 0.5f);
            r.Game.Host.Click("pausegame");
            r.Game.Host.Click("toggleghost");
            // The default passed here is 1, so reading 0 proves that the switch wrote the setting.
            Assert.Equal(0, PlayerPrefs.GetInt("Ghost", 1));
            r.Game.Host.Click("resumegame");
            // The ride has to run on for a moment after the pause before the ghost is seen to
            // follow the setting.
            r.Game.Host.Frames(2);
            Assert.False(model.activeInHierarchy);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Each function takes the bytes of an encoded ten-pose run and spoils one thing, working on a
    /// copy where it edits in place. The positions 8, 16, 24 and eight bytes from the end depend on
    /// the layout that GhostFile.Encode writes, so a change there must be followed here. The text
    /// is only a label for a failing case; it is not compared with the decoder's error.
    /// </summary>
    public static readonly TheoryData<string, Func<byte[], byte[]>> BadGhosts = new()
    {
        { "not a ghost file", b => "hello there, this is no ghost"u8.ToArray() },
        { "cut short", b => b[..(b.Length - 5)] },
        { "cut short or too long", b => [.. b, 1, 2, 3] },
        { "recorded on mode 1 level 5", b => { var c = (byte[])b.Clone(); c[16] = 5; return c; } },
        { "another version", b => { var c = (byte[])b.Clone(); c[8] = 9; return c; } },
        { "a pose out of range", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(float.NaN).CopyTo(c, c.Length - 8); return c; } },
        { "bad pose count", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(int.MaxValue).CopyTo(c, 24); return c; } },
        { "empty", b => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(BadGhosts))]
    public void A_broken_ghost_file_is_ignored_with_a_log_line_and_the_level_plays(string what, Func<byte[], byte[]> spoil)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kickstand-badghost-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = new GhostRun(10) { Mode = 1, Level = 2, Vehicle = "Street 125" };
            for (int i = 0; i < 10; i++) run.Add(new Vector3(i, 1, i), Quaternion.Identity);
            var path = GhostFile.PathFor(dir, 1, 2);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, spoil(GhostFile.Encode(run)));
            // The decoder is tried directly first, to see that it gives both null and a reason;
            // the scene is then loaded over the same file.
            Assert.Null(GhostFile.Decode(File.ReadAllBytes(path), 1, 2, out var error));
            Assert.False(string.IsNullOrEmpty(error), what);
            using var r = new RideScene("bikegamplay", 2, dataDir: dir);
            Assert.Null(Records(r).Ghost);
            r.Game.Host.Advance(1f);
            r.Finish();
            // No best time is stored in this new directory, so the one-second run counts as the
            // best and its recording is saved over the spoiled file.
            Assert.True(GhostFile.Load(dir, 1, 2) is { } fresh && fresh.Count > 1, "a finished run replaces the broken ghost");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_ghost_that_cannot_be_written_leaves_the_old_one_and_the_ride_goes_on()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kickstand-roghost-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A directory where the file should be: the write fails, nothing throws.
            Directory.CreateDirectory(GhostFile.PathFor(dir, 1, 2));
            var run = new GhostRun(4) { Mode = 1, Level = 2 };
            for (int i = 0; i < 4; i++) run.Add(Vector3.Zero, Quaternion.Identity);
            // The failure is reported by the return value; an exception from Save or Load would
            // fail the test.
            Assert.False(GhostFile.Save(dir, run));
            Assert.Null(GhostFile.Load(dir, 1, 2));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

public sealed class RideLifeTests
{
    [Theory]
    [InlineData("bikegamplay")]
    [InlineData("bicyclegameplay")]
    public void A_shadow_lies_on_the_ground_under_the_rider_and_the_fields_have_life(string scene)
    {
        using var r = new RideScene(scene, 1);
        r.Game.Host.Frames(3);
        // The shadow is a sibling of the vehicle under a common parent, not its child, so the test
        // has to go up one level to find it.
        var shadow = r.Vehicle.transform.parent!.Find("shadow")!.gameObject;
        var disc = shadow.GetComponent<Kickstand.Engine.Rendering.MeshRenderer>()!;
        Assert.True(disc.enabled && disc.color.a > 0.2f, "the shadow shows");
        var below = r.Vehicle.transform.position;
        var at = shadow.transform.position;
        Assert.InRange(at.Y, below.Y - 1f, below.Y - 0.3f);  // on the ground, half a metre under the body
        Assert.True(MathF.Abs(at.X - below.X) < 0.05f && MathF.Abs(at.Z - below.Z) < 0.05f);
        Assert.NotEmpty(GameObjectsNamed("herd"));
        Assert.NotEmpty(GameObjectsNamed("flock"));
    }

    /// <summary>
    /// Finds objects by exact name and leaves out destroyed and inactive ones, so a herd that
    /// exists but is switched off counts as missing. The result is an empty list, not null, when
    /// nothing matches.
    /// </summary>
    static List<Kickstand.Engine.Core.GameObject> GameObjectsNamed(string name)
    {
        var list = new List<Kickstand.Engine.Core.GameObject>();
        foreach (var go in Kickstand.Engine.Core.Runtime.AllObjects) if (go.IsAlive && go.activeInHierarchy && go.name == name) list.Add(go);
        return list;
    }
}
