/*
 * Drives the level selection screen through a simulated menu and checks which levels open, where
 * the list scrolls, what the cards show and which scene a pick loads. Progress reaches the menu
 * through PlayerPrefs: each mode has its own highest-level key, and a stored value of n opens
 * levels 1 to n + 1, capped at ten. A test seeds those keys through the fixture callback, opens
 * the list from a mode button, then moves simulated time forward in steps placed just before and
 * after each delay. The order matters, because the list scrolls itself for about a second and a
 * half after opening and ignores card clicks while it moves.
 */
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.Menus;

namespace Kickstand.Tests.Menus;

public sealed class LevelSelectionTests
{
    [Theory]
    [InlineData("ModeTimeLimit", "Bike time trial: choose a level")]
    [InlineData("ModeCheckPoint", "City checkpoints: choose a level")]
    [InlineData("Modetanker", "Bicycle: choose a level")]
    public void The_level_list_names_the_mode_it_is_for(string modeButton, string heading)
    {
        using var m = new MenuFixture();
        m.OpenLevels(modeButton);
        Assert.Equal(heading, UiQuery.TextOf(m.Obj("level_selection").transform.Find("heading")!.gameObject));
    }

    [Theory]
    [InlineData("ModeTimeLimit")]
    [InlineData("ModeCheckPoint")]
    [InlineData("Modetanker")]
    public void Fresh_install_opens_only_level_1_and_scrolls_to_it(string modeButton)
    {
        using var m = new MenuFixture();
        Assert.Equal("0", UiQuery.TextOf(m.Obj("cash_text")));
        m.OpenLevels(modeButton);
        Assert.True(m.Active("level_selection"));
        Assert.Equal(new[] { 1 }, m.OpenLevelNumbers());
        // 1.7 seconds is past both the wait and the easing, so a position of 0 here means level 1
        // is the target, not that scrolling has yet to start.
        m.Host.Advance(1.7f);
        Assert.Equal(0f, m.ScrollPosition, 3);
    }

    /// <summary>
    /// Stored progress 3 opens levels 1 to 4, while 10 and 25 both stop at the tenth level.
    /// M2Highestlevel is spelled with a small l, unlike the other two keys, and the seed has to
    /// match it.
    /// </summary>
    [Theory]
    [InlineData("ModeTimeLimit", "M1HighestLevel", 3, 4)]
    [InlineData("Modetanker", "M3HighestLevel", 4, 5)]
    [InlineData("ModeCheckPoint", "M2Highestlevel", 5, 6)]
    [InlineData("ModeTimeLimit", "M1HighestLevel", 10, 10)]
    [InlineData("Modetanker", "M3HighestLevel", 25, 10)]   // more progress than levels: all open, nothing breaks
    public void The_mode_key_opens_levels_and_the_view_scrolls_to_the_newest(string modeButton, string key, int progress, int lastOpen)
    {
        using var m = new MenuFixture(() => PlayerPrefs.SetInt(key, progress));
        m.OpenLevels(modeButton);
        Assert.Equal(Enumerable.Range(1, lastOpen), m.OpenLevelNumbers());
        // The view waits a second, then eases over half a second: still at the start before, moving, then there.
        m.Host.Advance(0.9f);
        Assert.Equal(0f, m.ScrollPosition, 3);
        m.Host.Advance(0.35f);
        // Ten levels leave nine steps between the ends of the list, so progress 3 gives 3/9 =
        // 0.333 and anything from 9 up gives 1. At this point 1.25 seconds have passed, halfway
        // through the easing, hence the strict bounds on both sides.
        float target = System.Math.Min(progress, 9) / 9f;
        Assert.InRange(m.ScrollPosition, 0.001f, target - 0.001f);
        m.Host.Advance(0.4f);
        Assert.Equal(target, m.ScrollPosition, 3);
    }

    [Theory]
    [InlineData("ModeTimeLimit", "0:34.5", 3)]
    [InlineData("Modetanker", "", 0)]       // the bicycle's level 2 was never finished
    [InlineData("ModeCheckPoint", "1:02.0", 2)]
    public void Level_cards_show_the_modes_best_time_and_stars(string modeButton, string best, int stars)
    {
        // Keys have the form BestTime{mode}_{level} and Stars{mode}_{level}. The modes are seeded
        // together with different values, so a card reading another mode's keys would show the
        // wrong result. Mode 3 has level 2 open but no time or stars stored, which gives the empty
        // text and zero stars. 34.46 seconds is shown rounded to a tenth, as 0:34.5.
        using var m = new MenuFixture(() =>
        {
            PlayerPrefs.SetInt("M1HighestLevel", 3);
            PlayerPrefs.SetInt("M3HighestLevel", 3);
            PlayerPrefs.SetFloat("BestTime1_2", 34.46f);
            PlayerPrefs.SetInt("Stars1_2", 3);
            PlayerPrefs.SetInt("M2Highestlevel", 3);
            PlayerPrefs.SetFloat("BestTime2_2", 62f);
            PlayerPrefs.SetInt("Stars2_2", 2);
        });
        m.OpenLevels(modeButton);
        var card = m.Obj("level_select 2").transform;
        Assert.Equal(best, card.Find("best")!.gameObject.GetComponent<UiText>()!.text);
        int lit = 0;
        for (int k = 1; k <= 3; k++)
        {
            var star = card.Find("star " + k)!.gameObject;
            // An unearned star may still be an active object, so a star counts as lit only when
            // its icon is also more than half opaque.
            if (star.activeInHierarchy && star.GetComponent<UiImage>()!.iconColor.a > 0.5f) lit++;
        }
        Assert.Equal(stars, lit);
    }

