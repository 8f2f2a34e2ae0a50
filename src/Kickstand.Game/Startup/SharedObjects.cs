using Kickstand.Game.Ads;

namespace Kickstand.Game.Startup;

/// <summary>
/// Builds the two objects that live across loads: the sound bank and the advert service. The start-up scene
/// holds both; any scene may add them too (a run started straight in a level still has sound), and the
/// bank's own rule keeps only the first.
/// </summary>
public static class SharedObjects
{
    static bool loggedSynthesis;

    public static SoundManager SoundBank()
    {
        var go = new GameObject("SoundManager");
        AudioSource Source(string name, AudioClip clip, bool loop)
        {
            var child = new GameObject(name, go.transform);
            var s = child.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = loop;
            s.playOnAwake = false;
            // The sliders set these sources' own volumes: the listener's effects volume is not applied again.
            s.followsEffectsVolume = false;
            return s;
        }
        var main = Source("mainsound", SoundClips.Music, true);
        var clap = Source("clapsound", SoundClips.Applause, false);
        var win = Source("WinSound", SoundClips.WinJingle, false);
        var loss = Source("LossSound", SoundClips.Loss, false);
        var horn = Source("HornSound", SoundClips.Horn, true);
        var check = Source("CheckpointSound", SoundClips.Checkpoint, false);
        if (!loggedSynthesis)
        {
            loggedSynthesis = true;
            Log.Info($"sound: clips ready ({SoundClips.SynthesisMilliseconds:F0} ms of synthesis this run)");
        }
        return go.AddComponent<SoundManager>(m =>
        {
            m.mainsound = main;
            m.clapsound = clap;
            m.WinSound = win;
            m.LossSound = loss;
            m.HornSound = horn;
            m.CheckpointSound = check;
        });
    }

    public static AdService AdServiceObject() => new GameObject("AdService").AddComponent<AdService>();
}
