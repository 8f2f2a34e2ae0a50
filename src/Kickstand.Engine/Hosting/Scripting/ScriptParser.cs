using System.Globalization;
using System.Text;

namespace Kickstand.Engine.Hosting.Scripting;

/// <summary>A line that could not be understood, with its number (from 1) and why.</summary>
public sealed record ScriptError(int Line, string Reason)
{
    public override string ToString() => $"line {Line}: {Reason}";
}

public sealed class ParsedScript
{
    /// <summary>Errors listed one a line up to this many; the rest are counted, so a wrong file never floods the terminal.</summary>
    public const int ListedErrors = 20;

    /// <summary>
    /// In script order. Blank, comment-only and faulty lines add nothing, so an index here is not a
    /// line number; each command is given its own.
    /// </summary>
    public List<ScriptCommand> Commands { get; } = new();
    /// <summary>
    /// In line order with at most one error a line, so Errors[0] is the earliest faulty line, which
    /// ScriptRunner reports as FailedLine.
    /// </summary>
    public List<ScriptError> Errors { get; } = new();
    public bool Ok => Errors.Count == 0;

    /// <summary>Writes the first <see cref="ListedErrors"/> errors, one a line, and how many more there are.</summary>
    public void WriteErrors(TextWriter to)
    {
        // With 23 errors this writes 20 lines, and the next statement adds "... and 3 more errors
        // (23 in all)".
        for (int i = 0; i < Errors.Count && i < ListedErrors; i++) to.WriteLine(ScriptParser.Printable(Errors[i].ToString()));
        if (Errors.Count > ListedErrors) to.WriteLine($"... and {Errors.Count - ListedErrors} more errors ({Errors.Count} in all)");
    }
}

/// <summary>
/// Reads the play-script language: one command per line, <c>#</c> starts a comment (outside quotes).
/// Names of buttons, objects and scenes run to the end of the line, so they may hold spaces ("level_select 7").
/// </summary>
public static class ScriptParser
{
    /// <summary>No single step may ask for more than ten minutes of game time, so a script always ends.</summary>
    public const float MaxSeconds = 600f;
    /// <summary>Ten minutes of frames at 60 a second.</summary>
    public const int MaxFrames = 36000;

    /// <summary>
    /// Keeps number reading independent of the machine's language: the decimal sign is a dot
    /// everywhere.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Game time a whole script may take unless the caller allows more: one hour.</summary>
    public const float DefaultTimeLimit = 3600f;
    /// <summary>Game time a session typed line by line may take: ten days, as much as --time-limit allows.</summary>
    public const float MaxInteractiveTime = 864_000f;

    /// <summary>The most of a line or value an error message quotes.</summary>
    const int ExcerptLength = 60;

