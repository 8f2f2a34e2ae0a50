using Kickstand.Game.State;

namespace Kickstand.Game.UiKit;

/// <summary>
/// The settings' "Controls" page: every driving action with its two keys and its gamepad button, and the steering
/// settings. Clicking a key (or Enter on it) waits for the new key; one already in use is swapped and the page says
/// with what; Esc (or pad B) cancels the wait and Backspace clears the slot. "Reset to defaults" puts all back.
/// </summary>
public static class ControlsPage
{
    static readonly Vector2 TopLeft = Vector2.Zero, Top = new(0.5f, 0f);
    public static readonly Vector2 Size = new(1180, 680);
    const float RowH = 42f, RowStep = 48f, FirstRow = 118f;
    static readonly float[] SlotX = [300f, 470f, 640f];
    const float SlotW = 160f;

    /// <summary>The name of a slot's button: "bind Throttle 1", "bind Throttle 2", "bind Throttle pad".</summary>
    public static string SlotName(DriveAction a, int slot) => $"bind {a} {(slot == ControlSettings.PadSlot ? "pad" : (slot + 1).ToString())}";

    public static GameObject Build(Transform canvas, string name, string back, Action? closed = null)
    {
        var (root, card) = UiFactory.Modal(canvas, name, "card", Size, Vector2.Zero);
        var t = card.transform;
        UiFactory.Label(t, "heading", "Controls", Top, new Vector2(500, 56), new Vector2(0, 14), Theme.HeadingSize, bold: true);
        UiFactory.Label(t, "action head", "Action", TopLeft, new Vector2(240, 36), new Vector2(40, 76), 22f, Theme.TextDim, TextAnchor.MiddleLeft);
        string[] heads = ["Key", "Second key", "Gamepad"];
        for (int s = 0; s < ControlSettings.Slots; s++)
            UiFactory.Label(t, "slot head " + s, heads[s], TopLeft, new Vector2(SlotW, 36), new Vector2(SlotX[s], 76), 22f, Theme.TextDim);

        var capture = root.AddComponent<ControlCapture>();
        var status = UiFactory.Label(t, "controls status", ControlCapture.Idle, TopLeft, new Vector2(1100, 36), new Vector2(40, FirstRow + 9 * RowStep + 2), 22f, Theme.TextDim, TextAnchor.MiddleLeft);
        capture.status = status;

        foreach (var a in ControlSettings.Actions)
        {
            float y = FirstRow + (int)a * RowStep;
            UiFactory.Label(t, "label " + a, ControlSettings.Label(a), TopLeft, new Vector2(240, RowH), new Vector2(40, y), Theme.BodySize, align: TextAnchor.MiddleLeft, bold: true);
            for (int s = 0; s < ControlSettings.Slots; s++)
            {
                var action = a; int slot = s;
                var b = UiFactory.Button(t, SlotName(a, s), ControlSettings.KeyLabel(ControlSettings.Get(a, s)), TopLeft, new Vector2(SlotW - 10, RowH), new Vector2(SlotX[s], y),
                    null, Theme.Secondary, fontSize: 22f);
                b.onClick.AddListener(() => capture.Begin(action, slot));
                capture.Register(a, s, b.GetComponentInChildren<UiText>(includeInactive: true) ?? throw new InvalidOperationException("a key button has no label"), b.GetComponent<UiImage>());
            }
        }

        // The steering settings and the hand brake, on the right; each button steps to the next value.
        var values = new List<(UiText text, Func<string> read)>();
        void Setting(int row, string label, string button, Func<string> read, Action step)
        {
            float y = FirstRow + row * (RowStep + 8f);
            UiFactory.Label(t, label.ToLowerInvariant(), label, TopLeft, new Vector2(180, RowH + 6), new Vector2(830, y), 24f, align: TextAnchor.MiddleLeft, bold: true);
            var b = UiFactory.Button(t, button, read(), TopLeft, new Vector2(130, RowH + 6), new Vector2(1020, y), null, Theme.Secondary, fontSize: 22f);
            var text = b.GetComponentInChildren<UiText>(includeInactive: true) ?? throw new InvalidOperationException($"the button '{button}' has no label");
            values.Add((text, read));
            b.onClick.AddListener(() => { capture.Cancel(); step(); ControlSettings.Apply(); foreach (var (v, r) in values) v.text = r(); });
        }
        Setting(0, "Key steering", "key steering", () => Percent(ControlSettings.KeySensitivity),
            () => ControlSettings.KeySteering.Set(DisplaySettings.NextStep(ControlSettings.KeySensitivity, ControlSettings.SensitivitySteps)));
        Setting(1, "Stick steering", "stick steering", () => Percent(ControlSettings.StickSensitivity),
            () => ControlSettings.StickSteering.Set(DisplaySettings.NextStep(ControlSettings.StickSensitivity, ControlSettings.SensitivitySteps)));
        Setting(2, "Stick dead zone", "dead zone", () => Percent(ControlSettings.DeadZone),
            () => ControlSettings.StickDeadZone.Set(DisplaySettings.NextStep(ControlSettings.DeadZone, ControlSettings.DeadZoneSteps)));
        Setting(3, "Hand brake", "hand brake mode", () => ControlSettings.ToggleHandBrake ? "Toggle" : "Hold",
            () => ControlSettings.HandBrakeToggle.Set(ControlSettings.ToggleHandBrake ? 0 : 1));
        UiFactory.Button(t, "reset controls", "Reset to defaults", TopLeft, new Vector2(320, 56), new Vector2(830, FirstRow + 4 * (RowStep + 8f) + 10), () =>
        {
            capture.Cancel();
            ControlSettings.ResetToDefaults();
            capture.Refresh("Every key, button and steering setting is back as built");
            foreach (var (v, r) in values) v.text = r();
        }, Theme.Negative, UiIcon.Restart, 24f);
        UiFactory.Label(t, "fixed", "Esc, pad B and Start always\ngo back and pause; the menus\nkeep arrows, WASD and Enter.\nThe triggers and the stick\nalways drive as well.",
            TopLeft, new Vector2(320, 130), new Vector2(830, FirstRow + 5 * (RowStep + 8f) + 14), 20f, Theme.TextDim, TextAnchor.UpperLeft);

        // At the lower left: the menu's banner advert takes the bottom centre.
        var backButton = UiFactory.Button(t, back, "Back", new Vector2(0f, 1f), new Vector2(240, 60), new Vector2(40, -22), () => { capture.Cancel(); root.SetActive(false); closed?.Invoke(); },
            Theme.Positive, UiIcon.ArrowLeft);
        root.AddComponent<PageBack>(b => b.back = backButton);
        FocusHint.On(root, first: SlotName(DriveAction.Throttle, 0), back: back);
        root.SetActive(false);
        return root;
    }

