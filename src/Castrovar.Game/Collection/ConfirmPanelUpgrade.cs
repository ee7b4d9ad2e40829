namespace Castrovar.Game;

/// <summary>The confirm of a castle part's page: pays the next level's gold and raises the part at once.</summary>
public class ConfirmPanelUpgrade : Behaviour
{
    public int cost;
    public GameObject? parentO;
    public GameObject? btnBuyPanelCatle;

    /// <summary>A part's highest level: "Upgrades" + name + "Max", or "UpgradesMax" when that reads 0.</summary>
    public static int MaxLevel(string name)
    {
        int max = SaveManager.GetInt("Upgrades" + name + "Max", 0);
        return max != 0 ? max : SaveManager.GetInt("UpgradesMax", 0);
    }

    public int GetupgradesMaxKey(string name) => MaxLevel(name);

    /// <summary>Whether the part may still rise.</summary>
    public bool CheckIndex(string name) => UpgradeTimers.Level(name) < MaxLevel(name);

    public void DirectUpgrade(string name, int cost)
    {
        this.cost = cost;
        DirectUpgrade(name);
    }

    public void DirectUpgrade(string name)
    {
        SoundTower._instance?.Upgrade();
        if (!CheckIndex(name)) return;
        FreeRewardsControlSc.UpdateAssets();
        if (cost < 0 || !Wallet.TryPay(Currency.Gold, cost))
        {
            parentO?.SetActive(false);
            FindObjectOfType<Menu_Manager>()?.OpenNoGems();
            return;
        }
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is not null) hub.DirectUpgrade(name, 0);
        else Menu_Manager.RaisePart(name);
        FreeRewardsControlSc.UpdateAssets();
    }

    public void UpdateCostText(string name)
    {
        var block = GameObject.Find("PanelUpgradeCastle")?.transform.Find("Container/" + name + "/Buy");
        var text = block?.GetComponentInChildren<Text>(true);
        if (text is not null) text.text = NumberText.Of(cost);
        UpdateCostTextPanel();
    }

    public void UpdateCostTextPanel()
    {
        var own = transform.Find("TextCost")?.GetComponent<Text>();
        if (own is not null) own.text = NumberText.Of(cost);
    }

    /// <summary>
    /// At the highest level: hides the next-level column and the price, and locks the buttons. The part's block on
    /// the castle upgrade panel (the block holding this confirm, else the panel's child of that name, directly or
    /// in its "Container") locks its "Buy" and empties its price, and its "More" shows "Highest level" in place of
    /// the next level's "+N" figures, which no longer come.
    /// </summary>
    public void CheckMaxUpdate(string name)
    {
        if (CheckIndex(name)) return;
        transform.parent?.Find("Upgrade_Next")?.gameObject.SetActive(false);
        transform.Find("CoinImage")?.gameObject.SetActive(false);
        transform.Find("TextCost")?.gameObject.SetActive(false);
        if (GetComponent<Button>() is { } own) own.interactable = false;
        var part = CastleBlock(name);
        if (part?.Find("Buy") is { } buy)
        {
            if (buy.GetComponent<Button>() is { } b) b.interactable = false;
            if (buy.GetComponentInChildren<Text>(true) is { } t) t.text = "";
        }
        if (part?.Find("More") is { } more)
        {
            more.Find("Next")?.gameObject.SetActive(false);
            more.Find("txt+")?.gameObject.SetActive(false);
            more.Find(HighestLabel)?.gameObject.SetActive(true);
        }
    }

    /// <summary>The child of a part block's "More" shown once the part has reached its highest level.</summary>
    public const string HighestLabel = "Highest";

    private Transform? CastleBlock(string name)
    {
        if (GetComponentInParent<UnlockBtn>() is { } holder && holder.name == name) return holder.transform;
        var panel = GameObject.Find("PanelUpgradeCastle")?.transform;
        return panel?.Find(name) ?? panel?.Find("Container/" + name);
    }
}
