/*
 * Checks the accessibility settings (text size, colour-safe palette, calm effects) both as stored
 * values and by what they change on screen. The settings are driven through their own setters,
 * through raw saved values and through clicks on the display page. Seen measures how far apart two
 * colours look to a colour-blind eye, and the palette test holds the checkpoint and finish colours
 * to a least distance. CalmEffectsTests counts the firework shells in the air with the setting on
 * and off.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.State;
using Kickstand.Tests.Menus;

namespace Kickstand.Tests.State;

public class AccessSettingsTests
{
    [Fact]
    public void Access_keys_are_their_own_and_a_fresh_save_reads_100_percent_as_built()
    {
        using var g = new GameHost();
        // The names must differ from those of the other setting groups, because two settings with
        // one name would overwrite each other in the save.
        var taken = Keys.All.Concat(DisplaySettings.All).Concat(ControlSettings.All).Select(k => k.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var k in AccessSettings.All) Assert.DoesNotContain(k.Name, taken);
        Assert.Equal((100, false, false), (AccessSettings.TextPercent, AccessSettings.ColourSafeOn, AccessSettings.CalmOn));
    }

    [Theory]
    [InlineData(125, 125)]
    [InlineData(150, 150)]
    [InlineData(130, 100)]   // not offered: as built
    [InlineData(-5, 100)]
    public void The_text_size_is_one_of_the_offered_sizes_and_the_interface_follows(int asked, int kept)
    {
        using var g = new GameHost();
        AccessSettings.SetTextSize(asked);
        Assert.Equal(kept, AccessSettings.TextPercent);
        // The scale follows the size that was kept, not the one asked for: 130 is stored as 100
        // and gives 1.0.
        Assert.Equal(kept / 100f, UiText.textScale);
        // Writes past the setter, so here the reading side has to turn a size that is not offered
        // into 100.
        PlayerPrefs.SetInt(AccessSettings.TextSize.Name, asked);   // a save edited by hand reads the same
        Assert.Equal(kept, AccessSettings.TextPercent);
    }

    [Fact]
    public void The_display_page_steps_the_text_size_and_the_two_switches()
    {
        using var m = new MenuFixture();
        var h = m.Host;
        h.Click("show_setting");
        h.Click("display settings");
        h.Click("text size");
        Assert.Equal((125, 1.25f), (AccessSettings.TextPercent, UiText.textScale));
        // The button goes round the offered sizes: 125 to 150, then back to 100.
        h.Click("text size"); h.Click("text size");
        Assert.Equal(100, AccessSettings.TextPercent);
        h.Click("colour safe"); h.Click("calm effects");
        Assert.True(AccessSettings.ColourSafeOn && AccessSettings.CalmOn);
        Assert.Equal("On +", m.Obj("colour safe").GetComponentInChildren<UiText>()!.text);
        m.Game.AssertNoFaults();
    }

    // The gates' and the finish's colours, seen as each common colour blindness sees them (linear-light simulation
    // matrices at full severity: red-, green- and blue-blind): the colour-safe palette keeps them far apart for all
    // three (the palette as built comes to about 0.7 for the red-green kinds).
    static readonly float[][,] Blindness =
    [
        new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    ];

    /// <summary>
    /// Distance between two colours after the matrix m, in linear light. 0 means they look the
    /// same; black against white gives about 1.73, the square root of 3, the most the clamped range
    /// allows.
    /// </summary>
    static float Seen(Color a, Color b, float[,] m)
    {
        // Undoes the sRGB curve, since the matrices apply to linear light and not to stored colour
        // values.
        static float Lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        float[] A = [Lin(a.r), Lin(a.g), Lin(a.b)], B = [Lin(b.r), Lin(b.g), Lin(b.b)];
        float d = 0f;
        for (int i = 0; i < 3; i++)
        {
            float x = 0f, y = 0f;
            for (int j = 0; j < 3; j++) { x += m[i, j] * A[j]; y += m[i, j] * B[j]; }
            // The matrices have negative entries and some above 1, so a result can leave the
            // displayable range: pure red through the third one gives 1.256 in the red channel and
            // counts as 1.
            float diff = Math.Clamp(x, 0f, 1f) - Math.Clamp(y, 0f, 1f);
            d += diff * diff;
        }
        return MathF.Sqrt(d);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_colour_safe_palette_keeps_checkpoints_and_the_finish_apart_for_colour_blind_eyes(int kind)
    {
        using var g = new GameHost();
        // Switched on before the two colours are read, as they depend on the setting.
        AccessSettings.ColourSafe.Set(1);
        float apart = Seen(AccessSettings.Checkpoint, AccessSettings.Finish, Blindness[kind]);
        Assert.True(apart >= 0.9f, $"only {apart:0.00} apart");
    }
}

/// <summary>
/// Fires the city's fireworks once and looks at which emitters hold particles at a chosen moment.
/// </summary>
public class CalmEffectsTests
{
    // Four shells burst in turn as built; with calm effects one, so the sky never fills with flashing sparks.
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 1)]
    public void Calm_effects_send_up_one_soft_shell(bool calm, int shells)
    {
        using var g = new GameHost();
        // Stored before the component exists, so whichever of its steps reads the setting finds it
        // in place.
        AccessSettings.CalmEffects.Set(calm ? 1 : 0);
        var go = new Kickstand.Engine.Core.GameObject("fireworks");
        var fw = go.AddComponent<Kickstand.Game.Modes.City.Fireworks>();
        // Switching the object off and on enables the component anew, as when a reached gate sets
        // it off.
        go.SetActive(false);
        go.SetActive(true);
        // At 1.3 s all four shells must have burst and still have sparks alive, or the count for
        // the normal case falls short.
        g.Host.Advance(1.3f);
        int bursting = 0;
        foreach (var e in go.GetComponentsInChildren<Kickstand.Engine.Rendering.ParticleEmitter>()) if (e.particleCount > 0) bursting++;
        Assert.Equal(shells, bursting);
        if (calm) Assert.True(go.GetComponentsInChildren<Kickstand.Engine.Rendering.ParticleEmitter>()[0].startColor.r < 0.6f, "the calm shell is dimmed");
    }
}
