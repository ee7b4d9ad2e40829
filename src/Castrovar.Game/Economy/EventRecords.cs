using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// The records of the three boss events ("EventBoss1Data": stamp|max|left|reward, "EventBoss2Data":
/// stamp|wins|health|reward, "EventBoss3Data": stamp|done|target|reward|active), their monthly windows and their
/// initialisation, and the questions whether an event is on. Every reader takes a field it cannot read as the
/// readers' default record would give it, so a damaged record stops no poll. A boss-event battle started on a
/// save that has never initialised its record writes it here first, so the boss starts at full health instead of 0.
/// </summary>
public static class EventRecords
{
    public const string NeverStamp = "0-0";
    public const string DefaultRecord = "0-0|0|0|0-0-0", DefaultRecord3 = "0-0|0|0|0-0-0|0";
    public const string TutorialStateKey = "EventTutorialState";

    /// <summary>The home-castle level an event needs: it is on only above this.</summary>
    public const int EventLevelMin = 20;
    /// <summary>Bosses of the second event's ladder.</summary>
    public const int Event2Stages = 7;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Key(int eventID) => "EventBoss" + eventID.ToString(Inv) + "Data";

    /// <summary>The days of the month of an event's window (event 1: 1-7, 2: 10-17, 3: 20-27); (0, −1) for any other id.</summary>
    public static (int First, int Last) Window(int eventID) => eventID switch
    {
        1 => (1, 7),
        2 => (10, 17),
        3 => (20, 27),
        _ => (0, -1),
    };

    public static bool InWindow(int eventID, DateTime today)
    {
        var (first, last) = Window(eventID);
        return today.Day >= first && today.Day <= last;
    }

    /// <summary>The record's fields, padded with the default record's to at least its length.</summary>
    public static string[] Fields(int eventID)
    {
        string def = eventID == 3 ? DefaultRecord3 : DefaultRecord;
        var f = SaveManager.GetString(Key(eventID), def).Split('|');
        var d = def.Split('|');
        if (f.Length >= d.Length) return f;
        var padded = (string[])d.Clone();
        Array.Copy(f, padded, f.Length);
        return padded;
    }

    /// <summary>True when the event's record has no usable month stamp (never initialised, empty or damaged).</summary>
    public static bool IsMissing(int eventID) => !TryStamp(SaveManager.GetString(Key(eventID), ""), out _, out _);

    private static bool TryStamp(string record, out int month, out int year)
    {
        month = year = 0;
        var f = record.Split('|');
        if (f.Length < 4 || f[0] == NeverStamp) return false;
        var stamp = f[0].Split('-');
        return stamp.Length == 2 && int.TryParse(stamp[0], NumberStyles.Integer, Inv, out month) && month is >= 1 and <= 12
            && int.TryParse(stamp[1], NumberStyles.Integer, Inv, out year) && year is >= 1 and <= 9999;
    }

    /// <summary>Initialises the record of event 1 or 2 when it is missing; other events and usable records are left alone.</summary>
    public static void EnsureForBattle(int eventID)
    {
        if (eventID is not (1 or 2) || !IsMissing(eventID)) return;
        Initialise(eventID, GameClock.Now);
        Log.Info("Boss event " + eventID.ToString(Inv) + " had no record; initialised: " + SaveManager.GetString(Key(eventID), ""));
    }

    /// <summary>
    /// The monthly initialisation: inside the event's window, the record is written afresh at the first call in a
    /// month later than its stamp's (a record never initialised, or damaged, counts as last month's). A stamp of a
    /// later month than today (the clock was set back) waits until that month has passed. True when it wrote.
    /// </summary>
    public static bool InitialiseIfDue(int eventID, DateTime today)
    {
        if (!InWindow(eventID, today)) return false;
        var firstOfMonth = new DateTime(today.Year, today.Month, 1);
        var recordDate = TryStamp(SaveManager.GetString(Key(eventID), ""), out int month, out int year)
            ? new DateTime(year, month, 1)
            : GameClock.PlusMonths(firstOfMonth, -1);
        if (firstOfMonth <= recordDate) return false;
        Initialise(eventID, today);
        return true;
    }

    /// <summary>Writes the month's fresh record of event 1, 2 or 3, stamped with <paramref name="today"/>'s month and year, and resets the event's tutorial flag.</summary>
    public static void Initialise(int eventID, DateTime today)
    {
        int lv = Level;
        string stamp = Stamp(today);
        string record = eventID switch
        {
            1 => stamp + "|" + Str(Health1(lv)) + "|" + Str(Health1(lv)) + "|" + Reward(lv),
            2 => stamp + "|0|" + Str(Health2(lv, WorldAdvance())) + "|" + Reward(lv),
            _ => stamp + "|0|" + Str(SaveManager.GetInt("EventBoss3CastlesInit", 0) + lv / 4) + "|" + Reward(lv) + "|0",
        };
        SaveManager.SetString(Key(eventID), record);
        ResetTutorialFlag(eventID - 1);
    }

    /// <summary>Month and year of <paramref name="today"/>, "3-2027".</summary>
    public static string Stamp(DateTime today) => today.Month.ToString(Inv) + "-" + today.Year.ToString(Inv);

    /// <summary>The home castle's level ("InfiniteLevel", 1 when missing).</summary>
    public static int Level => SaveManager.GetInt("InfiniteLevel", 1);

