namespace Castrovar.Game;

/// <summary>
/// The countdown of a running upgrade ("Interface/UpgradeRemainigTime", on a child of the template's root): each
/// frame the enclosing image fills by the remaining share of the timer and the text shows hh:mm:ss. It ends once its
/// tree node, or else its page column, is no longer blocked by the timer; the end re-checks the columns, runs the hub's completion poll
/// and removes the block.
/// </summary>
public class UpgradeUnitRemainingTime : Behaviour
{
    public const string TemplatePath = "Interface/UpgradeRemainigTime";

    [NonSerialized] public DateTime expireDate;
    /// <summary>The timer's whole length in minutes.</summary>
    public int timeToUpgrade;

    private bool _ended;

    /// <summary>Places a countdown of the id's running upgrade under <paramref name="host"/>; null without a timer or template.</summary>
    public static UpgradeUnitRemainingTime? Place(Transform host, string id)
    {
        var now = GameClock.Now;
        int target = UpgradeTimers.Target(id);
        if (!UpgradeTimers.Running(id, now) || !UpgradeTimers.TryStart(id, now, out var start)) return null;
        var template = Resources.Load(TemplatePath);
        if (template is null) { Log.Info("No countdown template " + TemplatePath); return null; }
        var block = Instantiate(template, host);
        block.transform.localPosition = Vector3.Zero;
        var timer = block.GetComponentInChildren<UpgradeUnitRemainingTime>(true);
        if (timer is null) return null;
        timer.expireDate = UpgradeTimers.DueAt(start, target);
        timer.timeToUpgrade = UpgradeTimers.LengthMinutes(target);
        timer.Show(GameClock.Now);
        return timer;
    }

    /// <summary>hh:mm:ss of a span, two digits at least each; days are not shown.</summary>
    public static string Format(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return left.Hours.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":"
             + left.Minutes.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":"
             + left.Seconds.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (_ended) return;
        Show(GameClock.Now);
        var node = GetComponentInParent<Select_Upgrade>();
        if (node is not null) { if (!node.blockedByTime) EndBlock(); return; }
        var column = GetComponentInParent<Select_Upgrade_Extra>();
        if (column is not null && !column.blockedByTime) EndBlock();
    }

    private void Show(DateTime now)
    {
        var left = expireDate - now;
        var image = transform.parent?.GetComponentInParent<Image>();
        if (image is not null && timeToUpgrade > 0) image.fillAmount = (float)left.TotalMinutes / timeToUpgrade;
        var text = GetComponent<Text>();
        if (text is not null) text.text = Format(left);
    }

    public void EndBlock()
    {
        if (_ended) return;
        _ended = true;
        foreach (var n in FindObjectsOfType<Select_Upgrade>()) n.Check();
        foreach (var c in FindObjectsOfType<Select_Upgrade_Extra>()) c.Check();
        FindObjectOfType<Menu_Manager>()?.CheckGeneralUpgrades();
        Destroy(transform.parent is { } p ? p.gameObject : gameObject);
    }
}
