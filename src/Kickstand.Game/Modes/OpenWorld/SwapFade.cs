namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>
/// The full-screen fade over a swap: black at once when it shows, clearing over the second half of its two seconds
/// (the change point hides it when they are up).
/// </summary>
public sealed class SwapFade : Component
{
    public UiImage? image;
    float shown;

    public override void OnEnable()
    {
        shown = 0f;
        Apply();
    }

    public override void Update()
    {
        shown += Time.deltaTime;
        Apply();
    }

    void Apply()
    {
        if (image == null) return;
        float half = checkpoint_controller.FadeSeconds / 2f;
        float a = shown < half ? 1f : 1f - 0.85f * Mathf.SmoothStep(0f, 1f, (shown - half) / half);
        image.color = new Color(0f, 0f, 0f, a);
    }
}
