using Kickstand.Platform.Device;

namespace Kickstand.Game.Menus;

/// <summary>
/// A short note at the bottom of the menu, gone after a few seconds. The link buttons use it so a click
/// that hands a page to the browser is never silent, and a browser that could not start names the address.
/// </summary>
public sealed class MenuToast : Component
{
    public GameObject? panel;
    public UiText? label;
    public float seconds = 3.5f;
    float hideAt;

    public void Show(string text)
    {
        if (label != null) label.text = text;
        panel?.SetActive(true);
        hideAt = Time.unscaledTime + seconds;
    }

    /// <summary>Reports the page that <paramref name="ui"/> just tried to open.</summary>
    public void LinkResult(main_UI ui, string what)
    {
        if (ui.lastLinkOpened) Show($"Opening the {what} in your browser");
        else if (Device.LastOpenedUrl is { } url) Show($"No browser could be opened.\nThe {what} is at {url}");
        else Show($"No browser could be opened for the {what}");
    }

    public override void Update()
    {
        if (panel != null && panel.activeSelf && Time.unscaledTime >= hideAt) panel.SetActive(false);
    }
}
