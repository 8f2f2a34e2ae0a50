/*
 * Keeps a static list of lights, which each one joins on waking and leaves on destruction, beside
 * static look values that hold until overwritten or reset.
 */
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Rendering;

/// <summary>A directional light: it shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    static readonly List<Light> live = new();
    /// <summary>
    /// This is the list itself, not a copy, so creating or destroying a light inside a foreach over
    /// it throws; disabled lights stay listed.
    /// </summary>
    public static IReadOnlyList<Light> Live => live;
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;

    public override void Awake() => live.Add(this);
    public override void OnDestroy() => live.Remove(this);
    internal static void ResetAll() => live.Clear();
}

/// <summary>Scene-wide look: sky, ambient light and fog. Scene builders set these.</summary>
public static class RenderSettings
{
    public static Color skyColor = new(0.55f, 0.75f, 0.95f);
    public static Color horizonColor = new(0.85f, 0.9f, 0.95f);
    public static Color ambientLight = new(0.45f, 0.48f, 0.55f);
    public static Color fogColor = new(0.78f, 0.85f, 0.92f);
    public static float fogStart = 120f;
    public static float fogEnd = 450f;

    /// <summary>
    /// Repeats the field initialisers by hand, so a new default must be entered in both places.
    /// </summary>
    public static void Reset()
    {
        skyColor = new(0.55f, 0.75f, 0.95f);
        horizonColor = new(0.85f, 0.9f, 0.95f);
        ambientLight = new(0.45f, 0.48f, 0.55f);
        fogColor = new(0.78f, 0.85f, 0.92f);
        fogStart = 120f;
        fogEnd = 450f;
    }
}
