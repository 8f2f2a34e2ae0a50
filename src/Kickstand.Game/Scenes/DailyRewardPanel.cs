/*
 * Builds the daily reward screen in code and wires it to the components that run it. Build lays
 * out one tile per entry of Coins, gathers each tile's parts into a handler list, and gives that
 * list to DailyRewardScript. Pressing Collect passes the day to the script, slides the card away
 * and shows the toast, which has a canvas of its own and so outlives the panel. Some callbacks are
 * made before the components they call, so they capture local variables that are assigned later in
 * Build.
 */
using Kickstand.Game.Menus;
using Kickstand.Game.Startup;
using Kickstand.Game.UiEffects;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Scenes;

/// <summary>The main menu's daily reward: seven day tiles on a panel that opens when a day is due, and the toast after a collection.</summary>
static class DailyRewardPanel
{
    /// <summary>Coins of days 1 to 7; the fifth is the week's big prize.</summary>
    public static readonly int[] Coins = { 100, 150, 200, 250, 1000, 350, 500 };
    /// <summary>
    /// An index and not a day number: 4 selects Coins[4], the 1000 coins on the tile titled "Day
    /// 5".
    /// </summary>
    const int BigDay = 4;

    static readonly Vector2 Top = new(0.5f, 0f), Center = new(0.5f, 0.5f);
    static readonly Color Tile = new(0.16f, 0.2f, 0.3f);

    /// <summary>
    /// Builds the panel (above the menu and its loading screen) and returns its holder, inactive; the gift button that
    /// brings back a day left for later goes on <paramref name="menuCanvas"/> under the cash, shown with <paramref name="mainPanel"/>.
    /// </summary>
    public static GameObject Build(AudioSource click, Transform menuCanvas, GameObject mainPanel)
    {
        var canvas = UiFactory.Canvas("DailyReward", 12);
        var holder = UiFactory.Fill(canvas.transform, "MainDailyRewardHolder", Theme.Backdrop);
        var card = UiFactory.Panel(holder.transform, "card", Center, new Vector2(1140, 500), new Vector2(0, 0));
        var slide = card.AddComponent<UI_SlideIn>(s => s.slideType = SlideType.FromTop);
        var ct = card.transform;
        UiFactory.Label(ct, "heading", "Daily reward", Top, new Vector2(700, 60), new Vector2(0, 18), Theme.HeadingSize, bold: true);
        UiFactory.Label(ct, "line", "Come back every day: the next day opens a day after you collect.", Top, new Vector2(1000, 40), new Vector2(0, 78),
            Theme.BodySize, Theme.TextDim);
        var toast = Toast();

        var days = new List<DailyRewardHandler>();
        // Indexed by day like Coins, so DailyRewardTiles can match each tick to its day.
        var ticks = new GameObject?[Coins.Length];
        // Assigned after the loop, because the script needs the finished handler list. The Collect
        // callbacks read it only when clicked, by which time it is set.
        DailyRewardScript? script = null;
        const float w = 146, gap = 10;
        // Centre of the first tile in a centred row. Seven tiles of 146 and six gaps of 10 make
        // 1082, so x0 = -541 + 73 = -468. Each step adds 156 and the last tile lands at 468,
        // leaving 29 on either side of the 1140 card.
        float x0 = -(Coins.Length * w + (Coins.Length - 1) * gap) / 2f + w / 2f;
        for (int i = 0; i < Coins.Length; i++)
        {
            // A copy for the click callback. The loop variable is shared by all passes and ends at
            // 7, so capturing i itself would make each button ask for Coins[7], which is out of
            // range.
            int day = i;
            bool big = i == BigDay;
            var tile = UiFactory.Element(ct, "day " + (i + 1), Top, new Vector2(w, 280), new Vector2(x0 + i * (w + gap), 136));
            var bg = tile.AddComponent<UiImage>();
            bg.shape = ImageShape.Rounded; bg.cornerRadius = 16f; bg.color = Tile; bg.raycastTarget = false;
            bg.outlineColor = big ? Theme.Gold : new Color(1f, 1f, 1f, 0.18f); bg.outlineWidth = big ? 4f : 2f;
            var tt = tile.transform;
            UiFactory.Label(tt, "title", "Day " + (i + 1), Top, new Vector2(w - 16, 40), new Vector2(0, 12), 28f, bold: true);
            // The big tile's icon sits 16 lower to make room for the "BIG PRIZE" line, which
            // covers 52 to 76; the icon, 66 high and centred on 112, starts at 79.
            Icon(tt, big ? UiIcon.Gift : UiIcon.Coin, Theme.Gold, big ? 66 : 64, Top, new Vector2(0, big ? 112 : 96));
            UiFactory.Label(tt, "coins", Coins[i].ToString(System.Globalization.CultureInfo.InvariantCulture), Top, new Vector2(w - 16, 40),
                new Vector2(0, 150), 32f, Theme.Gold, bold: true);
            if (big) UiFactory.Label(tt, "big", "BIG PRIZE", Top, new Vector2(w - 16, 24), new Vector2(0, 52), 18f, Theme.Gold, bold: true);

            var collect = UiFactory.Button(tt, "CollectDailyReward " + i, "Collect", new Vector2(0.5f, 1f), new Vector2(w - 20, 56), new Vector2(0, -12),
                null, Theme.Positive, fontSize: 24f, clickSound: click);
            // The script records the collection before the card closes and the toast appears. The
            // toast gets a day counted from 1: index 2 shows day 3 with 200 coins. Without a sound
            // manager the chime is skipped.
            collect.onClick.AddListener(() =>
            {
                script!.CollectDailyReward(day);
                slide.CloseWindow();
                toast.Show(day + 1, Coins[day]);
                SoundManager.Instance?.CheckpointSound.Play();
            });
            collect.gameObject.AddComponent<Pulse>();
            collect.gameObject.SetActive(false);

            var tick = UiFactory.Element(tt, "collected", new Vector2(0.5f, 1f), new Vector2(56, 56), new Vector2(0, -14));
            var ti = tick.AddComponent<UiImage>();
            ti.shape = ImageShape.Circle; ti.color = Theme.Positive; ti.icon = UiIcon.Check; ti.iconColor = Theme.Text; ti.raycastTarget = false;
            tick.SetActive(false);
            ticks[i] = tick;

            // Added in day order, so a handler's place in the list equals the day index passed to
            // CollectDailyReward.
            days.Add(new DailyRewardHandler { BgHolder = bg, Holder = collect, CoinValue = Coins[i], isday5reward = big });
        }
        // Only hides the holder and collects nothing, so the day remains available through the
        // gift button.
        UiFactory.Button(ct, "later", "Later", new Vector2(1f, 1f), new Vector2(170, 52), new Vector2(-24, -22),
            () => holder.SetActive(false), Theme.Neutral, UiIcon.Close, 24f, click);
        UiFactory.Label(ct, "note", "Days never run out: miss one and it waits for you.", new Vector2(0f, 1f), new Vector2(760, 40), new Vector2(30, -28),
            22f, Theme.TextDim, TextAnchor.MiddleLeft);

        holder.SetActive(false);
        // Sits on the canvas and not on the holder, so it stays active while the panel is hidden.
        script = canvas.AddComponent<DailyRewardScript>(s =>
        {
            s.MainDailyRewardHolder = holder;
            s.DRewardOBj = days;
            s.ToCollectSprite = Theme.Secondary;
            s.CollectedSprite = Theme.Positive * 0.8f;
        });
        card.AddComponent<DailyRewardTiles>(t => { t.script = script; t.ticks = ticks; });

        // The button and the component refer to each other, so the variable starts null, the
        // button's callback captures it, and it is filled once the button exists.
        DailyRewardReopen? reopen = null;
        var gift = UiFactory.Button(menuCanvas, "dailyreward", "Daily reward", new Vector2(1f, 0f), new Vector2(250, 56), new Vector2(-24, 96),
            () => reopen!.Reopen(), Theme.Positive, UiIcon.Gift, 24f, click);
        gift.gameObject.AddComponent<Pulse>();
        gift.gameObject.SetActive(false);
        reopen = canvas.AddComponent<DailyRewardReopen>(r => { r.script = script; r.button = gift.gameObject; r.mainPanel = mainPanel; });
        return holder;
    }

