using Kickstand.Engine.Ui;
using Kickstand.Game.Modes;
using Kickstand.Game.State;

namespace Kickstand.Game.Menus;

/// <summary>Scrolls the level view to the newest open level when it opens, and to any level button pressed.</summary>
public sealed class ScrollToSelectedButton : Component
{
    public ScrollRect? scrollView;
    /// <summary>All level buttons in level order, from level 1.</summary>
    public List<UiButton> buttons = new();
    public UiButton? initiallySelectedButton;

    public const float ScrollSeconds = 0.5f;
    bool hooked;

    public override void OnEnable()
    {
        if (GameModes.LevelSelectionKey(BusSelection.ChosenMode) is { } key && buttons.Count > 0)
        {
            int value = key.GetInt();
            // Every level finished: the last button is the newest one there is.
            initiallySelectedButton = buttons[System.Math.Clamp(value, 0, buttons.Count - 1)];
        }
        // Hooked once: each opening of the view would otherwise add the same listeners again.
        if (!hooked)
        {
            hooked = true;
            foreach (var b in buttons)
            {
                var button = b;
                button.onClick.AddListener(() => MoveScrollViewToButton(button));
            }
        }
        if (initiallySelectedButton != null)
        {
            // Keys and gamepad start on the newest open level too.
            EventSystem.current?.SetSelectedGameObject(initiallySelectedButton.gameObject);
            scrollView?.gameObject.SetActive(true);
            Invoke(nameof(enable), 1f);
        }
    }

    public void enable() { if (initiallySelectedButton != null) MoveScrollViewToButton(initiallySelectedButton); }

    public void MoveScrollViewToButton(UiButton selectedButton)
    {
        if (scrollView == null) return;
        int index = buttons.IndexOf(selectedButton);
        if (index < 0) return;
        float target = buttons.Count < 2 ? 0f : index / (float)(buttons.Count - 1);
        ScrollTween.HorizontalTo(scrollView, target, ScrollSeconds);
    }
}
