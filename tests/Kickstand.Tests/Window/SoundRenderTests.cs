using Xunit.Abstractions;
using Kickstand.Desktop.Audio;
using Kickstand.Engine;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;
using Kickstand.Game.Scenes;
using Kickstand.Game.Scenes.TestGrounds;
using Kickstand.Game.Startup;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;
using Kickstand.Game.Vehicles.Car;
using Kickstand.Platform.VehicleKit;
using Kickstand.Tests.Menus;
using Kickstand.Tests.TrafficRun;

namespace Kickstand.Tests.Window;

/// <summary>
/// The game's sound as the device gets it, rendered without a device (see <see cref="SoundCheck"/>): each sound is
/// heard and none is clipped, loops join without a click, engines rise with their revs, the sliders scale what they
/// say, a pause mutes and a scene's sounds go with it. Each test also leaves a WAV file to listen to.
/// </summary>
public sealed class SoundRenderTests(ITestOutputHelper output)
{
    static readonly Dictionary<string, Func<AudioClip>> clips = new()
    {
        ["music"] = () => SoundClips.Music,
        ["applause"] = () => SoundClips.Applause,
        ["win"] = () => SoundClips.WinJingle,
        ["loss"] = () => SoundClips.Loss,
        ["horn"] = () => SoundClips.Horn,
        ["checkpoint"] = () => SoundClips.Checkpoint,
        ["click"] = () => SoundClips.Click,
        ["go"] = () => SoundClips.Go,
        ["car engine"] = () => CarSounds.Engine(truck: false),
        ["truck engine"] = () => CarSounds.Engine(truck: true),
        ["tyre squeal"] = () => CarSounds.Squeal,
        ["bike engine"] = () => BikeSounds.EngineHum,
        ["skid"] = () => BikeSounds.SkidNoise,
        ["radio Night Drive"] = () => Station(1),
        ["radio Dirt Track"] = () => Station(2),
        ["radio Island Time"] = () => Station(3),
        ["radio Pixel Rally"] = () => Station(4),
    };

    // The stations the radio makes when first tuned in, made here from the same code: the game's own clips stay
    // unmade, as a run that never tunes in has them.
    static readonly Lazy<float[][]> stations = new(RadioStations.SynthesiseOnDemand);
    static readonly Dictionary<int, AudioClip> stationClips = new();

    static AudioClip Station(int i)
    {
        if (!stationClips.TryGetValue(i, out var clip))
            stationClips[i] = clip = new AudioClip(RadioStations.Names[i], stations.Value[i - 1], RadioStations.All[i].SampleRate);
        return clip;
    }

    public static TheoryData<string> Clips => new(clips.Keys);

    /// <summary>The clips the game plays in a loop: the music, the radio and the engines' and tyres' sounds.</summary>
    public static TheoryData<string> Loops => new("music", "radio Night Drive", "radio Dirt Track", "radio Island Time", "radio Pixel Rally",
        "car engine", "truck engine", "tyre squeal", "bike engine", "skid");

    static AudioSource Speaker(AudioClip clip, bool loop = false) =>
        new GameObject("speaker " + clip.name).AddComponent<AudioSource>(a => { a.clip = clip; a.loop = loop; });

    // A clip too quiet to hear means a broken synthesiser or a voice that never started; a sample at full scale means
    // the clip or the mix clipped. The ranges are those of a game's effects and music mixed at full volume.
    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_sound_is_heard_at_full_volume_and_never_clipped(string name)
    {
        using var g = new GameHost();
        var ear = new SoundCheck(g.Host);
        var clip = clips[name]();
        Speaker(clip).Play();
        var pcm = ear.Run(MathF.Min(clip.length, 30f));
        ear.Save("clip-" + name);
        var (peak, rms, clipped) = SoundCheck.Measure(pcm);
        output.WriteLine($"{name}: peak {peak:0.000}, RMS {rms:0.000}, {clipped} clipped");
        Assert.Equal(0, clipped);
        Assert.InRange(peak, 0.1f, 0.98f);
        Assert.InRange(rms, 0.02f, 0.5f);
    }

    // A loop whose end does not meet its start clicks once a turn: the step across the join, in the clip and in the
    // mix as it wraps, is no larger than the clip's own largest step between neighbouring samples.
    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_without_a_click(string name)
    {
        using var g = new GameHost();
        var ear = new SoundCheck(g.Host);
        var clip = clips[name]();
        var pcm = clip.Pcm;
        int largest = 0;
        for (int i = 1; i < pcm.Length; i++) largest = Math.Max(largest, Math.Abs(pcm[i] - pcm[i - 1]));
        int join = Math.Abs(pcm[0] - pcm[^1]);
        Assert.True(join <= largest, $"{name}: the join steps {join}, the clip's largest step is {largest}");

        // As mixed: the last half second of one turn and the first of the next.
        Speaker(clip, loop: true).Play();
        g.Host.Frames(1);
        float skip = clip.length - 0.5f;
        ear.Audio.Render(new short[(int)(skip * SoundCheck.Rate) * Mixer.Channels]);
        var seam = ear.Mix(1f);
        ear.Save("seam-" + name);
        int wrap = (int)(0.5f * SoundCheck.Rate);
        int atJoin = SoundCheck.LargestStep(seam, wrap - 50, wrap + 50);
        output.WriteLine($"{name}: join {join}, mixed join {atJoin}, largest step {largest}");
        Assert.True(atJoin <= largest, $"{name}: the mix steps {atJoin} where it wraps, the clip's largest step is {largest}");
        Assert.True(SoundCheck.Measure(seam).Rms > 0.01f, $"{name}: the loop fell silent at its join");
    }

