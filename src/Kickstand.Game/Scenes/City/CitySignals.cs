namespace Kickstand.Game.Scenes.City;

/// <summary>What a signal shows to the traffic coming in along one axis.</summary>
public enum SignalLight { Green, Amber, Red }

/// <summary>
/// Runs the traffic lights of every signalled crossing: the north-south and east-west streets take turns
/// (green, amber, a moment of red both ways), each crossing a little later than its neighbour so that a driver
/// meets a wave of greens. Traffic asks <see cref="Light"/>; the lenses are recoloured only when a phase changes.
/// </summary>
public sealed class CitySignals : Component
{
    public const float Green = 11f, Amber = 3f, AllRed = 1.5f;
    public const float Cycle = 2 * (Green + Amber + AllRed);

    public static CitySignals? Instance { get; private set; }

    public CityLayout? layout;
    /// <summary>Lens renderers per node: those facing cars that travel along z, and those along x.</summary>
    public MeshRenderer[][] alongZ = Array.Empty<MeshRenderer[]>();
    public MeshRenderer[][] alongX = Array.Empty<MeshRenderer[]>();
    float[] offsets = Array.Empty<float>();
    int[] shown = Array.Empty<int>();
    float clock;

    static readonly Color GreenLens = new(0.2f, 1f, 0.45f), AmberLens = new(1f, 0.72f, 0.1f), RedLens = new(1f, 0.15f, 0.12f);

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        if (layout == null) return;
        int n = layout.Nodes.Count;
        offsets = new float[n];
        shown = new int[n];
        Array.Fill(shown, -1);
        foreach (var node in layout.Nodes) offsets[node.Index] = (node.GX * 2.5f + node.GZ * 4f) % Cycle;
        Repaint();
    }

    public override void Update()
    {
        clock += Time.deltaTime;
        if (clock > Cycle * 1000f) clock -= Cycle * 1000f;
        Repaint();
    }

    /// <summary>The light shown at <paramref name="node"/> to cars travelling along z (north-south) or along x.</summary>
    public SignalLight Light(int node, bool travellingAlongZ)
    {
        if (layout == null || node < 0 || node >= layout.Nodes.Count || !layout.Nodes[node].Signal) return SignalLight.Green;
        return LightAt(clock + offsets[node], travellingAlongZ);
    }

    /// <summary>The phase plan itself: north-south first, then east-west.</summary>
    public static SignalLight LightAt(float t, bool travellingAlongZ)
    {
        float u = ((t % Cycle) + Cycle) % Cycle;
        if (!travellingAlongZ) u = (u + Cycle / 2) % Cycle;
        return u < Green ? SignalLight.Green : u < Green + Amber ? SignalLight.Amber : SignalLight.Red;
    }

    void Repaint()
    {
        if (layout == null) return;
        for (int i = 0; i < alongZ.Length && i < shown.Length; i++)
        {
            if (!layout.Nodes[i].Signal) continue;
            float t = clock + offsets[i];
            var z = LightAt(t, true); var x = LightAt(t, false);
            int key = (int)z * 3 + (int)x;
            if (key == shown[i]) continue;
            shown[i] = key;
            foreach (var r in alongZ[i]) r.color = Lens(z);
            foreach (var r in alongX[i]) r.color = Lens(x);
        }
    }

    static Color Lens(SignalLight s) => s switch { SignalLight.Green => GreenLens, SignalLight.Amber => AmberLens, _ => RedLens };
}
