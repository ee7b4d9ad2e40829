using System.Collections;
using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// The invasion spawner: one wave sized by the home-castle level, kinds by the number of begun worlds; the enemies
/// run for the exit. Won when the wave is out and no enemy is left; lost as soon as an enemy has entered the
/// player's own territory or reached the exit.
/// </summary>
[Required(nameof(WaveSpawnManagerInvasion.posIni), nameof(WaveSpawnManagerInvasion.posExit))]
public partial class WaveSpawnManagerInvasion : Behaviour, IBattleMode
{
    public static WaveSpawnManagerInvasion? _instance;

    public Wave[] waves = Array.Empty<Wave>();
    public Enemy[] enemies = Array.Empty<Enemy>();
    public Enemy[] bonusEnemies = Array.Empty<Enemy>();
    [NonSerialized] public Enemy[] bonusesEnemies = Array.Empty<Enemy>();
    public List<GameObject> posIni = new();
    public GameObject? posExit;
    public float time_to_spawn_1_enemy;
    public float time_to_different_Type_Enemy;
    public float countToNextWave;
    /// <summary>How near the exit an enemy counts as escaped.</summary>
    public float exitReach = 0.3f;
    /// <summary>The goal on screen: invaders stopped / invaders of the battle.</summary>
    public Text? InvadersText;
    /// <summary>The win panel's line of the gold the battle's kills paid.</summary>
    public Text? GoldEarnedText;

    [NonSerialized] public bool firstTime = true;
    [NonSerialized] public bool finishrespawn = true;
    private float _timeValue;
    public float _time { get => _timeValue; set => _timeValue = value; }
    [NonSerialized] public int CurrentWave;
    [NonSerialized] public int MaxWave = 1;
    [NonSerialized] public GameObject? StartSpawnButton;
    [NonSerialized] public List<GameObject?> TotalEnemy = new();
    [NonSerialized] public int ActualLevel = 1;
    /// <summary>Enemies that have entered the player's territory; the enemies add themselves.</summary>
    [NonSerialized] public List<GameObject> DangerEnemies = new();
    [NonSerialized] public bool BonusEnemy;

    private bool _lost;
    private int _planned, _spawned, _goldAtStart;

    // regular end c and bonus range [s, e) by begun worlds − 1
    private static readonly (int c, int s, int e)[] s_tiers = { (3, 0, 3), (7, 3, 6), (11, 6, 10), (13, 10, 13), (17, 13, 17), (17, 13, 17), (17, 13, 17) };

