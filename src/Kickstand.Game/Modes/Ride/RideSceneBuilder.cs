using Kickstand.Game.Ads;
using Kickstand.Game.Modes;
using Kickstand.Game.Vehicles;
using Kickstand.Game.UiEffects;
using Kickstand.Game.UiKit;
using Kickstand.Game.State;
using Kickstand.Game.Scenes;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Worlds;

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

    /// <summary>Binds buttons to the manager and the contact handler, which exist only once the panels they show do.</summary>
    sealed class Calls
    {
        public TManager? manager;
        public THandler? handler;
        public Action M(Action<TManager> a) => () => { if (manager != null) a(manager); };
        public Action H(Action<THandler> a) => () => { if (handler != null) a(handler); };
    }

    sealed record Panels(GameObject Pause, GameObject Loss, GameObject Fail, ResultPanel Result, SettingsPanel Settings, Action CloseSettings);

    public void Build(Scene scene)
    {
        RideServices.EnsureServices();
        var mode = Mode;
        int slot = mode.SlotOf(Keys.SelectLevel.GetInt());
        if (!ContentFile.TryForScene(() => LevelFile.Load(mode.LevelFolder!, slot), out LevelData data)) return;
        var env = RideEnvironment.For(Keys.ChangeTexture.GetInt());
        var sky = LevelSky.For(data.Look.Sky, env);
        sky.ApplyWithSun();
        var (roots, level) = Levels(mode, slot, data, env);

        var players = new GameObject("players");
        var rider = BuildPlayer(players.transform, level.StartPosition, level.StartYaw);
        rider.Camera.name = "camera";
        var seat = PlayerSeat.Create();
        seat.chaseCamera = rider.Camera.GetComponent<ChaseCamera>();
        var manager = new GameObject("gamemanager");
        var call = new Calls();

        // The riding screen: the clock, the bike's hold buttons, the map, the radio under it, pause.
        var hud = DrivingHud.Build("hud", seat, new MapLook(CullingMask: ~((1 << Layers.Vehicle) | (1 << Layers.Ground))), players.transform);
        var clock = hud.Clock();
        var holds = hud.BikeControls(seat.Hold);
        seat.Sit(rider.Seated);
        // The radio lives on the manager, active from the start; its buttons ride in the riding interface.
        hud.Radio(RadioBar.Radio(manager));
        // The pause button is for riding: dimmed while a cut-scene runs, so the pause panel never opens behind the result.
        hud.Pause(call.M(m => m.pausegame())).gameObject.AddComponent<PauseButtonGate>();

        var panels = BuildPanels(call);
        var (cutStart, startCam, _) = StartCutscene(sky, slot, data, call);
        var (cutEnd, endCam, endUi) = EndCutscene(sky, call);

        var result = panels.Result;
        call.handler = rider.Contacts.AddComponent<THandler>(h =>
        {
            h.levelcomplete = result.Root; h.cutsceneend = cutEnd; h.player = rider.Player; h.camera = rider.Camera;
            h.OTLevelReward = mode.DefaultReward; h.rewardtext = result.RewardText;
            h.reward = result.Figure("reward"); h.disance = result.Figure("disance"); h.time = result.Figure("time");
            h.levelfail = panels.Fail;
            SetUpHandler(h, result.Root.transform);
        });
        var times = new float[mode.LevelCount];
        times[slot - 1] = data.TimeForLevel;
        call.manager = manager.AddComponent<TManager>(m =>
        {
            m.levelvalue = roots; m.miniMap = hud.Map.gameObject; m.player = rider.Player;
            m.losspannel = panels.Loss; m.winpannel = result.Root; m.cutscenestart = cutStart; m.cutsceneend = cutEnd;
            m.players = players; m.camera = rider.Camera; m.timeforlevel = times; m.text = clock;
            m.bikeplayer = call.handler; m.rewardtext = result.RewardText; m.pausepannel = panels.Pause;
        });
        cutStart.AddComponent<RouteFlyover>(f => { f.cameraRig = startCam.transform; f.onFinished = call.M(m => m.skipcutscene()); });
        cutEnd.AddComponent<FinishOrbit>(f => { f.cameraRig = endCam.transform; f.playCamera = rider.Camera; f.centre = level.FinishPosition; f.radius = 22f; f.height = 7f; });
        manager.AddComponent<RideControls>(c =>
        {
            c.ops = seat.Hold; c.seat = seat; c.pausepannel = panels.Pause; c.ridingGroup = players;
            c.settingpannel = panels.Settings.Root; c.closeSettings = panels.CloseSettings;
            c.pause = call.M(m => m.pausegame()); c.resume = call.M(m => m.resumegame());
        });
        // The riding interface hides during the end cut-scene and under the result and loss panels; the end
        // cut-scene's Skip goes once the result shows.
        manager.AddComponent<RideHudGate>(g =>
        {
            g.hud = hud.Canvas.GetComponent<Canvas>(); g.overlay = hud.Overlay.GetComponent<Canvas>(); g.mapCamera = hud.Map.mapCamera;
            g.endCutsceneUi = endUi.GetComponent<Canvas>();
            g.players = players; g.cutsceneend = cutEnd; g.levelcomplete = result.Root; g.losspannel = panels.Loss;
        });
        manager.AddComponent<RideStats>(s =>
        {
            s.vehicle = rider.Vehicle.transform; s.player = rider.Player; s.pausepannel = panels.Pause; s.disance = result.Figure("disance"); s.time = result.Figure("time");
        });
        // "Go!" as the clock starts, when the start cut-scene ends or is skipped.
        hud.GoCue(() => call.manager != null && call.manager.RunsClock);
        RideAssists.Build(new(manager, hud, holds, panels.Pause, result, rider.Player, rider.Vehicle, level, mode, slot, call.handler, call.manager,
            mode.Vehicles[0] == VehicleKind.Bicycle));

        // As the scene starts: the start cut-scene runs, riding waits for it.
        foreach (var p in new[] { panels.Pause, panels.Loss, panels.Fail, result.Root }) p.SetActive(false);
        cutEnd.SetActive(false);
        players.SetActive(false);
        rider.Camera.SetActive(false);
    }

    /// <summary>One root per level; only the one being played carries content, the others stay empty.</summary>
    (GameObject[] roots, BuiltLevel level) Levels(GameMode mode, int slot, LevelData data, RideEnvironment env)
    {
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
        return (roots, level);
    }

    /// <summary>
    /// The pause, loss, fail and result panels, above everything else. The pause and loss panels carry the
    /// medium-rectangle advert at the top left; their cards keep clear of it.
    /// </summary>
    static Panels BuildPanels(Calls call)
    {
        var panels = UiFactory.Canvas("panels", 10).transform;
        var restart = PanelButton.Restart("restartlevel", call.M(m => m.restartlevel()));
        var home = PanelButton.Home(call.M(m => m.home()));
        GameObject? pause = null;
        SettingsPanel? settings = null;
        // Settings open over the pause panel and close back to it: the ride stays paused meanwhile. Only the pause
        // card goes: the panel itself stays up, because the clock, the records and recovery hold while it shows.
        void OpenSettings() { pause?.transform.Find("panel")?.gameObject.SetActive(false); settings?.Root.SetActive(true); }
        void CloseSettings() { settings?.Root.SetActive(false); pause?.transform.Find("panel")?.gameObject.SetActive(true); }
        pause = PlayPanels.Pause(panels, "The clock waits until you ride on", new PanelLook(RestsAt: new Vector2(60, 20), Slide: SlideType.FromTop, WithAdvert: true),
            PanelButton.Resume(call.M(m => m.resumegame())), restart, home);
        // The card keeps clear of the advert beside it, so the settings sit in its top left corner (the ghost switch has the right) rather than in the row.
        var gear = PanelButton.Settings(OpenSettings);
        UiFactory.Button(pause.transform.Find("panel")!, gear.Name, "", new Vector2(0f, 0f), new Vector2(64, 64), new Vector2(22, 22), gear.Click, gear.Color, gear.Icon);
        settings = SettingsPanels.Build(panels, new SettingsPanelSpec
        {
            Name = "settingpannel",
            Sound = () => { if (settings != null) { Menus.main_UI.SetEffectsVolume(settings.Sound.value); Keys.Sound.Set(settings.Sound.value); } },
            Music = () => { if (settings != null) { Menus.main_UI.SetMusicVolume(settings.Music.value); Keys.MusicSound.Set(settings.Music.value); } },
            // A ride has no car: the choice is kept for the modes that drive one.
            Control = c => new ControlChoice("controller " + c.MenuNumber, "controller marker " + c.MenuNumber, () => Platform.VehicleKit.VehicleKitSettings.mobileController = c.Type),
            CloseName = "settingclose", Close = CloseSettings,
        });
        var loss = PlayPanels.Loss(panels, "losspannel", "Time's up!", "Watch a video for 60 more seconds",
            new PanelLook(RestsAt: new Vector2(60, 20), Slide: SlideType.FromBottom, WithAdvert: true),
            PanelButton.Advert("rewardedadwatch", "+60 s", call.M(m => m.rewardedadwatch())) with { Color = Theme.Positive }, restart, home);
        var fail = PlayPanels.Loss(panels, "levelfail", "In the water!", "The clock is still running", PanelLook.Centre, restart, home);
        var result = ResultPanels.Build(panels, new ResultPanelSpec
        {
            Look = new PanelLook(new Vector2(760, 520), Slide: SlideType.FromBottom),
            RewardBanner = true,
            Figures = new[] { ("reward", "Reward"), ("disance", "Distance (m)"), ("time", "Time (s)") },
            Advert = PanelButton.Advert("twotimereward", "Double reward", call.M(m => m.twotimereward())),
            Records = true,
            Buttons = new[] { PanelButton.Next("nextlevel", call.M(m => m.nextlevel())), restart, home },
        });
        return new Panels(pause, loss, fail, result, settings, CloseSettings);
    }

    /// <summary>The start cut-scene: its own camera flying the route, the level's name, the coach's lines and a Skip button.</summary>
    (GameObject root, GameObject camera, GameObject ui) StartCutscene(LevelSky sky, int slot, LevelData data, Calls call)
    {
        var cut = Cutscene("cutscenestart", sky);
        UiFactory.Label(cut.ui.transform, "title", $"Level {slot}: {data.Name}", new Vector2(0.5f, 0), new Vector2(900, 70), new Vector2(0, 40), Theme.HeadingSize, Theme.Text, bold: true);
        UiFactory.Button(cut.ui.transform, "skipcutscene", "Skip", new Vector2(1, 1), new Vector2(180, 70), new Vector2(-30, -30), call.M(m => m.skipcutscene()), Theme.Neutral, UiIcon.ArrowRight);
        Dialogue(cut.ui.transform, IntroDialogue(slot, data));
        return cut;
    }

    /// <summary>The end cut-scene: a camera circling the arch, and a Skip button that goes straight to the result.</summary>
    static (GameObject root, GameObject camera, GameObject ui) EndCutscene(LevelSky sky, Calls call)
    {
        var cut = Cutscene("cutsceneend", sky);
        UiFactory.Label(cut.ui.transform, "title", "Finish!", new Vector2(0.5f, 0), new Vector2(600, 80), new Vector2(0, 110), Theme.TitleSize, Theme.Gold, bold: true);
        UiFactory.Button(cut.ui.transform, "skipcutscene", "Skip", new Vector2(1, 1), new Vector2(180, 70), new Vector2(-30, -30), call.H(h => h.skipcutscene()), Theme.Neutral, UiIcon.ArrowRight);
        return cut;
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
}
