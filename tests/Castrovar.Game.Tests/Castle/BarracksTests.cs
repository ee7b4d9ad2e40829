/*
 * Covers the barracks: the Set_Barraks button that sends soldiers out and the FortBarraks building
 * that shows the level's look. Castle builds both on small stat sheets together with a soldier
 * template, and runs a frame so that they have started. A test then presses SpawnBarrak and moves
 * time on with Seconds, watching the soldiers, the countTime flag and the glow. The template sits
 * in the shared resource cache, which Dispose clears.
 */
using static Castrovar.Game.Tests.Deploy.DeployFixture;

namespace Castrovar.Game.Tests.Castle;

public class BarracksTests : IDisposable
{
    // Stand-ins put under shipped template paths go with the test.
    public void Dispose() => Resources.ClearCache();

    /// <summary>
    /// The barracks sheet for a level lists soldier levels, and the wall sheet of such a level
    /// gives damage and health. In "2|x|3 " the x sends nobody, so the sortie is a level 2 soldier
    /// with 12 and 80, then a level 3 one with 15 and 120. The trailing space and the mixed line
    /// endings have to be tolerated by the parser.
    /// </summary>
    private static readonly (string, string)[] Sheets =
    {
        ("UpgradeBarraksDescription0", "Soldiers: 2|x|3 "),
        ("UpgradeBarraksDescription4", "Soldiers:x|x"),
        ("UpgradeBarraksWallDescription2", "Damage: 12\r\nHealth: 80\r\nSpeed:1"),
        ("UpgradeBarraksWallDescription3", "Damage:15\nHealth:120"),
        ("UpgradeFortBarraksAspect4", "Look:0"),
        ("UpgradeFortBarraksAspect5", "Look:1"),
        ("UpgradeFortBarraksAspect7", "Look:2"),
    };

