using Kickstand.Platform.Minimap;

namespace Kickstand.Game.State;

/// <summary>Every collision and drawing layer the game uses (0 to 31), and the masks made from them.</summary>
public static class Layers
{
    public const int Default = LayerMask.Default;
    /// <summary>Left out of casts that name no mask.</summary>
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
    /// The props' solid shapes. The bike's ground probe and the chase camera skip it (it is not ground: a probe
    /// that found a trunk would tilt the bike up its side), while the rolling sphere still collides with it.
    /// </summary>
    public const int PropSolid = IgnoreRaycast;
    /// <summary>
    /// Traffic vehicles and people: solid to the player's vehicle (it runs into them and is pushed back), but not
    /// ground for the bike's probe and no wall for the chase camera, which would otherwise jump in whenever a car
    /// drives up behind.
    /// </summary>
    public const int Traffic = IgnoreRaycast;

    /// <summary>Everything but the vehicle itself and "Ignore Raycast" counts as ground.</summary>
    public const int DrivableMask = ~((1 << Vehicle) | (1 << IgnoreRaycast));

    /// <summary>Gives the game's own layers their names (the engine names its built-in ones).</summary>
    public static void NameAll() => LayerMask.SetName(Vehicle, VehicleName);
}
