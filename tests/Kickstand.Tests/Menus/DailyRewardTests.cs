/*
 * Checks the daily reward panel against a clock that the tests control: when a day is offered,
 * what collecting pays and saves, and how the panel and its toast open and close. Two saved values
 * carry the state between visits, DayCheck for the days collected in this cycle and
 * DayCollectStamp for the moment of the last collection. Tests of a returning player run several
 * menus one after another in the same save folder. The final tests cover stamps that cannot be
 * read and the number format of a stamp.
 */
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Ui;
using Kickstand.Game.Menus;

namespace Kickstand.Tests.Menus;

public sealed class DailyRewardTests
{
    /// <summary>A clock and time zone the test sets.</summary>
    sealed class TestClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
    {
        /// <summary>
        /// A plain field that can be changed, so a test can move time on between two visits while
        /// keeping the same clock.
        /// </summary>
        public DateTimeOffset Now = now;
        /// <summary>
        /// The provider contract asks for universal time, so the test's local time is converted
        /// here and the zone is handed over separately.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
        public override TimeZoneInfo LocalTimeZone => zone;
    }

    /// <summary>
    /// A fixed offset without daylight saving makes the results independent of the zone of the
    /// machine that runs the tests.
    /// </summary>
    static readonly TimeZoneInfo PlusTwo = TimeZoneInfo.CreateCustomTimeZone("Test/PlusTwo", TimeSpan.FromHours(2), "Test +2", "Test +2");
    /// <summary>10:00 local time on a day in a zone two hours ahead of universal time.</summary>
    static readonly DateTimeOffset TenOClock = new(2026, 12, 20, 10, 0, 0, TimeSpan.FromHours(2));

    /// <summary>
    /// Builds a menu with the daily reward switched on and the intro still running. The clock and
    /// the preferences are set in the callback, before the menu starts and decides which day is
    /// due. An argument left null writes nothing, which lets a second visit to the same folder find
    /// what the first one saved.
    /// </summary>
    static MenuFixture Menu(TestClock clock, int? dayCheck = null, string? stamp = null, string? dataDir = null) => new(() =>
    {
        DailyRewardScript.Clock = clock;
        if (dayCheck is { } d) PlayerPrefs.SetInt("DayCheck", d);
        if (stamp != null) PlayerPrefs.SetString("DayCollectStamp", stamp);
    }, dataDir, reveal: false, dailyReward: true);

