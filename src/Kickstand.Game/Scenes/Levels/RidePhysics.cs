namespace Kickstand.Game.Scenes.Levels;

/// <summary>Colliders of a ride level: the drivable ground, solid hazards and trigger volumes.</summary>
public static class RidePhysics
{
    public static void Ground(GameObject go, Mesh mesh) { }
    public static void Solid(GameObject go, Vector3 size, Vector3 center, bool drivable = false) { }
    public static void Trigger(GameObject go, Vector3 size, Vector3 center) { }
}
