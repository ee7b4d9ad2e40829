/*
 * Tests the store's two self-repeating checks, CheckGeneralUpgrades and CheckMissionsReset, by
 * writing the keys they read, calling them once and reading the keys back. Two clocks are in play:
 * game.Now decides how much time has passed for an upgrade or a day, while World.RunSeconds lets
 * the pending timers fire. A test therefore sets game.Now first and then calls the check or runs
 * the world. IsInvoking shows that a check has booked its next round, without which the chain
 * would end. The last test covers StoreDates, which writes and reads the dates these checks
 * compare.
 */
using System.Globalization;

namespace Castrovar.Game.Tests.Core;

/// <summary>The store's upgrade-completion and daily checks, and their chains of timers.</summary>
public class PeriodicChecksTests
{
    /// <summary>
    /// The stats sheet is loaded along with the store, because a city upgrade takes the towers' new
    /// health from it.
    /// </summary>
    private static SaveManager Store()
    {
        var store = new GameObject("store").AddComponent<SaveManager>();
        new GameObject("stats").AddComponent<StatsManager>().SetStats(StatsManager.FileName);
        return store;
    }

    [Fact]
    public void TimedUpgradeCompletesAtTenMinutesPerLevelAndABrokenEntryDoesNotStopTheChain()
    {
        using var game = new TestGame();
        var store = Store();
        var start = game.Now;
        // The broken entry stands first, so the results for Lancer and Gate show that the loop
        // went on past it.
        SaveManager.SetString("UpgradablesObjects", "Broken,Lancer,Gate");
        SaveManager.SetString("LastDateTimeUpgradeBroken", "not a number");
        SaveManager.SetString("LastDateTimeUpgradeBrokenLastID", "2");
        // The start time is stored as the text of DateTime.ToBinary, and the LastID key holds the
        // level being built. Lancer goes from 2 to 3, and the wait is counted on the target: 3
        // times 10 minutes is 30.
        SaveManager.SetString("LastDateTimeUpgradeLancer", start.ToBinary().ToString(CultureInfo.InvariantCulture));
        SaveManager.SetString("LastDateTimeUpgradeLancerLastID", "3");
        SaveManager.SetInt("Lancerupgrade", 2);
        SaveManager.SetString("LastDateTimeUpgradeGateLastID", "2"); // a target with no start completes at once
        SaveManager.SetInt("Gateupgrade", 2); // ... unless the level already reaches it: then it is cleared

        // One second short of the 30 minutes, so Lancer must still be at level 2.
        game.Now = start.AddMinutes(30).AddSeconds(-1);
        store.CheckGeneralUpgrades();
        Assert.Equal(2, SaveManager.GetInt("Lancerupgrade", 0));
        Assert.Equal("0", SaveManager.GetString("LastDateTimeUpgradeGateLastID", ""));
        Assert.Equal(2, SaveManager.GetInt("Gateupgrade", 0));
        Assert.True(store.IsInvoking(nameof(SaveManager.CheckGeneralUpgrades)));

        game.Now = start.AddMinutes(30);
        // The check is not called by hand this time: the timer booked by the first call has to
        // fire within these 5.1 seconds and complete the upgrade.
        game.World.RunSeconds(5.1f);
        Assert.Equal(3, SaveManager.GetInt("Lancerupgrade", 0));
        Assert.Equal("0", SaveManager.GetString("LastDateTimeUpgradeLancerLastID", ""));
        Assert.True(store.IsInvoking(nameof(SaveManager.CheckGeneralUpgrades)));
    }

    [Fact]
    public void CityUpgradeResetsOnlyThatCitysTowersToTheSheetHealth()
    {
        using var game = new TestGame();
        var store = Store();
        // Only 1-2-1 and 1-2-2 belong to city 1-2. The entry 1-12-1 guards against a loose match
        // on the name, and the empty entry must keep its place in the list.
        SaveManager.SetString("Towers", "1-1-1:250,1-2-1:250,,1-2-2:90,1-12-1:250");
        store.TrulyUpgradeExtra(4, "City1-2");
        var expected = StatsManager.SheetValue(StatsManager.instance!.GetLocalizedValue("UpgradeCityDescription3"), 3);
        // Pins the number itself, so that a lookup that goes wrong in the same way in the test and
        // in the store cannot pass.
        Assert.Equal("510", expected);
        Assert.Equal("1-1-1:250,1-2-1:510,,1-2-2:510,1-12-1:250", SaveManager.GetString("Towers", ""));
        Assert.Equal(4, SaveManager.GetInt("City1-2upgrade", 0));
    }

    /// <summary>
    /// Sets what the daily check reads besides its dates: a time of day for lost territories and an
    /// InfiniteLevel of 6, which a reset copies into DailyResetLevel. The tutorial manager is there
    /// because a long absence is flagged on it.
    /// </summary>
    private static (SaveManager, Menu_Manager) DailySetup()
    {
        var store = Store();
        var hub = new GameObject("hub").AddComponent<Menu_Manager>();
        new GameObject("tutorials").AddComponent<TutorialManager>();
        SaveManager.SetString("LostTerrTime", "7:00");
        SaveManager.SetInt("InfiniteLevel", 6);
        return (store, hub);
    }

