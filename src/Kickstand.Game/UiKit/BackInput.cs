namespace Kickstand.Game.UiKit;

/// <summary>
/// The back / pause control: Esc on the keyboard, B or Start on a gamepad. Every screen that goes back or
/// pauses asks this, so keyboard and gamepad players get the same way out everywhere.
/// </summary>
public static class BackInput
{
    static PageBack? page;

    // A page is the running game's own: a clean engine (a new host) forgets it.
    static BackInput() => Runtime.ResetHooks += () => page = null;

    /// <summary>True in the frame the back control was pressed, unless a page over the screen has it (<see cref="PageBack"/>).</summary>
    public static bool Pressed() => !PageShows && OnDevice();

    static bool PageShows => page != null && !page.gameObject.IsDestroyed && page.gameObject.activeInHierarchy;

    static bool OnDevice() =>
        Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadB) || Input.GetKeyDown(KeyCode.GamepadStart);

    internal static void Opened(PageBack p) => page = p;
    internal static void Closed(PageBack p) { if (page == p) page = null; }

    /// <summary>The press for the page: taken from the rest of the game until released (the screen's own handler may run after the page has closed).</summary>
    internal static bool TakeForPage()
    {
        if (!OnDevice()) return false;
        Input.Take(KeyCode.Escape); Input.Take(KeyCode.GamepadB); Input.Take(KeyCode.GamepadStart);
        return true;
    }
}

/// <summary>
/// A page laid over a screen's own panels (the settings' Display and Controls pages): while it shows, the back
/// control presses its Back button and nothing under it sees that press (the menu asked to quit, a ride resumed).
/// </summary>
public sealed class PageBack : Component
{
    public UiButton? back;

    public override void OnEnable() => BackInput.Opened(this);
    public override void OnDisable() => BackInput.Closed(this);

    public override void Update()
    {
        if (back != null && back.interactable && BackInput.TakeForPage()) back.onClick.Invoke();
    }
}
