using Kickstand.Platform.Minimap;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Menus;
using Kickstand.Game.Modes.City;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Scenes;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.State;
using Kickstand.Game.Traffic;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Game.Worlds;
using Kickstand.Game.Worlds.Districts;

namespace Kickstand.Game.Modes.TrafficRun;

/// <summary>
/// "OTGamePlay": the chosen traffic-run level in its district, with traffic and people, the player's car, the
/// clock or the checkpoints, the opening flight with Skip, the play screen and its panels, wired to
/// <see cref="GameManager"/>, <see cref="Player"/>, <see cref="playUI"/> and <see cref="level_end"/>.
/// </summary>
public class TrafficRunScene : ISceneBuilder
{
    public virtual string Name => SceneNames.TrafficRun;
    public int BuildIndex => -1;

    /// <summary>The autopilot drives as a decent driver in traffic: about 60 km/h, slowing to 30 for a corner.</summary>
    public const float AutopilotTopSpeed = 17f, AutopilotCornerSpeed = 8f;
    public const float FlightSeconds = 4f;
    /// <summary>The checkpoint run's par speed (m/s along the route): its stars count against route length over this.</summary>
    public const float ParSpeed = 9f;

    /// <summary>The variant the stored "Mode" plays: checkpoints for 2, the timed run for anything else.</summary>
    public static RunKind KindOf(int mode) => mode == 2 ? RunKind.Checkpoints : RunKind.Timed;

