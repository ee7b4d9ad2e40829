/*
 * Checks the gem bank: what it pays for time away, how its running period fills during play, when
 * it unlocks and how it is collected. Bank writes the stat sheets, city states and stored gems,
 * then starts the rewards component, which works through SaveManager and static fields. Tests move
 * time by changing _now, which the game clock reads on each call, and then call the component
 * again. Since the clock and those fields are static, they outlive a single component, and Dispose
 * puts the real clock back.
 */
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Economy;

public class GemBankTests : IDisposable
{
    /// <summary>
    /// Kept in UTC: the clock provider converts it to local time, while stored dates are written
    /// from it as UTC.
    /// </summary>
    private DateTime _now = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// One "label:value" pair per line. Away time and running time have separate period lengths,
    /// both in minutes, so a test can vary one without the other.
    /// </summary>
    private static string Sheet(string away, int capacity, string running) =>
        "Minutes away:" + away + "\nCapacity:" + capacity + "\nMinutes:" + running;

    /// <summary>
    /// The income sits on the seventh line, so six filler lines have to come before it.
    /// </summary>
    private static string CitySheet(int gems) => "A:1\nB:1\nC:1\nD:1\nE:1\nF:1\nGems per hour:" + gems;

    /// <summary>Two cities conquered (levels 0 and 1: 1 and 2 gems a period), one only open.</summary>
    private FreeRewardsControlSc Bank(string bankSheet, int gems = 0, string? dropDate = null)
    {
        HubFixture.Reset();
        GameClock.NowProvider = () => _now.ToLocalTime();
        var statsGo = new GameObject("Stats");
        // Left inactive so the manager's own startup does not run; the instance and its texts are
        // set by hand instead.
        statsGo.SetActive(false);
        var stats = statsGo.AddComponent<StatsManager>();
        StatsManager.instance = stats;
        stats.statsText.Clear();
        stats.statsText["UpgradeBankDescription0"] = bankSheet;
        stats.statsText["UpgradeCityDescription0"] = CitySheet(1);
        stats.statsText["UpgradeCityDescription1"] = CitySheet(2);
        // State 2 is conquered and 1 only open. City 1-1 has no stored upgrade and counts as level
        // 0, so the income is 1 + 2 = 3 gems a period.
        SaveManager.SetString("Levels", "1-1|2,1-2|2,1-3|1");
        SaveManager.SetInt("City1-2upgrade", 1);
        SaveManager.SetInt("GemBank", gems);
        if (dropDate != null) SaveManager.SetString("BankDropDate", dropDate);
        // The component starts here, so whatever its startup reads must be stored before this
        // line.
        return HubFixture.Rewards();
    }

    /// <summary>
    /// A negative argument gives a date in the future, as left behind by a clock that was set back.
    /// </summary>
    private string Ago(double minutes) => StoreDates.ToStore(_now.AddMinutes(-minutes));

    public void Dispose() => GameClock.NowProvider = () => DateTime.Now;

