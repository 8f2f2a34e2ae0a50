using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Scenes.City;

namespace Kickstand.Game.Modes.City;

/// <summary>
/// Puts the car back on the road in the city: on the nearest lane running the way the car was heading, a few metres
/// back along it, facing along the lane, at rest, behind a short fade. The driver asks with R (gamepad Y) or the
/// on-screen button; it happens by itself after some seconds of pushing against something without moving, or lying
/// upside down.
/// </summary>
public sealed class CarRecovery : Component, Vehicles.ISeatFollower
{
    public CarController? car;
    public CityLayout? layout;
    /// <summary>Panels that hold the car (pause, settings, result): no recovery while one shows.</summary>
    public GameObject[] panels = Array.Empty<GameObject>();
    /// <summary>A full-screen black image: its alpha is the fade.</summary>
    public UiImage? fade;

    public const float StuckSeconds = 4f, UpsideDownSeconds = 3f;
    /// <summary>How far back along the lane the car is set down.</summary>
    public const float StepBack = 6f;
    readonly RecoveryFade fading = new();

    float stuckFor, upsideDownFor;

    public int Count { get; private set; }
    public string LastReason { get; private set; } = "";
    public bool Recovering => fading.Running;

    bool Driving
    {
        get
        {
            if (car == null || !car.gameObject.activeInHierarchy) return false;
            foreach (var p in panels) if (p != null && p.activeInHierarchy) return false;
            return true;
        }
    }

    public override void Awake() => Vehicles.PlayerSeat.Join(this);

    /// <summary>Puts back the car the player sits in (none on a bike).</summary>
    public void Follow(Vehicles.SeatedVehicle vehicle) => car = Vehicles.Car.CarReferences.Of(vehicle.Body)?.Controller;

    public override void Update()
    {
        if (Recovering) { if (fading.Step(fade)) PutBack(); return; }
        if (!Driving) { stuckFor = upsideDownFor = 0f; return; }
        var input = car!.input;
        bool pushing = input.Throttle > 0.5f || input.Brake > 0.5f;
        // Pushing and going nowhere: against a wall, a post or a parked car it cannot shove.
        stuckFor = pushing && car.SpeedKmh < 1.5f && car.fuel > 0f ? stuckFor + Time.deltaTime : 0f;
        upsideDownFor = car.transform.up.Y < 0.3f ? upsideDownFor + Time.deltaTime : 0f;
        if (State.ControlSettings.Pressed(State.DriveAction.Recover)) Recover("asked");
        else if (stuckFor >= StuckSeconds) Recover("stuck");
        else if (upsideDownFor >= UpsideDownSeconds) Recover("upside down");
    }

    /// <summary>The on-screen button's operation.</summary>
    public void recover() { if (Driving && !Recovering) Recover("asked"); }

    void Recover(string why)
    {
        LastReason = why;
        Count++;
        Log.Info($"recover: {why}");
        fading.Begin();
        stuckFor = upsideDownFor = 0f;
    }


    /// <summary>
    /// Where the car goes back: the point of the nearest lane that runs within 90° of <paramref name="heading"/>
    /// (any lane when none does), <see cref="StepBack"/> metres back along it, and the lane's direction there.
    /// </summary>
    public static (Vector3 Position, Vector3 Direction) LaneSpot(CityLayout layout, Vector3 at, Vector3 heading)
    {
        var h = new Vector3(heading.X, 0f, heading.Z);
        // The nearest lane running the car's way, and the nearest of any.
        Spot along = Spot.None, any = Spot.None;
        foreach (var lane in layout.Lanes)
        {
            var p = lane.Points;
            for (int i = 0; i + 1 < p.Length; i++)
            {
                var a = p[i]; var d = p[i + 1] - a;
                float len2 = d.X * d.X + d.Z * d.Z;
                if (len2 < 1e-6f) continue;
                float t = Math.Clamp(((at.X - a.X) * d.X + (at.Z - a.Z) * d.Z) / len2, 0f, 1f);
                float dx = a.X + d.X * t - at.X, dz = a.Z + d.Z * t - at.Z;
                float dist = dx * dx + dz * dz;
                if (dist < any.Distance) any = new Spot(p, i, t, dist);
                if (h.X * d.X + h.Z * d.Z >= 0f && dist < along.Distance) along = new Spot(p, i, t, dist);
            }
        }
        // The car's own way wins unless that lane is far off and one against it is close: then the car turns round.
        const float Near = 12f;
        var pick = along.Points != null && (MathF.Sqrt(along.Distance) < MathF.Max(Near, 3f * MathF.Sqrt(any.Distance))) ? along : any;
        if (pick.Points is not { } pts) return (at, h.LengthSquared() > 1e-6f ? Vector3.Normalize(h) : Vector3.UnitZ);
        int seg = pick.Segment;
        // Back along the lane, across its earlier points if need be.
        float back = StepBack;
        var pos = pts[seg] + (pts[seg + 1] - pts[seg]) * pick.T;
        int k = seg;
        while (back > 0f)
        {
            var from = pts[k];
            float l = Vector3.Distance(pos, from);
            if (l >= back) { pos += (from - pos) / MathF.Max(l, 1e-4f) * back; break; }
            back -= l; pos = from;
            if (k == 0) break;
            k--;
        }
        var dir = pts[seg + 1] - pts[seg];
        dir.Y = 0f;
        return (pos, Vector3.Normalize(dir));
    }

    readonly record struct Spot(Vector3[]? Points, int Segment, float T, float Distance)
    {
        public static Spot None => new(null, 0, 0f, float.MaxValue);
    }

    void PutBack()
    {
        if (car == null) return;
        var rb = car.Body;
        // The way it was going: its motion when it moves, its nose when it stands.
        var v = rb.velocity; v.Y = 0f;
        var way = v.LengthSquared() > 4f ? v : car.transform.forward;
        var (pos, dir) = layout != null ? LaneSpot(layout, rb.position, way) : (rb.position, car.transform.forward);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        var at = new Vector3(pos.X, pos.Y + car.tuning.RestHeight() + 0.15f, pos.Z);
        rb.position = at;
        rb.rotation = rot;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        car.transform.SetPositionAndRotation(at, rot);
    }

}
