using Kickstand.Game.State;
using Kickstand.Engine.Navigation;

namespace Kickstand.Game.Traffic;

/// <summary>The kinds of traffic vehicle.</summary>
public enum TrafficKind { Car, Van, Bus, Taxi }

/// <summary>Size, paint choices and driving of one kind of traffic vehicle.</summary>
public sealed record TrafficSpec(TrafficKind Kind, Vector3 Size, float WheelRadius, float Wheelbase, float Track, Color[] Paints,
    float Speed, float Acceleration, float AngularSpeed);

/// <summary>
/// Traffic vehicles made of parts: a painted body (one white mesh per kind, tinted, so same-coloured vehicles draw
/// instanced), glass and trim, and four wheels that roll with the ground speed, the front pair steering. Each carries a
/// <see cref="NavAgent"/> for the road and a kinematic body with a box collider, so it pushes back when run into.
/// </summary>
public static class TrafficVehicles
{
    public static readonly TrafficSpec Car = new(TrafficKind.Car, new Vector3(1.8f, 1.45f, 4.2f), 0.33f, 2.6f, 1.56f,
        new[] { Color.Hex(0xC62828), Color.Hex(0x1565C0), Color.Hex(0xB0BEC5), Color.Hex(0xF5F5F5), Color.Hex(0x263238), Color.Hex(0x2E7D32), Color.Hex(0x6A1B9A) },
        9f, 4.5f, 90f);
    public static readonly TrafficSpec Van = new(TrafficKind.Van, new Vector3(1.95f, 2.1f, 4.9f), 0.36f, 3.0f, 1.68f,
        new[] { Color.Hex(0xFAFAFA), Color.Hex(0x90A4AE), Color.Hex(0x1E88E5), Color.Hex(0xFFB300) },
        8f, 3.5f, 75f);
    public static readonly TrafficSpec Bus = new(TrafficKind.Bus, new Vector3(2.5f, 3.0f, 10.5f), 0.5f, 6.0f, 2.1f,
        new[] { Color.Hex(0xD32F2F), Color.Hex(0xEF6C00), Color.Hex(0x1565C0) },
        7f, 2.5f, 55f);
    public static readonly TrafficSpec Taxi = new(TrafficKind.Taxi, new Vector3(1.8f, 1.45f, 4.4f), 0.33f, 2.7f, 1.56f,
        new[] { Color.Hex(0xFFC107) },
        9f, 4.5f, 90f);

    public static TrafficSpec Of(TrafficKind k) => k switch { TrafficKind.Van => Van, TrafficKind.Bus => Bus, TrafficKind.Taxi => Taxi, _ => Car };

    static readonly Dictionary<TrafficKind, (Mesh body, Mesh trim)> meshes = new();
    static Mesh? wheel;

