using System.Diagnostics;
using Xunit.Abstractions;

namespace Castrovar.Desktop.Tests;

/// <summary>
/// Sound and camera in the running program under a virtual display. Sound: the program plays a music track and
/// effects into ALSA, whose default device a private configuration (HOME in a temporary folder) routes into a
/// WAV file, which must hold sound. Camera: a scripted pointer drags the map and turns the wheel.
/// </summary>
public class PresentationRunTests
{
    private readonly ITestOutputHelper _out;
    public PresentationRunTests(ITestOutputHelper output) => _out = output;

    private static bool HasAlsaLibrary() =>
        new[] { "/usr/lib/x86_64-linux-gnu", "/usr/lib/aarch64-linux-gnu", "/usr/lib64", "/usr/lib", "/lib/x86_64-linux-gnu" }
            .Any(d => File.Exists(Path.Combine(d, "libasound.so.2")));

    private bool Skip(string why)
    {
        Assert.False(Environment.GetEnvironmentVariable("CI") == "true", why + " on CI");
        _out.WriteLine("SKIPPED: " + why);
        return true;
    }

    /// <summary>Peak and seconds of sounding samples of a WAV stream written by ALSA's file plugin (read to its end).</summary>
    internal static (double Peak, double SoundSeconds) Measure(Stream wav)
    {
        var head = new byte[12];
        wav.ReadExactly(head);
        if (System.Text.Encoding.ASCII.GetString(head, 0, 4) != "RIFF") throw new FormatException("not a WAV file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var chunk = new byte[8];
        while (true)
        {
            wav.ReadExactly(chunk);
            string id = System.Text.Encoding.ASCII.GetString(chunk, 0, 4);
            int size = BitConverter.ToInt32(chunk, 4);
            if (id == "data") break;
            var body = new byte[size];
            wav.ReadExactly(body);
            if (id == "fmt ")
            {
                format = BitConverter.ToInt16(body, 0);
                channels = BitConverter.ToInt16(body, 2);
                rate = BitConverter.ToInt32(body, 4);
                bits = BitConverter.ToInt16(body, 14);
            }
        }
        int bytes = bits / 8;
        if (bytes == 0 || channels == 0 || rate == 0) throw new FormatException("no format chunk before the data");
        double peak = 0;
        long loud = 0;
        var buf = new byte[bytes * 4096];
        int have = 0, got;
        while ((got = wav.Read(buf, have, buf.Length - have)) > 0)
        {
            have += got;
            int whole = have / bytes * bytes;
            for (int i = 0; i < whole; i += bytes)
            {
                double v = (format, bits) switch
                {
                    (3, 32) => BitConverter.ToSingle(buf, i),
                    (_, 16) => BitConverter.ToInt16(buf, i) / 32768.0,
                    (_, 32) => BitConverter.ToInt32(buf, i) / 2147483648.0,
                    (_, 24) => (buf[i] | buf[i + 1] << 8 | (sbyte)buf[i + 2] << 16) / 8388608.0,
                    _ => (buf[i] - 128) / 128.0,
                };
                double m = Math.Abs(v);
                if (m > peak) peak = m;
                if (m > 1e-4) loud++;
            }
            Array.Copy(buf, whole, buf, 0, have - whole);
            have -= whole;
        }
        return (peak, loud / (double)channels / rate);
    }

    private static (int Code, string Stdout, string Stderr) Run(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the program did not finish within 180 s"); }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Music_and_effects_reach_the_sound_device()
    {
        var xvfb = TestHost.FindOnPath("xvfb-run");
        if (xvfb is null && Skip("xvfb-run is not installed (package xvfb)")) return;
        if (!HasAlsaLibrary() && Skip("the ALSA library is not installed (package libasound2)")) return;
        if (TestHost.FindOnPath("gzip") is null && Skip("gzip is not installed")) return;

        var dir = Directory.CreateTempSubdirectory("castrovar-audio-");
        try
        {
            // The null device takes samples as fast as they come, mostly silence between the frames' refills:
            // compressed on the way, that silence costs next to nothing on disk.
            var wav = Path.Combine(dir.FullName, "out.wav.gz");
            File.WriteAllText(Path.Combine(dir.FullName, ".asoundrc"),
                "pcm.!default {\n  type file\n  slave.pcm \"null\"\n  file \"|gzip -1 > " + wav + "\"\n  format \"wav\"\n}\n");
            var dll = Path.Combine(AppContext.BaseDirectory, "Castrovar.Desktop.dll");
            var psi = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in TestHost.Xvfb(dir.FullName).Concat(new[] { TestHost.Dotnet, dll, "--frames", "240", "--audio-demo", "--data-dir", Path.Combine(dir.FullName, "data") }))
                psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = dir.FullName;
            psi.Environment.Remove("ALSA_CONFIG_PATH");
            psi.Environment.Remove("PULSE_SERVER");
            var (code, stdout, stderr) = Run(psi);
            _out.WriteLine(stdout);
            _out.WriteLine(stderr);
            Assert.True(code == 0, $"the program failed with exit code {code}:\n{stderr}");
            Assert.DoesNotContain("runs silent", stderr + stdout);
            Assert.True(File.Exists(wav), "nothing was written to the sound device");
            double peak, seconds;
            using (var z = new System.IO.Compression.GZipStream(File.OpenRead(wav), System.IO.Compression.CompressionMode.Decompress))
                (peak, seconds) = Measure(z);
            _out.WriteLine($"peak {peak:0.000}, {seconds:0.00} s of sound");
            Assert.True(peak > 0.05, $"the recorded sound is silent (peak {peak})");
            // 240 frames at up to 60 per second play about 4 s of music with effects over it.
            Assert.True(seconds > 1.0, $"only {seconds:0.00} s of the recording carry sound");
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_map_camera_follows_a_drag_and_the_wheel()
    {
        var xvfb = TestHost.FindOnPath("xvfb-run");
        if (xvfb is null && Skip("xvfb-run is not installed (package xvfb)")) return;
        if (TestHost.FindOnPath("xdotool") is null && Skip("xdotool is not installed (package xdotool)")) return;

        var dir = Directory.CreateTempSubdirectory("castrovar-camera-");
        try
        {
            // The script opens the world map from the home castle, then world 1's city map. Inside the virtual
            // display: once the city map's camera has started (the second map camera), drag 500 pixels to the
            // left, then three wheel notches down, and end the program.
            var input = Path.Combine(dir.FullName, "to-city-map.json");
            File.WriteAllText(input, """
                {"save": {"Tutorials": "0"}, "events": [{"frame": 150, "do": "click", "x": 444, "y": 664}, {"frame": 280, "do": "click", "x": 165, "y": 202}]}
                """);
            var log = Path.Combine(dir.FullName, "out.log");
            var script = Path.Combine(dir.FullName, "drive.sh");
            File.WriteAllText(script, $$"""
                "$@" > "{{log}}" 2>&1 &
                pid=$!
                wid=$(xdotool search --sync --onlyvisible --name Castrovar | head -1)
                for i in $(seq 1 600); do [ "$(grep -c 'map camera after start' "{{log}}")" -ge 2 ] && break; sleep 0.1; done
                sleep 1
                xdotool mousemove --window "$wid" 900 360 mousedown 1
                for x in 850 800 750 700 650 600 550 500 450 400; do xdotool mousemove --window "$wid" $x 360; sleep 0.05; done
                xdotool mouseup 1
                sleep 0.5
                xdotool click 5 click 5 click 5
                sleep 1
                kill -TERM $pid
                wait $pid
                """);
            var dll = Path.Combine(AppContext.BaseDirectory, "Castrovar.Desktop.dll");
            var psi = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in TestHost.Xvfb(dir.FullName).Concat(new[] { "sh", script, TestHost.Dotnet, dll, "--frames", "6000", "--script", input, "--verbose", "--data-dir", Path.Combine(dir.FullName, "data") }))
                psi.ArgumentList.Add(a);
            var (code, stdout, stderr) = Run(psi);
            var output = File.Exists(log) ? File.ReadAllText(log) : "";
            Assert.True(code == 0, $"the program failed with exit code {code}:\n{stderr}\n{output}");
            var lines = output.Split('\n').Where(l => l.Contains("[info] map camera after ")).ToList();
            _out.WriteLine(string.Join("\n", lines));
            var drag = lines.LastOrDefault(l => l.Contains("after drag"));
            var zoom = lines.LastOrDefault(l => l.Contains("after zoom"));
            Assert.NotNull(drag);
            Assert.NotNull(zoom);
            static float[] Numbers(string line)
            {
                var f = line[(line.IndexOf(':', line.IndexOf("after", StringComparison.Ordinal)) + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return new[] { f[0], f[1], f[3] }.Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            }
            // The city map opens over city 1, held at the map's left edge (x -7.1 at size 5). 500 of 1280 pixels at
            // 14 world units per screen move it about 5.5 to the right (some of the drag may come in before the
            // press is seen); each notch takes 0.1 off the size, from 5.
            Assert.InRange(Numbers(drag!)[0], -5.5f, -1.2f);
            Assert.InRange(Numbers(zoom!)[2], 4.65f, 4.95f);
        }
        finally { dir.Delete(true); }
    }
}
