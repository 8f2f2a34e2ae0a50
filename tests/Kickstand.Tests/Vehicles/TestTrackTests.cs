/*
 * Loads the bike test track in a fresh game host for each test and drives it by clicks, held keys
 * and stepped time. One test compares the start card's rectangles. The two riding tests click
 * Ride, advance in half-second steps and pass each sampled position to OffCentre, whose result
 * they hold against the road width.
 */
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Ui;
using Kickstand.Game.Modes;
using Kickstand.Game.Scenes;
using Kickstand.Game.Scenes.TestGrounds;

namespace Kickstand.Tests.Vehicles;

/// <summary>The test ground: a readable start card, a straight start, and a loop the game's driver can lap.</summary>
public class TestTrackTests
{
    /// <summary>
    /// Walks the centre line in steps of 0.5 and keeps the smallest distance. Height is left out,
    /// so a bike in the air above the road still counts as on it. Sampling can only overstate the
    /// distance: a point on the line midway between two samples reads about 0.25.
    /// </summary>
    static float OffCentre(Vector3 p)
    {
        float best = float.MaxValue;
        for (float d = 0; d < BikeTestTrack.TrackLength; d += 0.5f)
        {
            var q = BikeTestTrack.TrackPoint(d);
            best = MathF.Min(best, Vector2.Distance(new(p.X, p.Z), new(q.X, q.Z)));
        }
        return best;
    }

    /// <summary>
    /// Strict comparisons: a rectangle ending at x = 10 does not overlap one starting there.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;

    [Fact]
    public void The_start_card_keeps_the_Ride_button_clear_of_the_title()
    {
        using var g = GameHost.InScene("bike test track");
        g.Host.Frames(2);
        var title = g.Host.Find("title")!.GetComponent<RectTransform>()!.rect;
        var ride = g.Host.Find("ride")!.GetComponent<RectTransform>()!.rect;
        var card = g.Host.Find("start_panel")!.GetComponent<RectTransform>()!.rect;
        Assert.False(Overlap(title, ride), $"title {title} and ride {ride} overlap");
        Assert.True(card.Contains(ride.center) && card.Contains(title.center));
    }

    [Fact]
    public void Riding_straight_from_the_start_stays_on_the_road_for_four_seconds()
    {
        using var g = GameHost.InScene("bike test track");
        g.Host.Frames(3);
        g.Host.Click("ride");
        g.Host.Key(KeyCode.Up, true);
        var body = g.Host.Find("PlayerVehicle")!.transform;
        for (int i = 0; i < 8; i++)
        {
            g.Host.Advance(0.5f);
            Assert.True(OffCentre(body.position) < BikeTestTrack.RoadWidth * 0.5f - 0.5f, $"off the road at {body.position} after {(i + 1) * 0.5f} s");
        }
        // Straight-line displacement, so weaving adds nothing; 45 m in 4 s needs an average above
        // 11.25 m/s.
        float gone = Vector3.Distance(body.position, BikeTestTrack.StartPosition);
        Assert.True(gone > 45f, $"the bike rode {gone:0} m down the straight");
        g.Host.Key(KeyCode.Up, false);
    }

    [Fact]
    public void The_driver_laps_the_loop_on_the_road_over_the_jump_and_round_the_banked_bend()
    {
        using var g = GameHost.InScene("bike test track");
        g.Host.Frames(3);
        g.Host.Click("ride");
        Assert.NotNull(Autopilot.Engage());
        var body = g.Host.Find("PlayerVehicle")!.transform;
        float worst = 0f, travelled = 0f, highest = 0f;
        var last = body.position;
        for (int i = 0; i < 60; i++)
        {
            g.Host.Advance(0.5f);
            var p = body.position;
            // Straight hops between half-second samples cut the bends short, so the sum never
            // exceeds the path really ridden.
            travelled += Vector3.Distance(p, last);
            last = p;
            worst = MathF.Max(worst, OffCentre(p));
            highest = MathF.Max(highest, p.Y);
        }
        Assert.True(travelled > BikeTestTrack.TrackLength, $"rode {travelled} m in 30 s (a lap is {BikeTestTrack.TrackLength} m)");
        Assert.True(worst < BikeTestTrack.RoadWidth * 0.5f, $"strayed {worst} m from the centre line");
        Assert.True(highest > 2.5f, "went over the table-top jump");
    }
}
