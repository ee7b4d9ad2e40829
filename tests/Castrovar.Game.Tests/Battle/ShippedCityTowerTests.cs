/*
 * Boots the real game into conquests through ShippedBattle.Enter and checks the health and the
 * repair button of the city towers. The rebuild test brings one tower down, pays for its repair
 * and then looks the new tower up afresh.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>The city towers of the shipped conquests on a fresh save: whole at the start, whole again after a rebuild.</summary>
public class ShippedCityTowerTests
{
    [Theory]
    [InlineData("1-1")]
    [InlineData("1-7")]  // four towers
    public void A_fresh_saves_towers_start_whole_without_their_repair_button(string city)
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, city, "1");
        var towers = EngineObject.FindObjectsOfType<ArcherTower>();
        Assert.NotEmpty(towers);
        foreach (var t in towers)
        {
            Assert.True(t.currentHeal == t.maxHeal, $"{t.IDTower} starts at {t.currentHeal} of {t.maxHeal}");
            Assert.False(t.RepairBtn!.activeSelf, $"{t.IDTower} shows its repair button");
        }
    }

    [Fact]
    public void A_tower_rebuilt_at_the_first_city_level_is_whole()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, "1-1", "1");
        var tower = EngineObject.FindObjectsOfType<ArcherTower>()[0];
        // The id is read before the tower falls, because the repair spot and the rebuilt tower are
        // both found by it.
        string id = tower.IDTower;
        tower.TakeDame(100000);
        ShippedBattle.Seconds(game, 0.1f);
        var spot = Assert.Single(EngineObject.FindObjectsOfType<NodeArcher>(), s => s.IDTower == id);
        // StarFree is set to the stored Cost plus this repair's price, so the difference between
        // the two is exactly that price.
        SaveManager.SetInt("StarFree", SaveManager.GetInt("Cost", 0) + spot.RepairCost);
        spot.MakeRepair();
        ShippedBattle.Seconds(game, 0.1f);
        var rebuilt = Assert.Single(EngineObject.FindObjectsOfType<ArcherTower>(), t => t.IDTower == id);
        Assert.Equal(rebuilt.maxHeal, rebuilt.currentHeal);
        Assert.False(rebuilt.RepairBtn!.activeSelf);
    }
}
