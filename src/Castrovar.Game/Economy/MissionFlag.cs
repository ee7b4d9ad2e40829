namespace Castrovar.Game;

/// <summary>
/// The flag on a missions tab button: shown while its tab (the daily tab when the button's name holds "Daily",
/// else the core tab) has something to claim. It looks every second, also while hidden.
/// </summary>
public class MissionFlag : Behaviour
{
    public const float Period = 1f;

    public string TabName = "Tab: Core";
    public int type = 1;
    [NonSerialized] public Menu_Manager? ManagerO;

    protected override void OnEnable()
    {
        ManagerO = FindObjectOfType<Menu_Manager>();
        SetFlag();
        CheckFlag();
    }

    public void SetFlag()
    {
        TabName = transform.parent?.gameObject.name ?? "";
        type = TabName.Contains("Daily", StringComparison.Ordinal) ? 2 : 1;
    }

    public void CheckFlag()
    {
        CancelInvoke(nameof(CheckFlag));
        try
        {
            bool on = type == 2 ? MissionLists.DailyClaimable(GameClock.Now) : MissionLists.CoreClaimable();
            if (gameObject.activeSelf != on) gameObject.SetActive(on);
        }
        finally
        {
            CancelInvoke(nameof(CheckFlag));
            Invoke(nameof(CheckFlag), Period);
        }
    }

    public int GetLevelData(string levelO) => MissionLists.GetLevelData(levelO);
    public int GetInfinite10Data(string levelO) => MissionLists.GetInfinite10Data(levelO);
    public bool EnableInvasions() => MissionLists.EnableInvasions();
    public List<int> GetActiveWorlds() => MissionLists.GetActiveWorlds();
    public int GetWorldInvasionsData(int world) => MissionLists.GetWorldInvasionsData(world);
}
