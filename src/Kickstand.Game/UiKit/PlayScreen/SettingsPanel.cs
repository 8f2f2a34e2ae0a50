using Kickstand.Game.Menus;
using Kickstand.Game.Scenes;
using Kickstand.Game.State;
using Kickstand.Game.UiEffects;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.UiKit;

/// <summary>How a screen offers one controller: the button's operation name, the marker's field name and what the button calls.</summary>
public readonly record struct ControlChoice(string Button, string Marker, Action Click);

/// <summary>What a screen hands the settings panel: its names (the screen's own operations and fields) and its calls.</summary>
public sealed class SettingsPanelSpec
{
    /// <summary>The panel's field name: "setting_panel" in the menu, "settingpannel" in the city.</summary>
    public required string Name;
    public required Action Sound, Music;
    /// <summary>The screen's own button for each controller of <see cref="ControllerChoices.All"/> (each screen numbers them its way).</summary>
    public required Func<ControllerChoice, ControlChoice> Control;
    public required string CloseName;
    public required Action Close;
    public radiomanager? Radio;
    public AudioSource? ClickSound;
}

/// <summary>The settings panel as built: the object to show, the two sliders and the controllers' markers (in the order of <see cref="ControllerChoices.All"/>).</summary>
public sealed record SettingsPanel(GameObject Root, UiSlider Sound, UiSlider Music, GameObject[] Markers, GameObject Display, GameObject Controls)
{
    public GameObject Marker(ControllerChoice choice) => Markers[IndexOf(choice)];

    static int IndexOf(ControllerChoice choice)
    {
        for (int i = 0; i < ControllerChoices.All.Count; i++) if (ControllerChoices.All[i] == choice) return i;
        throw new ArgumentException($"'{choice.Label}' is not one of the controllers");
    }
}

/// <summary>
/// The one settings panel of the game, in the menu and in every mode: sound, music and the master volume (and whether the
/// game goes quiet in the background), then the car's controls (the
/// chosen one outlined), then the radio, and Done, which the back control stands for. Only the names of the operations
/// it calls differ from screen to screen.
/// </summary>
public static class SettingsPanels
{
    static readonly Vector2 Top = new(0.5f, 0f), TopLeft = Vector2.Zero;
    public static readonly Vector2 Size = new(780, 636);

