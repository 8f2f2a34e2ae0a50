using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Ui;

/// <summary>Finds interface elements by object name the way tools and tests address them.</summary>
public static class UiQuery
{
    /// <summary>The active, enabled button with this object name that is drawn on top, or null.</summary>
    public static UiButton? FindButton(string name, bool requireInteractable = false)
    {
        UiButton? found = null;
        EventSystem.Walk((go, _, _) =>
        {
            if (go.name != name) return;
            var b = go.GetComponent<UiButton>();
            if (b != null && b.isActiveAndEnabled && (!requireInteractable || b.interactable)) found = b;
        });
        return found;
    }

    public static UiSlider? FindSlider(string name)
    {
        UiSlider? found = null;
        EventSystem.Walk((go, _, _) =>
        {
            if (go.name != name) return;
            var s = go.GetComponent<UiSlider>();
            if (s != null && s.isActiveAndEnabled) found = s;
        });
        return found;
    }

    /// <summary>Whether the element or one of its parents is on its way somewhere (a panel still sliding in).</summary>
    public static bool IsMoving(Component c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<RectTransform>() is { isMoving: true }) return true;
        return false;
    }

    /// <summary>Steps frames until the element has come to rest, two seconds at 60 frames a second at most (a player aims once it stops).</summary>
    public static void WaitUntilStill(Component c, Action frame)
    {
        for (int i = 0; i < 120 && IsMoving(c); i++) frame();
    }

    /// <summary>The centre of an element in window pixels, where a click on it lands.</summary>
    public static Vector2 ScreenCenter(Component c)
    {
        var rt = c.GetComponent<RectTransform>();
        if (rt == null || !rt.TryGetCanvasRect(out var r)) return new Vector2(-1, -1);
        return UiLayout.CanvasToScreen(r.center);
    }

    /// <summary>What is drawn on top at the centre of the button: the button itself when nothing covers it.</summary>
    public static GameObject? TopAt(Vector2 screenPoint)
    {
        var es = EventSystem.current;
        var g = es?.RaycastTop(UiLayout.ScreenToCanvas(screenPoint));
        return g?.gameObject;
    }

    /// <summary>The text of the label on the object or, failing that, on its first child that has one.</summary>
    public static string? TextOf(GameObject go) => go.GetComponent<UiText>()?.text ?? go.GetComponentInChildren<UiText>(true)?.text;
}
