/*
 * Drives the score-count animation on a text label through a headless game host and checks each
 * displayed number. The fixture builds a one-label scene and runs a frame, but nothing counts
 * until a test sets startAnimation; tests then step frames and read the label back. Counting
 * follows game time, so tests control it through frame length, duration and Time.timeScale.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;
using Kickstand.Game.UiEffects;

namespace Kickstand.Tests.UiEffects;

public class CoinAnimationTests
{
    sealed class Fixture : IDisposable
    {
        public readonly GameHost Game = new();
        public readonly CoinAnimation Coin;
        public readonly UiText Label;

        public Fixture(int start, int target, float duration = 2f, string sceneText = "scene", float realDelta = 1f / 60f)
        {
            Game.Host.RealDelta = realDelta;
            SceneManager.Register("coin test", -1, _ => { });
            Game.Host.Load("coin test");
            var go = new GameObject("figure");
            Label = go.AddComponent<UiText>();
            Label.text = sceneText;
            // The three values are set in the configuring callback, so they are in place before
            // the frame below runs.
            Coin = go.AddComponent<CoinAnimation>(c => { c.startValue = start; c.targetValue = target; c.animationDuration = duration; });
            Game.Host.Frames(1);
        }

        /// <summary>
        /// Parsing throws on the initial "scene" text, so read this only once the count has written
        /// a number.
        /// </summary>
        public int Shown => int.Parse(Label.text);
        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(0, 300)]
    [InlineData(300, 0)]   // counting down goes the same way
    public void Counts_monotonically_rushes_first_and_ends_on_the_target(int from, int to)
    {
        using var f = new Fixture(from, to);
        f.Coin.startAnimation = true;
        float t0 = Time.time;
        int last = from, sign = Math.Sign(to - from);
        int after12 = 0;
        float reached = -1;
        for (int frame = 0; frame < 180; frame++)
        {
            f.Game.Host.Frames(1);
            int v = f.Shown;
            Assert.True((v - last) * sign >= 0, $"moved backwards from {last} to {v}");
            last = v;
            if (frame == 11) after12 = v;
            if (v == to && reached < 0) reached = Time.time - t0;
        }
        // This is what "rushes first" means: for 0 to 300, frame 12 (0.2 s of a 2 s count) must
        // already show more than 240.
        Assert.True(Math.Abs(to - after12) < 0.2f * Math.Abs(to - from), $"after a dozen frames only at {after12}");
        Assert.InRange(reached, 0.5f, 2.05f);
        Assert.Equal(to, f.Shown);
        // The count also moves startValue to the target, not just the label.
        Assert.Equal(to, f.Coin.startValue);
    }

    [Fact]
    public void Equal_values_leave_the_scene_text_alone()
    {
        using var f = new Fixture(50, 50);
        f.Coin.startAnimation = true;
        f.Game.Host.Frames(30);
        Assert.Equal("scene", f.Label.text);
    }

    [Fact]
    public void A_duration_of_zero_jumps_in_the_first_frame()
    {
        using var f = new Fixture(0, 300, duration: 0f);
        f.Coin.startAnimation = true;
        f.Game.Host.Frames(1);
        Assert.Equal("300", f.Label.text);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_count()
    {
        using var f = new Fixture(0, 300);
        f.Coin.startAnimation = true;
        f.Game.Host.Frames(3);
        Time.timeScale = 0f;
        // Two frames pass at scale zero before sampling, so the next 120 are compared with a value
        // that has settled.
        f.Game.Host.Frames(2);
        string frozen = f.Label.text;
        f.Game.Host.Frames(120);
        Assert.Equal(frozen, f.Label.text);
        Assert.NotEqual("300", frozen);
        Time.timeScale = 1f;
        // 2.1 s outlasts the whole 2 s duration, whatever had elapsed before the freeze.
        f.Game.Host.Advance(2.1f);
        Assert.Equal("300", f.Label.text);
    }

    [Theory]
    [InlineData(5, 2)]   // 2.5 → 2
    [InlineData(7, 4)]   // 3.5 → 4
    public void Halfway_values_round_to_even(int target, int expected)
    {
        // Frames a quarter second apart and a half-second count: the first routine's second step is exactly halfway.
        using var f = new Fixture(0, target, duration: 0.5f, realDelta: 0.25f);
        f.Coin.startAnimation = true;
        f.Game.Host.Frames(1);
        Assert.Equal("0", f.Label.text);
        f.Game.Host.Frames(1);
        Assert.Equal(expected.ToString(), f.Label.text);
    }
}
