/*
 * Checks when the deck badge and the per-unit alert signal a purchasable upgrade, and what the
 * stat labels print. A test opens a TestGame, writes levels and card counts to SaveManager and the
 * shown balances to the static ShowNumberStar fields, then builds the component on an inactive
 * object. Activation comes last, because it starts the component's first check, which reads that
 * state. Results are read from the glow's active state, the image's sprite or the label text.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Collection;

/// <summary>The deck badge, the per-unit upgrade alert and the unit stat labels.</summary>
public class UpgradeAlertTests
{
    private static readonly DateTime Ten = new(2026, 3, 10, 10, 0, 0);

    /// <summary>
    /// Returns the badge still inactive, so the caller can finish the set-up and must activate it.
    /// Costs2 and CostsAssets are indexed by the current level: level 2 costs 300 gold, and level 3
    /// costs 400 with asset 1, which is gems.
    /// </summary>
    private static DeckAlertControl Badge(bool withButton = false)
    {
        var go = new GameObject("badge");
        // Deactivated before AddComponent, otherwise the badge would run its enable step before
        // its lists and glow are assigned.
        go.SetActive(false);
        var badge = go.AddComponent<DeckAlertControl>();
        if (withButton) go.AddComponent<Button>();
        badge.Glow = new GameObject("glow");
        badge.cardCheck = true;
        badge.cards2 = new List<string> { "Lancer" };
        badge.Costs2 = new List<int> { 100, 200, 300, 400 };
        badge.CostsAssets = new List<int> { 0, 0, 0, 1 };
        badge.boosters = new List<string> { "BoosterBronze" };
        return badge;
    }

    /// <summary>
    /// At level 2 the price is Costs2[2] = 300, so 300 gold lights the badge and 299 does not.
    /// Level 10 equals UpgradesMax and also lies past the four prices, so that row covers a level
    /// without a price as well.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        // level, cards, gold shown, gems shown, timer (none, running, due), booster check, button interactable, lit
        new object[] { 2, 1, 300, 0, "none", false, true, true },
        new object[] { 2, 1, 299, 0, "none", false, true, false },
        new object[] { 2, 0, 300, 0, "none", false, true, false },   // no spare card
        new object[] { 3, 1, 9999, 3, "none", false, true, false },  // level 3 is paid in gems: 400 wanted
        new object[] { 3, 1, 0, 400, "none", false, true, true },
        new object[] { 2, 1, 300, 0, "running", false, true, false },
        new object[] { 2, 1, 300, 0, "due", false, true, true },     // due counts even before the completion ran
        new object[] { 2, 1, 300, 0, "just due", false, true, true }, // due at this very instant
        new object[] { 10, 1, 9999, 9999, "none", false, true, false }, // at the highest level
        new object[] { 2, 1, 300, 0, "none", false, false, false },  // a disabled button stays dark
        new object[] { 0, 0, 0, 0, "none", true, true, true },       // a booster waits, whatever the cards
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheBadgeLightsWhereAnUpgradeOrABoosterWaits(int level, int cards, int gold, int gems, string timer,
                                                            bool boosterCheck, bool interactable, bool lit)
    {
        using var game = new TestGame();
        game.Now = Ten;
        SaveManager.SetInt("UpgradesMax", 10);
        SaveManager.SetInt("Lancerupgrade", level);
        // The card count is stored as a string while the level is an integer; writing either with
        // the other type would miss the value the badge reads.
        SaveManager.SetString("LancerCard", NumberText.Of(cards));
        SaveManager.SetString("BoosterBronze", boosterCheck ? "1" : "0");
        // The target is level + 1. From level 2 that is 3, so the upgrade takes 30 minutes: a
        // start at 9:59 still runs at ten, 9:30 is due at that instant, and 9:00 is long due.
        if (timer != "none")
            UpgradeTimers.Begin("Lancer", level + 1, timer switch
            {
                "due" => Ten.AddHours(-1),
                "just due" => Ten.AddMinutes(-10 * (level + 1)), // an upgrade to level L takes 10 x L minutes
                _ => Ten.AddMinutes(-1),
            });
        // The badge compares prices with these displayed figures, so no wallet balance needs to be
        // saved here.
        ShowNumberStar.currentStar = gold;
        ShowNumberStar.currentGems = gems;
        var badge = Badge(withButton: true);
        badge.boosterCheck = boosterCheck;
        badge.GetComponent<Button>()!.interactable = interactable;
        badge.gameObject.SetActive(true);
        Assert.Equal(lit, badge.Glow!.activeSelf);
    }

    [Fact]
    public void TheBadgeReChecksEveryTwoSecondsWhileEnabled()
    {
        // No Lancer level is saved, so it counts as 0 and the price is Costs2[0] = 100. Gold rises
        // from 0 to exactly that.
        using var game = new TestGame();
        SaveManager.SetInt("UpgradesMax", 10);
        SaveManager.SetString("LancerCard", "1");
        ShowNumberStar.currentStar = 0;
        var badge = Badge();
        badge.gameObject.SetActive(true);
        Assert.False(badge.Glow!.activeSelf);
        ShowNumberStar.currentStar = 100;
        // Slightly more than the two-second interval, so one repeated check falls inside it
        // without the test calling the badge.
        game.World.RunSeconds(2.1f);
        Assert.True(badge.Glow.activeSelf);
    }

    [Fact]
    public void TheUpgradeAlertShowsTheCardCountAndItsLook()
    {
        using var game = new TestGame();
        SaveManager.SetInt("UpgradesMax", 10);
        SaveManager.SetString("LancerCard", "3");
        ShowNumberStar.currentStar = 150;
        var go = new GameObject("alert");
        go.SetActive(false);
        go.AddComponent<Image>();
        var alert = go.AddComponent<UpgradeAlert>();
        alert.nameUnit = "Lancer";
        alert.Costs = new List<int> { 150, 300 };
        alert.CostsAssets = new List<int> { 0, 0 };
        alert.upgradeAlertAvailable = Sprite.Get("icon_star");
        alert.upgradeAlertUnavailable = Sprite.Get("icon_star_empty");
        alert.textCant = new GameObject("count").AddComponent<Text>();
        go.SetActive(true);
        game.World.Step(1f / 60f);
        Assert.Equal("3", alert.textCant.text);
        Assert.Equal("icon_star", go.GetComponent<Image>()!.sprite!.name);
        // At level 1 the price is Costs[1] = 300 against 150 gold, so the sprite must change
        // although three cards remain.
        SaveManager.SetInt("Lancerupgrade", 1);
        alert.CheckUpgradeAvailable();
        Assert.Equal("icon_star_empty", go.GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void StatLabelsShowTheSheetFiguresOfTheLevelWithoutWhiteSpace()
    {
        using var game = new TestGame();
        var stats = new GameObject("stats").AddComponent<StatsManager>();
        stats.SetStats(StatsManager.FileName);
        SaveManager.SetInt("Lancerupgrade", 10);
        var go = new GameObject("stats labels");
        go.SetActive(false);
        // Damage, Health and Armor are not assigned by the test; the component takes its texts
        // from these children, so they are parented before activation.
        for (int i = 0; i < 3; i++) new GameObject("L" + i).AddComponent<Text>().transform.SetParent(go.transform);
        var labels = go.AddComponent<StatsRange>();
        labels.unit = "Lancer";
        labels.DamageID = 0; labels.HealthID = 2; labels.ArmorID = 3;
        go.SetActive(true);
        labels.CheckStats();
        var sheet = StatSheet.Get("UpgradeLancerDescription10");
        Assert.Equal(StatSheet.LineValue(sheet, 0)!.Trim(), labels.Damage!.text);
        Assert.Equal(StatSheet.LineValue(sheet, 2)!.Trim(), labels.Health!.text);
        Assert.Equal(StatSheet.LineValue(sheet, 3)!.Trim(), labels.Armor!.text);

        // Trim covers the ends alone, so this sheet proves that inner spaces go too: " 1 200"
        // becomes "1200".
        Assert.Equal("1200", StatsRangeValue("Damage: 1 200\nHealth:\t90 \nArmor:2", 0));
    }

    /// <summary>What the labels show for a sheet of one's own (put in the stats table under a test key).</summary>
    private static string StatsRangeValue(string sheet, int line)
    {
        // The key is "Upgrade", the unit, "Description" and the level, here 0 because none is
        // saved for TestUnit. The StatsManager must exist before this call.
        StatsManager.instance!.statsText["UpgradeTestUnitDescription0"] = sheet;
        var go = new GameObject("labels");
        go.SetActive(false);
        for (int i = 0; i < 3; i++) new GameObject("L" + i).AddComponent<Text>().transform.SetParent(go.transform);
        var labels = go.AddComponent<StatsRange>();
        labels.unit = "TestUnit";
        labels.DamageID = line;
        go.SetActive(true);
        labels.CheckStats();
        return labels.Damage!.text;
    }
}
