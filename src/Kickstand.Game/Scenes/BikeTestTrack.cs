using Kickstand.Game.State;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Scenes;

/// <summary>
/// The test ground: hilly terrain, a looping road with a banked curve, ramps, a jump and a pond, the chosen
/// motorbike with its rider, the chase camera, and the showcase orbit camera on the start screen (C switches).
/// </summary>
public class BikeTestTrack : ISceneBuilder
{
    public virtual string Name => SceneNames.BikeTestTrack;
    public int BuildIndex => -1;
    protected virtual bool Bicycle => false;

    /// <summary>Half-axes of the loop: long gentle sides along X, tight ends at ±X.</summary>
    public const float LoopX = 95f, LoopZ = 65f;
    public const float RoadWidth = 11f;
    public static readonly Vector3 StartPosition = new(0f, 0.1f, -LoopZ + 1.5f);
    public const float StartYaw = 90f;
    public static readonly Vector3 PondCentre = new(-28f, 0f, 26f);
    public const float PondRadius = 13f;

    /// <summary>The loop's centre line (an ellipse) in the direction a (radians, counter-clockwise from +X seen from above).</summary>
    public static Vector3 TrackPoint(float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float r = LoopX * LoopZ / MathF.Sqrt(LoopZ * c * LoopZ * c + LoopX * s * LoopX * s);
        return new Vector3(c * r, 0f, s * r);
    }

    /// <summary>Bank of the loop at angle a: the tight bend at +X (around a = 0) is banked up to 16°.</summary>
    public static float Bank(float a)
    {
        float d = MathF.Abs(Mathf.DeltaAngle(a * Mathf.Rad2Deg, 0f));
        return d < 40f ? 16f * (0.5f + 0.5f * MathF.Cos(d / 40f * MathF.PI)) : 0f;
    }

    static float DistanceToLoop(float x, float z)
    {
        float a = MathF.Atan2(z, x);
        var p = TrackPoint(a);
        return MathF.Abs(new Vector2(x, z).Length() - new Vector2(p.X, p.Z).Length());
    }

    /// <summary>Ground height: flat in the middle and along the loop, rolling hills outside, a hollow for the pond.</summary>
    public static float Height(float x, float z)
    {
        float d = new Vector2(x, z).Length();
        float loop = DistanceToLoop(x, z);
        float hills = 6f * MathF.Sin(x / 31f) * MathF.Cos(z / 27f) + 3.5f * MathF.Sin((x + z) / 17f) + 4f;
        float outside = Mathf.SmoothStep(0f, 1f, (d - new Vector2(TrackPoint(MathF.Atan2(z, x)).X, TrackPoint(MathF.Atan2(z, x)).Z).Length() - 18f) / 50f);
        float nearLoop = Mathf.SmoothStep(0f, 1f, (loop - RoadWidth * 0.8f) / 16f);
        float h = MathF.Max(0f, hills) * outside * nearLoop;
        float pd = Vector2.Distance(new Vector2(x, z), new Vector2(PondCentre.X, PondCentre.Z));
        if (pd < PondRadius + 6f) h -= 2.6f * Mathf.SmoothStep(0f, 1f, 1f - (pd - PondRadius * 0.4f) / (PondRadius * 0.6f + 6f));
        return h;
    }

    public void Build(Scene scene)
    {
        BuildGround();
        var bike = Bicycle ? BikeFactory.CreateBicycle(StartPosition, StartYaw) : BikeFactory.CreateMotorbike(VehicleCatalog.Chosen(), StartPosition, StartYaw);
        BuildCamerasAndUi(bike);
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
        const int n = 160;
        var pts = new Vector3[n];
        var banks = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float b = Bank(a);
            var p = TrackPoint(a);
            p.Y = 0.08f + RoadWidth * 0.5f * MathF.Sin(b * Mathf.Deg2Rad);
            pts[i] = p; banks[i] = b;
        }
        var road = MeshBuilder.Road(pts, RoadWidth, 1.2f, Color.Hex(0x3C3F44), Color.Hex(0x6B6660), closed: true, bankDegrees: banks);
        MeshBuilder.SpawnStatic("Road", road, null, 0, ground).tag = "road";
        MeshBuilder.SpawnStatic("Road markings", MeshBuilder.RoadMarkings(pts, RoadWidth, Color.Hex(0xF0F0E8), true, banks), null, 0, null, collide: false);

