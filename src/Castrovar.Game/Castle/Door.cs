namespace Castrovar.Game;

/// <summary>
/// The castle gate: the enemies' objective in the home castle and in an attack. Health and armour come from the
/// gate sheet of the stored level; its fall ends the battle in defeat when the gate object goes.
/// </summary>
public partial class Door : Behaviour
{
    public int armor;
    public float maxHeal;
    public float currentHeal;
    [NonSerialized] public Transform? slider;
    public GameObject? collapseEffect;
    [NonSerialized] public GameObject? instantiatedCollapseEffect;
    [NonSerialized] public bool isDead;
    [NonSerialized] public bool onPassive;
    /// <summary>Points around the gate that attackers walk to; taken from <see cref="hitPoints"/> when the gate is created.</summary>
    [NonSerialized] public GameObject[] HitPositions = Array.Empty<GameObject>();
    /// <summary>The template's hit positions.</summary>
    public List<GameObject> hitPoints = new();
    [NonSerialized] public bool defenseMode;
    [NonSerialized] public bool setMultiplayer;
    [NonSerialized] public bool attacked;

    /// <summary>Where the collapse effect appears.</summary>
    public static readonly Vector3 CollapsePosition = new(-2, 0, 0);

    protected override void Awake()
    {
        if (hitPoints.Count > 0) HitPositions = hitPoints.ToArray();
    }

    protected override void Start() => StartGate();

    private void StartGate()
    {
        if (!setMultiplayer && !attacked) UpgradeProperty_Door();
    }

    /// <summary>Runs the start steps again.</summary>
    public void ResetWall() => StartGate();

    /// <summary>Health and armour of the stored gate level (capped); an attacked gate starts at 1 health and no armour.</summary>
    public void UpgradeProperty_Door()
    {
        var sheet = StatSheet.Get("UpgradeGateDescription" + StatSheet.GateLevel());
        if (!StatSheet.TryInt(sheet, 0, out int heal)) return;
        maxHeal = heal;
        if (attacked)
        {
            currentHeal = 1;
            armor = 0;
            return;
        }
        currentHeal = heal;
        if (StatSheet.TryInt(sheet, 1, out int arm)) armor = arm;
    }

    /// <summary>Health and armour of an opponent's gate level (no cap).</summary>
    public void UpgradeProperty_Door(int levelM)
    {
        var sheet = StatSheet.Get("UpgradeGateDescription" + levelM);
        if (StatSheet.TryInt(sheet, 0, out int heal))
        {
            maxHeal = currentHeal = heal;
            if (StatSheet.TryInt(sheet, 1, out int arm)) armor = arm;
        }
        setMultiplayer = true;
    }

    /// <summary>Keeps the bar's fill ("HealBar"/"slider") and shows or hides the bar.</summary>
    public void SetHealthBar(bool set)
    {
        var bar = transform.Find("HealBar");
        if (bar is null) return;
        slider = bar.Find("slider");
        bar.gameObject.SetActive(set);
    }

    public void TakeDame(int dame)
    {
        if (currentHeal > 0)
        {
            currentHeal -= Math.Max(0, dame - armor);
            if (currentHeal > 0)
            {
                if (slider)
                {
                    var s = slider!.localScale;
                    slider.localScale = new Vector3(1f / maxHeal * currentHeal, s.Y, s.Z);
                }
                return;
            }
        }
        Die();
    }

    public void Die()
    {
        if (!isDead)
        {
            if (collapseEffect) instantiatedCollapseEffect = Instantiate(collapseEffect!, CollapsePosition);
            if (SoundTower._instance) SoundTower._instance!.DoorDestroy();
            LeaveRuins();
        }
        isDead = true;
        Destroy(gameObject, 1f);
    }

    /// <summary>
    /// The fallen castle stays on the field as ruins: each piece of its look (the gate and its towers) leaves its
    /// ruined picture where it stood, beside the gate under the same parent, so the defeat panel shows what fell.
    /// The next gate of the battle takes that parent over (the spawner clears its children) and the ruins go with it.
    /// </summary>
    private void LeaveRuins()
    {
        foreach (var piece in GetComponentsInChildren<WallInfinite>())
        {
            var look = piece.GetComponent<SpriteRenderer>();
            if (look == null || piece.aspectDestroy == null) continue;
            var ruin = new GameObject("Ruin" + piece.key);
            ruin.transform.SetParent(transform.parent, false);
            ruin.transform.position = piece.transform.position;
            ruin.transform.localScale = piece.transform.lossyScale;
            var sr = ruin.AddComponent<SpriteRenderer>();
            sr.sprite = piece.aspectDestroy;
            sr.size = look.size;
            sr.sortingLayerName = look.sortingLayerName;
            sr.sortingOrder = look.sortingOrder;
        }
    }

    protected override void OnDestroy()
    {
        if (Manager.isFinishing || onPassive || !isDead) return;
        var archers = FindObjectOfType<InstantiateTropsWall>();
        if (archers) Destroy(archers!.gameObject);
        if (!defenseMode && Manager._instance) Manager._instance!.TakeHeart(Manager.life);
    }
}