    [Theory]
    // away minutes, period minutes away, gems before, capacity, gems after
    [InlineData(150, "60", 0, 100, 6)]     // 2.5 periods count 2: 2 x 3 gems
    [InlineData(210, "60", 0, 100, 12)]    // 3.5 count 4
    [InlineData(29, "60", 4, 100, 4)]      // under half a period
    [InlineData(600, "60", 80, 100, 100)]  // the capacity stops it
    [InlineData(600, "60", 120, 100, 100)] // a bank over a lowered capacity comes down to it
    [InlineData(600, "0", 5, 100, 5)]      // a period of 0 minutes pays nothing
    [InlineData(600, "-10", 5, 100, 5)]
    [InlineData(-300, "60", 5, 100, 5)]    // a start later than now (the clock was set back)
    [InlineData(60.0 * 24 * 365 * 2000, "0.001", 0, 2147483647, 2147483647)] // a huge gain neither wraps nor goes negative
    public void The_time_away_pays_whole_periods_of_the_cities_gems(double awayMinutes, string p0, int before, int capacity, int after)
    {
        var bank = Bank(Sheet(p0, capacity, "60"), before, Ago(awayMinutes));
        // Periods are rounded with halves going to the even number: 150 / 60 = 2.5 pays 2, 210 /
        // 60 = 3.5 pays 4, and 29 / 60 pays none. At 600 minutes the gain is 10 x 3 = 30, so 80
        // would become 110 and stops at the capacity of 100.
        bank.SetLastReward();
        Assert.Equal(after, SaveManager.GetInt("GemBank", -1));
        // the next period starts now, in the store's date form, whatever the device culture
        Assert.Equal(StoreDates.ToStore(_now), SaveManager.GetString("BankDropDate", ""));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a date")]
    public void A_missing_or_unreadable_period_start_pays_nothing_and_starts_now(string? stored)
    {
        var bank = Bank(Sheet("60", 100, "60"), 3, stored);
        bank.GetReward();
        Assert.Equal(3, SaveManager.GetInt("GemBank", -1));
        Assert.Equal(StoreDates.ToStore(_now), SaveManager.GetString("BankDropDate", ""));
    }

    [Fact]
    public void A_malformed_sheet_leaves_the_bank_as_it_is()
    {
        // Two faults at once: a period that is not a number and no third line for the running
        // period.
        var bank = Bank("Minutes away:sixty\nCapacity:100", 7, Ago(600));
        bank.GetReward();
        Assert.Equal(7, SaveManager.GetInt("GemBank", -1));
        bank.UpdateAssetsUI(); // the tick reads the same sheet: it stops without a write
        Assert.Equal(7, SaveManager.GetInt("GemBank", -1));
    }

    [Theory]
    // home-castle level, income a period: the bank unlocked and its button usable (unlock level 11)
    [InlineData(10, 3, false)]
    [InlineData(11, 3, true)]    // exactly the unlock level
    [InlineData(11, 0, false)]   // no income yet
    public void The_bank_unlocks_at_its_level_once_cities_pay_into_it(int level, int income, bool unlocked)
    {
        // Only the setup matters here, so the returned component is dropped; the button reads the
        // level from the store and the income from the static field.
        Bank(Sheet("60", 100, "60"));
        SaveManager.SetInt("InfiniteLevel", level);
        FreeRewardsControlSc.starsReward = income;
        var go = new GameObject("BankButton");
        var button = go.AddComponent<Button>();
        go.AddComponent<BlockBankSlider>().levelBlock = 11;
        World.Current.Run(1);
        Assert.Equal(unlocked ? 1 : 0, SaveManager.GetInt(GemBank.UnlockedKey, 0));
        Assert.Equal(unlocked, button.interactable);
    }

    [Fact]
    public void A_running_period_pays_only_while_a_battle_runs_and_a_full_bank_waits()
    {
        var bank = Bank(Sheet("60", 8, "10"), 0, Ago(0));
        bank.SetLastReward();
        // 5 of 10 minutes is 50 %, with 300 seconds left.
        _now = _now.AddMinutes(5);
        bank.UpdateAssetsUI();
        Assert.Equal(3, FreeRewardsControlSc.starsReward);
        Assert.Equal(50f, FreeRewardsControlSc.percTimeStarsReward, 3);
        Assert.Equal(300, FreeRewardsControlSc.countdown);

        _now = _now.AddMinutes(6);
        bank.UpdateAssetsUI(); // the period is over, but no battle runs: it waits at 110 %
        bank.UpdateAssetsUI(); // and keeps waiting, tick after tick
        Assert.Equal(0, SaveManager.GetInt("GemBank", -1));
        Assert.True(FreeRewardsControlSc.percTimeStarsReward >= 100f);
        Manager.isStarted = true;
        // The period had reached 11 of 10 minutes, yet one period is paid and the spare minute is
        // dropped: progress restarts at 0.
        bank.UpdateAssetsUI();
        Assert.Equal(3, SaveManager.GetInt("GemBank", -1));
        Assert.Equal(0f, FreeRewardsControlSc.percTimeStarsReward, 3);

        // Round one brings the bank from 3 to 6 and round two to 8. The last two rounds find it
        // full, so the time passing must leave both gems and progress unchanged. The second tick
        // in a round checks that the same period is not paid twice.
        for (int i = 0; i < 4; i++)
        {
            _now = _now.AddMinutes(11);
            bank.UpdateAssetsUI();
            bank.UpdateAssetsUI();
        }
        Assert.Equal(8, SaveManager.GetInt("GemBank", -1)); // 3 + 3 + 2: the capacity
        Assert.Equal(0f, FreeRewardsControlSc.percTimeStarsReward);
        Assert.Equal(8, FreeRewardsControlSc.cantAssets2Bank);
    }

    [Fact]
    public void A_clock_set_back_during_the_run_restarts_the_period_instead_of_going_negative()
    {
        var bank = Bank(Sheet("60", 100, "10"), 0, Ago(0));
        bank.SetLastReward();
        // Elapsed time would now be -180 minutes. The start has to move back to the new present,
        // or the bank would stand still for three hours.
        _now = _now.AddHours(-3);
        bank.UpdateAssetsUI();
        Assert.Equal(0f, FreeRewardsControlSc.percTimeStarsReward);
        Assert.Equal(600, FreeRewardsControlSc.countdown);
        Assert.Equal(StoreDates.ToStore(_now), SaveManager.GetString("BankDropDate", ""));
    }

    [Fact]
    public void Collecting_pays_the_stored_gems_once_and_empties_the_snapshot()
    {
        Bank(Sheet("60", 100, "10"), 0, Ago(0));
        SaveManager.SetInt("GemFree", 10);
        SaveManager.SetInt("GemBank", 12);
        FreeRewardsControlSc.UpdateAssets();
        SaveManager.SetInt("GemBank", 15); // it grew since the snapshot
        // The payout comes from the store (15), not from the snapshot taken at 12, so the balance
        // is 10 + 15 = 25.
        Assert.Equal(15, FreeRewardsControlSc.GetGemsFromBank());
        Assert.Equal(25, Wallet.Balance(Currency.Gems));
        Assert.Equal(0, SaveManager.GetInt("GemBank", -1));
        Assert.Equal(0, FreeRewardsControlSc.cantAssets2Bank);
        Assert.Equal(0, FreeRewardsControlSc.GetGemsFromBank());
        Assert.Equal(25, Wallet.Balance(Currency.Gems));
    }

    [Fact]
    public void The_first_start_makes_the_roulette_free_and_each_start_is_counted()
    {
        Bank(Sheet("60", 100, "10"));
        Assert.Equal(1, SaveManager.GetInt("CantOpens", 0));
        Assert.True(FreeRewardsControlSc.rewardComeback);
        Assert.Equal(_now.AddHours(-24), FreeRewardsControlSc.lastRuoletteReward);
        // Static state survives the first component, so it is cleared by hand to stand for a new
        // launch. The store is kept, which is why the count goes on to 2.
        FreeRewardsControlSc._instance = null;
        FreeRewardsControlSc.rewardComeback = false;
        HubFixture.Rewards();
        Assert.Equal(2, SaveManager.GetInt("CantOpens", 0));
        Assert.False(FreeRewardsControlSc.rewardComeback);
    }
}
