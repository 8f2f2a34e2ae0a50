namespace Kickstand.Engine.Rendering;

/// <summary>
/// How much the renderer draws, as multipliers of what each scene asks for: the camera's far plane, how far
/// moving things keep their parts (<see cref="DrawDistance"/>), the fog's distances, how much scenery a level plants
/// and whether ground shadows are drawn. Distances apply at once; density and shadows when a scene is built.
/// </summary>
public static class RenderQuality
{
    public static float drawDistance = 1f;
    public static float farCopyDistance = 1f;
    public static float fogDistance = 1f;
    /// <summary>Share, 0 to 1, of a level's trees, herds and crowds that are placed.</summary>
    public static float sceneryDensity = 1f;
    public static bool shadows = true;

    /// <summary>How many of <paramref name="full"/> scenery items a builder places (at least one where any were asked for).</summary>
    public static int Scenery(int full) => full <= 0 ? 0 : System.Math.Max(1, (int)System.MathF.Round(full * System.Math.Clamp(sceneryDensity, 0f, 1f)));

    public static void Reset()
    {
        drawDistance = farCopyDistance = fogDistance = sceneryDensity = 1f;
        shadows = true;
    }
}
