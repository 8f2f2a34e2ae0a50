/*
 * Provides the small game that the script runner tests play. The constructor starts a headless
 * host, registers a scene made by Build and loads it; Run then plays script text against that host
 * and collects output in Out and Err. The scene's buttons, slider and ScriptProbe write what
 * happened to them into PlayerPrefs, where scripts and tests read it back. Dispose must be called,
 * because it resets the shared time scale and fails the test if components threw.
 */
using Kickstand.Engine;
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Engine.Hosting.Scripting;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game;
using Kickstand.Game.UiKit;

namespace Kickstand.Tests.Scripting;

/// <summary>Counts what the pointer and keyboard did, into the store, so scripts can check it.</summary>
sealed class ScriptProbe : Component
{
    /// <summary>
    /// Set and cleared by the pointer events of the "gas" button in Build, so it is true only while
    /// the button is held.
    /// </summary>
    public bool gas;
    float held;
    int spaceFrames;

    public override void Update()
    {
        // Adds up game time, so a hold adds nothing while the time scale is 0.
        if (gas) held += Time.deltaTime;
        if (Input.GetKey(KeyCode.Space)) spaceFrames++;
        PlayerPrefs.SetFloat("Held", held);
        PlayerPrefs.SetInt("SpaceFrames", spaceFrames);
    }
}

/// <summary>
/// A headless game with one extra scene, "ScriptFixture": buttons (one covered, one locked, one hidden),
/// a hold button, a slider, a label and a PlayerVehicle, to drive the script runner against.
/// </summary>
sealed class ScriptFixture : IDisposable
{
    public const string Scene = "ScriptFixture";
    public HeadlessHost Host { get; }
    public StringWriter Out { get; } = new();
    public StringWriter Err { get; } = new();
    public ScriptRunner? Runner { get; private set; }

    public ScriptFixture()
    {
        Log.ToStderr = false;
        // The extra scene is registered inside the host's setup callback, after the game's own
        // configuration, and must be known before Load asks for it by name.
        Host = new HeadlessHost(null, () =>
        {
            GameSetup.Configure();
            SceneManager.Register(Scene, -1, Build);
        });
        Host.Load(Scene);
    }

    /// <summary>
    /// Each call makes a new runner but keeps the same host and writers, so game state and captured
    /// text carry over from one call to the next. With autopilot left null, a script's autopilot
    /// line is refused.
    /// </summary>
    public int Run(string script, Func<object?>? autopilot = null)
    {
        Runner = new ScriptRunner(new HeadlessScriptTarget(Host), Out, Err) { EngageAutopilot = autopilot };
        return Runner.Run(script);
    }

    static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("Canvas");
        var probe = canvas.AddComponent<ScriptProbe>();
        var count = UiFactory.Label(canvas.transform, "count", "0", new Vector2(0.5f, 0f), new Vector2(200, 60), new Vector2(0, 20));
        // The lambda below captures this local, so the count belongs to one build of the scene and
        // starts at 0 with it. The label and the "Clicks" value change together, which lets
        // scripts check either one.
        int clicks = 0;
        UiFactory.Button(canvas.transform, "add 1", "Add", new Vector2(0.2f, 0.3f), new Vector2(200, 80), Vector2.Zero, () =>
        {
            clicks++;
            count.text = clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
            PlayerPrefs.SetInt("Clicks", clicks);
        });
        UiFactory.Button(canvas.transform, "covered", "Covered", new Vector2(0.5f, 0.3f), new Vector2(200, 80), Vector2.Zero,
            () => PlayerPrefs.SetInt("CoveredClicked", 1));
        // Made after the button, with the same anchor and a larger size, 260 by 120 over 200 by
        // 80, so the panel covers the whole button and a press on it is refused.
        UiFactory.Panel(canvas.transform, "cover", new Vector2(0.5f, 0.3f), new Vector2(260, 120));
        var locked = UiFactory.Button(canvas.transform, "locked", "Locked", new Vector2(0.8f, 0.3f), new Vector2(200, 80), Vector2.Zero, null);
        locked.interactable = false;
        var hidden = UiFactory.Button(canvas.transform, "hidden", "Hidden", new Vector2(0.8f, 0.6f), new Vector2(200, 80), Vector2.Zero, null);
        hidden.gameObject.SetActive(false);
        var gas = UiFactory.Button(canvas.transform, "gas", "Gas", new Vector2(0.2f, 0.6f), new Vector2(200, 80), Vector2.Zero, null);
        // Uses pointer down and up instead of a click, so the probe can measure how long the
        // button was held.
        gas.onPointerDown.AddListener(() => probe.gas = true);
        gas.onPointerUp.AddListener(() => probe.gas = false);
        // At this scale one game second takes 1000 real seconds, which is past the ten minutes a
        // wait may last.
        UiFactory.Button(canvas.transform, "slowmo", "Slow", new Vector2(0.5f, 0.9f), new Vector2(160, 60), new Vector2(-100, 0),
            () => Time.timeScale = 0.001f);
        UiFactory.Button(canvas.transform, "pause", "Pause", new Vector2(0.5f, 0.9f), new Vector2(160, 60), new Vector2(100, 0),
            () => Time.timeScale = 0f);
        // The callback stores a value only when the slider moves, so "Sound" is missing from the
        // store until then, even though the slider starts at 0.5.
        UiFactory.Slider(canvas.transform, "soundchange", new Vector2(0.5f, 0.6f), new Vector2(300, 30), Vector2.Zero, 0.5f,
            v => PlayerPrefs.SetFloat("Sound", v));

        var player = new GameObject("PlayerVehicle");
        player.transform.position = new Vector3(1.5f, 0.5f, 20f);
        new GameObject("Stored").SetActive(false);
    }

    public void Dispose()
    {
        // The count is read before the host goes away and asserted last, so a failure still leaves
        // the host disposed and the time scale reset. Time.timeScale is static: after a "pause"
        // script the next test would otherwise start with a stopped clock.
        int faults = Log.ExceptionCount;
        Host.Dispose();
        Time.timeScale = 1f;
        Assert.True(faults == 0, $"{faults} component exception(s) were logged");
    }
}
