using Kickstand.Platform.VehicleKit;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>The open world's panels: pause, settings (the control choice and the volumes) and the completion panel.</summary>
public static class OpenWorldPanels
{
    public static GameObject Pause(Transform panels, Func<Action<managergame>, Action> call)
    {
        var pause = GamePanels.Modal(panels, "pausepannel", "Paused", Theme.Secondary, new Vector2(900, 380));
        UiFactory.Label(pause.transform.Find("panel")!, "hint", "The vehicle waits with its brake on", new Vector2(0.5f, 0.5f), new Vector2(700, 40), new Vector2(0, -30), Theme.BodySize, Theme.TextDim);
        GamePanels.Row(pause.transform, 50,
            ("resumegame", "Resume", Theme.Positive, UiIcon.Play, call(m => m.resumegame())),
            ("settingon", "Settings", Theme.Neutral, UiIcon.Gear, call(m => { m.resumegame(); m.settingon(); })),
            ("restartgame", "Restart", Theme.Secondary, UiIcon.Restart, call(m => m.restartgame())),
            ("home", "Home", Theme.Neutral, UiIcon.Home, call(m => m.home())));
        FocusHint.On(pause, first: "resumegame", back: "resumegame");
        return pause;
    }

    public static (GameObject Panel, GameObject[] Markers, UiSlider Music, UiSlider Sound) Settings(Transform panels, Func<Action<managergame>, Action> call)
    {
        var settings = GamePanels.Modal(panels, "settingpannel", "Settings", Theme.Primary, new Vector2(900, 560));
        var sp = settings.transform.Find("panel")!;
        UiFactory.Label(sp, "controls caption", "Steering", new Vector2(0.5f, 0), new Vector2(600, 40), new Vector2(0, 100), Theme.BodySize, Theme.TextDim);
        var markers = new GameObject[3];
        var choices = new (int n, string text, UiIcon icon, string marker)[] { (3, "Wheel", UiIcon.Steering, "Steeringmode"), (2, "Tilt", UiIcon.ArrowUp, "gyromode"), (1, "Buttons", UiIcon.ArrowRight, "buttonmode") };
        for (int k = 0; k < choices.Length; k++)
        {
            var (n, text, icon, markerName) = choices[k];
            float x = -240 + k * 240;
            UiFactory.Button(sp, $"control {n}", text, new Vector2(0.5f, 0), new Vector2(200, 66), new Vector2(x, 160), call(m => m.control(n)), Theme.Secondary, icon);
            var mk = UiFactory.Element(sp, markerName, new Vector2(0.5f, 0), new Vector2(36, 36), new Vector2(x + 92, 146));
            mk.AddComponent<UiImage>(i => { i.shape = ImageShape.Circle; i.color = Theme.Positive; i.icon = UiIcon.Check; i.iconColor = Color.white; i.raycastTarget = false; });
            markers[k] = mk;
        }
        // The marker of the controller in use shows from the start.
        var current = VehicleKitSettings.mobileController;
        for (int k = 0; k < 3; k++)
            markers[k].SetActive(current == (k == 0 ? MobileControllerType.SteeringWheel : k == 1 ? MobileControllerType.Gyro : MobileControllerType.TouchButtons));
        UiFactory.Label(sp, "music caption", "Music", new Vector2(0.5f, 0), new Vector2(160, 40), new Vector2(-300, 270), Theme.BodySize, Theme.TextDim, TextAnchor.MiddleLeft);
        var music = UiFactory.Slider(sp, "musicchange", new Vector2(0.5f, 0), new Vector2(440, 36), new Vector2(60, 270), Keys.MusicSound.GetFloat(), _ => call(m => m.musicchange())());
        UiFactory.Label(sp, "sound caption", "Sound", new Vector2(0.5f, 0), new Vector2(160, 40), new Vector2(-300, 330), Theme.BodySize, Theme.TextDim, TextAnchor.MiddleLeft);
        var sound = UiFactory.Slider(sp, "soundchange", new Vector2(0.5f, 0), new Vector2(440, 36), new Vector2(60, 330), Keys.Sound.GetFloat(), _ => call(m => m.soundchange())());
        UiFactory.Button(sp, "settingclose", "Close", new Vector2(0.5f, 1), new Vector2(220, 66), new Vector2(0, -40), call(m => m.settingclose()), Theme.Positive, UiIcon.Close);
        FocusHint.On(settings, first: "settingclose", back: "settingclose");
        return (settings, markers, music, sound);
    }

    /// <summary>The completion panel inside the free-roam object: what was delivered, what it paid, Home and "Free roam".</summary>
    public static GameObject Completion(Transform panels, int deliveries, int prizes, BrakeButton brake)
    {
        var root = UiFactory.Element(panels, "freeroam", new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
        root.GetComponent<RectTransform>()!.Stretch();
        var panel = GamePanels.Modal(root.transform, "completion", "Every delivery made!", Theme.Positive, new Vector2(780, 460));
        var p = panel.transform.Find("panel")!;
        UiFactory.Label(p, "hint", "The valley is yours to roam: the change points still work", new Vector2(0.5f, 0), new Vector2(700, 40), new Vector2(0, 90), Theme.BodySize, Theme.TextDim);
        UiFactory.Label(p, "deliveries caption", "Deliveries made", new Vector2(0.5f, 0), new Vector2(320, 44), new Vector2(-150, 160), Theme.BodySize + 2, Theme.Text, TextAnchor.MiddleLeft);
        var made = UiFactory.Label(p, "deliveries", "", new Vector2(0.5f, 0), new Vector2(200, 44), new Vector2(170, 160), Theme.HeadingSize, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        UiFactory.Label(p, "prizes caption", "Prizes earned", new Vector2(0.5f, 0), new Vector2(320, 44), new Vector2(-150, 220), Theme.BodySize + 2, Theme.Text, TextAnchor.MiddleLeft);
        var earned = UiFactory.Label(p, "prizes", "", new Vector2(0.5f, 0), new Vector2(200, 44), new Vector2(170, 220), Theme.HeadingSize, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        FreeRoam? roam = null;
        GamePanels.Row(panel.transform, 40,
            ("roam", "Free roam", Theme.Positive, UiIcon.Play, () => roam?.roam()),
            ("home", "Home", Theme.Neutral, UiIcon.Home, () => roam?.home()));
        FocusHint.On(panel, first: "roam", back: "roam");
        roam = root.AddComponent<FreeRoam>(f => { f.panel = panel; f.deliveries = made; f.prizes = earned; f.brake = brake; f.count = deliveries; f.total = prizes; });
        panel.SetActive(false);
        root.SetActive(false);
        return root;
    }
}
