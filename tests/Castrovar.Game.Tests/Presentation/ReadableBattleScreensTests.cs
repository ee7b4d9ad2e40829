/*
 * Checks on real battle screens that captions contrast with their button, that the gate bar is
 * labelled, and that battle money shows only where it should. Each test drives a TestGame into a
 * battle, through ShippedBattle.Enter or the home castle run, and lets time pass so the interface
 * settles. It then reads the objects held by Manager._instance, using Legibility for contrast and
 * screen rectangles.
 */
using Castrovar.Game.Tests.Battle;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Presentation;

/// <summary>The shipped battle screens show what they label: captions read against their buttons.</summary>
public class ReadableBattleScreensTests
{
    [Fact]
    public void The_repair_confirmation_keeps_its_caption_readable_whether_the_gold_covers_the_price_or_not()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, "1-1", "1", () => SaveManager.SetString("Towers", "1-1-1:300,1-1-2:300,1-1-3:300,1-1-4:300"));
        var tower = EngineObject.FindObjectOfType<ArcherTower>();
        Assert.NotNull(tower);
        // The tower is left at half health before its repair cost is updated, so there is damage
        // to put a price on.
        tower!.currentHeal = tower.maxHeal / 2;
        tower.UpdateRepairCost();
        var hub = Manager._instance!;
        // The two amounts stand for a player who can pay and one who cannot. The panel is closed
        // at the end of each pass, so the second amount is tested on a fresh opening.
        foreach (var gold in new[] { 100000, 0 })
        {
            SaveManager.SetInt("StarFree", gold);
            SaveManager.SetInt("Cost", 0);
            hub.OpenConfirmationRepairPanel(tower.gameObject);
            game.World.Run(3);
            var panel = hub.panel_repair_confirmation!.GetComponent<RepairConfirmationPanel>()!;
            var button = panel.Btn!;
            foreach (var caption in button.GetComponentsInChildren<Text>())
            {
                // Contrast runs from 1 for equal colours to 21 for black on white; these captions
                // need 3. It takes both colours as opaque.
                float contrast = Legibility.Contrast(caption.color, Legibility.Drawn(button));
                Assert.True(contrast >= Legibility.LargeTextContrast,
                    $"with {gold} gold \"{caption.text}\" reads at {contrast:0.0}:1 on its button ({Legibility.Drawn(button)})");
            }
            hub.CloseConfirmationRepairPanel();
            game.World.Run(2);
        }
    }

    [Fact]
    public void The_home_castles_gate_bar_says_what_it_measures_and_no_battle_money_shows_where_none_is_earned()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        ShippedBattle.Seconds(game, 0.5f);
        var hub = Manager._instance!;
        var money = hub._moneytext!.gameObject;
        // The money must stay hidden both before and after the start button is pressed, so it is
        // checked on each side of the click.
        Assert.False(money.activeInHierarchy, "battle money at home, before the battle");
        hub.StartSpawnButton!.GetComponent<Button>()!.onClick.Invoke();
        ShippedBattle.Seconds(game, 2f);
        Assert.False(money.activeInHierarchy, "battle money at home, in the battle");
        var bar = hub.lifeGate!.transform.Find("GateHealth")!.gameObject;
        Assert.True(bar.activeInHierarchy);
        var caption = bar.transform.Find("Caption")!.GetComponent<Text>()!;
        Assert.True(caption.isActiveAndEnabled);
        Assert.Equal("GATE", caption.text);
        Rect c = Legibility.ScreenRect(caption.gameObject), b = Legibility.ScreenRect(bar);
        // Left of the bar means the caption's right edge does not pass the bar's left edge; on its
        // line means their vertical spans overlap, not that their centres match.
        Assert.True(c.xMax <= b.xMin && c.yMin < b.yMax && b.yMin < c.yMax, "the caption stands left of the bar, on its line");
    }

    [Theory]
    [InlineData(2, "1-1", "1")]   // flyers and tower sales pay it, the exchange buys it
    [InlineData(3, "1", "1")]     // an invasion's flyers
    public void Battles_away_from_home_show_their_battle_money(int type, string level, string world)
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, type, level, world);
        // The counterpart of the home castle test: the same money object must be visible in these
        // battles.
        Assert.True(Manager._instance!._moneytext!.gameObject.activeInHierarchy);
    }
}
