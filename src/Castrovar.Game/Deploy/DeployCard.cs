using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// A deploy card of the battle's deck bar. A press opens a placement ghost at the card; the ghost, dragged and
/// released on a deploy zone, places the unit (or the squad), first culls the card's live units above its cap and
/// then starts the card's cooldown. The card's constants come from its row of <see cref="DeployCatalogue"/>,
/// looked up by its class name; the 47 card classes below only name their ghost fields and press handler.
/// </summary>
public abstract class DeployCard : Behaviour, SpawnerO, IPointerDownHandler
{
    private static readonly string[] LineBreaks = { "\r\n", "\n" };

    /// <summary>Cooldown length in seconds; replaced by every sheet read.</summary>
    public float colddown;
    [NonSerialized] public float timerP;
    /// <summary>Units that one deploy adds.</summary>
    public int cantUnits = 1;
    /// <summary>The most units of the card's unit id alive once a deploy has landed.</summary>
    public int maxCant;
    [NonSerialized] public bool countTimeP;
    public bool attackModeP;
    /// <summary>The cooldown overlay: its fill is the fraction of the cooldown still to run.</summary>
    public Image? _blackImage;
    /// <summary>Shown while the card's ghost exists.</summary>
    public GameObject? cancel;

    private DeployCardRow? _row;

    protected DeployCard()
    {
        maxCant = Row.DefaultMaxCant;
    }

    /// <summary>This card's constants.</summary>
    public DeployCardRow Row => _row ??= DeployCatalogue.OfClass(GetType().Name)
        ?? throw new InvalidOperationException(GetType().Name + " is not in the deploy-card catalogue");

    /// <summary>The ghost template of the card.</summary>
    public abstract GameObject? GhostTemplate { get; }
    /// <summary>The ghost opened by the last press; null once it is destroyed.</summary>
    public abstract GameObject? Ghost { get; set; }

    public float timer { get => timerP; set => timerP = value; }
    public bool countTime { get => countTimeP; set => countTimeP = value; }
    public bool attackMode { get => attackModeP; set => attackModeP = value; }

