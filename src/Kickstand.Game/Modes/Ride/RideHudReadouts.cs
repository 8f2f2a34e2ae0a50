using Kickstand.Game.UiKit;

namespace Kickstand.Game.Modes.Ride;

/// <summary>The riding readouts: speed in km/h and the checkpoints passed out of the level's total.</summary>
public sealed class RideHudReadouts : Component, Vehicles.ISeatFollower
{
    public Rigidbody? body;
    public UiText? speed;
    public UiText? checkpoints;
    /// <summary>The level's gates; a gate passed is destroyed.</summary>
    public GameObject[] gates = Array.Empty<GameObject>();

    readonly NumberText speedText = new();
    int shownPassed = -1;
    // "Checkpoints n / total" for every n, made when the ride starts: passing a gate makes no text.
    string[] captions = Array.Empty<string>();

    public override void Awake() => Vehicles.PlayerSeat.Join(this);

    /// <summary>The speed of the vehicle the player sits in.</summary>
    public void Follow(Vehicles.SeatedVehicle vehicle) => body = vehicle.Body.GetComponent<Rigidbody>();

    public override void Start() => MakeCaptions();

    void MakeCaptions()
    {
        captions = new string[gates.Length + 1];
        for (int i = 0; i < captions.Length; i++) captions[i] = $"Checkpoints {i} / {gates.Length}";
    }

    public int Passed
    {
        get
        {
            int n = 0;
            foreach (var g in gates) if (!g.IsAlive) n++;
            return n;
        }
    }

    public override void Update()
    {
        if (body != null && speed != null)
        {
            var v = body.velocity;
            speed.text = speedText.Of((int)MathF.Round(MathF.Sqrt(v.X * v.X + v.Z * v.Z) * 3.6f));
        }
        if (checkpoints == null || gates.Length == 0) return;
        int passed = Passed;
        if (passed == shownPassed) return;
        shownPassed = passed;
        if (captions.Length != gates.Length + 1) MakeCaptions();
        checkpoints.text = captions[passed];
    }
}
