/*
 * Holds the main menu's mode panel to the table in GameModes, so a row added there with a card is
 * covered without a new test. CardButtons hands the theory plain button names, and RowOf turns a
 * name back into its row. Each test builds its own MenuFixture and clicks play before it looks at
 * a card, so no pick leaks from one test through the fixture's game into the next.
 */
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.Menus;
using Kickstand.Game.Modes;

namespace Kickstand.Tests.Menus;

/// <summary>The mode panel is the mode table's cards: each row with a card is one button that picks that row.</summary>
public sealed class ModePanelTests
{
    public static TheoryData<string> CardButtons()
    {
        var d = new TheoryData<string>();
        foreach (var m in GameModes.OnModePanel) d.Add(m.Card!.Button);
        return d;
    }

    /// <summary>
    /// Matches by button name and throws on an unknown one, so a bad name stops the test at once
    /// instead of giving it a null row.
    /// </summary>
    static GameMode RowOf(string button)
    {
        foreach (var m in GameModes.OnModePanel) if (m.Card!.Button == button) return m;
        throw new InvalidOperationException(button);
    }

    [Theory]
    [MemberData(nameof(CardButtons))]
    public void Each_card_shows_its_row_and_pressing_it_picks_that_row(string button)
    {
        var row = RowOf(button);
        using var m = new MenuFixture();
        m.Host.Click("play");
        var card = m.Obj(button);
        Assert.Equal(row.Card!.Title, UiQuery.TextOf(card.transform.Find("title")!.gameObject));
        Assert.Equal(row.Card.Subtitle, UiQuery.TextOf(card.transform.Find("line")!.gameObject));
        m.Host.Click(button);
        // The pick lives in two places, the stored number and the row object; both must follow the
        // click.
        Assert.Equal(row.Number, PlayerPrefs.GetInt("Mode"));
        Assert.Same(row, BusSelection.ChosenMode);
        // The highlight hangs under the picked card, so its parent's name tells which card is
        // marked.
        Assert.Equal(button, m.Obj("SelectionImage").transform.parent!.gameObject.name);
    }

    [Fact]
    public void The_cards_sit_left_to_right_in_table_order_inside_the_panel_without_overlapping()
    {
        using var m = new MenuFixture();
        m.Host.Click("play");
        var panel = m.Obj("modeSelection").GetComponent<RectTransform>()!.rect;
        // Negative infinity lets the first card pass the overlap check wherever it starts.
        float lastRight = float.NegativeInfinity;
        foreach (var row in GameModes.OnModePanel)
        {
            var r = m.Obj(row.Card!.Button).GetComponent<RectTransform>()!.rect;
            Assert.True(r.x >= panel.x && r.x + r.w <= panel.x + panel.w, $"{row.Card.Button} leaves the panel");
            // Strictly greater: after a card that ends at 110, the next must start beyond 110, so
            // touching cards fail too.
            Assert.True(r.x > lastRight, $"{row.Card.Button} overlaps the card before it");
            lastRight = r.x + r.w;
        }
    }

    [Fact]
    public void The_picked_row_gives_way_once_Mode_is_changed_elsewhere()
    {
        using var m = new MenuFixture();
        m.Host.Click("play");
        m.Host.Click(GameModes.TimeLimitBike.Card!.Button);
        // Proves a pick is in place first; otherwise the last check would show nothing about a
        // stale one.
        Assert.Same(GameModes.TimeLimitBike, BusSelection.ChosenMode);
        // A ride's own flow (or an old save) may store another mode: the stored number wins over a stale pick.
        PlayerPrefs.SetInt("Mode", GameModes.Bicycle.Number);
        Assert.Same(GameModes.Bicycle, BusSelection.ChosenMode);
    }
}