    private static (Set_Barraks Button, FortBarraks Fort) Castle()
    {
        Reset(Sheets);
        var soldier = Resources.CreateAsset("Soldier");
        // Switched off so that spawned soldiers do not act by themselves and keep the values the
        // test reads.
        soldier.AddComponent<BarrackSoldier>().enabled = false;
        var tint = Resources.CreateChildAsset(soldier, "Body");
        tint.AddComponent<SpriteRenderer>();
        tint.AddComponent<ChangeColor>().levelColor = Enumerable.Range(0, 5).Select(i => new Color(i / 4f, 0, 0, 1)).ToArray();
        Resources.Add("Barracks/BarrackSoldier", soldier);
        var fortGo = new GameObject("FortBarraks");
        fortGo.AddComponent<SpriteRenderer>();
        var fort = fortGo.AddComponent<FortBarraks>();
        fort.aspects = new[] { Sprite.Get("a"), Sprite.Get("b"), Sprite.Get("c") };
        fort.aspectDestroy = Sprite.Get("ruin");
        fort.posSpawn = new GameObject("Exit");
        fort.posSpawn.transform.position = new Vector3(4, 1, 0);
        // Rally points go by the entry's place in the list, so there is one for the skipped x as
        // well.
        fort.origins = new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) };
        var buttonGo = new GameObject("Barraks");
        var fill = new GameObject("ImageTime");
        fill.transform.SetParent(buttonGo.transform, false);
        fill.AddComponent<Image>();
        var glow = new GameObject("Glow");
        glow.transform.SetParent(buttonGo.transform, false);
        var button = buttonGo.AddComponent<Set_Barraks>();
        button.colddown = 10;
        button.glow = glow;
        Frames();
        return (button, fort);
    }

    /// <summary>
    /// Soldiers marked dead are left out, so a replaced veteran is not counted with the new sortie.
    /// </summary>
    private static List<BarrackSoldier> Soldiers() => LiveUnits().OfType<BarrackSoldier>().Where(s => !s.isDeadP).ToList();

    [Fact]
    public void ASortieReplacesTheSoldiersOneEveryOneAndAHalfSeconds()
    {
        var (button, _) = Castle();
        var old = LiveUnits().Count;
        var veteran = new GameObject("Old").AddComponent<BarrackSoldier>();
        veteran.enabled = false;
        button.SpawnBarrak();
        // The old soldier dies within the press itself; no frame has run yet.
        Assert.True(veteran.isDeadP);
        var first = Soldiers().Single();
        Assert.Equal((12, 80f, new Vector3(1, 0, 0)), (first.dame, first.maxHealP, first.OriginPosition));
        Assert.Equal(new Vector3(4, 1, 0), first.transform.position);
        Assert.Equal(2, first.GetComponentInChildren<ChangeColor>()!.level);
        Assert.False(button.glow!.activeSelf);
        // The two waits, 1.4 and 0.2 seconds, straddle the 1.5 second gap. The x entry between the
        // two soldiers adds no wait of its own.
        Seconds(1.4f);
        Assert.Single(Soldiers());
        Seconds(0.2f);
        var second = Soldiers().OrderBy(s => s.gameObject.InstanceId).Last();
        Assert.Equal((15, 120f, new Vector3(3, 0, 0)), (second.dame, second.maxHealP, second.OriginPosition)); // entry 2 takes rally point 2
        Assert.Equal(0, old);
        // Cooling: a press does nothing; the glow comes back once the timer has run out.
        button.SpawnBarrak();
        Assert.Equal(2, Soldiers().Count);
        // 1.4 + 0.2 + 8.2 makes 9.8 of the 10 seconds, so the button still cools; the next 0.3
        // takes it to 10.1.
        Seconds(8.2f);
        Assert.True(button.countTime);
        Seconds(0.3f);
        Assert.False(button.countTime);
        Assert.True(button.glow.activeSelf);
    }

    [Fact]
    public void TheButtonShownAgainWhileCoolingIsReadyOnItsNextFrame()
    {
        var (button, _) = Castle();
        button.SpawnBarrak();
        Seconds(2f);
        Assert.True(button.countTime);
        Assert.False(button.glow!.activeSelf);
        button.gameObject.SetActive(false);
        Seconds(1f);
        button.gameObject.SetActive(true);
        Frames();
        // Only 2 of the 10 seconds had run before the button was hidden. Showing it again drops
        // the rest and refills the timer.
        Assert.False(button.countTime);
        Assert.Equal(10f, button.timer);
        Assert.True(button.glow.activeSelf);
        button.SpawnBarrak(); // ready: a new sortie starts its cooldown
        Assert.True(button.countTime);
    }

    [Fact]
    public void AnEmptyListStillStartsTheCooldownAndADefendingCastleUsesItsOwnLevel()
    {
        var (button, fort) = Castle();
        button.multiplayer = true;
        fort.SetAspects(4); // the defending castle's barracks level goes to the button
        Assert.Equal(4, button.level);
        // The level 4 sheet is "x|x", so there is nobody to send, yet the press counts as used.
        button.SpawnBarrak();
        Frames();
        Assert.Empty(Soldiers());
        Assert.True(button.countTime);
    }

    [Fact]
    public void APressBeforeTheBattleStartsOnlyClearsTheCooldownFlag()
    {
        var (button, _) = Castle();
        button.countTime = true;
        Manager.isStarted = false;
        button.SpawnBarrak();
        Assert.False(button.countTime);
        Assert.Empty(Soldiers());
    }

    /// <summary>
    /// The lower of level and maximum picks the sheet. Both 7 capped at 5 and 5 under a cap of 7
    /// read sheet 5, "Look:1", which is sprite b; an uncapped 7 would read "Look:2" and show c. A
    /// destroyed building shows the ruin whatever its level.
    /// </summary>
    [Theory]
    [InlineData(7, 5, false, "b")]
    [InlineData(5, 7, false, "b")]
    [InlineData(7, 5, true, "ruin")]
    public void TheBuildingShowsItsCappedLevelsLookOrItsRuin(int level, int max, bool destroyed, string sprite)
    {
        var (_, fort) = Castle();
        StatsManager.instance!.statsText["UpgradeFortBarraksAspect5"] = "Look:1";
        SaveManager.SetInt("Barraksupgrade", level);
        SaveManager.SetInt("UpgradesBarraksMax", max);
        fort.destroyed = destroyed;
        fort.SetAspects();
        Assert.Same(Sprite.Get(sprite), fort.GetComponent<SpriteRenderer>()!.sprite);
    }
}
