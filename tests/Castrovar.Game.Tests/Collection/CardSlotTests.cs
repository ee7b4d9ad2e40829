/*
 * Checks a card-count tile against a store held in memory. The constructor resets the world, the
 * store and the save manager's statics, so no case sees keys left by another. Each case writes the
 * unit's two keys first, then builds a tile and activates it, and reads back its lock, picture
 * tint, count and badge.
 */
namespace Castrovar.Game.Tests.Collection;

/// <summary>The small card-count tile: its picture, count badge and label follow the unit's two collection keys.</summary>
public class CardSlotTests : IDisposable
{
    public CardSlotTests()
    {
        World.Reset();
        Prefs.Use(new MemoryPrefsStore());
        SaveManager.ResetStatics();
    }

    public void Dispose() => Prefs.Use(new MemoryPrefsStore());

    /// <summary>
    /// Builds the tile switched off and returns it that way, so its fields are filled before
    /// activation lets it read them. The caller must write the keys and then activate it.
    /// </summary>
    private static Card_Slot Tile()
    {
        var go = new GameObject("Tile");
        go.SetActive(false);
        go.AddComponent<Image>();
        var cant = new GameObject("Count");
        cant.transform.SetParent(go.transform, false);
        // Child order matters here: the text goes in first and the badge second, because the test
        // finds the badge with GetChild(1).
        new GameObject("Value").AddComponent<Text>().transform.SetParent(cant.transform, false);
        new GameObject("Badge").AddComponent<Image>().transform.SetParent(cant.transform, false);
        var tile = go.AddComponent<Card_Slot>();
        (tile.nameUnit, tile.cant, tile.available) = ("Lancer", cant, Sprite.Get("card_Lancer"));
        (tile.Cant0, tile.Cant) = (Sprite.Get("badge_empty"), Sprite.Get("badge_full"));
        return tile;
    }

    [Theory]
    [InlineData("0", "0", true, "0", "badge_empty")]  // locked: grey, an empty badge
    [InlineData("1", "0", false, "0", "badge_empty")] // had, no card to spend
    [InlineData("1", "3", false, "3", "badge_full")]
    [InlineData("", "many", true, "0", "badge_empty")] // missing or damaged keys read as locked and none
    public void TheTileShowsTheUnitsLockAndCardCount(string enable, string cards, bool locked, string shown, string badge)
    {
        SaveManager.SetString("LancerEnable", enable);
        SaveManager.SetString("LancerCard", cards);
        var tile = Tile();
        tile.gameObject.SetActive(true); // it checks when shown
        Assert.Equal(locked, tile.blocked);
        var picture = tile.GetComponent<Image>()!;
        Assert.Equal("card_Lancer", picture.sprite!.name);
        Assert.Equal(locked ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.white, picture.color);
        Assert.Equal(shown, tile.cant!.GetComponentInChildren<Text>()!.text);
        Assert.Equal(badge, tile.cant.transform.GetChild(1).GetComponent<Image>()!.sprite!.name);
    }
}
