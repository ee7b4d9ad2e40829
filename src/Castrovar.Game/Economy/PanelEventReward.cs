namespace Castrovar.Game;

/// <summary>
/// The reward panel of a won boss-event battle: after the seventh event-2 win only the chest is offered (with the
/// last background and caption), otherwise only the way on; the seven stage marks light up to the wins so far.
/// </summary>
public class PanelEventReward : Behaviour
{
    private static readonly Color Lit = new(1f, 1f, 1f, 1f), Unlit = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Set by the battle hub: event 2's wins + 1.</summary>
    public int cantWavesTo;
    public List<GameObject> LevelsAr = new();
    public int cantLevelsBonus = 7;
    public List<Sprite> bossesImages = new();
    public GameObject? NormalBtn;
    public GameObject? RewardBtn;
    public int RewardType = 1;
    public GameObject? Background;
    public List<Sprite> BackgroundImgs = new();
    public Text? TextVictory;

    protected override void OnEnable() => Show();

    public void Show()
    {
        bool last = cantWavesTo == cantLevelsBonus + 1;
        NormalBtn?.SetActive(!last);
        RewardBtn?.SetActive(last);
        int bg = last ? 1 : 0;
        if (Background?.GetComponent<Image>() is { } img && bg < BackgroundImgs.Count) img.sprite = BackgroundImgs[bg];
        if (TextVictory is not null) TextVictory.text = ConfirmEventCost.Upper(last ? "VictoryEvent2Text2" : "VictoryEvent2Text1");
        for (int i = 0; i < LevelsAr.Count; i++)
            if (LevelsAr[i]?.GetComponent<Image>() is { } mark) mark.color = i < cantWavesTo - 1 ? Lit : Unlit;
    }
}
