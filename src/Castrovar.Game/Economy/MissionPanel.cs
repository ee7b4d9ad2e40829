namespace Castrovar.Game;

/// <summary>
/// The missions panel: when it first starts it builds both tabs, the core tab first; a tab shown by then has built
/// itself when it was shown (its OnEnable) and is not built again.
/// </summary>
public class MissionPanel : Behaviour
{
    public GameObject? MissionCore;
    public GameObject? MissionExtra;

    protected override void Start()
    {
        var core = MissionCore?.GetComponentInChildren<MissionsCore>(true);
        var extra = MissionExtra?.GetComponentInChildren<MissionsExtra>(true);
        if (core is null || extra is null) Log.Warning("MissionPanel: a missions tab is missing");
        if (core is not null && !core.isActiveAndEnabled) core.StartPanel(false);
        if (extra is not null && !extra.isActiveAndEnabled) extra.StartPanel(false);
    }
}
