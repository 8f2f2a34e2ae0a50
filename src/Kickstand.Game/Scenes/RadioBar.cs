using Kickstand.Game.Menus;
using Kickstand.Game.Startup;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Scenes;

/// <summary>The radio as the menus and the riding screen show it: back, the station's name, next.</summary>
static class RadioBar
{
    /// <summary>The radio with every station, on an object that is active from the scene's start.</summary>
    public static radiomanager Radio(GameObject host) => host.AddComponent<radiomanager>(r => r.sounds = new List<AudioClip>(RadioStations.All));

    /// <summary>A pill of <paramref name="size"/> with the two step buttons at its ends and the station in between.</summary>
    public static GameObject Build(Transform parent, radiomanager radio, Vector2 anchor, Vector2 size, Vector2 offset, AudioSource? click,
        Color? background = null)
    {
        var bar = UiFactory.Element(parent, "radio", anchor, size, offset);
        var bg = bar.AddComponent<UiImage>();
        bg.shape = ImageShape.Rounded; bg.cornerRadius = size.Y / 2f; bg.color = background ?? new Color(0f, 0f, 0f, 0.3f); bg.raycastTarget = false;
        float h = size.Y - 8;
        UiFactory.Button(bar.transform, "changesoundprevious", "", new Vector2(0f, 0.5f), new Vector2(h, h), new Vector2(4, 0), radio.changesoundprevious,
            Theme.Secondary, UiIcon.ArrowLeft, clickSound: click);
        UiFactory.Button(bar.transform, "changesoundnext", "", new Vector2(1f, 0.5f), new Vector2(h, h), new Vector2(-4, 0), radio.changesoundnext,
            Theme.Secondary, UiIcon.ArrowRight, clickSound: click);
        var icon = UiFactory.Element(bar.transform, "icon", new Vector2(0f, 0.5f), new Vector2(h * 0.6f, h * 0.6f), new Vector2(h + 14, 0), new Vector2(0f, 0.5f));
        var ii = icon.AddComponent<UiImage>();
        ii.color = Color.clear; ii.icon = UiIcon.Music; ii.iconColor = Theme.Gold; ii.raycastTarget = false;
        var label = UiFactory.Label(bar.transform, "radiostation", "Radio off", new Vector2(0.5f, 0.5f), new Vector2(size.X - 2 * h - h * 0.6f - 40, h),
            new Vector2(h * 0.3f, 0), Math.Min(Theme.BodySize, h * 0.5f), Theme.Text, bold: true);
        bar.AddComponent<RadioDisplay>(d => { d.radio = radio; d.label = label; });
        return bar;
    }
}
