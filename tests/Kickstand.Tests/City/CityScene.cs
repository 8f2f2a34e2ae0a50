/*
 * Builds the city level in a headless host for tests to drive, click and query. The constructor
 * sets the ad mode, starts the host, stores the level, runs the caller's hook and only then loads
 * the scene. Tests then advance time through the frame helpers, and the lookups search the live
 * objects afresh at each use. Dispose ends the host and puts the shared ad mode back.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Platform.Ads;
using Kickstand.Platform.VehicleKit;
using Kickstand.Engine.Storage;
using Kickstand.Game.Modes.City;
using Kickstand.Game.State;

namespace Kickstand.Tests.City;

/// <summary>"Metro City" in the headless host with a level chosen beforehand.</summary>
public sealed class CityScene : IDisposable
{
    public readonly GameHost Game;

    public CityScene(int level, AdMode ads = AdMode.Instant, Action? beforeLoad = null)
    {
        AdSettings.Mode = ads;
        Game = new GameHost();
        Keys.SelectLevel.Set(level);
        // Runs once the level is stored, so a hook can still change stored keys before the scene
        // loads.
        beforeLoad?.Invoke();
        Game.Host.Load(SceneNames.MetroCity);
        Game.Host.Frames(2);
    }

    public mode3manager Manager => Runtime.FindAnyByName("gamemanager")!.GetComponent<mode3manager>()!;
    public GameObject Car => Runtime.FindAnyByName("PlayerVehicle")!;
    public CarController Controller => Car.GetComponent<CarController>()!;
    public GameObject Obj(string name) => Runtime.FindAnyByName(name) ?? throw new InvalidOperationException($"no object '{name}'");
    /// <summary>
    /// False for a missing object as well as an inactive one, whereas Obj throws when the name is
    /// missing.
    /// </summary>
    public bool Shown(string name) => Runtime.FindAnyByName(name) is { } g && g.activeInHierarchy;
    public void Frames(int n) => Game.Host.Frames(n);
    /// <summary>
    /// Rounds up to whole frames at 60 a second: 0.21 s is 12.6 frames, so 13 run.
    /// </summary>
    public void Seconds(float s) => Game.Host.Frames((int)MathF.Ceiling(s * 60f));
    public void Click(string button) { Game.Host.Click(button); Game.Host.Frames(1); }
    public int Cash => Keys.TotalCash.GetInt();

    /// <summary>The gate now standing: the first checkpoint still there, else the finish.</summary>
    public GameObject? StandingGate => GameObject.FindWithTag(Tags.CheckPoint) ?? GameObject.FindWithTag(Tags.Finish);
    public GameObject NextGate => StandingGate ?? throw new InvalidOperationException("no gate stands");

    /// <summary>Delivers a trigger entry of the car's body into <paramref name="target"/>, as the physics step does.</summary>
    public void Enter(GameObject target)
    {
        var trigger = target.GetComponent<Collider>()!;
        Runtime.SendTriggerEnter(target, Car.GetComponent<Collider>()!);
        _ = trigger;
    }

    public void Dispose()
    {
        Game.Dispose();
        AdSettings.Mode = AdMode.Simulated;
    }
}