    /// <summary>Runs <paramref name="visits"/> in one save folder, as one player coming back.</summary>
    static void InOneSave(Action<string> visits)
    {
        // A fresh folder name for each call keeps saves of different tests apart. A folder that
        // cannot be deleted afterwards is left behind without failing the test.
        string dir = Path.Combine(Path.GetTempPath(), "kickstand-daily-" + Guid.NewGuid().ToString("N"));
        try { visits(dir); }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>The day whose collect button shows, or −1; the panel must be open for a day to be offered.</summary>
    static int Offered(MenuFixture m)
    {
        // Searches all seven buttons instead of stopping at the first, because a second active one
        // must fail the test. The result counts from 0, so 4 means day 5.
        int found = -1;
        for (int i = 0; i < 7; i++)
            if (m.Active("CollectDailyReward " + i)) { Assert.Equal(-1, found); found = i; }
        // Holds in both directions: an open panel without a day to collect is as wrong as a day
        // offered in a closed panel.
        Assert.Equal(found >= 0, m.Active("MainDailyRewardHolder"));
        return found;
    }

    /// <summary>
    /// Takes the day's index from 0, while the tiles are named from 1: index 0 is "day 1".
    /// </summary>
    static UiImage Tile(MenuFixture m, int i) => m.Obj("day " + (i + 1)).GetComponent<UiImage>()!;

    [Fact]
    public void First_launch_offers_day_one_half_a_second_in_and_again_next_time_if_left()
    {
        var clock = new TestClock(TenOClock, PlusTwo);
        InOneSave(dir =>
        {
            // The inner block ends the first visit before the second menu opens the same save
            // folder.
            using (var m = Menu(clock, dataDir: dir))
            {
                // The two waits fall on either side of half a second: still closed after 0.45 s,
                // open after 0.55 s.
                m.Host.Advance(0.45f);
                Assert.False(m.Active("MainDailyRewardHolder"));
                // Reads the button's own flag, because its parent panel is still hidden and Active
                // would report false here.
                Assert.True(m.Obj("CollectDailyReward 0").activeSelf); // prepared at start, shown with the panel
                m.Host.Advance(0.1f);
                Assert.Equal(0, Offered(m));
                Assert.Equal(m.Obj("DailyReward").GetComponent<DailyRewardScript>()!.ToCollectSprite, Tile(m, 0).color);
                m.Host.Click("later");
                Assert.False(m.Active("MainDailyRewardHolder"));
                // Leaving the panel must not count as collecting, otherwise day 1 would be lost
                // and the next visit could not offer it again.
                Assert.Equal(0, PlayerPrefs.GetInt("DayCheck"));
            }
            using (var m = Menu(clock, dataDir: dir))
            {
                m.Host.Advance(0.6f);
                Assert.Equal(0, Offered(m));
                // The back control leaves it for later too, even over the menu's intro.
                m.Host.Key(KeyCode.Escape, true); m.Host.Frames(1);
                m.Host.Key(KeyCode.Escape, false); m.Host.Frames(1);
                Assert.False(m.Active("MainDailyRewardHolder"));
                // The intro's loading panel is still up, which shows that the key closed the
                // reward only and did not reach the screen beneath.
                Assert.True(m.Active("loading_panel"));
                Assert.Equal(0, PlayerPrefs.GetInt("DayCheck"));
            }
        });
    }

    [Fact]
    public void A_day_left_for_later_waits_behind_the_menus_gift_button()
    {
        using var m = Menu(new TestClock(TenOClock, PlusTwo));
        m.Host.Advance(0.6f);
        m.Host.Click("later");
        Assert.False(m.Active("dailyreward")); // the menu is not up yet
        // Long enough for the intro to finish and the main menu to appear, since the gift button
        // belongs to that panel.
        m.Host.Advance(6f);
        Assert.True(m.Active("main_menu_panel"));
        Assert.True(m.Active("dailyreward"));
        m.Host.Click("dailyreward");
        Assert.Equal(0, Offered(m));
        // The button hides while the panel it opens is showing, and comes back if the day is left
        // once more.
        Assert.False(m.Active("dailyreward"));
        m.Host.Click("later");
        m.Host.Click("play");
        Assert.False(m.Active("dailyreward")); // only with the main menu panel
        m.Host.Click("back_from_modeSelection");
        m.Host.Click("dailyreward");
        m.Host.Click("CollectDailyReward 0");
        Assert.Equal(1, PlayerPrefs.GetInt("DayCheck"));
        m.Host.Advance(0.6f);
        Assert.False(m.Active("MainDailyRewardHolder"));
        // Once the day is collected nothing is waiting, so the button stays away even though the
        // main menu is showing.
        Assert.False(m.Active("dailyreward"));
    }

    [Fact]
    public void Opening_and_closing_wait_real_time_so_they_run_with_the_game_clock_stopped()
    {
        using var m = Menu(new TestClock(TenOClock, PlusTwo));
        // One frame runs before the clock is stopped, so the menu has started and the opening wait
        // is under way when game time freezes.
        m.Host.Frames(1);
        Time.timeScale = 0f;
        m.Host.Advance(0.45f);
        Assert.False(m.Active("MainDailyRewardHolder"));
        m.Host.Advance(0.1f);
        Assert.True(m.Active("MainDailyRewardHolder"));
        // Collecting is also done with the time scale at 0, so the half second before closing has
        // to be counted in real time too.
        m.Host.Click("CollectDailyReward 0");
        m.Host.Advance(0.55f);
        Assert.False(m.Active("MainDailyRewardHolder"));
        Time.timeScale = 1f;
    }

    [Fact]
    public void Collecting_pays_counts_stamps_closes_and_shows_the_toast_for_three_seconds()
    {
        var clock = new TestClock(TenOClock, PlusTwo);
        using var m = Menu(clock);
        // A wallet that is not empty shows that the reward is added and not written over: 40 + 100
        // = 140.
        PlayerPrefs.SetInt("TotalCash", 40);
        m.Host.Advance(0.6f);
        m.Host.Click("CollectDailyReward 0");
        Assert.Equal(140, PlayerPrefs.GetInt("TotalCash"));
        Assert.Equal(1, PlayerPrefs.GetInt("DayCheck"));
        // The stamp is read back in the clock's own zone and must give 10:00 again, the wall-clock
        // time of the press.
        Assert.True(DailyStamp.TryDecode(PlayerPrefs.GetString("DayCollectStamp"), PlusTwo, out var stamped));
        Assert.Equal(TenOClock.DateTime, stamped);
        Assert.False(m.Active("CollectDailyReward 0"));
        Assert.True(m.Active("collected"));
        Assert.True(m.Active("rewardtoast"));
        Assert.Equal("Day 1 collected: +100 coins", UiQuery.TextOf(m.Obj("rewardtoast")));

        // The panel closes half a second (real time) after the press, the toast three seconds after it showed.
        Assert.True(m.Active("MainDailyRewardHolder"));
        m.Host.Advance(0.5f);
        Assert.False(m.Active("MainDailyRewardHolder"));
        // Now 2.9 s after the press, just short of the toast's three seconds; the next wait takes
        // it to 3.1 s.
        m.Host.Advance(2.4f);
        Assert.True(m.Active("rewardtoast"));
        m.Host.Advance(0.2f);
        Assert.False(m.Active("rewardtoast"));

        // Each showing counts its own three seconds.
        m.Obj("rewardtoast").SetActive(true);
        // Switched on by hand, the toast must start counting anew: still there at 2.9 s and gone
        // at 3.05 s.
        m.Host.Advance(2.9f);
        Assert.True(m.Active("rewardtoast"));
        m.Host.Advance(0.15f);
        Assert.False(m.Active("rewardtoast"));
    }

    /// <summary>
    /// DayCheck is the number of days collected, which is also the index of the next one: 3
    /// collected gives index 3, day 4. Missed days are not skipped over, so a week away still
    /// offers that same day. Ticks are used so that the limit can be tested at exactly one day and
    /// one tick beyond.
    /// </summary>
    public static TheoryData<int, long, int> DueCases => new()
    {
        // DayCheck, time since the stamp (ticks), the day offered (index, −1 none)
        { 1, TimeSpan.TicksPerDay, -1 },             // exactly 24 hours: not yet
        { 1, TimeSpan.TicksPerDay + 1, 1 },          // one tick later: day 2
        { 3, 7 * TimeSpan.TicksPerDay, 3 },          // a week away: only the next day
        { 2, TimeSpan.TicksPerHour * 5, -1 },
        { 2, -TimeSpan.TicksPerHour, -1 },           // clock set back before the stamp
        { 2, -3 * TimeSpan.TicksPerDay, -1 },
        { 7, TimeSpan.TicksPerDay + 1, 0 },          // a finished cycle starts again at day 1
    };

    [Theory]
    [MemberData(nameof(DueCases))]
    public void A_day_is_due_strictly_more_than_a_day_after_the_last_collection(int dayCheck, long elapsedTicks, int offered)
    {
        // The stamp stays at ten o'clock and the clock is moved by the elapsed time, so a negative
        // value puts now before the last collection.
        var clock = new TestClock(TenOClock.AddTicks(elapsedTicks), PlusTwo);
        using var m = Menu(clock, dayCheck, DailyStamp.Encode(TenOClock));
        m.Host.Advance(0.6f);
        Assert.Equal(offered, Offered(m));
        // Starting a new cycle sets DayCheck from 7 back to 0 as soon as day 1 is offered, before
        // anything is collected. In the other rows merely opening the menu leaves the count alone.
        Assert.Equal(offered == 0 ? 0 : dayCheck, PlayerPrefs.GetInt("DayCheck"));
        if (offered < 0) return;

        int cash = PlayerPrefs.GetInt("TotalCash");
        m.Host.Click("CollectDailyReward " + offered);
        var day = m.Obj("DailyReward").GetComponent<DailyRewardScript>()!.DRewardOBj[offered];
        Assert.Equal(cash + day.CoinValue, PlayerPrefs.GetInt("TotalCash"));
        // Index and count differ by one: collecting index 3 makes the count 4, and in a new cycle
        // index 0 makes it 1.
        Assert.Equal(offered + 1, PlayerPrefs.GetInt("DayCheck"));
    }

    [Fact]
    public void Ticks_mark_the_days_already_collected_in_this_cycle()
    {
        var clock = new TestClock(TenOClock.AddDays(2), PlusTwo);
        using var m = Menu(clock, 3, DailyStamp.Encode(TenOClock));
        m.Host.Advance(0.6f);
        // Looks for the tick inside each tile, since all seven share the name "collected". With
        // three days collected, indexes 0 to 2 show it and 3 to 6 do not.
        for (int i = 0; i < 7; i++) Assert.Equal(i < 3, m.Obj("day " + (i + 1)).transform.Find("collected")!.gameObject.activeSelf);
    }

    [Fact]
    public void The_fifth_day_pays_its_big_prize_and_the_cycle_moves_on()
    {
        // A day and a half after the stamp is safely past the one-day wait, and four days
        // collected make index 4 the next.
        var clock = new TestClock(TenOClock.AddDays(1.5), PlusTwo);
        InOneSave(dir =>
        {
            using (var m = Menu(clock, 4, DailyStamp.Encode(TenOClock), dir))
            {
                m.Host.Advance(0.6f);
                Assert.Equal(4, Offered(m));
                var days = m.Obj("DailyReward").GetComponent<DailyRewardScript>()!.DRewardOBj;
                Assert.True(days[4].isday5reward);
                Assert.Single(days, d => d.isday5reward);
                // The prize must beat both its neighbours, so it is a peak in the week and not
                // just one step of a rising row.
                Assert.True(days[4].CoinValue > days[3].CoinValue && days[4].CoinValue > days[5].CoinValue);
                m.Host.Click("CollectDailyReward 4");
                Assert.Equal(days[4].CoinValue, PlayerPrefs.GetInt("TotalCash"));
                Assert.Equal(5, PlayerPrefs.GetInt("DayCheck"));
                Assert.True(DailyStamp.TryDecode(PlayerPrefs.GetString("DayCollectStamp"), PlusTwo, out var stamped));
                // The new stamp holds the moment of this collection, not the older one the visit
                // began with, so the next wait counts from here.
                Assert.Equal(clock.Now.DateTime, stamped);
            }
            // One minute over a full day, because exactly 24 hours would not yet be enough.
            clock.Now = clock.Now.AddDays(1).AddMinutes(1);
            // Neither a count nor a stamp is passed in, so day 6 can only come from what the first
            // visit saved.
            using (var m = Menu(clock, dataDir: dir))
            {
                m.Host.Advance(0.6f);
                Assert.Equal(5, Offered(m));
            }
        });
    }

    /// <summary>
    /// The unreadable forms differ: words, a fraction, a number too long for 64 bits, and one that
    /// fits but holds no valid date.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("-12.5")]
    [InlineData("99999999999999999999999")]
    [InlineData("-5764607523034234880")] // the mark and the next bit: no date at all
    public void An_unreadable_stamp_offers_nothing_and_says_so(string stamp)
    {
        var warnings = new List<string>();
        void Listen(string l) { if (l.Contains("daily reward", StringComparison.Ordinal)) warnings.Add(l); }
        Log.Line += Listen;
        try
        {
            // Three days have passed, so a readable stamp would make day 3 due. Offering nothing
            // is therefore the result of the stamp alone.
            using var m = Menu(new TestClock(TenOClock.AddDays(3), PlusTwo), 2, stamp);
            m.Host.Advance(0.6f);
            Assert.Equal(-1, Offered(m));
            Assert.Equal(2, PlayerPrefs.GetInt("DayCheck"));
            // The warning has to quote the stored text, so that the log shows what was found in
            // the save.
            Assert.Contains(warnings, w => w.Contains($"'{stamp}'", StringComparison.Ordinal));
        }
        finally { Log.Line -= Listen; }
    }

    [Fact]
    public void The_stamp_is_the_platforms_own_binary_form_of_a_local_time()
    {
        // A stamp saved by the device's own local-time encoding reads back as the same wall-clock time, and ours matches it.
        var local = new DateTime(2026, 12, 24, 18, 30, 5, DateTimeKind.Local).AddTicks(1234);
        // For a local time the platform sets the top bit of its 64-bit form, which makes the
        // signed number negative; hence the minus sign checked next. The 1234 extra ticks show
        // that nothing below a second is lost.
        string platform = local.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith("-", platform);
        Assert.True(DailyStamp.TryDecode(platform, TimeZoneInfo.Local, out var read));
        Assert.Equal(local, read);
        Assert.Equal(platform, DailyStamp.Encode(new DateTimeOffset(local)));

        // The instant is universal: the same moment written in one zone is the same number in another.
        var there = new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.FromHours(2));
        // 10:00 at two hours ahead and 03:00 at five hours behind are both 08:00 universal time,
        // so their stamps must be the same text.
        Assert.Equal(DailyStamp.Encode(there), DailyStamp.Encode(there.ToOffset(TimeSpan.FromHours(-5))));
        // Reading needs a zone because the stamp holds the instant only: 08:00 universal time
        // becomes 10:00 again at two hours ahead.
        Assert.True(DailyStamp.TryDecode(DailyStamp.Encode(there), PlusTwo, out var wall));
        Assert.Equal(new DateTime(2026, 12, 24, 10, 0, 0), wall);
    }
}
