namespace Kickstand.Game.State;

/// <summary>One quality level: what the preset of that name sets, each part also settable alone.</summary>
public readonly record struct QualityParts(float DrawDistance, float FarCopyDistance, float SceneryDensity, bool Shadows, float FogDistance);

/// <summary>
/// The window and quality settings: saved under keys of their own, read at start, and applied to the window
/// (<see cref="Screen"/>) and the renderer (<see cref="RenderQuality"/>). Options given on the command line win for
/// the run and are never written back.
/// </summary>
public static class DisplaySettings
{
    public static readonly SaveKey WindowWidth = new("DisplayWidth", KeyType.Int, 1280);
    public static readonly SaveKey WindowHeight = new("DisplayHeight", KeyType.Int, 720);
    public static readonly SaveKey FullScreen = new("DisplayFullScreen", KeyType.Int, 0);
    public static readonly SaveKey VSync = new("DisplayVSync", KeyType.Int, 1);
    /// <summary>Frames-per-second cap; 0 is off.</summary>
    public static readonly SaveKey FrameCap = new("DisplayFrameCap", KeyType.Int, 0);
    public static readonly SaveKey Smoothing = new("DisplaySmoothing", KeyType.Int, 0);
    /// <summary>0 low, 1 medium, 2 high; -1 once a part has been set alone ("custom").</summary>
    public static readonly SaveKey Preset = new("QualityPreset", KeyType.Int, 2);
    public static readonly SaveKey DrawDistance = new("QualityDrawDistance", KeyType.Float, 1f);
    public static readonly SaveKey FarCopyDistance = new("QualityFarCopies", KeyType.Float, 1f);
    public static readonly SaveKey SceneryDensity = new("QualityScenery", KeyType.Float, 1f);
    public static readonly SaveKey Shadows = new("QualityShadows", KeyType.Int, 1);
    public static readonly SaveKey FogDistance = new("QualityFogDistance", KeyType.Float, 1f);

    public static IEnumerable<SaveKey> All =>
        [WindowWidth, WindowHeight, FullScreen, VSync, FrameCap, Smoothing, Preset, DrawDistance, FarCopyDistance, SceneryDensity, Shadows, FogDistance];

