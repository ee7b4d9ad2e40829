using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>The words on the battles' end, pause and repair panels come from the localisation table.</summary>
public class PanelTextTests
{
    private static bool InPanel(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.name.StartsWith("panel_", StringComparison.Ordinal)) return true;
        return false;
    }

    [Theory]
    [InlineData("Level/Level100")]
    [InlineData("Level/Level101")]
    [InlineData("Level/Level102")]
    [InlineData("Level/Level104")]
    [InlineData("Level/Level105")]
    [InlineData("Level/Layouts/LayoutA")]
    [InlineData("Level/Layouts/LayoutC")]
    [InlineData("Level/Layouts/LayoutE")]
    public void Every_worded_panel_label_has_a_key_in_both_languages(string template)
    {
        World.Reset();
        var en = TextTableFile.Load("loc/en.json");
        var es = TextTableFile.Load("loc/es.json");
        var labels = Resources.Load(template)!.GetComponentsInChildren<Text>(true)
            .Where(t => InPanel(t.transform) && t.text.Any(char.IsLetter)).ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            var key = label.GetComponent<LocalizationText>()?.key;
            Assert.True(key is not null, $"{template}: \"{label.text}\" on {label.name} has no key");
            Assert.True(en.ContainsKey(key!) && es.ContainsKey(key!), $"{template}: key {key} is not in both tables");
            // the template's own text is what the English table says, so nothing changes when the table answers
            Assert.Equal(label.text, en[key!].ToUpperInvariant());
        }
    }

    [Fact]
    public void A_spanish_players_conquest_pause_panel_speaks_spanish()
    {
        using var game = new TestGame();
        ShippedBattle.Enter(game, 2, "1-1", "1", () => LocalizationManager.SystemLanguage = () => "es");
        var hub = Manager._instance!;
        hub.PauseGame();
        game.World.Run(3);
        var panel = hub.panel_pause!;
        Assert.True(panel.activeInHierarchy);
        var words = panel.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
        Assert.Equal(new[] { "PAUSA", "CONTINUAR", "REINTENTAR", "CASTILLO" }, words);
    }

    [Fact]
    public void The_home_castles_reward_offer_says_that_no_video_can_be_watched_and_closes()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        ShippedBattle.Seconds(game, 0.5f);
        var hub = Manager._instance!;
        hub.RewardEnable();
        game.World.Run(3);
        var panel = hub.panel_reward!;
        Assert.True(panel.activeInHierarchy);
        Assert.Equal(new[] { "FREE REWARD", "NO VIDEO AVAILABLE", "LATER" }, panel.GetComponentsInChildren<Text>(true).Select(t => t.text));
        var later = Assert.Single(panel.GetComponentsInChildren<Button>(true));
        later.onClick.Invoke();
        ShippedBattle.Seconds(game, 1f);
        Assert.False(panel.activeSelf);
    }
}
