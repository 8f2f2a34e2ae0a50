namespace Kickstand.Game.Modes.Ride;

/// <summary>
/// Keeps the on-screen pause button for riding: it is dimmed and cannot be pressed while a cut-scene runs,
/// so the pause panel never opens behind the end cut-scene or the result panel.
/// </summary>
public sealed class PauseButtonGate : Component
{
    UiButton? button;
    IRideManager? manager;

    public override void Start()
    {
        button = GetComponent<UiButton>();
        manager = Runtime.FindAnyByName("gamemanager")?.GetComponent<IRideManager>();
    }

    public override void Update()
    {
        if (button == null || manager == null) return;
        bool riding = manager.RunsClock;
        if (button.interactable == riding) return;
        button.interactable = riding;
        button.RefreshTint();
    }
}
