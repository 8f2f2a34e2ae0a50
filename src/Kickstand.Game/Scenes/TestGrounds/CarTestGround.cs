using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Modes;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Game.Modes.Ride;

namespace Kickstand.Game.Scenes.TestGrounds;

/// <summary>
/// The car test ground: a loop road with a banked far bend round a flat field with a turning pad, a slalom, ramps and
/// patches of dirt and snow, hills outside the loop. The player drives the car chosen in the carousel (keys 1 to 4
/// swap between the cars and the truck); the autopilot laps the loop.
/// </summary>
public sealed class CarTestGround : ISceneBuilder
{
    public const string SceneName = "car test ground";
    public string Name => SceneName;
    public int BuildIndex => -1;

    /// <summary>The loop: straights along Z at x = ±<see cref="LoopRadius"/>, joined by half circles; it runs anticlockwise seen from above.</summary>
    public const float LoopRadius = 70f, HalfStraight = 170f, RoadWidth = 12f, MaxBank = 18f;
    /// <summary>The start: on the right-hand straight, heading +Z.</summary>
    public static readonly Vector3 StartPosition = new(LoopRadius, 0.08f, -120f);
    public const float StartYaw = 0f;
    /// <summary>The turning pad's centre (a flat asphalt square of <see cref="PadSize"/>).</summary>
    public static readonly Vector3 PadCentre = new(0f, 0f, -110f);
    public const float PadSize = 90f;
    public static readonly Vector3 DirtCentre = new(-32f, 0f, 20f), SnowCentre = new(-32f, 0f, 110f);
    public static readonly Vector2 PatchSize = new(34f, 70f);

    public static float LoopLength => 4f * HalfStraight + MathF.Tau * LoopRadius;

    /// <summary>The loop's centre line at distance <paramref name="s"/> from the start of the right-hand straight.</summary>
    public static Vector3 LoopPoint(float s)
    {
        float L = LoopLength, S = HalfStraight, R = LoopRadius;
        s = ((s % L) + L) % L;
        if (s < 2f * S) return new Vector3(R, 0f, -S + s);
        s -= 2f * S;
        if (s < MathF.PI * R) { float a = s / R; return new Vector3(R * MathF.Cos(a), 0f, S + R * MathF.Sin(a)); }
        s -= MathF.PI * R;
        if (s < 2f * S) return new Vector3(-R, 0f, S - s);
        s -= 2f * S;
        float b = MathF.PI + s / R;
        return new Vector3(R * MathF.Cos(b), 0f, -S + R * MathF.Sin(b));
    }

    /// <summary>Bank of the far (+Z) bend in degrees, easing in and out.</summary>
    public static float Bank(float s)
    {
        float L = LoopLength;
        s = ((s % L) + L) % L - 2f * HalfStraight;
        float bend = MathF.PI * LoopRadius;
        if (s <= 0f || s >= bend) return 0f;
        float u = s / bend;
        return MaxBank * Mathf.SmoothStep(0f, 1f, MathF.Min(u, 1f - u) / 0.25f);
    }

    /// <summary>Flat inside and just outside the loop; rolling hills further out.</summary>
    public static float Height(float x, float z)
    {
        float ax = MathF.Abs(x), az = MathF.Abs(z);
        float dx = MathF.Max(0f, ax - (LoopRadius + 25f));
        float dz = MathF.Max(0f, az - (HalfStraight + LoopRadius + 25f));
        float away = MathF.Sqrt(dx * dx + dz * dz);
        if (away <= 0f) return 0f;
        float hills = 7f * MathF.Sin(x / 37f) * MathF.Cos(z / 29f) + 4f * MathF.Sin((x - z) / 19f) + 6f;
        return MathF.Max(0f, hills) * Mathf.SmoothStep(0f, 1f, away / 50f);
    }

