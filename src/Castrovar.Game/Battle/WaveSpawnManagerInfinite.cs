/*
 * Runs the home castle's battles, one generated wave at a time, and puts the castle back in order
 * between them. StartDeriva prepares the idle castle; SpawnNow then swaps in a fighting gate,
 * builds the wave, starts the Spawn coroutine and begins polling for the win. CreateWave also
 * starts UpdateO, which reschedules itself every half second and prunes destroyed enemies from
 * TotalEnemy. CheckEnemyToWin relies on that pruning, on finishrespawn and on the gate in WallLog.
 * A win runs StartDeriva again before the panel opens, so the same object serves level after
 * level.
 */
using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// The home castle's endless levels: one wave per level sized by "InfiniteLevel", extra enemies every tenth
/// level, a bonus enemy now and then from level 21; won when the wave is out and every enemy is gone while the
/// gate stands. After a win it resets itself in place for the next level.
/// </summary>
[Required(nameof(WaveSpawnManagerInfinite.posIni), nameof(WaveSpawnManagerInfinite.posWall), nameof(WaveSpawnManagerInfinite.posPalletArchers))]
public partial class WaveSpawnManagerInfinite : Behaviour, IBattleMode
{
    public static WaveSpawnManagerInfinite? _instance;

    public Wave[] waves = Array.Empty<Wave>();
    public Enemy[] enemies = Array.Empty<Enemy>();
    public Enemy[] bonusEnemies = Array.Empty<Enemy>();
    /// <summary>
    /// Tapered pool that GetBonusEnemiesArr builds from bonusEnemies. StartDeriva refills it, so
    /// changes to bonusEnemies or to the world 1 progress count only from the next reset.
    /// </summary>
    [NonSerialized] public Enemy[] bonusesEnemies = Array.Empty<Enemy>();
    [NonSerialized] public Enemy[] extraEnemies = Array.Empty<Enemy>();
    public Enemy[] mayorEnemies = Array.Empty<Enemy>();
    public GameObject? paths, posExit, Wall, actualEnemies;
    public List<GameObject> posIni = new();
    public GameObject? posWall;
    public GameObject? posPalletArchers;
    [NonSerialized] public Door? WallLog;
    public float time_to_spawn_1_enemy;
    public float time_to_different_Type_Enemy;
    public float countToNextWave;

    [NonSerialized] public bool firstTime = true;
    /// <summary>
    /// False from SpawnNow until Spawn has created its last enemy and waited out the closing pause.
    /// Without it the win poll, whose first pass comes before any enemy exists, would take the
    /// empty field for a victory.
    /// </summary>
    [NonSerialized] public bool finishrespawn = true;
    private float _timeValue;
    public float _time { get => _timeValue; set => _timeValue = value; }
    [NonSerialized] public int CurrentWave;
    [NonSerialized] public int MaxWave = 1;
    [NonSerialized] public GameObject? StartSpawnButton;
    /// <summary>
    /// Enemies created by Instance_Enemy. A destroyed one stays listed until the next UpdateO pass,
    /// so the win can come about half a second after the last enemy is gone.
    /// </summary>
    [NonSerialized] public List<GameObject?> TotalEnemy = new();
    [NonSerialized] public bool BossAlarmShowed, Boss;
    [NonSerialized] public int ActualLevel = 1;
    [NonSerialized] public int BossLevel;
    [NonSerialized] public bool BonusEnemy;
    /// <summary>
    /// Limits RewardEnable to one call per battle; both StartDeriva and SpawnNow clear it.
    /// </summary>
    [NonSerialized] public bool FirstHitAlarm;