    static string Percent(float v) => $"{MathF.Round(v * 100f)} %";
}

/// <summary>
/// Waits for the key of the slot being remapped (the engine keeps every key from the rest of the game meanwhile),
/// assigns it and shows what happened.
/// </summary>
public sealed class ControlCapture : Component
{
    public const string Idle = "Click a key to change it. Esc cancels, Backspace clears.";
    public UiText? status;
    readonly UiText?[,] labels = new UiText?[ControlSettings.Actions.Length, ControlSettings.Slots];
    readonly UiImage?[,] faces = new UiImage?[ControlSettings.Actions.Length, ControlSettings.Slots];
    DriveAction action;
    int slot = -1;

    /// <summary>Whether a slot is waiting for its key.</summary>
    public bool Waiting => slot >= 0;

    public void Register(DriveAction a, int s, UiText label, UiImage? face) { labels[(int)a, s] = label; faces[(int)a, s] = face; }

    public void Begin(DriveAction a, int s)
    {
        if (Waiting) Show(action, slot);
        action = a; slot = s;
        Input.BeginCapture();
        if (labels[(int)a, s] is { } l) l.text = "…";
        Paint(a, s, Theme.Primary);
        Say(s == ControlSettings.PadSlot
            ? $"Press a gamepad button for {ControlSettings.Label(a)}   (Esc or pad B cancels, Backspace clears)"
            : $"Press a key for {ControlSettings.Label(a)}   (Esc cancels, Backspace clears)");
    }

    public void Cancel()
    {
        if (!Waiting) return;
        Show(action, slot);
        slot = -1;
        Input.EndCapture();
        Say(Idle);
    }

    public override void Update()
    {
        if (!Waiting) return;
        var k = Input.TakeCaptured();
        if (k == KeyCode.None) return;
        if (k is KeyCode.Escape or KeyCode.GamepadB) { Cancel(); Say("Cancelled: nothing changed"); return; }
        if (k == KeyCode.Backspace)
        {
            ControlSettings.Clear(action, slot);
            Finish($"{ControlSettings.Label(action)}: slot cleared");
            return;
        }
        // A pad button while a key slot waits (or the other way round) is not an answer: keep waiting.
        if (ControlSettings.IsPad(k) != (slot == ControlSettings.PadSlot)) return;
        var r = ControlSettings.Assign(action, slot, k);
        if (!r.Done) { Say(r.Message + "   (press another, Esc cancels)"); return; }
        Finish(r.Message);
    }

    void Finish(string message)
    {
        slot = -1;
        Input.EndCapture();
        Refresh(message);
    }

    /// <summary>Shows every slot's key again, and <paramref name="message"/>.</summary>
    public void Refresh(string message)
    {
        foreach (var a in ControlSettings.Actions) for (int s = 0; s < ControlSettings.Slots; s++) Show(a, s);
        Say(message);
    }

    void Show(DriveAction a, int s)
    {
        if (labels[(int)a, s] is { } l) l.text = ControlSettings.KeyLabel(ControlSettings.Get(a, s));
        Paint(a, s, Theme.Secondary);
    }

    // The slot that waits for its key is lit in the accent colour.
    void Paint(DriveAction a, int s, Color c)
    {
        if (faces[(int)a, s] is not { } f) return;
        f.color = c;
        f.gradientBottom = c * 0.78f;
    }

    void Say(string text) { if (status != null) status.text = text; }

    public override void OnEnable() { if (status != null) Refresh(Idle); }
    public override void OnDisable() => Cancel();
}
