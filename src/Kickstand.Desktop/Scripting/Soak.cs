using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting.Scripting;
using Kickstand.Platform.Device;
using Kickstand.Engine.Ui;

namespace Kickstand.Desktop.Scripting;

/// <param name="FramesPerScene">Frames played in each scene per round.</param>
/// <param name="Rounds">Times every scene is visited; memory is compared between rounds.</param>
/// <param name="ScriptOut">Where the lines played are written as a script; null writes none.</param>
public sealed record SoakOptions(int Seed, int FramesPerScene, int Rounds = 1, string? ScriptOut = null);

/// <summary>What a soak found: frames, lines, exceptions and errors, and memory by round.</summary>
public sealed record SoakResult(int Frames, int Lines, int Refused, int Exceptions, int Errors, IReadOnlyList<string> Scenes,
    IReadOnlyList<double> HeapMbByRound, IReadOnlyList<double> WorkingSetMbByRound, double PeakWorkingSetMb, double Seconds)
{
    /// <summary>Starts of the game the run took: one more each time random play quit the game.</summary>
    public int Parts { get; init; } = 1;
    /// <summary>Frames that took more than <see cref="Soak.SlowFrameMs"/> of real time, scene loads left out.</summary>
    public int SlowFrames { get; init; }
    /// <summary>The longest frame in milliseconds, scene loads left out.</summary>
    public double LongestFrameMs { get; init; }

    /// <summary>Growth of the managed heap over the run, in percent (see <see cref="Growth"/>).</summary>
    public double HeapGrowthPercent => Growth(HeapMbByRound);

    /// <summary>The same for the process's working set.</summary>
    public double WorkingSetGrowthPercent => Growth(WorkingSetMbByRound);

    /// <summary>
    /// Mean of the last third of the rounds against the first third, the first round left out (it warms caches):
    /// single samples vary with what the random play left loaded.
    /// </summary>
    static double Growth(IReadOnlyList<double> byRound)
    {
        int from = byRound.Count > 2 ? 1 : 0, n = Math.Max(1, (byRound.Count - from) / 3);
        if (byRound.Count - from < 2) return 0;
        double first = 0, last = 0;
        for (int i = 0; i < n; i++) { first += byRound[from + i]; last += byRound[byRound.Count - 1 - i]; }
        return first > 0 ? (last - first) / first * 100 : 0;
    }
}

/// <summary>
/// Random play over every registered scene through the scripted-play machinery: each step is one script line
/// (press a visible button, hold one, hold a key, move a slider, let frames pass), chosen by a seeded random
/// source and played by the script runner, so the lines written out replay the run with <c>play --seed</c>.
/// A scene added to the game is visited without being named here.
/// </summary>
public static class Soak
{
    /// <summary>Buttons that end the game (the exit dialog's "yes"): pressing one would end the soak, not test it.</summary>
    static readonly HashSet<string> EndsTheGame = new(StringComparer.Ordinal) { "yes" };

    static readonly string[] KeyNames = { "Up", "Down", "Left", "Right", "W", "A", "S", "D", "Space", "Enter", "Tab", "Escape" };
    /// <summary>What a player does at the wheel or the handlebar: drive, steer, brake, recover, change car and view.</summary>
    static readonly string[] DriveKeys = { "Up", "Up", "W", "Down", "S", "Left", "Right", "A", "D", "Space", "R", "C", "T", "1", "2", "3", "4" };

    /// <summary>A frame longer than this is counted as a stall.</summary>
    public const double SlowFrameMs = 100;

    public static int Run(SoakOptions soak, SessionOptions options, TextWriter stdout, TextWriter stderr)
    {
        var oldLauncher = Device.Launcher;
        // Links are recorded, never handed to a browser: a soak presses every button many times.
        Device.Launcher = _ => true;
        try
        {
            var result = Play(soak, options, stderr);
            if (result == null) return ScriptRunner.ScriptFault;
            stdout.WriteLine(ToJson(soak, result));
            stdout.Flush();
            return result.Exceptions == 0 && result.Errors == 0 ? ScriptRunner.Ok : ScriptRunner.ExpectFailed;
        }
        finally { Device.Launcher = oldLauncher; }
    }

