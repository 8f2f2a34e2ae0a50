using System.Numerics;
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Ui;

/// <summary>
/// A picture made by code: flat-coloured triangles on a unit square (0,0 top left, 1,1 bottom right), drawn in
/// order over the image's rectangle. The game ships no picture files, so portraits and badges are built this way.
/// </summary>
public sealed class UiPicture
{
    public string name { get; }
    /// <summary>Three corners per triangle.</summary>
    public Vector2[] Points { get; }
    /// <summary>One colour per triangle.</summary>
    public Color[] Colors { get; }

    public int TriangleCount => Colors.Length;

    public UiPicture(string name, Vector2[] points, Color[] colors)
    {
        if (points.Length != colors.Length * 3) throw new ArgumentException($"picture '{name}': {points.Length} corners for {colors.Length} triangles");
        this.name = name;
        Points = points;
        Colors = colors;
    }

    public override string ToString() => name;
}

/// <summary>Collects triangles for a <see cref="UiPicture"/>.</summary>
public sealed class UiPictureBuilder
{
    readonly List<Vector2> points = new();
    readonly List<Color> colors = new();

    public int TriangleCount => colors.Count;

    public UiPictureBuilder Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        points.Add(a); points.Add(b); points.Add(c);
        colors.Add(color);
        return this;
    }

    public UiPictureBuilder Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Triangle(a, b, c, color);
        return Triangle(a, c, d, color);
    }

    public UiPicture Build(string name) => new(name, points.ToArray(), colors.ToArray());
}
