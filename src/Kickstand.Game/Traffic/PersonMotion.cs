using Kickstand.Engine.Animation;

namespace Kickstand.Game.Traffic;

/// <summary>
/// The clips of a person, read from the animator's parameters: a walk cycle paced by how fast the person really moves
/// (and held while "is_walk" is false), a fall onto the back while "is_death" is true and getting up after, and a wave
/// with the right arm once "is_wave" is set. While lying the body no longer blocks vehicles.
/// </summary>
public sealed class PersonMotion : Component
{
    public HumanoidRig rig = null!;
    Animator anim = null!;
    Collider? body;
    Vector3 last;
    float walkSpeed, phase, fall, wave, waveClock;

    /// <summary>How far down the person is, 0 standing to 1 lying.</summary>
    public float Fallen => fall;
    public float WalkSpeed => walkSpeed;

    const float StepLength = 0.45f, FallSeconds = 0.45f, RiseSeconds = 1.2f;

    public override void Awake()
    {
        anim = GetComponent<Animator>()!;
        body = GetComponent<Collider>();
    }

    public override void Start() => last = transform.position;

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var p = transform.position;
        var d = p - last; d.Y = 0f;
        last = p;
        walkSpeed = Mathf.Lerp(walkSpeed, d.Length() / dt, 1f - MathF.Exp(-8f * dt));
        bool mayWalk = !anim.HasParameter(TrafficNames.IsWalk) || anim.GetBool(TrafficNames.IsWalk);
        if (mayWalk) phase += walkSpeed * dt / StepLength * MathF.PI;
        bool down = anim.GetBool(TrafficNames.IsDeath);
        fall = Mathf.MoveTowards(fall, down ? 1f : 0f, dt / (down ? FallSeconds : RiseSeconds));
        wave = Mathf.MoveTowards(wave, anim.GetBool(TrafficNames.IsWave) ? 1f : 0f, dt / 0.3f);
        waveClock += dt;
        if (body != null && body.enabled == down) body.enabled = !down;
    }

    static Quaternion X(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * Mathf.Deg2Rad);
    static Quaternion Z(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * Mathf.Deg2Rad);

    /// <summary>The animator's clip: sets the bones from the walk, fall and wave states.</summary>
    public void Pose(Animator a, HumanoidRig r, float clock)
    {
        bool mayWalk = !a.HasParameter(TrafficNames.IsWalk) || a.GetBool(TrafficNames.IsWalk);
        float amp = mayWalk ? Mathf.Clamp01(walkSpeed / 0.45f) : 0f;
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        float stand = 1f - Mathf.SmoothStep(0f, 1f, fall);
        amp *= stand;
        float leg = 24f * amp, arm = 18f * amp;
        // Swinging forward is a negative turn about X (the leg hangs along −Y, +X turns −Y toward −Z).
        r[HumanBodyBones.LeftUpperLeg].localRotation = X(-leg * s);
        r[HumanBodyBones.RightUpperLeg].localRotation = X(leg * s);
        r[HumanBodyBones.LeftLowerLeg].localRotation = X(34f * amp * MathF.Max(0f, -c));
        r[HumanBodyBones.RightLowerLeg].localRotation = X(34f * amp * MathF.Max(0f, c));
        r[HumanBodyBones.LeftUpperArm].localRotation = X(arm * s) * Z(-4f);
        r[HumanBodyBones.RightUpperArm].localRotation = X(-arm * s) * Z(4f);
        r[HumanBodyBones.LeftLowerArm].localRotation = X(-12f - 10f * amp);
        r[HumanBodyBones.RightLowerArm].localRotation = X(-12f - 10f * amp);
        var hips = r[HumanBodyBones.Hips];
        var rest = r.RestLocalPosition(HumanBodyBones.Hips);
        // A breath at rest, a bob in the stride.
        hips.localPosition = rest + new Vector3(0f, 0.025f * amp * MathF.Abs(c) + 0.004f * MathF.Sin(clock * 2.1f), 0f);

        if (fall > 0f)
        {
            float f = Mathf.SmoothStep(0f, 1f, fall);
            // Onto the back: the body turns about the hips, which drop to the ground.
            hips.localRotation = X(-84f * f);
            hips.localPosition = Vector3.Lerp(hips.localPosition, new Vector3(rest.X, 0.14f * rest.Y / 0.95f, rest.Z - 0.3f), f);
            r[HumanBodyBones.LeftUpperArm].localRotation = Z(-70f * f) * X(-20f * f);
            r[HumanBodyBones.RightUpperArm].localRotation = Z(70f * f) * X(-20f * f);
            r[HumanBodyBones.LeftUpperLeg].localRotation = X(-12f * f) * Z(-8f * f);
            r[HumanBodyBones.RightUpperLeg].localRotation = X(-4f * f) * Z(8f * f);
            r[HumanBodyBones.LeftLowerLeg].localRotation = X(18f * f);
            r[HumanBodyBones.Head].localRotation = X(12f * f);
        }
        if (wave > 0f && fall < 1f)
        {
            float w = Mathf.SmoothStep(0f, 1f, wave) * stand;
            // The right arm up and out, the forearm waving from the elbow.
            r[HumanBodyBones.RightUpperArm].localRotation = Z(150f * w) * X(-15f * w);
            r[HumanBodyBones.RightLowerArm].localRotation = Z(28f * w * MathF.Sin(waveClock * 9f));
        }
    }
}
