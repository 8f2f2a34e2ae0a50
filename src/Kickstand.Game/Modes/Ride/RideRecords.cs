using System.Globalization;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Modes.Ride;

/// <summary>
/// A level's records: the riding time, the best time and stars kept per level, and the ghost of the best run,
/// recorded as the player rides and shown as a see-through bike in the next attempt.
/// </summary>
public sealed class RideRecords : Component
{
    public int mode;
    public int level;
    /// <summary>The level's clock at the start: stars come from the share of it left at the finish.</summary>
    public float levelTime;
    public RideContactHandler? handler;
    public IRideManager? manager;
    /// <summary>The body the camera follows ("PlayerVehicle"): its pose is what the ghost records.</summary>
    public Transform? vehicle;
    public GameObject? player;
    public GameObject? pausepannel;
    public string vehicleName = "";
    public bool bicycle;

    // The result panel's record line.
    public UiText? bestText;
    public GameObject? newBest;
    public UiImage?[] stars = Array.Empty<UiImage?>();
    /// <summary>The pause panel's ghost switch label.</summary>
    public UiText? ghostSwitchLabel;

    /// <summary>Two physics steps a pose: smooth enough to blend, small enough to keep.</summary>
    public const float GhostStep = 0.04f;

    GhostRun recording = null!;
    GhostRun? ghost;
    GameObject? ghostModel;
    float rideTime, sinceSample;
    bool finished;

    public float RideTime => rideTime;
    public GhostRun? Ghost => ghost;
    public GameObject? GhostModel => ghostModel;
    public bool FinishedRun => finished;

    public override void Start()
    {
        recording = new GhostRun(GhostRun.CapacityFor(GhostStep)) { Mode = mode, Level = level, Step = GhostStep, Vehicle = vehicleName };
        if (handler != null) handler.records = this;
        if (LevelResult.SaveFolder is { } folder) ghost = GhostFile.Load(folder, mode, level);
        if (ghost != null) BuildGhostModel();
        ShowGhostSwitch();
    }

    bool Riding => !finished && (player == null || player.activeInHierarchy) && !(pausepannel != null && pausepannel.activeSelf);

    public override void FixedUpdate()
    {
        if (!Riding || vehicle == null) return;
        // The first pose is the start line; then one every GhostStep seconds of riding.
        if (recording.Count == 0) recording.Add(vehicle.position, vehicle.rotation);
        rideTime += Time.fixedDeltaTime;
        sinceSample += Time.fixedDeltaTime;
        if (sinceSample >= GhostStep - 1e-4f)
        {
            sinceSample -= GhostStep;
            recording.Add(vehicle.position, vehicle.rotation);
        }
    }

    public override void LateUpdate()
    {
        if (ghostModel == null || ghost == null) return;
        bool show = Keys.Ghost.GetInt() != 0 && (player == null || player.activeInHierarchy);
        if (ghostModel.activeSelf != show) ghostModel.SetActive(show);
        if (!show) return;
        var (p, q) = ghost.At(rideTime);
        // The model stands on its wheels; the body it was recorded from sits half a metre up.
        ghostModel.transform.SetPositionAndRotation(p - Vector3.Transform(new Vector3(0f, 0.5f, 0f), q), q);
    }

    /// <summary>Ends the recording at the finish line: the run as the level-result step takes it, and its ghost.</summary>
    internal (LevelRun Run, GhostRun Ghost) EndRun(int level, int reward)
    {
        finished = true;
        if (vehicle != null) recording.Add(vehicle.position, vehicle.rotation);
        return (new LevelRun(level, reward, recording.Seconds, manager?.Clock ?? 0f, levelTime), recording);
    }

    /// <summary>The result panel's record line: the best time, "New best!" and the stars earned.</summary>
    internal void Show(LevelOutcome outcome)
    {
        if (bestText != null) bestText.text = "Best " + LevelResult.FormatTime(outcome.BestTime);
        newBest?.SetActive(outcome.NewBest);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] is { } s) s.iconColor = i < outcome.Stars ? Theme.Gold : new Color(1f, 1f, 1f, 0.18f);
    }

    /// <summary>The pause panel's switch: the ghost rides along or not, for this and later rides.</summary>
    public void toggleghost()
    {
        Keys.Ghost.Set(Keys.Ghost.GetInt() != 0 ? 0 : 1);
        ShowGhostSwitch();
    }

    void ShowGhostSwitch()
    {
        if (ghostSwitchLabel != null) ghostSwitchLabel.text = Keys.Ghost.GetInt() != 0 ? "Ghost: on" : "Ghost: off";
    }

    void BuildGhostModel()
    {
        VehicleInfo look = VehicleCatalog.Chosen();
        foreach (var v in VehicleCatalog.All) if (v.Name == ghost!.Vehicle) look = v;
        ghostModel = BikeFactory.BuildDisplayModel(look, null, withRider: true, bicycle: bicycle);
        ghostModel.name = "ghost";
        // See-through by its tint, drawn after the solid scene; it touches nothing.
        foreach (var r in ghostModel.GetComponentsInChildren<MeshRenderer>()) r.color = new Color(0.75f, 0.9f, 1f, 0.38f);
        foreach (var w in ghostModel.GetComponentsInChildren<wheel_rotation>()) w.enabled = false;
        var (p, q) = ghost!.At(0f);
        ghostModel.transform.SetPositionAndRotation(p - Vector3.Transform(new Vector3(0f, 0.5f, 0f), q), q);
        ghostModel.SetActive(false);
    }
}
