/*
 * Plays the booster album in a complete game, launched and run to the home castle, with simulated
 * mouse and key input. Home starts the game, Slot finds the slot of one kind and Drag moves the
 * pointer from a slot to a drop point. Stock is kept as text in SaveManager under keys such as
 * BoosterBronze, and the slots pick up changes about once a second. Tests that alter the stock
 * therefore let enough frames pass before they look at a slot.
 */
using Castrovar.Game.Tests.Core;
using Castrovar.Game.Tests.Economy;

namespace Castrovar.Game.Tests.Collection;

/// <summary>The shipped album and booster panel in the home castle: the mouse drags a booster onto the album.</summary>
public class BoosterAlbumTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose of it, which the tests do with a using
    /// declaration. The extra 30 frames let the castle settle before the hub is looked up.
    /// </summary>
    private static (TestGame Game, Menu_Manager Hub) Home()
    {
        var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        game.World.Run(30);
        return (game, EngineObject.FindObjectOfType<Menu_Manager>()!);
    }

    /// <summary>
    /// Inactive children are included, so a slot is found even while it is hidden. Single fails if
    /// a kind is missing or appears twice.
    /// </summary>
    private static Booster_Slot Slot(Menu_Manager hub, string kind) =>
        hub.panelSpecialUnitsAlbum!.GetComponentsInChildren<Booster_Slot>(true).Single(s => s.nameBooster == kind);

    /// <summary>Press on one point, move the mouse in steps, release on another; answers whether a drag icon was under the pointer halfway.</summary>
    private static bool Drag(World world, Vector2 from, Vector2 to)
    {
        var input = world.Input;
        input.MousePosition = from;
        input.SetButton(0, true);
        world.Run(1);
        bool followed = false;
        // The pointer moves in ten steps with a frame after each, so the drag is seen as movement
        // and not as a jump. At step 5 the icon must lie under the pointer; with no icon the
        // pattern does not match and the answer stays false.
        for (int i = 1; i <= 10; i++)
        {
            input.MousePosition = Vector2.Lerp(from, to, i / 10f);
            world.Run(1);
            if (i == 5 && GameObject.Find("icon")?.GetComponent<RectTransform>() is { } icon)
                followed = icon.screenRect.Contains(input.MousePosition);
        }
        input.SetButton(0, false);
        world.Run(1);
        return followed;
    }

    [Fact]
    public void BoosterDraggedOntoTheAlbumOpensAndRevealsItsCard()
    {
        var (game, hub) = Home();
        using var _ = game;
        hub.ShowDeckScreen();
        game.World.Run(10);
        EconomyKit.Click(EconomyKit.CentreOf(hub.panelSpecialUnits!.transform.Find("Album")!.gameObject));
        game.World.Run(10);
        var bronze = Slot(hub, "Bronze");
        var silver = Slot(hub, "Silver");
        Assert.True(hub.panelSpecialUnitsAlbum!.activeInHierarchy);
        Assert.False(bronze.blocked);
        Assert.True(silver.blocked, "a new game holds no silver booster");
        Assert.Equal("1", bronze.cant!.GetComponentInChildren<Text>()!.text);

        var drop = hub.panelSpecialUnitsAlbum.GetComponentInChildren<AlbumDrop>()!.gameObject;
        // Which card the booster yields is not known beforehand, so the counts of all units are
        // noted and the drawn one is compared afterwards.
        var before = CardTable.Entries().ToDictionary(e => e.Unit, e => CardShop.Cards(e.Unit));
        Assert.True(Drag(game.World, EconomyKit.CentreOf(bronze.gameObject), EconomyKit.CentreOf(drop)), "the booster's icon follows the mouse");
        Assert.Null(GameObject.Find("icon"));

        var panel = hub.panelBoosterOpen!;
        Assert.True(panel.activeInHierarchy);
        var booster = panel.GetComponent<Booster>()!;
        var card = Assert.Single(booster.FinalCards);
        Assert.Equal(before[card.name] + 1, CardShop.Cards(card.name));
        // Drawing a card also unlocks its unit, besides adding one to its count.
        Assert.Equal("1", SaveManager.GetString(card.name + "Enable", ""));
        Assert.Equal("0", SaveManager.GetString("BoosterBronze", ""));
        var shown = booster.panels[0].GetComponentInChildren<Booster_Card>()!;
        Assert.True(shown.gameObject.activeInHierarchy);
        Assert.Equal(card.name, shown.namec);
        Assert.NotNull(shown.transform.Find("Card")!.GetComponent<Image>()!.sprite);
        Assert.Equal("UpgradeTitleTroop" + card.name, shown.GetComponentInChildren<LocalizationTextPro>()!.key);

        EconomyKit.Key(KeyCode.Escape);
        Assert.False(panel.activeSelf, "Escape closes the booster panel first");
        // The stock was spent at once, but the slot shows it only after its next refresh; 70
        // frames cover that second with some to spare.
        game.World.Run(70);
        Assert.True(bronze.blocked, "the last bronze booster is spent");

        // a blocked slot carries no icon; dropped on the album it says there is no booster, and nothing is spent
        Assert.False(Drag(game.World, EconomyKit.CentreOf(bronze.gameObject), EconomyKit.CentreOf(drop)));
        Assert.False(panel.activeSelf);
        Assert.Null(GameObject.Find("icon"));
        Assert.True(hub.noBoosterPanel!.activeSelf);
        Assert.Equal("0", SaveManager.GetString("BoosterBronze", ""));
        // Escape closes one layer at a time, so the notice has to go before a later press can
        // reach the album.
        EconomyKit.Key(KeyCode.Escape);
        Assert.False(hub.noBoosterPanel.activeSelf);

        // a booster that arrives while the album is shown makes the slot draggable within a second
        SaveManager.SetString("BoosterBronze", "1");
        game.World.Run(61);
        Assert.False(bronze.blocked);

        EconomyKit.Key(KeyCode.Escape);
        Assert.False(hub.panelSpecialUnitsAlbum.activeSelf, "Escape closes the album");
        Assert.True(hub.panelSpecialUnits.activeSelf, "back on the deck screen");
    }

    [Theory]
    // stored count → blocked, badge
    [InlineData("3", false, "3")]
    [InlineData("0", true, "0")]
    [InlineData("-2", true, "0")]
    [InlineData("two", true, "0")]
    [InlineData(null, true, "0")]
    public void SlotReadsAMissingOrMalformedCountAsNone(string? stored, bool blocked, string badge)
    {
        var (game, hub) = Home();
        using var _ = game;
        if (stored is null) SaveManager.DeleteKey("BoosterSilver");
        else SaveManager.SetString("BoosterSilver", stored);
        // Gold is given valid stock to show that an unreadable silver count does not break off the
        // refresh of the other slots.
        SaveManager.SetString("BoosterGold", "1");
        hub.ShowSpecialUnitsAlbum(null);
        game.World.Run(70);
        var silver = Slot(hub, "Silver");
        Assert.Equal(blocked, silver.blocked);
        // A negative count is shown as 0, so the badge follows the cleaned count and not the
        // stored text.
        Assert.Equal(badge, silver.cant!.GetComponentInChildren<Text>()!.text);
        Assert.False(Slot(hub, "Gold").blocked, "the other kinds refresh all the same");
    }

    [Fact]
    public void GlowRunsOnceForFiveSecondsEachTimeTheAlbumShowsBoostersInStock()
    {
        var (game, hub) = Home();
        using var _ = game;
        hub.ShowSpecialUnitsAlbum(null);
        var bronze = Slot(hub, "Bronze");
        var silver = Slot(hub, "Silver");
        game.World.Run(10);
        Assert.True(bronze.glow!.activeSelf);
        Assert.False(silver.glow!.activeSelf, "no silver booster, no glow");
        // With the 10 frames before, 310 have passed, just over the five seconds of the glow. The
        // 120 that follow cover about two refreshes, which must not restart it; only showing the
        // album again does.
        game.World.Run(60 * 5);
        Assert.False(bronze.glow.activeSelf);
        game.World.Run(120);
        Assert.False(bronze.glow.activeSelf, "the refresh does not light it again");

        hub.HideSpecialUnitsAlbum();
        hub.ShowSpecialUnitsAlbum(null);
        game.World.Run(10);
        Assert.True(bronze.glow.activeSelf);
    }

    [Fact]
    public void BoosterDroppedOutsideTheAlbumOpensNothing()
    {
        var (game, hub) = Home();
        using var _ = game;
        SaveManager.SetString("BoosterGold", "2");
        hub.ShowSpecialUnitsAlbum(null);
        game.World.Run(70);
        var gold = Slot(hub, "Gold");
        Assert.False(gold.blocked);
        var close = hub.panelSpecialUnitsAlbum!.transform.Find("Window/Close")!.gameObject;
        // The drop point lies 60 above the centre of the Close button, away from the album's drop
        // area. The drag itself must succeed, so that only the place of release explains why
        // nothing opens and the stock stays at 2.
        Assert.True(Drag(game.World, EconomyKit.CentreOf(gold.gameObject), EconomyKit.CentreOf(close) + new Vector2(0, 60)));
        Assert.Null(GameObject.Find("icon"));
        Assert.False(hub.panelBoosterOpen!.activeSelf);
        Assert.Equal("2", SaveManager.GetString("BoosterGold", ""));
    }
}