    /// <summary>
    /// A vehicle of <paramref name="spec"/>'s kind at <paramref name="at"/>, facing <paramref name="yaw"/> degrees, in paint
    /// number <paramref name="paint"/> (wrapped to the kind's choices). Route components are added by the caller.
    /// </summary>
    public static GameObject Create(string name, TrafficSpec spec, int paint, Vector3 at, float yaw, Transform? parent = null)
    {
        var (bodyMesh, trimMesh) = MeshesOf(spec);
        var root = new GameObject(name, parent) { layer = Layers.Traffic };
        root.transform.SetPositionAndRotation(at, Euler.ToQuaternion(0f, yaw, 0f));
        var color = spec.Paints[((paint % spec.Paints.Length) + spec.Paints.Length) % spec.Paints.Length];
        new GameObject("body", root.transform).AddComponent<MeshRenderer>(r => { r.mesh = bodyMesh; r.color = color; });
        new GameObject("trim", root.transform).AddComponent<MeshRenderer>(r => r.mesh = trimMesh);
        wheel ??= WheelMesh();
        var wheels = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2; float side = (i & 1) == 0 ? -1f : 1f;
            var w = new GameObject(front ? "wheel front" : "wheel rear", root.transform);
            w.transform.localPosition = new Vector3(side * spec.Track * 0.5f, spec.WheelRadius, (front ? 0.5f : -0.5f) * spec.Wheelbase);
            var tyre = new GameObject("tyre", w.transform);
            tyre.transform.localScale = new Vector3(1f, spec.WheelRadius / 0.33f, spec.WheelRadius / 0.33f);
            tyre.transform.localRotation = side < 0 ? Euler.ToQuaternion(0f, 180f, 0f) : Quaternion.Identity;
            tyre.AddComponent<MeshRenderer>(r => r.mesh = wheel);
            wheels[i] = w.transform;
        }
        var agent = root.AddComponent<NavAgent>(a =>
        {
            a.speed = spec.Speed; a.acceleration = spec.Acceleration; a.angularSpeed = spec.AngularSpeed;
            a.radius = spec.Size.X * 0.5f + 0.15f; a.areaMask = NavArea.Vehicles;
        });
        root.AddComponent<BoxCollider>(c =>
        {
            c.size = new Vector3(spec.Size.X, spec.Size.Y - 0.3f, spec.Size.Z);
            c.center = new Vector3(0f, 0.3f + (spec.Size.Y - 0.3f) * 0.5f, 0f);
        });
        root.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; r.interpolation = RigidbodyInterpolation.Interpolate; });
        root.AddComponent<TrafficWheels>(t => { t.wheels = wheels; t.radius = spec.WheelRadius; t.wheelbase = spec.Wheelbase; });
        _ = agent;
        return root;
    }

    static (Mesh, Mesh) MeshesOf(TrafficSpec spec)
    {
        if (meshes.TryGetValue(spec.Kind, out var m)) return m;
        var body = new MeshBuilder();
        var trim = new MeshBuilder();
        var white = Color.white;
        var glass = Color.Hex(0x22303C);
        var dark = Color.Hex(0x2A2A2A);
        var lamp = Color.Hex(0xFFF6D0);
        var tail = Color.Hex(0xD81B1B);
        float w = spec.Size.X, h = spec.Size.Y, l = spec.Size.Z;
        float sill = spec.WheelRadius * 0.9f;
        switch (spec.Kind)
        {
            case TrafficKind.Car:
            case TrafficKind.Taxi:
            {
                float belt = 0.95f;
                body.Box(new Vector3(0, (sill + belt) * 0.5f, 0), new Vector3(w, belt - sill, l), white);
                // The cabin: glass all round under a painted roof, set a little back.
                float cabinL = l * 0.5f, cabinZ = -l * 0.06f;
                trim.Box(new Vector3(0, (belt + h - 0.07f) * 0.5f, cabinZ), new Vector3(w * 0.9f, h - 0.07f - belt, cabinL), glass);
                body.Box(new Vector3(0, h - 0.035f, cabinZ), new Vector3(w * 0.88f, 0.07f, cabinL * 0.96f), white);
                // Pillars between the windows.
                for (int s = -1; s <= 1; s += 2)
                    body.Box(new Vector3(s * w * 0.45f, (belt + h) * 0.5f, cabinZ), new Vector3(0.04f, h - belt, 0.12f), white);
                if (spec.Kind == TrafficKind.Taxi)
                {
                    trim.Box(new Vector3(0, h + 0.09f, cabinZ), new Vector3(0.7f, 0.18f, 0.28f), Color.Hex(0xFFF3C4));
                    for (int i = 0; i < 8; i++)
                        trim.Box(new Vector3(w * 0.501f * (i % 2 == 0 ? 1 : -1), belt - 0.12f, -l * 0.35f + (i / 2) * 0.25f), new Vector3(0.02f, 0.12f, 0.125f), dark);
                }
                break;
            }
            case TrafficKind.Van:
            {
                body.Box(new Vector3(0, (sill + h) * 0.5f, -0.35f), new Vector3(w, h - sill, l - 0.7f), white);
                body.Box(new Vector3(0, (sill + 1.1f) * 0.5f, l * 0.5f - 0.35f), new Vector3(w, 1.1f - sill, 0.7f), white);
                trim.Box(new Vector3(0, 1.1f + (h - 1.25f) * 0.5f, l * 0.5f - 0.6f), new Vector3(w * 0.92f, h - 1.25f, 0.5f), glass);
                for (int s = -1; s <= 1; s += 2)
                    trim.Box(new Vector3(s * w * 0.501f, 1.55f, l * 0.5f - 1.2f), new Vector3(0.02f, 0.55f, 0.8f), glass);
                break;
            }
            case TrafficKind.Bus:
            {
                body.Box(new Vector3(0, (sill + h) * 0.5f, 0), new Vector3(w, h - sill, l), white);
                // A band of windows down both sides and across the front.
                for (int s = -1; s <= 1; s += 2)
                    trim.Box(new Vector3(s * w * 0.502f, h * 0.62f, 0.3f), new Vector3(0.02f, h * 0.34f, l - 1.2f), glass);
                trim.Box(new Vector3(0, h * 0.58f, l * 0.502f), new Vector3(w * 0.9f, h * 0.45f, 0.02f), glass);
                trim.Box(new Vector3(0, h * 0.58f, -l * 0.502f), new Vector3(w * 0.8f, h * 0.3f, 0.02f), glass);
                trim.Box(new Vector3(0, h - 0.2f, l * 0.503f), new Vector3(w * 0.6f, 0.22f, 0.02f), Color.Hex(0xFFA000));
                break;
            }
        }
        // Bumpers, lamps and plates on every kind.
        trim.Box(new Vector3(0, sill + 0.08f, l * 0.5f + 0.03f), new Vector3(w * 0.96f, 0.18f, 0.08f), dark);
        trim.Box(new Vector3(0, sill + 0.08f, -l * 0.5f - 0.03f), new Vector3(w * 0.96f, 0.18f, 0.08f), dark);
        for (int s = -1; s <= 1; s += 2)
        {
            trim.Box(new Vector3(s * w * 0.36f, sill + 0.35f, l * 0.5f + 0.01f), new Vector3(w * 0.18f, 0.12f, 0.04f), lamp);
            trim.Box(new Vector3(s * w * 0.38f, sill + 0.38f, -l * 0.5f - 0.01f), new Vector3(w * 0.14f, 0.12f, 0.04f), tail);
        }
        trim.Box(new Vector3(0, sill + 0.22f, -l * 0.5f - 0.075f), new Vector3(0.5f, 0.12f, 0.01f), Color.Hex(0xF2F2F2));
        m = (body.Build(spec.Kind + " body"), trim.Build(spec.Kind + " trim"));
        meshes[spec.Kind] = m;
        return m;
    }

    /// <summary>A wheel of radius 0.33 along X: tyre, rim and two spokes across the hub so its turning shows.</summary>
    static Mesh WheelMesh()
    {
        var mb = new MeshBuilder();
        var across = Euler.ToQuaternion(0f, 0f, 90f);
        mb.Cylinder(Vector3.Zero, 0.33f, 0.24f, 16, Color.Hex(0x1C1C1C), across);
        mb.Cylinder(new Vector3(0.07f, 0, 0), 0.2f, 0.12f, 12, Color.Hex(0xB8BEC4), across);
        mb.Box(new Vector3(0.135f, 0, 0), new Vector3(0.02f, 0.36f, 0.06f), Color.Hex(0x5A6066));
        mb.Box(new Vector3(0.135f, 0, 0), new Vector3(0.02f, 0.06f, 0.36f), Color.Hex(0x5A6066));
        return mb.Build("traffic wheel");
    }
}

