using Kickstand.Desktop.Audio;
using Kickstand.Engine.Audio;

namespace Kickstand.Tests.Window;

/// <summary>The mixer alone (no device): what a voice sounds like over the frames it is mixed for.</summary>
public sealed class MixerTests
{
    const int Rate = 44100;

    /// <summary>A clip that holds one value throughout, so the mix shows its level and where it ends.</summary>
    static AudioClip Flat(int samples, float level = 0.5f, int rate = Rate) =>
        new("flat", Enumerable.Repeat(level, samples).ToArray(), rate);

    static short[] Mix(Mixer m, int frames)
    {
        var buf = new short[frames * Mixer.Channels];
        m.Mix(buf);
        return buf;
    }

    /// <summary>The frame (counted from the start of the mix) at which the left channel first falls silent, or -1.</summary>
    static int FirstSilentFrame(short[] mix)
    {
        for (int f = 0; f < mix.Length / 2; f++) if (mix[2 * f] == 0) return f;
        return -1;
    }

    // A 1000-sample clip lasts 1000 output frames at its own rate and pitch 1; faster pitch or a lower clip rate
    // change that in proportion. Pitch is clamped to [0.05, 4] and its sign ignored, as the sources' pitch is.
    [Theory]
    [InlineData(Rate, 1f, 1000)]
    [InlineData(Rate, 2f, 500)]
    [InlineData(Rate, -2f, 500)]
    [InlineData(Rate, 0.5f, 2000)]
    [InlineData(Rate, 10f, 250)]
    [InlineData(Rate / 2, 1f, 2000)]
    [InlineData(Rate * 2, 1f, 500)]
    public void A_one_time_clip_lasts_its_length_at_its_rate_and_pitch(int clipRate, float pitch, int expectedFrames)
    {
        var m = new Mixer(Rate);
        int v = m.Open();
        m.Play(v, Flat(1000, rate: clipRate), loop: false, volume: 1f, pitch);
        var mix = Mix(m, 5000);
        Assert.InRange(FirstSilentFrame(mix), expectedFrames - 1, expectedFrames + 1);
        Assert.False(m.IsSounding(v));
    }

    [Fact]
    public void A_looping_clip_wraps_without_a_gap_and_sounds_until_stopped()
    {
        var m = new Mixer(Rate);
        int v = m.Open();
        m.Play(v, Flat(300), loop: true, volume: 1f, pitch: 1.3f);
        // Across several passes and many wraps, no frame is silent.
        for (int pass = 0; pass < 3; pass++) Assert.Equal(-1, FirstSilentFrame(Mix(m, 3000)));
        Assert.True(m.IsSounding(v));
        m.Stop(v);
        Assert.All(Mix(m, 100), s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData(new[] { 0.5f }, new[] { 1f }, 0.5f)]
    [InlineData(new[] { 0.5f }, new[] { 0.5f }, 0.25f)]
    [InlineData(new[] { 0.5f, 0.25f }, new[] { 1f, 1f }, 0.75f)]
    [InlineData(new[] { 0.8f, 0.8f }, new[] { 1f, 1f }, 1f)]     // a sum past full scale is clipped, not wrapped
    [InlineData(new[] { -0.8f, -0.8f }, new[] { 1f, 1f }, -1f)]
    [InlineData(new[] { 0.5f }, new[] { 3f }, 0.5f)]              // volume is at most 1
    public void Voices_add_up_at_their_volumes_on_both_channels(float[] levels, float[] volumes, float expected)
    {
        var m = new Mixer(Rate);
        for (int i = 0; i < levels.Length; i++) m.Play(m.Open(), Flat(2000, levels[i]), loop: false, volumes[i], 1f);
        var mix = Mix(m, 100);
        for (int f = 0; f < 100; f++)
        {
            Assert.InRange(mix[2 * f] / 32767f, expected - 0.002f, expected + 0.002f);
            Assert.Equal(mix[2 * f], mix[2 * f + 1]);
        }
    }

    [Fact]
    public void A_voice_turned_down_goes_on_in_time_and_is_heard_where_it_has_got_to()
    {
        // First half 0.25, second half 0.75: after 600 silent frames the voice is in the second half.
        var clip = new AudioClip("steps", Enumerable.Range(0, 1000).Select(i => i < 500 ? 0.25f : 0.75f).ToArray(), Rate);
        var m = new Mixer(Rate);
        int v = m.Open();
        m.Play(v, clip, loop: false, volume: 0f, pitch: 1f);
        Assert.All(Mix(m, 600), s => Assert.Equal(0, s));
        m.Set(v, 1f, 1f);
        var mix = Mix(m, 10);
        Assert.InRange(mix[0] / 32767f, 0.74f, 0.76f);
        // And it still ends where the clip ends.
        Assert.InRange(FirstSilentFrame(Mix(m, 1000)), 389, 391);
    }

    [Fact]
    public void One_shots_overlap_then_give_their_voices_back()
    {
        var m = new Mixer(Rate);
        var clip = Flat(200, 0.25f);
        for (int i = 0; i < 3; i++) m.PlayOnce(clip, 1f, 1f);
        Assert.Equal(3, m.SoundingCount);
        Assert.InRange(Mix(m, 10)[0] / 32767f, 0.74f, 0.76f);
        Mix(m, 400);
        Assert.Equal(0, m.SoundingCount);
        // The voices they used are free again: a new one-shot sounds alone, and an empty clip takes none.
        m.PlayOnce(clip, 1f, 1f);
        m.PlayOnce(new AudioClip("empty", [], Rate), 1f, 1f);
        Assert.Equal(1, m.SoundingCount);
    }

    [Fact]
    public void A_mix_longer_than_one_pass_runs_on_seamlessly()
    {
        var m = new Mixer(Rate);
        int n = Mixer.MaxPassFrames * 2 + 100;
        m.Play(m.Open(), Flat(n - 50), loop: false, volume: 1f, pitch: 1f);
        Assert.Equal(n - 50, FirstSilentFrame(Mix(m, n)));
    }
}
