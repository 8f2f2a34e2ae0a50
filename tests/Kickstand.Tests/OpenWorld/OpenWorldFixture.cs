using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Storage;
using Kickstand.Game.Modes.OpenWorld;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;
using Kickstand.Platform.Ads;

namespace Kickstand.Tests.OpenWorld;

/// <summary>"mode 4" in the headless host, with the delivery count stored beforehand (none: a fresh save).</summary>
public sealed class OpenWorldFixture : IDisposable
{
    public readonly GameHost Game;

    public OpenWorldFixture(int? delivered = null, string? dataDir = null)
    {
        AdSettings.Mode = AdMode.Instant;
        Game = new GameHost(dataDir);
        if (delivered is { } d) Keys.M4Highestlevel.Set(d);
        Game.Host.Load(SceneNames.Mode4);
        Game.Host.Frames(2);
    }

    public managergame Manager => Obj("gamemanager").GetComponent<managergame>()!;
    public PlayerSeat Seat => PlayerSeat.Current!;
    public GameObject Truck => Manager.player!;
    public GameObject Obj(string name) => Runtime.FindAnyByName(name) ?? throw new InvalidOperationException($"no object '{name}'");
    public bool Shown(string name) => Runtime.FindAnyByName(name) is { } g && g.activeInHierarchy;
    public void Frames(int n) => Game.Host.Frames(n);
    public void Seconds(float s) => Game.Host.Frames((int)MathF.Ceiling(s * 60f));
    public void Click(string button) { Game.Host.Click(button); Game.Host.Frames(1); }

    /// <summary>The stop the road now leads to (the active point of the delivery running).</summary>
    public GameObject? Target => Kickstand.Game.Modes.Ride.RideRoute.Active?.target;

    /// <summary>Delivers a trigger entry of <paramref name="body"/>'s collider into <paramref name="target"/>, as the physics step does.</summary>
    public void Enter(GameObject target, GameObject body)
    {
        var c = body.GetComponent<Collider>() ?? body.GetComponentInChildren<Collider>()!;
        Runtime.SendTriggerEnter(target, c);
    }

    public void Dispose()
    {
        Game.Dispose();
        AdSettings.Mode = AdMode.Simulated;
    }
}
