/*
 * Checks the fire rain spell on a small built field: how its numbers are read, how the volley is
 * timed, and what cancelling or a bad drop does. Spell sets up the upgrade sheets, a drop zone,
 * templates for burst, fireball and ghost, and the button itself. A test then calls ShowRain to
 * get the ghost, drops it with DragTo, and counts fireballs both falling and landed. Drag.block is
 * held while the ghost is being aimed and has to be released on each way out.
 */
using System.Globalization;
using static Castrovar.Game.Tests.Deploy.DeployFixture;

namespace Castrovar.Game.Tests.Castle;

public class FireRainTests : IDisposable
{
    // Stand-ins put under shipped template paths go with the test.
    public void Dispose() => Resources.ClearCache();

    /// <summary>
    /// The fireballs argument goes into the level 2 sheet only, so it has an effect just when
    /// levels 1 and 2 are the ones bought.
    /// </summary>
    private static Spell_manager Spell(int fireballs, params int[] boughtLevels)
    {
        Reset();
        var loc = new GameObject("Loc").AddComponent<LocalizationManager>();
        loc.enabled = false;
        LocalizationManager.instance = loc;
        loc.localizedText["UpgradeRainFireDescription0"] = "Damage:10\nRadius:0.25\nCooldown:8\nFireballs:1";
        // Uses carriage returns where the other two sheets have plain line feeds, so reading has
        // to cope with both.
        loc.localizedText["UpgradeRainFireDescription2"] = $"Damage:40\r\nRadius:0.75\r\nCooldown:2.5\r\nFireballs:{fireballs}";
        loc.localizedText["UpgradeRainFireDescription5"] = "Damage:90\nRadius:1.5\nCooldown:1.5\nFireballs:6";
        SaveManager.SetInt("UpgradesMax", 5);
        foreach (var k in boughtLevels) SaveManager.SetInt("FireRainupgrade" + k, 1);
        Zone(Vector2.Zero, new Vector2(6, 6));
        var fx = Resources.CreateAsset("Burst");
        // Disabled so that a burst does not run its own course and stays in the scene to be
        // counted.
        fx.AddComponent<Explosion>().enabled = false;
        var ball = Resources.CreateAsset("Fireball");
        var rf = ball.AddComponent<RainFire>();
        rf.speed = 100;
        rf.Effect = fx;
        var ghost = Resources.CreateAsset("RainGhost");
        ghost.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        ghost.AddComponent<RainPos>().FireRain = ball;
        var go = new GameObject("Spell");
        go.transform.position = new Vector3(-8, -4, 0);
        go.AddComponent<Image>();
        var spell = go.AddComponent<Spell_manager>();
        spell.RainPos = ghost;
        Frames();
        return spell;
    }