        // Ramps on the start straight's inside, a jump with a landing, a row of kicker ramps.
        Ramp("Ramp 1", new Vector3(30f, 0f, -30f), 90f, 9f, 1.4f, 6f);
        Ramp("Ramp 2", new Vector3(-20f, 0f, -40f), 270f, 7f, 1.1f, 5f);
        Ramp("Jump", new Vector3(0f, 0f, -10f), 0f, 10f, 2.6f, 7f);
        Ramp("Landing", new Vector3(0f, 0f, 16f), 180f, 12f, 2.2f, 7f);
        for (int i = 0; i < 3; i++) Ramp("Kicker " + (i + 1), new Vector3(45f, 0f, 10f + i * 14f), 0f, 4f, 0.6f, 4f);

        // The pond: water that sends the bike back to the start.
        var water = new GameObject("Pond") { tag = "water" };
        water.transform.position = PondCentre + new Vector3(0f, -0.7f, 0f);
        var wm = new MeshBuilder();
        wm.Cylinder(Vector3.Zero, PondRadius, 0.05f, 28, new Color(0.2f, 0.45f, 0.75f, 0.85f));
        water.AddComponent<MeshRenderer>(r => r.mesh = wm.Build("pond"));
        water.AddComponent<CapsuleCollider>(c => { c.isTrigger = true; c.radius = PondRadius * 0.9f; c.height = PondRadius * 1.8f; c.direction = 1; c.center = new Vector3(0, -PondRadius * 0.9f + 0.3f, 0); });

