/*
 * Tests timed upgrades through their saved state: an id gets a start time and a target level, and
 * once ten minutes per target level have passed, a poll raises the stored level and clears the
 * timer. That state lives in static SaveManager keys built from the id, such as "Lancerupgrade"
 * for the level and "LastDateTimeUpgradeLancerLastID" for the target. A typical test writes those
 * keys, moves game.Now, calls a poll, a button or a panel, and reads the keys back. Tests that use
 * the saved state create a TestGame before anything else, then build the store and hub with Setup
 * or launch the shipped game.
 */
using System.Text.Json;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Collection;

/// <summary>Timed upgrades: the timer rule, both completion polls, starting and finishing at once, their re-checks.</summary>
public class TimedUpgradeTests
{
    private static readonly DateTime Ten = new(2026, 3, 10, 10, 0, 0);

    /// <summary>
    /// The ids in "UpgradablesObjects" are the ones a poll goes through, so a test with a timer on
    /// another id has to pass its own list. Levels, cards and gold are left unset here and read as
    /// their defaults until a test writes them.
    /// </summary>
    private static (SaveManager store, Menu_Manager hub) Setup(string ids = "Lancer,Gate,City1-2")
    {
        var store = new GameObject("store").AddComponent<SaveManager>();
        new GameObject("stats").AddComponent<StatsManager>().SetStats(StatsManager.FileName);
        var hub = new GameObject("hub").AddComponent<Menu_Manager>();
        SaveManager.SetString("UpgradablesObjects", ids);
        SaveManager.SetInt("UpgradesMax", 10);
        return (store, hub);
    }

    /// <summary>
    /// The store and the hub each have their own CheckGeneralUpgrades. Tests that run both through
    /// this switch hold them to the same result, so a change to one completion path has to be
    /// matched in the other.
    /// </summary>
    private static void Poll(string which, SaveManager store, Menu_Manager hub)
    {
        if (which == "store") store.CheckGeneralUpgrades();
        else hub.CheckGeneralUpgrades();
    }

    /// <summary>
    /// Target level 3 takes 3 x 10 = 30 minutes, so a start at 10:00 is due at 10:30:00. At
    /// 10:29:59 one second remains and the poll must leave both level and target alone; at the
    /// exact end, with nothing remaining, it must complete.
    /// </summary>
    [Theory]
    [InlineData("store")]
    [InlineData("hub")]
    public void LevelThreeStartedAtTenIsDueAtHalfPastAndNotASecondBefore(string which)
    {
        using var game = new TestGame();
        var (store, hub) = Setup();
        SaveManager.SetInt("Lancerupgrade", 2);
        UpgradeTimers.Begin("Lancer", 3, Ten);

        game.Now = Ten.AddMinutes(30).AddSeconds(-1);
        Poll(which, store, hub);
        Assert.Equal(2, SaveManager.GetInt("Lancerupgrade", 0));
        Assert.Equal("3", SaveManager.GetString("LastDateTimeUpgradeLancerLastID", ""));
        Assert.Equal(TimeSpan.FromSeconds(1), UpgradeTimers.Remaining("Lancer", game.Now));

        game.Now = Ten.AddMinutes(30);
        Poll(which, store, hub);
        Assert.Equal(3, SaveManager.GetInt("Lancerupgrade", 0));
        // A cleared timer is the text "0" under the target key, not a missing key. The same check
        // serves elsewhere as the sign that nothing runs.
        Assert.Equal("0", SaveManager.GetString("LastDateTimeUpgradeLancerLastID", ""));
    }

