namespace Kickstand.Game.State;

/// <summary>The type a saved key is written and read with.</summary>
public enum KeyType { Int, Float, String }

/// <summary>
/// A saved key: its exact (case-sensitive) name, its type and the default a read returns when it is absent.
/// Read and write through the key itself, so every access uses the key's own type and default; reading or
/// writing a key with another type is a programming error and throws.
/// </summary>
public readonly record struct SaveKey(string Name, KeyType Type, object Default)
{
    public override string ToString() => Name;
    public static implicit operator string(SaveKey k) => k.Name;

    public int GetInt() { Expect(KeyType.Int); return PlayerPrefs.GetInt(Name, (int)Default); }
    public float GetFloat() { Expect(KeyType.Float); return PlayerPrefs.GetFloat(Name, (float)Default); }
    public string GetString() { Expect(KeyType.String); return PlayerPrefs.GetString(Name, (string)Default); }
    public bool Exists => PlayerPrefs.HasKey(Name);

    public void Set(int value) { Expect(KeyType.Int); PlayerPrefs.SetInt(Name, value); }
    public void Set(float value) { Expect(KeyType.Float); PlayerPrefs.SetFloat(Name, value); }
    public void Set(string value) { Expect(KeyType.String); PlayerPrefs.SetString(Name, value); }

    /// <summary>Reads the int and writes back the sum (how cash changes).</summary>
    public void Add(int amount) => Set(GetInt() + amount);

    void Expect(KeyType t)
    {
        if (Type != t) throw new InvalidOperationException($"the key \"{Name}\" holds {Type}, not {t}");
    }
}

/// <summary>Every key of the preference store. Names are exact: "M2Highestlevel" and "M2HighestLevel" are two keys.</summary>
public static class Keys
{
    /// <summary>The player's cash (coins).</summary>
    public static readonly SaveKey TotalCash = new("TotalCash", KeyType.Int, 0);
    /// <summary>Privacy consent: above 0 accepted; 0 or absent shows the consent panel.</summary>
    public static readonly SaveKey PP = new("PP", KeyType.Int, 0);
    /// <summary>Daily rewards collected in the current cycle, 0 to 7.</summary>
    public static readonly SaveKey DayCheck = new("DayCheck", KeyType.Int, 0);
    /// <summary>Moment of the last daily collection, a signed 64-bit integer as decimal text.</summary>
    public static readonly SaveKey DayCollectStamp = new("DayCollectStamp", KeyType.String, "");
    /// <summary>Game mode: 1 time-limit bike, 2 city checkpoint, 3 bicycle, 4 open world.</summary>
    public static readonly SaveKey Mode = new("Mode", KeyType.Int, 0);
    /// <summary>Level to play, counted from 1.</summary>
    public static readonly SaveKey SelectLevel = new("SelectLevel", KeyType.Int, 0);
    /// <summary>Value passed by a mode-selection button; nothing reads it.</summary>
    public static readonly SaveKey SelectMode = new("SelectMode", KeyType.Int, 0);
    /// <summary>Index, from 0, of the vehicle shown in the carousel.</summary>
    public static readonly SaveKey SelectBus = new("SelectBus", KeyType.Int, 0);
    /// <summary>Index, from 0, of the vehicle the player last chose with Select: the one the rides build.</summary>
    public static readonly SaveKey RideBus = new("RideBus", KeyType.Int, 0);
    /// <summary>Environment: 0 grass, 1 off-road, 2 snow.</summary>
    public static readonly SaveKey ChangeTexture = new("changeTexture", KeyType.Int, 0);
    public static readonly SaveKey M1HighestLevel = new("M1HighestLevel", KeyType.Int, 0);
    public static readonly SaveKey M2Highestlevel = new("M2Highestlevel", KeyType.Int, 0);
    public static readonly SaveKey M2HighestLevel = new("M2HighestLevel", KeyType.Int, 0);
    public static readonly SaveKey M3HighestLevel = new("M3HighestLevel", KeyType.Int, 0);
    public static readonly SaveKey M4Highestlevel = new("M4Highestlevel", KeyType.Int, 0);
    /// <summary>Effects volume 0..1; readers name 1 as the default.</summary>
    public static readonly SaveKey Sound = new("Sound", KeyType.Float, 1f);
    /// <summary>Music volume 0..1; readers name 1 as the default.</summary>
    public static readonly SaveKey MusicSound = new("MusicSound", KeyType.Float, 1f);
    /// <summary>First-run marker of the main menu: 0 until it has started once, then 1.</summary>
    public static readonly SaveKey ControlSelection = new("ControlSelection", KeyType.Int, 0);
    /// <summary>Control scheme of the traffic-run mode (only ever written as 1).</summary>
    public static readonly SaveKey ControlSelect = new("ControlSelect", KeyType.Int, 0);

