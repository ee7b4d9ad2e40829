/*
 * Opens and closes the battle's panels, swaps the home castle's buttons for the battle HUD and
 * back, and places or removes the older nodes' towers. The panel methods share two pieces of
 * state: Time.timeScale, which is global and stays as the last method left it, and DeniedClick,
 * the click blocker that CanPause reads. RegisterEscape, called from Start, ties the panels to
 * their close methods. Scene references may be missing, which Show, FadeIn and FadeOut accept.
 * CheckDeckInfo picks the deck panel that the HUD methods then show or hide.
 */
using System.Collections;

namespace Castrovar.Game;

// The battle's panels: pause and options, start information, deck information, the home castle's
// battle HUD switch, the repair confirmation and the tower-build interface.
public partial class Manager
{
    /// <summary>
    /// Escape closes the open panel that has a close operation (the one its close button calls); with none open it
    /// pauses, unless the battle is over or a modal panel holds the click blocker (an end panel: its buttons lead on).
    /// The pause panel closes by Continue, so a second Escape resumes.
    /// </summary>
    private void RegisterEscape()
    {
        EscapeClose.ForPanel(panel_pause, ConTinue);
        EscapeClose.ForPanel(panel_option, Resume);
        EscapeClose.ForPanel(panel_option_general, ResumeGeneralOptions);
        EscapeClose.ForPanel(panel_assetsxcoin, CloseAssets);
        EscapeClose.ForPanel(panel_repair_confirmation, CloseConfirmationRepairPanel);
        EscapeClose.ForPanel(panel_special_offer, CloseSpecialOffer);
        EscapeClose.ForPanel(panel_special_offer2, CloseSpecialOffer2);
        EscapeClose.ForPanel(panel_first_video_tutorial, CloseFirstVideoTutorial);
        EscapeClose.ForPanel(panel_start_info, EndWavesInfo);
        EscapeClose.ForPanel(panel_reward, CloseReward);
        EscapeClose.ForScreen(gameObject, PauseGame, CanPause);
    }

    /// <summary>Escape may pause: a pause panel exists, the battle is not over and no modal panel is open.</summary>
    public bool CanPause() => panel_pause != null && !isFinishing && (DeniedClick == null || !DeniedClick.activeInHierarchy);

    /// <summary>
    /// Freezes scaled time until ConTinue. Raising the blocker also turns CanPause false, so Escape
    /// cannot pause a second time.
    /// </summary>
    public void PauseGame()
    {
        Show(DeniedClick, true);
        Time.timeScale = 0f;
        Show(panel_pause, true);
    }

    /// <summary>
    /// Undoes PauseGame and puts the screen animator's "Change" back to 0, the value EndWavesInfo
    /// also returns to.
    /// </summary>
    public void ConTinue()
    {
        Show(panel_pause, false);
        Show(DeniedClick, false);
        Time.timeScale = 1f;
        SetChange(0);
    }

    /// <summary>
    /// Does not stop time itself: the battle runs on behind the panel unless something froze it
    /// before. Resume sets the scale to 1 in either case.
    /// </summary>
    public void Option()
    {
        SoundTower._instance?.Click();
        Show(DeniedClick, true);
        FadeIn(panel_option);
    }

    public void OptionInfinite()
    {
        SoundTower._instance?.Click();
        Option();
    }

    public void Resume()
    {
        SoundTower._instance?.Click();
        // Only the fade waits, 0.1 seconds inside the coroutine; time and the click blocker are
        // released in this same call. The general options and the assets panel close by the same
        // pattern.
        StartCoroutine(HidePanelOption());
        Time.timeScale = 1f;
        Show(DeniedClick, false);
    }

    public IEnumerator HidePanelOption()
    {
        yield return new WaitForSeconds(0.1f);
        FadeOut(panel_option);
    }

    public void GeneralOption()
    {
        Show(DeniedClick, true);
        FadeIn(panel_option_general);
    }

    public void ResumeGeneralOptions()
    {
        SoundTower._instance?.Click();
        StartCoroutine(HidePanelGeneralOption());
        Time.timeScale = 1f;
        Show(DeniedClick, false);
    }

    public IEnumerator HidePanelGeneralOption()
    {
        yield return new WaitForSeconds(0.1f);
        FadeOut(panel_option_general);
    }

    public void AssetsxCoin()
    {
        Show(DeniedClick, true);
        FadeIn(panel_assetsxcoin);
    }

    public void CloseAssets()
    {
        StartCoroutine(HidePanelAssestsCoin());
        Time.timeScale = 1f;
        Show(DeniedClick, false);
    }

