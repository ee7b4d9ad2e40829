namespace Castrovar.Game;

/// <summary>The attack reward panel: its chest button is always offered.</summary>
public class PanelMultiplayerReward : Behaviour
{
    public GameObject? RewardBtn;

    protected override void OnEnable()
    {
        if (RewardBtn is not null && !RewardBtn.IsDestroyed) RewardBtn.SetActive(true);
    }
}
