namespace Castrovar.Game;

// The periodic store checks: completion of timed upgrades every 5 s (with their mission entries) and the daily missions, territory and
// invasion checks every 10 s, as chains of one-shot timers on the store object. A malformed stored value is
// logged and its entry skipped; the chain always goes on.
public partial class SaveManager
{
    public const float UpgradeCheckPeriod = 5f;
    public const float DailyCheckPeriod = 10f;

    private static bool s_missionsStarted;
    private static HashSet<string> s_futureDates = new(StringComparer.Ordinal);

    /// <summary>
    /// A stored date later than now (a clock set back, or a damaged save) counts as now and is stored as now, so
    /// the next daily reset comes at most a day later; logged once per key.
    /// </summary>
    private static DateTime NotInFuture(string key, DateTime stored, DateTime now)
    {
        if (stored <= now) return stored;
        if (s_futureDates.Add(key)) Log.Info("CheckMissionsReset: " + key + " lies in the future (" + StoreDates.ToStore(stored) + "); taken as now");
        SetString(key, StoreDates.ToStore(now));
        return now;
    }

    /// <summary>Starts the daily check once per run (the home castle calls it when it first opens).</summary>
    public void StartMissionsCheck()
    {
        if (s_missionsStarted) return;
        s_missionsStarted = true;
        CheckMissionsReset();
    }

    public void CheckGeneralUpgrades()
    {
        try
        {
            UpgradeTimers.Poll(GameClock.Now, (target, id) => TrulyUpgradeExtra(target, id));
        }
        finally
        {
            Invoke(nameof(CheckGeneralUpgrades), UpgradeCheckPeriod);
        }
    }

    /// <summary>
    /// Completes the id's upgrade to <paramref name="indexO"/>: clears its timer, sets the level, has every live
    /// upgrade view re-read the store and runs the upgrade-mission triggers. A level that already reaches the
    /// target is never lowered: the timer is only cleared. Answers whether the level rose.
    /// </summary>
    public bool TrulyUpgradeExtra(int indexO, string nameO) => CompleteUpgrade(indexO, nameO);

    public static bool CompleteUpgrade(int indexO, string nameO)
    {
        SetString(UpgradeTimers.TargetKey(nameO), "0");
        if (UpgradeTimers.Level(nameO) >= indexO) return false;
        SetInt(UpgradeTimers.LevelKey(nameO), indexO);
        // a tree's bought node closes and the next one opens
        if (Select_Upgrade.TreeKeyOf(nameO) is { } tree)
        {
            if (Select_Upgrade.TreeState(tree) < indexO + 1) SetInt(tree, indexO + 1);
            Select_Upgrade.WriteBattleFlags(tree); // what the battles read of the tree
            if (tree == "FireRain") // the home castle's spell button is up already: it takes the new level at once
                foreach (var spell in FindObjectsOfType<Spell_manager>())
                    if (!spell.countTime) spell.CheckUpgrades();
            foreach (var n in FindObjectsOfType<Select_Upgrade>())
            {
                if (n.typeID == nameO && n.index == indexO) n.blockedByTime = false; // its countdown ends at once
                n.Check();
            }
        }
        foreach (var card in FindObjectsOfType<UpgradeUnitExtra>()) card.Check();
        if (nameO.Contains("City", StringComparison.Ordinal)) UpdateTowerHealth(nameO);
        foreach (var b in FindObjectsOfType<Select_Upgrade_Extra>())
        {
            if (b.name == nameO && b.index == indexO && b.blockedByTime) b.blockedByTime = false;
            b.Check();
        }
        foreach (var a in FindObjectsOfType<DeckAlertControl>()) a.CheckCardAlert();
        foreach (var s in FindObjectsOfType<Special_Unit_Slot>()) s.checkAvailable();
        Menu_Manager.CheckTriggersMissions(nameO, UpgradeTimers.Level(nameO));
        return true;
    }