    public static readonly string[] PresetNames = ["Low", "Medium", "High"];
    public static readonly QualityParts[] Presets =
    [
        new(0.6f, 0.6f, 0.35f, false, 0.7f),
        new(0.8f, 0.8f, 0.65f, true, 0.85f),
        new(1f, 1f, 1f, true, 1f),
    ];

    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144];
    public static readonly (int W, int H)[] CommonSizes = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];
    /// <summary>The steps each distance or density part cycles through alone.</summary>
    public static readonly float[] PartSteps = [0.35f, 0.5f, 0.6f, 0.65f, 0.7f, 0.8f, 0.85f, 1f, 1.25f];

    /// <summary>What the command line asked for this run; each set value wins over the saved one and is not saved.</summary>
    public sealed class RunOverrides
    {
        public (int W, int H)? Size;
        public bool? FullScreen, VSync, Smoothing;
    }

    public static RunOverrides Overrides { get; set; } = new();

    public static (int W, int H) SavedSize => (Math.Clamp(WindowWidth.GetInt(), 320, 7680), Math.Clamp(WindowHeight.GetInt(), 180, 4320));
    public static (int W, int H) Size => Overrides.Size ?? SavedSize;
    public static bool FullScreenOn => Overrides.FullScreen ?? FullScreen.GetInt() != 0;
    public static bool VSyncOn => Overrides.VSync ?? VSync.GetInt() != 0;
    public static bool SmoothingOn => Overrides.Smoothing ?? Smoothing.GetInt() != 0;
    public static int Cap => Overrides.VSync == false ? 0 : NearestCap(FrameCap.GetInt());

    public static QualityParts Quality => new(
        Part(DrawDistance), Part(FarCopyDistance), Math.Clamp(SceneryDensity.GetFloat(), 0.1f, 1f), Shadows.GetInt() != 0, Part(FogDistance));

    static float Part(SaveKey k) { float v = k.GetFloat(); return float.IsFinite(v) ? Math.Clamp(v, 0.25f, 2f) : 1f; }

    static int NearestCap(int v)
    {
        foreach (var c in FrameCaps) if (c == v) return c;
        return 0;
    }

    /// <summary>Reads every setting and applies what can change at once: the window and the renderer's distances.</summary>
    public static void ApplyAll()
    {
        var (w, h) = Size;
        if (w != Screen.width || h != Screen.height) Screen.SetResolution(w, h);
        Screen.fullScreen = FullScreenOn;
        ApplyPacing();
        ApplyQuality();
    }

    public static void ApplyPacing()
    {
        Screen.vSync = VSyncOn;
        Screen.frameCap = Cap;
    }

    public static void ApplyQuality() => ApplyQuality(Quality);

    public static void ApplyQuality(QualityParts q)
    {
        RenderQuality.drawDistance = q.DrawDistance;
        RenderQuality.farCopyDistance = q.FarCopyDistance;
        RenderQuality.fogDistance = q.FogDistance;
        RenderQuality.sceneryDensity = q.SceneryDensity;
        RenderQuality.shadows = q.Shadows;
    }

    // Changes made on the page: each is saved, the run's override for it is dropped, and it is applied.

    public static void SetSize(int w, int h)
    {
        WindowWidth.Set(w); WindowHeight.Set(h);
        Overrides.Size = null;
        Screen.SetResolution(w, h);
    }

    public static void SetFullScreen(bool on)
    {
        FullScreen.Set(on ? 1 : 0);
        Overrides.FullScreen = null;
        Screen.fullScreen = on;
    }

    public static void SetVSync(bool on) { VSync.Set(on ? 1 : 0); Overrides.VSync = null; ApplyPacing(); }
    public static void SetFrameCap(int cap) { FrameCap.Set(NearestCap(cap)); if (Overrides.VSync == false) Overrides.VSync = null; ApplyPacing(); }
    /// <summary>Smoothing is a property of the window as it opens: it applies at the next start.</summary>
    public static void SetSmoothing(bool on) { Smoothing.Set(on ? 1 : 0); Overrides.Smoothing = null; }

    public static void SetPreset(int preset)
    {
        preset = Math.Clamp(preset, 0, Presets.Length - 1);
        var q = Presets[preset];
        Preset.Set(preset);
        DrawDistance.Set(q.DrawDistance); FarCopyDistance.Set(q.FarCopyDistance); SceneryDensity.Set(q.SceneryDensity);
        Shadows.Set(q.Shadows ? 1 : 0); FogDistance.Set(q.FogDistance);
        ApplyQuality();
    }

    /// <summary>Sets one part alone; the preset then reads "Custom" unless the parts still match one.</summary>
    public static void SetPart(SaveKey part, float value)
    {
        if (part == Shadows) part.Set(value != 0 ? 1 : 0); else part.Set(value);
        Preset.Set(MatchingPreset(Quality));
        ApplyQuality();
    }

    public static int MatchingPreset(QualityParts q)
    {
        for (int i = 0; i < Presets.Length; i++) if (Presets[i] == q) return i;
        return -1;
    }

    public static string PresetLabel => Preset.GetInt() is int p && p >= 0 && p < PresetNames.Length ? PresetNames[p] : "Custom";

    /// <summary>The next of <paramref name="steps"/> after <paramref name="value"/>, wrapping round.</summary>
    public static float NextStep(float value, float[] steps)
    {
        for (int i = 0; i < steps.Length; i++) if (steps[i] > value + 1e-4f) return steps[i];
        return steps[0];
    }

    /// <summary>The sizes the page offers: the common ones that fit the desktop, then the desktop's own.</summary>
    public static List<(int W, int H)> SizeChoices(int desktopW, int desktopH)
    {
        var list = new List<(int W, int H)>();
        foreach (var s in CommonSizes) if (s.W <= desktopW && s.H <= desktopH && s != (desktopW, desktopH)) list.Add(s);
        list.Add((desktopW, desktopH));
        return list;
    }
}
