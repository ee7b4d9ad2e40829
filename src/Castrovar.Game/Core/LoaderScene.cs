namespace Castrovar.Game;

/// <summary>
/// The start-up bootstrap of the loader scene: writes the save schema (limits and specifications set on the
/// component, defaults for missing keys, a one-time version reset, the growth of the campaign lists and the list
/// of everything that can be upgraded). <see cref="StartGameData"/> runs once per start, after the online phase.
/// </summary>
public class LoaderScene : Behaviour
{
    public int Worlds;
    public int LevelsxWorld;
    public string[] TowerxLevel = Array.Empty<string>();
    public int InvasionsCantMaps, InvasionsMax;
    public int UpgradesMax, UpgradesGateMax, UpgradesBarraksMax, UpgradesArchersMax, UpgradesCatapultMax, UpgradesBankMax;
    public int SlotsMax;
    public int StandardChancesCard;
    public string LostTerrTime = "", BankTime = "", ResetUmbralMin = "", ResetUmbralMax = "";
    public string CardsSpecs = "";
    public string SlotValuesSpecs = "";
    public string SlotEnableSpecs = "";
    public string HardCards = "";
    public string[] Units = Array.Empty<string>();
    public string[] OtherUpgradables = Array.Empty<string>();
    public string[] StartUnits = Array.Empty<string>();
    public string[] SpecialOffers = Array.Empty<string>();
    public int TutorialMaxIndex;

    /// <summary>The application version text of this build.</summary>
    public static string ApplicationVersion =>
        typeof(LoaderScene).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>The store that installed the application; the desktop build installs itself.</summary>
    public static string InstallerName => "desktop";

    private static int GetInt(string k, int d) => SaveManager.GetInt(k, d);
    private static void SetInt(string k, int v) => SaveManager.SetInt(k, v);
    private static string GetString(string k, string d) => SaveManager.GetString(k, d);
    private static void SetString(string k, string v) => SaveManager.SetString(k, v);

    /// <summary>Whether an integer key is missing or holds 0; an entry or a row that cannot be read is never taken for empty.</summary>
    private static bool IsZero(string key) => SaveManager.ReadInt(key, out int v) switch
    {
        SaveManager.IntRead.Missing => !SaveManager.IsSkippedRow(key),
        SaveManager.IntRead.Ok => v == 0,
        _ => false,
    };

    private static void EnsureInt(string key, int value) { if (IsZero(key)) SetInt(key, value); }
    private static void EnsureString(string key, string value) { if (GetString(key, "") == "" && !SaveManager.IsSkippedRow(key)) SetString(key, value); }

