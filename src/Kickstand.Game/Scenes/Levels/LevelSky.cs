/*
 * Turns a time of day and a riding ground into one immutable set of sky, fog and light values,
 * then writes them to the scene. Preset supplies the base values and For blends them with the
 * ground's own. The result changes nothing on screen until Apply or ApplyWithSun is called on it.
 */
namespace Kickstand.Game.Scenes.Levels;

/// <summary>Sky, fog and sunlight of a level: its time of day, pulled toward the chosen ground's weather.</summary>
public sealed record LevelSky(
    Color Sky, Color Horizon, Color Fog, Color Ambient, Color Sun, float SunIntensity, float SunPitch, float SunYaw,
    float FogStart, float FogEnd, bool Lamps)
{
    /// <summary>
    /// A look without its own arm gets the last preset, so a new SkyLook value runs without an
    /// error.
    /// </summary>
    public static LevelSky Preset(SkyLook look) => look switch
    {
        SkyLook.Morning => new(Color.Hex(0x86B6E6), Color.Hex(0xF4DCC6), Color.Hex(0xE8DCD2), new Color(0.50f, 0.50f, 0.56f),
            new Color(1f, 0.9f, 0.78f), 0.95f, 28f, 110f, 110f, 420f, false),
        SkyLook.Golden => new(Color.Hex(0x6D8CC4), Color.Hex(0xFFC47E), Color.Hex(0xF0C694), new Color(0.52f, 0.43f, 0.38f),
            new Color(1f, 0.78f, 0.52f), 1.05f, 17f, -70f, 120f, 440f, false),
        SkyLook.Dusk => new(Color.Hex(0x29306A), Color.Hex(0xE38A5C), Color.Hex(0x7E6478), new Color(0.44f, 0.40f, 0.50f),
            new Color(1f, 0.62f, 0.46f), 0.7f, 9f, -100f, 70f, 300f, true),
        SkyLook.Overcast => new(Color.Hex(0x8F9BA7), Color.Hex(0xC7CDD3), Color.Hex(0xBAC0C6), new Color(0.60f, 0.62f, 0.65f),
            new Color(0.86f, 0.88f, 0.92f), 0.55f, 62f, 20f, 60f, 290f, false),
        _ => new(Color.Hex(0x5B9BE0), Color.Hex(0xCFE3F5), Color.Hex(0xC9DDEE), new Color(0.45f, 0.48f, 0.55f),
            new Color(1f, 0.97f, 0.9f), 1f, 52f, 35f, 140f, 480f, false),
    };

    /// <summary>The level's sky on the chosen ground: dirt hazes it, snow greys it and closes the fog in.</summary>
    public static LevelSky For(SkyLook look, RideEnvironment env)
    {
        var s = Preset(look);
        // Ground 0 keeps the preset exactly, fog distances included.
        if (env.Index == 0) return s;
        float k = env.Index == 2 ? 0.5f : 0.3f;
        // The sun's colour, strength and angles and Lamps carry over from the preset. Fog
        // distances take the nearer value instead of blending: Dusk's start of 70 stays 70 against
        // a ground's 100, but drops to 50 against 50.
        return s with
        {
            Sky = Color.Lerp(s.Sky, env.Sky, k), Horizon = Color.Lerp(s.Horizon, env.Horizon, k), Fog = Color.Lerp(s.Fog, env.Fog, k),
            Ambient = Color.Lerp(s.Ambient, env.Ambient, k),
            FogStart = MathF.Min(s.FogStart, env.FogStart), FogEnd = MathF.Min(s.FogEnd, env.FogEnd),
        };
    }

    /// <summary>Sets the sky and fog and puts the sun in the scene.</summary>
    public GameObject ApplyWithSun()
    {
        Apply();
        // Each call creates another sun, so repeating it adds a second light.
        var sun = new GameObject("sun");
        sun.transform.rotation = Euler.ToQuaternion(SunPitch, SunYaw, 0f);
        sun.AddComponent<Light>(l => { l.color = Sun; l.intensity = SunIntensity; });
        return sun;
    }

    /// <summary>
    /// Writes shared render settings, so the last call wins; the sun values and Lamps are not
    /// applied here.
    /// </summary>
    public void Apply()
    {
        RenderSettings.skyColor = Sky;
        RenderSettings.horizonColor = Horizon;
        RenderSettings.fogColor = Fog;
        RenderSettings.ambientLight = Ambient;
        RenderSettings.fogStart = FogStart;
        RenderSettings.fogEnd = FogEnd;
    }
}
