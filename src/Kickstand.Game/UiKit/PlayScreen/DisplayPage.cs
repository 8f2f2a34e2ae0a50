/*
 * Builds a hidden modal page of display and accessibility settings and returns its root for the
 * caller to show. Build lays the rows out in two columns, giving each one a function that reads
 * its value as text and an action that moves it on. The values themselves live in DisplaySettings
 * and AccessSettings; the page keeps only the labels and their readers, in a list that every row's
 * click handler shares. A click runs the row's step first and then rereads all rows, because one
 * step can change what another row shows.
 */
using Kickstand.Game.State;

namespace Kickstand.Game.UiKit;

/// <summary>
/// The settings' "Display" page: the window, how frames are paced and how much the world draws. Each row is a
/// button that steps to the next value and shows it; every change is saved and applied at once where the window
/// allows, else when the next scene loads (the page says which).
/// </summary>
public static class DisplayPage
{
    static readonly Vector2 TopLeft = Vector2.Zero, Top = new(0.5f, 0f);
    public static readonly Vector2 Size = new(1040, 700);
    /// <summary>
    /// A row is 52 high in a step of 60, which leaves a gap of 8. Row 6 starts at 92 + 6 × 60 = 452
    /// and ends at 504, just above the note at 514.
    /// </summary>
    const float RowH = 52f, RowStep = 60f, FirstRow = 92f;

    /// <summary>The page under <paramref name="canvas"/>, hidden; <paramref name="back"/> is the name of its Back button.</summary>
    public static GameObject Build(Transform canvas, string name, string back, Action? closed = null)
    {
        var (root, card) = UiFactory.Modal(canvas, name, "card", Size, Vector2.Zero);
        var t = card.transform;
        UiFactory.Label(t, "heading", "Display", Top, new Vector2(500, 56), new Vector2(0, 18), Theme.HeadingSize, bold: true);
        // Every click handler captures this one list, so a handler made for an early row also
        // refreshes the rows added after it.
        var rows = new List<(UiText value, Func<string> read)>();
        void Row(int col, int row, string label, string button, Func<string> read, Action step)
        {
            // Column 1 starts at 540; its button starts at 760 and ends at 1000, leaving the same
            // margin of 40 on the 1040 wide card as column 0 has at the left.
            float x = 40 + col * 500, y = FirstRow + row * RowStep;
            UiFactory.Label(t, label.ToLowerInvariant(), label, TopLeft, new Vector2(210, RowH), new Vector2(x, y), Theme.BodySize, align: TextAnchor.MiddleLeft, bold: true);
            var b = UiFactory.Button(t, button, read(), TopLeft, new Vector2(240, RowH), new Vector2(x + 220, y), null, Theme.Secondary, fontSize: 24f);
            // A button without a label stops the build here, with its name in the message, instead
            // of failing at the first click.
            var text = b.GetComponentInChildren<UiText>(includeInactive: true) ?? throw new InvalidOperationException($"the button '{button}' has no label");
            rows.Add((text, read));
            // The step must come before the reads, or the labels would show the values from before
            // the click.
            b.onClick.AddListener(() => { step(); foreach (var (v, r) in rows) v.text = r(); });
        }

        Row(0, 0, "Window size", "window size", () => $"{DisplaySettings.Size.W} × {DisplaySettings.Size.H}", StepSize);
        Row(0, 1, "Full screen", "full screen", () => OnOff(DisplaySettings.FullScreenOn), () => DisplaySettings.SetFullScreen(!DisplaySettings.FullScreenOn));
        Row(0, 2, "Vertical sync", "vertical sync", () => OnOff(DisplaySettings.VSyncOn), () => DisplaySettings.SetVSync(!DisplaySettings.VSyncOn));
        Row(0, 3, "Frame cap", "frame cap", () => DisplaySettings.Cap == 0 ? "Off" : $"{DisplaySettings.Cap} fps", StepCap);
        // Smoothing is stored as a number where zero means off, so passing "is it zero now" to the
        // setter flips it.
        Row(0, 4, "Smoothing", "smoothing", () => OnOff(DisplaySettings.Smoothing.GetInt() != 0) + " *", () => DisplaySettings.SetSmoothing(DisplaySettings.Smoothing.GetInt() == 0));
        Row(0, 5, "Quality", "quality", () => DisplaySettings.PresetLabel, StepPreset);
        Row(1, 0, "Draw distance", "draw distance", () => Percent(DisplaySettings.Quality.DrawDistance), () => StepPart(DisplaySettings.DrawDistance));
        Row(1, 1, "Far copies", "far copies", () => Percent(DisplaySettings.Quality.FarCopyDistance), () => StepPart(DisplaySettings.FarCopyDistance));
        Row(1, 2, "Scenery", "scenery", () => Percent(DisplaySettings.Quality.SceneryDensity) + " +", () => StepPart(DisplaySettings.SceneryDensity));
        Row(1, 3, "Shadows", "shadows", () => OnOff(DisplaySettings.Quality.Shadows) + " +", () => DisplaySettings.SetPart(DisplaySettings.Shadows, DisplaySettings.Quality.Shadows ? 0 : 1));
        Row(1, 4, "Fog distance", "fog distance", () => Percent(DisplaySettings.Quality.FogDistance), () => StepPart(DisplaySettings.FogDistance));
        // Easier to see and calmer to watch.
        Row(1, 5, "Text size", "text size", () => $"{AccessSettings.TextPercent} %", StepTextSize);
        Row(0, 6, "Colour-safe", "colour safe", () => OnOff(AccessSettings.ColourSafeOn) + " +", () => AccessSettings.ColourSafe.Set(AccessSettings.ColourSafeOn ? 0 : 1));
        Row(1, 6, "Calm effects", "calm effects", () => OnOff(AccessSettings.CalmOn), () => AccessSettings.CalmEffects.Set(AccessSettings.CalmOn ? 0 : 1));

        UiFactory.Label(t, "when", "Changes apply at once.  + at the next level or menu load.  * at the next start.",
            Top, new Vector2(960, 40), new Vector2(0, FirstRow + 7 * RowStep + 2), 22f, Theme.TextDim);
        // At the lower left: the menu's banner advert takes the bottom centre.
        var backButton = UiFactory.Button(t, back, "Back", new Vector2(0f, 1f), new Vector2(240, 60), new Vector2(40, -20), () => { root.SetActive(false); closed?.Invoke(); },
            Theme.Positive, UiIcon.ArrowLeft);
        root.AddComponent<PageBack>(b => b.back = backButton);
        // The hint finds the button by name, so this must be the same name the Back button was
        // created with.
        FocusHint.On(root, back: back);
        root.SetActive(false);
        return root;
    }

