using System.Reflection;
using Kickstand.Game;

namespace Kickstand.Desktop.Scripting;

/// <summary>The game's driver (the bot the ride tests use), when this build has one.</summary>
static class GameAutopilot
{
    // Looked up by name so the tools build before the ride modes exist.
    static readonly Type? type = typeof(GameSetup).Assembly.GetType("Kickstand.Game.Modes.Autopilot");
    static readonly MethodInfo? engage = type?.GetMethod("Engage", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
    static readonly MethodInfo? disengage = type?.GetMethod("Disengage", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);

    public static Func<object?>? Engage => engage == null ? null : () => engage.Invoke(null, null);
    public static Action? Disengage => disengage == null ? null : () => disengage.Invoke(null, null);
}