    static DailyRewardToast Toast()
    {
        var canvas = UiFactory.Canvas("RewardToast", 13);
        var panel = UiFactory.Panel(canvas.transform, "rewardtoast", new Vector2(0.5f, 1f), new Vector2(600, 84), new Vector2(0, -92), Theme.Panel);
        var img = panel.GetComponent<UiImage>()!;
        img.raycastTarget = false; img.outlineColor = Theme.Gold;
        Icon(panel.transform, UiIcon.Coin, Theme.Gold, 48, new Vector2(0f, 0.5f), new Vector2(44, 0));
        var label = UiFactory.Label(panel.transform, "text", "", Center, new Vector2(480, 64), new Vector2(30, 0), 28f, Theme.Text, bold: true);
        panel.AddComponent<disablerewadpannel>();
        panel.SetActive(false);
        // Placed on the canvas because the panel starts inactive; the component stays active and
        // can switch the panel on.
        return canvas.AddComponent<DailyRewardToast>(t => { t.panel = panel; t.label = label; });
    }

    static void Icon(Transform parent, UiIcon icon, Color color, float size, Vector2 anchor, Vector2 offset)
    {
        // The pivot is the centre, so offset gives the icon's middle and not its edge.
        var go = UiFactory.Element(parent, "icon", anchor, new Vector2(size, size), offset, new Vector2(0.5f, 0.5f));
        var img = go.AddComponent<UiImage>();
        img.color = Color.clear; img.icon = icon; img.iconColor = color; img.raycastTarget = false;
    }
}
