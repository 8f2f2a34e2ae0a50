using Kickstand.Engine.Animation;
using Kickstand.Game.State;

namespace Kickstand.Game.Traffic;

/// <summary>
/// A passenger at the kerb: the first time the player comes closer than 20 it waves and, when sound effects are on,
/// the taxi call plays.
/// </summary>
public class waving_char : Component
{
    bool is_chk;
    float dist;
    Animator anim = null!;

    public const float WaveDistance = 20f;

    public float Distance => dist;

    public override void Awake() => anim = GetComponent<Animator>()!;

    public override void Update()
    {
        var player = GameObject.FindWithTag(Tags.Player);
        if (player == null) return;
        dist = Vector3.Distance(player.transform.position, transform.position);
        if (Log.DebugEnabled) Log.Debug($"{name}: player at {dist:0.0}");
        if (dist < WaveDistance && !is_chk)
        {
            is_chk = true;
            anim.SetBool(TrafficNames.IsWave, true);
            // "Sound" holds the effect volume (0 to 1): the call plays whenever effects can be heard.
            if (PlayerPrefs.GetFloat(Keys.Sound, 1f) > 0f)
                GameObject.Find(TrafficNames.TaxiSound)?.GetComponent<AudioSource>()?.Play();
        }
    }
}
