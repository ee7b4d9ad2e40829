namespace Castrovar.Game;

/// <summary>
/// A boss-event button of the home castle: shown while its event is on (asked when the castle opens and every
/// 10 s after) and never in the home castle's battle view; a tap opens the event's confirmation. Event 1's button
/// carries the boss's health bar (its child "slider" scaled by the health left; empty for a record never
/// initialised).
/// </summary>
public class EventBtn : Behaviour
{
    public const float StatePeriod = 10f;
    /// <summary>Share of event 3's gold reward that its activation costs (1/20).</summary>
    public const int Event3CostDivisor = 20;

    public int EventID;
    /// <summary>Build index of the event's battle scene.</summary>
    public int SceneID;
    /// <summary>Event 1's health bar, with a child "slider".</summary>
    public GameObject? HealBar;
    public float Health, MaxHealth;
    /// <summary>Entry price in gold (event 3: worked out at the tap).</summary>
    public int Cost;
    /// <summary>The board's caption and its second line, with their localisation keys.</summary>
    public TextMesh? Caption, Detail;
    public string CaptionKey = "", DetailKey = "";

    protected override void OnEnable() => ShowHealth();

    protected override void Start()
    {
        Localise(Caption, CaptionKey);
        Localise(Detail, DetailKey);
        CheckState();
        InvokeRepeating(nameof(CheckState), StatePeriod, StatePeriod);
    }

    /// <summary>Shows the button while its event is on and the home castle is not in its battle view.</summary>
    public void CheckState()
    {
        var hub = FindObjectOfType<Menu_Manager>();
        bool on = hub is not null && hub.GetEventState(EventID);
        bool battle = Manager._instance != null && Manager._instance.onBattle;
        if (gameObject.activeSelf != (on && !battle)) gameObject.SetActive(on && !battle);
        ShowHealth(); // the question may have just written this month's record
    }

    /// <summary>Every event button asks its event again (the battle view has ended or begun).</summary>
    public static void CheckAll()
    {
        foreach (var b in FindObjectsOfType<EventBtn>(true)) b.CheckState();
    }

    protected override void Update()
    {
        if (!ObjectTap.Down(gameObject)) return;
        if (EventID == 3) Cost = EventRecords.RewardOf(3).Gold / Event3CostDivisor;
        FindObjectOfType<Menu_Manager>()?.OpenEvent(EventID, SceneID, Cost);
    }

    private static void Localise(TextMesh? mesh, string key)
    {
        if (mesh is not null && key.Length > 0 && LocalizationManager.instance?.GetLocalizedValue(key) is { } text)
            mesh.text = text.ToUpper(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Event 1: the bar shows the health left over the boss's full health; a full health of 0 shows it empty.</summary>
    public void ShowHealth()
    {
        if (EventID != 1) return;
        var f = EventRecords.Fields(1);
        MaxHealth = EventRecords.FloatField(f[1]);
        Health = EventRecords.FloatField(f[2]);
        var slider = HealBar ? HealBar!.transform.Find("slider") : null;
        if (slider is null) return;
        float share = MaxHealth > 0f ? Math.Clamp(Health / MaxHealth, 0f, 1f) : 0f;
        var s = slider.localScale;
        slider.localScale = new Vector3(share, s.Y, s.Z);
    }
}
