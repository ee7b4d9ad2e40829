using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The shipped game booted headless on a fresh data folder whose settings.json points the world time at a local
/// server that holds its reply back 3 s: the frames of the home castle while the request is out, stepped with the
/// real clock, after the castle's first second (which builds its scene). Target: no frame over 20 ms.
/// </summary>
public static class WorldTimeBench
{
    private const int HoldMillis = 3000;

    public static void Run(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Error;
        // As the desktop does once the home castle is shown: the game's code compiled in the background.
        CodeWarmup.Start(typeof(GameBoot).Assembly, typeof(World).Assembly).GetAwaiter().GetResult();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var url = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[4096]); // the request; its content does not matter
            await Task.Delay(HoldMillis);
            var body = Encoding.UTF8.GetBytes("{\"utc_datetime\":\"2026-12-26T17:05:09.123+00:00\"}");
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(body);
        });
        using var folder = BenchStore.Create();
        File.WriteAllText(Path.Combine(folder.Dir, "settings.json"), "{\"worldTimeBaseUrl\": \"" + url + "\"}");
        World.Reset(7);
        GameBoot.Start(folder.Dir);
        var frames = new List<double>();
        var firstFrames = new List<double>(); // the home castle's first second: its scene being built
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        bool home = false;
        DateTimeManager? dt = null;
        while (clock.Elapsed.TotalSeconds < 30)
        {
            var now = clock.Elapsed;
            float dtSeconds = (float)(now - last).TotalSeconds;
            last = now;
            var sw = Stopwatch.StartNew();
            World.Current.Step(Math.Max(dtSeconds, 1f / 600f));
            double ms = sw.Elapsed.TotalMilliseconds;
            if (!home && SceneManager.GetActiveScene().name == Menu_Manager.HomeCastleScene) home = true;
            dt ??= EngineObject.FindObjectOfType<DateTimeManager>();
            if (home && dt is not null && !dt.FetchEnded) (firstFrames.Count < 60 ? firstFrames : frames).Add(ms);
            if (home && dt is { FetchEnded: true }) break;
            Thread.Sleep(Math.Max(0, 16 - (int)sw.ElapsedMilliseconds));
        }
        Program.ReportTail("home castle's first second (its scene starting)", firstFrames);
        Program.AtMost("home castle frames while the world time is held back, max", Program.ReportTail("home castle frames after it while the world time is held back (target: max 20 ms)", frames).Max, 20);
        Console.WriteLine(dt is { ServerTimeEnable: true } ? "reply read after the hold" : "no reply was read");
        World.Current.Quit();
        listener.Stop();
    }
}
