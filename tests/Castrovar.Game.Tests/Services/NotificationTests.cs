/*
 * Plays whole runs of the game at chosen clock times and checks which notifications end up
 * scheduled. Run builds a new world around the same save store and the same notifications file,
 * starts NotificationControl and returns a Recording, whose Sent list covers that run alone while
 * its File shows all that is still scheduled. Repeated runs therefore show whether saved records
 * stop an evening from being sent twice. Each test calls HubFixture.Reset and Save before its
 * first Run, since Run by default keeps whatever the store holds.
 */
using System.Text.Json.Nodes;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Services;

public sealed class NotificationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "castrovar-notif-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The clock delegate reads this field at each call, so changing it moves the game's time.
    /// </summary>
    private DateTime _now;

    /// <summary>Counts what a run sends, over the data folder's notifications file.</summary>
    private sealed class Recording : ILocalNotifications
    {
        public readonly FileNotifications File;
        public readonly List<LocalNotification> Sent = new();
        public Recording(string dir) => File = new FileNotifications(dir);
        public void RegisterChannel(NotificationChannelInfo channel) => File.RegisterChannel(channel);
        /// <summary>
        /// Noted before it is forwarded, so Sent tells new sends apart from entries that earlier
        /// runs left in the file.
        /// </summary>
        public int Send(LocalNotification n, string channelId) { Sent.Add(n); return File.Send(n, channelId); }
        public void Cancel(int id) => File.Cancel(id);
        public void CancelAll() => File.CancelAll();
        public void CancelAllDisplayed(DateTime now) => File.CancelAllDisplayed(now);
        public bool IsDelivered(int id, DateTime now) => File.IsDelivered(id, now);
    }

    public NotificationTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        GameClock.NowProvider = () => DateTime.Now;
        // The static service is pointed away from the temporary folder before that folder is
        // deleted.
        LocalNotifications.Service = new FileNotifications(null);
        // A folder that cannot be removed must not fail a test whose asserts have passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static void Save(int level = 11, bool invasionsOpen = true, string worlds = "1|1-31,2|2-4")
    {
        SaveManager.SetString("ResetUmbralMin", "20:00");
        SaveManager.SetString("LostTerrTime", "7:00");
        SaveManager.SetString("BankTime", "8:00");
        SaveManager.SetInt("InfiniteLevel", level);
        // The last number is the state of city 1-2: 2 opens the invasions and 1 keeps them closed.
        SaveManager.SetString("Levels", "1-1|2,1-2|" + (invasionsOpen ? "2" : "1"));
        // Territory notifications need more than one world begun, so the default lists two and a
        // test can pass just the first to turn them off.
        SaveManager.SetString("Worlds", worlds);
    }

    /// <summary>One run of the game at <paramref name="now"/>: a fresh world on the same store and file; the service starts.</summary>
    private Recording Run(DateTime now, int days = 3, bool keepStore = true)
    {
        _now = now;
        // World.Reset drops the objects but keeps the saved records, as a restart of the game
        // would; HubFixture.Reset starts from an empty store.
        if (!keepStore) HubFixture.Reset();
        else World.Reset();
        GameClock.NowProvider = () => _now;
        var platform = new Recording(_dir);
        LocalNotifications.Service = platform;
        var loc = new GameObject("Loc").AddComponent<LocalizationManager>();
        loc.enabled = false;
        LocalizationManager.instance = loc;
        // The table is filled by hand, so the texts are known and do not depend on a language
        // file.
        foreach (var key in new[] { "NotificationBank", "NotificationLostTerr", "NotificationInvasions", "NotificationCastleDestroyed", "NotificationCastleAttacked" })
            loc.localizedText[key] = key + " text";
        var go = new GameObject("Notifications");
        // Kept inactive until the day counts are set, so the service does not start with other
        // values.
        go.SetActive(false);
        var n = go.AddComponent<NotificationControl>();
        n.RepeatDaysInvasion = n.RepeatDaysLostTerr = days;
        go.SetActive(true);
        World.Current.Run(2);
        return platform;
    }

    /// <summary>
    /// Reads what the file holds now, in file order, including entries sent by earlier runs; the
    /// tests compare that order too.
    /// </summary>
    private static List<DateTime> Times(Recording r, string group) =>
        r.File.Scheduled.Where(s => s.Notification.Group == group).Select(s => s.Notification.FireTime).ToList();

    [Fact]
    public void Three_days_of_runs_schedule_each_evening_once_and_keep_three_days_ahead()
    {
        HubFixture.Reset();
        Save();
        var day1 = new DateTime(2027, 3, 10, 12, 0, 0);
        var sentTimes = new List<DateTime>();
        for (int d = 0; d < 3; d++)
        {
            var r = Run(day1.AddDays(d));
            var sent = r.Sent.Where(s => s.Group == NotificationControl.InvasionsGroup).Select(s => s.FireTime).ToList();
            // Day one at noon sends the evenings of 10, 11 and 12 March. On day two the 11th and
            // 12th are already scheduled, so just the 13th is new.
            Assert.Equal(d == 0 ? 3 : 1, sent.Count); // the first run three evenings, each later run only the newest
            sentTimes.AddRange(sent);
            // the file holds the next three evenings, each once
            var expected = Enumerable.Range(0, 3).Select(i => day1.AddDays(d + i).Date.AddHours(20)).ToList();
            Assert.Equal(expected, Times(r, NotificationControl.InvasionsGroup));
            // the territories' 7:00 has passed at noon: from tomorrow on
            Assert.Equal(Enumerable.Range(1, 3).Select(i => day1.AddDays(d + i).Date.AddHours(7)).ToList(), Times(r, NotificationControl.LostTerrGroup));
        }
        // Gathers the sends of all three runs: 3 + 1 + 1 = 5 evenings, and no two may be equal.
        Assert.Equal(sentTimes.Distinct().Count(), sentTimes.Count); // no evening was sent twice
        // a fourth run on the third day sends nothing more
        Assert.Empty(Run(day1.AddDays(2).AddHours(1)).Sent);
    }

    [Theory]
    [InlineData(19, 59, 0)] // before the time of day: today
    [InlineData(20, 0, 1)]  // at it or after: tomorrow
    public void The_first_invasion_evening_is_the_next_twenty_o_clock(int hour, int minute, int daysLater)
    {
        HubFixture.Reset();
        Save();
        var now = new DateTime(2027, 3, 10, hour, minute, 0);
        // With one day ahead the list holds a single time, which shows the choice between today
        // and tomorrow: 19:59 gives the 10th and 20:00 exactly gives the 11th.
        var r = Run(now, days: 1);
        Assert.Equal(new[] { now.Date.AddDays(daysLater).AddHours(20) }, Times(r, NotificationControl.InvasionsGroup));
    }

    [Theory]
    [InlineData(10, true, 7, null)]   // below level 11: no bank notification
    [InlineData(11, true, 7, 3)]      // three days ahead at "BankTime"
    [InlineData(11, true, 9, 4)]      // that time of day has passed: four days ahead
    [InlineData(11, false, 7, 3)]     // city 1-2 not yet held: no invasions, the bank all the same
    public void Invasions_need_city_1_2_and_the_bank_level_11(int level, bool invasionsOpen, int hour, int? bankDays)
    {
        HubFixture.Reset();
        Save(level, invasionsOpen);
        var now = new DateTime(2027, 3, 10, hour, 0, 0);
        var r = Run(now);
        Assert.Equal(invasionsOpen ? 3 : 0, Times(r, NotificationControl.InvasionsGroup).Count);
        // Territory notifications depend on neither the level nor city 1-2, so their count is the
        // same in all four cases.
        Assert.Equal(3, Times(r, NotificationControl.LostTerrGroup).Count);
        var bank = Times(r, NotificationControl.BankGroup);
        // "BankTime" is 8:00, so a run at 7:00 on 10 March gives the 13th, and a run at 9:00 gives
        // the 14th.
        if (bankDays is null) Assert.Empty(bank);
        else Assert.Equal(new[] { now.Date.AddDays(bankDays.Value).AddHours(8) }, bank);
    }

    [Fact]
    public void The_file_keeps_the_channel_and_iso_fire_times_drops_past_entries_at_start_and_clears_on_reset()
    {
        HubFixture.Reset();
        Save(worlds: "1|1-31"); // one world begun: no territory notifications
        var r = Run(new DateTime(2027, 3, 10, 12, 0, 0));
        // Parsed straight from disk, because the names and value formats in the file are what is
        // being checked, not the object that wrote them.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "notifications.json")))!.AsObject();
        Assert.Equal("castrovar", (string?)root["channel"]!["id"]);
        Assert.Equal("Castrovar: Orvandel", (string?)root["channel"]!["name"]);
        Assert.Equal(4, (int?)root["channel"]!["importance"]);
        var first = root["notifications"]!.AsArray()[0]!.AsObject();
        // The offset is worked out for this machine's time zone on that date, so the expected text
        // holds wherever the test runs.
        var offset = new DateTimeOffset(new DateTime(2027, 3, 10, 20, 0, 0)).ToString("zzz");
        Assert.Equal("2027-03-10T20:00:00" + offset, (string?)first["fireTime"]);
        Assert.Equal("InvasionsNotification", (string?)first["group"]);
        Assert.Empty(Times(r, NotificationControl.LostTerrGroup));

        // two days later the two evenings gone by are dropped as the game starts
        r = Run(new DateTime(2027, 3, 12, 12, 0, 0));
        // The evenings of the 10th and 11th have passed by noon on the 12th, so the first entry
        // left is that same evening.
        Assert.Equal(new DateTime(2027, 3, 12, 20, 0, 0), Times(r, NotificationControl.InvasionsGroup)[0]);

        // a new version clears everything; the run schedules again from empty records
        FindService().DeleteNotifications();
        Assert.Empty(r.File.Scheduled);
        // The default "x" would come back for a missing key, so this tells a record that was
        // blanked from one that was removed.
        Assert.Equal("", SaveManager.GetString("NotificationInvasions0", "x"));
        FindService().RescheduleIfCleared();
        // The new schedule is expected after one more world step, within the same run and without
        // a restart.
        World.Current.Run(1);
        Assert.Equal(3, Times(r, NotificationControl.InvasionsGroup).Count);
    }

    [Fact]
    public void A_damaged_file_reads_as_empty_and_is_replaced()
    {
        // Written before the run starts, so the service meets the damaged text on its first read.
        File.WriteAllText(Path.Combine(_dir, "notifications.json"), "{ not json");
        HubFixture.Reset();
        Save();
        var r = Run(new DateTime(2027, 3, 10, 12, 0, 0));
        Assert.Equal(3, Times(r, NotificationControl.InvasionsGroup).Count);
        // Parse throws on bad JSON, so this also proves the damaged text has been overwritten.
        Assert.NotNull(JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "notifications.json"))));
    }

    /// <summary>
    /// Looks in the current world, so it is valid only after Run has created the service.
    /// </summary>
    private static NotificationControl FindService() => EngineObject.FindObjectOfType<NotificationControl>()!;
}
