/*
 * Checks the two boss events, levels "104" and "105", from the start button to the stored result.
 * StartEvent writes the saved boss records and builds the level; the tests then press the button,
 * let the clock run or set the boss's health to zero, and read the panels and the record back. A
 * record is a string of four fields split by "|", and both the spawner and the tests depend on
 * that layout. The records must be saved before the level is built, because the boss is made from
 * them.
 */
using System.Globalization;
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

public class BossEventTests
{
    /// <summary>
    /// Month without a leading zero, a hyphen and the year, as in "3-2026"; this is the first field
    /// of a record rewritten by a win in event 1.
    /// </summary>
    private static string MonthYear => DateTime.Now.Month.ToString(CultureInfo.InvariantCulture) + "-" + DateTime.Now.Year.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds event level 104 or 105 over a new game. Both records are always saved, so a test
    /// passes only the one it wants changed.
    /// </summary>
    private static GameObject StartEvent(string level, string record1 = "12-2026|800|600|100-5-5", string record2 = "12-2026|2|400|50-2-2")
    {
        BattlePlay.NewGame();
        SaveManager.SetInt("InfiniteLevel", 20);
        SaveManager.SetInt("EventBoss1HealthInit", 500000);
        SaveManager.SetInt("EventBoss2HealthInit", 5000);
        SaveManager.SetString("EventBoss1Data", record1);
        SaveManager.SetString("EventBoss2Data", record2);
        return BattlePlay.Level(1, level);
    }

    /// <summary>
    /// The clock must stay at its full 30 or 90 seconds through 5 idle seconds and count down only
    /// after the press: two seconds later 28 or 88 remain, give or take 0.1.
    /// </summary>
    [Theory]
    [InlineData("104", 1, 30f)]
    [InlineData("105", 2, 90f)]
    public void The_boss_stands_and_the_clock_waits_for_the_button(string level, int eventId, float total)
    {
        var go = StartEvent(level);
        var spawner = WaveSpawnManagerEvent._instance!;
        Assert.Equal(eventId, spawner.eventID);
        Assert.NotNull(spawner.enemy);
        Assert.Same(spawner.enemy, Manager._instance!.objective);
        HubFixture.Seconds(5f);
        Assert.Equal(total, spawner.TimeLeft);
        BattlePlay.Button<StartSpawnEvent>(go).Spawn_Now();
        HubFixture.Seconds(2f);
        Assert.InRange(spawner.TimeLeft, total - 2.1f, total - 1.9f);
        Assert.Equal(1, SaveManager.GetInt("LevelOpen", 0));
    }

    /// <summary>
    /// The boss enters with 600 health, the third field of the saved record. After the win the date
    /// is the current month, the second field becomes 500200, which is 200 above the saved initial
    /// health of 500000, the third becomes 0 and the last is kept.
    /// </summary>
    [Fact]
    public void Event_1_won_resets_the_boss_for_the_next_fight()
    {
        var go = StartEvent("104");
        var spawner = WaveSpawnManagerEvent._instance!;
        var boss = spawner.enemy!.GetComponent<EnemyController>()!;
        BattlePlay.Button<StartSpawnEvent>(go).Spawn_Now();
        HubFixture.Seconds(1f);
        Assert.Equal(600f, boss.currentHeal);
        // Setting the health directly skips the damage code; the spawner has to notice the zero by
        // itself during the next second.
        boss.currentHeal = 0f;
        HubFixture.Seconds(1f);

        Assert.True(Manager.isFinishing);
        Assert.True(spawner.EndWaves);
        Assert.True(BattlePlay.Shown(Manager._instance!.panel_infinite_reward));
        Assert.False(BattlePlay.Shown(Manager._instance.panel_Over));
        Assert.Equal(MonthYear + "|500200|0|100-5-5", SaveManager.GetString("EventBoss1Data", ""));
    }

    /// <summary>
    /// 29 seconds leave the battle running and 1.6 more carry it past 30. A loss leaves the record
    /// exactly as saved, and 1.5 seconds later the game's time stands still.
    /// </summary>
    [Fact]
    public void Event_1_lost_when_the_clock_runs_out_and_only_once()
    {
        var go = StartEvent("104");
        var spawner = WaveSpawnManagerEvent._instance!;
        BattlePlay.Button<StartSpawnEvent>(go).Spawn_Now();
        HubFixture.Seconds(29f);
        Assert.False(Manager.isFinishing);
        HubFixture.Seconds(1.6f);
        Assert.True(Manager.isFinishing);
        Assert.True(spawner.EndWaves);
        Assert.True(BattlePlay.Shown(Manager._instance!.panel_Over));
        Assert.False(BattlePlay.Shown(Manager._instance.panel_infinite_reward));
        Assert.Equal("12-2026|800|600|100-5-5", SaveManager.GetString("EventBoss1Data", ""));
        HubFixture.Seconds(1.5f);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// The second field is the stage and picks the boss: 2 gives EventBoss2_2 and a win stores 3.
    /// Stages 7 and 12 both meet boss 7, and winning there puts the stage back to 0 with 5040 in
    /// the third field, 40 above the initial 5000.
    /// </summary>
    [Theory]
    [InlineData("12-2026|2|400|50-2-2", 2, "12-2026|3|400|50-2-2")]
    [InlineData("12-2026|7|400|50-2-2", 7, "|0|5040|50-2-2")]   // the last boss: the round starts over
    [InlineData("12-2026|12|400|50-2-2", 7, "|0|5040|50-2-2")]  // a stage past the table: the last boss, then the round starts over
    public void Event_2_won_beats_the_stage_boss(string record, int bossIndex, string after)
    {
        var go = StartEvent("105", record2: record);
        var spawner = WaveSpawnManagerEvent._instance!;
        Assert.Equal("EventBoss2_" + bossIndex + "(Clone)", spawner.enemy!.name);
        var boss = spawner.enemy.GetComponent<EnemyController>()!;
        BattlePlay.Button<StartSpawnEvent>(go).Spawn_Now();
        HubFixture.Seconds(1f);
        Assert.True(boss.currentHeal > 0f);
        boss.currentHeal = 0f;
        HubFixture.Seconds(1f);

        Assert.True(Manager.isFinishing);
        Assert.True(BattlePlay.Shown(Manager._instance!.panel_infinite_reward));
        // Only the end is compared, so the rows that start the round over leave the date field
        // unchecked.
        Assert.EndsWith(after, SaveManager.GetString("EventBoss2Data", ""));
    }

    /// <summary>
    /// Stops just short of 90 seconds and then just past it, at 90.6; the stage stays 2 because a
    /// loss must not write the record.
    /// </summary>
    [Fact]
    public void Event_2_lost_after_90_seconds_keeps_the_stage()
    {
        var go = StartEvent("105");
        BattlePlay.Button<StartSpawnEvent>(go).Spawn_Now();
        HubFixture.Seconds(89f);
        Assert.False(Manager.isFinishing);
        HubFixture.Seconds(1.6f);
        Assert.True(Manager.isFinishing);
        Assert.True(BattlePlay.Shown(Manager._instance!.panel_Over));
        Assert.Equal("12-2026|2|400|50-2-2", SaveManager.GetString("EventBoss2Data", ""));
    }
}
