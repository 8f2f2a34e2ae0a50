namespace Kickstand.Game.Modes;

/// <summary>
/// The short fade to black and back that hides a vehicle being put back on the road: dark in 0.18 s, the move made
/// under the dark frame, light again in 0.3 s (real time, so a slowed clock does not stretch it).
/// </summary>
public sealed class RecoveryFade
{
    const float FadeOut = 0.18f, FadeIn = 0.3f;
    float time = -1f;
    bool moved;

    public bool Running => time >= 0f;

    public void Begin() { time = 0f; moved = false; }

    /// <summary>One frame of the fade on <paramref name="image"/>; true in the frame the vehicle is to be moved.</summary>
    public bool Step(UiImage? image)
    {
        time += Time.unscaledDeltaTime;
        bool moveNow = !moved && time >= FadeOut;
        if (moveNow) moved = true;
        if (!moved) SetAlpha(image, time / FadeOut);
        else
        {
            float t = (time - FadeOut) / FadeIn;
            SetAlpha(image, 1f - t);
            if (t >= 1f) { time = -1f; SetAlpha(image, 0f); }
        }
        return moveNow;
    }

    static void SetAlpha(UiImage? image, float a)
    {
        if (image == null) return;
        image.gameObject.SetActive(a > 0.001f);
        image.color = new Color(0f, 0f, 0f, Math.Clamp(a, 0f, 1f));
    }
}
