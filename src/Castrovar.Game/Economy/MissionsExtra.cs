using System.Globalization;
using System.Numerics;

namespace Castrovar.Game;

/// <summary>
/// The daily tab of the missions panel: cities to retake, world invasions, the daily hordes, horde milestones,
/// upgrade missions, feats and the daily video, paged like the core tab. The selected mission's texts carry the
/// countdowns of the daily resets and refresh every 30 s; a date that cannot be read shows no countdown and the
/// refresh goes on. A claim is tested again at the tap and pays through a type-1 chest of the battle hub.
/// </summary>
public class MissionsExtra : Behaviour
{
    public const float RefreshSeconds = 30f;

    /// <summary>The kinds of the daily tab, in the order their rows are made.</summary>
    public static readonly int[] RowKinds = { 2, 4, 3, 5, 6, 7, 8, 9, 10 };

    [NonSerialized] public List<string> missionsO = new();
    [NonSerialized] public List<GameObject> items = new();
    /// <summary>Rows of earlier builds, hidden, for the next build to reuse.</summary>
    [NonSerialized] private List<GameObject> _pool = new();
    public GameObject? item;
    public GameObject? page;
    public GameObject? parentO;
    public int missionsxPage = 1;
    public Vector3[] itemPosition = Array.Empty<Vector3>();
    public string missions = "";
    [NonSerialized] public int reward;
    public Text? Description;
    public GameObject? BtnReward;
    [NonSerialized] public string ItemSelected = "";
    [NonSerialized] public int ItemTypeSelected;
    public Text? DescriptionCity;
    [NonSerialized] public Menu_Manager? ManagerO;

    protected override void OnEnable()
    {
        ManagerO = FindObjectOfType<Menu_Manager>();
        StartPanel(false);
    }

    /// <summary>The rows out of sight that the last build left asleep.</summary>
    [NonSerialized] private readonly SleepingRows _sleeping = new();

    /// <summary>Whether some row of the last build is still asleep.</summary>
    public bool AnyAsleep => _sleeping.Any;

    protected override void LateUpdate() => _sleeping.Wake(items, missionsxPage);

    /// <summary>Rebuilds the rows and selects the first; without rows nothing is selected and the claim button is off.</summary>
    public void StartPanel(bool restart)
    {
        for (int kind = 2; kind <= 10; kind++)
            Log.Info("StartPanel " + kind + ": " + SaveManager.Clip(SaveManager.GetString(MissionLists.Key(kind), "")));
        var view = MissionRows.Clear(parentO, gameObject, _pool);
        items = new List<GameObject>();
        missionsO.Clear();

        foreach (var (kind, key, state, pay) in Rows(warn: true))
        {
            var row = MissionRows.NewRow(item, gameObject, _pool, kind, key, pay, items);
            if (row is not null) row.state = state;
        }
        foreach (var go in items) go.GetComponent<ItemMission>()!.ShowState();
        items = MissionRows.Sorted(items);
        MissionRows.Page(items, page, parentO, missionsxPage, itemPosition);
        view?.UpdateLayout();
        _sleeping.Built(view, items, missionsxPage);

        if (items.Count > 0) items[0].GetComponent<ItemMission>()!.Select();
        else ShowNothing();
    }

    /// <summary>The rows a build makes, kind by kind in <see cref="RowKinds"/> order: a mission without a reward has none.</summary>
    private static List<(int Kind, string Key, int State, int Pay)> Rows(bool warn)
    {
        var rows = new List<(int, string, int, int)>();
        foreach (int kind in RowKinds) AddRows(kind, rows, warn);
        return rows;
    }

    /// <summary>
    /// While the panel is hidden, makes one row ahead of its next build (see <see cref="MissionRows.MakeAhead"/>), up
    /// to the rows a build would make when first asked; answers whether it made one.
    /// </summary>
    public bool MakeRowAhead()
    {
        if (_wantedAhead < 0) _wantedAhead = Rows(warn: false).Count;
        return MissionRows.MakeAhead(item, gameObject, _pool, _wantedAhead - items.Count);
    }

    [NonSerialized] private int _wantedAhead = -1;

