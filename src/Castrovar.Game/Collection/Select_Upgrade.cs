namespace Castrovar.Game;

/// <summary>
/// A node of the tower-upgrade tree: node <see cref="index"/> (1 to 10) of the tree named by its kind flag. The tree
/// key (the int under <see cref="name"/>) is the open node: 0 opens node 1; bought nodes lie below it and show red,
/// nodes above it grey. A tap shows the node's description and, on the open node, binds its tree's confirm button to
/// the timed purchase when the gold shown covers the price, or opens the instant finish while the node's timer runs.
/// </summary>
public class Select_Upgrade : Behaviour
{
    public int index;
    public bool Archer, Barrack, Mage, Cannon, RainFire, Solider;
    /// <summary>The tree key: "Archer", "Barrack", "Mage", "Cannon", "FireRain" or "Guard".</summary>
    public new string name = "";
    [NonSerialized] public List<Select_Upgrade> upgrades = new();
    public Text? _text;
    /// <summary>Taps on this node since another node was chosen.</summary>
    public int number;
    /// <summary>Gold price.</summary>
    public int cost;
    public GameObject? Selected, Highlighted;
    public bool enable;
    public Button? confirm_btn;
    /// <summary>The tree's upgradable id (given by its holder).</summary>
    public string typeID = "";
    public bool blockedByTime;
    [NonSerialized] public DateTime lastTimeUpdate;

    public const int Nodes = 10;
    /// <summary>The upgradable ids of the trees are this prefix and the tree key ("TreeArcher").</summary>
    public const string TreeIdPrefix = "Tree";
    public static readonly string[] TreeKeys = { "Archer", "Barrack", "Mage", "Cannon", "FireRain", "Guard" };

    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The tree key of a tree's upgradable id, or null for any other id.</summary>
    public static string? TreeKeyOf(string id) =>
        id.StartsWith(TreeIdPrefix, StringComparison.Ordinal) && TreeKeys.Contains(id[TreeIdPrefix.Length..]) ? id[TreeIdPrefix.Length..] : null;

    /// <summary>The tree's state: the open node (0 also opens node 1); unreadable reads 0.</summary>
    public static int TreeState(string key) => Math.Max(0, SaveManager.GetInt(key, 0));

    /// <summary>Whether node <paramref name="k"/> of tree <paramref name="key"/> is the one that can be bought (node 1 while the key is 0).</summary>
    public static bool IsOpen(string key, int k)
    {
        int v = TreeState(key);
        return k == 1 ? v == 0 : v == k;
    }

    /// <summary>
    /// The level flag a battle reads for bought node <paramref name="k"/> of a tree: the tree key, "upgrade" and k
    /// ("FireRainupgrade3": the fire rain's sheet, "Barrackupgrade3": the field barracks and its knights,
    /// "Archerupgrade3" and the cannon and mage flags: a tower's sale value). Null for the guard tree, which no battle
    /// reads: "Guard" is also a unit id, and the start-up folds a unit's "upgrade" + k flags into its level.
    /// </summary>
    public static string? BattleFlagKey(string tree, int k) =>
        tree != "Guard" && TreeKeys.Contains(tree) && k is >= 1 and <= Nodes ? tree + "upgrade" + NumberText.Of(k) : null;

    /// <summary>Raises the battle flag of every bought node of the tree (the nodes below its open node) that is not raised yet.</summary>
    public static void WriteBattleFlags(string tree)
    {
        int open = TreeState(tree);
        for (int k = 1; k < open && k <= Nodes; k++)
            if (BattleFlagKey(tree, k) is { } flag && SaveManager.GetInt(flag, 0) != 1) SaveManager.SetInt(flag, 1);
    }

    /// <summary>
    /// Raises the battle flags of every tree's bought nodes; run at start, so a save whose nodes were bought before
    /// the flags were written gets them.
    /// </summary>
    public static void WriteAllBattleFlags()
    {
        foreach (var tree in TreeKeys) WriteBattleFlags(tree);
    }

    /// <summary>A node's price: halved (remainder dropped) while "ReduceUpgradesPrice" reads "True".</summary>
    public static int Price(int cost) => SaveManager.GetString("ReduceUpgradesPrice", "False") == "True" ? cost / 2 : cost;

    /// <summary>The shown nodes, searched once a frame: a tree's sixty nodes all start in the frame it opens.</summary>
    private static (World? World, int Frame, List<Select_Upgrade> Found) s_shown;

    private static List<Select_Upgrade> ShownNodes()
    {
        var world = World.Current;
        if (s_shown.World != world || s_shown.Frame != world.FrameCount)
            s_shown = (world, world.FrameCount, FindObjectsOfType<Select_Upgrade>());
        return s_shown.Found.ToList();
    }

