namespace Kickstand.Engine.Physics;

/// <summary>
/// How two materials' values are combined at a contact; the higher-ranked mode of the pair wins.
/// <see cref="Own"/> ranks above all: the material that has it keeps its own value whatever the other asks
/// (the lower one when both have it), e.g. a slick surface that even a grippy tyre cannot climb.
/// </summary>
public enum PhysicsMaterialCombine { Average = 0, Minimum = 1, Multiply = 2, Maximum = 3, Own = 4 }

/// <summary>
/// Friction and bounce of a collider's surface. A change of <see cref="dynamicFriction"/> reaches contacts
/// that are already touching at the next physics step.
/// </summary>
public sealed class PhysicsMaterial
{
    public string name;
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine bounceCombine = PhysicsMaterialCombine.Average;

    public PhysicsMaterial(string name = "material") => this.name = name;

    /// <summary>The surface of colliders without a material.</summary>
    public static readonly PhysicsMaterial Default = new("default");

    /// <summary>The friction and bounce where <paramref name="a"/> touches <paramref name="b"/> (bounce kept to 0..1).</summary>
    internal static (float friction, float bounce) Surface(PhysicsMaterial a, PhysicsMaterial b) =>
        (MathF.Max(0f, Combine(a.dynamicFriction, a.frictionCombine, b.dynamicFriction, b.frictionCombine)),
         System.Math.Clamp(Combine(a.bounciness, a.bounceCombine, b.bounciness, b.bounceCombine), 0f, 1f));

    internal static float Combine(float a, PhysicsMaterialCombine ma, float b, PhysicsMaterialCombine mb)
    {
        if (ma == PhysicsMaterialCombine.Own || mb == PhysicsMaterialCombine.Own)
            return ma != mb ? (ma == PhysicsMaterialCombine.Own ? a : b) : MathF.Min(a, b);
        var m = (PhysicsMaterialCombine)System.Math.Max((int)ma, (int)mb);
        return m switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
