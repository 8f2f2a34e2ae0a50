using Kickstand.Game.State;

namespace Kickstand.Game.Modes.City;

/// <summary>The end of the city intro: as soon as its object is shown, the city loads.</summary>
public sealed class Mode3cutscene : Component
{
    public override void OnEnable() => SceneManager.LoadScene(SceneNames.MetroCity);
}
