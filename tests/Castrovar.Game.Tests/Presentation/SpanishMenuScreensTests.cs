/*
 * Opens the home castle with Spanish as the system language and checks the texts a player would
 * see on three panels. SpanishHome starts the game and returns the hub, the test opens one panel
 * and lets time run, and Shown collects the visible texts. Each test looks for the Spanish words
 * or marks and also for the absence of the other ones.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Presentation;

/// <summary>A Spanish player's home castle: the options, language and shop screens speak Spanish and say which language is on.</summary>
public class SpanishMenuScreensTests
{
    /// <summary>
    /// The language source is replaced after Launch and before the run to the home castle, so it is
    /// in place when that scene comes up.
    /// </summary>
    private static Menu_Manager SpanishHome(TestGame game)
    {
        game.Launch();
        LocalizationManager.SystemLanguage = () => "es";
        game.RunToHomeCastle();
        World.Current.RunSeconds(1f);
        return EngineObject.FindObjectOfType<Menu_Manager>()!;
    }

    /// <summary>
    /// Keeps a text only if it is enabled, not fully transparent by its own colour and holds at
    /// least one letter, so plain numbers and blank labels drop out.
    /// </summary>
    private static List<string> Shown(GameObject panel) =>
        panel.GetComponentsInChildren<Text>().Where(t => t.enabled && t.color.a > 0f && t.text.Any(char.IsLetter)).Select(t => t.text).ToList();

    [Fact]
    public void The_options_panel_speaks_spanish_and_hides_the_world_time_line_without_a_time_service()
    {
        using var game = new TestGame();
        var hub = SpanishHome(game);
        hub.panelOption!.SetActive(true);
        World.Current.RunSeconds(1.6f);
        var shown = Shown(hub.panelOption);
        foreach (var expected in new[] { "CRÉDITOS", "WEB DE CASTROVAR", "FORO DE JUGADORES", "VERSIÓN: " + LoaderScene.ApplicationVersion })
            Assert.Contains(expected, shown);
        // Matches parts of a text, ordinally, so "VERSIÓN" does not count as "VERSION". "HORA" is
        // the Spanish world-time label: it is listed because the whole line must be hidden.
        foreach (var english in new[] { "CREDITS", "VERSION", "TIMESTAMP", "HORA", "WEBSITE", "FORUM" })
            Assert.DoesNotContain(shown, s => s.Contains(english, StringComparison.Ordinal));
    }

    [Fact]
    public void The_language_panel_marks_the_language_the_game_speaks()
    {
        using var game = new TestGame();
        var hub = SpanishHome(game);
        hub.OpenLanguagePanel();
        World.Current.RunSeconds(0.5f);
        var panel = hub.panelLanguage!;
        Assert.True(panel.activeInHierarchy);
        // Gives null when the choice or its mark is not in the panel, and the assertions below
        // then fail on it.
        GameObject? Mark(string choice) => panel.transform.Find("Box/" + choice + "/Current")?.gameObject;
        Assert.True(Mark("Spanish")!.activeInHierarchy);
        Assert.False(Mark("English")!.activeInHierarchy);
        Assert.Contains("ACTUAL", Shown(Mark("Spanish")!));
    }

    [Fact]
    public void The_shop_tabs_speak_spanish()
    {
        using var game = new TestGame();
        var hub = SpanishHome(game);
        hub.OpenCoinShop();
        World.Current.RunSeconds(1f);
        var shown = Shown(hub.coinShopPanel!);
        foreach (var expected in new[] { "ORO", "GEMAS", "SOBRES" }) Assert.Contains(expected, shown);
        // Compares whole texts, unlike the options test, so both the capital and the mixed
        // spelling are listed.
        foreach (var english in new[] { "GOLD", "GEMS", "BOOSTERS", "Gold", "Gems", "Boosters" }) Assert.DoesNotContain(english, shown);
    }
}
