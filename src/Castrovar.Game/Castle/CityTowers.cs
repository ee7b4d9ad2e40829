using System.Collections;
using System.Globalization;

namespace Castrovar.Game;

/// <summary>The city level of a tower id ("w-l-n"): the int "City" + w + "-" + l + "upgrade".</summary>
public static class CityLevel
{
    public static string CityOf(string idTower)
    {
        var f = idTower.Split('-');
        return f.Length >= 2 ? f[0] + "-" + f[1] : idTower;
    }

    public static int Of(string idTower) => SaveManager.GetInt("City" + CityOf(idTower) + "upgrade", 0);

    public static string? Sheet(string idTower) => StatSheet.Get("UpgradeCityDescription" + Of(idTower));

    /// <summary>The rebuild or repair price of a missing amount of health: a fifth of it, at least 1.</summary>
    public static int PriceOf(int missing) => missing >= 5 ? missing / 5 : 1;
}

/// <summary>
/// A city archer tower: shoots two-arrow volleys from the shared arrow pool at the first enemy in its range,
/// keeps its health in "Towers", shows its repair button while damaged, and leaves a ruin spot when it falls.
/// </summary>
public class ArcherTower : Behaviour
{
    [NonSerialized] public int RepairCost;
    public GameObject? CurrentZone;
    [NonSerialized] public List<GameObject> enemies = new();
    [NonSerialized] public GameObject? target;
    public float coldown = 2f;
    public Transform? pos1_down, pos2_down, pos1_up, pos2_up;
    [NonSerialized] public bool isShooting;
    public GameObject? collapseEffect;
    public float maxHeal;
    [NonSerialized] private float _currentHeal;
    public float currentHeal { get => _currentHeal; set => _currentHeal = value; }
    [NonSerialized] public int armorBuild;
    [NonSerialized] public int Dame;
    [NonSerialized] public Transform? slider;
    [NonSerialized] public bool died;
    [NonSerialized] public string IDTower = "";
    [NonSerialized] public float radius;
    /// <summary>The point in front of the tower that enemies walk to.</summary>
    public GameObject? HitPosition;
    public GameObject? RepairBtn;

    public const string TowersKey = "Towers";

    protected override void Start() => InitTower();

    public void InitTower()
    {
        if (!Upgrade_property()) return;
        slider = transform.Find("HealBar")?.Find("slider");
        UpdateRepairCost();
        if (currentHeal > 0) SetBar();
        else Die();
        var grid = FindObjectOfType<IAGrid>();
        if (grid) grid!.SetGrid();
        // One search timer, however often the start steps run.
        CancelInvoke(nameof(UpdateR));
        UpdateR();
        InvokeRepeating(nameof(UpdateR), 0.2f, 0.2f);
    }

    /// <summary>Damage, range, armour and maximum health from the city sheet; false when the sheet is broken.</summary>
    public bool Upgrade_property()
    {
        var sheet = CityLevel.Sheet(IDTower);
        if (!StatSheet.TryInt(sheet, 3, out int heal)) return false;
        maxHeal = heal;
        if (!StatSheet.TryInt(sheet, 2, out int armor)) return false;
        armorBuild = armor;
        if (!StatSheet.TryInt(sheet, 0, out int dame)) return false;
        Dame = dame;
        if (!StatSheet.TryFloat(sheet, 1, out float range)) return false;
        radius = 10f * range;
        if (CurrentZone) CurrentZone!.transform.localScale = new Vector3(radius, radius, 0);
        return true;
    }

    public void UpdateRepairCost()
    {
        if (RepairBtn) RepairBtn!.SetActive(currentHeal < maxHeal);
        RepairCost = CityLevel.PriceOf((int)(maxHeal - currentHeal));
    }

    private void SetBar() => PointerPress.SetFill(slider, 1f / maxHeal * currentHeal);

