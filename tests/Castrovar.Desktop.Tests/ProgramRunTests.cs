using System.Diagnostics;
using Xunit.Abstractions;

namespace Castrovar.Desktop.Tests;

/// <summary>Runs the built program as a user would: in a virtual display, and without any display.</summary>
public class ProgramRunTests
{
    private readonly ITestOutputHelper _out;
    public ProgramRunTests(ITestOutputHelper output) => _out = output;

    private static string ProgramDll
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Castrovar.Desktop.dll");
            Assert.True(File.Exists(dll) && File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")), "the built program is missing beside the tests: " + dll);
            return dll;
        }
    }

    private sealed record Result(int ExitCode, string Stdout, string Stderr);

    private static Result Run(string file, IEnumerable<string> args, Action<IDictionary<string, string?>>? env = null, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        env?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Window_opens_in_a_virtual_display_and_draws_a_picture()
    {
        var xvfb = TestHost.FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is missing on CI: install the xvfb package (scripts/test.sh does)");
            _out.WriteLine("SKIPPED: xvfb-run is not installed, so the window cannot be opened here (install xvfb to run this test)");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("castrovar-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var data = Path.Combine(dir.FullName, "data");
            var r = Run(xvfb, new[] { "-a", "-s", "-screen 0 1280x720x24", TestHost.Dotnet, ProgramDll, "--frames", "120", "--screenshot", shot, "--data-dir", data, "--seed", "7" });
            _out.WriteLine(r.Stdout);
            _out.WriteLine(r.Stderr);

            Assert.True(r.ExitCode == 0, $"the program failed with exit code {r.ExitCode}:\n{r.Stderr}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            Assert.True(Directory.Exists(data), "the data directory was not created");

            var img = TinyPng.Decode(File.ReadAllBytes(shot));
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var counts = new Dictionary<int, int>();
            for (int i = 0; i < img.Rgba.Length; i += 4)
            {
                int key = img.Rgba[i] << 16 | img.Rgba[i + 1] << 8 | img.Rgba[i + 2];
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            Assert.True(counts.Count >= 8, $"the frame shows only {counts.Count} colour(s): nothing was drawn");
            Assert.True(counts.Values.Max() < img.Width * img.Height * 0.97, "the frame is almost a single colour");
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Without_a_display_it_explains_and_exits_with_an_error()
    {
        var dir = Directory.CreateTempSubdirectory("castrovar-nodisplay-");
        try
        {
            var r = Run(TestHost.Dotnet, new[] { ProgramDll, "--frames", "1", "--data-dir", Path.Combine(dir.FullName, "data") }, env =>
            {
                env.Remove("DISPLAY");
                env.Remove("WAYLAND_DISPLAY");
            }, timeoutSeconds: 60);

            Assert.Equal(Program.ExitNoDisplay, r.ExitCode); // a crash would end with a signal's code instead
            Assert.Contains("no display", r.Stderr);
            Assert.Contains("xvfb-run", r.Stderr);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Bad_arguments_are_refused_before_anything_opens()
    {
        var r = Run(TestHost.Dotnet, new[] { ProgramDll, "--frames", "zero" }, env => env.Remove("DISPLAY"), timeoutSeconds: 60);

        Assert.Equal(Program.ExitBadArguments, r.ExitCode);
        Assert.Contains("--frames", r.Stderr);
    }
}
