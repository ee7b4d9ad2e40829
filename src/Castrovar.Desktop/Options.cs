using System.Globalization;

namespace Castrovar.Desktop;

/// <summary>A battle to start straight away: the scene hand-over record's type, level and world.</summary>
public sealed record BattleStart(int Type, string Level, string World);

/// <summary>
/// The command line (see <see cref="Usage"/>). Every option is known here: one it does not know, or a misspelt one,
/// is refused with a message, as is a missing or wrong value.
/// </summary>
public sealed class Options
{
    /// <summary>What the program prints with a wrong command line and with --help: every option and the battle types.</summary>
    public const string Usage = """
        usage: Castrovar.Desktop [options]
          --frames N                quit after N frames
          --screenshot FILE.png     save the last frame to FILE.png
          --data-dir DIR            where saves and settings live (default $XDG_DATA_HOME/castrovar, else ~/.local/share/castrovar)
          --seed N                  fix the random sequence
          --clock YYYY-MM-DDTHH:MM  start the game's clock at this local date and time, from the year 2000 to 2999
                                    (it runs on from there; "YYYY-MM-DD HH:MM" is taken too)
          --script FILE.json        play timed input events
          --window WIDTHxHEIGHT     open the window at this size (default 1280x720, at most the screen's; the window
                                    can be resized)
          --start TYPE LEVEL [WORLD]  go straight to a battle once the home castle is up:
                                      1 100        the home castle
                                      1 104, 1 105 boss event 1, boss event 2
                                      1 102, 1 103 attack, revenge (switched off in this version)
                                      2 W-C        the conquest of city C of world W, e.g. 2 1-5
                                      3 C W        the invasion of city C of world W, e.g. 3 5 1
          --start-press             with --start: also press the battle's start button
          --verbose                 also show the game's information lines and the sound library's messages on the console
                                    (warnings and errors always show)
          --audio-demo              play a music track and effects at start
          --record-sound FILE.wav   also write the sound the game puts out to FILE.wav (with or without a sound device)
          --paint-atlas             paint the sprite atlas into the program's own data folder and quit (the publish step
                                    runs it, so that a new data folder does not paint it at start)
          --help                    show this text
        """;

    /// <summary>The options the program was started with (null before parsing).</summary>
    public static Options? Current { get; set; }

    /// <summary>Quit after this many frames (none: run until the window closes).</summary>
    public int? Frames { get; set; }

    /// <summary>Save the last frame to this PNG file before quitting.</summary>
    public string? Screenshot { get; set; }

    /// <summary>Where saves and settings live.</summary>
    public string DataDir { get; set; } = "";

    public int? Seed { get; set; }

    /// <summary>The local date and time the game's clock starts at (none: the device clock).</summary>
    public DateTime? Clock { get; set; }

    /// <summary>The forms <c>--clock</c> takes: "2026-12-26T19:00" and "2026-12-26 19:00".</summary>
    private static readonly string[] ClockForms = { "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd HH:mm" };

    /// <summary>A JSON file of timed input events to play (see <see cref="InputScript"/>).</summary>
    public string? Script { get; set; }

    /// <summary>The window's size at start, in pixels.</summary>
    public int WindowWidth { get; set; } = DesktopApp.DefaultWidth;
    public int WindowHeight { get; set; } = DesktopApp.DefaultHeight;

    /// <summary>The battle to start once the home castle is up (none: play from the home castle).</summary>
    public BattleStart? Start { get; set; }

    /// <summary>Press the started battle's start button too.</summary>
    public bool StartPress { get; set; }

    /// <summary>Show information lines on the console (by default only warnings and errors).</summary>
    public bool Verbose { get; set; }

    public bool AudioDemo { get; set; }

    /// <summary>Write the sound output to this WAV file too.</summary>
    public string? RecordSound { get; set; }

    /// <summary>Paint the published atlas beside the program and quit.</summary>
    public bool PaintAtlas { get; set; }

