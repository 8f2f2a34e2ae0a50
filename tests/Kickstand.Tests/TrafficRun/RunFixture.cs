/*
 * Builds a traffic-run scene in code inside a headless host, so a test can call the components and
 * read the outcome straight back. The constructor stores the advert mode, the mode and level keys
 * and the caller's own setup, then registers Build under SceneName, loads it and steps one frame.
 * Build creates the objects, wires them together and leaves those the tests need in fields. The
 * helpers at the end read labels, visibility, cash and scene, move time on, or hand the vehicle a
 * trigger. The advert mode is static, so disposing sets it back to Simulated.
 */
using System.Numerics;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Ui;
using Kickstand.Platform.Ads;
using Kickstand.Game.Modes.Ride;
using Kickstand.Game.Modes.TrafficRun;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Tests.TrafficRun;

/// <summary>
/// A small traffic-run scene: the manager, the play screen and the results on plain objects, a floating vehicle with
/// the player component, three traffic bodies, a finish, a fall and water. What the components do shows at once.
/// </summary>
public sealed class RunFixture : IDisposable
{
    public const string SceneName = "traffic-run fixture";
    /// <summary>
    /// Differs from the level rewards the checkpoint tests expect (500, 600, 1200), so a payment of
    /// 777 shows that the scene's own reward stood.
    /// </summary>
    public const int SceneReward = 777;
    public readonly GameHost Game;
    /// <summary>
    /// Build assigns these while the scene loads, not the constructor body; null! just quiets the
    /// compiler until then.
    /// </summary>
    public GameManager Manager = null!;
    public playUI Play = null!;
    public level_end Results = null!;
    public Player Player = null!;
    public Rigidbody Body = null!;
    public GameObject Finish = null!, Fall = null!, Water = null!;
    public readonly List<Rigidbody> Traffic = new();
    /// <summary>
    /// Index is level minus one: level 3 is Levels[2], named "level 3".
    /// </summary>
    public readonly GameObject[] Levels = new GameObject[10];
    public AudioSource Click = null!;

    /// <summary>
    /// beforeLoad runs after the mode and level are stored and before the scene exists, so it can
    /// add or overwrite keys. With results true, the LevelComplete panel is up from the first
    /// frame.
    /// </summary>
    public RunFixture(int mode, int level, AdMode ads = AdMode.Instant, Action? beforeLoad = null, bool results = false)
    {
        AdSettings.Mode = ads;
        Game = new GameHost();
        Keys.Mode.Set(mode);
        Keys.SelectLevel.Set(level);
        beforeLoad?.Invoke();
        SceneManager.Register(SceneName, -1, _ => Build(results));
        Game.Host.Load(SceneName);
        // The first frame has already run when a test begins, which is why the starting clock is
        // compared with some tolerance.
        Game.Host.Frames(1);
    }

    /// <summary>
    /// Objects start hidden by default, so a later Shown that is true proves something switched
    /// them on.
    /// </summary>
    static GameObject Make(string name, Transform? parent = null, bool active = false)
    {
        var go = new GameObject(name, parent);
        go.SetActive(active);
        return go;
    }

