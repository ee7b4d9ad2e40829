namespace Castrovar.Game;

/// <summary>
/// One column of an upgrade page: the current level (<see cref="actual"/>) or the next one, with a label and a value
/// per figure of the object's stats sheet. The page gives it its id and has it re-read the store on every poll.
/// </summary>
public class Select_Upgrade_Extra : Behaviour
{
    /// <summary>The level the column shows.</summary>
    public int index;
    public string idCity = "";
    public string idUnit = "";
    /// <summary>The upgradable id: the unit id, or "City" + the city id.</summary>
    public new string name = "";
    public List<Text> Text = new();
    public List<Text> TextStat = new();
    public int number;
    /// <summary>Price and currency (0 gold, 1 gems) of the shown level.</summary>
    public int cost;
    public int costAsset;
    public bool enable;
    public Button? confirm_btn;
    public string typeID = "";
    /// <summary>A timer to the shown level runs.</summary>
    public bool blockedByTime;
    [NonSerialized] public DateTime lastTimeUpdate;
    /// <summary>The current-level column.</summary>
    public bool actual;
    public string upgradesMaxKey = "UpgradesMax";
    public bool instatUpgrade;

    public const string Max = "MAX";
    private static readonly Color MaxColor = new(1f, 0f, 0f, 1f);
    private static readonly string[] CastleParts = { "Gate", "Barraks", "Archers", "Catapult" };

    public static bool IsCastlePart(string id) => CastleParts.Any(p => id.Contains(p, StringComparison.Ordinal));

    protected override void Start()
    {
        Check();
        SetMovidas();
    }

    protected override void OnEnable()
    {
        if (IsCastlePart(Id)) instatUpgrade = true;
        Check();
        SetMovidas();
    }

    private string Id => idCity.Length > 0 ? "City" + idCity : idUnit.Length > 0 ? idUnit : typeID;

    private int MaxLevel => SaveManager.GetInt(upgradesMaxKey, 0);

    public void Check()
    {
        name = Id;
        int level = UpgradeTimers.Level(name), max = MaxLevel;
        if (level < max)
        {
            enable = true;
            index = actual ? level : level + 1;
        }
        else index = max;
    }

    public void SetMovidas()
    {
        name = Id;
        int level = UpgradeTimers.Level(name), max = MaxLevel;
        index = level;
        if (actual) enable = true;
        else if (level < max)
        {
            enable = true;
            index = level + 1;
        }
        else
        {
            var page = transform.parent?.GetComponentInParent<UpgradeUnitExtra>();
            if (page is not null) page.EndUpgrade = true;
            index = level + 1;
            // its captions go; its values stay to show "MAX"
            foreach (var t in Text) if (t) t.gameObject.SetActive(false);
        }
        if (confirm_btn) confirm_btn!.interactable = false;
    }

    /// <summary>Writes the column's labels and values from the stats sheets of its level.</summary>
    public void ShowText()
    {
        name = Id;
        int max = MaxLevel;
        if (name.Contains("Archers", StringComparison.Ordinal)) ShowWallArchers(max);
        else if (idCity.Length > 0) ShowRow(0, CityLine, LocalizedLines("UpgradeCityDescription"), StatSheet.Get("UpgradeCityDescription" + index), max);
        else
        {
            var labels = LocalizedLines("Upgrade" + name + "Description");
            var sheet = StatSheet.Get("Upgrade" + name + "Description" + index);
            for (int a = 0; a < TextStat.Count; a++) ShowRow(a, a, labels, sheet, max);
        }
    }

    /// <summary>The line of the city sheets that a city page shows.</summary>
    public const int CityLine = 6;

    private void ShowRow(int row, int line, string[] labels, string? sheet, int max)
    {
        if (actual && row < Text.Count && Text[row])
            Text[row].text = line < labels.Length ? Upper(BeforeColon(labels[line])) : "";
        if (row >= TextStat.Count || !TextStat[row]) return;
        var value = TextStat[row];
        if (index > max)
        {
            if (actual) value.text = "";
            else { value.text = Max; value.color = MaxColor; }
            return;
        }
        var lines = sheet is null ? Array.Empty<string>() : StatSheet.Lines(sheet);
        value.text = line < lines.Length ? Field1(lines[line]) : "";
    }

    private void ShowWallArchers(int max)
    {
        var sheet = StatSheet.Get("Upgrade" + name + "Description" + index) ?? "";
        for (int a = 0; a < TextStat.Count; a++)
        {
            if (actual && a < Text.Count && Text[a]) Text[a].text = Upper(GetStatNameGroup(sheet, a));
            if (!TextStat[a]) continue;
            if (!actual && index > max) { TextStat[a].text = Max; TextStat[a].color = MaxColor; }
            else if (index <= max) TextStat[a].text = GetStatGroup(sheet, a, name);
        }
    }

    private static string[] LocalizedLines(string key) =>
        LocalizationManager.instance?.GetLocalizedValue(key) is { } text ? StatSheet.Lines(text) : Array.Empty<string>();

    private static string BeforeColon(string line)
    {
        int c = line.IndexOf(':');
        return c < 0 ? line : line[..c];
    }

    private static string Field1(string line)
    {
        var f = line.Split(':');
        return f.Length > 1 ? f[1] : "";
    }

    private static string Upper(string s) => s.ToUpper(System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>The sheets of the armed wall-archer slots ("x" is an empty slot), in slot order.</summary>
    private IEnumerable<string> ArmedSlotSheets(string sheet)
    {
        var parts = sheet.Split(':');
        if (parts.Length < 2) yield break;
        foreach (var slot in parts[1].Trim().Split('|'))
        {
            var s = slot.Trim();
            if (s.Length == 0 || s == "x") continue;
            if (StatSheet.Get("Upgrade" + idUnit + "WallDescription" + s) is { } own) yield return own;
        }
    }

    /// <summary>The labels of line 0 (r = 0) or line 1 of the last armed slot's sheet, upper-cased.</summary>
    public string GetStatNameGroup(string sheet, int r)
    {
        var last = ArmedSlotSheets(sheet).LastOrDefault();
        if (last is null) return "";
        var lines = StatSheet.Lines(last);
        int line = r == 0 ? 0 : 1;
        return line < lines.Length ? Upper(BeforeColon(lines[line])) : "";
    }

    /// <summary>r = 0: the damage of every armed slot summed; otherwise the last armed slot's line-1 figure, rounded half to even.</summary>
    public string GetStatGroup(string sheet, int r, string name)
    {
        var slots = ArmedSlotSheets(sheet).ToList();
        if (slots.Count == 0) return "0";
        if (r == 0) return NumberText.Of(slots.Sum(s => StatSheet.TryInt(s, 0, out int d) ? d : 0));
        StatSheet.TryFloat(slots[^1], 1, out float f);
        return NumberText.Of((int)MathF.Round(f, MidpointRounding.ToEven));
    }

    /// <summary>Opens the enclosing page's instant-finish panel.</summary>
    public void OpenAccelConfirmation() => transform.parent?.GetComponentInParent<UpgradeUnitExtra>()?.OpenInstantUpgrade();

    public void InstantUpgrade() { }
}
