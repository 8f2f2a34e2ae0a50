namespace Kickstand.Game.Modes.Ride;

/// <summary>
/// The on-screen driving buttons are for a mouse or a touch screen: while the player drives with keys or a
/// gamepad they fade almost away, and the first click (or touch) brings them back.
/// </summary>
public sealed class DriveButtonsFade : Component
{
    public UiImage[] buttons = Array.Empty<UiImage>();
    public const float Faded = 0.12f;
    /// <summary>Share of the way to the target each second.</summary>
    public float speed = 4f;

    Color[] baseColor = Array.Empty<Color>(), baseIcon = Array.Empty<Color>(), baseOutline = Array.Empty<Color>();
    float shown = 1f, target = 1f;

    public float Shown => shown;

    public override void Start()
    {
        int n = buttons.Length;
        baseColor = new Color[n]; baseIcon = new Color[n]; baseOutline = new Color[n];
        for (int i = 0; i < n; i++) { baseColor[i] = buttons[i].color; baseIcon[i] = buttons[i].iconColor; baseOutline[i] = buttons[i].outlineColor; }
    }

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0)) target = 1f;
        else
        {
            // The player's own driving keys (throttle to hand brake).
            for (var a = State.DriveAction.Throttle; a <= State.DriveAction.HandBrake; a++)
                if (State.ControlSettings.Pressed(a)) { target = Faded; break; }
            var stick = Input.State.LeftStick;
            if (stick.LengthSquared() > 0.25f) target = Faded;
        }
        if (shown == target) return;
        float step = speed * Time.unscaledDeltaTime;
        shown = shown < target ? MathF.Min(target, shown + step) : MathF.Max(target, shown - step);
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            b.color = baseColor[i] with { a = baseColor[i].a * shown };
            b.iconColor = baseIcon[i] with { a = baseIcon[i].a * shown };
            b.outlineColor = baseOutline[i] with { a = baseOutline[i].a * shown };
        }
    }
}
