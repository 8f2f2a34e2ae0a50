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
    /// figures of the same look use the same meshes, so a crowd is drawn instanced. With
    /// <paramref name="jointedLimbsOnly"/> (figures whose animation turns only the hips, the head and the limbs'
    /// upper and lower halves), the trunk and neck are drawn with the hips and each hand and foot with its forearm or
    /// shin: ten draws a figure instead of seventeen, the same surfaces. Every part has a far copy with fewer facets.
    /// </summary>
    public static HumanoidRig Build(Transform root, RigLook look, bool shareMeshes = false, bool jointedLimbsOnly = false)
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
        Mesh Shared(Mesh mesh)
        {
            if (!shareMeshes) return mesh;
            // Left and right limbs are alike, so the key is the part's kind and size, not the bone.
            var key = (look, mesh.name + ":" + mesh.vertices.Length + ":" + mesh.BoundsMin + mesh.BoundsMax);
            if (shared.TryGetValue(key, out var known)) return known;
            shared[key] = mesh;
            return mesh;
        }
        var mb = new MeshBuilder();
        // Each part is added to the builder where its bone rests relative to the bone that draws it.
        void Part(Transform bone, string name, params Action<MeshBuilder, bool>[] shapes)
        {
            var near = Shared(Made(name, false));
            var far = Shared(Made("far " + name, true));
            var go = new GameObject(bone.gameObject.name + " mesh", bone);
            go.AddComponent<MeshRenderer>(r => { r.mesh = near; r.farMesh = far; r.farDistance = MeshRenderer.SmallFarDistance; });

            Mesh Made(string meshName, bool farCopy)
            {
                mb.Clear();
                foreach (var shape in shapes) shape(mb, farCopy);
                return mb.Build(meshName);
            }
        }
        // Limbs seen from afar: five sides and no ends (the ends meet the joints or sit in the hand and foot).
        Action<MeshBuilder, bool> Seg(float length, float r0, float r1, Color c) => (b, far) =>
            b.Frustum(new Vector3(0, -length * s / 2f, 0), r0 * s, r1 * s, length * s, far ? 5 : 8, c, caps: !far);
        Action<MeshBuilder, bool> At(Vector3 offset, Action<MeshBuilder, bool> shape) => (b, far) =>
        {
            b.Push(offset * s);
            shape(b, far);
            b.Pop();
        };

        Action<MeshBuilder, bool> hipsShape = (b, _) => b.Box(new Vector3(0, 0, 0), new Vector3(0.34f, 0.16f, 0.2f) * s, look.Legs);
        Action<MeshBuilder, bool> spineShape = (b, _) => b.Box(new Vector3(0, 0.1f * s, 0), new Vector3(0.32f, 0.2f, 0.19f) * s, look.Torso);
        Action<MeshBuilder, bool> chestShape = (b, _) =>
        {
            b.Box(new Vector3(0, 0.13f * s, 0), new Vector3(0.4f, 0.26f, 0.22f) * s, look.Torso);
            if (look.Helmet) b.Box(new Vector3(0, 0.14f * s, 0.112f * s), new Vector3(0.06f, 0.2f, 0.01f) * s, look.Accent);
        };
        Action<MeshBuilder, bool> neckShape = (b, far) => b.Cylinder(new Vector3(0, 0.04f * s, 0), 0.05f * s, 0.08f * s, far ? 4 : 8, look.Skin, caps: !far);
        Action<MeshBuilder, bool> headShape = (b, far) =>
        {
            if (look.Helmet)
            {
                b.Ellipsoid(new Vector3(0, 0.12f * s, 0), new Vector3(0.14f, 0.15f, 0.15f) * s, far ? 6 : 12, look.Head);
                b.Ellipsoid(new Vector3(0, 0.12f * s, 0.07f * s), new Vector3(0.105f, 0.06f, 0.09f) * s, far ? 6 : 10, look.Visor);
                b.Box(new Vector3(0, 0.02f * s, 0.1f * s), new Vector3(0.12f, 0.05f, 0.08f) * s, look.Head);
            }
            else
            {
                b.Ellipsoid(new Vector3(0, 0.11f * s, 0), new Vector3(0.1f, 0.12f, 0.11f) * s, far ? 6 : 10, look.Skin);
                b.Ellipsoid(new Vector3(0, 0.16f * s, -0.015f * s), new Vector3(0.105f, 0.08f, 0.11f) * s, far ? 6 : 10, look.Head);
            }
        };
        Action<MeshBuilder, bool> handShape = (b, _) => b.Box(new Vector3(0, -0.045f * s, 0.0f), new Vector3(0.07f, 0.1f, 0.045f) * s, look.Hands);
        Action<MeshBuilder, bool> footShape = (b, _) => b.Box(new Vector3(0, -0.04f * s, 0.05f * s), new Vector3(0.1f, 0.08f, 0.24f) * s, look.Feet);

        // Rest offsets of each bone from its parent (before the look's scale).
        Vector3 hipsAt = new(0, 0.95f, 0), spineAt = new(0, 0.08f, 0), chestAt = new(0, 0.2f, 0), neckAt = new(0, 0.27f, 0), headAt = new(0, 0.08f, 0);
        var hips = Bone(HumanBodyBones.Hips, root, hipsAt);
        var spine = Bone(HumanBodyBones.Spine, hips, spineAt);
        var chest = Bone(HumanBodyBones.Chest, spine, chestAt);
        var neck = Bone(HumanBodyBones.Neck, chest, neckAt);
        var head = Bone(HumanBodyBones.Head, neck, headAt);
        if (jointedLimbsOnly)
            Part(hips, "torso", hipsShape, At(spineAt, spineShape), At(spineAt + chestAt, chestShape), At(spineAt + chestAt + neckAt, neckShape));
        else
        {
            Part(hips, "hips", hipsShape);
            Part(spine, "spine", spineShape);
            Part(chest, "chest", chestShape);
            Part(neck, "neck", neckShape);
        }
        Part(head, "head", headShape);

        foreach (int side in new[] { -1, 1 })
        {
            bool left = side < 0;
            var ua = Bone(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, chest, new Vector3(0.23f * side, 0.23f, 0));
            Part(ua, "segment", Seg(0.3f, 0.055f, 0.048f, look.Torso));
            var la = Bone(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, ua, new Vector3(0, -0.3f, 0));
            var handAt = new Vector3(0, -0.27f, 0);
            var hand = Bone(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, la, handAt);
            var forearm = Seg(0.27f, 0.046f, 0.04f, look.Torso);
            if (jointedLimbsOnly) Part(la, "forearm", forearm, At(handAt, handShape));
            else { Part(la, "segment", forearm); Part(hand, "hand", handShape); }

            var ul = Bone(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, hips, new Vector3(0.1f * side, -0.05f, 0));
            Part(ul, "segment", Seg(0.44f, 0.075f, 0.06f, look.Legs));
            var ll = Bone(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, ul, new Vector3(0, -0.44f, 0));
            var footAt = new Vector3(0, -0.42f, 0);
            var foot = Bone(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, ll, footAt);
            var shin = Seg(0.42f, 0.058f, 0.05f, look.Helmet ? look.Feet : look.Legs);
            if (jointedLimbsOnly) Part(ll, "shin", shin, At(footAt, footShape));
            else { Part(ll, "segment", shin); Part(foot, "foot", footShape); }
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
