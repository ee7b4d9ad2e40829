namespace Castrovar.Game;

// The video offers of the menu hub, and a stand-in for the reward table (it only remembers the entry granted).
public partial class IAPManager
{
    /// <summary>Offers <paramref name="gold"/> gold for a video, as <see cref="GetFreeCoin"/>; false when none can be shown.</summary>
    public static bool GetFreeCoin2(int gold) => OfferVideo(1, gold);

    /// <summary>Entry <paramref name="type"/> of the reward table; remembered as the hub's last reward.</summary>
    public static void GetReward(int type)
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is not null) hub.idLastReward = type;
    }

    /// <summary>Offers the last roulette reward again for a video; false when none can be shown.</summary>
    public static bool DuplicateRouletteReward()
    {
        var hub = FindObjectOfType<Menu_Manager>();
        return OfferVideo(3, hub?.rewardCant ?? 0);
    }
}
