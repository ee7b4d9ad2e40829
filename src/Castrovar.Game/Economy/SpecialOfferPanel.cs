namespace Castrovar.Game;

/// <summary>
/// The pop-up special-offer panel: shows one offer at a time (<see cref="IDPanel"/>, set by the menu hub before the
/// panel is switched on) with that offer's background and buy button, the other offers' buttons off. Showing an
/// offer marks it shown in "SpecialOffers" for good. An offer shown for the first time holds one pack, which its
/// button takes (<see cref="TakeFreePack"/>, or bought at its price through <see cref="IAPManager.BuySpecial"/>):
/// a second tap, or the panel shown again, gives nothing.
/// </summary>
public class SpecialOfferPanel : Behaviour
{
    public const string ShownKey = "SpecialOffers";

    public Image? Background;
    /// <summary>One background per offer, in the order of <see cref="IDPanels"/>.</summary>
    public Sprite[] Backgrounds = Array.Empty<Sprite>();
    /// <summary>One buy button per offer, in the order of <see cref="IDPanels"/>.</summary>
    public List<GameObject> BuyBtns = new();
    /// <summary>The ids of the offers the panel can show.</summary>
    public string[] IDPanels = Array.Empty<string>();
    /// <summary>The offer to show.</summary>
    public int IDPanel;
    /// <summary>One condition per offer (order of <see cref="IDPanels"/>) that the tutorial service reads: "l-" + tier, "r", or a city id.</summary>
    public string[] SpecialOffersPanelConditions = Array.Empty<string>();

    // ---- run-time state ----
    /// <summary>The free pack of the offer on show has not been taken yet.</summary>
    [NonSerialized] public bool packWaiting;

    protected override void OnEnable() => SetPanel();

    protected override void OnDisable() => packWaiting = false;

    /// <summary>Shows the offer <see cref="IDPanel"/> (the first offer's look when it is not listed) and marks it shown.</summary>
    public void SetPanel()
    {
        string id = NumberText.Of(IDPanel);
        int pos = Math.Max(0, Array.LastIndexOf(IDPanels, id));
        if (Background is not null && pos < Backgrounds.Length) Background.sprite = Backgrounds[pos];
        for (int i = 0; i < BuyBtns.Count; i++)
            if (BuyBtns[i] is { } b && !b.IsDestroyed) b.SetActive(i == pos);
        packWaiting = MarkShown(id);
        if (TutorialManager.instance is { } tutorials) tutorials.Lost = false;
    }

    /// <summary>Sets the offer's entries of "SpecialOffers" to shown; true when one of them was not shown before.</summary>
    public static bool MarkShown(string id)
    {
        var text = SaveManager.GetString(ShownKey, "");
        if (text.Length == 0) return false;
        var entries = text.Split(',');
        bool firstTime = false;
        for (int i = 0; i < entries.Length; i++)
        {
            int bar = entries[i].IndexOf('|');
            if (bar < 0 || entries[i][..bar] != id) continue;
            if (!NumberText.TryParseInt(entries[i][(bar + 1)..], out int mark) || mark <= 0) firstTime = true;
            entries[i] = id + "|1";
        }
        SaveManager.SetString(ShownKey, string.Join(",", entries));
        return firstTime;
    }

    /// <summary>Takes the free pack of the offer on show; false when there is none to take.</summary>
    public static bool TakeFreePack()
    {
        if (Waiting() is not { } panel) return false;
        panel.packWaiting = false;
        return true;
    }

    /// <summary>The panel on show whose pack has not been taken yet, if any.</summary>
    public static SpecialOfferPanel? Waiting()
    {
        foreach (var panel in FindObjectsOfType<SpecialOfferPanel>())
            if (panel.isActiveAndEnabled && panel.packWaiting) return panel;
        return null;
    }
}
