/*
 * Drives a field barracks through its life: knights marching out and being replaced, upgrades,
 * hits on the building, and presses that open its interface. Barracks puts up the info canvas,
 * copies the template, configures the copy while it is off and then switches it on; FlagTests
 * builds on it too. The timing tests step simulated seconds and count living knights with Knights,
 * usually just before and just after a deadline. xUnit creates a new instance per test case, so
 * the constructor gives each case a fresh world and fresh templates.
 */
namespace Castrovar.Game.Tests.Castle;

public class FieldBarracksTests : CastleTest
{
    /// <summary>The info canvas: child 1 is the panel, its child 0 the content with the picture and four label holders.</summary>
    internal static Canvas InfoCanvas()
    {
        var c = new GameObject("Canvas_Info");
        var canvas = c.AddComponent<Canvas>();
        // Fills slot 0 so that the panel becomes child 1. The order in which children are attached
        // is the layout here, so keep it.
        new GameObject("Child0").transform.SetParent(c.transform, false);
        var panel = new GameObject("BarrackPanel");
        panel.transform.SetParent(c.transform, false);
        var content = new GameObject("Content");
        content.transform.SetParent(panel.transform, false);
        var pic = new GameObject("Picture");
        pic.transform.SetParent(content.transform, false);
        pic.AddComponent<Image>();
        foreach (var n in new[] { "Heal", "Dame", "Armor", "Respawn" })
        {
            var holder = new GameObject(n);
            holder.transform.SetParent(content.transform, false);
            var l = new GameObject("Label");
            l.transform.SetParent(holder.transform, false);
            l.AddComponent<Text>();
        }
        // Brings the canvas to six children, with indexes 0 to 5.
        for (int i = 2; i < 6; i++) new GameObject("Child" + i).transform.SetParent(c.transform, false);
        foreach (var g in c.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false; // presses go to the field
        return canvas;
    }

    internal static Barrack Barracks(bool marchOut, Action<Barrack>? setUp = null, int timerespawn = 30)
    {
        InfoCanvas();
        var go = Resources.Load("Barracks/FieldBarrack")!;
        var knight = Resources.Load("Barracks/Knight")!;
        // Written to the loaded template and not to a copy, so knights made from it later carry
        // this respawn time. The constructor's ClearCache stops the change from reaching the next
        // test.
        knight.GetComponent<KnightController>()!.timerespawn = timerespawn;
        var b = EngineObject.Instantiate(go, Vector3.Zero);
        // Off while it is configured, so that spawnfirsttime and the changes from setUp are in
        // place when the barracks goes live.
        b.SetActive(false);
        var barrack = b.GetComponent<Barrack>()!;
        barrack.spawnfirsttime = marchOut;
        setUp?.Invoke(barrack);
        b.SetActive(true);
        return barrack;
    }

    /// <summary>
    /// Two filters are needed: the truth test drops destroyed knights, and isDead drops bodies that
    /// are still lying there.
    /// </summary>
    private static int Knights(Barrack b) => b.GetComponentsInChildren<KnightController>().Count(k => k && !k.isDead);

    public FieldBarracksTests()
    {
        CastleFixture.Reset();
        Resources.ClearCache();
    }

    [Fact]
    public void The_knights_march_out_of_the_gate_one_a_second_and_walk_to_the_flag()
    {
        var b = Barracks(true);
        CastleFixture.Seconds(0.9f);
        Assert.Equal(0, Knights(b));
        // 3.1 s in all: knights leave at about 1, 2 and 3 s, so the third is just out.
        CastleFixture.Seconds(2.2f);
        Assert.Equal(3, Knights(b));
        Assert.Equal(new[] { "Knight1", "Knight2", "Knight3" }, new[] { b.knight1!.name, b.knight2!.name, b.knight3!.name });
        // Time to walk to the flag. The positions are then compared exactly, so a knight must end
        // right on its offset and not merely near it.
        CastleFixture.Seconds(5f);
        var flag = b.Flag!.position;
        Assert.Equal(flag + b.offset1, b.knight1.transform.position);
        Assert.Equal(flag + b.offset3, b.knight3.transform.position);
        Assert.Equal("120", b.Heal!.text);
        Assert.Equal("Low", b.armor!.text);
    }

    [Fact]
    public void Without_the_march_out_or_places_only_knight_one_comes_at_once_and_the_others_follow_later()
    {
        var b = Barracks(false);
        CastleFixture.Frames(1);
        Assert.Equal(1, Knights(b));
        Assert.True(b.knight1);
        // The second knight must come between about 9.8 and 10.3 s. For the third, the last check
        // gives only an upper limit; the next test shows that it follows half a second after the
        // second.
        CastleFixture.Seconds(9.8f);
        Assert.Equal(1, Knights(b));
        CastleFixture.Seconds(0.5f);
        Assert.Equal(2, Knights(b));
        CastleFixture.Seconds(10.5f);
        Assert.Equal(3, Knights(b));
    }

    [Fact]
    public void Replacement_timers_do_not_pile_up_while_a_slot_stays_empty()
    {
        var b = Barracks(false);
        CastleFixture.Seconds(5f); // ten half-second steps with two slots empty
        Assert.Equal(2, b.PendingRespawns); // one per empty slot
        // At 10.2 s only the first of the two ten-second runs has ended; the other ends about half
        // a second later, so the count reaches 3 by 10.7 s.
        CastleFixture.Seconds(5.2f);
        Assert.Equal(2, Knights(b));
        // Each slot's own run: the third knight follows half a second after the second, and then nothing is pending.
        CastleFixture.Seconds(0.5f);
        Assert.Equal(3, Knights(b));
        CastleFixture.Seconds(1f);
        Assert.False(b.RespawnPending);
    }

    [Theory]
    [InlineData(4, 3f, 4.5f)]     // its own respawn time, not after the first knight's replacement
    [InlineData(30, 10f, 11.5f)]  // the barracks' 10 s run for its own slot, once its body is gone
    public void A_knight_dying_while_another_slot_waits_comes_back_on_its_own_slots_time(int respawn, float notBefore, float within)
    {
        var b = Barracks(true, timerespawn: respawn);
        CastleFixture.Seconds(12f);
        // The first knight dies at 12 s and the second at 14 s. With a respawn of 4 they return at
        // about 16 and 18 s, so at 17 s two are alive and at 18.5 s three. With 30 the barracks'
        // ten-second runs decide: two at 24 s, three at 25.5 s.
        b._k1!.TakeDame(10000);
        CastleFixture.Seconds(2f);
        Assert.True(b.RespawnPending);
        b._k2!.TakeDame(10000);
        CastleFixture.Seconds(notBefore);
        Assert.Equal(2, Knights(b));
        CastleFixture.Seconds(within - notBefore);
        Assert.Equal(3, Knights(b));
    }

    [Theory]
    [InlineData(4, 4.5f)]    // a short respawn time of its own
    [InlineData(30, 11.5f)]  // the barracks' own 10 s runs bring it back sooner
    public void A_dead_knight_comes_back_after_its_respawn_time_or_the_barracks_ten_seconds(int respawn, float within)
    {
        var b = Barracks(true, timerespawn: respawn);
        CastleFixture.Seconds(12f); // past the runs asked for while the first knights marched out
        var second = b._k2!;
        second.TakeDame(10000);
        // Brackets the return within 0.8 s: between 3.7 and 4.5 s after death for a respawn time
        // of 4, between 10.7 and 11.5 s for 30. The lower check catches a knight that comes back
        // too early.
        CastleFixture.Seconds(within - 0.8f);
        Assert.Equal(2, Knights(b));
        CastleFixture.Seconds(0.8f);
        Assert.Equal(3, Knights(b));
        Assert.True(b.knight2);
    }

    /// <summary>
    /// Money equal to the price is enough: on path 1, 179 is refused and 180 accepted.
    /// </summary>
    [Theory]
    [InlineData(1, 179, false)]
    [InlineData(1, 180, true)]
    [InlineData(0, 120, true)]
    [InlineData(2, 300, true)]
    [InlineData(3, 299, false)]
    public void An_upgrade_can_be_paid_when_the_battle_money_reaches_the_paths_price(int index, int money, bool available)
    {
        var b = Barracks(true, x => x.index = index);
        CastleFixture.Frames(1);
        Manager.money = money;
        Assert.Equal(available, b.CheckUpgradeAvailable());
        // An upgrade already under way refuses another one, however much money there is.
        b.onUpgrade = true;
        Assert.False(b.CheckUpgradeAvailable());
    }

    [Fact]
    public void The_building_takes_hits_less_its_armour_and_leaves_a_spot_when_it_falls()
    {
        var b = Barracks(true, x => x.armorBuild = 5);
        CastleFixture.Frames(1);
        // Armour 5 swallows a hit of 5 whole, so the 600 health stays untouched.
        b.TakeDame(5);
        Assert.Equal(600f, b.currentHeal);
        // Setting the field alone does not bring the building down. The fall is decided inside
        // TakeDame, which is why a fully absorbed hit must follow.
        b.currentHeal = 0;
        b.TakeDame(1); // absorbed, but the barracks was at 0
        Assert.True(b.died);
        CastleFixture.Seconds(0.8f);
        Assert.False(b);
        Assert.Single(EngineObject.FindObjectsOfType<NodeTower>());
    }

    [Fact]
    public void Upgrading_the_knights_replaces_them_at_their_places_with_the_bought_abilities()
    {
        var b = Barracks(true);
        CastleFixture.Seconds(6f);
        b.GetinforKnight();
        // The positions are values, so the array keeps the places from before the upgrade even if
        // the fields change during it.
        var places = new[] { b.pos1, b.pos2, b.pos3 };
        b.properties.type = 1;
        b.properties.throwAxeAbility = true;
        var old = b.knight1;
        b.UpgradeKnight();
        CastleFixture.Frames(1);
        Assert.False(old);
        Assert.Equal(3, Knights(b));
        Assert.Equal(places[1], b.knight2!.transform.position);
        // doubleDamage was not bought, so it must stay off; the check covers both the ability
        // gained and the one left out.
        Assert.All(new[] { b._k1!, b._k2!, b._k3! }, k => Assert.True(k.throwAxeAbility && !k.doubleDamage));
    }

    [Fact]
    public void The_upgrade_sign_goes_once_its_barracks_cannot_pay_and_after_five_seconds_at_most()
    {
        var b = Barracks(true);
        // Enough to pay for the upgrade, so that only the five-second limit can remove the first
        // sign. The second sign is then removed early by taking the money away.
        Manager.money = 500;
        var sign = new GameObject("Sign");
        sign.transform.SetParent(b.transform, false);
        sign.AddComponent<EnableUpgrades>();
        CastleFixture.Seconds(4.9f);
        Assert.True(sign);
        CastleFixture.Seconds(0.2f);
        Assert.False(sign);
        var sign2 = new GameObject("Sign2");
        sign2.transform.SetParent(b.transform, false);
        sign2.AddComponent<EnableUpgrades>();
        CastleFixture.Frames(2);
        Manager.money = 0;
        CastleFixture.Frames(2);
        Assert.False(sign2);
    }

    private static void Press(Vector2 world)
    {
        var cam = Camera.main ? Camera.main! : new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        // Input is given in screen coordinates, so the point is converted, and only after the
        // camera has been moved.
        var screen = cam.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        World.Current.Input.MousePosition = new Vector2(screen.X, screen.Y);
        World.Current.Input.SetButton(0, true);
        // The button is held for one frame so that the press is seen, then released with a pause
        // so that a following press counts as a new one.
        CastleFixture.Frames(1);
        World.Current.Input.SetButton(0, false);
        CastleFixture.Seconds(0.2f);
    }

    [Fact]
    public void Pressing_a_barracks_of_the_first_kinds_opens_and_then_closes_its_interface()
    {
        var b = Barracks(true, x => x.index = 0);
        CastleFixture.Frames(1);
        Press(new Vector2(0.3f, 0.3f));
        // Kept in a local, so the last assertion is about this very object: for index 0 the second
        // press destroys it.
        var ui = b.BarrackInter;
        Assert.True(ui);
        Assert.Equal(b.transform, ui!.transform.parent);
        Press(new Vector2(0.3f, 0.3f));
        Assert.False(ui);
    }

    [Fact]
    public void Pressing_a_later_barracks_hides_and_shows_the_same_interface()
    {
        var b = Barracks(true, x => x.index = 3);
        CastleFixture.Frames(1);
        Press(new Vector2(0.3f, 0.3f));
        var ui = b.BarrackInter!;
        Press(new Vector2(0.3f, 0.3f));
        // For index 3 closing only deactivates the object; the third press shows the same instance
        // again instead of building another.
        Assert.False(ui.activeSelf);
        Press(new Vector2(0.3f, 0.3f));
        Assert.True(ui.activeSelf);
        Assert.Same(ui, b.BarrackInter);
    }
}
