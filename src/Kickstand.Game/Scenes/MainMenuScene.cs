/*
 * Builds the main menu scene in code: landscape, turntable with the vehicle models, two cameras,
 * the menu panels and the layers above them. Build makes one Parts object and passes it through
 * the builder methods in a fixed order; a builder stores there what later ones read. Click
 * handlers written as lambdas look into Parts when the button is pressed, so a panel may refer to
 * the shop or the wallet before they exist, while handlers passed as plain methods need their
 * component at once. Most panels are made hidden and handed to main_UI, BusSelection or
 * MenuWiring, whose methods the buttons call.
 */
using Kickstand.Game.Vehicles.Car;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Ads;
using Kickstand.Game.Menus;
using Kickstand.Game.Modes;
using Kickstand.Game.Startup;
using Kickstand.Game.State;
using Kickstand.Game.UiEffects;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Scenes;

/// <summary>The main menu: landscape, intro camera, menu panels, vehicle carousel, level selection and wallet.</summary>
public class MainMenuScene : ISceneBuilder
{
    /// <summary>
    /// Virtual together with BuildIndex, so that a subclass can register the same menu under
    /// another scene name and index; MainMenuByOtherName does so and inherits Build unchanged.
    /// </summary>
    public virtual string Name => SceneNames.MainMenu;
    public virtual int BuildIndex => SceneNames.MainMenuIndex;

    /// <summary>Level buttons on the level panel, built once for every mode that has level selection.</summary>
    public static int LevelCount => GameModes.MaxLevelCount;
    /// <summary>
    /// Anchors are fractions of the parent, with y = 0 at the top edge and y = 1 at the bottom. An
    /// offset under Top therefore counts downward, and an element anchored at the bottom or right
    /// needs a negative offset to lie inside its parent.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 0f), Center = new(0.5f, 0.5f), TopLeft = Vector2.Zero;

    /// <summary>What the menu's builders hand each other while the scene is built (fresh for every load).</summary>
    sealed class Parts
    {
        /// <summary>
        /// The null! on these fields only quiets the compiler. A field is null until its builder
        /// has run, so moving a builder in Build means checking which fields it reads and which it
        /// fills.
        /// </summary>
        public AudioSource click = null!;
        public GameObject map = null!, table = null!;
        /// <summary>
        /// One model per carousel position, bikes first and then the car models. The position in
        /// this list is the vehicle's number in the carousel, so its order has to agree with the
        /// prices handed to BusSelection.
        /// </summary>
        public List<GameObject> models = null!;
        public IntroCamera intro = null!;
        public startcam2mainmenue cameraSwitch = null!;
        public GameObject canvas = null!;
        public UiText title = null!;
        public main_UI ui = null!;
        public level_selection levels = null!;
        public MenuWiring wiring = null!;
        /// <summary>
        /// The panels and next buttons are collected here because BusSelection takes them in one go
        /// in Carousel, long after the panel builders made them.
        /// </summary>
        public GameObject main = null!, modes = null!, selection = null!, next = null!, env = null!, next2 = null!, level = null!;
        public GameObject settings = null!, profile = null!, exitPanel = null!, carousel = null!, coinOffer = null!;
        /// <summary>
        /// These two are filled by Carousel and CoinOffer, after the buttons that use them. Those
        /// buttons must go through a lambda such as () =&gt; m.shop!.next(); passing m.shop!.next
        /// itself would read the field while it is still null.
        /// </summary>
        public BusSelection? shop;
        public RewardedAds? wallet;
    }

    /// <summary>
    /// The calls below depend on each other from top to bottom. A new panel belongs after the
    /// builders whose fields it reads and before Carousel if the shop is to open it.
    /// </summary>
    public void Build(Scene scene)
    {
        // Normally these arrive from the start-up scene; a run started in the menu makes its own.
        if (SoundManager.Instance == null) SharedObjects.SoundBank();
        if (AdService.instance == null) SharedObjects.AdServiceObject();

        // A new object for each build keeps a reloaded menu from holding on to objects of the
        // scene before it; the click lambdas keep this one alive for as long as their buttons
        // exist.
        var m = new Parts();
        // Scenery comes first because Cameras aims its orbit rig at m.table, and MenuCanvas hands
        // m.map on to main_UI.
        Scenery(m);
        Cameras(m);
        // Sounds of the menu's buttons.
        m.click = new GameObject("click").AddComponent<AudioSource>(a => a.clip = SoundClips.Click);
        // Needs the click sound, the landscape, the intro camera and the camera switch to be set,
        // since it copies them into its components. The panels after it need the canvas and m.ui
        // it creates.
        MenuCanvas(m);
        MainPanel(m);
        // Right after the main panel, so its "Daily reward" button lies under every card opened over the menu.
        var daily = DailyRewardPanel.Build(m.click, m.canvas.transform, m.main);
        // Has to run before EnvironmentPanel, which passes m.modes to the wiring so that the two
        // panels can swap places.
        ModePanel(m);
        EnvironmentPanel(m);
        LevelPanel(m);
        SettingsPanel(m);
        ProfileAndQuit(m);
        // Reads the models, the main, mode, environment and level panels, both next buttons and
        // the selection frame, so it runs after the builders of them all.
        Carousel(m);
        CoinOffer(m);

        // ---- loading panels, above everything ----
        var overlay = UiFactory.Canvas("Overlay", 10);
        // The overlay canvas has order 10, above the carousel (1), the coin offer (3) and the
        // toast (5), so a loading panel covers them all.
        m.ui.loading_panel = IntroLoading(overlay.transform);
        var levelLoading = LoadingOverlay.Level(overlay.transform);
        m.levels.loading = levelLoading;

        // Here the shop and the wallet are copied as values, not looked up later as in the button
        // lambdas. This line must stay after Carousel and CoinOffer, or the back key would be
        // given null for both.
        m.canvas.AddComponent<MenuBackKey>(k => { k.ui = m.ui; k.shop = m.shop; k.wiring = m.wiring; k.wallet = m.wallet; k.levelLoading = levelLoading; k.dailyReward = daily; });

        // Keyboard and gamepad: the button each panel's back control stands for, and the carousel's choices.
        FocusHint.On(m.main, first: "play", back: "exit");
        // The strings are the object names given to the buttons when they were built, odd
        // spellings included. Renaming a button means changing its name here as well, because the
        // compiler does not connect the two.
        FocusHint.On(m.modes, back: "back_from_modeSelection");
        FocusHint.On(m.env, back: "BackFromTextureSelection");
        FocusHint.On(m.level, back: "back_from_level_selection");
        FocusHint.On(m.settings, back: "BackFromSettomg");
        FocusHint.On(m.profile, back: "profileoff");
        FocusHint.On(m.exitPanel, back: "no");
        // Two buttons can stand first here: ShowNextPanel and UnlockBus occupy the same spot, and
        // which of them is to be used depends on whether the vehicle shown is locked.
        FocusHint.On(m.carousel, first: "ShowNextPanel", back: "back_from_Shop", previous: "back_gun", next: "Next_Tanker", alsoFirst: "UnlockBus");
        FocusHint.On(m.coinOffer, back: "HideRewardedAdPopUp");
    }

