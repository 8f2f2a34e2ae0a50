/*
 * Checks the rules of the people components on the fixture's flat road. A test creates its people
 * inside the With callback, which runs as the scene loads, so the captured variables are set once
 * With returns. It then raises hits by calling OnCollisionEnter directly, or moves objects by
 * hand, and advances game time. The walkers' speed is static and so shared by them all, while the
 * lying state sits in each walker's own Animator; several checks turn on that split.
 */
using System.Numerics;
using Kickstand.Engine.Animation;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Storage;
using Kickstand.Game.State;
using Kickstand.Game.Traffic;
using static Kickstand.Tests.Traffic.TrafficFixture;

namespace Kickstand.Tests.Traffic;

/// <summary>Walkers, the walker to a spot, the waving passenger and the level-end trigger.</summary>
public class PeopleRuleTests
{
    /// <summary>
    /// Starts at z = 0 with its first point 30 units ahead, so a walker that is free to move gains
    /// z for the whole of a test here.
    /// </summary>
    static pathFollower2 Walker(string name, float x)
    {
        var p = Person(name, new Vector3(x, 0, 0));
        return p.AddComponent<pathFollower2>(w => w.path = Points((x, 30), (x, 0)));
    }

    [Fact]
    public void Walkers_share_one_speed_that_a_hit_stops_and_the_first_restart_releases_for_all()
    {
        // Hits land at 2 s and 7 s, and a restart follows 15 s after its own hit, at 17 s and 22
        // s. The checks fall at 16 s (both halted), 17.2 s (first restart), 18.2 s and 22.2 s
        // (second restart).
        pathFollower2 a = null!, b = null!;
        using var g = With(() => { a = Walker("a", 0); b = Walker("b", 5); });
        g.Host.Advance(2f);
        Assert.Equal(pathFollower2.WalkSpeed, pathFollower2.speed);
        // About 1 unit in 2 s, the pace before any hit.
        Assert.InRange(a.transform.position.Z, 0.9f, 1.1f);

        a.OnCollisionEnter(HitBy("Player"));
        g.Host.Advance(5f);
        b.OnCollisionEnter(HitBy("Player"));
        var bAnim = b.GetComponent<Animator>()!;
        float zB = b.transform.position.Z;
        g.Host.Advance(9f); // 14 s after the first hit: every walker still halted
        Assert.Equal(0f, pathFollower2.speed);
        Assert.Equal(zB, b.transform.position.Z);
        Assert.True(a.GetComponent<Animator>()!.GetBool(TrafficNames.IsDeath));

        g.Host.Advance(1.2f); // the first restart is due: all walk again
        Assert.Equal(pathFollower2.WalkSpeed, pathFollower2.speed);
        Assert.False(a.GetComponent<Animator>()!.GetBool(TrafficNames.IsDeath));
        Assert.True(bAnim.GetBool(TrafficNames.IsDeath), "the second walker still lies until its own restart");
        g.Host.Advance(1f);
        // The first restart set the shared speed again, which moves this walker too; only its own
        // restart clears its IsDeath flag.
        Assert.True(b.transform.position.Z > zB, "the second walker moves while it still lies");
        g.Host.Advance(4f); // 15 s after the second hit
        Assert.False(bAnim.GetBool(TrafficNames.IsDeath));
    }

    [Fact]
    public void With_time_stopped_walkers_stand_and_their_timers_wait()
    {
        pathFollower2 a = null!;
        using var g = With(() => a = Walker("a", 0));
        g.Host.Advance(1f);
        a.OnCollisionEnter(HitBy("Player"));
        // Uses up 10 of the 15 s before the restart. The frames with time stopped must not count,
        // so 5 s are still owed and the 5.2 s further down are just enough.
        g.Host.Advance(10f);
        Time.timeScale = 0f;
        for (int i = 0; i < 20 * 60; i++) g.Host.Frames(1); // 20 s of real time
        Assert.Equal(0f, pathFollower2.speed);
        Assert.True(a.GetComponent<Animator>()!.GetBool(TrafficNames.IsDeath));
        Time.timeScale = 1f;
        g.Host.Advance(5.2f);
        Assert.Equal(pathFollower2.WalkSpeed, pathFollower2.speed);
        float z = a.transform.position.Z;
        Time.timeScale = 0f;
        g.Host.Frames(60);
        // The shared speed is still WalkSpeed here, so standing still must come from the stopped
        // clock and not from a halt.
        Assert.Equal(z, a.transform.position.Z);
    }

    [Fact]
    public void A_walker_hit_by_something_else_walks_on()
    {
        pathFollower2 a = null!;
        using var g = With(() => a = Walker("a", 0));
        g.Host.Advance(1f);
        // Only the tag differs from the hits above: the collision still arrives, but must neither
        // zero the shared speed nor set the lying flag.
        a.OnCollisionEnter(HitBy("Untagged"));
        Assert.Equal(pathFollower2.WalkSpeed, pathFollower2.speed);
        Assert.False(a.GetComponent<Animator>()!.GetBool(TrafficNames.IsDeath));
    }

