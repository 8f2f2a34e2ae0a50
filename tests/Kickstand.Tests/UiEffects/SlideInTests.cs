/*
 * Checks how a UI panel slides in from a screen edge, slides out again and recovers when
 * interrupted. The fixture builds a canvas with an inactive panel, a button on it and the slide
 * component; Show activates the panel, which shifts it off screen at once and starts the ease.
 * Tests then step the host and compare the anchored position with Rest. The first frame after
 * showing only starts the routine, so movement is visible from the second frame on.
 */
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;
using Kickstand.Game.UiEffects;

namespace Kickstand.Tests.UiEffects;

public sealed class SlideInTests
{
    /// <summary>
    /// Both coordinates are non-zero and differ, so a slide that ended at the origin or swapped its
    /// axes would fail.
    /// </summary>
    static readonly Vector2 Rest = new(30, 20);

    /// <summary>A canvas with one hidden panel resting at <see cref="Rest"/>, carrying the slide.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly GameHost Game = new();
        public readonly GameObject Panel;
        public readonly RectTransform Rect;
        public readonly UI_SlideIn Slide;
        public bool Clicked;

        public Fixture(SlideType type, float transition = 0.3f, float delay = 0f)
        {
            SceneManager.Register("slide test", -1, _ => { });
            Game.Host.Load("slide test");
            var canvas = new GameObject("canvas");
            canvas.AddComponent<Canvas>();
            Panel = new GameObject("panel", canvas.transform);
            Rect = Panel.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), new Vector2(400, 300), Rest);
            Panel.AddComponent<UiImage>();
            var button = new GameObject("press", Panel.transform);
            button.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), new Vector2(120, 60), Vector2.Zero);
            button.AddComponent<UiImage>();
            button.AddComponent<UiButton>().onClick.AddListener(() => Clicked = true);
            // The panel is inactive before the slide is added, so a test decides when it begins by
            // calling Show.
            Panel.SetActive(false);
            Slide = Panel.AddComponent<UI_SlideIn>(s => { s.slideType = type; s.transitionTime = transition; s.startDelay = delay; });
            Game.Host.Frames(1);
        }

        public Vector2 At => Rect.anchoredPosition;
        public void Show() => Panel.SetActive(true);
        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Offsets from Rest at the moment of showing. Y grows downward here: FromBottom starts at
    /// +720, below the resting place.
    /// </summary>
    public static TheoryData<SlideType, float, float> Edges => new()
    {
        { SlideType.FromBottom, 0, 720 },
        { SlideType.FromTop, 0, -720 },
        { SlideType.FromLeft, -1280, 0 },
        { SlideType.FromRight, 1280, 0 },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Shown_the_panel_starts_a_screen_away_on_its_edge_and_eases_in_by_the_same_share_each_frame(SlideType type, float dx, float dy)
    {
        using var f = new Fixture(type);
        f.Show();
        Assert.Equal(Rest + new Vector2(dx, dy), f.At);
        Assert.True(f.Rect.isMoving);
        // Smoothstep of the 0.3 blend: 0.09 * 2.4 = 0.216. Each frame leaves 78.4 % of the
        // distance, so 720 becomes 564.48, then about 442.6.
        const float share = 0.3f * 0.3f * (3f - 2f * 0.3f);
        // One of the two offsets is zero in each case, so the absolute sum is the distance still
        // to go.
        float left = MathF.Abs(dx + dy);
        f.Game.Host.Frames(1); // the start call runs at the end of the showing frame; the ease begins now
        for (int frame = 0; frame < 10; frame++)
        {
            f.Game.Host.Frames(1);
            left *= 1f - share;
            Assert.Equal(left, MathF.Abs((f.At - Rest).X + (f.At - Rest).Y), 2);
        }
        // The ease covers a share of each frame whatever the frame's length.
        f.Game.Host.RealDelta = 0.3f;
        f.Game.Host.Frames(1);
        left *= 1f - share;
        Assert.Equal(left, MathF.Abs((f.At - Rest).X + (f.At - Rest).Y), 2);
        f.Game.Host.RealDelta = 1f / 60f;
        f.Game.Host.Frames(60);
        Assert.Equal(Rest.X, f.At.X, 2);
        Assert.Equal(Rest.Y, f.At.Y, 2);
        Assert.False(f.Rect.isMoving);
    }

    [Fact]
    public void With_the_clock_stopped_the_start_delay_waits_but_a_started_ease_runs_on()
    {
        using var f = new Fixture(SlideType.FromBottom, delay: 0.5f);
        Time.timeScale = 0f;
        f.Show();
        // The shift off screen has already happened; only the delay, which runs on game time, is
        // held up.
        f.Game.Host.Advance(2f); // real seconds: the game clock stands still
        Assert.Equal(Rest.Y + 720, f.At.Y);
        Time.timeScale = 1f;
        // 0.45 s stays just short of the 0.5 s delay, and the further 0.1 s passes it.
        f.Game.Host.Advance(0.45f);
        Assert.Equal(Rest.Y + 720, f.At.Y);
        f.Game.Host.Advance(0.1f);
        Assert.True(f.Slide.IsAnimating);
        Time.timeScale = 0f;
        f.Game.Host.Frames(60);
        Assert.Equal(Rest.Y, f.At.Y, 2);
    }

    [Fact]
    public void Hidden_mid_slide_and_shown_again_it_shifts_from_where_it_was_and_still_comes_to_rest()
    {
        using var f = new Fixture(SlideType.FromTop);
        f.Show();
        f.Game.Host.Frames(4);
        var mid = f.At;
        // Four frames are one to start and three of easing: 720 * 0.784³ is about 347, so Y is
        // near -327, well inside the range.
        Assert.InRange(mid.Y, Rest.Y - 700, Rest.Y - 100);
        f.Panel.SetActive(false);
        f.Show();
        // The new shift is added to the interrupted position, while the resting place stays the
        // one first recorded; otherwise the panel would come to rest at the wrong spot.
        Assert.Equal(mid.Y - 720, f.At.Y);
        f.Game.Host.Frames(90);
        Assert.Equal(Rest.Y, f.At.Y, 2);

        // Asked to open again while on screen: off again, and back.
        f.Slide.OpenWindow();
        Assert.Equal(Rest.Y - 720, f.At.Y, 2);
        f.Game.Host.Frames(90);
        Assert.Equal(Rest.Y, f.At.Y, 2);
    }

    /// <summary>
    /// The blend has to be limited to 0..1 before smoothing. Unlimited, 2.5 would give 6.25 * (3 -
    /// 5) = -12.5 and -1 would give 5, so the panel would fly off instead of arriving or staying
    /// put.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(2.5f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void A_blend_of_one_or_more_arrives_in_one_frame_and_none_or_less_never_moves(float transition, bool arrives)
    {
        using var f = new Fixture(SlideType.FromRight, transition);
        f.Show();
        f.Game.Host.Frames(2);
        Assert.Equal(arrives ? Rest.X : Rest.X + 1280, f.At.X);
        f.Game.Host.Frames(30);
        Assert.Equal(arrives ? Rest.X : Rest.X + 1280, f.At.X);
    }

    /// <summary>
    /// A zero marks the axis that must stay at its rest value. The other number is an absolute
    /// position, not an offset from Rest. FromBottom and FromTop share -900, so both leave upward.
    /// </summary>
    [Theory]
    [InlineData(SlideType.FromBottom, 0f, -900f)]
    [InlineData(SlideType.FromTop, 0f, -900f)]
    [InlineData(SlideType.FromLeft, -1600f, 0f)]
    [InlineData(SlideType.FromRight, 1600f, 0f)]
    public void Closing_leaves_up_or_out_of_its_own_side_and_a_reopened_panel_comes_back_to_rest(SlideType type, float x, float y)
    {
        // A blend of 1 finishes each ease in a single frame, which lets the test compare exact
        // positions.
        using var f = new Fixture(type, transition: 1f);
        f.Show();
        f.Game.Host.Frames(2);
        Assert.Equal(Rest, f.At);
        f.Slide.CloseWindow();
        f.Game.Host.Frames(1);
        Assert.Equal(new Vector2(x == 0 ? Rest.X : x, y == 0 ? Rest.Y : y), f.At);

        f.Panel.SetActive(false);
        f.Show();
        f.Game.Host.Frames(2);
        Assert.Equal(Rest, f.At);
    }

    [Fact]
    public void A_click_aimed_like_a_player_waits_for_the_panel_to_stop()
    {
        using var f = new Fixture(SlideType.FromLeft);
        f.Show();
        // The test steps no frames itself, so the ones that bring the panel to rest must run
        // inside Click.
        f.Game.Host.Click("press");
        Assert.True(f.Clicked);
        Assert.Equal(Rest.X, f.At.X, 0);
    }
}