    [Fact]
    public void FirstRunStampsTheDatesAndMissionsResetAfterADay()
    {
        using var game = new TestGame();
        var (store, _) = DailySetup();
        // No date is stored yet, so this first call writes the present time into the three date
        // keys and fills in the missions.
        store.CheckMissionsReset();
        var stamp = SaveManager.GetString("DailyReset", "");
        Assert.Equal(StoreDates.ToStore(game.Now), stamp);
        Assert.Equal(stamp, SaveManager.GetString("DailyResetTerr", ""));
        Assert.Equal(stamp, SaveManager.GetString("DailyResetInvasion", ""));
        Assert.Equal(6, SaveManager.GetInt("DailyResetLevel", 0));
        Assert.Equal("5|0,10|0,20|0,40|0", SaveManager.GetString("Missions4", ""));
        Assert.True(SaveManager.CheckedTerritories);

        SaveManager.SetString("Missions10", "WatchAD|2");
        SaveManager.SetInt("InfiniteLevel", 9);
        var start = game.Now;
        // At 23 hours the progress of 2 must stay. One second past a full day it returns to 0, and
        // the present InfiniteLevel, 9, replaces the 6 noted earlier.
        game.Now = start.AddHours(23);
        store.CheckMissionsReset();
        Assert.Equal("WatchAD|2", SaveManager.GetString("Missions10", ""));
        game.Now = start.AddDays(1).AddSeconds(1);
        store.CheckMissionsReset();
        Assert.Equal("WatchAD|0", SaveManager.GetString("Missions10", ""));
        Assert.Equal(9, SaveManager.GetInt("DailyResetLevel", 0));
        Assert.Equal(StoreDates.ToStore(game.Now), SaveManager.GetString("DailyReset", ""));
        Assert.Equal(stamp, SaveManager.GetString("DailyResetInvasion", "")); // the invasion switch is off
    }

    [Fact]
    public void EightDaysAwayFlagsTheComebackAndChecksTheWholeDays()
    {
        using var game = new TestGame();
        var (store, _) = DailySetup();
        var away = StoreDates.ToStore(game.Now.AddDays(-8));
        SaveManager.SetString("DailyReset", away);
        SaveManager.SetString("DailyResetTerr", away);
        SaveManager.SetString("DailyResetInvasion", away);
        using var log = Log.Capture();
        store.CheckMissionsReset();
        Assert.True(TutorialManager.instance!.ComeAfterLong);
        Assert.True(log.Contains("territory check over 8 days"));
        // The territory date moves straight to the present, so the eight days are not counted
        // again in the next round.
        Assert.Equal(StoreDates.ToStore(game.Now), SaveManager.GetString("DailyResetTerr", ""));
    }

    [Theory]
    [InlineData("DailyReset")]
    [InlineData("DailyResetTerr")]
    [InlineData("LostTerrTime")]
    public void MalformedStoredDateIsLoggedSkippedAndTheChainGoesOn(string key)
    {
        using var game = new TestGame();
        var (store, _) = DailySetup();
        // Two days old, so the three checks are due and any that is skipped shows in the keys. The
        // row's key is overwritten last with text that is no date or time.
        var old = StoreDates.ToStore(game.Now.AddDays(-2));
        SaveManager.SetString("DailyReset", old);
        SaveManager.SetString("DailyResetTerr", old);
        SaveManager.SetString("DailyResetInvasion", old);
        SaveManager.SetString(key, "31/31/31 99:99");
        using var log = Log.Capture();
        store.CheckMissionsReset();
        Assert.True(log.Contains("bad " + key));
        Assert.True(store.IsInvoking(nameof(SaveManager.CheckMissionsReset)));
        // Looks at a check other than the broken one: the missions when their date is good,
        // otherwise the territory date, which must have moved to now.
        if (key != "DailyReset") Assert.Equal("5|0,10|0,20|0,40|0", SaveManager.GetString("Missions4", "")); // the other checks ran
        else Assert.Equal(StoreDates.ToStore(game.Now), SaveManager.GetString("DailyResetTerr", ""));
        game.World.RunSeconds(10.2f);
        Assert.True(store.IsInvoking(nameof(SaveManager.CheckMissionsReset)));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    [InlineData("ar-SA")]
    public void StoredDatesSurviveACultureChangeAndTheCultureFormIsStillRead(string culture)
    {
        // The culture outlives the test on its thread, so it is put back in the finally block even
        // when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Day 10 of month 3 can be read both ways: French text puts the day first and US text
            // the month, so a wrong order would give 3 October. ar-SA adds a calendar with other
            // year numbers.
            var when = new DateTime(2026, 3, 10, 21, 5, 7);
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            var stored = StoreDates.ToStore(when);
            var legacy = when.ToString(CultureInfo.CurrentCulture); // an older build's culture text
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.True(StoreDates.TryParse(stored, out var back));
            Assert.Equal(when, back);
            Assert.True(StoreDates.TryParse(when.ToString(CultureInfo.CurrentCulture), out var local));
            Assert.Equal(when, local);
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.True(StoreDates.TryParse(legacy, out var old));
            Assert.Equal(when, old);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
