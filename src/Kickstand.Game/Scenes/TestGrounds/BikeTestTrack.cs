using Kickstand.Game.State;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles;
using Kickstand.Game.Modes.Ride;

namespace Kickstand.Game.Scenes.TestGrounds;

/// <summary>
/// The test ground: hilly terrain, a looping road with a banked curve, ramps, a jump and a pond, the chosen
/// motorbike with its rider, the chase camera, and the showcase orbit camera on the start screen (C switches).
/// </summary>
public class BikeTestTrack : ISceneBuilder
{
    public virtual string Name => SceneNames.BikeTestTrack;
    public int BuildIndex => -1;
    protected virtual bool Bicycle => false;

    /// <summary>
    /// The loop is a stadium: two straights along X (half length <see cref="HalfStraight"/>) joined by half circles of
    /// radius <see cref="EndRadius"/>; it runs anticlockwise seen from above, so every bend is a left-hander.
    /// </summary>
    public const float HalfStraight = 75f, EndRadius = 50f;
    public const float RoadWidth = 11f;
    /// <summary>The start: on the near straight, heading +X with 135 m of straight road ahead.</summary>
    public static readonly Vector3 StartPosition = new(-60f, 0.1f, -EndRadius);
    public const float StartYaw = 90f;
    public static readonly Vector3 PondCentre = new(-28f, 0f, 14f);
    public const float PondRadius = 12f;
    public const float MaxBank = 16f;

    public static float TrackLength => 4f * HalfStraight + MathF.Tau * EndRadius;

    /// <summary>The loop's centre line at distance <paramref name="s"/> along it from the near straight's start.</summary>
    public static Vector3 TrackPoint(float s)
    {
        float L = TrackLength, S = HalfStraight, R = EndRadius;
        s = ((s % L) + L) % L;
        if (s < 2f * S) return new Vector3(-S + s, 0f, -R);
        s -= 2f * S;
        if (s < MathF.PI * R) { float f = -MathF.PI / 2f + s / R; return new Vector3(S + R * MathF.Cos(f), 0f, R * MathF.Sin(f)); }
        s -= MathF.PI * R;
        if (s < 2f * S) return new Vector3(S - s, 0f, R);
        s -= 2f * S;
        float g = MathF.PI / 2f + s / R;
        return new Vector3(-S + R * MathF.Cos(g), 0f, R * MathF.Sin(g));
    }

    /// <summary>Bank in degrees at distance s: the far bend (+X) is banked, easing in and out over its first and last fifth.</summary>
    public static float Bank(float s)
    {
        float L = TrackLength, S = HalfStraight, R = EndRadius;
        s = ((s % L) + L) % L - 2f * S;
        if (s <= 0f || s >= MathF.PI * R) return 0f;
        float u = s / (MathF.PI * R);
        return MaxBank * Mathf.SmoothStep(0f, 1f, MathF.Min(u, 1f - u) / 0.2f);
    }

    /// <summary>Distance from the loop's centre line, and whether the point lies inside the loop.</summary>
    static float DistanceToLoop(float x, float z, out bool inside)
    {
        float ax = MathF.Abs(x);
        if (ax <= HalfStraight) { inside = MathF.Abs(z) < EndRadius; return MathF.Abs(MathF.Abs(z) - EndRadius); }
        float r = new Vector2(ax - HalfStraight, z).Length();
        inside = r < EndRadius;
        return MathF.Abs(r - EndRadius);
    }

    /// <summary>Ground height: flat inside the loop and beside the road, rolling hills beyond, a hollow for the pond.</summary>
    public static float Height(float x, float z)
    {
        float loop = DistanceToLoop(x, z, out bool inside);
        float h = 0f;
        if (!inside)
        {
            float hills = 6f * MathF.Sin(x / 31f) * MathF.Cos(z / 27f) + 3.5f * MathF.Sin((x + z) / 17f) + 5f;
            h = MathF.Max(0f, hills) * Mathf.SmoothStep(0f, 1f, (loop - RoadWidth * 0.5f - 14f) / 45f);
        }
        float pd = Vector2.Distance(new Vector2(x, z), new Vector2(PondCentre.X, PondCentre.Z));
        if (pd < PondRadius + 6f) h -= 2.6f * Mathf.SmoothStep(0f, 1f, 1f - (pd - PondRadius * 0.4f) / (PondRadius * 0.6f + 6f));
        return h;
    }

