namespace Castrovar.Game;

/// <summary>
/// The gold reward panel: each opening through <see cref="Menu_Manager.OpenRewardPanel"/> pays the rewards
/// service's <c>LastReward</c> in gold once and says so; creating or showing the panel pays nothing.
/// </summary>
public class PanelReward : Behaviour
{
    public GameObject? TextGems;

    // ---- run-time state ----
    [NonSerialized] private bool _paid;

    /// <summary>Pays this opening's reward unless it has been paid already.</summary>
    public void Pay()
    {
        if (_paid) return;
        _paid = true;
        int gold = FreeRewardsControlSc._instance?.LastReward ?? 0;
        var label = TextGems?.GetComponentInChildren<Text>(true);
        if (label is not null) label.text = "YOU GET " + NumberText.Of(gold) + " GOLD!!!!";
        Wallet.Earn(Currency.Gold, gold);
        FreeRewardsControlSc.UpdateAssets();
    }

    /// <summary>The panel closed: the next opening pays again.</summary>
    public void Closed() => _paid = false;
}
