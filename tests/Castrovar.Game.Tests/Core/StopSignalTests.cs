using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Castrovar.Game.Tests.Core;

/// <summary>The game stopped by the system right after a text write: the text is committed, and a polite stop also ends the run cleanly.</summary>
public class StopSignalTests
{
    [DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int sig);

    private const int SIGKILL = 9, SIGINT = 2, SIGTERM = 15;

    /// <summary>Runs the host's game on <paramref name="dir"/>, sends <paramref name="signal"/> once the text is written; exit code and output.</summary>
    private static (int ExitCode, string Output, string Errors) RunAndSignal(string dir, int signal)
    {
        var psi = new ProcessStartInfo(StoreCrashTests.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { StoreCrashTests.HostDll(), "game", dir, "SUSlot4", "Lancer" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var read = p.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(120)) || read.Result != "written")
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the host did not write: " + read.Result + " " + errors.Result);
        }
        Assert.Equal(0, kill(p.Id, signal));
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the host did not stop");
        }
        return (p.ExitCode, p.StandardOutput.ReadToEnd(), errors.Result);
    }

    /// <summary>Whether this process ignores <paramref name="signal"/> (its children start so too), from the system's process status.</summary>
    private static bool Ignored(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out var mask)
               && (mask & (1UL << (signal - 1))) != 0;
    }

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGINT)]
    [InlineData(SIGKILL)]
    public void TextWrittenJustBeforeAStopIsCommitted(int signal)
    {
        if (OperatingSystem.IsWindows()) return;
        // A program started with SIGINT ignored (a shell's background job) passes that on to the host, where the
        // signal then never arrives: nothing to test there.
        if (signal == SIGINT && Ignored(SIGINT)) return;
        using var game = new TestGame();
        var (exitCode, output, errors) = RunAndSignal(game.Dir, signal);
        if (signal != SIGKILL)
        {
            Assert.True(exitCode == 0, "exit code " + exitCode + ": " + errors);
            Assert.Contains("stopped", output); // the frame loop ended as a window close does
            var cloud = JsonNode.Parse(File.ReadAllText(Path.Combine(game.Dir, "cloud", "cloud.json")))!;
            Assert.Equal("Lancer", (string?)cloud["variables"]!["SUSlot4"]);
        }

        using var log = Log.Capture();
        Prefs.Open(game.Dir);
        Assert.Equal("Lancer", SaveManager.GetString("SUSlot4", ""));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