    public static SettingsPanel Build(Transform canvas, SettingsPanelSpec spec)
    {
        var (root, card) = UiFactory.Modal(canvas, spec.Name, "card", Size, new Vector2(0, 20));
        var st = card.transform;
        card.AddComponent<UI_SlideIn>(s => s.slideType = SlideType.FromRight);
        UiFactory.Label(st, "heading", "Settings", Top, new Vector2(500, 56), new Vector2(0, 18), Theme.HeadingSize, bold: true);
        var sound = SliderRow(st, "Sound", UiIcon.Speaker, 84, "soundchange", Keys.Sound.GetFloat(), spec.Sound);
        var music = SliderRow(st, "Music", UiIcon.Music, 148, "musicchange", Keys.MusicSound.GetFloat(), spec.Music);
        // Over both, and the same on every screen: the panel saves it itself.
        UiSlider? master = null;
        master = SliderRow(st, "Master", UiIcon.Speaker, 212, "masterchange", AudioSettings.Master, () => AudioSettings.SetMaster(master!.value));
        BackgroundMute(st, 268);
        UiFactory.Label(st, "controls", "Controls in the car and truck", Top, new Vector2(600, 44), new Vector2(0, 316), Theme.BodySize, Theme.TextDim);
        var choices = ControllerChoices.All;
        var markers = new GameObject[choices.Count];
        for (int k = 0; k < choices.Count; k++)
        {
            int mine = k;
            var choice = choices[k];
            var offer = spec.Control(choice);
            var b = UiFactory.Button(st, offer.Button, choice.Label, Top, new Vector2(234, 70), new Vector2((k - 1) * 246, 372), null, Theme.Secondary, choice.Icon, 24f);
            var marker = new GameObject(offer.Marker, b.transform);
            marker.AddComponent<RectTransform>().Stretch(-5, -5, -5, -5);
            var mi = marker.AddComponent<UiImage>();
            mi.shape = ImageShape.Rounded; mi.cornerRadius = 20f; mi.color = Theme.Gold.WithAlpha(0.12f);
            mi.outlineColor = Theme.Gold; mi.outlineWidth = 4f; mi.raycastTarget = false;
            marker.SetActive(VehicleKitSettings.mobileController == choice.Type);
            markers[k] = marker;
            // Scene wiring: the button also clears the other markers, so only the chosen one shows.
            b.onClick.AddListener(() => { for (int j = 0; j < markers.Length; j++) if (j != mine) markers[j].SetActive(false); });
            b.onClick.AddListener(offer.Click);
        }
        if (spec.Radio != null)
        {
            Icon(st, UiIcon.Music, new Vector2(80, 490));
            UiFactory.Label(st, "radio label", "Radio", TopLeft, new Vector2(140, 48), new Vector2(112, 466), Theme.BodySize, align: TextAnchor.MiddleLeft, bold: true);
            RadioBar.Build(st, spec.Radio, TopLeft, new Vector2(440, 64), new Vector2(270, 458), spec.ClickSound);
        }
        UiFactory.Button(st, spec.CloseName, "Done", new Vector2(0.5f, 1f), new Vector2(240, 64), new Vector2(0, -26), spec.Close, Theme.Positive, UiIcon.Check);
        // The window and quality settings: a page of their own over this one, with every screen's settings.
        var display = DisplayPage.Build(canvas, spec.Name + " display", "back from display", () => root.SetActive(true));
        UiFactory.Button(st, "display settings", "Display", new Vector2(0f, 1f), new Vector2(200, 64), new Vector2(28, -26),
            () => { root.SetActive(false); display.SetActive(true); }, Theme.Secondary, UiIcon.Gear);
        // The keys and buttons of every driving action, and the steering settings.
        var controls = ControlsPage.Build(canvas, spec.Name + " controls", "back from controls", () => root.SetActive(true));
        UiFactory.Button(st, "control settings", "Controls", new Vector2(1f, 1f), new Vector2(200, 64), new Vector2(-28, -26),
            () => { root.SetActive(false); controls.SetActive(true); }, Theme.Secondary, UiIcon.Gear);
        FocusHint.On(root, back: spec.CloseName);
        root.SetActive(false);
        return new SettingsPanel(root, sound, music, markers, display, controls);
    }

    /// <summary>Whether the game goes quiet while its window is in the background: a row under the volumes, its button shows and flips it.</summary>
    static void BackgroundMute(Transform card, float y)
    {
        static string Text() => AudioSettings.MuteInBackgroundOn ? "Muted" : "Sound on";
        UiFactory.Label(card, "in the background", "In the background", TopLeft, new Vector2(260, 44), new Vector2(112, y), Theme.BodySize, align: TextAnchor.MiddleLeft, bold: true);
        var b = UiFactory.Button(card, "mute in background", Text(), TopLeft, new Vector2(200, 44), new Vector2(390, y), null, Theme.Secondary, fontSize: 24f);
        var text = b.GetComponentInChildren<UiText>(includeInactive: true) ?? throw new InvalidOperationException("the background button has no label");
        b.onClick.AddListener(() => { AudioSettings.SetMuteInBackground(!AudioSettings.MuteInBackgroundOn); text.text = Text(); });
    }

    static UiSlider SliderRow(Transform parent, string label, UiIcon icon, float y, string name, float value, Action changed)
    {
        Icon(parent, icon, new Vector2(80, y + 24));
        UiFactory.Label(parent, label.ToLowerInvariant(), label, TopLeft, new Vector2(140, 48), new Vector2(112, y), Theme.BodySize, align: TextAnchor.MiddleLeft, bold: true);
        return UiFactory.Slider(parent, name, TopLeft, new Vector2(420, 22), new Vector2(280, y + 13), value, _ => changed());
    }

    static void Icon(Transform parent, UiIcon icon, Vector2 offset)
    {
        var go = UiFactory.Element(parent, "icon", TopLeft, new Vector2(40, 40), offset, new Vector2(0.5f, 0.5f));
        var img = go.AddComponent<UiImage>();
        img.color = Color.clear; img.icon = icon; img.iconColor = Theme.Text; img.raycastTarget = false;
    }
}
