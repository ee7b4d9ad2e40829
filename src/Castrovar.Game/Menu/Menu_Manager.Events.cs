namespace Castrovar.Game;

// The boss-event calendar and the salesman's weekly presence, asked by the home castle's buttons; and the event
// confirmation's opener.
public partial class Menu_Manager
{
    /// <summary>Event 1 is on (initialising this month's record first, inside days 1 to 7).</summary>
    public bool GetEvent1State()
    {
        var now = GameClock.Now;
        bool on = EventRecords.Event1On(now);
        var record = SaveManager.GetString(EventRecords.Key(1), EventRecords.DefaultRecord);
        Log.Info("GetEvent1State: " + record.Split('|')[0]);
        Log.Info("Get Event State 1: " + record);
        return on;
    }

    /// <summary>Event 2 is on (initialising this month's record first, inside days 10 to 17).</summary>
    public bool GetEvent2State() => EventRecords.Event2On(GameClock.Now);

    /// <summary>Event 3 needs the attack mode, which is switched off; its record is still initialised each month.</summary>
    public bool GetEvent3State() => EventRecords.Event3On(GameClock.Now, enableMultiplayer());

    /// <summary>The state question of event <paramref name="eventID"/>; false for an id without an event.</summary>
    public bool GetEventState(int eventID) => eventID switch
    {
        1 => GetEvent1State(),
        2 => GetEvent2State(),
        3 => GetEvent3State(),
        _ => false,
    };

    /// <summary>The salesman is present (Friday to Sunday, from level 19); when absent his tutorial flag is reset.</summary>
    public bool GetCardManagerState() => EventRecords.SalesmanPresent(GameClock.Now);

    /// <summary>Number of worlds begun.</summary>
    public int WorldAdvance() => EventRecords.WorldAdvance();

    /// <summary>Week of the month of <paramref name="date"/>, from 1, counted from the first Monday.</summary>
    public int GetWeekNumberOfMonth(DateTime date) => EventRecords.WeekNumberOfMonth(date);

    /// <summary>
    /// Opens the event confirmation for event <paramref name="eventID"/> (offering the event's tutorial step while it
    /// is pending); the panel fills itself when shown and its Confirm loads the battle of <paramref name="sceneID"/>.
    /// </summary>
    public void OpenEvent(int eventID, int sceneID, int cost)
    {
        if (PanelOrLog(eventConfirmPanel, nameof(eventConfirmPanel)) is not { } panel) return;
        Click();
        if (eventID >= 1 && eventID <= eventTuts.Count && eventTuts[eventID - 1] is { } step
            && step.GetComponent<Tutorial>() is { } tut && TutorialManager.instance is { } tutorials && tutorials.Available(tut.index))
            tutorials.CheckToShow(step, false);
        var confirm = panel.GetComponentInChildren<ConfirmEventCost>(true);
        if (confirm is not null)
        {
            confirm.EventID = eventID;
            confirm.SceneID = sceneID;
            confirm.cost = cost;
        }
        if (panel.activeSelf) panel.SetActive(false); // shown again: it fills itself for this event
        OpenPlain(panel, nameof(eventConfirmPanel), HeadsUp.Map, () => CloseEventConfirmPanel(0));
    }

    /// <summary>
    /// The bank button's collection: with gems in the bank, moves them to the wallet and shows the panel of the gems
    /// taken, with the amount paid (the bank may have grown since its label was last refreshed). An empty bank does
    /// nothing beyond the click.
    /// </summary>
    public void ShowRecoveredGems()
    {
        Click();
        Time.timeScale = 1f;
        FreeRewardsControlSc.UpdateAssets();
        if (FreeRewardsControlSc.cantAssets2Bank <= 0) return;
        if (PanelOrLog(panelRecoveredGems, nameof(panelRecoveredGems)) is not { } panel) return;
        int paid = FreeRewardsControlSc.GetGemsFromBank();
        var recover = panel.GetComponentInChildren<RecoverBank>(true);
        if (recover is not null) recover.reward = paid;
        if (panel.activeSelf) panel.SetActive(false);
        OpenPlain(panel, nameof(panelRecoveredGems), HeadsUp.NoIA, HideRecoveredGems);
        foreach (var alert in FindObjectsOfType<BankAlertControl>()) alert.Check();
    }
}
