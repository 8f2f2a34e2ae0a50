using Kickstand.Game.Scenes.OpenWorld;
using Kickstand.Game.Vehicles;
using Kickstand.Game.Vehicles.Car;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>
/// Puts whichever vehicle is driven back on the nearest road it may use (the truck on the truck's roads, the bike on
/// any), upright, at rest and facing the way to the next point, behind a short fade. The player asks with R (gamepad Y);
/// it happens by itself in a lake, below the ground or after 3 s on its side or back.
/// </summary>
public sealed class WorldRecovery : Component
{
    public PlayerSeat? seat;
    public OpenWorldPlan? plan;
    public WorldGround? ground;
    /// <summary>While one of these is open the vehicle is left alone.</summary>
    public GameObject? pausepannel, settingpannel;
    public UiImage? fade;

    public const float UpsideDownSeconds = 3f, BelowGround = 3f;
    const float FadeOut = 0.18f, FadeIn = 0.3f;
    float upsideDownFor, fadeTime = -1f;
    bool moved;

    public int Count { get; private set; }
    public string LastReason { get; private set; } = "";
    public bool Recovering => fadeTime >= 0f;

    bool Open(GameObject? g) => g != null && g.activeSelf;

    public override void Update()
    {
        if (Recovering) { StepFade(); return; }
        if (seat?.Body is not { IsAlive: true } body || plan == null || Open(pausepannel) || Open(settingpannel)) return;
        var p = body.transform.position;
        upsideDownFor = body.transform.up.Y < 0.35f ? upsideDownFor + Time.deltaTime : 0f;
        if (State.ControlSettings.Pressed(State.DriveAction.Recover)) Recover("asked");
        else if (upsideDownFor > UpsideDownSeconds) Recover("upside down");
        else if (plan.InLake(p.X, p.Z, out float level) && p.Y < level - 0.4f) Recover("in the water");
        else if (ground != null && p.Y < ground.HeightAt(p.X, p.Z) - BelowGround) Recover("below the ground");
    }

    /// <summary>Starts a recovery now (the fade, then the move).</summary>
    public void Recover(string why)
    {
        LastReason = why;
        Count++;
        Log.Info($"recover: {why}");
        fadeTime = 0f;
        moved = false;
        upsideDownFor = 0f;
    }

    void StepFade()
    {
        fadeTime += Time.unscaledDeltaTime;
        if (!moved && fadeTime >= FadeOut) { PutBack(); moved = true; }
        if (!moved) SetAlpha(fadeTime / FadeOut);
        else
        {
            float t = (fadeTime - FadeOut) / FadeIn;
            SetAlpha(1f - t);
            if (t >= 1f) { fadeTime = -1f; SetAlpha(0f); }
        }
    }

    void PutBack()
    {
        if (seat?.Vehicle is not { } v || plan == null || !v.Body.IsAlive) return;
        bool truck = v.Kind is VehicleKind.Truck or VehicleKind.Car;
        var p = v.Body.transform.position;
        var n = plan.NearestRoad(p.X, p.Z, 2000f, truckOnly: truck, withFootbridges: !truck);
        if (n.Road < 0) return;
        var road = plan.Roads[n.Road].Path;
        var at = Vector3.Lerp(road.Points[n.Seg], road.Points[n.Seg + 1], n.T);
        var dir = road.Points[n.Seg + 1] - road.Points[n.Seg];
        // Facing the next point if there is one, else the way the vehicle was going.
        var toward = Ride.RideRoute.Active?.target is { } t ? t.transform.position - at : v.Body.transform.forward;
        if (dir.X * toward.X + dir.Z * toward.Z < 0f) dir = -dir;
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
        if (v.Body.GetComponent<CarReferences>() is { } car) car.Teleport(at + Vector3.UnitY * 0.3f, yaw);
        else if (v.Body.GetComponentInParent<BikeReferences>() is { } bike) bike.Teleport(at + Vector3.UnitY * 0.2f, yaw);
        v.Input.Clear();
        // A throttle held through the fade drives on from the road.
        Ride.RideControls.Active?.PressHeld();
    }

    void SetAlpha(float a)
    {
        if (fade == null) return;
        fade.gameObject.SetActive(a > 0.001f);
        fade.color = new Color(0f, 0f, 0f, Math.Clamp(a, 0f, 1f));
    }
}
