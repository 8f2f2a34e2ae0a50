using Kickstand.Engine.Animation;

namespace Kickstand.Game.Vehicles;

/// <summary>
/// Pins the rider's hands to the grips and feet to the pegs by IK, and moves the spine and root targets with the
/// "Horizontal" axis and the bike's speed.
/// </summary>
public class BikerAnimation : Component
{
    /// <summary>The four IK targets and the values that lay them out.</summary>
    public class IKSetting
    {
        public IKPoints IKPoints = new();
        public float HandSeperation = 0.34f;
        public Vector3 HandRoll = Vector3.Zero;
        public float LegSeperation = 0.24f;
        public Vector3 FootRoll = Vector3.Zero;
    }

    /// <summary>Objects on the bike whose poses become the hand and foot goals.</summary>
    public class IKPoints
    {
        public GameObject? rightHand;
        public GameObject? leftHand;
        public GameObject? rightFoot;
        public GameObject? leftFoot;
    }

    public IKSetting IKSettings = new();
    protected Animator animator = null!;
    public float rootLeanAmount = 0.1f;
    public GameObject RootPositionTarget = null!;
    public bool spineForwardLean;
    public float splineLeanAmount = 1f;
    public GameObject SplineTarget = null!;
    public Vector3 splineTargetOffset = new(0f, 3f, 3f);
    ArcadeBikeController bikeController = null!;

    public override void Awake()
    {
        animator = GetComponent<Animator>()!;
        bikeController = transform.root.gameObject.GetComponent<ArcadeBikeController>()!;
    }

    public override void Update()
    {
        float a = 0f;
        if (spineForwardLean)
            a = Mathf.Clamp(2f / (bikeController.carVelocity.Z / bikeController.MaxSpeed * 6f + 1f), 0f, 2f);
        var st = SplineTarget.transform;
        st.localPosition = new Vector3(splineTargetOffset.X + Input.GetAxis("Horizontal") * splineLeanAmount, splineTargetOffset.Y + a, splineTargetOffset.Z);
        st.localRotation = Quaternion.Identity;
        var rt = RootPositionTarget.transform;
        var cur = rt.localPosition;
        rt.localPosition = new Vector3(Input.GetAxis("Horizontal") * rootLeanAmount, cur.Y, cur.Z);
    }

    public override void OnAnimatorIK(int layerIndex)
    {
        var p = IKSettings.IKPoints;
        var rh = Pin(AvatarIKGoal.RightHand, p.rightHand!);
        animator.SetIKHintPosition(AvatarIKHint.RightElbow, rh.position - Vector3.UnitY);
        var lh = Pin(AvatarIKGoal.LeftHand, p.leftHand!);
        animator.SetIKHintPosition(AvatarIKHint.LeftElbow, lh.position - Vector3.UnitY);
        Pin(AvatarIKGoal.RightFoot, p.rightFoot!);
        Pin(AvatarIKGoal.LeftFoot, p.leftFoot!);
        // The elbow hints are meant to be followed.
        animator.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
        animator.SetIKHintPositionWeight(AvatarIKHint.LeftElbow, 1f);
    }

    /// <summary>Holds a goal fully on the target's pose.</summary>
    Transform Pin(AvatarIKGoal goal, GameObject target)
    {
        var t = target.transform;
        animator.SetIKPosition(goal, t.position);
        animator.SetIKRotation(goal, t.rotation);
        animator.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        return t;
    }

    /// <summary>
    /// The authoring layout of the targets, applied once when a bike is built (never during play):
    /// hands and feet mirrored about their groups' centres, the spine target at its rest offset.
    /// </summary>
    public static void ApplyLayout(IKSetting s, GameObject? splineTarget, Vector3 splineTargetOffset)
    {
        var p = s.IKPoints;
        Mirror(p.rightHand, s.HandSeperation, s.HandRoll, 1f);
        Mirror(p.leftHand, -s.HandSeperation, s.HandRoll, -1f);
        Mirror(p.rightFoot, s.LegSeperation, s.FootRoll, 1f);
        Mirror(p.leftFoot, -s.LegSeperation, s.FootRoll, -1f);
        if (splineTarget != null) splineTarget.transform.localPosition = splineTargetOffset;
    }

    /// <summary>One side of a pair: across by <paramref name="x"/>, its roll's yaw and twist turned by <paramref name="side"/>.</summary>
    static void Mirror(GameObject? target, float x, Vector3 roll, float side)
    {
        if (target == null) return;
        target.transform.localPosition = new Vector3(x, 0f, 0f);
        target.transform.localRotation = Euler.ToQuaternion(10f * roll.X, side * 10f * roll.Y, side * 10f * roll.Z);
    }
}
