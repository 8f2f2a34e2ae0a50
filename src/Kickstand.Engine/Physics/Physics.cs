using System.Numerics;

namespace Kickstand.Engine.Physics;

/// <summary>World settings and scene queries (ray and sphere casts against a layer mask).</summary>
public static class Physics
{
    public static Vector3 gravity = new(0f, -9.81f, 0f);
    /// <summary>Top angular speed of bodies that do not set their own (<see cref="Rigidbody.maxAngularVelocity"/>), radians per second.</summary>
    public static float defaultMaxAngularSpeed = 50f;
    /// <summary>
    /// Sub-steps per fixed step. One: contacts are speculative, so a sphere at twice the fastest bike's speed still
    /// stops at thin walls, and more sub-steps make a fast sphere hop over the inner edges of triangle meshes.
    /// </summary>
    public static int substepCount = 1;
    /// <summary>Whether casts hit trigger volumes when the caller does not say.</summary>
    public static bool queriesHitTriggers;

    static Physics() => Core.Runtime.ResetHooks += Reset;

    static void Reset()
    {
        gravity = new(0f, -9.81f, 0f);
        defaultMaxAngularSpeed = 50f;
        substepCount = 1;
        queriesHitTriggers = false;
        LayerMask.ResetNames();
    }


    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var sys = PhysicsSystem.Current;
        if (sys == null) { hit = default; return false; }
        return sys.Raycast(origin, direction, float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance, layerMask, queriesHitTriggers, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>; colliders it overlaps at the start are not hits.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var sys = PhysicsSystem.Current;
        if (sys == null) { hit = default; return false; }
        return sys.SphereCast(origin, radius, direction, float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance, layerMask, queriesHitTriggers, out hit);
    }

    /// <summary>
    /// Fills <paramref name="results"/> with every collider the ray meets, nearest first (one hit each); the nearest
    /// ones are kept when there are more than it holds. Returns how many were written. Allocates nothing.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var sys = PhysicsSystem.Current;
        if (sys == null) return 0;
        return sys.RaycastAll(origin, direction, results, float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance, layerMask, queriesHitTriggers);
    }

    /// <summary>The swept-sphere form of <see cref="RaycastAll"/>; colliders it overlaps at the start are not hits.</summary>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var sys = PhysicsSystem.Current;
        if (sys == null) return 0;
        return sys.SphereCastAll(origin, radius, direction, results, float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance, layerMask, queriesHitTriggers);
    }

    /// <summary>
    /// Whether a box at <paramref name="centre"/> (half sizes, turned by <paramref name="rotation"/>) overlaps any solid
    /// collider on <paramref name="layerMask"/>; the colliders of <paramref name="ignore"/> do not count. Triggers never
    /// count, nor triangle meshes (the ground under a spot). Allocates nothing.
    /// </summary>
    public static bool CheckBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, int layerMask = LayerMask.DefaultRaycastLayers, Rigidbody? ignore = null)
    {
        var sys = PhysicsSystem.Current;
        return sys != null && sys.CheckBox(centre, halfExtents, rotation, layerMask, ignore);
    }

    /// <summary>Whether bodies on these two layers collide (and triggers on them report).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layerA));
        PhysicsSystem.Instance.SetLayerCollision(layerA, layerB, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        PhysicsSystem.Current is { } s && !s.LayersCollide(layerA, layerB);
}
