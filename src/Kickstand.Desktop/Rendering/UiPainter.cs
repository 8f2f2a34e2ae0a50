using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Ui;
using Raylib_cs;
using EngineColor = Kickstand.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Kickstand.Desktop.Rendering;

/// <summary>
/// Draws the interface over the 3D view: canvases in sorting order, each tree depth first (parents under
/// children), masks cutting their children to their rectangle. Same traversal rules as the event system,
/// so what is drawn on top is what catches the pointer.
/// </summary>
sealed class UiPainter : IDisposable
{
    readonly FontBook fonts = new();
    readonly List<Canvas> canvases = new();
    /// <summary>Interface images that show a camera's picture (the minimap), filled by the renderer each frame.</summary>
    public readonly Dictionary<UiImage, Kickstand.Engine.Rendering.Camera> CameraViews = new(ReferenceEqualityComparer.Instance);
    /// <summary>Draws a camera into a pixel rectangle (x, y, w, h) limited to a scissor rectangle (x, y, w, h).</summary>
    public Action<Kickstand.Engine.Rendering.Camera, int, int, int, int, int, int, int, int>? DrawCameraView;
    float scale;
    public RenderProfile? Profile;
    // Shapes are plain colours: drawn with a program that reads no texture, software GL fills them faster (the
    // batch's shapes texture is one white pixel, so the colours come out the same). Text and pictures need a
    // textured one: raylib's own, or the same with the veil folded in beneath a veil.
    readonly Shader flat, texturedVeiled, picture;
    readonly int flatVeil, texturedVeil;
    enum Program { Default, Flat, TexturedVeiled, Picture }
    Program program;
    RectF? activeClip;
    bool clipping;

    Action<GameObject, RectF, RectF?>? visit, findVeil;

    public UiPainter()
    {
        flat = Raylib.LoadShaderFromMemory(null, Shaders.FlatFragment);
        texturedVeiled = Raylib.LoadShaderFromMemory(null, Shaders.TexturedVeiledFragment);
        picture = Raylib.LoadShaderFromMemory(null, Shaders.PictureFragment);
        flatVeil = Raylib.GetShaderLocation(flat, "veil");
        texturedVeil = Raylib.GetShaderLocation(texturedVeiled, "veil");
        SetVeilUniforms(Veil.None);
    }

    /// <summary>
    /// Draws the interface over the 3D views: the picture of its still elements when <see cref="PrepareLayer"/>
    /// made one, with the live ones on top, otherwise element by element. The selection frame, which breathes, is
    /// always drawn on top as it is.
    /// </summary>
    public void Draw()
    {
        if (layerShown)
        {
            Use(Program.Picture);
            layer.Composite();
            PaintElements(Pass.Live);
        }
        else PaintElements(Pass.All);
        if (EventSystem.current?.Focus is { } focus) DrawFocus(focus);
        Use(Program.Default);
    }

    /// <summary>Which elements a walk paints: all of them, the still ones (into the picture) or the live ones.</summary>
    enum Pass { All, Still, Live }
    Pass pass;
    int visitIndex;

    void PaintElements(Pass which)
    {
        scale = UiLayout.Scale;
        pass = which;
        visitIndex = 0;
        veiling = !veil.IsNone;
        if (veiling) SetVeilUniforms(veil);
        // The interface's own walk, with this painter's list and one delegate kept for every frame.
        EventSystem.Walk(visit ??= Visit, canvases);
        if (veiling) EndVeil();
        SetClip(null);
    }

    // ------------------------------------------------------------------ the still interface

    readonly InterfaceRecord record = new();
    readonly InterfaceLayer layer = new();
    int framesWithoutLayer, veilIndex;
    bool layerPainted, layerShown, marking;

    /// <summary>More live elements than this and the picture saves too little to be worth its checks.</summary>
    const int MaxLiveElements = 32;

    /// <summary>A picture unused for this many frames is let go (a ride's display changes all the time).</summary>
    const int FramesBeforeLayerRelease = 600;

