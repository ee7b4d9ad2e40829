using System.Collections;
using System.Globalization;

namespace Castrovar.Game;

// The end of a battle: wins and defeats of every mode, progress keys, end panels, chests, the reward offer.
public partial class Manager
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static string Str(int v) => v.ToString(Inv);

    /// <summary>Month and year, "M-Y".</summary>
    private static string MonthYear()
    {
        var now = GameClock.Now;
        return Str(now.Month) + "-" + Str(now.Year);
    }

    // ---- list operations ----

    public int GetLevelState(string level) => GetLevelData(level);

    public int GetLevelData(string levelO)
    {
        int state = 0;
        foreach (var entry in SaveManager.GetString("Levels", "").Split(','))
        {
            var f = entry.Split('|');
            if (f[0] == levelO) state = int.Parse(f[1], Inv);
        }
        return state;
    }

    public void UpdateLevel(string level, int state)
    {
        var entries = SaveManager.GetString("Levels", "").Split(',');
        for (int i = 0; i < entries.Length; i++)
            if (entries[i].Split('|')[0] == level) entries[i] = level + "|" + Str(state);
        SaveManager.SetString("Levels", string.Join(",", entries));
    }

    public void UpdateWorld(string level, bool enableNext)
    {
        string world = level.Split('-')[0];
        var entries = SaveManager.GetString("Worlds", "").Split(',');
        bool matched = false;
        for (int i = 0; i < entries.Length; i++)
        {
            var id = entries[i].Split('|')[0];
            if (id == world) { entries[i] = id + "|" + level; matched = true; }
        }
        if (GetLevelData(level) == 1 || enableNext)
        {
            SaveManager.SetString("Worlds", string.Join(",", entries));
            // the newly reached city becomes a core mission
            if (matched) UpdateMissionsCore(level);
        }
    }

    public void UpdateInvasion(string level, int state)
    {
        var entries = SaveManager.GetString("Missions3", "").Split(',');
        for (int i = 0; i < entries.Length; i++)
            if (entries[i].Split('|')[0] == level) entries[i] = level + "|" + Str(state);
        SaveManager.SetString("Missions3", string.Join(",", entries));
    }

    public void UpdateMissionsCore(string level) => AppendToList("Missions1", level);

    /// <summary>Adds to a mission list by the campaign's one list rule (an id already listed is not listed again).</summary>
    private static void AppendToList(string key, string entry) => CampaignProgress.AppendToList(key, entry);

    private static int AddToIntKey(string key, int add, int missing = 0) => SaveManager.AddInt(key, add, missing);

    private static void AddToCountText(string key, int add)
    {
        int v = int.Parse(SaveManager.GetString(key, "0"), Inv) + add;
        SaveManager.SetString(key, Str(v));
    }

    // ---- wins ----

    /// <summary>The common end of a win: finished, game running, panel shown.</summary>
    private void EndWin(GameObject? panel)
    {
        Time.timeScale = 1f;
        FadeIn(panel);
        isFinishing = true;
        SetChange(4);
        HideRewardOffer();
    }

    /// <summary>
    /// A finished battle takes the reward offer off the screen: its buttons do nothing once the battle is over,
    /// and it would stand over the end panel.
    /// </summary>
    private void HideRewardOffer()
    {
        CancelInvoke(nameof(RewardEnable));
        CancelInvoke(nameof(CloseReward));
        Show(panel_reward, false);
    }

    public void WinGame()
    {
        Show(DeniedClick, true);
        SoundTower._instance?.VictorySound();
        if (panel_win != null && panel_win.activeSelf) return;

        string level = SpawnLevel.level;
        int state = GetLevelState(level);
        UpdateLevel(level, 2);
        if (state == 3)
        {
            CheckTriggersMissionsRecover();
        }
        else
        {
            OpenNextCity(level);
        }
        CampaignProgress.OpenReadyWorlds();
        EndWin(panel_win);
    }

    /// <summary>
    /// After city l's conquest (not a retake): the first city after l not yet taken opens (0 becomes 1) and, when it
    /// lies past the world's frontier, becomes the frontier. The frontier only moves forward: a city won behind it
    /// moves nothing back, and a city that a new game opened early (1-11, 1-21) still becomes the frontier when its
    /// turn comes. Cities after l that are taken already (a save whose frontier once fell back) are passed over.
    /// </summary>
    private void OpenNextCity(string level)
    {
        if (!CampaignProgress.TryCity(level, out int world, out int city)) return;
        int n = city + 1;
        string next = CampaignProgress.CityId(world, n);
        while (GetLevelState(next) is CampaignProgress.Owned or CampaignProgress.Lost) next = CampaignProgress.CityId(world, ++n);
        if (GetLevelState(next) == 0) UpdateLevel(next, 1);
        if (n > CampaignProgress.FrontierCity(world)) UpdateWorld(next, false);
    }

    public void WinGameInvasion()
    {
        Show(DeniedClick, true);
        SoundTower._instance?.VictorySound();
        if (panel_win != null && panel_win.activeSelf) return;
        UpdateInvasion(SpawnLevel.world + "-" + SpawnLevel.level, 1);
        CheckTriggersMissionsInvasions();
        EndWin(panel_win);
    }

    public void WinGameInfinite()
    {
        SoundTower._instance?.VictorySound();
        var rewards = FreeRewardsControlSc._instance;
        if (rewards != null) rewards.InfiniteVictories++;
        AddToIntKey("InfiniteLevel", 1);
        CheckTriggers();
        isFinishing = true;
        onBattle = false;
        int streak = rewards != null ? rewards.InfiniteVictories : 0;
        OpenRewardInfinite(streak);
        if (rewards != null && rewards.InfiniteVictories == infiniteRewardCant) rewards.InfiniteVictories = 0;
        Show(panel_reward, false);
    }

    public void CheckTriggers()
    {
        int level = SaveManager.GetInt("InfiniteLevel", 1);
        var menu = FindObjectOfType<Menu_Manager>();

        if (SaveManager.GetInt("ShowRateByReward", 0) == 0)
        {
            if (level % 15 == 0) menu?.EnableRateButton(); else menu?.DisableRateButton();
        }
        else if (SaveManager.GetInt("ShowIGFollowByReward", 0) == 0)
        {
            if (level % 15 == 0) menu?.EnableFollowIGButton(); else menu?.DisableFollowIGButton();
        }

        float r = Random.value;
        if (infiniteLevelFreeVideo == 0) infiniteLevelFreeVideo = level;
        if (infiniteLevelFreeVideo + 2 != level) menu?.DisableVideoXRewardButton();
        else if (r < 0.5f)
        {
            menu?.EnableVideoXRewardButton();
            infiniteLevelFreeVideo = level;
        }
        else infiniteLevelFreeVideo++;

        if ((level - 1) % 10 == 0) AppendToList("Missions5", Str(level) + "|1");
        MissionLists.MarkHordesWon();

        ModeOf<WaveSpawnManagerInfinite>()?.StartDeriva();
    }

    public void WinGameInfiniteMultiplayer(bool revenge)
    {
        SoundTower._instance?.VictorySound();
        var rewards = FreeRewardsControlSc._instance;
        if (rewards != null) rewards.MultiplayerVictories++;
        if (!revenge) CheckTriggersMissionsCastleMultiplayer();
        isFinishing = true;
        OpenRewardMultiplayer();
    }

    public void WinGameEvent(int eventID)
    {
        SoundTower._instance?.VictorySound();
        CheckTriggersEvents(eventID);
        isFinishing = true;
        OpenRewardEvent(eventID);
    }

    /// <summary>Number of stages of the second boss event (its bosses and health factors).</summary>
    public const int EventBoss2Stages = 7;

    public void CheckTriggersEvents(int eventID)
    {
        switch (eventID)
        {
            case 1:
            {
                var f = EventRecords.Fields(1);
                int health = SaveManager.GetInt("EventBoss1HealthInit", 0) + 10 * SaveManager.GetInt("InfiniteLevel", 1);
                SaveManager.SetString("EventBoss1Data", MonthYear() + "|" + Str(health) + "|0|" + f[3]);
                break;
            }
            case 2:
            {
                var f = EventRecords.Fields(2);
                int n = EventRecords.IntField(f[1]);
                if (n >= EventBoss2Stages)
                {
                    // every boss beaten (or a stage past the table): the next round starts at the first boss
                    int health = SaveManager.GetInt("EventBoss2HealthInit", 0) + 2 * SaveManager.GetInt("InfiniteLevel", 1);
                    SaveManager.SetString("EventBoss2Data", MonthYear() + "|0|" + Str(health) + "|" + f[3]);
                }
                else
                {
                    SaveManager.SetString("EventBoss2Data", f[0] + "|" + Str(n + 1) + "|" + f[2] + "|" + f[3]);
                }
                break;
            }
            case 3:
            {
                Log.Info("Event 3 Data: " + SaveManager.GetString("EventBoss3Data", EventRecords.DefaultRecord3));
                var f = EventRecords.Fields(3);
                if (f[4] != "1") break;
                int destroyed = EventRecords.IntField(f[1]) + 1;
                SaveManager.SetString("EventBoss3Data", MonthYear() + "|" + Str(destroyed) + "|" + f[2] + "|" + f[3] + "|" + f[4]);
                break;
            }
        }
    }

    public void CheckTriggersMissionsRecover()
    {
        int n = AddToIntKey("RecoverCities", 1);
        if (n % 10 == 0) AppendToList("Missions9", "RecoverCities" + Str(n) + "|1");
    }

    public void CheckTriggersMissionsInvasions()
    {
        int n = AddToIntKey("RepelInvasions", 1);
        if (n % 10 == 0) AppendToList("Missions9", "Invasions" + Str(n) + "|1");
    }

    public void CheckTriggersMissionsCastleMultiplayer()
    {
        int n = AddToIntKey("CastleDetroys", 1);
        // the missions list knows these feats as "CastleDestroys" + n
        if (n is 10 or 100 or 1000) AppendToList("Missions9", "CastleDestroys" + Str(n) + "|1");
        CheckTriggersEvents(3);
    }

    public void CheckTriggersRevenge() { }

    public void showAd() { }

    // ---- defeats ----

    private void EndDefeat()
    {
        Show(DeniedClick, true);
        Show(panel_Over, true);
        Music._instance?.PlayonGameDefeat();
        SetChange(3);
        isFinishing = true;
        HideRewardOffer();
        Invoke(nameof(settimeslacezero), 1f);
    }

    public void GameOver()
    {
        EndDefeat();
        var rewards = FreeRewardsControlSc._instance;
        if (infinite && rewards != null) rewards.InfiniteVictories = 0;
        if (TutorialManager.instance != null) TutorialManager.instance.Lost = true;
    }

    public void GameOverInvasion() => EndDefeat();

    public void GameOverMultiplayer() => EndDefeat();

    // ---- end panels ----

    /// <summary>Opens an end panel unless it is already shown; false when it was.</summary>
    private bool OpenEndPanel(GameObject? panel, Action? before = null)
    {
        if (panel != null && panel.activeSelf) return false;
        Show(DeniedClick, true);
        before?.Invoke();
        FadeIn(panel);
        Time.timeScale = 1f;
        SetChange(4);
        HideRewardOffer();
        return true;
    }

    private static T? PanelPart<T>(GameObject? panel) where T : class =>
        panel != null ? panel.GetComponentInChildren<T>(true) : null;

    public void OpenRewardInfinite(int cant)
    {
        OpenEndPanel(panel_infinite_reward, () =>
        {
            var streak = PanelPart<PanelInfiniteReward>(panel_infinite_reward);
            if (streak != null) streak.cantWavesTo = cant;
        });
    }

    public void OpenRewardMultiplayer()
    {
        if (OpenEndPanel(panel_multiplayer_reward)) Invoke(nameof(settimeslacezero), 1f);
    }

    public void OpenRewardMultiplayerAcc(int cant)
    {
        bool opened = OpenEndPanel(panel_win, () =>
        {
            var streak = PanelPart<PanelInfiniteReward>(panel_win);
            if (streak != null) streak.cantWavesTo = cant;
        });
        var rewards = FreeRewardsControlSc._instance;
        if (opened && rewards != null && rewards.MultiplayerVictories == infiniteRewardCant) rewards.MultiplayerVictories = 0;
    }

    public void OpenRewardEvent(int EventID)
    {
        bool opened = OpenEndPanel(panel_infinite_reward, () =>
        {
            if (EventID != 2) return;
            var panel = PanelPart<PanelEventReward>(panel_infinite_reward);
            if (panel != null) panel.cantWavesTo = EventRecords.IntField(EventRecords.Fields(2)[1]) + 1;
        });
        if (opened) Invoke(nameof(settimeslacezero), 1f);
    }

    public void CloseRewardInfinite()
    {
        SoundTower._instance?.Click();
        FadeOut(panel_infinite_reward);
        Show(DeniedClick, false);
        TutorialManager.instance?.Search(false);
    }

    public void CloseRewardMultiplayer()
    {
        FadeOut(panel_multiplayer_reward);
        Show(DeniedClick, false);
        TutorialManager.instance?.Search(false);
    }

    public void CloseRewardMultiplayerAcc()
    {
        FadeOut(panel_win);
        Show(DeniedClick, false);
    }

    public void CloseRewardEvent(int EventID)
    {
        if (EventID == 3)
        {
            var menu = FindObjectOfType<Menu_Manager>();
            if (menu != null) Show(menu.eventConfirmPanel, false);
            foreach (var btn in FindObjectsOfType<EventBtn>())
                if (btn.EventID == 3) btn.gameObject.SetActive(false);
        }
        else FadeOut(panel_infinite_reward);
        Show(DeniedClick, false);
    }

    public void LoadNextEvent()
    {
        CloseRewardEvent(1);
        FindObjectOfType<Menu_Manager>()?.OpenEvent(9, 2);
    }

    // ---- the ways out of the end and pause panels, through the scene's menu hub ----

    private static Menu_Manager? Menus()
    {
        var menu = FindObjectOfType<Menu_Manager>();
        if (menu == null) Log.Error("The battle scene has no menu hub to leave through");
        return menu;
    }

    /// <summary>Back to the home castle (from the home castle itself: the level starts again).</summary>
    public void ExitToCastle() => Menus()?.SelectGame(false);

    /// <summary>Back to the city map of the battle's world (the world of the city fought for, or of the invasion).</summary>
    public void ExitToMap()
    {
        string world = SpawnLevel.level.Contains('-') ? SpawnLevel.level.Split('-')[0] : SpawnLevel.world;
        if (string.IsNullOrEmpty(world)) world = "1";
        Menus()?.SelectLV(world);
    }

    /// <summary>Plays the conquest battle again behind the closing gate curtain.</summary>
    public void Restart() => Menus()?.Restart();

    /// <summary>Gives up the home castle's level: the win streak is lost and the castle starts the level again.</summary>
    public void SurrenderInfinite() => Menus()?.SurrenderInfinite();

    /// <summary>Leaves an attack or revenge battle for the home castle.</summary>
    public void ExitMultiplayer() => Menus()?.ExitMultiplayer();

    // ---- chests ----

    private void GiveChest(int type, int gold, int gems, int coins)
    {
        SoundTower._instance?.Click();
        AddToCountText("ChestLevel" + Str(type), 1);
        var menu = FindObjectOfType<Menu_Manager>();
        if (menu == null) return;
        menu.OpenChest(type, gold, gems, coins, gameObject);
        // Closing the chest panel after a battle returns to the home castle; a scene without that panel goes
        // there at once, so the chest button never leaves the player on a finished battlefield.
        if (!infinite && menu.panelChestOpen == null) menu.SelectGame(false);
    }

    internal static int StreakChestGold() => SaveManager.GetInt("InfiniteLevel", 1) / 10 * 10 + 10;

    public void OpenChestConquest()
    {
        int city = int.Parse(SpawnLevel.level.Split('-')[1], Inv);
        GiveChest(1, 100 * city, 0, 0);
    }

    public void OpenChestInfinite(int chestType)
    {
        CloseRewardInfinite();
        GiveChest(chestType, StreakChestGold(), 0, 0);
    }

    public void OpenChestMultiplayer(int chestType)
    {
        CloseRewardMultiplayer();
        var db = FindObjectOfType<DataBaseManager>();
        if (db == null) return;
        int loot;
        var spawner = ModeOf<WaveSpawnManagerInfiniteMultiplayer>();
        if (spawner != null && spawner.Revenge)
        {
            if (db.attacker is null) return;
            loot = db.attacker.resources_lost;
            db.RevengeSuccess();
        }
        else
        {
            if (!db.matches.TryGetValue(db.activeMatchID, out var opponent) || opponent.resources.Length == 0) return;
            loot = AttackLoot(opponent);
            db.AttackedSuccess(loot);
        }
        GiveChest(chestType, loot, 0, 0);
    }

    /// <summary>The loot of an attack: half the opponent's gold, 10000 from a balance of 20000 on.</summary>
    public static int AttackLoot(DataBaseManager.User opponent)
    {
        var gold = opponent.resources[0];
        int balance = gold.total - gold.cost;
        return balance >= 20000 ? 10000 : balance / 2;
    }

    public void OpenChestMultiplayerAccReward(int chestType)
    {
        CloseRewardMultiplayerAcc();
        GiveChest(chestType, StreakChestGold(), 0, 0);
    }

    public void OpenChestEventReward(int EventID)
    {
        CloseRewardEvent(EventID);
        var (gold, gems, coins) = EventID is >= 1 and <= 3 ? EventRecords.RewardOf(EventID) : (0, 0, 0);
        GiveChest(5, gold, gems, coins);
    }

    public void OpenChestMission(int reward, int chestType) => GiveChest(chestType, reward, 0, 0);

    // ---- the reward offer ----

    public void startRewardDelay()
    {
        if (isFinishing || rewardOffer.Length == 0) return;
        CancelInvoke(nameof(RewardEnable));
        int v = rewardOffer[Random.Range(0, rewardOffer.Length)];
        Invoke(nameof(RewardEnable), Time.deltaTime * 15f * v);
    }

    /// <summary>
    /// Shows the reward offer for 40 s. Only a video pays it, so without one to show (videos switched off in the
    /// settings) no offer is made and the cycle ends.
    /// </summary>
    public void RewardEnable()
    {
        if (isFinishing || !RewardedVideo.Available()) return;
        CancelInvoke(nameof(RewardEnable));
        CancelInvoke(nameof(CloseReward));
        Show(panel_reward, true);
        SetChange(5);
        Invoke(nameof(CloseReward), 40f);
    }

    public void CloseReward()
    {
        if (isFinishing || panel_reward == null || !panel_reward.activeSelf) return;
        StartCoroutine(HideRewardPanel());
        Time.timeScale = 1f;
        startRewardDelay();
    }

    public IEnumerator HideRewardPanel()
    {
        SetChange(6);
        yield return new WaitForSeconds(0.8f);
        Show(panel_reward, false);
    }

    // ---- booster bonus ----

    public void rewardBooster()
    {
        var spawner = ModeOf<WaveSpawnManagerInfinite>();
        if (spawner == null || boosters.Length == 0) return;
        SaveManager.SetString("LevelReward", SaveManager.GetString("LevelReward", "") + "," + Str(spawner.ActualLevel));
        AddToCountText(boosters[Random.Range(0, boosters.Length)], 1);
    }

    // ---- defence deck ----

    public void CheckTriggersConquer()
    {
        try
        {
            if (SpawnLevel.level != "1-5" || GetLevelState("1-5") != 2) return;
            var db = FindObjectOfType<DataBaseManager>();
            if (db == null || db.multiplayerEnabled) return;
            db.StartDB();
            SetDefenseDeck();
        }
        catch (Exception ex)
        {
            Log.Info("CheckTriggersConquer: " + ex.Message);
        }
    }

    private static readonly string[] s_defenseGifts = { "Militia", "HealerCleric", "AssassinMilitia" };
    private static readonly string[] s_defenseCandidates = { "Militia", "MilitiaUnit", "LightArcher", "LightGolem", "HealerCleric", "AssassinMilitia" };

    public void SetDefenseDeck()
    {
        foreach (var id in s_defenseGifts)
        {
            AddToCountText(id + "Card", 1);
            SaveManager.SetString(id + "Enable", "1");
        }
        var attack = new HashSet<string>();
        int slots = SaveManager.GetInt("SlotsMax", 6);
        for (int i = 1; i <= slots; i++)
        {
            var v = SaveManager.GetString("SUSlot" + Str(i), "");
            if (v.Length > 0) attack.Add(v);
        }
        int k = 1;
        foreach (var c in s_defenseCandidates)
        {
            if (k > 3) break;
            if (attack.Contains(c)) continue;
            SaveManager.SetString("SUDSlot" + Str(k), c);
            k++;
        }
    }
}
