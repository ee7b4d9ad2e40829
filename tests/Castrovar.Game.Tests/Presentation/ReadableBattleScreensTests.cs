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
        tower!.currentHeal = tower.maxHeal / 2;
        tower.UpdateRepairCost();
        var hub = Manager._instance!;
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
                float contrast = Legibility.Contrast(caption.color, Legibility.Drawn(button));
                Assert.True(contrast >= Legibility.LargeTextContrast,
                    $"with {gold} gold \"{caption.text}\" reads at {contrast:0.0}:1 on its button ({Legibility.Drawn(button)})");
            }
            hub.CloseConfirmationRepairPanel();
            game.World.Run(2);
        }
    }
}
