namespace Castrovar.Game;

/// <summary>
/// A unit's damage, health and armour at its current level, read from lines of its stats sheet; refreshed every
/// second while enabled.
/// </summary>
public class StatsRange : Behaviour
{
    public string unit = "";
    /// <summary>0-based line numbers of the figures in the unit's stats sheet.</summary>
    public int DamageID, ArmorID, HealthID;
    public Text? Damage, Health, Armor;

    public const float PollSeconds = 1f;

    protected override void Awake()
    {
        Damage ??= Child(0);
        Health ??= Child(1);
        Armor ??= Child(2);
    }

    private Text? Child(int i) => transform.childCount > i ? transform.GetChild(i).GetComponent<Text>() : null;

    protected override void OnEnable() => InvokeRepeating(nameof(CheckStats), 0.5f, PollSeconds);

    protected override void OnDisable() => CancelInvoke(nameof(CheckStats));

    public void CheckStats()
    {
        var sheet = StatSheet.Get("Upgrade" + unit + "Description" + NumberText.Of(UpgradeTimers.Level(unit)));
        var lines = sheet is null ? Array.Empty<string>() : StatSheet.Lines(sheet);
        Show(Damage, lines, DamageID);
        Show(Health, lines, HealthID);
        Show(Armor, lines, ArmorID);
    }

    private static void Show(Text? label, string[] lines, int line)
    {
        if (label is null || line < 0 || line >= lines.Length) return;
        var f = lines[line].Split(':');
        if (f.Length < 2) return;
        label.text = string.Concat(f[1].Where(c => !char.IsWhiteSpace(c)));
    }
}
