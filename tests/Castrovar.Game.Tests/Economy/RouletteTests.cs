/*
 * Drives the roulette components in small hand-built scenes instead of the booted game. A test
 * first builds a menu fixture or a fresh economy, then adds the objects it needs, so the reset
 * cannot wipe its own setup. Level, gold and last spin go in through SaveManager, the world is
 * stepped by frames, and results are read back from Wallet, StoreBooster and the components. The
 * save, the current world and GameClock are static state shared between tests, so setup order and
 * the clock's restoration both matter.
 */
using System.Globalization;
using Castrovar.Game.Tests.Menu;

namespace Castrovar.Game.Tests.Economy;

/// <summary>The roulette: the free-spin button, the wheel's draw, the reward panel and the reward table it pays.</summary>
public class RouletteTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 5, 3, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit disposes the class after each test case; without this the pinned time would leak into
    /// whichever test runs next.
    /// </summary>
    public void Dispose() => GameClock.NowProvider = () => DateTime.Now;

    /// <summary>A fresh menu hub (which resets the world, the clock included), then the clock at <see cref="Now"/>.</summary>
    private static MenuFixture Hub()
    {
        var f = MenuFixture.Create();
        // The provider hands out local time, as DateTime.Now does, while Now itself is UTC; hence
        // the conversion.
        GameClock.NowProvider = () => Now.ToLocalTime();
        return f;
    }

    /// <summary>
    /// The save keeps a time as the decimal text of DateTime.ToBinary, which carries the UTC kind
    /// along with the ticks.
    /// </summary>
    private static string Packed(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// FromBinary restores the stored kind, so a value saved as local or as UTC compares equally
    /// after the conversion.
    /// </summary>
    private static DateTime Unpacked(string text) => DateTime.FromBinary(long.Parse(text, CultureInfo.InvariantCulture)).ToUniversalTime();

    /// <summary>A button with the free-spin widget under it and a glow.</summary>
    private static (Button Button, GameObject Glow) FreeSpinButton()
    {
        var button = new GameObject("RouletteBtn").AddComponent<Button>();
        var glow = new GameObject("Glow");
        var widget = new GameObject("Free");
        widget.transform.SetParent(button.transform, false);
        // Inactive while the component is added and Glow assigned, so activation comes only once
        // the reference is in place.
        widget.SetActive(false);
        widget.AddComponent<RouletteButton>().Glow = glow;
        widget.SetActive(true);
        return (button, glow);
    }

    [Theory]
    [InlineData(7, 24 * 60 - 1, false)] // 23 h 59 min
    [InlineData(7, 24 * 60, true)]
    [InlineData(6, 48 * 60, false)]
    [InlineData(7, -1, true)]            // first start: the key is empty, the last spin counts as a day ago
    [InlineData(7, -24 * 60, false)]     // stored a day in the future (the clock was set back)
    public void The_free_spin_button_is_offered_a_day_after_the_last_spin_from_level_7(int level, int minutesAgo, bool offered)
    {
        Hub();
        SaveManager.SetInt("InfiniteLevel", level);
        // Here -1 is a marker for "write no key", not a minute count. Other negatives lie ahead of
        // now: -1440 stores Now plus one day.
        if (minutesAgo != -1) SaveManager.SetString(Menu_Manager.LastFreeSpinKey, Packed(Now.AddMinutes(-minutesAgo)));
        var (button, glow) = FreeSpinButton();
        World.Current.Run(1);
        Assert.Equal(offered, button.interactable);
        Assert.Equal(offered, glow.activeSelf);
        // The button's first frame also writes the key back, so the stored time is checked as well
        // as the offer.
        var stored = Unpacked(SaveManager.GetString(Menu_Manager.LastFreeSpinKey, ""));
        if (minutesAgo == -1) Assert.Equal(Now.AddDays(-1), stored);
        // a last spin later than now is stored as now: the next free spin is a day from now
        if (minutesAgo < -1) Assert.Equal(Now, stored);
    }

    [Fact]
    public void The_button_looks_again_every_five_seconds()
    {
        Hub();
        SaveManager.SetInt("InfiniteLevel", 7);
        // One minute short of a day, so moving the clock by one minute below makes the spin due.
        SaveManager.SetString(Menu_Manager.LastFreeSpinKey, Packed(Now.AddMinutes(-(24 * 60 - 1))));
        var (button, _) = FreeSpinButton();
        World.Current.Run(1);
        Assert.False(button.interactable);
        GameClock.NowProvider = () => Now.AddMinutes(1).ToLocalTime();
        // 302 frames are five seconds at 60 a second plus two to spare; the moved clock alone
        // changes nothing until the next look.
        World.Current.Run(5 * 60 + 2);
        Assert.True(button.interactable);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void The_roulette_shows_only_above_level_10(int level, bool shown)
    {
        MenuFixture.Create();
        SaveManager.SetInt("InfiniteLevel", level);
        var control = new GameObject("Roulette").AddComponent<RouletteControl>();
        World.Current.Run(1);
        Assert.Equal(shown, control.gameObject.activeSelf);
    }

    /// <summary>A roulette panel: the wheel with its reward panel, and the spin button as the wheel parent's third child.</summary>
    private static (MenuFixture F, Roulette Wheel, Button Spin) Wheel()
    {
        var f = Hub();
        var panel = f.Hub.rulettePanel!;
        panel.SetActive(true);
        var wheel = new GameObject("Wheel").AddComponent<Roulette>();
        wheel.transform.SetParent(panel.transform, false);
        // A filler that takes child index 1. The wheel is 0, so Spin lands on 2, the place where
        // the spin button is looked for.
        new GameObject("Frame").transform.SetParent(panel.transform, false);
        var spin = new GameObject("Spin").AddComponent<Button>();
        spin.transform.SetParent(panel.transform, false);
        var reward = new GameObject("Reward");
        reward.SetActive(false);
        reward.AddComponent<RouletteRewardPanel>();
        wheel.panelReward = reward;
        return (f, wheel, spin);
    }

    [Fact]
    public void A_spin_pays_once_on_its_90th_frame_and_nothing_starts_until_its_prize_is_collected()
    {
        var (f, wheel, spin) = Wheel();
        SaveManager.SetInt("InfiniteLevel", 7);
        f.Hub.StartRulette(true);
        Assert.Equal(100, wheel.force);
        // The draw may land on any prize, so the test adds up gems and chests. Gold is left out
        // because it pays for spins.
        int Gained() => Wallet.Balance(Currency.Gems) + StoreBooster.Count(IAPManager.Bronze) + StoreBooster.Count(IAPManager.Silver) + StoreBooster.Count(IAPManager.Gold);
        f.Step(89);
        Assert.False(wheel.stopped);
        Assert.False(spin.enabled);
        Assert.Equal(0, Gained());
        f.Step(1);
        Assert.True(wheel.stopped);
        Assert.True(wheel.panelReward!.activeSelf);
        int paid = Gained();
        Assert.True(paid > 0);
        Assert.Equal(paid, Gained());
        // a paid start while the wheel coasts, and another once it rests with its prize on show: both refused
        SaveManager.SetInt("StarFree", 100);
        f.Hub.StartRulette(false);
        Assert.Equal(100, Wallet.Balance(Currency.Gold));
        // By now the wheel has had 210 frames since the start, enough for its force to run down
        // from 100 to 0.
        f.Step(120);
        Assert.Equal(0, wheel.force);
        f.Hub.StartRulette(false);
        Assert.Equal((0, 100, paid), (wheel.force, Wallet.Balance(Currency.Gold), Gained()));
        Assert.False(spin.enabled);
        Assert.True(spin.gameObject.activeSelf);
        Assert.Equal(3, SaveManager.GetInt(Menu_Manager.SpinCountKey, 0)); // refused requests are counted too

        // the prize collected, the next spend turns the wheel and pays its own prize
        wheel.panelReward.SetActive(false);
        // The same 100 gold that was refused twice is taken now, which shows that the open prize
        // panel was the only obstacle left.
        f.Hub.StartRulette(false);
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        f.Step(100);
        Assert.True(Gained() > paid);
        Assert.True(wheel.panelReward.activeSelf);
    }

    [Fact]
    public void The_wheel_turns_4950_degrees_in_a_spin()
    {
        var (f, wheel, _) = Wheel();
        wheel.force = 100;
        f.Step(100);
        // 4950 is 99 + 98 + ... + 1, the sum of a force that starts at 100 and loses one a frame.
        // The angle is negated because z falls as the wheel turns. C#'s % keeps the sign, so 360
        // is added before the second remainder; both sides come to 270.
        float turned = -wheel.transform.eulerZ;
        Assert.Equal(4950f % 360f, ((turned % 360f) + 360f) % 360f, 2);
    }

    [Theory]
    [InlineData(0, 10, 0, 0, 0)]
    [InlineData(1, 20, 0, 0, 0)]
    [InlineData(2, 0, 1, 0, 0)]
    [InlineData(3, 0, 0, 1, 0)]
    [InlineData(4, 0, 0, 0, 1)]
    [InlineData(5, 50, 1, 1, 0)]
    [InlineData(6, 0, 0, 0, 0)]
    [InlineData(-1, 0, 0, 0, 0)]
    public void The_reward_table_grants_its_entry(int type, int gems, int bronze, int silver, int gold)
    {
        var f = MenuFixture.Create();
        SaveManager.SetString(IAPManager.Bronze, "2"); // counts are read, added to and written back
        IAPManager.GetReward(type);
        // The id is recorded even for 6 and -1, which match no entry and grant nothing.
        Assert.Equal(type, f.Hub.idLastReward);
        Assert.Equal((gems, 2 + bronze, silver, gold),
            (Wallet.Balance(Currency.Gems), StoreBooster.Count(IAPManager.Bronze), StoreBooster.Count(IAPManager.Silver), StoreBooster.Count(IAPManager.Gold)));
    }

    [Theory]
    [InlineData(5, new[] { "x50", "x1", "x1" }, null, 4)]
    [InlineData(0, null, "x10", 0)]
    [InlineData(3, null, "x1", 2)]
    public void The_reward_panel_shows_the_amounts_of_its_reward(int type, string[]? several, string? single, int background)
    {
        EconomyKit.Fresh();
        var panel = new GameObject("Reward");
        panel.SetActive(false);
        var shown = panel.AddComponent<RouletteRewardPanel>();
        shown.imgRewardBackArr = Enumerable.Range(0, 5).Select(i => Sprite.Get("back" + i)).ToArray();
        shown.type = type;
        // Only the sprites and the type are assigned to the panel, so it has to find the picture
        // and labels in this tree; keep its shape.
        var c = new GameObject("C");
        c.transform.SetParent(panel.transform, false);
        var back = new GameObject("Back").AddComponent<Image>();
        back.transform.SetParent(c.transform, false);
        var many = new GameObject("Several");
        many.transform.SetParent(c.transform, false);
        var labels = Enumerable.Range(0, 3).Select(i => new GameObject("L" + i).AddComponent<Text>()).ToArray();
        foreach (var l in labels) l.transform.SetParent(many.transform, false);
        var one = new GameObject("Single");
        one.transform.SetParent(c.transform, false);
        var oneLabel = new GameObject("L").AddComponent<Text>();
        oneLabel.transform.SetParent(one.transform, false);
        // Activated last, so the panel fills itself with the type, sprites and children already
        // there. Type 5 picks back4 and type 3 picks back2.
        panel.SetActive(true);
        Assert.Equal("back" + background, back.sprite!.name);
        Assert.Equal(several is not null, many.activeSelf);
        Assert.Equal(single is not null, one.activeSelf);
        if (several is not null) Assert.Equal(several, labels.Select(l => l.text));
        else Assert.Equal(single, oneLabel.text);
    }
}