    /// <summary>The file of part <paramref name="index"/> (from 0): the path itself, then "NAME.2.txt", "NAME.3.txt"...</summary>
    public static string PartPath(string path, int index) => index == 0 ? path
        : Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{index + 1}{Path.GetExtension(path)}");

    /// <summary>
    /// Plays the soak; null when the game could not start (said on <paramref name="stderr"/>). When random play
    /// quits the game (the exit dialog answered by a key), the run goes on in a new start of the game with the next
    /// scene, and the lines of each start are a script of their own (<see cref="PartPath"/>). The lines go to
    /// their file as they are played, so a long soak holds none of them in memory (its memory figures are the game's).
    /// </summary>
    public static SoakResult? Play(SoakOptions soak, SessionOptions options, TextWriter stderr)
    {
        int partCount = 0;
        var clock = Stopwatch.StartNew();
        var rng = new Random(soak.Seed);
        var heap = new List<double>();
        var workingSet = new List<double>();
        double peakWs = 0;
        int played = 0, refused = 0, reported = 0, exceptions = 0, errors = 0, slow = 0;
        double longest = 0;
        long frames = 0;
        var scenes = new List<string>();
        int round = 0, sceneIndex = 0;
        while (round < soak.Rounds)
        {
            IGameSession session;
            try { session = GameSessions.Open(options); }
            catch (Exception ex) when (ex is SessionStartException or IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"cannot start the game: {ex.Message}");
                return null;
            }
            if (scenes.Count == 0) scenes.AddRange(SceneManager.SceneNames.Order(StringComparer.Ordinal));
            TextWriter opened;
            try { opened = soak.ScriptOut == null ? TextWriter.Null : new StreamWriter(PartPath(soak.ScriptOut, partCount), false, new UTF8Encoding(false)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                session.Dispose();
                stderr.WriteLine($"kickstand: --script-out: cannot write '{PartPath(soak.ScriptOut!, partCount)}': {ex.Message}");
                return null;
            }
            using var lines = opened;
            lines.Write(string.Create(CultureInfo.InvariantCulture, $"# random play, seed {soak.Seed}, {soak.FramesPerScene} frames a scene, {soak.Rounds} round(s), part {partCount + 1}\n"));
            lines.Write(string.Create(CultureInfo.InvariantCulture, $"# replay: play THIS-FILE --headless --seed {options.Seed?.ToString(CultureInfo.InvariantCulture) ?? "N"}\n"));
            int lineNo = 2;
            var counter = new CountingTarget(session);
            var runner = new ScriptRunner(counter, TextWriter.Null, TextWriter.Null)
            {
                EngageAutopilot = GameAutopilot.Engage,
                DisengageAutopilot = GameAutopilot.Disengage,
                TimeLimit = float.MaxValue,
            };
            using (session)
            {
                while (round < soak.Rounds && !Ended())
                {
                    long sceneEnd = counter.Frames + soak.FramesPerScene;
                    int misses = 0;
                    bool loaded = Step($"scene {scenes[sceneIndex]}");
                    if (loaded && sceneIndex == 0)
                    {
                        // Memory is compared at the same point of every round: the first scene just loaded.
                        GC.Collect();
                        GC.WaitForPendingFinalizers();
                        heap.Add(GC.GetTotalMemory(true) / 1048576.0);
                        workingSet.Add(Environment.WorkingSet / 1048576.0);
                    }
                    if (loaded)
                        while (counter.Frames < sceneEnd && !Ended())
                        {
                            // Mostly what a player does; when nothing on screen can be pressed, time passes.
                            string line = misses > 4 ? $"frames {rng.Next(1, 61)}" : Pick(rng, sceneEnd - counter.Frames);
                            misses = Step(line) ? 0 : misses + 1;
                        }
                    peakWs = Math.Max(peakWs, Environment.WorkingSet / 1048576.0);
                    if (++sceneIndex == scenes.Count) { sceneIndex = 0; round++; }
                }
                if (Ended() && round < soak.Rounds) Log.Info($"soak: the game was quit at line {lineNo}; carrying on in a new start");
            }
            frames += counter.Frames;
            slow += counter.SlowFrames;
            longest = Math.Max(longest, counter.LongestMs);
            partCount++;
            // A start that ended before it played a frame would end the same way again: go on with the next scene.
            if (counter.Frames == 0 && ++sceneIndex == scenes.Count) { sceneIndex = 0; round++; }

            bool Ended() => session.Closed || Runtime.QuitRequested;

            bool Step(string line)
            {
                int ex = Log.ExceptionCount, er = Log.ErrorCount;
                int code = runner.Run(line);
                int newEx = Log.ExceptionCount - ex, newEr = Log.ErrorCount - er;
                exceptions += newEx;
                errors += newEr;
                // A line the runner refuses (a button covered as the panel moves) did nothing, so the script leaves it out.
                if (code == ScriptRunner.ScriptFault && newEx + newEr == 0) { refused++; return false; }
                lines.Write(line);
                lines.Write('\n');
                lineNo++;
                played++;
                if ((newEx + newEr > 0 || code != ScriptRunner.Ok) && !Ended() && reported++ < 20)
                    stderr.WriteLine($"soak: part {partCount + 1} line {lineNo} '{line}' in scene \"{SceneManager.activeScene?.name}\": " +
                        (newEx + newEr > 0 ? $"{newEx} exception(s), {newEr} error(s) logged" : runner.FailureMessage));
                return code == ScriptRunner.Ok;
            }
        }
        return new SoakResult((int)Math.Min(int.MaxValue, frames), played, refused, exceptions, errors, scenes, heap, workingSet, peakWs, clock.Elapsed.TotalSeconds)
        {
            Parts = partCount,
            SlowFrames = slow,
            LongestFrameMs = longest,
        };
    }

