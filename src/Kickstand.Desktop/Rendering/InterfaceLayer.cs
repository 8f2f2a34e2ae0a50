using Raylib_cs;

namespace Kickstand.Desktop.Rendering;

/// <summary>
/// A picture of the whole interface, painted once while it stands still and laid over the 3D view every frame.
/// Software GL pays for each interface pixel and triangle every frame (panels, glyphs and their shadows, rounded
/// corners, icons), while laying one finished picture over the view costs one textured blend of the pixels it covers.
/// <para>
/// The picture holds colour already multiplied by coverage and the coverage itself (blending colour as usual and
/// coverage as a + (1 − a) × beneath), so laying it over the view with one "one, one minus coverage" blend gives what
/// painting each element over the view would, to a colour level of rounding.
/// </para>
/// Only a colour target: the interface draws without depth.
/// </summary>
sealed class InterfaceLayer : IDisposable
{
    RenderTexture2D target;
    int width, height;
    public readonly LayerCells Cells = new();
    // Room for a busy screen's areas from the start: growing it while playing would be garbage.
    readonly List<LayerCells.Area> areas = new(512);

    public bool Allocated => width > 0;

    /// <summary>Starts painting into the picture: sized to the window, cleared to nothing, blending coverage too.</summary>
    public unsafe void Begin(int w, int h)
    {
        if (w != width || h != height)
        {
            Release();
            uint fbo = Rlgl.LoadFramebuffer();
            uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo))
            {
                Rlgl.UnloadTexture(tex);
                Rlgl.UnloadFramebuffer(fbo);
                throw new InvalidOperationException($"the interface picture's target ({w}x{h}) is not complete");
            }
            target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            };
            width = w; height = h;
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Cells.Reset(w, h);
    }

    /// <summary>Ends the painting: the window is the target again, and the covered parts are known.</summary>
    public void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Cells.Areas(areas);
    }

    /// <summary>Lays the picture's covered parts over what the window holds, with the program bound (its texels as they are).</summary>
    public void Composite()
    {
        if (areas.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float iw = 1f / width, ih = 1f / height;
        foreach (var a in areas)
        {
            // The target's rows run bottom-up: window row y is texture row height − y.
            float u0 = a.X0 * iw, u1 = a.X1 * iw, v0 = 1f - a.Y0 * ih, v1 = 1f - a.Y1 * ih;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(a.X0, a.Y0);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(a.X0, a.Y1);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(a.X1, a.Y1);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(a.X1, a.Y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    public void Release()
    {
        if (width == 0) return;
        Rlgl.UnloadTexture(target.Texture.Id);
        Rlgl.UnloadFramebuffer(target.Id);
        target = default;
        width = height = 0;
        areas.Clear();
    }

    public void Dispose() => Release();
}
