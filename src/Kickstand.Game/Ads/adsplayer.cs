namespace Kickstand.Game.Ads;

/// <summary>Buttons may be bound to these operations; they have no effect.</summary>
public sealed class adsplayer : Component
{
    public void ASdsplayer() { }

    public void ASdsplayer2() { }

    public void InterstitialClosed(string advertiser) { }
}
