using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Modes;
using Kickstand.Game.State;

namespace Kickstand.Game.Vehicles.Car;

/// <summary>What a built car is made of, for the scene, the seat and the tests.</summary>
public sealed class CarReferences : Component
{
    public CarModel Model = null!;
    public CarController Controller = null!;
    /// <summary>The chassis object (the body the camera follows; "PlayerVehicle" while the player sits in it).</summary>
    public GameObject Body => Controller.gameObject;

    /// <summary>The car as a vehicle the player seat can take.</summary>
    public SeatedVehicle Seatable() => new(Model.IsTruck ? VehicleKind.Truck : VehicleKind.Car, Body, Controller.input, fitCamera: c => CarCamera.Fit(c, Model));

    /// <summary>The car whose body is <paramref name="body"/>, if it is one.</summary>
    public static CarReferences? Of(GameObject body) => body.GetComponentInParent<CarReferences>();

    /// <summary>Puts the car at a place and heading, at rest.</summary>
    public void Teleport(Vector3 groundPosition, float yawDegrees)
    {
        var rb = Controller.Body;
        rb.position = groundPosition + Vector3.UnitY * (Controller.tuning.comHeight + 0.05f);
        rb.rotation = Euler.ToQuaternion(0f, yawDegrees, 0f);
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        GetComponent<CarVisuals>()?.ClearMarks();
    }
}

/// <summary>
/// Builds cars and trucks from parts: the chassis with its controller, a body and cabin mesh, wheels that steer and
/// spin, head, brake and reversing lights, engine and tyre sounds and skid marks. The chassis object's origin is the
/// centre of mass; everything visual hangs below it.
/// </summary>
public static class CarFactory
{
    /// <summary>A car for the player: interpolated, never asleep, on the vehicle layer.</summary>
    public static CarReferences CreatePlayer(CarModel model, Vector3 groundPosition, float yawDegrees)
    {
        var car = Create(model, groundPosition, yawDegrees, player: true);
        // The game's driver, off until a script or the bench engages it: held to a speed the bends allow.
        car.Body.AddComponent<Modes.Autopilot>(a => { a.cruiseSpeed = AutopilotCruise; a.cornerSpeed = 12f; a.enabled = false; });
        return car;
    }

    /// <summary>The autopilot's cruising speed in a car (m/s).</summary>
    public const float AutopilotCruise = 19f;

    public static CarReferences Create(CarModel model, Vector3 groundPosition, float yawDegrees, bool player, CarTuning? tuning = null)
    {
        CarReferences refs = null!;
        Runtime.BuildDeferred(() => refs = Build(model, tuning ?? model.Tuning(), groundPosition, yawDegrees, player));
        return refs;
    }

    static CarReferences Build(CarModel model, CarTuning t, Vector3 groundPosition, float yawDegrees, bool player)
    {
        Layers.NameAll();
        var chassis = new GameObject(model.Name) { layer = Layers.Vehicle, tag = player ? Tags.Player : Tags.Untagged };
        chassis.transform.SetPositionAndRotation(groundPosition + Vector3.UnitY * t.comHeight, Euler.ToQuaternion(0f, yawDegrees, 0f));
        var car = CarController.AddTo(chassis, t, player);
        car.groundMask = Layers.DrivableMask;

        BuildLooks(model, t, chassis.transform, car.Wheels, out var brakeRenderer, out var reverseRenderer, out var wheelObjects, out var spinObjects);

        // Skid marks: one trail per wheel, laid on the ground under it.
        var marks = new TrailRenderer[car.Wheels.Count];
        for (int i = 0; i < marks.Length; i++)
        {
            var m = new GameObject("Skid mark " + i);
            marks[i] = m.AddComponent<TrailRenderer>(tr =>
            {
                tr.emitting = false; tr.time = 12f; tr.minVertexDistance = 0.35f; tr.capacity = 192;
                tr.startWidth = tr.endWidth = t.wheelWidth * 0.7f; tr.color = new Color(0.16f, 0.16f, 0.17f, 0.55f);
                tr.lift = 0.03f; tr.groundMask = Layers.DrivableMask; tr.groundProbe = 0.5f;
            });
        }

        var engine = chassis.AddComponent<AudioSource>(a => { a.clip = CarSounds.Engine(model.IsTruck); a.loop = true; a.playOnAwake = true; a.volume = 0.4f; });
        var squeal = chassis.AddComponent<AudioSource>(a => { a.clip = CarSounds.Squeal; a.loop = true; a.playOnAwake = true; a.volume = 0f; });
        var scrub = chassis.AddComponent<AudioSource>(a => { a.clip = BikeSounds.SkidNoise; a.loop = true; a.playOnAwake = true; a.volume = 0f; });
        var horn = chassis.AddComponent<AudioSource>(a => { a.clip = Startup.SoundClips.Horn; a.loop = true; a.volume = 0.6f; a.pitch = model.IsTruck ? 0.7f : 1f; });
        chassis.AddComponent<CarSounds>(s => { s.car = car; s.engine = engine; s.squeal = squeal; s.scrub = scrub; s.horn = horn; s.truck = model.IsTruck; });

        chassis.AddComponent<CarVisuals>(v =>
        {
            v.car = car; v.wheels = wheelObjects; v.tyres = spinObjects; v.brakeLights = brakeRenderer; v.reverseLights = reverseRenderer; v.skidMarks = marks;
        });
        return chassis.AddComponent<CarReferences>(r => { r.Model = model; r.Controller = car; });
    }

