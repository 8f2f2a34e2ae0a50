using Kickstand.Engine.Navigation;
using Kickstand.Game.State;
using Kickstand.Game.Traffic;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles;
using Kickstand.Game.Modes.Ride;

namespace Kickstand.Game.Scenes.Traffic;

/// <summary>
/// The traffic test ground: four blocks of streets with traffic round the lanes, a bus on its own round, a car that
/// faces each point it drives to, cars that drive the middle street once and vanish, walkers on every sidewalk, a
/// person walking to the bus stop, passengers at the kerb who wave as the player comes near, and the level-end pad
/// with a crate to push onto it. The player rides the chosen motorbike; C switches to the view from above.
/// </summary>
public sealed class TrafficTestScene : ISceneBuilder
{
    public string Name => SceneNames.TrafficTest;
    public int BuildIndex => -1;

    /// <summary>The player's start: the south street, in its right-hand lane, heading east.</summary>
    public static readonly Vector3 Start = new(-40f, 0.1f, -62.5f);
    public const float StartYaw = 90f;
    public static readonly Vector3 PadCentre = new(-56f, TestStreets.Kerb, -42f);

    public void Build(Scene scene)
    {
        RenderSettings.skyColor = Color.Hex(0x8CC2EE);
        RenderSettings.horizonColor = Color.Hex(0xE0EAF2);
        RenderSettings.fogStart = 150f; RenderSettings.fogEnd = 420f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Euler.ToQuaternion(52f, -30f, 0f);
        sun.AddComponent<Light>();

        TestStreets.Build();
        var plan = new TrafficPlan
        {
            lanes = TestStreets.Lanes(),
            walks = TestStreets.Walks(),
            passengers = { (new Vector3(-20f, TestStreets.Kerb, -53.6f), 180f), (new Vector3(36f, TestStreets.Kerb, -53.6f), 180f) },
            vehicles = 18,
            walkers = 24,
            keepClear = { Start },
        };
        var pop = CityTraffic.Populate(plan);
        OwnRounds(pop.root.transform);
        LevelEndPad();

        var bike = BikeFactory.CreateMotorbike(VehicleCatalog.Chosen(), Start, StartYaw);
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 600f; });
        var seat = PlayerSeat.Create();
        seat.chaseCamera = ChaseCamera.Attach(cam, bike.Body.transform);
        seat.Sit(SeatedVehicle.Of(bike));
        new GameObject("RideControls").AddComponent<RideControls>(k => { k.ops = seat.Hold; k.seat = seat; });
        var above = new GameObject("Aerial Camera");
        above.transform.position = new Vector3(-10f, 95f, -150f);
        above.transform.LookAt(new Vector3(0f, 0f, -10f));
        above.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.depth = 1f; c.farClipPlane = 600f; c.enabled = false; });
        Hud();
        new GameObject("TrafficTestDirector").AddComponent<TrafficTestDirector>(d => { d.bike = bike; d.chase = camGo; d.aerial = above; });
    }

    /// <summary>The route components each on a vehicle of its own, apart from the lane traffic.</summary>
    static void OwnRounds(Transform parent)
    {
        var routes = new GameObject("own rounds", parent).transform;
        // The bus: round the north-east block, anticlockwise, keeping right.
        var ne = new[] { new Vector3(0, 0, 0), new Vector3(80, 0, 0), new Vector3(80, 0, 60), new Vector3(0, 0, 60) };
        var busLine = TrafficRoutes.Resample(TrafficRoutes.Rounded(TrafficRoutes.RightLane(ne, TestStreets.LaneOffset, true), 8f, true), 8f, true);
        var busPoints = TrafficRoutes.PointObjects("bus round", busLine, routes);
        var (at, dir, next) = TrafficRoutes.At(busLine, true, 30f);
        var bus = TrafficVehicles.Create("NMpathFollower bus", TrafficVehicles.Bus, 0, at, TrafficRoutes.Yaw(dir), parent);
        bus.AddComponent<NMpathFollower>(f => { f.path = TrafficRoutes.StartingAt(busPoints, next); });

        // A car facing each point as it drives to it: round the north-west block, clockwise.
        var nw = new[] { new Vector3(-80, 0, 0), new Vector3(-80, 0, 60), new Vector3(0, 0, 60), new Vector3(0, 0, 0) };
        var carLine = TrafficRoutes.Resample(TrafficRoutes.Rounded(TrafficRoutes.RightLane(nw, TestStreets.LaneOffset, true), 6f, true), 6f, true);
        var carPoints = TrafficRoutes.PointObjects("facing round", carLine, routes);
        (at, dir, next) = TrafficRoutes.At(carLine, true, 20f);
        var car = TrafficVehicles.Create("pathFollower car", TrafficVehicles.Car, 5, at, TrafficRoutes.Yaw(dir), parent);
        car.GetComponent<NavAgent>()!.autoBraking = false;
        car.AddComponent<pathFollower>(f => f.path = TrafficRoutes.StartingAt(carPoints, next));

        // Cars that drive the middle street east once and are gone.
        var through = new GameObject("through route", routes);
        for (float x = -70f; x <= 72f; x += 8f)
        {
            var p = new GameObject($"through {x}", through.transform);
            p.transform.position = new Vector3(x, 0f, -TestStreets.LaneOffset);
        }
        new GameObject("TrafficManager spawner", parent).AddComponent<TrafficSpawner>(s => s.route = through);

        // Someone walking from a doorway to the bus stop, where they wait.
        var spot = new GameObject("bus stop spot", routes);
        spot.transform.position = new Vector3(24f, TestStreets.Kerb, -53.8f);
        var walker = People.Create("char_walk person", new Vector3(24f, TestStreets.Kerb, -46f), 180f, People.RandomLook(new Random(3)), parent);
        walker.AddComponent<char_walk>(w => w.path = new[] { spot });
        BusStop(new Vector3(27f, TestStreets.Kerb, -54.2f));
    }

    static void BusStop(Vector3 at)
    {
        var mb = new MeshBuilder();
        var frame = Color.Hex(0x4A5560);
        mb.Box(at + new Vector3(-1.6f, 1.2f, 0.5f), new Vector3(0.1f, 2.4f, 0.1f), frame);
        mb.Box(at + new Vector3(1.6f, 1.2f, 0.5f), new Vector3(0.1f, 2.4f, 0.1f), frame);
        mb.Box(at + new Vector3(0f, 2.45f, 0.1f), new Vector3(3.6f, 0.1f, 1.4f), frame);
        mb.Box(at + new Vector3(0f, 1.3f, 0.55f), new Vector3(3.2f, 1.8f, 0.04f), new Color(0.7f, 0.85f, 0.95f, 1f));
        mb.Box(at + new Vector3(0f, 0.45f, 0.35f), new Vector3(2.4f, 0.08f, 0.4f), Color.Hex(0x8D6E4A));
        mb.Box(at + new Vector3(2.2f, 1.5f, 0.1f), new Vector3(0.06f, 3f, 0.06f), frame);
        mb.Box(at + new Vector3(2.2f, 2.8f, 0.1f), new Vector3(0.05f, 0.5f, 0.5f), Color.Hex(0x1E88E5));
        MeshBuilder.SpawnStatic("Bus stop", mb.Build("bus stop"), null, 0, null, collide: false);
    }

    /// <summary>The level-end pad on the open square, and a crate tagged "Flesh" beside it to push on.</summary>
    static void LevelEndPad()
    {
        var pad = new GameObject("level end pad");
        pad.transform.position = PadCentre + new Vector3(0, 0.6f, 0);
        pad.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(6f, 1.2f, 6f); });
        pad.AddComponent<soldier_enter>();
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, -0.57f, 0), new Vector3(6f, 0.06f, 6f), Color.Hex(0x2E7D32));
        for (int i = 0; i < 4; i++)
            mb.Box(new Vector3(0, -0.53f, 0), new Vector3(5.2f - i * 1.2f, 0.02f, 0.3f), Euler.ToQuaternion(0, 45f + 90f * (i % 2), 0), Color.Hex(0xF4F4F4));
        pad.AddComponent<MeshRenderer>(r => r.mesh = mb.Build("level end pad"));

        var crate = new GameObject("crate") { tag = Tags.Flesh };
        crate.transform.position = PadCentre + new Vector3(0f, 0.6f, 9f);
        crate.AddComponent<MeshRenderer>(r => r.mesh = MeshBuilder.CreateBox(new Vector3(1.1f), Color.Hex(0xB07A3A), "crate"));
        crate.AddComponent<BoxCollider>(b => b.size = new Vector3(1.1f));
        crate.AddComponent<Rigidbody>(r => r.mass = 6f);
    }

    static void Hud()
    {
        var ui = UiFactory.Canvas("Traffic Test UI", 5);
        var card = UiFactory.Panel(ui.transform, "title_card", new Vector2(0.5f, 0f), new Vector2(470, 96), new Vector2(0, 62), Theme.Panel);
        card.GetComponent<UiImage>()!.cornerRadius = 14f;
        UiFactory.Label(card.transform, "title", "Traffic test", new Vector2(0.5f, 0f), new Vector2(440, 40), new Vector2(0, 10), 28f, bold: true);
        UiFactory.Label(card.transform, "features", "lanes · bus · cars · walkers · passengers · end pad", new Vector2(0.5f, 0f), new Vector2(440, 30), new Vector2(0, 54), 18f, Theme.TextDim);
        var help = UiFactory.Panel(ui.transform, "help_strip", new Vector2(0.5f, 1f), new Vector2(820, 40), new Vector2(0, -30), Theme.Panel.WithAlpha(0.6f));
        help.GetComponent<UiImage>()!.cornerRadius = 14f;
        UiFactory.Label(help.transform, "help", State.ControlSettings.HelpLine((State.DriveAction.Throttle, "ride"), (State.DriveAction.Brake, "brake"), (State.DriveAction.SteerLeft, "left"), (State.DriveAction.SteerRight, "right"), (State.DriveAction.Camera, "view from above"), (State.DriveAction.Recover, "back to the start")), new Vector2(0.5f, 0.5f), new Vector2(800, 36), Vector2.Zero, 19f, Theme.Text);
    }
}

