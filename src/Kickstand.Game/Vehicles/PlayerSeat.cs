using Kickstand.Platform.Minimap;
using Kickstand.Game.Modes;
using Kickstand.Game.Modes.Ride;
using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.Vehicles;

/// <summary>
/// A vehicle the player can sit in: the object that carries its body (the one the camera follows and the
/// contacts arrive on) and the input it reads. A car, a truck or a bike each make one of these.
/// </summary>
public sealed class SeatedVehicle
{
    public SeatedVehicle(VehicleKind kind, GameObject body, VehicleInput input, string? restName = null, Action<ChaseCamera>? fitCamera = null)
    {
        Kind = kind;
        Body = body;
        Input = input;
        RestName = restName ?? (body.name == PlayerSeat.PlayerVehicleName ? kind + " body" : body.name);
        FitCamera = fitCamera ?? (c => c.FitDefault());
    }

    /// <summary>Frames the chase camera for this vehicle (a truck is followed from further back than a bike).</summary>
    public Action<ChaseCamera> FitCamera { get; }

    public VehicleKind Kind { get; }
    /// <summary>The object with the vehicle's body; named "PlayerVehicle" while the player sits in it.</summary>
    public GameObject Body { get; }
    /// <summary>What the vehicle reads every physics step.</summary>
    public VehicleInput Input { get; }
    /// <summary>The body's name while nobody sits in it (after a swap to another vehicle).</summary>
    public string RestName { get; }

    /// <summary>A bike from the vehicle factory.</summary>
    public static SeatedVehicle Of(BikeReferences bike)
        => new(bike.IsBicycle ? VehicleKind.Bicycle : VehicleKind.Motorbike, bike.Body, bike.Controller.input);
}

/// <summary>
/// Something that belongs to the player's vehicle (a readout, a gauge, a gate pointer, the contact handler, the fall
/// detector, recovery): told each time the player sits in a vehicle, and once when it joins the seat.
/// </summary>
public interface ISeatFollower
{
    void Follow(SeatedVehicle vehicle);
}

/// <summary>
/// The player seat: which vehicle the player is in. Sitting in a vehicle names its body "PlayerVehicle" and
/// moves the chase camera, the minimap, the autopilot and every input source (keys, gamepad, on-screen hold
/// buttons) to it, then tells every <see cref="ISeatFollower"/> that joined it; the vehicle left behind gets its rest
/// name back and an input at rest. One seat per scene.
/// </summary>
public sealed class PlayerSeat : Component
{
    public const string PlayerVehicleName = "PlayerVehicle";

    static PlayerSeat? current;
    static PlayerSeat() => GameSetup.ResetStatics += () => current = null;

    /// <summary>The seat of the current scene, or null in a scene without a player.</summary>
    public static PlayerSeat? Current => current != null && current.IsAlive ? current : null;

    /// <summary>Adds the scene's seat (a root object named "playerseat").</summary>
    public static PlayerSeat Create()
    {
        var s = new GameObject("playerseat").AddComponent<PlayerSeat>();
        current = s;
        return s;
    }

    /// <summary>The chase camera that follows the seated vehicle, if the scene has one.</summary>
    public ChaseCamera? chaseCamera;
    /// <summary>The minimap that tracks the seated vehicle, if the scene has one.</summary>
    public Minimap? minimap;

    /// <summary>Raised after the player sits in a vehicle (the interface's vehicle readouts follow it).</summary>
    public event Action<SeatedVehicle>? Seated;

    readonly VehicleInput idle = new();
    // Room from the start: a gate that wakes mid-drive joins too, and growing the list then would be garbage.
    readonly List<ISeatFollower> followers = new(32);

    /// <summary>
    /// Makes <paramref name="follower"/> move with the seat; told of the vehicle now seated at once. A component calls
    /// this for itself when it wakes (<see cref="Join"/>), so what a scene builds hidden follows too once it shows.
    /// </summary>
    public void AddFollower(ISeatFollower follower)
    {
        if (followers.Contains(follower)) return;
        followers.Add(follower);
        if (Vehicle is { } v && v.Body.IsAlive) follower.Follow(v);
    }

    /// <summary>Joins the current scene's seat, if it has one.</summary>
    public static void Join(ISeatFollower follower) => Current?.AddFollower(follower);

    public PlayerSeat()
    {
        // Bound once to the seat, not to a vehicle: after a swap the same buttons drive the new vehicle.
        Hold = new HoldOps(
            () => Input.PressAccelerate(), () => Input.ReleasePedals(),
            () => Input.PressBrake(), () => Input.ReleasePedals(),
            () => Input.SetSteer(-1f), () => Input.SetSteer(0f),
            () => Input.SetSteer(1f), () => Input.SetSteer(0f));
    }

    public SeatedVehicle? Vehicle { get; private set; }
    public GameObject? Body => Vehicle?.Body;
    /// <summary>The input every player source writes: the seated vehicle's (an unread one while the seat is empty).</summary>
    public VehicleInput Input => Vehicle?.Input ?? idle;
    /// <summary>The eight hold operations (press and release of accelerate, brake, left, right) on the seated vehicle.</summary>
    public HoldOps Hold { get; }

    /// <summary>Puts the player in <paramref name="vehicle"/>; the one left lets go of every control.</summary>
    public void Sit(SeatedVehicle vehicle)
    {
        var old = Vehicle;
        if (old == vehicle) return;
        bool autopilot = false;
        if (old != null)
        {
            var a = old.Body.IsAlive ? old.Body.GetComponent<Autopilot>() : null;
            if (a != null && a.enabled) { autopilot = true; a.enabled = false; }
            old.Input.Clear();
            if (old.Body.IsAlive) old.Body.name = old.RestName;
        }
        Vehicle = vehicle;
        vehicle.Body.name = PlayerVehicleName;
        if (chaseCamera != null) { chaseCamera.target = vehicle.Body.transform; vehicle.FitCamera(chaseCamera); chaseCamera.Snap(); }
        minimap?.SetTarget(vehicle.Body.transform);
        if (autopilot) EngageAutopilot();
        // Followers that went with their scene objects are dropped; the rest move to the new vehicle.
        for (int i = followers.Count - 1; i >= 0; i--)
            if (followers[i] is Component c && !c.IsAlive) followers.RemoveAt(i);
        for (int i = 0; i < followers.Count; i++) followers[i].Follow(vehicle);
        Seated?.Invoke(vehicle);
    }

    /// <summary>Puts the autopilot on the seated vehicle, driving its input; null when the seat is empty.</summary>
    public Autopilot? EngageAutopilot()
    {
        if (Vehicle is not { } v || !v.Body.IsAlive) return null;
        var a = v.Body.GetComponent<Autopilot>() ?? v.Body.AddComponent<Autopilot>();
        a.Drive(v.Input);
        a.enabled = true;
        return a;
    }

    /// <summary>Takes the autopilot off the seated vehicle and lets go of what it held.</summary>
    public void DisengageAutopilot()
    {
        var a = Vehicle is { } v && v.Body.IsAlive ? v.Body.GetComponent<Autopilot>() : null;
        if (a == null) return;
        // Switched off, not removed: a later engage in the same frame finds it and switches it on again.
        a.Release();
        a.enabled = false;
    }
}
