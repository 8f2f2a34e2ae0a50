namespace Kickstand.Engine.Storage;

/// <summary>
/// The game's preference store. Reads of an absent key, or of a key written with another type, return the
/// caller's default. Writes are committed at the end of the frame.
/// </summary>
public static class PlayerPrefs
{
    static PreferenceStore store = new();

    public static PreferenceStore Store => store;

    /// <summary>Uses the given store from now on (the host opens it; tests pass a temporary one).</summary>
    public static void Use(PreferenceStore s) => store = s;

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);

    internal static void CommitFrame()
    {
        store.Commit();
        SaveNotice.Update(store);
    }
}
