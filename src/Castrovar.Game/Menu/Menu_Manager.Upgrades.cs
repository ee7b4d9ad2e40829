namespace Castrovar.Game;

// Completion of timed upgrades through the hub, the upgrade-mission triggers, and the ways into the upgrade panels.
public partial class Menu_Manager
{
    /// <summary>Opens the unit upgrade panel on the page it last showed (the home castle's units button).</summary>
    public void ShowUnitUpgrades() => OpenUnitUpgrade("");

    /// <summary>
    /// Opens the unit upgrade panel on the page of <paramref name="unitId"/> (an unknown or empty id keeps the page it
    /// showed last); Escape or its close button shut it.
    /// </summary>
    public void OpenUnitUpgrade(string unitId) => ShowUpgradeSpecialUnits(unitId, null);

    /// <summary>
    /// Hides an upgrade panel before a not-enough panel opens, through the hub's close, so the heads-up objects the
    /// panel hid come back (hiding it alone left the home castle without its menu row).
    /// </summary>
    public static void HideForNotEnough(GameObject? panel)
    {
        if (!panel) return;
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is not null) hub.HideUpgradePanel(panel);
        else panel!.SetActive(false);
    }

    public void HideUpgradeSpecialUnits()
    {
        Click();
        ClosePlain(upgradepanelSpecialUnits, HeadsUp.All);
        RecheckCollection();
    }

    /// <summary>The hub's completion poll: runs once (after a countdown ends); it does not reschedule itself.</summary>
    public void CheckGeneralUpgrades() => UpgradeTimers.Poll(GameClock.Now, (target, id) => TrulyUpgradeExtra(target, id));

    /// <summary>Completes the id's upgrade to <paramref name="indexO"/> (see <see cref="SaveManager.CompleteUpgrade"/>).</summary>
    public bool TrulyUpgradeExtra(int indexO, string nameO) => SaveManager.CompleteUpgrade(indexO, nameO);

    private static readonly string[] s_buildingIds = { "City", "Barraks", "Bank", "Catapult", "Gate", "Archers" };
    public const int MissionWorlds = 7, MissionCitiesPerWorld = 10, MissionLevelStep = 10;

    /// <summary>
    /// The upgrade-mission entries of a new level <paramref name="indexO"/> of <paramref name="nameO"/>: every tenth
    /// level of a building, city or the bank in "Missions6"; worlds whose ten cities all reached 10 in "Missions7";
    /// for a unit, the groups whose units all reached 10 and the first unit at 10 in "Missions8" (other ids, such
    /// as the tower tree's, write nothing). An id already listed in any state is not listed again.
    /// </summary>
    public static void CheckTriggersMissions(string nameO, int indexO)
    {
        if (indexO <= 0 || indexO % MissionLevelStep != 0) return;
        if (s_buildingIds.Any(b => nameO.Contains(b, StringComparison.Ordinal)))
        {
            AppendMissionOnce("Missions6", nameO + "-" + NumberText.Of(indexO));
            if (!nameO.Contains("City", StringComparison.Ordinal)) return;
            bool all = true;
            for (int w = 1; w <= MissionWorlds; w++)
            {
                bool full = true;
                for (int l = 1; l <= MissionCitiesPerWorld && full; l++)
                    full = SaveManager.GetInt("City" + w + "-" + l + "upgrade", 0) >= MissionLevelStep;
                if (full) AppendMissionOnce("Missions7", "World" + w);
                all &= full;
            }
            if (all) AppendMissionOnce("Missions7", "World0");
            return;
        }

        var groups = UnitsGroups();
        if (!IsUnit(nameO, groups)) return; // a tower-tree node or another upgradable: no unit mission
        bool met = false, allFull = groups.Count > 0;
        foreach (var (group, units) in groups)
        {
            var ids = units.Split(',', StringSplitOptions.RemoveEmptyEntries);
            met |= ids.Contains(nameO);
            bool full = ids.All(u => SaveManager.GetInt(u + "upgrade", 0) >= MissionLevelStep);
            if (full && met) AppendMissionOnce("Missions8", "UnitsFullGroup" + NumberText.Of(group));
            allFull &= full;
        }
        if (allFull) AppendMissionOnce("Missions8", "UnitsFullGroup0");
        AppendMissionOnce("Missions8", "UnitsFullGroup100");
    }

    /// <summary>A unit id: listed in the card table's groups or in "Units".</summary>
    private static bool IsUnit(string id, SortedDictionary<int, string> groups) =>
        groups.Values.Any(units => units.Split(',').Contains(id))
        || SaveManager.GetString("Units", "").Split(',').Contains(id);

    /// <summary>
    /// The unit groups of the card table "Cards" (entries image-unit-group): group number, ascending, to its unit
    /// ids joined by "," in the table's order. An entry without a readable group is skipped.
    /// </summary>
    public static SortedDictionary<int, string> UnitsGroups()
    {
        var groups = new SortedDictionary<int, string>();
        foreach (var entry in SaveManager.GetString("Cards", "").Split(','))
        {
            var f = entry.Split('-');
            if (f.Length < 3 || f[1].Length == 0 || !NumberText.TryParseInt(f[2], out int g)) continue;
            groups[g] = groups.TryGetValue(g, out var list) ? list + "," + f[1] : f[1];
        }
        return groups;
    }

    /// <summary>
    /// Appends id + "|1" to a mission list unless the id is already listed in any state, so a mission met again
    /// cannot be claimed again. An empty list becomes the entry alone.
    /// </summary>
    public static bool AppendMissionOnce(string key, string id) => CampaignProgress.AppendToList(key, id + "|1");
}

