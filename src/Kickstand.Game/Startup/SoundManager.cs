namespace Kickstand.Game.Startup;

/// <summary>
/// The shared sound bank. The first one becomes <see cref="Instance"/> and survives every load; a bank in a
/// scene loaded later removes its own object, so the survivor keeps whatever clips were set on it.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance;

    public AudioSource CheckpointSound = null!;
    public AudioSource WinSound = null!;
    public AudioSource LossSound = null!;
    public AudioSource HornSound = null!;
    public AudioSource clapsound = null!;
    public AudioSource mainsound = null!;

    static SoundManager() => GameSetup.ResetStatics += () => Instance = null;

    public override void Awake()
    {
        if (Instance == null || !Instance.IsAlive)
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else
        {
            Destroy(gameObject);
        }
    }
}
