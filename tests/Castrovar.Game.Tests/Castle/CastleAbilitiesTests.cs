/*
 * Plays the castle's barracks, catapult and fire rain in a running battle instead of on hand-made
 * sheets. HomeCastle writes the save values, loads stats and texts, lets SpawnLevel build the
 * level and presses the start button. The tests then use an ability through its button, run time
 * with HubFixture and look at enemy health, flying stones or the drawn buttons. Enemies are placed
 * by the tests themselves, so the outcome does not wait for the wave.
 */
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Castle;

/// <summary>The shipped home castle with its barracks and catapult unlocked, on the shipped stats and texts.</summary>
public class CastleAbilitiesTests : CastleTest
{
    /// <summary>
    /// Order matters here: unlocks and levels are saved before SpawnLevel is created, so that the
    /// castle is built with them, and the start button is pressed only once the level has had
    /// frames to set itself up. On return the battle is running.
    /// </summary>
    private static GameObject HomeCastle(int barracksLevel = 2, int catapultLevel = 4)
    {
        HubFixture.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        HubFixture.Online(true);
        HubFixture.Rewards();
        HubFixture.Tutorials();
        new GameObject("Stats").AddComponent<StatsManager>(); // loads the shipped stats file
        SaveManager.SetInt("LanguageSet", 2);
        new GameObject("Loc").AddComponent<LocalizationManager>().fileNames = new[] { "", "loc/es.json", "loc/en.json" };
        SaveManager.SetInt("InfiniteLevel", 1);
        SaveManager.SetInt("UnlockBarrakscastelUpgrade", 1);
        SaveManager.SetInt("UnlockCatapultcastelUpgrade", 1);
        SaveManager.SetInt("Barraksupgrade", barracksLevel);
        SaveManager.SetInt("Catapultupgrade", catapultLevel);
        FieldProbe.Current = new PhysicsFieldProbe();
        SpawnLevel.type = 1;
        SpawnLevel.level = "100";
        new GameObject("SpawnLevel").AddComponent<SpawnLevel>();
        HubFixture.Frames(2);
        Assert.NotNull(WaveSpawnManagerInfinite._instance); // its wave walks in from the far left; the test places its own enemies
        HubFixture.Seconds(0.2f);
        // Goes through the button's own click handler, so the battle starts by the same path as
        // for a player.
        Manager._instance!.StartSpawnButton!.GetComponent<Button>()!.onClick.Invoke();
        HubFixture.Frames(1);
        Assert.True(Manager.isStarted && !Manager.isFinishing);
        return Manager._instance.gameObject;
    }

    /// <summary>
    /// The enemy comes with its template's own settings. Callers set onLevel themselves, and switch
    /// the component off when it has to stand still.
    /// </summary>
    private static EnemyController Enemy(string template, Vector2 at) =>
        EngineObject.Instantiate(Resources.Load(template)!, new Vector3(at.X, at.Y, 0)).GetComponent<EnemyController>()!;

    /// <summary>
    /// Inactive objects are searched too, so a hidden button is still found and the test's own
    /// check can report it. Single throws when no button, or more than one, has the name.
    /// </summary>
    private static T Button<T>(string name) where T : Component =>
        EngineObject.FindObjectsOfType<T>(true).Single(b => b.gameObject.name == name);

