namespace Castrovar.Game;

/// <summary>
/// The buy-and-sell panel's filter, applied once when the panel is created: the pages of units whose world is not
/// begun yet are kept hidden under the filter, the others stand in the paging view's content.
/// </summary>
public class ManageCardsFilter : Behaviour
{
    /// <summary>The pages' card objects, each carrying a <see cref="Special_Card_Info"/>; each one's parent is its page.</summary>
    public List<GameObject> Cards = new();
    public Transform? ParentContent;

    protected override void Awake()
    {
        int begun = CardShop.BegunWorlds();
        foreach (var card in Cards)
        {
            if (card == null || card.GetComponent<Special_Card_Info>() is not { } info) continue;
            var page = card.transform.parent ?? card.transform;
            if (begun < info.enableOn)
            {
                page.SetParent(transform, false);
                page.gameObject.SetActive(false);
            }
            else
            {
                if (ParentContent != null) page.SetParent(ParentContent, false);
                page.gameObject.SetActive(true);
            }
        }
    }
}
