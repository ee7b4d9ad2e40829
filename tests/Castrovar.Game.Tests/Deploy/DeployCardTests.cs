/*
 * Drives deploy cards through press, placement, cancel, cooldown and unit cap. The usual path is
 * to build a card with a ghost template, open the ghost with PressFromPointer, land the unit with
 * DragTo, and let Frames or Seconds run the clock. Cases share static state such as Drag.block,
 * the Manager flags, the saved values and the Resources cache, so Reset has to come before
 * anything else is built. Sheets and levels are stored before the first frame, when a card takes
 * its cooldown from them.
 */
using System.Globalization;
using static Castrovar.Game.Tests.Deploy.DeployFixture;

namespace Castrovar.Game.Tests.Deploy;

public class DeployCardTests : IDisposable
{
    // Some cases put stand-ins under shipped template paths.
    public void Dispose() => Resources.ClearCache();

    /// <summary>
    /// Follows the pattern "Upgrade" + key + "Description" + level, here for level 0, which applies
    /// while no upgrade is saved.
    /// </summary>
    private const string GolemSheet = "UpgradeLightGolemDescription0";

    /// <summary>
    /// Resets the world itself, so it must come first in a case: flags, units and templates set up
    /// earlier would not be kept. The zone is laid so that the drops at (1, 1) land.
    /// </summary>
    private static Set_LightGolem GolemCard(string cooldown = "12", Vector2? zoneAt = null)
    {
        Reset((GolemSheet, Sheet(5, cooldown)));
        Zone(zoneAt ?? new Vector2(0, 0), new Vector2(6, 6));
        var card = Card<Set_LightGolem>(SingleGhost(UnitTemplate<Golem>("LightGolem")));
        Frames();
        return card;
    }

