using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;

namespace Kickstand.Platform.VehicleKit;

/// <summary>
/// Steering by tilting the device. A desktop has no tilt sensor, so it stands in with the mouse: while the right
/// button is held, the pointer's distance left or right of the window's middle is the tilt. Let go and the device
/// counts as held level again (the steering eases back to straight).
/// </summary>
public sealed class TiltSteering : Component
{
    /// <summary>Share of the window's half width that gives full lock.</summary>
    public float range = 0.6f;
    public float returnRate = 6f;
    /// <summary>A marker that slides left and right by the tilt, <see cref="indicatorTravel"/> canvas units at full lock.</summary>
    public RectTransform? indicator;
    public float indicatorTravel = 150f;

    public float Value { get; private set; }
    public bool Tilting { get; private set; }

    public override void OnDisable() { Tilting = false; Value = 0f; Place(); }

    public override void Update()
    {
        Tilting = Input.GetMouseButton(1) && Screen.width > 0;
        if (Tilting)
        {
            float half = Screen.width * 0.5f;
            Value = System.Math.Clamp((Input.mousePosition.X - half) / (half * range), -1f, 1f);
        }
        else
        {
            Value *= MathF.Exp(-returnRate * Time.deltaTime);
            if (MathF.Abs(Value) < 0.01f) Value = 0f;
        }
        Place();
    }

    void Place()
    {
        if (indicator != null) indicator.anchoredPosition = new Vector2(Value * indicatorTravel, indicator.anchoredPosition.Y);
    }
}
