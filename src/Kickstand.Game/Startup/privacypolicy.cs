using Kickstand.Game.State;

namespace Kickstand.Game.Startup;

/// <summary>The privacy-consent panel (this component's own object): hidden for good once the player accepts.</summary>
public sealed class privacypolicy : Component
{
    public override void Start() => accept(Keys.PP.GetInt());

    public void accept(int conscent)
    {
        if (conscent > 0) gameObject.SetActive(false);
    }

    /// <summary>Bound to the consent buttons: "Accept 1" accepts, "Accept 0" declines (stored, panel stays).</summary>
    public void Accept(int conscent)
    {
        Keys.PP.Set(conscent);
        accept(conscent);
    }
}
