using System.Numerics;
using Kickstand.Desktop.Rendering;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Ui;

namespace Kickstand.Tests.Window;

/// <summary>
/// The still interface is painted once into a picture and reused: any change a player could see must turn the
/// changed element live (painted anew), the picture must cover every pixel that was drawn, and what the painter
/// takes as an element's pixels must not miss any, or a stale or clipped interface would show.
/// </summary>
public sealed class InterfaceLayerTests : IDisposable
{
    readonly GameHost game = new();
    readonly GameObject panel, label;
    readonly UiImage image;
    readonly UiText text;
    RectF panelRect = new(100, 80, 300, 120);
    RectF? clip;

    public InterfaceLayerTests()
    {
        SceneManager.Register("interface record test", -1, _ => { });
        game.Host.Load("interface record test");
        panel = new GameObject("panel");
        image = panel.AddComponent<UiImage>();
        image.shape = ImageShape.Rounded;
        image.icon = UiIcon.Coin;
        text = panel.AddComponent<UiText>();
        text.text = "Collect";
        label = new GameObject("label");
        label.AddComponent<UiText>().text = "Day 1";
    }

    public void Dispose() => game.Dispose();

    /// <summary>One frame of the two elements, panel then label, as the painter's walk records them.</summary>
    void Frame(InterfaceRecord record, int width = 1280)
    {
        record.Begin(1f, width, 720);
        record.Add(panel, panelRect, clip, image, text);
        record.Add(label, new RectF(100, 220, 300, 40), null, null, label.GetComponent<UiText>());
        record.End();
    }

    InterfaceRecord StillRecord()
    {
        var record = new InterfaceRecord();
        for (int i = 0; i <= InterfaceRecord.LiveFrames; i++) Frame(record);
        Assert.Equal(0, record.LiveCount);
        return record;
    }

    public static TheoryData<string> Changes => new()
    {
        "image colour", "image tint", "image off", "shape", "corner radius", "gradient", "fill amount", "fill method",
        "picture", "outline width", "outline colour", "icon", "icon colour",
        "words", "same words, new string", "text colour", "text tint", "text off", "font size", "text scale",
        "alignment", "bold", "shadow", "fitting", "moved", "clipped",
    };

