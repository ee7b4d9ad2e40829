using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.StoreHost;

/// <summary>
/// A small host for the store's process tests.
/// <c>Castrovar.StoreHost &lt;data-dir&gt;</c>: opens the store of a data folder and writes without end, printing
/// the number of each write once its persist request has returned (the crash test kills it mid-storm).
/// <c>Castrovar.StoreHost game &lt;data-dir&gt; &lt;key&gt; &lt;text&gt;</c>: starts the game headless on the folder as the
/// desktop does, runs to the home castle, writes the text, prints "written" and runs frames until the system
/// asks it to stop; then it ends as a window close does.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.ConsoleEnabled = false;
        if (args.Length == 4 && args[0] == "game") return Game(args[1], args[2], args[3]);
        if (args.Length < 1) { Console.Error.WriteLine("usage: Castrovar.StoreHost <data-dir> | game <data-dir> <key> <text>"); return 2; }
        Prefs.Open(args[0]);
        int start = SaveManager.GetInt("Count", 0);
        for (int i = start; ; i++)
        {
            SaveManager.SetString("S" + i, "text " + i);
            SaveManager.SetInt("I" + i, i * 3);
            SaveManager.SetInt("Count", i + 1);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }

    private static int Game(string dataDir, string key, string text)
    {
        using var signals = GameBoot.WatchStopSignals();
        var world = World.Reset();
        SceneRunner.LoadSeconds = 0.1f;
        if (!GameBoot.Start(dataDir)) return 3;
        for (int i = 0; i < 3600 && SceneManager.GetActiveScene().name != Menu_Manager.HomeCastleScene; i++) world.Step(1f / 60f);
        if (SceneManager.GetActiveScene().name != Menu_Manager.HomeCastleScene) return 4;
        world.Step(1f / 60f);
        // From here on the cloud copy is only written when the game ends, so the test sees whether the end wrote it.
        LocalCloudSave.MinSaveInterval = 3600f;
        SaveManager.SetString(key, text);
        Console.Out.WriteLine("written");
        Console.Out.Flush();
        while (!GameBoot.StopRequested)
        {
            world.Step(1f / 60f);
            Thread.Sleep(5);
        }
        world.Quit();
        Console.Out.WriteLine("stopped");
        return 0;
    }
}