    public void StartGameData()
    {
        Log.Info("Installer Name: " + InstallerName);
        if (IsZero("StartNewVersionCV"))
        {
            Log.Info("Reset Version");
            ResetSlots();
            SetTowers();
            SetLevels();
            SetInt("StartNewVersionCV", 1);
        }
        if (GetString("LastVersion", "") != ApplicationVersion)
        {
            ResetNotifications();
            SetString("LastVersion", ApplicationVersion);
        }
        SetInt("InvasionsCantMaps", InvasionsCantMaps);
        SetInt("InvasionsMax", InvasionsMax);
        SetInt("UpgradesMax", UpgradesMax);
        SetInt("UpgradesGateMax", UpgradesGateMax);
        SetInt("UpgradesBarraksMax", UpgradesBarraksMax);
        SetInt("UpgradesArchersMax", UpgradesArchersMax);
        SetInt("UpgradesCatapultMax", UpgradesCatapultMax);
        SetInt("UpgradesBankMax", UpgradesBankMax);
        SetString("ResetUmbralMin", ResetUmbralMin);
        SetString("ResetUmbralMax", ResetUmbralMax);
        SetString("LostTerrTime", LostTerrTime);
        SetString("BankTime", BankTime);
        SetString("Cards", CardsSpecs);
        SetString("SlotValues", SlotValuesSpecs);
        SetString("SlotsEnable", SlotEnableSpecs);
        SetInt("SlotsMax", SlotsMax);
        SetInt("LevelsMax", LevelsxWorld);
        SetInt("StandardChancesCard", StandardChancesCard);
        SetString("HardCards", HardCards);
        Log.Info("StartGameData 1: " + SaveManager.Clip(GetString("Tutorials", "")));
        EnsureString("Tutorials", CreateTutorialIndex());
        if (GetString("SpecialOffers", "") == "" || !SpecialOffersOK()) SetString("SpecialOffers", CreateSpecialOffersIndex());
        SpecialOfferListing.WriteMissingRecords();
        EnsureInt("FinalMode", 0);
        Log.Info("StartGameData 2: " + SaveManager.Clip(GetString("Tutorials", "")));
        EnsureInt("NextMultiplayerType", 0);
        EnsureString("Worlds", NewGame.Worlds);
        EnsureString("Levels", NewGame.Levels);
        EnsureString("Towers", NewGame.Towers);
        CheckWorlds();
        SetUpgradablesString();
        Select_Upgrade.WriteAllBattleFlags();
        if (GetString("Missions1", "") == "" && IsZero("LevelOpen")) SetString("Missions1", "1-1");
        for (int i = 2; i <= 10; i++) EnsureString("Missions" + i, "");
        string[] starters = { "MilitiaUnit", "LightArcher", "LightGolem" };
        for (int i = 1; i <= 3; i++)
            if (GetString("SUSlot" + i, "Blocked") == "Blocked") SetString("SUSlot" + i, starters[i - 1]);
        // Slots 4 to 6 of the attack deck and the whole defence deck are created locked when missing; a slot
        // bought or filled since an earlier start keeps its value.
        for (int i = 4; i <= 6; i++)
            if (GetString("SUSlot" + i, "Blocked") == "Blocked") SetString("SUSlot" + i, "Blocked");
        for (int i = 1; i <= 6; i++)
            if (GetString("SUDSlot" + i, "Blocked") == "Blocked") SetString("SUDSlot" + i, "Blocked");
        CheckUnits();
        SetInt("EventBoss1HealthInit", 500000);
        SetInt("EventBoss2HealthInit", 5000);
        SetInt("EventBoss3CastlesInit", 50);
        SetString("EventBossRewardInit", "10000-500-500");
        EnsureString("EventTutorialState", "0|0|0|0");
        if (IsZero("LevelOpen")) SetString("MilitiaUnitCard", "1");
        EnsureString("BoosterBronze", "1");
        EnsureString("BoosterSilver", "0");
        EnsureString("BoosterGold", "0");
        EnsureString("LevelReward", "");
        EnsureInt("LevelOpen", 0);
        EnsureString("DailyReset", "");
        EnsureInt("DailyResetLevel", 0);
        if (IsZero("InfiniteLevel")) SetInt("InfiniteLevel", 1);
        foreach (var k in new[] { "CastleDetroys", "RecoverCities", "RepelInvasions", "CardsSell", "CardsBuys" }) EnsureInt(k, 0);
        Log.Info("StartGameData 4");
    }

    public void ResetSlots()
    {
        Log.Info("ResetSlots");
        SetString("SUSlot1", "MilitiaUnit");
        SetString("SUSlot2", "LightArcher");
        SetString("SUSlot3", "LightGolem");
        if (GetString("SUSlot4", "Blocked") != "Blocked") SetString("SUSlot4", "");
        if (GetString("SUSlot5", "Blocked") != "Blocked") SetString("SUSlot5", "");
    }

    public void SetTowers() => SetString("Towers", NewGame.Towers);

    public void SetLevels()
    {
        var worlds = GetString("Worlds", "");
        if (worlds != "") SetString("Worlds", worlds.Split(',')[0]);
        var levels = GetString("Levels", "");
        if (levels == "") return;
        var kept = new List<string>();
        foreach (var e in levels.Split(','))
        {
            int dash = e.IndexOf('-');
            if (dash < 0 || e[..dash] != "1") continue;
            var rest = e[(dash + 1)..];
            var parts = rest.Split('|');
            if (parts.Length < 2 || !NumberText.TryParseInt(parts[1], out int state))
            {
                Log.Info("SetLevels: malformed entry " + e);
                continue;
            }
            kept.Add("1-" + parts[0] + "|" + Math.Min(state, 2));
        }
        // An older layout with fewer cities in world 1 gets the missing ones back, locked.
        for (int l = 1; l <= LevelsxWorld; l++)
        {
            var id = "1-" + l;
            if (!kept.Any(e => e.StartsWith(id + "|", StringComparison.Ordinal))) kept.Add(id + "|0");
        }
        SetString("Levels", string.Join(",", kept));
    }

