using Kickstand.Platform.VehicleKit;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Vehicles.Car;

/// <summary>The on-screen driving controls of a car scene, as built by <see cref="CarControlsUi.Build"/>.</summary>
public sealed class CarControls
{
    public required GameObject Root { get; init; }
    public required MobileControls Mobile { get; init; }
    public required BrakeButton Brake { get; init; }
    public required MobileButtons Buttons { get; init; }
    /// <summary>The steering wheel ("steeringwheel"), the left and right buttons ("buton"), the tilt marker ("gyro").</summary>
    public required GameObject SteeringWheel { get; init; }
    public required GameObject TouchButtons { get; init; }
    public required GameObject Tilt { get; init; }
}

/// <summary>
/// Builds the on-screen driving controls: accelerator, brake button and hand brake on the right; on the left the
/// steering wheel, the left and right buttons or the tilt marker, whichever controller type is chosen. Everything
/// drives the seated vehicle's input, so after a change of vehicle the same controls drive the new one.
/// </summary>
public static class CarControlsUi
{
    public const string SteeringWheelName = "steeringwheel";
    public const string TouchButtonsName = "buton";
    public const string TiltName = "gyro";
    public const string BrakeName = "brake";

    public static CarControls Build(Transform parent, PlayerSeat seat)
    {
        var root = UiFactory.Element(parent, "car controls", new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
        root.GetComponent<RectTransform>()!.Stretch();
        var hold = seat.Hold;
        var pad = Theme.Neutral.WithAlpha(0.72f);

        // Pedals, always there.
        Hold(root.transform, "Accelerate", UiIcon.Accelerate, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(130, 160), Theme.Positive.WithAlpha(0.8f), hold.Accelerate, hold.NotAccelerate);
        var brakeButton = Hold(root.transform, BrakeName, UiIcon.Brake, new Vector2(1f, 1f), new Vector2(-190, -40), new Vector2(130, 120), Theme.Negative.WithAlpha(0.8f), hold.Break, hold.NotBreak);
        var brake = brakeButton.gameObject.AddComponent<BrakeButton>();
        Hold(root.transform, "handbrake", UiIcon.None, new Vector2(1f, 1f), new Vector2(-200, -180), new Vector2(110, 64), pad,
            () => seat.Input.HandBrakeAmount = 1f, () => seat.Input.HandBrakeAmount = 0f, "Hand brake");
        Hold(root.transform, "horn", UiIcon.Speaker, new Vector2(1f, 1f), new Vector2(-50, -220), new Vector2(110, 64), pad,
            () => seat.Input.Horn = true, () => seat.Input.Horn = false);

        // Left and right buttons.
        var buttons = UiFactory.Element(root.transform, TouchButtonsName, new Vector2(0f, 1f), new Vector2(300, 140), new Vector2(40, -40));
        Hold(buttons.transform, "Left", UiIcon.ArrowLeft, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(130, 130), pad, hold.Left, hold.notLeft);
        Hold(buttons.transform, "Right", UiIcon.ArrowRight, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(130, 130), pad, hold.Right, hold.notRight);

        // The steering wheel: a rim, a hub and a marker that goes round as it turns.
        var wheel = UiFactory.Element(root.transform, SteeringWheelName, new Vector2(0f, 1f), new Vector2(220, 220), new Vector2(50, -40));
        wheel.AddComponent<UiImage>(i => { i.shape = ImageShape.Circle; i.color = new Color(0.12f, 0.13f, 0.16f, 0.78f); i.outlineColor = new Color(0.85f, 0.87f, 0.9f, 0.9f); i.outlineWidth = 10f; });
        var hub = UiFactory.Element(wheel.transform, "hub", new Vector2(0.5f, 0.5f), new Vector2(70, 70));
        hub.AddComponent<UiImage>(i => { i.shape = ImageShape.Circle; i.color = new Color(0.3f, 0.32f, 0.38f, 0.95f); i.icon = UiIcon.Steering; i.iconColor = Theme.Text; i.raycastTarget = false; });
        var knob = UiFactory.Element(wheel.transform, "knob", new Vector2(0.5f, 0.5f), new Vector2(34, 34));
        knob.AddComponent<UiImage>(i => { i.shape = ImageShape.Circle; i.color = Theme.Primary; i.raycastTarget = false; });
        var steering = wheel.AddComponent<SteeringWheelControl>(s => { s.knob = knob.GetComponent<RectTransform>(); s.knobRadius = 92f; });

        // Tilt: a bar with a marker that slides with the tilt, and what to do on a desktop.
        var tiltGo = UiFactory.Element(root.transform, TiltName, new Vector2(0f, 1f), new Vector2(360, 90), new Vector2(40, -190));
        var bar = UiFactory.Panel(tiltGo.transform, "tilt bar", new Vector2(0.5f, 0f), new Vector2(320, 14), new Vector2(0, 20), new Color(0.12f, 0.13f, 0.16f, 0.75f));
        bar.GetComponent<UiImage>()!.raycastTarget = false;
        var marker = UiFactory.Element(bar.transform, "tilt marker", new Vector2(0.5f, 0.5f), new Vector2(26, 34));
        marker.AddComponent<UiImage>(i => { i.shape = ImageShape.Rounded; i.cornerRadius = 8f; i.color = Theme.Primary; i.raycastTarget = false; });
        UiFactory.Label(tiltGo.transform, "tilt help", "Tilt: hold the right mouse button, move left or right", new Vector2(0.5f, 0f), new Vector2(360, 28), new Vector2(0, 58), 17f, Theme.Text);
        var tilt = tiltGo.AddComponent<TiltSteering>(t => { t.indicator = marker.GetComponent<RectTransform>(); t.indicatorTravel = 145f; });

        var mobile = root.AddComponent<MobileControls>(m =>
        {
            m.input = seat.Input; m.steeringWheel = steering; m.tilt = tilt; m.touchButtons = buttons; m.brakeButton = brake;
            // In the tilt layout both thumbs are free: the brake moves to the left, under the left thumb.
            m.tiltBrakePosition = new Vector2(-1100, -40);
        });
        var mb = root.AddComponent<MobileButtons>(b => b.brakeButton = brake);
        // After a change of vehicle the wheel and the tilt steer the new one.
        seat.Seated += v => mobile.input = v.Input;
        return new CarControls { Root = root, Mobile = mobile, Brake = brake, Buttons = mb, SteeringWheel = wheel, TouchButtons = buttons, Tilt = tiltGo };
    }

    static UiButton Hold(Transform parent, string name, UiIcon icon, Vector2 anchor, Vector2 offset, Vector2 size, Color color, Action down, Action up, string text = "")
    {
        var b = UiFactory.HoldButton(parent, name, icon, anchor, size, offset, color, down, up);
        if (text.Length > 0)
            UiFactory.Label(b.transform, "label", text, new Vector2(0.5f, 0.5f), size - new Vector2(12f, 8f), Vector2.Zero, 17f, Theme.Text, bold: true).raycastTarget = false;
        return b;
    }
}
