namespace Kickstand.Game.Traffic;

/// <summary>Sounds of the streets, made by code.</summary>
public static class TrafficSounds
{
    const int Rate = 22050;
    static AudioClip? taxiCall;

    /// <summary>A passenger's two-note whistle for a taxi: up, then up and down.</summary>
    public static AudioClip TaxiCall => taxiCall ??= new AudioClip("taxi call", MakeWhistle(), Rate);

    static float[] MakeWhistle()
    {
        var buf = new float[Synth.Samples(1.1f, Rate)];
        double phase = 0;
        var rng = new Random(7);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f, amp;
            if (t < 0.35f) { float u = t / 0.35f; f = 1300f + 900f * u; amp = MathF.Sin(MathF.PI * u); }
            else if (t < 0.45f) { f = 2200f; amp = 0f; }
            else { float u = (t - 0.45f) / 0.65f; f = 1500f + 1300f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.3f)) - 600f * u; amp = MathF.Sin(MathF.PI * u); }
            phase += f / Rate;
            // A breathy whistle: a pure tone with a little noise riding on it.
            float noise = (float)(rng.NextDouble() * 2 - 1) * 0.08f;
            buf[i] = (MathF.Sin((float)(phase * 2 * System.Math.PI)) + noise) * amp * 0.6f;
        }
        Synth.FadeEdges(buf, Rate, 0.005f, 0.02f);
        return buf;
    }
}
