using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Modes.Ride;

/// <summary>
/// Puts the bike back on the road: upright, facing along the route, at rest, a few metres behind the last
/// point where it was on the road, behind a short fade. The player asks with R (gamepad Y) or the on-screen
/// button; it happens by itself when the bike is below the ground, outside the level or upside down for 3 s.
/// </summary>
public sealed class RideRecovery : Component, ISeatFollower
{
    /// <summary>The vehicle put back: the bike the player rides, or the car they drive (the other is null).</summary>
    public BikeReferences? bike;
    public Vehicles.Car.CarReferences? car;
    public RoutePath? route;
    public LevelTerrain? terrain;
    /// <summary>Riding happens while this is active (hidden during cut-scenes and under the result panels).</summary>
    public GameObject? player;
    public GameObject? pausepannel;
    /// <summary>A full-screen black image: its alpha is the fade.</summary>
    public UiImage? fade;
    /// <summary>Half the road's width: within this (plus a verge) the bike counts as on the road.</summary>
    public float roadHalfWidth = 4f;

    public const float UpsideDownSeconds = 3f;
    public const float BelowGround = 2.5f;
    /// <summary>How far behind the last point on the road the bike is set down.</summary>
    public const float StepBack = 4f;
    readonly RecoveryFade fading = new();
    /// <summary>The playable rectangle: the ground's edge less a margin (the walls stand just outside it).</summary>
    public float minX, minZ, maxX, maxZ;

    int hint = -1;
    float lastOnRoad;
    float upsideDownFor;

    /// <summary>Recoveries so far (for tests and the log).</summary>
    public int Count { get; private set; }
    public string LastReason { get; private set; } = "";
    public bool Recovering => fading.Running;

    bool Riding => (bike != null || car != null) && (player == null || player.activeInHierarchy) && !(pausepannel != null && pausepannel.activeSelf);

    public override void Awake() => PlayerSeat.Join(this);

    /// <summary>Puts back the vehicle the player sits in.</summary>
    public void Follow(SeatedVehicle vehicle)
    {
        bike = vehicle.Body.GetComponentInParent<BikeReferences>();
        car = bike == null ? Vehicles.Car.CarReferences.Of(vehicle.Body) : null;
        upsideDownFor = 0f;
    }

    Transform Body => bike != null ? bike.Body.transform : car!.Body.transform;

    public override void Update()
    {
        if (Recovering) { if (fading.Step(fade)) PutBack(); return; }
        if (!Riding) return;
        var body = Body;
        var p = body.position;
        if (route != null)
        {
            float along = route.Project(p, ref hint);
            var onRoad = route.PointAtDistance(along);
            float dx = p.X - onRoad.X, dz = p.Z - onRoad.Z;
            if (dx * dx + dz * dz < (roadHalfWidth + 3f) * (roadHalfWidth + 3f) && MathF.Abs(p.Y - onRoad.Y) < 4f) lastOnRoad = along;
        }
        upsideDownFor = body.up.Y < 0.3f ? upsideDownFor + Time.deltaTime : 0f;

        if (State.ControlSettings.Pressed(State.DriveAction.Recover)) Recover("asked");
        else if (maxX > minX && (p.X < minX || p.X > maxX || p.Z < minZ || p.Z > maxZ)) Recover("out of bounds");
        else if (terrain != null && p.Y < terrain.HeightAt(p.X, p.Z) - BelowGround) Recover("below the ground");
        else if (upsideDownFor >= UpsideDownSeconds) Recover("upside down");
    }

    /// <summary>The on-screen button's operation.</summary>
    public void recover() { if (Riding && !Recovering) Recover("asked"); }

    void Recover(string why)
    {
        LastReason = why;
        Count++;
        Log.Info($"recover: {why}");
        fading.Begin();
        upsideDownFor = 0f;
    }


    /// <summary>Where and facing which way the bike goes back: a little behind the last point it was on the road.</summary>
    public (Vector3 Position, float Yaw) RecoveryPose()
    {
        if (route == null) return (Body.position, 0f);
        float d = MathF.Max(0f, lastOnRoad - StepBack);
        var at = route.PointAtDistance(d);
        var dir = route.DirectionAtDistance(d);
        return (at + Vector3.UnitY * 0.05f, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg);
    }

    void PutBack()
    {
        var (pos, yaw) = RecoveryPose();
        if (bike != null) bike.Teleport(pos, yaw);
        else car?.Teleport(pos, yaw);
        hint = -1;
    }

}
