namespace Kickstand.Game.Menus;

/// <summary>
/// The intro camera's animation: a smooth flight over the landscape along a closed path; once
/// "startanimation" is set it glides to the menu camera's pose, where the menu camera takes over.
/// </summary>
public sealed class IntroCamera : Component
{
    /// <summary>Points the camera flies through, and the points it looks at on the way (same count).</summary>
    public Vector3[] path = Array.Empty<Vector3>();
    public Vector3[] lookAt = Array.Empty<Vector3>();
    /// <summary>Seconds for the whole path.</summary>
    public float pathSeconds = 6f;
    /// <summary>Where the flight ends: the menu camera's pose.</summary>
    public Transform? endPose;
    public float glideSeconds = 1f;

    bool startanimation;
    float t, glide;
    Vector3 glideFromPos;
    Quaternion glideFromRot;

    public bool GetBool(string name) => name == "startanimation" && startanimation;

    public void SetBool(string name, bool value)
    {
        if (name != "startanimation" || startanimation == value) return;
        startanimation = value;
        glide = 0f;
        glideFromPos = transform.position;
        glideFromRot = transform.rotation;
    }

    public override void Start() => Pose(0f);

    public override void LateUpdate()
    {
        if (startanimation && endPose != null)
        {
            glide = MathF.Min(1f, glide + Time.deltaTime / MathF.Max(0.01f, glideSeconds));
            float e = glide * glide * (3f - 2f * glide);
            transform.position = Vector3.Lerp(glideFromPos, endPose.position, e);
            transform.rotation = Quaternion.Slerp(glideFromRot, endPose.rotation, e);
            return;
        }
        t += Time.deltaTime;
        Pose(t / MathF.Max(0.01f, pathSeconds));
    }

    void Pose(float u)
    {
        if (path.Length < 2 || lookAt.Length != path.Length) return;
        var p = CatmullRom(path, u);
        var l = CatmullRom(lookAt, u);
        transform.position = p;
        if (Vector3.DistanceSquared(p, l) > 1e-4f) transform.rotation = Euler.LookRotation(Vector3.Normalize(l - p), Vector3.UnitY);
    }

    /// <summary>A point of the open Catmull-Rom curve through <paramref name="pts"/> at u in [0, 1].</summary>
    public static Vector3 CatmullRom(Vector3[] pts, float u)
    {
        u = Mathf.Clamp01(u) * (pts.Length - 1);
        int i = System.Math.Min((int)u, pts.Length - 2);
        float f = u - i;
        var p0 = pts[System.Math.Max(i - 1, 0)];
        var p1 = pts[i];
        var p2 = pts[i + 1];
        var p3 = pts[System.Math.Min(i + 2, pts.Length - 1)];
        float f2 = f * f, f3 = f2 * f;
        return 0.5f * (2f * p1 + (-p0 + p2) * f + (2f * p0 - 5f * p1 + 4f * p2 - p3) * f2 + (-p0 + 3f * p1 - 3f * p2 + p3) * f3);
    }
}
