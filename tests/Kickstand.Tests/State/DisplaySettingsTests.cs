/*
 * Checks how DisplaySettings turns saved preferences, presets and command line values into the
 * settings in effect, and how RenderQuality carries them to the renderer. Both are reached through
 * static members, so tests that touch the save open a GameHost first and then write and read
 * without holding a settings object. Several tests go round DisplaySettings and use PlayerPrefs
 * directly, to pin the stored keys or to plant bad values. Tests that assign RenderQuality
 * themselves put it back with Reset in a finally block.
 */
using Kickstand.Engine;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Storage;
using Kickstand.Game.State;

namespace Kickstand.Tests.State;

public class DisplaySettingsTests
{
    [Fact]
    public void A_fresh_save_reads_windowed_synced_uncapped_high_quality_at_1280x720()
    {
        // Nothing is written to this host before the reads, so each value below is the default for
        // an absent key.
        using var g = new GameHost();
        Assert.Equal((1280, 720), DisplaySettings.Size);
        Assert.False(DisplaySettings.FullScreenOn);
        Assert.True(DisplaySettings.VSyncOn);
        Assert.Equal(0, DisplaySettings.Cap);
        Assert.False(DisplaySettings.SmoothingOn);
        Assert.Equal("High", DisplaySettings.PresetLabel);
        Assert.Equal(DisplaySettings.Presets[2], DisplaySettings.Quality);
    }

    // The new keys must never collide with the game's own keys.
    [Fact]
    public void No_setting_key_reuses_a_game_key()
    {
        // The comparison is ordinal because game keys may differ by case alone, as M2Highestlevel
        // and M2HighestLevel do.
        var game = Keys.All.Select(k => k.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var k in DisplaySettings.All) Assert.DoesNotContain(k.Name, game);
        // A name used twice among the display keys would make the distinct count smaller than the
        // full one.
        Assert.Equal(DisplaySettings.All.Count(), DisplaySettings.All.Select(k => k.Name).Distinct().Count());
    }

    [Theory]
    [InlineData(0, "Low")]
    [InlineData(1, "Medium")]
    [InlineData(2, "High")]
    public void A_preset_sets_and_saves_every_part_and_the_renderer_follows(int preset, string label)
    {
        using var g = new GameHost();
        DisplaySettings.SetPreset(preset);
        var q = DisplaySettings.Presets[preset];
        Assert.Equal(label, DisplaySettings.PresetLabel);
        Assert.Equal(q, DisplaySettings.Quality);
        // The key is spelled out here so that renaming it, which would orphan existing saves,
        // fails the test.
        Assert.Equal(q.DrawDistance, PlayerPrefs.GetFloat("QualityDrawDistance"));
        Assert.Equal(q.Shadows ? 1 : 0, PlayerPrefs.GetInt("QualityShadows"));
        // No frame runs and no scene loads after SetPreset, so the renderer's static values must
        // change within that call.
        Assert.Equal((q.DrawDistance, q.FarCopyDistance, q.FogDistance, q.SceneryDensity, q.Shadows),
            (RenderQuality.drawDistance, RenderQuality.farCopyDistance, RenderQuality.fogDistance, RenderQuality.sceneryDensity, RenderQuality.shadows));
    }

    [Fact]
    public void A_part_set_alone_makes_the_preset_custom_until_the_parts_match_one_again()
    {
        using var g = new GameHost();
        DisplaySettings.SetPreset(1);
        DisplaySettings.SetPart(DisplaySettings.FogDistance, 1.25f);
        Assert.Equal("Custom", DisplaySettings.PresetLabel);
        Assert.Equal(1.25f, RenderQuality.fogDistance);
        // The label comes from comparing the parts with the presets: putting Medium's fog distance
        // back is enough, with no second SetPreset.
        DisplaySettings.SetPart(DisplaySettings.FogDistance, DisplaySettings.Presets[1].FogDistance);
        Assert.Equal("Medium", DisplaySettings.PresetLabel);
        DisplaySettings.SetPart(DisplaySettings.Shadows, 0);
        Assert.False(RenderQuality.shadows);
    }

    // A hand-edited or damaged save must not make the world vanish or the loop spin at an odd rate.
    [Theory]
    [InlineData("QualityDrawDistance", float.NaN, 1f)]
    [InlineData("QualityDrawDistance", 0f, 0.25f)]
    [InlineData("QualityFogDistance", 50f, 2f)]
    public void Out_of_range_saved_parts_are_read_within_bounds(string key, float saved, float read)
    {
        using var g = new GameHost();
        // Writing through PlayerPrefs skips SetPart, so only the read can bring the value into
        // bounds. Zero rises to 0.25 and 50 drops to 2, but NaN compares false with both bounds
        // and would slip through a plain clamp, so it has to become 1 separately.
        PlayerPrefs.SetFloat(key, saved);
        var q = DisplaySettings.Quality;
        Assert.Equal(read, key == "QualityFogDistance" ? q.FogDistance : q.DrawDistance);
    }

