using Kickstand.Game.Modes;

namespace Kickstand.Desktop.Scripting;

/// <summary>The game's driver (the bot the ride tests use), as the script runner's hooks.</summary>
static class GameAutopilot
{
    public static Func<object?> Engage { get; } = () => Autopilot.Engage();
    public static Action Disengage { get; } = Autopilot.Disengage;
}