        // Crates to knock over near the start.
        var crate = MeshBuilder.CreateBox(new Vector3(0.9f), Color.Hex(0xB07A3A), "crate");
        for (int i = 0; i < 12; i++)
        {
            var c = new GameObject("Crate");
            c.transform.position = new Vector3(22f + (i % 3) * 0.95f, 0.45f + (i / 3) * 0.92f, -48f);
            c.AddComponent<MeshRenderer>(r => r.mesh = crate);
            c.AddComponent<BoxCollider>(b => b.size = new Vector3(0.9f));
            c.AddComponent<Rigidbody>(rb => rb.mass = 8f);
        }

    }

    static void BuildCamerasAndUi(BikeReferences bike)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 800f; });
        camGo.AddComponent<AudioListenerMarker>();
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
        var ctrl = bike.Controller;
        Hold(hud.transform, "Left", UiIcon.ArrowLeft, new Vector2(0f, 1f), new Vector2(110, -110), ctrl.Left, ctrl.notLeft);
        Hold(hud.transform, "Right", UiIcon.ArrowRight, new Vector2(0f, 1f), new Vector2(250, -110), ctrl.Right, ctrl.notRight);
        Hold(hud.transform, "Break", UiIcon.Brake, new Vector2(1f, 1f), new Vector2(-250, -110), ctrl.Break, ctrl.NotBreak);
        Hold(hud.transform, "Accelerate", UiIcon.Accelerate, new Vector2(1f, 1f), new Vector2(-110, -110), ctrl.Accelerate, ctrl.NotAccelerate);
        var speed = UiFactory.Label(hud.transform, "speed", "0 km/h", new Vector2(0.5f, 1f), new Vector2(300, 60), new Vector2(0, -50), Theme.HeadingSize, bold: true);
        UiFactory.Label(hud.transform, "help", "W/↑ ride  S/↓ brake  A/D steer  Space hand brake  C camera  R reset", new Vector2(0.5f, 0f), new Vector2(1000, 40), new Vector2(0, 30), 20f, Theme.TextDim);

        var start = UiFactory.Panel(ui.transform, "start_panel", new Vector2(0.5f, 0.82f), new Vector2(520, 170));
        UiFactory.Label(start.transform, "title", "Bike test track", new Vector2(0.5f, 0.5f), new Vector2(500, 60), new Vector2(0, -42), Theme.HeadingSize, bold: true);

        var director = new GameObject("TestTrackDirector");
        var dir = director.AddComponent<TestTrackDirector>(d =>
        {
            d.bike = bike; d.chaseCamera = camGo; d.orbit = orbit; d.startPanel = start; d.hud = hud; d.speedText = speed;
        });
        UiFactory.Button(start.transform, "ride", "Ride", new Vector2(0.5f, 0.5f), new Vector2(220, 64), new Vector2(0, 40), dir.ride, Theme.Positive, UiIcon.Play);
        _ = chase;
    }

    static void Hold(Transform parent, string name, UiIcon icon, Vector2 anchor, Vector2 offset, Action down, Action up)
    {
        var b = UiFactory.Button(parent, name, "", anchor, new Vector2(120, 120), offset, null, Theme.Neutral.WithAlpha(0.7f), icon);
        b.onPointerDown.AddListener(down);
        b.onPointerUp.AddListener(up);
    }

    /// <summary>A wedge: rises from the ground to <paramref name="height"/> over <paramref name="length"/> along its heading.</summary>
    static void Ramp(string name, Vector3 foot, float yaw, float length, float height, float width)
    {
        var mb = new MeshBuilder();
        var c = Color.Hex(0xC9A227); var side = Color.Hex(0x8E7530);
        float w = width / 2f;
        Vector3 a0 = new(-w, 0, 0), a1 = new(w, 0, 0), b0 = new(-w, height, length), b1 = new(w, height, length), c0 = new(-w, 0, length), c1 = new(w, 0, length);
        mb.Quad(a0, b0, b1, a1, c);            // the slope
        mb.Quad(c1, b1, b0, c0, side);         // the back wall
        mb.Triangle(a0, c0, b0, side);         // left side
        mb.Triangle(a1, b1, c1, side);         // right side
        for (int i = 1; i < 4; i++)
        {
            float t = i / 4f;
            mb.Quad(new Vector3(-w, height * t + 0.01f, length * t), new Vector3(-w, height * t + 0.01f, length * t + 0.25f), new Vector3(w, height * t + 0.01f, length * t + 0.25f), new Vector3(w, height * t + 0.01f, length * t), Color.Hex(0x2A2A2A));
        }
        var go = MeshBuilder.SpawnStatic(name, mb.Build(name), null, 0, new PhysicsMaterial("ramp") { dynamicFriction = 0.8f });
        go.transform.SetPositionAndRotation(foot, Euler.ToQuaternion(0f, yaw, 0f));
        go.tag = "road";
    }
}

/// <summary>The same test ground with the bicycle.</summary>
public sealed class BicycleTestTrack : BikeTestTrack
{
    public const string SceneName = "bicycle test track";
    public override string Name => SceneName;
    protected override bool Bicycle => true;
}

/// <summary>Marks the camera that hears (the audio backend uses the main camera's position).</summary>
public sealed class AudioListenerMarker : Component { }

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
        if (Input.GetKeyDown(KeyCode.C)) { if (orbit.activeSelf) Chase(); else showcase(); }
        if (Input.GetKeyDown(KeyCode.R)) ResetBike();
        if (startPanel.activeSelf && (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.Up))) ride();
        int kmh = (int)MathF.Round(MathF.Abs(bike.Controller.carVelocity.Z) * 3.6f);
        if (kmh != shownKmh) { shownKmh = kmh; speedText.text = SpeedLabels.Get(kmh); }
    }

    /// <summary>Labels "N km/h" made once, so the speedometer allocates nothing while riding.</summary>
    static class SpeedLabels
    {
        static readonly string[] cache = new string[400];
        public static string Get(int kmh) => kmh is >= 0 and < 400 ? cache[kmh] ??= kmh + " km/h" : kmh + " km/h";
    }
}

/// <summary>On the bike body: entering the pond sends the bike back to the start.</summary>
public sealed class PondReset : Component
{
    public TestTrackDirector director = null!;
    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("water")) director.ResetBike();
    }
}
