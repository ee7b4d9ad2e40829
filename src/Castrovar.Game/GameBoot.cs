namespace Castrovar.Game;

/// <summary>Starts the game in the current world: registers types and scenes and loads the first scene.</summary>
public static class GameBoot
{
    /// <summary>Where saves and settings live.</summary>
    public static string DataDir { get; set; } = "";

    /// <summary>Starts the game; false when there is nothing to start yet (the front end then shows its test scene).</summary>
    public static bool Start(string dataDir)
    {
        DataDir = dataDir;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        return false;
    }
}
