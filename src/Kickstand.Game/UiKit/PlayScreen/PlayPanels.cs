using Kickstand.Game.Ads;
using Kickstand.Game.UiEffects;

namespace Kickstand.Game.UiKit;

/// <summary>
/// Where a play panel's card sits and how it comes in. Panels that share the screen with the medium-rectangle advert
/// at the top left rest off the centre and show it while they are open (<see cref="WithAdvert"/>).
/// </summary>
public sealed record PanelLook(Vector2? Size = null, Vector2 RestsAt = default, SlideType? Slide = null, bool WithAdvert = false)
{
    public static readonly PanelLook Centre = new();
}

/// <summary>
/// The pause, loss and fail panels of every play scene: a dimmed card (the object named after the panel's field, to
/// show and hide) with a title, one line saying what happens now, and a row of buttons.
/// </summary>
public static class PlayPanels
{
    /// <summary>The pause panel ("pausepannel"): its first button is selected and the back control stands for it.</summary>
    public static GameObject Pause(Transform panels, string hint, PanelLook look, params PanelButton[] buttons)
    {
        var pause = Card(panels, "pausepannel", "Paused", Theme.Secondary, hint, look, 50, buttons);
        FocusHint.On(pause, first: buttons[0].Name, back: buttons[0].Name);
        // The player's own driving keys along the card's foot, read each time it opens (they may have just changed).
        var card = pause.transform.Find("panel")!;
        var keys = UiFactory.Label(card, "driving keys", "", new Vector2(0.5f, 1f), new Vector2((look.Size?.X ?? 720) - 60, 30), new Vector2(0, -8), 18f, Theme.TextDim);
        // On the card, not the panel: the card is what comes back when settings opened from it close.
        card.gameObject.AddComponent<DrivingKeysLine>(l => l.text = keys);
        return pause;
    }

    /// <summary>A panel that ends the run (time up: "losspannel"; in the water: "levelfail"), in the warning colour.</summary>
    public static GameObject Loss(Transform panels, string name, string title, string hint, PanelLook look, params PanelButton[] buttons)
        => Card(panels, name, title, Theme.Negative, hint, look, 40, buttons);

    static GameObject Card(Transform panels, string name, string title, Color accent, string hint, PanelLook look, float rowFromBottom, PanelButton[] buttons)
    {
        var modal = GamePanels.Modal(panels, name, title, accent, look.Size, look.RestsAt, look.Slide);
        // The advert goes with the card: a card put aside for the settings takes its advert with it.
        if (look.WithAdvert) modal.transform.Find("panel")!.gameObject.AddComponent<onEnableondisable>();
        UiFactory.Label(modal.transform.Find("panel")!, "hint", hint, new Vector2(0.5f, 0.5f), new Vector2((look.Size?.X ?? 720) - 120, 40), new Vector2(0, -30),
            Theme.BodySize, Theme.TextDim);
        Row(modal.transform, rowFromBottom, buttons);
        return modal;
    }

    /// <summary>A row of panel buttons near the bottom of a modal's card.</summary>
    public static void Row(Transform modal, float fromBottom, PanelButton[] buttons)
    {
        var row = new (string, string, Color, UiIcon, Action)[buttons.Length];
        for (int i = 0; i < buttons.Length; i++) row[i] = (buttons[i].Name, buttons[i].Text, buttons[i].Color, buttons[i].Icon, buttons[i].Click);
        GamePanels.Row(modal, fromBottom, row);
    }
}

/// <summary>Shows the player's driving keys in one line whenever its panel opens.</summary>
public sealed class DrivingKeysLine : Component
{
    public UiText? text;

    public override void OnEnable()
    {
        if (text == null) return;
        text.text = State.ControlSettings.HelpLine((State.DriveAction.Throttle, "throttle"), (State.DriveAction.Brake, "brake"),
            (State.DriveAction.SteerLeft, "left"), (State.DriveAction.SteerRight, "right"), (State.DriveAction.HandBrake, "hand brake"),
            (State.DriveAction.Recover, "recover"), (State.DriveAction.Horn, "horn"), (State.DriveAction.Camera, "camera"));
    }
}
