using System.Diagnostics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The shipped deck screen, headless, with the full roster unlocked (47 cards, each with cards to upgrade) over the
/// encrypted store: the first layout and refresh when it opens (47 cards, the attack deck's slots and the defence
/// deck's), then every frame step while it stays shown for 10 s (the cards' and the bar's 1 s polls), with no card
/// selected and with one card's action bar shown. The code is compiled first, as the desktop does after its first
/// frame (`--cold` leaves that out); `--split` wakes the screen's objects first and then lays the grid out, to tell
/// the two apart; a second opening shows the layout alone. The first opening as a player meets it comes first, cold
/// (a fresh process): a tap on the screen not yet built, which builds it a slice a frame and opens it once whole, as
/// the home hub does, paced at 60 frames a second; its worst frame and the frames to the shown screen; beside it, in
/// another fresh process, the copy and the opening in one frame (what a tap cost when it built the screen at once).
/// Each process runs the background warm-ups every start of the game runs (culture tables, the store's cipher, the
/// named calls' binding) to their end before it times anything; the tap comes after a collection of the set-up's
/// garbage, as the castle's own collections have done by the time a player taps (the young collections during the
/// opening are printed). `--detail` prints each frame of the cold tap with its collections' pause and the methods
/// compiled on the game's thread in it (and their compiling time), to tell a slice's own work from what else fell in it.
/// Targets: cold first opening's worst frame 16 ms; warm opening 8 ms; shown 1 ms mean, 4 ms worst.
/// </summary>
public static class DeckBench
{
    public static void Run(string[] args)
    {
        World.Reset(7);
        // as every start of the game does (GameBoot): the culture tables, the store's cipher and the named calls' binding,
        // in the background; done before anything is timed, as it is long before a player's first tap
        var warmups = CodeWarmup.StartCultureTables();
        Log.ConsoleLevel = LogLevel.Error;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        SaveManager.DeleteAll();
        Screen.width = 1280;
        Screen.height = 720;
        var asset = Resources.Load("Collection/DeckScreen")!;
        var roster = asset.GetComponentInChildren<UnitsYouOwn>(true)!.nameUnits;
        SaveManager.SetInt("SlotsMax", 6);
        SaveManager.SetInt("UpgradesMax", 10);
        SaveManager.SetString("SlotValues", "0,0,0,500,1500,4000");
        SaveManager.SetString("SlotsEnable", "0,0,0,5,10,20");
        SaveManager.SetString("Worlds", "1|1-12");
        SaveManager.SetInt(Wallet.GoldEarned, 5000);
        SaveManager.SetInt(Wallet.GemsEarned, 500);
        for (int i = 0; i < roster.Length; i++)
        {
            SaveManager.SetString(roster[i] + "Enable", "1");
            SaveManager.SetString(roster[i] + "Card", "2");
            SaveManager.SetInt(roster[i] + "upgrade", i % 10);
        }
        for (int i = 1; i <= 6; i++)
        {
            SaveManager.SetString("SUSlot" + i, i <= 4 ? roster[i] : "Blocked");
            SaveManager.SetString("SUDSlot" + i, i <= 3 ? roster[10 + i] : "Unblocked");
        }
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        warmups.Wait();
        if (args.Contains(OneFrameChild))
        {
            // Nothing of the screen compiled or copied before: the copy from its template and the opening in the same frame.
            var cold = Stopwatch.StartNew();
            var first = EngineObject.Instantiate(asset, canvas.transform, false);
            double copied = cold.Elapsed.TotalMilliseconds;
            first.SetActive(true);
            foreach (var b in first.transform.Find("Content: Defense")!.gameObject.GetComponentsInChildren<Slot_Button>(true)) b.changeUnit();
            World.Current.Step(1f / 60f);
            Console.WriteLine(FormattableString.Invariant($"{OneFrameLine} {cold.Elapsed.TotalMilliseconds:0.000} ms (the copy {copied:0.000} ms)"));
            return;
        }
        if (args.Contains(ColdChild))
        {
            TapOnScreenNotBuilt(canvas);
            return;
        }
        double coldOpening = ColdChildFigure(ColdChild, ColdLine);
        double oneFrame = ColdChildFigure(OneFrameChild, OneFrameLine);
        // the desktop compiles the game's code in the background after its first frame; "--cold" leaves that out
        if (!args.Contains("--cold")) CodeWarmup.Prepare(new[] { typeof(GameBoot).Assembly, typeof(World).Assembly });
        // The home hub builds the screen from its template when it is first opened: that copy comes first.
        for (int i = 0; i < 3; i++)
        {
            var copyTime = Stopwatch.StartNew();
            var copy = EngineObject.Instantiate(asset, canvas.transform, false);
            Console.WriteLine($"built from its template (the first opening's copy): {copyTime.Elapsed.TotalMilliseconds:0.000} ms");
            EngineObject.DestroyImmediate(copy);
        }
        var screen = EngineObject.Instantiate(asset, canvas.transform, false);
        for (int f = 0; f < 10; f++) World.Current.Step(1f / 60f);

        var sw = Stopwatch.StartNew();
        AnimatorController.Load("Interface/DeckCard");
        AnimatorController.Load("Interface/DeckSlot");
        Console.WriteLine($"clips loaded: {sw.Elapsed.TotalMilliseconds:0.000} ms");
        var g0 = screen.GetComponentInChildren<UnitsYouOwn>(true)!;
        if (args.Contains("--split")) g0.enabled = false;
        sw.Restart();
        screen.SetActive(true);
        double open = sw.Elapsed.TotalMilliseconds;
        if (args.Contains("--split"))
        {
            sw.Restart();
            g0.enabled = true;
            Console.WriteLine($"objects woken {open:0.000} ms, grid layout {sw.Elapsed.TotalMilliseconds:0.000} ms");
        }
        var defence = screen.transform.Find("Content: Defense")!.gameObject;
        sw.Restart();
        foreach (var b in defence.GetComponentsInChildren<Slot_Button>(true)) b.changeUnit();
        double defenceSlots = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"opening: layout and refresh of {roster.Length} cards and the attack slots {open:0.000} ms, "
                          + $"the defence slots {defenceSlots:0.000} ms (budget 8 ms in all)");
        Program.AtMost("first opening, warm (code compiled, the screen copied before), without its copy", open + defenceSlots, 8);
        Program.AtMost("first opening, cold (a tap on the screen not yet built, in a fresh process), its worst frame", coldOpening, ColdTarget);
        Console.WriteLine(FormattableString.Invariant($"  (the copy and the opening in one frame, in a fresh process: {oneFrame:0.000} ms)"));

