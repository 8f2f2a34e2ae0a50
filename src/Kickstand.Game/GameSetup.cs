using System.Reflection;
using Kickstand.Game.Scenes;

namespace Kickstand.Game;

/// <summary>Registers the game's scenes and clears its static state; every host calls this once after the engine reset.</summary>
public static class GameSetup
{
    /// <summary>Static state of game classes, cleared between runs in one process (tests).</summary>
    public static event Action? ResetStatics;

    static readonly ISceneBuilder[] builders = FindBuilders();

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own assemblies are kept whole in trimmed and native builds (see Kickstand.Desktop.csproj)")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The game's own assemblies are kept whole in trimmed and native builds (see Kickstand.Desktop.csproj)")]
    static ISceneBuilder[] FindBuilders() => typeof(GameSetup).Assembly.GetTypes()
        .Where(t => typeof(ISceneBuilder).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (ISceneBuilder)Activator.CreateInstance(t)!)
        .OrderBy(b => b.BuildIndex < 0 ? int.MaxValue : b.BuildIndex).ThenBy(b => b.Name, StringComparer.Ordinal)
        .ToArray();

    public static IReadOnlyList<ISceneBuilder> Builders => builders;

    public static void Configure()
    {
        ResetStatics?.Invoke();
        State.DisplaySettings.Overrides = new();
        foreach (var b in builders) SceneManager.Register(b.Name, b.BuildIndex, b.Build);
        SceneManager.BuildFailed = SceneErrorPanel.ForFailedBuild;
        Runtime.AddSystem(new Vehicles.SeatInput());
    }

    /// <summary>The scene the game opens with (build index 0).</summary>
    public const int StartSceneIndex = 0;
}
