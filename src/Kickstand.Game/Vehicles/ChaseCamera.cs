using Kickstand.Game.State;
namespace Kickstand.Game.Vehicles;

/// <summary>
/// Follows a vehicle from behind and above. The heading eases after the vehicle's, so a turn shows its inside, and the
/// view leads a little into it; the camera drops back and the view widens with speed; a cast from the vehicle to the
/// camera pulls it in before terrain or a wall comes between them (rising over the vehicle when that brings it close),
/// and it never sinks under the ground. Every ease is exponential in the frame time, so it behaves alike at any frame
/// rate. Snaps into place on the first frame and after a jump of the target.
/// </summary>
public class ChaseCamera : Component
{
    public Transform target = null!;
    /// <summary>Distance behind the target at rest.</summary>
    public float distance = 6.2f;
    /// <summary>Extra distance per unit of speed, up to <see cref="maxPullBack"/>.</summary>
    public float pullBackPerSpeed = 0.06f;
    public float maxPullBack = 2f;
    public float height = 2.4f;
    public float lookHeight = 1.0f;
    public float lookAhead = 2.5f;
    /// <summary>How far the view leads into a turn, metres per degree a second of turning, up to <see cref="maxTurnLead"/>.</summary>
    public float turnLead = 0.035f;
    public float maxTurnLead = 2.2f;
    /// <summary>How fast the height follows (per second); lower rides over bumps and landings more calmly.</summary>
    public float followRate = 5f;
    /// <summary>How fast the heading follows the vehicle's (per second).</summary>
    public float turnRate = 3.5f;
    /// <summary>Extra field of view at speed, degrees per unit of speed, up to <see cref="maxExtraFov"/>.</summary>
    public float fovPerSpeed = 0.3f;
    public float maxExtraFov = 9f;
    public float baseFov = 60f;
    /// <summary>Layers that block the view (the ground, ramps, walls, awnings); the vehicle itself is not among them.</summary>
    public int blockingMask = Layers.ViewBlockingMask;
    /// <summary>Radius of the cast that keeps the camera clear of what blocks it, and its clearance above the ground.</summary>
    public float clearance = 0.35f;
    /// <summary>
    /// How much higher the camera goes when something close behind pulls it in past half its distance (a wall, a car
    /// it is pushed against, a bus): it rises over the vehicle and looks down on it instead of from inside its roof.
    /// </summary>
    public float riseWhenClose = 1.8f;

    float yaw, yawRate, pivotY, pull, fov;
    /// <summary>Distance currently allowed by obstacles (eases out again once they are gone).</summary>
    float allowed = float.MaxValue;
    Vector3 lastTarget;
    bool placed;
    Camera? cam;
    Rigidbody? body;

    public static ChaseCamera Attach(Camera camera, Transform target)
    {
        var c = camera.gameObject.GetComponent<ChaseCamera>() ?? camera.gameObject.AddComponent<ChaseCamera>(x => x.target = target);
        c.target = target;
        c.body = null;
        c.placed = false;
        return c;
    }

    public override void Awake() => cam = GetComponent<Camera>();

    static readonly ChaseCamera Defaults = new();

    /// <summary>Back to the framing a bike is followed with (the fields' own values), as a car's framing is undone.</summary>
    public void FitDefault()
    {
        var d = Defaults;
        distance = d.distance; pullBackPerSpeed = d.pullBackPerSpeed; maxPullBack = d.maxPullBack; height = d.height;
        lookHeight = d.lookHeight; lookAhead = d.lookAhead; followRate = d.followRate; turnRate = d.turnRate;
        Snap();
    }

    /// <summary>How far the chase views sit, as shares of the framing: as built, close, far. The camera key steps through them.</summary>
    public static readonly float[] ViewScales = [1f, 0.7f, 1.45f];
    /// <summary>The view the player chose; it stays for the rest of the run, in every scene.</summary>
    public static int View { get; private set; }
    static ChaseCamera() => GameSetup.ResetStatics += () => View = 0;

    public void NextView() => View = (View + 1) % ViewScales.Length;

    /// <summary>Puts the camera straight behind the target now.</summary>
    public void Snap() => placed = false;

    /// <summary>The heading the camera looks along, degrees (0 = +Z).</summary>
    public float Yaw => yaw;

