using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// The buy-slot confirmation panel: shows the price of the deck's next slot; its confirm button asks the hub to buy
/// (the hub computes the price again and pays it).
/// </summary>
public class BuySlot : Behaviour
{
    /// <summary>The deck's key prefix ("SUSlot" attack, "SUDSlot" defence).</summary>
    public string SlotCode = "SUSlot";
    /// <summary>The price shown; the purchase does not read it.</summary>
    public int SlotCost = 100;
    public Text? TextCost;
    /// <summary>The panel that the purchase closes.</summary>
    public GameObject? Panel;

    protected override void OnEnable() => ShowCost();

    public void ShowCost()
    {
        if (TextCost is not null) TextCost.text = SlotCost.ToString(CultureInfo.InvariantCulture);
    }

    public void Buy() => FindObjectOfType<Menu_Manager>()?.BuySlot(Panel ?? gameObject, SlotCode);
}
