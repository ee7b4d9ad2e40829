/*
 * Checks what a tower sells for and what a sale changes in the battle. The theory calls the static
 * Sell.SaleValue with bought levels saved under keys such as Archerupgrade1, while the fact builds
 * a tower with a sell button and runs a whole sale through MakeSale. Both begin with
 * CastleFixture.Reset, because the saved flags and Manager.money are shared state.
 */
namespace Castrovar.Game.Tests.Castle;

public class SellingTests : CastleTest
{
    [Theory]
    [InlineData(25, "Archer", new int[0], 25)]
    [InlineData(25, "Archer", new[] { 1, 2 }, 29)]   // 2.5 rounds to 2 each
    [InlineData(35, "Mage", new[] { 7 }, 39)]        // 3.5 rounds to 4
    [InlineData(45, "Cannon", new[] { 10 }, 49)]     // 4.5 rounds to 4
    [InlineData(50, "Barrack", new[] { 11 }, 50)]    // only levels 1 to 10 count
    [InlineData(30, "Tower", new[] { 1 }, 30)]       // not one of the four kinds
    [InlineData(30, "archer", new[] { 1 }, 30)]      // kinds are case-sensitive
    public void The_sale_value_adds_a_tenth_of_the_price_per_bought_level(int cost, string type, int[] levels, int gold)
    {
        CastleFixture.Reset();
        foreach (var k in levels) SaveManager.SetInt(type + "upgrade" + k, 1);
        SaveManager.SetInt("Archerupgrade5", 2);  // only the value 1 marks a bought level
        SaveManager.SetInt("Mageupgrade1", 1);    // another tree's flag
        // In the Mage row this flag is the tree's own and would count: 35 + 4 + 4 gives 43, not
        // 39.
        if (type == "Mage") SaveManager.DeleteKey("Mageupgrade1");
        Assert.Equal(gold, Sell.SaleValue(cost, type));
    }

    [Fact]
    public void Selling_leaves_an_empty_spot_pays_the_battle_money_and_shows_the_gain()
    {
        var hub = CastleFixture.Reset();
        var label = new GameObject("Money").AddComponent<Text>();
        hub._moneytext = label;
        var floated = new GameObject("Floated");
        floated.AddComponent<Text>();
        floated.SetActive(false);
        hub.Floated_Text = floated;
        Manager.money = 40;
        SaveManager.SetInt("Archerupgrade1", 1);

        var tower = new GameObject("Tower");
        var ui = new GameObject("Interface");
        ui.transform.SetParent(tower.transform, false);
        ui.transform.position = new Vector3(2, 3, 0);
        var btn = new GameObject("SellBtn");
        btn.transform.SetParent(ui.transform, false);
        // The button stays inactive until cost and kind are set, so its start-up code cannot run
        // on unset fields.
        btn.SetActive(false);
        var sell = btn.AddComponent<Sell>();
        sell.cost = 25;
        sell.kind = "Archer";
        btn.SetActive(true);
        CastleFixture.Frames(1);

        sell.MakeSale();
        CastleFixture.Frames(1);
        // 40 in hand, 25 for the price and 2 for level 1 (2.5 rounded to the even neighbour) make
        // 67.
        Assert.Equal(67, Manager.money);
        Assert.Equal("67", label.text);
        Assert.True(floated.activeSelf);
        Assert.Equal("+ 27", floated.GetComponent<Text>()!.text);
        Assert.False(tower);
        var spot = Assert.Single(EngineObject.FindObjectsOfType<NodeTower>());
        Assert.Equal(new Vector3(2, 3, 0), spot.transform.position);
    }
}