    [Fact]
    public void The_barracks_button_sends_the_levels_soldiers_to_their_lanes_and_they_fight()
    {
        HomeCastle(barracksLevel: 2); // "2|1|1": three soldiers
        var fort = GameObject.Find("FortBarraks")!.GetComponent<FortBarraks>()!;
        Assert.Equal(Sprite.Get("building_barracks"), fort.GetComponent<SpriteRenderer>()!.sprite);
        var button = Button<Set_Barraks>("Barraks");
        Assert.True(button.gameObject.activeInHierarchy, "the unlocked barracks button shows");

        button.OnPointerDown(null!);
        Assert.True(button.countTime);
        // The first soldier leaves at once and the others 1.5 seconds apart, so the third is out
        // at 3.0 seconds.
        HubFixture.Seconds(3.2f);
        var soldiers = EngineObject.FindObjectsOfType<BarrackSoldier>();
        Assert.Equal(3, soldiers.Count);
        // The last ordering, by damage, decides the result: one level 2 soldier with 14 and two
        // level 1 soldiers with 11, whichever lane they take.
        Assert.Equal(new[] { 14, 11, 11 }, soldiers.OrderBy(s => s.OriginPosition.Y).Reverse().Select(s => s.dame).ToArray().OrderByDescending(d => d).ToArray());
        HubFixture.Seconds(9f);
        var spawn = fort.posSpawn!.transform.position;
        // Asks only that they have moved more than 0.5 from the exit, not that they have reached
        // their rally points.
        Assert.All(soldiers, s => Assert.True(Vector3.Distance(s.transform.position, spawn) > 0.5f,
            $"soldier left the barracks toward {s.OriginPosition}: at {s.transform.position}"));

        var enemy = Enemy("Enemies/Militia", new Vector2(4.5f, 2f));
        enemy.onLevel = true;
        float start = enemy.currentHeal;
        // Waits up to 720 frames, 12 seconds at 60 a second, and stops at the first wound. A
        // destroyed enemy converts to false, so a kill ends the loop too and its health is not
        // read afterwards.
        for (int i = 0; i < 60 * 12 && enemy && enemy.currentHeal >= start; i++) HubFixture.Frames(1);
        Assert.True(!enemy || enemy.currentHeal < start, "the soldiers hurt the enemy (no archers are unlocked)");
    }

    [Fact]
    public void A_catapult_stone_dropped_on_the_lanes_hurts_the_enemies_there()
    {
        HomeCastle(catapultLevel: 4);
        var catapult = GameObject.Find("Catapult")!.GetComponent<Catapult>()!;
        Assert.Equal((150, 90), (catapult.range, catapult.damage));
        var button = Button<Set_Catapult>("Catapult");
        Assert.True(button.gameObject.activeInHierarchy, "the unlocked catapult button shows");
        var enemies = new[] { Enemy("Enemies/Militia", new Vector2(0f, 0f)), Enemy("Enemies/Militia", new Vector2(0.2f, 0.15f)) };
        foreach (var e in enemies) { e.enabled = false; e.onLevel = true; } // they stand where the stone falls
        float[] start = enemies.Select(e => e.currentHeal).ToArray();

        button.OnPointerDown(null!);
        var marker = button.Catapult!.GetComponent<CatapultPos>()!;
        // With move left on, the marker would follow the pointer and lose the position set on the
        // next line.
        marker.move = false; // dropped by hand here instead of by the pointer
        marker.transform.position = new Vector3(0.1f, 0.05f, 0);
        HubFixture.Frames(2);
        marker.Check();
        Assert.True(button.countTime, "the drop on the lanes fired the catapult");
        // The stone is looked for twice, once in flight after 20 frames and once after 3 more
        // seconds, so the damage below is read after it has landed.
        HubFixture.Frames(20);
        Assert.True(EngineObject.FindObjectsOfType<ParabolExplosion>().Count == 1, "a stone flies " + catapult.GetComponent<Animator>()!.CurrentStateName);
        HubFixture.Seconds(3f);
        Assert.True(EngineObject.FindObjectsOfType<ParabolExplosion>().Count == 0, "the stone has landed");
        for (int i = 0; i < enemies.Length; i++)
            Assert.True(!enemies[i] || enemies[i].currentHeal < start[i], $"enemy {i} was hit by the blast");
    }

