using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Scenes.City;

namespace Kickstand.Game.Modes.City;

/// <summary>
/// Puts the car back on the road in a city (the city mode's, a traffic run's district): on the nearest lane running the way the car was heading, a few metres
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
    /// <summary>The driving screen, if the mode hides it under a cut-scene: no recovery while it is hidden.</summary>
    public GameObject? screen;
    /// <summary>A full-screen black image: its alpha is the fade.</summary>
    public UiImage? fade;

    public const float StuckSeconds = 4f, UpsideDownSeconds = 3f;
    /// <summary>How far back along the lane the car is set down.</summary>
    public const float StepBack = 6f;
    readonly RecoveryFade fading = new();

    /// <summary>Pushing for <see cref="StuckSeconds"/> without getting this far (metres) counts as stuck.</summary>
    public const float StuckRoom = 1.2f;

    float stuckFor, upsideDownFor;
    Vector3 stuckAt;

    public int Count { get; private set; }
    public string LastReason { get; private set; } = "";
    public bool Recovering => fading.Running;

    bool Driving
    {
        get
        {
            if (car == null || !car.gameObject.activeInHierarchy || (screen != null && !screen.activeInHierarchy)) return false;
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
        bool pushing = MathF.Abs(input.Throttle) > 0.5f || input.Brake > 0.5f;
        // Pushing and going nowhere: against a wall, a post or a parked car it cannot shove, or wedged between a queued
        // car and a pole, where it rocks to and fro without getting anywhere (so it is distance, not speed, that counts).
        var here = car.Body.position;
        if (!pushing || car.fuel <= 0f || Vector3.DistanceSquared(here, stuckAt) > StuckRoom * StuckRoom) { stuckFor = 0f; stuckAt = here; }
        else stuckFor += Time.deltaTime;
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


    /// <summary>How far back along the route a free spot is looked for, and the step between the spots tried.</summary>
    public const float SearchBack = 60f, SearchStep = 3f;
    /// <summary>A lane counts as running the car's way within this angle of its heading (cosine).</summary>
    const float AlongCos = 0.5f;

    /// <summary>
    /// Where the car goes back: on the nearest lane running within 60° of <paramref name="heading"/> (any lane when
    /// none is near), <see cref="StepBack"/> metres back along the route (across a junction onto the lane that
    /// leads straight into this one), facing along the lane there. When <paramref name="free"/> says a spot is taken
    /// (a parked car, a queued van), the search steps on back, up to <see cref="SearchBack"/> metres.
    /// </summary>
    public static (Vector3 Position, Vector3 Direction) LaneSpot(CityLayout layout, Vector3 at, Vector3 heading, Func<Vector3, Vector3, bool>? free = null)
    {
        var h = new Vector3(heading.X, 0f, heading.Z);
        h = h.LengthSquared() > 1e-8f ? Vector3.Normalize(h) : Vector3.UnitZ;
        // The nearest lane running the car's way, and the nearest of any.
        Spot along = Spot.None, any = Spot.None;
        foreach (var lane in layout.Lanes)
        {
            var p = lane.Points;
            for (int i = 0; i + 1 < p.Length; i++)
            {
                var a = p[i]; var d = p[i + 1] - a;
                float len2 = d.X * d.X + d.Z * d.Z;
                if (len2 < 0.25f) continue;   // a sliver left by trimming the lane's end
                float t = Math.Clamp(((at.X - a.X) * d.X + (at.Z - a.Z) * d.Z) / len2, 0f, 1f);
                float dx = a.X + d.X * t - at.X, dz = a.Z + d.Z * t - at.Z;
                float dist = dx * dx + dz * dz;
                if (dist < any.Distance) any = new Spot(lane, i, t, dist);
                if ((h.X * d.X + h.Z * d.Z) / MathF.Sqrt(len2) >= AlongCos && dist < along.Distance) along = new Spot(lane, i, t, dist);
            }
        }
        // The car's own way wins unless that lane is far off and one against it is close: then the car turns round.
        const float Near = 12f;
        var pick = along.Lane != null && (MathF.Sqrt(along.Distance) < MathF.Max(Near, 3f * MathF.Sqrt(any.Distance))) ? along : any;
        if (pick.Lane is not { } first) return (at, h);
        var pts = first.Points;
        var start = new Walk(first, pick.Segment, pts[pick.Segment] + (pts[pick.Segment + 1] - pts[pick.Segment]) * pick.T);
        float step = StepBack;
        // In a junction box, short of the lane leading out: back onto the lane that came in straight, counting the
        // way already made past its end.
        if (pick.Segment == 0 && pick.T <= 0f && Vector3.Dot(at - pts[0], start.Direction) < 0f && Into(layout, first) is { } came)
        {
            var end = came.Points[^1];
            start = new Walk(came, came.Points.Length - 2, end);
            step = MathF.Max(0.5f, StepBack - MathF.Max(0f, Vector3.Dot(at - end, start.Direction)));
        }
        var w = Back(layout, start, step);
        if (free != null)
        {
            // The first free spot on the way back; the nearest one when all are taken.
            var probe = w;
            for (float gone = StepBack; gone <= SearchBack; gone += SearchStep)
            {
                if (free(probe.Position, probe.Direction)) return (probe.Position, probe.Direction);
                var next = Back(layout, probe, SearchStep);
                if (next.Position == probe.Position) break;
                probe = next;
            }
            // Nothing free behind (a dead end or a full queue): on ahead along the same lane.
            for (var ahead = Ahead(start, SearchStep); ahead is { } a; ahead = Ahead(a, SearchStep))
                if (free(a.Position, a.Direction)) return (a.Position, a.Direction);
        }
        return (w.Position, w.Direction);
    }

    /// <summary>A point on a lane: the lane, the segment it lies on and where.</summary>
    readonly record struct Walk(CityLane Lane, int Segment, Vector3 Position)
    {
        public Vector3 Direction
        {
            get
            {
                // A lane's trimmed ends can leave a sliver of a segment that points any way: the nearest full one counts.
                var p = Lane.Points;
                for (int k = Segment; k + 1 < p.Length; k++) if (Flat(p[k + 1] - p[k]) is { } d) return d;
                for (int k = Segment - 1; k >= 0; k--) if (Flat(p[k + 1] - p[k]) is { } d) return d;
                return Vector3.UnitZ;
            }
        }
    }

    static Vector3? Flat(Vector3 d)
    {
        d.Y = 0f;
        return d.LengthSquared() >= 1f ? Vector3.Normalize(d) : null;
    }

    /// <summary>
    /// <paramref name="metres"/> back along the route from <paramref name="w"/>: down the lane's earlier points, then
    /// onto the lane that comes into its junction most nearly straight on (and so on); it stops at a dead end.
    /// </summary>
    static Walk Back(CityLayout layout, Walk w, float metres)
    {
        var lane = w.Lane; int k = w.Segment; var pos = w.Position;
        for (int guard = 0; guard < 64 && metres > 0f; guard++)
        {
            var from = lane.Points[k];
            float l = Vector3.Distance(pos, from);
            if (l >= metres) { pos += (from - pos) / MathF.Max(l, 1e-4f) * metres; break; }
            metres -= l; pos = from;
            if (k > 0) { k--; continue; }
            if (Into(layout, lane) is not { } before) break;
            // Across the junction box to the end of the lane that leads in.
            var end = before.Points[^1];
            float jump = Vector3.Distance(pos, end);
            lane = before; k = before.Points.Length - 2;
            if (jump >= metres) { pos += (end - pos) / MathF.Max(jump, 1e-4f) * metres; break; }
            metres -= jump; pos = end;
        }
        return new Walk(lane, k, pos);
    }

    /// <summary><paramref name="metres"/> on along <paramref name="w"/>'s lane; null past its end.</summary>
    static Walk? Ahead(Walk w, float metres)
    {
        var p = w.Lane.Points; int k = w.Segment; var pos = w.Position;
        while (k + 1 < p.Length)
        {
            var to = p[k + 1];
            float l = Vector3.Distance(pos, to);
            if (l >= metres) return new Walk(w.Lane, k, pos + (to - pos) / MathF.Max(l, 1e-4f) * metres);
            metres -= l; pos = to; k++;
        }
        return null;
    }

    /// <summary>The lane that ends at <paramref name="lane"/>'s start junction heading most nearly its way, within 45° (none at a corner or a T).</summary>
    static CityLane? Into(CityLayout layout, CityLane lane)
    {
        var dir = new Walk(lane, 0, lane.Points[0]).Direction;
        CityLane? best = null;
        // Only a lane that comes in about straight: a car set down round a corner would face across its way.
        float bestDot = 0.7f;
        foreach (var o in layout.Lanes)
        {
            if (o.To != lane.From || o.Edge == lane.Edge || o.Points.Length < 2) continue;
            float dot = Vector3.Dot(new Walk(o, o.Points.Length - 2, o.Points[^1]).Direction, dir);
            // The same lane number when there are several: the car stays in its lane across the junction.
            if (dot > bestDot + 1e-3f || (best != null && MathF.Abs(dot - bestDot) <= 1e-3f && o.Index == lane.Index)) { bestDot = dot; best = o; }
        }
        return best;
    }

    readonly record struct Spot(CityLane? Lane, int Segment, float T, float Distance)
    {
        public static Spot None => new(null, 0, 0f, float.MaxValue);
    }

    /// <summary>Layers a spot must be clear of: anything solid but the ground's meshes, debris and the camera's shapes.</summary>
    const int Blocking = ~((1 << State.Layers.Debris) | (1 << State.Layers.ViewBlock));

    /// <summary>Whether the car would stand at <paramref name="pos"/> facing <paramref name="dir"/> without touching a parked car, traffic, a post or a wall.</summary>
    bool Free(Vector3 pos, Vector3 dir)
    {
        if (car == null) return true;
        var size = car.tuning.bodySize;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        // From a little above the road (kerbs and humps are no obstacle) to the roof, with a hand's width round it.
        const float Above = 0.35f;
        var half = new Vector3(size.X / 2f + 0.3f, MathF.Max(0.3f, size.Y / 2f), size.Z / 2f + 0.5f);
        var centre = new Vector3(pos.X, pos.Y + Above + half.Y, pos.Z);
        return !Physics.CheckBox(centre, half, rot, Blocking, car.Body);
    }

    void PutBack()
    {
        if (car == null) return;
        var rb = car.Body;
        // The way it was going: its motion when it moves, its nose when it stands.
        var v = rb.velocity; v.Y = 0f;
        var way = v.LengthSquared() > 4f ? v : car.transform.forward;
        var (pos, dir) = layout != null ? LaneSpot(layout, rb.position, way, Free) : (rb.position, car.transform.forward);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        var at = new Vector3(pos.X, pos.Y + car.tuning.RestHeight() + 0.15f, pos.Z);
        rb.position = at;
        rb.rotation = rot;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        car.transform.SetPositionAndRotation(at, rot);
    }

}
