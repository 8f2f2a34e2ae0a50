using Kickstand.Game.Modes.Ride;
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
        int mode = Keys.Mode.GetInt();
        for (int i = 0; i < best.Length; i++)
        {
            int level = i + 1;
            float time = Keys.BestTime(mode, level).GetFloat();
            int earned = Keys.Stars(mode, level).GetInt();
            if (best[i] is { } label) label.text = time > 0f ? RideRecords.FormatTime(time) : "";
            if (i < stars.Length)
                for (int s = 0; s < stars[i].Length; s++)
                {
                    stars[i][s].iconColor = s < earned ? Theme.Gold : Unlit;
                    stars[i][s].gameObject.SetActive(time > 0f);
                }
        }
    }
}
