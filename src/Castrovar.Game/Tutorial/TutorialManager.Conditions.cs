namespace Castrovar.Game;

/// <summary>The steps' trigger conditions and the checks behind them (daily, recovery, boss-event window, progress tier).</summary>
public partial class TutorialManager
{
    /// <summary>The scene's online client, looked up by every search.</summary>
    [NonSerialized] public static DataBaseManager? dbManager;

    // ---- run-time state ----
    /// <summary>The entries of "Levels", refreshed before each evaluation.</summary>
    [NonSerialized] public string[] levelsString = Array.Empty<string>();
    /// <summary>Raised by the daily check; lowered by the daily conditions when they fire.</summary>
    [NonSerialized] public bool DailyTutorialsEnable;
    /// <summary>City ids the recovery check found lost; emptied when the recovery step fires.</summary>
    [NonSerialized] public List<string> RecoveryTutorialEnable = new();
    /// <summary>The castle-destroyed step has been shown in this run.</summary>
    [NonSerialized] public bool castleDestroyShowed;

    /// <summary>Whether step <paramref name="tut"/> may open now; <paramref name="checkAutoStart"/> when it would open on its own.</summary>
    public bool CheckConditions(Tutorial tut, bool checkAutoStart)
    {
        int n = tut.conditionVar1;
        string s = tut.conditionVar2 ?? "";
        switch (tut.conditionType)
        {
            case 0:
                if (SaveManager.GetInt("InfiniteLevel", 0) < n || !AutoStartGate(tut, checkAutoStart)) return false;
                if (!tut.OnBattle) return true;
                var hub = Manager._instance;
                if (hub == null) return false;
                return hub.infinite ? !Manager.isFinishing && hub.onBattle : Manager.isStarted;
            case 1:
                return HasCity(s, state => state == n) && Gates(tut, checkAutoStart);
            case 2:
                return SaveManager.GetInt("City" + s + "upgrade", 0) >= n && Gates(tut, checkAutoStart);
            case 4:
                return NoOpenInvasion() && Gates(tut, checkAutoStart);
            case 5:
                if (!DailyTutorialsEnable || !HasCity("1-10", state => state == 0) || !Gates(tut, checkAutoStart)) return false;
                DailyTutorialsEnable = false;
                return true;
            case 6:
            case 7:
                if (!DailyTutorialsEnable || !AnyCity(state => state == 3) || !Gates(tut, checkAutoStart)) return false;
                DailyTutorialsEnable = false;
                return true;
            case 8:
                if (RecoveryTutorialEnable.Count == 0 || !Retaken() || !Gates(tut, checkAutoStart)) return false;
                RecoveryTutorialEnable.Clear();
                return true;
            case 9:
                return ClaimableHorde();
            case 10:
                return HasCity(s, state => state > n) && dbManager is { multiplayerEnabled: true } db && db.matches.Count >= 1
                       && Gates(tut, checkAutoStart);
            case 11:
                if (dbManager is not { castleDestroy: true } || castleDestroyShowed || !Gates(tut, checkAutoStart)) return false;
                if (!FollowActive(tut)) return false;
                castleDestroyShowed = true;
                dbManager.FirstSetup = true;
                return true;
            case 12:
            {
                int ev = NumberText.TryParseInt(s, out int e) ? e : -1;
                if (n != 0 && !EventTutorialMustShowed(ev)) return false;
                if (!Gates(tut, checkAutoStart)) return false;
                if (n == 1) SetEventTutorialShowed(ev);
                return true;
            }
            case 13:
                return HasCity(s, state => state > n) && Gates(tut, checkAutoStart);
            case 14:
                return GroupUnlocked(n) && Gates(tut, checkAutoStart);
            case 15:
                if (SaveManager.GetInt("FinalMode", 0) < 1 || !LostWorld || !Gates(tut, checkAutoStart)) return false;
                if (!FollowActive(tut)) return false;
                LostWorld = false;
                return true;
            default:
                return false;
        }
    }

    private static bool AutoStartGate(Tutorial tut, bool checkAutoStart) => !checkAutoStart || tut.autoStart;

    /// <summary>The autostart gate, then the battle gate: an in-battle step passes only in a running battle.</summary>
    private static bool Gates(Tutorial tut, bool checkAutoStart)
    {
        if (!AutoStartGate(tut, checkAutoStart)) return false;
        if (!tut.OnBattle) return true;
        var hub = Manager._instance;
        if (hub == null) return false;
        return hub.infinite ? !Manager.isFinishing : Manager.isStarted;
    }

    /// <summary>
    /// With no step on screen the condition holds; otherwise the step on screen is retargeted so that
    /// <paramref name="tut"/> follows it when it ends, and the condition fails.
    /// </summary>
    private bool FollowActive(Tutorial tut)
    {
        if (TutActive == null) return true;
        TutActive.tutNextCustom = true;
        TutActive.nextIndexCustom = tut.index;
        return false;
    }

    // ---- "Levels" entries: id "|" state; an entry that does not read is skipped ----

    private static bool TryCity(string entry, out string id, out int state)
    {
        id = ""; state = 0;
        int bar = entry.IndexOf('|');
        if (bar <= 0) return false;
        id = entry[..bar];
        return NumberText.TryParseInt(entry[(bar + 1)..], out state);
    }

    private bool HasCity(string id, Func<int, bool> state)
    {
        foreach (var e in levelsString)
            if (TryCity(e, out var cid, out int st) && cid == id && state(st)) return true;
        return false;
    }

