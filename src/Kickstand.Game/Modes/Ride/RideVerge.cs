using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Modes.Ride;

/// <summary>
/// The grass beside a ride's road holds the bike back: off the tarmac the throttle reaches only part of the top
/// speed, so cutting across the fields is slower than keeping to the road. It eases in over the verge.
/// </summary>
public sealed class RideVerge : Component, ISeatFollower
{
    public ArcadeBikeController? bike;
    public LevelTerrain? terrain;
    public float roadHalfWidth = 4f;
    /// <summary>Share of the top speed on the grass, and the width of the verge it eases in over (metres).</summary>
    public const float GrassSpeed = 0.6f, Verge = 2f;

    public override void Awake() => PlayerSeat.Join(this);

    public void Follow(SeatedVehicle vehicle)
    {
        if (bike != null) bike.groundSpeed = 1f;
        bike = vehicle.Body.transform.parent?.gameObject.GetComponent<ArcadeBikeController>() ?? vehicle.Body.GetComponent<ArcadeBikeController>();
    }

    public override void FixedUpdate()
    {
        if (bike == null || terrain == null || bike.rb == null) return;
        var p = bike.rb.position;
        float off = terrain.Nearest(p.X, p.Z).Distance - roadHalfWidth - 0.5f;
        bike.groundSpeed = 1f - (1f - GrassSpeed) * Math.Clamp(off / Verge, 0f, 1f);
    }
}