    /// <summary>
    /// Empty text gives no commands and no errors, so it is Ok. In the split below, CR LF has to
    /// stand before the lone CR: separators are tried in order, and otherwise each CR LF would
    /// count as two line ends and push the error numbers off.
    /// </summary>
    public static ParsedScript Parse(string text)
    {
        var result = new ParsedScript();
        // Lines end in LF, CR LF or a lone CR (old editors): each is one line end.
        var lines = text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None);
        for (int i = 0; i < lines.Length; i++)
        {
            int number = i + 1;
            string? line;
            // An unclosed quote is found here, and the line is then skipped, so it yields this one
            // error and not a second from ParseLine.
            try { line = StripComment(lines[i]).Trim(); }
            catch (FormatException ex) { result.Errors.Add(new ScriptError(number, ex.Message)); continue; }
            if (line.Length == 0) continue;
            try { result.Commands.Add(ParseLine(number, line)); }
            catch (FormatException ex) { result.Errors.Add(new ScriptError(number, ex.Message)); }
        }
        return result;
    }

    /// <summary>
    /// Reads one line as line <paramref name="number"/> of a script typed line by line. Returns the command, or null for a
    /// blank or comment-only line; <paramref name="error"/> says why a line cannot be read.
    /// </summary>
    public static ScriptCommand? ParseOne(int number, string text, out string? error)
    {
        error = null;
        try
        {
            string line = StripComment(text.TrimEnd('\r', '\n')).Trim();
            return line.Length == 0 ? null : ParseLine(number, line);
        }
        catch (FormatException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Tracks whether the scan is inside quotes: print object A#1 loses "#1", while expect text A =
    /// "#1" keeps it. Quotes count anywhere in the line, so a name holding a single quote mark
    /// makes the line an error.
    /// </summary>
    static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            // Skips the character after a backslash, so \" doesn't end the quoted text. Unquote
            // reads escapes the same way, and the two must agree on where a text ends.
            if (quoted && c == '\\') { i++; continue; }
            if (c == '"') quoted = !quoted;
            else if (c == '#' && !quoted) return line[..i];
        }
        if (quoted) throw new FormatException("a quoted text is not closed");
        return line;
    }

    static ScriptCommand ParseLine(int n, string line)
    {
        var (word, rest) = Split(line);
        switch (word)
        {
            case "scene":
                return new SceneCommand(n, line, Need(rest, "scene needs a scene name"));
            case "wait":
                return ParseWait(n, line, rest);
            case "frames":
            {
                if (!int.TryParse(rest, NumberStyles.None, Inv, out int count))
                    throw new FormatException($"frames needs a whole number of frames, not '{Excerpt(rest)}'");
                if (count > MaxFrames) throw new FormatException($"frames {count} is more than {MaxFrames} (ten minutes at 60 frames a second)");
                return new FramesCommand(n, line, count);
            }
            case "press":
                return new PressCommand(n, line, Need(rest, "press needs a button name"));
            case "hold":
            {
                var (name, secs) = SplitLast(rest, "hold needs a button name and a number of seconds");
                return new HoldCommand(n, line, name, Seconds(secs, "hold"));
            }
            case "key":
            {
                var (name, arg) = Split(rest);
                if (name.Length == 0 || arg.Length == 0) throw new FormatException("key needs a key name and down, up or a number of seconds");
                if (!ScriptKeys.TryParse(name, out var key)) throw new FormatException($"unknown key '{Excerpt(name)}' (keys: {ScriptKeys.Examples})");
                return arg switch
                {
                    "down" => new KeyCommand(n, line, key.Value, true, null),
                    "up" => new KeyCommand(n, line, key.Value, false, null),
                    _ => new KeyCommand(n, line, key.Value, true, Seconds(arg, "key")),
                };
            }
            case "slider":
            {
                var (name, value) = SplitLast(rest, "slider needs a slider name and a value");
                return new SliderCommand(n, line, name, Number(value, "slider value"));
            }
            case "set":
                return ParseSet(n, line, rest);
            case "expect":
                return ParseExpect(n, line, rest);
            case "print":
            {
                var (what, name) = Split(rest);
                return what switch
                {
                    "prefs" when name.Length == 0 => new PrintCommand(n, line, PrintWhat.Prefs, null),
                    "scene" when name.Length == 0 => new PrintCommand(n, line, PrintWhat.Scene, null),
                    "tree" when name.Length == 0 => new PrintCommand(n, line, PrintWhat.Tree, null),
                    "object" => new PrintCommand(n, line, PrintWhat.Object, Need(name, "print object needs an object name")),
                    _ => throw new FormatException("print needs prefs, scene, tree or object NAME"),
                };
            }
            case "screenshot":
                return new ScreenshotCommand(n, line, Need(Unquote(rest), "screenshot needs a file path"));
            case "autopilot":
                return new AutopilotCommand(n, line, Seconds(rest, "autopilot"));
            case "shots":
                return ParseShots(n, line, rest);
            case "quit":
                if (rest.Length > 0) throw new FormatException("quit takes nothing after it");
                return new QuitCommand(n, line);
            default:
                throw new FormatException($"unknown command '{Excerpt(word)}' (commands: scene, wait, frames, press, hold, key, slider, set, expect, print, screenshot, shots, autopilot, quit)");
        }
    }

    /// <summary>The shortest spacing of <c>shots</c>: one picture every frame at 60 frames a second.</summary>
    public const float MinShotSpacing = 1f / 60f;

    // "shots EVERY PATTERN" (a picture every EVERY seconds of game time; {n} in the pattern counts them) or "shots off".
    static ScriptCommand ParseShots(int n, string line, string rest)
    {
        if (rest == "off") return new ShotsCommand(n, line, 0f, null);
        var (every, pattern) = Split(rest);
        if (every.Length == 0 || pattern.Length == 0) throw new FormatException("shots needs a number of seconds and a file pattern (with {n} for the count), or off");
        float seconds = Seconds(every, "shots");
        if (seconds < MinShotSpacing) throw new FormatException($"shots {Excerpt(every)} is closer than one frame (at least {MinShotSpacing.ToString("0.####", Inv)} s)");
        string path = Unquote(pattern);
        if (path.Length == 0) throw new FormatException("shots needs a file pattern");
        return new ShotsCommand(n, line, seconds, path);
    }

    /// <summary>How long a <c>wait until</c> without its own limit waits, in seconds.</summary>
    public const float DefaultWaitLimit = 30f;

    // "wait SECONDS", "wait until active NAME", "wait until inactive NAME", or with a limit: "wait 12 until active NAME".
    static ScriptCommand ParseWait(int n, string line, string rest)
    {
        // For "wait 12 until active Big Door", first is "12" and more is "until active Big Door".
        // For a plain wait the whole rest goes to Seconds, so "wait 5 x" fails instead of waiting
        // 5.
        var (first, more) = Split(rest);
        float limit = DefaultWaitLimit;
        if (first != "until")
        {
            if (!more.StartsWith("until", StringComparison.Ordinal)) return new WaitCommand(n, line, Seconds(rest, "wait"));
            // The limit obeys MaxSeconds as well. Zero is allowed and makes the runner look once
            // without stepping a frame.
            limit = Seconds(first, "wait");
            (first, more) = Split(more);
            // The test above only compares the beginning, so a word such as "untilx" gets this far
            // and is refused here.
            if (first != "until") throw new FormatException("wait needs a number of seconds, or until active NAME / until inactive NAME");
        }
        var (state, name) = Split(more);
        return state switch
        {
            "active" => new WaitUntilCommand(n, line, Need(name, "wait until active needs an object name"), true, limit),
            "inactive" => new WaitUntilCommand(n, line, Need(name, "wait until inactive needs an object name"), false, limit),
            _ => throw new FormatException("wait until needs active NAME or inactive NAME"),
        };
    }

    /// <summary>
    /// Key and type are single words; the value is the rest of the line. A string value may be
    /// missing and is then stored as empty text, while int and float refuse an empty value.
    /// </summary>
    static ScriptCommand ParseSet(int n, string line, string rest)
    {
        var (key, more) = Split(rest);
        var (type, raw) = Split(more);
        if (key.Length == 0 || type.Length == 0) throw new FormatException("set needs a key, a type (int, float or string) and a value");
        switch (type)
        {
            case "int":
                // Allows a sign but no decimal point or exponent; a number outside the int range
                // fails as well.
                if (!int.TryParse(raw, NumberStyles.AllowLeadingSign, Inv, out int i)) throw new FormatException($"'{Excerpt(raw)}' is not an int");
                return new SetPrefCommand(n, line, key, new PrefValue(PrefType.Int, i, 0f, null));
            case "float":
                return new SetPrefCommand(n, line, key, new PrefValue(PrefType.Float, 0, Number(raw, "float value"), null));
            case "string":
                return new SetPrefCommand(n, line, key, new PrefValue(PrefType.String, 0, 0f, Unquote(raw)));
            default:
                throw new FormatException($"unknown type '{Excerpt(type)}' (int, float or string)");
        }
    }

    static ScriptCommand ParseExpect(int n, string line, string rest)
    {
        var (what, more) = Split(rest);
        switch (what)
        {
            case "pref":
            {
                // Splits at the first '=', so the value may hold more of them but the key can't:
                // "a = b=c" gives "a" and "b=c".
                int eq = more.IndexOf('=');
                if (eq < 0) throw new FormatException("expect pref needs KEY = VALUE");
                string key = more[..eq].Trim();
                // Stays raw text, quotes included, because the type is known only when the runner
                // finds the stored value. An expected empty string is written as "", which passes
                // the length check below.
                string value = more[(eq + 1)..].Trim();
                if (key.Length == 0 || key.Contains(' ')) throw new FormatException("expect pref needs one key before '='");
                if (value.Length == 0) throw new FormatException("expect pref needs a value after '='");
                return new ExpectPrefCommand(n, line, key, value);
            }
            case "scene":
            {
                if (!more.StartsWith('=')) throw new FormatException("expect scene needs = NAME");
                return new ExpectSceneCommand(n, line, Need(more[1..].Trim(), "expect scene needs a scene name after '='"));
            }
            case "active":
                return new ExpectActiveCommand(n, line, Need(more, "expect active needs an object name"), true);
            case "inactive":
                return new ExpectActiveCommand(n, line, Need(more, "expect inactive needs an object name"), false);
            case "text":
            {
                // The first quote mark ends the name part, which must then end in '='. Only that
                // last '=' is cut off, so the name may hold others: a=b = "x" gives the name
                // "a=b".
                int quote = more.IndexOf('"');
                string head = quote < 0 ? more : more[..quote].TrimEnd();
                if (quote < 0 || !head.EndsWith('=')) throw new FormatException("expect text needs NAME = \"TEXT\"");
                string name = Need(head[..^1].Trim(), "expect text needs an object name");
                string text = Unquote(more[quote..]);
                return new ExpectTextCommand(n, line, name, text);
            }
            default:
                throw new FormatException("expect needs pref, scene, active, inactive or text");
        }
    }

    /// <summary>
    /// Never fails: a single word gives an empty rest, and empty input gives two empty strings,
    /// which callers test for. Spaces inside the rest are kept.
    /// </summary>
    static (string first, string rest) Split(string s)
    {
        s = s.Trim();
        int sp = s.IndexOfAny([' ', '\t']);
        return sp < 0 ? (s, "") : (s[..sp], s[(sp + 1)..].Trim());
    }

    /// <summary>
    /// Both parts are non-empty on return, since the text is trimmed before the search; callers
    /// need no further check.
    /// </summary>
    static (string head, string last) SplitLast(string s, string usage)
    {
        s = s.Trim();
        int sp = s.LastIndexOfAny([' ', '\t']);
        if (sp < 0) throw new FormatException(usage);
        return (s[..sp].Trim(), s[(sp + 1)..]);
    }

    static string Need(string s, string message) => s.Length == 0 ? throw new FormatException(message) : s;

    /// <summary>
    /// Accepts a sign and an exponent, such as -1.5e2. The finite check is needed because NaN,
    /// infinity and overflowing numbers can parse successfully.
    /// </summary>
    static float Number(string s, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, Inv, out float v) || !float.IsFinite(v))
            throw new FormatException($"{what} must be a number, not '{Excerpt(s)}'");
        return v;
    }

    /// <summary>
    /// Stricter than Number: no sign or exponent, so the result is from 0 to MaxSeconds, both
    /// included. 600 passes and 600.5 doesn't.
    /// </summary>
    static float Seconds(string s, string command)
    {
        if (!float.TryParse(s, NumberStyles.AllowDecimalPoint, Inv, out float v) || !float.IsFinite(v))
            throw new FormatException($"{command} needs a number of seconds, not '{Excerpt(s)}'");
        if (v > MaxSeconds) throw new FormatException($"{command} {Excerpt(s)} is longer than {MaxSeconds:0} seconds (ten minutes of game time)");
        return v;
    }

    /// <summary>Text from a script as an error message may quote it: control characters shown as '?', cut to a short length.</summary>
    public static string Excerpt(string s)
    {
        // Replacing keeps the length, so the cut falls at the same place as in the source text.
        // The result has at most 63 characters, dots included.
        string p = Printable(s);
        return p.Length <= ExcerptLength ? p : p[..ExcerptLength] + "...";
    }

    /// <summary>The text with every control or unprintable character replaced by '?' (a binary file must not reach the terminal raw).</summary>
    public static string Printable(string s)
    {
        int k = 0;
        while (k < s.Length && IsPrintable(s[k])) k++;
        if (k == s.Length) return s;
        var sb = new StringBuilder(s.Length);
        // Works on single chars, so a character stored as a surrogate pair, such as an emoji,
        // becomes two question marks.
        foreach (char c in s) sb.Append(IsPrintable(c) ? c : '?');
        return sb.ToString();
    }

    /// <summary>
    /// Tab belongs to the Control category and is let through first; line breaks are not, so
    /// printed text stays on one line.
    /// </summary>
    static bool IsPrintable(char c) => c == '\t' || CharUnicodeInfo.GetUnicodeCategory(c) is not
        (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);

    /// <summary>
    /// Why bytes cannot be a script (a zero byte, or not UTF-8 text), or null when they can. Decodes them into
    /// <paramref name="text"/> when they can.
    /// </summary>
    public static string? Decode(byte[] bytes, out string text)
    {
        text = "";
        // Looked for before decoding, because a zero byte is valid UTF-8 and would pass the strict
        // decoder.
        int zero = Array.IndexOf(bytes, (byte)0);
        if (zero >= 0) return $"it is not a text file (a zero byte at offset {zero})";
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException ex) { return $"it is not UTF-8 text (byte {ex.Index} cannot be read)"; }
        // GetString keeps a byte order mark as a character. Left in, it would stick to the first
        // word and make that command unknown.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return null;
    }

    /// <summary>A value in double quotes (with \" \\ \n \t escapes) or, without quotes, the text as it stands.</summary>
    public static string Unquote(string s)
    {
        s = s.Trim();
        // Without an opening quote, backslashes are ordinary characters and nothing is unescaped.
        if (!s.StartsWith('"')) return s;
        var sb = new StringBuilder();
        for (int i = 1; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\\' && i + 1 < s.Length)
            {
                char e = s[++i];
                // Any other escaped character stands for itself, which covers \" and \\.
                sb.Append(e switch { 'n' => '\n', 't' => '\t', _ => e });
            }
            else if (c == '"')
            {
                // The closing quote must be the last character, so "a" b is refused.
                if (i != s.Length - 1) throw new FormatException($"unexpected text after the closing quote: '{Excerpt(s[(i + 1)..])}'");
                return sb.ToString();
            }
            else sb.Append(c);
        }
        // Reached when no unescaped quote follows the opening one, as with a lone quote mark or a
        // text ending in \".
        throw new FormatException("a quoted text is not closed");
    }
}