    /// <summary>The body, lights and wheels of a car under <paramref name="parent"/> (the chassis, or a menu's turntable).</summary>
    static GameObject BuildLooks(CarModel model, CarTuning t, Transform parent, IReadOnlyList<CarWheel> layout,
        out MeshRenderer brakeLights, out MeshRenderer reverseLights, out Transform[] wheels, out Transform[] tyres)
    {
        var looks = new GameObject("Looks", parent);
        new GameObject("Body", looks.transform).AddComponent<MeshRenderer>(r => r.mesh = CarMeshes.Body(model, t));
        new GameObject("Head lights", looks.transform).AddComponent<MeshRenderer>(r => { r.mesh = CarMeshes.HeadLights(model, t); r.unlit = true; });
        brakeLights = new GameObject("Brake lights", looks.transform).AddComponent<MeshRenderer>(r => { r.mesh = CarMeshes.RearLights(model, t); r.unlit = true; r.color = CarVisuals.BrakeOff; });
        reverseLights = new GameObject("Reversing lights", looks.transform).AddComponent<MeshRenderer>(r => { r.mesh = CarMeshes.ReverseLights(model, t); r.unlit = true; r.color = CarVisuals.ReverseOff; });
        var wheelMesh = CarMeshes.Wheel(t, model);
        wheels = new Transform[layout.Count];
        tyres = new Transform[layout.Count];
        for (int i = 0; i < layout.Count; i++)
        {
            var w = layout[i];
            var pivot = new GameObject("Wheel " + (w.Front ? "F" : "R") + (w.Side < 0 ? "L" : "R") + i, looks.transform);
            pivot.transform.localPosition = w.Mount - Vector3.UnitY * w.Length;
            var tyre = new GameObject("Tyre", pivot.transform);
            tyre.AddComponent<MeshRenderer>(r => r.mesh = wheelMesh);
            // The left tyres are turned round so their hubs face out.
            if (w.Side < 0) tyre.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            wheels[i] = pivot.transform;
            tyres[i] = tyre.transform;
        }
        return looks;
    }

    /// <summary>A still car for menus, standing on the ground at its parent's origin.</summary>
    public static GameObject BuildDisplayModel(CarModel model, Transform? parent)
    {
        GameObject root = null!;
        Runtime.BuildDeferred(() =>
        {
            var t = model.Tuning();
            root = new GameObject("DisplayCar", parent);
            var lift = new GameObject("centre of mass", root.transform);
            lift.transform.localPosition = Vector3.UnitY * t.comHeight;
            var layout = new List<CarWheel>();
            CarController.LayOut(t, layout);
            BuildLooks(model, t, lift.transform, layout, out _, out _, out _, out _);
        });
        return root;
    }
}
