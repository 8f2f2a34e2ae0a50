/*
 * Runs a ride level in a headless host and lets tests act on it by object name, tag or hand-sent
 * contact. The constructor sets the ad mode and the stored level before the scene loads, then runs
 * two frames and, unless told otherwise, clicks the intro away. Tests then send contacts through
 * Enter, Touch and Finish and advance time through H. The ad mode is a static setting, so Dispose
 * sets it to Simulated for whatever runs next.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Platform.Ads;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.Modes;
using Kickstand.Game.Modes.Ride;

namespace Kickstand.Tests.Modes;

/// <summary>A ride scene in the headless host with the level chosen beforehand and the start cut-scene skipped.</summary>
public sealed class RideScene : IDisposable
{
    public readonly GameHost Game;
    public HostingShortcuts H => new(Game);
    public readonly string SceneName;

    public RideScene(string scene, int level, bool skipIntro = true, AdMode ads = AdMode.Instant, Action? beforeLoad = null, string? dataDir = null)
    {
        SceneName = scene;
        AdSettings.Mode = ads;
        Game = new GameHost(dataDir);
        PlayerPrefs.SetInt("SelectLevel", level);
        // Runs once the host exists and the level is stored, so it can still change saved values
        // before the scene loads.
        beforeLoad?.Invoke();
        Game.Host.Load(scene);
        Game.Host.Frames(2);
        if (skipIntro) { Game.Host.Click("skipcutscene"); Game.Host.Frames(1); }
    }

    public IRideManager Manager => Runtime.FindAnyByName("gamemanager")!.GetComponent<IRideManager>()!;
    public RideContactHandler Handler
    {
        get
        {
            // Searched by component, since no object name is relied on here; the first live holder
            // wins.
            foreach (var go in Runtime.AllObjects)
                if (go.IsAlive && go.GetComponent<RideContactHandler>() is { } h) return h;
            throw new InvalidOperationException("no contact handler");
        }
    }
    public GameObject Vehicle => Runtime.FindAnyByName("PlayerVehicle")!;
    public GameObject Obj(string name) => Runtime.FindAnyByName(name) ?? throw new InvalidOperationException($"no object '{name}'");
    public bool Shown(string name) => Runtime.FindAnyByName(name) is { } g && g.activeInHierarchy;
    public string Text(string name) => Obj(name).GetComponent<UiText>()!.text;
    public int Cash => PlayerPrefs.GetInt("TotalCash");

    /// <summary>Delivers a trigger entry from the player's vehicle into <paramref name="target"/>, as the physics step does.</summary>
    public void Enter(GameObject target)
    {
        // A target without a collider is given a TestTrigger, which stays on it. The event goes to
        // the handler's object, with the target's collider as the other party.
        var c = target.GetComponent<Collider>() ?? target.AddComponent<TestTrigger>();
        Runtime.SendTriggerEnter(Handler.gameObject, c);
    }

    public void Touch(GameObject target)
    {
        var c = target.GetComponent<Collider>() ?? target.AddComponent<TestTrigger>();
        Runtime.SendCollisionEnter(Handler.gameObject, new Collision { collider = c });
    }

    public GameObject FirstActive(string tag) => GameObject.FindWithTag(tag) ?? throw new InvalidOperationException($"no active '{tag}'");

    public void Finish()
    {
        // Checkpoints give nothing; the finish alone ends the level.
        Enter(FirstActive("Finish"));
        Game.Host.Frames(1);
    }

    public void Dispose()
    {
        Game.Dispose();
        AdSettings.Mode = AdMode.Simulated;
    }
}

public readonly struct HostingShortcuts(GameHost g)
{
    public void Frames(int n) => g.Host.Frames(n);
}

public sealed class TestTrigger : Collider { }
