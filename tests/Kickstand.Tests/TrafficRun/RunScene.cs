/*
 * Loads the traffic-run scene, or another one by name, into a headless host and gives tests short
 * ways to drive and read it. The advert mode, the keys and the caller's setup are in place before
 * the load, and two frames run before the test gets control. Disposing closes the host and sets
 * the static advert mode back to Simulated.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Platform.Ads;
using Kickstand.Game.Modes.TrafficRun;
using Kickstand.Game.State;

namespace Kickstand.Tests.TrafficRun;

/// <summary>"OTGamePlay" in the headless host with a variant ("Mode") and a level chosen beforehand.</summary>
public sealed class RunScene : IDisposable
{
    public readonly GameHost Game;

    public RunScene(int mode, int level, AdMode ads = AdMode.Instant, Action? beforeLoad = null, string scene = SceneNames.TrafficRun)
    {
        AdSettings.Mode = ads;
        Game = new GameHost();
        Keys.Mode.Set(mode);
        Keys.SelectLevel.Set(level);
        beforeLoad?.Invoke();
        Game.Host.Load(scene);
        Game.Host.Frames(2);
    }

    /// <summary>
    /// These properties look their object up again at each read, so they follow a scene reload
    /// where a stored reference would go stale.
    /// </summary>
    public GameManager Manager => GameManager.Instance!;
    public GameObject Car => Runtime.FindAnyByName("PlayerVehicle")!;
    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;
    public Player Player => Car.GetComponent<Player>()!;
    /// <summary>
    /// Throws with the missing name, whereas Shown reads a missing object as not shown.
    /// </summary>
    public GameObject Obj(string name) => Runtime.FindAnyByName(name) ?? throw new InvalidOperationException($"no object '{name}'");
    public bool Shown(string name) => Runtime.FindAnyByName(name) is { } g && g.activeInHierarchy;
    public string Text(string name) => Kickstand.Engine.Ui.UiQuery.TextOf(Obj(name)) ?? "";
    public void Frames(int n) => Game.Host.Frames(n);
    public void Seconds(float s) => Game.Host.Advance(s);
    /// <summary>
    /// Steps one frame after the press, so its effects can be read straight away.
    /// </summary>
    public void Click(string button) { Game.Host.Click(button); Game.Host.Frames(1); }
    public int Cash => Keys.TotalCash.GetInt();
    public string Scene => SceneManager.activeScene!.name;

    /// <summary>Delivers a trigger entry of the car's body into the object tagged <paramref name="tag"/> (or named), as the physics step does.</summary>
    public void Enter(GameObject target) => Runtime.SendTriggerEnter(Car, target.GetComponent<Collider>()!);
    public void EnterTagged(string tag) => Enter(GameObject.FindWithTag(tag) ?? throw new InvalidOperationException($"nothing tagged {tag}"));

    public void Dispose()
    {
        Game.Dispose();
        AdSettings.Mode = AdMode.Simulated;
    }
}