    static string Pick(Random rng, long framesLeft)
    {
        int roll = rng.Next(100);
        // Where there is a vehicle to drive, half the time it is driven: held keys, often several seconds long.
        if (roll < 50 && Runtime.FindAnyByName("PlayerVehicle") is { activeInHierarchy: true })
            return $"key {DriveKeys[rng.Next(DriveKeys.Length)]} {Seconds(rng, 0.2, Math.Min(4, framesLeft / 60.0 + 0.2))}";
        roll = rng.Next(100);
        if (roll < 40 && RandomButton(rng) is { } b) return $"press {b}";
        if (roll < 50 && RandomButton(rng) is { } h) return $"hold {h} {Seconds(rng, 0.2, 2)}";
        if (roll < 60 && RandomSlider(rng) is { } s) return $"slider {s.name} {Value(rng, s.minValue, s.maxValue)}";
        if (roll < 85) return $"key {KeyNames[rng.Next(KeyNames.Length)]} {Seconds(rng, 0.05, Math.Min(3, framesLeft / 60.0 + 0.05))}";
        return $"frames {rng.Next(1, (int)Math.Clamp(framesLeft, 2, 120))}";
    }

    static string Seconds(Random rng, double min, double max) =>
        (min + rng.NextDouble() * Math.Max(0, max - min)).ToString("0.##", CultureInfo.InvariantCulture);

