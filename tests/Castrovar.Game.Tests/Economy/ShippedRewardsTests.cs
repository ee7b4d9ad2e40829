/*
 * Plays the roulette, gem bank, special shop and gold exchange through the booted game's own
 * scenes. A test launches a TestGame, writes the level or lock into the save, and only then runs
 * to the home castle, so the screens are built from those values. From there it mostly acts as a
 * player would, with Click and the Escape key, and lets game time pass for animations to finish.
 * Outcomes are read from the wallet, the save and the on-screen rectangles, usually against a
 * value noted before the action.
 */
using Castrovar.Game.Tests.Battle;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Economy;

/// <summary>The roulette and the gold exchange as a player meets them in the booted game.</summary>
public class ShippedRewardsTests
{
    /// <summary>
    /// Presses and releases the left button over the target's centre, in two separate frames so
    /// that the game sees both a down and an up. Nothing is called on the target directly, so
    /// anything lying over it can take the click instead.
    /// </summary>
    private static void Click(TestGame game, GameObject target)
    {
        // Brings the layout up to date first; a stale screenRect would send the pointer to the
        // wrong place.
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        var input = game.World.Input;
        input.MousePosition = target.GetComponent<RectTransform>()!.screenRect.center;
        input.SetButton(0, true);
        game.World.Step(1f / 60f);
        input.SetButton(0, false);
        game.World.Step(1f / 60f);
    }

