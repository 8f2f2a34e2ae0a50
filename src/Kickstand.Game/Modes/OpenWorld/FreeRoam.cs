using System.Globalization;
using Kickstand.Platform.VehicleKit;
using Kickstand.Game.State;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>
/// What shows once every delivery is made (at once when the mode starts with all of them made, or after the last
/// drop-off): the completion panel with the deliveries made and the prizes earned, Home and "Free roam". Free roam
/// closes the panel and leaves the world to drive, the change points of the last delivery still in place.
/// </summary>
public sealed class FreeRoam : Component
{
    public GameObject? panel;
    public UiText? deliveries, prizes;
    public BrakeButton? brake;
    public int count;
    public int total;

    public override void OnEnable()
    {
        if (deliveries != null) deliveries.text = count.ToString(CultureInfo.InvariantCulture);
        if (prizes != null) prizes.text = total.ToString("N0", CultureInfo.InvariantCulture);
        panel?.SetActive(true);
        DriveManagerSteps.Hold(brake, true);
    }

    /// <summary>The "Free roam" button: the panel goes, the truck is free.</summary>
    public void roam()
    {
        panel?.SetActive(false);
        DriveManagerSteps.Hold(brake, false);
    }

    public void home() => Scenes.Home.Go();
}