    public static void UpdateTowerHealth(string City)
    {
        var entries = GetString("Towers", "").Split(',');
        string? value = null;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e.Length == 0) continue;
            var fields = e.Split('-');
            if (fields.Length < 2 || "City" + fields[0] + "-" + fields[1] != City) continue;
            value ??= TowerHealthOf(City);
            if (value is null) return; // no usable sheet: the towers keep their health
            int colon = e.IndexOf(':');
            entries[i] = (colon >= 0 ? e[..colon] : e) + ":" + value;
        }
        SetString("Towers", string.Join(",", entries));
    }

    /// <summary>The tower health of a city at its current level: line 4 of "UpgradeCityDescription" + (level − 1).</summary>
    private static string? TowerHealthOf(string City)
    {
        int level = GetInt(City + "upgrade", 0);
        var key = "UpgradeCityDescription" + (level - 1);
        var sheet = StatsManager.instance?.GetLocalizedValue(key);
        var lines = sheet?.Split('\n');
        if (lines is null || lines.Length < 4 || lines[3].IndexOf(':') < 0)
        {
            Log.Info("UpdateTowerHealth: no tower health in " + key);
            return null;
        }
        var line = lines[3].TrimEnd('\r');
        var rest = line[(line.IndexOf(':') + 1)..];
        int next = rest.IndexOf(':');
        return next >= 0 ? rest[..next] : rest;
    }

    public void CheckMissionsReset()
    {
        try
        {
            DailyChecks();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "CheckMissionsReset");
        }
        finally
        {
            Invoke(nameof(CheckMissionsReset), DailyCheckPeriod);
        }
    }

    private void DailyChecks()
    {
        var now = GameClock.Now;
        var today = now.Date;
        var daily = GetString("DailyReset", "");
        var invasion = GetString("DailyResetInvasion", "");
        var terr = GetString("DailyResetTerr", "");
        var hub = FindObjectOfType<Menu_Manager>();
        if (daily.Length > 0 && invasion.Length > 0 && terr.Length > 0)
        {
            // missions
            if (!StoreDates.TryParse(daily, out var lastReset)) Log.Info("CheckMissionsReset: bad DailyReset|" + daily);
            else if (GameClock.Plus(NotInFuture("DailyReset", lastReset, now), TimeSpan.FromDays(1)) < now)
            {
                SetString("DailyReset", StoreDates.ToStore(now));
                SetInt("DailyResetLevel", GetInt("InfiniteLevel", 1));
                hub?.ResetInfiniteMissions();
                hub?.ResetExtraMissions();
                FindObjectOfType<MissionsExtra>()?.StartPanel(true);
                FindObjectOfType<MissionsCore>()?.StartPanel(true);
            }

            // territories
            if (!StoreDates.TryParse(terr, out var lastTerr)) Log.Info("CheckMissionsReset: bad DailyResetTerr|" + terr);
            else if ((lastTerr = NotInFuture("DailyResetTerr", lastTerr, now)).Date < today)
            {
                var timeText = GetString("LostTerrTime", "");
                if (!TryTimeOfDay(timeText, out var tod)) Log.Info("CheckMissionsReset: bad LostTerrTime|" + timeText);
                else
                {
                    var at = today + tod;
                    var span = at - lastTerr.Date;
                    if (now.Hour > at.Hour || span > TimeSpan.FromDays(1))
                    {
                        SetString("DailyResetTerr", StoreDates.ToStore(now));
                        if (span >= TimeSpan.FromDays(7) && TutorialManager.instance is { } tm) tm.ComeAfterLong = true;
                        int days = (int)span.TotalDays;
                        Log.Info("CheckMissionsReset: territory check over " + NumberText.Of(days) + " days");
                        hub?.CheckTerritories(days);
                    }
                }
            }
            else
            {
                CheckedTerritories = true;
            }

            // invasions
            if (hub is not null && hub.EnableResetInvasions())
            {
                if (!StoreDates.TryParse(invasion, out var lastInv)) Log.Info("CheckMissionsReset: bad DailyResetInvasion|" + invasion);
                else if (NotInFuture("DailyResetInvasion", lastInv, now).Date < today && CheckedTerritories)
                {
                    SetString("DailyResetInvasion", StoreDates.ToStore(now));
                    hub.ResetInvasions();
                }
            }
        }
        else
        {
            var stamp = StoreDates.ToStore(now);
            SetString("DailyReset", stamp);
            SetString("DailyResetInvasion", stamp);
            SetString("DailyResetTerr", stamp);
            SetInt("DailyResetLevel", GetInt("InfiniteLevel", 1));
            if (hub is null) { Log.Info("CheckMissionsReset: no menu hub in the scene"); return; }
            hub.CheckTerritories(1);
            hub.ResetInfiniteMissions();
            hub.ResetInvasions();
            hub.ResetExtraMissions();
        }
    }

    /// <summary>A time of day such as "7:30" or "07:30:00", read invariantly.</summary>
    public static bool TryTimeOfDay(string text, out TimeSpan tod)
    {
        tod = default;
        if (!TimeSpan.TryParse(text.Trim(), System.Globalization.CultureInfo.InvariantCulture, out tod)) return false;
        return tod >= TimeSpan.Zero && tod < TimeSpan.FromDays(1);
    }
}
