using Kickstand.Engine.Core;

namespace Kickstand.Platform.VehicleKit;

/// <summary>The vehicle kit's own numbering of its on-screen controllers.</summary>
public enum MobileControllerType
{
    TouchButtons = 0,
    SteeringWheel = 1,
    Gyro = 2,
}

/// <summary>Settings of the vehicle kit that hold for the rest of the run (not saved).</summary>
public static class VehicleKitSettings
{
    public const MobileControllerType DefaultController = MobileControllerType.TouchButtons;

    /// <summary>The on-screen controller the car and truck scenes use.</summary>
    public static MobileControllerType mobileController { get; set; } = DefaultController;

    static VehicleKitSettings() => Runtime.ResetHooks += () => mobileController = DefaultController;
}
