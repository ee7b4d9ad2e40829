using System.Collections;
using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// The conquest spawner: builds every wave of a city's battle from the hub's catalogue, the city's index and the
/// home-castle level; its start button starts wave 1, each further wave follows a set time after the previous one
/// was created, and once the last wave is under way the win is polled every second. The loss (the wonder
/// destroyed) is the hub's poll.
/// </summary>
[Required(nameof(WaveSpawnManager.PosSpawns))]
public partial class WaveSpawnManager : Behaviour, IBattleMode
{
    public static WaveSpawnManager? _instance;

    [NonSerialized] public List<Wave> waves = new();
    [NonSerialized] public Enemy[] enemies = Array.Empty<Enemy>();
    [NonSerialized] public Enemy[] bosses = Array.Empty<Enemy>();
    [NonSerialized] public int ActualLevel = 1;
    public float time_to_spawn_1_enemy;
    public float time_to_different_Type_Enemy;
    public float countToNextWave;
    [NonSerialized] public bool firstTime = true;
    [NonSerialized] public bool finishrespawn = true;
    private float _timeValue;
    public float _time { get => _timeValue; set => _timeValue = value; }
    [NonSerialized] public int CurrentWave;
    [NonSerialized] public int MaxWave;
    [NonSerialized] public Text? _waveText;
    [NonSerialized] public Text? _assetsText;
    [NonSerialized] public GameObject? StartSpawnButton;
    public GameObject? Wonder;
    [NonSerialized] public Wonder? WonderLog;
    [NonSerialized] public int Level;
    [NonSerialized] public List<GameObject?> TotalEnemy = new();
    [NonSerialized] public bool StartCheckForWin;
    [NonSerialized] public bool BossAlarmShowed, Boss;
    public List<GameObject> PosSpawns = new();

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public BattleKind Kind => BattleKind.Conquest;

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
        Manager.RegisterMode(this);
    }

    protected override void Start()
    {
        var wave = GameObject.Find("WaveText");
        if (wave != null)
        {
            _waveText = wave.GetComponent<Text>();
            ShowWave();
        }
        var crystal = GameObject.Find("CrystalText");
        if (crystal != null)
        {
            _assetsText = crystal.GetComponent<Text>();
            ShowAssets();
        }
        ActualLevel = SaveManager.GetInt("InfiniteLevel", 1);
        Level = CityIndex(SpawnLevel.level);
        Manager.isFinishing = false;
        CreateEnemies();
        CreateWaves();
        firstTime = true;
        finishrespawn = true;
        CurrentWave = 0;
        MaxWave = waves.Count;
        WonderLog = Wonder != null ? Wonder.GetComponent<Wonder>() : null;
        StartSpawnButton = GameObject.Find("StartSpawn");
    }

    /// <summary>The index of city "w-l" over the campaign: 10 × (w − 1) + l.</summary>
    public static int CityIndex(string cityId)
    {
        var p = cityId.Split('-');
        if (p.Length < 2 || !int.TryParse(p[0], NumberStyles.Integer, Inv, out int w) || !int.TryParse(p[1], NumberStyles.Integer, Inv, out int l))
        {
            Log.Warning("Conquest of an unknown city '" + cityId + "'");
            return 1;
        }
        return 10 * (w - 1) + l;
    }

    private static int WorldOf(string cityId) =>
        int.TryParse(cityId.Split('-')[0], NumberStyles.Integer, Inv, out int w) ? w : 1;

    /// <summary>Difficulty: 10 × city index + home-castle level.</summary>
    public int Difficulty => 10 * Level + ActualLevel;

    private void ShowWave()
    {
        if (_waveText != null) _waveText.text = CurrentWave.ToString(Inv) + "/" + MaxWave.ToString(Inv);
    }

    /// <summary>
    /// The gold label: the wallet snapshot, refreshed first, since no bank tick keeps it current during a battle
    /// (a stale snapshot would show 0 gold to a player who holds some).
    /// </summary>
    private void ShowAssets()
    {
        if (_assetsText == null) return;
        FreeRewardsControlSc.UpdateAssets();
        _assetsText.text = FreeRewardsControlSc.cantAssets.ToString(Inv);
    }

    // ---- pool and waves ----

    public void CreateEnemies()
    {
        enemies = GetEnemiesArr();
        var hub = FindObjectOfType<Manager>();
        bosses = hub != null ? hub.bossesArr : Array.Empty<Enemy>();
    }

    /// <summary>
    /// The tapered pool over the hub's catalogue for the world-1 progress, less the weakest copies for further
    /// cities. The removal always leaves the strongest entry, so a far city never gets an empty pool.
    /// </summary>
    public Enemy[] GetEnemiesArr()
    {
        var hub = FindObjectOfType<Manager>();
        var catalogue = hub != null ? hub.enemiesArr : Array.Empty<Enemy>();
        int p = WaveSpawnFrame.WorldOneProgress();
        int c = p <= 9 ? 3 : p <= 19 ? 8 : 11;
        c = Math.Min(c, catalogue.Length);
        var pool = WaveSpawnFrame.TaperedPool(catalogue, 0, c);
        if (pool.Length == 0)
        {
            Log.Warning("The conquest has no enemy catalogue");
            return pool;
        }
        int remove = Math.Min(Level / 4, pool.Length - 1);
        return pool[remove..];
    }

    public Enemy GetEnemy() => enemies[Random.Range(0, enemies.Length)];

    public Enemy GetEnemy2() => enemies[Random.Range(0, enemies.Length - 1)];

    public int GetEnemyPoolCant() => (int)MathF.Sqrt(40f * ActualLevel + 400f * Level + 25f) - 5;

    /// <summary>The boss of the city's world (the last one for a world past the list).</summary>
    public Enemy? GetBoss()
    {
        if (bosses.Length == 0) return null;
        int w = WorldOf(SpawnLevel.level);
        return bosses[Math.Clamp(w - 1, 0, bosses.Length - 1)];
    }

    public void CreateWaves()
    {
        waves = new List<Wave>();
        int D = Difficulty;
        int n = D <= 109 ? 10 : D / 10;
        bool bossPlaced = false;
        for (int j = 0; j < n; j++)
        {
            var wave = new Wave();
            if (j == n - 1 && Level == 31 && !bossPlaced)
            {
                var boss = GetBoss();
                if (boss != null) wave.enemyType.Add(Entry(boss));
                bossPlaced = true;
            }
            int a = D / (n - j);
            int k = 0;
            while (a > 0 && enemies.Length > 0)
            {
                if (k >= 15)
                {
                    waves.Add(wave);
                    wave = new Wave();
                    n++;
                    j++;
                    k = 0;
                }
                var enemy = GetEnemy();
                wave.enemyType.Add(Entry(enemy));
                // a cost below 1 would never use the budget up
                a -= Math.Max(1, enemy.level);
                k++;
            }
            waves.Add(wave);
        }
        CancelInvoke(nameof(UpdateO));
        Invoke(nameof(UpdateO), 0.5f);
    }

    private Wave.WaveInfo Entry(Enemy e) => WaveSpawnFrame.Entry(e, PosSpawns);

    // ---- battle ----

    /// <summary>Starts the battle with wave 1.</summary>
    public void SpawnNow()
    {
        _time = 0f;
        firstTime = false;
        finishrespawn = false;
        StartSpawnButton?.GetComponent<StartSpawn>()?.SetActive(false);
        StartCoroutine(Spawn());
    }

    public void UpdateO()
    {
        RemoveNull();
        if (!firstTime && finishrespawn && CurrentWave < MaxWave)
        {
            _time += 0.5f;
            if (_time >= countToNextWave)
            {
                _time = 0f;
                finishrespawn = false;
                StartCoroutine(Spawn());
            }
        }
        ShowAssets();
        Invoke(nameof(UpdateO), 0.5f);
    }

    public void RemoveNull() => WaveSpawnFrame.RemoveNull(TotalEnemy);

    public IEnumerator Spawn()
    {
        if (CurrentWave > MaxWave) yield break;
        int D = Difficulty;
        CurrentWave++;
        yield return new WaitForSeconds(0.2f);
        ShowWave();
        if (CurrentWave - 1 < waves.Count)
            yield return WaveSpawnFrame.SpawnEntries(waves[CurrentWave - 1], PosSpawns, Instance_Enemy, () => new WaitForSeconds(time_to_spawn_1_enemy));
        yield return new WaitForSeconds(D < 400 ? 5 - D / 100 : 1);
        finishrespawn = true;
    }

    public void Instance_Enemy(GameObject enemyPref, GameObject position)
    {
        var enemy = Instantiate(enemyPref, position.transform.position, 0f);
        if (!TotalEnemy.Contains(enemy)) TotalEnemy.Add(enemy);
        if (CurrentWave == MaxWave && !StartCheckForWin)
        {
            StartCheckForWin = true;
            InvokeRepeating(nameof(CheckEnemyToWin), 0f, 1f);
        }
    }

    public void CheckEnemyToWin()
    {
        RemoveNull();
        if (WonderLog != null && WonderLog.currentHeal > 0f && TotalEnemy.Count == 0 && finishrespawn)
        {
            Invoke(nameof(WinPanel), 0f);
            CancelInvoke(nameof(CheckEnemyToWin));
        }
    }

    /// <summary>The conquest's loss is the hub's poll of the wonder.</summary>
    void IBattleMode.CheckGameOver() => Manager._instance?.CheckGameOver();

    public void WinPanel() => Manager._instance?.WinGame();

    public void ExitUnit()
    {
        WaveSpawnFrame.DestroyTagged("Knight", "Spawner", "BattleAsset");
        CancelInvoke(nameof(UpdateO));
    }

    public void UpdateSlots() => WaveSpawnFrame.UpdateSlots();

    public void ResetSpecialUnits() => WaveSpawnFrame.ResetSpecialUnits();
}
