using Kickstand.Game.State;

namespace Kickstand.Game.Modes;

/// <summary>The kinds of vehicle a player can sit in.</summary>
public enum VehicleKind { Motorbike, Bicycle, Car, Truck }

/// <summary>
/// How a mode shows on the mode panel: the card's button (scripts and tests press it by this name), its title,
/// the line under it and its icon.
/// </summary>
public sealed record ModeCard(string Button, string Title, string Subtitle, UiIcon Icon)
{
    /// <summary>
    /// The modes a card offers to pick between (a traffic run against the clock or through checkpoints), each a small
    /// button on the card; none for a card that is one mode. The card itself picks the first.
    /// </summary>
    public IReadOnlyList<ModeVariant> Variants { get; init; } = Array.Empty<ModeVariant>();
}

/// <summary>One choice on a mode card: its button's name, its label and the row of the mode table it picks (by name).</summary>
public sealed record ModeVariant(string Button, string Label, string Mode);

/// <summary>
/// One game mode as the menus, managers and level loader see it. The number is what "Mode" holds; a mode
/// without level selection goes from the mode panel straight to its first scene.
/// </summary>
public sealed record GameMode
{
    /// <summary>The value of "Mode" that picks this mode.</summary>
    public required int Number { get; init; }
    /// <summary>A name for logs and tools.</summary>
    public required string Name { get; init; }
    /// <summary>The scene played before the levels (it loads <see cref="PlayScene"/> itself), or null.</summary>
    public string? IntroScene { get; init; }
    /// <summary>The scene the levels are played in; next and restart reload it.</summary>
    public required string PlayScene { get; init; }
    /// <summary>The key this mode's progress is written to and the level selection reads.</summary>
    public required SaveKey ProgressKey { get; init; }
    /// <summary>Whether the level selection panel comes between the mode panel and the first scene.</summary>
    public bool HasLevelSelection { get; init; } = true;
    /// <summary>Levels in the mode, numbered from 1.</summary>
    public int LevelCount { get; init; }
    /// <summary>The folder of the level files under content/levels, or null for modes whose levels are not files.</summary>
    public string? LevelFolder { get; init; }
    /// <summary>Cash for finishing level n at index n − 1; an empty table pays <see cref="DefaultReward"/>.</summary>
    public IReadOnlyList<int> Rewards { get; init; } = Array.Empty<int>();
    /// <summary>Cash shown for a level number the table does not cover (a scene opened on its own).</summary>
    public int DefaultReward { get; init; }
    /// <summary>The vehicles the player rides in this mode; the first is the one the player starts in.</summary>
    public required IReadOnlyList<VehicleKind> Vehicles { get; init; }
    /// <summary>When a finished level is recorded in <see cref="ProgressKey"/>: at its finish, or at its Next.</summary>
    public ProgressRule Progress { get; init; } = ProgressRule.AtFinish;
    /// <summary>The number best times, stars and ghosts are kept under; null keeps them under <see cref="Number"/>.</summary>
    public int? Records { get; init; }
    /// <summary>The mode's card on the mode panel, or null for a mode no menu leads to.</summary>
    public ModeCard? Card { get; init; }
    /// <summary>The key the traffic-run results step records progress under in this mode, or null where it records none.</summary>
    public SaveKey? TrafficRunProgressKey { get; init; }

    /// <summary>What the level list calls the mode ("… : choose a level"); null uses its card's title.</summary>
    public string? Heading { get; init; }

    /// <summary>The number in the names of this mode's best-time, stars and ghost records.</summary>
    public int RecordsNumber => Records ?? Number;

    /// <summary>The scene the mode starts in: its intro, else its play scene.</summary>
    public string FirstScene => IntroScene ?? PlayScene;

    /// <summary>The reward for finishing <paramref name="level"/>, or <see cref="DefaultReward"/> outside the table.</summary>
    public int RewardFor(int level) => level >= 1 && level <= Rewards.Count ? Rewards[level - 1] : DefaultReward;

    /// <summary>Whether <paramref name="level"/> is the mode's last (or beyond it): next goes home then.</summary>
    public bool IsLastLevel(int level) => level >= LevelCount;

