/*
 * Runs the shipped game through TestGame and checks which hero appears, where it stands and how it
 * fights. The choice is normally written to the save after launch and before the level is entered,
 * since the level places the hero as it comes up. The hero screen test instead changes the choice
 * with the home field already loaded. Heroes are then looked up in the running world and compared
 * with the spot of the current layout.
 */
using Castrovar.Game.Tests.Battle;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Castle;

/// <summary>The hero chosen on the hero screen stands guard on the shipped levels' "HeroSpot".</summary>
public class HeroPlacementTests
{
    /// <summary>
    /// Unlocking and selecting are separate flags in the save. Passing false writes only the
    /// selection, which gives the damaged save of the last row below.
    /// </summary>
    private static void Choose(int hero, bool unlocked = true)
    {
        if (unlocked) SaveManager.SetInt(Click_Choose_hero.UnlockKey(hero), 1);
        SaveManager.SetInt(Click_Choose_hero.SelectedKey(hero), 1);
    }

    /// <summary>
    /// Looks among the direct children of the hub's root object, so a level has to be loaded first.
    /// </summary>
    private static Vector3 Spot() => Manager._instance!.transform.root.Find(SpawnLevel.HeroSpotName)!.position;

    /// <summary>
    /// A null in the last column means that no hero is expected; otherwise it is the expected
    /// isRange.
    /// </summary>
    [Theory]
    [InlineData(0, true, null)] // none selected: the field is as it was
    [InlineData(1, true, false)] // hero 1 fights hand to hand
    [InlineData(2, true, true)] // hero 2 shoots
    [InlineData(2, false, null)] // selected but never unlocked (a damaged save): no hero
    public void TheShippedHomeCastlePlacesTheSelectedHeroOnItsSpot(int hero, bool unlocked, bool? ranged)
    {
        using var game = new TestGame();
        game.Launch();
        if (hero > 0) Choose(hero, unlocked);
        game.RunToHomeCastle();
        game.World.Run(2);
        var heroes = EngineObject.FindObjectsOfType<Hero>();
        if (ranged is null)
        {
            Assert.Empty(heroes);
            return;
        }
        var h = Assert.Single(heroes);
        Assert.Equal(ranged, h.isRange);
        Assert.Equal(new Vector3(5f, 0f, 0f), Spot()); // the middle road before the gate
        Assert.Equal(Spot(), h.positionFlag);
    }

    [Fact]
    public void TheHeroFightsInTheShippedHomeCastleBattleAndComesBackAfterItFalls()
    {
        using var game = new TestGame();
        game.Launch();
        Choose(1);
        game.RunToHomeCastle();
        game.World.Run(2);
        Manager._instance!.StartSpawnButton!.GetComponent<Button>()!.onClick.Invoke();
        ShippedBattle.Seconds(game, 0.5f);
        var hero = EngineObject.FindObjectOfType<Hero>()!;
        var enemy = ShippedBattle.Place("Enemies/Militia", new Vector2(3.5f, 0f)).GetComponent<EnemyController>()!;
        float full = enemy.currentHeal;
        // At most 600 steps of 1/60, or ten seconds, ending early at the first damage or when the
        // enemy is gone.
        for (int i = 0; i < 600 && enemy && enemy.currentHeal >= full; i++) game.World.Step(1f / 60f);
        Assert.True(!enemy || enemy.currentHeal < full, "the hero never struck the enemy on its road"); // nothing else defends a new castle
        // If the enemy was killed there is no holder left to ask, so the hero is compared with
        // itself and the check passes.
        Assert.Same(hero.gameObject, enemy ? enemy._KnightToFight : hero.gameObject); // it holds the enemy it fights

        hero.Die();
        ShippedBattle.Seconds(game, 2f);
        Assert.Empty(EngineObject.FindObjectsOfType<Hero>());
        // The hero was destroyed during the two seconds before, but its C# object and plain fields
        // can still be read. Those two seconds come on top of timerespawn, so the return has had
        // time to happen.
        ShippedBattle.Seconds(game, hero.timerespawn);
        var back = Assert.Single(EngineObject.FindObjectsOfType<Hero>());
        Assert.False(back.isDead);
        Assert.Equal(Spot(), back.positionFlag);
    }

    [Fact]
    public void TheHeroScreenSaysWhatTheHeroDoesAndItsChoiceShowsOnTheHomeFieldAtOnce()
    {
        using var game = new TestGame();
        game.Launch();
        // Only unlocked here; the selection is left to the screen.
        SaveManager.SetInt(Click_Choose_hero.UnlockKey(2), 1);
        game.RunToHomeCastle();
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        hub.ShowShopHero();
        game.World.Run(3);
        var screen = hub.HeroShopPanel!;
        var tile2 = screen.transform.Find("Tiles/Hero2")!.GetComponent<Choose_Hero>()!;
        // Choosing a tile just brings up that hero's picture and text. Selecting is a toggle done
        // by Change, so the same call further down first puts the hero on the field and then takes
        // it off.
        tile2.Choose();
        var about = screen.transform.Find("Show/Picture2/About")!;
        Assert.True(about.gameObject.activeInHierarchy);
        Assert.Contains("SHOOTS ARROWS", about.GetComponent<Text>()!.text);
        Assert.False(screen.transform.Find("Show/Picture1/About")!.gameObject.activeInHierarchy);

        var choose = screen.GetComponent<Click_Choose_hero>()!;
        choose.Change(); // select
        game.World.Run(2);
        Assert.True(Assert.Single(EngineObject.FindObjectsOfType<Hero>()).isRange);
        choose.Change(); // deselect
        game.World.Run(2);
        Assert.Empty(EngineObject.FindObjectsOfType<Hero>());
    }

    [Fact]
    public void AShippedConquestPlacesTheSelectedHeroOnItsLayoutsSpot()
    {
        using var game = new TestGame();
        // The callback writes the choice between launch and the entry into the conquest, in time
        // for the hero to be placed.
        ShippedBattle.Enter(game, 2, "1-1", "1", afterLaunch: () => Choose(2));
        var h = Assert.Single(EngineObject.FindObjectsOfType<Hero>());
        Assert.True(h.isRange);
        Assert.Equal(Spot(), h.positionFlag);
    }
}
