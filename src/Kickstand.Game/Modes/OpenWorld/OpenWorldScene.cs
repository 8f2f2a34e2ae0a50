/*
 * Assembles the open-world scene in a single pass through Build and then leaves play to the
 * components it attached. Build runs in dependency order: world, vehicles, seat and camera, screen
 * controls, panels, stops, and last the manager the buttons call. During play the stops carry
 * control forward: a vehicle enters a trigger, the stop shows the next one, and the drop-off shows
 * the next delivery's root or the completion panel. One PlayerSeat is shared by the camera,
 * controls, readouts, recovery and change points, so seating a vehicle redirects them together.
 * BikeSpeed is a small readout attached to the bike's controls.
 */
using Kickstand.Platform.Minimap;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Scenes;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Scenes.OpenWorld;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Game.Worlds;
using Kickstand.Game.Menus;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>
/// "mode 4": the open world built from its description, one root per delivery with its stops (the pick-up, the change
/// points with the bike's stand, the bike's stop, the drop-off), the truck and the bike with the seat that swaps them,
/// the driving interface of each, the delivery readout, the pause, settings and completion panels, wired to
/// <see cref="managergame"/>.
/// </summary>
public sealed class OpenWorldScene : ISceneBuilder
{
    public string Name => SceneNames.Mode4;
    public int BuildIndex => SceneNames.Mode4Index;

    /// <summary>The autopilot drives the truck like a careful delivery driver, the bike a little slower on its tracks.</summary>
    public const float TruckCruise = 15f, TruckCorner = 7f, BikeCruise = 12f, BikeCorner = 7f;
    /// <summary>The open country is seen far: the fog starts past the nearest fields.</summary>
    public const float FogStart = 160f, FogEnd = 560f;

