using Kickstand.Game.State;

namespace Kickstand.Game.Menus;

/// <summary>A simpler mode panel whose buttons pass a number on to the level selection.</summary>
public sealed class ModeSelection : Component
{
    public GameObject? levelSelection;
    public GameObject? modeSelectionPanel;
    public GameObject? bus_selectionPanel;

    public void SelectMode(int val)
    {
        Keys.SelectMode.Set(val);
        levelSelection?.SetActive(true);
        modeSelectionPanel?.SetActive(false);
        level_selection.Instance?.set_btn();
    }

    public void BackFromModeSelection(int val)
    {
        modeSelectionPanel?.SetActive(false);
        bus_selectionPanel?.SetActive(true);
    }
}
