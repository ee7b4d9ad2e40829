/*
 * Tests DateTimeManager, which asks an HTTP address for the UTC time, and the label that shows it.
 * LocalTimeServer gives a canned reply on a free loopback port, and Fetch steps the world until
 * the component reports that its request has ended. The tests then look at the parsed time, the
 * number of requests and the log, where a failure must leave exactly one warning. Requests and log
 * lines can arrive on other threads, so the shared lists are locked and the request count is kept
 * atomically.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Services;

/// <summary>A one-route HTTP server on 127.0.0.1 that answers every request with the same reply, after a delay.</summary>
internal sealed class LocalTimeServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private int _requests;
    public readonly List<string> Paths = new();

    /// <summary>
    /// The listener is started before the address is built, because the real port is known just
    /// after Start.
    /// </summary>
    public LocalTimeServer(int status, string body, int delayMs = 0)
    {
        _listener.Start();
        Url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling the token or stopping the listener makes the accept throw, and that
                // is how the loop ends.
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Counts accepted connections. Each reply closes its connection, so this equals
                // the number of requests, including those that are never answered.
                Interlocked.Increment(ref _requests);
                // Answered on its own task, so a delayed reply does not keep the next connection
                // waiting.
                _ = Task.Run(() => Answer(client, status, body, delayMs));
            }
        });
    }

    public string Url { get; }
    public int Requests => Volatile.Read(ref _requests);

    private async Task Answer(TcpClient client, int status, string body, int delayMs)
    {
        using (client)
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buffer = new byte[1024];
            // Reads up to the blank line that ends the headers; a request body is not waited for.
            // A client that hangs up earlier gives 0 bytes and gets no reply.
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer);
                if (n == 0) return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // The path is the second word of the request line, as in "GET /path HTTP/1.1".
            lock (Paths) Paths.Add(request.ToString().Split(' ')[1]);
            // Disposing the server cuts the delay short and drops the reply.
            try { await Task.Delay(delayMs, _stop.Token); } catch (OperationCanceledException) { return; }
            var bytes = Encoding.UTF8.GetBytes(body);
            // a redirect sends its body as the address to go to
            var location = status is >= 300 and < 400 ? $"Location: {body}\r\n" : "";
            // The length counts UTF-8 bytes, not characters, since the client relies on it to know
            // where the body ends.
            var head = $"HTTP/1.1 {status} X\r\n{location}Content-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            // A client that has timed out closes its side, so the write may fail; that is expected
            // in the late-reply case.
            try
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(bytes);
            }
            catch (IOException) { }
        }
    }

    /// <summary>An address where nothing listens.</summary>
    public static string Refused()
    {
        // Binds a port and frees it again, which yields an address that was valid a moment ago and
        // now has no listener.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var url = "http://127.0.0.1:" + ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return url;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

public sealed class WorldTimeTests : IDisposable
{
    /// <summary>
    /// The two times differ by the -03:00 offset, 14:05 against 17:05, so reading "datetime" by
    /// mistake would show up as a wrong hour.
    /// </summary>
    private const string Reply = "{\"abbreviation\":\"-03\",\"datetime\":\"2026-12-26T14:05:09.123-03:00\",\"day_of_week\":6," +
                                 "\"dst\":false,\"dst_from\":null,\"unixtime\":1798304709,\"utc_datetime\":\"2026-12-26T17:05:09.123+00:00\",\"week_number\":52}";
    private readonly List<(LogLevel Level, string Text)> _log = new();
    private readonly Action<LogLevel, string> _sink;
    private readonly string _dataDir = GameBoot.DataDir;

    public WorldTimeTests()
    {
        HubFixture.Reset();
        // Locked because a message may be logged off the test's thread; Warnings takes the same
        // lock to read.
        _sink = (l, m) => { lock (_log) _log.Add((l, m)); };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        GameBoot.DataDir = _dataDir;
    }

    /// <summary>A time service with its address set, stepped until its fetch has ended (or a few seconds of real time).</summary>
    private static DateTimeManager Fetch(string? url, float timeout = 10f)
    {
        var dt = new GameObject("DateTimeManager").AddComponent<DateTimeManager>();
        dt.baseUrl = url;
        dt.timeoutSeconds = timeout;
        var until = DateTime.UtcNow.AddSeconds(5);
        World.Current.Run(1);
        while (DateTime.UtcNow < until && !dt.FetchEnded)
        {
            World.Current.Step(1f / 60f);
            // Gives the request real time to progress between world steps, which would otherwise
            // spin without a pause.
            Thread.Sleep(2);
        }
        return dt;
    }

    private List<string> Warnings()
    {
        lock (_log) return _log.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToList();
    }

    [Fact]
    public void A_reply_gives_the_utc_time_as_received_and_parsed()
    {
        using var server = new LocalTimeServer(200, Reply);
        // The extra slash checks that the base address and the path join without a double slash;
        // the failure cases pass the address without it.
        var dt = Fetch(server.Url + "/");
        Assert.True(dt.ServerTimeEnable);
        Assert.Equal("2026-12-26T17:05:09.123+00:00", dt.StartTimeStamp);
        Assert.Equal(new DateTime(2026, 12, 26, 17, 5, 9, 123, DateTimeKind.Utc), dt.StartTime);
        // Checked on its own because DateTime equality compares the clock value and ignores the
        // kind.
        Assert.Equal(DateTimeKind.Utc, dt.StartTime.Kind);
        Assert.Equal(new[] { DateTimeManager.TimePath }, server.Paths);
        Assert.Empty(Warnings());
        // A second call after a finished fetch must not reach the server, so the count stays at 1
        // after 30 more steps.
        dt.SetinitialTime(); // one request per run
        World.Current.Run(30);
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// The status 500 and late rows carry a valid body, so just the status or the delay can make
    /// them fail. The late row uses a 1 s timeout against a 1.2 s delay, which ends well inside
    /// Fetch's five-second limit. The oversized row has 70,000 digits, above the 65,536 bytes of 64
    /// KB. For the redirect rows the body is the target address.
    /// </summary>
    public static TheoryData<string, int, string, int, float> Failures => new()
    {
        // case, status, body, reply delay (ms), timeout (s)
        { "status 500", 500, Reply, 0, 10f },
        { "no utc_datetime", 200, "{\"datetime\":\"2026-12-26T14:05:09\"}", 0, 10f },
        { "not JSON", 200, "<html>busy</html>", 0, 10f },
        { "utc_datetime not a time", 200, "{\"utc_datetime\":\"soon\"}", 0, 10f },
        { "larger than 64 KB", 200, "{\"utc_datetime\":\"" + new string('9', 70_000) + "\"}", 0, 10f },
        { "reply after the timeout", 200, Reply, 1200, 1f }, // a 12 s reply against the 10 s timeout, scaled down
        { "redirect to a local file", 302, "file:///etc/passwd", 0, 10f }, // nothing is read there
        { "redirect to another scheme", 301, "ftp://127.0.0.1/time", 0, 10f },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_logs_one_line_and_leaves_the_time_empty(string @case, int status, string body, int delayMs, float timeout)
    {
        using var server = new LocalTimeServer(status, body, delayMs);
        var dt = Fetch(server.Url, timeout);
        Assert.False(dt.ServerTimeEnable, @case);
        Assert.Equal("", dt.StartTimeStamp);
        Assert.Equal(default, dt.StartTime);
        // Counts warnings and errors together, so a second message at either level fails the test
        // as well.
        var said = Assert.Single(Warnings());
        Assert.DoesNotContain("\n", said); // one line: no exception's trace
    }

    [Fact]
    public void A_refused_connection_logs_one_line()
    {
        var dt = Fetch(LocalTimeServer.Refused());
        Assert.False(dt.ServerTimeEnable);
        Assert.Single(Warnings());
    }

    [Fact]
    public void The_address_comes_from_the_settings_and_without_one_nothing_is_requested()
    {
        using var server = new LocalTimeServer(200, Reply);
        var dir = Path.Combine(Path.GetTempPath(), "castrovar-time-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            GameBoot.DataDir = dir;
            File.WriteAllText(GameSettings.FileOf(dir), "{\"storePassword\":\"abcdef123456\",\"worldTimeBaseUrl\":\"" + server.Url + "\"}");
            Assert.True(Fetch(null).ServerTimeEnable);

            // Removes the first component, so the second fetch starts in an empty world and must
            // read the settings again.
            World.Reset();
            File.WriteAllText(GameSettings.FileOf(dir), "{\"storePassword\":\"abcdef123456\"}");
            var dt = Fetch(null);
            Assert.False(dt.ServerTimeEnable);
            // The one request belongs to the first half; without an address in the settings the
            // second adds none.
            Assert.Equal(1, server.Requests);
            Assert.Empty(Warnings());
            // A missing address is a normal setup, so it is reported once at Info level and not as
            // a warning.
            lock (_log) Assert.Single(_log, l => l.Level == LogLevel.Info && l.Text.StartsWith("World time: no ", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(false, false, "")]          // no reply: the line is hidden, no caption stands alone
    [InlineData(true, false, "")]           // not the empty date-time's text either
    [InlineData(false, true, "TIMESTAMP: 2026-12-26T17:05:09.123+00:00")]
    [InlineData(true, true, "TIMESTAMP: 12/26/2026 17:05:09")]
    public void The_timestamp_label_shows_the_reply_or_nothing(bool convert, bool replied, string shown)
    {
        // The converted text follows the current culture's date format, so the invariant one is
        // set for the test and the old one is restored in the finally block.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            var dt = new GameObject("DateTimeManager").AddComponent<DateTimeManager>();
            dt.baseUrl = "";
            // Feeds the reply straight to the parser, so the label is tested without a server.
            if (replied) dt.SetServerDateTime(Reply);
            var go = new GameObject("Timestamp");
            go.AddComponent<Text>();
            go.AddComponent<DateTimeText>().Convert = convert;
            World.Current.RunSeconds(0.6f);
            var label = go.GetComponent<Text>()!;
            Assert.Equal(replied, label.enabled);
            // A hidden label's text is not examined, because just its enabled state matters to the
            // player.
            if (replied) Assert.Equal(shown, label.text);
            World.Current.RunSeconds(2f); // it keeps refreshing
            // The invoke is still pending after 2.6 seconds in total, so a reply that comes late
            // can still be shown.
            Assert.True(go.GetComponent<DateTimeText>()!.IsInvoking(nameof(DateTimeText.ShowTime)));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }
}