    /// <summary>
    /// No level bought reads sheet 0, levels 1 and 2 read sheet 2, and all five read sheet 5.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 10, 0.25f, 8f, 1)]
    [InlineData(new[] { 1, 2 }, 40, 0.75f, 2.5f, 3)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 90, 1.5f, 1.5f, 6)] // every level bought: the top one's sheet
    public void StatsComeFromTheFirstLevelNotBought(int[] bought, int dame, float radius, float cooldown, int fireballs)
    {
        var saved = CultureInfo.CurrentCulture;
        // French writes decimals with a comma, so a culture-bound parse of "0.75" would go wrong.
        // The spell must be built while this culture is set, and the old one is restored even when
        // an assertion fails.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            var spell = Spell(3, bought);
            Assert.Equal((dame, radius, cooldown, fireballs), (spell.dame, spell.radius, spell.colddown, spell.cantUnits));
            Assert.Equal(cooldown, spell.timer);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void AVolleyFallsEveryThirdOfASecondThenTheCooldownStarts()
    {
        var spell = Spell(3, 1, 2);
        spell.ShowRain();
        Assert.True(Drag.block);
        DragTo(new Vector2(1, 1));
        Assert.False(Drag.block);
        // The first ball comes with the drop itself. The second is out 0.31 s later, the cooldown
        // is still idle at 0.61 s and runs by 0.91 s, so a pause follows the last ball too.
        // Falling and landed balls are added up because the fast ones may already have burst.
        Assert.Equal(1, Balls().Count + Landed());
        Seconds(0.31f);
        Assert.Equal(2, Balls().Count + Landed());
        Seconds(0.3f);
        Assert.False(spell.countTime);
        Seconds(0.3f);
        Assert.True(spell.countTime);
    }

    [Fact]
    public void ADropOutsideTheZonesCastsNothing()
    {
        var spell = Spell(3, 1, 2);
        spell.ShowRain();
        DragTo(new Vector2(9, 9));
        Seconds(1f);
        Assert.Empty(Balls());
        Assert.False(spell.countTime);
        // A bad drop keeps the ghost, so the player can try again without paying a cooldown.
        Assert.True(spell.Rain != null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingTheTargetGhostFreesTheCamera(bool escape)
    {
        var spell = Spell(3, 1, 2);
        spell.ShowRain();
        Assert.True(Drag.block);
        if (escape)
        {
            World.Current.Input.SetKey(KeyCode.Escape, true);
            Frames();
            World.Current.Input.SetKey(KeyCode.Escape, false);
        }
        else spell.ShowRain();
        Frames();
        Assert.True(spell.Rain == null);
        Assert.False(Drag.block);
        // Nothing was cast, so closing the ghost costs no cooldown, unlike cancelling once a
        // volley has begun.
        Assert.False(spell.countTime);
    }

    [Fact]
    public void CancellingMidVolleyStillStartsTheCooldown()
    {
        var spell = Spell(3, 1, 2);
        spell.ShowRain();
        DragTo(new Vector2(1, 1));
        Seconds(0.1f);
        spell.ShowRain(); // the button pressed again while the volley falls
        Frames();
        Assert.True(spell.Rain == null);
        Assert.True(spell.countTime);
        // Long enough for the other two balls to have fallen if the volley were still running; the
        // count stays at 1.
        Seconds(1f);
        Assert.Equal(1, Landed() + Balls().Count);
    }

    [Fact]
    public void FireballsBurstNearTheDropPoint()
    {
        var spell = Spell(3, 1, 2);
        spell.ShowRain();
        DragTo(new Vector2(1, 1));
        Seconds(1.2f);
        var bursts = EngineObject.FindObjectsOfType<Explosion>(true).Where(e => e.gameObject.activeInHierarchy).ToList();
        Assert.Equal(3, bursts.Count);
        // Each burst lies within 0.2 of the drop point on both axes and carries the level 2 damage
        // and radius, passed on by way of its fireball.
        Assert.All(bursts, b =>
        {
            Assert.InRange(b.transform.position.X, 0.8f, 1.2f);
            Assert.InRange(b.transform.position.Y, 0.8f, 1.2f);
            Assert.Equal((40, 0.75f), (b.dame, b.radius));
        });
    }

    [Fact]
    public void AnEmptyVolleyStartsTheCooldownAtOnceAndDeployCardsLeaveTheSpellAlone()
    {
        var spell = Spell(0, 1, 2);
        spell.ShowRain();
        var card = Card<Set_LightGolem>(null);
        Frames();
        card.PressFromPointer();
        Frames();
        Assert.True(spell.Rain != null);
        DragTo(new Vector2(1, 1));
        Assert.True(spell.countTime);
        Assert.Empty(Balls());
        Assert.Equal(0, Landed());
        // While it cools a press does nothing.
        spell.ShowRain();
        // 15 frames are about a quarter of a second, well inside the 2.5 s cooldown.
        Frames(15);
        Assert.True(spell.Rain == null);
    }

    private static List<RainFire> Balls() => EngineObject.FindObjectsOfType<RainFire>();
    /// <summary>
    /// Tests whether the object is active and not whether the component is enabled, which matters
    /// because Spell disables the burst's Explosion.
    /// </summary>
    private static int Landed() => EngineObject.FindObjectsOfType<Explosion>(true).Count(e => e.gameObject.activeInHierarchy);
}