    void Build(bool withResults)
    {
        RideServices.EnsureServices();
        var canvas = UiFactory.Canvas("canvas");
        var timePanel = UiFactory.Element(canvas.transform, "timePanel", Vector2.Zero, new Vector2(100, 50));
        UiFactory.Label(timePanel.transform, "t_time", "", Vector2.Zero, new Vector2(100, 50));
        // The lambda reads Play when the button is pressed; at this point the field is still null.
        UiFactory.Button(canvas.transform, "pause", "", Vector2.Zero, new Vector2(50, 50), new Vector2(200, 200), () => Play.pause());

        var vehicle = new GameObject("PlayerVehicle") { tag = Tags.Player };
        // Build never switches the vehicle on itself; it hands it to the manager as the single
        // entry of OilTanker.
        vehicle.SetActive(false);
        // There is no ground in the scene, so with gravity the body would drop away.
        Body = vehicle.AddComponent<Rigidbody>(r => r.useGravity = false);
        vehicle.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 1.5f, 4));
        var levelsRoot = new GameObject("levels");
        for (int i = 0; i < 10; i++) Levels[i] = Make($"level {i + 1}", levelsRoot.transform);
        for (int i = 0; i < 3; i++)
        {
            var t = new GameObject("traffic " + i);
            t.transform.position = new Vector3(20 + i * 10, 0, 0);
            Traffic.Add(t.AddComponent<Rigidbody>(r => r.useGravity = false));
        }
        Finish = new GameObject("Finish") { tag = Tags.Finish };
        // Finish, fall and water lie 200 units out in different directions, so the vehicle does
        // not touch them by itself and the test decides when contact happens.
        Finish.transform.position = new Vector3(0, 0, 200);
        Finish.AddComponent<BoxCollider>(c => c.isTrigger = true);
        Fall = new GameObject("drop fall") { tag = Tags.Falling };
        Fall.transform.position = new Vector3(0, 0, -200);
        Fall.AddComponent<BoxCollider>(c => c.isTrigger = true);
        Water = new GameObject("water") { tag = Tags.Water };
        Water.transform.position = new Vector3(200, 0, 0);
        // Not a trigger, unlike the finish and the fall: water is reported to the player as a
        // collision.
        Water.AddComponent<BoxCollider>();

        var loading = Make("loading");
        var complete = Make("LevelComplete", active: withResults);
        // Both outcome panels are children of LevelComplete, so they count as shown only while
        // that parent is active too.
        var won = Make("level_complete", complete.transform);
        var lost = Make("level_fail", complete.transform);
        var score = UiFactory.Label(canvas.transform, "score_text", "", Vector2.Zero, new Vector2(10, 10));
        var total = UiFactory.Label(canvas.transform, "total_cash", "", Vector2.Zero, new Vector2(10, 10));
        var reward = UiFactory.Label(canvas.transform, "OTLCScore", "", Vector2.Zero, new Vector2(10, 10));
        var cash = UiFactory.Label(canvas.transform, "cash_text", "", Vector2.Zero, new Vector2(10, 10));
        Click = new GameObject("click").AddComponent<AudioSource>(a => a.clip = Kickstand.Game.Startup.SoundClips.Click);
        var manager = new GameObject("gamemanager");
        Manager = manager.AddComponent<GameManager>(g =>
        {
            g.OilTanker = new[] { vehicle };
            g.CPM1Levels = Levels;
            g.setting_panel = Make("setting_panel");
            g.WatchVidoePopUp = Make("WatchVidoePopUp");
            g.timePanel = timePanel;
            g.LevelComplete = complete;
            g.LevelFail = Make("LevelFail");
            g.Map = Make("Map");
            g.OTLevelReward = SceneReward;
            g.cutscenestart = Make("cutscenestart", active: true);
            g.camera = Make("play camera");
            g.canvas = Make("play canvas");
        });
        Play = manager.AddComponent<playUI>(p => { p.pause_panel = Make("pause_panel"); p.loading = loading; });
        // The player gets the game objects of the same three bodies kept in Traffic, so a test can
        // read from the bodies what the player did to them.
        var trafficObjects = new GameObject[Traffic.Count];
        for (int i = 0; i < trafficObjects.Length; i++) trafficObjects[i] = Traffic[i].gameObject;
        Player = vehicle.AddComponent<Player>(p =>
        {
            // The same loading object goes to the play screen, the player and the results, so
            // "loading" can be shown or hidden by any of the three.
            p.cash_text = cash.gameObject; p.particles = Make("particles"); p.Loading = loading; p.OTLCScore = reward;
            p.L01Traffic = trafficObjects; p.levelfail = Make("levelfail");
        });
        // The results start with their panel: the finish shows it, or it is up from the start for the tests of the results alone.
        Results = complete.AddComponent<level_end>(r =>
        {
            r.level_complete = won; r.level_fail = lost; r.score_text = score.gameObject; r.total_cash = total.gameObject; r.loading = loading; r.click = Click;
        });
    }

    /// <summary>
    /// False for a missing object as well as a hidden one, and for an active object under an
    /// inactive parent.
    /// </summary>
    public bool Shown(string name) => Runtime.FindAnyByName(name) is { } g && g.activeInHierarchy;
    public string Text(string name) => UiQuery.TextOf(Runtime.FindAnyByName(name)!) ?? "";
    public int Cash => Keys.TotalCash.GetInt();
    public string Scene => SceneManager.activeScene!.name;
    public void Frames(int n) => Game.Host.Frames(n);
    public void Seconds(float s) => Game.Host.Advance(s);
    /// <summary>The vehicle's body enters a trigger, as the physics step reports it to the vehicle.</summary>
    public void Enter(GameObject trigger) => Runtime.SendTriggerEnter(Player.gameObject, trigger.GetComponent<Collider>()!);

    public void Dispose()
    {
        Game.Dispose();
        AdSettings.Mode = AdMode.Simulated;
    }
}
