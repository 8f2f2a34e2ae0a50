namespace Kickstand.Game.Modes.Ride;

/// <summary>
/// Shows the riding interface (clock, pause and hold buttons, minimap) only while the player rides: not during a
/// cut-scene, nor over the result or the loss panel; it comes back when riding resumes (more time after a loss).
/// The end cut-scene's own interface (its title and Skip button) goes once the result panel shows.
/// It switches canvases off rather than objects, so every object stays where the managers and tools look for it.
/// </summary>
public sealed class RideHudGate : Component
{
    /// <summary>The clock, the pause button and the hold buttons.</summary>
    public Canvas? hud;
    /// <summary>The minimap's canvas, and the camera that draws the map (idle while the map is hidden).</summary>
    public Canvas? overlay;
    public Camera? mapCamera;
    /// <summary>The end cut-scene's canvas.</summary>
    public Canvas? endCutsceneUi;
    public GameObject? players;
    public GameObject? cutsceneend;
    public GameObject? levelcomplete;
    public GameObject? losspannel;

    /// <summary>Whether the riding interface shows now.</summary>
    public bool Riding { get; private set; } = true;

    // After the frame's buttons, contacts and timed calls, before drawing: a panel never shares a frame with the HUD.
    public override void LateUpdate()
    {
        bool result = Shown(levelcomplete);
        Riding = (players == null || players.activeInHierarchy) && !Shown(cutsceneend) && !result && !Shown(losspannel);
        Switch(hud, Riding);
        Switch(overlay, Riding);
        if (mapCamera != null && mapCamera.enabled != Riding) mapCamera.enabled = Riding;
        Switch(endCutsceneUi, !result);
    }

    static bool Shown(GameObject? go) => go != null && go.activeSelf;

    static void Switch(Canvas? c, bool on)
    {
        if (c != null && c.enabled != on) c.enabled = on;
    }
}