    public const int VehicleCount = 10;

    /// <summary>Ownership of vehicle k (1 to 10; carousel index k − 1): 1 owned.</summary>
    /// <summary>Whether the ghost of the best run rides along: 1 on (the default), 0 off.</summary>
    public static readonly SaveKey Ghost = new("Ghost", KeyType.Int, 1);

    /// <summary>Best time in seconds of a level of a mode; 0 while it has never been finished.</summary>
    public static SaveKey BestTime(int mode, int level) => new($"BestTime{mode}_{level}", KeyType.Float, 0f);
    /// <summary>Most stars (1 to 3) earned on a level of a mode; 0 while it has never been finished.</summary>
    public static SaveKey Stars(int mode, int level) => new($"Stars{mode}_{level}", KeyType.Int, 0);

    public static SaveKey BuyItem(int k) =>
        k is >= 1 and <= VehicleCount ? new("BuyItem" + k, KeyType.Int, 0) : throw new ArgumentOutOfRangeException(nameof(k));

    public static IEnumerable<SaveKey> All
    {
        get
        {
            yield return TotalCash; yield return PP; yield return DayCheck; yield return DayCollectStamp; yield return Mode;
            yield return SelectLevel; yield return SelectMode; yield return SelectBus; yield return RideBus; yield return ChangeTexture;
            for (int k = 1; k <= VehicleCount; k++) yield return BuyItem(k);
            yield return M1HighestLevel; yield return M2Highestlevel; yield return M2HighestLevel; yield return M3HighestLevel;
            yield return M4Highestlevel; yield return Sound; yield return MusicSound; yield return ControlSelection; yield return ControlSelect; yield return Ghost;
        }
    }
}

/// <summary>Scene names and build indices.</summary>
public static class SceneNames
{
    public const string Startup = "Startup";
    public const int StartupIndex = 0;
    public const string MainMenu = "OTMainMenu";
    public const int MainMenuIndex = 1;
    public const string BikeGameplay = "bikegamplay";
    public const string BicycleGameplay = "bicyclegameplay";
    public const string CityCutscene = "Cutscene";
    public const int CityCutsceneIndex = 2;
    public const string MetroCity = "Metro City";
    /// <summary>The city's restart reloads it by this build position.</summary>
    public const int MetroCityIndex = 3;
    public const string Mode4Cutscene = "Mode4cutscene";
    public const int Mode4CutsceneIndex = 4;
    public const string Mode4 = "mode 4";
    /// <summary>The open world's restart reloads it by this build position.</summary>
    public const int Mode4Index = 5;
    public const string TrafficRun = "OTGamePlay";
    /// <summary>The traffic-run play scene under the name its results screen's retry loads.</summary>
    public const string GamePlay = "game_play";
    /// <summary>The main menu under the name the plain start-up and the traffic-run results screen load.</summary>
    public const string SimpleMainMenu = "main_menu";
    /// <summary>The plain start-up path that leads to "main_menu".</summary>
    public const string Splash = "splash";
    public const string BikeTestTrack = "bike test track";
    /// <summary>The plain results screen the level-end trigger leads to.</summary>
    public const string LevelEnd = "level_end";
    public const string TrafficTest = "traffic test";
}
