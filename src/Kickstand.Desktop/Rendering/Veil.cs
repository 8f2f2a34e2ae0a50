using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Kickstand.Desktop.Rendering;

/// <summary>
/// A plain see-through colour laid over the whole window (the dimmer behind a modal panel), folded into everything
/// drawn beneath it instead of blended over the finished picture: each colour c beneath becomes c × Keep + Add, which
/// is what blending the dimmer over it would give, so the picture is the same (to a colour level of rounding) and
/// software GL saves a full-window blend every frame. Blended colours fold the same way, since blending is linear.
/// </summary>
readonly record struct Veil(float Keep, Vector3 Add)
{
    /// <summary>Nothing folded: colours stay as they are.</summary>
    public static readonly Veil None = new(1f, Vector3.Zero);

    public bool IsNone => Keep >= 1f && Add == Vector3.Zero;

    /// <summary>A fully opaque cover: nothing beneath it shows, so nothing beneath it needs drawing.</summary>
    public bool Hides => Keep <= 0f;

    /// <summary>The veil of a colour drawn over the window with the byte colour the blend would use.</summary>
    public static Veil Of(RColor c)
    {
        float a = c.A / 255f;
        return new Veil(1f - a, new Vector3(c.R, c.G, c.B) / 255f * a);
    }

    public RColor Apply(RColor c) => IsNone ? c : new RColor(
        Channel(c.R, Add.X), Channel(c.G, Add.Y), Channel(c.B, Add.Z), c.A);

    byte Channel(byte v, float add) => (byte)System.Math.Clamp((int)(v * Keep + add * 255f + 0.5f), 0, 255);

    /// <summary>For the shaders' "veil" uniform: the colour added, then the share kept.</summary>
    public Vector4 Uniform => new(Add, Keep);
}
