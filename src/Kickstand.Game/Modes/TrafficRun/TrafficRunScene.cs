using Kickstand.Platform.Minimap;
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
        // The district: its city with traffic and people, then its quays and spurs with the triggers under their drops.
        var world = WorldBuilder.Build(layout, new WorldOptions { KeepClear = keepClear, Traffic = level.Traffic, Extra = new[] { new DistrictDrops.Feature(district) } });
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

        var overlay = UiFactory.Canvas("Map", 1);
        var map = Minimap.Create(overlay.transform, size: 220f);
        map.mapCamera!.cullingMask = 1 << Layers.MapOnly;
        map.viewRadius = 120f;
        map.markerLayer = Layers.MapOnly;
        map.markerSize = 22f;
        seat.minimap = map;
        seat.Sit(car.Seatable());

        var ui = UiFactory.Canvas("canvas", 0);
        var controls = CarControlsUi.Build(ui.transform, seat);
        var hud = CarHud.Build(ui.transform);
        hud.Show(car.Controller, model.Name);
        hud.GetComponent<RectTransform>()!.At(new Vector2(0.5f, 1f), new Vector2(420, 84), new Vector2(0, -20));
        hud.fuel.transform.parent!.gameObject.SetActive(false);
        ui.GetComponent<Canvas>()!.navigation = false;

        var manager = new GameObject("gamemanager");
        GameManager? gm = null;
        playUI? play = null;
        level_end? results = null;
        Action Gm(Action<GameManager> a) => () => { if (gm != null) a(gm); };
        Action Play(Action<playUI> a) => () => { if (play != null) a(play); };
        Action Results(Action<level_end> a) => () => { if (results != null) a(results); };

        // The clock, top centre.
        var timePanel = UiFactory.Panel(ui.transform, "timePanel", new Vector2(0.5f, 0f), new Vector2(220, 84), new Vector2(0, 16), new Color(0f, 0f, 0f, 0.55f));
        timePanel.GetComponent<UiImage>()!.cornerRadius = 16f;
        var clockIcon = UiFactory.Element(timePanel.transform, "clock icon", new Vector2(0f, 0.5f), new Vector2(46, 46), new Vector2(18, 0));
        clockIcon.AddComponent<UiImage>(i => { i.color = Color.clear; i.icon = UiIcon.Clock; i.iconColor = Theme.Gold; i.raycastTarget = false; });
        UiFactory.Label(timePanel.transform, "t_time", "100", new Vector2(0f, 0.5f), new Vector2(140, 70), new Vector2(70, 0), 54f, Theme.Text, bold: true);
        var levelLabel = UiFactory.Label(ui.transform, "level name", $"Level {slot}: {level.Name}", new Vector2(0f, 0f), new Vector2(420, 36), new Vector2(260, 24),
            Theme.BodySize, Theme.Text, TextAnchor.MiddleLeft, bold: true);
        _ = levelLabel;
        UiFactory.Button(ui.transform, "pause", "", new Vector2(1, 0), new Vector2(84, 84), new Vector2(-20, 20), Play(p => p.pause()), Theme.Secondary, UiIcon.Pause);
        UiFactory.Button(ui.transform, "settingbtn", "", new Vector2(1, 0), new Vector2(84, 84), new Vector2(-116, 20), Gm(g => g.settingbtn()), Theme.Neutral, UiIcon.Gear);
        UiFactory.HoldButton(ui.transform, "PlayHorn", UiIcon.Speaker, new Vector2(1f, 0.5f), new Vector2(96, 96), new Vector2(-30, 30), Theme.Primary.WithAlpha(0.85f),
            Play(p => p.PlayHorn()), Play(p => p.StopHorn()));
        UiFactory.Button(ui.transform, "Get500Coin", "+1000", new Vector2(1, 0), new Vector2(170, 84), new Vector2(-212, 20), Play(p => p.Get500Coin()), Theme.Gold.WithAlpha(0.9f), UiIcon.Video);
        var gateBox = kind == RunKind.Checkpoints ? GateCount(ui.transform, gates) : null;
        _ = gateBox;

        // Panels, over the play screen.
        var panels = UiFactory.Canvas("panels", 10);
        var loading = UiFactory.Fill(panels.transform, "loading", new Color(0.03f, 0.04f, 0.08f, 0.86f));
        UiFactory.Label(loading.transform, "label", "Loading...", new Vector2(0.5f, 0.5f), new Vector2(600, 60), Vector2.Zero, Theme.HeadingSize, Theme.Text, bold: true);

        var pause = GamePanels.Modal(panels.transform, "pause_panel", "Paused", Theme.Secondary, new Vector2(860, 360));
        UiFactory.Label(pause.transform.Find("panel")!, "hint", "Time stands still until you resume", new Vector2(0.5f, 0.5f), new Vector2(700, 40), new Vector2(0, -30), Theme.BodySize, Theme.TextDim);
        GamePanels.Row(pause.transform, 50,
            ("resume", "Resume", Theme.Positive, UiIcon.Play, Play(p => p.resume())),
            ("retry", "Retry", Theme.Secondary, UiIcon.Restart, Play(p => p.retry())),
            ("menu", "Menu", Theme.Neutral, UiIcon.Home, Play(p => p.menu())));

        var settings = GamePanels.Modal(panels.transform, "setting_panel", "Controls", Theme.Primary, new Vector2(760, 380));
        GamePanels.Row(settings.transform, 50,
            ("contrel_set 1", "Buttons", Theme.Secondary, UiIcon.ArrowRight, Gm(g => g.contrel_set(1))),
            ("contrel_set 2", "Wheel", Theme.Secondary, UiIcon.Steering, Gm(g => g.contrel_set(2))),
            ("backbtn", "Close", Theme.Neutral, UiIcon.Close, Gm(g => g.backbtn())));
        UiFactory.Label(settings.transform.Find("panel")!, "hint", "How you steer on screen (the keys always drive)", new Vector2(0.5f, 0.5f), new Vector2(680, 40), new Vector2(0, -20), Theme.BodySize, Theme.TextDim);

        var timeUp = GamePanels.Modal(panels.transform, "WatchVidoePopUp", "Time is up!", Theme.Negative, new Vector2(900, 400));
        UiFactory.Label(timeUp.transform.Find("panel")!, "offer", "Watch an advert for 90 more seconds and 2000 cash", new Vector2(0.5f, 0.5f), new Vector2(820, 44), new Vector2(0, -30), Theme.BodySize + 2, Theme.Gold, bold: true);
        GamePanels.Row(timeUp.transform, 50,
            ("ShowVideoAd", "+90 s", Theme.Positive, UiIcon.Video, Gm(g => g.ShowVideoAd())),
            ("retry", "Retry", Theme.Secondary, UiIcon.Restart, Play(p => p.retry())),
            ("menu", "Menu", Theme.Neutral, UiIcon.Home, Play(p => p.menu())));

        var fail = GamePanels.Modal(panels.transform, "LevelFail", "You fell!", Theme.Negative, new Vector2(820, 360));
        UiFactory.Label(fail.transform.Find("panel")!, "hint", "Off the edge: the run is over", new Vector2(0.5f, 0.5f), new Vector2(700, 40), new Vector2(0, -30), Theme.BodySize, Theme.TextDim);
        GamePanels.Row(fail.transform, 50,
            ("retry", "Retry", Theme.Positive, UiIcon.Restart, Play(p => p.retry())),
            ("menu", "Menu", Theme.Neutral, UiIcon.Home, Play(p => p.menu())));

        // In the water the car drives on; the banner says so and offers the way out.
        var water = UiFactory.Panel(panels.transform, "levelfail", new Vector2(0.5f, 0.5f), new Vector2(700, 150), new Vector2(0, -150), Theme.Negative.WithAlpha(0.88f));
        UiFactory.Label(water.transform, "message", "Into the water!", new Vector2(0.5f, 0f), new Vector2(660, 50), new Vector2(0, 10), 32f, Color.white, bold: true);
        UiFactory.Button(water.transform, "retry", "Retry", new Vector2(0.5f, 1f), new Vector2(200, 60), new Vector2(-110, -14), Play(p => p.retry()), Theme.Positive, UiIcon.Restart);
        UiFactory.Button(water.transform, "menu", "Menu", new Vector2(0.5f, 1f), new Vector2(200, 60), new Vector2(110, -14), Play(p => p.menu()), Theme.Neutral, UiIcon.Home);

        var complete = GamePanels.Modal(panels.transform, "LevelComplete", "Finish!", Theme.Positive, new Vector2(860, 560));
        var cp = complete.transform.Find("panel")!;
        UiFactory.Label(cp, "level name", $"Level {slot}: {level.Name}", new Vector2(0.5f, 0), new Vector2(780, 40), new Vector2(0, 90), Theme.BodySize, Theme.TextDim);
        var score = UiFactory.Label(cp, "OTLCScore", "0", new Vector2(0.5f, 0), new Vector2(300, 60), new Vector2(0, 140), 46f, Theme.Gold, bold: true);
        var counting = UiFactory.Label(cp, "counting", "Counting your run...", new Vector2(0.5f, 0), new Vector2(600, 40), new Vector2(0, 210), Theme.BodySize, Theme.TextDim);
        var won = UiFactory.Element(cp, "level_complete", new Vector2(0.5f, 0.5f), new Vector2(860, 560));
        var wt = won.transform;
        UiFactory.Label(wt, "score_text", "", new Vector2(0.5f, 0), new Vector2(500, 44), new Vector2(0, 200), Theme.BodySize + 4, Theme.Text, bold: true);
        UiFactory.Label(wt, "cash caption", "Cash", new Vector2(0.5f, 0), new Vector2(200, 44), new Vector2(-120, 250), Theme.BodySize, Theme.TextDim, TextAnchor.MiddleLeft);
        UiFactory.Label(wt, "total_cash", "0", new Vector2(0.5f, 0), new Vector2(240, 44), new Vector2(80, 250), 34f, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        var bestText = UiFactory.Label(wt, "best", "", new Vector2(0.5f, 0), new Vector2(600, 40), new Vector2(0, 300), Theme.BodySize, Theme.Text);
        var newBest = UiFactory.Label(wt, "new best", "New best!", new Vector2(0.5f, 0), new Vector2(200, 36), new Vector2(300, 300), Theme.BodySize, Theme.Gold, bold: true).gameObject;
        var starImages = new UiImage?[3];
        for (int k = 0; k < 3; k++)
        {
            var st = UiFactory.Element(wt, "star " + (k + 1), new Vector2(0.5f, 0), new Vector2(46, 46), new Vector2(-60 + k * 60, 340));
            starImages[k] = st.AddComponent<UiImage>(i => { i.color = Color.clear; i.icon = UiIcon.Star; i.iconColor = Theme.Gold; i.raycastTarget = false; });
        }
        ResultRow(wt, ("next", "Next", Theme.Positive, UiIcon.ArrowRight, Play(p => p.next())),
            ("retry", "Retry", Theme.Secondary, UiIcon.Restart, Results(r => r.retry())),
            ("menu", "Menu", Theme.Neutral, UiIcon.Home, Results(r => r.menu())));
        var lost = UiFactory.Element(cp, "level_fail", new Vector2(0.5f, 0.5f), new Vector2(860, 560));
        UiFactory.Label(lost.transform, "message", "The run did not reach the finish", new Vector2(0.5f, 0), new Vector2(700, 44), new Vector2(0, 220), Theme.BodySize + 2, Theme.Negative, bold: true);
        ResultRow(lost.transform, ("retry", "Retry", Theme.Positive, UiIcon.Restart, Results(r => r.retry())),
            ("menu", "Menu", Theme.Neutral, UiIcon.Home, Results(r => r.menu())));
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
            r.bestText = bestText; r.newBest = newBest; r.stars = starImages;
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
            c.ops = seat.Hold; c.seat = seat; c.pausepannel = pause;
            c.pause = Play(p => p.pause()); c.resume = Play(p => p.resume());
        });
        manager.AddComponent<CityPanelGate>(g => { g.hud = ui.GetComponent<Canvas>(); g.overlay = overlay.GetComponent<Canvas>(); g.levelcomplete = complete; g.mapCamera = map.mapCamera; });
        foreach (var p in new[] { pause, settings, timeUp, fail, water, complete }) p.SetActive(false);
        overlay.SetActive(false);
        // Until the flight ends the play camera and the play screen wait.
        camGo.SetActive(false);
        ui.SetActive(false);
        _ = controls;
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

    static GameObject GateCount(Transform ui, BuiltCityLevel gates)
    {
        var box = UiFactory.Panel(ui, "gates left", new Vector2(0.5f, 0f), new Vector2(220, 50), new Vector2(0, 108), new Color(0f, 0f, 0f, 0.5f));
        var label = UiFactory.Label(box.transform, "gates label", "", new Vector2(0.5f, 0.5f), new Vector2(210, 44), Vector2.Zero, 24f, Theme.Text, bold: true);
        box.AddComponent<GatesLeft>(g => { g.label = label; g.gates = gates.Gates.ToArray(); });
        return box;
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

/// <summary>The checkpoint run's count of gates still to pass.</summary>
public sealed class GatesLeft : Component
{
    public UiText? label;
    public GameObject[] gates = Array.Empty<GameObject>();
    readonly NumberText digits = new();
    int shown = -1;

    public override void Update()
    {
        int left = 0;
        for (int i = 0; i < gates.Length; i++) if (gates[i] != null && gates[i].IsAlive) left++;
        if (left == shown || label == null) return;
        shown = left;
        label.text = left > 0 ? digits.Of(left) + (left == 1 ? " gate to go" : " gates to go") : "To the finish!";
    }
}