        screen.SetActive(false);
        sw.Restart();
        screen.SetActive(true);
        Console.WriteLine($"opening again: {sw.Elapsed.TotalMilliseconds:0.000} ms");
        var cards = screen.GetComponentsInChildren<Special_Unit_Slot>();
        sw.Restart();
        foreach (var c in cards) c.checkAvailable();
        Console.WriteLine($"one refresh of the {cards.Length} shown cards: {sw.Elapsed.TotalMilliseconds:0.000} ms");
        Shown("shown, no card selected");
        var grid = screen.GetComponentInChildren<UnitsYouOwn>()!;
        grid.CardOf(roster[20])!.Set_Unit();
        Shown("shown, one card's action bar");
    }

    private static void Shown(string label)
    {
        var sw = new Stopwatch();
        var times = new List<double>();
        int gcs = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++)
        {
            sw.Restart();
            World.Current.Step(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"  {GC.CollectionCount(0) - gcs} collections, {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 600} bytes a frame");
        Program.Report(label, times);
        int worst = times.IndexOf(times.Max());
        if (Environment.GetCommandLineArgs().Contains("--worst"))
            Console.WriteLine("  slowest frames: " + string.Join(", ", times.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(6).Select(x => $"{x.i}: {x.t:0.0} ms")));
        Console.WriteLine($"  worst frame {times.Max():0.000} ms at frame {worst}, worst after the first second {times.Skip(60).Max():0.000} ms (budget: 1 ms mean, 4 ms worst)");
        Program.AtMost(label + ", mean", times.Average(), 1);
        Program.AtMost(label + ", worst after the first second", times.Skip(60).Max(), 4);
    }

    private const string ColdChild = "--first-opening-child";
    private const string ColdLine = "first opening, cold, worst frame:";
    private const string OneFrameChild = "--one-frame-child";
    private const string OneFrameLine = "copy and open in one frame, cold:";
    /// <summary>No frame of a first opening may take more than a frame.</summary>
    private const double ColdTarget = 16;

    /// <summary>
    /// The screen as the home hub holds it before it is built (a deferred placeholder, its template read, as the
    /// loader reads the castle's panels), tapped: shown once built, a slice a frame, then opened as the hub opens it.
    /// Prints the worst frame's work, the frames to the shown screen and their sum.
    /// </summary>
    private static void TapOnScreenNotBuilt(GameObject canvas)
    {
        var screen = new GameObject("DeckScreen");
        screen.SetActive(false);
        screen.transform.SetParent(canvas.transform, false);
        screen.DeferredTemplate = "Collection/DeckScreen";
        // The set-up's garbage (the store written, the template read just now) out of the young generation: in the
        // game the castle has run for a while before a tap, and its collections have moved what it read before then.
        GameHeap.Settle();
        int collections = GC.CollectionCount(0);
        bool opened = false;
        var frame = new Stopwatch();
        frame.Start();
        bool later = screen.ShowWhenBuilt(() =>
        {
            screen.SetActive(true);
            opened = true;
        });
        if (!later) throw new InvalidOperationException("the deck screen was built before the tap");
        double tap = frame.Elapsed.TotalMilliseconds, worst = tap, total = tap;
        var each = new List<double> { tap };
        int frames = 0;
        var paced = Stopwatch.StartNew();
        bool detail = Environment.GetCommandLineArgs().Contains("--detail");
        var details = new List<string>();
        for (; frames < 600 && !opened; frames++)
        {
            var pause = GC.GetTotalPauseDuration();
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            frame.Restart();
            World.Current.Step(1f / 60f);
            double ms = frame.Elapsed.TotalMilliseconds;
            if (detail)
                details.Add(FormattableString.Invariant($"  frame +{frames + 1}: {ms:0.0} ms, pause {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:0.0} ms, ")
                            + FormattableString.Invariant($"{System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled} methods compiled on the game's thread ")
                            + FormattableString.Invariant($"({(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compiling).TotalMilliseconds:0.0} ms)"));
            worst = Math.Max(worst, ms);
            total += ms;
            each.Add(ms);
            double due = (frames + 1) * 1000.0 / 60.0 - paced.Elapsed.TotalMilliseconds;
            if (due > 1) Thread.Sleep((int)due);
        }
        if (!opened) throw new InvalidOperationException("the deck screen did not open within 600 frames of the tap");
        // its first frame shown
        frame.Restart();
        World.Current.Step(1f / 60f);
        worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
        total += frame.Elapsed.TotalMilliseconds;
        each.Add(frame.Elapsed.TotalMilliseconds);
        Console.WriteLine(FormattableString.Invariant(
            $"{ColdLine} {worst:0.000} ms (shown whole {frames} frames after the tap, {total:0.0} ms of work in all: the tap, each frame and the first shown: {string.Join(", ", each.Select(m => m.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} ms; {GC.CollectionCount(0) - collections} young collections)"));
        foreach (var line in details) Console.WriteLine(line);
    }

    /// <summary>Runs one cold figure in a fresh process of this bench, prints its line and answers its milliseconds.</summary>
    private static double ColdChildFigure(string child, string prefix)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        if (!Path.GetFileNameWithoutExtension(psi.FileName).Equals("Castrovar.Bench", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(DeckBench).Assembly.Location);
        psi.ArgumentList.Add("deck");
        psi.ArgumentList.Add(child);
        if (Environment.GetCommandLineArgs().Contains("--detail")) psi.ArgumentList.Add("--detail");
        using var p = Process.Start(psi)!;
        var lines = p.StandardOutput.ReadToEnd().Split('\n');
        p.WaitForExit();
        int at = Array.FindIndex(lines, l => l.StartsWith(prefix, StringComparison.Ordinal));
        if (at < 0) throw new InvalidOperationException($"the cold figure '{prefix}' did not run in its own process");
        var line = lines[at];
        Console.WriteLine(line.Trim());
        // the frames of its --detail
        for (int i = at + 1; i < lines.Length && lines[i].StartsWith("  frame +", StringComparison.Ordinal); i++) Console.WriteLine(lines[i].TrimEnd());
        return double.Parse(line[prefix.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    }
}