    /// <summary>Clears every notification and its records; a run that had already scheduled schedules again from empty records.</summary>
    public void ResetNotifications()
    {
        var notifications = FindObjectOfType<NotificationControl>();
        notifications?.DeleteNotifications();
        notifications?.RescheduleIfCleared();
    }

    public string CreateTutorialIndex()
    {
        Log.Info("CreateTutorialIndex 1");
        var result = TutorialMaxIndex < 1 ? "" : string.Join(",", Enumerable.Range(1, TutorialMaxIndex));
        Log.Info("CreateTutorialIndex 2: " + result);
        return result;
    }

    public bool SpecialOffersOK()
    {
        bool ok = GetString("SpecialOffers", "").Split(',').All(e => e.Contains('|'));
        if (ok) Log.Info("SpecialOffersOK TRUE");
        return ok;
    }

    public string CreateSpecialOffersIndex() => string.Join(",", SpecialOffers.Select(s => s + "|0"));

    /// <summary>
    /// Adds the worlds that are missing. A world is listed when an entry of "Worlds" names it (read tolerantly:
    /// white space and a damaged state are allowed) or when "Levels" already holds its cities; cities and towers
    /// that are already stored are never appended a second time.
    /// </summary>
    public void CheckWorlds()
    {
        Log.Info("CheckWorlds");
        if (Worlds <= 0) return;
        for (int w = 1; w <= Worlds; w++)
        {
            if (WorldIsListed(w)) continue;
            SetString("Worlds", GetString("Worlds", "") + "," + w + "|0");
            SetString("Levels", GetString("Levels", "") + Missing(GetLevelsString(w), GetString("Levels", ""), '|'));
            SetString("Towers", GetString("Towers", "") + Missing(GetTowersString(w), GetString("Towers", ""), ':'));
            CheckIfWorldIsNewAndSet(w);
        }
        // Worlds listed locked at an earlier start open as soon as the world before them has reached its end.
        CampaignProgress.OpenReadyWorlds();
    }

