namespace Kickstand.Game.State;

/// <summary>
/// Settings that make the game easier to see and calmer to watch: the interface text size, a palette whose gates,
/// arrows and minimap markers stay apart for colour-blind players, and calm effects (a steadier camera, softer
/// fireworks). Saved under keys of their own; the text size applies at once, the rest at the next level load.
/// </summary>
public static class AccessSettings
{
    /// <summary>Interface text size in per cent: 100, 125 or 150.</summary>
    public static readonly SaveKey TextSize = new("TextSize", KeyType.Int, 100);
    public static readonly SaveKey ColourSafe = new("ColourSafe", KeyType.Int, 0);
    /// <summary>1: the camera does not swing its view with speed or lead into turns, bumps are followed gently and fireworks are soft.</summary>
    public static readonly SaveKey CalmEffects = new("CalmEffects", KeyType.Int, 0);

    public static IEnumerable<SaveKey> All => [TextSize, ColourSafe, CalmEffects];

    public static readonly int[] TextSizes = [100, 125, 150];

    /// <summary>The saved text size; anything but an offered one reads as 100 %.</summary>
    public static int TextPercent => Array.IndexOf(TextSizes, TextSize.GetInt()) >= 0 ? TextSize.GetInt() : 100;
    public static bool ColourSafeOn => ColourSafe.GetInt() != 0;
    public static bool CalmOn => CalmEffects.GetInt() != 0;

    public static void SetTextSize(int percent)
    {
        TextSize.Set(Array.IndexOf(TextSizes, percent) >= 0 ? percent : 100);
        Apply();
    }

    /// <summary>Hands the engine what it applies itself (the text size); read at start and after each change.</summary>
    public static void Apply() => UiText.textScale = TextPercent / 100f;

    // The palette. As built, checkpoints glow teal and the finish gold; the colour-safe one keeps them apart for every
    // common kind of colour blindness (sky blue against orange, told apart by brightness too). The finish also differs
    // in shape everywhere: a chequered banner on its gate and a chequered marker on the minimap.
    public static Color Checkpoint => ColourSafeOn ? new Color(0.34f, 0.71f, 1f) : new Color(0.2f, 1f, 0.85f);
    public static Color Finish => ColourSafeOn ? new Color(0.95f, 0.5f, 0.05f) : new Color(1f, 0.82f, 0.2f);
    /// <summary>The arrow that points at the next gate, in the checkpoints' colour.</summary>
    public static Color Arrow => ColourSafeOn ? new Color(0.45f, 0.78f, 1f) : new Color(0.3f, 1f, 0.85f);
}
