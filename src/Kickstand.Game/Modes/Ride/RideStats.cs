using Kickstand.Game.UiEffects;

namespace Kickstand.Game.Modes.Ride;

/// <summary>Measures the ride for the result panel: metres ridden and seconds on the bike, fed to its counting figures.</summary>
public sealed class RideStats : Component
{
    public Transform? vehicle;
    public GameObject? player;
    public GameObject? pausepannel;
    public CoinAnimation? disance;
    public CoinAnimation? time;

    public float Distance { get; private set; }
    public float Seconds { get; private set; }
    Vector3 last;
    bool hasLast;

    public override void Update()
    {
        // The vehicle the player sits in now (it can change within a ride), else the one it was built with.
        var v = Vehicles.PlayerSeat.Current?.Body?.transform ?? vehicle;
        if (v == null || player == null || !player.activeInHierarchy) { hasLast = false; return; }
        if (pausepannel != null && pausepannel.activeSelf) return;
        var p = v.position;
        if (hasLast)
        {
            float dx = p.X - last.X, dz = p.Z - last.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            // A reset or respawn jump is not riding.
            if (d < 10f) Distance += d;
        }
        last = p; hasLast = true;
        Seconds += Time.deltaTime;
        if (disance != null) disance.targetValue = (int)MathF.Round(Distance);
        if (time != null) time.targetValue = (int)MathF.Round(Seconds);
    }
}
