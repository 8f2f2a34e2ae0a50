using System.Numerics;
using Jitter2.Collision.Shapes;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Physics;

/// <summary>
/// Base of every collider. A trigger never pushes; it reports entries and exits.
/// A collider moves with the nearest enabled <see cref="Rigidbody"/> above it (or on its own object);
/// without one it is static and follows its transform when moved.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Surface friction and bounce; null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? material;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public virtual Rigidbody? attachedRigidbody => boundBody;

    internal Rigidbody? boundBody;
    internal PhysicsBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal bool registered;
    // A static collider switched off keeps its body and shapes, out of the world's way, for when it comes back
    // (a level's gates go on and off as they are reached): the scale they were built at, and whether the
    // collider changed since.
    internal PhysicsBody? parkedBody;
    internal Vector3 shapesScale;
    internal bool shapesStale = true;

    public PhysicsMaterial sharedMaterial => material ?? PhysicsMaterial.Default;

    /// <summary>Builds the shapes of this collider placed by <paramref name="toBody"/> (from this object's space to the body's); a plain collider has none.</summary>
    internal virtual void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody, Vector3 scale) { }

    public override void OnEnable() => PhysicsSystem.Instance.AddCollider(this);
    public override void OnDisable() => PhysicsSystem.Instance.RemoveCollider(this);
    public override void OnDestroy()
    {
        if (registered) PhysicsSystem.Instance.RemoveCollider(this);
        if (parkedBody != null) PhysicsSystem.Instance.DropParked(this);
    }

    /// <summary>Call after changing the size fields at run time so the shapes are rebuilt.</summary>
    public void Rebuild()
    {
        shapesStale = true;
        if (registered) PhysicsSystem.Instance.ColliderChanged(this);
    }

    /// <summary>World-space bounds of the shapes (after the last step).</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            // A static mesh's triangles are filed in the broad phase only near what moves: their boxes say nothing.
            if (staticBody?.Stream is { } mesh) return mesh.WorldBounds;
            if (shapes.Count == 0) return (transform.position, transform.position);
            var b = shapes[0].WorldBoundingBox;
            Vector3 mn = PhysicsSystem.V(b.Min), mx = PhysicsSystem.V(b.Max);
            for (int i = 1; i < shapes.Count; i++)
            {
                var s = shapes[i].WorldBoundingBox;
                mn = Vector3.Min(mn, PhysicsSystem.V(s.Min)); mx = Vector3.Max(mx, PhysicsSystem.V(s.Max));
            }
            return (mn, mx);
        }
    }

    /// <summary>Wraps a primitive so it sits at <paramref name="center"/> under <paramref name="toBody"/>.</summary>
    internal static RigidBodyShape Place(RigidBodyShape s, Vector3 center, Matrix4x4 toBody)
    {
        var m = toBody;
        var t = Vector3.Transform(center, m);
        // Rotation part only (scale was applied to the primitive's size).
        var rot = Quaternion.CreateFromRotationMatrix(Normalised(m));
        bool identity = MathF.Abs(rot.W) > 0.99999f;
        if (identity && t.LengthSquared() < 1e-12f) return s;
        var jm = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(PhysicsSystem.J(rot));
        return new TransformedShape(s, PhysicsSystem.J(t), jm);
    }

    static Matrix4x4 Normalised(Matrix4x4 m)
    {
        var x = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13));
        var y = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
        var z = Vector3.Cross(x, y);
        y = Vector3.Cross(z, x);
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
    }
}

/// <summary>A sphere around <see cref="center"/> (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    public Vector3 center;

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody, Vector3 scale)
    {
        float k = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        into.Add(Place(new SphereShape(MathF.Max(1e-4f, radius * k)), center * scale, toBody));
    }
}

/// <summary>A box of full <see cref="size"/> around <see cref="center"/>, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    public Vector3 center;

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody, Vector3 scale)
    {
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-4f));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), center * scale, toBody));
    }
}

/// <summary>A capsule along its object's Y (direction 1), X (0) or Z (2) axis; <see cref="height"/> is the full length.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
    public Vector3 center;

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = direction == 0 ? a.X : direction == 2 ? a.Z : a.Y;
        float across = direction == 0 ? MathF.Max(a.Y, a.Z) : direction == 2 ? MathF.Max(a.X, a.Y) : MathF.Max(a.X, a.Z);
        float r = MathF.Max(1e-4f, radius * across);
        float len = MathF.Max(0f, height * along - 2f * r);
        RigidBodyShape cap = new CapsuleShape(r, len);
        // The capsule primitive runs along local Y; turn it onto the chosen axis.
        var turn = direction == 0 ? Matrix4x4.CreateRotationZ(MathF.PI / 2f) : direction == 2 ? Matrix4x4.CreateRotationX(MathF.PI / 2f) : Matrix4x4.Identity;
        into.Add(PlaceWithTurn(cap, center * scale, turn, toBody));
    }

    static RigidBodyShape PlaceWithTurn(RigidBodyShape s, Vector3 center, Matrix4x4 turn, Matrix4x4 toBody)
    {
        var local = turn * Matrix4x4.CreateTranslation(center);
        return Place(s, Vector3.Zero, local * toBody);
    }
}
