namespace Castrovar.Game;

/// <summary>The missions panel: when it first starts it builds both tabs, the core tab first.</summary>
public class MissionPanel : Behaviour
{
    public GameObject? MissionCore;
    public GameObject? MissionExtra;

    protected override void Start()
    {
        var core = MissionCore?.GetComponentInChildren<MissionsCore>(true);
        var extra = MissionExtra?.GetComponentInChildren<MissionsExtra>(true);
        if (core is null || extra is null) Log.Warning("MissionPanel: a missions tab is missing");
        core?.StartPanel(false);
        extra?.StartPanel(false);
    }
}
