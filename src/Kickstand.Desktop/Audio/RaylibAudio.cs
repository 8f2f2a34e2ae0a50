using System.Runtime.InteropServices;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;
using Raylib_cs;
using Wave = Raylib_cs.Wave;

namespace Kickstand.Desktop.Audio;

/// <summary>
/// Plays the live sources through the sound device. Each clip is decoded once, the first time it is played as a
/// sound; every source gets its own alias of it so volume and pitch stay per source. Looping sources play as
/// streams, which loop without a gap and read the clip's own WAV bytes: a clip that only ever loops (the music, the horn)
/// is never decoded, which saves the device-format copy (the music's is some 6.6 MB of 48 kHz stereo floats).
/// With no device every call is skipped and the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    public bool Ready { get; }

    sealed class ClipData
    {
        public Sound Sound;   // decoded on first use as a sound (see Decoded)
        public bool HasSound, DecodeFailed;
        // The stream decoder reads straight from the clip's own WAV bytes (pinned, never moved); the clip is held
        // here so they live as long as this entry.
        public AudioClip Clip = null!;
        public byte* Wav;
        public int WavLength;
        public string Name = "";
        public readonly Sound[] OneShots = new Sound[4];
        public int NextOneShot;
    }

    sealed class Voice
    {
        public int ClipId;
        public int PlayCount = -1;
        public bool Playing, Looping;
        public Sound Alias;
        public Music Stream;
        public bool HasAlias, HasStream;
        public int SeenFrame;
    }

    readonly Dictionary<int, ClipData> clips = new();
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> gone = new();
    int frame;

    [DllImport("libasound.so.2")] static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    /// <summary>The sound library prints a page of errors when a machine has no sound card; we say it in one line instead.</summary>
    static void QuietAlsa()
    {
        try { snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public RaylibAudio()
    {
        QuietAlsa();
        // The device library reports its own failure at warning level; one line of ours is enough.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Log.Warn("no audio device: the game runs silent");
    }

    public void Sync(IReadOnlyList<AudioSource> sources)
    {
        if (!Ready) { ClearOneShots(sources); return; }
        frame++;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!voices.TryGetValue(s, out var v)) { v = new Voice(); voices[s] = v; }
            v.SeenFrame = frame;
            SyncVoice(s, v);
            if (s.PendingOneShots.Count > 0)
            {
                float baseVolume = SourceVolume(s);
                foreach (var (clip, scale) in s.PendingOneShots) PlayOneShot(clip, baseVolume * scale, s.pitch);
                s.PendingOneShots.Clear();
            }
        }
        // Sources that were removed stop at once.
        if (voices.Count > sources.Count)
        {
            gone.Clear();
            foreach (var (s, v) in voices) if (v.SeenFrame != frame) gone.Add(s);
            foreach (var s in gone) { Release(voices[s]); voices.Remove(s); }
        }
        foreach (var v in voices.Values) if (v.Playing && v.HasStream) Raylib.UpdateMusicStream(v.Stream);
    }

    /// <summary>
    /// Called at the end of the frame that loaded a scene, while its loading screen is still up: the sources that
    /// loop or are about to play get their stream or their decoded sound now, so the first
    /// frame of play only starts them (a ride's first frame spent 7-13 ms on this). Clips nobody plays yet stay
    /// unmade, as before.
    /// </summary>
    public void PrepareLoadedScene(IReadOnlyList<AudioSource> sources)
    {
        if (!Ready) return;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.clip is not { } clip || !(s.loop || s.WantsPlay) || clip.SampleCount == 0) continue;
            if (!voices.TryGetValue(s, out var v)) { v = new Voice(); voices[s] = v; }
            if (v.Playing) continue;
            if (v.ClipId != clip.Id || v.Looping != s.loop) Release(v);
            v.ClipId = clip.Id;
            v.Looping = s.loop;
            Prepare(v, clip);
        }
    }

    static void ClearOneShots(IReadOnlyList<AudioSource> sources)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].PendingOneShots.Clear();
    }

    static float SourceVolume(AudioSource s) => s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * Math.Clamp(AudioListener.volume, 0f, 1f);
    static float Pitch(float p) => Math.Clamp(MathF.Abs(p), 0.05f, 4f);

    void SyncVoice(AudioSource s, Voice v)
    {
        var clip = s.clip;
        // WantsPlay alone stays true after a one-time clip ran out (until someone reads isPlaying), so ask both.
        bool wants = s.WantsPlay && s.isPlaying && clip != null && clip.SampleCount > 0;
        if (!wants)
        {
            if (v.Playing) Stop(v);
            v.PlayCount = s.PlayCount;
            return;
        }
        bool restart = !v.Playing || v.PlayCount != s.PlayCount || v.ClipId != clip!.Id || v.Looping != s.loop;
        if (restart)
        {
            Stop(v);
            if (v.ClipId != clip!.Id || v.Looping != s.loop) Release(v);
            v.ClipId = clip.Id;
            v.Looping = s.loop;
            v.PlayCount = s.PlayCount;
            if (!Prepare(v, clip)) return;
            Apply(s, v);
            if (v.HasStream) { Raylib.SeekMusicStream(v.Stream, 0f); Raylib.PlayMusicStream(v.Stream); }
            else Raylib.PlaySound(v.Alias);
            v.Playing = true;
            return;
        }
        // Still the same play: follow volume and pitch. A one-time sound that already ran out is not restarted.
        Apply(s, v);
    }

    static void Apply(AudioSource s, Voice v)
    {
        float vol = SourceVolume(s), pitch = Pitch(s.pitch);
        if (v.HasStream) { Raylib.SetMusicVolume(v.Stream, vol); Raylib.SetMusicPitch(v.Stream, pitch); }
        else if (v.HasAlias) { Raylib.SetSoundVolume(v.Alias, vol); Raylib.SetSoundPitch(v.Alias, pitch); }
    }

    bool Prepare(Voice v, AudioClip clip)
    {
        var data = Clip(clip);
        if (v.Looping)
        {
            if (!v.HasStream)
            {
                fixed (byte* ext = ".wav\0"u8) v.Stream = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, data.Wav, data.WavLength);
                if (!Raylib.IsMusicValid(v.Stream)) return false;
                v.Stream.Looping = true;
                v.HasStream = true;
            }
        }
        else if (!v.HasAlias)
        {
            if (!Decoded(data)) return false;
            v.Alias = Raylib.LoadSoundAlias(data.Sound);
            v.HasAlias = true;
        }
        return true;
    }

    ClipData Clip(AudioClip clip)
    {
        if (clips.TryGetValue(clip.Id, out var d)) return d;
        var wav = clip.Wav;
        d = new ClipData { Name = clip.name, Clip = clip, WavLength = wav.Length };
        fixed (byte* p = wav) d.Wav = p;
        clips[clip.Id] = d;
        return d;
    }

    /// <summary>Decodes the clip into the device's format and makes its one-shot aliases, once; false if it cannot be decoded.</summary>
    static bool Decoded(ClipData d)
    {
        if (d.HasSound) return true;
        if (d.DecodeFailed) return false;
        Wave w;
        fixed (byte* ext = ".wav\0"u8) w = Raylib.LoadWaveFromMemory((sbyte*)ext, d.Wav, d.WavLength);
        if (!Raylib.IsWaveValid(w))
        {
            Log.Warn($"sound '{d.Name}' could not be decoded");
            d.DecodeFailed = true;
            return false;
        }
        d.Sound = Raylib.LoadSoundFromWave(w);
        Raylib.UnloadWave(w);
        for (int i = 0; i < d.OneShots.Length; i++) d.OneShots[i] = Raylib.LoadSoundAlias(d.Sound);
        d.HasSound = true;
        return true;
    }

    void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        var d = Clip(clip);
        if (!Decoded(d)) return;
        // A few aliases per clip let the same one-shot overlap itself (two quick clicks).
        var snd = d.OneShots[d.NextOneShot];
        d.NextOneShot = (d.NextOneShot + 1) % d.OneShots.Length;
        Raylib.SetSoundVolume(snd, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(snd, Pitch(pitch));
        Raylib.PlaySound(snd);
        OneShotsStarted++;
    }

    static void Stop(Voice v)
    {
        if (v.HasStream) Raylib.StopMusicStream(v.Stream);
        if (v.HasAlias) Raylib.StopSound(v.Alias);
        v.Playing = false;
    }

    static void Release(Voice v)
    {
        if (v.HasStream) { Raylib.StopMusicStream(v.Stream); Raylib.UnloadMusicStream(v.Stream); v.HasStream = false; }
        if (v.HasAlias) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); v.HasAlias = false; }
        v.Playing = false;
    }

    /// <summary>
    /// Whether this source's own sound is on: started and not stopped since (a looping one also still streaming).
    /// A one-time sound counts from its start until the source stops wanting it, whether or not the device has
    /// reached its end (a null device plays instantly).
    /// </summary>
    public bool IsPlaying(AudioSource s)
    {
        if (!Ready || !voices.TryGetValue(s, out var v) || !v.Playing) return false;
        return !v.HasStream || Raylib.IsMusicStreamPlaying(v.Stream);
    }

    /// <summary>One-shots handed to the device since start.</summary>
    public int OneShotsStarted { get; private set; }

    /// <summary>Sources the backend currently follows.</summary>
    public int VoiceCount => voices.Count;

    public void Shutdown()
    {
        if (!Ready) return;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var d in clips.Values)
        {
            if (d.HasSound)
            {
                foreach (var a in d.OneShots) Raylib.UnloadSoundAlias(a);
                Raylib.UnloadSound(d.Sound);
            }
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