    /// <summary>The level slot to build for a stored level number: outside 1..count the first level is played.</summary>
    public int SlotOf(int level) => Math.Clamp(level, 1, Math.Max(1, LevelCount));
}

/// <summary>
/// The table of game modes. Everything that depends on which mode is being played asks here; nothing else
/// switches on a mode number.
/// </summary>
public static class GameModes
{
    /// <summary>Cash per level 1 to 10 of the two ride modes (6 and 7 both pay 800).</summary>
    static readonly int[] RideRewards = { 300, 400, 500, 600, 700, 800, 800, 900, 1000, 1500 };

    public static readonly GameMode TimeLimitBike = new()
    {
        Number = 1, Name = "time-limit bike",
        PlayScene = SceneNames.BikeGameplay,
        ProgressKey = Keys.M1HighestLevel,
        LevelCount = 10, LevelFolder = "bike",
        Rewards = RideRewards, DefaultReward = 200,
        Vehicles = new[] { VehicleKind.Motorbike },
        Card = new("ModeTimeLimit", "Bike time trial", "Beat the clock", UiIcon.Clock),
        TrafficRunProgressKey = Keys.M1HighestLevel,
    };

    public static readonly GameMode CityCheckpoint = new()
    {
        Number = 2, Name = "city checkpoint",
        IntroScene = SceneNames.CityCutscene, PlayScene = SceneNames.MetroCity,
        ProgressKey = Keys.M2Highestlevel,
        // The level moved on to is recorded when Next is pressed, not at the finish.
        Progress = ProgressRule.AtNext,
        LevelCount = 10,
        // Every city level pays the same; the double-coins advert pays twice that again.
        DefaultReward = 300,
        Vehicles = new[] { VehicleKind.Car },
        Card = new("ModeCheckPoint", "City checkpoints", "Gate to gate", UiIcon.Flag),
        TrafficRunProgressKey = Keys.M2HighestLevel,
    };

    public static readonly GameMode Bicycle = new()
    {
        Number = 3, Name = "bicycle",
        PlayScene = SceneNames.BicycleGameplay,
        ProgressKey = Keys.M3HighestLevel,
        LevelCount = 10, LevelFolder = "bicycle",
        Rewards = RideRewards, DefaultReward = 200,
        Vehicles = new[] { VehicleKind.Bicycle },
        Card = new("Modetanker", "Bicycle", "Pedal to the finish", UiIcon.Bicycle),
    };

    public static readonly GameMode OpenWorld = new()
    {
        Number = 4, Name = "open world",
        IntroScene = SceneNames.Mode4Cutscene, PlayScene = SceneNames.Mode4,
        ProgressKey = Keys.M4Highestlevel,
        HasLevelSelection = false,
        Vehicles = new[] { VehicleKind.Truck, VehicleKind.Motorbike },
        Card = new("openworld", "Open world", "Truck and bike jobs", UiIcon.Steering),
    };

    /// <summary>
    /// The traffic run against the clock: "Mode" 1 as the bike's time trial, told apart from it by its play scene.
    /// Its progress key is the bike's too, so finishing a timed run opens bike levels as well.
    /// </summary>
    public static readonly GameMode TrafficRunTimed = new()
    {
        Number = 1, Name = "traffic run, timed", Records = 11, Heading = "Traffic run against the clock",
        PlayScene = SceneNames.TrafficRun,
        ProgressKey = Keys.M1HighestLevel, Progress = ProgressRule.ByMode,
        LevelCount = 10,
        // The timed levels' rewards are in their level files.
        DefaultReward = 500,
        Vehicles = new[] { VehicleKind.Car },
        TrafficRunProgressKey = Keys.M1HighestLevel,
        // The one card of the traffic run: its two variants are picked on it.
        Card = new("trafficrun", "Traffic run", "Through the traffic", UiIcon.Flag)
        {
            Variants = new[] { new ModeVariant("trafficrun 1", "Clock", "traffic run, timed"), new ModeVariant("trafficrun 2", "Gates", "traffic run, checkpoints") },
        },
    };

