namespace Kickstand.Game.Modes.Ride;

/// <summary>The start cut-scene: its camera flies along the road from the start to the finish, then riding begins.</summary>
public sealed class RouteFlyover : Component
{
    public Transform? cameraRig;
    public float duration = 7f;
    public float height = 16f;
    /// <summary>Called when the flight reaches the finish (the manager's skip).</summary>
    public Action? onFinished;
    float t;

    public override void OnEnable() { t = 0; Place(); }

    public override void Update()
    {
        t += Time.deltaTime;
        Place();
        if (t >= duration) onFinished?.Invoke();
    }

    void Place()
    {
        var path = RideRoute.Active?.path;
        if (path == null || cameraRig == null) return;
        float k = Mathf.SmoothStep(0, 1, t / duration);
        float s = k * path.Length;
        var p = path.PointAtDistance(s);
        var dir = path.DirectionAtDistance(s);
        cameraRig.position = p - dir * 14f + new Vector3(0, height, 0);
        cameraRig.LookAt(path.PointAtDistance(s + 35f) + new Vector3(0, 2f, 0));
    }
}

/// <summary>The end cut-scene: its camera circles the finish arch. The play camera rests meanwhile.</summary>
public sealed class FinishOrbit : Component
{
    public Transform? cameraRig;
    public GameObject? playCamera;
    public Vector3 centre;
    public float radius = 16f;
    public float height = 6f;
    public float degreesPerSecond = 24f;
    float angle;

    public override void OnEnable()
    {
        playCamera?.SetActive(false);
        Place();
    }

    public override void Update()
    {
        angle += degreesPerSecond * Time.deltaTime;
        Place();
    }

    void Place()
    {
        if (cameraRig == null) return;
        float a = angle * Mathf.Deg2Rad;
        cameraRig.position = centre + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        cameraRig.LookAt(centre + new Vector3(0, 3f, 0));
    }
}