    public override void LateUpdate()
    {
        if (target == null || !target.gameObject.activeInHierarchy) return;
        float dt = Time.deltaTime;
        var tp = target.position;
        var f = target.forward;
        f.Y = 0f;
        float wantYaw = f.LengthSquared() > 1e-6f ? MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg : yaw;
        if (placed && Vector3.DistanceSquared(tp, lastTarget) > 30f * 30f) placed = false; // the target jumped
        if (body == null || body.transform != target) body = target.gameObject.GetComponent<Rigidbody>();
        Vector3 vel = body != null ? body.velocity : placed && dt > 0f ? (tp - lastTarget) / dt : Vector3.Zero;
        lastTarget = tp;
        float speed = new Vector2(vel.X, vel.Z).Length();

        if (!placed)
        {
            placed = true;
            yaw = wantYaw; yawRate = 0f; pivotY = tp.Y; pull = 0f; allowed = float.MaxValue;
            fov = cam != null ? baseFov : 0f;
        }
        else if (dt > 0f)
        {
            float turnK = 1f - MathF.Exp(-turnRate * dt);
            float step = Mathf.DeltaAngle(yaw, wantYaw) * turnK;
            yaw += step;
            // The turn rate (degrees a second) the camera's heading follows, calmed so a wobble does not swing the view.
            yawRate += (step / dt - yawRate) * (1f - MathF.Exp(-3f * dt));
            // Calm effects: bumps and landings are followed at half the rate, the view does not widen with speed.
            bool calm = AccessSettings.CalmOn;
            pivotY += (tp.Y - pivotY) * (1f - MathF.Exp(-(calm ? followRate * 0.5f : followRate) * dt));
            // Up a steep ramp the eased height must not sink into it.
            pivotY = Mathf.Clamp(pivotY, tp.Y - 0.6f, tp.Y + 4f);
            pull += (MathF.Min(speed * pullBackPerSpeed, maxPullBack) - pull) * (1f - MathF.Exp(-2f * dt));
            float wantFov = calm ? baseFov : baseFov + MathF.Min(speed * fovPerSpeed, maxExtraFov);
            fov += (wantFov - fov) * (1f - MathF.Exp(-2.5f * dt));
        }

        var heading = Euler.ToQuaternion(0f, yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, heading);
        var right = Vector3.Transform(Vector3.UnitX, heading);
        // The pivot keeps the target's ground position exactly (no lag to judder) but eases its height.
        var pivot = new Vector3(tp.X, pivotY + lookHeight, tp.Z);
        float scale = ViewScales[View];
        float want = (distance + pull) * scale;
        var offset = back * want + Vector3.UnitY * (height - lookHeight) * scale;
        float reach = offset.Length();
        var dir = offset / reach;

        // Pull in at once when something comes between the vehicle and the camera; ease back out when it clears.
        float free = reach;
        if (Physics.SphereCast(pivot, clearance, dir, out var hit, reach, blockingMask)) free = MathF.Max(0.8f, hit.distance - 0.05f);
        if (free < allowed) allowed = free;
        else allowed += (free - allowed) * (1f - MathF.Exp(-1.5f * dt));
        float held = MathF.Min(reach, allowed);
        var pos = pivot + dir * held;
        float closeLimit = distance * 0.5f;
        if (held < closeLimit)
        {
            float rise = (closeLimit - held) / closeLimit * riseWhenClose;
            // Only as far as the room above (an awning, a bridge) allows.
            if (Physics.SphereCast(pos, clearance, Vector3.UnitY, out var over, rise + clearance, blockingMask)) rise = MathF.Max(0f, over.distance - clearance);
            pos.Y += rise;
        }

        // Never under the ground: keep clear of what lies below the camera.
        var above = pos + Vector3.UnitY * 4f;
        if (Physics.Raycast(above, -Vector3.UnitY, out var below, 4f + clearance + 0.3f, blockingMask) && pos.Y < below.point.Y + clearance + 0.3f)
            pos.Y = below.point.Y + clearance + 0.3f;

        transform.position = pos;
        float lead = AccessSettings.CalmOn ? 0f : Mathf.Clamp(yawRate * turnLead, -maxTurnLead, maxTurnLead);
        var look = pivot - back * lookAhead + right * lead;
        transform.LookAt(look);
        if (cam != null) cam.fieldOfView = fov;
    }
}
