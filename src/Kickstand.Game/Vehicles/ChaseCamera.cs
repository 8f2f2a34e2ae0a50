namespace Kickstand.Game.Vehicles;

/// <summary>
/// Follows a vehicle from behind and above: the position eases toward the spot behind the target's heading and
/// the view looks a little ahead of it. Frame-rate independent; snaps into place on the first frame.
/// </summary>
public class ChaseCamera : Component
{
    public Transform target = null!;
    public float distance = 6.2f;
    public float height = 2.4f;
    public float lookHeight = 1.0f;
    public float lookAhead = 2.5f;
    /// <summary>How fast the camera closes in (per second); higher is stiffer.</summary>
    public float followRate = 5f;
    public float turnRate = 3.5f;
    /// <summary>Extra field of view at speed, degrees per unit of speed (a sense of pace).</summary>
    public float fovPerSpeed = 0.25f;
    public float baseFov = 60f;
    Vector3 lastTarget;
    float yaw;
    bool placed;
    Camera? cam;

    public static ChaseCamera Attach(Camera camera, Transform target)
    {
        var c = camera.gameObject.GetComponent<ChaseCamera>() ?? camera.gameObject.AddComponent<ChaseCamera>(x => x.target = target);
        c.target = target;
        c.placed = false;
        return c;
    }

    public override void Awake() => cam = GetComponent<Camera>();

    /// <summary>Puts the camera straight behind the target now.</summary>
    public void Snap() => placed = false;

    public override void LateUpdate()
    {
        if (target == null || !target.gameObject.activeInHierarchy) return;
        float dt = Time.deltaTime;
        var tp = target.position;
        var f = target.forward;
        f.Y = 0f;
        float wantYaw = f.LengthSquared() > 1e-6f ? MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg : yaw;
        float speed = placed && dt > 0f ? Vector3.Distance(tp, lastTarget) / dt : 0f;
        lastTarget = tp;
        bool snap = !placed;
        if (snap) { yaw = wantYaw; placed = true; }
        else yaw += Mathf.DeltaAngle(yaw, wantYaw) * (1f - MathF.Exp(-turnRate * dt));
        var back = Vector3.Transform(-Vector3.UnitZ, Euler.ToQuaternion(0f, yaw, 0f));
        var want = tp + back * distance + Vector3.UnitY * height;
        float k = 1f - MathF.Exp(-followRate * dt);
        transform.position = snap ? want : Vector3.Lerp(transform.position, want, k);
        if (Vector3.Distance(transform.position, want) > distance * 4f) transform.position = want;
        var look = tp + Vector3.UnitY * lookHeight - back * lookAhead;
        transform.LookAt(look);
        if (cam != null) cam.fieldOfView = Mathf.Lerp(cam.fieldOfView, baseFov + MathF.Min(speed, 40f) * fovPerSpeed, k);
    }
}
