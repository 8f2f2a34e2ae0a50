/*
 * Turns an icon choice, a pixel rectangle and a colour into immediate raylib shape calls. Draw
 * first stores the centre, the pixels per grid unit, the extra turn and two colours in static
 * fields. The switch then runs the chosen symbol's calls, written in grid coordinates, and the
 * small helpers convert these to pixels from those fields. The helpers therefore depend on Draw
 * having run first, and two icons can't be drawn at the same time from different threads.
 */
using Kickstand.Engine.Math;
using System.Numerics;
using Kickstand.Engine.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kickstand.Desktop.Rendering;

/// <summary>
/// The interface symbols, drawn as vector shapes (the game ships no picture files). Each is designed on a
/// 24×24 grid centred in the element's square.
/// </summary>
static class IconPainter
{
    /// <summary>
    /// Centre in pixels, pixels per grid unit, and extra turn in radians. Each Draw call that
    /// paints something overwrites all four, so nothing carries over from the previous icon.
    /// </summary>
    static float cx, cy, u, turn;
    static RColor col, shade;

    /// <summary>
    /// Grid point (12, 12) lands on the centre. With a 48-pixel square u is 2, so P(0, 0) is 24
    /// pixels left of and above it.
    /// </summary>
    static Vector2 P(float x, float y) => new(cx + (x - 12f) * u, cy + (y - 12f) * u);

    static void Tri(Vector2 a, Vector2 b, Vector2 c)
    {
        // The triangle call wants counter-clockwise order on screen; accept either.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // With y running down, a positive cross product means a, b, c go clockwise on screen, for
        // example (0,0), (1,0), (0,1). Swapping b and c reverses that, and without it raylib's
        // back-face culling can drop the triangle.
        if (cross > 0) Raylib.DrawTriangle(a, c, b, col); else Raylib.DrawTriangle(a, b, c, col);
    }

