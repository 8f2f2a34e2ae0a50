using Kickstand.Game.Vehicles;
using Kickstand.Game.State;
using Kickstand.Game.Modes.Ride;
using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.Modes;

/// <summary>
/// Rides the current level by itself: it follows the road toward the next checkpoint, then the finish,
/// writing the seated vehicle's input full on or off as a player's thumbs on the hold buttons would. It steers by the
/// angle to a point ahead on the road, brakes before sharp bends and backs out when it is stuck.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Degrees off the aim point before it steers.</summary>
    public float deadband = 3f;
    /// <summary>Speed (units per second) above which a sharp bend ahead makes it brake.</summary>
    public float cornerSpeed = 13f;
    /// <summary>Speed above which it lifts off the throttle (a car is far faster than the road's bends allow).</summary>
    public float cruiseSpeed = float.PositiveInfinity;

    VehicleInput? input;
    int steer, throttle;          // what is held now: -1, 0, +1
    int hint = -1;
    Scenes.Levels.RoutePath? hintPath;
    Vector3 lastPos;
    bool hasLast;
    float speed, stuckFor, reverseFor;
    // What it held when it was last taken out of the seat, and the physics step it happened in.
    int releasedSteer, releasedThrottle;
    float releasedAt = -1f;
    readonly List<GameObject> targets = new(12);

    /// <summary>Seconds of riding since it was engaged.</summary>
    public float RideTime { get; private set; }
    public GameObject? CurrentTarget { get; private set; }

    /// <summary>Puts the autopilot in the player's seat; null when there is no player or nothing to ride to.</summary>
    public static Autopilot? Engage()
    {
        var seat = PlayerSeat.Current;
        if (seat?.Body is not { IsAlive: true }) return null;
        if (RideRoute.Active == null && GameObject.FindWithTag(Tags.Finish) == null && GameObject.FindWithTag(Tags.CheckPoint) == null) return null;
        Runtime.FindAnyByName("gamemanager")?.GetComponent<IRideManager>()?.SkipIntro();
        bool resuming = seat.Body.GetComponent<Autopilot>() is { enabled: false } off && off.releasedAt == Time.fixedTime;
        var a = seat.EngageAutopilot();
        if (a == null) return null;
        // Taken out and put back before a physics step ran (one "autopilot" line after another): it drives on as if
        // it had never let go, so a drive split over several lines is the same drive.
        if (resuming) { a.SetSteer(a.releasedSteer); a.SetThrottle(a.releasedThrottle); }
        else a.stuckFor = a.reverseFor = 0f;
        return a;
    }

    /// <summary>Takes the autopilot out of the player's seat and releases every control it held.</summary>
    public static void Disengage() => PlayerSeat.Current?.DisengageAutopilot();

    /// <summary>The input this autopilot writes (the seat hands it the seated vehicle's).</summary>
    public void Drive(VehicleInput vehicleInput)
    {
        if (input != vehicleInput) { steer = throttle = 0; }
        input = vehicleInput;
    }

    public override void OnDisable() => Release();

    /// <summary>Lets go of the steering and the pedals it holds.</summary>
    public void Release()
    {
        // Switching the component off lets go a second time: what it held is kept from the first.
        if (releasedAt != Time.fixedTime || steer != 0 || throttle != 0) { releasedSteer = steer; releasedThrottle = throttle; }
        releasedAt = Time.fixedTime;
        SetSteer(0);
        SetThrottle(0);
    }

    // Decisions are taken at every physics step, so the ride does not depend on the frame rate.
    public override void FixedUpdate()
    {
        if (input == null) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var pos = transform.position;
        if (hasLast)
        {
            float dx = pos.X - lastPos.X, dz = pos.Z - lastPos.Z;
            speed = Mathf.Lerp(speed, MathF.Sqrt(dx * dx + dz * dz) / dt, 0.3f);
        }
        lastPos = pos; hasLast = true;
        RideTime += dt;

        CurrentTarget = NextTarget();
        var path = RideRoute.Active?.path;
        // A new road (the next leg of a delivery) is searched from scratch, not near where the last one left off.
        if (path != hintPath) { hintPath = path; hint = -1; }
        Vector3 aim, farAim;
        if (path != null)
        {
            float along = path.Project(pos, ref hint);
            // At the end of the road there is nowhere left to drive: stop there.
            if (along >= path.Length - 1f && CurrentTarget == null)
            {
                SetSteer(0);
                SetThrottle(speed > 0.5f ? -1 : 0);
                return;
            }
            float look = 7f + speed * 0.55f;
            aim = path.PointAtDistance(along + look);
            farAim = path.PointAtDistance(along + look + 10f + speed * 1.1f);
            // Far off the road: head for the target itself.
            var onRoad = path.PointAtDistance(along);
            if (Flat(onRoad - pos).Length() > 25f && CurrentTarget != null) aim = farAim = CurrentTarget.transform.position;
        }
        else if (CurrentTarget != null) aim = farAim = CurrentTarget.transform.position;
        else { Release(); return; }

        float angle = SignedAngle(transform.forward, aim - pos);
        float bend = MathF.Abs(SignedAngle(transform.forward, farAim - pos));

        if (reverseFor > 0f)
        {
            reverseFor -= dt;
            SetThrottle(-1);
            SetSteer(angle > 0 ? -1 : 1);
            return;
        }
        // Pushing and going nowhere: back off and try again.
        if (throttle > 0 && speed < 0.8f && RideTime > 3f) stuckFor += dt; else stuckFor = 0f;
        if (stuckFor > 1.5f) { stuckFor = 0f; reverseFor = 1.2f; return; }

        SetSteer(angle > deadband ? 1 : angle < -deadband ? -1 : 0);
        bool brake = speed > cornerSpeed && (bend > 50f || MathF.Abs(angle) > 40f);
        SetThrottle(brake ? -1 : speed > cruiseSpeed ? 0 : 1);
    }

    GameObject? NextTarget()
    {
        // A road that names where it leads is followed to that point (the points show one after another).
        if (RideRoute.Active?.target is { } t) return t.IsAlive && t.activeInHierarchy ? t : null;
        if (targets.Count == 0) Gather();
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].IsAlive) return targets[i];
        return null;
    }

    void Gather()
    {
        // Checkpoints in the order of the road, then the finish.
        foreach (var g in GameObject.FindGameObjectsWithTag(Tags.CheckPoint)) targets.Add(g);
        var path = RideRoute.Active?.path;
        if (path != null)
        {
            var keys = new float[targets.Count];
            for (int i = 0; i < targets.Count; i++) { int h = -1; keys[i] = path.Project(targets[i].transform.position, ref h); }
            var arr = targets.ToArray();
            Array.Sort(keys, arr);
            targets.Clear();
            targets.AddRange(arr);
        }
        var finish = GameObject.FindWithTag(Tags.Finish);
        if (finish != null) targets.Add(finish);
    }

    // Written only on a change, like a thumb pressing or lifting: what the player does in between stands.
    void SetSteer(int s)
    {
        if (s == steer || input == null) return;
        steer = s;
        input.SetSteer(s);
    }

    void SetThrottle(int t)
    {
        if (t == throttle || input == null) return;
        throttle = t;
        if (t > 0) input.PressAccelerate(); else if (t < 0) input.PressBrake(); else input.ReleasePedals();
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> about world up; positive is a right turn.</summary>
    static float SignedAngle(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(from.X, from.Z), b = MathF.Atan2(to.X, to.Z);
        return Mathf.DeltaAngle(a * Mathf.Rad2Deg, b * Mathf.Rad2Deg);
    }
}
