/*
 * Checks which battle records are accepted and what an accepted one does to the running game.
 * CheckBattle and TryStartBattle answer null for yes and otherwise a text that names the problem.
 * The rule table calls the check directly with a bare menu object. The later tests launch the
 * whole game, ask for the start before the home castle is reached, then let the game run and look
 * at the scene, the start button and whether a ScriptedBattleStart object is left over.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>Which hand-over records the command line may start, checked on the shipped level templates.</summary>
public class ScriptedBattleStartTests
{
    /// <summary>
    /// The type decides how the level is read: type 1 takes a template number, type 2 a full city
    /// id such as 1-5, and type 3 a city number that is joined with the world, so "5" in world 1 is
    /// city 1-5 and "40" is refused as 1-40.
    /// </summary>
    [Theory]
    [InlineData(1, "100", "1", null)]
    [InlineData(1, "104", "1", null)]
    [InlineData(1, "105", "1", null)]
    [InlineData(2, "1-5", "1", null)]
    [InlineData(2, "1-31", "1", null)]
    [InlineData(3, "5", "1", null)]
    [InlineData(1, "102", "1", "attack battle (1 102) is switched off")]
    [InlineData(1, "103", "1", "revenge battle (1 103) is switched off")]
    [InlineData(1, "101", "1", "no battle of type 1 with level \"101\"")]   // the invasion template, not a numbered level
    [InlineData(1, "7", "1", "no battle of type 1")]
    [InlineData(2, "1-32", "1", "no city 1-32")]
    [InlineData(2, "9-1", "9", "no city 9-1")]
    [InlineData(2, "15", "1", "needs a city id")]
    [InlineData(2, "../Level100", "1", "needs a city id")]
    [InlineData(3, "40", "1", "no city 1-40")]
    [InlineData(3, "1-5", "1", "needs a city number and a world number")]
    [InlineData(4, "1-5", "1", "city map, which has no battle")]
    [InlineData(5, "1-5", "1", "world map, which has no battle")]
    [InlineData(0, "100", "1", "no scene type 0")]
    // the world a record carries must be one the game has, and a conquest's the world of its city
    [InlineData(1, "104", "7", null)]
    [InlineData(1, "100", "99", "no world \"99\"")]
    [InlineData(1, "105", "0", "no world \"0\"")]
    [InlineData(2, "1-1", "99", "city 1-1 lies in world 1, not in world 99")]
    [InlineData(2, "2-3", "1", "city 2-3 lies in world 2, not in world 1")]
    public void Only_battles_that_exist_and_are_switched_on_may_start(int type, string level, string world, string? problem)
    {
        World.Reset();
        // A newly added menu has the attack and revenge battles off, which the rows for 102 and
        // 103 depend on.
        var menu = new GameObject("menus").AddComponent<Menu_Manager>();
        var said = GameBoot.CheckBattle(type, level, world, menu);
        // The rows hold only a fragment of the message, so its wording around that fragment may
        // change.
        if (problem is null) Assert.Null(said);
        else Assert.Contains(problem, said);
    }

    [Fact]
    public void The_attack_battles_exist_but_count_as_switched_off_without_menus()
    {
        World.Reset();
        // CheckBattleExists takes no menu and leaves the switches out; CheckBattle adds them, and
        // a null menu counts as off.
        Assert.Null(GameBoot.CheckBattleExists(1, "102", "1"));
        Assert.Null(GameBoot.CheckBattleExists(1, "103", "1"));
        Assert.Contains("switched off", GameBoot.CheckBattle(1, "102", "1", null));
    }

    [Fact]
    public void A_started_conquest_reaches_its_scene_from_the_booted_game()
    {
        using var game = new TestGame();
        game.Launch();
        // The request is accepted here but carried out only while the game runs on, after the home
        // castle has been reached.
        Assert.Null(GameBoot.TryStartBattle(2, "1-5", "1", press: false));
        game.RunToHomeCastle();
        game.World.Run(10);
        Assert.Equal(Menu_Manager.ConquestIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal("1-5", SpawnLevel.level);
        Assert.NotNull(Manager._instance);
    }

    [Fact]
    public void A_refused_start_changes_nothing()
    {
        using var game = new TestGame();
        game.Launch();
        Assert.NotNull(GameBoot.TryStartBattle(1, "102", "1", press: false));
        game.RunToHomeCastle();
        // Runs as long as the accepted start above, so a scene change that should not happen would
        // have had time to show.
        game.World.Run(10);
        Assert.Equal(Menu_Manager.HomeCastleScene, SceneManager.GetActiveScene().name);
        Assert.Null(EngineObject.FindObjectOfType<ScriptedBattleStart>());
    }

    [Theory]
    [InlineData(1, "100", false)]
    [InlineData(1, "100", true)]
    [InlineData(2, "1-5", false)]
    [InlineData(2, "1-5", true)]
    [InlineData(3, "5", true)]
    public void A_pressed_start_starts_the_battle_and_an_unpressed_one_waits(int type, string level, bool press)
    {
        using var game = new TestGame();
        game.Launch();
        Assert.Null(GameBoot.TryStartBattle(type, level, "1", press));
        game.RunToHomeCastle();
        // 180 steps of 1/60 s are three seconds, in which the battle scene has to load and a
        // requested press has to happen.
        for (int i = 0; i < 180; i++) game.World.Step(1f / 60f);
        var button = Manager._instance?.StartSpawnButton;
        Assert.NotNull(button);
        // The start button hides once pressed, so it must be hidden exactly when press was asked
        // for.
        Assert.Equal(press, !button!.activeInHierarchy);
        Assert.Null(EngineObject.FindObjectOfType<ScriptedBattleStart>());
    }
}