    protected override void Start()
    {
        cost = Price(cost);
        if (Selected) Selected!.SetActive(false);
        upgrades = ShownNodes();
        name = Archer ? "Archer" : Barrack ? "Barrack" : Mage ? "Mage" : Cannon ? "Cannon" : RainFire ? "FireRain" : "Guard";
        Check();
    }

    protected override void OnEnable()
    {
        if (name.Length > 0) Check();
    }

    public void Check()
    {
        int v = TreeState(name);
        var image = GetComponent<Image>();
        Color look;
        if (index == 1)
        {
            if (GetComponent<Button>() is { } own) own.interactable = true;
            enable = IsOpen(name, index);
            look = enable ? Color.white : Red;
        }
        else
        {
            enable = IsOpen(name, index);
            look = v == index ? Color.white : index < v ? Red : Grey;
        }
        if (image is not null) image.color = look;
        if (confirm_btn is not null)
        {
            confirm_btn.interactable = false;
            if (confirm_btn.GetComponent<Image>() is { } b) b.color = Grey;
        }
        if (Selected) Selected!.SetActive(false);
        if (Highlighted) Highlighted!.SetActive(false);
    }

    /// <summary>A tap on the node.</summary>
    public void Upgrade()
    {
        ShowText();
        var confirm = confirm_btn ? confirm_btn!.GetComponent<Select_Upgrade_Confirm>() : null;
        if (enable)
        {
            Frame(Selected, true);
            if (Highlighted) Highlighted!.SetActive(false);
            foreach (var n in upgrades) if (n && n != this) n.number = 0;
            if (ShowNumberStar.currentStar >= cost && !blockedByTime && confirm_btn is not null && confirm is not null)
            {
                Bind(confirm.TruelyUpgrade, true);
                if (confirm_btn.GetComponent<Image>() is { } b) b.color = Color.white;
                confirm.UpgradeProperties(cost, index, name, upgrades);
                number++;
                return;
            }
            if (blockedByTime)
            {
                if (Selected) Selected!.SetActive(false);
                if (Highlighted) Highlighted!.SetActive(false);
                OpenAccelConfirmation();
                return;
            }
            if (confirm is not null) Bind(confirm.OpenBlockUpgrade, true);
        }
        else if (confirm is not null) Bind(confirm.OpenBlockUpgrade, false);
        if (confirm_btn is not null && confirm_btn.GetComponent<Image>() is { } grey) grey.color = Grey;
        Frame(Highlighted, true);
        if (Selected) Selected!.SetActive(false);
    }

    private void Bind(Action action, bool interactable)
    {
        if (confirm_btn is null) return;
        confirm_btn.onClick.RemoveAllListeners();
        confirm_btn.onClick.AddListener(action);
        confirm_btn.interactable = interactable;
    }

    private void Frame(GameObject? frame, bool on)
    {
        if (!frame) return;
        var corners = new Vector3[4];
        RectTransform.Of(gameObject).GetWorldCorners(corners);
        frame!.transform.position = (corners[0] + corners[2]) / 2; // over the node's middle, whatever its pivot
        frame.SetActive(on);
    }

    /// <summary>The instant finish of the node's tree (its holder is the node's parent or above).</summary>
    public void OpenAccelConfirmation() => transform.parent?.GetComponentInParent<UpgradeUnit>()?.OpenInstantUpgrade();

    /// <summary>The description key of node <paramref name="k"/> of a tree (null past node 10).</summary>
    public static string? DescriptionKey(string tree, int k)
    {
        if (k < 1 || k > Nodes) return null;
        return tree switch
        {
            "Archer" => "UpgradeArcherDescription" + NumberText.Of(k <= 6 ? k : k - 5),
            "Barrack" => "UpgradeBarrackDescription" + NumberText.Of(Fold(k)),
            "Mage" => "UpgradeMageDescription" + NumberText.Of(Fold(k)),
            "Cannon" => "UpgradeCannonDescription" + NumberText.Of(Fold(k)),
            "FireRain" => "UpgradeRainFireDescription" + NumberText.Of(Fold(k)),
            _ => "UpgradeGuardDescription" + NumberText.Of(Fold(k)),
        };
    }

    private static int Fold(int k) => k <= 5 ? k : k - 5;

    /// <summary>The node's description and its price.</summary>
    public void ShowText()
    {
        if (_text is null) return;
        var loc = LocalizationManager.instance;
        if (DescriptionKey(name, index) is { } key) _text.text = loc?.GetLocalizedValue(key) ?? "";
        _text.text += " \n (" + (loc?.GetLocalizedValue("UpgradeCostDescription") ?? "") + ": " + NumberText.Of(cost) + ")";
    }
}