    /// <summary>Writes the health (floored at 0) into every entry of "Towers" with this tower's id.</summary>
    public void UpdateHealth(float health)
    {
        var list = SaveManager.GetString(TowersKey, "");
        var entries = list.Split(',');
        string value = MathF.Max(0f, health).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < entries.Length; i++)
            if (entries[i].Split(':')[0] == IDTower) entries[i] = IDTower + ":" + value;
        SaveManager.SetString(TowersKey, string.Join(",", entries));
        UpdateRepairCost();
    }

    public void MakeRepair()
    {
        if (SoundTower._instance) SoundTower._instance!.Sell();
        SaveManager.SetInt("Cost", SaveManager.GetInt("Cost", 0) + RepairCost);
        currentHeal = maxHeal;
        if (currentHeal > 0) SetBar();
        UpdateHealth(currentHeal);
    }

    public void TakeDame(int dame)
    {
        if (died) return;
        if (currentHeal > 0)
        {
            currentHeal -= Math.Max(0, dame - armorBuild);
            UpdateHealth(currentHeal);
            if (currentHeal > 0)
            {
                SetBar();
                return;
            }
        }
        Die();
    }

    public void Die()
    {
        if (collapseEffect) Instantiate(collapseEffect!, transform.position);
        var spotTemplate = Resources.Load(NodeArcher.TemplatePath);
        if (spotTemplate)
        {
            var spot = Instantiate(spotTemplate!, transform.position).GetComponent<NodeArcher>();
            if (spot)
            {
                spot!.IDTower = IDTower;
                spot.InitBuild();
            }
        }
        died = true;
        Destroy(gameObject);
    }

    protected override void OnDestroy() => CancelInvoke(nameof(UpdateR));

    public void AddEnemy(GameObject enemy)
    {
        if (!enemies.Contains(enemy)) enemies.Add(enemy);
    }

    public void RemoveEnemy(GameObject enemy)
    {
        if (enemy) enemies.Remove(enemy);
    }

    public void ShowCurrentZone(bool turn)
    {
        if (CurrentZone) CurrentZone!.SetActive(turn);
    }

    public void UpdateR()
    {
        if (Manager.isFinishing) return;
        enemies.RemoveAll(static e => !e);
        if (enemies.Count == 0) return;
        target = enemies[0];
        if (isShooting) return;
        isShooting = true;
        Invoke(nameof(SetShootingFalse), coldown);
        StartCoroutine(Volley());
    }

    public void SetShootingFalse() => isShooting = false;

    private IEnumerator Volley()
    {
        if (!target) yield break;
        bool up = transform.position.Y < target!.transform.position.Y;
        var first = up ? pos1_up : pos1_down;
        var second = up ? pos2_up : pos2_down;
        if (enemies.Count == 0) yield break;
        yield return new WaitForSeconds(0.5f);
        if (!MakeArrow(first)) yield break;
        if (enemies.Count == 0) yield break;
        yield return new WaitForSeconds(0.5f);
        MakeArrow(second);
    }

    /// <summary>One pooled arrow from a launch point; false when the pool has none to give.</summary>
    public bool MakeArrow(Transform? pos)
    {
        var pool = ObjectPool.SharedInstance;
        var arrow = pool ? pool!.GetPooledObject() : null;
        if (arrow is null) return false;
        arrow.transform.position = pos ? pos!.position : transform.position;
        var shot = arrow.GetComponent<ParabolPool>();
        if (shot is null) return false;
        shot.enableHeadShot = false;
        shot.Dame = Dame;
        enemies.RemoveAll(static e => !e);
        if (enemies.Count == 0) return true;
        if (!target && enemies[0]) target = enemies[0];
        shot.target = target;
        arrow.SetActive(true);
        if (SoundTower._instance) SoundTower._instance!.ShootArrow();
        return true;
    }
}

/// <summary>A tower's range trigger: lists the living ground enemies inside it for its tower.</summary>
public class ZoneArea : Behaviour
{
    [NonSerialized] public ArcherTower? _archer;

