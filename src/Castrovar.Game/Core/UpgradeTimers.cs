namespace Castrovar.Game;

/// <summary>
/// The timed upgrades' keys and rule. An upgrade of an id to level L started at S is due once S + 10 × L minutes
/// is not after now. The start is kept under "LastDateTimeUpgrade" + id as packed date-time text (the signed
/// decimal of a local-clock binary date: universal ticks in bits 0-61, bit 63 set); the target under
/// "LastDateTimeUpgrade" + id + "LastID" ("0" or missing: none runs); the level under id + "upgrade".
/// </summary>
public static class UpgradeTimers
{
    public const double MinutesPerLevel = 10;

    public static string StartKey(string id) => "LastDateTimeUpgrade" + id;
    public static string TargetKey(string id) => "LastDateTimeUpgrade" + id + "LastID";
    public static string LevelKey(string id) => id + "upgrade";

    public static int Level(string id) => SaveManager.GetInt(LevelKey(id), 0);

    /// <summary>The packed text of an instant of the device clock.</summary>
    public static string Pack(DateTime local)
    {
        if (local.Kind != DateTimeKind.Local) local = DateTime.SpecifyKind(local, DateTimeKind.Local);
        return NumberText.OfLong(local.ToBinary());
    }

    /// <summary>Reads packed text ("0" is the zero instant) as a device-clock instant; false when malformed.</summary>
    public static bool TryUnpack(string text, out DateTime local)
    {
        local = default;
        if (!NumberText.TryParseLong(text, out long packed)) return false;
        try
        {
            var value = DateTime.FromBinary(packed);
            local = value.Kind == DateTimeKind.Utc ? value.ToLocalTime() : value;
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>When an upgrade to <paramref name="target"/> started at <paramref name="start"/> is due.</summary>
    public static DateTime DueAt(DateTime start, int target) => start.AddMinutes(MinutesPerLevel * target);

    /// <summary>The whole length of an upgrade to <paramref name="target"/>, in minutes.</summary>
    public static int LengthMinutes(int target) => (int)(MinutesPerLevel * target);

    /// <summary>The stored target; missing or malformed text reads as 0 (none runs).</summary>
    public static int Target(string id) =>
        NumberText.TryParseInt(SaveManager.GetString(TargetKey(id), "0"), out int t) && t > 0 ? t : 0;

    /// <summary>
    /// The stored start of the id's timer. A start later than now (the clock was set back) is stored as now, so no
    /// timer waits longer than its length. False when the text is malformed.
    /// </summary>
    public static bool TryStart(string id, DateTime now, out DateTime start)
    {
        if (!TryUnpack(SaveManager.GetString(StartKey(id), "0"), out start)) return false;
        if (start > now)
        {
            Log.Info("Upgrade timer of " + id + " starts in the future; taken as now");
            SaveManager.SetString(StartKey(id), Pack(now));
            start = now;
        }
        return true;
    }

    /// <summary>Whether an upgrade of the id runs now: a target above the level whose timer has not run out.</summary>
    public static bool Running(string id, DateTime now)
    {
        int target = Target(id);
        if (target <= 0 || Level(id) >= target) return false;
        return TryStart(id, now, out var start) && DueAt(start, target) > now;
    }

    /// <summary>The remaining time of the id's running upgrade, or zero.</summary>
    public static TimeSpan Remaining(string id, DateTime now)
    {
        int target = Target(id);
        if (target <= 0 || Level(id) >= target || !TryStart(id, now, out var start)) return TimeSpan.Zero;
        var left = DueAt(start, target) - now;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>The gem price of finishing at once an upgrade priced <paramref name="cost"/>: a tenth, halves to even.</summary>
    public static int InstantPrice(int cost) => (int)MathF.Round(cost * 0.1f, MidpointRounding.ToEven);

    /// <summary>Writes a running upgrade of the id to <paramref name="target"/> from now.</summary>
    public static void Begin(string id, int target, DateTime now)
    {
        SaveManager.SetString(StartKey(id), Pack(now));
        SaveManager.SetString(TargetKey(id), NumberText.Of(target));
    }

    /// <summary>
    /// One poll over "UpgradablesObjects": every due timer is handed to <paramref name="complete"/> (target, id); a
    /// timer whose target the level already reaches is cleared. A malformed entry skips that id only.
    /// </summary>
    public static void Poll(DateTime now, Action<int, string> complete)
    {
        foreach (var id in SaveManager.GetString("UpgradablesObjects", "").Split(','))
        {
            if (id.Length == 0) continue;
            try
            {
                var targetText = SaveManager.GetString(TargetKey(id), "0");
                if (!NumberText.TryParseInt(targetText, out int target))
                {
                    Log.Info("Upgrade poll: bad target of " + id + "|" + targetText);
                    continue;
                }
                if (target <= 0) continue;
                if (Level(id) >= target)
                {
                    SaveManager.SetString(TargetKey(id), "0");
                    continue;
                }
                if (!TryStart(id, now, out var start))
                {
                    Log.Info("Upgrade poll: bad start of " + id + "|" + SaveManager.GetString(StartKey(id), "0"));
                    continue;
                }
                if (DueAt(start, target) <= now) complete(target, id);
            }
            catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
            {
                Log.Info("Upgrade poll: " + id + " skipped: " + ex.Message);
            }
        }
    }
}
