namespace Kickstand.Game.Modes.City;

/// <summary>
/// Fireworks over a gate: each time its object is shown, a few shells burst one after another high above it,
/// each a ball of bright sparks that falls and fades. With calm effects on (the player's choice) one soft shell bursts
/// instead, in dimmed colours, so nothing flashes.
/// </summary>
public sealed class Fireworks : Component
{
    public const int Shells = 4;
    const float Gap = 0.32f, Burst = 0.12f;

    static readonly Color[] Colours =
    {
        new(1f, 0.35f, 0.3f), new(1f, 0.85f, 0.25f), new(0.35f, 0.85f, 1f), new(0.55f, 1f, 0.4f), new(1f, 0.45f, 0.95f),
    };

    readonly ParticleEmitter[] shells = new ParticleEmitter[Shells];
    float clock;
    bool built;

    /// <summary>Sparks of the shells now in the air.</summary>
    public int Sparks
    {
        get
        {
            int n = 0;
            foreach (var s in shells) if (s != null) n += s.particleCount;
            return n;
        }
    }

    public override void Awake() => Prepare();

    /// <summary>Builds the shells and their sparks now: the gate builder does, so a gate reached allocates nothing.</summary>
    public void Prepare()
    {
        if (built) return;
        for (int i = 0; i < Shells; i++)
        {
            var go = new GameObject("shell " + (i + 1), transform);
            float a = i * MathF.Tau / Shells;
            go.transform.localPosition = new Vector3(MathF.Cos(a) * 6f, 18f + (i % 2) * 5f, MathF.Sin(a) * 3f);
            var c = Colours[i % Colours.Length];
            shells[i] = go.AddComponent<ParticleEmitter>(p =>
            {
                p.rate = 500f; p.lifetime = 1.5f; p.startSize = 0.9f; p.endSize = 0.35f;
                p.startSpeed = -3f; p.spread = 7f; p.drag = 1.6f; p.gravity = new Vector3(0, -3f, 0);
                p.startColor = c; p.endColor = c with { a = 0f }; p.maxParticles = 70;
            });
            shells[i].Prepare();
        }
        built = true;
    }

    bool calm;

    public override void OnEnable()
    {
        // Just before zero, so the first shell (due at 0) is crossed on the first frame too.
        clock = -1e-4f;
        if (!built) return;
        calm = State.AccessSettings.CalmOn;
        for (int i = 0; i < Shells; i++)
        {
            var s = shells[i];
            s.Stop(); s.Clear();
            var c = Colours[i % Colours.Length] * (calm ? 0.55f : 1f);
            s.startColor = c with { a = 1f }; s.endColor = c with { a = 0f };
        }
    }

    public override void Update()
    {
        float before = clock;
        clock += Time.deltaTime;
        for (int i = 0; i < (calm ? 1 : Shells); i++)
        {
            float start = i * Gap;
            if (before < start && clock >= start) shells[i].Play();
            if (before < start + Burst && clock >= start + Burst) shells[i].Stop();
        }
    }
}
