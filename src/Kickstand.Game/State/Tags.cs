namespace Kickstand.Game.State;

/// <summary>Every object tag the game sets or looks for. Tags are exact, case-sensitive texts.</summary>
public static class Tags
{
    public const string Untagged = GameObject.UntaggedTag;
    /// <summary>The camera the renderer and the listener follow.</summary>
    public const string MainCamera = Camera.MainCameraTag;
    /// <summary>The player's vehicle body and its rolling sphere.</summary>
    public const string Player = "Player";
    /// <summary>Ground the vehicles ride on: roads, ramps, bridge decks.</summary>
    public const string Road = "road";
    /// <summary>A checkpoint gate: chimes and vanishes when the player passes it.</summary>
    public const string CheckPoint = "check_point";
    /// <summary>The finish line of a level.</summary>
    public const string Finish = "Finish";
    /// <summary>Water the player can fall into.</summary>
    public const string Water = "water";
    /// <summary>A volume below a drop (a quay edge, an unfinished bridge, a cliff road): a vehicle in it has fallen.</summary>
    public const string Falling = "falling";
    /// <summary>What the level-end trigger waits for.</summary>
    public const string Flesh = "Flesh";
    /// <summary>The bike rider in scenes where a bike can pass a car checkpoint.</summary>
    public const string BikePlayer = "BikePlayer";
}
