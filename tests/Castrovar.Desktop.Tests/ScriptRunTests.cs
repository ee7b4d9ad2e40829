using System.Diagnostics;
using Xunit.Abstractions;

namespace Castrovar.Desktop.Tests;

/// <summary>A scripted run of the built program in a virtual display: the script's click starts the home castle's wave.</summary>
public class ScriptRunTests
{
    private readonly ITestOutputHelper _out;
    public ScriptRunTests(ITestOutputHelper output) => _out = output;

    private static (int Code, string Stdout, string Stderr) Run(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the program did not finish within 180 s"); }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Share of the pixels of a window rectangle that are close to a colour.</summary>
    private static double Share(TinyPng.Image img, int x0, int y0, int x1, int y1, (int R, int G, int B) c) =>
        Share(img, x0, y0, x1, y1, (r, g, b) => Math.Abs(r - c.R) + Math.Abs(g - c.G) + Math.Abs(b - c.B) < 40);

    /// <summary>Share of the pixels of a window rectangle that pass a colour test.</summary>
    private static double Share(TinyPng.Image img, int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
    {
        int near = 0, all = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            int i = (y * img.Width + x) * 4;
            all++;
            if (test(img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2])) near++;
        }
        return near / (double)all;
    }

    [Fact]
    public void A_scripted_click_on_the_start_button_starts_the_wave_and_shows_the_deck()
    {
        var xvfb = TestHost.FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is missing on CI: install the xvfb package (scripts/test.sh does)");
            _out.WriteLine("SKIPPED: xvfb-run is not installed, so the window cannot be opened here (install xvfb to run this test)");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("castrovar-script-");
        try
        {
            string before = Path.Combine(dir.FullName, "before.png"), after = Path.Combine(dir.FullName, "after.png");
            var script = Path.Combine(dir.FullName, "run.json");
            File.WriteAllText(script, $$"""
                {"save": {"Tutorials": "0"},
                 "events": [{"frame": 50, "screenshot": "{{before}}"},
                            {"frame": 60, "do": "click", "x": 1130, "y": 654},
                            {"frame": 150, "screenshot": "{{after}}"}]}
                """); // "Tutorials" 0: a save whose tutorial is done, so no step holds the battle's start
            var dll = Path.Combine(AppContext.BaseDirectory, "Castrovar.Desktop.dll");
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in TestHost.Xvfb(dir.FullName).Concat(new[] { TestHost.Dotnet, dll, "--frames", "160", "--script", script,
                         "--data-dir", Path.Combine(dir.FullName, "data"), "--seed", "3" }))
                psi.ArgumentList.Add(a);
            var (code, stdout, stderr) = Run(psi);
            _out.WriteLine(stdout);
            _out.WriteLine(stderr);
            Assert.True(code == 0, $"the program failed with exit code {code}:\n{stderr}");
            Assert.True(File.Exists(before) && File.Exists(after), "the script's screenshots were not written");

            var b = TinyPng.Decode(File.ReadAllBytes(before));
            var a2 = TinyPng.Decode(File.ReadAllBytes(after));
            // The orange start button (bottom right) is there before the click and gone after it; the deck bar's
            // dark card frames (bottom centre) come with the wave.
            // The button is drawn with a shaded frame, so take any orange: red high, green middling, blue low.
            static bool Orange(int r, int g, int bl) => r > 150 && g > 70 && g < 180 && bl < 90 && r - g > 50;
            Assert.True(Share(b, 1020, 625, 1240, 685, Orange) > 0.5, "no start button before the click");
            Assert.True(Share(a2, 1020, 625, 1240, 685, Orange) < 0.05, "the start button is still there after the scripted click");
            var card = (0x4A, 0x3C, 0x28);
            Assert.True(Share(b, 500, 624, 780, 696, card) < 0.05, "the deck bar shows before the battle");
            Assert.True(Share(a2, 500, 624, 780, 696, card) > 0.05, "the deck bar did not come with the wave");
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void An_idle_home_castle_is_drawn_only_when_its_picture_changes()
    {
        var xvfb = TestHost.FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is missing on CI: install the xvfb package (scripts/test.sh does)");
            _out.WriteLine("SKIPPED: xvfb-run is not installed, so the window cannot be opened here (install xvfb to run this test)");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("castrovar-idle-");
        try
        {
            string shot = Path.Combine(dir.FullName, "idle.png"), script = Path.Combine(dir.FullName, "run.json");
            File.WriteAllText(script, $$"""{"save": {"Tutorials": "0"}, "events": [{"frame": 290, "screenshot": "{{shot}}"}]}""");
            var dll = Path.Combine(AppContext.BaseDirectory, "Castrovar.Desktop.dll");
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in TestHost.Xvfb(dir.FullName).Concat(new[] { TestHost.Dotnet, dll, "--frames", "300", "--script", script,
                         "--data-dir", Path.Combine(dir.FullName, "data"), "--seed", "3" }))
                psi.ArgumentList.Add(a);
            var (code, stdout, stderr) = Run(psi);
            _out.WriteLine(stdout);
            Assert.True(code == 0, $"the program failed with exit code {code}:\n{stderr}");
            var m = System.Text.RegularExpressions.Regex.Match(stdout, @"frames drawn (\d+), kept as they were (\d+)");
            Assert.True(m.Success, "the run did not say how many frames it drew");
            int drawn = int.Parse(m.Groups[1].Value), kept = int.Parse(m.Groups[2].Value);
            Assert.Equal(300, drawn + kept);
            // The loader and the castle's first frames are drawn, then only the bank's countdown, once a second.
            Assert.True(kept > 2 * drawn, $"an idle castle was drawn {drawn} times in 300 frames");
            // The screenshot frame is drawn even so: the orange start button shows on it.
            var img = TinyPng.Decode(File.ReadAllBytes(shot));
            static bool Orange(int r, int g, int bl) => r > 150 && g > 70 && g < 180 && bl < 90 && r - g > 50;
            Assert.True(Share(img, 1080, 625, 1240, 685, Orange) > 0.5, "the screenshot of a kept frame shows no start button");
        }
        finally { dir.Delete(true); }
    }
}