    protected override void Start()
    {
        var p = transform.parent;
        if (p) _archer = p!.GetComponent<ArcherTower>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (!_archer || !go.CompareTag("Enemy") || go.GetComponent<EnemyController>() is not { } e) return;
        if (e.currentHeal > 0) _archer!.AddEnemy(go);
        else _archer!.RemoveEnemy(go);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var go = other.gameObject;
        if (_archer && go.CompareTag("Enemy") && go.GetComponent<EnemyController>() is not null) _archer!.RemoveEnemy(go);
    }
}

/// <summary>
/// A city tower spot. Under the conquest spawner it restores the saved tower when its health in "Towers" is 1 or
/// more; otherwise it is a ruin that can be rebuilt for gold.
/// </summary>
public class NodeArcher : Behaviour
{
    public string IDTower = "";
    public int RepairCost;
    public GameObject? buildEffect;

    /// <summary>The ruin spot's template, which a fallen tower leaves.</summary>
    public const string TemplatePath = "NodeArcher";
    /// <summary>The tower's template, which a spot builds as the conquest starts or when rebuilt.</summary>
    public const string TowerTemplatePath = "ArcherTower";

    protected override void Start() => InitBuild();

    public void InitBuild()
    {
        var parent = transform.parent;
        if (parent && parent!.GetComponent<IBattleMode>() is { Kind: BattleKind.Conquest })
        {
            foreach (var entry in SaveManager.GetString(ArcherTower.TowersKey, "").Split(','))
            {
                var f = entry.Split(':');
                if (f[0] != IDTower || f.Length < 2) continue;
                if (!int.TryParse(f[1].Split('-')[0], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                        CultureInfo.InvariantCulture, out int heal)) return;
                if (heal >= 1)
                {
                    var tower = NewTower();
                    if (tower)
                    {
                        tower!.currentHeal = heal;
                        tower.IDTower = IDTower;
                    }
                    Vanish();
                    return;
                }
                PriceRebuild();
            }
            return;
        }
        PriceRebuild();
    }

    private void PriceRebuild()
    {
        if (StatSheet.TryInt(CityLevel.Sheet(IDTower), 3, out int heal)) RepairCost = CityLevel.PriceOf(heal);
    }

    private ArcherTower? NewTower()
    {
        var tpl = Resources.Load(TowerTemplatePath);
        return tpl ? Instantiate(tpl!, transform.position).GetComponent<ArcherTower>() : null;
    }

    private void Vanish()
    {
        var sprite = GetComponentInChildren<SpriteRenderer>();
        if (sprite) sprite!.enabled = false;
        Destroy(gameObject);
    }

    /// <summary>
    /// Rebuilds the tower with the template's health, kept within the maximum of the city sheet, stores it and
    /// removes the spot.
    /// </summary>
    public void BuildTower()
    {
        var tower = NewTower();
        if (tower)
        {
            tower!.currentHeal = tower.maxHeal;
            tower.IDTower = IDTower;
            tower.InitTower();
            if (tower.currentHeal > tower.maxHeal) tower.currentHeal = tower.maxHeal;
            tower.UpdateHealth(tower.currentHeal);
            if (tower.currentHeal > 0) PointerPress.SetFill(tower.slider, tower.currentHeal / tower.maxHeal);
        }
        if (buildEffect) Instantiate(buildEffect!, transform.position);
        Vanish();
    }

    public void MakeRepair()
    {
        SaveManager.SetInt("Cost", SaveManager.GetInt("Cost", 0) + RepairCost);
        BuildTower();
    }
}

/// <summary>A build spot of the older tower layout: a press toggles the hub's build interface above it.</summary>
public class NodeTower : Behaviour
{
    public Transform? Target;
    public int TargetOffset;

    protected override void Update()
    {
        if (PointerPress.On(gameObject) && !EventSystem.IsPointerOverUI())
        {
            if (SoundTower._instance) SoundTower._instance!.Click();
            if (Manager._instance) Manager._instance!.ShowInterface(this);
        }
        if (!Target) Target = transform;
        var r = GetComponentInChildren<Renderer>();
        if (r) r!.sortingOrder = TargetOffset - (int)(Target!.position.Y * 100f);
    }
}