    private bool AnyCity(Func<int, bool> state)
    {
        foreach (var e in levelsString)
            if (TryCity(e, out _, out int st) && state(st)) return true;
        return false;
    }

    private bool Retaken()
    {
        foreach (var e in levelsString)
            if (TryCity(e, out var id, out int st) && st == 2 && RecoveryTutorialEnable.Contains(id)) return true;
        return false;
    }

    /// <summary>No drawn invasion still to play: no entry of "Missions3" (longer than 2 characters) has "0" as its second field.</summary>
    private static bool NoOpenInvasion()
    {
        foreach (var e in SaveManager.GetString("Missions3", "").Split(','))
        {
            if (e.Length <= 2) continue;
            var f = e.Split('|');
            if (f.Length > 1 && f[1] == "0") return false;
        }
        return true;
    }

    /// <summary>A claimable daily horde: "Missions4" has a first entry and some entry's second field reads 1.</summary>
    private static bool ClaimableHorde()
    {
        var entries = SaveManager.GetString("Missions4", "").Split(',');
        if (entries.Length == 0 || entries[0].Length == 0) return false;
        foreach (var e in entries)
        {
            var f = e.Split('|');
            if (f.Length > 1 && NumberText.TryParseInt(f[1], out int v) && v == 1) return true;
        }
        return false;
    }

    /// <summary>Some unit of card group <paramref name="group"/> (1..4) is unlocked ("Cards": picture-unit-group).</summary>
    private static bool GroupUnlocked(int group)
    {
        if (group < 1 || group > 4) return false;
        foreach (var e in SaveManager.GetString("Cards", "").Split(','))
        {
            var f = e.Split('-');
            if (f.Length < 3 || !NumberText.TryParseInt(f[2], out int g) || g != group) continue;
            if (NumberText.TryParseInt(SaveManager.GetString(f[1] + "Enable", "0"), out int on) && on >= 1) return true;
        }
        return false;
    }

    // ---- boss-event and salesman tutorials ----

    /// <summary>Whether the tutorial of boss event <paramref name="EventArr"/> (0..2) or of the card manager (3) is due today.</summary>
    public bool EventTutorialMustShowed(int EventArr)
    {
        int day = GameClock.Now.Day;
        bool window = EventArr switch
        {
            0 => day >= 1 && day <= 7,
            1 => day >= 10 && day <= 17,
            2 => day >= 20 && day <= 27 && dbManager is { multiplayerEnabled: true },
            _ => true,
        };
        if (!window) return false;
        var fields = SaveManager.GetString("EventTutorialState", "0|0|0|0").Split('|');
        if (EventArr < 0 || EventArr >= fields.Length || fields[EventArr] != "0") return false;
        return SaveManager.GetInt("InfiniteLevel", 1) > (EventArr == 3 ? 18 : 20);
    }

    /// <summary>Marks the tutorial of boss event (or card manager) <paramref name="EventArr"/> as shown.</summary>
    public void SetEventTutorialShowed(int EventArr)
    {
        var fields = SaveManager.GetString("EventTutorialState", "0|0|0|0").Split('|');
        if (EventArr < 0 || EventArr >= fields.Length) return;
        fields[EventArr] = "1";
        SaveManager.SetString("EventTutorialState", string.Join("|", fields));
    }

    // ---- daily and recovery checks (run by every search in the home castle) ----

    /// <summary>
    /// Raises <see cref="DailyTutorialsEnable"/> when more than a day (UTC) has passed since the last check, then
    /// stores now. The instant is stored culture-free; one later than now (the clock was set back) or one that does
    /// not read is rewritten as now.
    /// </summary>
    public void CheckDailyTutorials()
    {
        var now = GameClock.Now.ToUniversalTime();
        var text = SaveManager.GetString("LastDateTutorialString", "");
        if (text.Length == 0) SaveManager.SetString("LastDateTutorialString", text = StoreDates.ToStore(now));
        if (!StoreDates.TryParse(text, out var last)) Log.Info("CheckDailyTutorials: unreadable LastDateTutorialString|" + SaveManager.Clip(text));
        else if (now - last > TimeSpan.FromDays(1)) DailyTutorialsEnable = true;
        SaveManager.SetString("LastDateTutorialString", StoreDates.ToStore(now));
    }

    /// <summary>Remembers, in memory, every city of "Levels" in state 3 (lost).</summary>
    public void CheckRecoveryTutorial()
    {
        foreach (var e in SaveManager.GetString("Levels", "").Split(','))
            if (e.Length > 0 && TryCity(e, out var id, out int st) && st == 3 && !RecoveryTutorialEnable.Contains(id))
                RecoveryTutorialEnable.Add(id);
    }

    /// <summary>The progress tier: world 1's city number (first "Worlds" entry) up to 10 gives 10, up to 20 gives 20, else 30.</summary>
    public int AdvanceLevels()
    {
        var first = SaveManager.GetString("Worlds", "").Split(',')[0];
        int dash = first.IndexOf('-');
        int city = dash >= 0 && NumberText.TryParseInt(first[(dash + 1)..], out int c) ? c : 0;
        return city <= 10 ? 10 : city <= 20 ? 20 : 30;
    }

    /// <summary>The number of begun worlds (entries of "Worlds" whose state is not "0").</summary>
    public int WorldAdvance()
    {
        int n = 0;
        foreach (var e in SaveManager.GetString("Worlds", "").Split(','))
        {
            int bar = e.IndexOf('|');
            if (bar > 0 && e[(bar + 1)..] != "0") n++;
        }
        return n;
    }
}
