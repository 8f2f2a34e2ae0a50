using Kickstand.Engine.Core;

namespace Kickstand.Engine.Ui;

/// <summary>
/// Optional hints a panel gives keyboard and gamepad navigation. Without one a panel still works: the first
/// button in reading order is selected when it opens. Put it on the panel's root object.
/// </summary>
public sealed class FocusHint : Component
{
    /// <summary>What to select when the panel opens: the first of these that can be reached.</summary>
    public Component?[] first = Array.Empty<Component?>();
    /// <summary>The button the back control stands for on this panel; its prompt shows the back key.</summary>
    public UiButton? back;
    /// <summary>Buttons the shoulder buttons press (a carousel's arrows).</summary>
    public UiButton? previous, next;

    /// <summary>A hint whose buttons are found by object name under the panel (names are the buttons' stable handles).</summary>
    public static FocusHint On(GameObject panel, string? first = null, string? back = null, string? previous = null, string? next = null, params string[] alsoFirst)
    {
        var h = panel.GetComponent<FocusHint>() ?? panel.AddComponent<FocusHint>();
        var list = new List<Component?>();
        if (first != null) list.Add(Find(panel, first));
        foreach (var n in alsoFirst) list.Add(Find(panel, n));
        if (list.Count > 0) h.first = list.ToArray();
        if (back != null) h.back = Find(panel, back);
        if (previous != null) h.previous = Find(panel, previous);
        if (next != null) h.next = Find(panel, next);
        return h;
    }

    static UiButton? Find(GameObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<UiButton>(true))
            if (b.gameObject.name == name) return b;
        Log.Warn($"focus hint on '{root.name}': no button named '{name}' under it");
        return null;
    }
}
