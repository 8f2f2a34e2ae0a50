/*
 * Supplies the time-limit motorbike mode's settings and vehicle to the shared ride scene builder.
 */
using Kickstand.Game.Modes;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Modes.Ride;

/// <summary>"bikegamplay": the time-limit motorbike levels.</summary>
public sealed class BikeGameplayScene : RideSceneBuilder<gamemanagerbike, playercolission>
{
    protected override GameMode Mode => GameModes.TimeLimitBike;
    protected override float MaxGrade => 0.14f;

    /// <summary>
    /// RideAssists reads Chosen() again for the recorded vehicle name, so the choice must not
    /// change while the scene is built.
    /// </summary>
    protected override RidePlayer BuildPlayer(Transform players, Vector3 position, float yaw)
        => RideVehicles.Wrap(BikeFactory.CreateMotorbike(VehicleCatalog.Chosen(), position, yaw));
}
