using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Math;

namespace Kickstand.Engine.Animation;

public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }
public enum AvatarIKHint { LeftKnee = 0, RightKnee = 1, LeftElbow = 2, RightElbow = 3 }

/// <summary>
/// The animation controller of a character: boolean parameters, an optional procedural pose, and IK goals.
/// Each frame, in the animation pass: the pose is set (rest pose, then <see cref="pose"/>), bone overrides and
/// follow targets are applied, the components on this object get their IK callback, then the goals are solved.
/// </summary>
public sealed class Animator : Component
{
    static readonly List<Animator> live = new();
    public static IReadOnlyList<Animator> Live => live;

    readonly Dictionary<string, bool> bools = new();
    public HumanoidRig? rig;
    /// <summary>Procedural clip: sets bone rotations from the parameters and the time since the pose began.</summary>
    public Action<Animator, HumanoidRig, float>? pose;
    /// <summary>The hips follow this object's position (a root target); null leaves them in the pose.</summary>
    public Transform? hipsTarget;
    /// <summary>The spine bends so the chest points at this object (a spine target); null leaves it.</summary>
    public Transform? spineTarget;
    public float speed = 1f;
    float clock;

    struct Goal { public Vector3 pos; public Quaternion rot; public float posW, rotW; }
    readonly Goal[] goals = new Goal[4];
    readonly Vector3[] hints = new Vector3[4];
    readonly float[] hintW = new float[4];
    readonly Quaternion?[] boneOverride = new Quaternion?[(int)HumanBodyBones.Count];

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public bool HasParameter(string name) => bools.ContainsKey(name);

    public void SetIKPosition(AvatarIKGoal g, Vector3 p) => goals[(int)g].pos = p;
    public void SetIKRotation(AvatarIKGoal g, Quaternion q) => goals[(int)g].rot = q;
    public void SetIKPositionWeight(AvatarIKGoal g, float w) => goals[(int)g].posW = Mathf.Clamp01(w);
    public void SetIKRotationWeight(AvatarIKGoal g, float w) => goals[(int)g].rotW = Mathf.Clamp01(w);
    public Vector3 GetIKPosition(AvatarIKGoal g) => goals[(int)g].pos;
    public float GetIKPositionWeight(AvatarIKGoal g) => goals[(int)g].posW;
    public void SetIKHintPosition(AvatarIKHint h, Vector3 p) => hints[(int)h] = p;
    public void SetIKHintPositionWeight(AvatarIKHint h, float w) => hintW[(int)h] = Mathf.Clamp01(w);

    /// <summary>Overrides a bone's local rotation for this frame's pose (after the clip, before IK); null clears.</summary>
    public void SetBoneLocalRotation(HumanBodyBones b, Quaternion? q) => boneOverride[(int)b] = q;
    public Transform? GetBoneTransform(HumanBodyBones b) => rig?[b];

    public override void Awake() { live.Add(this); AnimationSystem.Ensure(); }
    public override void OnDestroy() => live.Remove(this);

    internal static void ResetAll() => live.Clear();

    /// <summary>One evaluation: pose, overrides and follow targets, the IK callback, then the IK solve.</summary>
    public void Evaluate(float dt)
    {
        clock += dt * speed;
        if (rig != null)
        {
            rig.ResetPose();
            pose?.Invoke(this, rig, clock);
            for (int i = 0; i < boneOverride.Length; i++) if (boneOverride[i] is { } q) rig[(HumanBodyBones)i].localRotation = q;
            if (hipsTarget != null) rig[HumanBodyBones.Hips].position = hipsTarget.position;
            if (spineTarget != null)
            {
                var spine = rig[HumanBodyBones.Spine];
                var want = spineTarget.position - spine.position;
                if (want.LengthSquared() > 1e-8f) spine.rotation = Euler.FromToRotation(spine.up, want) * spine.rotation;
            }
        }
        Runtime.SendAnimatorIK(gameObject, 0);
        if (rig == null) return;
        Solve(AvatarIKGoal.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, AvatarIKHint.RightElbow);
        Solve(AvatarIKGoal.LeftHand, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, AvatarIKHint.LeftElbow);
        Solve(AvatarIKGoal.RightFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, AvatarIKHint.RightKnee);
        Solve(AvatarIKGoal.LeftFoot, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, AvatarIKHint.LeftKnee);
    }

    void Solve(AvatarIKGoal g, HumanBodyBones upperB, HumanBodyBones lowerB, HumanBodyBones endB, AvatarIKHint h)
    {
        var goal = goals[(int)g];
        var upper = rig![upperB]; var lower = rig[lowerB]; var end = rig[endB];
        if (goal.posW > 0f)
        {
            var target = Vector3.Lerp(end.position, goal.pos, goal.posW);
            // Without a hint, knees bend forward and elbows down-and-back from the limb's middle.
            bool leg = g == AvatarIKGoal.LeftFoot || g == AvatarIKGoal.RightFoot;
            var fwd = rig.Root.forward;
            var natural = lower.position + (leg ? fwd : -fwd - rig.Root.up * 0.5f);
            var hint = Vector3.Lerp(natural, hints[(int)h], hintW[(int)h]);
            HumanoidRig.SolveTwoBone(upper, lower, end, target, hint);
        }
        if (goal.rotW > 0f) end.rotation = Euler.Slerp(end.rotation, goal.rot, goal.rotW);
    }
}

/// <summary>Runs every animator's evaluation in the animation pass, after LateUpdate.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    static AnimationSystem? instance;
    public int Order => SystemOrder.Animation;
    internal static void Ensure()
    {
        if (instance == null) instance = Runtime.AddSystem(new AnimationSystem());
    }

    public void AnimationPass()
    {
        var list = Animator.Live;
        float dt = Time.deltaTime;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (!a.isActiveAndEnabled) continue;
            try { a.Evaluate(dt); } catch (Exception ex) { Log.ComponentFault(a, "animation", ex); }
        }
    }

    public void Shutdown()
    {
        Animator.ResetAll();
        if (instance == this) instance = null;
    }
}
