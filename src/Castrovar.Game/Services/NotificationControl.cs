namespace Castrovar.Game;

/// <summary>
/// The local notifications that call the player back: invasions opening, territories about to fall, a bank worth
/// collecting (and, in the attack mode, an attacked castle). One channel; each notification at the next occurrence
/// of its time of day; what was scheduled is recorded in the store (fire times in the store's date form), so a later
/// run does not schedule it twice. The invasion and territory records keep one slot per day: a fire time's slot is
/// its day number modulo the repeat days, so the days ahead never overwrite one another's records. A long-lived
/// service of the loader scene; it schedules once a run, when the texts are loaded. The start-up clears everything
/// when the version changes.
/// </summary>
public class NotificationControl : Behaviour
{
    public static NotificationControl? _instance;

    public const string ChannelId = "castrovar", ChannelName = "Castrovar: Orvandel", ChannelDescription = "Generic notifications";
    public const int ChannelImportance = 4, BigTextStyle = 2;
    public const string SmallIcon = "icon_1", LargeIcon = "icon_0";
    public const string InvasionsGroup = "InvasionsNotification", LostTerrGroup = "LostTerrNotification",
        BankGroup = "BankNotification", MultiplayerGroup = "MultiplayerNotification";
    public const string InvasionsKey = "NotificationInvasions", LostTerrKey = "NotificationLostTerritories",
        BankKey = "NotificationBank", MultiplayerKey = "NotificationMultiplayer";
    /// <summary>Seconds between tries while the texts are not loaded.</summary>
    public const float RetrySeconds = 5f;
    /// <summary>Days ahead of now that the bank notification is set for.</summary>
    public const int BankDaysAhead = 3;

    /// <summary>Lowest home-castle level for the bank notification.</summary>
    public static int levelBankBlock = 11;
    /// <summary>Base instant of the attack-mode notification.</summary>
    public static DateTime MultiplayerNotificationDelay;

    /// <summary>The platform's id of the last notification scheduled.</summary>
    [NonSerialized] public int IdNotification;
    [NonSerialized] public string MessageBank = "", MessageLostTerr = "", MessageInvasions = "", MessageCastleDestroy = "", MessageCastleAttacked = "";
    /// <summary>The title of every notification: the product's name.</summary>
    public string Title = "Castrovar";
    [NonSerialized] public NotificationChannelInfo? NotificationChannel;
    /// <summary>Days scheduled ahead for the invasions and the lost territories.</summary>
    public int RepeatDaysInvasion = 7;
    public int RepeatDaysLostTerr = 7;

    [NonSerialized] private bool _scheduled, _started;

    private static ILocalNotifications Platform => LocalNotifications.Service;

    protected override void Awake()
    {
        if (_instance != null && _instance != this && !_instance.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (_instance != this) return;
        _started = true;
        MessagesAndCheck();
        Platform.CancelAllDisplayed(GameClock.Now);
    }

    /// <summary>Registers the channel and schedules, once the texts are there (else tries again in 5 s).</summary>
    public void MessagesAndCheck()
    {
        NotificationChannel = new NotificationChannelInfo(ChannelId, ChannelName, ChannelDescription, ChannelImportance);
        Platform.RegisterChannel(NotificationChannel);
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is not null && hub.enableMultiplayer() && hub.enableLostTerr())
        {
            MultiplayerNotificationDelay = GameClock.Plus(GameClock.Now, TimeSpan.FromDays(Random.Range(0.1f, 0.5f)));
            SaveManager.SetInt("NextMultiplayerType", 0);
        }
        if (GetMessages()) CheckValidConfirmation();
        else Invoke(nameof(MessagesAndCheck), RetrySeconds);
    }

    /// <summary>Reads the five message texts and the title; true when all six are there.</summary>
    public bool GetMessages()
    {
        var loc = LocalizationManager.instance;
        string Text(string key) => loc?.GetLocalizedValue(key) ?? "";
        MessageBank = Text("NotificationBank");
        MessageLostTerr = Text("NotificationLostTerr");
        MessageInvasions = Text("NotificationInvasions");
        MessageCastleDestroy = Text("NotificationCastleDestroyed");
        MessageCastleAttacked = Text("NotificationCastleAttacked");
        return MessageBank.Length > 0 && MessageLostTerr.Length > 0 && MessageInvasions.Length > 0
            && MessageCastleDestroy.Length > 0 && MessageCastleAttacked.Length > 0 && Title.Length > 0;
    }

    public void CheckValidConfirmation() => ScheduleCustom();

