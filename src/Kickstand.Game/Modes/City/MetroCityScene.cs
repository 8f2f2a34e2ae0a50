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
using Kickstand.Game.Menus;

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
        // Posts and parked cars give way to a hard hit instead of stopping the car dead.
        chassis.AddComponent<Scenes.City.StreetImpact>();
        // The game's driver, off until a script or the bench engages it.
        chassis.AddComponent<Autopilot>(a => { a.cruiseSpeed = AutopilotTopSpeed; a.cornerSpeed = AutopilotCornerSpeed; a.enabled = false; });

        var seat = PlayerSeat.Create();
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 62f; c.farClipPlane = sky.FogEnd + 60f; c.cullingMask = ~(1 << Layers.MapOnly); });
        seat.chaseCamera = ChaseCamera.Attach(cam, chassis.transform);

        var manager = new GameObject("gamemanager");
        var call = new Calls();
        var radio = RadioBar.Radio(manager);
        CarRecovery? recovery = null;
        var (hud, controls, undoButton) = Screen(seat, car, radio, gates, call, () => recovery?.recover());
        var (pause, settings, result) = BuildPanels(call, radio, $"Level {slot}: {level.Name}");

        call.manager = manager.AddComponent<mode3manager>(m =>
        {
            m.brake = controls.Brake; m.pausepannel = pause; m.settingpannel = settings.Root;
            m.steeringwheel = controls.SteeringWheel; m.buton = controls.TouchButtons; m.player = chassis; m.mobilebutton = controls.Buttons;
            m.undobtn = undoButton; m.miniMap = hud.Map.gameObject; m.levels = roots; m.rewardedtext = result.RewardedText;
            m.Steeringmode = settings.Marker(ControllerChoices.Wheel); m.gyromode = settings.Marker(ControllerChoices.Tilt); m.buttonmode = settings.Marker(ControllerChoices.Buttons);
            m.music = settings.Music; m.sound = settings.Sound;
        });
        Chain(gates, result, call.manager, car);

        manager.AddComponent<RideControls>(c =>
        {
            c.ops = seat.Hold; c.seat = seat; c.pausepannel = pause;
            c.pause = call.M(m => m.pausegame()); c.resume = call.M(m => m.resumegame());
            c.settingpannel = settings.Root; c.closeSettings = call.M(m => m.settingclose());
        });
        // The time counter starts with the drive: "Go!" then.
        hud.GoCue(() => call.manager != null && call.manager.Counting);
        var fadeLayer = UiFactory.Canvas("fade", 9);
        var fade = UiFactory.Fill(fadeLayer.transform, "recover fade", new Color(0f, 0f, 0f, 0f), catchesPointer: false).GetComponent<UiImage>()!;
        fade.gameObject.SetActive(false);
        recovery = manager.AddComponent<CarRecovery>(r => { r.car = car.Controller; r.layout = layout; r.panels = new[] { pause, settings.Root, result.Root }; r.fade = fade; });
        manager.AddComponent<CityPanelGate>(g => { g.hud = hud.Canvas.GetComponent<Canvas>(); g.overlay = hud.Overlay.GetComponent<Canvas>(); g.levelcomplete = result.Root; g.mapCamera = hud.Map.mapCamera; });
        foreach (var p in new[] { pause, settings.Root, result.Root }) p.SetActive(false);
    }

    /// <summary>Binds buttons to the manager, which exists only once the panels it shows do.</summary>
    sealed class Calls
    {
        public mode3manager? manager;
        public Action M(Action<mode3manager> a) => () => { if (manager != null) a(manager); };
    }

    /// <summary>
    /// The driving screen: the car's controls, speed and gear with the fuel gauge under them, the map with the radio
    /// under it, pause and settings, undo once the car lies on its back (its fall detector on the roof), and the next gate.
    /// </summary>
    static (DrivingHud hud, CarControls controls, GameObject undo) Screen(PlayerSeat seat, CarReferences car, radiomanager radio, BuiltCityLevel gates, Calls call,
        Action recover)
    {
        var hud = DrivingHud.Build("ui", seat, new MapLook(Size: 220f, ViewRadius: 120f, CullingMask: 1 << Layers.MapOnly, MarkerLayer: Layers.MapOnly, MarkerSize: 22f));
        seat.Sit(car.Seatable());
        var controls = hud.CarControls(seat);
        hud.CarReadout();   // it reads the seated car
        var fuelImage = hud.FuelGauge();
        hud.Root.gameObject.AddComponent<fuelmeter>(f => { f.image = fuelImage; f.player = car.Controller; });
        hud.Radio(radio);
        hud.Pause(call.M(m => m.pausegame()));
        hud.Settings(call.M(m => m.settingon()));
        hud.Corner("recover", 2, recover, Theme.Neutral, UiIcon.Restart);
        var undo = hud.Undo(call.M(m => m.undo()));
        var arrow = hud.GateArrow();
        var allGates = new List<GameObject>(gates.Gates) { gates.Finish }.ToArray();
        arrow.Box.AddComponent<GateArrow>(a =>
        {
            a.car = car.Body.transform; a.controller = car.Controller; a.gates = allGates; a.arrow = arrow.Arrow;
            a.label = arrow.Label; a.distance = arrow.Distance; a.outOfFuel = arrow.OutOfFuel;
        });
        // The fall detector touches the road only when the car lies on its back.
        var roof = new GameObject("playerfall") { layer = Layers.Vehicle };
        roof.AddComponent<BoxCollider>(c => c.isTrigger = true);
        playerfall.Fit(roof, car.Body);
        roof.AddComponent<playerfall>(p => p.undo = undo);
        return (hud, controls, undo);
    }

    sealed record Panels(GameObject Pause, SettingsPanel Settings, ResultPanel Result);

    static Panels BuildPanels(Calls call, radiomanager radio, string levelName)
    {
        var panels = UiFactory.Canvas("panels", 10).transform;
        var restart = PanelButton.Restart("restartgame", call.M(m => m.restartgame()));
        var home = PanelButton.Home(call.M(m => m.home()));
        var pause = PlayPanels.Pause(panels, "The car waits, and so does the clock", new PanelLook(new Vector2(900, 380)),
            PanelButton.Resume(call.M(m => m.resumegame())), PanelButton.Settings(call.M(m => { m.resumegame(); m.settingon(); })), restart, home);
        var settings = SettingsPanels.Build(panels, new SettingsPanelSpec
        {
            Name = "settingpannel",
            Sound = call.M(m => m.soundchange()), Music = call.M(m => m.musicchange()),
            // The city counts the choices its own way (1 buttons, 2 tilt, 3 wheel).
            Control = c => new ControlChoice("control " + c.CityNumber, c.Type switch
            {
                MobileControllerType.SteeringWheel => "Steeringmode", MobileControllerType.TouchButtons => "buttonmode", _ => "gyromode",
            }, call.M(m => m.control(c.CityNumber))),
            CloseName = "settingclose", Close = call.M(m => m.settingclose()),
            Radio = radio,
        });
        var result = ResultPanels.Build(panels, new ResultPanelSpec
        {
            Look = new PanelLook(new Vector2(780, 520)),
            Subtitle = levelName,
            Figures = new[] { ("time", "Time (s)"), ("reward", "Reward") },
            Advert = PanelButton.Advert("DOUBLECOINS", "Double coins", call.M(m => m.DOUBLECOINS())),
            AdvertAt = new Vector2(-90, -136), AdvertSize = new Vector2(300, 64), AdvertPaid = true,
            RowFromBottom = 40,
            Buttons = new[] { PanelButton.Next("next", call.M(m => m.next())), restart, home },
        });
        return new Panels(pause, settings, result);
    }

    /// <summary>The chain of gates: each shows the next, the last shows the finish, which pays and shows the result.</summary>
    static void Chain(BuiltCityLevel gates, ResultPanel result, mode3manager manager, CarReferences car)
    {
        for (int k = 0; k < gates.Gates.Count; k++)
        {
            var next = k + 1 < gates.Gates.Count ? gates.Gates[k + 1] : gates.Finish;
            var fw = gates.Fireworks[k];
            gates.Gates[k].AddComponent<CheckPoint>(c => { c.nextPoint = next; c.fireworks = fw; c.player = car.Controller; });
        }
        var finishFireworks = gates.Fireworks[^1];
        gates.Finish.AddComponent<mode3levelcomplete>(f =>
        {
            f.levelcomplete = result.Root; f.fireworks = finishFireworks; f.Rewardtext = result.Figure("reward"); f.TimeText = result.Figure("time"); f.mode = manager; f.goodTime = gates.GoodTime;
        });
    }
}
