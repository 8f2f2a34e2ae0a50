using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.Vehicles.Car;

/// <summary>
/// The engine's note follows its revs (so a gear change drops it) and swells with the throttle; tyres squeal on
/// asphalt and scrub on loose ground as hard as they slide. The sounds are synthesised once as seamless loops.
/// </summary>
public sealed class CarSounds : Component
{
    const int Rate = 22050;
    /// <summary>Engine speed at which the engine loop plays at its own pitch.</summary>
    public const float ClipRpm = 3000f;
    static AudioClip? carEngine, truckEngine, squealClip;

    public CarController car = null!;
    public AudioSource engine = null!, squeal = null!, scrub = null!;
    /// <summary>Sounds the horn while the driver's input holds it.</summary>
    public AudioSource? horn;
    public bool truck;

    public static AudioClip Engine(bool truck) => truck ? truckEngine ??= MakeEngine(truck: true) : carEngine ??= MakeEngine(truck: false);
    public static AudioClip Squeal => squealClip ??= MakeSquel();

    public override void Update()
    {
        float dt = Time.deltaTime;
        float clipRpm = truck ? ClipRpm * 0.45f : ClipRpm;
        float wantPitch = car.EngineRunning ? MathF.Max(0.2f, car.Rpm / clipRpm) : 0.2f;
        engine.pitch += (wantPitch - engine.pitch) * MathF.Min(1f, 14f * dt);
        float wantVolume = car.EngineRunning ? 0.22f + 0.3f * car.AppliedThrottle * (car.IsShifting ? 0.5f : 1f) : 0f;
        engine.volume += (wantVolume - engine.volume) * MathF.Min(1f, 8f * dt);
        engine.mute = engine.volume < 0.01f;

        float hard = 0f, loose = 0f;
        var ws = car.Wheels;
        for (int i = 0; i < ws.Count; i++)
        {
            var w = ws[i];
            if (!w.IsGrounded) continue;
            if (w.Surface.Squeals) hard = MathF.Max(hard, w.SlideAmount); else loose = MathF.Max(loose, w.SlideAmount);
        }
        float speed = car.Body.velocity.Length();
        float gate = System.Math.Clamp((speed - 2f) / 4f, 0f, 1f);
        Ease(squeal, 0.55f * hard * gate, dt);
        Ease(scrub, 0.45f * loose * gate, dt);
        squeal.pitch = 0.9f + 0.15f * hard;

        if (horn != null)
        {
            bool want = car.input.Horn;
            if (want && !horn.isPlaying) horn.Play();
            else if (!want && horn.isPlaying) horn.Stop();
        }
    }

    static void Ease(AudioSource s, float want, float dt)
    {
        s.volume += (want - s.volume) * MathF.Min(1f, 10f * dt);
        s.mute = s.volume < 0.01f;
    }

    static AudioClip MakeEngine(bool truck)
    {
        // Whole cycles of every partial in one second, so the loop has no seam. A four-cylinder fires twice a turn:
        // at 3000 rpm that is 100 Hz; the truck's diesel is lower and rougher.
        var s = new float[Rate];
        var noises = Synth.LoopedNoise(Rate, truck ? 23 : 19, 0.85f, 0.15f);
        // Even, so that the half-frequency partial closes its cycles in the second too.
        float f = truck ? 46f : 100f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float phase = t * f % 1f;
            float pulse = MathF.Exp(-phase * (truck ? 4f : 7f));
            float tone = 0.4f * MathF.Sin(MathF.Tau * f * t) + 0.25f * MathF.Sin(MathF.Tau * 2f * f * t + 0.7f)
                       + 0.12f * MathF.Sin(MathF.Tau * 0.5f * f * t) + (truck ? 0.14f : 0.07f) * MathF.Sin(MathF.Tau * 3f * f * t + 1.3f);
            float noise = noises[i];
            s[i] = System.Math.Clamp((tone * (0.55f + 0.45f * pulse) + noise * (truck ? 0.9f : 0.4f)) * 0.6f, -1f, 1f);
        }
        return new AudioClip(truck ? "truck engine" : "car engine", s, Rate);
    }

    static AudioClip MakeSquel()
    {
        var s = new float[Rate];
        var rng = new Random(31);
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float w = (float)rng.NextDouble() * 2f - 1f;
            lp += (w - lp) * 0.2f;
            // A high rubber whine that wavers, over a little hiss.
            float whine = 0.45f * MathF.Sin(MathF.Tau * (1400f * t + 6f * MathF.Sin(MathF.Tau * 3f * t)))
                        + 0.2f * MathF.Sin(MathF.Tau * (2100f * t + 4f * MathF.Sin(MathF.Tau * 5f * t)));
            s[i] = System.Math.Clamp((whine + (w - lp) * 0.25f) * 0.55f, -1f, 1f);
        }
        return new AudioClip("tyre squeal", s, Rate);
    }
}
