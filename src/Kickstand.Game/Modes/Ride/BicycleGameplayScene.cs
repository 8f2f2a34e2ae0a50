/*
 * Supplies the bicycle mode's settings and vehicle to the shared ride scene builder, and adds a
 * second reward counter to the result panel for the contact handler to hold.
 */
using Kickstand.Game.Modes;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;
using Kickstand.Game.UiEffects;

namespace Kickstand.Game.Modes.Ride;

/// <summary>"bicyclegameplay": the gentler time-limit bicycle levels.</summary>
public sealed class BicycleGameplayScene : RideSceneBuilder<gamemanagerbicycle, playercolissionbicycle>
{
    protected override GameMode Mode => GameModes.Bicycle;
    /// <summary>
    /// Tighter than the motorbike scene's 0.14.
    /// </summary>
    protected override float MaxGrade => 0.08f;

    protected override RidePlayer BuildPlayer(Transform players, Vector3 position, float yaw)
        => RideVehicles.Wrap(BikeFactory.CreateBicycle(position, yaw));

    /// <summary>
    /// Relies on the names "panel" and "rewardtext" in the result panel; the lookups have no
    /// fallback if either is renamed.
    /// </summary>
    protected override void SetUpHandler(playercolissionbicycle handler, Transform resultPanel)
    {
        // The bicycle's result panel counts the reward a second time beside the cash headline.
        var label = resultPanel.Find("panel")!.Find("rewardtext")!;
        var go = new GameObject("CoinAnimation", label);
        // Anchored to the label's right edge at mid height, then shifted 110 further right to
        // clear the headline.
        go.AddComponent<RectTransform>().At(new Vector2(1, 0.5f), new Vector2(120, 40), new Vector2(110, 0));
        var t = go.AddComponent<UiText>();
        t.text = "0"; t.fontSize = 26f; t.color = UiKit.Theme.TextDim;
        handler.CoinAnimation = go.AddComponent<CoinAnimation>();
    }
}
