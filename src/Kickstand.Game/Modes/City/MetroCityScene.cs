using Kickstand.Platform.Minimap;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Modes;
using Kickstand.Game.Modes.City;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.State;
using Kickstand.Game.UiEffects;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Game.Scenes;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Worlds;

namespace Kickstand.Game.Modes.City;

/// <summary>
/// "Metro City": the city built from its description, the chosen level's gates, the player's car with its
/// controls, the driving interface and the pause, settings and result panels, wired to the mode's manager.
/// </summary>
public sealed class MetroCityScene : ISceneBuilder
{
    public string Name => SceneNames.MetroCity;
    public int BuildIndex => SceneNames.MetroCityIndex;

    static GameMode Mode => GameModes.CityCheckpoint;
    /// <summary>The autopilot drives like a decent city driver: about 60 km/h, slowing to 30 for a corner.</summary>
    public const float AutopilotTopSpeed = 17f, AutopilotCornerSpeed = 8f;

    public void Build(Scene scene)
    {
        RideServices.EnsureServices();
        int slot = Mode.SlotOf(Keys.SelectLevel.GetInt());
        if (!CityFile.TryLoadForScene(out var layout) || !CityFile.TryLoadLevelForScene(layout, slot, out var level)) return;
        var sky = CityBuilder.SkyFor(layout, level);
        sky.ApplyWithSun();

        // The city with its traffic and people; nothing stands or starts on the level's gates.
        var keepClear = new List<Vector3> { layout.World(level.Start) };
        foreach (var p in level.Checkpoints) keepClear.Add(layout.World(p));
        keepClear.Add(layout.World(level.Finish));
        WorldBuilder.Build(layout, new WorldOptions { KeepClear = keepClear, Traffic = level.Traffic });

        // One root per level; only the one being played carries its gates.
        var levelsRoot = new GameObject("levels");
        var roots = new GameObject[Mode.LevelCount];
        for (int i = 0; i < roots.Length; i++) roots[i] = new GameObject($"level {i + 1}", levelsRoot.transform);
        var gates = CityGates.Build(roots[slot - 1].transform, layout, level);
        roots[slot - 1].AddComponent<RideRoute>(r => r.path = gates.Route);

        // The car, its tank on the level's scale.
        var model = CarChoice.Chosen();
        var tuning = model.Tuning();
        tuning.fuelPerKm = level.FuelPerKm;
        var car = CarFactory.Create(model, gates.Start, gates.StartYaw, player: true, tuning: tuning);
        car.Controller.fuel = level.FuelStart;
        var chassis = car.Body;
        // The game's driver, off until a script or the bench engages it.
        chassis.AddComponent<Autopilot>(a => { a.cruiseSpeed = AutopilotTopSpeed; a.cornerSpeed = AutopilotCornerSpeed; a.enabled = false; });

        var seat = PlayerSeat.Create();
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 62f; c.farClipPlane = sky.FogEnd + 60f; c.cullingMask = ~(1 << Layers.MapOnly); });
        seat.chaseCamera = ChaseCamera.Attach(cam, chassis.transform);
        CarCamera.Fit(seat.chaseCamera, model);

        var overlay = UiFactory.Canvas("overlay", 1);
        var map = Minimap.Create(overlay.transform, size: 220f);
        map.mapCamera!.cullingMask = 1 << Layers.MapOnly;
        map.viewRadius = 120f;
        map.markerLayer = Layers.MapOnly;
        map.markerSize = 22f;
        seat.minimap = map;
        seat.Sit(car.Seatable());

        var ui = UiFactory.Canvas("ui", 0);
        var controls = CarControlsUi.Build(ui.transform, seat);
        controls.Brake.gameObject.name = "brake";
        // The pause and settings panels hold the car by this button: it must be the car's own.
        car.Controller.brakeButton = controls.Brake;
        // As in the rides: driving by keys or a gamepad fades the on-screen controls, a click brings them back.
        controls.Root.AddComponent<Ride.DriveButtonsFade>(f => f.buttons = controls.Root.GetComponentsInChildren<UiImage>(true).ToArray());
        var hud = CarHud.Build(ui.transform);
        hud.Show(car.Controller, model.Name);
        // Speed and gear at the bottom between the thumbs; the city's own gauge shows the fuel, under them.
        hud.GetComponent<RectTransform>()!.At(new Vector2(0.5f, 1f), new Vector2(420, 84), new Vector2(0, -74));
        hud.fuel.transform.parent!.gameObject.SetActive(false);
        var fuelImage = FuelGauge(ui.transform);
        ui.AddComponent<fuelmeter>(f => { f.image = fuelImage; f.player = car.Controller; });

        var panels = UiFactory.Canvas("panels", 10);
        var manager = new GameObject("gamemanager");
        // The radio under the map, as in the rides; the driving interface is not in the keys' menu navigation.
        RadioBar.Build(ui.transform, RadioBar.Radio(manager), Vector2.Zero, new Vector2(300, 64), new Vector2(20, 254), null);
        ui.GetComponent<Canvas>()!.navigation = false;
        mode3manager? mgr = null;
        Action call(Action<mode3manager> a) => () => { if (mgr != null) a(mgr); };

        UiFactory.Button(ui.transform, "pausegame", "", new Vector2(1, 0), new Vector2(84, 84), new Vector2(-20, 20), call(m => m.pausegame()), Theme.Secondary, UiIcon.Pause);
        UiFactory.Button(ui.transform, "settingon", "", new Vector2(1, 0), new Vector2(84, 84), new Vector2(-116, 20), call(m => m.settingon()), Theme.Neutral, UiIcon.Gear);
        CarRecovery? recovery = null;
        UiFactory.Button(ui.transform, "recover", "", new Vector2(1, 0), new Vector2(84, 84), new Vector2(-212, 20), () => recovery?.recover(), Theme.Neutral, UiIcon.Restart);
        var undoButton = UiFactory.Button(ui.transform, "undo", "Undo", new Vector2(1, 0.5f), new Vector2(170, 70), new Vector2(-30, -20), call(m => m.undo()), Theme.Primary, UiIcon.Restart).gameObject;
        undoButton.SetActive(false);
        GateArrowUi(ui.transform, chassis.transform, car.Controller, gates);

        // The fall detector sits on the roof: it touches the road only when the car lies on its back.
        var roof = new GameObject("playerfall", chassis.transform) { layer = Layers.Vehicle };
        roof.transform.localPosition = new Vector3(0, tuning.bodyLift + tuning.bodySize.Y / 2f + 0.2f, 0);
        roof.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(tuning.bodySize.X * 0.6f, 0.3f, tuning.bodySize.Z * 0.5f); });
        roof.AddComponent<playerfall>(p => p.undo = undoButton);

        var pause = GamePanels.Modal(panels.transform, "pausepannel", "Paused", Theme.Secondary, new Vector2(900, 380));
        UiFactory.Label(pause.transform.Find("panel")!, "hint", "The car waits, and so does the clock", new Vector2(0.5f, 0.5f), new Vector2(700, 40), new Vector2(0, -30), Theme.BodySize, Theme.TextDim);
        GamePanels.Row(pause.transform, 50,
            ("resumegame", "Resume", Theme.Positive, UiIcon.Play, call(m => m.resumegame())),
            ("settingon", "Settings", Theme.Neutral, UiIcon.Gear, call(m => { m.resumegame(); m.settingon(); })),
            ("restartgame", "Restart", Theme.Secondary, UiIcon.Restart, call(m => m.restartgame())),
            ("home", "Home", Theme.Neutral, UiIcon.Home, call(m => m.home())));

        var settings = GamePanels.Modal(panels.transform, "settingpannel", "Settings", Theme.Primary, new Vector2(900, 560));
        var sp = settings.transform.Find("panel")!;
        UiFactory.Label(sp, "controls caption", "Steering", new Vector2(0.5f, 0), new Vector2(600, 40), new Vector2(0, 100), Theme.BodySize, Theme.TextDim);
        var markers = new GameObject[3];
        var choices = new (int n, string text, UiIcon icon, string marker)[]
        {
            (ControllerChoices.Wheel.CityNumber, "Wheel", UiIcon.Steering, "Steeringmode"),
            (ControllerChoices.Tilt.CityNumber, "Tilt", UiIcon.ArrowUp, "gyromode"),
            (ControllerChoices.Buttons.CityNumber, "Buttons", UiIcon.ArrowRight, "buttonmode"),
        };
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
        var music = UiFactory.Slider(sp, "musicchange", new Vector2(0.5f, 0), new Vector2(440, 36), new Vector2(60, 270), Keys.MusicSound.GetFloat(), _ => mgr?.musicchange());
        UiFactory.Label(sp, "sound caption", "Sound", new Vector2(0.5f, 0), new Vector2(160, 40), new Vector2(-300, 330), Theme.BodySize, Theme.TextDim, TextAnchor.MiddleLeft);
        var sound = UiFactory.Slider(sp, "soundchange", new Vector2(0.5f, 0), new Vector2(440, 36), new Vector2(60, 330), Keys.Sound.GetFloat(), _ => mgr?.soundchange());
        UiFactory.Button(sp, "settingclose", "Close", new Vector2(0.5f, 1), new Vector2(220, 66), new Vector2(0, -40), call(m => m.settingclose()), Theme.Positive, UiIcon.Close);

        var result = GamePanels.Modal(panels.transform, "levelcomplete", "Level complete!", Theme.Positive, new Vector2(780, 520));
        var rp = result.transform.Find("panel")!;
        UiFactory.Label(rp, "level name", $"Level {slot}: {level.Name}", new Vector2(0.5f, 0), new Vector2(700, 40), new Vector2(0, 90), Theme.BodySize, Theme.TextDim);
        var timeCount = GamePanels.Figure(result.transform, "time", "Time (s)", 0);
        var rewardCount = GamePanels.Figure(result.transform, "reward", "Reward", 1);
        var doubled = UiFactory.Button(rp, "DOUBLECOINS", "Double coins", new Vector2(0.5f, 1), new Vector2(300, 64), new Vector2(-90, -136), call(m => m.DOUBLECOINS()), Theme.Primary, UiIcon.Video);
        // Empty until the advert has paid: then it shows the coins it added.
        var rewarded = UiFactory.Label(rp, "rewardedtext", "", new Vector2(0.5f, 1), new Vector2(160, 64), new Vector2(150, -136), 40f, Theme.Gold, bold: true);
        GamePanels.Row(result.transform, 40,
            ("next", "Next", Theme.Positive, UiIcon.ArrowRight, call(m => m.next())),
            ("restartgame", "Restart", Theme.Secondary, UiIcon.Restart, call(m => m.restartgame())),
            ("home", "Home", Theme.Neutral, UiIcon.Home, call(m => m.home())));

        mgr = manager.AddComponent<mode3manager>(m =>
        {
            m.brake = controls.Brake;
            m.pausepannel = pause;
            m.settingpannel = settings;
            m.steeringwheel = controls.SteeringWheel;
            m.buton = controls.TouchButtons;
            m.player = chassis;
            m.mobilebutton = controls.Buttons;
            m.undobtn = undoButton;
            m.miniMap = map.gameObject;
            m.levels = roots;
            m.rewardedtext = rewarded;
            m.Steeringmode = markers[0];
            m.gyromode = markers[1];
            m.buttonmode = markers[2];
            m.music = music;
            m.sound = sound;
        });

        // The chain: each gate shows the next, the last shows the finish.
        for (int k = 0; k < gates.Gates.Count; k++)
        {
            var next = k + 1 < gates.Gates.Count ? gates.Gates[k + 1] : gates.Finish;
            var fw = gates.Fireworks[k];
            gates.Gates[k].AddComponent<CheckPoint>(c => { c.nextPoint = next; c.fireworks = fw; c.player = car.Controller; });
        }
        var finishFireworks = gates.Fireworks[^1];
        gates.Finish.AddComponent<mode3levelcomplete>(f =>
        {
            f.levelcomplete = result; f.fireworks = finishFireworks; f.Rewardtext = rewardCount; f.TimeText = timeCount; f.mode = mgr; f.goodTime = gates.GoodTime;
        });

        manager.AddComponent<RideControls>(c =>
        {
            c.ops = seat.Hold; c.seat = seat; c.pausepannel = pause;
            c.pause = call(m => m.pausegame()); c.resume = call(m => m.resumegame());
        });
        // The time counter starts with the drive: "Go!" then.
        GoCue.Build(ui.transform, () => mgr != null && mgr.Counting);
        var fadeLayer = UiFactory.Canvas("fade", 9);
        var fade = UiFactory.Fill(fadeLayer.transform, "recover fade", new Color(0f, 0f, 0f, 0f), catchesPointer: false).GetComponent<UiImage>()!;
        fade.gameObject.SetActive(false);
        recovery = manager.AddComponent<CarRecovery>(r => { r.car = car.Controller; r.layout = layout; r.panels = new[] { pause, settings, result }; r.fade = fade; });
        manager.AddComponent<CityPanelGate>(g => { g.hud = ui.GetComponent<Canvas>(); g.overlay = overlay.GetComponent<Canvas>(); g.levelcomplete = result; g.mapCamera = map.mapCamera; });
        foreach (var p in new[] { pause, settings, result }) p.SetActive(false);
    }

    /// <summary>The fuel gauge: a bar under the speed readout whose fill image <see cref="fuelmeter"/> drives.</summary>
    static UiImage FuelGauge(Transform ui)
    {
        var back = UiFactory.Panel(ui, "fuel gauge", new Vector2(0.5f, 1f), new Vector2(420, 30), new Vector2(0, -24), new Color(0f, 0f, 0f, 0.55f));
        back.GetComponent<UiImage>()!.cornerRadius = 10f;
        UiFactory.Label(back.transform, "fuel caption", "FUEL", new Vector2(0f, 0.5f), new Vector2(70, 30), new Vector2(8, 0), 18f, Theme.TextDim, TextAnchor.MiddleLeft, bold: true);
        var fill = UiFactory.Panel(back.transform, "fuel fill", new Vector2(0f, 0.5f), new Vector2(330, 16), new Vector2(78, 0), Theme.Positive).GetComponent<UiImage>()!;
        fill.fillMethod = FillMethod.Horizontal;
        fill.cornerRadius = 6f;
        fill.raycastTarget = false;
        return fill;
    }

    static GateArrow GateArrowUi(Transform ui, Transform car, CarController controller, BuiltCityLevel gates)
    {
        var box = UiFactory.Panel(ui, "next gate", new Vector2(0.5f, 0f), new Vector2(330, 80), new Vector2(0, 16), new Color(0f, 0f, 0f, 0.5f));
        box.GetComponent<UiImage>()!.raycastTarget = false;
        var arrowGo = UiFactory.Element(box.transform, "gate arrow", new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(46, 0), new Vector2(0.5f, 0.5f));
        arrowGo.AddComponent<UiImage>(i => { i.color = Color.clear; i.icon = UiIcon.ArrowUp; i.iconColor = new Color(0.3f, 1f, 0.85f); i.raycastTarget = false; });
        var label = UiFactory.Label(box.transform, "gate name", "", new Vector2(0f, 0f), new Vector2(230, 32), new Vector2(90, 8), 22f, Theme.Text, TextAnchor.MiddleLeft, bold: true);
        var dist = UiFactory.Label(box.transform, "gate distance", "", new Vector2(0f, 0f), new Vector2(80, 32), new Vector2(90, 40), 22f, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        UiFactory.Label(box.transform, "gate unit", "m to go", new Vector2(0f, 0f), new Vector2(140, 32), new Vector2(176, 40), 20f, Theme.TextDim, TextAnchor.MiddleLeft);
        var dry = UiFactory.Panel(ui, "out of fuel", new Vector2(0.5f, 0.5f), new Vector2(620, 90), new Vector2(0, -120), Theme.Negative.WithAlpha(0.85f));
        UiFactory.Label(dry.transform, "message", "Out of fuel! Restart from the pause menu", new Vector2(0.5f, 0.5f), new Vector2(600, 60), Vector2.Zero, 26f, Color.white, bold: true);
        dry.SetActive(false);
        var all = new List<GameObject>(gates.Gates) { gates.Finish };
        return box.AddComponent<GateArrow>(a =>
        {
            a.car = car; a.controller = controller; a.gates = all.ToArray(); a.arrow = arrowGo.GetComponent<RectTransform>();
            a.label = label; a.distance = dist; a.outOfFuel = dry;
        });
    }
}
