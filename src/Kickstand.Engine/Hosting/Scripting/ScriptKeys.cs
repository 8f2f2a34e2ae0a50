/*
 * Resolves key names from a script to KeyCode values through one table, filled when the class is
 * initialised and only read after that. Lookup ignores case, so "space" and "Space" give the same
 * key.
 */
using System.Diagnostics.CodeAnalysis;

namespace Kickstand.Engine.Hosting.Scripting;

/// <summary>Key names a script may use: the engine's key names (Up, W, Space, F1…), digits 0–9, and Return/Esc as aliases.</summary>
public static class ScriptKeys
{
    static readonly Dictionary<string, KeyCode> byName = Build();

    static Dictionary<string, KeyCode> Build()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
        {
            if (k is KeyCode.None or KeyCode.Count) continue;
            d[k.ToString()] = k;
        }
        // Relies on the ten digit codes being consecutive from Alpha0: "7" maps to Alpha0 + 7.
        for (int i = 0; i <= 9; i++) d[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = KeyCode.Alpha0 + i;
        d["Return"] = KeyCode.Enter;
        d["Esc"] = KeyCode.Escape;
        return d;
    }

    /// <summary>
    /// An unknown name, or None or Count, gives false and a null key.
    /// </summary>
    public static bool TryParse(string name, [NotNullWhen(true)] out KeyCode? key)
    {
        if (byName.TryGetValue(name, out var k)) { key = k; return true; }
        key = null;
        return false;
    }

    public const string Examples = "Up, Down, Left, Right, A–Z, 0–9, Space, Enter, Escape, Tab, Backspace, LeftShift, F1–F12";
}
