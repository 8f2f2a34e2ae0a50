/*
 * Supplies the motorbike variant of the ride scene: through these overrides the base builder gets
 * the scene name, level set, grade limit and player, the last being the chosen motorbike wrapped
 * under the players transform.
 */
using Kickstand.Game.Modes;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Scenes;

/// <summary>"bikegamplay": the ten time-limit motorbike levels.</summary>
public sealed class BikeGameplayScene : RideSceneBuilder<gamemanagerbike, playercolission>
{
    public override string Name => SceneNames.BikeGameplay;
    protected override string LevelSet => "bike";
    protected override float MaxGrade => 0.14f;

    protected override RidePlayer BuildPlayer(Transform players, Vector3 position, float yaw)
        => RideVehicles.Wrap(BikeFactory.CreateMotorbike(VehicleCatalog.Chosen(), position, yaw), players);
}
