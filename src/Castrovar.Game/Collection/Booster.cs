namespace Castrovar.Game;

/// <summary>Stand-in for the booster opening panel's component: holds the booster level the hub opens (1 bronze, 2 silver, 3 gold).</summary>
public partial class Booster : Behaviour
{
    public int boosterLevel;
}
