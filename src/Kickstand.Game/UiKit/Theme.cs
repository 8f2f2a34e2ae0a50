namespace Kickstand.Game.UiKit;

/// <summary>The game's interface colours and sizes, so every screen looks like part of one game.</summary>
public static class Theme
{
    public static readonly Color Backdrop = new(0.04f, 0.06f, 0.1f, 0.72f);
    // Opaque: the view behind a panel showed only as a faint smudge, and the view is not shaded under an opaque one.
    public static readonly Color Panel = new(0.09f, 0.12f, 0.19f, 1f);
    public static readonly Color PanelEdge = new(1f, 0.72f, 0.16f, 1f);
    public static readonly Color Primary = new(1f, 0.62f, 0.1f);      // orange: main actions
    public static readonly Color Secondary = new(0.2f, 0.5f, 0.9f);   // blue: navigation
    public static readonly Color Positive = new(0.22f, 0.72f, 0.33f); // green: confirm, reward
    public static readonly Color Negative = new(0.85f, 0.24f, 0.22f); // red: quit, fail
    public static readonly Color Neutral = new(0.3f, 0.34f, 0.42f);
    public static readonly Color Text = new(0.97f, 0.97f, 0.98f);
    public static readonly Color TextDim = new(0.72f, 0.76f, 0.84f);
    public static readonly Color Gold = new(1f, 0.84f, 0.2f);

    public const float TitleSize = 64f;
    public const float HeadingSize = 40f;
    public const float BodySize = 26f;
    public const float ButtonTextSize = 28f;
}
