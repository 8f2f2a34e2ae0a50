/*
 * Checks the profile pictures and the radio, both through the real menu and in a small scene of
 * their own. The portrait tests click picture buttons or call changeimage, then compare the
 * picture on the profile button with AvatarPortraits. The nested Radio class builds a scene with a
 * sound bank and three short stations, so that stepping can be followed without the real music.
 * The last test compares the synthesised stations as raw samples, using Outline to reduce each to
 * a loudness curve and Correlation to compare two curves.
 */
using System.Numerics;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;
using Kickstand.Game.Menus;
using Kickstand.Game.Startup;

namespace Kickstand.Tests.Menus;

public sealed class ProfileAndRadioTests
{
    /// <summary>
    /// Buttons count from 1 and portraits from 0, so button 7 must show portrait 6.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 6)]
    [InlineData(10, 9)]
    public void A_picture_button_puts_its_portrait_on_the_profile_button_and_returns_to_the_menu(int button, int portrait)
    {
        using var m = new MenuFixture();
        m.Host.Click("profileimage");
        Assert.True(m.Active("profilepannel"));
        m.Host.Click("changeimage " + button);
        Assert.False(m.Active("profilepannel"));
        Assert.True(m.Active("main_menu_panel"));
        Assert.Same(AvatarPortraits.All[portrait], m.Obj("profileimage").GetComponent<UiImage>()!.picture);
        // The name is read only after another frame has run, while the picture is already in place
        // right after the click.
        m.Host.Frames(1);
        Assert.Equal(AvatarPortraits.All[portrait].name, UiQuery.TextOf(m.Obj("profilename")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void A_number_without_a_picture_changes_nothing(int i)
    {
        using var m = new MenuFixture();
        m.Host.Click("profileon");
        // Calling the method directly lets the test pass numbers outside the range of the picture
        // buttons. Such a number must also leave the panel open, which a valid choice would close.
        var manager = m.Obj("profilepannel").GetComponent<profilemanager>()!;
        var before = manager.profileimage!.picture;
        manager.changeimage(i);
        Assert.Same(before, manager.profileimage.picture);
        Assert.True(m.Active("profilepannel"));
    }

    [Fact]
    public void The_portraits_are_distinct_faceted_pictures_inside_their_round_frame()
    {
        var all = AvatarPortraits.All;
        Assert.True(all.Count >= 8);
        Assert.Equal(all.Count, all.Select(p => p.name).Distinct().Count());
        // Points lie in a unit square with its centre at (0.5, 0.5), so the frame has radius 0.5;
        // the extra 0.002 allows for rounding.
        foreach (var p in all)
        {
            Assert.True(p.TriangleCount > 60, $"{p.name} has only {p.TriangleCount} facets");
            // Drawn in a round badge: nothing may stick out of the circle.
            foreach (var q in p.Points) Assert.True(Vector2.Distance(q, new Vector2(0.5f, 0.5f)) <= 0.502f, $"{p.name}: {q} lies outside the frame");
            // Colours are compared after conversion to 32-bit values, so shades that differ by
            // less than one step count as the same.
            Assert.True(p.Colors.Select(c => c.ToRgba32()).Distinct().Count() > 12, $"{p.name} has too few shades for facets");
        }
    }

    /// <summary>A scene with the sound bank and a radio of three small stations.</summary>
    sealed class Radio : IDisposable
    {
        public readonly GameHost Game = new();
        public readonly radiomanager Manager;
        public readonly AudioClip[] Stations = { Clip("a"), Clip("b"), Clip("c") };

        public Radio(AudioClip? playingBefore = null)
        {
            SceneManager.Register("radio test", -1, _ =>
            {
                // The sound bank is made along with the radio because the radio plays through its
                // mainsound source, which Music also reads.
                SharedObjects.SoundBank();
                new GameObject("radio").AddComponent<radiomanager>(r => r.sounds = new List<AudioClip>(Stations));
            });
            Game.Host.Load("radio test");
            Manager = Game.Host.Find("radio")!.GetComponent<radiomanager>()!;
            // This has to happen between the load and the first frame, so that the radio finds
            // music already playing when it starts to run.
            if (playingBefore != null) { Music.clip = playingBefore; Music.Play(); }
            Game.Host.Frames(1);
        }

        static AudioClip Clip(string name) => new(name, new float[100]);
        public AudioSource Music => SoundManager.Instance!.mainsound;
        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void At_start_the_first_station_is_loaded_and_nothing_is_started_or_stopped()
    {
        // The first station replaces the clip in both cases, but the playing state is kept:
        // silence stays silent and running music keeps running.
        using (var r = new Radio())
        {
            Assert.Same(r.Stations[0], r.Music.clip);
            Assert.False(r.Music.isPlaying);
            Assert.Equal(0, r.Manager.count);
        }
        using (var r = new Radio(playingBefore: SoundClips.Music))
        {
            Assert.Same(r.Stations[0], r.Music.clip);
            Assert.True(r.Music.isPlaying);
        }
    }

    [Theory]
    // Presses: '>' next, '<' back. Expected after each press: the station playing, '-' for off.
    [InlineData(">>>>", "12-0")]
    [InlineData("<<<", "-21")]
    [InlineData(">>><<", "12--2")]
    [InlineData("<>>", "--0")]
    [InlineData(">>>>>>>", "12-012-")]
    public void The_buttons_step_through_the_stations_with_off_between_the_last_and_the_first(string presses, string expected)
    {
        using var r = new Radio();
        // Each press needs exactly one expected character, or the loop would run past the end or
        // leave some unchecked.
        Assert.Equal(presses.Length, expected.Length);
        for (int i = 0; i < presses.Length; i++)
        {
            if (presses[i] == '>') r.Manager.changesoundnext(); else r.Manager.changesoundprevious();
            if (expected[i] == '-')
            {
                Assert.False(r.Music.isPlaying, $"press {i + 1}: music still playing");
                // Off has two counts, one before the first station and one after the last, and
                // either is accepted.
                Assert.True(r.Manager.count is -1 or 3, $"press {i + 1}: count {r.Manager.count}");
            }
            else
            {
                int station = expected[i] - '0';
                Assert.True(r.Music.isPlaying, $"press {i + 1}: nothing playing");
                Assert.Same(r.Stations[station], r.Music.clip);
                Assert.Equal(station, r.Manager.count);
            }
        }
    }

    [Fact]
    public void The_menu_radio_names_the_station_in_the_settings_and_keeps_the_music_it_has_not_played_unmade()
    {
        using var m = new MenuFixture();
        var stations = RadioStations.All;
        // The loop starts at 1 because station 0 is loaded at start. It has to run before the
        // first click, since tuning in is what makes a station.
        for (int i = 1; i < stations.Count; i++) Assert.False(stations[i].IsMade, $"{stations[i].name} was made before anyone tuned in");
        m.Host.Click("show_setting");
        Assert.Equal("Radio off", UiQuery.TextOf(m.Obj("radiostation")));
        m.Host.Click("changesoundnext");
        Assert.Equal("Night Drive", UiQuery.TextOf(m.Obj("radiostation")));
        Assert.Same(stations[1], SoundManager.Instance!.mainsound.clip);
        m.Host.Click("changesoundprevious");
        Assert.Equal("Kickstand FM", UiQuery.TextOf(m.Obj("radiostation")));
        m.Host.Click("changesoundprevious");
        Assert.Equal("Radio off", UiQuery.TextOf(m.Obj("radiostation")));
    }

    [Fact]
    public void Every_station_is_music_of_its_own()
    {
        var made = RadioStations.SynthesiseOnDemand();
        // The menu's own music is compared along with the synthesised stations, so none of them
        // may resemble it either.
        var clips = new List<float[]> { SoundClips.Music.ToFloats() };
        clips.AddRange(made);
        var lengths = new HashSet<int>();
        foreach (var s in clips)
        {
            double sum = 0;
            foreach (var v in s) sum += v * v;
            // The root mean square measures average loudness; the range rules out near silence as
            // well as a signal that sits close to full scale.
            double rms = Math.Sqrt(sum / s.Length);
            Assert.InRange(rms, 0.05, 0.7);
            Assert.All(s, v => Assert.InRange(v, -1f, 1f));
            // Add returns false for a length that is already in the set, so two clips of equal
            // length fail here.
            Assert.True(lengths.Add(s.Length), "two stations share a tempo"); // eight bars each: the length is the tempo
        }
        // The loudness outlines (beats and chords) of any two stations hardly match.
        for (int a = 0; a < clips.Count; a++)
            for (int b = a + 1; b < clips.Count; b++)
                Assert.InRange(Correlation(Outline(clips[a]), Outline(clips[b])), -0.6, 0.6);
    }

    /// <summary>The loudness in windows of 50 ms over the first eight seconds.</summary>
    static double[] Outline(float[] s)
    {
        // 32000 samples a second times 0.05 s is 1600, and 160 such windows make eight seconds.
        // Window 2, for example, covers samples 3200 to 4799.
        const int window = 1600; // 50 ms at 32 kHz
        var o = new double[160];
        for (int w = 0; w < o.Length; w++)
        {
            double sum = 0;
            // A clip shorter than eight seconds leaves its remaining windows at zero instead of
            // reading past the end.
            for (int i = w * window; i < (w + 1) * window && i < s.Length; i++) sum += Math.Abs(s[i]);
            o[w] = sum / window;
        }
        return o;
    }

    /// <summary>
    /// Pearson correlation: 1 for the same shape, near 0 for unrelated ones, -1 for opposite ones.
    /// Subtracting the means and dividing by the spread makes overall volume irrelevant: {1,2,3}
    /// and {2,4,6} give 4 / sqrt(2 * 8) = 1. Both arrays need the same length, and a constant one
    /// would give NaN.
    /// </summary>
    static double Correlation(double[] x, double[] y)
    {
        double mx = x.Average(), my = y.Average(), sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < x.Length; i++) { sxy += (x[i] - mx) * (y[i] - my); sxx += (x[i] - mx) * (x[i] - mx); syy += (y[i] - my) * (y[i] - my); }
        return sxy / Math.Sqrt(sxx * syy);
    }
}
