using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Castrovar.Game;

/// <summary>The one notification channel the game registers.</summary>
public sealed record NotificationChannelInfo(string Id, string Name, string Description, int Importance);

/// <summary>A local notification to be shown at <see cref="FireTime"/> (device-clock local time).</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, int Style,
    DateTime FireTime, string Group, bool GroupSummary);

/// <summary>The device's local notifications: a channel, scheduling with a fire time and group, cancelling.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannelInfo channel);
    /// <summary>Schedules <paramref name="n"/> on the channel and answers its id (greater than 0).</summary>
    int Send(LocalNotification n, string channelId);
    void Cancel(int id);
    void CancelAll();
    /// <summary>Removes the notifications already shown (those whose fire time has passed).</summary>
    void CancelAllDisplayed(DateTime now);
    /// <summary>The notification has been shown (its fire time has passed) or is gone.</summary>
    bool IsDelivered(int id, DateTime now);
}

/// <summary>The notification service the game uses (in memory until the boot sets the data folder's).</summary>
public static class LocalNotifications
{
    public const string FileName = "notifications.json";

    public static ILocalNotifications Service { get; set; } = new FileNotifications(null);
}

/// <summary>
/// Stand-in for the device's notification scheduler (nothing on the desktop shows one at a set time while the game
/// is closed): the channel and every scheduled notification are kept in "notifications.json" in the data folder,
/// replaced whole at each change, each entry with its fire time as ISO 8601 text with the offset
/// ("2027-03-10T20:00:00+01:00"). Cancelling removes entries; the start removes those whose time has passed, as
/// the device's tray is cleared. A damaged file reads as empty; it is kept as "notifications.json.unreadable-&lt;time&gt;"
/// and a new one is written at the next change.
/// </summary>
public sealed class FileNotifications : ILocalNotifications
{
    public const string FireTimeFormat = "yyyy-MM-dd'T'HH:mm:sszzz";

    /// <summary>The most of the file the game reads (a month of notifications takes a few kilobytes).</summary>
    public const long MaxBytes = 4L << 20;

    private readonly string? _path;
    private NotificationChannelInfo? _channel;
    private readonly List<(int Id, string ChannelId, LocalNotification N)> _entries = new();
    private int _nextId = 1;

    /// <param name="folder">The data folder; null keeps everything in memory.</param>
    public FileNotifications(string? folder)
    {
        _path = folder is null ? null : Path.Combine(folder, LocalNotifications.FileName);
        Load();
    }

    public NotificationChannelInfo? Channel => _channel;

    /// <summary>The scheduled notifications by id, earliest first.</summary>
    public IReadOnlyList<(int Id, LocalNotification Notification)> Scheduled =>
        _entries.OrderBy(e => e.N.FireTime).ThenBy(e => e.Id).Select(e => (e.Id, e.N)).ToList();

    public void RegisterChannel(NotificationChannelInfo channel)
    {
        if (_channel == channel) return;
        _channel = channel;
        Write();
    }

    public int Send(LocalNotification n, string channelId)
    {
        int id = _nextId++;
        _entries.Add((id, channelId, n));
        Write();
        return id;
    }

    public void Cancel(int id)
    {
        if (_entries.RemoveAll(e => e.Id == id) > 0) Write();
    }

    public void CancelAll()
    {
        _entries.Clear();
        Write();
    }

    public void CancelAllDisplayed(DateTime now)
    {
        if (_entries.RemoveAll(e => e.N.FireTime <= now) > 0) Write();
    }

    public bool IsDelivered(int id, DateTime now) => !_entries.Any(e => e.Id == id && e.N.FireTime > now);

    private void Load()
    {
        if (_path is null || SafeFile.KindOf(_path) == SafeFile.Kind.Missing) return;
        try
        {
            if (SafeFile.ReadJson(_path, MaxBytes) is not JsonObject root) return;
            if (root["channel"] is JsonObject c)
                _channel = new NotificationChannelInfo(Str(c, "id"), Str(c, "name"), Str(c, "description"), (int?)c["importance"] ?? 0);
            _nextId = Math.Max(1, (int?)root["nextId"] ?? 1);
            if (root["notifications"] is not JsonArray list) return;
            foreach (var item in list.OfType<JsonObject>())
            {
                if (!DateTimeOffset.TryParseExact(Str(item, "fireTime"), FireTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) continue;
                int id = (int?)item["id"] ?? 0;
                if (id <= 0) continue;
                var n = new LocalNotification(Str(item, "title"), Str(item, "text"), Str(item, "smallIcon"), Str(item, "largeIcon"),
                    (int?)item["style"] ?? 0, at.LocalDateTime, Str(item, "group"), (bool?)item["groupSummary"] ?? false);
                _entries.Add((id, Str(item, "channel"), n));
                _nextId = Math.Max(_nextId, id + 1);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning(LocalNotifications.FileName + " could not be read (" + ex.Message + "); it starts empty" + KeepDamaged());
            _entries.Clear();
        }
    }

    /// <summary>Moves the damaged file aside; says where, for the log line.</summary>
    private string KeepDamaged()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = _path + ".unreadable-" + stamp;
        for (int n = 1; SafeFile.KindOf(kept) != SafeFile.Kind.Missing; n++) kept = _path + ".unreadable-" + stamp + "-" + n;
        try
        {
            File.Move(_path!, kept);
            return " (kept as " + kept + ")";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return " (it could not be moved aside: " + ex.Message + ")";
        }
    }

    private static string Str(JsonObject o, string name)
    {
        try { return (string?)o[name] ?? ""; }
        catch (InvalidOperationException) { return ""; }
    }

    private void Write()
    {
        if (_path is null) return;
        var list = new JsonArray();
        foreach (var (id, channelId, n) in _entries.OrderBy(e => e.N.FireTime).ThenBy(e => e.Id))
        {
            list.Add(new JsonObject
            {
                ["id"] = id,
                ["channel"] = channelId,
                ["group"] = n.Group,
                ["groupSummary"] = n.GroupSummary,
                ["fireTime"] = new DateTimeOffset(DateTime.SpecifyKind(n.FireTime, DateTimeKind.Local)).ToString(FireTimeFormat, CultureInfo.InvariantCulture),
                ["title"] = n.Title,
                ["text"] = n.Text,
                ["smallIcon"] = n.SmallIcon,
                ["largeIcon"] = n.LargeIcon,
                ["style"] = n.Style,
            });
        }
        var root = new JsonObject
        {
            ["channel"] = _channel is null ? null : new JsonObject
            {
                ["id"] = _channel.Id, ["name"] = _channel.Name, ["description"] = _channel.Description, ["importance"] = _channel.Importance,
            },
            ["nextId"] = _nextId,
            ["notifications"] = list,
        };
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        try { AtomicFile.WriteAllText(_path, root.ToJsonString(options)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LocalNotifications.FileName + " could not be written: " + ex.Message);
        }
    }
}
