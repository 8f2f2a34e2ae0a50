using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;

namespace Kickstand.Desktop.Audio;

/// <summary>
/// Plays the live sources: each source gets a voice of the <see cref="Mixer"/>, which follows its clip, loop, volume
/// and pitch frame by frame; one-shots get short-lived voices of their own. The mix goes to the
/// <see cref="SoundOutput"/>. Clips are played straight from their own 16-bit samples, so nothing is decoded or copied.
/// With no device every call is skipped and the game runs silent. An offline backend (<see cref="Offline"/>) has no
/// device either but keeps every voice, and mixes only when <see cref="Render"/> asks: what it renders is what the
/// device would have got.
/// </summary>
public sealed class DesktopAudio : IAudioBackend
{
    public const int SampleRate = 44100;

    sealed class Voice
    {
        public int Id;              // the mixer's voice
        public int ClipId;
        public int PlayCount = -1;
        public bool Playing, Looping;
        public int SeenFrame;
    }

    readonly Mixer mixer = new(SampleRate);
    readonly SoundOutput? output;
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> gone = new();
    readonly bool offline;
    int frame;

    public bool Ready => output != null || offline;
    /// <summary>What the sound goes to (null without a device).</summary>
    public SoundOutput? Output => output;

    public DesktopAudio()
    {
        output = SoundOutput.Start(mixer);
    }

    DesktopAudio(bool offline) => this.offline = offline;

    /// <summary>A backend that plays into buffers instead of a device (to listen to the game where no one can hear it).</summary>
    public static DesktopAudio Offline() => new(offline: true);

    /// <summary>Mixes the next <c>stereo.Length / 2</c> frames of what plays now, as the device would take them (an offline backend only).</summary>
    public void Render(Span<short> stereo)
    {
        if (!offline) throw new InvalidOperationException("this backend plays to a device; only an offline one renders");
        mixer.Mix(stereo);
    }

    /// <summary>Voices sounding in the mix now (sources' own and one-shots).</summary>
    public int SoundingCount => mixer.SoundingCount;

    public void Sync(IReadOnlyList<AudioSource> sources)
    {
        if (!Ready) { ClearOneShots(sources); return; }
        frame++;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            var v = VoiceOf(s);
            v.SeenFrame = frame;
            SyncVoice(s, v);
            if (s.PendingOneShots.Count > 0)
            {
                float baseVolume = SourceVolume(s);
                foreach (var (clip, scale) in s.PendingOneShots)
                {
                    mixer.PlayOnce(clip, baseVolume * scale, s.pitch);
                    OneShotsStarted++;
                }
                s.PendingOneShots.Clear();
            }
        }
        // Sources that were removed stop at once.
        if (voices.Count > sources.Count)
        {
            gone.Clear();
            foreach (var (s, v) in voices) if (v.SeenFrame != frame) gone.Add(s);
            foreach (var s in gone) { mixer.Close(voices[s].Id); voices.Remove(s); }
        }
    }

    /// <summary>
    /// Called at the end of the frame that loaded a scene, while its loading screen is still up: the clips of sources
    /// that loop or are about to play are made now (a clip made on demand, such as the music, is synthesised the
    /// first time its samples are asked for), so the first frame of play only starts them.
    /// </summary>
    public void PrepareLoadedScene(IReadOnlyList<AudioSource> sources)
    {
        if (!Ready) return;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.clip is not { } clip || !(s.loop || s.WantsPlay)) continue;
            _ = clip.SampleCount;
            VoiceOf(s);
        }
    }

    Voice VoiceOf(AudioSource s)
    {
        if (!voices.TryGetValue(s, out var v)) { v = new Voice { Id = mixer.Open() }; voices[s] = v; }
        return v;
    }

    static void ClearOneShots(IReadOnlyList<AudioSource> sources)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].PendingOneShots.Clear();
    }

    static float SourceVolume(AudioSource s) => s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * AudioListener.GainFor(s);

    void SyncVoice(AudioSource s, Voice v)
    {
        var clip = s.clip;
        // WantsPlay alone stays true after a one-time clip ran out (until someone reads isPlaying), so ask both.
        bool wants = s.WantsPlay && s.isPlaying && clip != null && clip.SampleCount > 0;
        if (!wants)
        {
            if (v.Playing) { mixer.Stop(v.Id); v.Playing = false; }
            v.PlayCount = s.PlayCount;
            return;
        }
        bool restart = !v.Playing || v.PlayCount != s.PlayCount || v.ClipId != clip!.Id || v.Looping != s.loop;
        if (restart)
        {
            v.ClipId = clip!.Id;
            v.Looping = s.loop;
            v.PlayCount = s.PlayCount;
            mixer.Play(v.Id, clip, s.loop, SourceVolume(s), s.pitch);
            v.Playing = true;
            return;
        }
        // Still the same play: follow volume and pitch. A one-time sound that already ran out is not restarted.
        mixer.Set(v.Id, SourceVolume(s), s.pitch);
    }

    /// <summary>
    /// Whether this source's own sound is on: started and not stopped since. A one-time sound counts from its start
    /// until the source stops wanting it, whether or not the mix has reached its end (a null device runs on a timer).
    /// </summary>
    public bool IsPlaying(AudioSource s) => Ready && voices.TryGetValue(s, out var v) && v.Playing;

    /// <summary>One-shots handed to the mixer since start.</summary>
    public int OneShotsStarted { get; private set; }

    /// <summary>Sources the backend currently follows.</summary>
    public int VoiceCount => voices.Count;

    public void Shutdown()
    {
        if (!Ready) return;
        output?.Dispose();
        foreach (var v in voices.Values) mixer.Close(v.Id);
        voices.Clear();
    }
}