    /// <summary>
    /// Call after <see cref="FindVeil"/>, before the 3D views. Once the elements have been the same set for a while,
    /// the still ones are painted into a picture (the software rasteriser fills it while the views are issued), once,
    /// and it is laid over the views until one of them changes; the live ones are painted over it each frame. That is
    /// only done when the picture comes out the same as painting every element in order (see
    /// <see cref="LiveDrawnLastChangesNothing"/>). A live camera picture in the interface keeps it painted as usual.
    /// </summary>
    public void PrepareLayer()
    {
        record.End();
        if (record.LiveSetChanged) layerPainted = false;
        layerShown = record.SteadyFrames >= 2 && record.LiveCount <= MaxLiveElements && CameraViews.Count == 0
            && LiveDrawnLastChangesNothing();
        bool paint = layerShown && !layerPainted;
        if (paint)
        {
            long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
            PaintLayer();
            Profile?.Add(RenderProfile.UiLayer, p0);
        }
        Profile?.CountLayer(layerShown, paint);
        if (layerShown) framesWithoutLayer = 0;
        else if (layer.Allocated && ++framesWithoutLayer > FramesBeforeLayerRelease) { layer.Release(); layerPainted = false; }
    }

    void PaintLayer()
    {
        layer.Begin(screenW, screenH);
        marking = true;
        PaintElements(Pass.Still);
        marking = false;
        Use(Program.Default);
        layer.End();
        layerPainted = true;
    }

    /// <summary>
    /// True when drawing the live elements after the picture gives what drawing every element in order would: no
    /// still element drawn after a live one may touch it. The veil is folded into the colours, not drawn, so it touches
    /// nothing; but it must itself be still, or the picture beneath it would keep an old fold. Beneath an opaque veil
    /// nothing is drawn at all.
    /// </summary>
    bool LiveDrawnLastChangesNothing()
    {
        bool veiled = veilImage != null;
        if (veiled && record.IsLive(veilIndex)) return false;
        int n = record.Count;
        for (int i = 0; i < n; i++)
        {
            if (!record.IsLive(i) || (veiled && veil.Hides && i < veilIndex)) continue;
            var b = record.Bounds(i);
            if (b.X1 <= b.X0 || b.Y1 <= b.Y0) continue;
            for (int j = i + 1; j < n; j++)
            {
                if (record.IsLive(j) || (veiled && !veil.Hides && j == veilIndex)) continue;
                var p = record.Bounds(j);
                if (p.X0 < b.X1 && b.X0 < p.X1 && p.Y0 < b.Y1 && b.Y0 < p.Y1) return false;
            }
        }
        return true;
    }

    /// <summary>While painting the picture: the pixels something was drawn on, cut to the clip, are part of it.</summary>
    void Mark(float x0, float y0, float x1, float y1)
    {
        if (!marking) return;
        if (activeClip is { } c)
        {
            var (cx0, cy0, cx1, cy1) = Pixels(c);
            x0 = MathF.Max(x0, cx0); y0 = MathF.Max(y0, cy0); x1 = MathF.Min(x1, cx1); y1 = MathF.Min(y1, cy1);
        }
        if (!(x1 > x0 && y1 > y0)) return;
        layer.Cells.Mark(x0, y0, x1, y1);
    }

    void UseFlat() => Use(Program.Flat);

    void UseTextured() => Use(veiling ? Program.TexturedVeiled : Program.Default);

    void Use(Program p)
    {
        if (program == p) return;
        program = p;
        if (p == Program.Default) Raylib.EndShaderMode();
        else Raylib.BeginShaderMode(p switch { Program.Flat => flat, Program.Picture => picture, _ => texturedVeiled });
    }

    // ------------------------------------------------------------------ the veil

    Veil veil = Veil.None;
    UiImage? veilImage, veilCandidate;
    RColor veilColor;
    bool veiling, cameraImageSeen, cameraImageBeneath;
    int screenW, screenH;

    /// <summary>
    /// Looks for the last plain see-through image over the whole window in this frame's interface (a modal's dimmer)
    /// and returns it as a veil that the 3D views and the interface beneath it fold into their colours; the image
    /// itself is then not drawn. An opaque one hides everything beneath it, which is then not drawn at all. Call it
    /// each frame before the views, after the camera images are known (a live picture beneath keeps the plain blend).
    /// </summary>
    public Veil FindVeil(int width, int height)
    {
        scale = UiLayout.Scale;
        screenW = width; screenH = height;
        veilCandidate = null; veilIndex = -1; cameraImageSeen = cameraImageBeneath = false;
        Cover.Clear();
        record.Begin(scale, width, height);
        EventSystem.Walk(findVeil ??= ConsiderVeil, canvases);
        veilImage = cameraImageBeneath ? null : veilCandidate;
        veil = veilImage != null ? Veil.Of(veilColor) : Veil.None;
        return veil;
    }