    static string OnOff(bool on) => on ? "On" : "Off";
    /// <summary>
    /// Turns a fraction into whole per cent: 0.65 becomes "65 %".
    /// </summary>
    static string Percent(float v) => $"{MathF.Round(v * 100f)} %";

    static void StepSize()
    {
        var choices = DisplaySettings.SizeChoices(Screen.desktopWidth, Screen.desktopHeight);
        var now = DisplaySettings.Size;
        // A size that is not among the choices gives -1, so the step below lands on index 0; the
        // last choice wraps round to the first. The list must not be empty, as the remainder by
        // zero would throw.
        int i = choices.IndexOf(now);
        var next = choices[(i + 1) % choices.Count];
        DisplaySettings.SetSize(next.W, next.H);
    }

    static void StepTextSize()
    {
        var sizes = AccessSettings.TextSizes;
        // Wraps like the window size: an unlisted percentage gives index -1 and so moves to the
        // first size.
        AccessSettings.SetTextSize(sizes[(Array.IndexOf(sizes, AccessSettings.TextPercent) + 1) % sizes.Length]);
    }

    static void StepCap()
    {
        var caps = DisplaySettings.FrameCaps;
        int i = Array.IndexOf(caps, DisplaySettings.Cap);
        DisplaySettings.SetFrameCap(caps[(i + 1) % caps.Length]);
    }

    static void StepPreset()
    {
        int p = DisplaySettings.Preset.GetInt();
        // A negative preset number matches no entry, so the step starts at preset 0; otherwise it
        // moves on by one and wraps after the last.
        DisplaySettings.SetPreset(p < 0 ? 0 : (p + 1) % DisplaySettings.Presets.Length);
    }

    static void StepPart(SaveKey part)
    {
        float now = part.GetFloat();
        // Scenery density has its own three steps; the other parts share PartSteps.
        float[] steps = part == DisplaySettings.SceneryDensity ? [0.35f, 0.65f, 1f] : DisplaySettings.PartSteps;
        DisplaySettings.SetPart(part, DisplaySettings.NextStep(now, steps));
    }
}
