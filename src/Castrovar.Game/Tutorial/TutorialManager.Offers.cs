namespace Castrovar.Game;

/// <summary>The pop-up special offers the service opens when no step is on screen.</summary>
public partial class TutorialManager
{
    /// <summary>
    /// Walks "SpecialOffers" in stored order and opens the first offer of the hub's offer panel whose condition holds,
    /// while no step is on screen; later offers are still evaluated but open nothing.
    /// </summary>
    public void CheckSpecialOffers()
    {
        var menu = MenuManager != null ? MenuManager : FindObjectOfType<Menu_Manager>();
        if (menu == null || menu.SpecialOffersPanel == null) return;
        var panel = menu.SpecialOffersPanel.GetComponentInChildren<SpecialOfferPanel>(true);
        if (panel == null) return;
        bool opened = false;
        foreach (var entry in SaveManager.GetString("SpecialOffers", "").Split(','))
        {
            if (entry.Length == 0) continue;
            string id = entry.Split('|')[0];
            for (int j = 0; j < panel.IDPanels.Length; j++)
            {
                if (panel.IDPanels[j] != id) continue;
                var condition = j < panel.SpecialOffersPanelConditions.Length ? panel.SpecialOffersPanelConditions[j] : "";
                if (!CheckSpecialOfferConditions(id, condition) || TutActive != null || opened) continue;
                opened = true;
                OpenSpecialOffer(id);
            }
        }
    }

    /// <summary>Whether offer <paramref name="IDSpecial"/> with condition <paramref name="ConditionsSpecial"/> may pop up now.</summary>
    public bool CheckSpecialOfferConditions(string IDSpecial, string ConditionsSpecial)
    {
        levelsString = SaveManager.GetString("Levels", "").Split(',');
        if (ShownMark(IDSpecial) > 0) return false;
        ConditionsSpecial ??= "";
        int dash = ConditionsSpecial.IndexOf('-');
        string head = dash >= 0 ? ConditionsSpecial[..dash] : ConditionsSpecial;
        bool holds;
        if (head == "l")
        {
            int draw = Random.Range(0, 5);
            holds = draw == 1 && NumberText.TryParseInt(ConditionsSpecial[(dash + 1)..], out int tier) && tier == AdvanceLevels() && Lost;
        }
        else if (head == "r") holds = ComeAfterLong;
        else holds = HasCity(ConditionsSpecial, state => state == 2);
        if (!holds) return false;
        var hub = Manager._instance;
        return hub != null && hub.infinite && !hub.onBattle;
    }

    /// <summary>The shown mark of the last "SpecialOffers" entry for <paramref name="id"/> (0 when none reads).</summary>
    private static int ShownMark(string id)
    {
        int mark = 0;
        foreach (var e in SaveManager.GetString("SpecialOffers", "").Split(','))
        {
            var f = e.Split('|');
            if (f.Length > 1 && f[0] == id) mark = NumberText.TryParseInt(f[1], out int m) ? m : 0;
        }
        return mark;
    }

    /// <summary>Opens the offer panel for <paramref name="IDSpecialOffer"/>.</summary>
    public void OpenSpecialOffer(string IDSpecialOffer)
    {
        var menu = MenuManager != null ? MenuManager : FindObjectOfType<Menu_Manager>();
        if (menu == null) return;
        if (NumberText.TryParseInt(IDSpecialOffer, out int id)) menu.OpenSpecialOffer(id);
        else Log.Info("OpenSpecialOffer: offer id is not a number: " + IDSpecialOffer);
    }
}