    [Fact]
    public void The_fire_rain_with_its_shipped_sheet_strikes_where_it_is_dropped()
    {
        HomeCastle();
        SaveManager.SetInt("UpgradesMax", 10);
        SaveManager.SetInt("FireRainupgrade1", 1); // level 1 bought: the level-1 sheet
        // Simple templates stand in for the fireball and the drop marker. They are wired up before
        // the frame below, in which the spell reads its sheet.
        var ball = Resources.CreateAsset("AbilitiesFireball");
        ball.AddComponent<RainFire>().speed = 20;
        ball.GetComponent<RainFire>()!.Effect = Resources.Load("Effects/Explosion");
        var ghost = Resources.CreateAsset("AbilitiesRainGhost");
        ghost.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        ghost.AddComponent<RainPos>().FireRain = ball;
        var go = new GameObject("Spell");
        go.AddComponent<Image>();
        var spell = go.AddComponent<Spell_manager>();
        spell.RainPos = ghost;
        HubFixture.Frames(1);
        Assert.Equal((28, 0.55f, 28.5f, 3), (spell.dame, spell.radius, spell.colddown, spell.cantUnits));

        var enemy = Enemy("Enemies/Militia", new Vector2(-1f, 2f));
        enemy.enabled = false;
        enemy.onLevel = true;
        float start = enemy.currentHeal;
        spell.ShowRain();
        Deploy.DeployFixture.DragTo(new Vector2(-1f, 2f));
        HubFixture.Seconds(2f);
        // 28 is the spell's damage from the sheet, so at least one fireball's worth has to arrive;
        // more hits, or a kill, also pass.
        Assert.True(!enemy || enemy.currentHeal <= start - 28, "the fireballs burnt the enemy");
        Assert.True(spell.countTime);
        // The base class's Dispose does not touch the resource cache, so the two templates are
        // removed here.
        Resources.ClearCache();
    }

    /// <summary>The centre of a shipped ability button in window pixels (y down).</summary>
    private static Vector2 Centre(Component button)
    {
        var r = button.GetComponent<RectTransform>()!.screenRect;
        // Screen rectangles count y from the bottom and the drawing from the top of a 720 pixel
        // high window. A button at y 20 with height 100 has its centre at 720 - 20 - 50 = 650.
        return new Vector2(r.x + r.width / 2, 720 - r.y - r.height / 2);
    }

    [Fact]
    public void The_ability_buttons_look_ready_until_used_and_darken_while_they_recharge()
    {
        HomeCastle();
        var barracks = Button<Set_Barraks>("Barraks");
        var catapult = Button<Set_Catapult>("Catapult");
        var rain = Button<Spell_manager>("FireRain");
        // A recording shows the interface at one moment, so a new one is taken after each stretch
        // of time.
        var ui = RecordingDraw.Ui();
        foreach (var b in new Component[] { barracks, catapult, rain })
        {
            Assert.True(b.gameObject.activeInHierarchy, b.name + " shows in battle");
            Assert.False(ui.DarkenedAt(Centre(b)), b.name + " is ready and looks it");
        }

        // The catapult is left unused as a control: it must stay bright while the other two
        // darken.
        barracks.OnPointerDown(null!);
        rain.ShowRain();
        Deploy.DeployFixture.DragTo(new Vector2(-1f, 2f));
        HubFixture.Seconds(2f);
        Assert.True(barracks.countTime && rain.countTime);
        ui = RecordingDraw.Ui();
        Assert.True(ui.DarkenedAt(Centre(barracks)), "the barracks recharges and looks it");
        Assert.True(ui.DarkenedAt(Centre(rain)), "the fire rain recharges and looks it");
        Assert.False(ui.DarkenedAt(Centre(catapult)), "the unused catapult still looks ready");

        // Waits for the longer of the two cooldowns plus a second, so one wait is enough for both.
        HubFixture.Seconds(MathF.Max(barracks.colddown, rain.colddown) + 1f);
        ui = RecordingDraw.Ui();
        Assert.False(barracks.countTime || rain.countTime);
        Assert.False(ui.DarkenedAt(Centre(barracks)) || ui.DarkenedAt(Centre(rain)), "both are ready again and look it");
    }
}
