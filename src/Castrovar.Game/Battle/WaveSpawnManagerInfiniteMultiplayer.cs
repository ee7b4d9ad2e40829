/*
 * Runs a timed attack on another player's castle from scene load to result. Start sets the clock,
 * builds the castle from the opponent's record and places the defence deck, with the gate held
 * passive until SpawnNow opens the battle. From then on Update re-arms barracks and catapult and
 * advances the clock, while two repeating checks, every half second, look for a fallen gate or an
 * expired clock. The flags _won and firstGO keep those two outcomes apart: whichever is set first
 * blocks the other. Start must have run before SpawnNow, because the battle uses the castle, gate
 * and TimeLeft prepared there.
 */
using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// The attack and revenge spawner: builds the opponent's castle (gate, wall archers, barracks, catapult) and its
/// defence deck from the opponent's record, drives the opponent's barracks and catapult during the battle, and
/// ends it when the gate falls (win) or the 90 s clock runs out (loss). The mode is switched off in the menus.
/// </summary>
[Required(nameof(WaveSpawnManagerInfiniteMultiplayer.posWall), nameof(WaveSpawnManagerInfiniteMultiplayer.posPalletArchers), nameof(WaveSpawnManagerInfiniteMultiplayer.DefenseUnits), nameof(WaveSpawnManagerInfiniteMultiplayer.PositionDefenseUnits))]
public partial class WaveSpawnManagerInfiniteMultiplayer : Behaviour, IBattleMode
{
    public static WaveSpawnManagerInfiniteMultiplayer? _instance;

    public GameObject? posExit;
    public GameObject? posWall;
    public GameObject? posPalletArchers;
    public FortBarraks? fortBarraks;
    public Catapult? catapult;
    public GameObject? Wall;
    [NonSerialized] public Door? WallLog;
    [NonSerialized] public WallInfinite? WallLog2;
    [NonSerialized] public bool firstTime;
    [NonSerialized] public GameObject? StartSpawnButton;
    [NonSerialized] public List<GameObject?> TotalEnemy = new();
    /// <summary>
    /// Templates for the defenders. A card is matched to one by exact name, so renaming a template
    /// cuts it off from the cards that refer to it.
    /// </summary>
    public List<GameObject> DefenseUnits = new();
    /// <summary>
    /// Spawn points in slot order: slot 1 stands at index 0, so the list order is part of the
    /// layout.
    /// </summary>
    public List<GameObject> PositionDefenseUnits = new();
    /// <summary>
    /// Names of the templates that may stand for a squad; GetCantUnits returns 1 for a name not
    /// listed here.
    /// </summary>
    public List<string> MultipleDefenseUnits = new();
    public Sprite? imgHealthBar;
    [NonSerialized] public Set_Barraks? barrakSpawner;
    [NonSerialized] public Set_Catapult? catapultShooter;
    [NonSerialized] public GameObject? wall;
    [NonSerialized] public SliderFillTimerMulti? timer;
    /// <summary>
    /// Seconds left on the clock, filled by SetTimer and passed by reference to RunClock each
    /// frame; zero or less is what CheckGameOver takes for a loss.
    /// </summary>
    [NonSerialized] public float TimeLeft;
    /// <summary>The battle clock's length in seconds; set to 90 when the scene starts.</summary>
    public float TimeTotal = 120f;
    [NonSerialized] public bool StartWaves, EndWaves;
    /// <summary>This battle is a revenge on the castle that attacked the player.</summary>
    public bool Revenge;
    /// <summary>
    /// Never left null by SetCastle: without a record it becomes a fresh Castle, so later reads of
    /// its parts need no null check on the castle itself.
    /// </summary>
    [NonSerialized] public DataBaseManager.Castle castle = new();
    /// <summary>
    /// Set once when the battle is lost; it stops CheckEnemyToWin from awarding a win afterwards.
    /// </summary>
    [NonSerialized] public bool firstGO;

    /// <summary>
    /// Set as soon as the gate is found fallen, so a clock that expires while the win is being
    /// wound up cannot also count as a loss.
    /// </summary>
    private bool _won;

    /// <summary>
    /// The four name lists decide which line of a unit's sheet holds the squad count: index 4 for
    /// this list, index 5 for the other three.
    /// </summary>
    private static readonly string[] s_melee = { "Guard", "Militia", "Gladiator", "Pretorian" };
    private static readonly string[] s_range = { "LightArcherArmy", "ArcherWalkerArmy", "BruteArcherArmy", "EliteArcherArmy" };
    private static readonly string[] s_tank = { "GolemArmy", "LightGolemArmy", "FighterArmy", "ElitePretorianArmy" };
    private static readonly string[] s_assassin = { "AssassinMilitiaArmy", "AssassinArmy", "SecutorArmy", "EliteAssassinArmy" };

