using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Animation;

public enum HumanBodyBones
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
    Count
}

/// <summary>Colours and gear of a rig's parts.</summary>
public sealed record RigLook(Color Skin, Color Torso, Color Legs, Color Feet, Color Hands, Color Head)
{
    /// <summary>Riding gear: a helmet with a dark visor, jacket, gloves and boots.</summary>
    public bool Helmet { get; init; }
    public Color Visor { get; init; } = new(0.08f, 0.09f, 0.12f);
    public Color Accent { get; init; } = new(0.9f, 0.9f, 0.9f);
    /// <summary>Overall height factor (1 ≈ 1.75 units standing).</summary>
    public float Scale { get; init; } = 1f;
}

/// <summary>
/// A humanoid made of parts: hips, spine, chest, neck, head, arms and legs as child transforms, each with a mesh.
/// In the rest pose the figure stands upright facing +Z with the arms hanging down.
/// </summary>
public sealed class HumanoidRig
{
    readonly Transform[] bones = new Transform[(int)HumanBodyBones.Count];
    readonly Vector3[] restPos = new Vector3[(int)HumanBodyBones.Count];
    readonly Quaternion[] restRot = new Quaternion[(int)HumanBodyBones.Count];
    public Transform Root { get; }

    public Transform this[HumanBodyBones b] => bones[(int)b];

    HumanoidRig(Transform root) => Root = root;

    static readonly Dictionary<(RigLook, string), Mesh> shared = new();

    /// <summary>
    /// Builds the bone objects with their meshes under <paramref name="root"/>. With <paramref name="shareMeshes"/>,
    /// figures of the same look use the same meshes, so a crowd is drawn instanced.
    /// </summary>
    public static HumanoidRig Build(Transform root, RigLook look, bool shareMeshes = false)
    {
        var rig = new HumanoidRig(root);
        float s = look.Scale;
        Transform Bone(HumanBodyBones b, Transform parent, Vector3 local)
        {
            var go = new GameObject(b.ToString(), parent);
            go.transform.localPosition = local * s;
            rig.bones[(int)b] = go.transform;
            return go.transform;
        }
        void Part(Transform bone, Mesh mesh)
        {
            if (shareMeshes)
            {
                // Left and right limbs are alike, so the key is the part's kind and size, not the bone.
                var key = (look, mesh.name + ":" + mesh.vertices.Length + ":" + mesh.BoundsMin + mesh.BoundsMax);
                if (shared.TryGetValue(key, out var known)) mesh = known; else shared[key] = mesh;
            }
            var go = new GameObject(bone.gameObject.name + " mesh", bone);
            go.AddComponent<MeshRenderer>(r => r.mesh = mesh);
        }
        var mb = new MeshBuilder();
        Mesh Seg(float length, float r0, float r1, Color c, float zBias = 0f)
        {
            mb.Clear();
            mb.Frustum(new Vector3(0, -length * s / 2f, zBias * s), r0 * s, r1 * s, length * s, 8, c);
            return mb.Build("segment");
        }

        var hips = Bone(HumanBodyBones.Hips, root, new Vector3(0, 0.95f, 0));
        mb.Clear(); mb.Box(new Vector3(0, 0, 0), new Vector3(0.34f, 0.16f, 0.2f) * s, look.Legs); Part(hips, mb.Build("hips"));
        var spine = Bone(HumanBodyBones.Spine, hips, new Vector3(0, 0.08f, 0));
        mb.Clear(); mb.Box(new Vector3(0, 0.1f * s, 0), new Vector3(0.32f, 0.2f, 0.19f) * s, look.Torso); Part(spine, mb.Build("spine"));
        var chest = Bone(HumanBodyBones.Chest, spine, new Vector3(0, 0.2f, 0));
        mb.Clear(); mb.Box(new Vector3(0, 0.13f * s, 0), new Vector3(0.4f, 0.26f, 0.22f) * s, look.Torso);
        if (look.Helmet) mb.Box(new Vector3(0, 0.14f * s, 0.112f * s), new Vector3(0.06f, 0.2f, 0.01f) * s, look.Accent);
        Part(chest, mb.Build("chest"));
        var neck = Bone(HumanBodyBones.Neck, chest, new Vector3(0, 0.27f, 0));
        mb.Clear(); mb.Cylinder(new Vector3(0, 0.04f * s, 0), 0.05f * s, 0.08f * s, 8, look.Skin); Part(neck, mb.Build("neck"));
        var head = Bone(HumanBodyBones.Head, neck, new Vector3(0, 0.08f, 0));
        mb.Clear();
        if (look.Helmet)
        {
            mb.Ellipsoid(new Vector3(0, 0.12f * s, 0), new Vector3(0.14f, 0.15f, 0.15f) * s, 12, look.Head);
            mb.Ellipsoid(new Vector3(0, 0.12f * s, 0.07f * s), new Vector3(0.105f, 0.06f, 0.09f) * s, 10, look.Visor);
            mb.Box(new Vector3(0, 0.02f * s, 0.1f * s), new Vector3(0.12f, 0.05f, 0.08f) * s, look.Head);
        }
        else
        {
            mb.Ellipsoid(new Vector3(0, 0.11f * s, 0), new Vector3(0.1f, 0.12f, 0.11f) * s, 10, look.Skin);
            mb.Ellipsoid(new Vector3(0, 0.16f * s, -0.015f * s), new Vector3(0.105f, 0.08f, 0.11f) * s, 10, look.Head);
        }
        Part(head, mb.Build("head"));

        foreach (int side in new[] { -1, 1 })
        {
            bool left = side < 0;
            var ua = Bone(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, chest, new Vector3(0.23f * side, 0.23f, 0));
            Part(ua, Seg(0.3f, 0.055f, 0.048f, look.Torso));
            var la = Bone(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, ua, new Vector3(0, -0.3f, 0));
            Part(la, Seg(0.27f, 0.046f, 0.04f, look.Torso));
            var hand = Bone(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, la, new Vector3(0, -0.27f, 0));
            mb.Clear(); mb.Box(new Vector3(0, -0.045f * s, 0.0f), new Vector3(0.07f, 0.1f, 0.045f) * s, look.Hands); Part(hand, mb.Build("hand"));

            var ul = Bone(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, hips, new Vector3(0.1f * side, -0.05f, 0));
            Part(ul, Seg(0.44f, 0.075f, 0.06f, look.Legs));
            var ll = Bone(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, ul, new Vector3(0, -0.44f, 0));
            Part(ll, Seg(0.42f, 0.058f, 0.05f, look.Helmet ? look.Feet : look.Legs));
            var foot = Bone(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, ll, new Vector3(0, -0.42f, 0));
            mb.Clear(); mb.Box(new Vector3(0, -0.04f * s, 0.05f * s), new Vector3(0.1f, 0.08f, 0.24f) * s, look.Feet); Part(foot, mb.Build("foot"));
        }
        for (int i = 0; i < rig.bones.Length; i++) { rig.restPos[i] = rig.bones[i].localPosition; rig.restRot[i] = rig.bones[i].localRotation; }
        return rig;
    }