    public BattleKind Kind => BattleKind.Invasion;

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
        Manager.RegisterMode(this);
    }

    protected override void Start()
    {
        Manager.isFinishing = false;
        CurrentWave = 0;
        MaxWave = 1;
        firstTime = true;
        finishrespawn = true;
        StartSpawnButton = Manager._instance != null ? Manager._instance.StartSpawnButton : null;
        ActualLevel = SaveManager.GetInt("InfiniteLevel", 1);
        CreateEnemies();
        if (Manager._instance != null) Manager._instance.objective = posExit;
    }

    /// <summary>Begun worlds minus one; past the last tier the last tier's kinds are used, before the first the first's.</summary>
    public static int WorldTier()
    {
        int begun = 0;
        foreach (var entry in SaveManager.GetString("Worlds", "1|1-1").Split(','))
        {
            var f = entry.Split('|');
            if (f.Length > 1 && f[1] != "0") begun++;
        }
        return Math.Clamp(begun - 1, 0, s_tiers.Length - 1);
    }

    public void CreateEnemies()
    {
        enemies = GetEnemiesArr();
        bonusesEnemies = GetBonusEnemiesArr();
    }

    public Enemy[] GetEnemiesArr()
    {
        var t = s_tiers[WorldTier()];
        return WaveSpawnFrame.TaperedPool(enemies, 0, Math.Min(t.c, enemies.Length));
    }

    public Enemy[] GetBonusEnemiesArr()
    {
        var t = s_tiers[WorldTier()];
        int e = Math.Min(t.e, bonusEnemies.Length);
        return WaveSpawnFrame.TaperedPool(bonusEnemies, Math.Min(t.s, e), e);
    }

    public Enemy GetEnemy() => enemies[Random.Range(0, enemies.Length)];

    public Enemy GetBonusEnemy() => bonusesEnemies[Random.Range(0, bonusesEnemies.Length)];

    public void CreateWave()
    {
        int L = ActualLevel = SaveManager.GetInt("InfiniteLevel", 1);
        var wave = new Wave();
        waves = new[] { wave };
        float v = Random.value;
        int a = Random.Range(0, L + 1);
        int b = L + 6;
        if (enemies.Length == 0) Log.Warning("The invasion has no enemy catalogue");
        while (b > 0 && enemies.Length > 0)
        {
            if (b < a && v < 0.5f && !BonusEnemy && L > 10 && bonusesEnemies.Length > 0)
            {
                wave.enemyType.Add(Entry(GetBonusEnemy()));
                BonusEnemy = true;
            }
            var enemy = GetEnemy();
            wave.enemyType.Add(Entry(enemy));
            b -= Math.Max(1, enemy.level);
        }
        _planned = 0;
        foreach (var entry in wave.enemyType) _planned += entry.number;
        ShowInvaders();
        CancelInvoke(nameof(UpdateO));
        Invoke(nameof(UpdateO), 0.5f);
    }

    private Wave.WaveInfo Entry(Enemy e) => WaveSpawnFrame.Entry(e, posIni);

    public void SpawnNow()
    {
        _time = 0f;
        _goldAtStart = SaveManager.GetInt(Wallet.GoldEarned, 0);
        firstTime = false;
        finishrespawn = false;
        Music._instance?.PlayonGamePlayInfinite();
        StartSpawnButton?.GetComponent<StartSpawnInvasion>()?.SetActive(false);
        UpdateSlots();
        CreateWave();
        StartCoroutine(Spawn());
        InvokeRepeating(nameof(CheckEnemyToWin), 0f, 0.5f);
        InvokeRepeating(nameof(CheckGameOver), 0f, 0.5f);
    }

    public IEnumerator Spawn()
    {
        if (CurrentWave > MaxWave) yield break;
        CurrentWave++;
        yield return new WaitForSeconds(0.2f);
        if (waves.Length > 0 && posIni.Count > 0)
            yield return WaveSpawnFrame.SpawnEntries(waves[0], posIni, Instance_Enemy, () => WaveSpawnFrame.SpawnPauseWait(time_to_spawn_1_enemy, ActualLevel));
        yield return new WaitForSeconds(time_to_different_Type_Enemy);
        finishrespawn = true;
    }

    public void Instance_Enemy(GameObject enemyPref, GameObject position)
    {
        var enemy = Instantiate(enemyPref, position.transform.position, 0f);
        if (!TotalEnemy.Contains(enemy)) TotalEnemy.Add(enemy);
        _spawned++;
    }

    /// <summary>Invaders stopped: those that came and are no longer alive on the field.</summary>
    public int Stopped
    {
        get
        {
            int alive = 0;
            foreach (var e in TotalEnemy)
                if (e != null && IsAlive(e)) alive++;
            return Math.Max(0, _spawned - alive);
        }
    }

    private void ShowInvaders()
    {
        if (InvadersText != null) InvadersText.text = Stopped.ToString(CultureInfo.InvariantCulture) + "/" + _planned.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateO()
    {
        RemoveNull();
        ShowInvaders();
        if (!firstTime && finishrespawn && CurrentWave < MaxWave) StartCoroutine(Spawn());
        Invoke(nameof(UpdateO), 0.5f);
    }

    public void RemoveNull() => WaveSpawnFrame.RemoveNull(TotalEnemy);

    /// <summary>
    /// The loss: a living enemy in the player's territory, or one that has reached the exit, wherever the
    /// camera looks. An enemy standing at the exit would otherwise keep the battle open for ever.
    /// </summary>
    public void CheckGameOver()
    {
        if (_lost || Manager.isFinishing) return;
        bool lost = false;
        foreach (var danger in DangerEnemies)
            if (danger != null && IsAlive(danger)) { lost = true; break; }
        if (!lost && posExit != null)
        {
            var exit = posExit.transform.position;
            foreach (var e in TotalEnemy)
            {
                if (e == null || !IsAlive(e)) continue;
                var p = e.transform.position;
                if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(exit.X, exit.Y)) <= exitReach) { lost = true; break; }
            }
        }
        if (!lost) return;
        _lost = true;
        CancelInvoke(nameof(CheckEnemyToWin));
        CancelInvoke(nameof(CheckGameOver));
        if (TutorialManager.instance != null) TutorialManager.instance.Lost = true;
        Manager._instance?.GameOverInvasion();
    }

    private static bool IsAlive(GameObject enemy)
    {
        var ground = enemy.GetComponent<EnemyController>();
        if (ground != null) return !ground.isDead;
        var flyer = enemy.GetComponent<FlyController>();
        return flyer == null || !flyer.isDead;
    }

    /// <summary>True when the object lies inside the view of the scene's camera.</summary>
    public bool IsOutOfScreen(GameObject o)
    {
        var cam = FindObjectOfType<Camera>();
        if (cam == null) return false;
        var v = cam.WorldToViewportPoint(o.transform.position);
        return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }

    public void CheckEnemyToWin()
    {
        if (_lost) return;
        if (TotalEnemy.Count == 0 && finishrespawn)
        {
            Invoke(nameof(WinPanelInvasion), 0f);
            CancelInvoke(nameof(CheckEnemyToWin));
        }
    }

    /// <summary>The win, with the gold that the battle's kills paid on its panel.</summary>
    public void WinPanelInvasion()
    {
        ShowInvaders();
        int earned = SaveManager.GetInt(Wallet.GoldEarned, 0) - _goldAtStart;
        if (GoldEarnedText != null) GoldEarnedText.text = "+" + Math.Max(0, earned).ToString(CultureInfo.InvariantCulture);
        Manager._instance?.WinGameInvasion();
    }

    public void ExitUnit()
    {
        WaveSpawnFrame.DestroyTagged("Knight", "Spawner", "BattleAsset");
        CancelInvoke(nameof(UpdateO));
    }

    public void UpdateSlots() => WaveSpawnFrame.UpdateSlots();

    public void ResetSpecialUnits() => WaveSpawnFrame.ResetSpecialUnits();

    public void ResetLife() { }
}
