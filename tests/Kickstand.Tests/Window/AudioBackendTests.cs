using System.Runtime.InteropServices;
using Kickstand.Desktop.Audio;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;

namespace Kickstand.Tests.Window;

/// <summary>A test that needs the native sound library; it plays into a null device, so no sound card is needed.</summary>
public sealed class AudioFactAttribute : FactAttribute
{
    public AudioFactAttribute()
    {
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64 || !OperatingSystem.IsLinux())
            Skip = "the native sound library ships for Linux x64 only";
        else if (!File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") && !File.Exists("/lib/x86_64-linux-gnu/libasound.so.2"))
            Skip = "libasound2 is not installed (.ci/run installs it)";
    }
}

/// <summary>The sound device, opened on a null device for the tests of one class and closed after them.</summary>
public sealed class NullAudioDevice : IDisposable
{
    public DesktopAudio? Audio { get; } = Open();

    static DesktopAudio? Open()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return null;
        var conf = Path.Combine(Path.GetTempPath(), "kickstand-test-alsa-null.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type null }\n");
        // The sound library reads the native environment, which Environment.SetEnvironmentVariable does not change.
        setenv("ALSA_CONFIG_PATH", conf, 1);
        return new DesktopAudio();
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);

    public void Dispose() => Audio?.Shutdown();
}

/// <summary>The sound backend follows the sources' state frame by frame (no window involved).</summary>
public sealed class AudioBackendTests : IDisposable, IClassFixture<NullAudioDevice>
{
    readonly DesktopAudio? audio;
    readonly HeadlessHost host;

    public AudioBackendTests(NullAudioDevice device)
    {
        audio = device.Audio;
        Log.ToStderr = false;
        host = new HeadlessHost(null, () => { });
        Assert.True(audio!.Ready, "the null sound device did not open");
        Runtime.AudioBackend = audio;
    }

    public void Dispose()
    {
        Runtime.AudioBackend = null;
        host.Dispose();
        audio?.Sync([]); // forget the test's sources
    }

    static AudioClip Tone(float seconds) =>
        new("tone", Enumerable.Range(0, (int)(44100 * seconds)).Select(i => 0.2f * MathF.Sin(i * 0.05f)).ToArray());

    AudioSource Source(AudioClip clip, bool loop)
    {
        var go = new GameObject("speaker");
        return go.AddComponent<AudioSource>(s => { s.clip = clip; s.loop = loop; });
    }

    [AudioFact]
    public void A_source_sounds_while_it_plays_and_stops_when_stopped_disabled_or_removed()
    {
        var once = Source(Tone(2f), loop: false);
        var looped = Source(Tone(0.25f), loop: true);
        host.Frames(1);
        Assert.False(audio!.IsPlaying(once));

        once.Play(); looped.Play();
        host.Frames(2);
        Assert.True(audio.IsPlaying(once));
        Assert.True(audio.IsPlaying(looped));

        // Longer than both clips: the one-time sound is over, the looping one still sounds.
        host.Advance(2.5f);
        Assert.False(audio.IsPlaying(once));
        Assert.True(audio.IsPlaying(looped));
        once.Play();
        host.Frames(1);
        Assert.True(audio.IsPlaying(once));

        once.Stop();
        looped.enabled = false;
        host.Frames(1);
        Assert.False(audio.IsPlaying(once));
        Assert.False(audio.IsPlaying(looped));

        looped.enabled = true;
        looped.Play();
        host.Frames(1);
        Assert.True(audio.IsPlaying(looped));
        GameObject.Destroy(looped.gameObject);
        host.Frames(2);
        Assert.False(audio.IsPlaying(looped));
        Assert.Equal(1, audio.VoiceCount);
    }

    /// <summary>A scene's sources are made ready in its load frame; that must neither start them nor keep them from starting.</summary>
    [AudioFact]
    public void Sources_made_ready_at_a_load_stay_quiet_until_played_and_then_sound()
    {
        var looped = Source(Tone(0.25f), loop: true);
        var once = Source(Tone(2f), loop: false);
        audio!.PrepareLoadedScene(AudioSource.Live);
        host.Frames(1);
        Assert.False(audio.IsPlaying(looped));
        Assert.False(audio.IsPlaying(once));

        looped.Play();
        once.Play();
        host.Frames(1);
        Assert.True(audio.IsPlaying(looped));
        Assert.True(audio.IsPlaying(once));

        // Another load while they play leaves them playing; a clip swapped after the load is the one that sounds.
        audio.PrepareLoadedScene(AudioSource.Live);
        host.Frames(1);
        Assert.True(audio.IsPlaying(looped));
        looped.clip = Tone(0.5f);
        looped.Play();
        host.Frames(1);
        Assert.True(audio.IsPlaying(looped));
    }

    [AudioFact]
    public void One_shots_play_once_each_and_are_taken_off_the_list()
    {
        var clip = Tone(1f);
        var s = Source(Tone(0.5f), loop: false);
        host.Frames(1);
        int before = audio!.OneShotsStarted;
        s.PlayOneShot(clip);
        s.PlayOneShot(clip, 0.5f);
        host.Frames(1);
        Assert.Empty(s.PendingOneShots);
        host.Frames(1);
        Assert.Equal(before + 2, audio.OneShotsStarted);
        Assert.False(audio.IsPlaying(s)); // a one-shot is not the source's own sound
    }
}
