using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Ui;

/// <summary>
/// Delivers the pointer to the interface at the start of Update: hover, press, release, click, slider
/// drags and scroll-view drags. The element drawn on top under the pointer gets it.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    public static EventSystem? current { get; private set; }
    public int Order => SystemOrder.InterfaceEvents;

    /// <summary>The object last clicked or selected with the keys (menus read which button was pressed).</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    UiButton? hovered;
    UiButton? pressedButton;
    UiSlider? draggedSlider;
    ScrollRect? dragScroll;
    Vector2 pressAt, lastPointer;
    bool dragging;
    const float DragThreshold = 12f; // canvas units before a press on a scroll view becomes a drag

    readonly List<Canvas> canvases = new();
    Graphic? topHit; // the last graphic under the point in drawing order: the one on top

    /// <summary>Keyboard and gamepad navigation; its selection is <see cref="currentSelectedGameObject"/>.</summary>
    public FocusNavigator Focus { get; } = new();

    public EventSystem() => current = this;

    /// <summary>Selects an element for keyboard and gamepad navigation (a panel's preferred first choice when it opens).</summary>
    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;

    void IEngineSystem.BeforeFrame() => Focus.BeforeFrame(this);

    void IEngineSystem.SceneLoaded(Scene scene) => Focus.ScreenLoaded();

    void IEngineSystem.PreUpdate()
    {
        Pointer();
        Focus.Update(this);
    }

    void Pointer()
    {
        var pointer = UiLayout.ScreenToCanvas(Input.mousePosition);
        var top = RaycastTop(pointer);
        var topButton = top == null ? null : FindUp<UiButton>(top.gameObject);

        if (hovered != topButton)
        {
            if (hovered != null) { hovered.IsHovered = false; hovered.ApplyTint(); }
            hovered = topButton != null && topButton.isActiveAndEnabled ? topButton : null;
            if (hovered != null) { hovered.IsHovered = true; hovered.ApplyTint(); }
        }

        if (Input.GetMouseButtonDown(0) && top != null)
        {
            pressAt = lastPointer = pointer;
            dragging = false;
            var slider = FindUp<UiSlider>(top.gameObject);
            if (slider != null && slider.interactable && (topButton == null || IsAncestor(slider.gameObject, topButton.gameObject)))
            {
                draggedSlider = slider;
                SetSliderFromPointer(slider, pointer);
            }
            else if (topButton != null && topButton.interactable && FindUp<ScrollRect>(topButton.gameObject) is not { isAnimating: true })
            {
                pressedButton = topButton;
                topButton.IsPressed = true;
                topButton.ApplyTint();
                topButton.onPointerDown.Invoke();
            }
            dragScroll = FindUp<ScrollRect>(top.gameObject);
        }
        else if (Input.GetMouseButton(0))
        {
            if (draggedSlider != null && draggedSlider.isActiveAndEnabled) SetSliderFromPointer(draggedSlider, pointer);
            if (dragScroll != null && draggedSlider == null)
            {
                if (!dragging && MathF.Abs(pointer.X - pressAt.X) > DragThreshold)
                {
                    dragging = true;
                    // A drag on a scroll view is not a click on the button it began on.
                    if (pressedButton != null && IsAncestor(dragScroll.gameObject, pressedButton.gameObject)) CancelPress();
                }
                if (dragging && dragScroll.isActiveAndEnabled) dragScroll.DragBy(pointer.X - lastPointer.X);
            }
            lastPointer = pointer;
        }

        if (Input.GetMouseButtonUp(0))
        {
            var b = pressedButton;
            pressedButton = null;
            draggedSlider = null;
            dragScroll = null;
            if (b != null)
            {
                b.IsPressed = false;
                b.ApplyTint();
                b.onPointerUp.Invoke();
                if (b == topButton && b.interactable && b.isActiveAndEnabled)
                {
                    currentSelectedGameObject = b.gameObject;
                    if (b.clickSound != null) b.clickSound.Play();
                    b.onClick.Invoke();
                }
            }
        }
    }

    void CancelPress()
    {
        if (pressedButton == null) return;
        pressedButton.IsPressed = false;
        pressedButton.ApplyTint();
        pressedButton.onPointerUp.Invoke();
        pressedButton = null;
    }

    static void SetSliderFromPointer(UiSlider s, Vector2 pointer)
    {
        var rt = s.GetComponent<RectTransform>();
        if (rt == null || !rt.TryGetCanvasRect(out var r) || r.w <= 0) return;
        float t = Math.Mathf.Clamp01((pointer.X - r.x) / r.w);
        s.value = s.minValue + t * (s.maxValue - s.minValue);
    }

    static bool IsAncestor(GameObject ancestor, GameObject child)
    {
        for (var t = child.transform; t != null; t = t.parent) if (t.gameObject == ancestor) return true;
        return false;
    }

    static T? FindUp<T>(GameObject go) where T : Component
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>The graphic drawn on top at a canvas point, among those that catch the pointer.</summary>
    public Graphic? RaycastTop(Vector2 canvasPoint)
    {
        topHit = null;
        Canvas.GetDrawOrder(canvases);
        foreach (var c in canvases) Collect(c.transform, canvasPoint, null);
        var top = topHit;
        topHit = null;
        return top;
    }

    void Collect(Transform t, Vector2 p, RectF? clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        RectF rect = default;
        bool hasRect = rt != null && rt.TryGetCanvasRect(out rect);
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && hasRect && rect.Contains(p) && (clip == null || clip.Value.Contains(p)))
            topHit = g;
        if (hasRect && go.GetComponent<UiMask>() != null) clip = rect;
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], p, clip);
    }

    /// <summary>Walks every drawn element in drawing order (the renderer and tools use this).</summary>
    public static void Walk(Action<GameObject, RectF, RectF?> visit) => Walk(visit, new List<Canvas>());

    /// <summary>The same walk, filling the caller's canvas list: a walk every frame (the renderer's) makes no garbage.</summary>
    public static void Walk(Action<GameObject, RectF, RectF?> visit, List<Canvas> canvases)
    {
        Canvas.GetDrawOrder(canvases);
        for (int i = 0; i < canvases.Count; i++) WalkTree(canvases[i].transform, null, visit);
    }

    static void WalkTree(Transform t, RectF? clip, Action<GameObject, RectF, RectF?> visit)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null && rt.TryGetCanvasRect(out var rect))
        {
            visit(go, rect, clip);
            if (go.GetComponent<UiMask>() != null) clip = clip == null ? rect : clip.Value.Intersect(rect);
        }
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) WalkTree(kids[i], clip, visit);
    }

    internal static void ResetAll()
    {
        current = null;
        Canvas.ResetAll();
        UiText.textScale = 1f;
    }
}
