/*
 * Builds the completion panel hidden and wires it to a FreeRoam component on the root. Showing the
 * root runs FreeRoam.OnEnable, which fills in the two figures, opens the panel and holds the
 * brake.
 */
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>The open world's own panel: the completion panel (pause and settings come from the play-screen kit, as in every mode).</summary>
public static class OpenWorldPanels
{
    /// <summary>The completion panel inside the free-roam object: what was delivered, what it paid, Home and "Free roam".</summary>
    public static GameObject Completion(Transform panels, int deliveries, int prizes, BrakeButton brake)
    {
        var root = UiFactory.Element(panels, "freeroam", new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
        root.GetComponent<RectTransform>()!.Stretch();
        var panel = GamePanels.Modal(root.transform, "completion", "Every delivery made!", Theme.Positive, new Vector2(780, 460));
        // The labels go on the modal's child found by the name "panel", while the button row is
        // given the modal itself; renaming that child would break this lookup.
        var p = panel.transform.Find("panel")!;
        UiFactory.Label(p, "hint", "The valley is yours to roam: the change points still work", new Vector2(0.5f, 0), new Vector2(700, 40), new Vector2(0, 90), Theme.BodySize, Theme.TextDim);
        UiFactory.Label(p, "deliveries caption", "Deliveries made", new Vector2(0.5f, 0), new Vector2(320, 44), new Vector2(-150, 160), Theme.BodySize + 2, Theme.Text, TextAnchor.MiddleLeft);
        var made = UiFactory.Label(p, "deliveries", "", new Vector2(0.5f, 0), new Vector2(200, 44), new Vector2(170, 160), Theme.HeadingSize, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        UiFactory.Label(p, "prizes caption", "Prizes earned", new Vector2(0.5f, 0), new Vector2(320, 44), new Vector2(-150, 220), Theme.BodySize + 2, Theme.Text, TextAnchor.MiddleLeft);
        var earned = UiFactory.Label(p, "prizes", "", new Vector2(0.5f, 0), new Vector2(200, 44), new Vector2(170, 220), Theme.HeadingSize, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        // Declared before the buttons because their handlers capture the variable, not its value;
        // it is assigned below, before a click can come.
        FreeRoam? roam = null;
        GamePanels.Row(panel.transform, 40,
            ("roam", "Free roam", Theme.Positive, UiIcon.Play, () => roam?.roam()),
            ("home", "Home", Theme.Neutral, UiIcon.Home, () => roam?.home()));
        FocusHint.On(panel, first: "roam", back: "roam");
        roam = root.AddComponent<FreeRoam>(f => { f.panel = panel; f.deliveries = made; f.prizes = earned; f.brake = brake; f.count = deliveries; f.total = prizes; });
        // Both are hidden, but separately: the "Free roam" button closes only the panel, and the
        // root stays active.
        panel.SetActive(false);
        root.SetActive(false);
        return root;
    }
}
