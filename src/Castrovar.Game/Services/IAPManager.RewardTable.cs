namespace Castrovar.Game;

// Stand-in for the rewarded-video offers and reward table: a video counts as watched at once.
public partial class IAPManager : Behaviour
{
    /// <summary>A video for <paramref name="gold"/> gold: the pending reward is set on the hub and paid at once.</summary>
    public static void GetFreeCoin2(int gold)
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is null) return;
        hub.rewardType = 1;
        hub.rewardCant = gold;
        hub.UpdateGems(gold);
    }

    /// <summary>Entry <paramref name="type"/> of the reward table; remembered as the hub's last reward.</summary>
    public static void GetReward(int type)
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is not null) hub.idLastReward = type;
    }

    /// <summary>A video that grants the last roulette reward again.</summary>
    public static void DuplicateRouletteReward()
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is null) return;
        hub.rewardType = 3;
        GetReward(hub.idLastReward);
    }
}
