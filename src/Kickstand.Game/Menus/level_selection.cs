using Kickstand.Game.Modes;
using Kickstand.Game.State;

namespace Kickstand.Game.Menus;

/// <summary>Locks the level buttons the mode's progress does not open, stores the pick and loads the mode's scene.</summary>
public sealed class level_selection : Component
{
    public static level_selection? Instance;
    static level_selection() => GameSetup.ResetStatics += () => Instance = null;

    public AudioSource? click;
    /// <summary>The lockable level buttons, from level 2 on.</summary>
    public List<GameObject> level_btn = new();
    /// <summary>Lock icon of each entry of <see cref="level_btn"/>.</summary>
    public List<GameObject> lock_btns = new();
    public GameObject? loading;
    /// <summary>Progress value last read: how many lockable entries are open.</summary>
    public int hl;
    /// <summary>The list's heading: it names the mode the levels are for.</summary>
    public UiText? heading;

    public override void Start()
    {
        if (Instance == null || !Instance.IsAlive) Instance = this;
    }

    public void set_btn()
    {
        if (heading != null) heading.text = HeadingFor(BusSelection.ChosenMode);
        int n = System.Math.Min(level_btn.Count, lock_btns.Count);
        for (int i = 0; i < n; i++)
        {
            lock_btns[i].SetActive(true);
            SetInteractable(level_btn[i], false);
        }
        if (GameModes.LevelSelectionKey(BusSelection.ChosenMode) is { } key) hl = key.GetInt();
        for (int i = 0; i < hl && i < n; i++)
        {
            lock_btns[i].SetActive(false);
            SetInteractable(level_btn[i], true);
        }
    }

    /// <summary>"Bike time trial: choose a level", or the plain heading for a mode without a title.</summary>
    public static string HeadingFor(int mode) => HeadingFor(GameModes.Of(mode));

    /// <summary>The heading for a mode row: its own heading, else its card's title.</summary>
    public static string HeadingFor(GameMode? mode) => (mode?.Heading ?? mode?.Card?.Title) is { } t ? t + ": choose a level" : "Choose a level";

    static void SetInteractable(GameObject go, bool on)
    {
        var b = go.GetComponent<UiButton>();
        if (b == null) return;
        b.interactable = on;
        b.RefreshTint();
    }

    public void level_select(int level_no)
    {
        click?.Play();
        Keys.SelectLevel.Set(level_no);
        loading?.SetActive(true);
        StartCoroutine(LoadLevel());
    }

    System.Collections.IEnumerator LoadLevel()
    {
        yield return new WaitForSeconds(2f);
        SceneManager.LoadScene(GameModes.SceneAfterLevelSelection(BusSelection.ChosenMode));
    }
}
