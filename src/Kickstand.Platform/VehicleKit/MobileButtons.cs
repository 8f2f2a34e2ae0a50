using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;

namespace Kickstand.Platform.VehicleKit;

/// <summary>
/// Remembers where the brake button sat when the controls started, so a mode can put it back there after a control
/// layout (the tilt layout) moved it.
/// </summary>
public sealed class MobileButtons : Component
{
    public BrakeButton? brakeButton;
    Vector2 recorded;
    bool hasRecord;

    /// <summary>The brake button's place at start (its anchored position), once recorded.</summary>
    public Vector2 BrakeButtonStartPosition => recorded;
    public bool HasRecordedPosition => hasRecord;

    public override void Start() => Record();

    /// <summary>Records the brake button's place now (done at start).</summary>
    public void Record()
    {
        var rt = brakeButton?.GetComponent<RectTransform>();
        if (rt == null) return;
        recorded = rt.anchoredPosition;
        hasRecord = true;
    }

    /// <summary>Moves the brake button back to its recorded place.</summary>
    public void RestoreBrakeButton()
    {
        if (!hasRecord) Record();
        var rt = brakeButton?.GetComponent<RectTransform>();
        if (rt != null && hasRecord) rt.anchoredPosition = recorded;
    }
}
