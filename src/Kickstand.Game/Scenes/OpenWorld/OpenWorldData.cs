using Kickstand.Game.Scenes.Levels;

namespace Kickstand.Game.Scenes.OpenWorld;

/// <summary>What a road is: its width and surface, and whether the truck may use it.</summary>
public enum RoadKind { Street, Country, Highway, Hill, Track, Path, Footbridge }

/// <summary>Buildings and landmarks the world places by name.</summary>
public enum BuildingKind { Depot, House, Shop, Cafe, Barn, Silo, Farmhouse, Hut, Mast, Crusher, Sawmill, Kiosk }

public static class RoadKinds
{
    /// <summary>Width of the drivable surface.</summary>
    public static float Width(RoadKind k) => k switch
    {
        RoadKind.Highway => 13f,
        RoadKind.Street => 9f,
        RoadKind.Country or RoadKind.Hill => 8f,
        RoadKind.Track => 3.2f,
        RoadKind.Path => 2.8f,
        _ => 2.4f,
    };

    /// <summary>Whether the truck fits: tracks, paths and footbridges are for the bike alone.</summary>
    public static bool TruckFits(RoadKind k) => k is RoadKind.Street or RoadKind.Country or RoadKind.Highway or RoadKind.Hill;

    /// <summary>The steepest grade the road's profile is eased to (rise per metre).</summary>
    public static float MaxGrade(RoadKind k) => k switch
    {
        RoadKind.Highway => 0.05f,
        RoadKind.Street or RoadKind.Country => 0.08f,
        RoadKind.Hill => 0.11f,
        RoadKind.Footbridge => 0.06f,
        _ => 0.2f,
    };
}

public sealed record WorldRoad(string Name, RoadKind Kind, Vector2[] Points)
{
    public float Width => RoadKinds.Width(Kind);
    public bool TruckFits => RoadKinds.TruckFits(Kind);
}

/// <summary>How the ground of a level area looks.</summary>
public enum FlatLook { Plain, Town, Fields }

/// <summary>A level area (a town, a farmyard) whose hills are pressed down toward <see cref="Height"/>.</summary>
public sealed record WorldFlat(Vector2 At, float Radius, float Height, FlatLook Look);

/// <summary>An oval lake: its centre, its two half-axes along x and z, and its water level.</summary>
public sealed record WorldLake(Vector2 At, Vector2 Radius, float Level);

/// <summary>A round stand of trees; the roads through it are kept clear.</summary>
public sealed record WorldForest(Vector2 At, float Radius, float Spacing);

/// <summary>A dug pit with rocky walls.</summary>
public sealed record WorldQuarry(Vector2 At, float Radius, float Depth);

public sealed record WorldBuilding(BuildingKind Kind, Vector2 At, float Facing);

/// <summary>A named point on a road, where a mode can put a stop.</summary>
public sealed record WorldPlace(string Name, Vector2 At);

/// <summary>The open world's description (content/openworld/openworld.json, "kind": "openworld").</summary>
public sealed record OpenWorldData(
    string File, string Name, int Seed, float Size, SkyLook Sky, float Hills, float HillScale,
    WorldFlat[] Flats, WorldLake[] Lakes, WorldForest[] Forests, WorldQuarry[] Quarries,
    WorldRoad[] Roads, WorldBuilding[] Buildings, WorldPlace[] Places)
{
    public float Half => Size / 2f;

    public WorldPlace? Place(string name)
    {
        foreach (var p in Places) if (p.Name == name) return p;
        return null;
    }
}
