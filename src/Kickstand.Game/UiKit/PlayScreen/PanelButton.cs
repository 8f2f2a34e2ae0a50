namespace Kickstand.Game.UiKit;

/// <summary>
/// A button of a play panel: its object is named after the operation it calls (<see cref="Name"/>), and its words,
/// colour and icon are those of its role, the same in every mode.
/// </summary>
public readonly record struct PanelButton(string Name, string Text, Color Color, UiIcon Icon, Action Click)
{
    public static PanelButton Resume(Action click) => new("resumegame", "Resume", Theme.Positive, UiIcon.Play, click);
    public static PanelButton Settings(Action click) => new("settingon", "Settings", Theme.Neutral, UiIcon.Gear, click);
    /// <summary>Restart, named after the mode's own operation ("restartlevel", "restartgame").</summary>
    public static PanelButton Restart(string op, Action click) => new(op, "Restart", Theme.Secondary, UiIcon.Restart, click);
    public static PanelButton Home(Action click) => new("home", "Home", Theme.Neutral, UiIcon.Home, click);
    /// <summary>Next, named after the mode's own operation ("nextlevel", "next").</summary>
    public static PanelButton Next(string op, Action click) => new(op, "Next", Theme.Positive, UiIcon.ArrowRight, click);
    /// <summary>A rewarded advert offered on a panel ("+60 s", "Double reward").</summary>
    public static PanelButton Advert(string op, string text, Action click) => new(op, text, Theme.Primary, UiIcon.Video, click);
}