    public void Build(Scene scene)
    {
        BuildGround();
        var bike = Bicycle ? BikeFactory.CreateBicycle(StartPosition, StartYaw) : BikeFactory.CreateMotorbike(VehicleCatalog.Chosen(), StartPosition, StartYaw);
        var seat = PlayerSeat.Create();
        seat.chaseCamera = BuildCamerasAndUi(bike, seat.Hold);
        seat.Sit(SeatedVehicle.Of(bike));
        BuildDriverRoute(seat);
    }

    /// <summary>
    /// Eight laps of the loop as a ride route, and the seat's hold operations as ride controls, so the game's driver
    /// (scripts' "autopilot", the bench's --autopilot) can ride the test ground round and round.
    /// </summary>
    static void BuildDriverRoute(PlayerSeat seat)
    {
        const int laps = 8;
        int perLap = (int)(TrackLength / 8f);
        var control = new Vector2[laps * perLap + 1];
        float start = StartPosition.X + HalfStraight;
        for (int i = 0; i < control.Length; i++)
        {
            var p = TrackPoint(start + i * TrackLength / perLap);
            control[i] = new Vector2(p.X, p.Z);
        }
        var route = new GameObject("TestTrackRoute");
        route.AddComponent<RideRoute>(r => r.path = new Levels.RoutePath(control, (_, _) => 0f, 1f));
        route.AddComponent<RideControls>(k => { k.ops = seat.Hold; k.seat = seat; });
    }

    /// <summary>Terrain, the loop road, ramps, the pond and crates.</summary>
    public static void BuildGround()
    {
        RenderSettings.Reset();
        RenderSettings.skyColor = Color.Hex(0x7FB6EA);
        RenderSettings.horizonColor = Color.Hex(0xDDE8F0);
        RenderSettings.fogStart = 160f; RenderSettings.fogEnd = 520f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Euler.ToQuaternion(50f, -35f, 0f);
        sun.AddComponent<Light>();

        var ground = new PhysicsMaterial("ground") { dynamicFriction = 0.8f };
        var terrain = MeshBuilder.Heightfield(-260f, -260f, 520f, 520f, 104, 104, Height, (x, y, z) =>
        {
            if (y < -0.5f) return Color.Lerp(Color.Hex(0xB89B6A), Color.Hex(0x8C7750), -y / 2.6f);
            float n = 0.5f + 0.5f * MathF.Sin(x * 0.37f + z * 0.23f) * MathF.Cos(z * 0.31f - x * 0.11f);
            var grass = Color.Lerp(Color.Hex(0x5E9A3A), Color.Hex(0x76AE45), n);
            return Color.Lerp(grass, Color.Hex(0x8A9A5A), Mathf.Clamp01(y / 12f));
        }, "test terrain");
        terrain.Spawn("Terrain", null, 0, ground);

        // The loop road, banked on the far bend (the inner edge stays on the ground).
        TestGroundRoad.BuildLoop(TrackLength, RoadWidth, 0.08f, TrackPoint, Bank, Color.Hex(0x3C3F44), ground);
        StartGantry();
        Chevrons();

        // The far straight's table-top jump, on the road: slow riders roll over the table, fast ones fly to the down-ramp.
        const float jumpH = 2.2f, roadZ = EndRadius;
        Ramp("Jump", new Vector3(22f, 0.08f, roadZ), 270f, 10f, jumpH, 7f);
        Table("Table", new Vector3(6f, 0.08f, roadZ), new Vector3(12f, jumpH, 7f));
        Ramp("Landing", new Vector3(-18f, 0.08f, roadZ), 90f, 18f, jumpH, 7f);

        // Inside the loop: a ramp just off the start straight, a row of kickers, a big ramp toward the pond.
        Ramp("Ramp 1", new Vector3(-5f, 0f, -36f), 90f, 9f, 1.4f, 6f);
        for (int i = 0; i < 3; i++) Ramp("Kicker " + (i + 1), new Vector3(25f + i * 14f, 0f, -26f), 90f, 4f, 0.6f, 4f);
        Ramp("Ramp 2", new Vector3(30f, 0f, 4f), 270f, 9f, 1.8f, 6f);

        // The pond: water that sends the bike back to the start, ringed with a sandy shore.
        var water = new GameObject("Pond") { tag = Tags.Water };
        water.transform.position = PondCentre + new Vector3(0f, -0.7f, 0f);
        var wm = new MeshBuilder();
        wm.Cylinder(Vector3.Zero, PondRadius, 0.05f, 32, new Color(0.2f, 0.45f, 0.75f, 0.85f));
        water.AddComponent<MeshRenderer>(r => r.mesh = wm.Build("pond"));
        water.AddComponent<CapsuleCollider>(c => { c.isTrigger = true; c.radius = PondRadius * 0.9f; c.height = PondRadius * 1.8f; c.direction = 1; c.center = new Vector3(0, -PondRadius * 0.9f + 0.3f, 0); });

        // Crates to knock over, beside the start straight.
        var crate = MeshBuilder.CreateBox(new Vector3(0.9f), Color.Hex(0xB07A3A), "crate");
        for (int i = 0; i < 12; i++)
        {
            var c = new GameObject("Crate");
            c.transform.position = new Vector3(-36f + (i % 3) * 0.95f, 0.45f + (i / 3) * 0.92f, -40f);
            c.AddComponent<MeshRenderer>(r => r.mesh = crate);
            c.AddComponent<BoxCollider>(b => b.size = new Vector3(0.9f));
            c.AddComponent<Rigidbody>(rb => rb.mass = 8f);
        }
    }