    /// <summary>Print the usage and quit.</summary>
    public bool Help { get; set; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user when one is wrong.</summary>
    public static Options Parse(string[] args, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var o = new Options();
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            void NoValue()
            {
                if (inline is not null) throw new ArgumentException($"{a} takes no value");
            }
            switch (a)
            {
                case "--frames":
                    o.Frames = PositiveInt(a, Value());
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (o.Screenshot.Length == 0) throw new ArgumentException("--screenshot needs a file name");
                    break;
                case "--data-dir":
                    dataDir = Value();
                    if (dataDir.Length == 0) throw new ArgumentException("--data-dir needs a directory");
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        throw new ArgumentException("--seed needs a whole number");
                    o.Seed = seed;
                    break;
                case "--clock":
                    if (!DateTime.TryParseExact(Value(), ClockForms, CultureInfo.InvariantCulture, DateTimeStyles.None, out var clock))
                        throw new ArgumentException("--clock needs a local date and time as YYYY-MM-DDTHH:MM or \"YYYY-MM-DD HH:MM\"");
                    if (clock < Castrovar.Game.GameClock.Earliest || clock > Castrovar.Game.GameClock.Latest)
                        throw new ArgumentException("--clock needs a time from " + Castrovar.Game.GameClock.Earliest.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
                            + " to " + Castrovar.Game.GameClock.Latest.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
                    o.Clock = clock;
                    break;
                case "--script":
                    o.Script = Value();
                    if (o.Script.Length == 0) throw new ArgumentException("--script needs a file name");
                    break;
                case "--window":
                    (o.WindowWidth, o.WindowHeight) = WindowSize(Value());
                    break;
                case "--start":
                {
                    var parts = new List<string>();
                    if (inline is not null) parts.AddRange(inline.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries));
                    else
                        while (parts.Count < 3 && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                            parts.Add(args[++i]);
                    o.Start = BattleStartOf(parts);
                    break;
                }
                case "--start-press": NoValue(); o.StartPress = true; break;
                case "--verbose": NoValue(); o.Verbose = true; break;
                case "--audio-demo": NoValue(); o.AudioDemo = true; break;
                case "--record-sound":
                    o.RecordSound = Value();
                    if (o.RecordSound.Length == 0) throw new ArgumentException("--record-sound needs a file name");
                    break;
                case "--paint-atlas": NoValue(); o.PaintAtlas = true; break;
                case "--help" or "-h": NoValue(); o.Help = true; break;
                default:
                    throw new ArgumentException(a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument {a}");
            }
        }
        if (o.StartPress && o.Start is null) throw new ArgumentException("--start-press needs --start TYPE LEVEL [WORLD]");
        o.DataDir = Path.GetFullPath(dataDir ?? DefaultDataDir(env));
        return o;
    }

    /// <summary>
    /// TYPE LEVEL [WORLD]; without WORLD the world is the part of LEVEL before its "-" (a conquest's city id names
    /// it), else world 1.
    /// Whether the battle exists is the game's to say once its data is loaded.
    /// </summary>
    private static BattleStart BattleStartOf(List<string> parts)
    {
        if (parts.Count < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int type))
            throw new ArgumentException("--start needs TYPE LEVEL [WORLD], e.g. --start 2 1-5");
        string world = parts.Count > 2 ? parts[2] : parts[1].Contains('-') ? parts[1].Split('-')[0] : "1";
        return new BattleStart(type, parts[1], world);
    }

    /// <summary>"WIDTHxHEIGHT", each at least the window's smallest size.</summary>
    private static (int, int) WindowSize(string v)
    {
        var wh = v.Split('x', 'X');
        if (wh.Length == 2
            && int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            if (w >= DesktopApp.MinWidth && h >= DesktopApp.MinHeight && w <= 16384 && h <= 16384) return (w, h);
            throw new ArgumentException($"--window needs a size from {DesktopApp.MinWidth}x{DesktopApp.MinHeight} up, e.g. 800x700");
        }
        throw new ArgumentException("--window needs WIDTHxHEIGHT, e.g. --window 800x700");
    }

    private static int PositiveInt(string name, string v)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new ArgumentException($"{name} needs a whole number of 1 or more");
        return n;
    }

    /// <summary>$XDG_DATA_HOME/castrovar, else ~/.local/share/castrovar.</summary>
    public static string DefaultDataDir(Func<string, string?> env)
    {
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "castrovar");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "castrovar");
    }
}
