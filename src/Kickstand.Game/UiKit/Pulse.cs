namespace Kickstand.Game.UiKit;

/// <summary>Makes a button beat gently so the eye finds it (the day to collect).</summary>
public sealed class Pulse : Component
{
    float t;

    public override void OnEnable() => t = 0f;

    public override void Update()
    {
        t += Time.unscaledDeltaTime;
        float s = 1f + 0.05f * MathF.Sin(t * MathF.PI * 2f * 1.2f);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
