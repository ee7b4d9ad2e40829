/*
 * Checks the wallet's rule that a balance is not stored but worked out as an earned total less a
 * spent total. Earning and paying each raise one of the two, and FreeRewardsControlSc holds a
 * static snapshot of the balances that changes when UpdateAssets runs. Each test begins with
 * EconomyKit.Fresh and writes its totals through the kit or SaveManager.
 */
namespace Castrovar.Game.Tests.Economy;

public class WalletTests
{
    [Theory]
    [InlineData(0, 0, 0)]                          // a fresh player
    [InlineData(500, 120, 380)]
    [InlineData(100, 100, 0)]
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    [InlineData(0, int.MaxValue, -int.MaxValue)]
    public void BalanceIsEarnedLessSpent(int earned, int spent, int balance)
    {
        EconomyKit.Fresh();
        EconomyKit.SetWallet(goldEarned: earned, goldSpent: spent, gemsEarned: earned, gemsSpent: spent, coinsEarned: earned, coinsSpent: spent);
        // The same totals are given to all three currencies, so one row covers them all. The
        // lowest case, 0 - 2147483647, still fits in an int.
        foreach (var c in new[] { Currency.Gold, Currency.Gems, Currency.SalesmanCoins }) Assert.Equal(balance, Wallet.Balance(c));
    }

    [Theory]
    [InlineData(200, 50, 150, true, 0)]            // exactly the balance pays and leaves 0
    [InlineData(200, 50, 149, true, 1)]
    [InlineData(200, 50, 151, false, 0)]          // short by one: nothing written
    [InlineData(0, 0, 1, false, 0)]                // a fresh player pays nothing positive
    public void PayingGrowsOnlyTheSpentTotal(int earned, int spentBefore, int price, bool pays, int balanceAfterFromHere)
    {
        EconomyKit.Fresh();
        EconomyKit.SetWallet(gemsEarned: earned, gemsSpent: spentBefore);
        int before = Wallet.Balance(Currency.Gems);
        Assert.Equal(pays, Wallet.TryPay(Currency.Gems, price));
        Assert.Equal(earned, SaveManager.GetInt(Wallet.GemsEarned));
        // With 200 earned and 50 spent, a price of 149 makes the spent total 199 and leaves 1; a
        // price of 151 is refused and leaves 50.
        Assert.Equal(pays ? spentBefore + price : spentBefore, SaveManager.GetInt(Wallet.GemsSpent));
        Assert.Equal(pays ? before - price : before, Wallet.Balance(Currency.Gems));
        if (pays) Assert.Equal(balanceAfterFromHere, Wallet.Balance(Currency.Gems));
    }

    [Theory]
    [InlineData(2_147_483_600, 100, int.MaxValue)]  // past the largest int it stops there
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(2_000_000_000, 147_483_647, int.MaxValue)]
    [InlineData(10, 5, 15)]
    public void EarningSaturatesInsteadOfWrapping(int start, int amount, int expected)
    {
        EconomyKit.Fresh();
        SaveManager.SetInt(Wallet.GoldEarned, start);
        Wallet.Earn(Currency.Gold, amount);
        // 2147483600 + 100 would be 53 past the largest int and wrap to a negative number, so the
        // total stops at 2147483647. The third row reaches that limit exactly.
        Assert.Equal(expected, SaveManager.GetInt(Wallet.GoldEarned));
        Assert.True(Wallet.Balance(Currency.Gold) >= 0);
    }

    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]       // the right shape, but not a cipher text of ours
    [InlineData("")]
    public void UnreadableWalletKeyReadsZero(string stored)
    {
        EconomyKit.Fresh();
        EconomyKit.SetWallet(goldEarned: 900, goldSpent: 100);
        // Writes under the hashed key name straight into the store, bypassing SaveManager, so the
        // reader meets text that it did not encode.
        Prefs.Store.SetString(SecurePrefs.GenerateMD5(Wallet.GoldSpent), stored);
        // The unreadable spent total counts as 0, so the balance is 900 - 0. Once the earned total
        // is unreadable too, it is 0 - 0.
        Assert.Equal(900, Wallet.Balance(Currency.Gold));
        Prefs.Store.SetString(SecurePrefs.GenerateMD5(Wallet.GoldEarned), stored);
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        FreeRewardsControlSc.UpdateAssets();
        Assert.Equal(0, FreeRewardsControlSc.cantAssets);
    }

    [Fact]
    public void SnapshotHoldsTheBalancesAndTheBank()
    {
        EconomyKit.Fresh();
        EconomyKit.SetWallet(goldEarned: 700, goldSpent: 200, gemsEarned: 90, gemsSpent: 30, coinsEarned: 12, coinsSpent: 2);
        SaveManager.SetInt("GemBank", 44);
        FreeRewardsControlSc.UpdateAssets();
        // The balances are 700 - 200, 90 - 30 and 12 - 2, and the bank value is taken as stored.
        Assert.Equal((500, 60, 10, 44), (FreeRewardsControlSc.cantAssets, FreeRewardsControlSc.cantAssets2,
            FreeRewardsControlSc.cantAssets3, FreeRewardsControlSc.cantAssets2Bank));
    }
}