    public void Build(Scene scene)
    {
        RideServices.EnsureServices();
        int mode = Keys.Mode.GetInt();
        var kind = KindOf(mode);
        // A level outside 1..10 plays the nearest level.
        int slot = Math.Clamp(Keys.SelectLevel.GetInt(), 1, TrafficRunRules.LevelCount);
        if (!ContentLoad(kind, slot, out var district, out var layout, out var level)) return;

        var cityLevel = new CityLevel(level.File, level.Name, level.Goal, level.Start, level.StartHeading, level.Via,
            level.Finish ?? SpurRoot(district, level), 1f, 0f, level.Traffic, level.Sky);
        var sky = CityBuilder.SkyFor(layout, cityLevel);
        sky.ApplyWithSun();

        var keepClear = new List<Vector3> { layout.World(level.Start) };
        foreach (var p in level.Via) keepClear.Add(layout.World(p));
        if (level.Finish is { } f) keepClear.Add(layout.World(f));
        foreach (var s in district.Spurs) keepClear.Add(layout.World(s.From));
        // No parked car at the mouth of a street the route turns into: the lane stays wide there.
        var noParking = new List<Vector3>();
        TurnExits(layout, cityLevel, noParking);
        // The district: its city with traffic and people, then its quays and spurs with the triggers under their drops.
        var world = WorldBuilder.Build(layout, new WorldOptions { KeepClear = keepClear, NoParking = noParking, Traffic = level.Traffic, Extra = new[] { new DistrictDrops.Feature(district) } });
        var spurs = world.Get<List<BuiltSpur>>()!;
        var traffic = world.Traffic!;

        // One root per checkpoint level, so every level that can be chosen has its object; the one played holds its gates.
        var levelsRoot = new GameObject("levels");
        var roots = new GameObject[TrafficRunRules.LevelCount];
        for (int i = 0; i < roots.Length; i++)
        {
            roots[i] = new GameObject($"level {i + 1}", levelsRoot.transform);
            roots[i].SetActive(false);
        }
        IReadOnlyList<Vector3>? beyond = null;
        float beyondWidth = 8f;
        if (level.FinishSpur is { } spurName)
            foreach (var b in spurs)
                if (b.Spur.Name == spurName) { beyond = Approach(b.Line); beyondWidth = b.Spur.Width; }
        // The timed run's finish stands under a root of its own, always active.
        var runRoot = kind == RunKind.Checkpoints ? roots[slot - 1] : new GameObject("timed run");
        var gates = CityGates.Build(runRoot.transform, layout, cityLevel, gates: kind == RunKind.Checkpoints, beyond, beyondWidth);
        runRoot.AddComponent<RideRoute>(r => r.path = gates.Route);

        var model = CarChoice.Chosen();
        // No fuel to watch in a traffic run: the clock or the gates are the challenge.
        var tuning = model.Tuning();
        tuning.fuelPerKm = 0f;
        var car = CarFactory.Create(model, gates.Start, gates.StartYaw, player: true, tuning: tuning);
        var chassis = car.Body;
        chassis.AddComponent<Autopilot>(a => { a.cruiseSpeed = AutopilotTopSpeed; a.cornerSpeed = AutopilotCornerSpeed; a.enabled = false; });

        var seat = PlayerSeat.Create();
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 62f; c.farClipPlane = sky.FogEnd + 60f; c.cullingMask = ~(1 << Layers.MapOnly); });
        seat.chaseCamera = ChaseCamera.Attach(cam, chassis.transform);
        CarCamera.Fit(seat.chaseCamera, model);

        var manager = new GameObject("gamemanager");
        GameManager? gm = null;
        playUI? play = null;
        level_end? results = null;
        Action Gm(Action<GameManager> a) => () => { if (gm != null) a(gm); };
        Action Play(Action<playUI> a) => () => { if (play != null) a(play); };
        Action Results(Action<level_end> a) => () => { if (results != null) a(results); };

        // The driving screen from the kit: the map, the car's controls and readout, the clock (or the next gate), pause
        // and settings (named after this mode's own operations), the horn and the coins advert.
        var hud = DrivingHud.Build("canvas", seat, new MapLook(Size: 220f, ViewRadius: 120f, CullingMask: 1 << Layers.MapOnly, MarkerLayer: Layers.MapOnly, MarkerSize: 22f));
        seat.Sit(car.Seatable());
        var controls = hud.CarControls(seat);
        hud.CarReadout();
        var ui = hud.Canvas;
        var overlay = hud.Overlay;
        var map = hud.Map;
        var clock = hud.Clock();
        clock.gameObject.name = "t_time";
        clock.text = "100";
        var timePanel = clock.gameObject;
        if (kind == RunKind.Checkpoints)
        {
            var arrow = hud.GateArrow();
            var allGates = new List<GameObject>(gates.Gates) { gates.Finish }.ToArray();
            arrow.Box.AddComponent<GateArrow>(g =>
            {
                g.car = chassis.transform; g.controller = car.Controller; g.gates = allGates; g.arrow = arrow.Arrow;
                g.label = arrow.Label; g.distance = arrow.Distance; g.outOfFuel = arrow.OutOfFuel;
            });
        }
        // Under the map, clear of the gate panel at the top for every name.
        UiFactory.Label(ui.transform, "level name", $"Level {slot}: {level.Name}", new Vector2(0f, 0f), new Vector2(420, 36), new Vector2(24, 248),
            Theme.BodySize, Theme.Text, TextAnchor.MiddleLeft, bold: true).shadow = true;
        hud.Corner("pause", 0, Play(p => p.pause()), Theme.Secondary, UiIcon.Pause);
        hud.Corner("settingbtn", 1, Gm(g => g.settingbtn()), Theme.Neutral, UiIcon.Gear);
        var coins = hud.Corner("Get500Coin", 2, Play(p => p.Get500Coin()), Theme.Gold.WithAlpha(0.9f), UiIcon.Video);
        CarRecovery? recovery = null;
        hud.Corner("recover", 3, () => recovery?.recover(), Theme.Neutral, UiIcon.Restart);
        UiFactory.Label(coins.transform, "amount", "+1000", new Vector2(0.5f, 1f), new Vector2(100, 24), new Vector2(0, 22), 18f, Theme.Gold, bold: true).shadow = true;
        // One horn: the play screen's (the sound bank's horn) in the place of the car controls' own.
        controls.Root.transform.Find("horn")?.gameObject.SetActive(false);
        UiFactory.HoldButton(controls.Root.transform, "PlayHorn", UiIcon.Speaker, new Vector2(1f, 1f), new Vector2(110, 64), new Vector2(-50, -220), Theme.Neutral.WithAlpha(0.72f),
            Play(p => p.PlayHorn()), Play(p => p.StopHorn()));

        // The panels from the kit, each named after the field that shows it.
        var panels = UiFactory.Canvas("panels", 10).transform;
        var loading = LoadingOverlay.Level(panels, playUI.RetryDelay);
        var retry = new PanelButton("retry", "Retry", Theme.Secondary, UiIcon.Restart, Play(p => p.retry()));
        var menu = new PanelButton("menu", "Menu", Theme.Neutral, UiIcon.Home, Play(p => p.menu()));
        var pause = PlayPanels.Pause(panels, "Time stands still until you resume", new PanelLook(new Vector2(900, 380)),
            new PanelButton("resume", "Resume", Theme.Positive, UiIcon.Play, Play(p => p.resume())),
            // The settings open over the pause panel (built after it, so on top) and close back to it, still paused.
            PanelButton.Settings(Gm(g => g.settingbtn())) with { Name = "settingbtn" }, retry, menu);
        pause.name = "pause_panel";
        SettingsPanel? sp = null;
        var settingsPanel = sp = SettingsPanels.Build(panels, new SettingsPanelSpec
        {
            Name = "setting_panel",
            Sound = () => { if (sp != null) { main_UI.SetEffectsVolume(sp.Sound.value); Keys.Sound.Set(sp.Sound.value); } },
            Music = () => { if (sp != null) { main_UI.SetMusicVolume(sp.Music.value); Keys.MusicSound.Set(sp.Music.value); } },
            // This mode numbers its choices 1 buttons, 2 wheel; tilt is the kit's own choice, set directly.
            Control = c => c.Type switch
            {
                MobileControllerType.TouchButtons => new ControlChoice("contrel_set 1", "buttonmode", Gm(g => g.contrel_set(1))),
                MobileControllerType.SteeringWheel => new ControlChoice("contrel_set 2", "Steeringmode", Gm(g => g.contrel_set(2))),
                _ => new ControlChoice("tilt", "gyromode", Gm(g => { g.backbtn(); VehicleKitSettings.mobileController = c.Type; })),
            },
            CloseName = "backbtn", Close = Gm(g => g.backbtn()),
        });
        var settings = settingsPanel.Root;
        var timeUp = PlayPanels.Loss(panels, "WatchVidoePopUp", "Time is up!", "Watch an advert for 90 more seconds and 2000 cash", new PanelLook(new Vector2(900, 380)),
            PanelButton.Advert("ShowVideoAd", "+90 s", Gm(g => g.ShowVideoAd())), retry, menu);
        var fail = PlayPanels.Loss(panels, "LevelFail", "You fell!", "Off the edge: the run is over", new PanelLook(new Vector2(820, 360)), retry, menu);
        var water = PlayPanels.Loss(panels, "levelfail", "Into the water!", "The car is in the water: retry or go to the menu", new PanelLook(new Vector2(820, 360)), retry, menu);

        // The result: the reward paid at the finish, then, once counted, the cash now, the time, best time and stars.
        var result = ResultPanels.Build(panels, new ResultPanelSpec
        {
            Look = new PanelLook(new Vector2(860, 560)),
            RewardBanner = true,
            Figures = Array.Empty<(string, string)>(),
            Records = true,
            Advert = PanelButton.Advert("Get500Coin", "+1000 coins", Play(p => p.Get500Coin())),
            Buttons = new[]
            {
                PanelButton.Next("next", Play(p => p.next())),
                new PanelButton("retry", "Retry", Theme.Secondary, UiIcon.Restart, Results(r => r.retry())),
                new PanelButton("menu", "Menu", Theme.Neutral, UiIcon.Home, Results(r => r.menu())),
            },
        });
        var complete = result.Root;
        complete.name = "LevelComplete";
        var cp = result.Card;
        var score = result.RewardText!;
        score.gameObject.name = "OTLCScore";
        var counting = UiFactory.Label(cp, "counting", "Counting your run...", new Vector2(0.5f, 0), new Vector2(600, 40), new Vector2(0, 200), Theme.BodySize, Theme.TextDim);
        var won = UiFactory.Element(cp, "level_complete", new Vector2(0.5f, 0.5f), new Vector2(860, 560));
        var wt = won.transform;
        UiFactory.Label(wt, "score_text", "", new Vector2(0.5f, 0), new Vector2(500, 44), new Vector2(0, 190), Theme.BodySize + 4, Theme.Text, bold: true);
        UiFactory.Label(wt, "cash caption", "Cash", new Vector2(0.5f, 0), new Vector2(200, 44), new Vector2(-120, 236), Theme.BodySize, Theme.TextDim, TextAnchor.MiddleLeft);
        UiFactory.Label(wt, "total_cash", "0", new Vector2(0.5f, 0), new Vector2(240, 44), new Vector2(80, 236), 34f, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        var lost = UiFactory.Element(cp, "level_fail", new Vector2(0.5f, 0.5f), new Vector2(860, 560));
        UiFactory.Label(lost.transform, "message", "The run did not reach the finish", new Vector2(0.5f, 0), new Vector2(700, 44), new Vector2(0, 220), Theme.BodySize + 2, Theme.Negative, bold: true);
        won.SetActive(false);
        lost.SetActive(false);
        // The celebration: the finish's own fireworks, which outlive its trigger.
        var particles = gates.Fireworks[^1];

        // The opening flight over the district to the start; Skip (or its end) hands over to the play camera.
        var cut = OpeningFlight(layout, level, gates, slot, sky, Gm(g => g.skipcutscene()));

        gm = manager.AddComponent<GameManager>(g =>
        {
            g.OilTanker = new[] { chassis };
            g.CPM1Levels = roots;
            g.setting_panel = settings;
            g.WatchVidoePopUp = timeUp;
            g.timePanel = timePanel;
            g.LevelComplete = complete;
            g.LevelFail = fail;
            g.miniMap = map.gameObject;
            g.Map = overlay;
            g.OTLevelReward = kind == RunKind.Timed ? level.Reward : GameModes.TrafficRunCheckpoint.DefaultReward;
            g.cutscenestart = cut;
            g.camera = camGo;
            g.canvas = ui;
        });
        play = manager.AddComponent<playUI>(p => { p.pause_panel = pause; p.loading = loading; });
        var player = chassis.AddComponent<Player>(p =>
        {
            p.particles = particles; p.Loading = loading; p.OTLCScore = score; p.levelfail = water;
            p.L01Traffic = slot == 1 ? traffic.vehicles.ToArray() : Array.Empty<GameObject>();
        });
        results = complete.AddComponent<level_end>(r =>
        {
            r.level_complete = won; r.level_fail = lost; r.score_text = wt.Find("score_text")!.gameObject;
            r.total_cash = wt.Find("total_cash")!.gameObject; r.loading = loading; r.click = SharedClick();
        });
        complete.AddComponent<ResultCounting>(c => { c.counting = counting; c.results = results; });
        var variant = GameModes.TrafficRunVariant(mode);
        manager.AddComponent<RunRecords>(r =>
        {
            r.player = player; r.mode = variant; r.level = slot;
            r.allowance = kind == RunKind.Timed ? TrafficRunRules.StartTime : MathF.Max(30f, gates.Route.Length / ParSpeed);
            r.bestText = result.BestText; r.newBest = result.NewBest; r.stars = result.Stars;
        });

        // The checkpoint chain: each gate shows the next, the last shows the finish.
        for (int k = 0; k < gates.Gates.Count; k++)
        {
            var next = k + 1 < gates.Gates.Count ? gates.Gates[k + 1] : gates.Finish;
            var fw = gates.Fireworks[k];
            gates.Gates[k].AddComponent<CheckPoint>(c => { c.nextPoint = next; c.fireworks = fw; c.player = car.Controller; });
        }

        // The keys drive, Esc pauses and resumes; nothing drives under the cut-scene's Skip or a panel.
        manager.AddComponent<RideControls>(c =>
        {
            c.ops = seat.Hold; c.seat = seat; c.pausepannel = pause; c.pauseButtonName = "pause";
            c.pause = Play(p => p.pause()); c.resume = Play(p => p.resume());
            // Esc on the settings closes them back to the pause panel (it resumed the run under them).
            c.settingpannel = settingsPanel.Root; c.closeSettings = Gm(g => g.backbtn());
        });
        // R, gamepad Y or the button put the car back on a free spot of its lane; so does pushing nowhere for a while.
        var fadeLayer = UiFactory.Canvas("fade", 9);
        var fade = UiFactory.Fill(fadeLayer.transform, "recover fade", new Color(0f, 0f, 0f, 0f), catchesPointer: false).GetComponent<UiImage>()!;
        fade.gameObject.SetActive(false);
        recovery = manager.AddComponent<CarRecovery>(r => { r.car = car.Controller; r.layout = layout; r.panels = new[] { pause, settings, timeUp, fail, water, complete }; r.screen = ui; r.fade = fade; });
        manager.AddComponent<CityPanelGate>(g => { g.hud = ui.GetComponent<Canvas>(); g.overlay = overlay.GetComponent<Canvas>(); g.levelcomplete = complete; g.mapCamera = map.mapCamera; });
        foreach (var p in new[] { pause, settings, timeUp, fail, water, complete }) p.SetActive(false);
        // Until the flight ends the play camera and the play screen wait.
        camGo.SetActive(false);
        ui.SetActive(false);
        _ = controls;
        _ = timePanel;
    }

    /// <summary>The buttons of a result state, along its bottom.</summary>
    static void ResultRow(Transform parent, params (string name, string text, Color color, UiIcon icon, Action click)[] buttons)
    {
        float w = 220, gap = 24, total = buttons.Length * w + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            UiFactory.Button(parent, b.name, b.text, new Vector2(0.5f, 1), new Vector2(w, 66), new Vector2(-total / 2 + w / 2 + i * (w + gap), -40), b.click, b.color, b.icon);
        }
    }

    static AudioSource? SharedClick() => Startup.SoundManager.Instance?.CheckpointSound;

    static bool ContentLoad(RunKind kind, int slot, out RunDistrict district, out CityLayout layout, out RunLevel level)
    {
        try
        {
            (district, layout, level) = DistrictFile.Load(kind, slot);
            return true;
        }
        catch (LevelFormatException ex)
        {
            Log.Error(ex.Message);
            SceneErrorPanel.Build("This level cannot be loaded", ex.Message);
            district = null!; layout = null!; level = null!;
            return false;
        }
    }

    /// <summary>Metres along the street a route turns into that are kept clear, as spots (each clears about 14 m round it).</summary>
    static readonly float[] ExitSpots = { 10f, 22f, 34f };

    /// <summary>
    /// Adds spots along the first metres of every street the level's route turns into (a corner of its lane line of
    /// more than about 30 degrees), so the turn is not taken between a parked car and a queue.
    /// </summary>
    internal static void TurnExits(CityLayout layout, CityLevel level, List<Vector3> spots)
    {
        var line = new List<Vector3>();
        var from = level.Start;
        foreach (var p in level.Checkpoints.Append(level.Finish))
        {
            foreach (var q in layout.DrivingLine(from, p))
                if (line.Count == 0 || Vector3.Distance(line[^1], q) > 0.5f) line.Add(q);
            from = p;
        }
        for (int i = 1; i < line.Count - 1; i++)
        {
            var inDir = CityLayout.Flat(line[i] - line[i - 1]);
            var outDir = CityLayout.Flat(line[i + 1] - line[i]);
            float outLen = Vector3.Distance(line[i + 1], line[i]);
            if (Vector3.Dot(inDir, outDir) > 0.87f) continue;
            foreach (float d in ExitSpots)
                if (d <= outLen) spots.Add(line[i] + outDir * d);
        }
    }

    /// <summary>The street point a spur leaves from: where the route leaves the streets for the spur.</summary>
    static GridPoint SpurRoot(RunDistrict district, RunLevel level) => district.SpurNamed(level.FinishSpur!)!.From;

    /// <summary>The spur's line up to a few metres short of its end, where the finish stands.</summary>
    static IReadOnlyList<Vector3> Approach(Vector3[] line)
    {
        var end = line[^1];
        var dir = Vector3.Normalize(end - line[^2]);
        var stop = end - dir * 8f;
        var list = new List<Vector3>();
        // Only the points short of the stop, so the line never doubles back on itself.
        foreach (var p in line)
            if (Vector3.Dot(p - stop, dir) < -0.5f) list.Add(p);
        list.Add(stop);
        return list;
    }

    static GameObject OpeningFlight(CityLayout layout, RunLevel level, BuiltCityLevel gates, int slot, LevelSky sky, Action end)
    {
        var rig = new GameObject("cutscenestart");
        var camGo = new GameObject("cutscene camera", rig.transform);
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.farClipPlane = MathF.Max(sky.FogEnd, 400f) + 60f; c.cullingMask = ~(1 << Layers.MapOnly); });
        var start = gates.Start;
        var fwd = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, gates.StartYaw, 0));
        var finish = gates.Finish.transform.position;
        var path = new[]
        {
            finish + new Vector3(0, 70f, 0) - fwd * 40f,
            (finish + start) / 2 + new Vector3(0, 80f, 0),
            start - fwd * 60f + new Vector3(0, 30f, 0),
            start - fwd * 11f + new Vector3(0, 4.5f, 0),
        };
        var look = new[] { finish, (finish + start) / 2, start + fwd * 30f, start + fwd * 14f + new Vector3(0, 1f, 0) };
        var ui = UiFactory.Canvas("cutscene ui", 5);
        ui.transform.SetParent(rig.transform, false);
        var band = UiFactory.Panel(ui.transform, "title band", new Vector2(0.5f, 1f), new Vector2(1000, 150), new Vector2(0, -40), new Color(0f, 0f, 0f, 0.55f));
        UiFactory.Label(band.transform, "title", $"Level {slot}: {level.Name}", new Vector2(0.5f, 0f), new Vector2(960, 64), new Vector2(0, 14), Theme.HeadingSize, Theme.Text, bold: true);
        UiFactory.Label(band.transform, "goal", level.Goal, new Vector2(0.5f, 0f), new Vector2(960, 44), new Vector2(0, 80), Theme.BodySize + 2, Theme.Gold);
        UiFactory.Button(ui.transform, "skipcutscene", "Skip", new Vector2(1, 1), new Vector2(180, 70), new Vector2(-30, -30), end, Theme.Neutral, UiIcon.ArrowRight);
        var flight = rig.AddComponent<CityFlyover>(f => { f.cameraRig = camGo.transform; f.path = path; f.look = look; f.duration = FlightSeconds; f.onFinished = end; });
        flight.PlaceAt(0f);
        return rig;
    }
}

/// <summary>"game_play": the traffic-run play scene under the name its results screen's retry loads.</summary>
public sealed class GamePlayScene : TrafficRunScene
{
    public override string Name => SceneNames.GamePlay;
}

/// <summary>While the results are counted, a line says so; it goes when they show.</summary>
public sealed class ResultCounting : Component
{
    public UiText? counting;
    public level_end? results;

    public override void Update()
    {
        bool waiting = results != null && !results.Shown;
        if (counting != null && counting.gameObject.activeSelf != waiting) counting.gameObject.SetActive(waiting);
    }
}