    [Theory]
    [InlineData("12", 12f)]
    [InlineData(" 2.5 ", 2.5f)]
    [InlineData("12:7", 12f)]
    public void CooldownIsReadFromTheSheetLineWhateverTheDeviceCulture(string value, float expected)
    {
        // German culture writes decimals with a comma and would read "2.5" as 25, so a
        // culture-bound parse fails here. The culture is put back in a finally block because later
        // tests may run on the same thread. The value "12:7" puts a second colon on the line, and
        // only the part before it counts.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var card = GolemCard(value);
            Assert.Equal(expected, card.colddown);
            Assert.Equal(expected, card.timer);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void CooldownFollowsTheUnitsUpgradeLevel()
    {
        Reset(("UpgradeEliteArcherDescription0", Sheet(6, "5")), ("UpgradeEliteArcherDescription3", Sheet(6, "9")));
        // With level 3 saved the card must read Description3 and get 9; the level 0 sheet holds 5,
        // so falling back to it would be noticed.
        SaveManager.SetInt("EliteArcherupgrade", 3);
        var card = Card<Set_EliteArcher>(null);
        Frames();
        Assert.Equal(9f, card.colddown);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Stat0:0\nStat1:1")]
    [InlineData("a:1\nb:2\nc:3\nd:4\ne:5\nno colon here")]
    [InlineData("a:1\nb:2\nc:3\nd:4\ne:5\nCooldown:soon")]
    public void ABrokenSheetKeepsTheTemplatesCooldown(string? sheet)
    {
        Reset();
        // Dropping "e:5" moves the last line of the longer sheets up to fifth place. The other
        // cases have no sheet at all or one of just two lines.
        if (sheet is not null) StatsManager.instance!.statsText[GolemSheet] = sheet.Replace("e:5\n", "");
        var card = Card<Set_LightGolem>(null);
        // Set before the first frame, so the failed sheet read comes later and must leave the 7
        // untouched.
        card.colddown = 7;
        Frames();
        Assert.Equal(7f, card.colddown);
    }

    [Fact]
    public void DeployStartsTheCooldownWhichRunsDownAndEnds()
    {
        var card = GolemCard("1");
        card.PressFromPointer();
        Assert.True(card.cancel!.activeSelf);
        Assert.True(Drag.block);
        DragTo(new Vector2(1, 1));
        Assert.False(Drag.block);
        Assert.True(card.countTime);
        // Change is 1 while the card cools and 3 once the cooldown is over.
        Assert.Equal(1, card.Change);
        Assert.Equal(1, Alive("LightGolem"));
        Frames();
        Assert.InRange(card._blackImage!.fillAmount, 0.9f, 1f);
        // With a cooldown of one second the fill equals the seconds left, so half a second brings
        // it to about 0.5. The ranges leave room for the frames already run.
        Seconds(0.5f);
        Assert.InRange(card._blackImage!.fillAmount, 0.4f, 0.6f);
        // Cooling: a press opens nothing.
        card.PressFromPointer();
        Assert.True(card.Ghost == null);
        // 0.5 and 0.6 seconds together pass the full second, so the cooldown has ended by now.
        Seconds(0.6f);
        Assert.False(card.countTime);
        Assert.Equal(3, card.Change);
        // Ending puts the timer back to the full cooldown, ready for the next deploy, and does not
        // leave it at 0.
        Assert.Equal(1f, card.timer);
        // The cancel mark hides once the placed ghost has gone.
        Assert.False(card.cancel.activeSelf);
    }

    [Theory]
    [InlineData("1", 1, true)]    // the last frame takes the time left to exactly 0: over
    [InlineData("1", 2, false)]
    [InlineData("0", 0, true)]    // a cooldown of 0 is over on the first frame after a deploy
    public void TheCooldownIsOverOnTheFrameItsTimeLeftReachesZero(string cooldown, int framesLeft, bool over)
    {
        var card = GolemCard(cooldown);
        // A frame is 1/60 second. One frame left is used up by the single Frames call and gives
        // exactly 0, which counts as over; two frames left leave 1/60, so the card is still
        // cooling.
        card.timer = framesLeft / 60f;
        card.countTime = true; // what a ghost does when it places
        card.SetTimerOn();
        Frames();
        Assert.Equal(!over, card.countTime);
        Assert.Equal(over ? 3 : 1, card.Change);
        // A finished card has its timer back at the full cooldown: 1 in the first case and 0 in
        // the last.
        Assert.Equal(over ? card.colddown : 1f / 60f, card.timer, 5);
        Assert.Equal(over ? 0f : 1f / 60f, card._blackImage!.fillAmount, 5);
    }

    [Fact]
    public void APressBeforeTheBattleIsArmedOnlyFreezesTheCooldown()
    {
        var card = GolemCard("10");
        // One of the ten seconds runs before the press, so a timer that was reset rather than
        // frozen would differ from the value read below.
        card.countTime = true;
        Seconds(1f);
        Manager.isStarted = false;
        card.PressFromPointer();
        Assert.False(card.countTime);
        float left = card.timer;
        Seconds(1f);
        // The press stopped the countdown without touching the time left.
        Assert.Equal(left, card.timer);
        Assert.True(card.Ghost == null);
    }

    [Fact]
    public void APressAfterTheBattleFinishedOpensNothingButStillClosesOtherGhosts()
    {
        var golem = GolemCard();
        // SingleGhost(null) makes a ghost with no unit to place, which is enough for a case that
        // only opens and closes it.
        Resources.Add("Test/ArcherGhost", SingleGhost(null));
        var archer = Card<Set_ArcherLight>(Resources.Load("Test/ArcherGhost"));
        Frames();
        archer.PressFromPointer();
        Assert.True(archer.Ghost != null);
        // The archer's ghost is opened before this flag is set, since a press after it opens none.
        // The golem's press still has to close the ghosts of other cards.
        Manager.isFinishing = true;
        golem.PressFromPointer();
        Frames();
        Assert.True(archer.Ghost == null);
        Assert.True(golem.Ghost == null);
    }

    [Fact]
    public void ASecondPressClosesTheGhostAndReSheetReadRestartsACooldown()
    {
        var card = GolemCard("4");
        card.PressFromPointer();
        var ghost = card.Ghost;
        card.PressFromPointer();
        Frames(2); // the mark hides on the first frame after the ghost has gone
        Assert.True(card.Ghost == null);
        Assert.False(card.cancel!.activeSelf);
        Assert.False(card.countTime);
        Assert.False(Drag.block); // a cancel gives the camera its drag back

        card.countTime = true;
        Seconds(2f);
        // Two of the four seconds are gone when the sheet is read again, and the timer returns to
        // the full 4.
        card.CheckUpgrades();
        Assert.Equal(4f, card.timer);
    }

    // With the defaults (1 and 6) and 7 counted units alive, the deploy leaves 6: the two highest ids vanish.
    [Fact]
    public void TheCapCullsTheNewestSurplusWhenTheUnitLands()
    {
        var card = GolemCard();
        var units = Enumerable.Range(0, 7).Select(_ => Unit<Golem>("LightGolem")).ToList();
        // Neither of these two counts towards the cap: one has another unit id, the other has the
        // right id but is already dead.
        var other = Unit<Golem>("Golem");
        var dead = Unit<Golem>("LightGolem");
        dead.isDeadP = true;
        card.PressFromPointer();
        // Seven living units plus the one about to be placed: the press alone has culled nothing.
        Assert.Equal(8, LiveUnits().OfType<Golem>().Count(u => u.IDUnit == "LightGolem" && !u.isDeadP) + 1);
        DragTo(new Vector2(1, 1));
        Assert.Equal(6, Alive("LightGolem"));
        // 7 + 1 - 6 gives a surplus of 2. Later units have higher ids, so the cull takes units[6]
        // and units[5] and stops before units[4].
        Assert.True(units[6].isDeadP);
        Assert.True(units[5].isDeadP);
        Assert.False(units[4].isDeadP);
        Assert.False(other.isDeadP);
    }

    [Fact]
    public void CancellingTheGhostCostsNoLiveUnits()
    {
        var card = GolemCard();
        // Seven is already one over the cap of 6, so a cull made on press or on cancel would lower
        // the count.
        for (int i = 0; i < 7; i++) Unit<Golem>("LightGolem");
        card.PressFromPointer();
        card.PressFromPointer();
        Frames();
        Assert.Equal(7, Alive("LightGolem"));
        card.PressFromPointer();
        Escape();
        Assert.True(card.Ghost == null);
        Assert.Equal(7, Alive("LightGolem"));
    }

    [Theory]
    [InlineData("second press")]
    [InlineData("escape")]
    public void ACancelledGhostFreesTheCamera(string cancel)
    {
        var card = GolemCard();
        card.PressFromPointer();
        Assert.True(Drag.block);
        if (cancel == "escape") Escape();
        else card.PressFromPointer();
        // Lets the closed ghost finish going away, since the checks below look at the state after
        // that.
        Frames();
        Assert.True(card.Ghost == null);
        Assert.False(Drag.block);
    }

    [Fact]
    public void PressingAnotherCardClosesTheFirstGhostAndTheNewOneKeepsTheCameraBlocked()
    {
        var golem = GolemCard();
        Resources.Add("Test/ArcherGhost", SingleGhost(null));
        var archer = Card<Set_ArcherLight>(Resources.Load("Test/ArcherGhost"));
        Frames();
        golem.PressFromPointer();
        archer.PressFromPointer();
        Frames();
        Assert.True(golem.Ghost == null);
        Assert.True(archer.Ghost != null);
        // Checked after the golem's ghost has gone: its closing must not release the camera block
        // that the archer's ghost still needs.
        Assert.True(Drag.block);
    }

    [Fact]
    public void InAttackModeOnlyUnitsTaggedEnemyMCountAndTheNewOneIsTagged()
    {
        var card = GolemCard();
        card.attackMode = true;
        // Six tagged units and the new one make 7 against a cap of 6, so one tagged unit goes. The
        // untagged one is outside the count and must live.
        for (int i = 0; i < 6; i++) Unit<Golem>("LightGolem", "EnemyM");
        var home = Unit<Golem>("LightGolem");
        card.PressFromPointer();
        DragTo(new Vector2(1, 1));
        Assert.False(home.isDeadP);
        // Instance ids rise with creation, so the highest belongs to the unit just placed.
        var placed = LiveUnits().OfType<Golem>().OrderBy(u => u.gameObject.InstanceId).Last();
        Assert.Equal("EnemyM", placed.tag);
        Assert.True(placed.attackMode);
        Assert.Equal(6, LiveUnits().OfType<Golem>().Count(u => u.CompareTag("EnemyM") && !u.isDeadP));
    }

    [Fact]
    public void SquadCardReadsCooldownCountAndCapAndCullsBeforeTheSquadLands()
    {
        Reset(("UpgradeLightArcherArmyDescription0", Sheet(4, "20", "3", "6")), ("UpgradeLightGolemArmyDescription0", Sheet(4, "20", "3", "6")));
        Zone(Vector2.Zero, new Vector2(6, 6));
        var golemUnit = UnitTemplate<Golem>("LightGolemArmy");
        // The three offsets give the ghost three units, matching the count of 3 on the sheet.
        var card = Card<Set_LightGolemArmy>(SquadGhost(golemUnit, new(0, 0), new(1, 0), new(0, 1)));
        Frames();
        Assert.Equal((20f, 3, 6), (card.colddown, card.cantUnits, card.maxCant));
        var old = Enumerable.Range(0, 5).Select(_ => Unit<Golem>("LightGolemArmy")).ToList();
        card.PressFromPointer();
        DragTo(new Vector2(1, 1));
        // Five old units and three new ones make 8 against a cap of 6, so two have to go.
        Assert.Equal(6, Alive("LightGolemArmy"));
        // This card culls from the start of the list: the oldest two go.
        Assert.True(old[0].isDeadP && old[1].isDeadP);
        Assert.False(old[2].isDeadP);
        Assert.True(card.countTime);
    }

    [Theory]
    [InlineData(typeof(Set_Militia), "Militia", 3, 4, 5)]
    [InlineData(typeof(Set_EliteArcherArmy), "EliteArcherArmy", 4, 5, 6)]
    public void SquadSheetLinesDependOnTheCountedClass(Type cardType, string id, int cd, int count, int cap)
    {
        Reset(("Upgrade" + id + "Description0", Sheet(cd, "8", "2", "7")));
        var go = new GameObject("Card") { tag = "Setter" };
        var card = (DeployCard)go.AddComponent(cardType);
        Frames();
        Assert.Equal((8f, 2, 7), (card.colddown, card.cantUnits, card.maxCant));
        Assert.Equal(cd + 1, count);
        Assert.Equal(cd + 2, cap);
    }

    [Fact]
    public void DesktopKeysPickTheDecksCardsInBarOrder()
    {
        Reset();
        SaveManager.SetString("SUSlot1", "LightGolem");
        var bar = new GameObject("Bar");
        var template = Resources.CreateAsset("CardT");
        template.tag = "Setter";
        // The ghost goes into the template before any slot loads it. The field's name differs by
        // card class: GolemPos here, MilitiaOPos for the militia.
        template.AddComponent<Set_LightGolem>().GolemPos = SingleGhost(null);
        Resources.Add("SpecialUnits/LightGolem", template);
        Resources.Add("SpecialUnits/MilitiaUnit", MilitiaTemplate());
        SaveManager.SetString("SUSlot2", "MilitiaUnit");
        foreach (var key in new[] { "SUSlot1", "SUSlot2" })
        {
            var slot = new GameObject(key) { tag = "SpecialUnitSlot" };
            slot.SetActive(false);
            slot.AddComponent<SpecialUnitSlotInGame>().SpecialUnitSlotID = key;
            // The order in which the slots join the bar is the order the number keys follow.
            slot.transform.SetParent(bar.transform, false);
            slot.SetActive(true);
        }
        Frames();
        var militia = EngineObject.FindObjectOfType<Set_MilitiaUnit>()!;
        var golem = EngineObject.FindObjectOfType<Set_LightGolem>()!;
        Key(KeyCode.Alpha2);
        Assert.True(militia.Ghost != null);
        Assert.True(golem.Ghost == null);
        // Picking the first card while the second has its ghost open must also close that ghost,
        // as a pointer press would.
        Key(KeyCode.Alpha1);
        Frames();
        Assert.True(militia.Ghost == null);
        Assert.True(golem.Ghost != null);
        Escape();
        Assert.True(golem.Ghost == null);
    }

    private static GameObject MilitiaTemplate()
    {
        var t = Resources.CreateAsset("MilitiaCard");
        t.tag = "Setter";
        t.AddComponent<Set_MilitiaUnit>().MilitiaOPos = SingleGhost(null);
        return t;
    }

    private static void Key(KeyCode k)
    {
        // The key is held while the frames run and then let go, so a later call for the same key
        // counts as a new press.
        World.Current.Input.SetKey(k, true);
        Frames();
        World.Current.Input.SetKey(k, false);
    }

    private static void Escape()
    {
        Key(KeyCode.Escape);
        // Runs further frames after the key is released, so that a closed ghost is gone before the
        // caller looks.
        Frames();
    }
}
