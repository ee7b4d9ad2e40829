using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// One deck slot of the revenge and attack panels: type 0 the player's attack deck ("SUSlot" + slot), 1 the revenge
/// attacker's defence deck, 2 the chosen match's. A unit shows its picture and level, an open or empty slot
/// "NO UNIT", a locked slot hides itself.
/// </summary>
public class Multiplayer_Slot : Behaviour
{
    public int slotIndex = 1;
    public Text? TextValue;
    public int Type;
    public string noUnitImg = "";
    public Image? UnitImg;
    public bool SlotEnable = true;

    public void changeUnit()
    {
        switch (Type)
        {
            case 0:
            {
                var entry = SaveManager.GetString("SUSlot" + slotIndex.ToString(CultureInfo.InvariantCulture), "Blocked");
                var panel = FindObjectOfType<VengeancePanel>(true);
                Show(entry, SaveManager.GetInt(entry + "upgrade", 0), panel?.unitsID, panel?.unitsImg);
                break;
            }
            case 1 or 2:
            {
                var db = FindObjectOfType<DataBaseManager>();
                if (db is null) return;
                DataBaseManager.Card[]? deck = Type == 1 ? db.attacker.attacker_defense_units
                    : db.matches.TryGetValue(db.activeMatchID ?? "", out var u) ? u?.defense_units : null;
                foreach (var card in deck ?? Array.Empty<DataBaseManager.Card>())
                    if (card is not null && card.slot == slotIndex) Show(card.name ?? "", card.level, db.unitsID, db.unitsImg);
                break;
            }
        }
    }

    private void Show(string entry, int level, string[]? ids, string[]? images)
    {
        if (entry == "Blocked")
        {
            SlotEnable = false;
            gameObject.SetActive(false);
            return;
        }
        SlotEnable = true;
        if (entry is "Unblocked" or "")
        {
            if (TextValue is not null) TextValue.text = "NO UNIT";
            if (UnitImg is not null && noUnitImg.Length > 0) UnitImg.sprite = Sprite.Get(noUnitImg);
            return;
        }
        int at = ids is null ? -1 : Array.IndexOf(ids, entry);
        if (at < 0 || images is null || at >= images.Length) return; // no picture: the slot keeps what it showed
        if (UnitImg is not null) UnitImg.sprite = Sprite.Get(images[at]);
        var caption = LocalizationManager.instance?.GetLocalizedValue("LevelText") ?? "Level";
        if (caption.Length > 0 && !char.IsWhiteSpace(caption[^1])) caption += " ";
        if (TextValue is not null) TextValue.text = caption + level.ToString(CultureInfo.InvariantCulture);
    }
}
