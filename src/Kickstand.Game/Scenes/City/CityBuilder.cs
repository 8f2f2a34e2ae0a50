using Kickstand.Game.State;
using Kickstand.Game.Worlds;

namespace Kickstand.Game.Scenes.City;

/// <summary>What the built city offers the scene: its plan, its signals and the places kept clear for the level.</summary>
public sealed class BuiltCity
{
    public required CityLayout Layout;
    public required GameObject Root;
    public required CitySignals Signals;
    public int Buildings;
}

/// <summary>
/// The city's building helpers: its skies, and the solid boxes and placed meshes its feature builders are made of
/// (ground and river <see cref="CityGround"/>, ring road and highway <see cref="CityRing"/>, blocks
/// <see cref="CityBlocks"/>, street furniture <see cref="CityStreets"/>, the minimap's picture <see cref="CityMap"/>,
/// run in order by <see cref="CityWorld"/>).
/// </summary>
public static class CityBuilder
{
    /// <summary>The city without its traffic, as the world builder makes it (see <see cref="CityWorld"/>).</summary>
    public static BuiltCity Build(Transform? parent, CityLayout layout, IReadOnlyList<Vector3> keepClear)
        => Of(WorldBuilder.Build(layout, new WorldOptions { Parent = parent, KeepClear = keepClear }));

    /// <summary>The city's own view of a world built from its layout.</summary>
    public static BuiltCity Of(BuiltWorld world) => new()
    {
        Layout = (CityLayout)world.Plan, Root = world.Root, Signals = world.Get<CitySignals>()!, Buildings = world.Get<CityWorld.Stats>()?.Buildings ?? 0,
    };

    /// <summary>
    /// The level's sky over the city, its fog drawn in closer than over open country: between the blocks nobody sees
    /// far, and what the fog hides is not drawn.
    /// </summary>
    public static Levels.LevelSky SkyFor(CityLayout layout, CityLevel level)
    {
        var sky = PresetSky(layout, level);
        return sky with { FogStart = MathF.Min(sky.FogStart, 60f), FogEnd = MathF.Min(sky.FogEnd, 210f) };
    }

    /// <summary>
    /// The level's sky for the flight over the city: from a hundred metres up the street fog would hide the whole
    /// city, so the haze starts past the near blocks and ends beyond the far side of the grid.
    /// </summary>
    public static Levels.LevelSky FlightSkyFor(CityLayout layout, CityLevel level)
    {
        var sky = PresetSky(layout, level);
        return sky with { FogStart = MathF.Max(sky.FogStart, 260f), FogEnd = MathF.Max(sky.FogEnd, 760f) };
    }

    /// <summary>The level's own time of day, else the city's.</summary>
    static Levels.LevelSky PresetSky(CityLayout layout, CityLevel level) => Levels.LevelSky.Preset(level.Sky ?? layout.Data.Sky);

    /// <summary>A static box collider on its own object (walls, decks, kerbs).</summary>
    internal static GameObject Solid(Transform parent, string name, Vector3 centre, Vector3 size, Quaternion? rotation = null, string? tag = null)
    {
        var go = new GameObject(name, parent);
        if (tag != null) go.tag = tag;
        go.transform.position = centre;
        if (rotation is { } q) go.transform.rotation = q;
        go.AddComponent<BoxCollider>(c => c.size = size);
        return go;
    }

    internal static GameObject Instance(Transform parent, string name, Mesh mesh, Vector3 position, float yaw, Color tint, Vector3? scale = null,
        Mesh? far = null, float farDistance = float.PositiveInfinity, bool unlit = false)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        go.transform.rotation = Euler.ToQuaternion(0, yaw, 0);
        if (scale is { } s) go.transform.localScale = s;
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.color = tint; r.farMesh = far; r.farDistance = farDistance; r.unlit = unlit; });
        return go;
    }

    internal static float YawOf(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
}