/// <summary>Sends a car down the middle street every few seconds, driven by <see cref="TrafficManager"/> (which removes it at the end).</summary>
public sealed class TrafficSpawner : Component
{
    public GameObject route = null!;
    public float every = 9f;
    int made;
    float last = float.NegativeInfinity;
    static readonly TrafficKind[] kinds = { TrafficKind.Car, TrafficKind.Van, TrafficKind.Taxi, TrafficKind.Car };

    public override void Start() => InvokeRepeating(nameof(Spawn), 1f, 1f);

    void Spawn()
    {
        if (Time.time - last < every) return;
        var start = route.transform.GetChild(0).position;
        // Wait for the way to clear rather than drop a car onto another.
        var nav = NavigationSystem.Current;
        if (nav != null)
            foreach (var a in nav.Agents)
                if (Vector3.Distance(a.transform.position, start) < 9f) return;
        var kind = kinds[made % kinds.Length];
        last = Time.time;
        var car = TrafficVehicles.Create($"TrafficManager {kind} {++made}", TrafficVehicles.Of(kind), made * 3, start, 90f, transform);
        car.AddComponent<TrafficManager>(m => m.wayPoints = route);
    }
}

/// <summary>The test ground's keys: C switches between the chase view and the view from above, R puts the bike back.</summary>
public sealed class TrafficTestDirector : Component
{
    public BikeReferences bike = null!;
    public GameObject chase = null!;
    public GameObject aerial = null!;

    public override void Update()
    {
        if (State.ControlSettings.Pressed(State.DriveAction.Camera))
        {
            var a = aerial.GetComponent<Camera>()!;
            a.enabled = !a.enabled;
        }
        if (State.ControlSettings.Pressed(State.DriveAction.Recover))
        {
            bike.Teleport(TrafficTestScene.Start, TrafficTestScene.StartYaw);
            chase.GetComponent<ChaseCamera>()!.Snap();
        }
    }
}
