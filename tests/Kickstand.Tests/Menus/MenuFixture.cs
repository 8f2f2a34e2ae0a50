using Kickstand.Engine.Core;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.Menus;

namespace Kickstand.Tests.Menus;

/// <summary>The main menu in a headless game, with helpers to reach its panels.</summary>
public sealed class MenuFixture : IDisposable
{
    public GameHost Game { get; }
    public Kickstand.Engine.Hosting.HeadlessHost Host => Game.Host;

    /// <param name="dailyReward">Leaves the daily reward as the save has it; otherwise today's is taken, so its panel stays shut.</param>
    public MenuFixture(Action? beforeLoad = null, string? dataDir = null, bool reveal = true, bool dailyReward = false)
    {
        Game = new GameHost(dataDir);
        // Ride scenes may not be registered in every build: stand-ins let the load itself be checked.
        foreach (var name in new[] { "bikegamplay", "bicyclegameplay" })
            if (!SceneManager.Exists(name)) SceneManager.Register(name, -1, _ => new GameObject("ride stand-in"));
        if (!dailyReward && !PlayerPrefs.HasKey("DayCheck"))
        {
            PlayerPrefs.SetInt("DayCheck", 1);
            PlayerPrefs.SetString("DayCollectStamp", DailyStamp.Encode(DailyRewardScript.Clock.GetLocalNow()));
        }
        beforeLoad?.Invoke();
        Host.Load("OTMainMenu");
        if (reveal) Host.Advance(6.1f);
    }

    public main_UI Ui => Host.Find("MenuCanvas")!.GetComponent<main_UI>()!;
    public BusSelection Shop => BusSelection.Instance!;
    public level_selection Levels => level_selection.Instance!;
    public GameObject Obj(string name) => Host.Find(name) ?? throw new InvalidOperationException("no object " + name);
    public bool Active(string name) => Host.Find(name) is { activeInHierarchy: true };
    public string Scene => SceneManager.GetActiveScene().name;

    /// <summary>Play → a mode button → Next: the level selection of that mode.</summary>
    public void OpenLevels(string modeButton)
    {
        Host.Click("play");
        Host.Click(modeButton);
        Host.Click("next");
    }

    public List<int> OpenLevelNumbers()
    {
        var open = new List<int>();
        for (int n = 1; n <= 10; n++)
        {
            var b = Obj("level_select " + n).GetComponent<UiButton>()!;
            bool locked = n > 1 && Obj("level_select " + n).transform.Find("lock")!.gameObject.activeSelf;
            Assert.Equal(!locked, b.interactable); // the lock icon and the button agree
            if (b.interactable) open.Add(n);
        }
        return open;
    }

    public float ScrollPosition => Obj("scrollView").GetComponent<ScrollRect>()!.horizontalNormalizedPosition;

    public void Dispose() => Game.Dispose();
}
