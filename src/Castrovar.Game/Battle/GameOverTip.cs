namespace Castrovar.Game;

/// <summary>A tip on the defeat panel, chosen by the battle mode.</summary>
public class GameOverTip : Behaviour
{
    public string[] TipsArr = { "GameOverTip1", "GameOverTip2", "GameOverTip3" };
    public string ActiveTip = "";

    protected override void Start()
    {
        var mode = Manager.Mode;
        if (mode?.Kind == BattleKind.Home) TipsArr = new[] { "GameOverTip1" };
        else if (mode?.Kind == BattleKind.Invasion) TipsArr = new[] { "GameOverTip2" };
        else if (mode is WaveSpawnManagerEvent ev)
        {
            if (ev.eventID == 1) TipsArr = new[] { "GameOverTip4" };
            else if (ev.eventID == 2) TipsArr = new[] { "GameOverTip5" };
        }
        else TipsArr = new[] { "GameOverTip3" };
        // a list of one needs no draw (and leaves the battle's random sequence alone)
        if (TipsArr.Length == 1) ActiveTip = TipsArr[0];
        else if (TipsArr.Length > 1) ActiveTip = TipsArr[Random.Range(0, TipsArr.Length)];
        UpdateText();
    }

    public void UpdateText()
    {
        var text = GetComponent<Text>();
        var value = LocalizationManager.instance?.GetLocalizedValue(ActiveTip);
        if (text != null && value != null) text.text = value.ToUpperInvariant();
    }
}
