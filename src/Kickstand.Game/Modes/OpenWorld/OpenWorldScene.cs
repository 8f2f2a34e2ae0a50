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

    public void Build(Scene scene)
    {
        RideServices.EnsureServices();
        if (!DeliveryFile.TryLoadForScene(out var world, out var deliveries)) return;
        var sky = LevelSky.Preset(world.Sky) with { FogStart = FogStart, FogEnd = FogEnd };
        sky.ApplyWithSun();

        // Where the truck stands: at the start of the first delivery not yet made, or where the last one ended.
        int done = Math.Clamp(Keys.M4Highestlevel.GetInt(), 0, deliveries.Length);
        var (truckAt, truckYaw) = done < deliveries.Length
            ? (deliveries[done].Start, deliveries[done].StartYaw)
            : (deliveries[^1].Stops[^1].Position, deliveries[^1].Stops[^1].Yaw);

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
        chassis.AddComponent<Autopilot>(a => { a.cruiseSpeed = TruckCruise; a.cornerSpeed = TruckCorner; a.enabled = false; });
        var bike = BikeFactory.CreateMotorbike(VehicleCatalog.Chosen(), truckAt + new Vector3(0, 0, 6), truckYaw);
        foreach (var t in bike.Root.GetComponentsInChildren<Collider>(includeInactive: true)) if (t.gameObject.tag == Tags.Player) t.gameObject.tag = Tags.BikePlayer;
        bike.Body.tag = Tags.BikePlayer;
        bike.Body.AddComponent<Autopilot>(a => { a.cruiseSpeed = BikeCruise; a.cornerSpeed = BikeCorner; a.enabled = false; });
        bike.Root.SetActive(false);
        var truckSeat = truck.Seatable();
        var bikeSeat = SeatedVehicle.Of(bike);

        var seat = PlayerSeat.Create();
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 62f; c.farClipPlane = FogEnd + 60f; c.cullingMask = ~(1 << Layers.MapOnly); });
        seat.chaseCamera = ChaseCamera.Attach(cam, chassis.transform);
        seat.Seated += v => FitCamera(seat.chaseCamera, v, model);

        var overlay = UiFactory.Canvas("overlay", 1);
        var map = Minimap.Create(overlay.transform, size: 220f);
        map.mapCamera!.cullingMask = 1 << Layers.MapOnly;
        map.mapCamera.farClipPlane = 400f;
        map.height = 200f;
        map.viewRadius = 170f;
        map.markerLayer = Layers.MapOnly;
        map.markerSize = 22f;
        seat.minimap = map;
        seat.Sit(truckSeat);

        var ui = UiFactory.Canvas("ui", 0);
        ui.GetComponent<Canvas>()!.navigation = false;
        var controls = CarControlsUi.Build(ui.transform, seat);
        controls.Root.name = "truckcontroller";
        truck.Controller.brakeButton = controls.Brake;
        var hud = CarHud.Build(ui.transform);
        hud.Show(truck.Controller, model.Name);
        hud.fuel.transform.parent!.gameObject.SetActive(false);
        hud.GetComponent<RectTransform>()!.At(new Vector2(0.5f, 1f), new Vector2(420, 84), new Vector2(0, -30));
        var bikeControls = BikeControls(ui.transform, seat, bike);
        bikeControls.AddComponent<onenable>(o => o.speedmeter = hud.gameObject);
        bikeControls.SetActive(false);
        var readout = DeliveryReadout(ui.transform, seat, deliveries);

        var manager = new GameObject("gamemanager");
        managergame? mgr = null;
        Action call(Action<managergame> a) => () => { if (mgr != null) a(mgr); };
        UiFactory.Button(ui.transform, "pausegame", "", new Vector2(1, 0), new Vector2(84, 84), new Vector2(-20, 20), call(m => m.pausegame()), Theme.Secondary, UiIcon.Pause);
        UiFactory.Button(ui.transform, "settingon", "", new Vector2(1, 0), new Vector2(84, 84), new Vector2(-116, 20), call(m => m.settingon()), Theme.Neutral, UiIcon.Gear);
        var undoButton = UiFactory.Button(ui.transform, "undo", "Undo", new Vector2(1, 0.5f), new Vector2(170, 70), new Vector2(-30, -20), call(m => m.undo()), Theme.Primary, UiIcon.Restart).gameObject;
        undoButton.SetActive(false);

        // The fall detector sits on the truck's roof: it touches the road only when the truck lies on its back.
        var roof = new GameObject("playerfall", chassis.transform) { layer = Layers.Vehicle };
        roof.transform.localPosition = new Vector3(0, tuning.bodyLift + tuning.bodySize.Y / 2f + 0.2f, 0);
        roof.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(tuning.bodySize.X * 0.6f, 0.3f, tuning.bodySize.Z * 0.5f); });
        roof.AddComponent<playerfall>(p => p.undo = undoButton);

        var cover = UiFactory.Canvas("cover", 8);
        var fadeGo = UiFactory.Fill(cover.transform, "fadeinfadeout", Color.black, catchesPointer: false);
        UiFactory.Label(fadeGo.transform, "message", "Changing vehicles…", new Vector2(0.5f, 0.5f), new Vector2(700, 60), Vector2.Zero, Theme.HeadingSize, Theme.Text, bold: true);
        fadeGo.AddComponent<SwapFade>(f => f.image = fadeGo.GetComponent<UiImage>());
        fadeGo.SetActive(false);
        var recoverFade = UiFactory.Fill(cover.transform, "recover fade", Color.black, catchesPointer: false).GetComponent<UiImage>()!;
        recoverFade.gameObject.SetActive(false);

        var panels = UiFactory.Canvas("panels", 10);
        var pause = OpenWorldPanels.Pause(panels.transform, call);
        var (settings, markers, music, sound) = OpenWorldPanels.Settings(panels.transform, call);
        int total = 0;
        foreach (var d in deliveries) total += d.Data.Prize;
        var freeroam = OpenWorldPanels.Completion(panels.transform, deliveries.Length, total, controls.Brake);

        // One root per delivery, its stops chained: each shows the next, the drop-off shows the next delivery.
        var levelsRoot = new GameObject("levels");
        var roots = new GameObject[deliveries.Length];
        for (int i = 0; i < roots.Length; i++) roots[i] = new GameObject($"level {i + 1}", levelsRoot.transform);
        var stopLook = new StopLook();
        for (int i = 0; i < deliveries.Length; i++)
        {
            var d = deliveries[i];
            var objs = new GameObject[d.Stops.Length];
            for (int k = 0; k < objs.Length; k++) objs[k] = Stop(roots[i].transform, d, k, stopLook);
            for (int k = 0; k < objs.Length; k++)
            {
                var s = d.Stops[k];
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
                        if (s.Kind == StopKind.ToBike)
                        {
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
                        var nextLevel = i + 1 < roots.Length ? roots[i + 1] : freeroam;
                        int prize = d.Data.Prize;
                        objs[k].AddComponent<levelcomplete>(c => { c.nextlevel = nextLevel; c.levelprize = prize; });
                        break;
                }
                if (k > 0) objs[k].SetActive(false);
            }
        }

        mgr = manager.AddComponent<managergame>(m =>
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
            m.music = music;
            m.sound = sound;
            m.Steeringmode = markers[0];
            m.gyromode = markers[1];
            m.buttonmode = markers[2];
            m.freeroam = freeroam;
            m.seat = seat;
        });
        manager.AddComponent<RideControls>(c =>
        {
            c.ops = seat.Hold; c.seat = seat; c.pausepannel = pause;
            c.pause = call(m => m.pausegame()); c.resume = call(m => m.resumegame());
        });
        manager.AddComponent<WorldRecovery>(r =>
        {
            r.seat = seat; r.plan = world; r.ground = ground; r.pausepannel = pause; r.settingpannel = settings; r.fade = recoverFade;
        });
        foreach (var p in new[] { pause, settings }) p.SetActive(false);
        _ = readout;
    }

    /// <summary>The chase camera sits higher and further back for the truck than for the bike.</summary>
    static void FitCamera(ChaseCamera? cam, SeatedVehicle v, CarModel truck)
    {
        if (cam == null) return;
        if (v.Kind == VehicleKind.Truck) { CarCamera.Fit(cam, truck); return; }
        cam.distance = 6.2f; cam.height = 2.4f; cam.lookHeight = 1f; cam.lookAhead = 2.5f;
        cam.pullBackPerSpeed = 0.06f; cam.maxPullBack = 2f; cam.turnRate = 3.5f; cam.followRate = 5f;
        cam.Snap();
    }

    /// <summary>One stop: its trigger across the road, its beacon, its dot on the minimap, the road leading to it.</summary>
    static GameObject Stop(Transform level, DeliveryPlan d, int k, StopLook look)
    {
        var s = d.Stops[k];
        var go = new GameObject(StopName(s.Kind), level);
        go.transform.SetPositionAndRotation(s.Position, Euler.ToQuaternion(0f, s.Yaw, 0f));
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0, 2f, 0); c.size = new Vector3(s.ByBike ? 6f : 12f, 5f, 7f); });
        go.AddComponent<StopInfo>(i => { i.delivery = d.Index; i.kind = s.Kind; i.text = s.Text; });
        go.AddComponent<RideRoute>(r => { r.path = s.Route; r.target = go; });
        var colour = look.Colour(s.Kind);
        new GameObject("beacon", go.transform).AddComponent<MeshRenderer>(r => { r.mesh = look.Beacon; r.unlit = true; r.color = colour.WithAlpha(0.45f); });
        new GameObject("ring", go.transform).AddComponent<MeshRenderer>(r => { r.mesh = look.Ring; r.unlit = true; r.color = colour; });
        var dot = new GameObject("map dot", go.transform) { layer = Layers.MapOnly };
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

        public StopLook()
        {
            var mb = new MeshBuilder();
            mb.Cylinder(new Vector3(0, 30f, 0), 2.2f, 60f, 12, Color.white, caps: false);
            Beacon = mb.Build("stop beacon");
            mb.Clear();
            mb.Cylinder(new Vector3(0, 0.15f, 0), 5f, 0.3f, 24, Color.white);
            Ring = mb.Build("stop ring");
            mb.Clear();
            mb.Disc(Vector3.Zero, 9f, 16, Color.white);
            Dot = mb.Build("stop dot");
        }

        public Color Colour(StopKind k) => k switch
        {
            StopKind.Pickup => new Color(0.25f, 0.65f, 1f),
            StopKind.Dropoff => new Color(0.3f, 0.95f, 0.4f),
            StopKind.BikeStop => new Color(1f, 0.55f, 0.15f),
            _ => new Color(1f, 0.85f, 0.2f),
        };
    }

    /// <summary>The bike's hold buttons and its speed, shown while the bike is ridden.</summary>
    static GameObject BikeControls(Transform ui, PlayerSeat seat, BikeReferences bike)
    {
        var root = UiFactory.Element(ui, "bikecontroller", new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
        root.GetComponent<RectTransform>()!.Stretch();
        var ops = seat.Hold;
        var pad = new Color(0.06f, 0.09f, 0.14f, 0.38f);
        UiFactory.HoldButton(root.transform, "Left", UiIcon.ArrowLeft, new Vector2(0, 1), new Vector2(140, 140), new Vector2(40, -40), pad, ops.Left, ops.notLeft);
        UiFactory.HoldButton(root.transform, "Right", UiIcon.ArrowRight, new Vector2(0, 1), new Vector2(140, 140), new Vector2(200, -40), pad, ops.Right, ops.notRight);
        UiFactory.HoldButton(root.transform, "Break", UiIcon.Brake, new Vector2(1, 1), new Vector2(140, 140), new Vector2(-200, -40), pad, ops.Break, ops.NotBreak);
        UiFactory.HoldButton(root.transform, "Accelerate", UiIcon.Accelerate, new Vector2(1, 1), new Vector2(140, 140), new Vector2(-40, -40), pad, ops.Accelerate, ops.NotAccelerate);
        var box = UiFactory.Panel(root.transform, "bike speed", new Vector2(0.5f, 1f), new Vector2(220, 64), new Vector2(0, -40), Theme.Panel.WithAlpha(0.7f));
        box.GetComponent<UiImage>()!.cornerRadius = 16f;
        var label = UiFactory.Label(box.transform, "speed", "0 km/h", new Vector2(0.5f, 0.5f), new Vector2(200, 50), Vector2.Zero, Theme.HeadingSize, bold: true);
        box.AddComponent<BikeSpeed>(s => { s.body = bike.Body.GetComponent<Rigidbody>(); s.label = label; });
        return root;
    }

    /// <summary>The delivery readout at the top left under the map: the delivery, the next point and how far it is.</summary>
    static DeliveryHud DeliveryReadout(Transform ui, PlayerSeat seat, DeliveryPlan[] deliveries)
    {
        var box = UiFactory.Panel(ui, "delivery", new Vector2(0.5f, 0f), new Vector2(560, 92), new Vector2(0, 14), new Color(0f, 0f, 0f, 0.5f));
        box.GetComponent<UiImage>()!.raycastTarget = false;
        var arrowGo = UiFactory.Element(box.transform, "stop arrow", new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(46, 0), new Vector2(0.5f, 0.5f));
        arrowGo.AddComponent<UiImage>(i => { i.color = Color.clear; i.icon = UiIcon.ArrowUp; i.iconColor = new Color(0.3f, 1f, 0.85f); i.raycastTarget = false; });
        var title = UiFactory.Label(box.transform, "delivery name", "", new Vector2(0f, 0f), new Vector2(460, 30), new Vector2(90, 8), 21f, Theme.Gold, TextAnchor.MiddleLeft, bold: true);
        var task = UiFactory.Label(box.transform, "delivery task", "", new Vector2(0f, 0f), new Vector2(360, 30), new Vector2(90, 46), 20f, Theme.Text, TextAnchor.MiddleLeft);
        var dist = UiFactory.Label(box.transform, "stop distance", "", new Vector2(1f, 0f), new Vector2(110, 30), new Vector2(-14, 46), 22f, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        var prizeBox = UiFactory.Panel(ui, "prize", new Vector2(0.5f, 0.5f), new Vector2(520, 90), new Vector2(0, -150), Theme.Positive.WithAlpha(0.9f));
        var prize = UiFactory.Label(prizeBox.transform, "prize text", "", new Vector2(0.5f, 0.5f), new Vector2(500, 70), Vector2.Zero, Theme.HeadingSize, Color.white, bold: true);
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
            h.arrow = arrowGo.GetComponent<RectTransform>(); h.seat = seat; h.names = names; h.prizes = prizes;
        });
    }
}

/// <summary>The bike's speed readout: the body's speed in km/h, its text made once per value.</summary>
public sealed class BikeSpeed : Component
{
    public Rigidbody? body;
    public UiText? label;
    int shown = -1;

    public override void Update()
    {
        if (body == null || label == null) return;
        var v = body.velocity;
        int kmh = (int)MathF.Round(MathF.Sqrt(v.X * v.X + v.Z * v.Z) * 3.6f);
        if (kmh != shown) { shown = kmh; label.text = SpeedText.Kmh(kmh); }
    }
}
