namespace Kickstand.Game.Menus;

/// <summary>
/// Addresses the menu opens. Neutral defaults; KICKSTAND_STORE_URL (the store's address), KICKSTAND_DEVELOPER_URL
/// and KICKSTAND_PRIVACY_URL (whole pages) override them.
/// </summary>
public static class LinkSettings
{
    const string DefaultStore = "https://example.com";
    const string DefaultDeveloperName = "Kickstand";

    static string Env(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v.Trim() : "";

    public static string StoreAddress => Env("KICKSTAND_STORE_URL") is { Length: > 0 } s ? s.TrimEnd('/') : DefaultStore;

    /// <summary>The store's details page of the app with identifier <paramref name="appId"/>.</summary>
    public static string AppPage(string appId) => StoreAddress + "/store/apps/details?id=" + Uri.EscapeDataString(appId);

    public static string DeveloperPage => Env("KICKSTAND_DEVELOPER_URL") is { Length: > 0 } d ? d
        : StoreAddress + "/store/apps/developer?id=" + Uri.EscapeDataString(DefaultDeveloperName);

    public static string PrivacyPage => Env("KICKSTAND_PRIVACY_URL") is { Length: > 0 } p ? p : "https://example.com/privacy";
}
