namespace Castrovar.Game;

/// <summary>A drawable card, built from one entry of the card table "Cards" (see <see cref="CardTable"/>).</summary>
[Serializable]
public class Card
{
    /// <summary>Not used by the draws (they leave it 0).</summary>
    public int type;
    /// <summary>The unit id.</summary>
    public string name = "";
    /// <summary>The card's picture, from the showing panel's picture list.</summary>
    public Sprite? image;
    /// <summary>The unit id (the draws set it as <see cref="name"/>).</summary>
    public string nameID = "";
}
