using System.Diagnostics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The start of the shipped game, headless, from the boot to the home castle: on a folder with a normal save, and
/// on the same save with one 10 MB stored value under a few kinds of keys (device text, mirrored text, list).
/// The first start (a fresh folder; cold when the benchmark runs alone) is given beside the warm one.
/// Target: each start with the big value within 2 s of the normal (warm) start.
/// </summary>
public static class StartBench
{
    public static void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        SceneRunner.LoadSeconds = 0.1f;
        var root = Path.Combine(Path.GetTempPath(), "castrovar-startbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var normal = Path.Combine(root, "normal");
            // The first start is the player's first: a fresh folder, nothing compiled yet (when run alone). The
            // later ones run on code already compiled: the warm figure, beside which the big values are judged.
            double cold = StartToHomeCastle(normal); // writes the save
            double warm = StartToHomeCastle(normal);
            Console.WriteLine($"start, fresh folder, cold (nothing compiled yet when `start` runs alone): {cold:0.00} s; normal save, warm: {warm:0.00} s");
            var big = new string('7', 10_000_000);
            foreach (var (key, value) in new[] { ("DeviceNote", big), ("Missions5", big), ("Tutorials", string.Join(",", Enumerable.Repeat("1", 5_000_000))) })
            {
                var dir = Path.Combine(root, key);
                CopyDir(normal, dir);
                Prefs.Open(dir);
                SaveManager.SetString(key, value);
                Prefs.Use(new MemoryPrefsStore());
                double t = StartToHomeCastle(dir);
                Console.WriteLine($"start, 10 MB in {key}: {t:0.00} s");
                Program.Target($"start with 10 MB in {key} {t - warm:+0.00;-0.00} s from the normal start", t - warm <= 2, "within 2 s");
            }
            foreach (var key in new[] { "InfiniteLevel", "StarFree" })
            {
                // an integer entry whose text is 10 MB of digits: it decrypts but is no 32-bit number
                var dir = Path.Combine(root, key);
                CopyDir(normal, dir);
                Prefs.Open(dir);
                Prefs.Store.SetString(SecurePrefs.GenerateMD5(key), new DESEncryption().Encrypt(big, SaveManager.PW));
                Prefs.Store.Save();
                Prefs.Use(new MemoryPrefsStore());
                double t = StartToHomeCastle(dir);
                Console.WriteLine($"start, 10 MB in the integer {key}: {t:0.00} s");
                Program.Target($"start with 10 MB in the integer {key} {t - warm:+0.00;-0.00} s from the normal start", t - warm <= 2, "within 2 s");
            }
        }
        finally
        {
            Prefs.Use(new MemoryPrefsStore());
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Seconds of wall time from the boot to the home castle (at most two minutes of game time).</summary>
    private static double StartToHomeCastle(string dir)
    {
        var world = World.Reset();
        var sw = Stopwatch.StartNew();
        GameBoot.Start(dir);
        for (int i = 0; i < 7200 && SceneManager.GetActiveScene().name != Menu_Manager.HomeCastleScene; i++) world.Step(1f / 60f);
        for (int i = 0; i < 120; i++) world.Step(1f / 60f); // the home castle's first two seconds
        sw.Stop();
        if (SceneManager.GetActiveScene().name != Menu_Manager.HomeCastleScene)
            throw new InvalidOperationException($"the home castle was not reached from {dir}: the start measured is not the one named");
        world.Quit();
        Prefs.Use(new MemoryPrefsStore());
        return sw.Elapsed.TotalSeconds;
    }

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            if (Path.GetFileName(f) != SaveFolderLock.FileName) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
