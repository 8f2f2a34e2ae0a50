using Kickstand.Engine.Physics;

namespace Kickstand.Platform.VehicleKit;

/// <summary>The kinds of ground a tyre knows.</summary>
public enum SurfaceKind { Asphalt, Dirt, Grass, Snow }

/// <summary>
/// What a kind of ground does to a tyre: how much of its grip is left, how much it holds the car back, and whether a
/// slide on it squeals (asphalt) or only hisses (the loose kinds).
/// </summary>
public readonly record struct SurfaceGrip(SurfaceKind Kind, float Grip, float Rolling, bool Squeals);

/// <summary>
/// Ground materials for the vehicle kit. A collider with one of these materials gives the wheel on it that ground's
/// grip; any other material grips by its friction (0.8, the ground of the ride levels, counts as asphalt).
/// </summary>
public static class DriveSurfaces
{
    public static readonly PhysicsMaterial Asphalt = new("asphalt") { dynamicFriction = 0.8f, staticFriction = 0.8f };
    public static readonly PhysicsMaterial Dirt = new("dirt") { dynamicFriction = 0.6f, staticFriction = 0.6f };
    public static readonly PhysicsMaterial Grass = new("grass") { dynamicFriction = 0.55f, staticFriction = 0.55f };
    public static readonly PhysicsMaterial Snow = new("snow") { dynamicFriction = 0.3f, staticFriction = 0.3f };

    static readonly SurfaceGrip asphalt = new(SurfaceKind.Asphalt, 1f, 0f, true);
    static readonly SurfaceGrip dirt = new(SurfaceKind.Dirt, 0.68f, 0.02f, false);
    static readonly SurfaceGrip grass = new(SurfaceKind.Grass, 0.6f, 0.03f, false);
    static readonly SurfaceGrip snow = new(SurfaceKind.Snow, 0.34f, 0.015f, false);

    /// <summary>The material of a kind of ground.</summary>
    public static PhysicsMaterial Material(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Dirt => Dirt,
        SurfaceKind.Grass => Grass,
        SurfaceKind.Snow => Snow,
        _ => Asphalt,
    };

    public static SurfaceGrip Of(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Dirt => dirt,
        SurfaceKind.Grass => grass,
        SurfaceKind.Snow => snow,
        _ => asphalt,
    };

    /// <summary>The grip of the ground a wheel stands on.</summary>
    public static SurfaceGrip For(Collider? ground)
    {
        var m = ground?.sharedMaterial;
        if (m == null || ReferenceEquals(m, Asphalt) || ReferenceEquals(m, PhysicsMaterial.Default)) return asphalt;
        if (ReferenceEquals(m, Dirt)) return dirt;
        if (ReferenceEquals(m, Grass)) return grass;
        if (ReferenceEquals(m, Snow)) return snow;
        // A material of its own: grip scales with its friction against asphalt's, within sensible bounds.
        float g = System.Math.Clamp(m.dynamicFriction / Asphalt.dynamicFriction, 0.2f, 1.15f);
        return asphalt with { Grip = g, Squeals = g > 0.85f };
    }
}