public partial class Menu_Manager
{
    /// <summary>Raises a castle part (or the bank) one level at once; the caller checks the maximum and the price.</summary>
    public void DirectUpgrade(string nameO, int indexO)
    {
        SoundTower._instance?.Upgrade();
        RaisePart(nameO);
    }

    public static void RaisePart(string nameO)
    {
        int level = UpgradeTimers.Level(nameO) + 1;
        SaveManager.SetInt(UpgradeTimers.LevelKey(nameO), level);
        foreach (var c in FindObjectsOfType<Select_Upgrade_Extra>()) c.Check();
        foreach (var p in FindObjectsOfType<UpgradeUnitExtra>()) p.Check();
        foreach (var a in FindObjectsOfType<DeckAlertControl>()) a.CheckCardAlert();
        foreach (var b in FindObjectsOfType<UnlockBtn>()) b.ShowText();
        if (nameO.Contains("Gate", StringComparison.Ordinal)) UpdateGateAspect();
        else if (nameO.Contains("Barraks", StringComparison.Ordinal)) UpdateFortBarraksAspect();
        else if (nameO.Contains("Archers", StringComparison.Ordinal)) UpdateArchersWall();
        else if (nameO.Contains("Catapult", StringComparison.Ordinal)) UpdateCatapultAspect();
        CheckTriggersMissions(nameO, level);
    }

    public static void UpdateGateAspect()
    {
        foreach (var w in FindObjectsOfType<WallInfinite>()) w.SetAspects();
    }

    public static void UpdateFortBarraksAspect()
    {
        foreach (var f in FindObjectsOfType<FortBarraks>()) f.SetAspects();
    }

    public static void UpdateArchersWall()
    {
        foreach (var t in FindObjectsOfType<InstantiateTropsWall>()) t.InstTrop();
    }

    public static void UpdateCatapultAspect()
    {
        foreach (var c in FindObjectsOfType<Catapult>()) c.SetAspects();
    }
}

public partial class Menu_Manager
{
    /// <summary>Opens the tower-upgrade tree (the home castle's towers button).</summary>
    public void ShowTowerTree() => ShowUpgradeTowers(null);
}