    static string Value(Random rng, float min, float max) =>
        (min + (float)rng.NextDouble() * (max - min)).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A button a player could press now (active, interactable, on screen), by the name scripts press it by.</summary>
    static string? RandomButton(Random rng)
    {
        var names = new List<string>();
        EventSystem.Walk((go, rect, _) =>
        {
            var b = go.GetComponent<UiButton>();
            if (b == null || !b.isActiveAndEnabled || !b.interactable || !Pressable(go.name) || EndsTheGame.Contains(go.name)) return;
            var c = UiQuery.ScreenCenter(b);
            if (c.X >= 0 && c.Y >= 0 && c.X < Kickstand.Engine.Screen.width && c.Y < Kickstand.Engine.Screen.height) names.Add(go.name);
        });
        return names.Count == 0 ? null : names[rng.Next(names.Count)];
    }

    static UiSlider? RandomSlider(Random rng)
    {
        var found = new List<UiSlider>();
        EventSystem.Walk((go, _, _) =>
        {
            var s = go.GetComponent<UiSlider>();
            if (s != null && s.isActiveAndEnabled && s.interactable && Pressable(go.name) && s.maxValue > s.minValue) found.Add(s);
        });
        return found.Count == 0 ? null : found[rng.Next(found.Count)];
    }

    /// <summary>Whether a script line can name this object (a name runs to the end of the line; # and quotes mean something there).</summary>
    static bool Pressable(string name) =>
        name.Length > 0 && name == name.Trim() && name.IndexOfAny(['#', '"']) < 0 && ScriptParser.Printable(name) == name;

    static string ToJson(SoakOptions soak, SoakResult r)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", soak.Seed);
            w.WriteNumber("framesPerScene", soak.FramesPerScene);
            w.WriteNumber("rounds", soak.Rounds);
            w.WriteStartArray("scenes");
            foreach (var s in r.Scenes) w.WriteStringValue(s);
            w.WriteEndArray();
            w.WriteNumber("frames", r.Frames);
            w.WriteNumber("lines", r.Lines);
            w.WriteNumber("refused", r.Refused);
            w.WriteNumber("parts", r.Parts);
            w.WriteNumber("exceptions", r.Exceptions);
            w.WriteNumber("errors", r.Errors);
            w.WriteNumber("framesOver100ms", r.SlowFrames);
            w.WriteNumber("longestFrameMs", Math.Round(r.LongestFrameMs, 1));
            w.WriteStartArray("heapMbByRound");
            foreach (var h in r.HeapMbByRound) w.WriteNumberValue(Math.Round(h, 1));
            w.WriteEndArray();
            w.WriteNumber("heapGrowthPercent", Math.Round(r.HeapGrowthPercent, 1));
            w.WriteStartArray("workingSetMbByRound");
            foreach (var h in r.WorkingSetMbByRound) w.WriteNumberValue(Math.Round(h, 1));
            w.WriteEndArray();
            w.WriteNumber("workingSetGrowthPercent", Math.Round(r.WorkingSetGrowthPercent, 1));
            w.WriteNumber("peakWorkingSetMB", Math.Round(r.PeakWorkingSetMb, 1));
            w.WriteNumber("seconds", Math.Round(r.Seconds, 1));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Counts the frames the runner steps, and those that stalled (longer than <see cref="SlowFrameMs"/>, loads left out).</summary>
    sealed class CountingTarget(IScriptTarget inner) : IScriptTarget
    {
        readonly Stopwatch clock = new();
        int sinceLoad;
        public long Frames { get; private set; }
        public int SlowFrames { get; private set; }
        public double LongestMs { get; private set; }
        public bool HasWindow => inner.HasWindow;
        public bool Closed => inner.Closed;
        public string? Screenshot(string path) => inner.Screenshot(path);

        public void Frame()
        {
            Frames++;
            var scene = SceneManager.activeScene;
            clock.Restart();
            inner.Frame();
            double ms = clock.Elapsed.TotalMilliseconds;
            // A load frame and the two after it (first draws upload meshes) are the load's time, not a stall in play.
            if (SceneManager.activeScene != scene) { sinceLoad = 0; return; }
            if (++sinceLoad <= 2) return;
            LongestMs = Math.Max(LongestMs, ms);
            if (ms > SlowFrameMs) SlowFrames++;
        }
    }
}
