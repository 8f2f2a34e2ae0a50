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
        var rh = p.rightHand!.transform;
        animator.SetIKPosition(AvatarIKGoal.RightHand, rh.position);
        animator.SetIKRotation(AvatarIKGoal.RightHand, rh.rotation);
        animator.SetIKHintPosition(AvatarIKHint.RightElbow, rh.position - Vector3.UnitY);
        var lh = p.leftHand!.transform;
        animator.SetIKPosition(AvatarIKGoal.LeftHand, lh.position);
        animator.SetIKRotation(AvatarIKGoal.LeftHand, lh.rotation);
        animator.SetIKHintPosition(AvatarIKHint.LeftElbow, lh.position - Vector3.UnitY);
        var rf = p.rightFoot!.transform;
        animator.SetIKPosition(AvatarIKGoal.RightFoot, rf.position);
        animator.SetIKRotation(AvatarIKGoal.RightFoot, rf.rotation);
        var lf = p.leftFoot!.transform;
        animator.SetIKPosition(AvatarIKGoal.LeftFoot, lf.position);
        animator.SetIKRotation(AvatarIKGoal.LeftFoot, lf.rotation);

        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 1f);
        animator.SetIKPositionWeight(AvatarIKGoal.RightFoot, 1f);
        animator.SetIKRotationWeight(AvatarIKGoal.RightFoot, 1f);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 1f);
        // The elbow hints are meant to be followed.
        animator.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
        animator.SetIKHintPositionWeight(AvatarIKHint.LeftElbow, 1f);
    }

    /// <summary>
    /// The authoring layout of the targets, applied once when a bike is built (never during play):
    /// hands and feet mirrored about their groups' centres, the spine target at its rest offset.
    /// </summary>
    public static void ApplyLayout(IKSetting s, GameObject? splineTarget, Vector3 splineTargetOffset)
    {
        var p = s.IKPoints;
        if (p.rightHand != null)
        {
            p.rightHand.transform.localPosition = new Vector3(s.HandSeperation, 0f, 0f);
            p.rightHand.transform.localRotation = Euler.ToQuaternion(10f * s.HandRoll.X, 10f * s.HandRoll.Y, 10f * s.HandRoll.Z);
        }
        if (p.leftHand != null)
        {
            p.leftHand.transform.localPosition = new Vector3(-s.HandSeperation, 0f, 0f);
            p.leftHand.transform.localRotation = Euler.ToQuaternion(10f * s.HandRoll.X, -10f * s.HandRoll.Y, -10f * s.HandRoll.Z);
        }
        if (p.rightFoot != null)
        {
            p.rightFoot.transform.localPosition = new Vector3(s.LegSeperation, 0f, 0f);
            p.rightFoot.transform.localRotation = Euler.ToQuaternion(10f * s.FootRoll.X, 10f * s.FootRoll.Y, 10f * s.FootRoll.Z);
        }
        if (p.leftFoot != null)
        {
            p.leftFoot.transform.localPosition = new Vector3(-s.LegSeperation, 0f, 0f);
            p.leftFoot.transform.localRotation = Euler.ToQuaternion(10f * s.FootRoll.X, -10f * s.FootRoll.Y, -10f * s.FootRoll.Z);
        }
        if (splineTarget != null) splineTarget.transform.localPosition = splineTargetOffset;
    }
}
