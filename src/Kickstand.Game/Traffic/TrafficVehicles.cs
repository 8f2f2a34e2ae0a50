using Kickstand.Platform.VehicleKit;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Engine.Navigation;

namespace Kickstand.Game.Traffic;

/// <summary>The kinds of traffic vehicle.</summary>
public enum TrafficKind { Car, Van, Bus, Taxi }

/// <summary>Size, paint choices and driving of one kind of traffic vehicle; the shapes of cars, vans and taxis come from the player's car models.</summary>
public sealed record TrafficSpec(TrafficKind Kind, Color[] Paints, float Speed, float Acceleration, float AngularSpeed, CarModel[] Shapes)
{
    /// <summary>Width, height and length of the bus (the others take theirs from their car model).</summary>
    public static readonly Vector3 BusSize = new(2.5f, 3.0f, 10.5f);
}

/// <summary>
/// Traffic vehicles made of parts: cars, vans and taxis wear the player cars' bodies, lamps and wheels in the traffic's
/// paints (a taxi adds its roof sign); the bus is built here. Wheels roll with the ground speed, the front pair steers,
/// and the brake lights show when the vehicle slows. Each carries a <see cref="NavAgent"/> for the road and a kinematic
/// body with a box collider, so it pushes back when run into. Bodies are made once per shape and paint, wheels and
/// lamps once per shape, so vehicles alike draw instanced.
/// </summary>
public static class TrafficVehicles
{
    public static readonly TrafficSpec Car = new(TrafficKind.Car,
        new[] { Color.Hex(0xC62828), Color.Hex(0x1565C0), Color.Hex(0xB0BEC5), Color.Hex(0xF5F5F5), Color.Hex(0x263238), Color.Hex(0x2E7D32), Color.Hex(0x6A1B9A) },
        9f, 4.5f, 90f, new[] { CarModels.Hatchback, CarModels.Sports });
    public static readonly TrafficSpec Van = new(TrafficKind.Van,
        new[] { Color.Hex(0xFAFAFA), Color.Hex(0x90A4AE), Color.Hex(0x1E88E5), Color.Hex(0xFFB300) },
        8f, 3.5f, 75f, new[] { CarModels.Van });
    public static readonly TrafficSpec Bus = new(TrafficKind.Bus,
        new[] { Color.Hex(0xD32F2F), Color.Hex(0xEF6C00), Color.Hex(0x1565C0) },
        7f, 2.5f, 55f, Array.Empty<CarModel>());
    public static readonly TrafficSpec Taxi = new(TrafficKind.Taxi,
        new[] { Color.Hex(0xFFC107) },
        9f, 4.5f, 90f, new[] { CarModels.Hatchback });

    public static TrafficSpec Of(TrafficKind k) => k switch { TrafficKind.Van => Van, TrafficKind.Bus => Bus, TrafficKind.Taxi => Taxi, _ => Car };

    /// <summary>The parts of one shape in one paint: meshes in the vehicle's ground space, wheel places, size.</summary>
    sealed record Looks(Mesh Body, Mesh? Trim, Mesh? HeadLights, Mesh? BrakeLights, Mesh Wheel, Mesh FarWheel, Vector3[] WheelAt, float WheelRadius, float Wheelbase, Vector3 Size, float Lift);

    /// <summary>The parts that do not wear the paint, made once per shape so every paint's wheels and lamps draw in one batch.</summary>
    sealed record Unpainted(Mesh? Trim, Mesh HeadLights, Mesh BrakeLights, Mesh Wheel, Mesh FarWheel);

    static readonly Dictionary<(TrafficKind, int, int), Looks> looks = new();
    static readonly Dictionary<(TrafficKind, int), Unpainted> unpainted = new();

    /// <summary>Past this a wheel, a few pixels across, is drawn as a plain disc.</summary>
    public const float WheelFarDistance = 25f;

