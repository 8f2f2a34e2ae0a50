namespace Kickstand.Game.UiKit;

/// <summary>
/// Makes a button answer the pointer so it reads as pressable: its edge lights up while the pointer is over
/// it and turns gold while it is held down. The state tints of the button do the rest.
/// </summary>
public sealed class ButtonFeedback : Component
{
    public UiButton? button;
    public UiImage? image;
    Color restColor;
    float restWidth;
    int shown = -1;

    static readonly Color HoverEdge = new(1f, 1f, 1f, 0.95f);
    static readonly Color PressEdge = Theme.Gold;

    public override void Awake()
    {
        if (image == null) return;
        restColor = image.outlineColor;
        restWidth = image.outlineWidth;
    }

    public override void OnDisable() => Show(0);

    public override void Update()
    {
        if (button == null) return;
        Show(!button.interactable ? 0 : button.IsPressed ? 2 : button.IsHovered ? 1 : 0);
    }

    void Show(int state)
    {
        if (state == shown || image == null) return;
        shown = state;
        image.outlineColor = state == 2 ? PressEdge : state == 1 ? HoverEdge : restColor;
        image.outlineWidth = state == 0 ? restWidth : MathF.Max(restWidth, 3f);
    }
}