    /// <summary>Each slider of the settings panel, the sound it should scale (the bank's horn or music, or a scene's engine) and by how much (the others left at full).</summary>
    public static TheoryData<string, float, string, float> Sliders => new()
    {
        { "soundchange", 0.5f, "HornSound", 0.5f },
        { "soundchange", 0f, "HornSound", 0f },
        { "soundchange", 0.25f, "mainsound", 1f },     // the effects' slider leaves the music alone
        { "musicchange", 0.5f, "mainsound", 0.5f },
        { "musicchange", 0.3f, "HornSound", 1f },      // and the music's leaves the effects
        { "masterchange", 0.5f, "HornSound", 0.5f },
        { "masterchange", 0.5f, "mainsound", 0.5f },
        { "masterchange", 0f, "mainsound", 0f },
        // A scene's own sound (an engine) follows the effects and the master volume, not the music's.
        { "soundchange", 0.5f, "engine", 0.5f },
        { "soundchange", 0f, "engine", 0f },
        { "musicchange", 0.5f, "engine", 1f },
        { "masterchange", 0.25f, "engine", 0.25f },
    };

    [Theory]
    [MemberData(nameof(Sliders))]
    public void The_settings_sliders_scale_what_they_say(string slider, float value, string source, float expected)
    {
        using var m = new MenuFixture();
        var ear = new SoundCheck(m.Host);
        var bank = SoundManager.Instance!;
        var speaker = source switch
        {
            "mainsound" => bank.mainsound,
            "HornSound" => bank.HornSound,
            _ => Speaker(CarSounds.Engine(truck: false), loop: true),
        };
        m.Host.Click("show_setting");
        m.Host.Advance(1f);
        SoundCheck.Hush();
        m.Host.Frames(1);

        speaker.Play();
        float full = SoundCheck.Measure(ear.Run(1f)).Rms;
        speaker.Stop();
        m.Host.Frames(1);
        UiQuery.FindSlider(slider)!.value = value;
        speaker.Play();
        float scaled = SoundCheck.Measure(ear.Run(1f)).Rms;
        speaker.Stop();
        ear.Save($"slider-{slider}-{value:0.##}-{source}");

        output.WriteLine($"{slider} {value}: {source} RMS {full:0.0000} at full, {scaled:0.0000} scaled ({scaled / full:0.000})");
        Assert.True(full > 0.02f, $"{source} is not heard at full volume");
        Assert.InRange(scaled / full, expected - 0.01f, expected + 0.01f);
        m.Game.AssertNoFaults();
    }

    // Between 0.25 s windows of a run with the throttle held, the engine's sound must rise and fall with the
    // engine: the crossings a second of what is heard follow the revs (car) or the speed (bike, whose note is its speed).
    const float Window = 0.25f;

    [Fact]
    public void The_car_engine_sounds_higher_as_its_revs_rise()
    {
        using var g = GameHost.InScene(CarTestGround.SceneName);
        var ear = new SoundCheck(g.Host);
        g.Host.Frames(3);
        var car = PlayerSeat.Current!.Body!.GetComponent<CarController>()!;
        g.Host.Key(KeyCode.Up, true);
        var revs = new List<float>();
        var heard = new List<float>();
        for (int w = 0; w < 40; w++)
        {
            float sum = 0; int n = 0;
            var pcm = ear.Run(Window, () => { sum += car.Rpm; n++; });
            revs.Add(sum / n);
            heard.Add(SoundCheck.Crossings(pcm));
        }
        g.Host.Key(KeyCode.Up, false);
        ear.Save("car-run-throttle-10s");
        AssertFollows("car", revs, heard);
        g.AssertNoFaults();
    }

    [Fact]
    public void The_bike_engine_sounds_higher_as_it_speeds_up()
    {
        using var g = GameHost.InScene(SceneNames.BikeTestTrack);
        var ear = new SoundCheck(g.Host);
        g.Host.Frames(3);
        g.Host.Click("ride");
        var body = PlayerSeat.Current!.Body!.transform.parent!.gameObject.GetComponent<ArcadeBikeController>()!;
        g.Host.Key(KeyCode.Up, true);
        var speed = new List<float>();
        var heard = new List<float>();
        for (int w = 0; w < 20; w++)
        {
            float sum = 0; int n = 0;
            var pcm = ear.Run(Window, () => { sum += MathF.Abs(body.carVelocity.Z); n++; });
            speed.Add(sum / n);
            heard.Add(SoundCheck.Crossings(pcm));
        }
        g.Host.Key(KeyCode.Up, false);
        ear.Save("bike-run-throttle-5s");
        AssertFollows("bike", speed, heard);
        g.AssertNoFaults();
    }