    [Fact]
    public void A_click_on_a_card_while_the_list_scrolls_itself_is_ignored_and_one_after_it_counts()
    {
        using var m = new MenuFixture(() => PlayerPrefs.SetInt("M1HighestLevel", 6));
        m.OpenLevels("ModeTimeLimit");
        m.Host.Advance(1.2f);                  // the view is easing toward level 7
        Assert.True(m.ScrollPosition > 0.001f && m.ScrollPosition < 6f / 9f - 0.001f);
        var card = m.Obj("level_select 3").GetComponent<UiButton>()!;
        m.Host.ClickAt(UiQuery.ScreenCenter(card));
        Assert.False(m.Active("loading"), "a card sliding under the pointer was pressed");
        Assert.Equal(0, PlayerPrefs.GetInt("SelectLevel"));
        // This brings the total to 1.8 seconds, past the end of the easing, so the next click is
        // accepted. Level 7 is the newest open level for progress 6, and the list has come to rest
        // on it.
        m.Host.Advance(0.6f);
        m.Host.Click("level_select 7");
        Assert.Equal(7, PlayerPrefs.GetInt("SelectLevel"));
    }

    [Fact]
    public void Set_btn_is_repeatable_and_relocks_after_a_mode_switch()
    {
        using var m = new MenuFixture(() => { PlayerPrefs.SetInt("M1HighestLevel", 6); PlayerPrefs.SetInt("M3HighestLevel", 1); });
        m.OpenLevels("ModeTimeLimit");
        m.Levels.set_btn();
        m.Levels.set_btn();
        Assert.Equal(Enumerable.Range(1, 7), m.OpenLevelNumbers());
        // The mode is changed behind the open list, so only the next set_btn call can pick it up.
        // Mode 3 has progress 1, so levels 3 to 7 must lock again and leave 1 and 2 open.
        PlayerPrefs.SetInt("Mode", 3);
        m.Levels.set_btn();
        Assert.Equal(new[] { 1, 2 }, m.OpenLevelNumbers());
        // A mode without levels here keeps the last value read.
        PlayerPrefs.SetInt("Mode", 4);
        m.Levels.set_btn();
        Assert.Equal(1, m.Levels.hl);
        Assert.Equal(new[] { 1, 2 }, m.OpenLevelNumbers());
    }

    /// <summary>
    /// Mode 1 and mode 2 have scenes of their own. Modes 0 and 5 show that other values end up at
    /// the same scene as mode 3.
    /// </summary>
    [Theory]
    [InlineData(1, 7, "bikegamplay")]
    [InlineData(3, 2, "bicyclegameplay")]
    [InlineData(0, 1, "bicyclegameplay")]
    [InlineData(5, 1, "bicyclegameplay")]
    [InlineData(2, 3, "Cutscene")]
    public void Picking_a_level_saves_it_and_loads_the_mode_scene_two_seconds_later(int mode, int level, string scene)
    {
        // Progress 9 in each of the three keys opens all ten levels, so the level being picked is
        // unlocked whichever of those modes is set below.
        using var m = new MenuFixture(() => { foreach (var k in new[] { "M1HighestLevel", "M2Highestlevel", "M3HighestLevel" }) PlayerPrefs.SetInt(k, 9); });
        m.OpenLevels("ModeTimeLimit");
        PlayerPrefs.SetInt("Mode", mode);
        m.Levels.set_btn();
        // Bring the button into sight the way a press on it would.
        var scroll = m.Obj("scrollView").GetComponent<ScrollToSelectedButton>()!;
        // The list's own scroll has to finish first, otherwise it would still be moving while the
        // test scrolls to its button. The 0.6 seconds after the move let that second scroll settle
        // before the click.
        m.Host.Advance(1.6f);
        scroll.MoveScrollViewToButton(scroll.buttons[level - 1]);
        m.Host.Advance(0.6f);
        m.Host.Click("level_select " + level);
        Assert.Equal(level, PlayerPrefs.GetInt("SelectLevel"));
        Assert.True(m.Active("loading"));
        Assert.Equal("Level " + level, UiQuery.TextOf(m.Obj("which")));
        // 1.85 seconds is just short of the two-second delay and the further 0.2 crosses it, so
        // the pair pins the scene change between 1.85 and 2.05 seconds.
        m.Host.Advance(1.85f);
        Assert.Equal("OTMainMenu", m.Scene);
        m.Host.Advance(0.2f);
        Assert.Equal(scene, m.Scene);
    }

    [Fact]
    public void A_locked_level_cannot_be_picked()
    {
        using var m = new MenuFixture();
        m.OpenLevels("ModeTimeLimit");
        m.Host.Click("level_select 2");
        // Waiting longer than the two-second load delay means a load wrongly started by the click
        // would show up in the scene check.
        m.Host.Advance(2.5f);
        Assert.False(PlayerPrefs.HasKey("SelectLevel"));
        Assert.Equal("OTMainMenu", m.Scene);
    }
}
