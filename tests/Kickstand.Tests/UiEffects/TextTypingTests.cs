/*
 * Checks a dialogue label that reveals its text one character at a time while its object is
 * active. The fixture attaches the typing component to an inactive object, so activating Box is
 * what starts the typing, with the first character written immediately. Tests then advance the
 * host and compare the label with slices of the full text. How far typing has got survives hiding,
 * although each new showing clears the label. Error lines from the global log are collected so
 * that setup mistakes can be asserted.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;
using Kickstand.Game.UiEffects;

namespace Kickstand.Tests.UiEffects;

public sealed class TextTypingTests
{
    /// <summary>An empty scene with a dialogue label that types when its object is shown.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly GameHost Game = new();
        public readonly GameObject Box;
        public readonly UiText Label;
        public readonly TextTypingAnimation Typer;
        public readonly List<string> Errors = new();
        /// <summary>
        /// Held in a field because Dispose must unsubscribe the same delegate; otherwise the static
        /// log event would keep feeding a finished fixture.
        /// </summary>
        readonly Action<string> listen;

        public Fixture(Action<TextTypingAnimation>? setUp = null, bool withLabel = true)
        {
            listen = l => { if (l.StartsWith("error:", StringComparison.Ordinal)) Errors.Add(l); };
            // Subscribed before the component exists, so an error logged during its setup is
            // caught too.
            Log.Line += listen;
            SceneManager.Register("typing test", -1, _ => { });
            Game.Host.Load("typing test");
            Box = new GameObject("dialogue");
            Box.SetActive(false);
            Label = Box.AddComponent<UiText>();
            Label.text = "scene text";
            Typer = Box.AddComponent<TextTypingAnimation>(t =>
            {
                t.lettering = withLabel ? Label : null;
                setUp?.Invoke(t);
            });
        }

        public string Text => Label.text;
        public void Dispose() { Log.Line -= listen; Game.Dispose(); }
    }

    [Fact]
    public void The_default_dialogue_grows_one_character_a_step_about_ten_a_second_and_ends_with_all_120()
    {
        // No text is passed in, so the component's own initial text is the default dialogue.
        using var f = new Fixture();
        string full = TextTypingAnimation.DefaultDialogue;
        Assert.Equal(120, full.Length);
        Assert.Equal(3, full.Count(c => c == '\u0008'));
        Assert.StartsWith("Anny: Hy its Anny here\u0008Tim: hy its Tim \u0008 Anny:", full);

        f.Box.SetActive(true);
        Assert.Equal("A", f.Text); // typed in the frame of the enable
        float shownAt = Time.time;
        int last = 1;
        // 120 characters need 119 pauses of 0.1 s, or 11.9 s; 13 s leaves room for pauses that end
        // between frames.
        while (Time.time - shownAt < 13f)
        {
            f.Game.Host.Frames(1);
            int n = f.Text.Length;
            Assert.InRange(n - last, 0, 1);
            Assert.Equal(full[..n], f.Text);
            // Character k comes no earlier than k pauses after the enable.
            if (n > last) Assert.True(Time.time - shownAt >= (n - 1) * 0.1f - 1e-4f, $"character {n - 1} at {Time.time - shownAt:F3} s");
            last = n;
            // Picks the frame nearest to 2 s. Ideal timing would show 21 characters, the first
            // plus 20 pauses; the lower bound allows for rounding up to whole frames.
            if (Math.Abs(Time.time - shownAt - 2f) < 0.5f / 60f) Assert.InRange(n, 18, 21);
        }
        Assert.Equal(full, f.Text);
    }

    [Fact]
    public void A_pace_of_zero_types_at_most_one_character_per_frame()
    {
        using var f = new Fixture(t => t.typingSpeed = 0f);
        f.Box.SetActive(true);
        for (int frame = 1; frame <= 30; frame++)
        {
            f.Game.Host.Frames(1);
            // One character comes from the enable and one from each frame, since even a zero pause
            // waits for the next frame.
            Assert.Equal(frame + 1, f.Text.Length);
        }
    }

    [Fact]
    public void With_the_clock_stopped_typing_halts_and_goes_on_when_time_runs_again()
    {
        using var f = new Fixture();
        f.Box.SetActive(true);
        f.Game.Host.Advance(0.55f);
        int typed = f.Text.Length;
        // Characters fall due at 0, 0.1 and so on to 0.5 s, which makes six, give or take one for
        // frame rounding.
        Assert.InRange(typed, 5, 7);
        Time.timeScale = 0f;
        f.Game.Host.Frames(120);
        Assert.Equal(typed, f.Text.Length);
        Time.timeScale = 1f;
        f.Game.Host.Advance(0.5f);
        Assert.InRange(f.Text.Length, typed + 4, typed + 6);
    }

    [Fact]
    public void Shown_again_the_label_starts_empty_and_types_only_the_rest()
    {
        using var f = new Fixture();
        string full = TextTypingAnimation.DefaultDialogue;
        f.Box.SetActive(true);
        f.Game.Host.Advance(3f);
        int typed = f.Text.Length;
        f.Box.SetActive(false);
        f.Game.Host.Advance(2f);
        Assert.Equal(typed, f.Text.Length); // stopped while hidden

        f.Box.SetActive(true);
        // The label restarts empty but the position does not. With 30 characters typed before, it
        // now shows only full[30] and ends up as the last 90.
        Assert.Equal(full[typed].ToString(), f.Text);
        f.Game.Host.Advance(13f);
        Assert.Equal(full[typed..], f.Text);

        // Everything typed: a further showing clears the label and leaves it empty.
        f.Box.SetActive(false);
        f.Box.SetActive(true);
        f.Game.Host.Advance(1f);
        Assert.Equal("", f.Text);
    }

    /// <summary>
    /// Null and empty text differ: null logs an error and disables the component, while empty text
    /// is valid and has nothing to type.
    /// </summary>
    [Theory]
    [InlineData(false, "first", "error: Lettering component is not assigned!")]
    [InlineData(true, null, "error: Full text is not set!")]
    [InlineData(true, "", null)]
    public void A_missing_label_or_text_is_reported_and_nothing_is_typed(bool withLabel, string? text, string? error)
    {
        using var f = new Fixture(t => t.fullText = text, withLabel);
        f.Box.SetActive(true);
        f.Game.Host.Advance(1f);
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, f.Errors);
        Assert.Equal(error == null, f.Typer.enabled);
        // The label is cleared even when the text is null, so clearing comes before that check.
        // With no label assigned, the scene text stays untouched.
        Assert.Equal(withLabel ? "" : "scene text", f.Text);
    }
}
