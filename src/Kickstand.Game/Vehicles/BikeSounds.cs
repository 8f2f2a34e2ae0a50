namespace Kickstand.Game.Vehicles;

/// <summary>The bike's engine hum and skid noise, synthesised once as seamless loops.</summary>
public static class BikeSounds
{
    const int Rate = 22050;
    static AudioClip? engine, skid;

    /// <summary>A single-cylinder thrum: a low fundamental with firing pulses and a little rasp; pitch scales it with speed.</summary>
    public static AudioClip EngineHum => engine ??= MakeEngine();

    /// <summary>Tyre scrub: band-limited noise with a wavering squeal.</summary>
    public static AudioClip SkidNoise => skid ??= MakeSkid();

    static AudioClip MakeEngine()
    {
        // 1 s holds whole cycles of every partial (integer frequencies), so the loop has no seam.
        var s = new float[Rate];
        var noises = Synth.LoopedNoise(Rate, 7, 0.9f, 0.1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 48f;
            float phase = t * f % 1f;
            // A sharp pulse per firing, decaying through the cycle.
            float pulse = MathF.Exp(-phase * 6f) * 0.55f;
            float tone = 0.35f * MathF.Sin(MathF.Tau * f * t) + 0.22f * MathF.Sin(MathF.Tau * 2 * f * t + 0.4f)
                       + 0.12f * MathF.Sin(MathF.Tau * 3 * f * t + 1.1f) + 0.06f * MathF.Sin(MathF.Tau * 5 * f * t);
            s[i] = System.Math.Clamp((tone * (0.6f + pulse) + noises[i] * 0.5f) * 0.7f, -1f, 1f);
        }
        return new AudioClip("engine hum", s, Rate);
    }

    static AudioClip MakeSkid()
    {
        var s = new float[Rate];
        var rng = new Random(11);
        float lp = 0f, bp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float w = (float)rng.NextDouble() * 2f - 1f;
            lp += (w - lp) * 0.35f;
            bp = bp * 0.6f + (w - lp) * 0.4f;
            float squeal = 0.25f * MathF.Sin(MathF.Tau * (900f * t + 3f * MathF.Sin(MathF.Tau * 4f * t)));
            float fade = MathF.Min(1f, MathF.Min(i, s.Length - 1 - i) / 400f);
            s[i] = System.Math.Clamp((bp * 0.6f + squeal) * 0.6f * (0.85f + 0.15f * fade), -1f, 1f);
        }
        return new AudioClip("skid", s, Rate);
    }
}
