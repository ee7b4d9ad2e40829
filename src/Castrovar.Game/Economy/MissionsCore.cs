using System.Numerics;

namespace Castrovar.Game;

/// <summary>
/// The core tab of the missions panel: one row per city of every begun world (claimable, open, pending, done),
/// paged in its scroll view; the selected city's texts and the claim button. A claim is tested again at the tap
/// and pays through a type-1 chest of the battle hub.
/// </summary>
public class MissionsCore : Behaviour
{
    [NonSerialized] public List<string> missionsO = new();
    [NonSerialized] public List<GameObject> items = new();
    /// <summary>Rows of earlier builds, hidden, for the next build to reuse.</summary>
    [NonSerialized] private List<GameObject> _pool = new();
    public GameObject? item;
    public GameObject? page;
    public GameObject? parentO;
    public int missionsxPage = 1;
    public Vector3[] itemPosition = Array.Empty<Vector3>();
    public string missions = "Missions1";
    [NonSerialized] public int reward;
    public Text? Description;
    public Text? DescriptionCity;
    public GameObject? BtnReward;
    [NonSerialized] public string ItemSelected = "";
    [NonSerialized] public bool init;

    protected override void OnEnable() => StartPanel(false);

    /// <summary>The rows out of sight that the last build left asleep.</summary>
    [NonSerialized] private readonly SleepingRows _sleeping = new();

    /// <summary>Whether some row of the last build is still asleep.</summary>
    public bool AnyAsleep => _sleeping.Any;

    protected override void LateUpdate() => _sleeping.Wake(items, missionsxPage);

    /// <summary>Rebuilds the rows and selects the first; without rows nothing is selected and the claim button is off.</summary>
    public void StartPanel(bool restart)
    {
        var owedText = SaveManager.GetString(missions, "");
        Log.Info("StartPanel Core 1: " + SaveManager.Clip(owedText));
        missionsO.Clear();
        var view = MissionRows.Clear(parentO, gameObject, _pool);
        if (view is not null && (restart || init)) init = true;
        items = new List<GameObject>();

        var states = new Dictionary<string, int>(StringComparer.Ordinal);
        var cities = CampaignProgress.Cities();
        foreach (var (id, s) in cities) states[id] = s;
        missionsO.AddRange(RowKeys(cities));
        foreach (var id in missionsO)
            MissionRows.NewRow(item, gameObject, _pool, 1, id, MissionLists.Reward(1, id) ?? MissionLists.MinReward, items);

        var owed = new HashSet<string>(MissionLists.Owed(1), StringComparer.Ordinal);
        foreach (var go in items)
        {
            var row = go.GetComponent<ItemMission>()!;
            int s = states.TryGetValue(row.key, out int v) ? v : CampaignProgress.Locked;
            bool isOwed = owed.Contains(row.key);
            row.state = isOwed && s == CampaignProgress.Open ? ItemMission.RowOpen
                : isOwed && s >= CampaignProgress.Owned ? ItemMission.RowClaimable
                : !isOwed && s >= CampaignProgress.Owned ? ItemMission.RowDone
                : ItemMission.RowPending;
        }
        foreach (var go in items) go.GetComponent<ItemMission>()!.ShowState();
        items = MissionRows.Sorted(items);
        MissionRows.Page(items, page, parentO, missionsxPage, itemPosition);
        view?.UpdateLayout();
        _sleeping.Built(view, items, missionsxPage);

        if (items.Count > 0) items[0].GetComponent<ItemMission>()!.Select();
        else ShowNothing();
    }

    /// <summary>The cities with a row, world by world of the begun worlds, each once.</summary>
    private static List<string> RowKeys(IReadOnlyList<(string Id, int State)> cities)
    {
        var keys = new List<string>();
        foreach (int world in CampaignProgress.BegunWorlds())
            for (int c = 0; c < cities.Count; c++)
            {
                string id = cities[c].Id;
                if (CampaignProgress.TryCity(id, out int w, out _) && w == world && !keys.Contains(id)) keys.Add(id);
            }
        return keys;
    }

    /// <summary>
    /// While the panel is hidden, makes one row ahead of its next build (see <see cref="MissionRows.MakeAhead"/>), up
    /// to the rows a build would make when first asked; answers whether it made one.
    /// </summary>
    public bool MakeRowAhead()
    {
        if (_wantedAhead < 0) _wantedAhead = RowKeys(CampaignProgress.Cities()).Count;
        return MissionRows.MakeAhead(item, gameObject, _pool, _wantedAhead - items.Count);
    }

    [NonSerialized] private int _wantedAhead = -1;

    private void ShowNothing()
    {
        ItemSelected = "";
        reward = 0;
        MissionRows.SetText(DescriptionCity, "");
        MissionRows.SetText(Description, "");
        MissionRows.SetClaimButton(BtnReward, false);
    }

    /// <summary>Shows the selected city's name and mission text and sets the claim button.</summary>
    public void RefreshDescription()
    {
        MissionRows.SetText(DescriptionCity, MissionText.Upper("CityName" + ItemSelected));
        MissionRows.SetText(Description, MissionText.Upper("MissionDescription" + ItemSelected + "|1"));
        MissionRows.SetClaimButton(BtnReward, ItemSelected.Length > 0 && MissionLists.IsClaimable(1, ItemSelected));
    }

    /// <summary>The claim button: claims the selected city when it is claimable now, stores the list, then opens the chest.</summary>
    public void RewardMission(string param)
    {
        if (ItemSelected.Length == 0 || items.Count == 0) { ShowNothing(); return; }
        if (MissionRows.PayingHub() is not { } hub) return;
        int pay = reward;
        if (!MissionLists.Claim(1, ItemSelected))
        {
            RefreshDescription();
            return;
        }
        hub.OpenChestMission(pay, 1);
        StartPanel(true);
    }

    public int GetLevelData(string levelO) => MissionLists.GetLevelData(levelO);

    /// <summary>Orders two rows by state, ascending; a missing second row sorts first.</summary>
    public static int SortByState(GameObject? o1, GameObject? o2)
    {
        if (o2 is null) return 1;
        if (o1 is null) return -1;
        var a = o1.GetComponent<ItemMission>();
        var b = o2.GetComponent<ItemMission>();
        return a is null ? -1 : a.CompareTo(b);
    }
}
