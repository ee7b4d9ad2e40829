using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// The records of boss events 1 and 2 ("EventBoss1Data": stamp|max|left|reward, "EventBoss2Data":
/// stamp|wins|health|reward) and their monthly initialisation. A boss-event battle started on a save that has
/// never initialised its record writes it here first, so the boss starts at full health instead of 0.
/// </summary>
public static class EventRecords
{
    public const string NeverStamp = "0-0";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Key(int eventID) => "EventBoss" + eventID.ToString(Inv) + "Data";

    /// <summary>True when the event's record has no usable month stamp (never initialised, empty or damaged).</summary>
    public static bool IsMissing(int eventID)
    {
        var f = SaveManager.GetString(Key(eventID), "").Split('|');
        if (f.Length < 4 || f[0] == NeverStamp) return true;
        var stamp = f[0].Split('-');
        return stamp.Length != 2 || !int.TryParse(stamp[0], NumberStyles.Integer, Inv, out int month) || month is < 1 or > 12
            || !int.TryParse(stamp[1], NumberStyles.Integer, Inv, out _);
    }

    /// <summary>Initialises the record of event 1 or 2 when it is missing; other events and usable records are left alone.</summary>
    public static void EnsureForBattle(int eventID)
    {
        if (eventID is not (1 or 2) || !IsMissing(eventID)) return;
        Initialise(eventID, GameClock.Now);
        Log.Info("Boss event " + eventID.ToString(Inv) + " had no record; initialised: " + SaveManager.GetString(Key(eventID), ""));
    }

    /// <summary>Writes the month's fresh record of event 1 or 2, stamped with <paramref name="today"/>'s month and year.</summary>
    public static void Initialise(int eventID, DateTime today)
    {
        int lv = SaveManager.GetInt("InfiniteLevel", 1);
        string stamp = today.Month.ToString(Inv) + "-" + today.Year.ToString(Inv);
        string record = eventID == 1
            ? stamp + "|" + Str(Health1(lv)) + "|" + Str(Health1(lv)) + "|" + Reward(lv)
            : stamp + "|0|" + Str(SaveManager.GetInt("EventBoss2HealthInit", 0) + 2 * lv + 20 * WorldAdvance()) + "|" + Reward(lv);
        SaveManager.SetString(Key(eventID), record);
    }

    private static int Health1(int lv) => SaveManager.GetInt("EventBoss1HealthInit", 0) + 10 * lv;

    /// <summary>The event chest: gold, gems and salesman coins over the base reward, each growing with the level.</summary>
    public static string Reward(int lv)
    {
        var r = SaveManager.GetString("EventBossRewardInit", "");
        if (r.Length == 0) r = "10000-500-500";
        var f = r.Split('-');
        int At(int i) => f.Length > i && int.TryParse(f[i], NumberStyles.Integer, Inv, out int v) ? v : 0;
        return Str(At(0) + 10 * lv) + "-" + Str(At(1) + lv) + "-" + Str(At(2) + lv);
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

    private static string Str(int v) => v.ToString(Inv);
}
