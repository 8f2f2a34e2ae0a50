/*
 * Checks the path of the sound settings from the save to the listener that scales every source.
 * AudioSettings reads and limits the stored values, ApplyAll copies them to AudioListener's static
 * fields, and Gain and GainFor combine those into one factor. The last test closes a desktop
 * session and opens another on the same data folder to show that the start applies what was saved.
 */
using Kickstand.Desktop;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;
using Kickstand.Engine.Storage;
using Kickstand.Game.State;

namespace Kickstand.Tests.State;

public class AudioSettingsTests
{
    [Fact]
    public void The_sound_settings_have_keys_of_their_own_and_a_fresh_save_plays_at_full_volume_muted_in_the_background()
    {
        var taken = Keys.All.Concat(DisplaySettings.All).Select(k => k.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var k in AudioSettings.All) Assert.DoesNotContain(k.Name, taken);
        // Equal counts with and without duplicates mean that no two of these settings share a
        // name.
        Assert.Equal(AudioSettings.All.Count(), AudioSettings.All.Select(k => k.Name).Distinct().Count());

        using var g = new GameHost();
        AudioSettings.ApplyAll();
        Assert.Equal(1f, AudioListener.masterVolume);
        Assert.True(AudioListener.muteInBackground);
    }

    // A value the store holds out of range (or written by hand) is read as the nearest one the slider can show.
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void A_saved_master_volume_is_read_within_its_range(float saved, float read)
    {
        using var g = new GameHost();
        // Written straight to the store, past the setter, so the limits have to be applied on
        // reading. NaN has no nearest value and reads as full volume.
        PlayerPrefs.SetFloat(AudioSettings.MasterVolume.Name, saved);
        AudioSettings.ApplyAll();
        Assert.Equal(read, AudioSettings.Master);
        Assert.Equal(read, AudioListener.masterVolume);
    }

    // What the listener multiplies every source by: the game's own volume (a pause sets 0), the master volume, and
    // silence in the background only when the player asked for it.
    [Theory]
    [InlineData(1f, 1f, true, false, 1f)]
    [InlineData(1f, 0.5f, true, false, 0.5f)]
    [InlineData(0.5f, 0.5f, false, true, 0.25f)]
    [InlineData(0f, 1f, true, false, 0f)]
    [InlineData(1f, 1f, true, true, 0f)]
    [InlineData(1f, 2f, true, false, 1f)]
    public void The_listener_gain_is_the_product_of_its_volumes_unless_muted_in_the_background(float volume, float master, bool muteAway, bool away, float gain)
    {
        using var g = new GameHost();
        AudioListener.volume = volume;
        AudioListener.masterVolume = master;
        AudioListener.muteInBackground = muteAway;
        AudioListener.inBackground = away;
        // Worked from the rows: 0.5 × 0.5 gives 0.25 even in the background, because muting is off
        // there, and a master volume of 2 counts as 1.
        Assert.Equal(gain, AudioListener.Gain, 4);
    }

    // The effects volume scales a scene's own sounds; the sound bank's sources already carry it in their own volume.
    [Theory]
    [InlineData(true, 0.5f, 0.8f, 0.4f)]
    [InlineData(false, 0.5f, 0.8f, 0.8f)]
    [InlineData(true, 0f, 1f, 0f)]
    public void The_effects_volume_scales_the_sources_that_follow_it(bool follows, float effects, float master, float gain)
    {
        using var g = new GameHost();
        var s = new GameObject("speaker").AddComponent<AudioSource>(a => a.followsEffectsVolume = follows);
        AudioListener.effectsVolume = effects;
        AudioListener.masterVolume = master;
        // With effects at 0.5 and master at 0.8, a source that follows gets 0.4 and one that does
        // not gets 0.8.
        Assert.Equal(gain, AudioListener.GainFor(s), 4);
    }

    [Fact]
    public void The_saved_settings_are_applied_when_the_game_starts()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kickstand-audio-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Closed before the second session opens, so the values pass between them through the
            // data folder.
            using (var first = DesktopSession.OpenHeadless(new DesktopOptions { DataDir = dir }))
            {
                AudioSettings.SetMaster(0.35f);
                AudioSettings.SetMuteInBackground(false);
                Keys.Sound.Set(0.6f);
            }
            // Puts the static volume back to 1, as the next line confirms; otherwise 0.35 could
            // simply be left over from the first session and the test would prove nothing.
            Runtime.Reset();
            Assert.Equal(1f, AudioListener.masterVolume);
            using var second = DesktopSession.OpenHeadless(new DesktopOptions { DataDir = dir });
            Assert.Equal(0.35f, AudioListener.masterVolume);
            Assert.False(AudioListener.muteInBackground);
            Assert.Equal(0.6f, AudioListener.effectsVolume);
        }
        finally
        {
            // Runs after the second session is closed and keeps its volume from reaching later
            // tests. A folder that cannot be deleted does not fail the test.
            Runtime.Reset();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
