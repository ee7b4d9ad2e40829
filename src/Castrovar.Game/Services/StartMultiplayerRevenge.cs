using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// The revenge button of the home castle: shown and tappable only while the attack mode is on and a revenge is open,
/// with the attempts left; otherwise fully transparent and untappable. Re-checks every 0.5 s.
/// </summary>
public class StartMultiplayerRevenge : Behaviour
{
    public const float Period = 0.5f;

    public Text? intents;
    [NonSerialized] public CanvasGroup? canv;
    [NonSerialized] public DataBaseManager? dbManager;

    protected override void Start()
    {
        dbManager = FindObjectOfType<DataBaseManager>();
        canv = GetComponent<CanvasGroup>();
        InvokeRepeating(nameof(UpdateState), Period, Period);
    }

    public void UpdateState()
    {
        var db = dbManager is { IsDestroyed: false } ? dbManager : dbManager = FindObjectOfType<DataBaseManager>();
        bool on = db is not null && db.multiplayerEnabled && db.attacker.available;
        OfflineMultiplayerState.Shown(canv, GetComponent<Button>(), on);
        if (intents is not null && db is not null)
            intents.text = (db.RevengeIntents - db.attacker.revenge_intents).ToString(CultureInfo.InvariantCulture);
    }

    public void SetActive(bool set)
    {
        if (GetComponent<Button>() is { } b) b.interactable = set;
        gameObject.SetActive(set);
    }
}