/// <summary>Rolls a traffic vehicle's wheels with the ground it covers and steers the front pair into its turns.</summary>
public sealed class TrafficWheels : Component
{
    public Transform[] wheels = Array.Empty<Transform>();
    public float radius = 0.33f;
    public float wheelbase = 2.6f;
    Vector3 lastPos;
    float lastYaw, spin, steer;
    bool primed;

    /// <summary>The wheels' roll angle in degrees (tests and tools read it).</summary>
    public float Spin => spin;

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        var p = transform.position;
        float yaw = transform.eulerAngles.Y;
        if (!primed || dt <= 0f) { lastPos = p; lastYaw = yaw; primed = true; return; }
        var d = p - lastPos; d.Y = 0f;
        float forward = Vector3.Dot(d, transform.forward);
        spin = Euler.Wrap360(spin + forward / radius * Mathf.Rad2Deg);
        // Steering from the turn rate: tan(steer) = wheelbase · yaw rate / speed.
        float yawRate = Mathf.DeltaAngle(lastYaw, yaw) * Mathf.Deg2Rad / dt;
        float v = forward / dt;
        float want = MathF.Abs(v) > 0.5f ? MathF.Atan(wheelbase * yawRate / v) * Mathf.Rad2Deg : steer;
        steer = Mathf.Lerp(steer, Mathf.Clamp(want, -35f, 35f), 1f - MathF.Exp(-10f * dt));
        for (int i = 0; i < wheels.Length; i++)
            wheels[i].localRotation = Euler.ToQuaternion(spin, i < 2 ? steer : 0f, 0f);
        lastPos = p; lastYaw = yaw;
    }
}
