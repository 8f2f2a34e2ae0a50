using System.Numerics;
using Kickstand.Engine.Math;

namespace Kickstand.Engine.Core;

/// <summary>
/// Position, rotation and scale relative to a parent. World values are derived on demand and cached
/// until this transform or one of its parents changes.
/// </summary>
public sealed class Transform
{
    public GameObject gameObject { get; }
    Transform? parentValue;
    internal readonly List<Transform> children = new();

    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;

    // World cache. A change marks only the transform changed; the ones under it notice when they are next read, by
    // comparing their parent's version with the one they last saw. Moving a figure of thirty parts then costs one
    // mark, not thirty, and the parts are brought up to date by whoever reads them (the renderer does every frame).
    bool dirty = true;
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;
    Vector3 worldScl = Vector3.One;
    int version, seenParentVersion;

    // Static colliders on this transform or under it. Moving such a transform is counted in StaticMoves, so the
    // physics world reads its thousands of static poses again only in a step after one of them may have moved.
    int staticsBelow;
    internal static int StaticMoves;

    /// <summary>Counts static colliders coming (+1) or going (-1) on this transform, for it and every transform above.</summary>
    internal void CountStatics(int delta)
    {
        for (var a = this; a != null; a = a.parentValue) a.staticsBelow = System.Math.Max(0, a.staticsBelow + delta);
    }

    /// <summary>Bumped whenever the world pose changes; renderers and physics compare it to skip work.</summary>
    public int Version { get { Validate(); return version; } }

    internal Transform(GameObject go) => gameObject = go;

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Takes a child off the list by identity: the list's own Remove makes the runtime's comparer for transforms the
    /// first time it runs, in the middle of play (a gate's removal).
    /// </summary>
    internal void ForgetChild(Transform child)
    {
        for (int i = 0; i < children.Count; i++)
            if (ReferenceEquals(children[i], child)) { children.RemoveAt(i); return; }
    }
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public Transform root { get { var t = this; while (t.parentValue != null) t = t.parentValue; return t; } }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue) return;
        for (var p = newParent; p != null; p = p.parentValue)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        Vector3 wp = default; Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; }
        parentValue?.ForgetChild(this);
        if (staticsBelow > 0) { parentValue?.CountStatics(-staticsBelow); newParent?.CountStatics(staticsBelow); }
        parentValue = newParent;
        newParent?.children.Add(this);
        if (newParent != null) seenParentVersion = newParent.Version;
        if (worldPositionStays) { position = wp; rotation = wr; }
        else MarkDirty();
        Runtime.ParentChanged(gameObject);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.gameObject.name == childName) return c;
        foreach (var c in children) { var f = c.Find(childName); if (f != null) return f; }
        return null;
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => Euler.ToEuler(localRot); set => localRotation = Euler.ToQuaternion(value); }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set
        {
            localPos = parentValue == null ? value : parentValue.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            var q = Quaternion.Normalize(value);
            localRot = parentValue == null ? q : Quaternion.Normalize(Quaternion.Inverse(parentValue.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 lossyScale { get { Refresh(); return worldScl; } }
    public Vector3 eulerAngles { get => Euler.ToEuler(rotation); set => rotation = Euler.ToQuaternion(value); }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Euler.LookRotation(value, Vector3.UnitY); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); }

    /// <summary>Sets position and rotation together (one invalidation).</summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        Refresh();
        return worldPos + Vector3.Transform(p * worldScl, worldRot);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        var local = Vector3.Transform(p - worldPos, Quaternion.Inverse(worldRot));
        return new Vector3(Div(local.X, worldScl.X), Div(local.Y, worldScl.Y), Div(local.Z, worldScl.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) { Refresh(); return Vector3.Transform(v * worldScl, worldRot); }

    /// <summary>Rotates by Euler degrees, about the local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Euler.ToQuaternion(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void Translate(Vector3 d, bool worldSpace = false) => position += worldSpace ? d : Vector3.Transform(d, rotation);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Euler.LookRotation(dir, worldUp);
    }

    /// <summary>World matrix in the row-vector convention of System.Numerics (scale, rotate, translate).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(worldScl) * Matrix4x4.CreateFromQuaternion(worldRot) * Matrix4x4.CreateTranslation(worldPos);
        }
    }

    void MarkDirty()
    {
        dirty = true;
        version++;
        if (staticsBelow > 0) StaticMoves++;
    }

    /// <summary>Marks this transform as moved if any transform above it moved since it last looked.</summary>
    void Validate()
    {
        var p = parentValue;
        if (p == null) return;
        p.Validate();
        if (p.version != seenParentVersion)
        {
            seenParentVersion = p.version;
            dirty = true;
            version++;
        }
    }

    void Refresh()
    {
        Validate();
        Compute();
    }

    /// <summary>Brings the world values up to date; the chain above is already validated.</summary>
    void Compute()
    {
        if (!dirty) return;
        if (parentValue == null)
        {
            worldPos = localPos; worldRot = localRot; worldScl = localScl;
        }
        else
        {
            parentValue.Compute();
            worldRot = Quaternion.Normalize(parentValue.worldRot * localRot);
            worldScl = parentValue.worldScl * localScl;
            worldPos = parentValue.worldPos + Vector3.Transform(localPos * parentValue.worldScl, parentValue.worldRot);
        }
        dirty = false;
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
