namespace Kickstand.Game.UiEffects;

/// <summary>The edge a sliding panel comes in from.</summary>
public enum SlideType { FromBottom = 0, FromTop = 1, FromLeft = 2, FromRight = 3 }

/// <summary>
/// Slides its panel onto the screen from one edge each time the panel is shown. The panel's place as built is
/// where it rests. Each frame it covers a fixed share of the way left (a smooth step of <see cref="transitionTime"/>),
/// whatever the frame's length, so it eases out and keeps easing while the game is paused.
/// The canvas runs y downward: "from the bottom" starts a screen height lower, and closing leaves upward.
/// </summary>
public sealed class UI_SlideIn : Component
{
    public SlideType slideType = SlideType.FromBottom;
    /// <summary>Seconds of game time between showing the panel and starting the slide.</summary>
    public float startDelay;
    /// <summary>Share of the way covered each frame, through a smooth step; 1 or more arrives at once, 0 or less never moves.</summary>
    public float transitionTime = 0.3f;

    RectTransform? rectObject;
    /// <summary>Where the slide heads: the resting place, or the closed place after <see cref="CloseWindow"/>.</summary>
    Vector2 anchoredPosition;
    /// <summary>Where the panel is now.</summary>
    Vector2 startingPosition;
    /// <summary>Where the panel rests when open, as built.</summary>
    Vector2 restingPosition;
    bool startAnimate;

    /// <summary>Whether the ease runs (it waits for the start delay).</summary>
    public bool IsAnimating => startAnimate;
    /// <summary>The panel's position now, as placed on its rectangle.</summary>
    public Vector2 Position => startingPosition;

    public override void Awake()
    {
        rectObject = GetComponent<RectTransform>();
        if (rectObject != null) startingPosition = anchoredPosition = restingPosition = rectObject.anchoredPosition;
    }

    public override void OnEnable()
    {
        OpenWindow();
        Invoke(nameof(StartAnimateCall), startDelay);
    }

    /// <summary>Puts the panel a screen away on its edge, from where it is now, and heads it for its resting place.</summary>
    public void OpenWindow()
    {
        // A panel closed before comes back to where it rests, not to where it was sent away.
        anchoredPosition = restingPosition;
        switch (slideType)
        {
            case SlideType.FromBottom: startingPosition.Y += Screen.height; break;
            case SlideType.FromTop: startingPosition.Y -= Screen.height; break;
            case SlideType.FromLeft: startingPosition.X -= Screen.width; break;
            case SlideType.FromRight: startingPosition.X += Screen.width; break;
        }
        Place();
    }

    /// <summary>
    /// Sends the panel away: a vertical one up past the top (1.25 screen heights), a horizontal one back out of its
    /// own side. It moves once the ease runs (after the start delay, if that has not passed yet).
    /// </summary>
    public void CloseWindow()
    {
        switch (slideType)
        {
            case SlideType.FromLeft: anchoredPosition.X = -Screen.width * 1.25f; break;
            case SlideType.FromRight: anchoredPosition.X = Screen.width * 1.25f; break;
            default: anchoredPosition.Y = -Screen.height * 1.25f; break;
        }
        if (rectObject != null) rectObject.isMoving = true;
    }

    void StartAnimateCall()
    {
        startAnimate = true;
        CancelInvoke(nameof(StartAnimateCall));
    }

    public override void Update()
    {
        if (!startAnimate) return;
        float t = Mathf.Clamp(transitionTime, 0f, 1f);
        float f = t * t * (3f - 2f * t);
        switch (slideType)
        {
            case SlideType.FromLeft or SlideType.FromRight:
                startingPosition.X = Ease(startingPosition.X, anchoredPosition.X, f);
                break;
            case SlideType.FromBottom or SlideType.FromTop:
                startingPosition.Y = Ease(startingPosition.Y, anchoredPosition.Y, f);
                break;
        }
        Place();
    }

    /// <summary>
    /// One frame's share of the way; the last half unit, too small to see, is covered at once, so the panel comes
    /// exactly to rest and what waits for it (a click, the keyboard's selection) need not wait for a hundredth.
    /// </summary>
    static float Ease(float from, float to, float f)
    {
        float next = to * f + from * (1f - f);
        return f > 0f && MathF.Abs(to - next) < 0.5f ? to : next;
    }

    public override void OnDisable()
    {
        startAnimate = false;
        if (rectObject != null) rectObject.isMoving = false;
    }

    void Place()
    {
        if (rectObject == null) return;
        rectObject.anchoredPosition = startingPosition;
        var left = anchoredPosition - startingPosition;
        rectObject.isMoving = (slideType is SlideType.FromLeft or SlideType.FromRight ? left.X : left.Y) != 0f;
    }
}