    public IEnumerator HidePanelAssestsCoin()
    {
        yield return new WaitForSeconds(0.1f);
        FadeOut(panel_assetsxcoin);
    }

    public void OpenSpecialOffer() { }

    public void OpenTutorial() { }

    /// <summary>
    /// Fades at once, without a coroutine, and leaves the time scale alone, unlike CloseAssets.
    /// </summary>
    public void CloseSpecialOffer()
    {
        FadeOut(panel_special_offer);
        Show(DeniedClick, false);
    }

    public void CloseSpecialOffer2()
    {
        FadeOut(panel_special_offer2);
        Show(DeniedClick, false);
    }

    public void OpenFirstVideoTutorial() => Show(panel_first_video_tutorial, true);

    public void CloseFirstVideoTutorial() => Show(panel_first_video_tutorial, false);

    public void OpenConfirmationRepairPanel(GameObject tower)
    {
        // The blocker of the registered hub is used, and this object's own only when no hub is
        // registered.
        var hub = _instance ?? this;
        Show(hub.DeniedClick, true);
        var panel = PanelPart<RepairConfirmationPanel>(panel_repair_confirmation);
        // The panel is told its tower before it is shown, so it does not appear with the tower of
        // an earlier request.
        if (panel != null) panel.TowerToRepair = tower;
        Show(panel_repair_confirmation, true);
        Time.timeScale = 0f;
    }

    public void CloseConfirmationRepairPanel()
    {
        var hub = _instance ?? this;
        Show(hub.DeniedClick, false);
        Show(hub.panel_repair_confirmation, false);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Closes the confirmation first, so time runs and clicks pass again even when the tower is
    /// gone by now. An ArcherTower component takes precedence; NodeArcher is tried only without
    /// one, and a tower with neither is left as it is.
    /// </summary>
    public void Repair(GameObject tower)
    {
        CloseConfirmationRepairPanel();
        if (tower == null) return;
        var archer = tower.GetComponent<ArcherTower>();
        if (archer != null) { archer.MakeRepair(); return; }
        tower.GetComponent<NodeArcher>()?.MakeRepair();
    }

    public void settimeslacezero() => Time.timeScale = 0f;

    public void settimescaleone() => Time.timeScale = 1f;

    /// <summary>
    /// Does nothing while the panel is already active, so a repeated call neither restarts the fade
    /// nor sets the animator again. "Change" goes to 9 here, to 10 in ExitWavesInfo, which leaves
    /// the panel alone, and back to 0 in EndWavesInfo.
    /// </summary>
    public void StartWavesInfo()
    {
        if (panel_start_info == null || panel_start_info.activeSelf) return;
        FadeIn(panel_start_info);
        Time.timeScale = 1f;
        SetChange(9);
    }

    public void ExitWavesInfo() => SetChange(10);

    public void EndWavesInfo()
    {
        if (panel_start_info == null || !panel_start_info.activeSelf) return;
        FadeOut(panel_start_info);
        Time.timeScale = 1f;
        SetChange(0);
    }

    // ---- deck information and the battle HUD ----

    /// <summary>Number of leading attack-deck slots that hold a unit.</summary>
    public static int CountFilledDeckSlots()
    {
        // Without a saved "SlotsMax" the limit is 0, the loop does not run and the count is 0.
        int max = SaveManager.GetInt("SlotsMax", 0);
        int n = 0;
        for (int i = 1; i <= max; i++)
        {
            var slot = SaveManager.GetString("SUSlot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "");
            // The first slot without a unit ends the count, so units behind a gap are not counted:
            // with five slots where 1, 2 and 4 hold units, the result is 2.
            if (slot is "Blocked" or "" or "Unblocked") break;
            n++;
        }
        return n;
    }

    /// <summary>
    /// Only chooses the panel; showing it is left to the caller, so this must run before
    /// DeckInfoActive is used. Counts of 4, 5 and 6 have their own panels, and any other count, 0
    /// included, gets DeckInfo3.
    /// </summary>
    public void CheckDeckInfo()
    {
        DeckInfoActive = CountFilledDeckSlots() switch
        {
            4 => DeckInfo4,
            5 => DeckInfo5,
            6 => DeckInfo6,
            _ => DeckInfo3,
        };
    }

    public void DeckInfo(bool enable) => Show(DeckInfoActive, enable);

    public void ShowBattle()
    {
        FindObjectOfType<Menu_Manager>()?.HideBankForBattle(gameObject);
        CheckDeckInfo();
        Show(DeckInfoActive, true);
        Show(WaveInfo, true);
        Show(SpecialUnitsDefense, true);
        if (SpecialUnitsDefense != null) SpecialUnitsDefense.GetComponent<BtnSpecialUnits>()?.CheckUnlockBtns();
        Show(CastleInfo, false);
        Show(panelCastleUpgrade, false);
        Show(ConquerButton, false);
        Show(RouletteButton, false);
        Show(SalesmanBtn, false);
        foreach (var btn in FindObjectsOfType<Castrovar.Game.EventBtn>()) btn.gameObject.SetActive(false);
    }

    public void HideBattle()
    {
        // EndTutorials keeps polling while this flag is set; clearing it lets that poll call
        // EnableInteractive.
        onBattle = false;
        FindObjectOfType<Menu_Manager>()?.ShowBankAfterBattle(gameObject);
        CheckDeckInfo();
        Show(DeckInfoActive, false);
        Show(WaveInfo, false);
        Show(SpecialUnitsDefense, false);
        Show(CastleInfo, true);
        Show(panelCastleUpgrade, true);
        // Runs after the panel is switched on above, so the unlock check works on an active panel.
        if (panelCastleUpgrade != null) panelCastleUpgrade.GetComponent<ShowBtns>()?.CheckUnlockBtns(true);
        Show(ConquerButton, true);
        Show(RouletteButton, true);
        Show(SalesmanBtn, true);
        // each event button shows again only while its event is on
        Castrovar.Game.EventBtn.CheckAll();
    }

    /// <summary>
    /// Touches only the deck panel and the special units; the wave information, the castle's
    /// buttons and the bank stay as they are, unlike in ShowBattle.
    /// </summary>
    public void ShowBattleMultiplayer()
    {
        CheckDeckInfo();
        Show(DeckInfoActive, true);
        if (SpecialUnitsDefense != null)
        {
            SpecialUnitsDefense.SetActive(true);
            SpecialUnitsDefense.GetComponent<BtnSpecialUnits>()?.CheckUnlockBtns();
        }
    }

    public void HideBattleMultiplayer()
    {
        CheckDeckInfo();
        Show(DeckInfoActive, false);
        Show(SpecialUnitsDefense, false);
    }

    // ---- tower-build interface of the older tower nodes ----

    public void ShowInterface(NodeTower node)
    {
        // Works as a toggle: a node that already has a child named "Interface" loses it and the
        // call ends there, otherwise a new one is created.
        var t = node.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.name != "Interface") continue;
            var canvasObj = GameObject.Find("Canvas_Tower");
            if (canvasObj != null) SwitchOffCanvas(canvasObj);
            Destroy(child.gameObject);
            return;
        }
        if (_Interface == null) return;
        var ui = Instantiate(_Interface, t.position, 0f);
        // The name is the only mark by which the next ShowInterface call and HideInterface find
        // this object; with another name it would never be closed.
        ui.name = "Interface";
        ui.transform.SetParent(t, true);
    }

