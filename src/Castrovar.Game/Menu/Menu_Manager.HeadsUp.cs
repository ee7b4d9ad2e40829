namespace Castrovar.Game;

/// <summary>The members of the scene's heads-up group that a panel hides while it is open.</summary>
[Flags]
public enum HeadsUp
{
    None = 0,
    /// <summary><see cref="Menu_Manager.LevelManager"/>: the map root, or the home castle's menu row.</summary>
    Map = 1,
    Wave = 2,
    IA = 4,
    Bank = 8,
    All = Map | Wave | IA | Bank,
    /// <summary>"hide three (no PanelIA)".</summary>
    NoIA = Map | Wave | Bank,
    /// <summary>"hide three (no PanelBank)".</summary>
    NoBank = Map | Wave | IA,
}

// The heads-up bookkeeping of the panels: which open panel hides which heads-up object. Each open also tells the
// Escape key how to close its panel.
public partial class Menu_Manager
{
    // ---- run-time state ----
    /// <summary>Heads-up object → the open panels that keep it hidden.</summary>
    [NonSerialized] private readonly Dictionary<GameObject, List<GameObject>> _hiddenBy = new(ReferenceEqualityComparer.Instance);
    /// <summary>Panel fields already reported missing in this scene.</summary>
    [NonSerialized] private readonly HashSet<string> _missingLogged = new(StringComparer.Ordinal);

    private IEnumerable<GameObject> HeadsUpObjects(HeadsUp which)
    {
        if ((which & HeadsUp.Map) != 0 && LevelManager) yield return LevelManager!;
        if ((which & HeadsUp.Wave) != 0 && WaveStart) yield return WaveStart!;
        if ((which & HeadsUp.IA) != 0 && PanelIA) yield return PanelIA!;
        if ((which & HeadsUp.Bank) != 0 && PanelBank) yield return PanelBank!;
    }

    /// <summary>
    /// Hides the heads-up objects for <paramref name="panel"/>. An object that is shown is hidden and held by the
    /// panel; one that another open panel already keeps hidden is held by both; one hidden for another reason
    /// (the battle view, the start-up lock) is left alone, so the panel's close will not show it.
    /// </summary>
    private void HideHeadsUp(GameObject panel, HeadsUp which)
    {
        foreach (var o in HeadsUpObjects(which).ToList())
        {
            var holders = Holders(o);
            if (o.activeSelf)
            {
                holders.Clear();
                holders.Add(panel);
                o.SetActive(false);
            }
            else if (holders.Count > 0 && !holders.Contains(panel)) holders.Add(panel);
        }
    }

    /// <summary>
    /// Shows again what <paramref name="panel"/> hid, unless another open panel still keeps it hidden (that one's
    /// close shows it). Objects the panel did not hide stay as they are.
    /// </summary>
    private void ShowHeadsUp(GameObject? panel, HeadsUp which)
    {
        if (panel is null) return;
        foreach (var o in HeadsUpObjects(which).ToList())
        {
            if (!_hiddenBy.TryGetValue(o, out var raw) || !raw.Remove(panel)) continue;
            if (Holders(o).Count == 0) o.SetActive(true);
        }
    }

    /// <summary>
    /// The home castle's battle view hides the gem bank's block, which would cover the battle's reward offer in the
    /// same corner; <paramref name="battle"/> (the battle's hub) holds it hidden as an open panel would, so the end of
    /// the battle view (<see cref="ShowBankAfterBattle"/>) shows it again only if no open panel still hides it.
    /// </summary>
    public void HideBankForBattle(GameObject battle) => HideHeadsUp(battle, HeadsUp.Bank);

    public void ShowBankAfterBattle(GameObject battle) => ShowHeadsUp(battle, HeadsUp.Bank);

    /// <summary>The live holders of a heads-up object; a holder whose panel was hidden some other way is dropped.</summary>
    private List<GameObject> Holders(GameObject o)
    {
        if (!_hiddenBy.TryGetValue(o, out var list)) _hiddenBy[o] = list = new List<GameObject>();
        list.RemoveAll(p => p == null || !p.activeSelf);
        return list;
    }

    /// <summary>
    /// The panel of an open operation, or null (logged once per field) when the scene has none; an open without
    /// its panel then does nothing at all.
    /// </summary>
    private GameObject? PanelOrLog(GameObject? panel, string field)
    {
        if (panel) return panel;
        if (_missingLogged.Add(field)) Log.Info("Menu_Manager: this scene has no " + field);
        return null;
    }

    /// <summary>Escape closes an open panel by the operation given here, the one its own close button calls.</summary>
    private static void Opened(GameObject panel, Action close) => EscapeClose.ForPanel(panel, close);

    /// <summary>The panel Escape would close now, or null.</summary>
    public static GameObject? TopPanel => EscapeClose.Topmost() is { screen: false } e ? e.gameObject : null;

    private static void SetShown(GameObject? o, bool on)
    {
        if (o) o!.SetActive(on);
    }

    private static void FadeIn(GameObject? panel)
    {
        if (!panel) return;
        var fader = panel!.GetComponent<UIFader>();
        if (fader != null) fader.FadeIn();
        else panel.SetActive(true);
    }

    private static void FadeOut(GameObject? panel)
    {
        if (!panel) return;
        var fader = panel!.GetComponent<UIFader>();
        if (fader != null) fader.FadeOut(false);
        else panel.SetActive(false);
    }

    private static void TimeOne() => Time.timeScale = 1f;
}
