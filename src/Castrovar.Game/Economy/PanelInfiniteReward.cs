namespace Castrovar.Game;

/// <summary>
/// The win-streak panel (home castle, or attack mode with <see cref="RewardType"/> 2). The battle hub sets
/// <see cref="cantWavesTo"/> to the streak's wins before it shows the panel; with the streak complete only the chest
/// button is offered, otherwise only the plain one. One mark per win of the streak, and a text of the wins still
/// to go.
/// </summary>
public class PanelInfiniteReward : Behaviour
{
    public Text? cantWavesText;
    public int cantWavesTo;
    public List<GameObject> LevelsAr = new();
    public int cantLevelsBonus = 8;
    public Sprite? winImage;
    public Sprite? toWinImage;
    public GameObject? NormalBtn;
    public GameObject? RewardBtn;
    /// <summary>1 home castle, 2 attack mode.</summary>
    public int RewardType = 1;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        bool complete = cantWavesTo == cantLevelsBonus;
        if (NormalBtn is not null && !NormalBtn.IsDestroyed) NormalBtn.SetActive(!complete);
        if (RewardBtn is not null && !RewardBtn.IsDestroyed) RewardBtn.SetActive(complete);
        for (int i = 0; i < cantLevelsBonus && i < LevelsAr.Count; i++)
        {
            var img = LevelsAr[i]?.GetComponent<Image>();
            if (img is not null) img.sprite = i < cantWavesTo ? winImage : toWinImage;
        }
        if (cantWavesText is null) return;
        var (first, second) = RewardType switch
        {
            1 => ("WinInfiniteBonus1", "WinInfiniteBonus2"),
            2 => ("WinMultiplayerBonus1", "WinMultiplayerBonus2"),
            _ => ((string?)null, (string?)null),
        };
        if (first is null) return;
        cantWavesText.text = Loc(first) + NumberText.Of(cantLevelsBonus - cantWavesTo) + Loc(second!);
    }

    private static string Loc(string key) => LocalizationManager.instance?.GetLocalizedValue(key) ?? "";
}
