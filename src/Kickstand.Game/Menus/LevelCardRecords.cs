using Kickstand.Game.Modes;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Menus;

/// <summary>Each level card shows the stars earned and the best time of the mode being chosen, when the list opens.</summary>
public sealed class LevelCardRecords : Component
{
    /// <summary>Per level (index = level − 1): its three star images and its best-time label.</summary>
    public UiImage[][] stars = Array.Empty<UiImage[]>();
    public UiText?[] best = Array.Empty<UiText?>();

    static readonly Color Unlit = new(1f, 1f, 1f, 0.16f);

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        var mode = BusSelection.ChosenMode;
        for (int i = 0; i < best.Length; i++)
        {
            int level = i + 1;
            float time = mode != null ? LevelResult.BestTimeKey(mode, level).GetFloat() : 0f;
            int earned = mode != null ? LevelResult.StarsKey(mode, level).GetInt() : 0;
            if (best[i] is { } label) label.text = time > 0f ? LevelResult.FormatTime(time) : "";
            if (i < stars.Length)
                for (int s = 0; s < stars[i].Length; s++)
                {
                    stars[i][s].iconColor = s < earned ? Theme.Gold : Unlit;
                    stars[i][s].gameObject.SetActive(time > 0f);
                }
        }
    }
}