    void AssertFollows(string what, List<float> engine, List<float> heard)
    {
        string table = string.Join(", ", engine.Select((e, i) => $"{e:0}:{heard[i]:0}"));
        output.WriteLine($"{what}: r = {SoundCheck.Correlation(engine, heard):0.000}; engine:crossings {table}");
        Assert.True(engine.Max() > engine.Min() * 1.5f, $"{what}: the run hardly changed the engine ({table})");
        double r = SoundCheck.Correlation(engine, heard);
        Assert.True(r > 0.9, $"{what}: the sound follows the engine with r = {r:0.00} ({table})");
        int low = engine.IndexOf(engine.Min()), high = engine.IndexOf(engine.Max());
        Assert.True(heard[high] > heard[low] * 1.3f, $"{what}: {heard[low]:0} crossings/s at the lowest, {heard[high]:0} at the highest ({table})");
    }

    [Fact]
    public void Pausing_a_traffic_run_mutes_everything_and_resuming_brings_it_back()
    {
        using var f = new RunFixture(mode: 1, level: 1);
        var ear = new SoundCheck(f.Game.Host);
        var music = SoundManager.Instance!.mainsound;
        music.Play();
        float playing = SoundCheck.Measure(ear.Run(1f)).Rms;
        f.Play.pause();
        var paused = SoundCheck.Measure(ear.Run(1f));
        f.Play.resume();
        float resumed = SoundCheck.Measure(ear.Run(1f)).Rms;
        ear.Save("traffic-run-play-pause-resume");

        output.WriteLine($"RMS {playing:0.0000} playing, peak {paused.Peak} paused, RMS {resumed:0.0000} resumed");
        Assert.True(playing > 0.02f, $"nothing heard before the pause (RMS {playing:0.000})");
        Assert.Equal(0f, paused.Peak);
        Assert.InRange(resumed, playing * 0.5f, playing * 2f);
        Assert.True(music.isPlaying);
    }

    // The window losing the focus silences the mix only when the player keeps "mute in the background" on; the
    // sound comes back, where the music has got to, as soon as the window has the focus again.
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void The_window_in_the_background_mutes_the_game_when_the_player_wants(bool muteAway, bool away, bool heard)
    {
        using var g = new GameHost();
        var ear = new SoundCheck(g.Host);
        AudioSettings.SetMuteInBackground(muteAway);
        Speaker(SoundClips.Music, loop: true).Play();
        float before = SoundCheck.Measure(ear.Run(0.5f)).Rms;
        AudioListener.inBackground = away;
        var meanwhile = SoundCheck.Measure(ear.Run(0.5f));
        AudioListener.inBackground = false;
        float after = SoundCheck.Measure(ear.Run(0.5f)).Rms;
        ear.Save($"background-{(away ? "away" : "front")}-muting-{(muteAway ? "on" : "off")}");
        Assert.True(before > 0.02f && after > 0.02f, $"RMS {before:0.000} before, {after:0.000} after");
        if (heard) Assert.True(meanwhile.Rms > 0.02f, $"RMS {meanwhile.Rms:0.000} meanwhile");
        else Assert.Equal(0f, meanwhile.Peak);
    }

    // A ride's engine, skid and the rest belong to its scene: once the menu has replaced it, none of them may sound
    // on. With every live source stopped, the mix must be silence.
    [Fact]
    public void No_sound_of_a_scene_plays_on_after_the_scene_is_gone()
    {
        using var g = GameHost.InScene(CarTestGround.SceneName);
        var ear = new SoundCheck(g.Host);
        g.Host.Key(KeyCode.Up, true);
        var ride = SoundCheck.Measure(ear.Run(2f));
        g.Host.Key(KeyCode.Up, false);
        var rideSources = AudioSource.Live.Where(s => ear.Audio.IsPlaying(s)).ToList();
        Assert.NotEmpty(rideSources);
        Assert.True(ride.Rms > 0.02f, $"the ride was not heard (RMS {ride.Rms:0.000})");

        g.Host.Load(SceneNames.MainMenu);
        ear.Run(1f);
        foreach (var s in rideSources)
            if (!s.IsAlive) Assert.False(ear.Audio.IsPlaying(s), $"'{s.gameObject.name}' plays on after its scene");
        Assert.Equal(AudioSource.Live.Count, ear.Audio.VoiceCount);
        SoundCheck.Hush();
        g.Host.Frames(1);
        var after = SoundCheck.Measure(ear.Run(1f));
        ear.Save("ride-then-menu-then-stopped");
        Assert.Equal(0, ear.Audio.SoundingCount);
        Assert.Equal(0f, after.Peak);
    }
}
