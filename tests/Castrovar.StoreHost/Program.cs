using Castrovar.Game;

namespace Castrovar.StoreHost;

/// <summary>
/// A small host for the store's crash test: opens the store of a data folder and writes without end, printing
/// the number of each write once its persist request has returned. The test kills it mid-storm.
/// Usage: Castrovar.StoreHost &lt;data-dir&gt;
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: Castrovar.StoreHost <data-dir>"); return 2; }
        Castrovar.Engine.Log.ConsoleEnabled = false;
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
}
