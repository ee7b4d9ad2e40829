namespace Castrovar.Game;

/// <summary>The repair button on a city tower or a ruined spot: a tap on it opens the hub's repair confirmation.</summary>
public partial class RepairTower : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var p = PointerPress.WorldPoint();
        var hits = Physics2D.RaycastAll(new Vector2(p.X, p.Y), Vector2.Zero);
        foreach (var h in hits)
            if (h.collider && h.collider!.gameObject.name == "VideoReward") return;
        foreach (var h in hits)
        {
            if (!h.collider || h.collider!.gameObject != gameObject) continue;
            var parent = transform.parent;
            if (parent && (parent!.GetComponent<ArcherTower>() is not null || parent.GetComponent<NodeArcher>() is not null)
                && Manager._instance)
                Manager._instance!.OpenConfirmationRepairPanel(parent.gameObject);
            return;
        }
    }
}

/// <summary>The confirmation panel of a tower repair or rebuild: shows the price and pays through the hub.</summary>
[Required(nameof(RepairConfirmationPanel.RepairCost), nameof(RepairConfirmationPanel.Btn))]
public partial class RepairConfirmationPanel : Behaviour
{
    [NonSerialized] public GameObject? TowerToRepair;
    public Text? RepairCost;
    public GameObject? Btn;

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    // ---- run-time state ----
    /// <summary>The confirm button's own colour, taken before the first greying, shown again while the price is covered.</summary>
    [NonSerialized] private Color? _ready;

    private static int Balance => SaveManager.GetInt("StarFree", 0) - SaveManager.GetInt("Cost", 0);

    private int? Price()
    {
        if (!TowerToRepair) return null;
        if (TowerToRepair!.GetComponent<ArcherTower>() is { } t) return t.RepairCost;
        if (TowerToRepair.GetComponent<NodeArcher>() is { } n) return n.RepairCost;
        return null;
    }

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();

    /// <summary>Greys the confirm button when the balance falls short and shows the price.</summary>
    public void Refresh()
    {
        if (Price() is not int price) return;
        var img = Btn ? Btn!.GetComponent<Image>() : null;
        if (img)
        {
            _ready ??= img!.color;
            img!.color = Balance < price ? Grey : _ready.Value;
        }
        if (RepairCost) RepairCost!.text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Repair()
    {
        if (Price() is not int price) return;
        var hub = Manager._instance;
        if (!hub) return;
        if (Balance >= price) hub!.Repair(TowerToRepair!);
        else
        {
            var menu = FindObjectOfType<Menu_Manager>();
            if (menu) menu!.OpenNoGems();
            hub!.CloseConfirmationRepairPanel();
        }
    }
}

/// <summary>
/// The home castle's repair panel after an online attack destroyed it; priced at the castle power. Shown only while
/// the attack mode is on and the castle lies destroyed.
/// </summary>
public partial class RepairCastle : Behaviour
{
    [NonSerialized] public CanvasGroup? canv;
    [NonSerialized] public DataBaseManager? dbManager;
    [NonSerialized] public Button? confirm;
    [NonSerialized] public Text? Cost;
    [NonSerialized] public Image? BtnCost;
    /// <summary>The castle power taken at the start; null when the rating was unavailable (the repair is refused).</summary>
    [NonSerialized] public int? repairCost;

    protected override void Start()
    {
        canv = GetComponent<CanvasGroup>();
        dbManager = FindObjectOfType<DataBaseManager>();
        confirm = GetComponentInChildren<Button>(true);
        Cost = confirm ? confirm!.GetComponentInChildren<Text>(true) : null;
        BtnCost = confirm ? confirm!.GetComponentInChildren<Image>(true) : null;
        repairCost = Menu_Manager.RateCastle();
        InvokeRepeating(nameof(UpdateState), 0.5f, 0.5f);
    }

    public void UpdateState()
    {
        bool shown = dbManager && dbManager!.multiplayerEnabled && dbManager.castleDestroy;
        if (canv)
        {
            canv!.blocksRaycasts = shown;
            canv.interactable = shown;
            canv.alpha = shown ? 1f : 0f;
        }
        int balance = SaveManager.GetInt("StarFree", 0) - SaveManager.GetInt("Cost", 0);
        if (confirm) confirm!.interactable = shown && repairCost is { } price && balance - price > 0;
        if (Cost && repairCost is { } shownPrice) Cost!.text = shownPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetActive(bool set)
    {
        if (confirm) confirm!.interactable = set;
        gameObject.SetActive(set);
    }
}
