using Kickstand.Platform.Minimap;

namespace Kickstand.Game.State;

/// <summary>Every collision and drawing layer the game uses (0 to 31), and the masks made from them.</summary>
public static class Layers
{
    public const int Default = LayerMask.Default;
    /// <summary>
    /// Left out of casts that name no mask, and so solid without being ground: the props' solid shapes and the
    /// traffic vehicles and people sit here. The player's vehicle runs into them (and is pushed back), while the
    /// bike's ground probe and the chase camera skip them: a probe that found a trunk would tilt the bike up its
    /// side, and the camera would jump in whenever a car drives up behind.
    /// </summary>
    public const int IgnoreRaycast = LayerMask.IgnoreRaycast;
    public const int Water = LayerMask.Water;
    public const int UI = LayerMask.UI;
    /// <summary>The player's vehicle (the ground probe and the chase camera ignore it).</summary>
    public const int Vehicle = 8;
    public const string VehicleName = "Vehicle";
    /// <summary>Small props (trees, rocks, posts) that the minimap does not draw.</summary>
    public const int MapDetail = Minimap.DetailLayer;
    /// <summary>The hills: drawn by the play cameras, left out by the minimap.</summary>
    public const int Ground = 10;
    /// <summary>What only the minimap draws (its markers and flat ground).</summary>
    public const int MapOnly = 11;

    /// <summary>
    /// Shapes only the chase camera minds (an awning over the sidewalk): nothing collides with them and they are no
    /// ground, but the camera pulls in rather than look from inside one.
    /// </summary>
    public const int ViewBlock = 12;

    /// <summary>
    /// Street things a hit has knocked loose (a post on its side, a shoved parked car): they lie and roll on the
    /// ground, but vehicles pass through them and they are no ground and no wall for the camera, so the wreck of
    /// one blow never traps the car.
    /// </summary>
    public const int Debris = 13;

    /// <summary>Everything but the vehicle itself, "Ignore Raycast", the camera's own shapes and debris counts as ground.</summary>
    public const int DrivableMask = ~((1 << Vehicle) | (1 << IgnoreRaycast) | (1 << ViewBlock) | (1 << Debris));
    /// <summary>What the chase camera keeps out of: the ground and walls, and the shapes put there for it alone.</summary>
    public const int ViewBlockingMask = DrivableMask | (1 << ViewBlock);

    /// <summary>
    /// Makes <see cref="ViewBlock"/> collide with nothing, and <see cref="Debris"/> with no vehicle, in the current
    /// physics world.
    /// </summary>
    public static void KeepViewBlocksApart()
    {
        for (int i = 0; i < 32; i++) Physics.IgnoreLayerCollision(ViewBlock, i);
        Physics.IgnoreLayerCollision(Debris, Vehicle);
        Physics.IgnoreLayerCollision(Debris, IgnoreRaycast); // traffic's layer
    }

    /// <summary>Gives the game's own layers their names (the engine names its built-in ones).</summary>
    public static void NameAll() => LayerMask.SetName(Vehicle, VehicleName);
}
