namespace Kickstand.Game.Modes.City;

/// <summary>The driving interface and the minimap step aside while the result panel shows.</summary>
public sealed class CityPanelGate : Component
{
    public Canvas? hud;
    public Canvas? overlay;
    public Camera? mapCamera;
    public GameObject? levelcomplete;

    public override void LateUpdate()
    {
        bool driving = levelcomplete == null || !levelcomplete.activeInHierarchy;
        if (hud != null && hud.enabled != driving) hud.enabled = driving;
        if (overlay != null && overlay.enabled != driving) overlay.enabled = driving;
        // The map's camera costs a pass of its own; nobody sees it under the result.
        if (mapCamera != null && mapCamera.enabled != driving) mapCamera.enabled = driving;
    }
}
