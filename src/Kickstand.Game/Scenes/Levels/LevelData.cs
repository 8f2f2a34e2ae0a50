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
    float Fence)
{
    public LevelLook Look { get; init; } = new();
}

/// <summary>How the ground away from the road is shaped.</summary>
public enum TerrainShape { Rolling, Valley, Plateau, Canyon }

/// <summary>The time of day and weather of a level: sky, fog and sunlight.</summary>
public enum SkyLook { Noon, Morning, Golden, Dusk, Overcast }

/// <summary>How many props of each kind a level scatters (counts), or their spacing along the road (metres, 0 = none).</summary>
public sealed record PropSpec(
    int Pines = 0, int RoundTrees = 0, int Birches = 0, int Rocks = 0, int Bushes = 0, int HayBales = 0,
    float Fence = 0, int Barns = 0, int Houses = 0, float Lamps = 0);

/// <summary>A stream crossing under the road at a fraction of the route: its width and how far it runs to each side.</summary>
public sealed record BridgeSpec(float At, float Width, float Span);

/// <summary>The look of a level beyond its route: sky, terrain shape, colours and props. Every field has a plain default.</summary>
public sealed record LevelLook
{
    public SkyLook Sky { get; init; } = SkyLook.Noon;
    public TerrainShape Shape { get; init; } = TerrainShape.Rolling;
    /// <summary>Height of the valley sides, canyon walls or plateau steps, in metres.</summary>
    public float ShapeHeight { get; init; } = 20f;
    /// <summary>Colour of steep ground (cliffs, canyon walls); null takes the environment's rock.</summary>
    public Color? Cliff { get; init; }
    /// <summary>Colour of the road's edge lines; null takes the environment's.</summary>
    public Color? RoadEdge { get; init; }
    public PropSpec Props { get; init; } = new();
    public BridgeSpec[] Bridges { get; init; } = [];
}
