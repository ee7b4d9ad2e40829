/*
 * Checks the castle gate, Door: how hits wear it down, how its stats are read from text sheets,
 * what its fall sets off, and how wall pieces and the health slider follow it. Each test first
 * calls CastleFixture.Reset, handing it the sheets when the upgrade code must look them up by name
 * and level. Levels and caps go in through SaveManager before the gate reads them. Tests then
 * advance with Frames or Seconds, so startup and the delayed removal of the gate are seen at
 * chosen moments.
 */
namespace Castrovar.Game.Tests.Castle;

public class GateTests : CastleTest
{
    /// <summary>
    /// Pairs of sheet name and text, the trailing digit being the level. Level 5 has stray spaces,
    /// a carriage return and a Price line that the reader must get past. Level 3 has an armour that
    /// is no number, and no sheet exists for level 9. In Aspect0 the order matters: WallTopLeft
    /// stands before WallTop.
    /// </summary>
    private static (string, string)[] Sheets => new[]
    {
        ("UpgradeGateDescription0", "Health:500\nArmor:1"),
        ("UpgradeGateDescription5", "Health : 1500 \r\nArmor: 8\nPrice:99"),
        ("UpgradeGateDescription7", "Health:2000\nArmor:10"),
        ("UpgradeGateDescription3", "Health:900\nArmor:lots"),
        ("UpgradeGateAspect0", "WallTopLeft:2\nWallTop:1\nGate:0"),
        ("UpgradeGateAspect4", "Gate:2"),
    };

    /// <summary>
    /// The bar and its fill are attached before SetHealthBar(true), since the hit test then reads
    /// the fill back as gate.slider. The fill's scale has three different values so that a change
    /// to the wrong axis would show.
    /// </summary>
    private static Door GateWithBar(float heal, int armor)
    {
        var gate = CastleFixture.Gate(Vector2.Zero, heal, armor);
        var bar = new GameObject("HealBar");
        bar.transform.SetParent(gate.transform, false);
        var fill = new GameObject("slider");
        fill.transform.SetParent(bar.transform, false);
        fill.transform.localScale = new Vector3(1, 0.5f, 2);
        gate.SetHealthBar(true);
        return gate;
    }

    /// <summary>
    /// Only the excess over the armour counts: 25 - 5 = 20, so 100 drops to 80 and the fill's X
    /// scale to 80 / 100 = 0.8. A hit of 5 equals the armour, so nothing passes.
    /// </summary>
    [Theory]
    [InlineData(3, 100f)]  // no more than the armour: unchanged
    [InlineData(5, 100f)]
    [InlineData(25, 80f)]
    public void A_hit_takes_what_passes_the_armour_and_the_bar_follows(int hit, float left)
    {
        CastleFixture.Reset();
        var gate = GateWithBar(100, 5);
        gate.TakeDame(hit);
        Assert.Equal(left, gate.currentHeal);
        var scale = gate.slider!.localScale;
        Assert.Equal(left / 100f, scale.X, 5);
        // Y and Z keep the values set in GateWithBar; health is shown by X alone.
        Assert.Equal((0.5f, 2f), (scale.Y, scale.Z));
        Assert.False(gate.isDead);
    }

    /// <summary>
    /// The first two rows sit on either side of the limit: 104 - 5 = 99 leaves 1 health and the
    /// gate stands, while 105 - 5 = 100 leaves 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 5, 104, false, 1f)]
    [InlineData(100f, 5, 105, true, 0f)]   // exactly 0 left: the gate falls
    [InlineData(1f, 0, 1, true, 0f)]       // an attacked gate: any hit of 1 fells it
    public void A_hit_that_leaves_no_health_fells_the_gate(float heal, int armor, int hit, bool falls, float left)
    {
        CastleFixture.Reset();
        var gate = GateWithBar(heal, armor);
        gate.TakeDame(hit);
        Assert.Equal(left, gate.currentHeal);
        Assert.Equal(falls, gate.isDead);
    }

