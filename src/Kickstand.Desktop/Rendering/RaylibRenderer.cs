using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;
using Raylib_cs;
using Camera = Kickstand.Engine.Rendering.Camera;
using RColor = Raylib_cs.Color;

namespace Kickstand.Desktop.Rendering;

/// <summary>
/// Draws each frame into the window: cameras that feed interface images (the minimap) first into their own
/// textures, then the window's cameras in ascending depth, then the interface on top, showing those textures.
/// </summary>
public sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    readonly SceneDrawer scene = new();
    readonly UiPainter ui = new();
    readonly bool showFps;
    readonly List<Camera> cameras = new();
    readonly char[] fpsText = new char[128];
    double fpsClock;
    int fpsFrames;
    float fps;
    double sceneMs, uiMs, shownSceneMs, shownUiMs, totalSceneMs, totalUiMs;
    int measuredFrames;

    /// <summary>With the frame counter on: average milliseconds spent issuing the 3D views and the interface (after the first 30 frames).</summary>
    public (double Scene, double Ui) AverageDrawMs => measuredFrames <= 30 ? (0, 0) : (totalSceneMs / (measuredFrames - 30), totalUiMs / (measuredFrames - 30));

    // KICKSTAND_RENDER_PROFILE=1: time per draw phase, printed when the window closes.
    readonly RenderProfile? profile = Environment.GetEnvironmentVariable("KICKSTAND_RENDER_PROFILE") == "1" ? new RenderProfile() : null;

    public RaylibRenderer(bool showFps)
    {
        this.showFps = showFps;
        ui.DrawCameraView = DrawCameraView;
    }

    public void Render()
    {
        long bytes = profile != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Raylib.BeginDrawing();
        DrawFrame(profile);
        if (profile != null)
        {
            long a = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            profile.Add(RenderProfile.Present, a);
            profile.EndFrame(GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        else Raylib.EndDrawing();
    }

    /// <summary>
    /// Called at the end of the frame that loaded a scene: the new scene's meshes are cut into pieces and uploaded
    /// now, while the load frame is long anyway, instead of in the ride's first drawn frame. The scene is then drawn
    /// once unseen (no swap: the next frame clears and draws over it), because software GL builds its programs for
    /// each new kind of draw the first time it meets one, which cost a ride's first frame 35-45 ms.
    /// </summary>
    public void PrepareLoadedScene()
    {
        ui.ForgetFonts();
        scene.PrepareNew();
        Raylib.BeginDrawing();
        DrawFrame(null);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Draws the current state and writes it to <paramref name="path"/> as a PNG before it is shown.</summary>
    /// <summary>Draws the current state again without a frame passing: a window left waiting keeps its picture.</summary>
    public void Redraw()
    {
        Raylib.BeginDrawing();
        DrawFrame(null);
        Raylib.EndDrawing();
    }

    public void Screenshot(string path)
    {
        Raylib.BeginDrawing();
        DrawFrame(profile);
        Rlgl.DrawRenderBatchActive(); // what is still batched would be missing from the picture
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        if (!ok) throw new IOException($"could not write the screenshot {path}");
    }

    /// <param name="profile">Where the phases are timed; none for the unseen warm-up draw.</param>
    void DrawFrame(RenderProfile? profile)
    {
        frameNumber++;
        ForgetUnusedViews();
        scene.BeginFrame();
        scene.Profile = profile;
        ui.Profile = profile;
        profile?.BeginFrame();
        long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
        int sw = Raylib.GetRenderWidth(), sh = Raylib.GetRenderHeight();
        CollectCameraImages();
        RefreshCameraImages();
        profile?.Add(RenderProfile.Images, p0);

        SortedWindowCameras();
        // A modal's dimmer over the whole window is folded into the views' colours (see Veil); an opaque cover
        // leaves nothing of them to see.
        var veil = ui.FindVeil(sw, sh);
        if (veil.Hides) cameras.Clear();
        scene.Veil = veil;
        scene.Cover = ui.Cover;
        ui.PrepareLayer();
        // The first camera clears its own viewport; clear the window only where it leaves something uncovered.
        if (cameras.Count == 0 || !CoversWindow(cameras[0])) Raylib.ClearBackground(veil.Apply(new RColor(12, 14, 20, 255)));
        int drawn = 0, calls = 0;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var v = c.viewport;
            int x = (int)MathF.Round(v.x * sw), y = (int)MathF.Round(v.y * sh);
            int w = (int)MathF.Round(v.w * sw), h = (int)MathF.Round(v.h * sh);
            scene.Draw(c, x, y, w, h, sw, sh, x, y, w, h);
            drawn += scene.LastDrawn; calls += scene.LastDrawCalls;
        }

        // Pictures drawn into textures from here on (a camera image's first picture) are shown under the interface's own rules.
        scene.Veil = Veil.None;
        scene.Cover = null;
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        profile?.Add(RenderProfile.Views, t0);
        // The 3D views are filled while the interface is issued.
        if (cameras.Count > 0) SceneDrawer.Submit();
        ui.Draw();
        if (profile != null) { Rlgl.DrawRenderBatchActive(); profile.Add(RenderProfile.Ui, t1); profile.Count(drawn, calls, scene.FrameTriangles); }
        if (showFps)
        {
            Rlgl.DrawRenderBatchActive();
            long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            double a = (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency, b = (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            sceneMs += a; uiMs += b;
            if (++measuredFrames > 30) { totalSceneMs += a; totalUiMs += b; }
            DrawFps(drawn, calls);
        }
    }

    static bool CoversWindow(Camera c) => c.clearToSky && c.viewport.x <= 0f && c.viewport.y <= 0f && c.viewport.w >= 1f && c.viewport.h >= 1f;

    void SortedWindowCameras()
    {
        cameras.Clear();
        var live = Camera.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.isActiveAndEnabled && c.targetImage == null) cameras.Add(c);
        }
        // Insertion sort: stable and allocation-free for the handful of cameras a scene has.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].depth > c.depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
        // A camera that clears the whole window to its sky replaces every picture drawn before it, colour and depth:
        // those cameras are not drawn at all (the main menu keeps its intro camera on under the menu camera).
        int last = cameras.Count - 1;
        while (last > 0 && !CoversWindow(cameras[last])) last--;
        if (last > 0) cameras.RemoveRange(0, last);
    }

    /// <summary>The cameras that feed interface images this frame, by image.</summary>
    void CollectCameraImages()
    {
        ui.CameraViews.Clear();
        var live = Camera.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            var img = c.targetImage;
            if (img == null || !c.isActiveAndEnabled || !img.isActiveAndEnabled) continue;
            ui.CameraViews[img] = c;
        }
    }

    /// <summary>
    /// A camera that feeds an interface image (the minimap) is drawn into a texture every other frame and the
    /// latest finished picture is shown: the map moves at half the frame rate, which nobody sees, for half its cost.
    /// Two textures take turns so the one shown was finished a frame earlier: on software GL, showing a texture
    /// drawn in the same frame waits for every draw before it.
    /// </summary>
    sealed class CachedView
    {
        public RenderTexture2D Front, Back;
        public int Width, Height;
        public bool HasFront, BackReady;
        public int LastDrawn = int.MinValue;
        public int LastUsed;
    }

    const int CameraImageInterval = 2;
    readonly Dictionary<Camera, CachedView> cachedViews = new(ReferenceEqualityComparer.Instance);
    readonly List<Camera> unusedViews = new();
    int frameNumber;

    /// <summary>
    /// At the start of the frame, before the window's own views: pictures that are due are drawn into their spare
    /// texture. Switching targets there costs nothing; in the middle of the interface it would first have to finish
    /// the whole 3D view.
    /// </summary>
    void RefreshCameraImages()
    {
        foreach (var (img, c) in ui.CameraViews)
        {
            if (!cachedViews.TryGetValue(c, out var cv) || cv.Width == 0) continue;
            // What was drawn last time is finished now: it becomes the picture shown.
            if (cv.BackReady) { (cv.Front, cv.Back) = (cv.Back, cv.Front); cv.HasFront = true; cv.BackReady = false; }
            if (frameNumber - cv.LastDrawn < CameraImageInterval) continue;
            DrawInto(cv.Back, c, cv.Width, cv.Height);
            cv.LastDrawn = frameNumber;
            cv.BackReady = true;
        }
    }

    void DrawInto(RenderTexture2D target, Camera c, int w, int h)
    {
        Raylib.BeginTextureMode(target);
        var v = c.viewport;
        scene.Draw(c, (int)(v.x * w), (int)(v.y * h), (int)MathF.Round(v.w * w), (int)MathF.Round(v.h * h), w, h, 0, 0, w, h);
        Raylib.EndTextureMode();
    }

    void DrawCameraView(Camera c, int x, int y, int w, int h, int sx, int sy, int sw, int sh)
    {
        if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0) return;
        if (!cachedViews.TryGetValue(c, out var cv)) cachedViews[c] = cv = new CachedView();
        cv.LastUsed = frameNumber;
        if (cv.Width != w || cv.Height != h) Resize(cv, w, h);
        if (!cv.HasFront)
        {
            // The very first picture has nothing older to stand in for it: it is drawn and shown at once (one wait, once).
            DrawInto(cv.Front, c, w, h);
            cv.HasFront = true;
            cv.LastDrawn = frameNumber;
        }
        Raylib.BeginScissorMode(sx, sy, sw, sh);
        // Texture rows run bottom-up: a negative source height turns the picture the right way up.
        Raylib.DrawTexturePro(cv.Front.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0f, RColor.White);
        Raylib.EndScissorMode();
    }

    static void Unload(CachedView cv)
    {
        if (cv.Width > 0) { Raylib.UnloadRenderTexture(cv.Front); Raylib.UnloadRenderTexture(cv.Back); }
        cv.Width = cv.Height = 0;
    }

    static void Resize(CachedView cv, int w, int h)
    {
        Unload(cv);
        cv.Front = Raylib.LoadRenderTexture(w, h);
        cv.Back = Raylib.LoadRenderTexture(w, h);
        cv.Width = w; cv.Height = h;
        cv.HasFront = cv.BackReady = false;
        cv.LastDrawn = int.MinValue;
    }

    /// <summary>Textures of cameras no longer shown (their scene is gone) are let go after a while.</summary>
    void ForgetUnusedViews()
    {
        if (frameNumber % 120 != 0 || cachedViews.Count == 0) return;
        unusedViews.Clear();
        foreach (var (cam, cv) in cachedViews) if (frameNumber - cv.LastUsed > 120) unusedViews.Add(cam);
        foreach (var cam in unusedViews)
        {
            Unload(cachedViews[cam]);
            cachedViews.Remove(cam);
        }
    }

    void DrawFps(int drawn, int calls)
    {
        fpsFrames++;
        double now = Raylib.GetTime();
        if (now - fpsClock >= 0.5)
        {
            fps = (float)(fpsFrames / (now - fpsClock));
            shownSceneMs = sceneMs / fpsFrames; shownUiMs = uiMs / fpsFrames;
            sceneMs = uiMs = 0; fpsFrames = 0; fpsClock = now;
        }
        int n = 0;
        n += Append(fpsText, n, (int)MathF.Round(fps)); n += Append(fpsText, n, " fps  ");
        n += Append(fpsText, n, drawn); n += Append(fpsText, n, " meshes  ");
        n += Append(fpsText, n, calls); n += Append(fpsText, n, " calls  3d ");
        n += Append(fpsText, n, shownSceneMs); n += Append(fpsText, n, " ms  ui ");
        n += Append(fpsText, n, shownUiMs); n += Append(fpsText, n, " ms");
        Raylib.DrawRectangle(6, 6, 560, 26, new RColor(0, 0, 0, 150));
        DrawAscii(fpsText.AsSpan(0, n), 12, 10);
    }

    unsafe void DrawAscii(ReadOnlySpan<char> text, int x, int y)
    {
        byte* buf = stackalloc byte[text.Length + 1];
        for (int i = 0; i < text.Length; i++) buf[i] = (byte)text[i];
        buf[text.Length] = 0;
        Raylib.DrawText((sbyte*)buf, x, y, 18, RColor.RayWhite);
    }

    static int Append(char[] into, int at, string s) { s.AsSpan().CopyTo(into.AsSpan(at)); return s.Length; }
    static int Append(char[] into, int at, int v) { v.TryFormat(into.AsSpan(at), out int n); return n; }
    static int Append(char[] into, int at, double v) { v.TryFormat(into.AsSpan(at), out int n, "F1", System.Globalization.CultureInfo.InvariantCulture); return n; }

    public void Dispose()
    {
        profile?.Print();
        foreach (var cv in cachedViews.Values) Unload(cv);
        cachedViews.Clear();
        ui.Dispose();
        scene.Dispose();
    }
}