    /// <summary>The traffic run through checkpoints: "Mode" 2, with a key of its own ("M2HighestLevel").</summary>
    public static readonly GameMode TrafficRunCheckpoint = new()
    {
        Number = 2, Name = "traffic run, checkpoints", Records = 12, Heading = "Traffic run through checkpoints",
        PlayScene = SceneNames.TrafficRun,
        ProgressKey = Keys.M2HighestLevel, Progress = ProgressRule.ByMode,
        LevelCount = 10,
        Rewards = new[] { 300, 400, 500, 600, 700, 800, 900, 1000, 1100, 1200 },
        DefaultReward = 300,
        Vehicles = new[] { VehicleKind.Car },
        TrafficRunProgressKey = Keys.M2HighestLevel,
    };

    /// <summary>The traffic run's variants: picked on its card, then played in "OTGamePlay".</summary>
    public static readonly IReadOnlyList<GameMode> TrafficRun = new[] { TrafficRunTimed, TrafficRunCheckpoint };

    /// <summary>The traffic-run variant a "Mode" value plays, or null (other values play untimed and record nothing).</summary>
    public static GameMode? TrafficRunVariant(int number)
    {
        foreach (var m in TrafficRun) if (m.Number == number) return m;
        return null;
    }

    /// <summary>
    /// Every mode, in number order; the mode panel shows the ones with a card in this order. A mode that shares its
    /// number with another (the number is all "Mode" holds) comes after it: <see cref="Of"/> finds the first, and
    /// what the mode panel picked is told apart by its row (<see cref="ByPlayScene"/> in a scene).
    /// </summary>
    public static readonly IReadOnlyList<GameMode> All = new[] { TimeLimitBike, CityCheckpoint, Bicycle, OpenWorld, TrafficRunTimed, TrafficRunCheckpoint };

    /// <summary>The row of this name, or null.</summary>
    public static GameMode? Named(string name)
    {
        foreach (var m in All) if (m.Name == name) return m;
        return null;
    }

    /// <summary>The modes on the mode panel, left to right.</summary>
    public static IReadOnlyList<GameMode> OnModePanel { get; } = WithCards();

    static GameMode[] WithCards()
    {
        var list = new List<GameMode>();
        foreach (var m in All) if (m.Card != null) list.Add(m);
        return list.ToArray();
    }

    /// <summary>The mode whose scene the level selection loads for a "Mode" value that names no mode with levels.</summary>
    public static GameMode LevelSelectionFallback => Bicycle;

    /// <summary>The most levels any mode's level selection shows (the panel is built once for every mode).</summary>
    public static int MaxLevelCount
    {
        get
        {
            int n = 0;
            foreach (var m in All) if (m.HasLevelSelection) n = Math.Max(n, m.LevelCount);
            return n;
        }
    }

    /// <summary>The mode with this number, or null.</summary>
    public static GameMode? Of(int number)
    {
        foreach (var m in All) if (m.Number == number) return m;
        return null;
    }

    /// <summary>The mode stored under "Mode", or null when it names none.</summary>
    public static GameMode? Current => Of(Keys.Mode.GetInt());

    /// <summary>The mode whose levels are played in <paramref name="scene"/>, or null.</summary>
    public static GameMode? ByPlayScene(string scene)
    {
        foreach (var m in All) if (m.PlayScene == scene) return m;
        return null;
    }

    /// <summary>The progress key the level selection reads for a "Mode" value, or null for modes without level selection.</summary>
    public static SaveKey? LevelSelectionKey(int number) => LevelSelectionKey(Of(number));

    /// <summary>The progress key the level selection reads for a mode, or null for none or one without level selection.</summary>
    public static SaveKey? LevelSelectionKey(GameMode? mode) => mode is { HasLevelSelection: true } ? mode.ProgressKey : null;

    /// <summary>The scene the level selection loads once a level is picked: the mode's first scene, or the fallback's.</summary>
    public static string SceneAfterLevelSelection(int number) => SceneAfterLevelSelection(Of(number));

    /// <summary>The scene the level selection loads for a mode once a level is picked, or the fallback's.</summary>
    public static string SceneAfterLevelSelection(GameMode? mode)
        => (mode is { HasLevelSelection: true } ? mode : LevelSelectionFallback).FirstScene;
}
