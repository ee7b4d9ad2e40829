/*
 * Starts the built program as a separate process and judges it by its exit code, its two output
 * streams and the files it leaves behind. Run starts a process and collects its result;
 * RunInDisplay wraps it with xvfb-run and a shell that reports the program's own exit code. Most
 * tests make a temporary folder, run the program with its data folder inside, check the outcome
 * and delete the folder in a finally block. Where xvfb-run is missing, a test that needs a window
 * fails on CI and elsewhere returns early with a note. The stop signal test drives its process by
 * hand, because it has to act while the program is still starting.
 */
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
            // The dotnet host reads the runtimeconfig.json beside the dll to choose its framework,
            // so the dll alone would not start. Failing here names the cause instead of leaving an
            // obscure host error.
            Assert.True(File.Exists(dll) && File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")), "the built program is missing beside the tests: " + dll);
            return dll;
        }
    }

    /// <summary>
    /// A record, so that RunInDisplay can swap the exit code with a "with" expression and keep both
    /// texts.
    /// </summary>
    private sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Runs a process to its end and returns its exit code and whole output. A run over the time
    /// limit fails the test; a nonzero exit code does not, since several tests expect one.
    /// </summary>
    private static Result Run(string file, IEnumerable<string> args, Action<IDictionary<string, string?>>? env = null, int timeoutSeconds = 180)
    {
        // Redirecting the streams and changing the environment both require UseShellExecute to be
        // false. ArgumentList passes each argument as it stands, so spaces and quotes need no
        // escaping.
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The changes apply to the child's copy of the environment; the test process keeps its own
        // variables.
        env?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        // A child that reads its input meets the end of the stream at once instead of waiting for
        // typing.
        p.StandardInput.Close();
        // Both reads start before the wait. If the output were read only afterwards, a child that
        // filled one of the pipes would block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree, because xvfb-run starts the display server and the program as
            // children, which would outlive it.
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
            // On CI a missing tool is a failure, so these tests cannot drop out unnoticed there.
            // On other machines the test returns early and counts as passed, with the reason in
            // its output.
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is missing on CI: install the xvfb package (scripts/test.sh does)");
            _out.WriteLine("SKIPPED: xvfb-run is not installed, so the window cannot be opened here (install xvfb to run this test)");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("castrovar-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var data = Path.Combine(dir.FullName, "data");
            var r = Run(xvfb, TestHost.Xvfb(dir.FullName).Concat(new[] { TestHost.Dotnet, ProgramDll, "--frames", "120", "--screenshot", shot, "--data-dir", data, "--seed", "7" }));
            _out.WriteLine(r.Stdout);
            _out.WriteLine(r.Stderr);

            Assert.True(r.ExitCode == 0, $"the program failed with exit code {r.ExitCode}:\n{r.Stderr}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            Assert.True(Directory.Exists(data), "the data directory was not created");

            var img = TinyPng.Decode(File.ReadAllBytes(shot));
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var counts = new Dictionary<int, int>();
            // Counts the pixels of each colour. The three colour bytes are packed into one number
            // and alpha is left out: 255, 128, 0 becomes 0xFF8000.
            for (int i = 0; i < img.Rgba.Length; i += 4)
            {
                int key = img.Rgba[i] << 16 | img.Rgba[i + 1] << 8 | img.Rgba[i + 2];
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            // Two checks, because neither is enough: a few stray pixels could bring eight colours
            // to an empty frame, and two flat areas could pass the share check. The limit of 97 %
            // is 893,952 of the 921,600 pixels.
            Assert.True(counts.Count >= 8, $"the frame shows only {counts.Count} colour(s): nothing was drawn");
            Assert.True(counts.Values.Max() < img.Width * img.Height * 0.97, "the frame is almost a single colour");
            Assert.DoesNotContain("[info]", r.Stderr + r.Stdout); // information lines are off unless asked for
            Assert.DoesNotContain("ALSA lib", r.Stderr);         // so are the sound library's own, on a machine without sound
        }
        finally { dir.Delete(true); }
    }

    /// <summary>Runs the program in a virtual display with a fresh data folder; null when no virtual display can be had here.</summary>
    private Result? RunInDisplay(string dir, params string[] args) => RunInDisplay(dir, null, args);

    /// <summary>
    /// Returns null when xvfb-run is missing, so callers leave with "is not { } r". In the shell
    /// command the second "sh" fills $0, which leaves "$@" as exactly the program and its
    /// arguments. The screen is 1600x900, a size the test for too large windows relies on. The data
    /// folder is "data" below dir.
    /// </summary>
    private Result? RunInDisplay(string dir, Action<IDictionary<string, string?>>? env, params string[] args)
    {
        var xvfb = TestHost.FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is missing on CI: install the xvfb package (scripts/test.sh does)");
            _out.WriteLine("SKIPPED: xvfb-run is not installed, so the window cannot be opened here (install xvfb to run this test)");
            return null;
        }
        // The program's own exit code is passed out on stderr, apart from whatever xvfb-run itself ends with.
        var all = new List<string>(TestHost.Xvfb(dir, "1600x900x24"))
        {
            "sh", "-c", "\"$@\"; code=$?; echo \"program exit code $code\" >&2; exit $code", "sh",
            TestHost.Dotnet, ProgramDll, "--data-dir", Path.Combine(dir, "data"),
        };
        all.AddRange(args);
        var r = Run(xvfb, all, env);
        _out.WriteLine(r.Stdout);
        _out.WriteLine(r.Stderr);
        // The line is missing when the shell never reached its echo, for example because the
        // display server did not start. That is reported apart from a failure of the program.
        var m = System.Text.RegularExpressions.Regex.Match(r.Stderr, @"program exit code (\d+)");
        Assert.True(m.Success, $"the program did not run to its end (xvfb-run exit code {r.ExitCode})");
        return r with { ExitCode = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) };
    }

    [Fact]
    public void A_scripted_start_paints_the_loader_and_still_counts_the_castles_first_frames_as_the_start_ups()
    {
        // A script that writes its save first makes the boot hand the loader's frames to the window, painted; the
        // frame the loader hands over in, and the castle's level being made in the next ones, are the start-up's,
        // so the closing line gives the castle's slow first frames apart from the play and the figure is logged.
        var dir = Directory.CreateTempSubdirectory("castrovar-scripted-start-");
        try
        {
            var done = Path.Combine(dir.FullName, "done.json");
            File.WriteAllText(done, """{"save": {"Tutorials": "0"}, "events": []}""");
            if (RunInDisplay(dir.FullName, "--frames", "40", "--verbose", "--script", done) is not { } r) return;
            Assert.True(r.ExitCode == 0, $"the program failed with exit code {r.ExitCode}:\n{r.Stderr}");
            Assert.Contains("home castle painted", r.Stderr);
            // The second group is the start-up's share of the 40 frames. The upper limit of 39
            // below fails a run that counts them all as start-up.
            var line = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"frames 40 \(play (\d+), start-up (\d+),");
            Assert.True(line.Success, r.Stdout);
            // the loader's frames, the hand-over frame and the castle's two first ones, at least
            Assert.InRange(int.Parse(line.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 5, 39);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_narrow_window_shows_the_whole_field_between_bars_and_verbose_shows_the_trace()
    {
        var dir = Directory.CreateTempSubdirectory("castrovar-narrow-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            // a save whose tutorial is done: no tutor covers the field
            var done = Path.Combine(dir.FullName, "done.json");
            File.WriteAllText(done, """{"save": {"Tutorials": "0"}, "events": []}""");
            if (RunInDisplay(dir.FullName, "--window", "800x700", "--frames", "300", "--screenshot", shot, "--verbose", "--script", done) is not { } r) return;
            Assert.True(r.ExitCode == 0, $"the program failed with exit code {r.ExitCode}:\n{r.Stderr}");
            // These trace lines must appear with --verbose; the window test above checks that no
            // "[info]" appears without it.
            Assert.Contains("[info] CheckWorlds", r.Stderr);
            Assert.Contains("[info] SUSlot1: ", r.Stderr);

            var img = TinyPng.Decode(File.ReadAllBytes(shot));
            Assert.Equal((800, 700), (img.Width, img.Height));
            // The home castle's field is 18 by 10 world units: 800 pixels across, so 444 high, centred, with a
            // bar of the background above and below it. Sample the middle column.
            (int R, int G, int B) At(int x, int y) { int i = (y * img.Width + x) * 4; return (img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2]); }
            // Green must lead red and blue by more than 15, so greys and faint tints do not count
            // as field.
            static bool Greenish((int R, int G, int B) c) => c.G > c.R + 15 && c.G > c.B + 15;
            // The -1 stands for no green row at all and falls outside the ranges below, so an
            // empty picture fails there.
            int firstField = Enumerable.Range(0, img.Height).FirstOrDefault(y => Greenish(At(400, y)), -1);
            int lastField = Enumerable.Range(0, img.Height).LastOrDefault(y => Greenish(At(400, y)), -1);
            // 800 * 10 / 18 is about 444 rows, and (700 - 444) / 2 leaves 128 above them, so the
            // field runs from about row 128 to row 572. The ranges allow some rows either way for
            // the drawing at its edges.
            Assert.InRange(firstField, 118, 136);
            Assert.InRange(lastField, 563, 581);
            var bar = At(400, 5);
            Assert.NotEqual(bar, At(1, 350));   // the field runs from the left edge
            Assert.NotEqual(bar, At(798, 350)); // to the right edge
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_game_that_cannot_boot_exits_with_an_error()
    {
        var dir = Directory.CreateTempSubdirectory("castrovar-noboot-");
        try
        {
            var emptyData = Directory.CreateDirectory(Path.Combine(dir.FullName, "shipped")).FullName; // no scenes in it
            // The variable is set for xvfb-run and passes down through the shell to the program.
            if (RunInDisplay(dir.FullName, env => env["CASTROVAR_DATA"] = emptyData, "--frames", "30") is not { } r) return;
            Assert.Equal(Program.ExitStartFailed, r.ExitCode);
            Assert.Contains("No scene files", r.Stderr);
            Assert.Contains("the game could not start", r.Stderr);
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData("switched off in this version", "--start", "1", "102")]   // the attack battle while the mode is off
    [InlineData("switched off in this version", "--start", "1", "103")]   // the revenge battle
    public void A_battle_whose_mode_is_off_is_named_and_the_run_fails(string message, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("castrovar-start-");
        try
        {
            // The frame limit ends the run if the battle opens after all; the exit code check then
            // fails at once instead of the test waiting for the time limit.
            if (RunInDisplay(dir.FullName, args.Append("--frames").Append("600").ToArray()) is not { } r) return;
            Assert.Equal(Program.ExitBadArguments, r.ExitCode);
            Assert.Contains("castrovar: --start ", r.Stderr);
            Assert.Contains(message, r.Stderr);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Without_a_display_it_explains_and_exits_with_an_error()
    {
        var dir = Directory.CreateTempSubdirectory("castrovar-nodisplay-");
        try
        {
            // Started directly and not through xvfb-run, which would supply a display. Both
            // variables have to go, since either one counts as a display.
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

    [Theory]
    [InlineData("--frames needs a whole number", "--frames", "zero")]
    [InlineData("unknown option --fraems", "--fraems", "10")]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("--start needs TYPE LEVEL", "--start", "2")]
    [InlineData("--start 2 9-9 9: there is no city 9-9 to conquer", "--start", "2", "9-9")]
    [InlineData("no battle of type 1 with level \"777\"", "--start", "1", "777")]
    [InlineData("city map, which has no battle", "--start", "4", "1-5", "1")]
    [InlineData("--start 2 1-1 99: city 1-1 lies in world 1, not in world 99", "--start", "2", "1-1", "99")]
    public void Bad_arguments_are_refused_with_the_usage_before_anything_opens(string message, params string[] args)
    {
        // No virtual display is used and DISPLAY is removed, so the expected exit code also shows
        // that the arguments are judged before a display is needed. The rows for "9-9" and "1-1"
        // reach further than the parser's form checks: their values are well formed but name no
        // possible battle.
        var r = Run(TestHost.Dotnet, new[] { ProgramDll }.Concat(args), env => env.Remove("DISPLAY"), timeoutSeconds: 60);

        Assert.Equal(Program.ExitBadArguments, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        // A refusal prints the usage on stderr; --help, tested at the end, prints it on stdout.
        Assert.Contains("usage: ", r.Stderr);
        Assert.Contains("--start TYPE LEVEL [WORLD]", r.Stderr);
    }

    [Theory]
    [InlineData(1, true)]   // the switch on: the battle's start, the arrows and the cries are on the output
    [InlineData(0, false)]  // the switch off: nothing at all
    public void With_the_music_off_the_sound_output_carries_the_effects_as_the_sound_switch_says(int sound, bool heard)
    {
        var dir = Directory.CreateTempSubdirectory("castrovar-sound-");
        try
        {
            var wav = Path.Combine(dir.FullName, "out.wav");
            var script = Path.Combine(dir.FullName, "script.json");
            // Music is 0 in both rows, so whatever is heard must come from the effects. The script
            // puts the switches into the save before the battle starts.
            File.WriteAllText(script, "{\"save\": {\"Music\": 0, \"Sound\": " + sound + "}, \"events\": []}");
            if (RunInDisplay(dir.FullName, "--frames", "420", "--start", "2", "1-2", "--start-press", "--script", script, "--record-sound", wav) is not { } r) return;
            Assert.True(r.ExitCode == 0, $"the program failed with exit code {r.ExitCode}:\n{r.Stderr}");

            var bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // In a plain 44-byte WAV header, offset 40 holds the size of the sample data. It must
            // equal the rest of the file, which fails if the header was not completed at the end
            // of the run.
            int data = BitConverter.ToInt32(bytes, 40);
            Assert.Equal(bytes.Length - 44, data);
            // 44100 frames per second at 4 bytes each, for two seconds, make 352,800 bytes.
            Assert.True(data > 44100 * 4 * 2, "at least two seconds were recorded");
            int peak = 0;
            // Steps through 16-bit samples from the end of the header. The cast to int comes
            // before Math.Abs, which throws for -32768 as a short because 32768 does not fit one.
            for (int i = 44; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            if (heard) Assert.True(peak > 1000, $"the effects are on the output (peak {peak})");
            else Assert.Equal(0, peak);
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData("--record-sound", "/proc/castrovar-nope.wav", "--record-sound /proc/castrovar-nope.wav: the file cannot be written")] // no file can be made there
    [InlineData("--record-sound", "{dir}", "is a folder")]
    [InlineData("--record-sound", "/dev/full", "not a regular file")] // a device: it could only fail as the run goes on
    [InlineData("--script", "{pipe}", "not a regular file")]          // nothing waits for a writer
    [InlineData("--script", "[{\"frame\": 5, \"do\": 5}]", "event 1: \"do\" must be a text")]
    [InlineData("--script", "{\"save\": {\"StarFree\": 1e40}, \"events\": []}", "\"StarFree\" must be a whole number")]
    public void Input_that_cannot_be_used_is_refused_before_the_window_opens(string option, string value, string said)
    {
        var dir = Directory.CreateTempSubdirectory("castrovar-refused-");
        try
        {
            string arg = value.Replace("{dir}", dir.FullName);
            // For --script the row's value is the content of a file, not its path: it is written
            // to run.json and the path is passed instead. "{pipe}" puts a named pipe at that path.
            if (option == "--script")
            {
                arg = Path.Combine(dir.FullName, "run.json");
                // 0x180 is octal 600, read and write for the owner. Opening a pipe for reading
                // normally blocks until a writer comes, and none does here, so a program that
                // simply opened it would hang until the time limit.
                if (value == "{pipe}") Assert.Equal(0, mkfifo(arg, 0x180));
                else File.WriteAllText(arg, value);
            }
            if (RunInDisplay(dir.FullName, "--frames", "30", option, arg) is not { } r) return;
            Assert.Equal(Program.ExitBadArguments, r.ExitCode);
            Assert.Contains("castrovar: ", r.Stderr);
            Assert.Contains(said, r.Stderr);
            // The lines of a .NET stack trace begin with "   at ", so this shows that the user
            // gets a message and not an unhandled exception.
            Assert.DoesNotContain("   at ", r.Stderr); // no exception's trace
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure. The C library is called directly, so the tests using
    /// this and kill below need a Unix system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void A_window_larger_than_the_screen_is_capped_at_the_screen_with_a_message()
    {
        var dir = Directory.CreateTempSubdirectory("castrovar-bigwindow-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            if (RunInDisplay(dir.FullName, "--window", "16384x16384", "--frames", "60", "--screenshot", shot) is not { } r) return;
            Assert.True(r.ExitCode == 0, $"the program failed with exit code {r.ExitCode}:\n{r.Stderr}");
            // 1600x900 is the virtual screen RunInDisplay asks for; a change there must be
            // repeated in this test.
            Assert.Contains("castrovar: --window 16384x16384 does not fit the screen (1600x900); the window opens at 1600x900", r.Stderr);
            var img = TinyPng.Decode(File.ReadAllBytes(shot));
            Assert.Equal((1600, 900), (img.Width, img.Height));
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData(1000, 700, 1600, 900, 1000, 700, false)]
    [InlineData(16384, 16384, 1600, 900, 1600, 900, true)]
    [InlineData(2000, 600, 1920, 1080, 1920, 600, true)]
    [InlineData(4000, 3000, 0, 0, 1280, 720, true)]   // a screen of unknown size: the default
    [InlineData(800, 600, 0, 0, 800, 600, false)]
    public void The_window_fits_the_screen(int w, int h, int screenW, int screenH, int fitW, int fitH, bool said)
    {
        // Each side is capped by itself, without keeping the proportions: 2000x600 on a 1920x1080
        // screen gives 1920x600. The note is null when the wanted size is kept.
        var (width, height, note) = DesktopApp.FitToScreen(w, h, screenW, screenH);
        Assert.Equal((fitW, fitH), (width, height));
        Assert.Equal(said, note is not null);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Cannot use Run, which returns only after the process has ended: the signal and the release
    /// of the store both have to happen during the run. The order matters: lock the store, start
    /// the game, learn its process id, send the signal, then free the store.
    /// </summary>
    [Fact]
    public async Task A_stop_signal_during_the_start_up_ends_the_run_cleanly_once_the_boot_is_done()
    {
        var xvfb = TestHost.FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is missing on CI: install the xvfb package (scripts/test.sh does)");
            _out.WriteLine("SKIPPED: xvfb-run is not installed, so the window cannot be opened here (install xvfb to run this test)");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("castrovar-stopboot-");
        try
        {
            // Another program holds the save while the game starts: its boot waits there, and the signal comes then.
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data")).FullName;
            var db = Path.Combine(data, "prefs.db");
            // Pooling is off so that Close really closes the file and drops the lock; a pooled
            // connection could stay open and keep the boot waiting.
            using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
            holder.Open();
            using (var cmd = holder.CreateCommand())
            {
                // The transaction is left open on purpose. It belongs to the connection, so the
                // lock outlasts the command and holds until holder.Close.
                cmd.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL);" +
                                  "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE;";
                cmd.ExecuteNonQuery();
            }
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in TestHost.Xvfb(dir.FullName).Concat(new[]
                     { "sh", "-c", "\"$@\"; echo \"program exit code $?\" >&2", "sh", TestHost.Dotnet, ProgramDll, "--data-dir", data, "--frames", "600" }))
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            try
            {
                // the game writes its process id into its claim on the folder before it opens the store (read
                // without asking for the claim's lock, which the game holds)
                var claim = Path.Combine(data, "castrovar.lock");
                int pid = 0;
                // Polls for at least 30 seconds, 600 times 50 ms. A missing file raises an
                // IOException and an unreadable number leaves pid at 0; both lead to another try.
                for (int i = 0; i < 600 && pid == 0; i++)
                {
                    await Task.Delay(50);
                    try { int.TryParse(Castrovar.Game.SafeFile.ReadAllText(claim, 64).Trim(), out pid); } catch (IOException) { }
                }
                Assert.True(pid > 0, "the game did not claim its data folder");
                // Signal 15 is SIGTERM. It goes to the game's own process and not to xvfb-run or
                // the shell, so the shell lives on to print the exit code.
                Assert.Equal(0, kill(pid, 15));
                // Leaves time for the signal to arrive while the boot still waits for the store.
                // Freed at once, the store could let the boot finish first, and the case would not
                // be tested.
                await Task.Delay(500);
                holder.Close(); // the store is free again: the boot goes on
                Assert.True(p.WaitForExit(60_000), "the run did not end after the signal");
            }
            finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
            // The finally block above kills the process tree if a check failed midway, so no game
            // or display server is left running with the folder in use.
            p.WaitForExit();
            string output = await stdout, errors = await stderr;
            _out.WriteLine(output);
            _out.WriteLine(errors);
            Assert.Contains("program exit code 0", errors); // ended as a window close does, not by the signal (143)
            Assert.DoesNotContain("frames ", output);       // before its first frame
            // Together with the missing "frames " line this places the end of the run: after the
            // boot had done its work, but before a frame was played.
            Assert.True(File.Exists(Path.Combine(data, "settings.json")), "the boot did not finish");
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        // Help needs no display: DISPLAY is removed and the run must still succeed.
        var r = Run(TestHost.Dotnet, new[] { ProgramDll, "--help" }, env => env.Remove("DISPLAY"), timeoutSeconds: 60);

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--verbose", r.Stdout);
        Assert.Contains("--window WIDTHxHEIGHT", r.Stdout);
    }
}
