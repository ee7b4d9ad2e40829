namespace Castrovar.Game;

/// <summary>The defeat panel of an event-2 battle: the stage marks light up to the bosses beaten this month.</summary>
public class PanelEventDefeat : Behaviour
{
    private static readonly Color Lit = new(1f, 1f, 1f, 1f), Unlit = new(0.5f, 0.5f, 0.5f, 1f);

    public List<GameObject> LevelsAr = new();
    public int cantLevelsBonus = 7;

    protected override void OnEnable()
    {
        int wins = EventRecords.IntField(EventRecords.Fields(2)[1]);
        for (int i = 0; i < cantLevelsBonus && i < LevelsAr.Count; i++)
            if (LevelsAr[i]?.GetComponent<Image>() is { } mark) mark.color = i < wins ? Lit : Unlit;
    }
}
