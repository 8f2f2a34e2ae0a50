using Kickstand.Engine.Animation;

namespace Kickstand.Game.Vehicles;

/// <summary>
/// Keeps the rider's head steady: it looks ahead along the bike's heading and a little into the turn being steered,
/// and stays more upright than the leaning spine and body carry it. Applied in the IK pass, after the spine has bent
/// toward its target and before the hands and feet are solved.
/// </summary>
public class RiderHead : Component
{
    public Animator animator = null!;
    public ArcadeBikeController controller = null!;
    /// <summary>0 = the head follows the spine; 1 = it keeps its own steady gaze.</summary>
    public float steadiness = 0.7f;
    /// <summary>How far the gaze turns into a steered turn, degrees.</summary>
    public float lookIntoTurn = 14f;
    float look;

    public override void Awake()
    {
        animator ??= GetComponent<Animator>()!;
    }

    public override void OnAnimatorIK(int layerIndex)
    {
        var head = animator.GetBoneTransform(HumanBodyBones.Head);
        if (head == null || controller == null) return;
        float dt = Time.deltaTime;
        // Only glance into the turn when rolling: a standing rider steering the bar looks straight on.
        float want = controller.carVelocity.Z > 1f ? controller.HorizontalInput * lookIntoTurn : 0f;
        look += (want - look) * (1f - MathF.Exp(-4f * dt));
        var body = controller.carBody.transform;
        var up = Vector3.Normalize(body.up + Vector3.UnitY);
        var gaze = Euler.LookRotation(body.forward, up) * Euler.ToQuaternion(0f, look, 0f);
        head.rotation = Euler.Slerp(head.rotation, gaze, steadiness);
    }
}