    public void Build(Scene scene)
    {
        BuildGround();
        var seat = PlayerSeat.Create();
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 900f; });
        var model = CarChoice.Chosen();
        var car = CarFactory.CreatePlayer(model, StartPosition, StartYaw);
        seat.chaseCamera = ChaseCamera.Attach(cam, car.Body.transform);
        CarCamera.Fit(seat.chaseCamera, model);
        seat.Sit(car.Seatable());

        var ui = UiFactory.Canvas("Car Ground UI", 5);
        var controls = CarControlsUi.Build(ui.transform, seat);
        car.Controller.brakeButton = controls.Brake;
        var hud = CarHud.Build(ui.transform);
        var help = UiFactory.Panel(ui.transform, "help_strip", new Vector2(0.5f, 0f), new Vector2(1060, 36), new Vector2(0, 10), Theme.Panel.WithAlpha(0.6f));
        help.GetComponent<UiImage>()!.cornerRadius = 14f;
        UiFactory.Label(help.transform, "help", State.ControlSettings.HelpLine((State.DriveAction.Throttle, "drive"), (State.DriveAction.Brake, "brake, reverse"), (State.DriveAction.SteerLeft, "left"), (State.DriveAction.SteerRight, "right"), (State.DriveAction.HandBrake, "hand brake"), (State.DriveAction.Horn, "horn")) + "   1-4 car   T controls   " + State.ControlSettings.HelpLine((State.DriveAction.Camera, "side view"), (State.DriveAction.Recover, "reset")), new Vector2(0.5f, 0.5f), new Vector2(1040, 32), Vector2.Zero, 18f, Theme.Text);

        var manager = new GameObject("gamemanager");
        manager.AddComponent<RideControls>(c => { c.ops = seat.Hold; c.seat = seat; });
        var side = new GameObject("Side Camera").AddComponent<Camera>(c => { c.fieldOfView = 50f; c.depth = 1f; c.farClipPlane = 900f; c.enabled = false; });
        manager.AddComponent<CarGroundDirector>(d => { d.seat = seat; d.car = car; d.hud = hud; d.controls = controls; d.sideCamera = side; });

        // The loop as a route: the autopilot laps it.
        int perLap = (int)(LoopLength / 8f);
        const int laps = 6;
        var control = new Vector2[laps * perLap + 1];
        for (int i = 0; i < control.Length; i++)
        {
            var p = LoopPoint(HalfStraight - 120f + i * LoopLength / perLap);
            control[i] = new Vector2(p.X, p.Z);
        }
        var route = new GameObject("CarGroundRoute");
        route.AddComponent<RideRoute>(r => r.path = new Scenes.Levels.RoutePath(control, (_, _) => 0f, 1f));
    }

    /// <summary>Terrain, the loop road, the pad, slalom, ramps, patches and a wall of crates.</summary>
    public static void BuildGround()
    {
        RenderSettings.Reset();
        RenderSettings.skyColor = Color.Hex(0x86BDEB);
        RenderSettings.horizonColor = Color.Hex(0xE0EAF2);
        RenderSettings.fogStart = 220f; RenderSettings.fogEnd = 700f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Euler.ToQuaternion(52f, -30f, 0f);
        sun.AddComponent<Light>();

        var terrain = MeshBuilder.Heightfield(-420f, -520f, 840f, 1040f, 120, 150, Height, (x, y, z) =>
        {
            float n = 0.5f + 0.5f * MathF.Sin(x * 0.21f + z * 0.17f) * MathF.Cos(z * 0.13f - x * 0.07f);
            var grass = Color.Lerp(Color.Hex(0x5C9A3C), Color.Hex(0x74AC46), n);
            return Color.Lerp(grass, Color.Hex(0x8C9A5E), Mathf.Clamp01(y / 14f));
        }, "car ground terrain");
        terrain.Spawn("Terrain", null, Layers.Ground, DriveSurfaces.Grass);

        // The loop road, banked on the far bend (its inner edge stays on the ground).
        TestGroundRoad.BuildLoop(LoopLength, RoadWidth, 0.06f, LoopPoint, Bank, Color.Hex(0x3A3D42), DriveSurfaces.Asphalt);

        // The pad: flat asphalt with rings every 5 m for reading turning circles.
        Patch("Pad", PadCentre, new Vector2(PadSize, PadSize), Color.Hex(0x45484E), DriveSurfaces.Asphalt);
        var rings = new MeshBuilder();
        for (int r = 5; r <= 25; r += 5)
            for (int k = 0; k < 72; k++)
            {
                float a = k * MathF.Tau / 72f;
                rings.Box(PadCentre + new Vector3(r * MathF.Cos(a), 0.05f, r * MathF.Sin(a)), new Vector3(0.25f, 0.01f, r * MathF.Tau / 72f * 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a), Color.Hex(0xE8E4D0));
            }
        MeshBuilder.SpawnStatic("Pad rings", rings.Build("pad rings"), null, 0, null, collide: false);

        // The slalom: an asphalt strip from the pad northward with cones every 18 m.
        Patch("Slalom lane", new Vector3(22f, 0f, -10f), new Vector2(14f, 110f), Color.Hex(0x4A4D52), DriveSurfaces.Asphalt);
        var cone = new MeshBuilder();
        cone.Frustum(new Vector3(0f, 0.4f, 0f), 0.28f, 0.04f, 0.8f, 12, Color.Hex(0xF06A1E));
        cone.Cylinder(new Vector3(0f, 0.45f, 0f), 0.2f, 0.1f, 12, Color.white);
        var coneMesh = cone.Build("cone");
        for (int i = 0; i < 6; i++)
        {
            var c = new GameObject("Cone " + (i + 1));
            c.transform.position = new Vector3(22f, 0.06f, -55f + i * 18f);
            c.AddComponent<MeshRenderer>(r => r.mesh = coneMesh);
            c.AddComponent<CapsuleCollider>(k => { k.radius = 0.25f; k.height = 0.8f; k.center = new Vector3(0, 0.4f, 0); });
            c.AddComponent<Rigidbody>(rb => rb.mass = 3f);
        }

        // Dirt and snow.
        Patch("Dirt", DirtCentre, PatchSize, Color.Hex(0x8A6B45), DriveSurfaces.Dirt);
        Patch("Snow", SnowCentre, PatchSize, Color.Hex(0xEEF3F7), DriveSurfaces.Snow);

        // Ramps on the grass toward the far bend, a small one, a big one and a kicker.
        Ramp("Ramp low", new Vector3(30f, 0f, 70f), 0f, 8f, 1.0f, 7f);
        Ramp("Ramp high", new Vector3(30f, 0f, 120f), 0f, 12f, 2.4f, 8f);
        Ramp("Kicker", new Vector3(-8f, 0f, 150f), 0f, 4f, 0.7f, 6f);

        // A wall of light crates beside the start straight.
        var crate = MeshBuilder.CreateBox(new Vector3(1f), Color.Hex(0xB07A3A), "crate");
        for (int i = 0; i < 15; i++)
        {
            var c = new GameObject("Crate");
            c.transform.position = new Vector3(LoopRadius - 22f + (i % 5) * 1.02f, 0.5f + (i / 5) * 1.01f, -40f);
            c.AddComponent<MeshRenderer>(r => r.mesh = crate);
            c.AddComponent<BoxCollider>();
            c.AddComponent<Rigidbody>(rb => rb.mass = 15f);
        }
    }

    /// <summary>A flat rectangle of ground with its own surface, a hair above the terrain so wheels meet it first.</summary>
    static void Patch(string name, Vector3 centre, Vector2 size, Color color, PhysicsMaterial surface)
    {
        var mb = new MeshBuilder();
        float hx = size.X * 0.5f, hz = size.Y * 0.5f, y = 0.03f;
        mb.Quad(new Vector3(-hx, y, -hz), new Vector3(-hx, y, hz), new Vector3(hx, y, hz), new Vector3(hx, y, -hz), color);
        var go = MeshBuilder.SpawnStatic(name, mb.Build(name), null, 0, surface);
        go.transform.position = centre;
        go.tag = Tags.Road;
    }

    static void Ramp(string name, Vector3 foot, float yaw, float length, float height, float width)
        => TestGroundRamp.Build(name, foot, yaw, length, height, width, DriveSurfaces.Asphalt, marks: false);
}
