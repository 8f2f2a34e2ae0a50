using Kickstand.Engine.Core;

namespace Kickstand.Engine.Audio;

/// <summary>
/// Plays one clip at a time with volume, pitch, loop and mute. The audio backend follows the state of every
/// live source once per frame; without a backend the source still keeps time, so games and tests behave the same.
/// </summary>
public sealed class AudioSource : Component
{
    static readonly List<AudioSource> live = new();
    /// <summary>Sources on live objects, in creation order (the audio backend reads this).</summary>
    public static IReadOnlyList<AudioSource> Live => live;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake;
    /// <summary>
    /// Whether the player's effects volume (<see cref="AudioListener.effectsVolume"/>) scales this source: true for a
    /// scene's own sounds (engines, tyres, clicks); false where the game already sets the source's volume from it.
    /// </summary>
    public bool followsEffectsVolume = true;

    bool playing;
    double startedAt;
    /// <summary>Bumped on each Play (and one-shot), so the backend can restart the sound.</summary>
    public int PlayCount { get; private set; }
    /// <summary>One-shots requested since the backend last looked: clip and volume scale.</summary>
    public readonly List<(AudioClip Clip, float Volume)> PendingOneShots = new();

    public bool isPlaying
    {
        get
        {
            if (!playing || clip == null) return false;
            if (loop) return true;
            double elapsed = (Time.unscaledTime - startedAt) * System.Math.Max(0.01f, System.Math.Abs(pitch));
            if (elapsed < clip.length) return true;
            playing = false;
            return false;
        }
    }

    /// <summary>Whether the source wants sound now (the backend plays while this is true).</summary>
    public bool WantsPlay => playing && isActiveAndEnabled;

    public override void Awake()
    {
        live.Add(this);
    }

    public override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    public override void OnDisable() => playing = false;

    public override void OnDestroy()
    {
        playing = false;
        live.Remove(this);
    }

    public void Play()
    {
        if (clip == null) return;
        playing = true;
        startedAt = Time.unscaledTime;
        PlayCount++;
    }

    public void Stop() => playing = false;

    public void PlayOneShot(AudioClip c, float volumeScale = 1f)
    {
        if (c == null || !isActiveAndEnabled) return;
        if (PendingOneShots.Count < 8) PendingOneShots.Add((c, volumeScale));
    }

    internal static void ResetAll() => live.Clear();
}

/// <summary>
/// The listener: one global volume that scales every source (what the game turns down, as a pause does), under the
/// player's master volume, and silence while the window is in the background when the player wants that.
/// </summary>
public static class AudioListener
{
    public static float volume { get; set; } = 1f;
    public static bool pause { get; set; }
    /// <summary>The player's master volume, 0 to 1, over every source and the listener's own volume.</summary>
    public static float masterVolume { get; set; } = 1f;
    /// <summary>The player's effects volume, 0 to 1, over the sources that follow it (<see cref="AudioSource.followsEffectsVolume"/>).</summary>
    public static float effectsVolume { get; set; } = 1f;
    /// <summary>Whether the game goes quiet while its window is in the background (the player's choice).</summary>
    public static bool muteInBackground { get; set; } = true;
    /// <summary>Set by the host each frame: true while another window has the focus.</summary>
    public static bool inBackground { get; set; }

    /// <summary>What every source's volume is multiplied by on its way to the mix.</summary>
    public static float Gain => muteInBackground && inBackground ? 0f : Clamp01(volume) * Clamp01(masterVolume);

    /// <summary>What this source's own volume is multiplied by on its way to the mix.</summary>
    public static float GainFor(AudioSource s) => s.followsEffectsVolume ? Gain * Clamp01(effectsVolume) : Gain;

    static float Clamp01(float v) => float.IsFinite(v) ? System.Math.Clamp(v, 0f, 1f) : 0f;

    internal static void Reset()
    {
        volume = 1f;
        pause = false;
        masterVolume = 1f;
        effectsVolume = 1f;
        muteInBackground = true;
        inBackground = false;
    }
}