    void ConsiderVeil(GameObject go, RectF rect, RectF? clip)
    {
        var img = go.GetComponent<UiImage>();
        var text = go.GetComponent<UiText>();
        int index = img != null || text != null ? record.Add(go, rect, clip, img, text) : -1;
        if (img == null || !img.enabled) return;
        if (CameraViews.ContainsKey(img)) { cameraImageSeen = true; return; }
        ConsiderCover(img, rect, clip);
        if (img.shape != ImageShape.Rectangle || img.gradientBottom != null || img.picture != null || img.icon != UiIcon.None
            || (img.outlineWidth > 0f && img.outlineColor.a > 0f) || img.fillAmount < 1f) return;
        var c = Tinted(img.color, img.stateTint);
        if (c.a <= 0.002f || !CoversScreen(rect) || (clip is { } k && !CoversScreen(k))) return;
        veilCandidate = img;
        veilIndex = index;
        veilColor = SceneDrawer.ToRl(c);
        cameraImageBeneath = cameraImageSeen;
    }

    /// <summary>The opaque shapes of this frame's interface (after <see cref="FindVeil"/>): the 3D views need not shade beneath them.</summary>
    public readonly OpaqueCover Cover = new();

    void ConsiderCover(UiImage img, RectF rect, RectF? clip)
    {
        if (!OpaqueCover.Hides(img)) return;
        var r = new Rectangle(rect.x * scale, rect.y * scale, rect.w * scale, rect.h * scale);
        // The painter squares a rounded shape whose radius is under half a pixel.
        float radius = img.shape == ImageShape.Rounded ? Radius(img, r) : 0f;
        if (radius < 0.5f) radius = 0f;
        (float, float, float, float)? k = clip is { } c ? (c.x * scale, c.y * scale, (c.x + c.w) * scale, (c.y + c.h) * scale) : null;
        Cover.AddShape(r.X, r.Y, r.X + r.Width, r.Y + r.Height, radius, k);
    }

    bool CoversScreen(RectF r) => r.x * scale <= 0f && r.y * scale <= 0f && (r.x + r.w) * scale >= screenW && (r.y + r.h) * scale >= screenH;

    void SetVeilUniforms(Veil v)
    {
        var u = v.Uniform;
        Raylib.SetShaderValue(flat, flatVeil, u, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(texturedVeiled, texturedVeil, u, ShaderUniformDataType.Vec4);
    }

    /// <summary>At the veil's image: what was drawn beneath is finished with the veil folded in; the rest is drawn plainly.</summary>
    void EndVeil()
    {
        veiling = false;
        Rlgl.DrawRenderBatchActive();
        SetVeilUniforms(Veil.None);
        if (program == Program.TexturedVeiled) Use(Program.Default);
    }

    void DrawGlyphs(Font font, ReadOnlySpan<char> text, Vector2 at, float px, RColor color)
    {
        UseTextured();
        fonts.Draw(font, text, at, px, color);
    }

    // ------------------------------------------------------------------ keyboard and gamepad selection

    /// <summary>The selection frame, over everything, and the key or button prompts beside the panel's main actions.</summary>
    void DrawFocus(FocusNavigator focus)
    {
        var selected = focus.Highlighted;
        if (selected == null || !FocusNavigator.TryGetDrawnRect(selected, out var rect, out var clip)) return;
        SetClip(clip);
        UseFlat();
        // A white frame with a golden glow just outside the element, breathing gently so the eye finds it; plain
        // gold frames already mark chosen options (the mode, the ground, the controls), so the selection looks different.
        float pulse = 0.78f + 0.22f * MathF.Sin(Time.unscaledTime * 5.5f);
        var gold = FocusNavigator.HighlightColor;
        var white = new EngineColor(1f, 1f, 1f);
        float grow = 5f * scale, width = MathF.Max(2f, 4f * scale);
        var r = new Rectangle(rect.x * scale - grow, rect.y * scale - grow, rect.w * scale + 2 * grow, rect.h * scale + 2 * grow);
        var img = selected.GetComponent<UiImage>();
        if (img != null && img.shape == ImageShape.Circle)
        {
            var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            float rad = MathF.Min(r.Width, r.Height) / 2f;
            Raylib.DrawRing(c, rad, rad + width, 0, 360, 0, SceneDrawer.ToRl(gold.WithAlpha(0.6f * pulse)));
            Raylib.DrawRing(c, rad - width, rad, 0, 360, 0, SceneDrawer.ToRl(white.WithAlpha(pulse)));
        }
        else
        {
            float rad = (img != null && img.shape == ImageShape.Rounded ? img.cornerRadius * scale : 4f * scale) + grow;
            float gw = width;
            var glow = new Rectangle(r.X - gw, r.Y - gw, r.Width + 2 * gw, r.Height + 2 * gw);
            Raylib.DrawRectangleRoundedLinesEx(glow, Roundness(glow, rad + gw), 8, gw, SceneDrawer.ToRl(gold.WithAlpha(0.6f * pulse)));
            Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, rad), 8, width, SceneDrawer.ToRl(white.WithAlpha(pulse)));
        }
        SetClip(null);

