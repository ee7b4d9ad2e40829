using System.Globalization;

namespace Castrovar.Game;

/// <summary>One castle part as a rating sees it: its upgrade level and whether it is unlocked.</summary>
public readonly record struct CastlePart(int Level, bool Unlocked);

/// <summary>The four castle parts a castle rating reads.</summary>
public readonly record struct CastleParts(CastlePart Archers, CastlePart Gate, CastlePart Barracks, CastlePart Catapult);

/// <summary>
/// The power ratings of decks and castles, computed from the stats table's sheets. A sheet that is missing, a line
/// without ":" or a value that is not a whole number makes a rating unavailable (null, with one error line);
/// nothing here throws.
/// </summary>
public static class PowerRating
{
    public enum UnitClass { Other, Ranged, Tank, Healer, Melee, Trap, Assassin, Picker }

    private static HashSet<string> Set(params string[] ids) => new(ids, StringComparer.Ordinal);

    private static readonly HashSet<string> Squads = Set("Guard", "Militia", "Gladiator", "Pretorian", "LightArcherArmy",
        "LightGolemArmy", "AssassinMilitiaArmy", "ArcherWalkerArmy", "GolemArmy", "AssassinArmy", "BruteArcherArmy",
        "FighterArmy", "SecutorArmy", "EliteArcherArmy", "ElitePretorianArmy", "EliteAssassinArmy");
    private static readonly HashSet<string> Melee = Set("GuardUnit", "MilitiaUnit", "GladiatorUnit", "PretorianUnit",
        "Guard", "Militia", "Gladiator", "Pretorian");
    private static readonly HashSet<string> Ranged = Set("ArcherWalker", "LightArcher", "Lancer", "Crossbowman", "BruteArcher",
        "EliteArcher", "EliteLancer", "LightArcherArmy", "ArcherWalkerArmy", "BruteArcherArmy", "EliteArcherArmy");
    private static readonly HashSet<string> Tank = Set("Golem", "LightGolem", "Fighter", "ElitePretorian", "Baricade",
        "MilitiaArmed", "GolemArmy", "LightGolemArmy", "FighterArmy", "ElitePretorianArmy");
    private static readonly HashSet<string> Assassin = Set("AssassinMilitia", "Assassin", "Secutor", "EliteAssassin",
        "AssassinMilitiaArmy", "AssassinArmy", "SecutorArmy", "EliteAssassinArmy");
    private static readonly HashSet<string> Healer = Set("HealerKnight", "HealerCleric", "Priest", "EliteCleric");
    private static readonly HashSet<string> Trap = Set("GladiatorTridentNet", "EliteTridentNet");
    private static readonly HashSet<string> Picker = Set("PickMaster", "ElitePicker");

    public static bool IsSquad(string unit) => Squads.Contains(unit);
    public static bool IsMelee(string unit) => Melee.Contains(unit);
    public static bool IsRanged(string unit) => Ranged.Contains(unit);
    public static bool IsTank(string unit) => Tank.Contains(unit);
    public static bool IsAssassin(string unit) => Assassin.Contains(unit);
    public static bool IsHealer(string unit) => Healer.Contains(unit);
    public static bool IsTrap(string unit) => Trap.Contains(unit);
    public static bool IsPicker(string unit) => Picker.Contains(unit);

    /// <summary>The first class a unit belongs to, in the order the single-unit table asks.</summary>
    public static UnitClass ClassOf(string unit) =>
        IsRanged(unit) ? UnitClass.Ranged : IsTank(unit) ? UnitClass.Tank : IsHealer(unit) ? UnitClass.Healer
        : IsMelee(unit) ? UnitClass.Melee : IsTrap(unit) ? UnitClass.Trap : IsAssassin(unit) ? UnitClass.Assassin
        : IsPicker(unit) ? UnitClass.Picker : UnitClass.Other;

    /// <summary>A deck entry that holds a unit (not "Blocked", "Unblocked" or empty).</summary>
    public static bool HoldsUnit(string? entry) => !string.IsNullOrEmpty(entry) && entry != "Blocked" && entry != "Unblocked";

    /// <summary>The stats table's sheet of a key, or null.</summary>
    public static string? Sheet(string key) => StatSheet.Get(key);

    /// <summary>A card's base value B and timing value T, or null when its sheet cannot be read.</summary>
    public static (int Base, int Timing)? CardValues(string unit, int level, Func<string, string?>? sheets = null)
    {
        var key = "Upgrade" + unit + "Description" + level.ToString(CultureInfo.InvariantCulture);
        var sheet = (sheets ?? Sheet)(key);
        if (sheet is null) { Fail("no stat sheet " + key); return null; }
        var lines = StatSheet.Lines(sheet);
        int last = lines.Length - 1;
        if (IsSquad(unit))
        {
            (int m, int r, int u, int d, int g)? rows = ClassOf(unit) switch
            {
                UnitClass.Melee => (0, 1, 2, 3, 4),
                UnitClass.Ranged => (0, 1, 2, 4, 5),
                UnitClass.Tank => (0, 1, 3, 4, 5),
                UnitClass.Assassin => (0, 1, 2, 4, 5),
                _ => null,
            };
            if (rows is not { } s) return (0, 0); // a squad of no rated class counts nothing
            if (!Line(lines, s.m, key, out int m) || !Line(lines, s.r, key, out int r) || !Line(lines, s.u, key, out int uu)
                || !Line(lines, s.d, key, out int dd) || !Line(lines, s.g, key, out int g)) return null;
            return (g >= 1 ? g * (m + r + 10 * uu) : 0, dd);
        }
        var (ci, bi, ai) = ClassOf(unit) switch
        {
            UnitClass.Ranged => (1, 2, 3),
            UnitClass.Tank => (0, 1, 3),
            UnitClass.Trap => (0, 3, 4),
            UnitClass.Other => (0, 2, 3),
            _ => (0, 1, 2), // healer, melee, assassin, picker
        };
        if (!Line(lines, ci, key, out int c) || !Line(lines, bi, key, out int b) || !Line(lines, ai, key, out int a)
            || !Line(lines, last, key, out int t)) return null;
        return (c + b + 10 * a, t);
    }