    /// <summary>A start and finish gantry over the near straight, with a chequered line on the road.</summary>
    static void StartGantry()
    {
        float x = StartPosition.X + 6f, z = -EndRadius, half = RoadWidth * 0.5f + 0.8f;
        var mb = new MeshBuilder();
        var post = Color.Hex(0xE8E8E8);
        mb.Box(new Vector3(x, 2.9f, z - half), new Vector3(0.4f, 5.8f, 0.4f), post);
        mb.Box(new Vector3(x, 2.9f, z + half), new Vector3(0.4f, 5.8f, 0.4f), post);
        mb.Box(new Vector3(x, 5.6f, z), new Vector3(0.5f, 0.9f, half * 2f + 0.4f), Color.Hex(0xD8352A));
        for (int i = 0; i < 12; i++)
            for (int j = 0; j < 2; j++)
                mb.Box(new Vector3(x - 0.3f + j * 0.6f, 0.1f, z - RoadWidth * 0.5f + (i + 0.5f) * RoadWidth / 12f), new Vector3(0.6f, 0.04f, RoadWidth / 12f),
                    ((i + j) & 1) == 0 ? Color.Hex(0xF2F2F2) : Color.Hex(0x1C1C1C));
        MeshBuilder.SpawnStatic("Start gantry", mb.Build("start gantry"), null, 0, null, collide: false);
        foreach (float side in new[] { -half, half })
        {
            var p = new GameObject("Gantry post");
            p.transform.position = new Vector3(x, 2.9f, z + side);
            p.AddComponent<BoxCollider>(b => b.size = new Vector3(0.4f, 5.8f, 0.4f));
        }
    }

    /// <summary>Red and white chevron boards round the outside of both bends, pointing the way.</summary>
    static void Chevrons()
    {
        var mb = new MeshBuilder();
        var red = Color.Hex(0xD8352A); var white = Color.Hex(0xF4F4F4);
        foreach (float cx in new[] { HalfStraight, -HalfStraight })
        {
            for (int k = 1; k < 12; k++)
            {
                // Round the bend from its entry to its exit (anticlockwise).
                float f = (cx > 0 ? -MathF.PI / 2f : MathF.PI / 2f) + k * MathF.PI / 12f;
                float r = EndRadius + RoadWidth * 0.5f + 3f;
                var at = new Vector3(cx + r * MathF.Cos(f), 0f, r * MathF.Sin(f));
                float lift = cx > 0 ? RoadWidth * MathF.Sin(Bank(2f * HalfStraight + k * MathF.PI * EndRadius / 12f) * Mathf.Deg2Rad) : 0f;
                // Local +X along the direction of travel, local Z across the road.
                var rot = Euler.ToQuaternion(0f, -(f * Mathf.Rad2Deg + 90f), 0f);
                mb.Push(at, rot);
                mb.Box(new Vector3(0f, 0.6f + lift * 0.5f, 0f), new Vector3(0.12f, 1.2f + lift, 0.12f), Color.Hex(0x777777));
                mb.Box(new Vector3(0f, 1.6f + lift, 0f), new Vector3(1.8f, 0.9f, 0.08f), red);
                for (int a = 0; a < 2; a++)
                    for (int sgn = -1; sgn <= 1; sgn += 2)
                        mb.Box(new Vector3(-0.35f + a * 0.55f, 1.6f + lift + sgn * 0.17f, 0f), new Vector3(0.42f, 0.13f, 0.1f),
                            Euler.ToQuaternion(0f, 0f, sgn * -38f), white);
                mb.Pop();
            }
        }
        MeshBuilder.SpawnStatic("Chevrons", mb.Build("chevrons"), null, 0, null, collide: false);
    }

