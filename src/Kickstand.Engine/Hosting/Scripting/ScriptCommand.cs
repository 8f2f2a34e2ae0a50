namespace Kickstand.Engine.Hosting.Scripting;

/// <summary>One line of a play script, parsed. <see cref="Line"/> counts from 1; <see cref="Text"/> is the line without its comment.</summary>
public abstract record ScriptCommand(int Line, string Text);

public sealed record SceneCommand(int Line, string Text, string Scene) : ScriptCommand(Line, Text);
public sealed record WaitCommand(int Line, string Text, float Seconds) : ScriptCommand(Line, Text);
/// <summary>Steps frames until the object is (or is not) active, failing after <see cref="Limit"/> seconds.</summary>
public sealed record WaitUntilCommand(int Line, string Text, string Object, bool Active, float Limit) : ScriptCommand(Line, Text);
public sealed record FramesCommand(int Line, string Text, int Count) : ScriptCommand(Line, Text);
public sealed record PressCommand(int Line, string Text, string Button) : ScriptCommand(Line, Text);
public sealed record HoldCommand(int Line, string Text, string Button, float Seconds) : ScriptCommand(Line, Text);
/// <summary>A key pressed or released (<see cref="Seconds"/> null), or held for <see cref="Seconds"/>.</summary>
public sealed record KeyCommand(int Line, string Text, KeyCode Key, bool Down, float? Seconds) : ScriptCommand(Line, Text);
public sealed record SliderCommand(int Line, string Text, string Slider, float Value) : ScriptCommand(Line, Text);
public sealed record SetPrefCommand(int Line, string Text, string Key, PrefValue Value) : ScriptCommand(Line, Text);
public sealed record ExpectPrefCommand(int Line, string Text, string Key, string Expected) : ScriptCommand(Line, Text);
public sealed record ExpectSceneCommand(int Line, string Text, string Scene) : ScriptCommand(Line, Text);
public sealed record ExpectActiveCommand(int Line, string Text, string Object, bool Active) : ScriptCommand(Line, Text);
public sealed record ExpectTextCommand(int Line, string Text, string Object, string Expected) : ScriptCommand(Line, Text);
public enum PrintWhat { Prefs, Scene, Object, Tree }
public sealed record PrintCommand(int Line, string Text, PrintWhat What, string? Object) : ScriptCommand(Line, Text);
public sealed record ScreenshotCommand(int Line, string Text, string Path) : ScriptCommand(Line, Text);
public sealed record AutopilotCommand(int Line, string Text, float Seconds) : ScriptCommand(Line, Text);
/// <summary>A picture every <see cref="Every"/> seconds of game time from here on, to <see cref="Pattern"/> ({n} counts them); null pattern: no more.</summary>
public sealed record ShotsCommand(int Line, string Text, float Every, string? Pattern) : ScriptCommand(Line, Text);
/// <summary>Ends the script here, as its end would.</summary>
public sealed record QuitCommand(int Line, string Text) : ScriptCommand(Line, Text);

public enum PrefType { Int, Float, String }

/// <summary>A typed store value written by a <c>set</c> line.</summary>
public readonly record struct PrefValue(PrefType Type, int Int, float Float, string? String);
