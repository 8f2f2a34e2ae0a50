/*
 * Runs ScrollTween on a bare scroll view in a scene built by hand, with no menu around it. The
 * single test walks one view through a tween, a stop of game time and a second tween, so each
 * stage starts from the position the previous one reached.
 */
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Engine.Ui;

namespace Kickstand.Tests.Menus;

public sealed class ScrollTweenTests
{
    [Fact]
    public void The_view_eases_to_its_target_in_game_time_and_a_new_target_starts_from_where_it_is()
    {
        // Filled in by the scene's builder, so it is null until the scene has been loaded.
        ScrollRect? view = null;
        using var host = new HeadlessHost(null, () => SceneManager.Register("s", -1, _ =>
        {
            var c = new GameObject("c");
            c.AddComponent<Canvas>();
            var v = new GameObject("view", c.transform);
            v.AddComponent<RectTransform>().At(Vector2.Zero, new Vector2(400, 100), Vector2.Zero);
            var content = new GameObject("content", v.transform);
            // Content 1400 wide in a view of 400 leaves 1000 to scroll; without that surplus there
            // would be no travel to measure.
            var crt = content.AddComponent<RectTransform>().At(Vector2.Zero, new Vector2(1400, 100), Vector2.Zero);
            view = v.AddComponent<ScrollRect>(s => s.content = crt);
        }));
        host.Load("s");
        ScrollTween.HorizontalTo(view!, 1f, 0.5f);
        host.Advance(0.25f);
        // Half the duration has passed; the wide range accepts different easing curves but not a
        // jump to either end.
        Assert.InRange(view!.horizontalNormalizedPosition, 0.3f, 0.7f);
        Time.timeScale = 0f;
        float held = view.horizontalNormalizedPosition;
        // Frames still run here, but at time scale 0 they must not move the view.
        host.Frames(10);
        Assert.Equal(held, view.horizontalNormalizedPosition);
        Time.timeScale = 1f;
        // 0.25 s before the stop and 0.3 s now make 0.55 s, just past the 0.5 s duration.
        host.Advance(0.3f);
        Assert.Equal(1f, view.horizontalNormalizedPosition, 4);
        ScrollTween.HorizontalTo(view, 0.5f, 0.5f);
        host.Frames(1);
        // One frame into the way from 1 to 0.5 the view must still be near 1, which rules out a
        // restart from 0 or a jump to the target.
        Assert.InRange(view.horizontalNormalizedPosition, 0.9f, 1f);
        host.Advance(0.6f);
        Assert.Equal(0.5f, view.horizontalNormalizedPosition, 4);
        Assert.Equal(0, Log.ExceptionCount);
    }
}