    /// <summary>Puts every bone back to its rest pose.</summary>
    public void ResetPose()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i].localPosition = restPos[i];
            bones[i].localRotation = restRot[i];
        }
    }

    public Vector3 RestLocalPosition(HumanBodyBones b) => restPos[(int)b];

    /// <summary>
    /// Two-bone IK: turns <paramref name="upper"/> and <paramref name="lower"/> so the end bone reaches
    /// <paramref name="target"/>, bending toward <paramref name="hint"/>. Out-of-reach targets are approached in a straight line.
    /// </summary>
    public static void SolveTwoBone(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 hint)
    {
        Vector3 a = upper.position, b = lower.position, c = end.position;
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        if (l1 < 1e-5f || l2 < 1e-5f) return;
        var toT = target - a;
        float d = toT.Length();
        if (d < 1e-5f) return;
        var dir = toT / d;
        d = System.Math.Clamp(d, MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);
        float cosA = System.Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        var pole = hint - a;
        var perp = pole - dir * Vector3.Dot(pole, dir);
        if (perp.LengthSquared() < 1e-8f)
        {
            perp = (b - a) - dir * Vector3.Dot(b - a, dir);
            if (perp.LengthSquared() < 1e-8f) perp = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        perp = Vector3.Normalize(perp);
        var newB = a + dir * (cosA * l1) + perp * (sinA * l1);
        upper.rotation = Math.Euler.FromToRotation(b - a, newB - a) * upper.rotation;
        // Lower bone from its new place toward the target.
        var bNow = lower.position;
        var cNow = end.position;
        var goal = a + dir * d;
        lower.rotation = Math.Euler.FromToRotation(cNow - bNow, goal - bNow) * lower.rotation;
    }
}
