namespace Kickstand.Game.UiKit;

/// <summary>
/// The start cue of a timed run: the moment the clock first starts, a large "Go!" pops up in the middle of the screen
/// with the start beep and fades within a second. It shows once per run (a resume after a pause is no start).
/// </summary>
public sealed class GoCue : Component
{
    /// <summary>Whether the clock runs now; the cue fires on its first start.</summary>
    public Func<bool>? running;
    public UiText? label;
    public AudioSource? sound;

    public const string Text = "Go!";
    public const float ShowSeconds = 1f;
    const float BaseSize = 120f;

    float shownFor = -1f;
    bool fired;

    public bool Fired => fired;
    public bool Showing => shownFor >= 0f;

    public override void Start()
    {
        label?.gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (!fired && running != null && running())
        {
            fired = true;
            shownFor = 0f;
            if (label != null) { label.text = Text; label.gameObject.SetActive(true); }
            if (sound != null)
            {
                // As loud as the other effects of the sound bank (the settings' sound slider).
                if (Startup.SoundManager.Instance is { } bank) sound.volume = 0.8f * bank.CheckpointSound.volume;
                sound.Play();
            }
        }
        if (shownFor < 0f) return;
        shownFor += Time.unscaledDeltaTime;
        float t = shownFor / ShowSeconds;
        if (t >= 1f)
        {
            shownFor = -1f;
            label?.gameObject.SetActive(false);
            return;
        }
        if (label == null) return;
        // Pops in a little larger, settles, then fades over the second half.
        label.fontSize = BaseSize * (1f + 0.35f * MathF.Max(0f, 1f - t * 5f));
        var c = label.color;
        label.color = new Color(c.r, c.g, c.b, t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f);
    }

    /// <summary>Adds the cue's label (hidden until it fires) and its sound to <paramref name="ui"/>.</summary>
    public static GoCue Build(Transform ui, Func<bool> running)
    {
        // Above the rider or car, below the clock: the vehicle stays in sight as the run starts.
        var label = UiFactory.Label(ui, "go cue", Text, new Vector2(0.5f, 0.5f), new Vector2(600, 200), new Vector2(0, -150), BaseSize, Theme.Gold, bold: true);
        label.raycastTarget = false;
        var sound = ui.gameObject.AddComponent<AudioSource>(a => { a.clip = Startup.SoundClips.Go; a.playOnAwake = false; a.volume = 0.7f; });
        return ui.gameObject.AddComponent<GoCue>(g => { g.running = running; g.label = label; g.sound = sound; });
    }
}