    /// <summary>Attack power of a card: B scaled by its speed, F = q / 10 + 1 with q = 90 / T (0 when T is 0).</summary>
    public static int? CardAttack(string unit, int level, Func<string, string?>? sheets = null)
    {
        if (CardValues(unit, level, sheets) is not { } v) return null;
        int q = v.Timing == 0 ? 0 : 90 / v.Timing;
        float f = q / 10f + 1f;
        float power = f * v.Base;
        return (int)power;
    }

    /// <summary>Defence power of a card: B − T.</summary>
    public static int? CardDefense(string unit, int level, Func<string, string?>? sheets = null) =>
        CardValues(unit, level, sheets) is { } v ? v.Base - v.Timing : null;

    /// <summary>Sum of <paramref name="rate"/> over the cards that hold a unit; null when one is unavailable.</summary>
    public static int? Deck(IEnumerable<(string Unit, int Level)> cards, Func<string, int, int?> rate)
    {
        int sum = 0;
        foreach (var (unit, level) in cards)
        {
            if (!HoldsUnit(unit)) continue;
            if (rate(unit, level) is not { } p) return null;
            sum += p;
        }
        return sum;
    }

    /// <summary>The castle's power: wall archers' slots, gate, barracks' slots and catapult, each unlocked part counted.</summary>
    public static int? Castle(CastleParts parts, Func<string, string?>? sheets = null)
    {
        var get = sheets ?? Sheet;
        int sum = 0;
        Log.Info("Get Repair Cost Castle Archers");
        if (parts.Archers.Unlocked)
        {
            if (SlotList(get, "UpgradeArchersDescription" + Num(parts.Archers.Level)) is not { } slots) return null;
            foreach (var slot in slots)
            {
                if (!Value(get, "UpgradeArchersWallDescription" + slot, 0, out int v)) return null;
                sum += v;
            }
        }
        Log.Info("Get Repair Cost Castle Gate");
        var gate = "UpgradeGateDescription" + Num(parts.Gate.Level);
        if (!Value(get, gate, 0, out int health) || !Value(get, gate, 1, out int armour)) return null;
        sum += health + 10 * armour;
        Log.Info("Get Repair Cost Castle Barracks");
        if (parts.Barracks.Unlocked)
        {
            if (SlotList(get, "UpgradeBarraksDescription" + Num(parts.Barracks.Level)) is not { } slots) return null;
            foreach (var slot in slots)
            {
                var key = "UpgradeBarraksWallDescription" + slot;
                if (!Value(get, key, 0, out int a) || !Value(get, key, 1, out int b)) return null;
                sum += a + b;
            }
        }
        Log.Info("Get Repair Cost Castle Catapult");
        if (parts.Catapult.Unlocked)
        {
            var key = "UpgradeCatapultDescription" + Num(parts.Catapult.Level);
            var sheet = get(key);
            if (sheet is null) { Fail("no stat sheet " + key); return null; }
            if (!Line(sheet.Split('\n'), 1, key, out int damage)) return null;
            sum += damage;
        }
        return sum;
    }

    /// <summary>The armed slot ids of a part's slot list ("x" marks an empty slot).</summary>
    private static List<string>? SlotList(Func<string, string?> get, string key)
    {
        var sheet = get(key);
        if (sheet is null) { Fail("no stat sheet " + key); return null; }
        int colon = sheet.IndexOf(':');
        if (colon < 0) { Fail("no value in " + key); return null; }
        return sheet[(colon + 1)..].Trim().Split('|').Where(s => s != "x").ToList();
    }

    private static bool Value(Func<string, string?> get, string key, int line, out int value)
    {
        value = 0;
        var sheet = get(key);
        if (sheet is null) { Fail("no stat sheet " + key); return false; }
        return Line(StatSheet.Lines(sheet), line, key, out value);
    }

    private static bool Line(string[] lines, int index, string key, out int value)
    {
        value = 0;
        if (index < 0 || index >= lines.Length) { Fail($"{key} has no line {index}"); return false; }
        var text = lines[index];
        int colon = text.IndexOf(':');
        if (colon < 0 || !int.TryParse(text[(colon + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            Fail($"{key} line {index} holds no whole number: \"{text}\"");
            return false;
        }
        return true;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Fail(string why) => Log.Error("Power rating unavailable: " + why);
}
