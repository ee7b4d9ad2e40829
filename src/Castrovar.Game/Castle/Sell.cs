namespace Castrovar.Game;

/// <summary>
/// The sell button of the older tower interface: sells the tower for its price plus a tenth of it for every level
/// bought in its upgrade tree, leaving an empty build spot.
/// </summary>
public class Sell : Behaviour
{
    [NonSerialized] public GameObject? Gold_text;
    [NonSerialized] public int Gold;
    public int cost;
    public string type = "";
    /// <summary>The tower kind as a template writes it ("type" names a component's class there).</summary>
    public string kind = "";

    private static readonly string[] Kinds = { "Archer", "Barrack", "Cannon", "Mage" };

    protected override void Awake()
    {
        if (kind.Length > 0) type = kind;
    }

    protected override void Start()
    {
        Gold = SaleValue(cost, type);
        Gold_text = Manager._instance ? Manager._instance!.Floated_Text : null;
    }

    /// <summary>The price plus round(price × 0.1) for every tree flag type + "upgrade" + k (k = 1..10) that reads 1.</summary>
    public static int SaleValue(int cost, string type)
    {
        int gold = cost;
        if (Array.IndexOf(Kinds, type) < 0) return gold;
        int step = (int)MathF.Round(cost * 0.1f, MidpointRounding.ToEven);
        for (int k = 1; k <= 10; k++)
            if (SaveManager.GetInt(type + "upgrade" + k, 0) == 1) gold += step;
        return gold;
    }

    public void CheckUpgrades() { }

    public void MakeSale()
    {
        var holder = transform.parent;
        var at = holder ? holder!.position : transform.position;
        var node = Resources.Load("Node");
        if (node) Instantiate(node!, at);
        if (Gold_text)
        {
            Gold_text!.SetActive(true);
            var label = Gold_text.GetComponentInChildren<Text>(true);
            if (label) label!.text = "+ " + Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
            else if (Gold_text.GetComponentInChildren<TextMesh>(true) is { } mesh) mesh.text = "+ " + Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Manager.money += Gold;
        if (Manager._instance) Manager._instance!.setcoin();
        var tower = holder ? holder!.parent : null;
        if (tower) Destroy(tower!.gameObject);
    }
}
