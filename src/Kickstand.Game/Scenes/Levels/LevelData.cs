namespace Kickstand.Game.Scenes.Levels;

/// <summary>A pond beside the road: at a fraction of the route, on one side, this far from the centre line.</summary>
public sealed record WaterSpec(float At, int Side, float Offset, float Radius);

/// <summary>A jump on the road at a fraction of the route.</summary>
public sealed record RampSpec(float At, float Height, float Length);

/// <summary>
/// One ride level as read from its data file. Positions along the road are fractions of the route's length
/// (0 its first point, 1 its last), so checkpoints and the finish always sit on the road.
/// </summary>
public sealed record LevelData(
    string File,
    string Name,
    float TimeForLevel,
    int Seed,
    float Hills,
    float HillScale,
    float Margin,
    Color Ground,
    Color Accent,
    float RoadWidth,
    Vector2[] Route,
    float Start,
    float[] Checkpoints,
    float Finish,
    WaterSpec[] Water,
    RampSpec[] Ramps,
    int Trees,
    int Rocks,
    float Fence);
