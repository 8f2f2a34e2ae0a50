/*
 * Holds the colours, fog distances and ground blend of the ride surroundings; For picks a set by
 * number, and GroundFor mixes a level's ground colour with it by GroundMix, where 0 keeps the
 * level's colour unchanged.
 */
namespace Kickstand.Game.Scenes.Levels;

/// <summary>The look of the ground chosen in the menu ("changeTexture"): 0 grass, 1 off-road dirt, 2 snow.</summary>
public sealed record RideEnvironment(
    int Index, Color Ground, Color GroundLow, Color Road, Color RoadLine, Color Foliage, Color FoliageTop, Color Trunk,
    Color Rock, Color Sky, Color Horizon, Color Fog, Color Ambient, float FogStart, float FogEnd, float GroundMix)
{
    /// <summary>
    /// Numbers other than 1 and 2, negative ones included, give grass with Index 0. The last three
    /// values are FogStart, FogEnd and GroundMix. LevelBuilder tests Index for road lines, ramps
    /// and bridges, so a new case needs a look there too.
    /// </summary>
    public static RideEnvironment For(int changeTexture) => changeTexture switch
    {
        1 => new(1, Color.Hex(0x9C7A4F), Color.Hex(0x6E5234), Color.Hex(0x7A5C3A), Color.Hex(0xB89A6A), Color.Hex(0x6F7A35), Color.Hex(0x8A9141),
            Color.Hex(0x5A3D22), Color.Hex(0x8C8275), Color.Hex(0x9EB7CF), Color.Hex(0xE3D2B4), Color.Hex(0xD8C8AA), new Color(0.5f, 0.46f, 0.42f), 110, 420, 0.7f),
        2 => new(2, Color.Hex(0xAEBBCB), Color.Hex(0x8C9DB0), Color.Hex(0x6F7C8A), Color.Hex(0xE2E8EE), Color.Hex(0x2F5A3C), Color.Hex(0xF4F8FB),
            Color.Hex(0x4A3A2C), Color.Hex(0x7D8690), Color.Hex(0x9FB3C8), Color.Hex(0xDCE4EC), Color.Hex(0xD5DEE7), new Color(0.55f, 0.58f, 0.64f), 80, 330, 0.85f),
        _ => new(0, Color.Hex(0x5DA34A), Color.Hex(0x3F7A35), Color.Hex(0x4A4D52), Color.Hex(0xF2F2F2), Color.Hex(0x2E7D32), Color.Hex(0x43A047),
            Color.Hex(0x6D4C33), Color.Hex(0x8D8D8D), Color.Hex(0x5B9BE0), Color.Hex(0xCFE3F5), Color.Hex(0xC9DDEE), new Color(0.45f, 0.48f, 0.55f), 140, 480, 0f),
    };

    /// <summary>The level's own ground colour, pulled toward the environment's.</summary>
    public Color GroundFor(Color levelGround) => Color.Lerp(levelGround, Ground, GroundMix);
}