    /// <summary>Schedules every kind that is due and not yet recorded: invasions, lost territories, bank, attack mode.</summary>
    public void ScheduleCustom()
    {
        _scheduled = true;
        var now = GameClock.Now;
        var hub = FindObjectOfType<Menu_Manager>();
        if (NextTime(now, "ResetUmbralMin", "Notificactions Schedule: ") is { } invasions)
            ScheduleDays(invasions, RepeatDaysInvasion, InvasionsKey, MessageInvasions, InvasionsGroup, EnableInvasions);
        bool lostTerr = hub?.enableLostTerr() ?? EventRecords.WorldAdvance() > 1;
        if (lostTerr && NextTime(now, "LostTerrTime", "Lost Territories Schedule: ") is { } terr)
            ScheduleDays(terr, RepeatDaysLostTerr, LostTerrKey, MessageLostTerr, LostTerrGroup, () => true);
        if (FreeRewardsControlSc.starsReward >= 1 && SaveManager.GetInt("InfiniteLevel", 0) >= levelBankBlock
            && NextTime(GameClock.Plus(now, TimeSpan.FromDays(BankDaysAhead)), "BankTime", "Bank Schedule: ") is { } bank)
        {
            string text = StoreDates.ToStore(bank);
            if (SaveManager.GetString(BankKey, "") != text)
            {
                Send(MessageBank, bank, BankGroup);
                SaveManager.SetString(BankKey, text);
            }
        }
        if (hub is not null && hub.enableMultiplayer()
            && NextTime(MultiplayerNotificationDelay, "BankTime", "Multiplayer Schedule: ") is { } attack)
        {
            Platform.Cancel(SaveManager.GetInt("NextMultiplayerNotifID", 0));
            string text = StoreDates.ToStore(attack);
            if (SaveManager.GetString(MultiplayerKey, "") != text)
            {
                string message = SaveManager.GetInt("NextMultiplayerType", 0) > 3 ? MessageCastleDestroy : MessageCastleAttacked;
                SaveManager.SetInt("NextMultiplayerNotifID", Send(message, attack, MultiplayerGroup));
                SaveManager.SetString(MultiplayerKey, text);
            }
        }
    }

    /// <summary>
    /// One notification a day for <paramref name="days"/> days from <paramref name="first"/>, each sent unless a slot
    /// already records its time, and recorded in the slot of its day.
    /// </summary>
    private void ScheduleDays(DateTime first, int days, string key, string message, string group, Func<bool> allowed)
    {
        for (int i = 0; i < days; i++)
        {
            var t = GameClock.Plus(first, TimeSpan.FromDays(i));
            string text = StoreDates.ToStore(t);
            if (IsScheduled(key, days, text) || !allowed()) continue;
            Send(message, t, group);
            SaveManager.SetString(key + NumberText.Of(Slot(t, days)), text);
        }
    }

    /// <summary>The record slot of a fire time: its day number modulo the days scheduled ahead.</summary>
    public static int Slot(DateTime fireTime, int days) => days <= 0 ? 0 : (int)(fireTime.Date.Ticks / TimeSpan.TicksPerDay % days);

    private int Send(string message, DateTime at, string group)
    {
        IdNotification = Platform.Send(new LocalNotification(Title, message, SmallIcon, LargeIcon, BigTextStyle, at, group, true), ChannelId);
        return IdNotification;
    }

    /// <summary>
    /// The next occurrence of the time of day under <paramref name="timeKey"/> after <paramref name="from"/>: on its
    /// day when <paramref name="from"/> is earlier, else a day later; an empty key is midnight. Null (logged) for a
    /// time of day that cannot be read.
    /// </summary>
    public static DateTime? NextTime(DateTime from, string timeKey, string logPrefix)
    {
        string text = SaveManager.GetString(timeKey, "");
        var tod = TimeSpan.Zero;
        if (text.Trim().Length > 0 && !SaveManager.TryTimeOfDay(text, out tod))
        {
            Log.Info("Notifications: " + timeKey + " is not a time of day: " + text);
            return null;
        }
        var at = from.Date + tod;
        if (from >= at) at = GameClock.Plus(at, TimeSpan.FromDays(1));
        Log.Info(logPrefix + StoreDates.ToStore(at));
        return at;
    }

    /// <summary>Cancels every scheduled notification and clears the invasion, territory and bank records.</summary>
    public void DeleteNotifications()
    {
        Platform.CancelAll();
        var counts = _instance ?? this;
        for (int i = 0; i < counts.RepeatDaysInvasion; i++) SaveManager.SetString(InvasionsKey + NumberText.Of(i), "");
        for (int i = 0; i < counts.RepeatDaysLostTerr; i++) SaveManager.SetString(LostTerrKey + NumberText.Of(i), "");
        SaveManager.SetString(BankKey, "");
        _scheduled = false;
    }

    /// <summary>
    /// After the records were cleared in a run that had already started, schedules again from empty records at the
    /// next timer pass (the start-up that cleared them writes the times of day after it).
    /// </summary>
    public void RescheduleIfCleared()
    {
        if (!_started || _scheduled) return;
        CancelInvoke(nameof(MessagesAndCheck));
        Invoke(nameof(MessagesAndCheck), 0f);
    }

    /// <summary>Cancels the last notification once the platform reports it shown.</summary>
    public void CheckToDelete()
    {
        if (IdNotification > 0 && Platform.IsDelivered(IdNotification, GameClock.Now)) Platform.Cancel(IdNotification);
    }

    /// <summary>True when one of the slots <paramref name="key"/> + 0 to + (max − 1) holds exactly <paramref name="date"/>.</summary>
    public bool IsScheduled(string key, int max, string date)
    {
        for (int i = 0; i < max; i++) if (SaveManager.GetString(key + NumberText.Of(i), "") == date) return true;
        return false;
    }

    /// <summary>Invasions can be played once city 1-2 is owned or lost.</summary>
    public bool EnableInvasions() => CampaignProgress.TryStoredState("1-2", out int state) && state > 1;
}
