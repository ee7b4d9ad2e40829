using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Economy;

/// <summary>The boss-event buttons, their confirmation and the gem bank in the shipped home castle, played with the pointer and keys.</summary>
public sealed class HomeEventsPlayTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Launches on March 3rd 2027 (event 1's window), once to settle the store, then again with <paramref name="save"/> written in between.</summary>
    private void Launch(Action save, int day = 3)
    {
        _game.Now = new DateTime(2027, 3, day, 12, 0, 0);
        Start();
        SaveManager.SetString("Tutorials", TestGame.TutorialsDone); // a player past the tutorial: no step covers the castle
        save();
        SaveManager.PersistPoint();
        _game.Quit();
        Start();
        Frames(60); // the online phase unlocks the castle's controls
    }

    /// <summary>A launch on the test's clock (a fresh world starts with the device clock).</summary>
    private void Start()
    {
        _game.World = World.Reset();
        GameClock.NowProvider = () => _game.Now;
        Assert.True(GameBoot.Start(_game.Dir));
        _game.RunToHomeCastle();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _game.World.Step(Frame);
    }

    private void ClickAt(Vector2 at)
    {
        var input = _game.World.Input;
        input.MousePosition = at;
        input.SetButton(0, true);
        Frames(1);
        input.SetButton(0, false);
        Frames(1);
    }

    private void Click(GameObject target)
    {
        Assert.True(target.activeInHierarchy, target.name + " is not shown");
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        ClickAt(target.GetComponent<RectTransform>()!.screenRect.center);
    }

    private void Tap(GameObject worldObject)
    {
        var p = Camera.main!.WorldToScreenPoint(worldObject.transform.position);
        ClickAt(new Vector2(p.X, p.Y));
    }

    private void Escape()
    {
        _game.World.Input.SetKey(KeyCode.Escape, true);
        Frames(1);
        _game.World.Input.SetKey(KeyCode.Escape, false);
        Frames(1);
    }

    private static Menu_Manager Hub => EngineObject.FindObjectOfType<Menu_Manager>()!;

    private static EventBtn Button(int id) => EngineObject.FindObjectsOfType<EventBtn>(true).Single(b => b.EventID == id);

    private static void Gold(int balance)
    {
        SaveManager.SetInt(Wallet.GoldEarned, balance + 1000);
        SaveManager.SetInt(Wallet.GoldSpent, 1000);
    }

    [Fact]
    public void An_event_in_its_window_is_confirmed_for_its_gold_and_its_battle_loads()
    {
        Launch(() => SaveManager.SetInt("InfiniteLevel", 25));
        Assert.True(Button(1).gameObject.activeSelf, "event 1 runs on days 1 to 7");
        Assert.False(Button(2).gameObject.activeSelf, "event 2 waits for day 10");
        Assert.StartsWith("3-2027|500250|500250|", SaveManager.GetString("EventBoss1Data", ""));
        var panel = Hub.eventConfirmPanel!;
        var confirm = panel.GetComponent<ConfirmEventCost>()!;

        // opened and closed by Escape: nothing paid
        Gold(499);
        Tap(Button(1).gameObject);
        Assert.True(panel.activeSelf);
        Assert.Equal((1, 8, 500), (confirm.EventID, confirm.SceneID, confirm.cost));
        Assert.Equal("4 DAYS LEFT", confirm.EventRemaining!.text);
        Assert.Equal("10250", confirm.Rewards[0].text);
        Escape();
        Assert.False(panel.activeSelf);

        // short by one: the not-enough-gold panel, nothing paid
        Tap(Button(1).gameObject);
        Click(confirm.Confirm!.gameObject);
        Assert.False(panel.activeSelf);
        Assert.True(Hub.noGemsPanel!.activeSelf);
        Assert.Equal(499, Wallet.Balance(Currency.Gold));
        Escape();
        Assert.False(Hub.noGemsPanel!.activeSelf);

        // exactly the price: paid once, and the event's battle loads
        Gold(500);
        Tap(Button(1).gameObject);
        Click(confirm.Confirm!.gameObject);
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        for (int i = 0; i < 600 && EngineObject.FindObjectOfType<WaveSpawnManagerEvent>() == null; i++) Frames(1);
        Assert.Equal(8, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, EngineObject.FindObjectOfType<WaveSpawnManagerEvent>()!.eventID);
        Assert.Equal(0, Wallet.Balance(Currency.Gold));
        Frames(20);
        Assert.Equal("500250/500250", EngineObject.FindObjectOfType<EventBossHealth>()!.HealthText!.text); // the battle's boss bar
    }

    [Fact]
    public void Outside_every_window_or_below_level_21_no_event_button_shows_and_event_3_never_does()
    {
        Launch(() => SaveManager.SetInt("InfiniteLevel", 25), day: 22);
        Assert.All(EngineObject.FindObjectsOfType<EventBtn>(true), b => Assert.False(b.gameObject.activeSelf));
        Assert.StartsWith("3-2027|0|56|", SaveManager.GetString("EventBoss3Data", "")); // event 3's record is kept all the same
        Assert.False(Hub.GetEvent3State());
    }

    [Fact]
    public void The_bank_pays_the_time_away_and_a_tap_collects_it_into_the_gems()
    {
        Launch(() =>
        {
            SaveManager.SetInt("InfiniteLevel", 12);
            SaveManager.SetString("Levels", "1-1|2,1-2|2,1-3|2,1-4|1");
            SaveManager.SetInt("GemBank", 4);
            // 150 minutes away, with 60-minute periods on the bank's first sheet: 2 periods of 3 gems
            GemBank.WriteDropDate(new DateTime(2027, 3, 3, 12, 0, 0).ToUniversalTime().AddMinutes(-150));
        });
        Assert.Equal(10, SaveManager.GetInt("GemBank", -1));
        int gems = Wallet.Balance(Currency.Gems);
        var alert = EngineObject.FindObjectOfType<BankAlertControl>()!;
        Frames(70); // its second's check
        Assert.True(alert.collects);
        Assert.Equal("10", alert.GemText!.text);

        Click(alert.gameObject);
        var panel = Hub.panelRecoveredGems!;
        Assert.True(panel.activeSelf);
        Assert.Equal("10", panel.GetComponent<RecoverBank>()!.rewardText!.text);
        Assert.Equal(gems + 10, Wallet.Balance(Currency.Gems));
        Assert.Equal(0, SaveManager.GetInt("GemBank", -1));
        Escape();
        Assert.False(panel.activeSelf);

        // an empty bank offers its upgrade instead, and that page closes by Escape too
        Frames(70);
        Assert.False(alert.collects);
        Click(alert.gameObject);
        Assert.True(Hub.upgradepanelBank!.activeSelf);
        Assert.Equal(gems + 10, Wallet.Balance(Currency.Gems));
        Escape();
        Assert.False(Hub.upgradepanelBank!.activeSelf);
    }

    [Theory]
    [InlineData(false)] // past the tutorial: a tap collects
    [InlineData(true)]  // the bank's tutorial step (its arrow at this button) still to come: the bank's page, gems kept
    public void With_gems_in_the_bank_a_tap_collects_them_unless_the_banks_tutorial_step_is_still_to_come(bool stepDue)
    {
        Launch(() =>
        {
            SaveManager.SetInt("InfiniteLevel", 12);
            SaveManager.SetString("Levels", "1-1|2,1-2|1");
            SaveManager.SetInt("GemBank", 4);
            if (stepDue) SaveManager.SetString("Tutorials", "36");
        });
        int gems = Wallet.Balance(Currency.Gems);
        var alert = EngineObject.FindObjectOfType<BankAlertControl>()!;
        Frames(70);
        Assert.Equal(!stepDue, alert.collects);
        Click(alert.gameObject);
        Assert.Equal(stepDue, Hub.upgradepanelBank!.activeSelf);
        Assert.Equal(!stepDue, Hub.panelRecoveredGems!.activeSelf);
        Assert.Equal(stepDue ? gems : gems + 4, Wallet.Balance(Currency.Gems));
    }

    [Theory]
    [InlineData(150, null)]           // a short time away: no welcome-back
    [InlineData(2 * 24 * 60, "Collect")]
    [InlineData(2 * 24 * 60, "Again")] // the video pays the reward a second time
    public void Back_after_a_day_away_the_home_castle_offers_its_welcome_back_gold_once(int minutesAway, string? button)
    {
        int before = 0;
        Launch(() =>
        {
            GemBank.WriteDropDate(new DateTime(2027, 3, 3, 12, 0, 0).ToUniversalTime().AddMinutes(-minutesAway));
            before = Wallet.Balance(Currency.Gold);
        });
        var panel = Hub.rewardPanelInit!;
        Assert.Equal(button is not null, panel.activeSelf);
        int gold = Wallet.Balance(Currency.Gold);
        Assert.Equal(before + (button is null ? 0 : 100), gold); // the opening pays the reward
        if (button is null) return;
        Assert.Equal("YOU GET 100 GOLD!!!!", panel.GetComponent<PanelReward>()!.TextGems!.GetComponent<Text>()!.text);
        Frames(30);
        Click(panel.transform.Find("Box/" + button)!.gameObject);
        Frames(6 * 60); // a video runs 5 s
        EngineObject.FindObjectOfType<VideoWatchPanel>()?.Close();
        Frames(30);
        Assert.False(panel.activeSelf);
        Assert.Equal(gold + (button == "Again" ? 100 : 0), Wallet.Balance(Currency.Gold));
        Assert.Equal(1f, Time.timeScale);
        _game.Quit();
        Start();
        Frames(60);
        Assert.False(EngineObject.FindObjectOfType<Menu_Manager>()!.rewardPanelInit!.activeSelf); // once per time away
    }

    [Fact]
    public void The_gem_bank_leaves_its_corner_to_the_battle_and_comes_back_when_no_panel_still_hides_it()
    {
        Launch(() => { });
        var bank = Hub.PanelBank!;
        Assert.True(bank.activeSelf);
        Click(Hub.WaveStart!); // the level button starts the castle's battle
        Frames(120);
        var battle = Manager._instance!;
        Assert.True(battle.onBattle);
        Assert.False(bank.activeSelf); // the battle's reward offer comes up in that corner

        // a panel opened meanwhile that hides the bank keeps it hidden past the battle's end, until it closes
        Hub.ShowUpgradeTowers(null);
        battle.HideBattle();
        Assert.False(bank.activeSelf);
        Hub.HideUpgradeTowers();
        Assert.True(bank.activeSelf);
    }

    [Fact]
    public void The_event_board_calls_its_event_by_turns_over_the_field()
    {
        Launch(() => SaveManager.SetInt("InfiniteLevel", 25));
        var calls = Button(1).GetComponent<EventBossBtn>()!;
        var seen = new List<string>();
        for (int i = 0; i < 260; i++)
        {
            Frames(1);
            if (calls.TextEvent is { } t && !t.IsDestroyed && (seen.Count == 0 || seen[^1] != t.GetComponent<TextMesh>()!.text))
            {
                seen.Add(t.GetComponent<TextMesh>()!.text);
                Assert.Same(calls.TextEventPos, t.transform.parent);
            }
        }
        // event 1's two calls, one after the other, each gone before the next comes
        Assert.True(seen.Count >= 3, string.Join(",", seen));
        Assert.Equal(new[] { "BOSS!", "FIGHT!" }, seen.Take(2));
        Assert.True(calls.TextEventPos!.childCount <= 1);
    }
}
