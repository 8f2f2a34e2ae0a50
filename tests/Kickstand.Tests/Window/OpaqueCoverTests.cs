/*
 * Checks which interface images count as hiding the 3D view, and which pixels the collected shapes
 * cover. The image cases build a UiImage in a running engine and ask the static OpaqueCover.Hides;
 * the pixel and list cases pass bare coordinates to AddShape on a fresh OpaqueCover and read the
 * result back through Covers, Count and the indexer. xUnit makes a new instance for each case, so
 * the engine host is started and disposed around each of them. The expectations lean one way: a
 * doubtful pixel must come back uncovered, since that costs only some shading.
 */
using Kickstand.Desktop.Rendering;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Ui;

namespace Kickstand.Tests.Window;

/// <summary>
/// The 3D view is not shaded where the interface paints opaque shapes. A pixel taken as covered that the interface
/// does not paint over for certain (a see-through panel, a rounded corner, a half pixel at an edge, what a clip cuts
/// off) would show the window's clear colour instead of the view.
/// </summary>
public sealed class OpaqueCoverTests : IDisposable
{
    readonly GameHost game = new();

    public OpaqueCoverTests()
    {
        // Registration comes first because Load finds the scene by this name; the empty builder
        // adds no objects to it.
        SceneManager.Register("opaque cover test", -1, _ => { });
        game.Host.Load("opaque cover test");
    }

    public void Dispose() => game.Dispose();

    public static TheoryData<string, bool> Images => new()
    {
        { "opaque rectangle", true },
        { "opaque rounded", true },
        { "nearly opaque", false },
        { "circle", false },
        { "partly filled", false },
        { "see-through tint", false },
        { "gradient to see-through", false },
        { "gradient, both ends opaque", true },
        { "switched off", false },
        { "with picture, outline and icon on top", true },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void Only_shapes_painted_fully_opaque_hide_the_view(string kind, bool hides)
    {
        var img = new GameObject("panel").AddComponent<UiImage>();
        img.color = new Color(0.09f, 0.12f, 0.19f, 1f);
        // "opaque rectangle" has no branch: it is the image as created, with only the opaque
        // colour set above. Each other kind changes that baseline.
        switch (kind)
        {
            case "opaque rounded": img.shape = ImageShape.Rounded; img.cornerRadius = 22f; break;
            case "nearly opaque": img.color = new Color(0.09f, 0.12f, 0.19f, 0.94f); break;
            case "circle": img.shape = ImageShape.Circle; break;
            case "partly filled": img.fillAmount = 0.99f; break;
            // The colour itself keeps alpha 1 here, so this case fails if Hides looks at the
            // colour without the tint.
            case "see-through tint": img.stateTint = new Color(1f, 1f, 1f, 0.5f); break;
            case "gradient to see-through": img.gradientBottom = new Color(0f, 0f, 0f, 0.6f); break;
            case "gradient, both ends opaque": img.gradientBottom = new Color(0f, 0f, 0f, 1f); break;
            case "switched off": img.enabled = false; break;
            // These are drawn over an already opaque fill, so even the half-transparent outline
            // lets nothing of the view through.
            case "with picture, outline and icon on top":
                img.icon = UiIcon.Coin; img.outlineWidth = 3f; img.outlineColor = new Color(1f, 1f, 1f, 0.5f);
                img.picture = new UiPictureBuilder().Triangle(System.Numerics.Vector2.Zero, System.Numerics.Vector2.UnitX, System.Numerics.Vector2.One, Color.white).Build("badge");
                break;
        }
        Assert.Equal(hides, OpaqueCover.Hides(img));
    }

    /// <summary>
    /// Pixel (x, y) spans x to x + 1 and y to y + 1, so edges round inwards: 100.5 to 500.5 covers
    /// pixels 101 to 499, and pixel 100 is only half painted. With radius 22 the corner bands end
    /// at 122; (103, 103) lies in two bands and is refused, while (100, 250) lies in one and
    /// counts.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, bool, int, int, bool> Pixels => new()
    {
        // What, shape x0 y0 x1 y1, corner radius, clipped to (300, 0)-(1280, 720), pixel x y, covered.
        { "inside", 100.5f, 100.5f, 500.5f, 400.5f, 0f, false, 300, 250, true },
        { "first whole pixel", 100.5f, 100.5f, 500.5f, 400.5f, 0f, false, 101, 101, true },
        { "half pixel at the left edge", 100.5f, 100.5f, 500.5f, 400.5f, 0f, false, 100, 200, false },
        { "half pixel at the bottom edge", 100.5f, 100.5f, 500.5f, 400.5f, 0f, false, 200, 400, false },
        { "last whole pixel", 100.5f, 100.5f, 500.5f, 400.5f, 0f, false, 499, 399, true },
        { "outside", 100.5f, 100.5f, 500.5f, 400.5f, 0f, false, 600, 250, false },
        { "rounded corner", 100f, 100f, 500f, 400f, 22f, false, 103, 103, false },
        { "rounded, left edge between the corners", 100f, 100f, 500f, 400f, 22f, false, 100, 250, true },
        { "rounded, top edge between the corners", 100f, 100f, 500f, 400f, 22f, false, 300, 100, true },
        { "rounded, just inside both corner bands", 100f, 100f, 500f, 400f, 22f, false, 122, 122, true },
        { "cut off by the clip", 100f, 100f, 500f, 400f, 0f, true, 200, 250, false },
        { "kept by the clip", 100f, 100f, 500f, 400f, 0f, true, 300, 250, true },
        { "too small to be worth it", 100f, 100f, 150f, 150f, 0f, false, 120, 120, false },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void A_pixel_counts_as_covered_only_when_the_shape_paints_all_of_it(string what, float x0, float y0, float x1, float y1, float radius, bool clipped, int px, int py, bool covered)
    {
        var cover = new OpaqueCover();
        // The clip starts at x = 300, inside the shape, so pixel 300 is the first one kept and 200
        // is lost.
        cover.AddShape(x0, y0, x1, y1, radius, clipped ? (300f, 0f, 1280f, 720f) : null);
        Assert.True(covered == cover.Covers(px, py), what);
    }

    [Fact]
    public void The_largest_few_rectangles_are_kept_and_none_inside_another()
    {
        var cover = new OpaqueCover();
        // A small card inside the panel, the panel, then more strips of falling size above it than there is room for.
        cover.AddShape(120, 120, 320, 400, 0f, null);
        // The panel encloses the card added before it, so adding a larger rectangle must also drop
        // smaller ones already held.
        cover.AddShape(100, 100, 1180, 600, 0f, null);
        // The strips end at y = 90, above the panel's top at 100, and start 160 apart with widths
        // of 150, 145, 140 and so on, so none overlaps or contains another. Only size can decide
        // which are dropped.
        for (int i = 0; i < OpaqueCover.MaxRects + 2; i++) cover.AddShape(i * 160, 0, i * 160 + 150 - i * 5, 90, 0f, null);
        Assert.Equal(OpaqueCover.MaxRects, cover.Count);
        Assert.Equal(new OpaqueCover.Rect(100, 100, 1180, 600), cover[0]);
        for (int i = 1; i < cover.Count; i++)
        {
            Assert.True(cover[i - 1].Area >= cover[i].Area, "largest first");
            for (int j = 0; j < cover.Count; j++) Assert.True(i == j || !cover[j].Contains(cover[i]), $"rectangle {i} lies inside {j}");
        }
        // Pixel (500, 300) lies inside the panel, so it would still count as covered if Clear left
        // the rectangles behind.
        cover.Clear();
        Assert.False(cover.Covers(500, 300));
    }
}