    [Fact]
    public void At_level_12_the_home_castles_roulette_gives_its_free_spin_once_and_pays_its_prize()
    {
        using var game = new TestGame();
        game.Launch();
        // Level 12 is past the roulette's limit of 10, so its button is on the home castle screen.
        SaveManager.SetInt("InfiniteLevel", 12);
        game.RunToHomeCastle();
        ShippedBattle.Seconds(game, 1f);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var spin = Manager._instance!.RouletteButton!;
        Assert.True(spin.activeInHierarchy);
        Click(game, spin);
        ShippedBattle.Seconds(game, 0.5f);
        Assert.True(hub.rulettePanel!.activeSelf);
        var free = hub.rulettePanel.transform.Find("Box/Free")!;
        Assert.True(free.GetComponent<Button>()!.interactable); // a first start: the last spin counts as a day ago
        int before = Wallet.Balance(Currency.Gems) + StoreBooster.Count(IAPManager.Bronze) + StoreBooster.Count(IAPManager.Silver) + StoreBooster.Count(IAPManager.Gold);
        Click(game, free.gameObject);
        // Two seconds are about 120 frames: the prize is paid on the 90th, and the wheel is at
        // rest soon after the 100th.
        ShippedBattle.Seconds(game, 2f);
        var prize = hub.rulettePanel.GetComponentInChildren<Roulette>()!.panelReward!;
        Assert.True(prize.activeSelf);
        int after = Wallet.Balance(Currency.Gems) + StoreBooster.Count(IAPManager.Bronze) + StoreBooster.Count(IAPManager.Silver) + StoreBooster.Count(IAPManager.Gold);
        Assert.True(after > before, "the prize is paid");
        Assert.False(free.GetComponent<Button>()!.interactable); // the day's free spin is spent
        Click(game, prize.transform.Find("Content/Collect")!.gameObject);
        Assert.False(prize.activeSelf);
        AssertPrizeRestsUnderThePointer(hub);
        // Escape is held for one frame and released, then 0.6 seconds let the panel close. The
        // time scale must be 1 afterwards, or the castle would stay slowed or frozen.
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(KeyCode.Escape, false);
        ShippedBattle.Seconds(game, 0.6f);
        Assert.False(hub.rulettePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>The wheel at rest shows the prize it paid straight under the pointer at its top.</summary>
    private static void AssertPrizeRestsUnderThePointer(Menu_Manager hub)
    {
        var wheel = hub.rulettePanel!.GetComponentInChildren<Roulette>()!;
        // The check means something only at rest; a turning disc would give positions that change
        // with the frame.
        Assert.Equal(0, wheel.force);
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        var face = wheel.transform.Find("Face")!;
        // The children of Face are in reward-type order, so the index of the nearest centre can be
        // compared with the paid type directly.
        var centres = Enumerable.Range(0, face.childCount).Select(i => face.GetChild(i).GetComponent<RectTransform>()!.screenRect.center).ToList();
        var pointer = wheel.transform.parent!.Find("Pointer")!.GetComponent<RectTransform>()!.screenRect.center;
        int paid = wheel.panelReward!.GetComponent<RouletteRewardPanel>()!.type;
        int nearest = Enumerable.Range(0, centres.Count).MinBy(i => Vector2.Distance(centres[i], pointer));
        Assert.Equal(paid, nearest);
        // Being nearest would still allow a prize to rest well off to one side, so its horizontal
        // offset must also be under 2 pixels.
        Assert.True(MathF.Abs(centres[paid].X - pointer.X) < 2f, $"prize {paid} rests at x {centres[paid].X}, the pointer at {pointer.X}");
    }

    /// <summary>
    /// Gold is not counted, so the price of a paid spin cannot hide or cancel a prize.
    /// </summary>
    private static int Prizes() => Wallet.Balance(Currency.Gems) + StoreBooster.Count(IAPManager.Bronze) + StoreBooster.Count(IAPManager.Silver) + StoreBooster.Count(IAPManager.Gold);

    /// <summary>Runs the game for a while, counting the frames on which a prize was paid.</summary>
    private static int PrizesPaid(TestGame game, float seconds)
    {
        int paid = 0, last = Prizes();
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            game.World.Step(1f / 60f);
            int now = Prizes();
            // Counts rises, not amounts: a prize of 50 gems with two chests, paid in one frame, is
            // one. Frames stepped inside Click are not watched, so a payout has to fall within the
            // waits for it to be counted.
            if (now > last) paid++;
            last = now;
        }
        return paid;
    }

    [Theory]
    [InlineData(false)] // FREE SPIN while the paid spin turns: refused, so the day's free spin is kept
    [InlineData(true)]  // FREE SPIN once the paid spin's prize is collected: it turns and pays its own prize
    public void Every_spend_on_the_shipped_roulette_pays_one_prize_and_nothing_starts_while_the_wheel_is_busy(bool collectFirst)
    {
        using var game = new TestGame();
        game.Launch();
        SaveManager.SetInt("InfiniteLevel", 12);
        game.RunToHomeCastle();
        ShippedBattle.Seconds(game, 1f);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        Click(game, Manager._instance!.RouletteButton!);
        ShippedBattle.Seconds(game, 0.5f);
        var wheel = hub.rulettePanel!.GetComponentInChildren<Roulette>()!;
        var paidSpin = wheel.transform.parent!.GetChild(2).gameObject;
        var free = hub.rulettePanel.transform.Find("Box/Free")!.gameObject;
        // Both are noted before the first click: gold shows what was charged, and the
        // last-free-spin key shows whether the free spin was used.
        int gold = Wallet.Balance(Currency.Gold);
        string lastFree = SaveManager.GetString(Menu_Manager.LastFreeSpinKey, "");

        Click(game, paidSpin);
        int prizes = 0;
        if (collectFirst)
        {
            // Long enough for the paid spin to pay and stop, so the refusal that follows comes
            // from the open prize, not from a turning wheel.
            prizes += PrizesPaid(game, 2f);
            // the prize on show blocks every start until it is collected
            Click(game, free);
            Assert.Equal(lastFree, SaveManager.GetString(Menu_Manager.LastFreeSpinKey, ""));
            Click(game, wheel.panelReward!.transform.Find("Content/Collect")!.gameObject);
        }
        else
        {
            // About 18 frames in, far from the 90th, so the wheel is still turning when FREE SPIN
            // is clicked.
            prizes += PrizesPaid(game, 0.3f);
        }
        Click(game, free);
        prizes += PrizesPaid(game, 3f);

        // One price is gone in both cases, because the free spin costs no gold even when it turns
        // the wheel.
        Assert.Equal(gold - Menu_Manager.RouletteSpinPrice, Wallet.Balance(Currency.Gold));
        Assert.Equal(collectFirst ? 2 : 1, prizes);
        // Refused, the key keeps its old text and the button stays on; accepted, the key is
        // rewritten and the button goes off.
        Assert.Equal(!collectFirst, SaveManager.GetString(Menu_Manager.LastFreeSpinKey, "") == lastFree);
        Assert.Equal(!collectFirst, free.GetComponent<Button>()!.interactable); // the free spin is still offered
        ShippedBattle.Seconds(game, 1f);
        // With six prizes a segment is 60 degrees, so 270 degrees is four and a half of them. The
        // turn alone would leave one of the two spins between prizes.
        AssertPrizeRestsUnderThePointer(hub); // the second spin too, though the wheel turns 270 degrees a spin
    }

    [Fact]
    public void The_roulette_wheel_shows_the_six_prizes_and_its_prize_box_keeps_clear_of_close()
    {
        using var game = new TestGame();
        game.Launch();
        SaveManager.SetInt("InfiniteLevel", 12);
        game.RunToHomeCastle();
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        hub.rulettePanel!.SetActive(true);
        var wheel = hub.rulettePanel.GetComponentInChildren<Roulette>()!;
        // a prize on each segment, turning with the disc, each the picture of its reward-table entry
        var backs = hub.rulettePanel.GetComponentInChildren<RouletteRewardPanel>(true)!.imgRewardBackArr;
        var face = wheel.transform.Find("Face")!;
        var prizes = Enumerable.Range(0, face.childCount).Select(i => face.GetChild(i)).ToList();
        Assert.Equal(6, prizes.Count);
        // Types 0 and 1 grant gems only and are not compared here; from 2 on, the icon must be the
        // sprite that the reward panel uses as its background.
        for (int type = 2; type <= 5; type++)
            Assert.Equal(backs[IAPManager.GetRewardBackground(type)].name, prizes[type].Find("Icon")!.GetComponent<Image>()!.sprite!.name);
        var prize = wheel.panelReward!;
        // Opened by hand, without a spin, since only its position matters here.
        prize.SetActive(true);
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        var close = hub.rulettePanel.transform.Find("Box/Close")!.GetComponent<RectTransform>()!.screenRect;
        var box = prize.transform.GetChild(0).GetComponent<RectTransform>()!.screenRect;
        Assert.False(box.Overlaps(close), "the prize box lies over the roulette's Close");
        foreach (var b in prize.GetComponentsInChildren<Button>())
            Assert.False(b.GetComponent<RectTransform>()!.screenRect.Overlaps(close), b.name + " lies over Close");
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(11, false)]
    public void Below_level_11_the_gem_bank_looks_locked_and_takes_no_tap(int level, bool locked)
    {
        using var game = new TestGame();
        game.Launch();
        SaveManager.SetInt("InfiniteLevel", level);
        game.RunToHomeCastle();
        ShippedBattle.Seconds(game, 1f);
        var bank = EngineObject.FindObjectOfType<Menu_Manager>()!.PanelBank!;
        var cover = bank.transform.Find("Locked")!;
        // 5 and 11 stand for the two sides of the rule; 11 is the first level at which the bank
        // opens.
        Assert.Equal(locked, cover.gameObject.activeInHierarchy);
        Assert.Equal(!locked, bank.transform.Find("Button")!.GetComponent<Button>()!.interactable);
        // The remaining checks measure the cover's text, which is on screen only while the bank is
        // locked.
        if (!locked) return;
        Assert.Equal("UNLOCKS AT LEVEL 11", cover.Find("Text")!.GetComponent<Text>()!.text);
        // the line keeps clear of the block's frame (the panel sprite's border, about 8 px)
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        var block = bank.GetComponent<RectTransform>()!.screenRect;
        var line = cover.Find("Text")!.GetComponent<RectTransform>()!.screenRect;
        Assert.True(line.xMax <= block.xMax - 8f, $"the locked line ends at {line.xMax}, in the frame from {block.xMax - 8f}");
        Assert.True(line.xMin >= cover.Find("Lock")!.GetComponent<RectTransform>()!.screenRect.xMax, "the line starts after the lock");
    }

    [Theory]
    [InlineData(0, new int[0], false)]
    [InlineData(1, new[] { 1 }, true)] // offer 1 has just been reached: the button waits a minute for its entrance
    [InlineData(5, new[] { 1, 2 }, false)]
    public void The_special_shop_lists_the_active_timed_offers_with_content_and_countdown_and_sells_none(int lockLevel, int[] listed, bool entrance)
    {
        using var game = new TestGame();
        game.Launch();
        SaveManager.SetInt("Lock", lockLevel);
        game.RunToHomeCastle();
        ShippedBattle.Seconds(game, 0.5f);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        var button = EngineObject.FindObjectOfType<SpecialShopButton>();
        if (listed.Length == 0)
        {
            Assert.Null(button); // no active offer: the button removes itself
            return;
        }
        Assert.Equal("card_Golem", button!.GetComponent<Image>()!.sprite!.name); // the most urgent offer's picture
        var group = button.GetComponent<CanvasGroup>()!;
        // Alpha 0 keeps the button invisible until its entrance. With lock level 5 it is already
        // fully visible after half a second.
        Assert.Equal(entrance ? 0f : 1f, group.alpha);
        if (entrance)
        {
            // The wait is built from the button's own delays, so changing them does not break the
            // test; the extra half second covers the fade.
            ShippedBattle.Seconds(game, SpecialShopButton.EntranceDelay + SpecialShopButton.ShowDelay + 0.5f);
            Assert.True(group.alpha == 1f && group.blocksRaycasts);
            Assert.Equal(0, button.GetComponent<Animator>()!.GetInteger("Change")); // the entrance played once
        }
        // Noted before the shop opens and compared after it closes, to show that browsing neither
        // charges nor grants anything.
        int gems = Wallet.Balance(Currency.Gems), gold = Wallet.Balance(Currency.Gold);
        Click(game, button.gameObject);
        ShippedBattle.Seconds(game, 0.5f);
        var panel = hub.specialCoinShopPanel1!;
        Assert.True(panel.activeSelf);
        var tabs = panel.GetComponentInChildren<TabControl>(true)!;
        Assert.Equal(listed, tabs.tabs.Select(t => t.idTab));
        var page = tabs.ShownTab!.tabContent!;
        // The saved offer is comma-separated name:amount pairs, so "Golem:1,Gem:20" would become
        // two entries. Expected labels come from the save, not from constants.
        var content = SaveManager.GetString("SpecialOffer1", "").Split(',').ToDictionary(p => p.Split(':')[0], p => p.Split(':')[1]);
        // The countdown below reads days, hours, minutes and seconds: 48 hours less a few seconds
        // is 01:23:59 and some. It matches only within the first minute after activation.
        Assert.Equal((content["Golem"], content["FireRain"], content["Gem"]),
            (Label(page, "TextGolem"), Label(page, "TextFireRain"), Label(page, "TextGem")));
        // 48 hours from the activation a moment ago
        Assert.Matches(@"^01:23:59:\d\d$", Label(page, "Time"));
        Assert.True(page.Find("NotForSale")!.gameObject.activeInHierarchy);
        // The tab buttons sit inside the page too, so they are told apart by their name prefix;
        // any other active button fails the test.
        Assert.DoesNotContain(page.GetComponentsInChildren<Button>(), b => !b.name.StartsWith("Tab: ")); // nothing to buy it with
        // each tab chosen in turn, every tab button stays whole inside the strip
        for (int i = 0; i < tabs.tabs.Count; i++)
        {
            // The tab is chosen by index, then 0.3 seconds let the strip scroll before it is
            // measured. Half a pixel of slack absorbs rounding.
            tabs.SwitchTabs(i);
            ShippedBattle.Seconds(game, 0.3f);
            Castrovar.Engine.Canvas.ForceUpdateCanvases();
            var strip = tabs.tabsScrollRect!.viewport!.screenRect;
            foreach (var t in tabs.tabs)
            {
                var r = t.tabButton!.GetComponent<RectTransform>()!.screenRect;
                Assert.True(r.xMin >= strip.xMin - 0.5f && r.xMax <= strip.xMax + 0.5f, $"tab {t.idTab} at {r.xMin}-{r.xMax} is cut by the strip {strip.xMin}-{strip.xMax}");
            }
        }
        game.World.Input.SetKey(KeyCode.Escape, true);
        game.World.Step(1f / 60f);
        game.World.Input.SetKey(KeyCode.Escape, false);
        ShippedBattle.Seconds(game, 0.6f);
        Assert.False(panel.activeSelf);
        Assert.Equal((gems, gold), (Wallet.Balance(Currency.Gems), Wallet.Balance(Currency.Gold)));
    }

    /// <summary>
    /// The name is looked up from the page itself. A missing child or Text component fails with a
    /// null reference, not with an assertion.
    /// </summary>
    private static string Label(Transform page, string name) => page.Find(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void A_conquest_exchanges_gold_for_battle_money_through_its_panel()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, "1-1", "1");
        var hub = Manager._instance!;
        int gold = Wallet.Balance(Currency.Gold);
        // A precondition: with less than 2 gold the two additions below could not be paid for.
        Assert.True(gold >= 2);
        int money = Manager.money;
        Click(game, hub.transform.root.Find("UI/Money/Exchange")!.gameObject);
        ShippedBattle.Seconds(game, 0.4f);
        var panel = hub.panel_assetsxcoin!;
        Assert.True(panel.activeSelf);
        var add = panel.transform.Find("Amounts/Add")!.gameObject;
        // Each click adds one gold to the offer, and one gold buys 25 battle money, so two clicks
        // show 2 and 50.
        Click(game, add);
        Click(game, add);
        Assert.Equal("2", panel.transform.Find("Amounts/Gold")!.GetComponent<Text>()!.text);
        Assert.Equal("50", panel.transform.Find("Amounts/Money")!.GetComponent<Text>()!.text);
        Click(game, panel.transform.Find("Amounts/Confirm")!.gameObject);
        ShippedBattle.Seconds(game, 0.6f);
        Assert.False(panel.activeSelf);
        // The balances are compared only after Confirm; the amounts in the panel are just a
        // proposal until then.
        Assert.Equal(gold - 2, Wallet.Balance(Currency.Gold));
        Assert.Equal(money + 50, Manager.money);
    }
}