    /// <summary>
    /// Splits along the diagonal from a to c, so the corners must be given in order around the
    /// outline, in either direction.
    /// </summary>
    static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d) { Tri(a, b, c); Tri(a, c, d); }

    static void Rect(float x0, float y0, float x1, float y1, RColor c) =>
        Raylib.DrawRectangleRec(new Rectangle(cx + (x0 - 12f) * u, cy + (y0 - 12f) * u, (x1 - x0) * u, (y1 - y0) * u), c);

    static void Rounded(float x0, float y0, float x1, float y1, float radius, RColor c)
    {
        float w = (x1 - x0) * u, h = (y1 - y0) * u;
        // Raylib takes roundness as a fraction of half the shorter side, not as a radius. A 15 by
        // 10.5 body with radius 2 gives 4 / 10.5, about 0.38. The clamp limits a large radius to
        // fully round ends.
        float roundness = System.Math.Clamp(2f * radius * u / MathF.Min(w, h), 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(cx + (x0 - 12f) * u, cy + (y0 - 12f) * u, w, h), roundness, 0, c);
    }

    static void Line(float x0, float y0, float x1, float y1, float thick, bool caps = true)
    {
        var a = P(x0, y0); var b = P(x1, y1);
        Raylib.DrawLineEx(a, b, thick * u, col);
        // Caps are discs of half the thickness, so a capped stroke reaches that far beyond both
        // end points. They also round the joint where two strokes share a point.
        if (caps) { Raylib.DrawCircleV(a, thick * u * 0.5f, col); Raylib.DrawCircleV(b, thick * u * 0.5f, col); }
    }

    static void Circle(float x, float y, float r, RColor c) => Raylib.DrawCircleV(P(x, y), r * u, c);
    /// <summary>
    /// Angles are in degrees from the right and grow clockwise because y runs down: 180 to 360 is
    /// the upper half. Zero segments lets raylib pick the smoothness.
    /// </summary>
    static void Ring(float x, float y, float r0, float r1, float a0, float a1, RColor c) => Raylib.DrawRing(P(x, y), r0 * u, r1 * u, a0, a1, 0, c);

    /// <summary>Draws <paramref name="icon"/> centred in the pixel rectangle, in <paramref name="color"/>.</summary>
    public static void Draw(UiIcon icon, Rectangle r, RColor color, float angleDegrees = 0f)
    {
        // Only Arrow reads the turn; other icons ignore angleDegrees.
        turn = angleDegrees * MathF.PI / 180f;
        if (icon == UiIcon.None || color.A == 0) return;
        // The shorter side sets the scale, so a 48 by 32 rectangle gets a 32-pixel icon in its
        // middle, undistorted.
        float s = MathF.Min(r.Width, r.Height);
        if (s < 2f) return;
        cx = r.X + r.Width / 2f; cy = r.Y + r.Height / 2f; u = s / 24f;
        col = color;
        // Darker tone for details on top of the main shape. Channels are cut to whole numbers, so
        // 255 becomes 140, and alpha is kept so both tones fade together.
        shade = new RColor((byte)(color.R * 0.55f), (byte)(color.G * 0.55f), (byte)(color.B * 0.55f), color.A);
        switch (icon)
        {
            case UiIcon.Lock:
                Ring(12, 9.5f, 3.4f, 5.4f, 180, 360, col);
                // The legs continue the half ring's band, 12 ± 3.4 to 5.4, and run to 12, one unit
                // into the body that starts at 11, leaving no gap.
                Rect(6.6f, 9.5f, 8.6f, 12f, col); Rect(15.4f, 9.5f, 17.4f, 12f, col);
                Rounded(4.5f, 11f, 19.5f, 21.5f, 2f, col);
                Circle(12, 15.2f, 1.6f, shade); Rect(11.3f, 15.5f, 12.7f, 18.5f, shade);
                break;
            case UiIcon.ArrowRight: Arrow(0f); break;
            case UiIcon.ArrowDown: Arrow(MathF.PI / 2f); break;
            case UiIcon.ArrowLeft: Arrow(MathF.PI); break;
            case UiIcon.ArrowUp: Arrow(-MathF.PI / 2f); break;
            case UiIcon.Coin:
                Circle(12, 12, 10f, col);
                Ring(12, 12, 7f, 8.2f, 0, 360, shade);
                Rounded(10.6f, 7.5f, 13.4f, 16.5f, 1.2f, shade);
                break;
            case UiIcon.Star: Star(12, 12.6f, 10.5f, 4.3f); break;
            case UiIcon.Play: Tri(P(7, 4), P(7, 20), P(20, 12)); break;
            case UiIcon.Pause: Rounded(5.5f, 4, 10, 20, 1f, col); Rounded(14, 4, 18.5f, 20, 1f, col); break;
            case UiIcon.Home:
                Tri(P(2.5f, 12.5f), P(12, 3.5f), P(21.5f, 12.5f));
                Rect(5.5f, 11.5f, 18.5f, 21f, col);
                Rect(10, 14.5f, 14, 21f, shade);
                break;
            case UiIcon.Restart:
            {
                // Leaves an 80-degree gap on the right, from 320 round to 40, for the arrowhead.
                Ring(12, 12, 6f, 8.6f, 40f, 320f, col);
                float a = 320f * Mathf.Deg2Rad, rm = 7.3f;
                var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var tangent = new Vector2(-radial.Y, radial.X);
                var at = P(12 + radial.X * rm, 12 + radial.Y * rm);
                // The base straddles the middle of the band at 320 degrees and the tip points
                // clockwise into the gap. The point is already in pixels, so the offsets need
                // their own factor u.
                Tri(at + radial * 4.2f * u, at - radial * 4.2f * u, at + tangent * 4.6f * u);
                break;
            }
            case UiIcon.Gear:
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    var c = P(12 + MathF.Cos(a) * 8f, 12 + MathF.Sin(a) * 8f);
                    // The origin is half the tooth's size, so it is placed and turned about its
                    // centre. The extra 90 degrees lays its 4.2 side along the radius, from 5.9 to
                    // 10.1, overlapping the ring's edge at 7.6.
                    Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, 3.8f * u, 4.2f * u), new Vector2(1.9f * u, 2.1f * u), a * Mathf.Rad2Deg + 90f, col);
                }
                Ring(12, 12, 3.2f, 7.6f, 0, 360, col);
                break;
            case UiIcon.Close: Line(6, 6, 18, 18, 3.2f); Line(18, 6, 6, 18, 3.2f); break;
            case UiIcon.Check: Line(4.5f, 12.5f, 9.8f, 17.8f, 3.2f); Line(9.8f, 17.8f, 19.5f, 6.5f, 3.2f); break;
            case UiIcon.Speaker:
                Rect(3, 9, 8, 15, col);
                Quad(P(7.5f, 9), P(14, 3.5f), P(14, 20.5f), P(7.5f, 15));
                Ring(14, 12, 3.2f, 4.8f, -50, 50, col);
                Ring(14, 12, 6.6f, 8.2f, -55, 55, col);
                break;
            case UiIcon.Music:
                Circle(7.5f, 18, 3.2f, col); Circle(17.5f, 16, 3.2f, col);
                Rect(9.2f, 5.5f, 11, 18, col); Rect(19.2f, 3.5f, 21, 16, col);
                Quad(P(9.2f, 5.5f), P(21, 3), P(21, 6.5f), P(9.2f, 9));
                break;
            case UiIcon.Video:
                Rounded(2, 6.5f, 16, 17.5f, 2f, col);
                Tri(P(15, 12), P(22, 6.5f), P(22, 17.5f));
                break;
            case UiIcon.Trophy:
                Ring(5.5f, 8.5f, 2f, 3.6f, 90, 270, col);
                Ring(18.5f, 8.5f, 2f, 3.6f, -90, 90, col);
                Rect(5.5f, 3, 18.5f, 8, col);
                // The lower half disc is as wide as the rectangle above, 5.5 to 18.5, and starts
                // 0.1 higher than its bottom edge to hide the seam.
                Raylib.DrawCircleSector(P(12, 7.9f), 6.5f * u, 0, 180, 0, col);
                Rect(10.8f, 13.5f, 13.2f, 17.5f, col);
                Rounded(7, 17, 17, 21, 1f, col);
                break;
            case UiIcon.Clock:
                Ring(12, 12, 7.6f, 9.8f, 0, 360, col);
                Line(12, 12, 12, 6.2f, 2.2f); Line(12, 12, 16, 14.2f, 2.2f);
                break;
            case UiIcon.Flag:
                Rect(3.5f, 2.5f, 5.5f, 22, col);
                for (int row = 0; row < 4; row++)
                    for (int c = 0; c < 7; c++)
                        Rect(5.5f + c * 2f, 3.5f + row * 2.2f, 7.5f + c * 2f, 5.7f + row * 2.2f, (row + c) % 2 == 0 ? col : new RColor(col.R, col.G, col.B, (byte)(col.A * 0.35f)));
                break;
            case UiIcon.Person:
                Circle(12, 7, 4.3f, col);
                Raylib.DrawCircleSector(P(12, 21.5f), 8.5f * u, 180, 360, 0, col);
                break;
            case UiIcon.Cart:
                Line(2, 4, 5, 4, 2f); Line(5, 4, 8, 15, 2f);
                Quad(P(6, 7), P(21, 7), P(19, 14), P(8, 14));
                Line(8, 15, 19, 15, 1.8f);
                Circle(9.5f, 18.8f, 2f, col); Circle(17.5f, 18.8f, 2f, col);
                break;
            case UiIcon.Gift:
                Rect(4, 11, 11, 21, col); Rect(13, 11, 20, 21, col);
                Rect(3, 7.5f, 11, 10.5f, col); Rect(13, 7.5f, 21, 10.5f, col);
                Ring(9, 5, 1.3f, 2.7f, 0, 360, col); Ring(15, 5, 1.3f, 2.7f, 0, 360, col);
                break;
            case UiIcon.Steering:
                Ring(12, 12, 7.6f, 9.8f, 0, 360, col);
                Circle(12, 12, 2.8f, col);
                // No caps here: the spokes end inside the rim's band, and a cap of radius 1.2 on
                // the slanted ones would poke just past its outer edge.
                Line(12, 12, 3.5f, 10.5f, 2.4f, false); Line(12, 12, 20.5f, 10.5f, 2.4f, false); Line(12, 12, 12, 20.5f, 2.4f, false);
                break;
            case UiIcon.Pedal:
                Pedal(7, 3, 17, 21);
                break;
            case UiIcon.Accelerate:
                Pedal(8, 2, 16, 22);
                break;
            case UiIcon.Brake:
                Pedal(3.5f, 7, 20.5f, 19);
                break;
            case UiIcon.Bicycle:
                // Two wheels, the diamond frame between them, a saddle and a handlebar.
                Ring(5.8f, 15.5f, 3.4f, 5f, 0, 360, col);
                Ring(18.2f, 15.5f, 3.4f, 5f, 0, 360, col);
                Line(5.8f, 15.5f, 11.2f, 15.5f, 1.6f);
                Line(11.2f, 15.5f, 15.6f, 9f, 1.6f);
                Line(8.8f, 9f, 15.6f, 9f, 1.6f);
                Line(5.8f, 15.5f, 8.8f, 9f, 1.6f);
                Line(11.2f, 15.5f, 8.2f, 7f, 1.6f);
                Line(18.2f, 15.5f, 15f, 5.5f, 1.6f);
                Line(6.6f, 6.6f, 9.8f, 6.6f, 1.8f);
                Line(13.4f, 5.2f, 16.8f, 5.2f, 1.8f);
                break;
        }
    }

    static void Pedal(float x0, float y0, float x1, float y1)
    {
        Rounded(x0, y0, x1, y1, 2.5f, col);
        // Grip bars 1.2 tall, every 3.2 units. The brake, from 7 to 19, gets bars at 10, 13.2 and
        // 16.4; the next, 19.6, fails the limit of 17.
        for (float y = y0 + 3f; y < y1 - 2f; y += 3.2f) Rect(x0 + 2f, y, x1 - 2f, y + 1.2f, shade);
    }

    static void Arrow(float angle)
    {
        angle += turn;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        // Rotates about the grid centre before scaling. Pointing up (c = 0, s = -1), the tip (21,
        // 12) becomes (12, 3).
        Vector2 R(float x, float y) { x -= 12; y -= 12; return P(12 + x * c - y * s, 12 + x * s + y * c); }
        Quad(R(3.5f, 10.3f), R(13, 10.3f), R(13, 13.7f), R(3.5f, 13.7f));
        Tri(R(12, 4), R(21, 12), R(12, 20));
    }

    static void Star(float x, float y, float outer, float inner)
    {
        var centre = P(x, y);
        for (int k = 0; k < 10; k++)
        {
            // Ten triangles fan out from the centre in steps of 36 degrees, starting straight up.
            // Even steps run from an outer point to an inner one and odd steps back, so neighbours
            // share an edge.
            float a0 = -MathF.PI / 2f + k * MathF.PI / 5f, a1 = a0 + MathF.PI / 5f;
            float r0 = k % 2 == 0 ? outer : inner, r1 = k % 2 == 0 ? inner : outer;
            Tri(centre, P(x + MathF.Cos(a0) * r0, y + MathF.Sin(a0) * r0), P(x + MathF.Cos(a1) * r1, y + MathF.Sin(a1) * r1));
        }
    }
}
