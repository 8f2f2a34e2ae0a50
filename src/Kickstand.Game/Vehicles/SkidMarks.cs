/*
 * Each physics step decides from ground contact and sideways speed whether the trail emits, and
 * the smoke follows that same flag.
 */
namespace Kickstand.Game.Vehicles;

/// <summary>Draws the skid trail and smoke while the bike slides sideways on the ground.</summary>
public class SkidMarks : Component
{
    public TrailRenderer skidMark = null!;
    public ParticleEmitter smoke = null!;
    public ArcadeBikeController carController = null!;

    /// <summary>
    /// Needs carController set beforehand, and the emitter and trail on this same object.
    /// </summary>
    public override void Awake()
    {
        smoke = GetComponent<ParticleEmitter>()!;
        skidMark = GetComponent<TrailRenderer>()!;
        skidMark.emitting = false;
        skidMark.startWidth = carController.skidWidth;
    }

    public override void OnEnable() => skidMark.enabled = true;
    public override void OnDisable() => skidMark.enabled = false;

    public override void FixedUpdate()
    {
        // Slides to either side count: -12 leaves a mark, exactly 10 does not.
        skidMark.emitting = carController.grounded() && MathF.Abs(carController.carVelocity.X) > 10f;
        if (skidMark.emitting) smoke.Play();
        else smoke.Stop();
    }
}