    /// <summary>A flat-topped block (the table of a table-top jump).</summary>
    static void Table(string name, Vector3 centreOnGround, Vector3 size)
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0f, size.Y * 0.5f, 0f), size, Color.Hex(0xC9A227));
        mb.Box(new Vector3(0f, size.Y + 0.005f, 0f), new Vector3(size.X, 0.01f, 0.3f), Color.Hex(0x2A2A2A));
        var go = MeshBuilder.SpawnStatic(name, mb.Build(name), null, 0, new PhysicsMaterial("ramp") { dynamicFriction = 0.8f });
        go.transform.position = centreOnGround;
        go.tag = Tags.Road;
    }

    static ChaseCamera BuildCamerasAndUi(BikeReferences bike, HoldOps ops)
    {
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 800f; });
        var chase = ChaseCamera.Attach(cam, bike.Body.transform);

        // The showcase orbit rig of the start screen.
        var orbit = new GameObject("Orbit");
        orbit.transform.position = bike.Body.transform.position;
        var orbitCam = new GameObject("Orbit Camera", orbit.transform);
        orbitCam.transform.localPosition = new Vector3(3.6f, 1.4f, 4.2f);
        orbitCam.transform.LookAt(bike.Body.transform.position + Vector3.UnitY * 0.4f);
        orbitCam.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.depth = 1f; c.farClipPlane = 800f; });
        orbit.AddComponent<CameraMove2>(m => m.vehicleRoot = bike.Body);

        var ui = UiFactory.Canvas("Test Track UI", 5);
        var hud = UiFactory.Element(ui.transform, "hud", new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
        hud.GetComponent<RectTransform>()!.Stretch();
        Hold(hud.transform, "Left", UiIcon.ArrowLeft, new Vector2(0f, 1f), new Vector2(110, -110), ops.Left, ops.notLeft);
        Hold(hud.transform, "Right", UiIcon.ArrowRight, new Vector2(0f, 1f), new Vector2(250, -110), ops.Right, ops.notRight);
        Hold(hud.transform, "Break", UiIcon.Brake, new Vector2(1f, 1f), new Vector2(-250, -110), ops.Break, ops.NotBreak);
        Hold(hud.transform, "Accelerate", UiIcon.Accelerate, new Vector2(1f, 1f), new Vector2(-110, -110), ops.Accelerate, ops.NotAccelerate);
        var speed = UiFactory.Label(hud.transform, "speed", "0 km/h", new Vector2(0.5f, 1f), new Vector2(300, 60), new Vector2(0, -50), Theme.HeadingSize, bold: true);
        // The key help on a dark strip, readable against the sky.
        var help = UiFactory.Panel(hud.transform, "help_strip", new Vector2(0.5f, 0f), new Vector2(860, 40), new Vector2(0, 30), Theme.Panel.WithAlpha(0.6f));
        help.GetComponent<UiImage>()!.cornerRadius = 14f;
        UiFactory.Label(help.transform, "help", State.ControlSettings.HelpLine((State.DriveAction.Throttle, "ride"), (State.DriveAction.Brake, "brake"), (State.DriveAction.SteerLeft, "left"), (State.DriveAction.SteerRight, "right"), (State.DriveAction.HandBrake, "hand brake"), (State.DriveAction.Camera, "camera"), (State.DriveAction.Recover, "reset")), new Vector2(0.5f, 0.5f), new Vector2(840, 36), Vector2.Zero, 19f, Theme.Text);

        // The start card: title on top, what there is to ride below it, the Ride button at the bottom (never over the title).
        var start = UiFactory.Panel(ui.transform, "start_panel", new Vector2(0.5f, 1f), new Vector2(600, 230), new Vector2(0, -28));
        UiFactory.Label(start.transform, "title", "Bike test track", new Vector2(0.5f, 0f), new Vector2(560, 56), new Vector2(0, 24), Theme.HeadingSize, bold: true);
        UiFactory.Label(start.transform, "features", "Loop road · banked bend · table-top jump · ramps · pond", new Vector2(0.5f, 0f), new Vector2(560, 32), new Vector2(0, 84), 20f, Theme.TextDim);
        var director = new GameObject("TestTrackDirector");
        var dir = director.AddComponent<TestTrackDirector>(d =>
        {
            d.bike = bike; d.chaseCamera = camGo; d.orbit = orbit; d.startPanel = start; d.hud = hud; d.speedText = speed;
        });
        UiFactory.Button(start.transform, "ride", "Ride", new Vector2(0.5f, 1f), new Vector2(220, 64), new Vector2(0, -22), dir.ride, Theme.Positive, UiIcon.Play);
        return chase;
    }

    static void Hold(Transform parent, string name, UiIcon icon, Vector2 anchor, Vector2 offset, Action down, Action up)
    {
        UiFactory.HoldButton(parent, name, icon, anchor, new Vector2(120, 120), offset, Theme.Neutral.WithAlpha(0.7f), down, up);
    }

    static void Ramp(string name, Vector3 foot, float yaw, float length, float height, float width)
        => TestGroundRamp.Build(name, foot, yaw, length, height, width, new PhysicsMaterial("ramp") { dynamicFriction = 0.8f }, marks: true);
}

