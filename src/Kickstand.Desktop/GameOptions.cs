/*
 * Defines the command-line switches as shared option objects and turns a parsed command line into
 * a DesktopOptions. While the command line is parsed, an option with a custom parser checks its
 * own text, mostly through the shared helpers; a refused value is recorded as an error on the
 * argument result, not thrown. Read then fetches values through these same option objects, so a
 * command must have been given these objects for them to be found. Read copies only the session
 * settings: headless, frames, exit-after, screenshot and the render tests are left for the caller
 * to fetch from the parse result.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Kickstand.Platform.Ads;

namespace Kickstand.Desktop;

/// <summary>
/// The game's own command-line options. Tool commands can add these same option objects to their commands and
/// read them back with <see cref="Read"/>.
/// </summary>
public static class GameOptions
{
    /// <summary>
    /// The default folder in this help text is worked out once, when the class is initialised. The
    /// option has no default value of its own, so an absent --data-dir reaches DesktopOptions as
    /// null, not as that folder.
    /// </summary>
    public static readonly Option<string?> DataDir = DataDirOption($"also KICKSTAND_DATA_DIR; default {DesktopOptions.DefaultDataDir()}");

    /// <summary>The data-folder option; an empty or blank value is refused, never read as "the player's own folder".</summary>
    public static Option<string?> DataDirOption(string whenAbsent) => new("--data-dir")
    {
        HelpName = "DIR",
        Description = $"Folder of the save file and the log ({whenAbsent})",
        CustomParser = r => NonBlank(r, "--data-dir", "a folder"),
    };

    /// <summary>The option's text, or an error when it is empty or only spaces.</summary>
    public static string? NonBlank(ArgumentResult r, string option, string what)
    {
        // A missing token is treated as empty text, so both cases end in the same error below.
        // Accepted text is returned as typed, with any surrounding spaces kept.
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (string.IsNullOrWhiteSpace(text)) r.AddError($"{option}: needs {what}, not an empty value");
        // "--screenshot --headless" would otherwise take the next option as the path and fail later, about something else.
        else if (text.StartsWith("--", StringComparison.Ordinal)) r.AddError($"{option}: needs {what}, but the next word is the option '{Kickstand.Engine.Hosting.Scripting.ScriptParser.Excerpt(text)}' (write ./{Kickstand.Engine.Hosting.Scripting.ScriptParser.Excerpt(text)} for a name that starts with --)");
        else return text;
        return null;
    }

    /// <summary>The path of a file the run will write: not empty, not a folder, in a folder that exists (none is made).</summary>
    public static string? NewFile(ArgumentResult r, string option, string example)
    {
        // NonBlank has already recorded the error when it returns null, so adding another here
        // would report one mistake twice.
        var path = NonBlank(r, option, "a file path");
        if (path == null) return null;
        string shown = Kickstand.Engine.Hosting.Scripting.ScriptParser.Excerpt(path);
        string? dir = null;
        // The full path is taken first so that a bare name such as shot.png resolves to the
        // current directory, which can then be checked. GetDirectoryName gives null for a root
        // such as "/", but the folder test below refuses that.
        try { dir = Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { r.AddError($"{option}: '{shown}' is not a usable path"); return null; }
        // A file that already exists passes these checks. What is returned is the path as typed,
        // not the full one, so a relative path still depends on the current directory when it is
        // used.
        if (Directory.Exists(path)) r.AddError($"{option}: '{shown}' is a folder; give a file path such as {example}");
        else if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            r.AddError(File.Exists(dir) ? $"{option}: '{Kickstand.Engine.Hosting.Scripting.ScriptParser.Excerpt(dir)}' is a file, not a folder" : $"{option}: the folder '{Kickstand.Engine.Hosting.Scripting.ScriptParser.Excerpt(dir)}' does not exist");
        else return path;
        return null;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, or an error naming the option.</summary>
    public static int? WholeNumber(ArgumentResult r, string option, int min, int max)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Only a leading sign is allowed besides digits: "-5" and "+5" parse, while " 5", "5.0"
        // and "1,000" do not. A number too large for an int fails to parse and gets the same error
        // as one out of range.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
        // The limits are left out of the message only when both ends are those of int, where they
        // would tell the player nothing.
        string range = min == int.MinValue && max == int.MaxValue ? "a whole number" : $"a whole number from {min} to {max}";
        r.AddError($"{option}: expected {range}, got '{Kickstand.Engine.Hosting.Scripting.ScriptParser.Excerpt(text)}'");
        return null;
    }

    /// <summary>A number of seconds above 0 and at most <paramref name="max"/>, or an error naming the option.</summary>
    public static double? Seconds(ArgumentResult r, string option, double max)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Accepts "1.5" and "1e2" (100) whatever the system's locale; "1,5" is refused. NaN parses
        // but fails the s > 0 test, and infinity fails against a finite max.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && s <= max) return s;
        // Formatted with the invariant culture so that the limit is printed in the same notation
        // the parser accepts.
        r.AddError(string.Create(CultureInfo.InvariantCulture, $"{option}: expected a number of seconds above 0 and at most {max}, got '{Kickstand.Engine.Hosting.Scripting.ScriptParser.Excerpt(text)}'"));
        return null;
    }

    public static readonly Option<string?> Scene = new("--scene")
    {
        HelpName = "NAME",
        Description = "Start in this scene instead of the start-up scene",
        CustomParser = r => NonBlank(r, "--scene", "a scene name"),
    };

    public static readonly Option<AdMode> Ads = AdsOption(AdMode.Simulated,
        "Advert network: simulated (shown in the window), instant (complete at once), early-close (closed before the end), none (no network)");

    /// <summary>The advert-mode option; the game and the tool commands differ only in its default.</summary>
    public static Option<AdMode> AdsOption(AdMode defaultMode, string description) => new("--ads")
    {
        HelpName = "simulated|instant|early-close|none",
        Description = description,
        DefaultValueFactory = _ => defaultMode,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (AdSettings.TryParse(text, out var mode)) return mode;
            r.AddError($"--ads: unknown advert mode '{text}' (simulated, instant, early-close or none)");
            // The return type has no null to signal failure, so some mode must be returned; the
            // error recorded above is what marks the input as bad.
            return defaultMode;
        },
    };

    /// <summary>
    /// The value is a nullable pair so that Read can tell "not given" (null) from a chosen size.
    /// </summary>
    public static readonly Option<(int W, int H)?> Size = new("--size")
    {
        HelpName = "WxH",
        Description = "Window size in pixels (default 1280x720)",
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (TryParseSize(text, out var w, out var h)) return (w, h);
            r.AddError($"--size: expected WIDTHxHEIGHT between 320x180 and 7680x4320, such as 1280x720, got '{text}'");
            return null;
        },
    };

    public static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start full screen (F11 toggles)" };
    public static readonly Option<bool> Headless = new("--headless") { Description = "No window: run --frames N frames at 1/60 s each and exit" };

    public static readonly Option<int?> Frames = new("--frames")
    {
        HelpName = "N",
        Description = "Run this many frames, then exit",
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // NumberStyles.None takes digits only, so signs and spaces are refused; "0" parses and
            // is then stopped by n > 0.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
            r.AddError($"--frames: expected a whole number of frames above 0, got '{text}'");
            return null;
        },
    };

    public static readonly Option<double?> ExitAfter = new("--exit-after")
    {
        HelpName = "SECONDS",
        Description = "Quit after this many seconds (real time in a window, game time headless)",
        CustomParser = r => Seconds(r, "--exit-after", 999_999),
    };

    public static readonly Option<string?> Screenshot = new("--screenshot")
    {
        HelpName = "PATH",
        Description = "Write a PNG of the last frame to PATH when the game exits (with --exit-after or --frames)",
        CustomParser = r =>
        {
            // Checked before the run, so a long run never ends in a picture that cannot be written.
            return NewFile(r, "--screenshot", "shot.png");
        },
    };

    // Developer aids, left out of the help.
    public static readonly Option<int?> RenderTest = new("--render-test")
    {
        Hidden = true,
        Arity = ArgumentArity.ZeroOrOne,
        Description = "Open the renderer's test scene with N extra meshes",
        CustomParser = r =>
        {
            // The arity lets the option stand alone: "--render-test" gives 300 meshes,
            // "--render-test 0" gives 0, and leaving the option out gives null.
            if (r.Tokens.Count == 0) return 300;
            if (int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 0 && n <= 20000) return n;
            r.AddError($"--render-test: expected a number of meshes from 0 to 20000, got '{r.Tokens[0].Value}'");
            return null;
        },
    };
    public static readonly Option<int?> RenderCrowd = new("--render-crowd")
    {
        Hidden = true,
        Description = "With --render-test: N of the city's walkers and traffic vehicles in view, to measure what drawing each costs",
        CustomParser = r =>
        {
            // No lower bound is tested because NumberStyles.None refuses a minus sign, so n cannot
            // be negative here.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= 2000) return n;
            r.AddError($"--render-crowd: expected a number of walkers and vehicles from 0 to 2000, got '{(r.Tokens.Count > 0 ? r.Tokens[0].Value : "")}'");
            return null;
        },
    };
    public static readonly Option<bool> Uncapped = new("--uncapped") { Hidden = true, Description = "No vsync and no frame cap (measurements)" };
    public static readonly Option<bool> Msaa = new("--msaa") { Description = "Smooth edges (4x multisampling); costs about half the frame rate on software OpenGL" };
    public static readonly Option<bool> ShowFps = new("--show-fps") { Hidden = true, Description = "Frame rate in the corner; average logged at exit" };

    public static readonly Option<int?> Quality = new("--quality")
    {
        HelpName = "low|medium|high",
        Description = "Quality preset for this run only (the saved one is kept)",
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // The option's value is the position in PresetNames, matched without regard to case,
            // so reordering that array changes what a preset word selects. The help and error
            // texts spell the names out and must be kept in step with it.
            int i = Array.FindIndex(Kickstand.Game.State.DisplaySettings.PresetNames, n => n.Equals(text, StringComparison.OrdinalIgnoreCase));
            if (i >= 0) return i;
            r.AddError($"--quality: expected low, medium or high, got '{Kickstand.Engine.Hosting.Scripting.ScriptParser.Excerpt(text)}'");
            return null;
        },
    };

    /// <summary>
    /// Splits at the first x or X: "1280X720" has it at index 4, giving 1280 and 720. On false the
    /// out values may already be filled ("100x50" leaves 100 and 50), so callers must go by the
    /// result.
    /// </summary>
    public static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Covers both no separator (-1) and nothing before it (0).
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)) return false;
        // The rest must be digits only, so "1280x" fails on empty text and "1280x720x2" on the
        // second x.
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)) return false;
        // Both ends are inclusive. The --size error message repeats these limits, so change them
        // together.
        return w is >= 320 and <= 7680 && h is >= 180 and <= 4320;
    }

    /// <summary>The session options these command-line values ask for (options not on the command line keep their defaults).</summary>
    public static DesktopOptions Read(ParseResult r)
    {
        // Switches that were not given read as false, hence VSync is on unless --uncapped is
        // present.
        var o = new DesktopOptions
        {
            DataDir = r.GetValue(DataDir),
            Scene = r.GetValue(Scene),
            Ads = r.GetValue(Ads),
            Fullscreen = r.GetValue(Fullscreen),
            VSync = !r.GetValue(Uncapped),
            Msaa = r.GetValue(Msaa),
            ShowFps = r.GetValue(ShowFps),
            UseSavedDisplay = true,
            Quality = r.GetValue(Quality),
        };
        // The Given marks record that the command line asked for a setting. They are derived from
        // the values, so "--fullscreen false" looks the same as leaving the switch out.
        o.FullscreenGiven = o.Fullscreen;
        // Inverted because --uncapped can only turn VSync off; a false VSync here therefore means
        // the switch was used.
        o.VSyncGiven = !o.VSync;
        o.MsaaGiven = o.Msaa;
        // Without --size, Width, Height and SizeGiven all keep the defaults of DesktopOptions.
        if (r.GetValue(Size) is { } s) { o.Width = s.W; o.Height = s.H; o.SizeGiven = true; }
        return o;
    }
}
