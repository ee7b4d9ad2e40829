namespace Castrovar.Desktop;

public static class Program
{
    public const int ExitBadArguments = 64;
    public const int ExitNoDisplay = 3;
    public const int ExitWindowFailed = 4;
    public const int ExitScreenshotFailed = 5;
    public const int ExitStartFailed = 6;

    public static int Main(string[] args)
    {
        Options options;
        try { options = Options.Current = Options.Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("castrovar: " + ex.Message);
            Console.Error.WriteLine(Options.Usage);
            return ExitBadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.PaintAtlas) return PaintPublishedAtlas();
        Castrovar.Engine.Log.ConsoleLevel = options.Verbose ? Castrovar.Engine.LogLevel.Info : Castrovar.Engine.LogLevel.Warning;
        // A battle that does not exist is a wrong argument, with or without a display; whether its mode is
        // switched on is asked of the booted game's menus.
        if (options.Start is { } battle && Castrovar.Game.GameBoot.CheckBattleExists(battle.Type, battle.Level, battle.World) is { } problem)
        {
            Console.Error.WriteLine(StartRefused(battle, problem));
            Console.Error.WriteLine(Options.Usage);
            return ExitBadArguments;
        }

        // The native window library crashes without a display, so look before touching it.
        if (!HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("castrovar: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set).");
            Console.Error.WriteLine("Run it on a desktop, set DISPLAY, or run it under a virtual display:");
            Console.Error.WriteLine("  xvfb-run -a -s '-screen 0 1280x720x24' dotnet run --project src/Castrovar.Desktop");
            return ExitNoDisplay;
        }

        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"castrovar: cannot create the data directory {options.DataDir}: {ex.Message}");
            return ExitBadArguments;
        }

        Castrovar.Engine.GameHeap.ConfigureForPlay();
        return DesktopApp.Run(options);
    }

    /// <summary>
    /// The publish step's painting: the atlas of the shipped catalogue, painted by this program's own painters into its
    /// data folder (<see cref="Art.AtlasCache.PublishedPath"/>), unless the one there is sound and of this recipe.
    /// </summary>
    private static int PaintPublishedAtlas()
    {
        var path = Art.AtlasCache.PublishedPath;
        try
        {
            var recipe = File.ReadAllText(Art.SpriteCatalog.DefaultPath);
            var catalog = Art.SpriteCatalog.Parse(recipe);
            var outcome = Art.AtlasCache.Publish(path, recipe, catalog, () => Art.Atlas.Build(catalog));
            Console.WriteLine(outcome == "hit" ? $"the sprite atlas {path} is current" : $"sprite atlas painted into {path}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException
                                       or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Console.Error.WriteLine($"castrovar: the sprite atlas could not be painted into {path}: {ex.Message}");
            return ExitStartFailed;
        }
    }

    /// <summary>The message for a battle that --start cannot start.</summary>
    public static string StartRefused(BattleStart battle, string problem) =>
        $"castrovar: --start {battle.Type} {battle.Level} {battle.World}: {problem}";

    public static bool HasDisplay(Func<string, string?> env) =>
        !string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
}
