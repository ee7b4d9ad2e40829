namespace Castrovar.Game;

/// <summary>Shown only while the rewards service's bank reward (<see cref="FreeRewardsControlSc.LastReward"/>) is above 9.</summary>
public class BlockBank : Behaviour
{
    protected override void Start() => Check();

    protected override void OnEnable() => Check();

    private void Check()
    {
        bool shown = (FreeRewardsControlSc._instance?.LastReward ?? 0) > 9;
        if (gameObject.activeSelf != shown) gameObject.SetActive(shown);
    }
}