    protected override void Start()
    {
        // The overlay is a fill image: it empties as the cooldown runs.
        DeployButtons.AsFill(_blackImage);
        CheckUpgrades();
        timer = colddown;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => PressFromPointer();

    /// <summary>What a press on the card does: close the other buttons' ghosts, then the press handler.</summary>
    public void PressFromPointer()
    {
        UnCheckOthers();
        Press();
    }

    /// <summary>The press handler (every card class exposes it under its own name).</summary>
    public void Press()
    {
        if (!Manager.isStarted) { countTime = false; return; }
        if (countTime || Manager.isFinishing) return;
        if (Ghost == null)
        {
            // The cap is applied when the unit lands, so that a cancelled ghost costs no live units.
            if (cancel != null) cancel.SetActive(true);
            var template = GhostTemplate;
            if (template != null)
            {
                var ghost = Instantiate(template, transform.position);
                Ghost = ghost;
                if (Row.Squad)
                {
                    var g = ghost.GetComponent<MultipleUnitPos>();
                    if (g != null) { g.button = this; g.AttackMode = attackMode; g.cantUnits = cantUnits; }
                }
                else
                {
                    var g = ghost.GetComponent<UnitPos>();
                    if (g != null) { g.button = this; g.AttackMode = attackMode; }
                }
            }
            DeployButtons.BlockCamera(true);
        }
        else
        {
            CancelSpawn();
        }
        Manager._instance?.CloseTutorial(transform);
    }

    /// <summary>
    /// The cap: makes the card's surplus live units vanish so that at most <c>maxCant − cantUnits</c> remain, and
    /// returns how many remain. The placement ghost runs it right before it creates the new units.
    /// </summary>
    public int ContGuards()
    {
        var type = Row.CountedType;
        if (type is null) return 0;
        var units = new List<UnitBehaviour>();
        foreach (var u in FindObjectsOfType<UnitBehaviour>(true))
        {
            if (!u.gameObject.activeInHierarchy || !type.IsInstanceOfType(u) || u.isDeadP) continue;
            if (Row.UnitId is not null && !string.Equals(u.IDUnit, Row.UnitId, StringComparison.Ordinal)) continue;
            if (attackMode && !u.gameObject.CompareTag("EnemyM")) continue;
            units.Add(u);
        }
        units.Sort((a, b) => a.gameObject.InstanceId.CompareTo(b.gameObject.InstanceId));
        int count = units.Count;
        while (count > maxCant - cantUnits && units.Count > 0)
        {
            int i = Row.CullFromStart ? 0 : units.Count - 1;
            units[i].Die(3);
            units.RemoveAt(i);
            count--;
        }
        return count;
    }

    /// <summary>Reads the cooldown (and, on a squad card, the unit count and cap) from the unit's stat sheet.</summary>
    public void CheckUpgrades()
    {
        int level = SaveManager.GetInt(Row.LevelKey, 0);
        var sheet = StatsManager.instance != null ? StatsManager.instance.GetLocalizedValue(Row.SheetKey(level)) : null;
        if (sheet is null) return;
        var lines = sheet.Split(LineBreaks, StringSplitOptions.None);
        if (!TryFloat(lines, Row.CooldownLine, out float cd)) return;
        colddown = cd;
        if (Row.Squad)
        {
            if (!TryInt(lines, Row.CooldownLine + 1, out int cant)) return;
            cantUnits = cant;
            if (!TryInt(lines, Row.CooldownLine + 2, out int max)) return;
            maxCant = max;
        }
        timer = colddown;
    }

    public void SetTimerOn() => SetChange(1);

    public void UnCheckOthers() => DeployButtons.CancelOthers(this);

    /// <summary>Closes the open ghost, if any, and gives the camera back its drag.</summary>
    public void CancelSpawn()
    {
        if (cancel != null) cancel.SetActive(false);
        var g = Ghost;
        if (g == null) return;
        Destroy(g);
        DeployButtons.BlockCamera(false);
    }

    public void DisableCard() => SetChange(2);

    public void EnableCard() => SetChange(0);

    protected override void Update()
    {
        if (DeployButtons.SlotKeyDown(transform)) PressFromPointer();
        else if (DeployButtons.TakeCancelKey(Ghost != null)) CancelSpawn();
        if (countTime)
        {
            timer -= Time.deltaTime;
            if (_blackImage != null) _blackImage.fillAmount = colddown != 0 ? MathF.Abs(timer / colddown) : 0f;
            if (timer <= 0)
            {
                countTime = false;
                timer = colddown;
                SetChange(3);
            }
        }
        if (cancel != null)
        {
            bool open = Ghost != null;
            if (cancel.activeSelf != open) cancel.SetActive(open);
        }
    }

    /// <summary>The card's look: 0 enabled, 1 cooldown started, 2 disabled, 3 cooldown over.</summary>
    public int Change { get; private set; }

    private void SetChange(int v)
    {
        Change = v;
        GetComponent<Animator>()?.SetInteger("Change", v);
    }

    // Numbers in the stats table use "." whatever the device's language.
    private static string? Value(string[] lines, int index)
    {
        if (index < 0 || index >= lines.Length) return null;
        var line = lines[index];
        int c = line.IndexOf(':');
        if (c < 0) return null;
        int next = line.IndexOf(':', c + 1);
        return next < 0 ? line[(c + 1)..] : line[(c + 1)..next];
    }

    internal static bool TryFloat(string[] lines, int index, out float value)
    {
        value = 0;
        var v = Value(lines, index);
        return v is not null && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    internal static bool TryInt(string[] lines, int index, out int value)
    {
        value = 0;
        var v = Value(lines, index);
        return v is not null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
