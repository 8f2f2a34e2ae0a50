using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// A view into the scene. Enabled cameras draw in ascending <see cref="depth"/>, each into its viewport
/// (normalised rectangle of the window, origin top left). The main camera is the enabled one tagged "MainCamera",
/// else the one with the lowest depth.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the camera the renderer and the listener follow.</summary>
    public const string MainCameraTag = "MainCamera";
    static readonly List<Camera> live = new();
    public static IReadOnlyList<Camera> Live => live;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    public float depth;
    public bool orthographic;
    /// <summary>Half the vertical extent, in world units, of an orthographic view.</summary>
    public float orthographicSize = 50f;
    public RectF viewport = new(0, 0, 1, 1);
    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = -1;
    /// <summary>When false the camera draws over what is there (a minimap); when true it clears to the sky.</summary>
    public bool clearToSky = true;
    /// <summary>Set when the camera draws into an interface image instead of the window (the minimap).</summary>
    public Ui.UiImage? targetImage;

    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in live)
            {
                if (!c.isActiveAndEnabled || c.targetImage != null) continue;
                if (c.gameObject.tag == MainCameraTag) return c;
                if (best == null || c.depth < best.depth) best = c;
            }
            return best;
        }
    }

    public override void Awake() => live.Add(this);
    public override void OnDestroy() => live.Remove(this);

    /// <summary>Projects a world point to window pixels (origin top left); z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        float w = Screen.width * viewport.w, h = Screen.height * viewport.h;
        float sx, sy;
        if (orthographic)
        {
            float k = h / (2f * orthographicSize);
            sx = local.X * k; sy = local.Y * k;
        }
        else
        {
            if (local.Z <= 1e-5f) return new Vector3(-1, -1, local.Z);
            float f = h / (2f * MathF.Tan(fieldOfView * MathF.PI / 360f));
            sx = local.X / local.Z * f; sy = local.Y / local.Z * f;
        }
        return new Vector3(Screen.width * viewport.x + w / 2f + sx, Screen.height * viewport.y + h / 2f - sy, local.Z);
    }

    internal static void ResetAll()
    {
        live.Clear();
        MeshRenderer.ResetAll();
        Light.ResetAll();
    }
}

/// <summary>A rectangle with float fields.</summary>
public readonly record struct RectF(float x, float y, float w, float h)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    public Vector2 center => new(x + w / 2f, y + h / 2f);

    /// <summary>The overlap of two rectangles (zero size when they do not meet).</summary>
    public RectF Intersect(RectF b)
    {
        float x0 = MathF.Max(x, b.x), y0 = MathF.Max(y, b.y);
        float x1 = MathF.Min(x + w, b.x + b.w), y1 = MathF.Min(y + h, b.y + b.h);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
