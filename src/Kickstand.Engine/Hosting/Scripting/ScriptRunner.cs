using System.Globalization;
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;

namespace Kickstand.Engine.Hosting.Scripting;

/// <summary>
/// Plays a parsed script against a running game: presses buttons as the mouse would, holds keys, steps frames
/// and checks facts. Facts asked for by <c>print</c> go to <c>output</c> (one JSON object per line); every
/// message goes to <c>errors</c>. Exit codes: 0 all ran and held, 1 an expect failed (or the game did not
/// get where the script waited for it to go), 2 the script itself is wrong for this game.
/// </summary>
public sealed class ScriptRunner
{
    public const int Ok = 0, ExpectFailed = 1, ScriptFault = 2;
    /// <summary>Frames a scene load may take before the script gives up on it.</summary>
    public const int MaxLoadFrames = 600;

    readonly IScriptTarget target;
    readonly TextWriter output, errors;

    /// <summary>Engages the game's driver on the current level and returns it, or null when the scene has none.</summary>
    public Func<object?>? EngageAutopilot { get; init; }
    public Action? DisengageAutopilot { get; init; }

    /// <summary>The message of the line that stopped the script, when one did.</summary>
    public string? FailureMessage { get; private set; }
    public int FailedLine { get; private set; }

    /// <summary>Game seconds (counted on the unscaled clock, so a paused game counts too) the whole script may take.</summary>
    public float TimeLimit { get; init; } = ScriptParser.DefaultTimeLimit;
    float startedAt;

    public ScriptRunner(IScriptTarget target, TextWriter output, TextWriter errors)
    {
        this.target = new TimeLimited(target, this);
        this.output = output;
        this.errors = errors;
    }

    sealed class Stop(int code, string message) : Exception(message)
    {
        public int Code { get; } = code;
    }

    /// <summary>Every frame a script steps goes through here, so no script runs past its time limit, however its lines add up.</summary>
    sealed class TimeLimited(IScriptTarget inner, ScriptRunner runner) : IScriptTarget
    {
        public bool HasWindow => inner.HasWindow;
        public bool Closed => inner.Closed;
        public string? Screenshot(string path) => inner.Screenshot(path);

        public void Frame()
        {
            if (Time.unscaledTime - runner.startedAt >= runner.TimeLimit)
                throw new Stop(ScriptFault, $"the script ran past its time limit of {runner.TimeLimit.ToString(CultureInfo.InvariantCulture)} s of game time (play --time-limit SECONDS allows more)");
            inner.Frame();
            runner.FramesRun++;
            runner.TakeDueShot();
        }
    }

    /// <summary>Frames stepped since the runner was made (a line's share is the difference across it).</summary>
    public long FramesRun { get; private set; }

    // ------------------------------------------------------------------ shots

    float shotEvery, nextShotAt;
    string? shotPattern;
    int shotCount;

    /// <summary>The file of the <paramref name="n"/>th picture: {n} in the pattern becomes the count (four digits), else it goes before the extension.</summary>
    public static string ShotPath(string pattern, int n)
    {
        string count = n.ToString("0000", CultureInfo.InvariantCulture);
        if (pattern.Contains("{n}", StringComparison.Ordinal)) return pattern.Replace("{n}", count, StringComparison.Ordinal);
        string ext = Path.GetExtension(pattern);
        return pattern[..^ext.Length] + "-" + count + (ext.Length > 0 ? ext : ".png");
    }

    void StartShots(ShotsCommand c)
    {
        shotPattern = c.Pattern;
        shotEvery = c.Every;
        nextShotAt = Time.time + c.Every;
    }

    void TakeDueShot()
    {
        if (shotPattern == null || Time.time < nextShotAt - 1e-5f) return;
        // A long frame (a scene load) takes one picture, not a burst of copies of it.
        nextShotAt = MathF.Max(nextShotAt + shotEvery, Time.time + shotEvery * 0.5f);
        string path = ShotPath(shotPattern, ++shotCount);
        if (target.Screenshot(path) is { } why)
        {
            errors.WriteLine($"shots stopped: {ScriptParser.Printable(why)}");
            shotPattern = null;
        }
    }

