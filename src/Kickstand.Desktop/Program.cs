/*
 * Takes the process from its arguments to an exit code. With no arguments, Main goes straight to
 * Play; otherwise the parser picks an action, and for the game itself that is Run, which turns the
 * parsed values into options, refuses combinations that make no sense and calls Play. Play owns
 * the session: it opens it, steps it frame by frame until a limit or the session ends it, then
 * reports and takes any screenshot before disposing it. A refused command line gives 2, a failed
 * screenshot 1, and a failed start the code its exception carries.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;
using Kickstand.Desktop.DevTools;
using Kickstand.Engine.Core;

namespace Kickstand.Desktop;

public static class Program
{
    /// <summary>The game's version without build metadata.</summary>
    public static string Version { get; } =
        (typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0").Split('+')[0];

    public static int Main(string[] args)
    {
        // Comes first because a resolver only affects native calls bound after it is set.
        NativeLibraries.Install();
        StartupWarmup.Begin(args);
        // A plain start (the player's) needs no parsing: building the command line takes ~40 ms of compiling before
        // the window could open, and with no arguments every option has its default anyway.
        if (args.Length == 0) return Play(new DesktopOptions(), headless: false, frames: null, exitAfter: null, screenshot: null);
        var root = CreateRootCommand();
        Commands.Subcommands.AddTo(root);
        var parse = root.Parse(args);
        // The action is tested as well as the errors, so a line for which the parser chose some
        // other action still reaches Invoke.
        if (parse.Action is ParseErrorAction && parse.Errors.Count > 0)
        {
            // One line naming the option; the help is one --help away.
            Console.Error.WriteLine($"kickstand: {parse.Errors[0].Message}");
            return 2;
        }
        return parse.Invoke();
    }

    /// <summary>
    /// Holds only the game's own options; Main adds the subcommands afterwards, so another caller
    /// gets a root without them.
    /// </summary>
    public static RootCommand CreateRootCommand()
    {
        var root = new RootCommand("Kickstand: ride motorbikes and drive through town, from the first menu to the last level.")
        {
            GameOptions.DataDir, GameOptions.Scene, GameOptions.Ads, GameOptions.Size, GameOptions.Fullscreen,
            GameOptions.Headless, GameOptions.Frames, GameOptions.ExitAfter, GameOptions.Screenshot,
            GameOptions.RenderTest, GameOptions.RenderCrowd, GameOptions.Uncapped, GameOptions.Msaa, GameOptions.ShowFps, GameOptions.Quality,
        };
        root.SetAction(Run);
        // The stock version option reads the entry assembly, which is the test host when tests call in.
        foreach (var o in root.Options) if (o is VersionOption v) v.Action = new PrintVersion();
        return root;
    }

    sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            Console.Out.WriteLine(Version);
            return 0;
        }
    }

    static int Run(ParseResult r)
    {
        var options = GameOptions.Read(r);
        bool headless = r.GetValue(GameOptions.Headless);
        int? frames = r.GetValue(GameOptions.Frames);
        double? exitAfter = r.GetValue(GameOptions.ExitAfter);
        string? screenshot = r.GetValue(GameOptions.Screenshot);
        // Presence is asked separately from the value, since a bare --render-test has no number:
        // it gives 300, while --render-test 50 gives 50.
        if (r.GetResult(GameOptions.RenderTest) != null)
        {
            int n = r.GetValue(GameOptions.RenderTest) ?? 300;
            int? crowd = r.GetResult(GameOptions.RenderCrowd) != null ? r.GetValue(GameOptions.RenderCrowd) : null;
            options.ExtraSetup = () => RenderTestScene.Register(n, crowd);
            // A scene named on the command line wins over the test scene.
            options.Scene ??= RenderTestScene.Name;
        }
        if (r.GetResult(GameOptions.RenderCrowd) != null && r.GetResult(GameOptions.RenderTest) == null) return Fail("--render-crowd: only with --render-test");
        // Without either limit, a headless loop would stop only when Frame returns false or the
        // count reaches int.MaxValue.
        if (headless && frames == null && exitAfter == null) return Fail("--headless: also give --frames N (or --exit-after SECONDS) so the run ends");
        if (headless && screenshot != null) return Fail("--screenshot: needs a window; leave out --headless");
        if (screenshot != null && frames == null && exitAfter == null) return Fail("--screenshot: also give --exit-after SECONDS or --frames N");
        return Play(options, headless, frames, exitAfter, screenshot);
    }

    static int Play(DesktopOptions options, bool headless, int? frames, double? exitAfter, string? screenshot)
    {
        DesktopSession session;
        // Only opening is guarded: a DesktopStartException thrown later, while frames run, is not
        // caught here.
        try { session = headless ? DesktopSession.OpenHeadless(options) : DesktopSession.OpenWindow(options); }
        catch (DesktopStartException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return ex.ExitCode;
        }
        using (session)
        {
            int frameLimit = frames ?? int.MaxValue;
            // Headless runs measure --exit-after in game time from this baseline, windowed ones in
            // the session's elapsed seconds.
            double gameStart = Time.time;
            long allocatedAtWarm = 0;
            int warmFrame = 0;
            // Both limits are tested before a frame is run, so --frames 0 or --exit-after 0 runs
            // none.
            while (session.FramesRun < frameLimit)
            {
                // Steady play starts once the first scene and its fonts are loaded; allocations after that are reported.
                if (options.ShowFps && session.FramesRun == 120) { allocatedAtWarm = GC.GetAllocatedBytesForCurrentThread(); warmFrame = session.FramesRun; }
                if (exitAfter is { } s && (headless ? Time.time - gameStart : session.ElapsedSeconds) >= s) break;
                if (!session.Frame()) break;
            }
            if (options.ShowFps && session.ElapsedSeconds > 0)
            {
                Log.Info($"{session.FramesRun} frames in {session.ElapsedSeconds:F1} s: {session.FramesRun / session.ElapsedSeconds:F1} fps on average");
                if (session.Renderer?.AverageDrawMs is { Scene: > 0 } ms) Log.Info($"drawing: 3d views issued in {ms.Scene:F2} ms, interface issued and flushed (waits for the GPU) in {ms.Ui:F2} ms a frame");
                // Needs at least one frame after the mark, which also keeps the divisor above
                // zero: --frames 120 ends before the mark is set, --frames 121 averages over one
                // frame. The counter covers this thread's allocations only.
                if (warmFrame > 0 && session.FramesRun > warmFrame)
                    Log.Info($"allocated {(GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarm) / (double)(session.FramesRun - warmFrame):F0} bytes a frame after frame {warmFrame}");
            }
            // Taken after the loop but inside the using block, while the session is still open; a
            // file error returns 1 and still disposes it.
            if (screenshot != null)
            {
                try
                {
                    session.Screenshot(screenshot);
                    Log.Info($"screenshot written to {Path.GetFullPath(screenshot)}");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"--screenshot: {ex.Message}");
                    return 1;
                }
            }
            Log.Info($"quitting in scene '{SceneManager.activeScene?.name}' after {session.FramesRun} frames");
        }
        return 0;
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine($"kickstand: {message}");
        return 2;
    }
}
