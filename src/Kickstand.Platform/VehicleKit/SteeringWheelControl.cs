using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;

namespace Kickstand.Platform.VehicleKit;

/// <summary>
/// The on-screen steering wheel: grab it with the pointer and turn it round its centre; let go and it springs back
/// to straight ahead. <see cref="Value"/> is the steering, −1 full left to 1 full right. The wheel's picture does not
/// turn; a marker on its rim (<see cref="knob"/>) shows the angle.
/// </summary>
public sealed class SteeringWheelControl : Component
{
    /// <summary>How far the wheel turns for full lock, degrees each way.</summary>
    public float maxAngle = 200f;
    /// <summary>How fast it springs back when let go (per second).</summary>
    public float returnRate = 8f;
    /// <summary>The rim marker, placed on a circle of <see cref="knobRadius"/> round the wheel's centre.</summary>
    public RectTransform? knob;
    public float knobRadius = 70f;

    float lastPointer;
    RectTransform? rect;

    /// <summary>The wheel's turn in degrees (positive clockwise, a right turn).</summary>
    public float Angle { get; private set; }
    public float Value => maxAngle > 0f ? System.Math.Clamp(Angle / maxAngle, -1f, 1f) : 0f;
    public bool Dragging { get; private set; }

    public override void Awake() => rect = GetComponent<RectTransform>();

    public override void OnDisable() { Dragging = false; Angle = 0f; PlaceKnob(); }

    public override void Update()
    {
        if (rect == null || !rect.TryGetCanvasRect(out var r)) return;
        var p = UiLayout.ScreenToCanvas(Input.mousePosition);
        var c = r.center;
        float radius = MathF.Min(r.w, r.h) * 0.5f;
        var d = p - c;
        if (Input.GetMouseButtonDown(0) && d.Length() <= radius)
        {
            Dragging = true;
            lastPointer = PointerAngle(d);
        }
        if (Dragging && Input.GetMouseButton(0))
        {
            // Close to the centre the angle of the pointer means nothing: hold the wheel where it is.
            if (d.Length() > radius * 0.15f)
            {
                float a = PointerAngle(d);
                Angle = System.Math.Clamp(Angle + Mathf.DeltaAngle(lastPointer, a), -maxAngle, maxAngle);
                lastPointer = a;
            }
        }
        else
        {
            Dragging = false;
            Angle *= MathF.Exp(-returnRate * Time.deltaTime);
            if (MathF.Abs(Angle) < 0.5f) Angle = 0f;
        }
        PlaceKnob();
    }

    /// <summary>Degrees of the pointer round the centre: 0 straight up, growing clockwise (the canvas's y runs down).</summary>
    static float PointerAngle(Vector2 d) => MathF.Atan2(d.X, -d.Y) * (180f / MathF.PI);

    void PlaceKnob()
    {
        if (knob == null) return;
        float a = Angle * (MathF.PI / 180f);
        knob.anchoredPosition = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * knobRadius;
    }
}
