using Kickstand.Platform.Ads;

namespace Kickstand.Game.Ads;

/// <summary>Shows the medium-rectangle advert at the top left while its panel is active.</summary>
public sealed class onEnableondisable : Component
{
    public override void OnEnable() => AdService.instance?.ShowMrecBanner(AdPosition.TopLeft);

    public override void OnDisable() => AdService.instance?.HideMrecBanner();
}
