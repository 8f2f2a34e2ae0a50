namespace Kickstand.Game.Scenes.Levels;

/// <summary>Colliders of a ride level: the drivable ground, solid hazards and trigger volumes.</summary>
public static class RidePhysics
{
    public static void Ground(GameObject go, Mesh mesh) => MeshCollider.Create(go, mesh);

    public static void Solid(GameObject go, Vector3 size, Vector3 center) =>
        go.AddComponent<BoxCollider>(c => { c.size = size; c.center = center; });

    public static void Trigger(GameObject go, Vector3 size, Vector3 center) =>
        go.AddComponent<BoxCollider>(c => { c.size = size; c.center = center; c.isTrigger = true; });
}
