using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Battle;

/// <summary>
/// The shipped game played as a player would: booted on a fresh data folder, into every battle the game can start
/// through the menu hub's entry operations, to a win and to a defeat, and out through the end panels' buttons
/// (clicked with the pointer, so a button hidden under the click blocker fails) back to a scene where play goes on.
/// Any error logged on the way fails the tour, so does a battle start that is not heard while "Sound" is on (the
/// music is switched off, so what the sound output gets is the effects), and a ranged defender that had an enemy
/// to shoot and never shot.
/// </summary>
public sealed class GameTourTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TestGame _game = new();
    private readonly List<string> _errors = new();
    private readonly Action<LogLevel, string> _sink;
    private readonly SoundListener _sound = new();
    private readonly IAudioBackend _savedOutput = AudioOutput.Backend;

    public GameTourTests()
    {
        _sink = (level, message) => { if (level == LogLevel.Error) lock (_errors) _errors.Add(message); };
        Log.AddSink(_sink);
        AudioOutput.Backend = _sound;
        _game.Launch();
        _game.RunToHomeCastle();
        Music._instance!.SetMusic(false); // what the output gets from now on is the effects
        Frames(30);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        AudioOutput.Backend = _savedOutput;
        _game.Dispose();
    }

    /// <summary>Stands in for the sound device: takes the mixed stream every frame and keeps its loudest sample.</summary>
    private sealed class SoundListener : IAudioBackend
    {
        private readonly float[] _buffer = new float[2048 * 2];
        public float Peak;
        public string Name => "tour listener";

        public void Update(AudioMixer mixer)
        {
            mixer.Buffered = true;
            int n;
            while ((n = mixer.Read(_buffer)) > 0)
                for (int i = 0; i < n * 2; i++) Peak = MathF.Max(Peak, MathF.Abs(_buffer[i]));
        }

        public void Shutdown() { }
    }

    /// <summary>
    /// The ranged defenders on the field (city towers, wall archers, walking archers): how long each had an enemy
    /// within its reach, and whether a pooled arrow left it.
    /// </summary>
    private sealed class ShooterWatch
    {
        private readonly Dictionary<Behaviour, float> _aimed = new();
        private readonly HashSet<Behaviour> _shot = new();
        private readonly HashSet<GameObject> _flying = new();

        private static IEnumerable<(Behaviour Shooter, bool HasEnemy)> Shooters()
        {
            foreach (var t in EngineObject.FindObjectsOfType<ArcherTower>()) yield return (t, !t.died && t.enemies.Any(e => e));
            foreach (var w in EngineObject.FindObjectsOfType<ArcherWall>()) yield return (w, w.targetInter != null);
            foreach (var a in EngineObject.FindObjectsOfType<ArcherWalker>())
                yield return (a, !a.isDeadP && a.targetInter != null && Vector3.Distance(a.transform.position, a.targetInter.transform.position) <= a.radiusP);
        }

        public void Frame()
        {
            var shooters = Shooters().ToList();
            foreach (var (s, hasEnemy) in shooters)
                if (hasEnemy) _aimed[s] = _aimed.GetValueOrDefault(s) + GameTourTests.Frame;
            var pool = ObjectPool.SharedInstance;
            if (pool == null) return;
            foreach (var arrow in pool.pooledObjects)
            {
                if (!arrow.activeSelf) { _flying.Remove(arrow); continue; }
                if (!_flying.Add(arrow)) continue;
                // a new flight: it left the nearest shooter
                var from = shooters.Select(x => x.Shooter).OrderBy(x => Vector3.Distance(x.transform.position, arrow.transform.position)).FirstOrDefault();
                if (from != null && Vector3.Distance(from.transform.position, arrow.transform.position) < 1.5f) _shot.Add(from);
            }
        }

        public int Shot<T>() => _shot.Count(s => s is T);

        public void AssertEveryOneFacingAnEnemyShot()
        {
            var silent = _aimed.Where(kv => kv.Value >= 3f && !_shot.Contains(kv.Key))
                .Select(kv => $"{kv.Key.GetType().Name} at {kv.Key.transform.position} had an enemy in reach for {kv.Value:0.0} s and never shot").ToList();
            Assert.True(silent.Count == 0, string.Join("\n", silent));
        }
    }

    // ---- the home castle ----

    [Fact]
    public void Home_castle_win_opens_the_streak_panel_whose_buttons_return_to_the_castle_ready_for_the_next_level()
    {
        foreach (var button in new[] { "Continue", "Chest" })
        {
            int level = SaveManager.GetInt("InfiniteLevel", 1);
            // the chest is offered once the streak is complete: this win completes it
            if (button == "Chest") FreeRewardsControlSc._instance!.InfiniteVictories = Hub.infiniteRewardCant - 1;
            StartHomeLevel();
            RunUntil(() => Hub.panel_infinite_reward!.activeSelf, 120f, KillEnemiesOnTheField);
            Assert.Equal(level + 1, SaveManager.GetInt("InfiniteLevel", 1));
            Click(Hub.panel_infinite_reward!, button);
            Frames(60);
            if (button == "Chest") OpenAndCloseChest();
            AssertHomeCastleReady();
        }
        AssertNoErrors();
    }

    [Fact]
    public void Home_castle_defeat_leads_back_to_the_castle_which_starts_the_level_again()
    {
        int level = SaveManager.GetInt("InfiniteLevel", 1);
        StartHomeLevel();
        var gate = EngineObject.FindObjectOfType<Door>()!;
        RunUntil(() => Hub.panel_Over!.activeSelf, 10f, () => { if (gate && !gate.isDead && gate.currentHeal > 0) gate.TakeDame(100000); });
        Frames(90); // the defeat freezes the game a second later
        Assert.Equal(0f, Time.timeScale);
        Click(Hub.panel_Over!, "Castle");
        Frames(30);
        AssertHomeCastleReady();
        Assert.Equal(level, SaveManager.GetInt("InfiniteLevel", 1));
        StartHomeLevel(); // the same level starts again
        Assert.True(Hub.onBattle);
        AssertNoErrors();
    }

    [Fact]
    public void Home_castle_pause_continues_or_surrenders_to_a_fresh_castle()
    {
        StartHomeLevel();
        Click(Pause(), null);
        Assert.Equal(0f, Time.timeScale);
        Click(Hub.panel_pause!, "Continue");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Hub.panel_pause!.activeSelf);
        Frames(30);
        Click(Pause(), null);
        var before = Hub;
        Click(Hub.panel_pause!, "Surrender");
        Frames(30);
        Assert.NotSame(before, Hub);
        AssertHomeCastleReady();
        AssertNoErrors();
    }

    // ---- a conquest ----

    [Fact]
    public void Conquest_win_chest_leads_home_and_defeat_restarts_behind_the_closing_curtain_or_leads_home()
    {
        // win: the chest button, the chest opened, then back to the castle
        EnterConquest("1-1");
        int goldBefore = Wallet.Balance(Currency.Gold);
        StartBattle();
        Hub.RewardEnable(); // the video-reward offer is up when the battle ends
        Hub.WinGame();
        Frames(40);
        Assert.True(Hub.panel_win!.activeSelf);
        Assert.False(Hub.panel_reward!.activeSelf, "the reward offer leaves with the battle");
        Assert.Equal("2", LevelState("1-1"));
        Click(Hub.panel_win!, "Chest");
        Frames(30);
        OpenAndCloseChest(); // the chest's close leads home
        AssertHomeCastleReady();
        Assert.Equal("0", SaveManager.GetString("ChestLevel1", "0")); // the chest shown is spent
        Assert.Equal(100, Wallet.Balance(Currency.Gold) - goldBefore);

        // defeat: the wonder falls; Restart closes the curtain and plays the city again
        EnterConquest("1-2");
        StartBattle();
        DestroyWonder();
        Click(Hub.panel_Over!, "Restart");
        var curtain = EngineObject.FindObjectOfType<Menu_Manager>()!.ControlGate!;
        Assert.Equal(2, curtain.GetInteger("Change"));
        Frames(45);
        var left = curtain.transform.Find("Left")!.GetComponent<RectTransform>()!;
        Assert.True(left.anchorMin.X > -0.1f, "the curtain's wing has slid in over the field");
        var first = Hub;
        RunUntil(() => Manager._instance != null && Manager._instance != first && SceneManager.GetActiveScene().buildIndex == Menu_Manager.ConquestIndex, 5f);
        Frames(10);
        Assert.False(Manager.isFinishing);
        Assert.Equal("1-2", SpawnLevel.level);
        StartBattle();

        // a second defeat, and home from it
        DestroyWonder();
        Click(Hub.panel_Over!, "Home");
        Frames(30);
        AssertHomeCastleReady();
        AssertNoErrors();
    }

    [Fact]
    public void Conquest_pause_offers_continue_restart_and_home()
    {
        EnterConquest("1-1");
        StartBattle();
        Click(Pause(), null);
        Assert.Equal(0f, Time.timeScale);
        Click(Hub.panel_pause!, "Continue");
        Assert.Equal(1f, Time.timeScale);
        Click(Pause(), null);
        var first = Hub;
        Click(Hub.panel_pause!, "Restart");
        RunUntil(() => Manager._instance != null && Manager._instance != first, 5f);
        Frames(10);
        Assert.Equal(Menu_Manager.ConquestIndex, SceneManager.GetActiveScene().buildIndex);
        Click(Pause(), null);
        Click(Hub.panel_pause!, "Home");
        Frames(30);
        AssertHomeCastleReady();
        AssertNoErrors();
    }

    [Fact]
    public void A_damaged_conquest_tower_repairs_through_its_confirmation_or_cancels_back_to_play()
    {
        SaveManager.SetInt("StarFree", 5000);
        EnterConquest("1-1");
        StartBattle();
        var tower = EngineObject.FindObjectsOfType<ArcherTower>().FirstOrDefault();
        Assert.NotNull(tower);
        tower!.TakeDame(Math.Max(1, (int)(tower.maxHeal / 2)));
        Frames(2);
        Assert.True(tower.RepairBtn!.activeSelf);

        TapWorld(tower.RepairBtn!.transform.position);
        Assert.True(Hub.panel_repair_confirmation!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Click(Hub.panel_repair_confirmation!, "Cancel");
        Assert.False(Hub.panel_repair_confirmation!.activeSelf);
        Assert.False(Hub.DeniedClick!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(tower.currentHeal < tower.maxHeal);

        int spent = SaveManager.GetInt("Cost", 0);
        TapWorld(tower.RepairBtn!.transform.position);
        int price = tower.RepairCost;
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Hub.panel_repair_confirmation!.transform.Find("Price")!.GetComponent<Text>()!.text);
        Click(Hub.panel_repair_confirmation!, "Confirm");
        Assert.Equal(tower.maxHeal, tower.currentHeal);
        Assert.Equal(spent + price, SaveManager.GetInt("Cost", 0));
        Assert.False(Hub.DeniedClick!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        AssertNoErrors();
    }

    [Fact]
    public void In_a_conquest_the_towers_and_a_deployed_walking_archer_shoot_the_wave()
    {
        EnterConquest("1-2");
        _watch = new ShooterWatch();
        StartBattle();
        Assert.NotEmpty(EngineObject.FindObjectsOfType<ArcherTower>());
        // The player drops a walking archer of the starter deck in front of the first enemy on the field.
        EnemyController? first = null;
        RunUntil(() => (first = EngineObject.FindObjectsOfType<EnemyController>().FirstOrDefault(e => e.onLevel && e.currentHeal > 0)) != null, 30f);
        var card = Hub.DeckInfoActive!.GetComponentsInChildren<DeployCard>().First(c => c.Row.KeyId == "LightArcher");
        Click(card.gameObject, null);
        var drop = Camera.main!.WorldToScreenPoint(first!.transform.position + new Vector3(1.5f, 0, 0));
        var input = _game.World.Input;
        input.SetButton(0, true);
        input.MousePosition = new Vector2(drop.X, drop.Y);
        Frames(3);
        input.SetButton(0, false);
        Frames(2);
        Assert.True(card.countTime, "the archer was placed");
        _sound.Peak = 0;
        for (int i = 0; i < 60 * 60 && !(_watch.Shot<ArcherTower>() > 0 && _watch.Shot<ArcherWalker>() > 0) && !Manager.isFinishing; i++) Frames(1);
        Assert.True(_watch.Shot<ArcherWalker>() > 0, "the walking archer shot");
        Assert.True(_watch.Shot<ArcherTower>() > 0, "a tower shot");
        AssertEffectsHeard("the battle's shots");
        _watch.AssertEveryOneFacingAnEnemyShot();
        _watch = null;
        Click(Pause(), null);
        Click(Hub.panel_pause!, "Home");
        Frames(30);
        AssertHomeCastleReady();
        AssertNoErrors();
    }

    // ---- an invasion ----

    [Fact]
    public void Invasion_win_and_defeat_both_lead_back_to_the_castle()
    {
        foreach (var win in new[] { true, false })
        {
            EnterInvasion();
            StartBattle();
            if (win) Hub.WinGameInvasion(); else Hub.GameOverInvasion();
            Frames(90);
            var panel = win ? Hub.panel_win! : Hub.panel_Over!;
            Assert.True(panel.activeSelf);
            Click(panel, win ? "Continue" : "Home");
            Frames(30);
            AssertHomeCastleReady();
        }
        AssertNoErrors();
    }

    // ---- the boss events ----

    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 9)]
    public void A_boss_event_on_a_save_without_its_record_is_fought_won_and_left_through_every_reward_button(int eventID, int scene)
    {
        var record = "EventBoss" + eventID + "Data";
        Assert.Equal("", SaveManager.GetString(record, "")); // a fresh save holds no event record
        foreach (var button in eventID == 1 ? new[] { "Continue", "Chest", "NextEvent" } : new[] { "Continue", "Chest" })
        {
            SaveManager.DeleteKey(record); // a beaten boss stays beaten for the month: each fight starts on a save without the record
            if (eventID == 2 && button == "Chest")
            {
                // event 2 offers its chest only for the seventh boss of the month (before it, only the way home)
                var now = GameClock.Now;
                SaveManager.SetString(record, now.Month + "-" + now.Year + "|6|5000|10010-501-501");
            }
            EnterEvent(scene, eventID);
            var boss = EngineObject.FindObjectOfType<WaveSpawnManagerEvent>()!.enemy!.GetComponent<EnemyController>()!;
            Assert.True(boss.currentHeal > 0f, $"the boss starts with health from its freshly written record ({SaveManager.GetString(record, "")}, {boss.currentHeal}/{boss.maxHeal})");
            StartBattle();
            Frames(120);
            Assert.False(Hub.panel_infinite_reward!.activeSelf, "the event is not won at once");
            RunUntil(() => Hub.panel_infinite_reward!.activeSelf, 10f, () => { if (boss && boss.onLevel && boss.currentHeal > 0) boss.TakeDamePhysic(10_000_000, true, false); });
            Frames(90); // the reward panel freezes the game a second later
            Click(Hub.panel_infinite_reward!, button);
            Frames(30);
            if (button == "Chest") OpenAndCloseChest();
            if (button == "NextEvent")
            {
                RunUntil(() => SceneManager.GetActiveScene().buildIndex == 9 && EngineObject.FindObjectOfType<WaveSpawnManagerEvent>() != null, 5f);
                Frames(10);
                Assert.Equal(2, EngineObject.FindObjectOfType<WaveSpawnManagerEvent>()!.eventID);
                Assert.True(Hub.StartSpawnButton!.activeSelf, "event 2 is ready to fight");
                Click(Pause(), null);
                Click(Hub.panel_pause!, "Home");
                Frames(30);
            }
            AssertHomeCastleReady();
        }
        AssertNoErrors();
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 9)]
    public void A_lost_boss_event_and_its_pause_lead_back_to_the_castle(int eventID, int scene)
    {
        EnterEvent(scene, eventID);
        StartBattle();
        Click(Pause(), null);
        Click(Hub.panel_pause!, "Continue");
        var spawner = EngineObject.FindObjectOfType<WaveSpawnManagerEvent>()!;
        RunUntil(() => Hub.panel_Over!.activeSelf, spawner.TimeTotal + 5f); // the clock runs out
        Frames(90);
        Click(Hub.panel_Over!, "Home");
        Frames(30);
        AssertHomeCastleReady();
        AssertNoErrors();
    }

    // ---- helpers ----

    private static Manager Hub => Manager._instance ?? throw new InvalidOperationException("no battle hub in scene " + SceneManager.GetActiveScene().name);

    private ShooterWatch? _watch;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _game.World.Step(Frame);
            AudioOutput.Update();
            _watch?.Frame();
        }
    }

    private void RunUntil(Func<bool> done, float seconds, Action? eachFrame = null)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++)
        {
            eachFrame?.Invoke();
            Frames(1);
        }
        Assert.True(done(), "timed out in scene " + SceneManager.GetActiveScene().name);
    }

    /// <summary>Clicks a button with the pointer: <paramref name="name"/> is a child of <paramref name="parent"/> (null: the parent itself).</summary>
    private void Click(GameObject parent, string? name)
    {
        var target = name is null ? parent : parent.transform.Find(name)?.gameObject;
        Assert.True(target != null, $"{parent.name} has no button {name}");
        Assert.True(target!.activeInHierarchy, $"{target.name} is not shown");
        ClickAt(target.GetComponent<RectTransform>()!.screenRect.center);
    }

    /// <summary>The chest panel is up: tap the chest open, then close the panel.</summary>
    private void OpenAndCloseChest()
    {
        var panel = EngineObject.FindObjectOfType<Menu_Manager>()!.panelChestOpen!;
        Assert.True(panel.activeSelf, "the chest panel shows the chest");
        Click(panel, "Box/Graphic/Icon");
        Frames(30);
        Click(panel, "Box/Close");
        Frames(30);
    }

    private void TapWorld(Vector3 world)
    {
        var screen = Camera.main!.WorldToScreenPoint(world);
        ClickAt(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Presses the pointer at a screen point (pixels from the bottom-left) for a frame and lets it go.</summary>
    private void ClickAt(Vector2 at)
    {
        var input = _game.World.Input;
        input.MousePosition = at;
        input.SetButton(0, true);
        Frames(1);
        input.SetButton(0, false);
        Frames(1);
    }

    private static GameObject Pause() => GameObject.Find("UI/Pause") ?? Hub.transform.root.Find("UI/Pause")!.gameObject;

    private void StartBattle()
    {
        var start = Hub.StartSpawnButton!;
        _sound.Peak = 0;
        Click(start, null);
        Frames(10);
        Assert.False(Manager.isFinishing);
        AssertEffectsHeard("the battle's start in scene " + SceneManager.GetActiveScene().name);
    }

    /// <summary>While "Sound" is on, both effect players sound and the output got something since the last mark.</summary>
    private void AssertEffectsHeard(string what)
    {
        if (SaveManager.GetInt("Sound", 1) != 1) return;
        Assert.False(SoundTower._instance!._audio!.mute, "the effect player is muted while \"Sound\" is on");
        Assert.False(Sound_Enemy._instance!._audio!.mute, "the enemy sound player is muted while \"Sound\" is on");
        Assert.True(_sound.Peak > 0.02f, what + " is not heard");
    }

    private void StartHomeLevel()
    {
        Assert.Equal(Menu_Manager.HomeCastleScene, SceneManager.GetActiveScene().name);
        StartBattle();
        Assert.True(Hub.onBattle, "the home castle's level is under way");
    }

    private static void KillEnemiesOnTheField()
    {
        foreach (var enemy in EngineObject.FindObjectsOfType<EnemyController>())
            if (enemy.onLevel && enemy.currentHeal > 0) enemy.TakeDamePhysic(100000, true, false);
        foreach (var flyer in EngineObject.FindObjectsOfType<FlyController>())
            if (flyer.currentHeal > 0) flyer.TakeDamePhysic(100000);
    }

    private void DestroyWonder()
    {
        Hub.RewardEnable(); // the video-reward offer is up when the battle ends
        var wonder = EngineObject.FindObjectOfType<Wonder>()!;
        RunUntil(() => Hub.panel_Over!.activeSelf, 5f, () => { if (!wonder.isDead) wonder.TakeDame(10_000_000); });
        Frames(90);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Hub.panel_reward!.activeSelf, "the reward offer leaves with the battle");
    }

    private static string LevelState(string city) =>
        SaveManager.GetString("Levels", "").Split(',').Select(e => e.Split('|')).Where(f => f[0] == city).Select(f => f[1]).LastOrDefault() ?? "";

    private void EnterConquest(string city)
    {
        // a city marker writes the hand-over record; the menu hub loads the conquest scene
        SpawnLevel.type = 2;
        SpawnLevel.level = city;
        EngineObject.FindObjectOfType<Menu_Manager>()!.LoadGame();
        RunUntil(() => SceneManager.GetActiveScene().buildIndex == Menu_Manager.ConquestIndex && Manager._instance != null, 5f);
        Frames(10);
    }

    private void EnterInvasion()
    {
        // an invasion marker writes the record and loads the invasion scene
        SpawnLevel.type = 3;
        SpawnLevel.level = "1";
        SpawnLevel.world = "1";
        SceneManager.LoadScene(Menu_Manager.InvasionIndex);
        RunUntil(() => SceneManager.GetActiveScene().buildIndex == Menu_Manager.InvasionIndex && Manager._instance != null, 5f);
        Frames(10);
    }

    private void EnterEvent(int scene, int eventID)
    {
        EngineObject.FindObjectOfType<Menu_Manager>()!.OpenEvent(scene, eventID);
        RunUntil(() => SceneManager.GetActiveScene().buildIndex == scene && EngineObject.FindObjectOfType<WaveSpawnManagerEvent>() != null, 5f);
        Frames(10);
    }

    private void AssertHomeCastleReady()
    {
        RunUntil(() => SceneManager.GetActiveScene().name == Menu_Manager.HomeCastleScene && Manager._instance != null, 5f);
        Frames(40); // the castle's controls come back once the online phase is done
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Hub.DeniedClick!.activeSelf, "no click blocker left over");
        Assert.True(Hub.StartSpawnButton!.activeInHierarchy, "the level button is there to play on");
        Assert.False(Hub.panel_infinite_reward!.activeSelf || Hub.panel_Over!.activeSelf || Hub.panel_pause!.activeSelf);
    }

    private void AssertNoErrors()
    {
        lock (_errors) Assert.True(_errors.Count == 0, "errors logged:\n" + string.Join("\n", _errors));
    }
}
