/*
 * Plays attacks on the computer opponents' castles and checks what a win or a loss leaves in the
 * panels, the save and the attacker record. StartAttack comes first in each fight: it begins a new
 * game, writes a match or an attacker record, and only then loads the level. The castle stands
 * before the start; Spawn_Now begins the fight and HubFixture.Seconds moves the clock. A test wins
 * by setting the wall's currentHeal to zero and loses by letting the 90 seconds run out.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class AttackTests
{
    /// <summary>
    /// Single throws when the name is missing or listed twice, so a renamed opponent fails here and
    /// not halfway through a battle.
    /// </summary>
    private static DataBaseManager.UserNH Opponent(string name) =>
        DataBaseManager.ReadUsersNH().usersNH.Single(u => u.name == name);

    /// <summary>An attack on a computer opponent of the shipped list, or a revenge on it as the attacker.</summary>
    private static (GameObject level, DataBaseManager db) StartAttack(string opponent, bool revenge, int intents = 0)
    {
        var db = BattlePlay.NewGame();
        FreeRewardsControlSc._instance = EngineObject.FindObjectOfType<FreeRewardsControlSc>();
        var nh = Opponent(opponent);
        if (revenge)
        {
            // The opponent's own castle and deck go into the attacker record, so a revenge fights
            // the same defence as an attack would. The intents are the revenge attempts already
            // failed.
            db.attacker = new DataBaseManager.Attack
            {
                castle = nh.castle, attacker_defense_units = nh.defense_units, resources_lost = 700,
                revenge_intents = intents, available = true,
            };
        }
        else
        {
            // The key in matches and activeMatchID have to be the same name, as the ID is what
            // picks the match.
            db.matches[nh.name] = DataBaseManager.AsUser(nh);
            db.activeMatchID = nh.name;
        }
        var level = BattlePlay.Level(1, revenge ? "103" : "102");
        return (level, db);
    }

    [Fact]
    public void The_shipped_opponents_are_readable()
    {
        var list = DataBaseManager.ReadUsersNH().usersNH;
        Assert.True(list.Length >= 3);
        Assert.All(list, u =>
        {
            Assert.NotEmpty(u.name);
            Assert.True(u.attacker_resources.Length >= 2);
            Assert.Equal(6, u.defense_units.Length);
            Assert.True(u.castle.gate?.enable);
        });
    }

    [Fact]
    public void The_opponents_castle_and_defence_deck_stand_before_the_start()
    {
        var (level, _) = StartAttack("Ironhold", false);
        var spawner = WaveSpawnManagerInfiniteMultiplayer._instance!;
        // The timeout test leans on this length: it checks at 89 s and again at 90.6 s.
        Assert.Equal(90f, spawner.TimeTotal);
        Assert.NotNull(spawner.WallLog);
        Assert.True(spawner.WallLog!.onPassive && spawner.WallLog.defenseMode);
        Assert.Same(spawner.wall, Manager._instance!.objective);
        Assert.Same(spawner.posWall!.transform, spawner.wall!.transform.parent);
        // slot 1 holds a unit the level has a template for; "Unblocked" and "Blocked" create nothing
        var defenders = EngineObject.FindObjectsOfType<UnitBehaviour>();
        Assert.NotEmpty(defenders);
        Assert.All(defenders, d => Assert.True(((EnemyLogic)d).defenseMode));
        // Each defender found is measured against index 0, so an opponent whose deck also fills a
        // distant slot would fail here.
        var slot1 = spawner.PositionDefenseUnits[0].transform.position;
        // each stands at its slot (moved onto the nearest cell of the grid at most)
        Assert.All(defenders, d => Assert.True(Vector2.Distance(d.transform.position2, new Vector2(slot1.X, slot1.Y)) < 0.6f));
    }

    [Fact]
    public void An_attack_won_counts_the_castle_and_opens_the_attack_reward()
    {
        var (level, _) = StartAttack("Stonewatch", false);
        var spawner = WaveSpawnManagerInfiniteMultiplayer._instance!;
        // The win must raise the second part from 4 to 5 and leave the later parts alone. The
        // check below starts at that second part, so the first is not compared.
        SaveManager.SetString("EventBoss3Data", "12-2026|4|50|0-0-0|1");
        BattlePlay.Button<StartSpawnMultiplayer>(level).Spawn_Now();
        HubFixture.Seconds(1f);
        Assert.False(spawner.WallLog!.onPassive);
        Assert.Equal(1, SaveManager.GetInt("LevelOpen", 0));
        // Emptying the wall's health skips the siege; the battle notices it while the next second
        // is stepped.
        spawner.WallLog.currentHeal = 0f;
        HubFixture.Seconds(1f);

        Assert.True(Manager.isFinishing);
        Assert.True(spawner.EndWaves);
        Assert.True(BattlePlay.Shown(Manager._instance!.panel_multiplayer_reward));
        Assert.False(BattlePlay.Shown(Manager._instance.panel_Over));
        Assert.Equal(1, SaveManager.GetInt("CastleDetroys", 0));
        Assert.Equal(1, FreeRewardsControlSc._instance!.MultiplayerVictories);
        Assert.EndsWith("|5|50|0-0-0|1", SaveManager.GetString("EventBoss3Data", ""));
        Assert.Empty(GameObject.FindGameObjectsWithTag("EnemyM"));
    }

    [Fact]
    public void An_attack_lost_on_time_changes_no_counter()
    {
        var (level, _) = StartAttack("Ironhold", false);
        BattlePlay.Button<StartSpawnMultiplayer>(level).Spawn_Now();
        // Stopping one second short of the limit proves that the battle does not end early; the
        // next 1.6 s carry it past.
        HubFixture.Seconds(89f);
        Assert.False(Manager.isFinishing);
        HubFixture.Seconds(1.6f);
        Assert.True(Manager.isFinishing);
        Assert.True(BattlePlay.Shown(Manager._instance!.panel_Over));
        Assert.False(BattlePlay.Shown(Manager._instance.panel_multiplayer_reward));
        Assert.Equal(0, SaveManager.GetInt("CastleDetroys", 0));
    }

    /// <summary>
    /// With 0 failed attempts the loss gives 1 and the revenge stays available; with 2 the count
    /// stays at 2 and only available turns false.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]   // an early attempt: one more failed attempt
    [InlineData(2, 2, false)]  // the last allowed attempt: the revenge is closed
    public void A_revenge_lost_counts_the_attempt_or_closes_it(int intents, int after, bool stillOpen)
    {
        var (level, db) = StartAttack("Ravencrest", true, intents);
        BattlePlay.Button<StartSpawnMultiplayer>(level).Spawn_Now();
        HubFixture.Seconds(91f);
        Assert.True(Manager.isFinishing);
        Assert.True(TutorialManager.instance!.Lost);
        Assert.Equal(after, db.attacker.revenge_intents);
        Assert.Equal(stillOpen, db.attacker.available);
        HubFixture.Seconds(2f);
        Assert.Equal(after, db.attacker.revenge_intents); // reported once
    }

    [Fact]
    public void A_revenge_won_is_not_counted_as_a_destroyed_castle()
    {
        var (level, _) = StartAttack("Ravencrest", true);
        var spawner = WaveSpawnManagerInfiniteMultiplayer._instance!;
        BattlePlay.Button<StartSpawnMultiplayer>(level).Spawn_Now();
        HubFixture.Seconds(1f);
        spawner.WallLog!.currentHeal = 0f;
        HubFixture.Seconds(1f);
        Assert.True(BattlePlay.Shown(Manager._instance!.panel_multiplayer_reward));
        // The reward panel is the same as for an attack won, so this counter is what tells the two
        // wins apart.
        Assert.Equal(0, SaveManager.GetInt("CastleDetroys", 0));
    }
}
