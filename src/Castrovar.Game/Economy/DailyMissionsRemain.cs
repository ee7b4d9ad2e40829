namespace Castrovar.Game;

/// <summary>
/// A count of the daily missions still to do, every 4 s once the online client has its data; enabled before that,
/// it stays idle until it is enabled again.
/// </summary>
public class DailyMissionsRemain : Behaviour
{
    public const float Period = 4f;

    [NonSerialized] public Menu_Manager? ManagerO;
    [NonSerialized] public DataBaseManager? DBManagerO;
    public Text? RemainCant;

    protected override void Start() => Begin();

    protected override void OnEnable() => Begin();

    protected override void OnDisable() => CancelInvoke(nameof(CheckMissions));

    private void Begin()
    {
        ManagerO = FindObjectOfType<Menu_Manager>();
        DBManagerO = FindObjectOfType<DataBaseManager>();
        if (DBManagerO is not null && DBManagerO.endDBData) CheckMissions();
    }

    public void CheckMissions()
    {
        CancelInvoke(nameof(CheckMissions));
        try
        {
            int remain = MissionLists.RemainingDaily(GameClock.Now);
            if (RemainCant is not null) RemainCant.text = NumberText.Of(remain);
        }
        finally
        {
            CancelInvoke(nameof(CheckMissions));
            Invoke(nameof(CheckMissions), Period);
        }
    }

    public int GetLevelData(string levelO) => MissionLists.GetLevelData(levelO);
    public int GetInfinite10Data(string levelO) => MissionLists.GetInfinite10Data(levelO);
    public bool EnableInvasions() => MissionLists.EnableInvasions();
    public List<int> GetActiveWorlds() => MissionLists.GetActiveWorlds();
    public int GetWorldInvasionsData(int world) => MissionLists.GetWorldInvasionsData(world);
}
