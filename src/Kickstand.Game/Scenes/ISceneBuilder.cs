namespace Kickstand.Game.Scenes;

/// <summary>
/// One scene of the game. Every non-abstract implementation in this assembly is registered at start-up,
/// so adding a scene means adding one class.
/// </summary>
public interface ISceneBuilder
{
    string Name { get; }
    /// <summary>-1 when the scene is loaded by name only.</summary>
    int BuildIndex { get; }
    void Build(Scene scene);
}
