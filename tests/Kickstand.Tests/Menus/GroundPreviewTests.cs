using Kickstand.Engine.Ui;

namespace Kickstand.Tests.Menus;

/// <summary>The environment cards show a small view of each ground, not a plain colour.</summary>
public class GroundPreviewTests
{
    [Theory]
    [InlineData("TextureGrass")]
    [InlineData("TextureOffRoad")]
    [InlineData("TextureSnow")]
    public void Each_ground_card_shows_a_picture_of_its_ground_inside_the_card(string card)
    {
        using var m = new MenuFixture();
        var swatch = m.Obj(card).transform.Find("swatch")!.gameObject.GetComponent<UiImage>()!;
        var pic = swatch.picture;
        Assert.NotNull(pic);
        Assert.True(pic!.TriangleCount > 40, $"{pic.TriangleCount} triangles");
        foreach (var p in pic.Points) { Assert.InRange(p.X, 0f, 1f); Assert.InRange(p.Y, 0f, 1f); }
        // More than a couple of colours: sky, hills, road, what stands beside it.
        Assert.True(pic.Colors.Distinct().Count() > 8);
    }

    [Fact]
    public void The_three_grounds_look_different()
    {
        using var m = new MenuFixture();
        var pics = new[] { "TextureGrass", "TextureOffRoad", "TextureSnow" }
            .Select(n => m.Obj(n).transform.Find("swatch")!.gameObject.GetComponent<UiImage>()!.picture!).ToArray();
        Assert.Equal(3, pics.Distinct().Count());
        Assert.NotEqual(pics[0].Colors[^1], pics[2].Colors[^1]);
    }
}
