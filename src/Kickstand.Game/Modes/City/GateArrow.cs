using Kickstand.Platform.VehicleKit;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Modes.City;

/// <summary>
/// The on-screen pointer to the next gate: an arrow at the top of the screen turned toward it as seen from the car,
/// with the gate's number and distance, and a warning when the tank runs dry.
/// </summary>
public sealed class GateArrow : Component, Vehicles.ISeatFollower
{
    public Transform? car;
    public CarController? controller;
    /// <summary>The checkpoint gates in order, then the finish.</summary>
    public GameObject[] gates = Array.Empty<GameObject>();
    public RectTransform? arrow;
    /// <summary>The arrow's picture, turned to the gate's bearing (found on <see cref="arrow"/> when not set).</summary>
    public UiImage? icon;
    /// <summary>Which gate it is ("Checkpoint 2/5", "Finish").</summary>
    public UiText? label;
    /// <summary>Metres to it, as the crow flies.</summary>
    public UiText? distance;
    public GameObject? outOfFuel;

    readonly NumberText metres = new();
    // Figures up to here are texts made once; farther gates read "999+".
    const int Far = 1000;
    const string FarText = "999+";
    int shownGate = -1, shownMetres = -1;
    string[] captions = Array.Empty<string>();
    // Each gate's own checkpoint, to tell a gate already reached (it stands a second for its fireworks) from one to reach.
    CheckPoint?[] points = Array.Empty<CheckPoint?>();

    /// <summary>
    /// Degrees from the car's heading to the gate, seen from above: 0 straight ahead, positive to the right, ±180 behind.
    /// Only the ground plane counts, so a nose up a ramp or a gate on a bridge still points the same way.
    /// </summary>
    public static float Bearing(Vector3 forward, Vector3 toGate)
    {
        if (toGate.X * toGate.X + toGate.Z * toGate.Z < 1e-6f || forward.X * forward.X + forward.Z * forward.Z < 1e-6f) return 0f;
        float d = (MathF.Atan2(toGate.X, toGate.Z) - MathF.Atan2(forward.X, forward.Z)) * (180f / MathF.PI);
        while (d > 180f) d -= 360f;
        while (d <= -180f) d += 360f;
        return d;
    }

    public override void Awake() => Vehicles.PlayerSeat.Join(this);

    /// <summary>Points from the vehicle the player sits in; the fuel warning reads its tank (a bike has none).</summary>
    public void Follow(Vehicles.SeatedVehicle vehicle)
    {
        car = vehicle.Body.transform;
        controller = Vehicles.Car.CarReferences.Of(vehicle.Body)?.Controller;
    }

    public override void Start()
    {
        icon ??= arrow?.GetComponent<UiImage>();
        captions = new string[gates.Length];
        points = new CheckPoint?[gates.Length];
        for (int i = 0; i < gates.Length; i++)
        {
            captions[i] = i == gates.Length - 1 ? "Finish" : $"Checkpoint {i + 1}/{gates.Length - 1}";
            points[i] = gates[i] != null ? gates[i].GetComponent<CheckPoint>() : null;
        }
    }

    /// <summary>
    /// Index of the gate to drive to: the first one still standing and shown that is not already reached (a reached
    /// gate has shown the next one, and stays only for its fireworks).
    /// </summary>
    public int Current
    {
        get
        {
            for (int i = 0; i < gates.Length; i++)
            {
                if (gates[i] == null || !gates[i].IsAlive || !gates[i].activeSelf) continue;
                if (i < points.Length && points[i] is { nextPoint: { } next } && next.IsAlive && next.activeSelf) continue;
                return i;
            }
            return -1;
        }
    }

    public override void Update()
    {
        if (car == null || arrow == null) return;
        int i = Current;
        bool show = i >= 0;
        if (arrow.gameObject.activeSelf != show) arrow.gameObject.SetActive(show);
        if (label != null && label.gameObject.activeSelf != show) label.gameObject.SetActive(show);
        if (outOfFuel != null)
        {
            bool dry = controller != null && controller.fuel <= 0f && controller.SpeedKmh < 3f;
            if (outOfFuel.activeSelf != dry) outOfFuel.SetActive(dry);
        }
        if (!show) return;
        var to = gates[i].transform.position - car.position;
        if (icon != null) icon.iconAngle = Bearing(car.forward, to);
        int m = Math.Min((int)MathF.Round(MathF.Sqrt(to.X * to.X + to.Z * to.Z)), Far);
        if (i != shownGate && label != null && i < captions.Length) label.text = captions[i];
        if (m != shownMetres && distance != null) distance.text = m >= Far ? FarText : metres.Of(m);
        shownGate = i; shownMetres = m;
    }
}