/// <summary>The same test ground with the bicycle.</summary>
public sealed class BicycleTestTrack : BikeTestTrack
{
    public const string SceneName = "bicycle test track";
    public override string Name => SceneName;
    protected override bool Bicycle => true;
}

/// <summary>
/// The test ground's start screen and keys: "ride" leaves the orbit showcase for the chase camera, C switches
/// between the two, R puts the bike back at the start; falling into the pond does the same.
/// </summary>
public sealed class TestTrackDirector : Component
{
    public BikeReferences bike = null!;
    public GameObject chaseCamera = null!;
    public GameObject orbit = null!;
    public GameObject startPanel = null!;
    public GameObject hud = null!;
    public UiText speedText = null!;
    int shownKmh = -1;

    public override void Start()
    {
        lastBike = bike.Body.transform.position;
        showcase();
        hud.SetActive(false);
        startPanel.SetActive(true);
        bike.Body.AddComponent<PondReset>(p => p.director = this);
    }

    public void ride()
    {
        startPanel.SetActive(false);
        hud.SetActive(true);
        Chase();
    }

    /// <summary>The orbit showcase round the bike (the chase camera rests meanwhile).</summary>
    public void showcase()
    {
        orbit.transform.position = bike.Body.transform.position;
        orbit.SetActive(true);
        chaseCamera.GetComponent<Camera>()!.enabled = false;
    }

    void Chase()
    {
        orbit.SetActive(false);
        chaseCamera.GetComponent<Camera>()!.enabled = true;
        chaseCamera.GetComponent<ChaseCamera>()!.Snap();
    }

    public void ResetBike()
    {
        bike.Teleport(BikeTestTrack.StartPosition, BikeTestTrack.StartYaw);
        chaseCamera.GetComponent<ChaseCamera>()!.Snap();
    }

    Vector3 lastBike;

    public override void LateUpdate()
    {
        // The showcase rig travels with the bike, so it keeps circling it while it rides.
        var p = bike.Body.transform.position;
        if (orbit.activeSelf) orbit.transform.position += p - lastBike;
        lastBike = p;
    }

    public override void Update()
    {
        if (State.ControlSettings.Pressed(State.DriveAction.Camera)) { if (orbit.activeSelf) Chase(); else showcase(); }
        if (State.ControlSettings.Pressed(State.DriveAction.Recover)) ResetBike();
        if (startPanel.activeSelf && (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.Up))) ride();
        int kmh = (int)MathF.Round(MathF.Abs(bike.Controller.carVelocity.Z) * 3.6f);
        if (kmh != shownKmh) { shownKmh = kmh; speedText.text = SpeedText.Kmh(kmh); }
    }
}

/// <summary>On the bike body: entering the pond sends the bike back to the start.</summary>
public sealed class PondReset : Component
{
    public TestTrackDirector director = null!;
    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Water)) director.ResetBike();
    }
}