    /// <summary>
    /// A vehicle of <paramref name="spec"/>'s kind at <paramref name="at"/>, facing <paramref name="yaw"/> degrees, in paint
    /// number <paramref name="paint"/> (wrapped to the kind's choices; it picks the shape too). Route components are
    /// added by the caller.
    /// </summary>
    public static GameObject Create(string name, TrafficSpec spec, int paint, Vector3 at, float yaw, Transform? parent = null)
    {
        var l = LooksOf(spec, paint);
        var root = new GameObject(name, parent) { layer = Layers.IgnoreRaycast };
        root.transform.SetPositionAndRotation(at, Euler.ToQuaternion(0f, yaw, 0f));
        var model = new GameObject("looks", root.transform);
        model.transform.localPosition = new Vector3(0f, l.Lift, 0f);
        new GameObject("body", model.transform).AddComponent<MeshRenderer>(r => r.mesh = l.Body);
        if (l.Trim != null) new GameObject("trim", model.transform).AddComponent<MeshRenderer>(r => r.mesh = l.Trim);
        if (l.HeadLights != null) new GameObject("head lights", model.transform).AddComponent<MeshRenderer>(r => { r.mesh = l.HeadLights; r.unlit = true; });
        MeshRenderer? brake = null;
        if (l.BrakeLights != null)
            brake = new GameObject("brake lights", model.transform).AddComponent<MeshRenderer>(r => { r.mesh = l.BrakeLights; r.unlit = true; r.color = CarVisuals.BrakeOff; });
        var wheels = new Transform[l.WheelAt.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = new GameObject(i < 2 ? "wheel front" : "wheel rear", root.transform);
            w.transform.localPosition = l.WheelAt[i];
            var tyre = new GameObject("tyre", w.transform);
            // The left tyres are turned round so their hubs face out.
            if (l.WheelAt[i].X < 0f) tyre.transform.localRotation = Euler.ToQuaternion(0f, 180f, 0f);
            tyre.AddComponent<MeshRenderer>(r => { r.mesh = l.Wheel; r.farMesh = l.FarWheel; r.farDistance = WheelFarDistance; });
            wheels[i] = w.transform;
        }
        // Body, lights and wheels are tested as one by the renderer (the margin: wheels turning, the body's sway).
        CullGroup.Enclose(root, 0.4f);
        root.AddComponent<NavAgent>(a =>
        {
            a.speed = spec.Speed; a.acceleration = spec.Acceleration; a.angularSpeed = spec.AngularSpeed;
            a.radius = l.Size.X * 0.5f + 0.15f; a.length = l.Size.Z + 0.2f; a.areaMask = NavArea.Vehicles;
        });
        root.AddComponent<BoxCollider>(c =>
        {
            c.size = new Vector3(l.Size.X, l.Size.Y - 0.3f, l.Size.Z);
            c.center = new Vector3(0f, 0.3f + (l.Size.Y - 0.3f) * 0.5f, 0f);
        });
        if (spec.Kind is TrafficKind.Bus or TrafficKind.Van)
        {
            // Taller than the chase camera rides: a shape for the camera alone, so it pulls in rather than look from
            // inside one (traffic's own layer is left out of the camera's casts, or it would jump at every car behind).
            Layers.KeepViewBlocksApart();
            var view = new GameObject("view block", root.transform) { layer = Layers.ViewBlock };
            view.AddComponent<BoxCollider>(c => { c.size = new Vector3(l.Size.X, l.Size.Y, l.Size.Z); c.center = new Vector3(0f, l.Size.Y * 0.5f, 0f); });
        }
        root.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; r.interpolation = RigidbodyInterpolation.Interpolate; });
        root.AddComponent<TrafficWheels>(t => { t.wheels = wheels; t.radius = l.WheelRadius; t.wheelbase = l.Wheelbase; t.brakeLights = brake; });
        root.AddComponent<DrawDistance>(d => d.distance = Kickstand.Game.Scenes.City.CityDrawDistance.Vehicle);
        return root;
    }

    static Looks LooksOf(TrafficSpec spec, int paint)
    {
        int p = ((paint % spec.Paints.Length) + spec.Paints.Length) % spec.Paints.Length;
        int shape = spec.Shapes.Length > 0 ? ((paint / spec.Paints.Length) % spec.Shapes.Length + spec.Shapes.Length) % spec.Shapes.Length : 0;
        var key = (spec.Kind, p, shape);
        if (looks.TryGetValue(key, out var l)) return l;
        l = spec.Shapes.Length > 0 ? CarLooks(spec, shape, spec.Shapes[shape] with { Body = spec.Paints[p] }) : BusLooks(spec.Paints[p]);
        looks[key] = l;
        return l;
    }

    static Looks CarLooks(TrafficSpec spec, int shape, CarModel m)
    {
        var t = m.Tuning();
        float r = t.wheelRadius;
        var at = new[]
        {
            new Vector3(-t.frontTrack / 2f, r, t.frontAxle), new Vector3(t.frontTrack / 2f, r, t.frontAxle),
            new Vector3(-t.rearTrack / 2f, r, -t.rearAxle), new Vector3(t.rearTrack / 2f, r, -t.rearAxle),
        };
        if (!unpainted.TryGetValue((spec.Kind, shape), out var u))
            unpainted[(spec.Kind, shape)] = u = new Unpainted(spec.Kind == TrafficKind.Taxi ? TaxiSign(t) : null, CarMeshes.HeadLights(m, t), CarMeshes.RearLights(m, t),
                CarMeshes.Wheel(t, m), FarWheel(t.wheelRadius, t.wheelWidth, m.Style == CarStyle.Sports ? Color.Hex(0x2A2A2A) : Color.Hex(0xB8BCC2)));
        var size = new Vector3(t.bodySize.X, m.Style == CarStyle.Van ? 2.05f : 1.45f, t.bodySize.Z);
        return new Looks(CarMeshes.Body(m, t), u.Trim, u.HeadLights, u.BrakeLights, u.Wheel, u.FarWheel, at, r, t.frontAxle + t.rearAxle, size, t.comHeight);
    }

    /// <summary>The taxi's roof sign and chequered band, in the body's space (ground at −comHeight).</summary>
    static Mesh TaxiSign(CarTuning t)
    {
        var mb = new MeshBuilder();
        float roof = -t.comHeight + 1.46f;
        mb.Box(new Vector3(0f, roof + 0.09f, -0.4f), new Vector3(0.7f, 0.18f, 0.28f), Color.Hex(0xFFF3C4));
        for (int i = 0; i < 10; i++)
            mb.Box(new Vector3((t.bodySize.X * 0.5f + 0.005f) * (i % 2 == 0 ? 1 : -1), -t.comHeight + 0.75f, -1.2f + (i / 2) * 0.25f), new Vector3(0.02f, 0.1f, 0.125f), Color.Hex(0x1C1C1C));
        return mb.Build("taxi sign");
    }

    /// <summary>A wheel far away: the tyre's outline and the rim's disc, its axle along X, the hub on the +X face.</summary>
    static Mesh FarWheel(float r, float w, Color rim)
    {
        var mb = new MeshBuilder();
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        mb.Cylinder(Vector3.Zero, r, w, 8, Color.Hex(0x1A1A1A), axle);
        mb.Cylinder(new Vector3(w * 0.5f + 0.005f, 0f, 0f), r * 0.62f, 0.02f, 6, rim, axle, caps: false);
        return mb.Build("wheel far");
    }

    static Looks BusLooks(Color paint)
    {
        var size = TrafficSpec.BusSize;
        float w = size.X, h = size.Y, l = size.Z, r = 0.5f, sill = r * 0.9f;
        var body = new MeshBuilder();
        body.Box(new Vector3(0, (sill + h) * 0.5f, 0), new Vector3(w, h - sill, l), paint);
        if (!unpainted.TryGetValue((TrafficKind.Bus, 0), out var u)) unpainted[(TrafficKind.Bus, 0)] = u = BusParts(size, r, sill);
        float track = 2.1f, half = 3f;
        var at = new[] { new Vector3(-track / 2, r, half), new Vector3(track / 2, r, half), new Vector3(-track / 2, r, -half), new Vector3(track / 2, r, -half) };
        return new Looks(body.Build("bus body"), u.Trim, u.HeadLights, u.BrakeLights, u.Wheel, u.FarWheel, at, r, 2 * half, size, 0f);
    }

    static Unpainted BusParts(Vector3 size, float r, float sill)
    {
        float w = size.X, h = size.Y, l = size.Z;
        var trim = new MeshBuilder();
        var glass = Color.Hex(0x22303C);
        var dark = Color.Hex(0x2A2A2A);
        // A band of windows down both sides and across both ends, the route board over the windscreen.
        for (int s = -1; s <= 1; s += 2)
            trim.Box(new Vector3(s * w * 0.502f, h * 0.62f, 0.3f), new Vector3(0.02f, h * 0.34f, l - 1.2f), glass);
        trim.Box(new Vector3(0, h * 0.58f, l * 0.502f), new Vector3(w * 0.9f, h * 0.45f, 0.02f), glass);
        trim.Box(new Vector3(0, h * 0.58f, -l * 0.502f), new Vector3(w * 0.8f, h * 0.3f, 0.02f), glass);
        trim.Box(new Vector3(0, h - 0.2f, l * 0.503f), new Vector3(w * 0.6f, 0.22f, 0.02f), Color.Hex(0xFFA000));
        trim.Box(new Vector3(0, sill + 0.08f, l * 0.5f + 0.03f), new Vector3(w * 0.96f, 0.18f, 0.08f), dark);
        trim.Box(new Vector3(0, sill + 0.08f, -l * 0.5f - 0.03f), new Vector3(w * 0.96f, 0.18f, 0.08f), dark);
        var lamps = new MeshBuilder();
        var brake = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
        {
            lamps.Box(new Vector3(s * w * 0.36f, sill + 0.35f, l * 0.5f + 0.01f), new Vector3(w * 0.18f, 0.12f, 0.04f), Color.Hex(0xFFF6D0));
            brake.Box(new Vector3(s * w * 0.38f, sill + 0.38f, -l * 0.5f - 0.01f), new Vector3(w * 0.14f, 0.12f, 0.04f), Color.white);
        }
        var wheel = CarMeshes.Wheel(new CarTuning { wheelRadius = r, wheelWidth = 0.32f }, CarModels.Truck);
        return new Unpainted(trim.Build("bus trim"), lamps.Build("bus lamps"), brake.Build("bus brake lights"), wheel, FarWheel(r, 0.32f, Color.Hex(0xB8BCC2)));
    }
}

/// <summary>Rolls a traffic vehicle's wheels with the ground it covers and steers the front pair into its turns.</summary>
public sealed class TrafficWheels : Component
{
    public Transform[] wheels = Array.Empty<Transform>();
    public float radius = 0.33f;
    public float wheelbase = 2.6f;
    /// <summary>Lit while the vehicle slows down.</summary>
    public MeshRenderer? brakeLights;
    Vector3 lastPos;
    float lastYaw, spin, steer, lastSpeed;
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
        if (brakeLights != null)
        {
            // Speed smoothed over a few frames, so a frame without a physics step does not flash the lights.
            float smooth = Mathf.Lerp(lastSpeed, v, 1f - MathF.Exp(-6f * dt));
            bool braking = smooth < lastSpeed - 0.6f * dt || MathF.Abs(smooth) < 0.3f;
            brakeLights.color = braking ? CarVisuals.BrakeOn : CarVisuals.BrakeOff;
            lastSpeed = smooth;
        }
        lastPos = p; lastYaw = yaw;
    }
}
