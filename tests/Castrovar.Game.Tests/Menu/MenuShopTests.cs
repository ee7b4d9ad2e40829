/*
 * Checks how the coin shop panels share the screen with what lies beneath: a map, which they hide,
 * or a battle, over which they raise a click blocker. Each test builds a menu with MenuFixture,
 * some add a battle manager through BattleHub, and then the hub's open and close calls are driven
 * in pairs. The pause takes effect only once the shop is shown, so the time scale is read after
 * Settle.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Menu;

public class MenuShopTests
{
    /// <summary>
    /// The object stays inactive until DeniedClick is assigned, because on an active object the
    /// manager would wake as soon as it is added, with the field still null.
    /// </summary>
    private static Manager BattleHub()
    {
        var go = new GameObject("Hub");
        go.SetActive(false);
        var hub = go.AddComponent<Manager>();
        hub.DeniedClick = new GameObject("DeniedClick");
        hub.DeniedClick.SetActive(false);
        go.SetActive(true);
        return hub;
    }

    [Fact]
    public void Over_a_map_the_shop_hides_the_map_and_leaves_the_battle_blocker_alone()
    {
        var f = MenuFixture.Create();
        var battle = BattleHub();
        f.Hub.OpenCoinShop();
        Assert.False(f.Map.activeSelf);
        Assert.False(battle.DeniedClick!.activeSelf);
        f.Hub.CloseCoinShop();
        Assert.True(f.Map.activeSelf);
    }

    [Fact]
    public void Over_a_battle_the_shop_raises_the_battle_blocker_and_its_close_lowers_it()
    {
        var f = MenuFixture.Create(withMap: false);
        var battle = BattleHub();
        f.Hub.OpenCoinShop();
        Assert.True(battle.DeniedClick!.activeSelf);
        Assert.Equal(HeadsUp.None, f.Hidden());
        f.Hub.CloseCoinShop();
        Assert.False(battle.DeniedClick.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void From_not_enough_gold_the_shop_pauses_once_shown_and_closing_it_resumes(bool overMap)
    {
        var f = MenuFixture.Create(withMap: overMap);
        // The return value is dropped because the manager only has to exist in the scene.
        BattleHub();
        f.Hub.OpenNoGems();
        f.Hub.OpenCoinShop2(f.Hub.noGemsPanel);
        Assert.False(f.Hub.noGemsPanel!.activeSelf);
        // Read before Settle on purpose: the cover must pass from the closed panel to the shop at
        // once, not when the shop has finished opening.
        Assert.Equal(overMap ? HeadsUp.Map : HeadsUp.None, f.Hidden());
        f.Settle();
        Assert.Equal(0f, Time.timeScale);
        Assert.Same(f.Hub.coinShopPanel, Menu_Manager.TopPanel);

        f.Hub.CloseCoinShop();
        f.Settle();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.Hub.coinShopPanel!.activeSelf);
        Assert.Equal(HeadsUp.None, f.Hidden());
    }

    [Fact]
    public void The_gems_and_booster_ways_into_the_shop_close_their_panel_and_keep_the_map_hidden_until_the_shop_closes()
    {
        var f = MenuFixture.Create();
        f.Hub.OpenCoinShop5();
        // Two shop openings are followed by a single close, so covers must not pile up, or the map
        // would stay hidden afterwards.
        f.Hub.OpenNoGems2(); // a booster tap with too few gems
        f.Hub.OpenCoinShop6(f.Hub.noGems2Panel);
        Assert.False(f.Hub.noGems2Panel!.activeSelf);
        Assert.True(f.Hub.coinShopPanel!.activeSelf);
        Assert.False(f.Map.activeSelf);
        f.Hub.CloseCoinShop();
        f.Settle();
        Assert.True(f.Map.activeSelf);

        f.Hub.OpenNoBooster();
        f.Hub.OpenCoinShop4(f.Hub.noBoosterPanel);
        Assert.False(f.Hub.noBoosterPanel!.activeSelf);
        Assert.False(f.Map.activeSelf);
    }

    [Fact]
    public void A_special_shop_option_without_a_panel_only_covers_the_map()
    {
        var f = MenuFixture.Create();
        // Option 3 has neither panel, so the map is the only thing that reacts.
        f.Hub.OpenSpecialCoinShop(3);
        Assert.False(f.Map.activeSelf);
        Assert.False(f.Hub.specialCoinShopPanel1!.activeSelf || f.Hub.specialCoinShopPanel2!.activeSelf);
        f.Hub.Option(); // a panel opened meanwhile does not lose the cover
        f.Hub.Resume();
        f.Settle();
        Assert.False(f.Map.activeSelf);
        f.Hub.CloseSpecialCoinShop(3);
        Assert.True(f.Map.activeSelf);
    }
}
