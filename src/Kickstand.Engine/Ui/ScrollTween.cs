using Kickstand.Engine.Core;
using Kickstand.Engine.Math;

namespace Kickstand.Engine.Ui;

/// <summary>
/// Animates a scroll view's horizontal position to a target over a duration of game time, eased in and out.
/// Lives on the scroll view's object; a new request replaces the running one and starts from where the view is.
/// </summary>
public sealed class ScrollTween : Component
{
    public ScrollRect? target;
    float from, to, duration, elapsed;
    bool running;

    public bool IsRunning => running;
    public float To => to;

    /// <summary>Starts (or restarts) the animation of <paramref name="view"/> towards <paramref name="position"/>.</summary>
    public static ScrollTween HorizontalTo(ScrollRect view, float position, float seconds)
    {
        var tw = view.GetComponent<ScrollTween>() ?? view.gameObject.AddComponent<ScrollTween>();
        tw.Begin(view, position, seconds);
        return tw;
    }

    void Begin(ScrollRect view, float position, float seconds)
    {
        target = view;
        from = view.horizontalNormalizedPosition;
        to = Mathf.Clamp01(position);
        duration = seconds;
        elapsed = 0f;
        running = true;
        view.isAnimating = true;
        if (duration <= 0f) Finish();
    }

    public override void Update()
    {
        if (!running || target == null) return;
        elapsed += Time.deltaTime;
        if (elapsed >= duration) { Finish(); return; }
        float t = elapsed / duration;
        float e = t * t * (3f - 2f * t);
        target.horizontalNormalizedPosition = from + (to - from) * e;
    }

    void Finish()
    {
        running = false;
        if (target != null) { target.horizontalNormalizedPosition = to; target.isAnimating = false; }
    }

    public override void OnEnable()
    {
        if (running && target != null) target.isAnimating = true;
    }

    public override void OnDisable()
    {
        if (target != null) target.isAnimating = false;
    }
}
