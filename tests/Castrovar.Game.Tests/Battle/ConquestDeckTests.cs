/*
 * Starts shipped city levels and checks what the player is given: a deck bar matching the number
 * of open slots, cards that can be picked up, and a wave banner that closes by itself. The saved
 * slots must be written before the level is built and the start button pressed.
 */
using Castrovar.Game;

namespace Castrovar.Game.Tests.Battle;

/// <summary>The shipped city levels: the deck bar the player deploys from, and the banner of the waves.</summary>
public class ConquestDeckTests
{
    [Theory]
    [InlineData("1-5", "1", 3, "DeckInfo3")]
    [InlineData("1-9", "1", 4, "DeckInfo4")]
    [InlineData("2-3", "2", 6, "DeckInfo6")]
    public void After_the_start_the_deck_bar_is_shown_and_a_card_opens_its_ghost(string city, string world, int cards, string bar)
    {
        BattlePlay.NewGame();
        var deck = new[] { "MilitiaUnit", "LightArcher", "LightGolem", "Militia", "Golem", "Guard" };
        SaveManager.SetInt("SlotsMax", cards);
        // Slots past the limit hold "Blocked": with 3 cards, slots 1 to 3 get the first three
        // names and 4 to 6 are blocked, which must bring up DeckInfo3.
        for (int i = 0; i < 6; i++) SaveManager.SetString("SUSlot" + (i + 1), i < cards ? deck[i] : "Blocked");
        var level = BattlePlay.Level(2, city, world);
        var hub = Manager._instance!;

        BattlePlay.Button<StartSpawn>(level).Spawn_Now();
        HubFixture.Frames(2);

        Assert.NotNull(hub.DeckInfoActive);
        Assert.Equal(bar, hub.DeckInfoActive!.name);
        Assert.True(hub.DeckInfoActive.activeInHierarchy);
        Assert.NotNull(hub.SpecialUnitsDefense);
        var shown = hub.DeckInfoActive.GetComponentsInChildren<DeployCard>().ToList();
        // Compares order as well as content, so cards must stand in slot order.
        Assert.Equal(deck.Take(cards), shown.Select(c => c.Row.KeyId));

        var card = shown[0];
        card.PressFromPointer();
        Assert.NotNull(card.Ghost);
    }

    /// <summary>
    /// The banner is still open one frame after the press and closed 4 seconds later.
    /// </summary>
    [Fact]
    public void The_waves_banner_closes_a_moment_after_the_start()
    {
        BattlePlay.NewGame();
        var level = BattlePlay.Level(2, "1-5");
        var banner = Manager._instance!.panel_start_info;
        Assert.NotNull(banner);

        BattlePlay.Button<StartSpawn>(level).Spawn_Now();
        HubFixture.Frames(1);
        Assert.True(banner!.activeSelf);
        HubFixture.Seconds(4f);
        Assert.False(banner.activeSelf);
    }
}