    public int Run(string scriptText) => Run(ScriptParser.Parse(scriptText));

    public int Run(ParsedScript script)
    {
        startedAt = Time.unscaledTime;
        if (!script.Ok)
        {
            script.WriteErrors(errors);
            FailedLine = script.Errors[0].Line;
            FailureMessage = script.Errors[0].Reason;
            return ScriptFault;
        }
        // Faults that need no playing are reported before anything runs.
        foreach (var c in script.Commands)
        {
            if (Precheck(c) is { } reason) return Fail(c, ScriptFault, reason);
        }

        var commands = script.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c is QuitCommand) return Ok;
            try
            {
                Execute(c);
            }
            catch (Stop stop)
            {
                return Fail(c, stop.Code, stop.Message);
            }
            if ((Runtime.QuitRequested || target.Closed) && i < commands.Count - 1)
                return Fail(c, ExpectFailed, Runtime.QuitRequested
                    ? "the game quit here, so the lines after this one did not run"
                    : "the window was closed here, so the lines after this one did not run");
        }
        return Ok;
    }

    /// <summary>Why <paramref name="c"/> cannot run in this game at all (before anything is played), or null.</summary>
    string? Precheck(ScriptCommand c) => c switch
    {
        SceneCommand s when !SceneManager.Exists(s.Scene) => $"unknown scene '{s.Scene}' (scenes: {string.Join(", ", SceneManager.SceneNames.Order(StringComparer.Ordinal))})",
        ScreenshotCommand when !target.HasWindow => "screenshot needs a window: run the script without --headless",
        ShotsCommand { Pattern: not null } when !target.HasWindow => "shots needs a window: run without --headless",
        _ => null,
    };

    /// <summary>What one line typed at the prompt came to: <see cref="Ok"/>, or the code and message a script would have stopped with.</summary>
    public readonly record struct LineResult(int Code, string? Message, long Frames);

    /// <summary>Starts the clock of a line-by-line session: its time limit counts from here.</summary>
    public void BeginSession() => startedAt = Time.unscaledTime;

    /// <summary>
    /// Runs one command as a script would, without ending anything when it fails: the caller reports the result
    /// and reads the next line. A <c>quit</c> line is the caller's to act on.
    /// </summary>
    public LineResult RunOne(ScriptCommand c)
    {
        long before = FramesRun;
        if (Precheck(c) is { } reason) return new LineResult(ScriptFault, reason, 0);
        if (c is QuitCommand) return new LineResult(Ok, null, 0);
        try
        {
            Execute(c);
            return new LineResult(Ok, null, FramesRun - before);
        }
        catch (Stop stop)
        {
            return new LineResult(stop.Code, stop.Message, FramesRun - before);
        }
    }

    int Fail(ScriptCommand c, int code, string message)
    {
        FailedLine = c.Line;
        FailureMessage = message;
        errors.WriteLine($"line {c.Line}: {ScriptParser.Excerpt(c.Text)}");
        errors.WriteLine($"  {(code == ExpectFailed ? "failed" : "error")}: {ScriptParser.Printable(message)}");
        return code;
    }

    static Stop Error(string message) => new(ScriptFault, message);
    static Stop Failed(string message) => new(ExpectFailed, message);

    static string SceneName => SceneManager.activeScene?.name ?? "(none)";

    void Execute(ScriptCommand command)
    {
        switch (command)
        {
            case SceneCommand c: LoadScene(c.Scene); break;
            case WaitCommand c: Advance(c.Seconds, "wait"); break;
            case WaitUntilCommand c: WaitUntil(c); break;
            case FramesCommand c: for (int i = 0; i < c.Count && !target.Closed; i++) target.Frame(); break;
            case PressCommand c: Press(c.Button); break;
            case HoldCommand c: Hold(c.Button, c.Seconds); break;
            case KeyCommand c: KeyStep(c); break;
            case SliderCommand c: Slide(c.Slider, c.Value); break;
            case SetPrefCommand c: SetPref(c); break;
            case ExpectPrefCommand c: ExpectPref(c); break;
            case ExpectSceneCommand c:
                if (SceneManager.activeScene?.name != c.Scene)
                    throw Failed(SceneManager.activeScene == null ? "no scene is loaded" : $"the scene is \"{SceneName}\" (build index {SceneManager.activeScene.buildIndex})");
                break;
            case ExpectActiveCommand c: ExpectActive(c); break;
            case ExpectTextCommand c: ExpectText(c); break;
            case PrintCommand c: Print(c); break;
            case ScreenshotCommand c:
            {
                string? why = target.Screenshot(c.Path);
                if (why != null) throw Error(why);
                break;
            }
            case AutopilotCommand c: Autopilot(c.Seconds); break;
            case ShotsCommand c: StartShots(c); break;
            default: throw Error($"this command cannot run here ({command.GetType().Name})");
        }
    }

    // ------------------------------------------------------------------ time

    void LoadScene(string name)
    {
        var before = SceneManager.activeScene;
        SceneManager.LoadScene(name);
        for (int i = 0; i < MaxLoadFrames && !target.Closed; i++)
        {
            target.Frame();
            var now = SceneManager.activeScene;
            if (now != null && now != before && now.name == name)
            {
                // The load builds the scene at the end of a frame; its Starts and first Update run in the next one,
                // so the line after this one sees the scene as its managers set it up.
                target.Frame();
                return;
            }
        }
        throw Failed($"the scene \"{name}\" did not become active within {MaxLoadFrames} frames (the scene is \"{SceneName}\")");
    }

    /// <summary>
    /// Whether the game's clock stands still: stopped, or all but (a pause that holds the time scale at a millionth
    /// would otherwise make a line of a few seconds wait for days of real time).
    /// </summary>
    static bool ClockStopped => Time.timeScale < 1e-3f;

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed; while the clock stands still, real time counts instead.</summary>
    void Advance(float seconds, string what)
    {
        float startGame = Time.time, startReal = Time.unscaledTime;
        while (Time.time - startGame < seconds - 1e-5f)
        {
            if (target.Closed || Runtime.QuitRequested) return;
            float real = Time.unscaledTime - startReal;
            if (ClockStopped && real >= seconds) return;
            if (real >= ScriptParser.MaxSeconds)
                throw Failed($"{what} {seconds.ToString(CultureInfo.InvariantCulture)} did not end within ten minutes: game time moved {(Time.time - startGame):0.###} s (time scale {Time.timeScale})");
            target.Frame();
        }
    }

    /// <summary>
    /// Steps frames until the object is (or is not) active. The limit counts game time, or real time while the
    /// clock is stopped, so a slow window and a fast headless run wait for the same thing.
    /// </summary>
    void WaitUntil(WaitUntilCommand c)
    {
        float startGame = Time.time, startReal = Time.unscaledTime;
        while (true)
        {
            var go = Runtime.FindAnyByName(c.Object);
            if (go != null && go.activeInHierarchy == c.Active) return;
            float game = Time.time - startGame, real = Time.unscaledTime - startReal;
            if (target.Closed || Runtime.QuitRequested || game >= c.Limit || (ClockStopped && real >= c.Limit) || real >= ScriptParser.MaxSeconds)
            {
                string what = c.Active ? "active" : "inactive";
                string found = go == null ? $"there is no object named '{c.Object}' in scene \"{SceneName}\"" : $"'{c.Object}' is still {(c.Active ? "inactive" : "active")}";
                throw Failed($"'{c.Object}' did not become {what} within {c.Limit.ToString(CultureInfo.InvariantCulture)} s: {found}");
            }
            target.Frame();
        }
    }

    /// <summary>Keeps what was just pressed down for at least one frame and <paramref name="seconds"/> of game time.</summary>
    void HeldFor(float seconds, string what)
    {
        float start = Time.time;
        target.Frame();
        Advance(seconds - (Time.time - start), what);
    }

    void Autopilot(float seconds)
    {
        if (EngageAutopilot == null) throw Error($"no autopilot for this scene (\"{SceneName}\"): this build has no driver");
        if (EngageAutopilot() == null) throw Error($"no autopilot for this scene (\"{SceneName}\")");
        try { Advance(seconds, "autopilot"); }
        finally { DisengageAutopilot?.Invoke(); }
    }

    // ------------------------------------------------------------------ pointer

    void Press(string name)
    {
        var b = InteractableButton(name);
        UiQuery.WaitUntilStill(b, target.Frame);
        var at = PointerOn(b, UiQuery.ScreenCenter(b), $"button '{name}'");
        Input.Simulated.Pointer = at;
        Input.Simulated.PointerDown = true;
        target.Frame();
        Input.Simulated.PointerDown = false;
        target.Frame();
        Input.Simulated.Pointer = null;
    }

    void Hold(string name, float seconds)
    {
        var b = InteractableButton(name);
        UiQuery.WaitUntilStill(b, target.Frame);
        var at = PointerOn(b, UiQuery.ScreenCenter(b), $"button '{name}'");
        Input.Simulated.Pointer = at;
        Input.Simulated.PointerDown = true;
        try
        {
            HeldFor(seconds, "hold");
        }
        finally
        {
            Input.Simulated.PointerDown = false;
        }
        target.Frame();
        Input.Simulated.Pointer = null;
    }

    static UiButton InteractableButton(string name)
    {
        var b = UiQuery.FindButton(name, requireInteractable: true);
        if (b != null) return b;
        if (UiQuery.FindButton(name) != null) throw Error($"button '{name}' is not interactable");
        var go = Runtime.FindAnyByName(name);
        if (go == null) throw Error($"no button named '{name}' in scene \"{SceneName}\"");
        if (go.GetComponent<UiButton>() == null) throw Error($"'{name}' is not a button");
        throw Error($"button '{name}' is not active");
    }

    /// <summary>Checks that a click at this window point reaches <paramref name="target"/> (the top-most thing there is it or its part).</summary>
    static Vector2 PointerOn(Component element, Vector2 screen, string what)
    {
        var top = UiQuery.TopAt(screen);
        if (top == null) throw Error($"nothing of {what} catches the pointer at its centre");
        for (var t = top.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go == element.gameObject) return screen;
            // A button or slider nearer the top would take the click.
            var nearer = element is UiButton ? (Component?)go.GetComponent<UiButton>() : go.GetComponent<UiSlider>();
            if (nearer != null && nearer.isActiveAndEnabled) break;
        }
        throw Error($"{what} is covered by '{top.name}'");
    }

    void Slide(string name, float value)
    {
        var s = UiQuery.FindSlider(name);
        if (s == null)
        {
            var go = Runtime.FindAnyByName(name);
            if (go == null) throw Error($"no slider named '{name}' in scene \"{SceneName}\"");
            throw Error(go.GetComponent<UiSlider>() == null ? $"'{name}' is not a slider" : $"slider '{name}' is not active");
        }
        if (!s.interactable) throw Error($"slider '{name}' is not interactable");
        UiQuery.WaitUntilStill(s, target.Frame);
        if (value < s.minValue || value > s.maxValue)
            throw Error($"{value.ToString(CultureInfo.InvariantCulture)} is outside the range of slider '{name}' ({s.minValue.ToString(CultureInfo.InvariantCulture)} to {s.maxValue.ToString(CultureInfo.InvariantCulture)})");
        var rt = s.GetComponent<RectTransform>();
        if (rt == null || !rt.TryGetCanvasRect(out var r) || r.w <= 0) throw Error($"slider '{name}' has no size on screen");
        float t = s.maxValue > s.minValue ? (value - s.minValue) / (s.maxValue - s.minValue) : 0f;
        float y = r.y + r.h / 2f;
        var goal = UiLayout.CanvasToScreen(new Vector2(r.x + t * r.w, y));
        // Press where the value lies; at the very ends press just inside and drag out to it.
        float inset = MathF.Min(1f, r.w / 4f);
        var press = UiLayout.CanvasToScreen(new Vector2(Math.Mathf.Clamp(r.x + t * r.w, r.x + inset, r.x + r.w - inset), y));
        PointerOn(s, press, $"slider '{name}'");
        Input.Simulated.Pointer = press;
        Input.Simulated.PointerDown = true;
        target.Frame();
        if (press != goal)
        {
            Input.Simulated.Pointer = goal;
            target.Frame();
        }
        Input.Simulated.PointerDown = false;
        target.Frame();
        Input.Simulated.Pointer = null;
    }

    // ------------------------------------------------------------------ keys and store

    void KeyStep(KeyCommand c)
    {
        if (c.Seconds is not { } seconds)
        {
            Input.Simulated.Keys[(int)c.Key] = c.Down;
            return;
        }
        Input.Simulated.Keys[(int)c.Key] = true;
        try
        {
            HeldFor(seconds, "key");
        }
        finally
        {
            Input.Simulated.Keys[(int)c.Key] = false;
        }
        target.Frame();
    }

    /// <summary>Writes the value a <c>set</c> line names (also used by the bench's <c>--set</c>).</summary>
    public static void SetPref(SetPrefCommand c)
    {
        switch (c.Value.Type)
        {
            case PrefType.Int: PlayerPrefs.SetInt(c.Key, c.Value.Int); break;
            case PrefType.Float: PlayerPrefs.SetFloat(c.Key, c.Value.Float); break;
            default: PlayerPrefs.SetString(c.Key, c.Value.String ?? ""); break;
        }
    }

    static void ExpectPref(ExpectPrefCommand c)
    {
        if (!PlayerPrefs.Store.TryGetRaw(c.Key, out var kind, out var value))
            throw Failed($"\"{c.Key}\" is not in the store");
        bool equal = kind switch
        {
            PreferenceStore.Kind.Int => int.TryParse(c.Expected, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) && i == (int)value,
            PreferenceStore.Kind.Float => float.TryParse(c.Expected, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && CloseEnough((float)value, f),
            _ => ScriptParser.Unquote(c.Expected) == (string)value,
        };
        if (!equal) throw Failed($"\"{c.Key}\" is {Describe(kind, value)}");
    }

    /// <summary>Floats match to about six significant digits: a value set by a slider drag comes from a pointer position.</summary>
    static bool CloseEnough(float actual, float expected) =>
        actual == expected || MathF.Abs(actual - expected) <= 1e-5f * MathF.Max(1f, MathF.Abs(expected));

    static string Describe(PreferenceStore.Kind kind, object value) => kind switch
    {
        PreferenceStore.Kind.Int => $"int {(int)value}",
        PreferenceStore.Kind.Float => $"float {ScriptJson.Float((float)value)}",
        _ => $"string \"{(string)value}\"",
    };

    // ------------------------------------------------------------------ facts

    static void ExpectActive(ExpectActiveCommand c)
    {
        var go = Runtime.FindAnyByName(c.Object);
        if (go == null) throw Failed($"no object named '{c.Object}' in scene \"{SceneName}\"");
        bool active = go.activeInHierarchy; // an active one is preferred when several share the name
        if (active != c.Active)
            throw Failed(active ? $"'{c.Object}' is active" : $"'{c.Object}' is inactive{(go.activeSelf ? " (a parent is inactive)" : "")}");
    }

    static void ExpectText(ExpectTextCommand c)
    {
        var go = Runtime.FindAnyByName(c.Object);
        if (go == null) throw Failed($"no object named '{c.Object}' in scene \"{SceneName}\"");
        var text = UiQuery.TextOf(go);
        if (text == null) throw Failed($"'{c.Object}' has no text");
        if (text != c.Expected) throw Failed($"the text of '{c.Object}' is \"{text}\"");
    }

    void Print(PrintCommand c)
    {
        string line;
        switch (c.What)
        {
            case PrintWhat.Prefs: line = ScriptJson.Prefs(PlayerPrefs.Store); break;
            case PrintWhat.Scene: line = ScriptJson.Scene(SceneManager.activeScene); break;
            case PrintWhat.Tree: line = ScriptJson.Tree(Runtime.AllObjects); break;
            default:
            {
                var go = Runtime.FindAnyByName(c.Object!) ?? throw Error($"no object named '{c.Object}' in scene \"{SceneName}\"");
                line = ScriptJson.Object(go);
                break;
            }
        }
        output.WriteLine(line);
        output.Flush();
    }
}
