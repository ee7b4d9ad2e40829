/*
 * Manages a barracks through three numbered knight slots, each an object, its controller and a
 * rally offset. Start raises the health from saved upgrades, then fills the slots from the gate or
 * from stored positions. UpdateLate runs every half second, refreshes rally points and labels, and
 * asks for replacements, which wait in _respawnDue until one timer calls RespawnKnight. Update
 * moves knights, checks whether an upgrade can be paid and handles presses. To swap knights in
 * place, call GetinforKnight before UpgradeKnight, which respawns at the stored positions.
 * EnableUpgrades reads enableUpgrade from its parent barracks and removes itself when that turns
 * false.
 */
using System.Collections;
using System.Globalization;

namespace Castrovar.Game;

/// <summary>The upgrade data of a field barracks: a three-step path and six knight abilities, priced in battle money.</summary>
public class BarracksProperties
{
    /// <summary>
    /// Selects what can be bought: 0 or less is the stepped path priced by upgradeOrderCosts, 1
    /// covers doubleDamage, slowAbility and throwAxeAbility, and 2 covers healthRegenerated,
    /// holyStrike and armorAugmented.
    /// </summary>
    public int type;
    public int upgradeOrder;
    public int[] upgradeOrderCosts = { 120, 180, 300, 300 };
    public bool healthRegenerated;
    public int healthRegeneratedCost = 350;
    public bool holyStrike;
    public int holyStrikeCost = 450;
    public bool armorAugmented;
    public int armorAugmentedCost = 350;
    public bool doubleDamage;
    public int doubleDamageCost = 350;
    public bool slowAbility;
    public int slowAbilityCost = 350;
    public bool throwAxeAbility;
    public int throwAxeAbilityCost = 350;
}

/// <summary>
/// A field barracks: keeps three knights at its rally flag, walks idle or recalled knights to their rally points,
/// replaces dead knights, shows the first knight's stats on the info panel and opens its upgrade interface on a press.
/// </summary>
[Required(nameof(Barrack.Knight))]
public class Barrack : Behaviour
{
    public GameObject? Knight;
    [NonSerialized] public Transform? Flag;
    [NonSerialized] public GameObject? knight1, knight2, knight3;
    [NonSerialized] public KnightController? _k1, _k2, _k3;
    [NonSerialized] public Vector3 offset1, offset2, offset3;
    /// <summary>
    /// Used as a speed, not a duration: Update multiplies it by the frame time to get the step, so
    /// 1 means one unit per second.
    /// </summary>
    public float TimeToMove = 1f;
    public Transform? gate;
    [NonSerialized] public Animator? barrack_Anim;
    public int index;
    public Vector3 pos1, pos2, pos3;
    public bool spawnfirsttime = true;
    public Sprite?[] _sprites_solider = Array.Empty<Sprite?>();
    [NonSerialized] public GameObject? BarrackInter;
    [NonSerialized] public Canvas? _canvas;
    [NonSerialized] public Image? _Image_solider;
    [NonSerialized] public Text? Heal, Dame, armor, respawn;
    [NonSerialized] public BarracksProperties properties = new();
    [NonSerialized] public bool enableUpgrade;
    public bool onUpgrade;
    public float maxHeal = 500f;
    public int armorBuild;
    [NonSerialized] private float _currentHeal;
    public float currentHeal { get => _currentHeal; set => _currentHeal = value; }
    [NonSerialized] public Transform? slider;
    [NonSerialized] public bool died;