    /// <summary>
    /// The level used is the smaller of the saved level and the cap: 7 with cap 5 reads sheet 5
    /// (1500 and 8), 7 with cap 0 reads sheet 0 (500 and 1). An attacked gate still takes its
    /// maximum of 500 from the sheet; only current health and armour are overridden.
    /// </summary>
    [Theory]
    [InlineData(7, 5, false, 1500f, 1500f, 8)]   // the cap wins
    [InlineData(7, 0, false, 500f, 500f, 1)]     // a cap never written reads level 0
    [InlineData(0, 5, true, 500f, 1f, 0)]        // attacked: 1 health, no armour
    public void Stats_come_from_the_sheet_of_the_capped_level(int level, int cap, bool attacked, float max, float current, int armor)
    {
        CastleFixture.Reset(Sheets);
        SaveManager.SetInt("Gateupgrade", level);
        SaveManager.SetInt("UpgradesGateMax", cap);
        var gate = new GameObject("Door").AddComponent<Door>();
        gate.attacked = attacked;
        // Called with no argument, so the level comes from the save. The attacked flag has to be
        // set before this call, because the call is where it is taken into account.
        gate.UpgradeProperty_Door();
        Assert.Equal((max, current, armor), (gate.maxHeal, gate.currentHeal, gate.armor));
    }

    [Fact]
    public void A_broken_sheet_changes_only_what_was_read_before_the_fault()
    {
        CastleFixture.Reset(Sheets);
        var gate = CastleFixture.Gate(Vector2.Zero, 50, 4);
        // Lines take effect one by one: Health:900 has already set both maximum and current health
        // when "lots" fails, so the armour keeps the 4 it was built with. The fault does not
        // escape as an exception.
        gate.UpgradeProperty_Door(3); // armour line is not a number
        Assert.Equal((900f, 900f, 4), (gate.maxHeal, gate.currentHeal, gate.armor));
        gate.UpgradeProperty_Door(9); // no sheet at all
        Assert.Equal((900f, 900f, 4), (gate.maxHeal, gate.currentHeal, gate.armor));
        // Passing a level marks the gate as setMultiplayer, and the mark stands although neither
        // sheet could be read in full.
        Assert.True(gate.setMultiplayer);
    }

    [Fact]
    public void The_gate_reads_its_level_when_it_starts_unless_given_an_opponents()
    {
        CastleFixture.Reset(Sheets);
        SaveManager.SetInt("Gateupgrade", 5);
        SaveManager.SetInt("UpgradesGateMax", 10);
        var own = new GameObject("Door").AddComponent<Door>();
        var theirs = new GameObject("Door2").AddComponent<Door>();
        // The level is passed before the first frame, so the gate's own startup comes later and
        // must respect it. Had startup read the save again, this gate would end with sheet 5's
        // 1500 instead of sheet 7's 2000.
        theirs.UpgradeProperty_Door(7);
        CastleFixture.Frames(1);
        Assert.Equal(1500f, own.currentHeal);
        Assert.Equal(2000f, theirs.currentHeal);
    }

    [Fact]
    public void A_fallen_gate_collapses_once_and_goes_one_second_after_its_first_fall()
    {
        CastleFixture.Reset();
        var gate = CastleFixture.Gate(Vector2.Zero, 10);
        gate.collapseEffect = new GameObject("Collapse");
        // The template is inactive, which is why the search for its clone below asks for inactive
        // objects too.
        gate.collapseEffect.SetActive(false);
        gate.TakeDame(30);
        CastleFixture.Seconds(0.5f);
        gate.TakeDame(30); // already at 0 or less: falls again without a second effect
        Assert.True(gate.isDead);
        Assert.Single(GameObject.FindObjectsOfType<Transform>(true), t => t.name == "Collapse(Clone)");
        // With the gate at the origin, the effect appears two units to its left.
        Assert.Equal(new Vector3(-2, 0, 0), gate.instantiatedCollapseEffect!.transform.position);
        // This makes 0.95 seconds since the first fall, and the next step 1.05. If the second fall
        // restarted the delay, the gate would last until 1.5 seconds and the final assertion would
        // fail.
        CastleFixture.Seconds(0.45f);
        Assert.True(gate);
        CastleFixture.Seconds(0.1f);
        // An engine object converts to false once it is destroyed, even though the C# reference is
        // still set.
        Assert.False(gate);
    }