    /// <summary>Switches off the canvas of the object when it is active and enabled.</summary>
    private static void SwitchOffCanvas(GameObject canvasObject)
    {
        var canvas = canvasObject.GetComponent<Canvas>();
        if (canvas != null && canvas.isActiveAndEnabled) canvas.enabled = false;
    }

    /// <summary>
    /// Searches the scene by name, not one node's children, and removes the single object that the
    /// search returns.
    /// </summary>
    public void HideInterface()
    {
        var ui = GameObject.Find("Interface");
        if (ui != null) Destroy(ui);
    }

    /// <summary>
    /// Places a copy of the Tower template called name at the node's position. The loop does not
    /// stop at a match, so two templates of the same name would both be placed. The old object goes
    /// last because the particle effect takes its position.
    /// </summary>
    public void ShowTower(string name, Vector3 node, GameObject obj)
    {
        foreach (var tpl in Tower)
            if (tpl != null && tpl.name == name) Instantiate(tpl, node, 0f);
        if (particleUpgrade != null && obj != null) Instantiate(particleUpgrade, obj.transform.position, 0f);
        Destroy(obj);
    }

    /// <summary>
    /// Switches on a tower object that already exists, where ShowTower creates one from a template.
    /// The effect therefore appears at the new tower's own position.
    /// </summary>
    public void UpgradeTower(GameObject newTower, GameObject oldTower)
    {
        Destroy(oldTower);
        if (newTower == null) return;
        newTower.SetActive(true);
        if (particleUpgrade != null) Instantiate(particleUpgrade, newTower.transform.position, 0f);
    }
}
