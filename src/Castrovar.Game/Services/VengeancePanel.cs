using System.Globalization;
using System.Numerics;

namespace Castrovar.Game;

/// <summary>
/// The revenge (or attack) panel: the opponent's defence deck and the player's attack deck in two rows of six slots,
/// the revenge buttons with the attempts left, refreshed whenever the panel is shown. Each row is centred on the
/// slots it shows (a locked slot is hidden).
/// </summary>
public class VengeancePanel : Behaviour
{
    public int SlotsAttackCant = 6, SlotsDefenseCant = 6;
    public GameObject? SlotsAttackCont, SlotsDefenseCont;
    public List<GameObject> SlotsDefense = new();
    public List<GameObject> SlotsAttack = new();
    public string[] unitsID = Array.Empty<string>();
    public string[] unitsImg = Array.Empty<string>();
    public Text? IntentsRemaining;
    public GameObject? BtnBattle, BtnBattleVideo;
    public bool Vengeance;

    protected override void OnEnable() => SetPanel();

    public void SetPanel()
    {
        if (Vengeance && FindObjectOfType<DataBaseManager>() is { } db)
        {
            if (IntentsRemaining is not null)
                IntentsRemaining.text = "INTENTS REMAINING: " + (db.RevengeIntents - db.attacker.revenge_intents).ToString(CultureInfo.InvariantCulture);
            bool first = db.attacker.revenge_intents == 0; // later attempts cost a watched video
            BtnBattle?.SetActive(first);
            BtnBattleVideo?.SetActive(!first);
        }
        foreach (var slot in SlotsDefense.Concat(SlotsAttack))
        {
            if (slot is null) continue;
            slot.SetActive(true);
            slot.GetComponent<Multiplayer_Slot>()?.changeUnit();
        }
        foreach (var badge in FindObjectsOfType<UserLevelBlock>()) badge.CheckMPState();
        SetAttackSlots();
        SetDefenseSlots();
    }

    public void SetAttackSlots() => Centre(SlotsAttackCont, SlotsAttack);
    public void SetDefenseSlots() => Centre(SlotsDefenseCont, SlotsDefense);

    /// <summary>The row holder's local x for n shown slots; null (the row stays) for any other n.</summary>
    public static float? RowX(int shown) => shown switch { 3 => 314f, 4 => 250f, 5 => 190f, 6 => 122f, _ => null };

    private static void Centre(GameObject? holder, List<GameObject> slots)
    {
        if (holder is null) return;
        int locked = slots.Count(s => s is not null && s.GetComponent<Multiplayer_Slot>() is { SlotEnable: false });
        if (RowX(6 - locked) is not { } x) return;
        if (holder.GetComponent<RectTransform>() is { } rt)
        {
            rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y); // a row anchored at the panel's left edge
            return;
        }
        var p = holder.transform.localPosition;
        holder.transform.localPosition = new Vector3(x, p.Y, p.Z);
    }
}
