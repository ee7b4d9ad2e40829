/*
 * Checks the wording and behaviour of the panels shown over a battle. The first test reads level
 * templates directly and compares their labels with the English and Spanish tables. The others run
 * the shipped game through TestGame, open the pause or reward panel on the current Manager and
 * press its buttons by child name. Static settings such as the video service outlive a single game
 * and have to be put back.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>The words on the battles' end, pause and repair panels come from the localisation table.</summary>
public class PanelTextTests
{
    /// <summary>
    /// Walks from the label itself up to the root and answers true at the first name starting with
    /// "panel_", so a label nested at any depth inside a panel counts.
    /// </summary>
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
        // Passing true includes inactive children, so labels on closed panels are found as well.
        // Labels without a letter, such as a plain number, need no translation and are left out.
        var labels = Resources.Load(template)!.GetComponentsInChildren<Text>(true)
            .Where(t => InPanel(t.transform) && t.text.Any(char.IsLetter)).ToList();
        // With an empty list the loop below would check nothing and the test would pass.
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            // A label without the component and one with a null key both end up as null here and
            // fail with the same message.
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
        // The whole list is compared in hierarchy order, so an extra, missing or untranslated
        // label fails the test.
        var words = panel.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
        Assert.Equal(new[] { "PAUSA", "CONTINUAR", "REINTENTAR", "CASTILLO" }, words);
    }

    [Fact]
    public void The_home_castles_reward_offer_plays_the_watch_panel_and_makes_every_card_ready_again()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        game.World.Run(2);
        var hub = Manager._instance!;
        // Starts the home castle's battle by its real button, since the offer is made during a
        // fight.
        hub.StartSpawnButton!.GetComponent<Button>()!.onClick.Invoke();
        ShippedBattle.Seconds(game, 0.5f);
        hub.RewardEnable();
        game.World.Run(3);
        var panel = hub.panel_reward!;
        Assert.True(panel.activeInHierarchy);
        Assert.Equal(new[] { "FREE REWARD: CARDS READY", "WATCH", "LATER" }, panel.GetComponentsInChildren<Text>(true).Select(t => t.text));
        var slots = EngineObject.FindObjectsOfType<SpecialUnitSlotInGame>().Where(s => s.SpecialUnit).ToList();
        Assert.NotEmpty(slots);
        // Copied into a list now, because the slots will hold other cards later and the old ones
        // are needed for comparison.
        var cards = slots.Select(s => s.SpecialUnit).ToList();

        panel.transform.Find("Watch")!.GetComponent<Button>()!.onClick.Invoke();
        game.World.Run(1);
        var watch = EngineObject.FindObjectOfType<VideoWatchPanel>(); // the one the home castle's video button plays
        Assert.NotNull(watch);
        Assert.Equal(0f, Time.timeScale); // the battle waits for the video
        ShippedBattle.Seconds(game, 1f);
        Assert.Equal(cards, slots.Select(s => s.SpecialUnit)); // nothing yet
        // The video has already run for one second, so this carries it past its end. It advances
        // although timeScale is 0, and its end sets the scale back to 1.
        ShippedBattle.Seconds(game, watch!.seconds + 0.2f);
        Assert.Equal(1f, Time.timeScale);
        ShippedBattle.Seconds(game, 1f);
        Assert.False(panel.activeSelf); // the offer is gone
        // No slot may hold any of the old card objects, not even one that came from another slot.
        Assert.All(slots, s => Assert.DoesNotContain(s.SpecialUnit, cards)); // every card afresh
        Assert.All(slots, s => Assert.True(s.transform.GetChild(0).gameObject.activeSelf)); // with its reset glow
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reward_offer_is_made_only_while_a_video_can_be_watched_and_later_closes_it(bool videosOff)
    {
        using var game = new TestGame();
        // Written before the game is entered, so that the setting is already there when it starts.
        if (videosOff) File.WriteAllText(GameSettings.FileOf(game.Dir), "{\"rewardedVideo\": \"none\"}");
        // VideoAds.Primary is static, so the finally block restores a working service for later
        // tests; it also runs on the early return taken when videos are off.
        try
        {
            ShippedBattle.Enter(game, 2, "1-2", "1");
            var hub = Manager._instance!;
            hub.RewardEnable();
            game.World.Run(3);
            var panel = hub.panel_reward!;
            Assert.Equal(!videosOff, panel.activeSelf);
            if (videosOff) return;
            panel.transform.Find("Close")!.GetComponent<Button>()!.onClick.Invoke();
            ShippedBattle.Seconds(game, 1f);
            Assert.False(panel.activeSelf);
            // Closing the offer must not start a video.
            Assert.Null(EngineObject.FindObjectOfType<VideoWatchPanel>());
        }
        finally { VideoAds.Primary = new LocalVideoService(true); }
    }
}