    [Theory]
    [InlineData(0.3f, 1)]  // starts at its spot: stops in its first frame
    [InlineData(5f, -1)]   // walks there at 1 unit a second and stops for good
    public void char_walk_walks_to_its_spot_and_stands(float startDistance, int framesToStop)
    {
        // A positive framesToStop is the number of frames to run before the walker must stand; -1
        // picks the longer branch that follows the walk.
        char_walk w = null!;
        using var g = With(() =>
        {
            var p = Person("walker", new Vector3(0, 0, -startDistance));
            // The 7 is there to be overwritten: a component that kept it would fail the check for
            // 1 below and arrive far too early.
            w = p.AddComponent<char_walk>(c => { c.path = Points((0, 0)); c.speed = 7f; });
        });
        var anim = w.GetComponent<Animator>()!;
        if (framesToStop > 0)
        {
            g.Host.Frames(framesToStop);
            Assert.Equal(0f, w.speed);
            Assert.False(anim.GetBool(TrafficNames.IsWalk));
            return;
        }
        g.Host.Frames(1);
        Assert.Equal(1f, w.speed); // the scene's speed gives way to 1
        Assert.True(anim.GetBool(TrafficNames.IsWalk));
        Assert.True(g.Host.RunUntil(() => w.speed == 0f, 10f));
        // From 5 units away at 1 unit a second, stopping about half a unit short gives some 4.5 s,
        // inside the allowed 4.4 to 5.1 s.
        Assert.InRange(Time.time, startDistance - 0.6f, startDistance + 0.1f);
        Assert.False(anim.GetBool(TrafficNames.IsWalk));
        g.Host.Advance(2f);
        // A walker that had not stopped would have gone 2 units further in these 2 s and be well
        // outside half a unit.
        Assert.True(Vector3.Distance(w.transform.position, Vector3.Zero) < 0.5f);
    }

    public static TheoryData<string, float, float?, bool, bool> Passengers => new()
    {
        // distance to the player, stored "Sound" (null: never set), waves, taxi call plays
        { "just inside 20", 19.9f, null, true, true },
        { "exactly 20", 20f, null, false, false },
        { "effects at a quarter", 10f, 0.25f, true, true },
        { "effects off", 10f, 0f, true, false },
    };

    [Theory, MemberData(nameof(Passengers))]
    public void A_passenger_waves_once_the_player_is_nearer_than_20_and_calls_a_taxi_when_effects_are_on(string what, float distance, float? sound, bool waves, bool plays)
    {
        waving_char w = null!;
        GameObject player = null!;
        AudioSource call = null!;
        using var g = With(() =>
        {
            // A null case leaves the key absent, so reading it gives the key's default of 1 and
            // the effects count as on.
            if (sound is { } s) PlayerPrefs.SetFloat(Keys.Sound, s);
            w = Person("passenger", new Vector3(0, 0, 0)).AddComponent<waving_char>();
            player = new GameObject("PlayerVehicle") { tag = "Player" };
            // Begins 30 units beyond the tested distance, for example at 49.9 for the 19.9 case,
            // so that the approach itself is what sets off the wave.
            player.transform.position = new Vector3(0, 0, distance + 30f);
            call = new GameObject(TrafficNames.TaxiSound).AddComponent<AudioSource>(a => a.clip = TrafficSounds.TaxiCall);
        });
        g.Host.Frames(2);
        Assert.False(w.GetComponent<Animator>()!.GetBool(TrafficNames.IsWave), "too far to wave yet");
        player.transform.position = new Vector3(0, 0, distance);
        g.Host.Frames(2);
        Assert.True(MathF.Abs(w.Distance - distance) < 1e-4f);
        Assert.True(waves == w.GetComponent<Animator>()!.GetBool(TrafficNames.IsWave), what);
        Assert.True((plays ? 1 : 0) == call.PlayCount, $"{what}: played {call.PlayCount} times");
        // Once only: coming nearer again plays nothing more.
        player.transform.position = new Vector3(0, 0, 30);
        g.Host.Frames(2);
        player.transform.position = new Vector3(0, 0, 5);
        g.Host.Frames(2);
        // An upper bound, because the cases differ: at 19.9 the one call has already played, the
        // case of exactly 20 may play its first call only now, and with effects off the count
        // stays 0.
        Assert.True(call.PlayCount <= 1);
    }

    [Theory]
    [InlineData("Flesh", true)]
    [InlineData("Player", false)]
    public void Something_tagged_Flesh_entering_the_trigger_ends_the_level(string tag, bool ends)
    {
        // The ball is dropped from 4 units up onto a trigger whose top is at 1, so it enters by
        // real physics. Its tag is the only difference between the two cases.
        using var g = With(() =>
        {
            var pad = new GameObject("pad");
            pad.transform.position = new Vector3(0, 0.5f, 10);
            pad.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(4, 1, 4); });
            pad.AddComponent<soldier_enter>();
            var ball = new GameObject("ball") { tag = tag };
            ball.transform.position = new Vector3(0, 4, 10);
            ball.AddComponent<SphereCollider>(c => c.radius = 0.4f);
            ball.AddComponent<Rigidbody>();
        });
        g.Host.Advance(2f);
        Assert.Equal(ends ? SceneNames.LevelEnd : "traffic fixture", SceneManager.GetActiveScene().name);
        if (!ends) return;
        // Also follows the way out of the level-end scene: its home button must lead to the main
        // menu.
        g.Host.Click("home");
        g.Host.Frames(2);
        Assert.Equal(SceneNames.MainMenuIndex, SceneManager.GetActiveScene().buildIndex);
    }
}
