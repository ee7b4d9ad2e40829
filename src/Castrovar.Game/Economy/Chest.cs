namespace Castrovar.Game;

/// <summary>Stand-in for the chest panel's component: holds the chest the hub opens (type, gold, gems, salesman coins) and the cards its draw made.</summary>
public partial class Chest : Behaviour
{
    public int chestType;
    /// <summary>The cards drawn for chest types 1 and 2 (set by the card draw).</summary>
    [NonSerialized] public Card[] FinalCards = Array.Empty<Card>();
    /// <summary>The card pictures, by the card table's picture number − 1.</summary>
    public Sprite[] cardImages = Array.Empty<Sprite>();
    public int reward;
    public int rewardGems;
    public int rewardStan;

    /// <summary>Called back by the card draw once <see cref="FinalCards"/> is set; the chest panel reveals them.</summary>
    public void SetCards() => Log.Info("chest cards drawn: " + string.Join(", ", FinalCards.Select(c => c.name)));
}
