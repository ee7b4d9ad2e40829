/*
 * Checks how a command line is turned into options and how wrong input is turned down, without
 * starting the program. Each parser test hands Options.Parse an argument array and a lookup
 * function built by Env, which answers for the environment variables. Accepted input is judged by
 * the properties of the result, refused input by an ArgumentException whose message must hold a
 * given piece of text. One test reads the option names out of the usage text and parses them, so
 * that text and parser cannot drift apart. The last test passes a similar lookup to
 * Program.HasDisplay.
 */
namespace Castrovar.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// Names other than these two give null, as an unset variable does. An empty xdg stands for a
    /// variable that is set but empty, which is a case of its own in the data folder test.
    /// </summary>
    private static Func<string, string?> Env(string? xdg, string? home = "/home/ana") =>
        name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };

    [Fact]
    public void Known_options_are_read()
    {
        // Mixes both forms, "--name value" and "--name=value". The "-4" must be taken as the
        // seed's value in spite of its dash, and "--start" must stop at "1-5", because an option
        // follows where a world could stand.
        var o = Options.Parse(new[] { "--frames", "120", "--start", "2", "1-5", "--screenshot=/tmp/a.png", "--seed", "-4", "--verbose", "--window=800x700", "--start-press", "--data-dir", "/tmp/cv" }, Env(null));

        Assert.Equal(120, o.Frames);
        Assert.Equal("/tmp/a.png", o.Screenshot);
        Assert.Equal(-4, o.Seed);
        Assert.Equal("/tmp/cv", o.DataDir);
        // The world was not given: "1" comes from the part of city id "1-5" before the dash.
        Assert.Equal(new BattleStart(2, "1-5", "1"), o.Start);
        Assert.True(o.StartPress && o.Verbose);
        Assert.False(o.AudioDemo || o.Help);
        Assert.Equal((800, 700), (o.WindowWidth, o.WindowHeight));
    }

    [Theory]
    [InlineData("2026-12-26 19:00")]
    [InlineData("2026-12-26T19:00")]
    public void The_clock_takes_a_local_date_and_time(string value)
    {
        var o = Options.Parse(new[] { "--clock", value }, Env(null));
        Assert.Equal(new DateTime(2026, 12, 26, 19, 0, 0), o.Clock);
        // Without the option the clock is null, not the present time.
        Assert.Null(Options.Parse(Array.Empty<string>(), Env(null)).Clock);
    }

    [Fact]
    public void Defaults_without_arguments()
    {
        var o = Options.Parse(Array.Empty<string>(), Env(null));
        Assert.Null(o.Start);
        Assert.False(o.Verbose); // information lines stay off the console
        Assert.False(o.PaintAtlas);
        Assert.True(Options.Parse(new[] { "--paint-atlas" }, Env(null)).PaintAtlas);
        // Compared with the constants rather than with numbers, so a new default size needs no
        // change here.
        Assert.Equal((DesktopApp.DefaultWidth, DesktopApp.DefaultHeight), (o.WindowWidth, o.WindowHeight));
    }

    [Theory]
    [InlineData("2 1-5 1", 2, "1-5", "1")]
    [InlineData("2 3-7", 2, "3-7", "3")]     // a city id names its world
    [InlineData("1 104", 1, "104", "1")]
    [InlineData("3 5 2", 3, "5", "2")]
    [InlineData("=2,1-5,1", 2, "1-5", "1")]  // one argument, commas between the values
    public void Start_takes_type_level_and_an_optional_world(string values, int type, string level, string world)
    {
        // A leading '=' in the row selects the joined form: "=2,1-5,1" becomes the single argument
        // "--start=2,1-5,1", while "2 3-7" becomes the three arguments "--start", "2" and "3-7".
        var args = values.StartsWith('=') ? new[] { "--start" + values } : new[] { "--start" }.Concat(values.Split(' ')).ToArray();
        var o = Options.Parse(args.Append("--frames").Append("9").ToArray(), Env(null));
        Assert.Equal(new BattleStart(type, level, world), o.Start);
        Assert.Equal(9, o.Frames); // the next option is not taken for a value
    }

    [Theory]
    [InlineData("unknown option --fraems", "--fraems", "10")]  // misspelt
    [InlineData("unknown option --mode", "--mode=x")]
    [InlineData("unknown option -v", "-v")]
    [InlineData("unexpected argument battle", "battle")]
    [InlineData("--start needs TYPE LEVEL", "--start", "2")]
    [InlineData("--start needs TYPE LEVEL", "--start", "conquest", "1-5")]
    [InlineData("--start needs TYPE LEVEL", "--start", "--frames", "3")]
    [InlineData("--start-press needs --start", "--start-press")]
    [InlineData("--verbose takes no value", "--verbose=yes")]
    [InlineData("--paint-atlas takes no value", "--paint-atlas=yes")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "800")]
    [InlineData("--window needs a size from 640x360", "--window", "320x200")]
    [InlineData("unknown option --camera-demo", "--camera-demo")]       // the maps show the camera now
    [InlineData("--clock needs a local date and time", "--clock", "19:00")]
    [InlineData("--clock needs a local date and time", "--clock", "2026-13-01 19:00")]
    [InlineData("--clock needs a local date and time", "--clock", "2026-12-26 25:00")]
    [InlineData("--clock needs a local date and time", "--clock", "2026-12-26T19")]
    [InlineData("--clock needs a time from 2000-01-01 00:00 to 2999-12-31 23:59", "--clock", "0001-01-01T00:00")]
    [InlineData("--clock needs a time from 2000-01-01 00:00 to 2999-12-31 23:59", "--clock", "9999-12-31T23:59")]
    [InlineData("--clock needs a time from 2000-01-01 00:00", "--clock", "1999-12-31 23:59")]
    public void Unknown_options_and_wrong_forms_are_refused(string message, params string[] args)
    {
        // The rows hold a fragment of the message first and the arguments after it. The last clock
        // row lies one minute below the lower limit, so it pins the limit itself.
        var ex = Assert.Throws<ArgumentException>(() => Options.Parse(args, Env(null)));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Every_option_in_the_usage_is_understood_and_the_battle_types_are_listed()
    {
        // Values for the options that need one. An option missing here is parsed bare, so a new
        // usage entry that needs a value must be added or the test fails.
        var sample = new Dictionary<string, string[]>
        {
            ["--frames"] = new[] { "5" }, ["--screenshot"] = new[] { "a.png" }, ["--data-dir"] = new[] { "/tmp/d" }, ["--seed"] = new[] { "1" },
            ["--script"] = new[] { "s.json" }, ["--window"] = new[] { "800x700" }, ["--start"] = new[] { "1", "100" },
            ["--record-sound"] = new[] { "s.wav" }, ["--clock"] = new[] { "2026-12-26 19:00" },
        };
        // Multiline lets ^ match at the start of each line, and the group ends at the first
        // character that is neither a small letter nor a hyphen: an indented "--window
        // WIDTHxHEIGHT" gives "--window".
        var listed = System.Text.RegularExpressions.Regex.Matches(Options.Usage, @"^\s+(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToList();
        // Guards the loop below: if the pattern matched nothing, the loop would pass without
        // checking an option.
        Assert.Contains("--start", listed);
        Assert.Contains("--verbose", listed);
        foreach (var flag in listed)
        {
            var args = new List<string> { flag };
            args.AddRange(sample.GetValueOrDefault(flag, Array.Empty<string>()));
            // This option is refused without --start, so it gets a complete one beside it.
            if (flag == "--start-press") args.AddRange(new[] { "--start", "1", "100" });
            var ex = Record.Exception(() => Options.Parse(args.ToArray(), Env(null)));
            Assert.True(ex is null, $"{flag} is in the usage but refused: {ex?.Message}");
        }
        foreach (var type in new[] { "1 100", "1 104", "1 102", "2 W-C", "3 C W" }) Assert.Contains(type, Options.Usage);
    }

    [Theory]
    [InlineData("/data/xdg", "/home/ana", "/data/xdg/castrovar")]
    [InlineData("", "/home/ana", "/home/ana/.local/share/castrovar")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/castrovar")]
    [InlineData("relative/xdg", "/home/ana", "/home/ana/.local/share/castrovar")] // a relative XDG path is ignored, as the standard says
    public void Data_dir_defaults_to_the_xdg_data_home(string? xdg, string home, string expected)
    {
        // An empty variable counts like an unset one: both fall back to .local/share under HOME,
        // and "castrovar" is appended in either case.
        Assert.Equal(expected, Options.Parse(Array.Empty<string>(), Env(xdg, home)).DataDir);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seed", "1.5")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir=")]
    [InlineData("--record-sound")]
    public void Wrong_values_are_refused_with_the_option_named(params string[] args)
    {
        var ex = Assert.Throws<ArgumentException>(() => Options.Parse(args, Env(null)));
        // Cutting at '=' leaves the bare name, so the row "--data-dir=" looks for "--data-dir" in
        // the message.
        Assert.Contains(args[0].Split('=')[0], ex.Message);
    }

    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", " ", false)]
    [InlineData(null, null, false)]
    public void Display_is_found_in_either_variable(string? display, string? wayland, bool expected)
    {
        // Empty and blank values count as no display, so the row with "" and " " expects false.
        Assert.Equal(expected, Program.HasDisplay(n => n == "DISPLAY" ? display : n == "WAYLAND_DISPLAY" ? wayland : null));
    }
}