    private static void AddRows(int kind, List<(int, string, int, int)> rows, bool warn)
    {
        void Add(int kind, string key, int state)
        {
            if (MissionLists.Reward(kind, key) is not { } pay)
            {
                if (warn) Log.Warning("Missions: no reward for " + key + " of " + MissionLists.Key(kind) + "; no row");
                return;
            }
            rows.Add((kind, key, state, pay));
        }

        switch (kind)
        {
            case 2:
                foreach (var id in MissionLists.Owed(2))
                {
                    int s = MissionLists.GetLevelData(id);
                    int state = s == CampaignProgress.Lost ? ItemMission.RowOpen
                        : s == CampaignProgress.Owned ? ItemMission.RowClaimable : ItemMission.RowPending;
                    Add(kind, id, state);
                }
                break;
            case 3:
            {
                bool on = MissionLists.EnableInvasions();
                foreach (int w in MissionLists.GetActiveWorlds())
                {
                    int q = MissionLists.GetWorldInvasionsData(w);
                    if (on || q == 1) Add(kind, NumberText.Of(w), FromQuery(q));
                }
                break;
            }
            case 4:
            case 5:
                foreach (var (id, _) in MissionLists.States(kind))
                    Add(kind, id, FromQuery(kind == 4 ? MissionLists.GetInfiniteData(id) : MissionLists.GetInfinite10Data(id)));
                break;
            default:
                foreach (var (id, stored) in MissionLists.States(kind)) Add(kind, id, FromQuery(stored));
                break;
        }
    }

    /// <summary>A list state or query answer as a row state: 0 open, 1 claimable, 2 done, anything else pending.</summary>
    private static int FromQuery(int q) => q switch
    {
        0 => ItemMission.RowOpen,
        1 => ItemMission.RowClaimable,
        2 => ItemMission.RowDone,
        _ => ItemMission.RowPending,
    };

    private void ShowNothing()
    {
        ItemSelected = "";
        ItemTypeSelected = 0;
        reward = 0;
        MissionRows.SetText(DescriptionCity, "");
        MissionRows.SetText(Description, "");
        MissionRows.SetClaimButton(BtnReward, false);
    }

    /// <summary>Shows the selected mission's texts and countdowns, sets the claim button and looks again 30 s later.</summary>
    public void RefreshDescription()
    {
        CancelInvoke(nameof(RefreshDescription));
        try
        {
            ShowTexts(GameClock.Now);
            MissionRows.SetClaimButton(BtnReward, ItemSelected.Length > 0 && MissionLists.IsClaimable(ItemTypeSelected, ItemSelected));
        }
        finally
        {
            CancelInvoke(nameof(RefreshDescription));
            Invoke(nameof(RefreshDescription), RefreshSeconds);
        }
    }

    private void ShowTexts(DateTime now)
    {
        if (ItemTypeSelected is < 2 or > 10) return;
        if (DescriptionCity is not null) DescriptionCity.gameObject.SetActive(true);
        string key = ItemSelected;
        string? city = null, description = null;
        switch (ItemTypeSelected)
        {
            case 2:
                city = MissionText.Upper("CityName" + key);
                description = MissionText.Upper("MissionDescription" + key + "|3");
                break;
            case 3:
            {
                int q = NumberText.TryParseInt(key, out int w) ? MissionLists.GetWorldInvasionsData(w) : 2;
                city = q == 2 ? MissionText.Upper("ResetTomorrow") : InvasionCountdown(q, now);
                description = MissionText.Upper("MissionExtraInvasionsDescription" + key);
                break;
            }
            case 4:
            {
                city = DailyCountdown(now);
                description = MissionText.Get("MissionExtraInfiniteDescription" + key);
                if (NumberText.TryParseInt(key, out int n) && MissionLists.HordesLeft(n) is int left && left >= 1)
                    description += " (" + NumberText.Of(left) + " " + MissionText.Get("MissionHordesLeft") + ")";
                description = Upper(description);
                break;
            }
            case 5:
            {
                int level = NumberText.TryParseInt(key, out int l) ? l : 0;
                city = MissionText.Get("MissionExtraInfinite10Description2") + " " + NumberText.Of(level - 1);
                description = MissionText.Upper(ItemMission.IsBossWave(level) ? "MissionExtraInfinite10Description" : "MissionExtra2Infinite10Description");
                break;
            }
            case 6:
            {
                int dash = key.LastIndexOf('-');
                city = MissionText.Get("MissionExtraCastleUpgradesDescription2") + " " + Upper(dash > 0 ? key[..dash] : key);
                description = MissionText.Upper("MissionExtraCastleUpgradesDescription");
                break;
            }
            case 7:
                city = MissionText.Upper("WorldName" + After(key, "World"));
                description = MissionText.Upper("MissionExtraWorldsUpgradesDescription");
                break;
            case 8:
                city = MissionText.Upper("MissionExtraUnitsFullGroupUpgradesDescription" + After(key, "UnitsFullGroup"));
                description = MissionText.Upper("MissionExtraUnitsFullGroupUpgradesDescription");
                break;
            case 9:
                (city, description) = FeatTexts(key);
                break;
            case 10:
                city = DailyCountdown(now);
                description = MissionText.Upper("MissionExtraADDescription");
                break;
        }
        if (city is not null) MissionRows.SetText(DescriptionCity, city);
        if (description is not null) MissionRows.SetText(Description, description);
    }