    private static int Health1(int lv) => SaveManager.GetInt("EventBoss1HealthInit", 0) + 10 * lv;

    /// <summary>The base health of the second event's bosses this month (the battle multiplies it by its stage's factor).</summary>
    public static int Health2(int lv, int worldsBegun) => SaveManager.GetInt("EventBoss2HealthInit", 0) + 2 * lv + 20 * worldsBegun;

    /// <summary>The event chest: gold, gems and salesman coins over the base reward, each growing with the level.</summary>
    public static string Reward(int lv)
    {
        var r = SaveManager.GetString("EventBossRewardInit", "");
        if (r.Length == 0) r = "10000-500-500";
        var f = r.Split('-');
        int At(int i) => f.Length > i && int.TryParse(f[i], NumberStyles.Integer, Inv, out int v) ? v : 0;
        return Str(At(0) + 10 * lv) + "-" + Str(At(1) + lv) + "-" + Str(At(2) + lv);
    }

    /// <summary>The record's reward as gold, gems and salesman coins; a field it cannot read is 0.</summary>
    public static (int Gold, int Gems, int Coins) RewardOf(int eventID)
    {
        var f = Fields(eventID)[3].Split('-');
        int At(int i) => f.Length > i && int.TryParse(f[i], NumberStyles.Integer, Inv, out int v) ? v : 0;
        return (At(0), At(1), At(2));
    }

    /// <summary>Number of worlds begun: entries of "Worlds" whose state is not "0".</summary>
    public static int WorldAdvance()
    {
        int n = 0;
        foreach (var entry in SaveManager.GetString("Worlds", "").Split(','))
        {
            var parts = entry.Split('|');
            if (parts.Length > 1 && parts[1] != "0") n++;
        }
        return n;
    }

    // ---- the questions whether an event is on ----

    /// <summary>Event 1: inside its window, its boss not yet beaten ("left" read as a decimal: the battles write the boss's health with a fraction), level above 20.</summary>
    public static bool Event1On(DateTime today)
    {
        InitialiseIfDue(1, today);
        return InWindow(1, today) && FloatField(Fields(1)[2]) > 0f && Level > EventLevelMin;
    }

    /// <summary>Event 2: inside its window, fewer than seven bosses beaten this month, level above 20.</summary>
    public static bool Event2On(DateTime today)
    {
        InitialiseIfDue(2, today);
        return InWindow(2, today) && IntField(Fields(2)[1]) < Event2Stages && Level > EventLevelMin;
    }

    /// <summary>Event 3 belongs to the attack mode: its record is kept each month, but it is on only while that mode is.</summary>
    public static bool Event3On(DateTime today, bool attackModeOn)
    {
        InitialiseIfDue(3, today);
        if (!attackModeOn || !InWindow(3, today) || Level <= EventLevelMin) return false;
        var f = Fields(3);
        return IntField(f[4]) != 0 || IntField(f[1]) < IntField(f[2]);
    }

    /// <summary>The salesman comes on Fridays, Saturdays and Sundays from level 19; out of season his tutorial flag is reset.</summary>
    public static bool SalesmanPresent(DateTime today)
    {
        bool weekend = today.DayOfWeek is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday;
        if (weekend && Level > 18) return true;
        ResetTutorialFlag(3);
        return false;
    }

    /// <summary>
    /// Week of the month of <paramref name="date"/>, from 1, counted from the month's first Monday (from the previous
    /// month's first Monday for the days before it).
    /// </summary>
    public static int WeekNumberOfMonth(DateTime date)
    {
        var d = date.Date;
        var m1 = FirstMonday(d.Year, d.Month);
        if (m1 > d)
        {
            var prev = GameClock.PlusMonths(new DateTime(d.Year, d.Month, 1), -1);
            m1 = FirstMonday(prev.Year, prev.Month);
        }
        return (int)(d - m1).TotalDays / 7 + 1;
    }

    private static DateTime FirstMonday(int year, int month)
    {
        var first = new DateTime(year, month, 1);
        return first.AddDays((8 - (int)first.DayOfWeek) % 7);
    }

    /// <summary>Puts one flag of "EventTutorialState" (0-3: events 1-3, salesman) back to "0", keeping the others.</summary>
    public static void ResetTutorialFlag(int index)
    {
        if (index is < 0 or > 3) return;
        var f = SaveManager.GetString(TutorialStateKey, "").Split('|');
        if (f.Length < 4)
        {
            var padded = new[] { "0", "0", "0", "0" };
            for (int i = 0; i < f.Length && f[i].Length > 0; i++) padded[i] = f[i];
            f = padded;
        }
        if (f[index] == "0") return;
        f[index] = "0";
        SaveManager.SetString(TutorialStateKey, string.Join("|", f));
    }

    /// <summary>A record's decimal field (written with "." by the battles, or in an older culture's form); 0 when unreadable.</summary>
    public static float FloatField(string text) => NumberText.TryParseFloat(text, out float v) && float.IsFinite(v) ? v : 0f;

    /// <summary>A record's whole-number field; 0 when unreadable.</summary>
    public static int IntField(string text) => int.TryParse(text, NumberStyles.Integer, Inv, out int v) ? v : 0;

    private static string Str(int v) => v.ToString(Inv);
}
