/*
 * Plays whole shipped battles in a headless TestGame and reads the texts and panels a player would
 * see. Most tests follow one path: enter a battle, check what must still be hidden, press the
 * start button, let game time run, then compare a label with the localized text or a figure from
 * the game's own objects. Manager._instance, SaveManager and SpawnLevel-style settings are static
 * state, so a test must create its TestGame before touching them, and each test disposes its own
 * game.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>The small widgets of the shipped battles: the start banner's objective, the defeat tip, the boss warning,
/// the invasion's goal and win line, the rising kill gold.</summary>
public class BattleWidgetTests
{
    private static string Loc(string key) => LocalizationManager.instance!.GetLocalizedValue(key)!;

    /// <summary>
    /// Clicks through the button's own onClick, so the listeners wired in the shipped scene do the
    /// work, then runs 0.3 seconds so the start has taken effect before a test looks.
    /// </summary>
    private static void Press(TestGame game)
    {
        Manager._instance!.StartSpawnButton!.GetComponent<Button>()!.onClick.Invoke();
        ShippedBattle.Seconds(game, 0.3f);
    }

    /// <summary>
    /// Type 1 with level "100" is the home castle, which the game reaches by itself after launch;
    /// other battles go through ShippedBattle. In the castle branch afterLaunch runs between the
    /// launch and the run to the castle, so a value saved there is already stored when the castle
    /// is reached.
    /// </summary>
    private static void Enter(TestGame game, int type, string level, string world, Action? afterLaunch = null)
    {
        if (type != 1 || level != "100")
        {
            ShippedBattle.Enter(game, type, level, world, afterLaunch);
            return;
        }
        game.Launch();
        afterLaunch?.Invoke();
        game.RunToHomeCastle();
        ShippedBattle.Seconds(game, 0.5f);
    }

    private static Text Banner() => Manager._instance!.panel_start_info!.GetComponent<InfoStart>()!.infoText!;

    // type, level, world, the banner's key, the defeat tip's key
    public static IEnumerable<object[]> Battles() => new[]
    {
        new object[] { 1, "100", "1", "InfoStartInfinite1", "GameOverTip1" },
        new object[] { 2, "1-1", "1", "InfoStartConquest1", "GameOverTip3" },
        new object[] { 3, "1", "1", "InfoStartInvasions", "GameOverTip2" },
        new object[] { 1, "104", "1", "InfoStartEvent1", "GameOverTip4" },
        new object[] { 1, "105", "1", "InfoStartEvent2-0", "GameOverTip5" },
    };

    /// <summary>
    /// Runs one battle of each mode twice over: first the banner after the start, then the defeat
    /// panel. Row 1, "104" and "105" share type 1 with the home castle, so the level, not the type
    /// alone, selects the expected keys.
    /// </summary>
    [Theory]
    [MemberData(nameof(Battles))]
    public void The_start_banner_says_the_objective_and_the_defeat_panel_a_tip_of_the_mode(int type, string level, string world, string info, string tip)
    {
        using var game = new TestGame();
        Enter(game, type, level, world);
        Press(game);
        var hub = Manager._instance!;
        Assert.True(hub.panel_start_info!.activeInHierarchy);
        Assert.Equal(Loc(info), Banner().text);
        // Rules out an empty banner that would match an empty translation.
        Assert.NotEqual("", Banner().text);

        // Defeat is forced directly instead of being played out; the two frames after it let the
        // panel open and its tip fill in. The tip is shown in upper case, unlike the banner.
        hub.GameOver();
        game.World.Run(2);
        var label = hub.panel_Over!.GetComponentInChildren<GameOverTip>()!.GetComponent<Text>()!;
        Assert.True(label.gameObject.activeInHierarchy);
        Assert.Equal(Loc(tip).ToUpperInvariant(), label.text);
    }

    /// <summary>
    /// With a saved InfiniteLevel of 7 the banner is the second text plus " 7", where the first
    /// level uses the InfoStartInfinite1 text without a number. The level is saved through
    /// afterLaunch because it must be in place before the castle starts.
    /// </summary>
    [Fact]
    public void The_home_castles_banner_names_the_level_after_the_first()
    {
        using var game = new TestGame();
        Enter(game, 1, "100", "1", () => SaveManager.SetInt("InfiniteLevel", 7));
        Press(game);
        Assert.Equal(Loc("InfoStartInfinite2") + " 7", Banner().text);
    }

    [Fact]
    public void The_boss_warning_shows_once_when_the_boss_events_battle_starts_and_goes()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 1, "104", "1");
        // The search includes inactive objects because the warning is hidden until the start;
        // Single also fails if the battle holds more than one.
        var warning = Manager._instance!.transform.root.GetComponentsInChildren<BossWarning>(true).Single();
        Assert.False(warning.gameObject.activeInHierarchy);
        Press(game);
        Assert.True(warning.gameObject.activeInHierarchy);
        Assert.Equal(Loc("HudBossWarning").ToUpperInvariant(), warning.GetComponentInChildren<Text>()!.text);
        // One second beyond the warning's own LifeTime, so the test follows the shipped value if
        // it is changed.
        ShippedBattle.Seconds(game, warning.LifeTime + 1f);
        Assert.False(warning.gameObject.activeSelf);
        warning.EnableWarning(); // once only
        game.World.Run(2);
        Assert.False(warning.gameObject.activeSelf);
    }

    /// <summary>
    /// Hits the event boss for 1234 and expects "current/full" on the bar, both figures written
    /// with the invariant culture so the machine's locale cannot alter them.
    /// </summary>
    [Fact]
    public void The_boss_bar_reads_the_health_left_over_the_full_health()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 1, "104", "1");
        Press(game);
        var boss = EngineObject.FindObjectsOfType<EnemyController>().Single(e => e.EventBoss);
        boss.onLevel = true;
        boss.TakeDamePhysic(1234, true, false);
        ShippedBattle.Seconds(game, 0.3f);
        var bar = EngineObject.FindObjectOfType<EventBossHealth>()!;
        // Proves the hit took health off; without it a bar stuck at full health would also match.
        Assert.True(boss.currentHeal < boss.maxHeal);
        Assert.Equal(boss.currentHeal.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
                     boss.maxHeal.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.HealthText!.text);
    }

    [Fact]
    public void The_invasion_counts_the_invaders_stopped_and_its_win_says_the_gold_earned()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 3, "1", "1");
        var spawner = EngineObject.FindObjectOfType<WaveSpawnManagerInvasion>()!;
        var counter = spawner.InvadersText!;
        Assert.True(counter.gameObject.activeInHierarchy);
        Press(game);
        // The sum of the numbers in the first wave is the total the counter must show, so "0/"
        // plus this sum is expected before any kill.
        int planned = spawner.waves[0].enemyType.Sum(e => e.number);
        Assert.Equal("0/" + planned, counter.text);
        // Taken before the first kill, so the difference at the end covers everything this battle
        // paid.
        int goldBefore = SaveManager.GetInt("StarFree", 0);
        int killed = 0;
        // Kills whatever is alive once a second, for at most 60 rounds, so a battle that does not
        // finish ends in a failed assertion and not in an endless loop.
        for (int s = 0; s < 60 && !Manager.isFinishing; s++)
        {
            // Enemies already dead can still be found in the scene; skipping them keeps one
            // invader from being counted twice.
            foreach (var e in EngineObject.FindObjectsOfType<EnemyController>().Where(e => !e.isDead))
            {
                e.Die();
                killed++;
            }
            ShippedBattle.Seconds(game, 1f);
            // Checked only while the battle runs, since the last kill may finish it within this
            // second.
            if (!Manager.isFinishing) Assert.Equal(killed + "/" + planned, counter.text);
        }
        Assert.Equal(planned, killed);
        Assert.True(Manager._instance!.panel_win!.activeInHierarchy);
        int earned = SaveManager.GetInt("StarFree", 0) - goldBefore;
        Assert.True(earned > 0);
        Assert.Equal("+" + earned, spawner.GoldEarnedText!.text);
        Assert.True(spawner.GoldEarnedText.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The label must carry the enemy's gold, climb more than 0.15 in 20 frames and be gone 0.2
    /// seconds after its own dur. The start height is read one frame after the death, so only the
    /// later rise is measured.
    /// </summary>
    [Fact]
    public void A_killed_enemys_gold_rises_over_it_and_goes()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, "1-1", "1");
        var enemy = ShippedBattle.Place("Enemies/Militia", new Vector2(0, 0)).GetComponent<EnemyController>()!;
        game.World.Run(2);
        enemy.Die();
        game.World.Run(1);
        var gold = EngineObject.FindObjectsOfType<DeathGold>().Single();
        float y0 = gold.transform.localPosition.Y;
        Assert.Equal(enemy.gold.ToString(System.Globalization.CultureInfo.InvariantCulture), gold.GetComponent<TextMesh>()!.text);
        game.World.Run(20);
        Assert.True(gold.transform.localPosition.Y > y0 + 0.15f);
        ShippedBattle.Seconds(game, gold.dur + 0.2f);
        Assert.Empty(EngineObject.FindObjectsOfType<DeathGold>());
    }
}