    public BattleKind Kind => BattleKind.Multiplayer;

    /// <summary>
    /// The first instance keeps _instance, but each one registers itself with Manager as the battle
    /// mode.
    /// </summary>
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
        SetCastle();
        SpawnDefenseUnits();
    }

    /// <summary>
    /// Searches the scene on each use and can be null, so callers keep the result in a local and
    /// test it.
    /// </summary>
    private static DataBaseManager? Online => FindObjectOfType<DataBaseManager>();

    /// <summary>A castle part that is there and switched on; a record without the part has none.</summary>
    private static bool On(DataBaseManager.CastleModule? m) => m != null && m.enable;

    /// <summary>
    /// A missing part counts as level 0, which lets the gate be set up even from an empty record.
    /// </summary>
    private static int Lv(DataBaseManager.CastleModule? m) => m?.level ?? 0;

    public void SetTimer()
    {
        var hub = Manager._instance;
        timer = hub != null && hub.lifeGate != null ? hub.lifeGate.GetComponent<SliderFillTimerMulti>() : null;
        // TimeLeft has to be above zero before SpawnNow, since CheckGameOver first runs with no
        // delay and would otherwise end the battle at once.
        TimeTotal = TimeLeft = 90f;
        if (timer != null) timer.waves = this;
    }

    /// <summary>The opponent's castle record and defence deck: the attacker for a revenge, else the active match.</summary>
    private (DataBaseManager.Castle? castle, DataBaseManager.Card[] deck) Opponent()
    {
        // Without a database the record is null and the deck empty; a null deck is also turned
        // into an empty array, so callers can loop over it unchecked.
        var db = Online;
        if (db == null) return (null, Array.Empty<DataBaseManager.Card>());
        if (Revenge) return (db.attacker.castle, db.attacker.attacker_defense_units ?? Array.Empty<DataBaseManager.Card>());
        if (db.matches.TryGetValue(db.activeMatchID, out var user))
            return (user.castle, user.defense_units ?? Array.Empty<DataBaseManager.Card>());
        return (null, Array.Empty<DataBaseManager.Card>());
    }

    public void SetCastle()
    {
        var record = Opponent().castle;
        if (record == null) Log.Warning("The attack has no opponent's record");
        castle = record ?? new DataBaseManager.Castle();

        var template = Resources.Load("Door");
        if (template != null)
        {
            wall = Instantiate(template);
            WallLog = wall.GetComponent<Door>();
            // Runs after the gate is instantiated, so its own WallInfinite parts are reached too;
            // the true argument includes inactive objects.
            foreach (var w in FindObjectsOfType<WallInfinite>(true)) w.SetAspects(Lv(castle.gate));
            if (WallLog != null)
            {
                WallLog.setMultiplayer = true;
                WallLog.UpgradeProperty_Door(Lv(castle.gate));
                WallLog.SetHealthBar(false);
                // The gate stays passive with its health bar hidden during preparation; SpawnNow
                // reverses both.
                WallLog.onPassive = true;
                WallLog.defenseMode = true;
            }
            if (posWall != null) wall.transform.SetParent(posWall.transform, false);
            if (Manager._instance != null) Manager._instance.objective = wall;
        }

        if (On(castle.archers_wall))
        {
            // Clears the old contents first, so that the new pallet does not stand on top of them.
            WaveSpawnFrame.DestroyChildren(posPalletArchers);
            var pallet = Resources.Load("WallGate/PalletArchers");
            if (pallet != null)
            {
                var p = Instantiate(pallet);
                var troops = FindObjectOfType<InstantiateTropsWall>() ?? p.GetComponentInChildren<InstantiateTropsWall>();
                if (troops != null)
                {
                    troops.multiplayer = true;
                    troops.InstTrop(Lv(castle.archers_wall));
                }
                if (posPalletArchers != null) p.transform.SetParent(posPalletArchers.transform, false);
            }
        }
        if (On(castle.barracks) && fortBarraks != null) fortBarraks.SetAspects(Lv(castle.barracks));
        if (On(castle.catapult) && catapult != null)
        {
            catapult.StartCatapult(true);
            catapult.SetAspects(Lv(castle.catapult));
        }
    }

    public Dictionary<int, GameObject> GetDefenseUnits()
    {
        // Keyed by slot, so a slot holds one template; if several match, the template later in
        // DefenseUnits replaces the earlier one.
        var bySlot = new Dictionary<int, GameObject>();
        foreach (var template in DefenseUnits)
            foreach (var card in Opponent().deck)
                if (template != null && card.name == template.name) bySlot[card.slot] = template;
        return bySlot;
    }

    public Dictionary<int, int> GetDefenseUnitsLevel()
    {
        var levels = new Dictionary<int, int>();
        // Uses the indexer rather than Add, so a repeated slot overwrites the level instead of
        // throwing.
        foreach (var card in Opponent().deck) levels[card.slot] = card.level;
        return levels;
    }

    public void SpawnDefenseUnits()
    {
        var templates = GetDefenseUnits();
        if (templates.Count == 0) return;
        var levels = GetDefenseUnitsLevel();
        foreach (var slot in templates.Keys.OrderBy(s => s))
        {
            // Slots count from 1. With five positions, slots 1 to 5 are used, while 0 or 6 is
            // logged and skipped without stopping the other slots.
            if (slot < 1 || slot > PositionDefenseUnits.Count)
            {
                Log.Warning("No defence position for slot " + slot.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            var template = templates[slot];
            int level = levels.TryGetValue(slot, out var l) ? l : 0;
            int n = GetCantUnits(template, level);
            var at = PositionDefenseUnits[slot - 1].transform.position;
            for (int i = 0; i < n; i++)
            {
                var unit = Instantiate(template, at, 0f);
                var p = unit.transform.position;
                // Shifts each unit by up to 0.1 on both axes so that a squad does not stack on one
                // point, and puts it at depth 1.
                unit.transform.position = new Vector3(p.X + Random.Range(-0.1f, 0.1f), p.Y + Random.Range(-0.1f, 0.1f), 1f);
                var logic = unit.GetComponent<EnemyLogic>();
                if (logic != null)
                {
                    logic.defenseMode = true;
                    logic.UpgradePropertiesM(level);
                }
                SetBarSprite(unit);
            }
        }
    }

    private void SetBarSprite(GameObject o)
    {
        var slider = o.transform.Find("HealBar")?.Find("slider");
        var r = slider != null ? slider.GetComponentInChildren<SpriteRenderer>() : null;
        if (r != null && imgHealthBar != null) r.sprite = imgHealthBar;
    }

    /// <summary>How many units a defence card stands for: a squad's count from its sheet, else 1.</summary>
    public int GetCantUnits(GameObject unit, int level)
    {
        // Expects the template, not a spawned copy, because the name is compared exactly and also
        // forms the sheet's key.
        string id = unit.name;
        if (!MultipleDefenseUnits.Contains(id)) return 1;
        int line = IsMeleeUnit(id) ? 4 : IsRangeUnit(id) || IsTankUnit(id) || IsAssassinUnit(id) ? 5 : -1;
        if (line < 0) return 1;
        // The key joins name and level: Guard at level 3 reads UpgradeGuardDescription3.
        var sheet = StatsManager.instance?.GetLocalizedValue("Upgrade" + id + "Description" + level.ToString(CultureInfo.InvariantCulture));
        if (sheet == null) return 1;
        var lines = sheet.Split(new[] { "\r\n", "\n" }, StringSplitOptions.None);
        if (line >= lines.Length) return 1;
        int colon = lines[line].IndexOf(':');
        // Takes the number after the first colon: "Units: 3" gives 3. A missing colon, text that
        // is not a whole number, or a value below 1 falls back to 1, so a card always yields at
        // least one unit.
        return colon >= 0 && int.TryParse(lines[line][(colon + 1)..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 1;
    }

    public bool IsMeleeUnit(string id) => s_melee.Contains(id);
    public bool IsRangeUnit(string id) => s_range.Contains(id);
    public bool IsTankUnit(string id) => s_tank.Contains(id);
    public bool IsAssassinUnit(string id) => s_assassin.Contains(id);

    /// <summary>Starts the battle.</summary>
    public void SpawnNow()
    {
        Music._instance?.PlayonGamePlayInfinite();
        StartSpawnButton?.GetComponent<StartSpawnMultiplayer>()?.SetActive(false);
        var hub = Manager._instance;
        hub?.ShowBattleMultiplayer();
        if (WallLog != null)
        {
            WallLog.SetHealthBar(true);
            WallLog.onPassive = false;
            WallLog.defenseMode = true;
            SetBarSprite(WallLog.gameObject);
        }
        if (hub != null) hub.objective = wall;
        // Passed to RunClock from Update, together with EndWaves, as the sign that the battle has
        // begun.
        StartWaves = true;
        UpdateSlots();
        // The spawner and the catapult shooter are looked up only here, so Update's null tests
        // keep both idle during preparation.
        barrakSpawner = FindObjectOfType<Set_Barraks>();
        if (barrakSpawner != null && On(castle.barracks)) barrakSpawner.SpawnBarrak();
        catapultShooter = FindObjectOfType<Set_Catapult>();
        if (catapultShooter != null && On(castle.catapult)) catapultShooter.ResetCatapult();
        WaveSpawnFrame.CountLevelOpen();
        // Both checks are invoked by name, so they must stay parameterless; the same names are
        // used to cancel them.
        InvokeRepeating(nameof(CheckEnemyToWin), 0f, 0.5f);
        InvokeRepeating(nameof(CheckGameOver), 0f, 0.5f);
    }

    protected override void Update()
    {
        // Sends the next barracks group only when the spawner is not counting down and no
        // BarrackSoldier is left in the scene.
        if (On(castle.barracks) && barrakSpawner != null && !barrakSpawner.countTime && FindObjectOfType<BarrackSoldier>() == null)
            barrakSpawner.SpawnBarrak();
        // Fires only when the shooter is not counting down and something tagged EnemyM exists;
        // without that test GetEnemyRandomPosition would return the origin as the target.
        if (On(castle.catapult) && catapultShooter != null && !catapultShooter.countTime
            && GameObject.FindGameObjectsWithTag("EnemyM").Length > 0)
            catapultShooter.ShootTo(GetEnemyRandomPosition());

        WaveSpawnFrame.RunClock(ref TimeLeft, TimeTotal, StartWaves, ref EndWaves);
    }

    public Vector2 GetEnemyRandomPosition()
    {
        var all = GameObject.FindGameObjectsWithTag("EnemyM");
        if (all.Length == 0) return Vector2.Zero;
        var p = all[Random.Range(0, all.Length)].transform.position;
        return new Vector2(p.X, p.Y);
    }

    public void CheckEnemyToWin()
    {
        if (firstGO) { CancelInvoke(nameof(CheckEnemyToWin)); return; }
        // A gate object that is gone counts the same as one with no health left.
        if (WallLog == null || WallLog.currentHeal <= 0f)
        {
            _won = true;
            // Hands over the clean-up and the name of the panel method, so ExitUnit and
            // WinPanelMultiplayer are reached through this helper and not called directly here.
            WaveSpawnFrame.EndTimedWin(this, ref EndWaves, ExitUnit, nameof(WinPanelMultiplayer));
        }
    }

    public void WinPanelMultiplayer()
    {
        WaveSpawnFrame.BackToCastle();
        Manager._instance?.WinGameInfiniteMultiplayer(Revenge);
    }

    public void CheckGameOver()
    {
        // Polled every half second, so the loss can follow the end of the clock by up to that
        // long.
        if (TimeLeft > 0f || firstGO || _won) return;
        EndWaves = true;
        firstGO = true;
        CancelInvoke(nameof(CheckGameOver));
        Manager._instance?.GameOverMultiplayer();
        // A plain attack ends here; only a revenge goes on to the tutorial flag and the attacker's
        // record.
        if (!Revenge) return;
        if (TutorialManager.instance != null) TutorialManager.instance.Lost = true;
        var db = Online;
        if (db == null) return;
        if (db.attacker.revenge_intents < db.RevengeIntents - 1) db.RevengeFailed();
        else db.RevengeSuccess();
    }

    public void ExitUnit()
    {
        WaveSpawnFrame.DestroyTagged("Knight", "EnemyM", "Spawner", "BattleAsset");
        // SetCastle parents the gate under posWall, so clearing its children removes the gate as
        // well.
        WaveSpawnFrame.DestroyChildren(posWall);
    }

    public void UpdateSlots() => WaveSpawnFrame.UpdateSlots();

    public void ResetSpecialUnits() => WaveSpawnFrame.ResetSpecialUnits();

    public void ResetLife() { }

    /// <summary>A castle record from the player's own store.</summary>
    public DataBaseManager.Castle CreateCastleTest() => new()
    {
        gate = new() { level = SaveManager.GetInt("Gateupgrade", 0), type = 1, enable = SaveManager.GetInt("UnlockGatecastelUpgrade", 0) == 1 },
        barracks = new() { level = SaveManager.GetInt("Barraksupgrade", 0), type = 1, enable = SaveManager.GetInt("UnlockBarrackscastelUpgrade", 0) == 1 },
        catapult = new() { level = SaveManager.GetInt("Catapultupgrade", 0), type = 1, enable = SaveManager.GetInt("UnlockCatapultcastelUpgrade", 0) == 1 },
        archers_wall = new() { level = 5, type = 1, enable = true },
    };
}
