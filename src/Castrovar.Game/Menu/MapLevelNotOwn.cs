namespace Castrovar.Game;

/// <summary>The conquerable flag of a city marker: shows the gold or gem icon of the city's price.</summary>
public class MapLevelNotOwn : Behaviour
{
    public LevelCity? parentCity;
    public SpriteRenderer? costImg;
    /// <summary>Indexed by the price's currency: 0 gold, 1 gems.</summary>
    public List<Sprite> costImgs = new();

    protected override void Start() => ShowCost();

    /// <summary>The icon of the parent city's currency; no icon for a free city.</summary>
    public void ShowCost()
    {
        if (costImg is null) return;
        costImg.enabled = parentCity is not null;
        if (parentCity is null) return;
        int i = parentCity.ConquerCostType;
        if (i >= 0 && i < costImgs.Count) costImg.sprite = costImgs[i];
    }
}
