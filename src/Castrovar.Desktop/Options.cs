using System.Globalization;

namespace Castrovar.Desktop;

/// <summary>
/// The command line: --frames N, --screenshot FILE.png, --data-dir DIR, --seed N, --script FILE.json. Options it does not know are kept,
/// in order, in <see cref="Extra"/> (with the value that follows them, if any) for other parts of the program to read.
/// </summary>
public sealed partial class Options
{
    /// <summary>The options the program was started with (null before parsing).</summary>
    public static Options? Current { get; set; }

    /// <summary>Quit after this many frames (none: run until the window closes).</summary>
    public int? Frames { get; set; }

    /// <summary>Save the last frame to this PNG file before quitting.</summary>
    public string? Screenshot { get; set; }

    /// <summary>Where saves and settings live.</summary>
    public string DataDir { get; set; } = "";

    public int? Seed { get; set; }

    /// <summary>A JSON file of timed input events to play (see <see cref="InputScript"/>).</summary>
    public string? Script { get; set; }

    /// <summary>Options this parser does not know, by name (with "--"), each with its value or null.</summary>
    public List<KeyValuePair<string, string?>> Extra { get; } = new();

    /// <summary>The value of an option kept in <see cref="Extra"/> (the last one wins), or null.</summary>
    public string? GetExtra(string name)
    {
        string? v = null;
        foreach (var kv in Extra) if (kv.Key == name) v = kv.Value ?? "";
        return v;
    }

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
                case "--script":
                    o.Script = Value();
                    if (o.Script.Length == 0) throw new ArgumentException("--script needs a file name");
                    break;
                default:
                    if (inline is not null) o.Extra.Add(new(a, inline));
                    else if (a.StartsWith('-') && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.Extra.Add(new(a, args[++i]));
                    else o.Extra.Add(new(a, null));
                    break;
            }
        }
        o.DataDir = Path.GetFullPath(dataDir ?? DefaultDataDir(env));
        return o;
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