    [Fact]
    public void StartIsStoredAsSignedPackedTextOfTheDeviceClock()
    {
        var text = UpgradeTimers.Pack(new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Local));
        Assert.StartsWith("-", text); // the local-clock mark is the sign bit
        Assert.True(UpgradeTimers.TryUnpack(text, out var back));
        // DateTime equality compares ticks and ignores Kind, so this proves the clock reading
        // survives the round trip, not that the Kind does.
        Assert.Equal(new DateTime(2026, 3, 10, 10, 0, 0), back);
        // "0" unpacks successfully to the earliest date, while text that is no packed number is
        // refused. Callers can therefore tell an empty start from an unreadable one by the
        // returned bool.
        Assert.True(UpgradeTimers.TryUnpack("0", out var zero));
        Assert.Equal(DateTime.MinValue, zero);
        Assert.False(UpgradeTimers.TryUnpack("12:00", out _));
    }

    [Theory]
    [InlineData(2, 2, 2)] // the level already reached the target: the timer is cleared, the level kept
    [InlineData(5, 3, 5)] // raised past it by other means: never lowered
    public void PollsClearATimerTheLevelAlreadyReachesAndNeverLowerTheLevel(int level, int target, int expected)
    {
        using var game = new TestGame();
        var (store, hub) = Setup();
        // Both polls run in one game, so level and timer are written afresh on each pass;
        // otherwise the second poll would find the timer already cleared and prove nothing. The
        // start five hours back makes the timer long overdue (target 3 needs 30 minutes), so the
        // poll does reach its completion step.
        foreach (var poll in new[] { "store", "hub" })
        {
            SaveManager.SetInt("Gateupgrade", level);
            UpgradeTimers.Begin("Gate", target, Ten.AddHours(-5));
            game.Now = Ten;
            Poll(poll, store, hub);
            Assert.Equal(expected, SaveManager.GetInt("Gateupgrade", 0));
            Assert.Equal("0", SaveManager.GetString("LastDateTimeUpgradeGateLastID", ""));
        }
        // a completion handed a target at or below the level only clears the timer
        UpgradeTimers.Begin("Gate", 2, Ten);
        // False means that no level was raised, yet the timer must still be cleared. If it were
        // left, the id would keep a running target that no completion could ever satisfy.
        Assert.False(hub.TrulyUpgradeExtra(2, "Gate"));
        Assert.Equal(expected, SaveManager.GetInt("Gateupgrade", 0));
        Assert.Equal("0", SaveManager.GetString("LastDateTimeUpgradeGateLastID", ""));
    }

    /// <summary>
    /// The start lies three days ahead of the clock. Left as stored, level 1 would be due only
    /// after three days and ten minutes; instead the poll rewrites the start to now, and the full
    /// ten minutes run from there.
    /// </summary>
    [Fact]
    public void AStartAfterNowFromAClockSetBackIsTakenAsNow()
    {
        using var game = new TestGame();
        var (store, _) = Setup();
        UpgradeTimers.Begin("Lancer", 1, Ten.AddDays(3));
        game.Now = Ten;
        store.CheckGeneralUpgrades();
        Assert.Equal(UpgradeTimers.Pack(Ten), SaveManager.GetString("LastDateTimeUpgradeLancer", ""));
        Assert.Equal(TimeSpan.FromMinutes(10), UpgradeTimers.Remaining("Lancer", Ten));
        game.Now = Ten.AddMinutes(10);
        store.CheckGeneralUpgrades();
        Assert.Equal(1, SaveManager.GetInt("Lancerupgrade", 0));
    }

    [Fact]
    public void MalformedTimerTextsSkipOnlyThatId()
    {
        using var game = new TestGame();
        // The order matters: both malformed ids stand before Lancer, so a poll that threw or
        // stopped at either one would leave Lancer at level 0. Broken has an unreadable target,
        // which reads as 0 or no timer, while Bad has a good target but an unreadable start.
        var (store, _) = Setup("Broken,Bad,Lancer");
        SaveManager.SetString("LastDateTimeUpgradeBrokenLastID", "two");
        UpgradeTimers.Begin("Bad", 1, Ten);
        SaveManager.SetString("LastDateTimeUpgradeBad", "yesterday");
        UpgradeTimers.Begin("Lancer", 1, Ten);
        game.Now = Ten.AddHours(1);
        store.CheckGeneralUpgrades();
        Assert.Equal(0, SaveManager.GetInt("Badupgrade", 0));
        Assert.Equal(1, SaveManager.GetInt("Lancerupgrade", 0));
        Assert.Equal(0, UpgradeTimers.Target("Broken"));
    }

    /// <summary>
    /// The halves show the rounding: 25 gives 2.5 and drops to 2, 35 gives 3.5 and rises to 4, 15
    /// gives 1.5 and rises to 2. A cost of 5 gives 0.5 and rounds to 0, so a cheap upgrade can
    /// finish for no gems.
    /// </summary>
    [Theory]
    [InlineData(150, 15)]
    [InlineData(25, 2)]
    [InlineData(35, 4)]
    [InlineData(15, 2)]
    [InlineData(5, 0)]
    public void InstantPriceIsATenthRoundedHalfToEven(int cost, int gems) => Assert.Equal(gems, UpgradeTimers.InstantPrice(cost));

    /// <summary>
    /// UpgradeDescription loads the button with the price, the target level (index) and the
    /// currency, where asset 1 means gems and 0 gold. The card flag decides whether a start also
    /// uses up a card of the id.
    /// </summary>
    private static Select_Upgrade_Confirm_Extra Button(string id, int index, int cost, int asset = 0, bool card = true)
    {
        var b = new GameObject("confirm").AddComponent<Select_Upgrade_Confirm_Extra>();
        b.typeID = id;
        b.card = card;
        b.UpgradeDescription(cost, index, id, asset);
        return b;
    }

    /// <summary>
    /// Writes the earned totals, not the balances. A balance is what was earned less what was
    /// spent, so these amounts equal the balance only while the game has spent nothing.
    /// </summary>
    private static void Give(int gold, int gems)
    {
        SaveManager.SetInt(Wallet.GoldEarned, gold);
        SaveManager.SetInt(Wallet.GemsEarned, gems);
    }

    /// <summary>
    /// Each refused row breaks a single condition and satisfies the others, so a failure points at
    /// one check. In the last row, for example, index 11 is one above level 10 and both card and
    /// gold suffice, which leaves the highest level as the only reason to refuse.
    /// </summary>
    public static IEnumerable<object[]> StartCases() => new[]
    {
        // level, running target, cards, gold, gems, index, cost, asset, starts
        new object[] { 2, 0, 1, 300, 0, 3, 300, 0, true },   // exactly the price
        new object[] { 2, 0, 1, 299, 0, 3, 300, 0, false },  // one short
        new object[] { 2, 0, 1, 0, 40, 3, 40, 1, true },     // priced in gems
        new object[] { 2, 0, 1, 9999, 39, 3, 40, 1, false }, // gold does not pay a gem price
        new object[] { 2, 0, 0, 9999, 0, 3, 300, 0, false }, // no card
        new object[] { 2, 3, 1, 9999, 0, 3, 300, 0, false }, // a timer of the id runs
        new object[] { 1, 0, 1, 9999, 0, 3, 300, 0, false }, // the button is stale: the level is not one below
        new object[] { 10, 0, 1, 9999, 0, 11, 300, 0, false }, // past the highest level
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void StartReChecksAtTheTap(int level, int running, int cards, int gold, int gems, int index, int cost, int asset, bool starts)
    {
        using var game = new TestGame();
        Setup();
        SaveManager.SetInt("Lancerupgrade", level);
        // Started one minute before the tap, a target of 3 still has 29 minutes to go, so the row
        // tests a timer that is running and not one that is overdue.
        if (running > 0) UpgradeTimers.Begin("Lancer", running, Ten.AddMinutes(-1));
        SaveManager.SetString("LancerCard", NumberText.Of(cards));
        Give(gold, gems);
        game.Now = Ten;

        Button("Lancer", index, cost, asset).TruelyUpgrade();

        var currency = asset == 1 ? Currency.Gems : Currency.Gold;
        int before = asset == 1 ? gems : gold;
        // A start takes the price and one card and records the target, but the level stays put
        // until a poll or an instant finish completes it. A refused tap must change nothing: the
        // target then reads whatever was running before, 0 or 3.
        Assert.Equal(starts ? before - cost : before, Wallet.Balance(currency));
        Assert.Equal(starts ? cards - 1 : cards, Select_Upgrade_Confirm_Extra.Cards("Lancer"));
        Assert.Equal(starts ? index : running, UpgradeTimers.Target("Lancer"));
        Assert.Equal(level, SaveManager.GetInt("Lancerupgrade", 0));
    }

    /// <summary>
    /// The first tap leaves 1000 - 150 = 850 gold and 4 cards. The second comes one second later
    /// with enough of both to pay again, so only the running timer can stop it; a start rewritten
    /// to 10:00:01 would also fail here.
    /// </summary>
    [Fact]
    public void ADoubleTapPaysOnceAndKeepsTheFirstStart()
    {
        using var game = new TestGame();
        Setup();
        SaveManager.SetString("LancerCard", "5");
        Give(1000, 0);
        var b = Button("Lancer", 1, 150);
        game.Now = Ten;
        b.TruelyUpgrade();
        game.Now = Ten.AddSeconds(1);
        b.TruelyUpgrade();
        Assert.Equal(850, Wallet.Balance(Currency.Gold));
        Assert.Equal(4, Select_Upgrade_Confirm_Extra.Cards("Lancer"));
        Assert.Equal(UpgradeTimers.Pack(Ten), SaveManager.GetString("LastDateTimeUpgradeLancer", ""));
    }

    /// <summary>
    /// No card is owned, so a start that still asked for one would be refused. The "0" also rules
    /// out a negative count being written.
    /// </summary>
    [Fact]
    public void StartWithoutACardUseLeavesTheCardsAlone()
    {
        using var game = new TestGame();
        Setup();
        Give(500, 0);
        game.Now = Ten;
        Button("City1-2", 1, 100, card: false).TruelyUpgrade();
        Assert.Equal(1, UpgradeTimers.Target("City1-2"));
        Assert.Equal("0", SaveManager.GetString("City1-2Card", "0"));
    }

    /// <summary>
    /// Finishing a cost of 150 takes 15 gems. Target 3 needs 30 minutes, so at 5 minutes the timer
    /// runs, and at 31 the poll has already raised the level to 3. In that last case 99 gems would
    /// pay easily, yet none may be taken.
    /// </summary>
    [Theory]
    [InlineData(false, 15, true)]  // running, gems cover 150's tenth
    [InlineData(false, 14, false)] // one gem short
    [InlineData(true, 99, false)]  // the timer already ended
    public void InstantFinishFromTheButtonReChecksTimerAndGems(bool ended, int gems, bool finishes)
    {
        using var game = new TestGame();
        var (store, _) = Setup();
        SaveManager.SetInt("Lancerupgrade", 2);
        UpgradeTimers.Begin("Lancer", 3, Ten);
        Give(0, gems);
        game.Now = Ten.AddMinutes(ended ? 31 : 5);
        if (ended) store.CheckGeneralUpgrades();

        Button("Lancer", 3, 150).OpenAccelConfirmation();

        Assert.Equal(finishes ? gems - 15 : gems, Wallet.Balance(Currency.Gems));
        Assert.Equal(finishes || ended ? 3 : 2, SaveManager.GetInt("Lancerupgrade", 0));
        Assert.Equal(finishes || ended ? 0 : 3, UpgradeTimers.Target("Lancer"));
    }

    /// <summary>
    /// The first confirmation, two minutes into a ten-minute timer, pays 5 of the 20 gems and
    /// itself ends the timer. The panel closes after that, so it is shown again by hand to confirm
    /// once more with no timer running; the balance must stay at 15 and the panel must still close.
    /// </summary>
    [Fact]
    public void ThePanelConfirmedAfterTheTimerEndedChargesNothingAndCloses()
    {
        using var game = new TestGame();
        Setup();
        SaveManager.SetInt("Lancerupgrade", 0);
        UpgradeTimers.Begin("Lancer", 1, Ten);
        Give(0, 20);
        var page = new GameObject("page").AddComponent<UpgradeUnitExtra>();
        page.typeID = "Lancer";
        page.lastUpgradeID = 1;
        var panel = new GameObject("instant").AddComponent<InstantUpgradeExtra>();
        panel.UpgradeParent = page;
        panel.cost = 5;
        game.Now = Ten.AddMinutes(2);

        panel.Upgrade();
        Assert.Equal(15, Wallet.Balance(Currency.Gems));
        Assert.Equal(1, SaveManager.GetInt("Lancerupgrade", 0));
        Assert.False(panel.gameObject.activeSelf);

        panel.gameObject.SetActive(true);
        panel.Upgrade(); // the same panel again: the upgrade is done
        Assert.Equal(15, Wallet.Balance(Currency.Gems));
        Assert.Equal(1, SaveManager.GetInt("Lancerupgrade", 0));
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void CompletionColumnsLoseTheirTimeBlock()
    {
        using var game = new TestGame();
        var (store, _) = Setup();
        // Nothing hands this column to the store, so the poll has to find it in the scene by
        // itself. Id, object name and index all match the upgrade that completes.
        var column = new GameObject("col").AddComponent<Select_Upgrade_Extra>();
        column.idUnit = column.name = "Lancer";
        column.index = 1;
        column.blockedByTime = true;
        UpgradeTimers.Begin("Lancer", 1, Ten);
        game.Now = Ten.AddMinutes(10);
        store.CheckGeneralUpgrades();
        Assert.False(column.blockedByTime);
    }

    [Fact]
    public void BuildingMissionsAreWrittenByEveryPollAndListedOnce()
    {
        using var game = new TestGame();
        var (store, hub) = Setup();
        SaveManager.SetString("Missions6", "");
        SaveManager.SetInt("Gateupgrade", 9);
        UpgradeTimers.Begin("Gate", 10, Ten);
        game.Now = Ten.AddMinutes(100);
        store.CheckGeneralUpgrades(); // the store's poll writes mission entries too
        // An entry reads "name|state", where state 1 is a newly listed mission. It is written when
        // Gate reaches level 10.
        Assert.Equal("Gate-10|1", SaveManager.GetString("Missions6", ""));

        // The poll raises Gate to 11 although Setup stores 10 under "UpgradesMax", and going past
        // ten must not list the mission a second time.
        UpgradeTimers.Begin("Gate", 11, Ten);
        game.Now = Ten.AddMinutes(110);
        hub.CheckGeneralUpgrades();
        Assert.Equal(11, SaveManager.GetInt("Gateupgrade", 0));
        Assert.Equal("Gate-10|1", SaveManager.GetString("Missions6", ""));

        // a claimed entry (state 2) is not listed again by a second trigger
        SaveManager.SetString("Missions6", "Gate-10|2");
        Menu_Manager.CheckTriggersMissions("Gate", 10);
        Assert.Equal("Gate-10|2", SaveManager.GetString("Missions6", ""));
    }

    /// <summary>
    /// All ten cities of world 2 are already at level 10, so the first trigger lists the world. The
    /// second finds it listed, and the third, for a level of 9, adds nothing.
    /// </summary>
    [Fact]
    public void AFullWorldIsListedOnceHoweverManyOfItsCitiesRise()
    {
        using var game = new TestGame();
        Setup();
        SaveManager.SetString("Missions7", "");
        for (int l = 1; l <= 10; l++) SaveManager.SetInt("City2-" + l + "upgrade", 10);
        Menu_Manager.CheckTriggersMissions("City2-3", 10);
        Menu_Manager.CheckTriggersMissions("City2-4", 10);
        Menu_Manager.CheckTriggersMissions("City2-5", 9);
        Assert.Equal("World2|1", SaveManager.GetString("Missions7", ""));
    }

    /// <summary>
    /// The last field of a card is its group. Lancer alone at ten lists Group100, the first unit to
    /// get there. Guard then completes group 1, and the repeated Lancer trigger adds nothing. Golem
    /// completes group 2 and, as the last of the three, also Group0, which stands for all units.
    /// </summary>
    [Fact]
    public void UnitGroupMissionsNeedEveryUnitOfTheGroupAtTenAndAreListedOnce()
    {
        using var game = new TestGame();
        Setup();
        SaveManager.SetString("Cards", "a-Lancer-1,b-Guard-1,c-Golem-2");
        SaveManager.SetString("Missions8", "");
        SaveManager.SetInt("Lancerupgrade", 10);
        Menu_Manager.CheckTriggersMissions("Lancer", 10);
        Assert.Equal("UnitsFullGroup100|1", SaveManager.GetString("Missions8", ""));

        SaveManager.SetInt("Guardupgrade", 10);
        Menu_Manager.CheckTriggersMissions("Guard", 10);
        Menu_Manager.CheckTriggersMissions("Lancer", 10);
        Assert.Equal("UnitsFullGroup100|1,UnitsFullGroup1|1", SaveManager.GetString("Missions8", ""));

        SaveManager.SetInt("Golemupgrade", 10);
        Menu_Manager.CheckTriggersMissions("Golem", 10);
        Assert.Equal("UnitsFullGroup100|1,UnitsFullGroup1|1,UnitsFullGroup2|1,UnitsFullGroup0|1", SaveManager.GetString("Missions8", ""));
    }

    /// <summary>
    /// City1-2 rewrites the tower entry that begins with "1-2-" and leaves "1-3-1" as it was. The
    /// Lancer call runs first, while both entries still hold 250, so any change it made would show.
    /// </summary>
    [Fact]
    public void CityUpgradeRewritesItsTowersAndAUnitUpgradeLeavesThemAlone()
    {
        using var game = new TestGame();
        var (_, hub) = Setup();
        SaveManager.SetString("Towers", "1-2-1:250,1-3-1:250");
        hub.TrulyUpgradeExtra(1, "Lancer");
        Assert.Equal("1-2-1:250,1-3-1:250", SaveManager.GetString("Towers", ""));
        hub.TrulyUpgradeExtra(4, "City1-2");
        Assert.Equal("1-2-1:510,1-3-1:250", SaveManager.GetString("Towers", ""));
    }

    /// <summary>
    /// No poll is called by hand: the running game has to reach the store's periodic check within
    /// the 5.5 seconds. The start is set back by ten minutes for each level of the target, so it is
    /// due at once whatever level the shipped id begins with.
    /// </summary>
    [Fact]
    public void InTheShippedGameTheStoresPollCompletesADueUpgrade()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        var id = SaveManager.GetString("UpgradablesObjects", "").Split(',')[0];
        Assert.False(string.IsNullOrEmpty(id));
        int level = UpgradeTimers.Level(id);
        UpgradeTimers.Begin(id, level + 1, game.Now.AddMinutes(-10 * (level + 1)));
        game.World.RunSeconds(5.5f);
        Assert.Equal(level + 1, UpgradeTimers.Level(id));
        Assert.Equal(0, UpgradeTimers.Target(id));
    }

    /// <summary>
    /// 3909 seconds are 3600 + 300 + 9, or 1 hour, 5 minutes and 9 seconds. Negative time is shown
    /// as zero, and 90000 seconds are 25 hours, of which only the hour beyond the full day remains.
    /// </summary>
    [Theory]
    [InlineData(3909, "01:05:09")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    [InlineData(90000, "01:00:00")] // days are not shown
    public void CountdownShowsHoursMinutesSecondsWithTwoDigits(int seconds, string text) =>
        Assert.Equal(text, UpgradeUnitRemainingTime.Format(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void TheShippedCountdownFillsItsHostAndEndsWhenAnInstantFinishClearsItsColumn()
    {
        using var game = new TestGame();
        var (_, hub) = Setup();
        SaveManager.SetInt("Lancerupgrade", 2);
        UpgradeTimers.Begin("Lancer", 3, Ten);
        game.Now = Ten.AddMinutes(20);
        var column = new GameObject("Lancer").AddComponent<Select_Upgrade_Extra>();
        column.idUnit = column.name = "Lancer";
        column.index = 3;
        column.blockedByTime = true;
        var host = new GameObject("Image");
        host.transform.SetParent(column.transform);
        var image = host.AddComponent<Image>();

        var timer = UpgradeUnitRemainingTime.Place(host.transform, "Lancer");
        Assert.NotNull(timer);
        game.World.Step(1f / 60f);
        Assert.Equal("00:10:00", timer!.GetComponent<Text>()!.text);
        // The fill is the share still to run: 10 of 30 minutes are left after 20, so a third and
        // not two thirds.
        Assert.Equal(1f / 3f, image.fillAmount, 3);

        Give(0, 100);
        Assert.True(Select_Upgrade_Confirm_Extra.FinishNow("Lancer", 3, 30));
        Assert.False(column.blockedByTime);
        // The countdown removes itself while frames run, not inside FinishNow, so the host is
        // checked only after two steps.
        game.World.Step(1f / 60f);
        game.World.Step(1f / 60f);
        Assert.Equal(0, host.transform.childCount);
        Assert.Equal(3, SaveManager.GetInt("Lancerupgrade", 0));
        Assert.Null(UpgradeUnitRemainingTime.Place(host.transform, "Lancer")); // nothing runs any more
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds the solution, because the price
    /// file is read from the source tree. Above the drive root Parent is null, which ends the loop
    /// and throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Castrovar.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Castrovar.sln");
    }

    [Fact]
    public void EveryPriceListCoversEveryLevelBelowItsShippedMaximum()
    {
        using var game = new TestGame();
        var (_, _, roots) = SceneCatalog.Read(Path.Combine(SceneCatalog.SceneDir, "00-Loader.json"));
        var loader = EngineObject.Instantiate(roots.Single(r => r.name == "LoaderScene")).GetComponent<LoaderScene>()!;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "tools", "collection", "prices.json")));
        var lists = doc.RootElement.GetProperty("lists");
        foreach (var name in new[] { "Units", "City", "Gate", "Barraks", "Archers", "Catapult", "Bank", "Tree" })
        {
            var list = lists.GetProperty(name);
            // A list either names a LoaderScene field holding its maximum or gives a fixed number
            // of levels. GetField finds public fields only, so renaming such a field or making it
            // private breaks this line with a null reference before any assertion speaks.
            int max = list.TryGetProperty("maxKey", out var key)
                ? (int)typeof(LoaderScene).GetField(key.GetString()!)!.GetValue(loader)!
                : list.GetProperty("levels").GetInt32();
            var prices = list.GetProperty("prices").EnumerateArray().Select(p => p.GetInt32()).ToList();
            Assert.True(max > 0, name + ": no maximum");
            // Prices beyond the maximum are allowed and go unchecked; only the first max entries
            // must be there and be above zero.
            Assert.True(prices.Count >= max, name + " has " + prices.Count + " prices for " + max + " levels");
            Assert.All(prices.Take(max), p => Assert.True(p > 0, name + ": a level without a price"));
        }
    }
}