    private static bool WorldIsListed(int w)
    {
        foreach (var e in GetString("Worlds", "").Split(','))
            if (LeadingNumber(e.Split('|')[0]) == w) return true;
        var prefix = NumberText.Of(w) + "-";
        foreach (var e in GetString("Levels", "").Split(','))
            if (e.Trim().StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The whole number a text starts with (white space allowed around it), or -1.</summary>
    private static int LeadingNumber(string text)
    {
        var t = text.Trim();
        int n = 0;
        while (n < t.Length && n < 9 && char.IsAsciiDigit(t[n])) n++;
        return n > 0 && NumberText.TryParseInt(t[..n], out int v) ? v : -1;
    }

    /// <summary>The entries of <paramref name="add"/> (each starting with ",") whose id (the text before <paramref name="sep"/>) is not in <paramref name="stored"/>.</summary>
    private static string Missing(string add, string stored, char sep)
    {
        var have = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in stored.Split(',')) have.Add(e.Split(sep)[0].Trim());
        var sb = new System.Text.StringBuilder();
        foreach (var e in add.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (!have.Contains(e.Split(sep)[0])) sb.Append(',').Append(e);
        return sb.ToString();
    }

    public string GetLevelsString(int world)
    {
        var sb = new System.Text.StringBuilder();
        for (int l = 1; l <= LevelsxWorld; l++) sb.Append(',').Append(world).Append('-').Append(l).Append("|0");
        return sb.ToString();
    }

    public string GetTowersString(int world)
    {
        if (world - 1 >= TowerxLevel.Length) return "";
        var sb = new System.Text.StringBuilder();
        var counts = TowerxLevel[world - 1].Split(',');
        for (int c = 1; c <= counts.Length; c++)
        {
            if (!NumberText.TryParseInt(counts[c - 1].Trim(), out int n)) continue;
            for (int t = 1; t <= n; t++) sb.Append(',').Append(world).Append('-').Append(c).Append('-').Append(t).Append(":250");
        }
        return sb.ToString();
    }

    /// <summary>Opens the appended world when the world before it has reached its last city (see <see cref="CampaignProgress.OpenReadyWorlds"/>).</summary>
    public void CheckIfWorldIsNewAndSet(int worldI) => CampaignProgress.OpenReadyWorlds();

    public void UpdateWorld(string level) => CampaignProgress.UpdateWorld(level);

    public void UpdateLevel(string level, int state) => CampaignProgress.UpdateLevel(level, state);

    public void UpdateMissionsCore(string level) => CampaignProgress.UpdateMissionsCore(level);

    public void SetUpgradablesString()
    {
        SetString("Units", string.Join(",", Units));
        var all = new List<string>(Units);
        all.AddRange(OtherUpgradables);
        for (int w = 1; w <= Worlds; w++)
            for (int l = 1; l <= LevelsxWorld; l++) all.Add("City" + w + "-" + l);
        SetString("UpgradablesObjects", string.Join(",", all));
    }

    public void CheckUnits()
    {
        Log.Info("CheckUnits");
        foreach (var u in Units)
        {
            if (!SaveManager.HasKey(u + "Enable") || GetString(u + "Enable", "") == "")
                SetString(u + "Enable", StartUnits.Contains(u) ? "1" : "0");
            if (!SaveManager.HasKey(u + "Card") || GetString(u + "Card", "") == "")
                SetString(u + "Card", "0");
        }
        for (int i = 1; i <= 6; i++) Log.Info("SUSlot" + i + ": " + SaveManager.Clip(GetString("SUSlot" + i, "")));
        for (int i = 1; i <= 6; i++) Log.Info("SUDSlot" + i + ": " + SaveManager.Clip(GetString("SUDSlot" + i, "")));
    }

    public void AddNewTutorials(int[] tuts)
    {
        if (SaveManager.IsSkippedRow("Tutorials")) return; // a row the start could not read is left as it is
        var seen = new List<string>();
        foreach (var e in GetString("Tutorials", "").Split(','))
            if (e.Length > 0 && !seen.Contains(e)) seen.Add(e);
        var kept = new List<string>();
        foreach (var e in seen)
        {
            Log.Info("Add New Tutorials: " + e);
            if (NumberText.TryParseInt(e, out int n) && n <= TutorialMaxIndex) kept.Add(e);
        }
        foreach (var t in tuts)
        {
            var s = NumberText.Of(t);
            if (!kept.Contains(s)) kept.Add(s);
        }
        SetString("Tutorials", string.Join(",", kept));
    }

    public void UpdateUpgradeSystem()
    {
        void Convert(string id, int max)
        {
            if (GetInt(id + "upgrade1", 0) == 0 && !SecurePrefs.HasKey(id + "upgrade1")) return;
            for (int k = 0; k <= max; k++)
            {
                if (GetInt(id + "upgrade" + k, 0) == 1) SetInt(id + "upgrade", k);
                SaveManager.DeleteKey(id + "upgrade" + k);
            }
        }
        int upMax = GetInt("UpgradesMax", 0);
        foreach (var u in Units) Convert(u, upMax);
        for (int w = 1; w <= Worlds; w++)
            for (int l = 1; l <= LevelsxWorld; l++) Convert("City" + w + "-" + l, upMax);
        Convert("Bank", GetInt("UpgradesBankMax", 0));
    }

    /// <summary>The campaign lists of a new game.</summary>
    public static class NewGame
    {
        public const string Worlds = "1|1-1";

        public static readonly string Levels = string.Join(",", Enumerable.Range(1, 31).Select(l => "1-" + l + "|" + (l is 1 or 11 or 21 ? 1 : 0)));

        /// <summary>Towers per city of world 1 (cities 8, 10, 21, 30 and 31 have none).</summary>
        public static readonly int[] World1Towers = { 2, 2, 2, 2, 1, 2, 4, 0, 4, 0, 2, 2, 4, 3, 3, 2, 2, 1, 1, 3, 0, 4, 2, 2, 2, 2, 2, 2, 2, 0, 0 };

        public static readonly string Towers = string.Join(",",
            World1Towers.SelectMany((n, i) => Enumerable.Range(1, n).Select(t => "1-" + (i + 1) + "-" + t + ":250")));
    }
}