    public BattleKind Kind => BattleKind.Home;

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
        Manager.RegisterMode(this);
    }

    protected override void Start() => StartDeriva();

    /// <summary>
    /// Looked up on each use. With no DataBaseManager in the scene, CastleDestroyed reads false and
    /// the castle counts as standing.
    /// </summary>
    private static DataBaseManager? Online => FindObjectOfType<DataBaseManager>();

    private static bool CastleDestroyed => Online?.castleDestroy ?? false;

    /// <summary>Resets the spawner for the level in "InfiniteLevel": counters, a passive gate, walls and archers, pools.</summary>
    public void StartDeriva()
    {
        Manager.isFinishing = false;
        CurrentWave = 0;
        MaxWave = 1;
        firstTime = true;
        finishrespawn = true;
        StartSpawnButton = Manager._instance != null ? Manager._instance.StartSpawnButton : null;
        ActualLevel = SaveManager.GetInt("InfiniteLevel", 1);

        var gate = NewGate();
        if (gate != null)
        {
            gate.onPassive = true;
            gate.SetHealthBar(false);
        }
        FirstHitAlarm = false;

        bool destroyed = CastleDestroyed;
        foreach (var wall in FindObjectsOfType<WallInfinite>(true))
        {
            wall.destroyed = destroyed;
            wall.SetAspects();
        }
        // the castle barracks and, once unlocked, the catapult take the look and stats of their stored levels
        foreach (var fort in FindObjectsOfType<FortBarraks>(true))
        {
            fort.destroyed = destroyed;
            fort.SetAspects();
        }
        if (SaveManager.GetInt("UnlockCatapultcastelUpgrade", 0) > 0)
            foreach (var catapult in FindObjectsOfType<Catapult>(true))
            {
                catapult.destroyed = destroyed;
                catapult.SetAspects();
            }

        int archers = SaveManager.GetInt("UnlockArcherscastelUpgrade", 0);
        if (archers > 0)
        {
            // The old pallet goes first, so repeated resets don't stack archers; a destroyed
            // castle is then left without any.
            WaveSpawnFrame.DestroyChildren(posPalletArchers);
            if (!destroyed && posPalletArchers != null)
            {
                var pallet = Resources.Load("WallGate/PalletArchers");
                if (pallet != null) Instantiate(pallet, posPalletArchers.transform);
            }
        }

        // Both pools are tapered from the same bonusEnemies list and rebuilt here because the tier
        // may have moved since the last level.
        bonusesEnemies = GetBonusEnemiesArr();
        extraEnemies = GetBonusEnemiesArr();

        // the start button shows the level about to be played
        StartButton()?.RefreshInfo();
    }

    /// <summary>Puts a fresh gate from "Door" under the wall anchor; it becomes the current gate and the objective.</summary>
    private Door? NewGate()
    {
        // Destruction is deferred, so the helper hides the old gate at once and lookups in the
        // same frame find only the new one.
        WaveSpawnFrame.DestroyChildren(posWall);
        var template = Resources.Load("Door");
        // Without a template or an anchor WallLog becomes null, and CheckEnemyToWin can then
        // neither win nor raise the first-hit call.
        if (template == null || posWall == null) return WallLog = null;
        var go = Instantiate(template, posWall.transform);
        WallLog = go.GetComponent<Door>();
        if (Manager._instance != null) Manager._instance.objective = go;
        return WallLog;
    }

    /// <summary>
    /// Starts the battle. The flags are set before the coroutine and the poll start, since both
    /// depend on them, and CreateWave must fill waves before Spawn reads waves[0].
    /// </summary>
    public void SpawnNow()
    {
        _time = 0f;
        firstTime = false;
        finishrespawn = false;
        Music._instance?.PlayonGamePlayInfinite();
        StartButton()?.SetActive(false);
        var hub = Manager._instance;
        hub?.ShowBattle();

        var gate = NewGate();
        FirstHitAlarm = false;
        if (gate != null)
        {
            gate.onPassive = false;
            if (CastleDestroyed)
            {
                // While attacked stays set, CheckEnemyToWin skips RewardEnable, so a castle that
                // enters the battle destroyed doesn't trigger the first-hit call.
                gate.attacked = true;
                gate.UpgradeProperty_Door();
                gate.SetHealthBar(false);
            }
            else gate.SetHealthBar(true);
        }
        if (hub != null && hub.lifeGate != null && hub.lifeGate.transform.childCount > 0)
            hub.lifeGate.transform.GetChild(0).GetComponent<SliderFillGateHealth>()?.StartWave();

        UpdateSlots();
        CreateWave();
        StartCoroutine(Spawn());
        WaveSpawnFrame.CountLevelOpen();
        InvokeRepeating(nameof(CheckEnemyToWin), 0f, 0.5f);
    }

    private StartSpawnInfinite? StartButton() => StartSpawnButton != null ? StartSpawnButton.GetComponent<StartSpawnInfinite>() : null;

    /// <summary>Builds the level's single wave from the budgets of "InfiniteLevel".</summary>
    public void CreateWave()
    {
        int L = ActualLevel = SaveManager.GetInt("InfiniteLevel", 1);
        var wave = new Wave();
        waves = new[] { wave };
        BossLevel = 0;
        var entries = new List<Enemy>();

        if (L % 10 == 0 && extraEnemies.Length > 0)
        {
            int x = L / 10;
            var kind = GetExtraEnemy();
            // Looks for a kind the extra budget can pay for: at level 30 x is 3, so a kind of cost
            // 4 is drawn again. The redraws are capped because the pool may hold nothing cheap
            // enough; the last draw then stands.
            for (int redraw = 0; kind.level > x && redraw < extraEnemies.Length + 1; redraw++) kind = GetExtraEnemy();
            if (L >= 10)
            {
                // Repeats the one chosen kind until the budget is spent, at least once and
                // possibly overshooting: x = 3 with cost 2 goes 3, 1, -1 and adds two.
                do
                {
                    entries.Add(kind);
                    x -= Math.Max(1, kind.level);
                } while (x > 0);
            }
        }

        int b = L + 10;
        float v = Random.value;
        // Budget mark below which the bonus enemy may join. It is at most L + 4 while the budget
        // starts at L + 10, so a regular enemy always comes first. Both v and e are drawn once per
        // wave, not per enemy.
        int e = Random.Range(0, L + 5);
        if (enemies.Length == 0) Log.Warning("The home castle has no enemy catalogue");
        while (b > 0 && enemies.Length > 0)
        {
            // The bonus enemy costs no budget. At level 30 with e = 20 and v = 0.3, it enters just
            // before the first regular enemy drawn after b has dropped from 40 to under 20.
            if (BossLevel == 0 && b < e && v < 0.5f && !BonusEnemy && L > 20 && bonusesEnemies.Length > 0)
            {
                entries.Add(GetBonusEnemy());
                BonusEnemy = true;
            }
            var enemy = GetEnemy();
            entries.Add(enemy);
            // Counting at least 1 per enemy makes the loop end even when a catalogue entry has
            // level 0 or less.
            b -= Math.Max(1, enemy.level);
        }

        foreach (var entry in entries)
            wave.enemyType.Add(new Wave.WaveInfo { EnemyPref = entry.EnemyPref, number = 1, level = entry.level });

        // Cancelling first keeps a single UpdateO chain, as each pass schedules the next.
        CancelInvoke(nameof(UpdateO));
        Invoke(nameof(UpdateO), 0.5f);
    }

    /// <summary>One regular enemy: an entry of a pool of <see cref="GetEnemyPoolCant"/> entries, ten per kind, the strongest kind filling the rest.</summary>
    public Enemy GetEnemy()
    {
        // Needs a non-empty catalogue. At level 50 the pool is √2025 - 5 = 40, so i runs from 0 to
        // 39 and the first four kinds are equally likely; with only three kinds, the third takes
        // 20 of the 40 entries.
        int i = Random.Range(0, GetEnemyPoolCant());
        return enemies[Math.Min(i / 10, enemies.Length - 1)];
    }

    public Enemy GetExtraEnemy() => extraEnemies[Random.Range(0, extraEnemies.Length)];

    public Enemy GetBonusEnemy() => bonusesEnemies[Random.Range(0, bonusesEnemies.Length)];

    /// <summary>The bonus pool, tiered by the progress of world 1.</summary>
    public Enemy[] GetBonusEnemiesArr()
    {
        // Picks the catalogue range by progress. Progress 12 gives entries 3 to 7, appearing 5, 4,
        // 3, 2 and 1 times, 15 in all; a catalogue that ends before the range starts gives an
        // empty pool, which CreateWave checks for.
        int p = WaveSpawnFrame.WorldOneProgress();
        (int s, int c) = p <= 9 ? (0, 3) : p <= 19 ? (3, 8) : (8, 11);
        c = Math.Min(c, bonusEnemies.Length);
        return WaveSpawnFrame.TaperedPool(bonusEnemies, s, c);
    }

    /// <summary>The size of the regular pool at the current level: (int)√(40 × level + 25) − 5, in single precision.</summary>
    public int GetEnemyPoolCant() => (int)MathF.Sqrt(40f * ActualLevel + 25f) - 5;

    /// <summary>
    /// Levels at which GetBoss sets BossLevel to 1, 3 or 4. Entries in each table lie 90 apart, and
    /// s_bandLast also gives the upper bound of each boss's level range, so it must stay ascending.
    /// </summary>
    private static readonly int[] s_bandFirst = { 10, 100, 190, 280, 370, 460, 550 };
    private static readonly int[] s_bandMiddle = { 40, 130, 220, 310, 400, 490, 580 };
    private static readonly int[] s_bandLast = { 70, 160, 250, 340, 430, 520, 610 };

    public Enemy? GetBoss()
    {
        if (mayorEnemies.Length == 0) return null;
        int L = ActualLevel;
        if (Array.IndexOf(s_bandFirst, L) >= 0) BossLevel = 1;
        else if (Array.IndexOf(s_bandMiddle, L) >= 0) BossLevel = 3;
        else if (Array.IndexOf(s_bandLast, L) >= 0 || L > 610) BossLevel = 4;
        // Takes the first range that reaches the level: level 100 exceeds 70 but not 160, giving
        // boss 1, or the last boss if the list is shorter. Past 610 the boss is drawn at random.
        for (int i = 0; i < s_bandLast.Length; i++)
            if (L <= s_bandLast[i]) return mayorEnemies[Math.Min(i, mayorEnemies.Length - 1)];
        return mayorEnemies[Random.Range(0, mayorEnemies.Length)];
    }

    public IEnumerator Spawn()
    {
        if (CurrentWave > MaxWave) yield break;
        // Raised before the first wait, so with MaxWave at 1 UpdateO finds no wave left to start.
        CurrentWave++;
        yield return new WaitForSeconds(ActualLevel <= 1 ? 4f : 0.2f);
        if (waves.Length > 0 && posIni.Count > 0)
            yield return WaveSpawnFrame.SpawnEntries(waves[0], posIni, Instance_Enemy, () => WaveSpawnFrame.SpawnPauseWait(time_to_spawn_1_enemy, ActualLevel));
        yield return new WaitForSeconds(time_to_different_Type_Enemy);
        finishrespawn = true;
    }

    /// <summary>Creates one enemy at the point; it marches on this castle's gate anchor.</summary>
    public void Instance_Enemy(GameObject enemyPref, GameObject position)
    {
        var enemy = Instantiate(enemyPref, position.transform.position, 0f);
        var controller = enemy.GetComponent<EnemyController>();
        // The target is the anchor, not the gate under it, so it stays valid when NewGate replaces
        // the gate.
        if (controller != null && posWall != null) controller.wallPos = posWall.transform;
        if (!TotalEnemy.Contains(enemy)) TotalEnemy.Add(enemy);
    }

    public void UpdateO()
    {
        RemoveNull();
        if (!firstTime && finishrespawn && CurrentWave < MaxWave)
        {
            StartButton()?.SetActive(false);
            StartCoroutine(Spawn());
        }
        Invoke(nameof(UpdateO), 0.5f);
    }

    public void RemoveNull() => WaveSpawnFrame.RemoveNull(TotalEnemy);

    public void CheckEnemyToWin()
    {
        var gate = WallLog;
        // StartDeriva and then ExitUnit each put up a new gate, so after this branch the local
        // gate is out of date and WallLog holds the current one. ExitUnit also stops UpdateO until
        // the next CreateWave.
        if (gate != null && gate.currentHeal > 0f && TotalEnemy.Count == 0 && finishrespawn)
        {
            ResetSpecialUnits();
            Manager._instance?.HideBattle();
            StartDeriva();
            StartButton()?.SetActive(true);
            ExitUnit();
            Invoke(nameof(WinPanelInfinite), 0f);
            CancelInvoke(nameof(CheckEnemyToWin));
        }
        else if (gate != null && gate.currentHeal < gate.maxHeal && !gate.attacked && !FirstHitAlarm)
        {
            FirstHitAlarm = true;
            Manager._instance?.RewardEnable();
        }
    }

    /// <summary>The home castle has no loss poll: the gate's fall ends the battle itself.</summary>
    void IBattleMode.CheckGameOver() { }

    /// <summary>
    /// Reached through Invoke, after the reset and clean-up in CheckEnemyToWin have finished, so
    /// the blocks refresh against the reset castle.
    /// </summary>
    public void WinPanelInfinite()
    {
        foreach (var block in FindObjectsOfType<FirstLevelBlock>(true)) block.SetState();
        WaveSpawnFrame.BackToCastle();
        Manager._instance?.WinGameInfinite();
    }

    public void ExitUnit()
    {
        WaveSpawnFrame.DestroyTagged("Knight", "Spawner", "BattleAsset");
        NewGate()?.SetHealthBar(false);
        CancelInvoke(nameof(UpdateO));
    }

    public void UpdateSlots() => WaveSpawnFrame.UpdateSlots();

    public void ResetSpecialUnits() => WaveSpawnFrame.ResetSpecialUnits();

    public void ResetLife() { }

    public void OnAdLoaded(string adUnitId) => Log.Info("Ad Loaded: " + adUnitId);
}
