using Kickstand.Game.UiKit;

namespace Kickstand.Game.Modes.City;

/// <summary>
/// The intro's camera: a flight over the city through its way points, looking at a point that moves with it,
/// ending behind the car's start. When the flight ends, or the player skips it, <see cref="onFinished"/> runs.
/// </summary>
public sealed class CityFlyover : Component
{
    public Transform? cameraRig;
    /// <summary>Where the camera flies, and where it looks from each point.</summary>
    public Vector3[] path = Array.Empty<Vector3>();
    public Vector3[] look = Array.Empty<Vector3>();
    public float duration = 8f;
    public Action? onFinished;
    float t;
    bool done;

    public float Elapsed => t;

    public override void Update()
    {
        if (done || cameraRig == null || path.Length < 2) return;
        t += Time.deltaTime;
        if (t >= duration || BackInput.Pressed() || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Enter))
        {
            Finish();
            return;
        }
        PlaceAt(t);
    }

    /// <summary>Puts the camera where the flight is after <paramref name="time"/> seconds.</summary>
    public void PlaceAt(float time)
    {
        if (cameraRig == null || path.Length < 2) return;
        float u = Mathf.SmoothStep(0f, 1f, time / duration) * (path.Length - 1);
        int i = Math.Min((int)u, path.Length - 2);
        float f = u - i;
        var p = Vector3.Lerp(path[i], path[i + 1], f);
        var l = Vector3.Lerp(look[i], look[i + 1], f);
        cameraRig.position = p;
        var d = l - p;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
        cameraRig.rotation = Euler.ToQuaternion(pitch, yaw, 0f);
    }

    public void Finish()
    {
        if (done) return;
        done = true;
        onFinished?.Invoke();
    }
}
