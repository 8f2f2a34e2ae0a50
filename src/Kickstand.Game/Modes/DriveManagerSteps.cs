using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Startup;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles.Car;

namespace Kickstand.Game.Modes;

/// <summary>
/// The steps the driving modes' managers share: the panels hold the car by its on-screen brake button (never by
/// stopping time), the control choice, the two volume sliders and undo. The city and the open world call these, so
/// one button means one thing in both.
/// </summary>
public static class DriveManagerSteps
{
    public const float UndoLift = 3f, UndoHeading = 180f;

    /// <summary>Presses (full brake) or lets go of the on-screen brake button.</summary>
    public static void Hold(BrakeButton? brake, bool on)
    {
        if (brake == null) return;
        brake.pressed = on;
        brake.inputValue = on ? 1f : 0f;
    }

    /// <summary>
    /// The control choice: 3 steering wheel, 2 tilt, 1 touch buttons; the settings panel closes last. Any other
    /// number only closes the panel and leaves the brake pressed.
    /// </summary>
    public static void Control(int n, BrakeButton? brake, GameObject? steeringwheel, GameObject? buton, MobileButtons? mobilebutton,
        GameObject? steeringMarker, GameObject? gyroMarker, GameObject? buttonMarker, GameObject? settingpannel)
    {
        Hold(brake, true);
        if (ControllerChoices.OfCityNumber(n) is { } choice)
        {
            var type = choice.Type;
            VehicleKitSettings.mobileController = type;
            steeringwheel?.SetActive(type == MobileControllerType.SteeringWheel);
            buton?.SetActive(type == MobileControllerType.TouchButtons);
            // The wheel and the buttons have the brake button back where the buttons keep it.
            if (type != MobileControllerType.Gyro) mobilebutton?.RestoreBrakeButton();
            Hold(brake, false);
            var marker = type switch
            {
                MobileControllerType.SteeringWheel => steeringMarker,
                MobileControllerType.TouchButtons => buttonMarker,
                _ => gyroMarker,
            };
            marker?.SetActive(true);
        }
        settingpannel?.SetActive(false);
    }

    public static void Music(UiSlider? music)
    {
        if (music == null) return;
        if (SoundManager.Instance is { } s) s.mainsound.volume = music.value;
        Keys.MusicSound.Set(music.value);
    }

    public static void Sound(UiSlider? sound)
    {
        if (sound == null) return;
        Menus.main_UI.SetEffectsVolume(sound.value);
        Keys.Sound.Set(sound.value);
    }

    /// <summary>Puts the vehicle back on its wheels: heading south, level, three metres up, where it was; hides the undo button.</summary>
    public static void Undo(GameObject? player, GameObject? undobtn)
    {
        if (player != null)
        {
            var rot = Euler.ToQuaternion(0f, UndoHeading, 0f);
            var pos = player.transform.position + new Vector3(0f, UndoLift, 0f);
            if (player.GetComponent<Rigidbody>() is { } rb)
            {
                rb.position = pos;
                rb.rotation = rot;
                // A car put back on its wheels should not keep tumbling from the roll that put it on its roof.
                rb.angularVelocity = Vector3.Zero;
            }
            player.transform.SetPositionAndRotation(pos, rot);
        }
        undobtn?.SetActive(false);
    }
}
