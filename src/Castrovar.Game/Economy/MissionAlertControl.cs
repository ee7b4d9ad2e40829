namespace Castrovar.Game;

/// <summary>
/// The missions button's alert: the glow shows while something can be claimed and the button is usable, the
/// count label shows the daily missions still to do. It looks every 4 s while enabled.
/// </summary>
public class MissionAlertControl : Behaviour
{
    public const float Period = 4f;

    public GameObject? Glow;
    public GameObject? RemainMissions;
    public Text? RemainCant;
    [NonSerialized] public Menu_Manager? ManagerO;
    [NonSerialized] public Button? Inter;

    protected override void OnEnable()
    {
        ManagerO = FindObjectOfType<Menu_Manager>();
        Inter = GetComponent<Button>();
        CheckMissions();
    }

    protected override void OnDisable() => CancelInvoke(nameof(CheckMissions));

    public void CheckMissions()
    {
        CancelInvoke(nameof(CheckMissions));
        try
        {
            var (remain, claimable) = MissionLists.Alert(GameClock.Now);
            Glow?.SetActive(claimable && Inter is not null && Inter.interactable);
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
