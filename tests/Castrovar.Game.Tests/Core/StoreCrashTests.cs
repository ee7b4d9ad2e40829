/*
 * Checks that a store keeps its data when the process writing to it is killed. A separate host
 * program writes to a temporary folder and prints a number per line; the test kills it after a set
 * count of lines, twice on the same folder. It then opens the store in its own process and
 * compares the entries up to the last number seen.
 */
using System.Diagnostics;

namespace Castrovar.Game.Tests.Core;

/// <summary>Killing the process during a storm of writes loses nothing that was persisted, and the store opens again.</summary>
public class StoreCrashTests
{
    /// <summary>The dotnet host that runs the test host program.</summary>
    internal static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>
    /// The fourth parent of the output folder (config, bin, project, tests) holds both projects.
    /// Reusing config and tfm picks the host built the same way as this test.
    /// </summary>
    internal static string HostDll()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory); // .../tests/Castrovar.Game.Tests/bin/<config>/<tfm>/
        string tfm = baseDir.Name, config = baseDir.Parent!.Name;
        var testsDir = baseDir.Parent.Parent!.Parent!.Parent!;
        var dll = Path.Combine(testsDir.FullName, "Castrovar.StoreHost", "bin", config, tfm, "Castrovar.StoreHost.dll");
        Assert.True(File.Exists(dll), "host not built: " + dll);
        return dll;
    }

    private static int RunAndKill(string dll, string dir, int writesBeforeKill)
    {
        var psi = new ProcessStartInfo(Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        // Draining stderr in the background keeps the host from blocking on a full pipe. The
        // handler runs on another thread, hence the lock.
        p.BeginErrorReadLine();
        int last = -1, seen = 0;
        while (seen < writesBeforeKill)
        {
            var read = p.StandardOutput.ReadLineAsync();
            if (!read.Wait(TimeSpan.FromSeconds(60)))
            {
                p.Kill(entireProcessTree: true);
                lock (errors) Assert.Fail("host wrote nothing for a minute: " + errors);
            }
            var line = read.Result;
            // A null line means stdout was closed. Waiting for the exit lets the remaining error
            // lines arrive before they are reported.
            if (line is null) { p.WaitForExit(); lock (errors) Assert.Fail("host ended early: " + errors); }
            last = int.Parse(line!, System.Globalization.CultureInfo.InvariantCulture);
            seen++;
        }
        // The host may have gone on past the line just read, so last is a lower bound on its
        // progress.
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return last;
    }

    [Fact]
    public void KillDuringWriteStormKeepsEveryPersistedWrite()
    {
        using var game = new TestGame();
        var dll = HostDll();
        int last = RunAndKill(dll, game.Dir, 400);
        int lastAgain = RunAndKill(dll, game.Dir, 300); // the next start opens the killed store and goes on

        using var log = Log.Capture();
        var store = Prefs.Open(game.Dir);
        Assert.Null(store.MovedAsidePath);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        int count = SaveManager.GetInt("Count", 0);
        // The second run must continue from the first instead of starting over, and Count must
        // exceed the last index printed.
        Assert.True(count > lastAgain && lastAgain > last, $"count {count}, kills at {last} and {lastAgain}");
        for (int i = 0; i <= lastAgain; i++)
        {
            Assert.Equal(i * 3, SaveManager.GetInt("I" + i, -1));
            Assert.Equal("text " + i, SaveManager.GetString("S" + i, ""));
        }
    }
}
