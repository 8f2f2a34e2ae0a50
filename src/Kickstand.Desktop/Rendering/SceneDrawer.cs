using Kickstand.Engine.Math;
using System.Numerics;
using System.Runtime.InteropServices;
using Kickstand.Engine.Rendering;
using Raylib_cs;
using Camera = Kickstand.Engine.Rendering.Camera;
using EngineColor = Kickstand.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Mesh = Kickstand.Engine.Rendering.Mesh;

namespace Kickstand.Desktop.Rendering;

/// <summary>
/// Draws the scene's meshes under one camera: sky, opaque meshes (repeated mesh + tint drawn instanced), then
/// see-through meshes back to front. The game's space has +Z forward and turns right for a positive rotation
/// about +Y; the view matrix mirrors Z so the screen shows +X to the right when looking along +Z.
/// </summary>
sealed unsafe partial class SceneDrawer : IDisposable
{
    struct Item
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;         // the renderer's mesh or one piece of it
        public Matrix4x4 Model;   // row-vector world matrix
        public long Key;          // mesh id, tint, unlit: equal keys draw as one instanced batch
        public float Depth;       // distance along the view, for see-through sorting
    }

    // Sorted through separate key arrays: sorting with a comparer object would allocate a delegate on every call.
    long[] opaqueKeys = new long[1024];
    float[] clearKeys = new float[64];
    const int InstancingThreshold = 3;

    readonly GpuMeshCache meshes = new();
    readonly MeshChunks chunks = new();
    readonly Action<Mesh> preload;
    // Fog per vertex for most meshes (the pixel stage only copies a colour), per pixel for meshes with faces so
    // large that their corners would fog them wrong. Each comes drawn one at a time and instanced.
    readonly Program single, instanced;
    // Made the first time a mesh needs them: most scenes never do, and each program costs software GL memory.
    Program? singleFine, instancedFine;
    Item[] opaque = new Item[1024], clear = new Item[64];
    int opaqueCount, clearCount;
    Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    static bool glClearMissing;
    readonly Shader skyProgram;

    /// <summary>Meshes drawn and draw calls issued in the last camera pass (the fps overlay shows them).</summary>
    public int LastDrawn { get; private set; }
    public int LastDrawCalls { get; private set; }
    /// <summary>Triangles issued since the frame began, in every camera pass (the render profile shows them).</summary>
    public int FrameTriangles { get; private set; }

    sealed class Program
    {
        public readonly Shader Shader;
        public Material Material;
        public readonly int Sun, SunColor, Ambient, Fog, FogRange, Eye, Unlit, VeilLoc;
        public float UnlitState = -1f;
        // The tint last sent to this program by a single draw (none yet: no colour equals NaN).
        public EngineColor TintState = new(float.NaN, 0f, 0f, 0f);

        public Program(string vertex, string fragment, bool instancedDraw)
        {
            var s = Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (instancedDraw) s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = s;
            Sun = Raylib.GetShaderLocation(s, "sunDirection");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            Ambient = Raylib.GetShaderLocation(s, "ambientColor");
            Fog = Raylib.GetShaderLocation(s, "fogColor");
            FogRange = Raylib.GetShaderLocation(s, "fogRange");
            Eye = Raylib.GetShaderLocation(s, "eyePosition");
            Unlit = Raylib.GetShaderLocation(s, "unlit");
            VeilLoc = Raylib.GetShaderLocation(s, "veil");
        }
    }

    public SceneDrawer()
    {
        // New pieces go to the GPU together, while the level loads, rather than one by one as they come into view.
        preload = m => meshes.TryGet(m, out _, out _);
        single = new Program(Shaders.FogPerVertex(Shaders.SingleVertex), Shaders.PlainFragment, false);
        instanced = new Program(Shaders.FogPerVertex(Shaders.InstancedVertex), Shaders.PlainFragment, true);
        skyProgram = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PlainFragment);
    }

    public void BeginFrame() { meshes.BeginFrame(); FrameTriangles = 0; }

    public RenderProfile? Profile;

    /// <summary>The dimmer over the whole window folded into this pass's colours (window views only), or none.</summary>
    public Veil Veil = Veil.None;

    /// <summary>
    /// Draws the camera into the pixel rectangle (x, y, w, h), origin top left, of the current target whose height
    /// is <paramref name="targetHeight"/> and width <paramref name="targetWidth"/>, touching only the pixels inside
    /// the scissor rectangle (sx, sy, sw, sh).
    /// </summary>
    public void Draw(Camera cam, int x, int y, int w, int h, int targetWidth, int targetHeight, int sx, int sy, int sw, int sh)
    {
        if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0) return;
        var t = cam.transform;
        Vector3 eye = t.position;
        var rot = t.rotation;
        // World → camera (row vectors), then mirror Z so the camera looks down -Z as GL expects.
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
        var glView = view * Matrix4x4.CreateScale(1f, 1f, -1f);
        float aspect = w / (float)h;
        float near = MathF.Max(0.01f, cam.nearClipPlane), far = MathF.Max(near + 0.01f, cam.farClipPlane * RenderQuality.drawDistance);
        Matrix4x4 proj = cam.orthographic
            ? GlOrtho(cam.orthographicSize * aspect, cam.orthographicSize, near, far)
            : GlPerspective(cam.fieldOfView * Mathf.Deg2Rad, aspect, near, far);

        // A fresh depth buffer inside the viewport only. A camera with a sky also clears its colour to the sky's
        // lowest colour; one without keeps what is there.
        Raylib.BeginScissorMode(sx, sy, sw, sh);
        Clear(cam.clearToSky ? Veil.Apply(ToRl(cam.orthographic ? RenderSettings.skyColor : RenderSettings.horizonColor)) : null);

        Raylib.BeginMode3D(default);
        Rlgl.Viewport(x, targetHeight - (y + h), w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(glView));
        passView = glView; passProj = proj;
        // A map seen from above is not fogged: its far corners are no farther than what is under the eye.
        passFog = !cam.orthographic;
        passEye = eye;
        SetLighting(single, eye);
        SetLighting(instanced, eye);
        if (singleFine != null) SetLighting(singleFine, eye);
        if (instancedFine != null) SetLighting(instancedFine, eye);
        ResetState();
        bool covered = DrawCover(x, y, w, h);
        // Seen from above (a map) the sky is one colour, which the clear gave.
        if (cam.clearToSky && !cam.orthographic)
        {
            DrawSky(cam, view, h, covered);
            // The sky is filled while the meshes are sorted and issued.
            Submit();
        }

        long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(cam, view, aspect, near, far, h);
        Profile?.Add(RenderProfile.Collect, p0);
        if (Profile != null && Profile.DumpNow) DumpItems(cam);
        LastDrawn = opaqueCount + clearCount;
        LastDrawCalls = 0;
        p0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Opaque surfaces replace what is behind them: blending would only cost a read of every pixel.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        sinceSubmit = 0;
        DrawOpaque();
        EndSingles();
        Rlgl.EnableColorBlend();
        if (Profile != null) { Rlgl.DrawRenderBatchActive(); Profile.Add(RenderProfile.Opaque, p0); }
        p0 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawSeeThrough();
        if (Profile != null) { Rlgl.DrawRenderBatchActive(); Profile.Add(RenderProfile.SeeThrough, p0); }

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // back faces, raylib's default for its own drawing
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Raylib.EndScissorMode();
    }

    static Matrix4x4 GlPerspective(float fovY, float aspect, float n, float f)
    {
        float k = 1f / MathF.Tan(fovY / 2f);
        return new Matrix4x4(
            k / aspect, 0, 0, 0,
            0, k, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    static Matrix4x4 GlOrtho(float halfW, float halfH, float n, float f) => new(
        1f / halfW, 0, 0, 0,
        0, 1f / halfH, 0, 0,
        0, 0, -2f / (f - n), 0,
        0, 0, -(f + n) / (f - n), 1);

    bool passFog = true;
    Vector3 passEye;

    void SetLighting(Program l, Vector3 eye)
    {
        var s = l.Shader;
        Light? sun = null;
        var lights = Light.Live;
        for (int i = 0; i < lights.Count; i++) if (lights[i].isActiveAndEnabled) { sun = lights[i]; break; }
        Vector3 dir = sun != null ? Vector3.Normalize(sun.transform.forward) : new Vector3(0, -1, 0);
        Vector3 sunColor = sun != null ? new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity : Vector3.Zero;
        var amb = RenderSettings.ambientLight;
        var fog = RenderSettings.fogColor;
        Raylib.SetShaderValue(s, l.Sun, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Ambient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Fog, new Vector3(fog.r, fog.g, fog.b), ShaderUniformDataType.Vec3);
        // Where the fog starts and one over its depth; a pass without fog gets none anywhere.
        float fq = RenderQuality.fogDistance;
        var fogRange = passFog ? new Vector2(RenderSettings.fogStart * fq, 1f / MathF.Max((RenderSettings.fogEnd - RenderSettings.fogStart) * fq, 0.001f)) : Vector2.Zero;
        Raylib.SetShaderValue(s, l.FogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, l.Eye, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Unlit, 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, l.VeilLoc, Veil.Uniform, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Lays the sky above the horizon, in bands: plain sky, then a gradient down to the horizon's colour, which the
    /// clear left below it. Drawn first, opaque, without the depth test or depth writes: its fill then overlaps the
    /// issuing of the meshes. (Laid after the meshes instead, only where they left pixels empty, it filled less but
    /// at the end of the frame, and the frame waited for it: 0.5-1 ms more in the swap on ride levels.) It has a
    /// plain-colour program of its own: raylib's default one read a texture for every pixel of it, which made the
    /// sky a third of a ride's fill.
    /// </summary>
    /// <summary>
    /// Marks the window pixels that opaque interface shapes will paint over (see <see cref="Cover"/>) as nearest in
    /// the depth buffer, without touching their colour, so nothing behind them is shaded. True when any were marked.
    /// </summary>
    bool DrawCover(int x, int y, int w, int h)
    {
        var cover = Cover;
        if (cover == null || cover.Count == 0) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        culling = null;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Raylib.BeginShaderMode(skyProgram);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 255);
        for (int i = 0; i < cover.Count; i++)
        {
            // Window pixels to the viewport's own coordinates, which the sky's program takes as they are; depth -1 is the near plane.
            var r = cover[i];
            float x0 = 2f * (r.X0 - x) / w - 1f, x1 = 2f * (r.X1 - x) / w - 1f;
            float y0 = 1f - 2f * (r.Y0 - y) / h, y1 = 1f - 2f * (r.Y1 - y) / h;
            Rlgl.Vertex3f(x0, y0, -1f);
            Rlgl.Vertex3f(x0, y1, -1f);
            Rlgl.Vertex3f(x1, y1, -1f);
            Rlgl.Vertex3f(x1, y0, -1f);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
        return true;
    }

    /// <summary>The opaque interface over this pass's view (window views only), or none.</summary>
    public OpaqueCover? Cover;

    /// <param name="covered">Parts of the view are marked as covered: the sky is tested against them.</param>
    void DrawSky(Camera cam, Matrix4x4 view, int h, bool covered)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (covered) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        culling = null;
        var sky = Veil.Apply(ToRl(RenderSettings.skyColor));
        var horizon = Veil.Apply(ToRl(RenderSettings.horizonColor));
        Raylib.BeginShaderMode(skyProgram);
        Rlgl.Begin(DrawMode.Quads);
        // Where the horizon crosses the view: the level direction ahead, projected.
        var fwd = cam.transform.forward;
        var level = new Vector3(fwd.X, 0f, fwd.Z);
        float horizonY;
        if (level.LengthSquared() < 1e-6f) horizonY = fwd.Y < 0 ? -1 : h + 1;
        else
        {
            var v = Vector3.TransformNormal(Vector3.Normalize(level), view);
            float focal = h * 0.5f / MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
            horizonY = v.Z > 1e-4f ? h * 0.5f - v.Y / v.Z * focal : (fwd.Y < 0 ? -1 : h + 1);
        }
        // Plain sky, then a gradient a little over half the view tall down to the horizon; below it the clear shows.
        float band = h * 0.55f;
        int top = (int)MathF.Floor(horizonY - band);
        int gTop = System.Math.Clamp(top, 0, h), gBottom = System.Math.Clamp((int)MathF.Ceiling(horizonY), gTop, h);
        if (gTop > 0) SkyBand(0, gTop, sky, sky, h);
        if (gBottom > gTop)
        {
            // Cut the gradient where it leaves the viewport so its colours still meet at the horizon.
            float t0 = (gTop - (horizonY - band)) / band, t1 = (gBottom - (horizonY - band)) / band;
            SkyBand(gTop, gBottom, Lerp(sky, horizon, t0), Lerp(sky, horizon, t1), h);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// One band of the sky across the viewport, rows <paramref name="from"/> to <paramref name="to"/> from its top,
    /// in the viewport's own coordinates (the sky's program takes them as they are).
    /// </summary>
    static void SkyBand(int from, int to, RColor upper, RColor lower, int h)
    {
        float yTop = 1f - 2f * from / h, yBottom = 1f - 2f * to / h;
        Rlgl.Color4ub(upper.R, upper.G, upper.B, 255);
        Rlgl.Vertex3f(-1f, yTop, 1f);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, 255);
        Rlgl.Vertex3f(-1f, yBottom, 1f);
        Rlgl.Vertex3f(1f, yBottom, 1f);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, 255);
        Rlgl.Vertex3f(1f, yTop, 1f);
    }

    static RColor Lerp(RColor a, RColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new RColor((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);
    }

    [LibraryImport("libGL.so.1")] private static partial void glClear(uint mask);
    [LibraryImport("libGL.so.1")] private static partial void glFlush();
    static bool glFlushMissing;

    /// <summary>
    /// Hands what has been drawn so far to the GPU's workers. Software GL bins triangles on the calling thread and
    /// fills pixels on its worker threads only when the frame is handed over: without these hand-overs the workers
    /// sit idle while the main thread issues the whole frame, then the main thread waits while they fill it. Handed
    /// over in parts, the filling of one part runs while the next is issued.
    /// </summary>
    public static void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        if (glFlushMissing) return;
        try { glFlush(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { glFlushMissing = true; }
    }

    /// <summary>
    /// Triangles issued between two hand-overs in the opaque pass: each hand-over costs the driver a little set-up,
    /// so parts must be large enough to be worth it (measured on a ride level: 7 000 beat 3 000 and none).
    /// </summary>
    const int TrianglesPerSubmit = 7000;
    int sinceSubmit;
    const uint DepthBit = 0x100, StencilBit = 0x400, ColourBit = 0x4000;

    /// <summary>
    /// Clears depth, and the colour when one is given, inside the scissor. Depth is always cleared with the stencil,
    /// which nothing uses: software GL clears a depth-and-stencil buffer with plain stores when both go together,
    /// but reads and masks every pixel to keep the stencil when depth is cleared alone (measured: a tenth of its fill
    /// threads' time in a ride). A colour clear is plain stores too, far cheaper than drawing that colour.
    /// </summary>
    static void Clear(RColor? colour)
    {
        Rlgl.DrawRenderBatchActive();
        if (colour is { } c) Rlgl.ClearColor(c.R, c.G, c.B, 255);
        if (!glClearMissing)
        {
            try { glClear(DepthBit | StencilBit | (colour != null ? ColourBit : 0u)); return; }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { glClearMissing = true; }
        }
        // Without the GL entry point only raylib's own clear is left, which cannot spare the colour.
        if (colour != null) Rlgl.ClearScreenBuffers();
    }

    // Per camera pass: what the culling test needs.
    Matrix4x4 cullView;
    float cullNear, cullFar, cullTanX, cullTanY, cullHalfW, cullHalfH, fogStart, fogEnd, cullFocal, cullOrthoPixels;

    /// <summary>
    /// Small things far off are left out once they would cover less than this many pixels across their middle,
    /// counting what the fog has already taken of them: a fence post at 200 m is a faded pixel or two, and
    /// software GL pays for its triangles all the same.
    /// </summary>
    const float MinVisiblePixels = 1.6f;
    bool cullOrtho;

    // Distances (world units, to the nearest point of a piece) from which ground is drawn from its coarser copies.
    const float CoarseFrom = 45f, CoarserFrom = 110f;

    void Collect(Camera cam, Matrix4x4 view, float aspect, float near, float far, int viewportHeight)
    {
        opaqueCount = clearCount = 0;
        int mask = cam.cullingMask;
        cullView = view; cullNear = near; cullFar = far; cullOrtho = cam.orthographic;
        cullTanY = cam.orthographic ? 0f : MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        cullTanX = cullTanY * aspect;
        cullFocal = cam.orthographic ? 0f : viewportHeight * 0.5f / cullTanY;
        fogStart = RenderSettings.fogStart * RenderQuality.fogDistance;
        cullHalfH = cam.orthographicSize; cullHalfW = cullHalfH * aspect;
        cullOrthoPixels = cam.orthographic ? viewportHeight * 0.5f / MathF.Max(cullHalfH, 1e-3f) : 0f;
        // Past the end of the fog everything is the fog's colour: nothing there needs drawing.
        fogEnd = RenderSettings.fogEnd > RenderSettings.fogStart && RenderSettings.fogEnd > 0f ? RenderSettings.fogEnd * RenderQuality.fogDistance : float.PositiveInfinity;
        var live = MeshRenderer.Live;
        if (MeshRenderer.LiveVersion != preparedVersion) Prepare(live);
        cullPass++;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            var mesh = r.mesh;
            if (mesh == null || !r.isActiveAndEnabled || mesh.indices.Length < 3) continue;
            var go = r.gameObject;
            if ((mask & (1 << go.layer)) == 0) continue;
            if (r.color.a <= 0f) continue;
            if (r.group is { } group && !GroupInView(group)) continue;
            var model = go.transform.localToWorldMatrix;
            float scale = MaxScale(model);

            var pieces = InPieces(r) ? chunks.Get(mesh, preload) : null;
            if (pieces != null)
            {
                var ms = pieces.Meshes;
                for (int k = 0; k < ms.Length; k++) Consider(r, ms[k], model, pieces.Centres[k], pieces.Radii[k] * scale, pieces.Coarse[k]);
            }
            else
            {
                var bmin = mesh.BoundsMin; var bmax = mesh.BoundsMax;
                Consider(r, mesh, model, (bmin + bmax) * 0.5f, (bmax - bmin).Length() * 0.5f * scale);
            }
        }
    }

    int cullPass;

    /// <summary>
    /// Whether a group's sphere can be seen in this pass, tested once for all its parts. It holds every part's own
    /// sphere, so what it leaves out each part's own test would have left out too: the picture does not change.
    /// </summary>
    bool GroupInView(CullGroup g)
    {
        if (g.TestedInPass == cullPass) return g.Visible;
        g.TestedInPass = cullPass;
        var vc = Vector3.Transform(g.WorldCentre, cullView);
        float radius = g.Radius;
        bool visible;
        if (vc.Z + radius < cullNear || vc.Z - radius > cullFar) visible = false;
        else if (cullOrtho) visible = MathF.Abs(vc.X) - radius <= cullHalfW && MathF.Abs(vc.Y) - radius <= cullHalfH;
        else
        {
            float zr = MathF.Max(vc.Z, 0f) + radius;
            visible = MathF.Abs(vc.X) - radius * 1.5f <= zr * cullTanX && MathF.Abs(vc.Y) - radius * 1.5f <= zr * cullTanY
                && vc.Length() - radius <= fogEnd;
        }
        g.Visible = visible;
        return visible;
    }

    /// <summary>Opaque renderers are drawn in pieces; see-through ones whole, sorted back to front.</summary>
    static bool InPieces(MeshRenderer r) => r.color.a >= 1f;

    int preparedVersion = -1;

    /// <summary>
    /// Cuts and uploads what the renderers of a newly loaded scene will draw, before its first frame is drawn. The
    /// scene before's meshes are freed first, so the new ones take their room instead of adding to it; what both
    /// scenes draw is uploaded again.
    /// </summary>
    public void PrepareNew()
    {
        if (MeshRenderer.LiveVersion == preparedVersion) return;
        meshes.FreeAll();
        Prepare(MeshRenderer.Live, afterFreeAll: true);
        meshes.ReserveForLoaded();
    }

    /// <summary>
    /// Uploads what new renderers will draw (their meshes, plainer copies and ground pieces) as soon as they appear,
    /// hidden or not: the level loads them in one go, and nothing is uploaded for the first time mid-ride.
    /// </summary>
    /// <param name="afterFreeAll">Everything was just freed: pieces cut in an earlier scene (cut once, so not made
    /// again) are uploaded too. Mid-ride they are left alone: pieces out of sight for a while are freed on purpose.</param>
    void Prepare(IReadOnlyList<MeshRenderer> live, bool afterFreeAll = false)
    {
        preparedVersion = MeshRenderer.LiveVersion;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            // Cut only what will be drawn in pieces: a see-through mesh (a hidden emitter's particles) cut when it
            // first appeared made ~35 KB of garbage mid-ride, for pieces never drawn.
            if (r.mesh is { } m && m.Version == 0)
            {
                if (InPieces(r) && chunks.Get(m, preload) is { } pieces) { if (afterFreeAll) PreloadPieces(pieces); }
                else preload(m);
            }
            if (r.farMesh is { } f && f.Version == 0) preload(f);
        }
    }

    void PreloadPieces(MeshChunks.Pieces pieces)
    {
        for (int i = 0; i < pieces.Meshes.Length; i++)
        {
            preload(pieces.Meshes[i]);
            if (pieces.Coarse[i] is { } c) foreach (var m in c) preload(m);
        }
    }

    /// <summary>Adds one mesh to the pass when its bounding sphere (centre in model space, radius in world units) can be seen.</summary>
    void Consider(MeshRenderer r, Mesh mesh, in Matrix4x4 model, Vector3 localCentre, float radius, Mesh[]? coarse = null)
    {
        var c = Vector3.Transform(localCentre, model);
        var far = r.farMesh;
        var vc = Vector3.Transform(c, cullView);
        if (vc.Z + radius < cullNear || vc.Z - radius > cullFar) return;
        if (cullOrtho)
        {
            if (MathF.Abs(vc.X) - radius > cullHalfW || MathF.Abs(vc.Y) - radius > cullHalfH) return;
            // The same smallest size as in a perspective view: a figure on a map is a fraction of a pixel.
            if (coarse == null && radius * cullOrthoPixels < MinVisiblePixels) return;
            // Seen from high above (a map) everything is small: the plainer copy does.
            if (far != null && vc.Z - radius > r.farDistance) mesh = far;
        }
        else
        {
            float zr = MathF.Max(vc.Z, 0f) + radius;
            if (MathF.Abs(vc.X) - radius * 1.5f > zr * cullTanX || MathF.Abs(vc.Y) - radius * 1.5f > zr * cullTanY) return;
            if (radius > BoxTestFrom && !BoxInView(mesh, model)) return;
            float dist = vc.Length();
            float near = dist - radius;
            if (near > fogEnd) return;
            if (coarse == null && dist > radius * 4f)
            {
                float fogged = fogEnd < float.PositiveInfinity ? Math.Clamp((dist - fogStart) / MathF.Max(fogEnd - fogStart, 1e-3f), 0f, 1f) : 0f;
                if (radius * cullFocal * (1f - fogged) < MinVisiblePixels * dist) return;
            }
            // Far ground in less detail: its triangles would be a few pixels wide anyway.
            if (coarse != null && near > CoarseFrom) mesh = coarse[near > CoarserFrom ? 1 : 0];
            else if (far != null && near > r.farDistance) mesh = far;
        }

        var item = new Item { Renderer = r, Mesh = mesh, Model = model, Depth = vc.Z };
        if (r.color.a < 1f)
        {
            if (clearCount == clear.Length) { Array.Resize(ref clear, clear.Length * 2); Array.Resize(ref clearKeys, clear.Length); }
            clearKeys[clearCount] = -vc.Z; // farthest first
            clear[clearCount++] = item;
        }
        else
        {
            item.Key = (long)mesh.Id << 33 | (long)r.color.ToRgba32() << 1 | (r.unlit ? 1L : 0L);
            if (opaqueCount == opaque.Length) { Array.Resize(ref opaque, opaque.Length * 2); Array.Resize(ref opaqueKeys, opaque.Length); }
            opaqueKeys[opaqueCount] = item.Key;
            opaque[opaqueCount++] = item;
        }
    }

    /// <summary>
    /// Pieces larger than this (bounding radius, world units) are also tested by their box: a flat piece of ground
    /// has a sphere far taller than itself, which reaches into the view from beside or behind the camera.
    /// </summary>
    const float BoxTestFrom = 8f;

    /// <summary>False when all eight corners of the mesh's box lie outside one side of the view (or behind it).</summary>
    bool BoxInView(Mesh mesh, in Matrix4x4 model)
    {
        var m = model * cullView;
        var lo = mesh.BoundsMin; var hi = mesh.BoundsMax;
        // Bits set for each corner outside a plane: left, right, below, above, in front of the near plane.
        int all = 0b11111;
        for (int k = 0; k < 8; k++)
        {
            var p = Vector3.Transform(new Vector3((k & 1) != 0 ? hi.X : lo.X, (k & 2) != 0 ? hi.Y : lo.Y, (k & 4) != 0 ? hi.Z : lo.Z), m);
            float zx = p.Z * cullTanX, zy = p.Z * cullTanY;
            int outside = (p.X < -zx ? 1 : 0) | (p.X > zx ? 2 : 0) | (p.Y < -zy ? 4 : 0) | (p.Y > zy ? 8 : 0) | (p.Z < cullNear ? 16 : 0);
            all &= outside;
            if (all == 0) return true;
        }
        return false;
    }

    void DumpItems(Camera cam)
    {
        var w = Console.Error;
        long tris = 0;
        w.WriteLine($"camera {cam.gameObject.name}: {opaqueCount} opaque, {clearCount} see-through");
        for (int k = 0; k < opaqueCount; k++)
        {
            var r = opaque[k].Renderer;
            var m = opaque[k].Mesh;
            tris += m.indices.Length / 3;
            w.WriteLine($"  {r.gameObject.name} layer {r.gameObject.layer} tris {m.indices.Length / 3} verts {m.vertices.Length} mesh {m.Id} v{m.Version} unlit {r.unlit} depth {opaque[k].Depth:F0}");
        }
        for (int k = 0; k < clearCount; k++)
        {
            var r = clear[k].Renderer;
            var m = clear[k].Mesh;
            tris += m.indices.Length / 3;
            w.WriteLine($"  (clear) {r.gameObject.name} tris {m.indices.Length / 3} mesh {m.Id} v{m.Version}");
        }
        w.WriteLine($"  total triangles {tris}");
    }

    // Batches of equal mesh and tint, drawn nearest first so hidden pixels fail the depth test before they are filled.
    int[] batchStart = new int[256], batchEnd = new int[256];
    float[] batchDepth = new float[256];
    int[] batchOrder = new int[256];

    const float CoversGroundFirst = 1e7f;

    void DrawOpaque()
    {
        Array.Sort(opaqueKeys, opaque, 0, opaqueCount);
        int nb = 0;
        for (int i = 0; i < opaqueCount;)
        {
            int j = i + 1;
            float d = MathF.Max(opaque[i].Depth, 0f);
            while (j < opaqueCount && opaque[j].Key == opaque[i].Key) { d = MathF.Min(d, MathF.Max(opaque[j].Depth, 0f)); j++; }
            // What lies over the ground comes first, nearest first among itself.
            if (opaque[i].Renderer.coversGround) d -= CoversGroundFirst;
            if (nb == batchStart.Length)
            {
                Array.Resize(ref batchStart, nb * 2); Array.Resize(ref batchEnd, nb * 2);
                Array.Resize(ref batchDepth, nb * 2); Array.Resize(ref batchOrder, nb * 2);
            }
            batchStart[nb] = i; batchEnd[nb] = j; batchDepth[nb] = d; batchOrder[nb] = nb;
            nb++;
            i = j;
        }
        Array.Sort(batchDepth, batchOrder, 0, nb);
        for (int b = 0; b < nb; b++)
        {
            int i = batchStart[batchOrder[b]], j = batchEnd[batchOrder[b]];
            var r = opaque[i].Renderer;
            long g0 = Profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            if (meshes.TryGet(opaque[i].Mesh, out var gpu, out float edge))
            {
                SetCulling(r.unlit);
                int n = j - i;
                bool large = passFog && edge * MaxScale(opaque[i].Model) > LargeFaceEdge;
                if (n >= InstancingThreshold)
                {
                    if (instanceBuffer.Length < n) instanceBuffer = new Matrix4x4[System.Math.Max(n, instanceBuffer.Length * 2)];
                    for (int k = 0; k < n; k++) instanceBuffer[k] = Matrix4x4.Transpose(opaque[i + k].Model);
                    var prog = large ? InstancedFine() : instanced;
                    SetUnlit(prog, r.unlit);
                    prog.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRl(r.color);
                    EndSingles();
                    fixed (Matrix4x4* p = instanceBuffer) Raylib.DrawMeshInstanced(gpu, prog.Material, p, n);
                    LastDrawCalls++;
                }
                else
                {
                    var prog = large ? SingleFine() : single;
                    SetUnlit(prog, r.unlit);
                    prog.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRl(r.color);
                    for (int k = i; k < j; k++) { DrawSingle(prog, gpu, opaque[k].Model, r.color); LastDrawCalls++; }
                }
                int tris = (j - i) * opaque[i].Mesh.indices.Length / 3;
                Profile?.AddGroup(opaque[i].Mesh.name, g0, tris);
                sinceSubmit += tris;
                FrameTriangles += tris;
                if (sinceSubmit >= TrianglesPerSubmit) { EndSingles(); Submit(); sinceSubmit = 0; }
            }
        }
    }

    // The program single draws left bound, and the pass's view and projection.
    Program? bound;
    Matrix4x4 passView, passProj;

    /// <summary>
    /// Draws one mesh with its model matrix. Unlike raylib's DrawMesh it leaves the program bound for the next
    /// draw, binds no texture (the scene programs read none) and sends the tint only when it changes: switching
    /// programs off and on at every draw made software GL check its whole state again each time.
    /// </summary>
    void DrawSingle(Program prog, Raylib_cs.Mesh gpu, in Matrix4x4 model, EngineColor colour)
    {
        var locs = prog.Shader.Locs;
        if (bound != prog)
        {
            Rlgl.EnableShader(prog.Shader.Id);
            bound = prog;
        }
        if (!colour.Equals(prog.TintState))
        {
            prog.TintState = colour;
            var c = ToRl(colour);
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        // Raylib's matrices are the transposes of ours: the normal matrix, the inverse's transpose, is the inverse here.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Transpose(model));
        Matrix4x4.Invert(model, out var inv);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], inv);
        // Multiplied in raylib's order, so depth rounds as it did when raylib drew these.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(model * passView * passProj));
        Rlgl.EnableVertexArray(gpu.VaoId);
        Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
    }

    /// <summary>Unbinds what single draws left bound, before anything else draws.</summary>
    void EndSingles()
    {
        if (bound == null) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        bound = null;
    }

    void DrawSeeThrough()
    {
        if (clearCount == 0) return;
        Array.Sort(clearKeys, clear, 0, clearCount);
        // Both faces, no depth writes, so overlapping see-through parts do not hide each other.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < clearCount; i++)
        {
            var r = clear[i].Renderer;
            if (!meshes.TryGet(clear[i].Mesh, out var gpu, out float edge)) continue;
            bool large = passFog && edge * MaxScale(clear[i].Model) > LargeFaceEdge;
            var prog = large ? SingleFine() : single;
            SetUnlit(prog, r.unlit);
            prog.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRl(r.color);
            DrawSingle(prog, gpu, clear[i].Model, r.color);
            LastDrawCalls++;
            FrameTriangles += clear[i].Mesh.indices.Length / 3;
        }
        EndSingles();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Faces with an edge this long (world units) get their fog per pixel: fog worked out at the corners would
    /// shade the ground under a viewer standing on a wide quad (a plaza, the menu's fields) by its far corners.
    /// Fog changes slowly with distance, so a pond's faces are right with fog per vertex.
    /// </summary>
    const float LargeFaceEdge = 100f;

    Program SingleFine() => singleFine ??= MadeFor(new Program(Shaders.SingleVertex, Shaders.Fragment, false));
    Program InstancedFine() => instancedFine ??= MadeFor(new Program(Shaders.InstancedVertex, Shaders.Fragment, true));

    /// <summary>A program made in the middle of a pass gets the pass's lighting and state.</summary>
    Program MadeFor(Program p)
    {
        SetLighting(p, passEye);
        p.UnlitState = 0f;
        return p;
    }

    static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    bool? culling;
    void SetCulling(bool unlit)
    {
        // Lit solid meshes are closed shapes wound outward; glowing effects (gates, trails) may be single sheets.
        bool want = !unlit;
        if (culling == want) return;
        culling = want;
        if (want)
        {
            Rlgl.EnableBackfaceCulling();
            // The Z mirror turns outward-facing triangles clockwise on screen, so the front faces are culled here.
            Rlgl.SetCullFace(0);
        }
        else Rlgl.DisableBackfaceCulling();
    }

    void SetUnlit(Program p, bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (p.UnlitState == v) return;
        p.UnlitState = v;
        Raylib.SetShaderValue(p.Shader, p.Unlit, v, ShaderUniformDataType.Float);
        // Raylib leaves the program it set a value in bound.
        if (bound != null) bound = p;
    }

    /// <summary>Called at the start of each camera pass: uniforms were reset, culling state unknown.</summary>
    void ResetState()
    {
        culling = null;
        single.UnlitState = instanced.UnlitState = 0f;
        if (singleFine != null) singleFine.UnlitState = 0f;
        if (instancedFine != null) instancedFine.UnlitState = 0f;
    }

    public static RColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        meshes.Dispose();
        Raylib.UnloadShader(single.Shader);
        Raylib.UnloadShader(instanced.Shader);
        Raylib.UnloadShader(skyProgram);
        if (singleFine != null) Raylib.UnloadShader(singleFine.Shader);
        if (instancedFine != null) Raylib.UnloadShader(instancedFine.Shader);
    }
}
