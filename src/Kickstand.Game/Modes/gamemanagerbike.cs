/*
 * Fits the shared RideManager to the motorbike, giving its scene name and sending home to
 * MainMenu.
 */
using Kickstand.Game.State;

namespace Kickstand.Game.Modes;

/// <summary>The motorbike scene's level manager.</summary>
public sealed class gamemanagerbike : RideManager<playercolission>
{
    protected override string SceneName => SceneNames.BikeGameplay;

    public override void home() => SceneManager.LoadScene(SceneNames.MainMenu);
}
