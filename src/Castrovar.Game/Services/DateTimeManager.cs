using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Castrovar.Game;

/// <summary>
/// The world-time service: fetches the current time once per run from the time service whose base address is
/// "worldTimeBaseUrl" in settings.json, and keeps the reply's UTC time. No rule of the game uses it; it is only shown.
/// The request runs on the HTTP client's own task, which a routine polls each frame, so no frame waits for it.
/// </summary>
public class DateTimeManager : MonoSingleton<DateTimeManager>
{
    public const string TimePath = "/api/timezone/America/Argentina/Buenos_Aires";
    public const int MaxReplyBytes = 64 * 1024;

    /// <summary>How long the request may take, reply included.</summary>
    public float timeoutSeconds = 10f;

    /// <summary>The base address; null reads it from settings.json when the fetch starts.</summary>
    [NonSerialized] public string? baseUrl;

    [NonSerialized] public DateTime StartTime;
    [NonSerialized] public string StartTimeStamp = "";
    [NonSerialized] public bool ServerTimeEnable;

    /// <summary>The fetch has begun (or found no address): one per run.</summary>
    [NonSerialized] private bool _fetchStarted;
    /// <summary>The fetch is over, with a reply or without.</summary>
    [NonSerialized] public bool FetchEnded;

    private static readonly JsonSerializerOptions s_read = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    protected override void Start() => SetinitialTime();

    public void SetinitialTime()
    {
        if (_fetchStarted) return;
        _fetchStarted = true;
        StartCoroutine(GetDateTime());
    }

    public IEnumerator GetDateTime()
    {
        try
        {
            var fetch = Fetch();
            while (fetch.MoveNext()) yield return fetch.Current;
        }
        finally { FetchEnded = true; }
    }

    private IEnumerator Fetch()
    {
        var root = baseUrl ?? GameSettings.ReadWorldTimeBaseUrl(GameBoot.DataDir);
        if (string.IsNullOrEmpty(root))
        {
            Log.Info("World time: no \"worldTimeBaseUrl\" in settings.json, nothing is fetched");
            yield break;
        }
        var url = root.TrimEnd('/') + TimePath;
        if (!WebLink.IsWebAddress(url))
        {
            Log.Warning("World time: \"worldTimeBaseUrl\" is not an http or https address: " + root);
            yield break;
        }
        var request = WorldTimeRequest.Get(new Uri(url), TimeSpan.FromSeconds(timeoutSeconds), MaxReplyBytes);
        while (!request.IsCompleted) yield return null;
        var (body, error) = request.Result;
        if (error is not null)
        {
            Log.Warning("World time not fetched from " + url + ": " + error);
            yield break;
        }
        Log.Info("Response DateTime JSON: " + body);
        SetServerDateTime(body!);
    }

    /// <summary>Reads a reply: its "utc_datetime" as received and as a UTC date-time. A reply that cannot be read changes nothing.</summary>
    public void SetServerDateTime(string json)
    {
        try
        {
            var reply = JsonSerializer.Deserialize<TimeServiceResponse>(json, s_read);
            if (string.IsNullOrEmpty(reply?.utc_datetime)) throw new FormatException("the reply has no \"utc_datetime\"");
            var time = DateTime.Parse(reply.utc_datetime, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            StartTimeStamp = reply.utc_datetime;
            StartTime = time;
            ServerTimeEnable = true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
        {
            Log.Warning("World time reply not read: " + ex.Message);
        }
    }
}