    /// <summary>
    /// Must run to its end before the buttons do anything, because the manager and the recovery
    /// they call are added last. Objects that play reveals later are fully wired here first and
    /// then switched off.
    /// </summary>
    public void Build(Scene scene)
    {
        RideServices.EnsureServices();
        // Without a readable delivery file the scene keeps only its services: no world, vehicle or
        // camera is made here.
        if (!DeliveryFile.TryLoadForScene(out var world, out var deliveries)) return;
        var sky = LevelSky.Preset(world.Sky) with { FogStart = FogStart, FogEnd = FogEnd };
        sky.ApplyWithSun();

        // Where the truck stands: at the start of the first delivery not yet made, or where the last one ended.
        int done = Math.Clamp(Keys.M4Highestlevel.GetInt(), 0, deliveries.Length);
        // The stored count is also the index of the next delivery. With three deliveries, a count
        // of 1 uses deliveries[1].Start; 3 or 7 both clamp to 3 and use the last stop of the last
        // delivery; -2 clamps to 0. The second case indexes from the end, so it relies on at least
        // one delivery with at least one stop.
        var (truckAt, truckYaw) = done < deliveries.Length
            ? (deliveries[done].Start, deliveries[done].StartYaw)
            : (deliveries[^1].Stops[^1].Position, deliveries[^1].Stops[^1].Yaw);

        // The world builder receives the truck's place and the position of every stop in every
        // delivery, not just the current one, because the world is built once for all of them.
        var keepClear = new List<Vector3> { truckAt };
        foreach (var d in deliveries) foreach (var s in d.Stops) keepClear.Add(s.Position);
        var built = WorldBuilder.Build(world, new WorldOptions { KeepClear = keepClear });
        var ground = built.Get<WorldGround>();

        // The truck, its tank never the question here, and the bike, hidden until the first change point.
        var model = CarModels.Truck;
        var tuning = model.Tuning();
        tuning.fuelPerKm = 0f;
        var truck = CarFactory.Create(model, truckAt, truckYaw, player: true, tuning: tuning);
        truck.Controller.fuel = 1f;
        var chassis = truck.Body;
        // Added switched off, so the player drives until something enables it; the speeds are set
        // now so that it can take over at once.
        chassis.AddComponent<Autopilot>(a => { a.cruiseSpeed = TruckCruise; a.cornerSpeed = TruckCorner; a.enabled = false; });
        // The offset of 6 is along the world's Z axis, whatever way the truck faces.
        var bike = BikeFactory.CreateMotorbike(VehicleCatalog.Chosen(), truckAt + new Vector3(0, 0, 6), truckYaw);
        // Stops tell the vehicles apart by the tag of the collider that enters. A bike part still
        // tagged Player would count as the truck, so it could collect a pick-up or be paid at a
        // drop-off. Inactive children are included because they may be shown later.
        foreach (var t in bike.Root.GetComponentsInChildren<Collider>(includeInactive: true)) if (t.gameObject.tag == Tags.Player) t.gameObject.tag = Tags.BikePlayer;
        bike.Body.tag = Tags.BikePlayer;
        bike.Body.AddComponent<Autopilot>(a => { a.cruiseSpeed = BikeCruise; a.cornerSpeed = BikeCorner; a.enabled = false; });
        bike.Root.SetActive(false);
        // One seat object per vehicle, handed to all the change points, so each swap returns to
        // the same two.
        var truckSeat = truck.Seatable();
        var bikeSeat = SeatedVehicle.Of(bike);

        var seat = PlayerSeat.Create();
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        // The far plane is 560 + 60 = 620, past the distance where the fog ends, so the cut-off
        // edge lies behind full fog. The mask keeps every layer but MapOnly, which hides the
        // stops' map dots from the driving view.
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 62f; c.farClipPlane = FogEnd + 60f; c.cullingMask = ~(1 << Layers.MapOnly); });
        seat.chaseCamera = ChaseCamera.Attach(cam, chassis.transform);
        // Subscribed before the first Sit below, so the opening seating is covered as well as each
        // later swap.
        seat.Seated += v => FitCamera(seat.chaseCamera, v, model);

        var manager = new GameObject("gamemanager");
        managergame? mgr = null;
        // Wraps a manager call for a button built before the manager exists. The lambda captures
        // the variable, not its present null, and reads it on each press: nothing happens until
        // mgr is assigned further down, and from then on the call goes through.
        Action call(Action<managergame> a) => () => { if (mgr != null) a(mgr); };
        var radio = RadioBar.Radio(manager);
        WorldRecovery? recovery = null;

        // The driving screen from the kit: the truck's controls and readout, the bike's hold buttons and speed, the map.
        var hud = DrivingHud.Build("ui", seat, new MapLook(Size: 220f, ViewRadius: 170f, CullingMask: 1 << Layers.MapOnly, MarkerLayer: Layers.MapOnly, MarkerSize: 22f));
        var map = hud.Map;
        // The far plane is twice the height of 200, which leaves 200 units of reach under the
        // level the height is measured from. The stops' dots lie below the ground at world height
        // -79 and need that depth.
        map.mapCamera!.farClipPlane = 400f;
        map.height = 200f;
        seat.Sit(truckSeat);
        var controls = hud.CarControls(seat);
        controls.Root.name = "truckcontroller";
        var carHud = hud.CarReadout();
        // Gathers the hold buttons, the speed label and its unit under one object, because a
        // change point shows or hides the bike's whole interface with a single SetActive.
        var bikeControls = UiFactory.Element(hud.Root, "bikecontroller", new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
        bikeControls.GetComponent<RectTransform>()!.Stretch();
        // Passing false keeps each button's layout values relative to its parent; the parent was
        // stretched just before.
        foreach (var h in hud.BikeControls(seat.Hold)) h.transform.SetParent(bikeControls.transform, false);
        var bikeSpeed = hud.Speedometer();
        bikeSpeed.transform.SetParent(bikeControls.transform, false);
        // Found by its name in the kit's screen, so the text must match; if no such label exists,
        // nothing is moved.
        hud.Root.Find("speed unit")?.SetParent(bikeControls.transform, false);
        bikeControls.AddComponent<BikeSpeed>(b => { b.body = bike.Body.GetComponent<Rigidbody>(); b.label = bikeSpeed; });
        // While the bike's controls show, the truck's speed readout steps aside.
        bikeControls.AddComponent<onenable>(o => o.speedmeter = carHud.gameObject);
        // The truck is driven first; the change point to the bike turns this on.
        bikeControls.SetActive(false);
        hud.Radio(radio);
        hud.Pause(call(m => m.pausegame()));
        hud.Settings(call(m => m.settingon()));
        // Reads the recovery variable on the press, since WorldRecovery is added near the end of
        // Build. The reason "asked" is the same one the recover key gives.
        hud.Corner("recover", 2, () => recovery?.Recover("asked"), Theme.Neutral, UiIcon.Restart);
        var undoButton = hud.Undo(call(m => m.undo()));
        var readout = DeliveryReadout(hud.Root, seat, deliveries);

        // The fall detector stays on the truck's roof: the undo it shows turns and lifts the truck.
        var roof = new GameObject("playerfall") { layer = Layers.Vehicle };
        roof.AddComponent<BoxCollider>(c => c.isTrigger = true);
        playerfall.Fit(roof, chassis);
        roof.AddComponent<playerfall>(p => { p.undo = undoButton; p.followsSeat = false; });

        var cover = UiFactory.Canvas("cover", 8);
        // One fade serves every change point. It lives on its own canvas rather than under a stop,
        // so it stays visible after the change point has switched itself off. It ignores the
        // pointer, so touches still reach the controls below.
        var fadeGo = UiFactory.Fill(cover.transform, "fadeinfadeout", Color.black, catchesPointer: false);
        UiFactory.Label(fadeGo.transform, "message", "Changing vehicles…", new Vector2(0.5f, 0.5f), new Vector2(700, 60), Vector2.Zero, Theme.HeadingSize, Theme.Text, bold: true);
        // SwapFade resets its clock in OnEnable, so every activation by a change point starts
        // again from full black.
        fadeGo.AddComponent<SwapFade>(f => f.image = fadeGo.GetComponent<UiImage>());
        fadeGo.SetActive(false);
        // Kept apart from the swap fade because WorldRecovery sets this image's alpha and active
        // state itself, while SwapFade writes its own colour every frame; on one image they would
        // overwrite each other.
        var recoverFade = UiFactory.Fill(cover.transform, "recover fade", Color.black, catchesPointer: false).GetComponent<UiImage>()!;
        recoverFade.gameObject.SetActive(false);

        var panels = UiFactory.Canvas("panels", 10).transform;
        // The settings button resumes before it opens the settings, and the order matters:
        // resumegame releases the brake and settingon holds it again. The other way round, the
        // settings would be open with the vehicle released.
        var pause = PlayPanels.Pause(panels, "The vehicle waits with its brake on", new PanelLook(new Vector2(900, 380)),
            PanelButton.Resume(call(m => m.resumegame())), PanelButton.Settings(call(m => { m.resumegame(); m.settingon(); })),
            PanelButton.Restart("restartgame", call(m => m.restartgame())), PanelButton.Home(call(m => m.home())));
        var settings = SettingsPanels.Build(panels, new SettingsPanelSpec
        {
            Name = "settingpannel",
            Sound = call(m => m.soundchange()), Music = call(m => m.musicchange()),
            // The open world counts the choices as the city does (1 buttons, 2 tilt, 3 wheel).
            Control = c => new ControlChoice("control " + c.CityNumber, c.Type switch
            {
                MobileControllerType.SteeringWheel => "Steeringmode", MobileControllerType.TouchButtons => "buttonmode", _ => "gyromode",
            }, call(m => m.control(c.CityNumber))),
            CloseName = "settingclose", Close = call(m => m.settingclose()),
            Radio = radio,
        });
        int total = 0;
        foreach (var d in deliveries) total += d.Data.Prize;
        // Stands in for the next level in two places: the last drop-off reveals it, and the
        // manager shows it at the start when the stored count leaves no delivery to make.
        var freeroam = OpenWorldPanels.Completion(panels, deliveries.Length, total, controls.Brake);

        // One root per delivery, its stops chained: each shows the next, the drop-off shows the next delivery.
        var levelsRoot = new GameObject("levels");
        var roots = new GameObject[deliveries.Length];
        // All roots are made before any stop, because the drop-off of delivery i refers to root i
        // + 1. They stay active here; managergame.Start switches them all off and then shows the
        // one to play.
        for (int i = 0; i < roots.Length; i++) roots[i] = new GameObject($"level {i + 1}", levelsRoot.transform);
        var stopLook = new StopLook();
        for (int i = 0; i < deliveries.Length; i++)
        {
            var d = deliveries[i];
            var objs = new GameObject[d.Stops.Length];
            // The stops are created in a first pass and wired in a second, so that each can point
            // at the one after it.
            for (int k = 0; k < objs.Length; k++) objs[k] = Stop(roots[i].transform, d, k, stopLook);
            for (int k = 0; k < objs.Length; k++)
            {
                var s = d.Stops[k];
                // Null for the last stop, which leaves nothing within the delivery to show.
                var next = k + 1 < objs.Length ? objs[k + 1] : null;
                switch (s.Kind)
                {
                    case StopKind.Pickup:
                        objs[k].AddComponent<DeliveryStop>(c => { c.accepts = Tags.Player; c.nextPoint = next; });
                        break;
                    case StopKind.BikeStop:
                        objs[k].AddComponent<DeliveryStop>(c => { c.accepts = Tags.BikePlayer; c.nextPoint = next; });
                        break;
                    case StopKind.ToBike:
                    case StopKind.ToTruck:
                        // Both kinds get the same component, which chooses the swap from the tag
                        // of the vehicle that arrives, not from the stop's kind. Only the change
                        // to the bike needs a stand.
                        if (s.Kind == StopKind.ToBike)
                        {
                            // As a child of the stop, the stand is inactive until the stop is
                            // shown. Its position is set in world space, so the stop's own place
                            // and turn do not shift it.
                            var stand = new GameObject("bike stand", objs[k].transform);
                            stand.transform.position = s.BikeStand;
                            float yaw = s.BikeYaw;
                            stand.AddComponent<BikeStand>(b => { b.bike = bike; b.yaw = yaw; });
                        }
                        objs[k].AddComponent<checkpoint_controller>(c =>
                        {
                            c.truckcontroller = controls.Root; c.bikecontroller = bikeControls; c.truck = chassis; c.bike = bike.Root;
                            c.fadeinfadeout = fadeGo; c.nextPoint = next; c.map = map;
                            c.seat = seat; c.truckSeat = truckSeat; c.bikeSeat = bikeSeat;
                        });
                        break;
                    case StopKind.Dropoff:
                        // With three deliveries, the drop-off of index 0 reveals roots[1], and
                        // that of index 2 reveals the completion panel.
                        var nextLevel = i + 1 < roots.Length ? roots[i + 1] : freeroam;
                        int prize = d.Data.Prize;
                        objs[k].AddComponent<levelcomplete>(c => { c.nextlevel = nextLevel; c.levelprize = prize; });
                        break;
                }
                // Runs after the wiring, and leaves only the first stop of each delivery active. A
                // drop-off hidden here reads the delivery count again when it is shown, so it
                // counts on from the deliveries made before it.
                if (k > 0) objs[k].SetActive(false);
            }
        }

        // Assigning mgr brings every button wrapped by call to life. The panels, controls and
        // roots it is given must all exist by now.
        mgr = manager.AddComponent<managergame>(m =>
        {
            m.brake = controls.Brake;
            m.pausepannel = pause;
            m.settingpannel = settings.Root;
            m.steeringwheel = controls.SteeringWheel;
            m.buton = controls.TouchButtons;
            // Has to be the truck's body: managergame compares the seated body with it to decide
            // whether the bike's own input must be braked while a panel is open, and undo lifts
            // this object.
            m.player = chassis;
            m.mobilebutton = controls.Buttons;
            m.undobtn = undoButton;
            m.miniMap = map.gameObject;
            // Must stay in delivery order, since the manager uses the stored count directly as an
            // index into it.
            m.levels = roots;
            m.music = settings.Music;
            m.sound = settings.Sound;
            m.Steeringmode = settings.Marker(ControllerChoices.Wheel);
            m.gyromode = settings.Marker(ControllerChoices.Tilt);
            m.buttonmode = settings.Marker(ControllerChoices.Buttons);
            m.freeroam = freeroam;
            m.seat = seat;
        });
        // Pause, resume and closing the settings go through the same manager methods as the
        // buttons, so the brake is held and released alike by either way.
        manager.AddComponent<RideControls>(c =>
        {
            c.ops = seat.Hold; c.seat = seat; c.pausepannel = pause;
            c.pause = call(m => m.pausegame()); c.resume = call(m => m.resumegame());
            c.settingpannel = settings.Root; c.closeSettings = call(m => m.settingclose());
        });
        // The two panels are passed so that the automatic checks and the recover key rest while
        // either is open. The plan supplies roads and lakes, and the ground supplies the height
        // for the below-ground test.
        recovery = manager.AddComponent<WorldRecovery>(r =>
        {
            r.seat = seat; r.plan = world; r.ground = ground; r.pausepannel = pause; r.settingpannel = settings.Root; r.fade = recoverFade;
        });
        foreach (var p in new[] { pause, settings.Root }) p.SetActive(false);
        _ = readout;
    }

    /// <summary>The chase camera sits higher and further back for the truck than for the bike.</summary>
    static void FitCamera(ChaseCamera? cam, SeatedVehicle v, CarModel truck)
    {
        if (cam == null) return;
        if (v.Kind == VehicleKind.Truck) { CarCamera.Fit(cam, truck); return; }
        // Any vehicle other than the truck gets these fixed values. Each field that differs from
        // the truck's fit has to be set here, or the truck's value would remain after a swap.
        cam.distance = 6.2f; cam.height = 2.4f; cam.lookHeight = 1f; cam.lookAhead = 2.5f;
        cam.pullBackPerSpeed = 0.06f; cam.maxPullBack = 2f; cam.turnRate = 3.5f; cam.followRate = 5f;
        // Comes last, so that it works from the distances just set.
        cam.Snap();
    }

    /// <summary>One stop: its trigger across the road, its beacon, its dot on the minimap, the road leading to it.</summary>
    static GameObject Stop(Transform level, DeliveryPlan d, int k, StopLook look)
    {
        var s = d.Stops[k];
        var go = new GameObject(StopName(s.Kind), level);
        go.transform.SetPositionAndRotation(s.Position, Euler.ToQuaternion(0f, s.Yaw, 0f));
        // The box is centred 2 above the stop and is 5 high, so it spans from 0.5 below the stop
        // to 4.5 above it, which allows for uneven ground. Truck stops are 12 wide and 7 deep in
        // the stop's own turned axes; stops reached by bike are 10 square.
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0, 2f, 0); c.size = s.ByBike ? new Vector3(10f, 5f, 10f) : new Vector3(12f, 5f, 7f); });
        go.AddComponent<StopInfo>(i => { i.delivery = d.Index; i.kind = s.Kind; i.text = s.Text; });
        // The route's target is the stop itself. WorldRecovery reads the active route's target to
        // choose which way along the road a recovered vehicle faces.
        go.AddComponent<RideRoute>(r => { r.path = s.Route; r.target = go; });
        // The colour-safe setting is read at this point, while the scene is being built.
        var colour = look.Colour(s.Kind);
        new GameObject("beacon", go.transform).AddComponent<MeshRenderer>(r => { r.mesh = look.Beacon; r.unlit = true; r.color = colour.WithAlpha(0.45f); });
        new GameObject("ring", go.transform).AddComponent<MeshRenderer>(r => { r.mesh = look.Ring; r.unlit = true; r.color = colour; });
        var dot = new GameObject("map dot", go.transform) { layer = Layers.MapOnly };
        // Cancels the stop's height so that all dots share one level: a stop at height 12 gets a
        // local offset of -91, and 12 - 91 = -79 in the world.
        dot.transform.localPosition = new Vector3(0, -s.Position.Y - 79f, 0);
        dot.AddComponent<MeshRenderer>(r => { r.mesh = look.Dot; r.unlit = true; r.color = colour; });
        return go;
    }

    static string StopName(StopKind k) => k switch
    {
        StopKind.Pickup => "pickup",
        StopKind.ToBike => "change to bike",
        StopKind.BikeStop => "bike stop",
        StopKind.ToTruck => "change to truck",
        _ => "dropoff",
    };

    /// <summary>The meshes every stop shares, so the renderer draws them instanced.</summary>
    sealed class StopLook
    {
        public readonly Mesh Beacon, Ring, Dot;

        /// <summary>
        /// One builder makes all three meshes, and Clear between them is essential: without it the
        /// ring would also contain the beacon, and the dot both.
        /// </summary>
        public StopLook()
        {
            var mb = new MeshBuilder();
            // The centre at 30 is half the height of 60, which puts the beacon's foot at the
            // stop's own level; the ring below does the same with 0.15 and 0.3.
            mb.Cylinder(new Vector3(0, 30f, 0), 2.2f, 60f, 12, Color.white, caps: false);
            Beacon = mb.Build("stop beacon");
            mb.Clear();
            mb.Cylinder(new Vector3(0, 0.15f, 0), 5f, 0.3f, 24, Color.white);
            Ring = mb.Build("stop ring");
            mb.Clear();
            mb.Disc(Vector3.Zero, 9f, 16, Color.white);
            Dot = mb.Build("stop dot");
        }

        // The colour-safe palette's four stop colours stay apart for red-green and blue-yellow colour blindness alike
        // (blue, bluish green, vermilion, yellow, differing in brightness as well as hue).
        public Color Colour(StopKind k) => State.AccessSettings.ColourSafeOn
            ? k switch
            {
                StopKind.Pickup => new Color(0f, 0.45f, 0.7f),
                StopKind.Dropoff => new Color(0f, 0.62f, 0.45f),
                StopKind.BikeStop => new Color(0.84f, 0.37f, 0f),
                _ => new Color(0.94f, 0.89f, 0.26f),
            }
            : k switch
            {
                StopKind.Pickup => new Color(0.25f, 0.65f, 1f),
                StopKind.Dropoff => new Color(0.3f, 0.95f, 0.4f),
                StopKind.BikeStop => new Color(1f, 0.55f, 0.15f),
                _ => new Color(1f, 0.85f, 0.2f),
            };
    }

    /// <summary>The delivery readout at the top left under the map: the delivery, the next point and how far it is.</summary>
    static DeliveryHud DeliveryReadout(Transform ui, PlayerSeat seat, DeliveryPlan[] deliveries)
    {
        // Anchored at the horizontal middle of its parent. The labels inside start empty, and
        // DeliveryHud receives them to fill.
        var box = UiFactory.Panel(ui, "delivery", new Vector2(0.5f, 0f), new Vector2(560, 92), new Vector2(0, 14), new Color(0f, 0f, 0f, 0.5f));
        // Lets touches pass through the box to whatever lies beneath it.
        box.GetComponent<UiImage>()!.raycastTarget = false;
        var arrowGo = UiFactory.Element(box.transform, "stop arrow", new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(46, 0), new Vector2(0.5f, 0.5f));
        // The image's own colour is clear, so only the arrow icon is drawn.
        arrowGo.AddComponent<UiImage>(i => { i.color = Color.clear; i.icon = UiIcon.ArrowUp; i.iconColor = State.AccessSettings.Arrow; i.raycastTarget = false; });
        var title = UiFactory.Label(box.transform, "delivery name", "", new Vector2(0f, 0f), new Vector2(460, 30), new Vector2(90, 8), 21f, Theme.Gold, TextAnchor.MiddleLeft, bold: true);
        var task = UiFactory.Label(box.transform, "delivery task", "", new Vector2(0f, 0f), new Vector2(360, 30), new Vector2(90, 46), 20f, Theme.Text, TextAnchor.MiddleLeft);
        var dist = UiFactory.Label(box.transform, "stop distance", "", new Vector2(1f, 0f), new Vector2(110, 30), new Vector2(-14, 46), 22f, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        var prizeBox = UiFactory.Panel(ui, "prize", new Vector2(0.5f, 0.5f), new Vector2(520, 90), new Vector2(0, -150), Theme.Positive.WithAlpha(0.9f));
        var prize = UiFactory.Label(prizeBox.transform, "prize text", "", new Vector2(0.5f, 0.5f), new Vector2(500, 70), Vector2.Zero, Theme.HeadingSize, Color.white, bold: true);
        // Both arrays are indexed by delivery from 0, while the text counts from 1: with five
        // deliveries, index 0 reads "Delivery 1 of 5". Preparing them here saves the readout from
        // formatting names during play.
        var names = new string[deliveries.Length];
        var prizes = new int[deliveries.Length];
        for (int i = 0; i < deliveries.Length; i++)
        {
            names[i] = $"Delivery {i + 1} of {deliveries.Length}: {deliveries[i].Data.Name}";
            prizes[i] = deliveries[i].Data.Prize;
        }
        return box.AddComponent<DeliveryHud>(h =>
        {
            h.title = title; h.task = task; h.distance = dist; h.prize = prize; h.prizeBox = prizeBox;
            h.arrow = arrowGo.GetComponent<RectTransform>(); h.arrowIcon = arrowGo.GetComponent<UiImage>(); h.seat = seat; h.names = names; h.prizes = prizes;
        });
    }
}

/// <summary>The bike's speed readout: the body's speed in km/h (the unit is its own label), its text made once per value.</summary>
public sealed class BikeSpeed : Component
{
    public Rigidbody? body;
    public UiText? label;
    /// <summary>
    /// No rounded speed can be -1, so the first update always writes the label, even when the bike
    /// stands still.
    /// </summary>
    int shown = -1;
    readonly NumberText number = new();

    public override void Update()
    {
        if (body == null || label == null) return;
        var v = body.velocity;
        // Only X and Z count, so falling or bouncing does not raise the reading. A velocity of 3
        // and 4 gives 5 m/s, and times 3.6 shows 18 km/h.
        int kmh = (int)MathF.Round(MathF.Sqrt(v.X * v.X + v.Z * v.Z) * 3.6f);
        // The label is touched only when the whole number changes, so small wobbles in speed cost
        // no new text.
        if (kmh != shown) { shown = kmh; label.text = number.Of(kmh); }
    }
}
