using Kickstand.Game.Startup;

namespace Kickstand.Game.Menus;

/// <summary>
/// The radio: two buttons step through the stations on the sound bank's music source, with an off position
/// between the last station and the first. The station is not saved; the music source keeps the last one set
/// when the scene changes.
/// </summary>
public sealed class radiomanager : Component
{
    /// <summary>The stations, in order.</summary>
    public List<AudioClip> sounds = new();
    /// <summary>The station now; −1 or the number of stations means off.</summary>
    public int count;

    static AudioSource? Music => SoundManager.Instance?.mainsound;

    public override void Start()
    {
        // The first station is loaded, not started: whatever plays or not stays as it is.
        if (Music is { } music && sounds.Count > 0) music.clip = sounds[0];
    }

    public void changesoundnext()
    {
        count++;
        if (count < sounds.Count) Tune(count);
        else
        {
            Music?.Stop();
            count = -1;
        }
    }

    public void changesoundprevious()
    {
        count--;
        if (count >= 0) Tune(count);
        else
        {
            Music?.Stop();
            count = sounds.Count;
        }
    }

    void Tune(int station)
    {
        if (Music is not { } music) return;
        music.clip = sounds[station];
        music.Play();
    }

    /// <summary>The station that is playing, or −1 when the radio is off or the music stopped.</summary>
    public int Playing => count >= 0 && count < sounds.Count && Music is { isPlaying: true } m && m.clip == sounds[count] ? count : -1;
}

/// <summary>Shows the name of the station playing, or that the radio is off.</summary>
public sealed class RadioDisplay : Component
{
    public radiomanager? radio;
    public UiText? label;
    int shown = int.MinValue;

    public override void Update()
    {
        if (radio == null || label == null) return;
        int now = radio.Playing;
        if (now == shown) return;
        shown = now;
        label.text = now < 0 ? "Radio off" : RadioStations.NameOf(radio.sounds[now]);
    }
}