    /// <summary>
    /// Game times at which the pending knight replacements run, earliest first: at most one for each slot that
    /// needs a knight, so a second dead knight does not wait for the first one's replacement.
    /// </summary>
    [NonSerialized] private readonly List<float> _respawnDue = new(3);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        var canvasObj = GameObject.Find("Canvas_Info");
        _canvas = canvasObj ? canvasObj!.GetComponent<Canvas>() : null;
        if (_canvas) LookUpPanel();
        offset1 = new Vector3(-0.15f, 0.1f, 0);
        offset2 = new Vector3(0, -0.1f, 0);
        offset3 = new Vector3(0.15f, 0.1f, 0);
        // Must come before currentHeal is set, so that the barracks starts full at its upgraded
        // maximum.
        Upgrade_property();
        currentHeal = maxHeal;
        Flag = transform.Find("Flag");
        // Needs Flag and the offsets set above. No knight exists yet, so this call already queues
        // a replacement; if the slots are full when its time comes, RespawnKnight creates nothing.
        UpdateLate();
        InvokeRepeating(nameof(UpdateLate), 0.5f, 0.5f);
        barrack_Anim = GetComponent<Animator>();
        if (spawnfirsttime) StartCoroutine(SpawnFirstTime(1, 1, 1));
        else SpawnKnight();
        properties.upgradeOrder = index;
        slider = transform.Find("HealBar")?.Find("slider");
    }

    /// <summary>The info panel: child 1 of the canvas; its content (child 0) holds the picture and the four labels.</summary>
    private void LookUpPanel()
    {
        var t = _canvas!.transform;
        if (t.childCount < 2) return;
        var panel = t.GetChild(1);
        if (panel.childCount < 1) return;
        var content = panel.GetChild(0);
        // Label i is child 0 of content child i. A missing child gives null, and the code that
        // writes the labels checks for that.
        Text? Label(int i) => content.childCount > i && content.GetChild(i).childCount > 0 ? content.GetChild(i).GetChild(0).GetComponent<Text>() : null;
        if (content.childCount > 0)
        {
            _Image_solider = content.GetChild(0).GetComponent<Image>();
            if (_Image_solider && index >= 0 && index < _sprites_solider.Length) _Image_solider!.sprite = _sprites_solider[index];
        }
        Heal = Label(1);
        Dame = Label(2);
        armor = Label(3);
        respawn = Label(4);
    }

    public void Upgrade_property()
    {
        for (int k = 1; k <= 10; k++)
            if (SaveManager.GetInt("Barrackupgrade" + k, 0) == 1) Upgrade_Property_Data();
    }

    /// <summary>
    /// Increases compound: with maxHeal 500, one saved upgrade gives 550 and a second gives 605.
    /// </summary>
    public void Upgrade_Property_Data() => maxHeal += MathF.Round(maxHeal * 0.1f, MidpointRounding.ToEven);

    private Vector3 FlagPoint => Flag ? Flag!.position : transform.position;

    private (GameObject? go, KnightController? k, Vector3 offset) Slot(int i) => i switch
    {
        1 => (knight1, _k1, offset1),
        2 => (knight2, _k2, offset2),
        _ => (knight3, _k3, offset3),
    };

    private void SetSlot(int i, GameObject go)
    {
        var k = go.GetComponent<KnightController>();
        switch (i)
        {
            case 1: knight1 = go; _k1 = k; break;
            case 2: knight2 = go; _k2 = k; break;
            default: knight3 = go; _k3 = k; break;
        }
    }

    private void CreateKnight(int i, Vector3 at, bool fromGate)
    {
        if (!Knight) return;
        var go = Instantiate(Knight!, at);
        if (fromGate && barrack_Anim) barrack_Anim!.SetTrigger("Open");
        // RespawnKnight and GetinforKnight find knights by this exact name under the barracks, so
        // the name and the parent must stay in step with the slot.
        go.name = "Knight" + Num(i);
        go.transform.SetParent(transform, true);
        SetSlot(i, go);
    }

    private Vector3 GatePoint => gate ? gate!.position : transform.position;

    /// <summary>
    /// The waits add up: with 1, 1, 1 the knights come out 1, 2 and 3 seconds after the start.
    /// </summary>
    public IEnumerator SpawnFirstTime(float time1, float time2, float time3)
    {
        yield return new WaitForSeconds(time1);
        CreateKnight(1, GatePoint, true);
        yield return new WaitForSeconds(time2);
        CreateKnight(2, GatePoint, true);
        yield return new WaitForSeconds(time3);
        CreateKnight(3, GatePoint, true);
    }

    public void SpawnKnight()
    {
        // A zero vector means that no position is stored for the slot. The else below belongs to
        // the pos3 test alone: without pos3, RespawnKnight fills one free slot from the gate.
        if (pos1 != Vector3.Zero) CreateKnight(1, pos1, false);
        if (pos2 != Vector3.Zero) CreateKnight(2, pos2, false);
        if (pos3 != Vector3.Zero) CreateKnight(3, pos3, false);
        else RespawnKnight();
    }

    /// <summary>
    /// Asks for a knight replacement after <paramref name="time"/> seconds. Each slot that needs a knight (empty, or
    /// its knight dead) has at most one replacement pending: while one of them has none the request is added; once
    /// every such slot has one, the request takes the place of the latest pending one when it comes sooner, and is
    /// dropped otherwise.
    /// </summary>
    public void StartRespawn(int time)
    {
        float due = Time.time + time;
        // With two slots in need, requests due at 10 and 4 are both kept as 4, 10. A third due at
        // 3 replaces the 10, giving 3, 4; one due at 12 is dropped.
        if (_respawnDue.Count < SlotsNeedingKnight()) _respawnDue.Add(due);
        else if (_respawnDue.Count > 0 && due < _respawnDue[^1]) _respawnDue[^1] = due;
        else return;
        // ArmRespawn reads the earliest time at index 0 and the replacement test above reads the
        // latest at the end, so the list must stay sorted.
        _respawnDue.Sort();
        ArmRespawn();
    }

    private int SlotsNeedingKnight()
    {
        int n = 0;
        for (int i = 1; i <= 3; i++)
        {
            var (go, k, _) = Slot(i);
            // A dead knight counts while its object still exists, so its replacement can be queued
            // before the slot is empty.
            if (!go || (k && k!.isDead)) n++;
        }
        return n;
    }

    /// <summary>One timer, for the earliest pending replacement.</summary>
    private void ArmRespawn()
    {
        CancelInvoke(nameof(RespawnKnight));
        // A time already past is clamped to zero, so an overdue replacement runs without further
        // delay.
        if (_respawnDue.Count > 0) Invoke(nameof(RespawnKnight), MathF.Max(0f, _respawnDue[0] - Time.time));
    }

    /// <summary>Whether a knight replacement is pending.</summary>
    public bool RespawnPending => _respawnDue.Count > 0;

    /// <summary>How many knight replacements are pending.</summary>
    public int PendingRespawns => _respawnDue.Count;

    public void RespawnKnight()
    {
        // The timer's run takes the earliest pending replacement; a direct call (the start without the march-out)
        // leaves them as they are.
        bool timerRun = !IsInvoking(nameof(RespawnKnight));
        // The count test covers a direct call made while no timer is armed: it looks like a timer
        // run, but the list is empty.
        if (timerRun && _respawnDue.Count > 0) _respawnDue.RemoveAt(0);
        if (timerRun) ArmRespawn();
        for (int i = 1; i <= 3; i++)
        {
            if (Slot(i).go) continue;
            string name = "Knight" + Num(i);
            bool taken = false;
            // A child that still bears the slot's name blocks it even when the slot's reference is
            // gone, which prevents two knights with one name.
            for (int c = 0; c < transform.childCount; c++)
                if (transform.GetChild(c).name == name) { taken = true; break; }
            if (taken) continue;
            CreateKnight(i, GatePoint, true);
            // One call creates at most one knight, so each pending time brings back at most one.
            break;
        }
        if (_k1)
        {
            if (Heal) Heal!.text = _k1!.maxHeal.ToString(CultureInfo.InvariantCulture);
            var loc = LocalizationManager.instance;
            string key = _k1!.armor <= 9 ? "CanvasInfoArmorLow" : "CanvasInfoArmorMedium";
            // The key itself is shown when there is no localization manager or it returns null.
            if (armor) armor!.text = (loc ? loc!.GetLocalizedValue(key) : null) ?? key;
            if (Dame) Dame!.text = Num(_k1.dame);
            if (respawn) respawn!.text = Num(_k1.timerespawn);
        }
    }

    public void SetPosFlag()
    {
        for (int i = 1; i <= 3; i++)
        {
            var (go, k, off) = Slot(i);
            if (go && k) k!.positionFlag = FlagPoint + off;
        }
    }

    public void UpdateLate()
    {
        SetPosFlag();
        if (_k1)
        {
            if (Heal) Heal!.text = Num((int)MathF.Round(_k1!.maxHeal, MidpointRounding.ToEven));
            // Armour 4 reads Low, 5 to 9 Medium, and 10 or more High.
            if (armor) armor!.text = _k1!.armor < 5 ? "Low" : _k1.armor < 10 ? "Medium" : "High";
            if (Dame) Dame!.text = Num(_k1!.dame);
            if (respawn) respawn!.text = Num(_k1!.timerespawn);
        }
        // Runs every half second while a slot is empty, yet does not pile up: once each slot in
        // need has a request due within 10 s, the new time is not sooner and StartRespawn drops
        // it.
        if (!knight1 || !knight2 || !knight3) StartRespawn(10);
    }

    public bool CheckUpgradeAvailable()
    {
        if (onUpgrade) return false;
        int money = Manager.money;
        var p = properties;
        switch (p.type)
        {
            case <= 0:
                // Steps 0 and 1 each have one price, so step 1 needs 180. From step 2 on, money
                // for any entry from index 2 upwards is enough.
                if (p.upgradeOrder > 1)
                {
                    for (int i = 2; i < p.upgradeOrderCosts.Length; i++)
                        if (money >= p.upgradeOrderCosts[i]) return true;
                    return false;
                }
                return p.upgradeOrder >= 0 && p.upgradeOrder < p.upgradeOrderCosts.Length && money >= p.upgradeOrderCosts[p.upgradeOrder];
            case 1:
                return (!p.doubleDamage && money >= p.doubleDamageCost) || (!p.slowAbility && money >= p.slowAbilityCost)
                    || (!p.throwAxeAbility && money >= p.throwAxeAbilityCost);
            case 2:
                return (!p.healthRegenerated && money >= p.healthRegeneratedCost) || (!p.holyStrike && money >= p.holyStrikeCost)
                    || (!p.armorAugmented && money >= p.armorAugmentedCost);
            default:
                return false;
        }
    }

    protected override void Update()
    {
        if (Manager.isFinishing) return;
        enableUpgrade = CheckUpgradeAvailable();
        for (int i = 1; i <= 3; i++)
        {
            var (go, k, off) = Slot(i);
            if (!k || !go || !go!.activeSelf) continue;
            // A knight that has a target and may move is left alone here. Clearing allowMove
            // recalls it: this loop then walks it back to its rally point despite the target.
            if (k!.target && k.allowMove) continue;
            var rally = FlagPoint + off;
            var here = go.transform.position;
            if (here == rally) continue;
            // Z is taken from the rally point first, so the step is spent on X and Y alone.
            var next = PointerPress.MoveTowards(new Vector3(here.X, here.Y, rally.Z), rally, TimeToMove * Time.deltaTime);
            go.transform.position = next;
            if (k._anim) k._anim!.SetInteger("Change", 1);
            if (Flag) k.CheckFlipWith(Flag!.gameObject);
        }

        if (Input.GetMouseButtonDown(0))
        {
            var hit = Physics2D.TapCast(Camera.main, new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
            // The miss test must stay first, since the collider is read only after a hit. A tap on
            // nothing, or on an object tagged LimitSpell or Untagged, closes the panel.
            if (!hit || hit.collider!.gameObject.CompareTag("LimitSpell") || hit.collider.gameObject.CompareTag("Untagged")) CloseInfo();
        }
        if (PointerPress.On(gameObject)) Press();
    }

    private void CloseInfo()
    {
        if (!_canvas) return;
        _canvas!.enabled = false;
        if (_canvas.transform.childCount > 1) _canvas.transform.GetChild(1).gameObject.SetActive(false);
    }

    private void Press()
    {
        if (onUpgrade || EventSystem.IsPointerOverUI()) return;
        if (SoundTower._instance) SoundTower._instance!.Click();
        // Up to index 2 the interface is destroyed on closing and built anew on the next opening.
        // Above that it is kept and switched on and off.
        if (index <= 2)
        {
            if (BarrackInter)
            {
                CloseInfo();
                Destroy(BarrackInter, 0.1f);
                // The object lives on for 0.1 s, so the field is cleared at once; a press in that
                // time opens a new interface.
                BarrackInter = null;
                return;
            }
            OpenInterface();
            return;
        }
        if (BarrackInter)
        {
            if (!BarrackInter!.activeSelf) { BarrackInter.SetActive(true); return; }
            BarrackInter.SetActive(false);
            var towerCanvas = GameObject.Find("Canvas_Tower");
            if (towerCanvas && towerCanvas!.GetComponent<Canvas>() is { } c) c.enabled = false;
            CloseInfo();
            return;
        }
        OpenInterface();
    }

    private void OpenInterface()
    {
        var tpl = Resources.Load("Interface/BarrackInterface" + Num(index));
        if (!tpl) return;
        BarrackInter = Instantiate(tpl!, transform.position);
        BarrackInter.transform.SetParent(transform, true);
    }

    public void TakeDame(int _dame)
    {
        if (died) return;
        if (currentHeal > 0)
        {
            // Armour can cancel a hit but not turn it into healing: with armorBuild 10, a hit of
            // 25 costs 15 and a hit of 5 costs nothing. Reaching zero or less falls through to
            // Die.
            currentHeal -= Math.Max(0, _dame - armorBuild);
            if (currentHeal > 0)
            {
                PointerPress.SetFill(slider, currentHeal / maxHeal);
                return;
            }
        }
        Die();
    }

    public void Die()
    {
        var node = Resources.Load("Node");
        if (node) Instantiate(node!, transform.position);
        // The object stays for another 0.7 s; this flag makes TakeDame ignore hits in that time,
        // so they cannot place a second node.
        died = true;
        Destroy(gameObject, 0.7f);
    }

    /// <summary>
    /// Stores where the knights stand, for SpawnKnight to use. A slot without a knight, or without
    /// a child of the matching name, keeps its earlier position.
    /// </summary>
    public void GetinforKnight()
    {
        for (int i = 1; i <= 3; i++)
        {
            var go = Slot(i).go;
            if (!go || !transform.Find("Knight" + Num(i))) continue;
            var p = go!.transform.position;
            switch (i)
            {
                case 1: pos1 = p; break;
                case 2: pos2 = p; break;
                default: pos3 = p; break;
            }
        }
    }

    public void UpgradeKnight()
    {
        // The old knights go at the end of the frame; their names must not hold the slots meanwhile.
        foreach (var go in new[] { knight1, knight2, knight3 })
            if (go)
            {
                go!.name = "Knight";
                Destroy(go);
            }
        // Emptying the slots before SpawnKnight lets RespawnKnight treat them as free. The
        // abilities are copied last, because they must go to the new knights' controllers.
        knight1 = knight2 = knight3 = null;
        SpawnKnight();
        SetKnightsProperties();
    }

    public void SetKnightsProperties()
    {
        var p = properties;
        // Copies the flags of the chosen type to the knights present now; with any type other than
        // 1 or 2 nothing changes.
        foreach (var k in new[] { _k1, _k2, _k3 })
        {
            if (!k) continue;
            if (p.type == 1)
            {
                k!.doubleDamage = p.doubleDamage;
                k.slowAbility = p.slowAbility;
                k.throwAxeAbility = p.throwAxeAbility;
            }
            else if (p.type == 2)
            {
                k!.armorAugmented = p.armorAugmented;
                k.healthRegenerated = p.healthRegenerated;
                k.holyStrike = p.holyStrike;
            }
        }
    }
}

/// <summary>The sign that a barracks upgrade can be paid: shows for at most 5 s, and goes once it cannot.</summary>
public class EnableUpgrades : Behaviour
{
    protected override void Start() => ShowUpgrade();

    public void ShowUpgrade() => Invoke(nameof(HideUpgrade), 5f);

    protected override void Update()
    {
        var b = GetComponentInParent<Barrack>();
        // Without a barracks above it in the hierarchy, the sign is ended by its 5 s timer alone.
        if (b && !b!.enableUpgrade) HideUpgrade();
    }

    public void HideUpgrade() => Destroy(gameObject);
}
