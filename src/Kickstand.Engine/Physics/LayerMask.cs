namespace Kickstand.Engine.Physics;

/// <summary>Names of the 32 collision layers and masks built from them (bit n = layer n).</summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    static readonly string[] names = new string[32];

    static LayerMask() => ResetNames();

    internal static void ResetNames()
    {
        Array.Fill(names, "");
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
    }

    /// <summary>Gives a layer a name (the game names its own layers at start-up).</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    public const int Everything = -1;
    /// <summary>Every layer except "Ignore Raycast": what casts use when no mask is named.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
}
