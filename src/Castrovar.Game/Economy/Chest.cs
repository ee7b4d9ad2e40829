namespace Castrovar.Game;

/// <summary>Stand-in for the chest panel's component: holds the chest the hub opens (type, gold, gems, salesman coins).</summary>
public partial class Chest : Behaviour
{
    public int chestType;
    public int reward;
    public int rewardGems;
    public int rewardStan;
}