    [Theory]
    [InlineData(75, 0)]
    [InlineData(144, 144)]
    [InlineData(-1, 0)]
    public void Only_offered_frame_caps_are_read_back(int saved, int cap)
    {
        using var g = new GameHost();
        // A rate that is not offered reads as 0, uncapped, and is not moved to the nearest choice:
        // 75 gives 0 while 144 is kept.
        PlayerPrefs.SetInt("DisplayFrameCap", saved);
        Assert.Equal(cap, DisplaySettings.Cap);
    }

    [Fact]
    public void Command_line_values_win_for_the_run_and_leave_the_save_alone_until_the_page_changes_them()
    {
        using var g = new GameHost();
        DisplaySettings.SetSize(1600, 900);
        DisplaySettings.Overrides = new() { Size = (800, 600), FullScreen = true, VSync = false };
        // The cap is saved as 60, yet Cap must still read 0 while the override turns vsync off.
        DisplaySettings.FrameCap.Set(60);
        Assert.Equal((800, 600), DisplaySettings.Size);
        Assert.True(DisplaySettings.FullScreenOn);
        Assert.Equal(0, DisplaySettings.Cap); // uncapped on the command line: no cap either
        Assert.Equal((1600, 900), DisplaySettings.SavedSize);
        // FullScreenOn is true only through the override; the stored key still holds 0.
        Assert.Equal(0, DisplaySettings.FullScreen.GetInt());

        // Choosing a size ends the size override, so 1920x1080 replaces 800x600 at once and is
        // also what the window is asked to take.
        DisplaySettings.SetSize(1920, 1080);
        Assert.Equal((1920, 1080), DisplaySettings.Size);
        Assert.Equal((1920, 1080), Screen.TakeRequestedSize());
    }

    [Theory]
    [InlineData(1920, 1080, new[] { 1280, 1366, 1600, 1920 })]
    [InlineData(1440, 900, new[] { 1280, 1366, 1440 })]
    [InlineData(1024, 768, new[] { 1024 })]
    public void The_size_list_holds_the_common_sizes_that_fit_and_ends_with_the_desktops_own(int w, int h, int[] widths)
    {
        var list = DisplaySettings.SizeChoices(w, h);
        // On a 1440x900 desktop 1600 is too wide, so 1440 follows 1366. A desktop of 1920 matches
        // a common size and is listed once, and at 1024 no common size fits.
        Assert.Equal(widths, list.Select(s => s.W).ToArray());
        Assert.Equal((w, h), list[^1]);
    }

    [Theory]
    [InlineData(10, 1f, 10)]
    [InlineData(10, 0.35f, 4)]
    [InlineData(2, 0.35f, 1)]
    [InlineData(0, 0.35f, 0)]
    public void Scenery_density_thins_what_a_level_plants_but_keeps_at_least_one(int full, float density, int placed)
    {
        RenderQuality.sceneryDensity = density;
        // 10 at 0.35 is 3.5 and gives 4; 2 at 0.35 is 0.7 and gives 1. Zero stays zero, so the
        // minimum of one applies only where there was something to plant.
        try { Assert.Equal(placed, RenderQuality.Scenery(full)); }
        finally { RenderQuality.Reset(); }
    }

    // The moving crowds and traffic thin with the scenery; the waiting passengers (fares) all stay.
    [Fact]
    public void Scenery_density_thins_the_streets_traffic_and_walkers_but_not_the_passengers()
    {
        (int vehicles, int walkers, int passengers) Count(float density)
        {
            using var g = new GameHost();
            // The density has to be set before Load, because the vehicles and people are counted
            // straight after it with no frame run.
            RenderQuality.sceneryDensity = density;
            try
            {
                g.Host.Load("traffic test");
                var traffic = g.Host.Find("Traffic")!.transform;
                var people = traffic.Find("people")!;
                int waiting = 0;
                // Walkers and passengers share one parent, and only the name prefix tells them
                // apart.
                for (int i = 0; i < people.childCount; i++) if (people.GetChild(i).gameObject.name.StartsWith("passenger")) waiting++;
                return (traffic.Find("vehicles")!.childCount, people.childCount - waiting, waiting);
            }
            finally { RenderQuality.Reset(); }
        }
        var full = Count(1f);
        var thin = Count(0.35f);
        // The bound leaves one spare above the rounded-up share: 10 vehicles at 0.35 allow up to
        // 5.
        Assert.InRange(thin.vehicles, 1, (int)MathF.Ceiling(full.vehicles * 0.35f) + 1);
        Assert.InRange(thin.walkers, 1, (int)MathF.Ceiling(full.walkers * 0.35f) + 1);
        // The fixed count keeps the next comparison from passing with no passengers in either
        // scene.
        Assert.Equal(2, full.passengers);
        Assert.Equal(full.passengers, thin.passengers);
    }
}
