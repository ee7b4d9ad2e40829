namespace Castrovar.Game;

/// <summary>
/// The city wonder, a conquest's objective. Health and armour grow with the city's level through the city sheet;
/// it regenerates slowly once its counter has reached 3, and when it falls and goes the battle is lost.
/// </summary>
public class Wonder : Behaviour
{
    public float maxHeal;
    public float currentHeal;
    [NonSerialized] public Transform? slider;
    public GameObject? collapseEffect;
    public int type;
    /// <summary>The wonder type as a template writes it ("type" names a component's class there).</summary>
    public int wonderType;
    [NonSerialized] public bool isDead;
    [NonSerialized] public float timeregend;
    public int regenMultipler = 1;
    public bool onPassive;
    [NonSerialized] public int armorBuild;
    public string IDCity = "";
    /// <summary>Points around the wonder that enemies walk to; taken from <see cref="hitPoints"/> when it wakes.</summary>
    [NonSerialized] public GameObject[] HitPositions = Array.Empty<GameObject>();
    /// <summary>The template's hit positions.</summary>
    public List<GameObject> hitPoints = new();

    /// <summary>The template's base maximum health; the sheet's extra health is added to it, once per start.</summary>
    [NonSerialized] private float _baseHeal = float.NaN;
    /// <summary>Game time of the last regeneration tick.</summary>
    [NonSerialized] private float _lastTick = float.NaN;
    [NonSerialized] private bool _goneAt;

    /// <summary>Seconds between regeneration ticks.</summary>
    public const float Period = 0.2f;

    /// <summary>
    /// Each tick counts one frame of a 60-frames-a-second game, not the 0.2 s since the last tick: the counter and
    /// the health grow by the game time since the last tick times this share (1/12). So the counter reaches 3 after
    /// 36 s and the wonder regains <see cref="regenMultipler"/>/12 health a second, at any frame rate.
    /// </summary>
    public const float TickShare = (1f / 60f) / Period;

    protected override void Awake()
    {
        if (hitPoints.Count > 0) HitPositions = hitPoints.ToArray();
        if (wonderType != 0) type = wonderType;
    }

    protected override void Start() => StartWonder();

    private void StartWonder()
    {
        if (float.IsNaN(_baseHeal)) _baseHeal = maxHeal;
        CancelInvoke(nameof(UpdateR));
        if (!UpgradeProperty()) return;
        currentHeal = maxHeal;
        slider = transform.Find("HealBar")?.Find("slider");
        UpdateR();
        InvokeRepeating(nameof(UpdateR), Period, Period);
    }

    /// <summary>The city sheet's extra health (line 4) on top of the base, and the armour (line 5).</summary>
    public bool UpgradeProperty()
    {
        int level = SaveManager.GetInt("City" + IDCity + "upgrade", 0);
        var sheet = StatSheet.Get("UpgradeCityDescription" + level);
        if (!StatSheet.TryInt(sheet, 4, out int extra)) return false;
        maxHeal = (float.IsNaN(_baseHeal) ? maxHeal : _baseHeal) + extra;
        if (!StatSheet.TryInt(sheet, 5, out int armor)) return false;
        armorBuild = armor;
        return true;
    }

    /// <summary>Runs the start steps again: the health is refilled to the sheet's maximum, which is not raised again.</summary>
    public void ResetWall() => StartWonder();

    public void SetHealthBar(bool set)
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(set);
    }

    public void Upgrade_Property_Data()
    {
        maxHeal += MathF.Round(maxHeal * 0.1f, MidpointRounding.ToEven);
        regenMultipler += (int)MathF.Round(regenMultipler * 0.1f, MidpointRounding.ToEven);
        currentHeal = maxHeal;
    }

    /// <summary>The regeneration tick (see <see cref="TickShare"/> for its rate).</summary>
    public void UpdateR()
    {
        if (Manager.isFinishing || isDead) return;
        float now = Time.time;
        float dt = (float.IsNaN(_lastTick) ? 0f : MathF.Max(0f, now - _lastTick)) * TickShare;
        _lastTick = now;
        timeregend += dt;
        if (timeregend < 3f) return;
        if (currentHeal > 0 && currentHeal < maxHeal)
        {
            currentHeal = MathF.Min(maxHeal, currentHeal + dt * regenMultipler);
            PointerPress.SetFill(slider, currentHeal / maxHeal);
        }
        else if (currentHeal >= maxHeal)
        {
            currentHeal = maxHeal;
            timeregend = 0;
        }
    }

    public void TakeDame(int dame)
    {
        if (currentHeal > 0)
        {
            currentHeal -= Math.Max(0, dame - armorBuild);
            if (currentHeal > 0)
            {
                PointerPress.SetFill(slider, 1f / maxHeal * currentHeal);
                return;
            }
        }
        Die();
    }

    public void Die()
    {
        if (!isDead)
        {
            if (collapseEffect) Instantiate(collapseEffect!, transform.position);
            if (SoundTower._instance) SoundTower._instance!.DoorDestroy();
        }
        isDead = true;
        // The object goes 2 s after the first fall; later calls keep that time.
        if (_goneAt) return;
        _goneAt = true;
        Destroy(gameObject, 2f);
    }

    protected override void OnDestroy()
    {
        CancelInvoke(nameof(UpdateR));
        if (Manager.isFinishing || onPassive || !isDead) return;
        if (SoundTower._instance) SoundTower._instance!.DoorDestroy();
        if (Manager._instance) Manager._instance!.TakeHeart(Manager.life);
    }
}