    [Theory]
    [InlineData(false, false, false, true, true)]
    [InlineData(true, false, false, false, false)]  // passive gate
    [InlineData(false, true, false, false, false)]  // the battle is already finishing
    [InlineData(false, false, true, true, false)]   // an opponent's gate: archers go, the battle goes on
    public void The_gates_fall_removes_the_wall_archers_and_ends_the_battle(bool passive, bool finishing, bool defense, bool archersGone, bool defeat)
    {
        CastleFixture.Reset();
        var archers = new GameObject("Pallet").AddComponent<InstantiateTropsWall>();
        var gate = CastleFixture.Gate(Vector2.Zero, 10);
        gate.onPassive = passive;
        gate.defenseMode = defense;
        Manager.isFinishing = finishing;
        gate.TakeDame(50);
        // Long enough for the one-second delay after the fall. The gate itself goes in all four
        // cases; what differs is what it takes with it.
        CastleFixture.Seconds(1.1f);
        Assert.False(gate);
        Assert.Equal(archersGone, !archers);
        // The flag counts as a defeat only if this fall raised it, so the row that starts with the
        // battle finishing expects false here.
        Assert.Equal(defeat, Manager.isFinishing && !finishing);
        Assert.Equal(defeat ? 3 : 0, Manager._instance!.AnimChange);
    }

    [Fact]
    public void Wall_pieces_take_the_first_line_that_holds_their_key()
    {
        CastleFixture.Reset(Sheets);
        Sprite s0 = Sprite.Get("wall"), s1 = Sprite.Get("wall_2"), s2 = Sprite.Get("wall_3"), ruin = Sprite.Get("wall_ruin");
        // Key and sprites are set while the object is inactive, because activation is what makes
        // the piece choose its sprite. The assertions below read the result without running a
        // frame.
        WallInfinite Piece(string key)
        {
            var go = new GameObject(key);
            go.SetActive(false);
            var sr = go.AddComponent<SpriteRenderer>();
            var w = go.AddComponent<WallInfinite>();
            w.key = key;
            w.aspects = new[] { s0, s1, s2 };
            w.aspectDestroy = ruin;
            go.SetActive(true);
            return w;
        }
        Sprite? Look(WallInfinite w) => w.GetComponent<SpriteRenderer>()!.sprite;

        var top = Piece("WallTop");   // "WallTopLeft:2" comes first and contains "WallTop"
        var gate = Piece("Gate");
        var none = Piece("Moat");
        // The number after the colon is an index into aspects, so "WallTopLeft:2" gives s2. An
        // exact match of the key would have found "WallTop:1" and given s1.
        Assert.Same(s2, Look(top));
        Assert.Same(s0, Look(gate));
        // No line holds "Moat", so the renderer is left without a sprite.
        Assert.Null(Look(none));

        gate.destroyed = true;
        gate.SetAspects();
        Assert.Same(ruin, Look(gate));
        gate.SetAspects(4); // an opponent's level ignores the ruin flag
        // Sheet 4 says "Gate:2", hence s2 although destroyed is still true.
        Assert.Same(s2, Look(gate));
        Assert.True(gate.setMultiplayer);
    }

    [Fact]
    public void The_health_slider_mirrors_the_current_gate_and_finds_the_next_one()
    {
        CastleFixture.Reset();
        var go = new GameObject("GateHealth");
        var slider = go.AddComponent<Slider>();
        var mirror = go.AddComponent<SliderFillGateHealth>();
        var first = CastleFixture.Gate(Vector2.Zero, 200);
        CastleFixture.Frames(2);
        first.TakeDame(50);
        CastleFixture.Frames(1);
        Assert.Equal((150f, 200f), (slider.value, slider.maxValue));

        // Destroy takes effect at the end of the frame, so a frame has to pass before the next
        // gate is built; the mirror then has to let go of the old one.
        EngineObject.Destroy(first.gameObject);
        CastleFixture.Frames(1);
        var next = CastleFixture.Gate(Vector2.Zero, 3000); // stronger than the old maximum
        CastleFixture.Frames(2);
        Assert.Same(next, mirror.Gate);
        // A slider clamps its value to maxValue, so the maximum has to rise from 200 before 3000
        // can be shown in full.
        Assert.Equal((3000f, 3000f), (slider.value, slider.maxValue));
    }
}
