/*
 * Checks what the wallet labels show against the balances in the store, where a balance is the
 * amount earned minus the amount spent. The tests write the store, run frames past a label's
 * refresh interval and read the text back, or inspect the recorded draw calls when the layout
 * matters. The bar follows the store itself, while the salesman label follows a snapshot that only
 * FreeRewardsControlSc.UpdateAssets renews.
 */
namespace Castrovar.Game.Tests.Economy;

/// <summary>The wallet bar's labels as shipped, and the balance statics.</summary>
public class BalanceLabelTests
{
    private static string Label(GameObject bar, string path) => bar.transform.Find(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void FreshPlayerSeesZeroAndLabelsFollowTheStoreWithinHalfASecond()
    {
        EconomyKit.Fresh();
        var bar = EconomyKit.Place("Interface/WalletBar");
        EconomyKit.Seconds(0.6f);
        Assert.Equal(("0", "0", "0"), (Label(bar, "Gold/Value"), Label(bar, "Gems/CrystalText"), Label(bar, "Coins/Value")));

        // Gold is 1234 - 34 = 1200, gems 75 - 5 = 70 and coins 9 - 0 = 9.
        EconomyKit.SetWallet(goldEarned: 1234, goldSpent: 34, gemsEarned: 75, gemsSpent: 5, coinsEarned: 9);
        EconomyKit.Seconds(0.55f);
        Assert.Equal(("1200", "70", "9"), (Label(bar, "Gold/Value"), Label(bar, "Gems/CrystalText"), Label(bar, "Coins/Value")));
        Assert.Equal(1200, ShowNumberStar.currentStar); // the gold label keeps the alerts' static too
        Assert.Equal(1200, bar.transform.Find("Gold/Value")!.GetComponent<starsValueComp>()!.currentStar);
    }

    [Fact]
    public void LargeBalancesShowWithoutGroupingInTheRoomLeftOfThePlusAndANegativeOneShowsAsZero()
    {
        EconomyKit.Fresh();
        // Gold takes the longest text an int can give, ten digits, and coins come to 10 - 1565 =
        // -1555, which the label must show as 0.
        EconomyKit.SetWallet(goldEarned: int.MaxValue, gemsEarned: 1_000_000_000, coinsEarned: 10, coinsSpent: 1565);
        var bar = EconomyKit.Place("Interface/WalletBar");
        EconomyKit.Seconds(0.6f);
        Assert.Equal(("2147483647", "1000000000", "0"), (Label(bar, "Gold/Value"), Label(bar, "Gems/CrystalText"), Label(bar, "Coins/Value")));

        var draw = RecordingDraw.Ui();
        // Sorted from left to right, so the first plus belongs to the gold pill and the second to
        // the gems.
        var pluses = draw.Sprites.Where(s => s.Sprite == "button_green").Select(s => s.Dest).OrderBy(r => r.X).ToList();
        Assert.Equal(2, pluses.Count); // the gold and the gem pill's
        foreach (var (value, plus) in new[] { ("2147483647", pluses[0]), ("1000000000", pluses[1]) })
        {
            var drawn = draw.Texts.Where(t => t.Text == value).ToList(); // bold is drawn twice, a hair apart
            // The rightmost edge over the drawn copies is what must stay clear of the plus.
            float end = drawn.Max(t => t.Box.X + t.Box.W), size = drawn[0].Size;
            Assert.True(end <= plus.X, $"{value} at size {size} ends at {end}, under the \"+\" from {plus.X}");
            Assert.True(size >= 12, $"{value} is drawn at size {size}");
        }
        var small = draw.Texts.First(t => t.Text == "0");
        Assert.Equal(26, small.Size); // a short balance keeps the full size
    }

    [Fact]
    public void SalesmanSnapshotLabelShowsTheLastSnapshotOnly()
    {
        EconomyKit.Fresh();
        var go = new GameObject("Coins");
        go.transform.SetParent(EconomyKit.Canvas().transform, false);
        var text = go.AddComponent<Text>();
        EconomyKit.SetWallet(coinsEarned: 40);
        // The snapshot of 40 is taken before the label exists, so the label can show it without
        // waiting for a frame.
        FreeRewardsControlSc.UpdateAssets();
        go.AddComponent<CantSalesmanAssets>();
        Assert.Equal("40", text.text);                  // at once when shown

        Wallet.Earn(Currency.SalesmanCoins, 15);        // a chest credits coins, no snapshot refresh
        // Longer than the label's refresh interval, so a text still at 40 proves that it reads the
        // snapshot and not the balance of 55.
        EconomyKit.Seconds(1.2f);
        Assert.Equal("40", text.text);
        FreeRewardsControlSc.UpdateAssets();
        EconomyKit.Seconds(1.05f);
        Assert.Equal("55", text.text);

        // The balance and the snapshot go on to 60 while the object is inactive, so a refresh that
        // kept running would change the 55.
        go.SetActive(false);                            // hidden: its refresh stops
        Wallet.Earn(Currency.SalesmanCoins, 5);
        FreeRewardsControlSc.UpdateAssets();
        EconomyKit.Seconds(2f);
        Assert.Equal("55", text.text);
    }

    [Fact]
    public void LaterNumberStarKeepsTheFirstInstanceAndStillRefreshes()
    {
        EconomyKit.Fresh();
        var first = new GameObject("A").AddComponent<ShowNumberStar>();
        var second = new GameObject("B").AddComponent<ShowNumberStar>();
        Assert.Same(first, ShowNumberStar._instance);
        // With the first instance gone, only the second can bring the statics to 80 and 7.
        EngineObject.Destroy(first.gameObject);
        EconomyKit.SetWallet(goldEarned: 80, gemsEarned: 7);
        EconomyKit.Seconds(0.6f);
        Assert.False(second.IsDestroyed);
        Assert.Equal((80, 7), (ShowNumberStar.currentStar, ShowNumberStar.currentGems));
    }

    [Fact]
    public void BattleHubLeavesTheGemBalanceOnTheBarsGemLabel()
    {
        EconomyKit.Fresh();
        var bar = EconomyKit.Place("Interface/WalletBar");
        EconomyKit.SetWallet(goldEarned: 999, gemsEarned: 25);
        FreeRewardsControlSc.UpdateAssets();
        // No frame runs after the wallet is set, so the label's text comes from these direct calls
        // and not from a timed refresh. Gold is 999 so that a mix-up with gems would show.
        new GameObject("Hub").AddComponent<Manager>().UpdateAssets();
        Assert.Equal("25", Label(bar, "Gems/CrystalText"));
    }
}