        var prompts = focus.Prompts;
        for (int i = 0; i < prompts.Count; i++)
        {
            var p = prompts[i];
            if (!FocusNavigator.TryGetDrawnRect(p.Target, out var tr, out var tclip)) continue;
            if (tclip is { } tc && !tc.Contains(tr.center)) continue;
            // Two prompts on one button (the selected back button) sit side by side.
            float shift = 0f;
            for (int j = 0; j < i; j++) if (prompts[j].Target == p.Target) shift += PromptWidth(FocusNavigator.Glyph(prompts[j].Action, focus.LastDevice), focus.LastDevice) + 4f * scale;
            DrawPrompt(FocusNavigator.Glyph(p.Action, focus.LastDevice), p.Action, focus.LastDevice, tr, shift);
        }
    }

    float PromptWidth(string glyph, InputDevice device)
    {
        float h = 30f * scale, px = 19f * scale;
        if (device == InputDevice.Gamepad && glyph.Length == 1) return h;
        return MathF.Max(h, fonts.Measure(fonts.Get(true, px), glyph, px).X + 16f * scale);
    }

    static float Roundness(Rectangle r, float radius) => System.Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    static readonly EngineColor PadA = new(0.25f, 0.72f, 0.34f), PadB = new(0.86f, 0.27f, 0.24f), PadShoulder = new(0.22f, 0.25f, 0.32f);
    static readonly EngineColor KeyCap = new(0.94f, 0.95f, 0.97f), KeyEdge = new(0.6f, 0.63f, 0.7f), KeyInk = new(0.12f, 0.14f, 0.2f);

    /// <summary>
    /// A small badge on the element's top-left corner: a coloured gamepad button (A green, B red, shoulders dark)
    /// or a light key cap with the key's name.
    /// </summary>
    void DrawPrompt(string glyph, PromptAction action, InputDevice device, RectF target, float shift)
    {
        float h = 30f * scale, px = 19f * scale;
        var font = fonts.Get(true, px);
        float textW = fonts.Measure(font, glyph, px).X;
        bool pad = device == InputDevice.Gamepad;
        bool round = pad && glyph.Length == 1;
        float w = PromptWidth(glyph, device);
        float x = target.x * scale - h * 0.35f + shift, y = target.y * scale - h * 0.4f;
        var box = new Rectangle(x, y, w, h);
        var ink = pad ? Raylib_cs.Color.White : SceneDrawer.ToRl(KeyInk);
        var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)90);
        UseFlat();
        if (round)
        {
            var c = new Vector2(x + w / 2f, y + h / 2f);
            var fill = action == PromptAction.Confirm ? PadA : action == PromptAction.Back ? PadB : PadShoulder;
            Raylib.DrawCircleV(c + new Vector2(0, 2f * scale), h / 2f, shadow);
            Raylib.DrawCircleV(c, h / 2f, SceneDrawer.ToRl(fill));
            Raylib.DrawRing(c, h / 2f - MathF.Max(1f, 2f * scale), h / 2f, 0, 360, 0, new RColor((byte)255, (byte)255, (byte)255, (byte)150));
        }
        else
        {
            var body = pad ? PadShoulder : KeyCap;
            var edge = pad ? new EngineColor(1f, 1f, 1f, 0.6f) : KeyEdge;
            float rn = Roundness(box, 8f * scale);
            Raylib.DrawRectangleRounded(new Rectangle(x, y + 3f * scale, w, h), rn, 6, pad ? shadow : SceneDrawer.ToRl(KeyEdge));
            Raylib.DrawRectangleRounded(box, rn, 6, SceneDrawer.ToRl(body));
            Raylib.DrawRectangleRoundedLinesEx(box, rn, 6, MathF.Max(1f, 1.5f * scale), SceneDrawer.ToRl(edge));
        }
        DrawGlyphs(font, glyph, new Vector2(x + (w - textW) / 2f, y + (h - px) / 2f - px * 0.04f), px, ink);
    }

    static bool Overlaps(RectF a, RectF b) => a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;

    void Visit(GameObject go, RectF rect, RectF? clip)
    {
        var img = go.GetComponent<UiImage>();
        var text = go.GetComponent<UiText>();
        // The same elements in the same order as the record made in FindVeil.
        int index = img != null || text != null ? visitIndex++ : -1;
        if (veiling)
        {
            if (img != null && img == veilImage)
            {
                EndVeil();
                // A see-through veil is already in every colour beneath it; an opaque one is drawn as it is.
                if (!veil.Hides) img = null;
            }
            // Beneath an opaque veil nothing shows.
            else if (veil.Hides) return;
        }
        if (pass != Pass.All && (index < 0 || record.IsLive(index) != (pass == Pass.Live))) return;
        if (clip is { } c && !Overlaps(c, rect)) return;
        if ((img == null || !img.enabled) && (text == null || !text.enabled)) return;
        SetClip(clip);
        var px = new Rectangle(rect.x * scale, rect.y * scale, rect.w * scale, rect.h * scale);
        if (img != null && img.enabled)
        {
            // A pixel's margin: shapes are not smoothed, but their edges may round outwards.
            Mark(px.X - 1f, px.Y - 1f, px.X + px.Width + 1f, px.Y + px.Height + 1f);
            UseFlat();
            DrawImage(img, px);
        }
        if (text != null && text.enabled) DrawText(text, px);
    }

    void SetClip(RectF? clip)
    {
        if (clip == activeClip && clipping == clip.HasValue) return;
        if (clipping) Raylib.EndScissorMode();
        activeClip = clip;
        clipping = clip.HasValue;
        if (clip is { } c)
        {
            var (x0, y0, x1, y1) = Pixels(c);
            Raylib.BeginScissorMode(x0, y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
        }
    }

    /// <summary>The pixels a clip rectangle touches, widened to whole pixels: x0, y0 inclusive, x1, y1 exclusive.</summary>
    (int x0, int y0, int x1, int y1) Pixels(RectF c) => (
        (int)MathF.Floor(c.x * scale), (int)MathF.Floor(c.y * scale),
        (int)MathF.Ceiling((c.x + c.w) * scale), (int)MathF.Ceiling((c.y + c.h) * scale));

    internal static EngineColor Tinted(EngineColor c, EngineColor tint) => new(
        System.Math.Clamp(c.r * tint.r, 0f, 1f), System.Math.Clamp(c.g * tint.g, 0f, 1f), System.Math.Clamp(c.b * tint.b, 0f, 1f), System.Math.Clamp(c.a * tint.a, 0f, 1f));

    void DrawImage(UiImage img, Rectangle r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var tint = img.stateTint;
        var top = Tinted(img.color, tint);
        if (CameraViews.TryGetValue(img, out var cam))
        {
            // The live picture ignores the image's tint; the clip, if any, is kept.
            int x0 = (int)MathF.Round(r.X), y0 = (int)MathF.Round(r.Y);
            int w = (int)MathF.Round(r.X + r.Width) - x0, h = (int)MathF.Round(r.Y + r.Height) - y0;
            int sx0 = x0, sy0 = y0, sx1 = x0 + w, sy1 = y0 + h;
            if (activeClip is { } c)
            {
                var (cx0, cy0, cx1, cy1) = Pixels(c);
                sx0 = System.Math.Max(sx0, cx0); sy0 = System.Math.Max(sy0, cy0);
                sx1 = System.Math.Min(sx1, cx1); sy1 = System.Math.Min(sy1, cy1);
            }
            long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
            UseTextured();
            DrawCameraView?.Invoke(cam, x0, y0, w, h, sx0, sy0, sx1 - sx0, sy1 - sy0);
            Profile?.Add(RenderProfile.UiCameraImage, p0);
            UseFlat();
            // The view ended with its own scissor: put the interface's clip back.
            var keep = activeClip;
            activeClip = null; clipping = false;
            SetClip(keep);
        }
        else if (top.a > 0.002f && img.fillAmount > 0f)
        {
            var bottom = img.gradientBottom is { } gb ? Tinted(gb, tint) : top;
            float fill = System.Math.Clamp(img.fillAmount, 0f, 1f);
            if (fill < 1f && img.fillMethod == FillMethod.Radial) DrawRadial(img, r, top, fill);
            else
            {
                var fr = r;
                if (fill < 1f)
                {
                    if (img.fillMethod == FillMethod.Horizontal) fr.Width = r.Width * fill;
                    else { fr.Height = r.Height * fill; fr.Y = r.Y + r.Height - fr.Height; }
                }
                DrawShape(img, fr, top, bottom);
            }
        }
        if (img.picture != null)
        {
            if (marking) MarkPicture(img.picture, r);
            DrawPicture(img.picture, r, tint);
        }
        if (img.outlineWidth > 0f && img.outlineColor.a > 0f) DrawOutline(img, r, SceneDrawer.ToRl(Tinted(img.outlineColor, tint)));
        if (img.icon != UiIcon.None) IconPainter.Draw(img.icon, r, SceneDrawer.ToRl(Tinted(img.iconColor, tint)), img.iconAngle);
    }

    /// <summary>A picture's triangles stretched over the rectangle, each turned to the winding the batch draws.</summary>
    static void DrawPicture(UiPicture pic, Rectangle r, EngineColor tint)
    {
        var pts = pic.Points;
        var cols = pic.Colors;
        Rlgl.Begin(DrawMode.Triangles);
        for (int k = 0; k < cols.Length; k++)
        {
            var c = SceneDrawer.ToRl(Tinted(cols[k], tint));
            if (c.A == 0) continue;
            var a = Map(pts[3 * k], r); var b = Map(pts[3 * k + 1], r); var d = Map(pts[3 * k + 2], r);
            // Clockwise on screen (y down) is the wrong way round for the batch: swap two corners.
            if ((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X) > 0f) (b, d) = (d, b);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Vertex2f(d.X, d.Y);
        }
        Rlgl.End();
    }

    /// <summary>A picture's corners may lie outside its unit square.</summary>
    void MarkPicture(UiPicture pic, Rectangle r)
    {
        var pts = pic.Points;
        if (pts.Length == 0) return;
        Vector2 lo = Map(pts[0], r), hi = lo;
        for (int k = 1; k < pts.Length; k++) { var p = Map(pts[k], r); lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        Mark(lo.X - 1f, lo.Y - 1f, hi.X + 1f, hi.Y + 1f);
    }

    static Vector2 Map(Vector2 p, Rectangle r) => new(r.X + p.X * r.Width, r.Y + p.Y * r.Height);

    float Radius(UiImage img, Rectangle r) => MathF.Min(img.cornerRadius * scale, MathF.Min(r.Width, r.Height) / 2f);

    void DrawShape(UiImage img, Rectangle r, EngineColor topC, EngineColor bottomC)
    {
        var top = SceneDrawer.ToRl(topC);
        var bottom = SceneDrawer.ToRl(bottomC);
        bool gradient = !topC.Equals(bottomC);
        switch (img.shape)
        {
            case ImageShape.Circle:
            {
                var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                var mid = gradient ? SceneDrawer.ToRl(EngineColor.Lerp(topC, bottomC, 0.5f)) : top;
                if (MathF.Abs(r.Width - r.Height) < 1f) Raylib.DrawCircleV(c, r.Width / 2f, mid);
                else Raylib.DrawEllipse((int)c.X, (int)c.Y, r.Width / 2f, r.Height / 2f, mid);
                break;
            }
            case ImageShape.Rounded:
            {
                float rad = Radius(img, r);
                if (rad < 0.5f) goto default;
                FillRounded(r, rad, top, bottom);
                break;
            }
            default:
                if (gradient) Raylib.DrawRectangleGradientV((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height), top, bottom);
                else Raylib.DrawRectangleRec(r, top);
                break;
        }
    }

    /// <summary>
    /// A rounded rectangle as three bands and four corner fans, with the vertical gradient in its vertex colours:
    /// no piece lies over another, so see-through colours stay even. Software GL fills a tile that one triangle
    /// covers whole much faster than one crossed by many edges, so the large middle is two big triangles, not the
    /// thin slices of one fan from the centre.
    /// </summary>
    static void FillRounded(Rectangle r, float rad, RColor top, RColor bottom)
    {
        int seg = System.Math.Clamp((int)MathF.Ceiling(rad / 3f), 2, 8);
        float x0 = r.X, x1 = r.X + r.Width, y0 = r.Y, y1 = r.Y + r.Height;
        float ix0 = x0 + rad, ix1 = x1 - rad, iy0 = y0 + rad, iy1 = y1 - rad;
        Rlgl.Begin(DrawMode.Triangles);
        Quad(x0, iy0, x1, iy1, r, top, bottom);   // the middle, full width
        Quad(ix0, y0, ix1, iy0, r, top, bottom);  // the top band between the corners
        Quad(ix0, iy1, ix1, y1, r, top, bottom);  // the bottom band
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners clockwise on screen from the top left; each arc runs a quarter turn round its own centre.
            var c = new Vector2(corner is 0 or 3 ? ix0 : ix1, corner is 0 or 1 ? iy0 : iy1);
            float a0 = MathF.PI + corner * MathF.PI / 2f;
            var prev = new Vector2(c.X + MathF.Cos(a0) * rad, c.Y + MathF.Sin(a0) * rad);
            for (int i = 1; i <= seg; i++)
            {
                float a = a0 + i * (MathF.PI / 2f) / seg;
                var p = new Vector2(c.X + MathF.Cos(a) * rad, c.Y + MathF.Sin(a) * rad);
                FanTriangle(c, prev, p, r, top, bottom);
                prev = p;
            }
        }
        Rlgl.End();
    }

    /// <summary>An axis-aligned rectangle from (x0, y0) to (x1, y1) as two triangles; nothing when it is empty.</summary>
    static void Quad(float x0, float y0, float x1, float y1, Rectangle r, RColor top, RColor bottom)
    {
        if (x1 - x0 <= 0f || y1 - y0 <= 0f) return;
        Vector2 tl = new(x0, y0), tr = new(x1, y0), br = new(x1, y1), bl = new(x0, y1);
        FanTriangle(tl, tr, br, r, top, bottom);
        FanTriangle(tl, br, bl, r, top, bottom);
    }

    static void FanTriangle(Vector2 c, Vector2 a, Vector2 b, Rectangle r, RColor top, RColor bottom)
    {
        // Clockwise on screen is counter-clockwise in the drawing's own frame, which the batch expects: c, b, a.
        Vertex(c, r, top, bottom);
        Vertex(b, r, top, bottom);
        Vertex(a, r, top, bottom);
    }

    static void Vertex(Vector2 p, Rectangle r, RColor top, RColor bottom)
    {
        float t = r.Height > 0 ? System.Math.Clamp((p.Y - r.Y) / r.Height, 0f, 1f) : 0f;
        Rlgl.Color4ub((byte)(top.R + (bottom.R - top.R) * t), (byte)(top.G + (bottom.G - top.G) * t), (byte)(top.B + (bottom.B - top.B) * t), (byte)(top.A + (bottom.A - top.A) * t));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawRadial(UiImage img, Rectangle r, EngineColor color, float fill)
    {
        // Clockwise from twelve o'clock, like a countdown dial.
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float start = -90f, end = -90f + 360f * fill;
        var rc = SceneDrawer.ToRl(color);
        if (img.shape == ImageShape.Circle)
        {
            Raylib.DrawCircleSector(c, MathF.Min(r.Width, r.Height) / 2f, start, end, 0, rc);
            return;
        }
        var saved = activeClip;
        var own = new RectF(r.X / scale, r.Y / scale, r.Width / scale, r.Height / scale);
        SetClip(saved == null ? own : saved.Value.Intersect(own));
        float radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2f + 1f;
        Raylib.DrawCircleSector(c, radius, start, end, 0, rc);
        SetClip(saved);
    }

    void DrawOutline(UiImage img, Rectangle r, RColor c)
    {
        float w = MathF.Max(1f, img.outlineWidth * scale);
        switch (img.shape)
        {
            case ImageShape.Circle:
            {
                float rad = MathF.Min(r.Width, r.Height) / 2f;
                Raylib.DrawRing(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), MathF.Max(0, rad - w), rad, 0, 360, 0, c);
                break;
            }
            case ImageShape.Rounded:
            {
                float rad = Radius(img, r);
                // The line is drawn around the outside of the rectangle it is given: inset it so the edge stays inside.
                var inner = new Rectangle(r.X + w, r.Y + w, r.Width - 2 * w, r.Height - 2 * w);
                if (inner.Width <= 0 || inner.Height <= 0) break;
                float roundness = System.Math.Clamp(2f * MathF.Max(0, rad - w) / MathF.Min(inner.Width, inner.Height), 0f, 1f);
                Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 0, w, c);
                break;
            }
            default:
                Raylib.DrawRectangleLinesEx(r, w, c);
                break;
        }
    }

    /// <summary>
    /// Lines end at a line feed or at a backspace (U+0008): typed dialogue separates its speakers with the
    /// backspace, and a reader expects each speaker on a line of their own.
    /// </summary>
    static readonly System.Buffers.SearchValues<char> LineBreaks = System.Buffers.SearchValues.Create("\n\b");

    static int NextBreak(string s, int start)
    {
        int i = s.AsSpan(start).IndexOfAny(LineBreaks);
        return i < 0 ? -1 : start + i;
    }

    void DrawText(UiText t, Rectangle r)
    {
        var s = t.text;
        if (string.IsNullOrEmpty(s) || r.Width <= 0) return;
        var color = Tinted(t.color, t.stateTint);
        if (color.a <= 0.002f) return;
        float elementScale = MathF.Abs(t.transform.lossyScale.Y);
        float px = t.fontSize * UiText.textScale * scale * (elementScale > 0 ? elementScale : 1f);
        if (px < 2f) return;

        var font = fonts.Get(t.bold, px);
        int lines = 1;
        float widest = 0f;
        for (int start = 0; ;)
        {
            int nl = NextBreak(s, start);
            var line = nl < 0 ? s.AsSpan(start) : s.AsSpan(start, nl - start);
            widest = MathF.Max(widest, fonts.Measure(font, line, px).X);
            if (nl < 0) break;
            lines++;
            start = nl + 1;
        }
        float lineH = px * 1.15f;
        if (t.bestFit)
        {
            float k = 1f;
            if (widest > r.Width) k = r.Width / widest;
            if (lines > 1 && lines * lineH * k > r.Height) k = MathF.Min(k, r.Height / (lines * lineH));
            // One line taller than its box (a larger text size) shrinks to the box too, so it never reaches a neighbour.
            else if (lines == 1 && UiText.textScale > 1f && px * k > r.Height) k = MathF.Min(k, r.Height / px);
            if (k < 1f)
            {
                px = MathF.Max(6f, px * k * 0.98f);
                font = fonts.Get(t.bold, px);
                widest *= k * 0.98f;
                lineH = px * 1.15f;
            }
        }
        float blockH = px + (lines - 1) * lineH;
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - blockH) / 2f, _ => r.Y + r.Height - blockH };
        var rc = SceneDrawer.ToRl(color);
        var shadowColor = new RColor((byte)0, (byte)0, (byte)0, (byte)(110 * color.a));
        float off = MathF.Max(1f, px * 0.06f);

        for (int start = 0; ;)
        {
            int nl = NextBreak(s, start);
            var line = nl < 0 ? s.AsSpan(start) : s.AsSpan(start, nl - start);
            if (!line.IsEmpty)
            {
                float w = fonts.Measure(font, line, px).X;
                float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2f, _ => r.X + r.Width - w };
                // A line may run past its element; glyphs may reach a little beyond their advance and line height.
                if (marking) Mark(x - px * 0.3f, y - px * 0.3f, x + w + px * 0.3f + off, y + px * 1.4f + off);
                if (t.shadow) DrawGlyphs(font, line, new Vector2(x + off, y + off), px, shadowColor);
                DrawGlyphs(font, line, new Vector2(x, y), px, rc);
            }
            if (nl < 0) break;
            y += lineH;
            start = nl + 1;
        }
    }

    /// <summary>Lets go of the fonts loaded for the scenes before (see <see cref="FontBook.UnloadAll"/>).</summary>
    public void ForgetFonts() => fonts.UnloadAll();

    public void Dispose()
    {
        layer.Dispose();
        Raylib.UnloadShader(flat);
        Raylib.UnloadShader(texturedVeiled);
        Raylib.UnloadShader(picture);
        fonts.Dispose();
    }
}
