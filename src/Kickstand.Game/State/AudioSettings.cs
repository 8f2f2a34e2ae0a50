namespace Kickstand.Game.State;

/// <summary>
/// The player's sound settings beyond the music and effect volumes: a master volume over everything and whether the
/// game goes quiet while its window is in the background. Saved under keys of their own, read at start, applied to
/// the listener (<see cref="AudioListener"/>).
/// </summary>
public static class AudioSettings
{
    public static readonly SaveKey MasterVolume = new("AudioMasterVolume", KeyType.Float, 1f);
    public static readonly SaveKey MuteInBackground = new("AudioMuteInBackground", KeyType.Int, 1);

    public static IEnumerable<SaveKey> All => [MasterVolume, MuteInBackground];

    /// <summary>The saved master volume, 0 to 1 (a broken value reads as full).</summary>
    public static float Master { get { float v = MasterVolume.GetFloat(); return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f; } }
    public static bool MuteInBackgroundOn => MuteInBackground.GetInt() != 0;

    /// <summary>Reads both settings into the listener, with the effects volume ("Sound") for the scenes' own sounds.</summary>
    public static void ApplyAll()
    {
        float effects = Keys.Sound.GetFloat();
        AudioListener.effectsVolume = float.IsFinite(effects) ? Math.Clamp(effects, 0f, 1f) : 1f;
        AudioListener.masterVolume = Master;
        AudioListener.muteInBackground = MuteInBackgroundOn;
    }

    public static void SetMaster(float v)
    {
        MasterVolume.Set(float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f);
        AudioListener.masterVolume = Master;
    }

    public static void SetMuteInBackground(bool on)
    {
        MuteInBackground.Set(on ? 1 : 0);
        AudioListener.muteInBackground = on;
    }
}
