using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// The boss-event spawner (events 1 and 2): one boss on the field that the player's units must bring down before
/// the clock runs out (30 s in event 1, 90 s otherwise).
/// </summary>
[Required(nameof(WaveSpawnManagerEvent.EnemyUnits), nameof(WaveSpawnManagerEvent.PositionEnemyUnits))]
public partial class WaveSpawnManagerEvent : Behaviour, IBattleMode
{
    public static WaveSpawnManagerEvent? _instance;

    [NonSerialized] public EnemyController? EnemyLog;
    [NonSerialized] public bool firstTime;
    [NonSerialized] public GameObject? StartSpawnButton;
    [NonSerialized] public List<GameObject?> TotalEnemy = new();
    public List<GameObject> EnemyUnits = new();
    public List<GameObject> PositionEnemyUnits = new();
    public Sprite? imgHealthBar;
    [NonSerialized] public GameObject? enemy;
    [NonSerialized] public SliderFillTimerMulti? timer;
    /// <summary>The battle clock: total and remaining seconds; started by the start button, stopped at the end.</summary>
    public float TimeTotal = 120f;
    [NonSerialized] public float TimeLeft;
    [NonSerialized] public bool StartWaves, EndWaves;
    /// <summary>The boss event this scene plays (1 or 2).</summary>
    public int eventID = 1;

    private bool _lossReported;

    public BattleKind Kind => BattleKind.Event;

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
        Manager.RegisterMode(this);
    }

    protected override void Start()
    {
        Manager.isFinishing = false;
        StartSpawnButton = Manager._instance != null ? Manager._instance.StartSpawnButton : null;
        SetTimer();
        // the boss takes its health from the event's record, which a save may not hold yet
        EventRecords.EnsureForBattle(eventID);
        SetEnemy();
    }

    public void SetTimer()
    {
        var hub = Manager._instance;
        timer = hub != null && hub.lifeGate != null ? hub.lifeGate.GetComponent<SliderFillTimerMulti>() : null;
        TimeTotal = TimeLeft = eventID == 1 ? 30f : 90f;
        if (timer != null) timer.wavesEvent = this;
    }

    /// <summary>The boss of event 2: the template its record names; a stage past the list takes the last boss.</summary>
    public GameObject? GetEnemyType2()
    {
        if (EnemyUnits.Count == 0) return null;
        var f = SaveManager.GetString("EventBoss2Data", "0-0|0|0|0-0-0").Split('|');
        int k = f.Length > 1 && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        return EnemyUnits[Math.Clamp(k, 0, EnemyUnits.Count - 1)];
    }

    public void SetEnemy()
    {
        var template = eventID == 1 ? (EnemyUnits.Count > 0 ? EnemyUnits[0] : null) : GetEnemyType2();
        if (template == null || PositionEnemyUnits.Count == 0)
        {
            Log.Warning("The boss event has no boss or no place for it");
            return;
        }
        enemy = Instantiate(template, PositionEnemyUnits[0].transform.position, 0f);
        if (Manager._instance != null) Manager._instance.objective = enemy;
    }

    protected override void Update() => WaveSpawnFrame.RunClock(ref TimeLeft, TimeTotal, StartWaves, ref EndWaves);

    /// <summary>Starts the battle.</summary>
    public void SpawnNow()
    {
        EnemyLog = enemy != null ? enemy.GetComponent<EnemyController>() : null;
        Music._instance?.PlayonGamePlayInfinite();
        StartSpawnButton?.GetComponent<StartSpawnEvent>()?.SetActive(false);
        var hub = Manager._instance;
        if (hub != null)
        {
            hub.ShowBattleMultiplayer();
            hub.objective = enemy;
        }
        StartWaves = true;
        UpdateSlots();
        WaveSpawnFrame.CountLevelOpen();
        InvokeRepeating(nameof(CheckEnemyToWin), 0f, 0.5f);
        InvokeRepeating(nameof(CheckGameOver), 0f, 0.5f);
    }

    public void CheckEnemyToWin()
    {
        // a boss already removed counts as beaten
        if (EnemyLog == null || EnemyLog.currentHeal <= 0f)
        {
            if (_lossReported) { CancelInvoke(nameof(CheckEnemyToWin)); return; }
            WaveSpawnFrame.EndTimedWin(this, ref EndWaves, ExitUnit, nameof(WinPanelEvent));
        }
    }

    public void WinPanelEvent()
    {
        WaveSpawnFrame.BackToCastle();
        Manager._instance?.WinGameEvent(eventID);
    }

    public void CheckGameOver()
    {
        if (TimeLeft > 0f || _lossReported) return;
        if (EnemyLog == null || EnemyLog.currentHeal <= 0f) return; // the win poll has it
        _lossReported = true;
        EndWaves = true;
        CancelInvoke(nameof(CheckGameOver));
        CancelInvoke(nameof(CheckEnemyToWin));
        Manager._instance?.GameOverMultiplayer();
    }

    public void ExitUnit() => WaveSpawnFrame.DestroyTagged("Knight", "EnemyM", "Spawner", "BattleAsset");

    /// <summary>The position of one attacking unit, drawn among all but the last found.</summary>
    public Vector3 GetEnemyRandomPosition()
    {
        var all = GameObject.FindGameObjectsWithTag("EnemyM");
        if (all.Length == 0) return Vector3.Zero;
        return all[Random.Range(0, all.Length - 1)].transform.position;
    }

    public void UpdateSlots() => WaveSpawnFrame.UpdateSlots();

    public void ResetSpecialUnits() => WaveSpawnFrame.ResetSpecialUnits();

    public void ResetLife() { }
}
