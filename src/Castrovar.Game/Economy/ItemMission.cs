using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// One row of a missions tab: its kind, key, reward and row state (2 claimable, 1 open, 0 pending, −1 done). When
/// it starts it shows its look and its label (the first child's text); a tap selects it on the panel that built it.
/// Rows order by state.
/// </summary>
public class ItemMission : Behaviour, IComparable<ItemMission>
{
    public const int RowClaimable = 2, RowOpen = 1, RowPending = 0, RowDone = -1;

    public int type;
    public string key = "";
    public int reward;
    public int state;
    public Text? text;
    /// <summary>[0] the reward badge of a claimable row, [1] the badge of a done row.</summary>
    public Sprite[] Alarms = Array.Empty<Sprite>();
    public int indexInfinite;
    /// <summary>The row's background: [0] open, [1] claimable, [2] done, [3] pending.</summary>
    public Sprite[] ImageState = Array.Empty<Sprite>();
    public GameObject? rewardText;
    public GameObject? ItemsO;
    public GameObject? SelectEff;

    protected override void Start() => ShowState();

    /// <summary>A reused row takes the look of the row template again: its background, a usable button, no badge, no highlight.</summary>
    public void ResetLook(GameObject template)
    {
        var image = GetComponent<Image>();
        var original = template.GetComponent<Image>();
        if (image is not null && original is not null) image.sprite = original.sprite;
        var button = GetComponent<Button>();
        if (button is not null) button.interactable = true;
        rewardText?.SetActive(false);
        SelectEff?.SetActive(false);
        state = 0;
    }

    private enum Look { None, Open, Claimable, Done, Pending }

    /// <summary>Sets the row's look and label from its kind and state.</summary>
    public void ShowState()
    {
        var (label, look) = LabelAndLook();
        var caption = transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<Text>() : null;
        if (caption is not null) caption.text = Upper(MissionText.Get(label));
        if (look == Look.None) return;
        int background = look switch { Look.Open => 0, Look.Claimable => 1, Look.Done => 2, _ => 3 };
        var image = GetComponent<Image>();
        if (image is not null && background < ImageState.Length) image.sprite = ImageState[background];
        var button = GetComponent<Button>();
        if (button is not null) button.interactable = look != Look.Pending;
        if (rewardText is null) return;
        bool badge = look is Look.Claimable or Look.Done;
        rewardText.SetActive(badge);
        int alarm = look == Look.Claimable ? 0 : 1;
        var badgeImage = rewardText.GetComponent<Image>();
        if (badge && badgeImage is not null && alarm < Alarms.Length) badgeImage.sprite = Alarms[alarm];
    }

    private (string Label, Look Look) LabelAndLook()
    {
        // Made only for a row that shows it: a build labels every row of every begun world.
        string Title() => "MissionTitle" + key + "|" + NumberText.Of(state);
        switch (type)
        {
            case 1:
                return state switch
                {
                    RowOpen => (Title(), Look.Open),
                    RowClaimable => ("MissionCoreReward", Look.Claimable),
                    RowDone => ("MissionCoreComplete", Look.Done),
                    RowPending => ("MissionCorePrevious", Look.Pending),
                    _ => ("", Look.None),
                };
            case 5:
            {
                var look = state switch { RowOpen => Look.Open, RowClaimable => Look.Claimable, RowDone => Look.Done, _ => Look.None };
                return (GetMissionReward10Text(), look);
            }
            case >= 2 and <= 10:
            {
                string open = type switch
                {
                    2 => Title(),
                    3 => "MissionExtraInvasionsTitle" + key,
                    4 => "MissionExtraInfiniteTitle" + key,
                    6 or 7 => "MissionExtraUpgradeCastleTitle" + key,
                    10 => "MissionExtraADDescription",
                    _ => "",
                };
                return state switch
                {
                    RowOpen => (open, Look.Open),
                    RowClaimable => ("MissionExtraReward", Look.Claimable),
                    RowDone => ("MissionExtraComplete", Look.Done),
                    _ => (type == 4 ? "MissionCorePrevious" : "", Look.None),
                };
            }
        }
        return ("", Look.None);
    }

    /// <summary>The label key of a horde-milestone row, by its state and whether its level is a boss's.</summary>
    public string GetMissionReward10Text() => state switch
    {
        RowClaimable => IfBoss() ? "MissionExtraReward10" : "MissionExtra2Reward10",
        RowOpen => IfBoss() ? "MissionExtraInfinite10Title" : "MissionExtra2Infinite10Title",
        RowDone => "MissionExtraComplete",
        _ => "MissionCorePrevious",
    };

    /// <summary>The key read as a level is a boss milestone: 11, 41, 71, ...</summary>
    public bool IfBoss() => NumberText.TryParseInt(key, out int n) && IsBossWave(n);

    public static bool IsBossWave(int wave) => wave == 11 || (wave - 11) % 30 == 0;

    /// <summary>The row button's action: the panel that built the row shows this mission; only this row is highlighted.</summary>
    public void Select()
    {
        if (ItemsO is null || ItemsO.IsDestroyed) return;
        if (type == 1)
        {
            var core = ItemsO.GetComponent<MissionsCore>();
            if (core is null) return;
            core.ItemSelected = key;
            core.reward = reward;
            core.RefreshDescription();
        }
        else if (type is >= 2 and <= 10)
        {
            var extra = ItemsO.GetComponent<MissionsExtra>();
            if (extra is null) return;
            extra.ItemSelected = key;
            extra.ItemTypeSelected = type;
            extra.reward = reward;
            extra.RefreshDescription();
        }
        else return;
        if (SelectEff is not null) SelectEff.SetActive(true);
        // the rows sit in the missions panel: only it is searched (the world holds thousands of objects)
        var panel = GetComponentInParent<MissionPanel>();
        var rows = panel is null ? FindObjectsOfType<ItemMission>() : World.Current.FindObjectsOfTypeUnder<ItemMission>(panel.gameObject);
        foreach (var other in rows)
            if (other != this && other.ItemsO == ItemsO && other.SelectEff is not null) other.SelectEff.SetActive(false);
    }

    public int CompareTo(ItemMission? other) => other is null ? 1 : state.CompareTo(other.state);

    private static string Upper(string s) => s.ToUpper(CultureInfo.CurrentCulture);
}
