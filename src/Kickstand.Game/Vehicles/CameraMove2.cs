namespace Kickstand.Game.Vehicles;

/// <summary>
/// A showcase rig that keeps circling a vehicle: it drifts slowly round on its own, a one-finger horizontal drag
/// spins it faster and narrows the view toward 50°, letting go eases both back. Sits on the orbit pivot.
/// </summary>
public class CameraMove2 : Component
{
    public float cameraRotateSpeed = 5f;
    public GameObject vehicleRoot = null!;
    public Camera THIS = null!;
    float x;
    Vector2 lastPointer;
    bool hadPointer;

    /// <summary>The current orbit rate in degrees per frame (for tools and tests).</summary>
    public float OrbitRate => x;

    public override void Start()
    {
        THIS = GetComponentInChildren<Camera>()!;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        var pointer = Input.mousePosition;
        var delta = hadPointer ? pointer - lastPointer : Vector2.Zero;
        lastPointer = pointer;
        hadPointer = true;

        if (Input.touchCount == 1)
        {
            // A touch that began this frame has not moved yet.
            bool moved = !Input.GetMouseButtonDown(0) && (delta.X != 0f || delta.Y != 0f);
            if (moved)
            {
                float d = Mathf.Clamp(delta.X, -2f, 2f);
                x = Mathf.Lerp(x, cameraRotateSpeed * d, 3f * dt);
                THIS.fieldOfView = Mathf.Clamp(THIS.fieldOfView, 50f, 60f);
                THIS.fieldOfView = Mathf.Lerp(THIS.fieldOfView, 50f, dt);
            }
        }
        else
        {
            x = Mathf.Lerp(x, cameraRotateSpeed * 0.02f, 3f * dt);
            THIS.fieldOfView = Mathf.Lerp(THIS.fieldOfView, 60f, dt);
        }

        // Orbit step about the world vertical through the vehicle, per frame.
        var pivot = vehicleRoot.transform.position;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, x * Mathf.Deg2Rad);
        transform.position = pivot + Vector3.Transform(transform.position - pivot, q);
        transform.rotation = q * transform.rotation;
    }
}
