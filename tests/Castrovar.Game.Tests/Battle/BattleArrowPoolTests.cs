using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>The ranged defenders of the shipped battles shoot the arrows of their battle's pool.</summary>
public class BattleArrowPoolTests
{
    [Theory]
    [InlineData(2, "1-1", "1")]
    [InlineData(3, "2", "1")]
    [InlineData(1, "104", "1")]
    [InlineData(1, "105", "1")]
    public void Every_battle_has_its_arrow_pool(int type, string level, string world)
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, type, level, world);
        var pool = ObjectPool.SharedInstance;
        Assert.NotNull(pool);
        Assert.Equal(SceneManager.GetActiveScene().buildIndex, pool!.gameObject.SceneIndex); // the battle's own pool
        Assert.True(pool.pooledObjects.Count > 1, "a volley takes two arrows");
        Assert.NotNull(pool.GetPooledObject());
    }

    [Theory]
    [InlineData("Level/Level102")]
    [InlineData("Level/Level103")]
    public void The_attack_levels_bring_their_arrow_pool(string template)
    {
        World.Reset();
        Assert.NotNull(Resources.Load(template)!.GetComponentInChildren<ObjectPool>(true));
    }

    /// <summary>An enemy walks past a city tower, or meets a walking archer placed on its lane.</summary>
    [Theory]
    [InlineData("1-2", "tower")]     // its first tower stands just below the road from the camp
    [InlineData("1-8", "walking archer")] // a city without towers: only the archer can shoot
    public void In_a_conquest_a_ranged_defender_hits_an_enemy_with_a_pooled_arrow(string city, string shooter)
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, city, "1");
        var towers = EngineObject.FindObjectsOfType<ArcherTower>();
        Vector2 at;
        if (shooter == "tower")
        {
            Assert.NotEmpty(towers);
            at = new Vector2(-6.5f, 3.25f); // out of the towers' reach, on the road that passes the first one
        }
        else
        {
            Assert.Empty(towers);
            at = new Vector2(-2.25f, 2.75f);
            ShippedBattle.Place("SpecialUnits/Units/LightArcher", at - new Vector2(1.5f, 0));
        }
        var enemy = ShippedBattle.Place("Enemies/Soldier", at).GetComponent<EnemyController>()!;
        ShippedBattle.Seconds(game, 0.1f);
        float full = enemy.currentHeal;

        bool aimed = false;
        for (int i = 0; i < 60 * 12 && enemy && enemy.currentHeal >= full; i++)
        {
            game.World.Step(1f / 60f);
            aimed |= ObjectPool.SharedInstance!.pooledObjects.Any(a => a.activeSelf && a.GetComponent<ParabolPool>()!.target == enemy.gameObject);
        }
        Assert.True(aimed, "a pooled arrow flew at the enemy");
        Assert.True(!enemy || enemy.currentHeal < full, "the arrow hit");
    }
}
