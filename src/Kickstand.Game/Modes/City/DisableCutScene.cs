namespace Kickstand.Game.Modes.City;

/// <summary>Ends an in-scene cut-scene: the play interface comes up and the cut-scene goes.</summary>
public sealed class DisableCutScene : Component
{
    public GameObject? ui;
    public GameObject? cutScene;

    public void DisableCam()
    {
        Log.Debug("ui");
        ui?.SetActive(true);
        cutScene?.SetActive(false);
    }
}
