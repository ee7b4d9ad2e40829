namespace Castrovar.Game;

/// <summary>
/// A city's marker on a city map: shows the city hidden, conquerable (with its price or "FREE"), owned or lost, and
/// on a tap starts its conquest, opens the conquest confirmation or the city's upgrade page.
/// </summary>
[Required(nameof(Flag), nameof(OwnFlag), nameof(NotOwnFlag))]
public class LevelCity : Behaviour
{
    /// <summary>The city's id, world and city number joined by "-".</summary>
    public string indexLV = "";
    public int ConquerCost;
    /// <summary>0 gold, 1 gems.</summary>
    public int ConquerCostType;
    public GameObject? Flag;
    public GameObject? OwnFlag, NotOwnFlag;
    /// <summary>Seconds between refreshes.</summary>
    public float refreshPeriod = 5f;
    /// <summary>The price of every conquest in final mode, in gems.</summary>
    public int finalModeCost = 100;

    // ---- run-time state ----
    /// <summary>The displayed state: 0 hidden, 1 conquerable, 2 owned, 3 lost.</summary>
    [NonSerialized] public int state;
    [NonSerialized] public bool FinalMode;
    /// <summary>Set once a tap has started a scene load: later taps do nothing.</summary>
    [NonSerialized] public bool click;

    public string World => indexLV.Split('-')[0];
    public string CityNumber => indexLV.Contains('-') ? indexLV[(indexLV.IndexOf('-') + 1)..] : indexLV;

    protected override void Start() => SetCityState();

    protected override void Update()
    {
        if (state != MapProgress.Hidden && MapTap.On(gameObject)) ClickLevel();
    }

    /// <summary>Shows the city as the progress keys say; runs again every <see cref="refreshPeriod"/> seconds.</summary>
    public void SetCityState()
    {
        CancelInvoke(nameof(SetCityState));
        try
        {
            if (SaveManager.GetInt("FinalMode", 0) > 0)
            {
                FinalMode = true;
                ConquerCost = finalModeCost;
                ConquerCostType = 1;
            }
            Show(MapProgress.DisplayedCityState(indexLV));
        }
        finally
        {
            Invoke(nameof(SetCityState), refreshPeriod);
        }
    }

    private void Show(int shown)
    {
        state = shown;
        bool visible = shown != MapProgress.Hidden;
        if (GetComponent<Collider2D>() is { } col) col.enabled = visible;
        foreach (var r in GetComponentsInChildren<Renderer>(true)) r.enabled = visible;
        if (Flag) Flag!.SetActive(visible);
        if (!visible) return;
        // A lost city keeps the owned flag: its tap retakes it.
        PutFlag(shown == MapProgress.Conquerable ? NotOwnFlag : OwnFlag, shown == MapProgress.Conquerable);
    }

    private GameObject? _flagShown;
    private bool _flagIsPrice;

    private void PutFlag(GameObject? template, bool price)
    {
        if (Flag is null || template is null) return;
        if (_flagShown && _flagIsPrice == price)
        {
            if (price) Label(_flagShown!);
            return;
        }
        foreach (var child in Flag.transform.children.ToList()) Destroy(child.gameObject);
        _flagShown = Instantiate(template, Flag.transform.position, 0f, Flag.transform);
        _flagIsPrice = price;
        if (price) Label(_flagShown);
    }

    private void Label(GameObject flag)
    {
        var notOwn = flag.GetComponentInChildren<MapLevelNotOwn>(true);
        if (notOwn is not null)
        {
            notOwn.parentCity = ConquerCost > 0 ? this : null;
            notOwn.ShowCost();
        }
        var text = flag.GetComponentInChildren<TextMesh>(true);
        if (text is not null) text.text = ConquerCost > 0 ? NumberText.Of(ConquerCost) : "FREE";
    }

    /// <summary>A tap on the marker.</summary>
    public void ClickLevel()
    {
        if (click || MapTap.Covered(GetComponent<BoxCollider2D>())) return;
        SoundTower._instance?.Click();
        var hub = FindObjectOfType<Menu_Manager>();
        switch (state)
        {
            case MapProgress.Lost:
                LoadLevel();
                break;
            case MapProgress.Owned:
                hub?.ShowUpgradeCity(gameObject, CityNumber);
                break;
            case MapProgress.Conquerable:
                if (ConquerCost <= 0) { LoadLevel(); break; }
                var currency = ConquerCostType == 1 ? Currency.Gems : Currency.Gold;
                if (Wallet.Balance(currency) < ConquerCost)
                {
                    if (currency == Currency.Gems) hub?.OpenNoGems2();
                    else hub?.OpenNoGems();
                    break;
                }
                hub?.ShowCostCity(gameObject, indexLV);
                break;
        }
    }

    /// <summary>Hands the city over to the conquest scene and loads it behind the loading screen, once.</summary>
    public void LoadLevel()
    {
        if (click) return;
        click = true;
        StartConquest(indexLV);
    }

    /// <summary>Writes the hand-over record of city <paramref name="id"/>'s conquest and starts its load.</summary>
    public static void StartConquest(string id)
    {
        SpawnLevel.type = 2;
        SpawnLevel.level = id;
        SpawnLevel.world = id.Split('-')[0];
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is null) { SceneManager.LoadScene(Menu_Manager.ConquestIndex); return; }
        hub.LoadGame();
    }
}
