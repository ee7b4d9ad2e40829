using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// The boss-event confirmation (the hub's <c>eventConfirmPanel</c>): one panel for the three events, filled afresh
/// each time it is shown: boss, title, explanation, days left in the window, the reward and the progress. Confirm
/// pays the entry gold and loads the battle (events 1 and 2) or activates event 3; Chest takes event 3's chest.
/// </summary>
public class ConfirmEventCost : Behaviour
{
    public int EventID;
    public int SceneID;
    public int cost;
    public int costType;
    public Text? costText;
    public Image? costImg;
    public List<Sprite> costImgs = new();
    public LocalizationText? Title;
    public List<string> TitleTexts = new() { "TitleEventBoss1", "TitleEventBoss2", "TitleEventBoss3" };
    public LocalizationText? Expl;
    public List<string> ExplTexts = new() { "ExplEventBoss1", "ExplEventBoss2", "ExplEventBoss3" };
    public GameObject? EventBoss;
    public List<Sprite> EventBossesImg = new();
    public Text? EventRemaining;
    /// <summary>Gold, gems and salesman coins of the reward.</summary>
    public List<Text> Rewards = new();
    /// <summary>The progress views of events 1, 2 and 3.</summary>
    public List<GameObject> Progresses = new();
    public Button? Confirm;
    public Button? Chest;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly Color Lit = new(1f, 1f, 1f, 1f), Unlit = new(0.5f, 0.5f, 0.5f, 1f);

    protected override void OnEnable() => Fill();

    /// <summary>Fills the panel for <see cref="EventID"/> from its record.</summary>
    public void Fill()
    {
        int i = EventID - 1;
        if (costImg is not null && costImgs.Count > 0) costImg.sprite = costImgs[0];
        if (costText is not null) costText.text = EventID == 3 ? Upper("ActiveText") : cost.ToString(Inv);
        if (EventBoss is not null && EventBoss.GetComponent<Image>() is { } boss && i >= 0 && i < EventBossesImg.Count) boss.sprite = EventBossesImg[i];
        SetKey(Title, TitleTexts, i);
        SetKey(Expl, ExplTexts, i);
        if (EventRemaining is not null) EventRemaining.text = DaysLeftText(EventID, GameClock.Now);
        var (gold, gems, coins) = EventID is >= 1 and <= 3 ? EventRecords.RewardOf(EventID) : (0, 0, 0);
        int[] reward = { gold, gems, coins };
        for (int r = 0; r < Rewards.Count && r < 3; r++) if (Rewards[r] is { } t) t.text = reward[r].ToString(Inv);
        for (int p = 0; p < Progresses.Count; p++) if (Progresses[p] is { } view) view.SetActive(p == i);
        switch (EventID)
        {
            case 1: ShowEvent1(); break;
            case 2: ShowEvent2(); break;
            case 3: ShowEvent3(); break;
        }
    }

    /// <summary>The days left in the event's window ("3 DAYS LEFT"): 0 on its last day, negative after it; empty for an id without a window.</summary>
    public static string DaysLeftText(int eventID, DateTime today)
    {
        var (first, last) = EventRecords.Window(eventID);
        if (last < first) return "";
        return (last - today.Day).ToString(Inv) + " " + Upper("EventRemaining");
    }

    private void ShowEvent1()
    {
        var f = EventRecords.Fields(1);
        float max = EventRecords.FloatField(f[1]), left = EventRecords.FloatField(f[2]);
        var view = Progresses.Count > 0 ? Progresses[0] : null;
        if (view is not null)
        {
            if (view.GetComponentInChildren<Slider>(true) is { } bar)
            {
                bar.maxValue = max;
                bar.value = left;
            }
            if (view.GetComponentInChildren<Text>(true) is { } text) text.text = max.ToString(Inv) + "/" + left.ToString(Inv);
        }
        ShowButtons(confirm: true);
    }

    private void ShowEvent2()
    {
        int wins = EventRecords.IntField(EventRecords.Fields(2)[1]);
        var view = Progresses.Count > 1 ? Progresses[1] : null;
        for (int stage = 1; view is not null && stage <= EventRecords.Event2Stages; stage++)
        {
            var mark = view.transform.Find("Enemy" + stage.ToString(Inv));
            if (mark?.GetComponent<Image>() is { } img) img.color = stage <= wins ? Lit : Unlit;
        }
        ShowButtons(confirm: true);
    }

    private void ShowEvent3()
    {
        var f = EventRecords.Fields(3);
        int done = EventRecords.IntField(f[1]), target = EventRecords.IntField(f[2]);
        bool active = f[4] == "1";
        var view = Progresses.Count > 2 ? Progresses[2] : null;
        if (view?.GetComponentInChildren<Text>(true) is { } text)
            text.text = done.ToString(Inv) + "/" + target.ToString(Inv) + " " + Upper("Event3ProgressText");
        if (costText is not null && active) costText.text = Upper("ActiveText");
        ShowButtons(confirm: done != target);
        if (Confirm is not null) Confirm.interactable = !active;
    }

    private void ShowButtons(bool confirm)
    {
        if (Confirm is not null)
        {
            Confirm.gameObject.SetActive(confirm);
            Confirm.interactable = true;
        }
        if (Chest is not null) Chest.gameObject.SetActive(!confirm);
    }

    /// <summary>
    /// Confirm: pays the entry gold when the balance covers it (a price of exactly the balance pays), then loads the
    /// battle or activates event 3; short of gold, nothing is paid, the not-enough-gold panel opens and this closes.
    /// </summary>
    public void PayCost()
    {
        FreeRewardsControlSc.UpdateAssets();
        var hub = FindObjectOfType<Menu_Manager>();
        if (FreeRewardsControlSc.cantAssets < cost || !Wallet.TryPay(Currency.Gold, Math.Max(0, cost)))
        {
            hub?.OpenNoGems();
            hub?.CloseEventConfirmPanel(0);
            return;
        }
        FreeRewardsControlSc.UpdateAssets();
        if (EventID == 3)
        {
            EnableEvent3();
            return;
        }
        LoadLevel();
    }

    /// <summary>Activates event 3: its count starts again from 0.</summary>
    public void EnableEvent3()
    {
        var f = EventRecords.Fields(3);
        SaveManager.SetString(EventRecords.Key(3), f[0] + "|0|" + f[2] + "|" + f[3] + "|1");
        if (Confirm is not null) Confirm.interactable = false;
    }

    /// <summary>Close: back to the castle without paying.</summary>
    public void Close() => FindObjectOfType<Menu_Manager>()?.CloseEventConfirmPanel(0);

    public void LoadLevel() => FindObjectOfType<Menu_Manager>()?.OpenEvent(SceneID, EventID);

    /// <summary>Chest: event 3 is no longer active and its chest opens with the record's reward.</summary>
    public void OpenChestEvent3()
    {
        var f = EventRecords.Fields(3);
        SaveManager.SetString(EventRecords.Key(3), f[0] + "|" + f[1] + "|" + f[2] + "|" + f[3] + "|0");
        Manager._instance?.OpenChestEventReward(3);
    }

    private static void SetKey(LocalizationText? label, List<string> keys, int i)
    {
        if (label is null || i < 0 || i >= keys.Count) return;
        label.key = keys[i];
        label.checkTimes = 0;
        label.text ??= label.GetComponent<Text>();
        label.GetText();
    }

    internal static string Upper(string key) =>
        (LocalizationManager.instance?.GetLocalizedValue(key) ?? key).ToUpper(CultureInfo.InvariantCulture);
}
