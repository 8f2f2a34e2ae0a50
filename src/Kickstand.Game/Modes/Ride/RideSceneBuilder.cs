using Kickstand.Platform.Minimap;
using Kickstand.Game.Ads;
using Kickstand.Game.Modes;
using Kickstand.Game.Vehicles;
using Kickstand.Game.UiEffects;
using Kickstand.Game.UiKit;
using Kickstand.Game.State;
using Kickstand.Game.Scenes;
using Kickstand.Game.Scenes.Levels;

namespace Kickstand.Game.Modes.Ride;

/// <summary>
/// The player as a ride scene builds it: the player object, the vehicle for the player seat (its body becomes
/// "PlayerVehicle"), the object that receives the vehicle's contacts and the play camera.
/// </summary>
public sealed record RidePlayer(GameObject Player, SeatedVehicle Seated, GameObject Contacts, GameObject Camera)
{
    public GameObject Vehicle => Seated.Body;
}

/// <summary>
/// Builds a time-limit ride scene: the chosen level from its data file, the player, the cut-scenes, the
/// riding interface and the pause, loss, fail and result panels, wired to the level manager and the
/// contact handler. The motorbike and bicycle scenes differ in their level set and their vehicle.
/// </summary>
public abstract class RideSceneBuilder<TManager, THandler> : ISceneBuilder
    where TManager : RideManager<THandler>, new()
    where THandler : RideContactHandler, new()
{
    /// <summary>The mode played in this scene: its levels, their folder and rewards.</summary>
    protected abstract GameMode Mode { get; }
    public string Name => Mode.PlayScene;
    public int BuildIndex => -1;
    /// <summary>Steepest road grade the vehicle climbs comfortably.</summary>
    protected abstract float MaxGrade { get; }

    /// <summary>Builds the ridden vehicle under <paramref name="players"/> at the level's start.</summary>
    protected abstract RidePlayer BuildPlayer(Transform players, Vector3 position, float yaw);

    /// <summary>The handler's extra fields (the bicycle's additional counting figure).</summary>
    protected virtual void SetUpHandler(THandler handler, Transform resultPanel) { }

    public void Build(Scene scene)
    {
        RideServices.EnsureServices();
        int levelNo = Keys.SelectLevel.GetInt();
        var mode = Mode;
        int slot = mode.SlotOf(levelNo);
        LevelData data;
        try { data = LevelFile.Load(mode.LevelFolder!, slot); }
        catch (LevelFormatException ex)
        {
            Log.Error(ex.Message);
            SceneErrorPanel.Build("This level cannot be loaded", ex.Message);
            return;
        }
        var env = RideEnvironment.For(Keys.ChangeTexture.GetInt());
        var sky = LevelSky.For(data.Look.Sky, env);
        sky.ApplyWithSun();

        // One root per level; only the one being played carries content, the others stay empty.
        var levels = new GameObject("levels");
        var roots = new GameObject[mode.LevelCount];
        for (int i = 0; i < roots.Length; i++)
        {
            roots[i] = new GameObject($"level {i + 1}", levels.transform);
            roots[i].SetActive(false);
        }
        var level = LevelBuilder.Build(roots[slot - 1].transform, data, env, MaxGrade);
        // The level being played is switched on here, in the load frame, rather than by the manager's Start: its
        // colliders (tens of thousands of ground triangles) take some 50 ms to enter the physics world, and in the
        // first frame of the ride that is a hitch the player sees. The manager's startlevel then finds it on.
        roots[slot - 1].SetActive(true);

        var players = new GameObject("players");
        var rider = BuildPlayer(players.transform, level.StartPosition, level.StartYaw);
        rider.Camera.name = "camera";
        var seat = PlayerSeat.Create();
        seat.chaseCamera = rider.Camera.GetComponent<ChaseCamera>();

        var hud = UiFactory.Canvas("hud", 0);
        // While riding the keys and the stick drive; menu navigation only takes them for the panels on top.
        hud.GetComponent<Canvas>()!.navigation = false;
        hud.transform.SetParent(players.transform, false);
        var clock = UiFactory.Label(hud.transform, "text", "", new Vector2(0.5f, 0), new Vector2(240, 70), new Vector2(0, 14), 52f, Theme.Text, bold: true);
        clock.shadow = true;
        var clockBack = clock.gameObject.AddComponent<UiImage>();
        clockBack.color = new Color(0, 0, 0, 0.35f);
        clockBack.shape = ImageShape.Rounded;
        clockBack.raycastTarget = false;
        HoldButtons(hud.transform, seat.Hold);

        var overlay = UiFactory.Canvas("overlay", 1);
        var map = Minimap.Create(overlay.transform);
        map.mapCamera!.cullingMask &= ~((1 << Layers.Vehicle) | (1 << Layers.Ground));
        map.viewRadius = 70f;
        map.markerLayer = Layers.MapOnly;
        seat.minimap = map;
        seat.Sit(rider.Seated);

        // Panels sit above everything else; the manager's buttons are bound once the manager exists.
        var panels = UiFactory.Canvas("panels", 10);

        var manager = new GameObject("gamemanager");
        // The radio lives on the manager, active from the start; its buttons ride in the riding interface.
        var radio = RadioBar.Radio(manager);
        // Under the minimap, away from the clock and the buttons along the top right.
        RadioBar.Build(hud.transform, radio, Vector2.Zero, new Vector2(300, 64), new Vector2(20, 234), null);
        TManager? mgr = null;
        THandler? handler = null;
        Action call(Action<TManager> a) => () => { if (mgr != null) a(mgr); };
        Action callH(Action<THandler> a) => () => { if (handler != null) a(handler); };

        var pauseButton = UiFactory.Button(hud.transform, "pausegame", "", new Vector2(1, 0), new Vector2(84, 84), new Vector2(-20, 20), call(m => m.pausegame()), Theme.Secondary, UiIcon.Pause);

        // The pause button is for riding: dimmed while a cut-scene runs, so the pause panel never opens behind the result.
        pauseButton.gameObject.AddComponent<PauseButtonGate>();
        // The pause and loss panels carry the medium-rectangle advert at the top left; their cards keep clear of it.
        var pause = GamePanels.Modal(panels.transform, "pausepannel", "Paused", Theme.Secondary, restsAt: new Vector2(60, 20), slide: SlideType.FromTop);
        pause.AddComponent<onEnableondisable>();
        UiFactory.Label(pause.transform.Find("panel")!, "hint", "The clock waits until you ride on", new Vector2(0.5f, 0.5f), new Vector2(600, 40), new Vector2(0, -30), Theme.BodySize, Theme.TextDim);
        GamePanels.Row(pause.transform, 50,
            ("resumegame", "Resume", Theme.Positive, UiIcon.Play, call(m => m.resumegame())),
            ("restartlevel", "Restart", Theme.Secondary, UiIcon.Restart, call(m => m.restartlevel())),
            ("home", "Home", Theme.Neutral, UiIcon.Home, call(m => m.home())));

        var loss = GamePanels.Modal(panels.transform, "losspannel", "Time's up!", Theme.Negative, restsAt: new Vector2(60, 20), slide: SlideType.FromBottom);
        loss.AddComponent<onEnableondisable>();
        UiFactory.Label(loss.transform.Find("panel")!, "hint", "Watch a video for 60 more seconds", new Vector2(0.5f, 0.5f), new Vector2(600, 40), new Vector2(0, -30), Theme.BodySize, Theme.TextDim);
        GamePanels.Row(loss.transform, 40,
            ("rewardedadwatch", "+60 s", Theme.Positive, UiIcon.Video, call(m => m.rewardedadwatch())),
            ("restartlevel", "Restart", Theme.Secondary, UiIcon.Restart, call(m => m.restartlevel())),
            ("home", "Home", Theme.Neutral, UiIcon.Home, call(m => m.home())));

        var fail = GamePanels.Modal(panels.transform, "levelfail", "In the water!", Theme.Negative);
        UiFactory.Label(fail.transform.Find("panel")!, "hint", "The clock is still running", new Vector2(0.5f, 0.5f), new Vector2(600, 40), new Vector2(0, -30), Theme.BodySize, Theme.TextDim);
        GamePanels.Row(fail.transform, 40,
            ("restartlevel", "Restart", Theme.Secondary, UiIcon.Restart, call(m => m.restartlevel())),
            ("home", "Home", Theme.Neutral, UiIcon.Home, call(m => m.home())));

        var result = GamePanels.Modal(panels.transform, "levelcomplete", "Level complete!", Theme.Positive, new Vector2(760, 520), slide: SlideType.FromBottom);
        var resultPanel = result.transform.Find("panel")!;
        var rewardText = UiFactory.Label(resultPanel, "rewardtext", "0", new Vector2(0.5f, 0), new Vector2(260, 70), new Vector2(30, 100), 56f, Theme.Gold, bold: true);
        var coinIcon = UiFactory.Element(resultPanel, "coin", new Vector2(0.5f, 0), new Vector2(54, 54), new Vector2(-120, 108));
        var ci = coinIcon.AddComponent<UiImage>(); ci.color = Color.clear; ci.icon = UiIcon.Coin; ci.iconColor = Theme.Gold; ci.raycastTarget = false;
        var rewardCount = GamePanels.Figure(result.transform, "reward", "Reward", 0);
        var distCount = GamePanels.Figure(result.transform, "disance", "Distance (m)", 1);
        var timeCount = GamePanels.Figure(result.transform, "time", "Time (s)", 2);
        GamePanels.Row(result.transform, 104,
            ("nextlevel", "Next", Theme.Positive, UiIcon.ArrowRight, call(m => m.nextlevel())),
            ("restartlevel", "Restart", Theme.Secondary, UiIcon.Restart, call(m => m.restartlevel())),
            ("home", "Home", Theme.Neutral, UiIcon.Home, call(m => m.home())));
        UiFactory.Button(resultPanel, "twotimereward", "Double reward", new Vector2(0.5f, 1), new Vector2(330, 64), new Vector2(0, -24),
            call(m => m.twotimereward()), Theme.Primary, UiIcon.Video);
        FocusHint.On(result, first: "nextlevel");
        FocusHint.On(pause, first: "resumegame", back: "resumegame");

        // Start cut-scene: its own camera flying the route, and a Skip button.
        var (cutStart, startCam, startUi) = Cutscene("cutscenestart", sky);
        UiFactory.Label(startUi.transform, "title", $"Level {slot}: {data.Name}", new Vector2(0.5f, 0), new Vector2(900, 70), new Vector2(0, 40), Theme.HeadingSize, Theme.Text, bold: true);
        UiFactory.Button(startUi.transform, "skipcutscene", "Skip", new Vector2(1, 1), new Vector2(180, 70), new Vector2(-30, -30), call(m => m.skipcutscene()), Theme.Neutral, UiIcon.ArrowRight);
        Dialogue(startUi.transform, IntroDialogue(slot, data));

        // End cut-scene: a camera circling the arch, and a Skip button that goes straight to the result.
        var (cutEnd, endCam, endUi) = Cutscene("cutsceneend", sky);
        UiFactory.Label(endUi.transform, "title", "Finish!", new Vector2(0.5f, 0), new Vector2(600, 80), new Vector2(0, 110), Theme.TitleSize, Theme.Gold, bold: true);
        UiFactory.Button(endUi.transform, "skipcutscene", "Skip", new Vector2(1, 1), new Vector2(180, 70), new Vector2(-30, -30), callH(h => h.skipcutscene()), Theme.Neutral, UiIcon.ArrowRight);

        handler = rider.Contacts.AddComponent<THandler>(h =>
        {
            h.levelcomplete = result;
            h.cutsceneend = cutEnd;
            h.player = rider.Player;
            h.camera = rider.Camera;
            h.OTLevelReward = mode.DefaultReward;
            h.rewardtext = rewardText;
            h.reward = rewardCount;
            h.disance = distCount;
            h.time = timeCount;
            h.levelfail = fail;
            SetUpHandler(h, result.transform);
        });

        var times = new float[mode.LevelCount];
        times[slot - 1] = data.TimeForLevel;
        mgr = manager.AddComponent<TManager>(m =>
        {
            m.levelvalue = roots;
            m.miniMap = map.gameObject;
            m.player = rider.Player;
            m.losspannel = loss;
            m.winpannel = result;
            m.cutscenestart = cutStart;
            m.cutsceneend = cutEnd;
            m.players = players;
            m.camera = rider.Camera;
            m.timeforlevel = times;
            m.text = clock;
            m.bikeplayer = handler;
            m.rewardtext = rewardText;
            m.pausepannel = pause;
        });
        cutStart.AddComponent<RouteFlyover>(f => { f.cameraRig = startCam.transform; f.onFinished = call(m => m.skipcutscene()); });
        cutEnd.AddComponent<FinishOrbit>(f => { f.cameraRig = endCam.transform; f.playCamera = rider.Camera; f.centre = level.FinishPosition; f.radius = 22f; f.height = 7f; });
        manager.AddComponent<RideControls>(c =>
        {
            c.ops = seat.Hold; c.seat = seat; c.pausepannel = pause; c.ridingGroup = players;
            c.pause = call(m => m.pausegame()); c.resume = call(m => m.resumegame());
        });
        // The riding interface hides during the end cut-scene and under the result and loss panels; the end
        // cut-scene's Skip goes once the result shows.
        manager.AddComponent<RideHudGate>(g =>
        {
            g.hud = hud.GetComponent<Canvas>(); g.overlay = overlay.GetComponent<Canvas>(); g.mapCamera = map.mapCamera;
            g.endCutsceneUi = endUi.GetComponent<Canvas>();
            g.players = players; g.cutsceneend = cutEnd; g.levelcomplete = result; g.losspannel = loss;
        });
        manager.AddComponent<RideStats>(s =>
        {
            s.vehicle = rider.Vehicle.transform; s.player = rider.Player; s.pausepannel = pause; s.disance = distCount; s.time = timeCount;
        });
        // "Go!" as the clock starts, when the start cut-scene ends or is skipped.
        GoCue.Build(hud.transform, () => mgr != null && mgr.RunsClock);
        Modes.Ride.RideAssists.Build(new(manager, hud.transform, pause.transform.Find("panel")!, resultPanel, rider.Player, rider.Vehicle, pause,
            level, mode, slot, handler, mgr, mode.Vehicles[0] == VehicleKind.Bicycle));

        // As the scene starts: the start cut-scene runs, riding waits for it.
        foreach (var p in new[] { pause, loss, fail, result }) p.SetActive(false);
        cutEnd.SetActive(false);
        players.SetActive(false);
        rider.Camera.SetActive(false);
    }

    /// <summary>What the coach says while the start cut-scene flies the route: lines separated by U+0008.</summary>
    protected virtual string IntroDialogue(int slot, LevelData data) => string.Join(TextTypingAnimation.Separator,
        $"Coach: Level {slot}, {data.Name}. Reach the finish in {data.TimeForLevel.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} seconds.",
        "Coach: Pick up the checkpoints on the way and keep out of the water.",
        "You: Let's ride!");

    /// <summary>A dialogue box low on the left, clear of the banner advert, that types its lines as the cut-scene shows.</summary>
    static void Dialogue(Transform ui, string lines)
    {
        var box = UiFactory.Panel(ui, "dialogue", new Vector2(0, 1), new Vector2(700, 150), new Vector2(30, -96));
        box.GetComponent<UiImage>()!.raycastTarget = false;
        var label = UiFactory.Label(box.transform, "lettering", "", new Vector2(0.5f, 0.5f), new Vector2(660, 124), Vector2.Zero, 26f,
            Theme.Text, TextAnchor.UpperLeft);
        box.AddComponent<TextTypingAnimation>(t => { t.lettering = label; t.fullText = lines; t.typingSpeed = 0.03f; });
    }

    /// <summary>A cut-scene: its own camera, drawn over the play camera, and its own interface canvas.</summary>
    static (GameObject root, GameObject camera, GameObject ui) Cutscene(string name, LevelSky sky)
    {
        var root = new GameObject(name);
        var cam = new GameObject("cutscene camera", root.transform);
        cam.AddComponent<Camera>(c => { c.depth = 1; c.fieldOfView = 55f; c.farClipPlane = sky.FogEnd + 60f; c.cullingMask = ~(1 << Layers.MapOnly); });
        var ui = UiFactory.Canvas("cutscene ui", 5);
        ui.transform.SetParent(root.transform, false);
        return (root, cam, ui);
    }

    // ------------------------------------------------------------------ interface pieces

    static void HoldButtons(Transform hud, HoldOps ops)
    {
        Hold(hud, "Left", UiIcon.ArrowLeft, new Vector2(0, 1), new Vector2(40, -40), ops.Left, ops.notLeft);
        Hold(hud, "Right", UiIcon.ArrowRight, new Vector2(0, 1), new Vector2(200, -40), ops.Right, ops.notRight);
        Hold(hud, "Break", UiIcon.Brake, new Vector2(1, 1), new Vector2(-200, -40), ops.Break, ops.NotBreak);
        Hold(hud, "Accelerate", UiIcon.Accelerate, new Vector2(1, 1), new Vector2(-40, -40), ops.Accelerate, ops.NotAccelerate);
    }

    static void Hold(Transform parent, string name, UiIcon icon, Vector2 anchor, Vector2 offset, Action down, Action up)
    {
        // A dark disc with a light rim reads on snow as well as on grass and road.
        var b = UiFactory.HoldButton(parent, name, icon, anchor, new Vector2(140, 140), offset, new Color(0.06f, 0.09f, 0.14f, 0.38f), down, up);
        var img = b.GetComponent<UiImage>()!;
        img.shape = ImageShape.Circle;
        img.gradientBottom = null;
        img.outlineColor = new Color(1f, 1f, 1f, 0.6f);
        img.outlineWidth = 3f;
    }
}
