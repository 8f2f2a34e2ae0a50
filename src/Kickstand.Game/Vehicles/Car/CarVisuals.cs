using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.Vehicles.Car;

/// <summary>
/// Shows what the car does: each wheel hangs at its spring's length, steers and rolls; the brake lights glow while
/// the brakes work and the reversing lights while it backs up; skid marks are laid under tyres that slide.
/// </summary>
public sealed class CarVisuals : Component
{
    public static readonly Color BrakeOff = new(0.45f, 0.08f, 0.07f);
    public static readonly Color BrakeOn = new(1f, 0.18f, 0.12f);
    public static readonly Color ReverseOff = new(0.55f, 0.55f, 0.55f);
    public static readonly Color ReverseOn = new(1f, 1f, 0.96f);

    public CarController car = null!;
    /// <summary>Per wheel: the object that hangs and steers, and the tyre inside it that rolls.</summary>
    public Transform[] wheels = Array.Empty<Transform>();
    public Transform[] tyres = Array.Empty<Transform>();
    public MeshRenderer? brakeLights, reverseLights;
    public TrailRenderer[] skidMarks = Array.Empty<TrailRenderer>();

    static readonly Quaternion TurnedRound = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>Whether the brake lights are lit now.</summary>
    public bool BrakeLightsOn { get; private set; }
    public bool ReversingLightsOn { get; private set; }

    public override void LateUpdate()
    {
        var ws = car.Wheels;
        for (int i = 0; i < ws.Count && i < wheels.Length; i++)
        {
            var w = ws[i];
            wheels[i].localPosition = w.Mount - Vector3.UnitY * w.Length;
            wheels[i].localRotation = w.SteerAngle == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * Mathf.Deg2Rad);
            // The left tyres are turned round so their hubs face out; they roll the other way about their own axle.
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.Side < 0 ? -w.SpinAngle : w.SpinAngle);
            tyres[i].localRotation = w.Side < 0 ? TurnedRound * roll : roll;

            if (i < skidMarks.Length)
            {
                var m = skidMarks[i];
                bool slide = w.IsGrounded && w.SlideAmount > 0.4f && car.Body.velocity.LengthSquared() > 9f;
                if (w.IsGrounded) m.transform.position = w.ContactPoint;
                m.emitting = slide;
            }
        }
        BrakeLightsOn = car.AppliedBrake > 0.05f;
        ReversingLightsOn = car.Gear < 0 && car.AppliedThrottle > 0f;
        if (brakeLights != null) brakeLights.color = BrakeLightsOn ? BrakeOn : BrakeOff;
        if (reverseLights != null) reverseLights.color = ReversingLightsOn ? ReverseOn : ReverseOff;
    }

    /// <summary>Forgets the marks laid so far (after the car is put somewhere else).</summary>
    public void ClearMarks()
    {
        foreach (var m in skidMarks) { m.emitting = false; m.Clear(); }
    }
}