    /// <summary>Sky, sun, the landscape and the turntable with one model per carousel position.</summary>
    static void Scenery(Parts m)
    {
        RenderSettings.skyColor = Color.Hex(0x6FA8E6);
        RenderSettings.horizonColor = Color.Hex(0xD8E6F0);
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.58f);
        RenderSettings.fogColor = Color.Hex(0xC8DAE8);
        RenderSettings.fogStart = 70f;
        RenderSettings.fogEnd = 260f;

        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>().intensity = 1.05f;
        sun.transform.rotation = Euler.ToQuaternion(48f, 35f, 0f);

        m.map = MenuLandscape.Build();

        // The discs are drawn by the table itself and the models hang under a child that carries
        // the Turntable component. The camera rig gets the table, not that child, as its centre.
        var table = m.table = new GameObject("turntable");
        var tb = new MeshBuilder();
        tb.Cylinder(new Vector3(0, 0.1f, 0), 2.6f, 0.2f, 40, Theme.Primary * 0.85f);
        tb.Cylinder(new Vector3(0, 0.22f, 0), 2.45f, 0.06f, 40, Color.Hex(0x3A3E46));
        table.AddComponent<MeshRenderer>().mesh = tb.Build("turntable");
        var spinner = new GameObject("Bus", table.transform);
        // The upper disc is placed at 0.22 with a height of 0.06, and 0.22 + 0.03 = 0.25, so the
        // models stand on its surface. Change the disc and this height together.
        spinner.transform.localPosition = new Vector3(0, 0.25f, 0);
        // Every model below inherits this scale. The cars divide it out again with a literal 1.3
        // in their own scale, so the two numbers must change together.
        spinner.transform.localScale = new Vector3(1.3f, 1.3f, 1.3f); // showroom size
        spinner.AddComponent<Turntable>();
        var models = new List<GameObject>();
        foreach (var v in VehicleCatalog.All)
        {
            var model = BikeFactory.BuildDisplayModel(v, spinner.transform, withRider: false);
            model.name = "Bus " + (v.Index + 1);
            // Just the bike with index 0 starts visible; the others wait, inactive, for the
            // carousel to show them.
            model.SetActive(v.Index == 0);
            models.Add(model);
        }
        // The cars and the truck follow the bikes, each scaled to fit the turntable.
        for (int k = 0; k < CarModels.All.Length; k++)
        {
            var car = CarModels.All[k];
            var model = CarFactory.BuildDisplayModel(car, spinner.transform);
            // The numbering runs on from the bikes: with 10 bikes in the catalogue the first car
            // model is "Bus 11", at list position 10.
            model.name = "Bus " + (VehicleCatalog.All.Length + k + 1);
            // Gives each car the same length of 4.3 whatever its body size, which fits the table's
            // diameter of 5.2. A body 4 long gets 4.3 / (1.3 × 4) ≈ 0.827, and 4 × 0.827 × 1.3 is
            // 4.3 again. The length must be above zero, since it is a divisor.
            model.transform.localScale = new Vector3(4.3f / (1.3f * car.Tuning().bodySize.Z));
            model.SetActive(false);
            models.Add(model);
        }
        m.models = models;
    }

    /// <summary>The intro flight, then the menu camera on the turntable.</summary>
    static void Cameras(Parts m)
    {
        // The orbit rig sits where the camera is and circles the turntable once it is switched on.
        var menuCam = new GameObject("MenuCamera");
        menuCam.transform.position = new Vector3(-2.9f, 2.0f, -5.6f);
        menuCam.transform.LookAt(new Vector3(-1.7f, 0.8f, 0f));
        // The lens is a child with no offset of its own, so it starts in exactly the rig's pose
        // and moves with it. The rig can be switched on and off as a whole.
        var menuLens = new GameObject("camera", menuCam.transform) { tag = Tags.MainCamera };
        menuLens.AddComponent<Camera>().fieldOfView = 60f;
        menuCam.AddComponent<CameraMove2>(c => { c.vehicleRoot = m.table; c.cameraRotateSpeed = 5f; });
        // The menu camera stays off while the intro camera films; the switch component built at
        // the end of this method is given the rig to turn on.
        menuCam.SetActive(false);
        var cine = new GameObject("cinecamera");
        cine.AddComponent<Camera>().fieldOfView = 60f;
        m.intro = cine.AddComponent<IntroCamera>(c =>
        {
            // Six positions and, below, six points to look at, one for each position. The flight
            // comes in high from far off and ends low in front of the turntable. When adding a
            // position, add its look-at point too.
            c.path = new[]
            {
                new Vector3(-95f, 34f, -80f), new Vector3(-50f, 24f, -30f), new Vector3(-10f, 14f, 40f),
                new Vector3(35f, 13f, 28f), new Vector3(22f, 9f, -12f), new Vector3(-4f, 3.6f, -10f),
            };
            c.lookAt = new[]
            {
                new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 20f), new Vector3(20f, 2f, 16f),
                new Vector3(10f, 0f, 10f), new Vector3(0f, 1f, 0f), new Vector3(0f, 0.9f, 0f),
            };
            // The progress bar in IntroLoading also runs for 6 seconds. The two are separate
            // numbers, so a longer flight needs a longer bar, or the bar fills before the flight
            // ends.
            c.pathSeconds = 6f;
            // The flight is told the rig's own transform instead of a copied position, so moving
            // the menu camera above also moves the end of the flight.
            c.endPose = menuCam.transform;
        });
        var camSwitch = new GameObject("startcam2mainmenue");
        m.cameraSwitch = camSwitch.AddComponent<startcam2mainmenue>(s => s.camera = menuCam);
    }

    /// <summary>The menu canvas with its title and cash pill, and the components that serve its panels.</summary>
    static void MenuCanvas(Parts m)
    {
        var canvas = m.canvas = UiFactory.Canvas("MenuCanvas");
        var ct = canvas.transform;
        // One title serves all the panels on this canvas. It starts empty, and main_UI, MenuWiring
        // and some button lambdas in this class hold the same label and write to it.
        m.title = UiFactory.Label(ct, "text", "", Top, new Vector2(720, 80), new Vector2(0, 16), Theme.TitleSize, bold: true);
        var cashPill = UiFactory.Panel(ct, "cash", new Vector2(1f, 0f), new Vector2(250, 62), new Vector2(-24, 22));
        Icon(cashPill.transform, UiIcon.Coin, Theme.Gold, new Vector2(0f, 0.5f), 40, new Vector2(36, 0));
        var cashLabel = UiFactory.Label(cashPill.transform, "cash_text", "0", new Vector2(1f, 0.5f), new Vector2(170, 50), new Vector2(-20, 0),
            Theme.HeadingSize, Theme.Gold, TextAnchor.MiddleRight, bold: true);

        // The component receives the click sound, landscape and cameras here, but its panels are
        // assigned later by the builder that makes each of them. Its methods are already used as
        // click handlers by then, so it has to exist before the first panel.
        m.ui = canvas.AddComponent<main_UI>(u =>
        {
            u.click = m.click; u.text = m.title; u.cash_text = cashLabel.gameObject; u.OTMap = m.map; u.cinecamera = m.intro;
            u.cameraSwitch = m.cameraSwitch;
        });
        m.levels = canvas.AddComponent<level_selection>(l => l.click = m.click);
        m.wiring = canvas.AddComponent<MenuWiring>(w => { w.click = m.click; w.title = m.title; });
    }

    /// <summary>
    /// Stacks the buttons by a running y. Play starts at 22 and moves y on to 114; seven rows of 62
    /// follow, so the last starts at 486 and ends at 538, leaving 22 below it in the 560-high
    /// panel. An eighth row would not fit without a taller panel.
    /// </summary>
    static void MainPanel(Parts m)
    {
        var ui = m.ui;
        var main = m.main = UiFactory.Panel(m.canvas.transform, "main_menu_panel", new Vector2(0f, 0.5f), new Vector2(380, 560), new Vector2(40, 36));
        var mt = main.transform;
        float y = 22;
        UiFactory.Button(mt, "play", "Play", Top, new Vector2(330, 76), new Vector2(0, y), ui.play, Theme.Primary, UiIcon.Play, 34f); y += 92;
        // Scene wiring: the shop has no title rule of its own, so its button names it.
        MenuButton(mt, "goToShop", "Vehicles", ref y, () => { ui.goToShop(); m.title.text = "Vehicles"; }, Theme.Secondary, UiIcon.Cart);
        MenuButton(mt, "show_setting", "Settings", ref y, ui.show_setting, Theme.Secondary, UiIcon.Gear);
        MenuButton(mt, "profileon", "Profile", ref y, () => OpenProfile(m), Theme.Secondary, UiIcon.Person);
        // One toast is shared by the three link buttons. Each of them calls its main_UI method
        // first and then hands ui to the toast, because the note reports how that call went.
        var toast = Toast();
        MenuButton(mt, "rate_us", "Rate us", ref y, () => { ui.rate_us(); toast.LinkResult(ui, "store page"); }, Theme.Neutral, UiIcon.Star);
        MenuButton(mt, "more_game", "More games", ref y, () => { ui.more_game(); toast.LinkResult(ui, "page of our games"); }, Theme.Neutral, UiIcon.Trophy);
        MenuButton(mt, "privacy_policy", "Privacy policy", ref y, () => { ui.privacy_policy(); toast.LinkResult(ui, "privacy policy"); }, Theme.Neutral, UiIcon.Check);
        MenuButton(mt, "exit", "Quit", ref y, ui.exit, Theme.Negative, UiIcon.Close);
        main.SetActive(false); // shown when the intro ends
        ui.main_menu_panel = main;
    }

    /// <summary>
    /// Used by the main menu's button and handed to ProfilePanel, so both open the profile the same
    /// way. The title is written after profileon, so this text is the one that stays.
    /// </summary>
    static void OpenProfile(Parts m) { m.ui.profileon(); m.title.text = "Profile"; }

    /// <summary>The mode panel: one card per mode of the mode table that has one, in the table's order.</summary>
    static void ModePanel(Parts m)
    {
        var cards = GameModes.OnModePanel;
        // Four cards keep their 250-unit spacing; more share a wider panel that still fits the window.
        float spacing = MathF.Min(250f, (MaxModePanelWidth - 40f) / System.Math.Max(1, cards.Count));
        // With 4 cards the spacing is min(250, 1200 / 4) = 250 and the width 4 × 250 + 40 = 1040.
        // With 6 cards the spacing shrinks to 200 and the width is 1240, the maximum. Fewer than 4
        // cards keep the 1040 width, and an empty list gives a panel without cards.
        var modes = m.modes = UiFactory.Panel(m.canvas.transform, "modeSelection", Center,
            new Vector2(MathF.Max(1040f, cards.Count * spacing + 40f), 500), new Vector2(0, 40));
        var mdt = modes.transform;
        UiFactory.Label(mdt, "heading", "Choose a mode", Top, new Vector2(600, 56), new Vector2(0, 18), Theme.HeadingSize, bold: true);
        // A single gold frame marks the choice; it is handed to the shop in Carousel. It ignores
        // the pointer, so it cannot take clicks meant for the cards.
        var selection = m.selection = new GameObject("SelectionImage", mdt);
        selection.AddComponent<RectTransform>().Stretch();
        var frame = selection.AddComponent<UiImage>();
        frame.shape = ImageShape.Rounded; frame.cornerRadius = 18f; frame.color = Theme.Gold.WithAlpha(0.16f);
        frame.outlineColor = Theme.Gold; frame.outlineWidth = 5f; frame.raycastTarget = false;
        selection.SetActive(false);
        for (int i = 0; i < cards.Count; i++)
        {
            // Declared inside the loop so that each card's lambda keeps its own mode. Reading
            // cards[i] within the lambda would use the loop's final i, which is past the end of
            // the list.
            var mode = cards[i];
            // Cards are centred on the panel: four at spacing 250 lie at -375, -125, 125 and 375.
            // Taking 20 off the spacing leaves that much room between neighbours.
            var card = ModeCard(mdt, mode.Card!, (i - (cards.Count - 1) * 0.5f) * spacing, spacing - 20f, () => m.shop!.PickMode(mode));
            var variants = mode.Card!.Variants;
            // Variant buttons share the card's width evenly: at spacing 250 two of them get 105
            // each, are drawn 97 wide and sit at -52.5 and 52.5. A card without variants skips the
            // loop below.
            float vw = (spacing - 40f) / System.Math.Max(1, variants.Count);
            for (int k = 0; k < variants.Count; k++)
            {
                // A variant naming an unknown mode stops the scene build with the card and the
                // name in the message, so a mistake in the mode table shows when the menu loads
                // and not when someone presses the button.
                var pick = GameModes.Named(variants[k].Mode) ?? throw new InvalidOperationException($"the card {mode.Card.Button} offers '{variants[k].Mode}', which is no mode");
                UiFactory.Button(card, variants[k].Button, variants[k].Label, Top, new Vector2(vw - 8f, 44), new Vector2((k - (variants.Count - 1) * 0.5f) * vw, 236),
                    () => m.shop!.PickMode(pick), Theme.Neutral, fontSize: 22f);
            }
        }
        UiFactory.Button(mdt, "back_from_modeSelection", "Back", new Vector2(0f, 1f), new Vector2(200, 64), new Vector2(28, -26),
            m.ui.back_from_modeSelection, Theme.Neutral, UiIcon.ArrowLeft);
        UiFactory.Button(mdt, "ShowTextureSelection", "Environment", new Vector2(0.5f, 1f), new Vector2(270, 64), new Vector2(0, -26),
            m.wiring.ShowTextureSelection, Theme.Secondary, UiIcon.Star);
        // Kept as an object because the shop switches it on and off; it is hidden on the next line
        // and passed on as nextbutton in Carousel.
        m.next = UiFactory.Button(mdt, "next", "Next", new Vector2(1f, 1f), new Vector2(200, 64), new Vector2(-28, -26),
            () => m.shop!.next(), Theme.Positive, UiIcon.ArrowRight).gameObject;
        m.next.SetActive(false);
        m.ui.modeSelection = modes;
    }

    /// <summary>The widest the mode panel grows for many modes (the reference canvas is 1280 wide).</summary>
    const float MaxModePanelWidth = 1240f;

    /// <summary>
    /// Offers the three grounds. Choosing a card calls the shop, while the gold frames are driven
    /// separately by ChoiceFrame from the stored key, so the frame follows the saved choice.
    /// </summary>
    static void EnvironmentPanel(Parts m)
    {
        var env = m.env = UiFactory.Panel(m.canvas.transform, "textureSelection", Center, new Vector2(900, 460), new Vector2(0, 40));
        var et = env.transform;
        UiFactory.Label(et, "heading", "Choose the ground", Top, new Vector2(600, 56), new Vector2(0, 18), Theme.HeadingSize, bold: true);
        var picked = new[]
        {
            EnvCard(et, "TextureGrass", "Grass", GroundPreviews.Ground.Grass, -280, () => m.shop!.TextureGrass()),
            EnvCard(et, "TextureOffRoad", "Off-road", GroundPreviews.Ground.OffRoad, 0, () => m.shop!.TextureOffRoad()),
            EnvCard(et, "TextureSnow", "Snow", GroundPreviews.Ground.Snow, 280, () => m.shop!.TextureSnow()),
        };
        // The frames are passed in the order grass, off-road, snow. Keep that order when editing
        // the cards, since the component knows them by their place in the array.
        env.AddComponent<ChoiceFrame>(f => { f.key = Keys.ChangeTexture; f.frames = picked; });
        UiFactory.Button(et, "BackFromTextureSelection", "Back", new Vector2(0f, 1f), new Vector2(200, 64), new Vector2(28, -26),
            m.wiring.BackFromTextureSelection, Theme.Neutral, UiIcon.ArrowLeft);
        m.next2 = UiFactory.Button(et, "got_to_next", "Next", new Vector2(1f, 1f), new Vector2(200, 64), new Vector2(-28, -26),
            () => m.shop!.got_to_next(), Theme.Positive, UiIcon.ArrowRight).gameObject;
        m.next2.SetActive(false);
        env.SetActive(false);
        // Done here because this is the first point at which both panels exist; the wiring's show
        // and back methods need the two of them.
        m.wiring.modePanel = m.modes; m.wiring.environmentPanel = env;
    }

    /// <summary>
    /// Builds one row of buttons long enough for the mode with the most levels. The lists filled in
    /// the loop do not all start at the same level: stars, times and allButtons start at level 1,
    /// level_btn and lock_btns at level 2.
    /// </summary>
    static void LevelPanel(Parts m)
    {
        var levels = m.levels;
        var lv = m.level = UiFactory.Panel(m.canvas.transform, "level_selection", Center, new Vector2(1120, 440), new Vector2(0, 40));
        var lt = lv.transform;
        var levelHeading = UiFactory.Label(lt, "heading", "Choose a level", Top, new Vector2(900, 56), new Vector2(0, 18), Theme.HeadingSize, bold: true);
        levels.heading = levelHeading;
        var view = UiFactory.Element(lt, "scrollView", Top, new Vector2(1060, 250), new Vector2(0, 86));
        var viewBg = view.AddComponent<UiImage>(); viewBg.color = new Color(0f, 0f, 0f, 0.22f); viewBg.shape = ImageShape.Rounded;
        view.AddComponent<UiMask>();
        // Wide enough for 20 before each 180-wide button and 20 after the last. With 10 levels the
        // last button runs from 1820 to 2000 and the content is 2020 wide, so it scrolls inside
        // the 1060-wide view.
        var content = UiFactory.Element(view.transform, "content", new Vector2(0f, 0.5f), new Vector2(20 + LevelCount * 200, 250), Vector2.Zero);
        var scroll = view.AddComponent<ScrollRect>(s => s.content = content.GetComponent<RectTransform>());
        var allButtons = new List<UiButton>();
        var recordStars = new List<UiImage[]>();
        var recordTimes = new List<UiText?>();
        for (int n = 1; n <= LevelCount; n++)
        {
            // A for loop has a single n that all lambdas would share, so without this copy each
            // button would ask for level LevelCount + 1.
            int level = n;
            var b = UiFactory.Button(content.transform, "level_select " + n, n.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(0f, 0.5f), new Vector2(180, 210), new Vector2(20 + (n - 1) * 200, 0), () => levels.level_select(level),
                Theme.Secondary, fontSize: 72f);
            UiFactory.Label(b.transform, "caption", "LEVEL", Top, new Vector2(160, 34), new Vector2(0, 12), 22f, Theme.TextDim, bold: true);
            // The level's record: stars and best time, filled in for the mode when the list opens.
            var row = new UiImage[3];
            for (int k = 0; k < 3; k++)
            {
                var starGo = UiFactory.Element(b.transform, "star " + (k + 1), Top, new Vector2(26, 26), new Vector2(-30 + k * 30, 146));
                // The image's own colour is clear, so no box is drawn behind the star. Stars must
                // not catch the pointer, or a press on them would miss the level button.
                var si = starGo.AddComponent<UiImage>(); si.color = Color.clear; si.icon = UiIcon.Star; si.raycastTarget = false;
                row[k] = si;
            }
            recordStars.Add(row);
            recordTimes.Add(UiFactory.Label(b.transform, "best", "", Top, new Vector2(160, 26), new Vector2(0, 174), 20f, Theme.TextDim));
            allButtons.Add(b);
            // Level 1 is open from the start and gets no lock. As a result entry 0 of level_btn
            // and of lock_btns both belong to level 2, and level n is found at n - 2.
            if (n == 1) continue;
            // The lock dims the button but lets the pointer through, so pressing a locked level
            // still calls level_select, and the decision is left to that method.
            var lockGo = UiFactory.Fill(b.transform, "lock", new Color(0.05f, 0.06f, 0.1f, 0.62f), catchesPointer: false);
            var li = lockGo.GetComponent<UiImage>()!;
            li.shape = ImageShape.Rounded; li.cornerRadius = 18f;
            // Below the number, so the number stays readable (dimmed) instead of peeking out behind the lock.
            Icon(lockGo.transform, UiIcon.Lock, Theme.Gold, Center, 46, new Vector2(0, 64));
            levels.level_btn.Add(b.gameObject);
            levels.lock_btns.Add(lockGo);
        }
        view.AddComponent<ScrollToSelectedButton>(s => { s.scrollView = scroll; s.buttons = allButtons; });
        lv.AddComponent<LevelCardRecords>(r => { r.stars = recordStars.ToArray(); r.best = recordTimes.ToArray(); });
        // The scroll position runs from 0 to 1, so one wheel step moves by about one level: 11
        // levels give 0.1, ten steps from end to end. The formula needs at least two levels.
        view.AddComponent<WheelScroll>(w => { w.view = scroll; w.step = 1f / (LevelCount - 1); });
        UiFactory.Button(lt, "back_from_level_selection", "Back", new Vector2(0f, 1f), new Vector2(200, 64), new Vector2(28, -24),
            m.ui.back_from_level_selection, Theme.Neutral, UiIcon.ArrowLeft);
        UiFactory.Label(lt, "hint", "Finish a level to open the next one", new Vector2(1f, 1f), new Vector2(520, 50), new Vector2(-30, -30),
            Theme.BodySize, Theme.TextDim, TextAnchor.MiddleRight);
        lv.SetActive(false);
        m.ui.level_selection = lv;
    }

    /// <summary>The game's one settings panel, with the menu's own operations.</summary>
    static void SettingsPanel(Parts m)
    {
        // The shared panel gets the menu's behaviour as delegates and returns the objects main_UI
        // must know. The controller's MenuNumber makes both the button name and the argument of
        // changecontrol, so they agree; any type other than wheel or touch buttons uses the gyro
        // marker.
        var ui = m.ui;
        var set = SettingsPanels.Build(m.canvas.transform, new SettingsPanelSpec
        {
            Name = "setting_panel",
            Sound = ui.soundchange, Music = ui.musicchange,
            Control = c => new ControlChoice("changecontrol " + c.MenuNumber, c.Type switch
            {
                MobileControllerType.SteeringWheel => "steeringpannel", MobileControllerType.TouchButtons => "buttonpannel", _ => "gyropannel",
            }, () => ui.changecontrol(c.MenuNumber)),
            CloseName = "BackFromSettomg", Close = ui.BackFromSettomg,
            Radio = RadioBar.Radio(m.canvas), ClickSound = m.click,
        });
        m.settings = set.Root;
        ui.setting_panel = set.Root; ui.sound = set.Sound; ui.music = set.Music;
        // Three fields, one marker per controller choice, so main_UI can show which is active.
        // They come from the built panel and can be read only after SettingsPanels.Build.
        ui.steeringpannel = set.Marker(ControllerChoices.Wheel); ui.buttonpannel = set.Marker(ControllerChoices.Buttons); ui.gyropannel = set.Marker(ControllerChoices.Tilt);
    }

    /// <summary>
    /// Both dialogs are hidden by switching off the root that Modal returns, which takes the dimmed
    /// backdrop and the card away together. Hiding the card alone would leave a backdrop that still
    /// catches the pointer.
    /// </summary>
    static void ProfileAndQuit(Parts m)
    {
        var ui = m.ui;
        // Profile.
        var profile = Modal(m.canvas.transform, "profilepannel", new Vector2(1120, 560), out var pt);
        ProfilePanel.Build(profile, pt, m.main, ui, () => OpenProfile(m), m.click);
        profile.SetActive(false);
        ui.profilepannel = profile;
        m.profile = profile;

        // Quit confirmation.
        var exitPanel = Modal(m.canvas.transform, "exit_panel", new Vector2(600, 300), out var xt);
        UiFactory.Label(xt, "heading", "Quit the game?", Top, new Vector2(500, 60), new Vector2(0, 36), Theme.HeadingSize, bold: true);
        UiFactory.Label(xt, "saved", "Your progress is saved.", Top, new Vector2(500, 40), new Vector2(0, 104), Theme.BodySize, Theme.TextDim);
        UiFactory.Button(xt, "no", "Stay", new Vector2(0.5f, 1f), new Vector2(220, 68), new Vector2(-125, -36), ui.no, Theme.Positive, UiIcon.ArrowLeft);
        UiFactory.Button(xt, "yes", "Quit", new Vector2(0.5f, 1f), new Vector2(220, 68), new Vector2(125, -36), ui.yes, Theme.Negative, UiIcon.Close);
        exitPanel.SetActive(false);
        ui.exit_panel = exitPanel;
        m.exitPanel = exitPanel;
    }

    /// <summary>The vehicle carousel: its own layer, drawn when the shop is open.</summary>
    static void Carousel(Parts m)
    {
        var shopGo = UiFactory.Canvas("GunSelection", 1);
        // Only the drawing is switched off; the object stays active. BusSelection sits on it and
        // must answer the mode and environment buttons while the carousel itself is not shown.
        shopGo.GetComponent<Canvas>()!.enabled = false;
        var panel = UiFactory.Fill(shopGo.transform, "BusSelectionPanel");
        var pp = panel.transform;
        var card = UiFactory.Panel(pp, "info", new Vector2(0f, 0.5f), new Vector2(380, 420), new Vector2(40, 10));
        var nameLabel = UiFactory.Label(card.transform, "name", "", Top, new Vector2(340, 56), new Vector2(0, 18), Theme.HeadingSize, bold: true);
        var owned = UiFactory.Label(card.transform, "owned", "", Top, new Vector2(340, 36), new Vector2(0, 74), Theme.BodySize, Theme.Gold);
        var bars = new UiImage?[4];
        string[] stat = { "Speed", "Power", "Grip", "Weight" };
        for (int k = 0; k < 4; k++)
        {
            // Rows are 66 apart, with the label at the top and its bar 36 lower. The fourth begins
            // at 334 and its bar ends at 386, inside the 420-high card. A fifth stat would need a
            // taller card.
            float by = 136 + k * 66;
            UiFactory.Label(card.transform, "stat " + stat[k], stat[k], TopLeft, new Vector2(120, 30), new Vector2(24, by), 24f, Theme.TextDim, TextAnchor.MiddleLeft);
            var track = UiFactory.Element(card.transform, "bar " + stat[k], TopLeft, new Vector2(330, 16), new Vector2(24, by + 36));
            var ti = track.AddComponent<UiImage>(); ti.color = Theme.Neutral; ti.shape = ImageShape.Rounded; ti.cornerRadius = 8f; ti.raycastTarget = false;
            var fill = UiFactory.Fill(track.transform, "fill", Theme.Primary, catchesPointer: false).GetComponent<UiImage>()!;
            fill.shape = ImageShape.Rounded; fill.cornerRadius = 8f;
            bars[k] = fill;
        }
        panel.AddComponent<VehicleInfoPanel>(p => { p.nameLabel = nameLabel; p.ownedLabel = owned; p.bars = bars; });
        var prevArrow = UiFactory.Button(pp, "back_gun", "", new Vector2(0.46f, 0.5f), new Vector2(86, 86), new Vector2(0, 20), () => m.shop!.back_gun(), Theme.Secondary, UiIcon.ArrowLeft);
        var nextArrow = UiFactory.Button(pp, "Next_Tanker", "", new Vector2(1f, 0.5f), new Vector2(86, 86), new Vector2(-40, 20), () => m.shop!.Next_Tanker(), Theme.Secondary, UiIcon.ArrowRight);
        panel.AddComponent<CarouselArrows>(a =>
        {
            // The count comes from the models actually built, so the arrows follow when a vehicle
            // is added.
            a.previous = prevArrow.GetComponent<UiImage>(); a.next = nextArrow.GetComponent<UiImage>(); a.count = m.models.Count;
        });
        // The buy button lies under the select button: it shows only while the vehicle shown is locked.
        // Bottom right, clear of the banner advert at the bottom centre.
        var buy = UiFactory.Button(pp, "UnlockBus", "0", new Vector2(1f, 1f), new Vector2(320, 80), new Vector2(-40, -40), () => m.shop!.UnlockBus(),
            Theme.Primary, UiIcon.Coin, 34f);
        UiFactory.Label(buy.transform, "caption", "BUY", new Vector2(1f, 0.5f), new Vector2(80, 40), new Vector2(-14, 0), 22f, Theme.Text, TextAnchor.MiddleRight, bold: true);
        // The price is written into the button's own label, found by its child name "label". A
        // different name would fail here, while the scene is built.
        var buyText = buy.transform.Find("label")!.gameObject.GetComponent<UiText>()!;
        var select = UiFactory.Button(pp, "ShowNextPanel", "Select", new Vector2(1f, 1f), new Vector2(320, 80), new Vector2(-40, -40),
            () => m.shop!.ShowNextPanel(), Theme.Positive, UiIcon.Check, 34f).gameObject;
        UiFactory.Button(pp, "back_from_Shop", "Back", new Vector2(0f, 1f), new Vector2(200, 64), new Vector2(40, -40), m.ui.back_from_Shop, Theme.Neutral, UiIcon.ArrowLeft);
        var shop = m.shop = shopGo.AddComponent<BusSelection>(s =>
        {
            s.Bus = m.models;
            // Prices are added by carousel position and Bus holds the models by the same position.
            // A new vehicle must come at the same place in both, or it would be sold at another
            // one's price.
            for (int i = 0; i < CarouselVehicles.Count; i++) s.TankerPrice.Add(CarouselVehicles.PriceOf(i));
            s.buyText = buyText; s.SelectBtn = select; s.BusSelectionPanel = panel; s.MianMenuPannel = m.main; s.modeSelection = m.modes;
            s.textureSelection = m.env; s.LevelSelection = m.level; s.nextbutton = m.next; s.nextbutton2 = m.next2; s.SelectionImage = m.selection; s.click = m.click;
        });
        shopGo.AddComponent<RiddenVehicleShowcase>(r => { r.shop = shop; r.shopLayer = shopGo.GetComponent<Canvas>(); });
        m.carousel = panel;
    }

    /// <summary>The coin offer the carousel opens when the coins do not cover a vehicle.</summary>
    static void CoinOffer(Parts m)
    {
        var walletGo = UiFactory.Canvas("CoinOffer", 3);
        var popup = Modal(walletGo.transform, "RewardedVideoPopUp", new Vector2(640, 330), out var wt);
        // The slide is put on the card, not the popup's root, so the backdrop stays in place while
        // the card comes in from below.
        wt.gameObject.AddComponent<UI_SlideIn>(s => s.slideType = SlideType.FromBottom);
        UiFactory.Label(wt, "heading", "Not enough coins", Top, new Vector2(560, 56), new Vector2(0, 22), Theme.HeadingSize, bold: true);
        // The amount is plain text and is not read from the reward, so changing the one means
        // changing the other.
        UiFactory.Label(wt, "offer", "Watch a short advert and get 1000 coins.", Top, new Vector2(560, 44), new Vector2(0, 92), Theme.BodySize, Theme.TextDim);
        UiFactory.Label(wt, "have", "You have", Top, new Vector2(200, 44), new Vector2(-90, 150), Theme.BodySize, Theme.TextDim, TextAnchor.MiddleRight);
        Icon(wt, UiIcon.Coin, Theme.Gold, Top, 36, new Vector2(34, 172));
        var walletCash = UiFactory.Label(wt, "cash_text", "0", Top, new Vector2(160, 44), new Vector2(140, 150), Theme.HeadingSize, Theme.Gold, TextAnchor.MiddleLeft, bold: true);
        UiFactory.Button(wt, "HideRewardedAdPopUp", "Close", new Vector2(0.5f, 1f), new Vector2(220, 68), new Vector2(-130, -30),
            () => m.wallet!.HideRewardedAdPopUp(), Theme.Neutral, UiIcon.Close);
        UiFactory.Button(wt, "ShowAd", "Watch advert", new Vector2(0.5f, 1f), new Vector2(260, 68), new Vector2(120, -30),
            () => m.wallet!.ShowAd(), Theme.Positive, UiIcon.Video);
        popup.SetActive(false);
        // The component lives on the canvas object, which stays active while the popup is hidden,
        // and it is given the popup to show and hide.
        m.wallet = walletGo.AddComponent<RewardedAds>(r => { r.RewardedVideoPopUp = popup; r.cash_text = walletCash.gameObject; });
        m.coinOffer = popup;
    }

    /// <summary>The note the link buttons leave at the bottom of the menu, above the banner advert.</summary>
    static MenuToast Toast()
    {
        var canvas = UiFactory.Canvas("ToastCanvas", 5);
        // Right of the main menu panel, so it covers none of its buttons.
        var panel = UiFactory.Panel(canvas.transform, "toast", new Vector2(1f, 1f), new Vector2(780, 80), new Vector2(-40, -84));
        // The toast lies on a canvas above the menu, so it lets the pointer through to whatever is
        // beneath its background.
        panel.GetComponent<UiImage>()!.raycastTarget = false;
        var label = UiFactory.Label(panel.transform, "text", "", Center, new Vector2(740, 68), Vector2.Zero, 21f);
        label.bestFit = false;
        panel.SetActive(false);
        return canvas.AddComponent<MenuToast>(t => { t.panel = panel; t.label = label; });
    }

    /// <summary>
    /// Places a button at y and then moves the caller's y on by 62, the height of 52 plus a gap of
    /// 10, so calls in sequence form a column.
    /// </summary>
    static void MenuButton(Transform parent, string name, string label, ref float y, Action onClick, Color color, UiIcon icon)
    {
        UiFactory.Button(parent, name, label, Top, new Vector2(330, 52), new Vector2(0, y), onClick, color, icon, 26f);
        y += 62;
    }

    static void Icon(Transform parent, UiIcon icon, Color color, Vector2 anchor, float size, Vector2 offset)
    {
        // The last argument centres the icon on its offset, unlike the labels, which hang from
        // their anchor. In the coin offer the icon's y of 172 is thus the middle of the 44-high
        // labels that start at 150.
        var go = UiFactory.Element(parent, "icon", anchor, new Vector2(size, size), offset, new Vector2(0.5f, 0.5f));
        var img = go.AddComponent<UiImage>();
        img.color = Color.clear; img.icon = icon; img.iconColor = color; img.raycastTarget = false;
    }

    static Transform ModeCard(Transform parent, ModeCard card, float x, float width, Action onClick)
    {
        // The button's own label is empty because icon, title and subtitle are laid out
        // separately. With variants the subtitle ends at 210, which leaves room for the variant
        // buttons at 236 to 280 on the 290-high card. The transform is returned so that they can
        // be attached to it.
        var b = UiFactory.Button(parent, card.Button, "", Top, new Vector2(width, 290), new Vector2(x, 92), onClick, Theme.Secondary);
        bool variants = card.Variants.Count > 0;
        // A card with choices on it makes room for their buttons under its title.
        Icon(b.transform, card.Icon, Theme.Text, Top, variants ? 80 : 96, new Vector2(0, variants ? 66 : 80));
        UiFactory.Label(b.transform, "title", card.Title, Top, new Vector2(width - 20f, 44), new Vector2(0, variants ? 122 : 150), 28f, bold: true);
        UiFactory.Label(b.transform, "line", card.Subtitle, Top, new Vector2(width - 30f, 40), new Vector2(0, variants ? 170 : 212), 22f, Theme.TextDim);
        return b.transform;
    }

    /// <summary>An environment button; returns its frame, shown while it is the chosen one.</summary>
    static GameObject EnvCard(Transform parent, string name, string title, GroundPreviews.Ground ground, float x, Action onClick)
    {
        var b = UiFactory.Button(parent, name, "", Top, new Vector2(240, 250), new Vector2(x, 92), onClick, Theme.Secondary);
        var sw = UiFactory.Element(b.transform, "swatch", Top, new Vector2(190, 140), new Vector2(0, 22));
        // A small view of the ground: its sky, hills, road and roadside.
        var si = sw.AddComponent<UiImage>(); si.color = Color.white; si.picture = GroundPreviews.For(ground); si.raycastTarget = false;
        si.outlineColor = new Color(0f, 0f, 0f, 0.35f); si.outlineWidth = 2f;
        UiFactory.Label(b.transform, "title", title, Top, new Vector2(220, 50), new Vector2(0, 180), 30f, bold: true);
        // Added last so that it is drawn over the swatch and title, and closed to the pointer so
        // that the button beneath still gets the press. It starts hidden until ChoiceFrame picks
        // it.
        var frame = new GameObject("picked", b.transform);
        frame.AddComponent<RectTransform>().Stretch();
        var fi = frame.AddComponent<UiImage>();
        fi.shape = ImageShape.Rounded; fi.cornerRadius = 18f; fi.color = Theme.Gold.WithAlpha(0.12f);
        fi.outlineColor = Theme.Gold; fi.outlineWidth = 5f; fi.raycastTarget = false;
        frame.SetActive(false);
        return frame;
    }

    /// <summary>A dimmed full-window backdrop that catches the pointer, with a centred card.</summary>
    static GameObject Modal(Transform parent, string name, Vector2 size, out Transform cardTransform)
    {
        var (root, card) = UiFactory.Modal(parent, name, "card", size, new Vector2(0, 20));
        cardTransform = card.transform;
        return root;
    }

    static GameObject IntroLoading(Transform parent)
    {
        // Fully clear: it only catches the pointer over the intro (a faint tint would cost a full-window blend a frame).
        var root = UiFactory.Fill(parent, "loading_panel", new Color(0f, 0f, 0f, 0f));
        UiFactory.Label(root.transform, "logo", "KICKSTAND", Center, new Vector2(900, 130), new Vector2(0, -60), 110f, Theme.Primary, bold: true);
        UiFactory.Label(root.transform, "tagline", "Ride. Drive. Deliver.", Center, new Vector2(700, 50), new Vector2(0, 20), 32f, Theme.Text);
        var bar = LoadingOverlay.Strip(root.transform, "Loading");
        // These 6 seconds are chosen to match the intro flight's pathSeconds in Cameras; the bar
        // does not read the flight's progress.
        root.AddComponent<PanelProgressBar>(l => { l.bar = bar; l.seconds = 6f; });
        return root;
    }
}