    void Apply(string change)
    {
        switch (change)
        {
            case "image colour": image.color = new Color(0.2f, 0.7f, 0.3f); break;
            case "image tint": image.stateTint = new Color(1.12f, 1.12f, 1.12f); break;
            case "image off": image.enabled = false; break;
            case "shape": image.shape = ImageShape.Circle; break;
            case "corner radius": image.cornerRadius = 18f; break;
            case "gradient": image.gradientBottom = new Color(0.1f, 0.5f, 0.2f); break;
            case "fill amount": image.fillAmount = 0.9997f; break;
            case "fill method": image.fillMethod = FillMethod.Radial; break;
            case "picture": image.picture = new UiPictureBuilder().Triangle(Vector2.Zero, Vector2.UnitX, Vector2.One, Color.white).Build("badge"); break;
            case "outline width": image.outlineWidth = 2f; break;
            case "outline colour": image.outlineColor = new Color(1f, 1f, 1f, 0.25f); break;
            case "icon": image.icon = UiIcon.Gift; break;
            case "icon colour": image.iconColor = new Color(1f, 0.8f, 0.2f); break;
            case "words": text.text = "Collected"; break;
            // A new string with the same letters draws the same: it must not count as a change.
            case "same words, new string": text.text = new string("Collect".ToCharArray()); break;
            case "text colour": text.color = new Color(1f, 0.8f, 0.2f); break;
            case "text tint": text.stateTint = new Color(0.78f, 0.78f, 0.78f); break;
            case "text off": text.enabled = false; break;
            case "font size": text.fontSize = 24f; break;
            case "text scale": panel.transform.localScale = new Vector3(1.05f, 1.05f, 1f); break;
            case "alignment": text.alignment = TextAnchor.MiddleLeft; break;
            case "bold": text.bold = true; break;
            case "shadow": text.shadow = true; break;
            case "fitting": text.bestFit = false; break;
            case "moved": panelRect = panelRect with { y = panelRect.y + 0.25f }; break;
            case "clipped": clip = new RectF(0, 0, 640, 720); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_turns_only_that_element_live_until_it_has_stood_still(string change)
    {
        var record = StillRecord();
        Apply(change);
        Frame(record);
        if (change == "same words, new string")
        {
            Assert.Equal(0, record.LiveCount);
            Assert.False(record.LiveSetChanged);
            return;
        }
        Assert.True(record.IsLive(0), $"{change}: the changed element must be painted anew");
        Assert.False(record.IsLive(1), $"{change}: the unchanged label stays in the picture");
        Assert.True(record.LiveSetChanged, $"{change}: the picture without it is out of date");
        Assert.Equal(InterfaceRecord.LiveFrames + 1, record.SteadyFrames);

        // Still again for a while: back into the picture, which is then out of date once more.
        for (int i = 1; i < InterfaceRecord.LiveFrames; i++)
        {
            Frame(record);
            Assert.True(record.IsLive(0));
            Assert.False(record.LiveSetChanged);
        }
        Frame(record);
        Assert.False(record.IsLive(0));
        Assert.True(record.LiveSetChanged);
    }

    [Fact]
    public void Other_elements_or_another_window_size_make_every_element_live()
    {
        var record = StillRecord();
        Frame(record, width: 1024);
        Assert.Equal(2, record.LiveCount);
        Assert.Equal(0, record.SteadyFrames);

        record = StillRecord();
        record.Begin(1f, 1280, 720);
        record.Add(panel, panelRect, null, image, text); // the label is gone
        record.End();
        Assert.Equal(1, record.LiveCount);
        Assert.Equal(0, record.SteadyFrames);
    }

    static (int X0, int Y0, int X1, int Y1) BoundsOf(RectF rect, UiImage? image, UiText? text, float scale = 1f)
    {
        var record = new InterfaceRecord();
        record.Begin(scale, 1280, 720);
        record.Add((image ?? (Component)text!).gameObject, rect, null, image, text);
        record.End();
        return record.Bounds(0);
    }

    [Theory]
    // Edges between pixel centres: the pixels whose centres lie inside (x 10.2 to 20.7 covers 10 to 20).
    [InlineData(10.2f, 5.6f, 10.5f, 4.4f, 10, 6, 21, 10)]
    // Edges on whole pixels.
    [InlineData(0f, 0f, 16f, 8f, 0, 0, 16, 8)]
    public void A_shape_takes_the_pixels_whose_centres_it_covers(float x, float y, float w, float h, int x0, int y0, int x1, int y1)
    {
        image.shape = ImageShape.Rounded;
        image.icon = UiIcon.None;
        var b = BoundsOf(new RectF(x, y, w, h), image, null);
        Assert.Equal((x0, y0, x1, y1), b);
    }

    [Fact]
    public void Bounds_cover_what_text_and_pictures_may_draw_beyond_their_element()
    {
        var rect = new RectF(200, 100, 120, 30);
        // Two shapes that only touch share no pixel, so a pulsing button beside a still panel keeps the picture.
        var left = BoundsOf(new RectF(70, 110, 250, 497.6f), image, null);
        var below = BoundsOf(new RectF(320, 607.6f, 640, 20), image, null);
        Assert.True(left.Y1 <= below.Y0 || left.X1 <= below.X0);

        // Fitted text: its glyphs reach past its line a little, and a block taller than the element past its edges.
        text.text = "Day 1\nDay 2\nDay 3";
        text.fontSize = 28f;
        image.enabled = false;
        var t = BoundsOf(rect, null, text);
        Assert.True(t.X0 < 200 && t.X1 > 320, "fitted text may reach a little past its element's width");
        Assert.True(t.Y0 < 100 - 28 && t.Y1 > 130 + 28, "three lines of 28 px do not fit a 30 px element");

        // Text that is not fitted may run anywhere along its line: it touches everything.
        text.bestFit = false;
        var u = BoundsOf(rect, null, text);
        Assert.True(u.X0 < -10_000 && u.X1 > 10_000 && u.Y0 < -10_000 && u.Y1 > 10_000);

        // A picture whose corners lie outside its unit square.
        text.enabled = false;
        image.enabled = true;
        image.picture = new UiPictureBuilder().Triangle(new Vector2(-0.5f, 0f), new Vector2(1f, 1.5f), Vector2.One, Color.white).Build("badge");
        var p = BoundsOf(rect, image, null);
        Assert.True(p.X0 <= 140 && p.Y1 >= 145);

        // An element that draws nothing touches nothing.
        image.enabled = false;
        var none = BoundsOf(rect, image, text);
        Assert.True(none.X1 <= none.X0 || none.Y1 <= none.Y0);
    }

    public static TheoryData<string, (float, float, float, float)[]> Marks => new()
    {
        { "nothing", [] },
        { "one pixel", [(40f, 30f, 41f, 31f)] },
        { "a panel and a badge beside it", [(10f, 10f, 60f, 50f), (70f, 12f, 90f, 20f)] },
        { "an L: runs of different widths", [(0f, 0f, 20f, 64f), (0f, 48f, 99f, 64f)] },
        { "past the window's edges, fractional", [(-30.5f, 60.2f, 130f, 200f), (95.5f, -4f, 300f, 3.3f)] },
        { "empty and inverted rectangles", [(50f, 50f, 50f, 60f), (30f, 20f, 10f, 40f), (float.NaN, 0f, 10f, 10f)] },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void The_covered_areas_hold_every_marked_pixel_once_and_nothing_else(string what, (float, float, float, float)[] marks)
    {
        const int w = 99, h = 70; // not whole cells: the last column and row are cut to the window
        var cells = new LayerCells();
        cells.Reset(w, h);
        foreach (var (x0, y0, x1, y1) in marks) cells.Mark(x0, y0, x1, y1);
        var areas = new List<LayerCells.Area>();
        cells.Areas(areas);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int inside = areas.Count(a => x >= a.X0 && x < a.X1 && y >= a.Y0 && y < a.Y1);
                Assert.True(inside == (cells.IsMarked(x, y) ? 1 : 0), $"{what}: pixel {x},{y} is in {inside} areas");
            }
        foreach (var (x0, y0, x1, y1) in marks)
        {
            // Every pixel a mark touches is marked.
            if (float.IsNaN(x0)) continue;
            for (int y = (int)MathF.Max(0, MathF.Floor(y0)); y < MathF.Min(h, y1); y++)
                for (int x = (int)MathF.Max(0, MathF.Floor(x0)); x < MathF.Min(w, x1); x++)
                    Assert.True(cells.IsMarked(x, y), $"{what}: pixel {x},{y} was drawn on");
        }
        Assert.All(areas, a => Assert.True(a.X0 >= 0 && a.Y0 >= 0 && a.X1 <= w && a.Y1 <= h && a.X1 > a.X0 && a.Y1 > a.Y0));
    }

    [Fact]
    public void A_panel_comes_out_as_one_area_and_a_reset_forgets_the_marks()
    {
        var cells = new LayerCells();
        cells.Reset(1280, 720);
        cells.Mark(70f, 110f, 1210f, 610f);
        var areas = new List<LayerCells.Area>();
        cells.Areas(areas);
        Assert.Single(areas);
        cells.Reset(1280, 720);
        cells.Areas(areas);
        Assert.Empty(areas);
    }
}