    private static (string?, string?) FeatTexts(string key)
    {
        string? a = key switch
        {
            "CastleDestroys10" or "CastleDestroys100" or "CastleDestroys1000" => "MissionExtraCastleDestroysDescription" + key["CastleDestroys".Length..],
            "Buy10" => "MissionExtraSalesmanBuyDescription",
            "Sell10" => "MissionExtraSalesmanSellDescription",
            _ when key.Contains("Invasions", StringComparison.Ordinal) => "MissionExtraRepelInvasionsDescription",
            _ when key.Contains("RecoverCities", StringComparison.Ordinal) => "MissionExtraRecoverCitiesDescription",
            _ => null,
        };
        if (a is null) return (null, null);
        string b = a.StartsWith("MissionExtraCastleDestroys", StringComparison.Ordinal) ? "MissionExtraCastleDestroysDescription"
            : a.StartsWith("MissionExtraSalesman", StringComparison.Ordinal) ? "MissionExtraSalesmanDescription"
            : a + "2";
        return (MissionText.Upper(a), MissionText.Upper(b));
    }

    /// <summary>"ResetIn" and the time left until the next daily reset; empty when "DailyReset" cannot be read.</summary>
    private static string DailyCountdown(DateTime now)
    {
        if (!StoreDates.TryParse(SaveManager.GetString("DailyReset", ""), out var reset)) return "";
        return Upper(MissionText.Get("ResetIn") + " " + MissionRows.Remaining(reset.AddDays(1), now));
    }

    /// <summary>
    /// "AvailableFor" and the time left: until the next midnight for a claimable world, until the end of the
    /// invasion window otherwise; counted from the day of "DailyResetInvasion", or today once that day is past.
    /// Empty when a date or time cannot be read.
    /// </summary>
    private static string InvasionCountdown(int q, DateTime now)
    {
        if (!StoreDates.TryParse(SaveManager.GetString("DailyResetInvasion", ""), out var drawn)) return "";
        var day = drawn.Date < now.Date ? now.Date : drawn.Date;
        DateTime target;
        if (q == 1) target = day.AddDays(1);
        else if (SaveManager.TryTimeOfDay(SaveManager.GetString("ResetUmbralMax", ""), out var max)) target = day + max;
        else return "";
        return Upper(MissionText.Get("AvailableFor") + " " + MissionRows.Remaining(target, now));
    }

    private static string After(string key, string stem) =>
        key.StartsWith(stem, StringComparison.Ordinal) ? key[stem.Length..] : key;

    private static string Upper(string s) => s.ToUpper(CultureInfo.CurrentCulture);

    /// <summary>The claim button: claims the selected mission when it is claimable now, stores its list, then opens the chest.</summary>
    public void RewardMissionExtra(string param)
    {
        if (ItemSelected.Length == 0 || items.Count == 0) { ShowNothing(); return; }
        if (MissionRows.PayingHub() is not { } hub) return;
        int pay = reward;
        if (!MissionLists.Claim(ItemTypeSelected, ItemSelected))
        {
            RefreshDescription();
            return;
        }
        hub.OpenChestMission(pay, 1);
        StartPanel(true);
    }

    /// <summary>Lays the scroll view's pages out again.</summary>
    public void UpdateLayout() => parentO?.GetComponentInParent<HorizontalScrollSnap>()?.UpdateLayout();

    public bool IfBoss(int wave) => ItemMission.IsBossWave(wave);

    // the state queries the panel reads (see MissionLists)
    public int GetLevelData(string levelO) => MissionLists.GetLevelData(levelO);
    public int GetInfinite10Data(string levelO) => MissionLists.GetInfinite10Data(levelO);
    public int GetInfiniteData(string levelO) => MissionLists.GetInfiniteData(levelO);
    public int GetUpgradesCastleData(string levelO) => MissionLists.GetUpgradesCastleData(levelO);
    public int GetUpgradesWorldData(string levelO) => MissionLists.GetUpgradesWorldData(levelO);
    public int GetUpgradesFullUnitsGroupData(string levelO) => MissionLists.GetUpgradesFullUnitsGroupData(levelO);
    public int GetExtraMissionsFullData(string levelO) => MissionLists.GetExtraMissionsFullData(levelO);
    public int GetExtraADData(string levelO) => MissionLists.GetExtraADData(levelO);
    public bool EnableInvasions() => MissionLists.EnableInvasions();
    public List<int> GetActiveWorlds() => MissionLists.GetActiveWorlds();
    public int GetWorldInvasionsData(int world) => MissionLists.GetWorldInvasionsData(world);
}
