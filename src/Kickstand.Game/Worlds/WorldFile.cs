using System.Text.Json;
using Kickstand.Game.Scenes;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.Scenes.Levels;

namespace Kickstand.Game.Worlds;

/// <summary>
/// Reads a world's description, content/&lt;world&gt;/&lt;world&gt;.json, and hands it to the reader of its "kind". A file
/// that cannot be used is one <see cref="LevelFormatException"/> naming the file and the field.
/// </summary>
public static class WorldFile
{
    /// <summary>
    /// The kinds of world and how each reads its description into a plan. A new kind of world is one row here and its
    /// reader and feature builders in the world's own folder.
    /// </summary>
    static readonly Dictionary<string, Func<JsonElement, string, IWorldPlan>> Kinds = new(StringComparer.Ordinal)
    {
        ["city"] = CityWorld.Read,
        ["openworld"] = Scenes.OpenWorld.OpenWorldFile.Read,
    };

    public static string Folder(string world) => Path.Combine(AppContext.BaseDirectory, "content", world);
    /// <summary>The description's file as messages name it: "city/city.json".</summary>
    public static string DisplayName(string world) => Path.Combine(world, world + ".json");

    public static IWorldPlan Load(string world)
        => Parse(ContentFile.Read(Path.Combine(Folder(world), world + ".json"), DisplayName(world)), DisplayName(world));

    public static IWorldPlan Parse(string json, string file)
    {
        using var doc = ContentFile.Document(json, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, "(document)", "must be an object");
        string kind = new LevelFile.Reader(file).String(root, "kind");
        if (!Kinds.TryGetValue(kind, out var read))
            throw new LevelFormatException(file, "kind", "must be one of " + string.Join(", ", Kinds.Keys));
        return read(root, file);
    }

    /// <summary>The world for a scene to build; false (the error logged and its panel with Home built) when its file is malformed.</summary>
    public static bool TryLoadForScene(string world, out IWorldPlan plan) => ContentFile.TryForScene(() => Load(world), out plan);
}

/// <summary>How the game's data files are read: text, JSON with comments, and a scene's way out when one is broken.</summary>
public static class ContentFile
{
    /// <summary>
    /// Reads a data file through the level files' size cap, and only from a plain file: a link to a device or a pipe
    /// is refused, not read for ever.
    /// </summary>
    public static string Read(string path, string display)
    {
        var bytes = PlainFile.ReadCapped(path, LevelLimits.FileBytes, out var whyNot)
            ?? throw new LevelFormatException(display, "(file)", "cannot be read: " + whyNot);
        try { return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF'); }
        catch (System.Text.DecoderFallbackException) { throw new LevelFormatException(display, "(file)", "is not UTF-8 text"); }
    }

    public static JsonDocument Document(string json, string file)
    {
        try { return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new LevelFormatException(file, "(document)", $"is not valid JSON (line {ex.LineNumber + 1}): {ex.Message}"); }
    }

    /// <summary>
    /// Loads what a scene is built from; a malformed file is logged and the scene becomes its error panel with Home,
    /// and the caller stops building (false).
    /// </summary>
    public static bool TryForScene<T>(Func<T> load, out T value)
    {
        try
        {
            value = load();
            return true;
        }
        catch (LevelFormatException ex)
        {
            Log.Error(ex.Message);
            SceneErrorPanel.Build("This level cannot be loaded", ex.Message);
            value = default!;
            return false;
        }
    }
}
