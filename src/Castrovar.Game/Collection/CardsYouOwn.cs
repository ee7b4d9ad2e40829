namespace Castrovar.Game;

/// <summary>
/// The shop grid: whenever shown, tile i takes unit i of the roster with its picture and detail page, and the tiles
/// move into the grid's cells, unlocked units first, each group in roster order.
/// </summary>
public class CardsYouOwn : Behaviour
{
    public string[] nameUnits = Array.Empty<string>();
    public string[] upgradeUnits = Array.Empty<string>();
    public Sprite[] imageUnits = Array.Empty<Sprite>();
    public List<Special_Card_Slot> units = new();
    /// <summary>The grid's cells in display order.</summary>
    public List<GameObject> cardSlots = new();

    protected override void OnEnable() => checkAvailable();

    public void checkAvailable()
    {
        var unlocked = new List<Special_Card_Slot>();
        var locked = new List<Special_Card_Slot>();
        for (int i = 0; i < nameUnits.Length && i < units.Count; i++)
        {
            var tile = units[i];
            if (tile == null) continue;
            tile.nameUnit = nameUnits[i];
            if (i < imageUnits.Length) tile.available = imageUnits[i];
            if (i < upgradeUnits.Length) tile.UpgradePage = upgradeUnits[i];
            tile.blocked = CardShop.Enable(tile.nameUnit) != 1;
            (tile.blocked ? locked : unlocked).Add(tile);
        }
        int cell = 0;
        foreach (var tile in unlocked.Concat(locked))
        {
            if (cell >= cardSlots.Count) break;
            var target = cardSlots[cell++];
            if (target == null) continue;
            tile.transform.SetParent(target.transform, false);
            if (tile.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = Vector2.Zero;
        }
    }
}
