using Kickstand.Game.State;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>The end of the open world's intro: as soon as its object is shown, the world loads.</summary>
public sealed class Mode4cutscene : Component
{
    public override void OnEnable() => SceneManager.LoadScene(SceneNames.Mode4);
}
