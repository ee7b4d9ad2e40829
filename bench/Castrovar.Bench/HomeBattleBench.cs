using System.Diagnostics;
using System.Numerics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The shipped home castle headless at 60 Hz: its start button pressed and a wave of 300 ground enemies of the
/// catalogue created by the castle's own spawner routine, at its own pace (so their timers start spread out, as in
/// play), walking the lanes by A* and fighting a gate given health enough to stand through the whole window (checked
/// before and after). Then the same with 60 player units on the field, deployed through single-unit deploy cards and their
/// placement ghosts. Each run reports the steps while the spawner's routine runs and the 15 s after it.
/// Then the wave grown to 1,000 and 3,000 enemies, spawned over about the same time (the spawner's pause shortened in
/// proportion, down to its floor), without units: the step must grow with the field, not faster (target: the 3,000-enemy
/// step at most 10 times the 300-enemy one, means of the 15 s after).
/// `-- homebattle --spawn-at-once` creates the 300 in one frame instead (their timers then fire together); `--worst` lists
/// the slowest steps while the wave spawns (and whether a collection, or compiling on the game's thread, came in them); `--cold` skips the code warm-up the desktop runs once the castle is shown and the warm-up wave (see <see cref="WarmUpWave"/>).
/// `--mark` prints when each window began and ended on the monotonic clock (`perf record -k CLOCK_MONOTONIC`, then
/// `perf report --time FROM,TO`, profiles the window alone). `--allocs` samples what the 15 s after allocate, by type; `--check` prints the battle's state at the end of the window (to compare before and after a change).
/// `--enemies 300,2000` measures those wave sizes alone (no units); with 300 and 3,000 among them, the growth target is checked
/// over five rounds of the sizes (`--rounds N` for another number), on the windows timed while the machine ran at its own
/// speed (see <see cref="GrowthVerdict"/>).
/// </summary>
public static class HomeBattleBench
{
    private const int Enemies = 300;
    private const int SettleFrames = 120;
    private const int Frames = 900;
    // a window's parts, each timed between two machine probes
    private const int Parts = 6;
    private const float GateHealth = 1e9f;
    private const double GrowthTarget = 10.0;
    private const int WarmUpWavesAtMost = 4;
    // the methods compiled in the last window measured
    private static long s_windowCompiled;
    // the last window measured in its parts, each with the slower of the machine probes on its two sides
    private static List<Part> s_windowParts = [];
    // the processor the last window measured and its probes ran on, or -1 (see ThreadPin)
    private static int s_windowCpu = -1;
    // the machine probes of the last window measured, before it and after each of its parts, as printed (µs)
    private static string s_windowProbes = "";

    public static void Run(string[] args)
    {
        bool atOnce = args.Contains("--spawn-at-once");
        if (!args.Contains("--cold"))
        {
            // As the desktop does once the home castle is shown: the game's code compiled in the background.
            var t = Stopwatch.GetTimestamp();
            int n = CodeWarmup.Start(typeof(GameBoot).Assembly, typeof(World).Assembly).GetAwaiter().GetResult();
            Console.WriteLine($"code warm-up: {n} methods in {Stopwatch.GetElapsedTime(t).TotalSeconds:0.00} s");
        }
        if (!args.Contains("--cold")) WarmUpWave(atOnce, args);
        int at = Array.IndexOf(args, "--enemies");
        if (at >= 0 && at + 1 < args.Length)
        {
            var sizes = args[at + 1].Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            bool growth = sizes.Contains(Enemies) && sizes.Contains(3000);
            int rounds = growth ? GrowthRounds(args) : 1;
            var parts = sizes.Distinct().ToDictionary(n => n, _ => new List<Part>());
            for (int r = 0; r < rounds || growth && r < 2 * rounds && Steady(parts[Enemies], parts[3000]) is null; r++)
            {
                if (rounds > 1) Console.WriteLine($"round {r + 1}{(r < rounds ? $" of {rounds}" : $", one more: fewer than {SteadyAtLeast} parts of a window of one size at the machine's own speed yet")}:");
                foreach (var n in sizes)
                {
                    Measure(atOnce, n, units: 0, args);
                    parts[n].AddRange(s_windowParts);
                }
            }
            if (growth) GrowthVerdict(parts[Enemies], parts[3000]);
            return;
        }
        Measure(atOnce, Enemies, units: 0, args);
        var small = s_windowParts;
        Measure(atOnce, Enemies, units: 60, args);
        Measure(atOnce, 1000, units: 0, args);
        Measure(atOnce, 3000, units: 0, args);
        GrowthVerdict(small, s_windowParts);
    }

    /// <summary>
    /// A stretch of a window (one of its <see cref="Parts"/>): its mean step (ms) and the slower of the machine probes
    /// on its two sides (µs), of the processor (<see cref="MachineProbe.Time"/>) and of the memory
    /// (<see cref="MachineProbe.Memory"/>; 0 when not taken).
    /// </summary>
    internal readonly record struct Part(double Mean, double Probe, double Memory = 0);

    /// <summary>
    /// How much slower than the run's best probe a part's probe may be (each of the two probes against its own best),
    /// and than its size's fastest such part a part may be, and still count as the machine at its own speed.
    /// </summary>
    private const double SteadyProbe = 1.15;

    /// <summary>The parts of each size at the machine's own speed the verdict needs: one alone may be a slow one the probes missed.</summary>
    private const int SteadyAtLeast = 2;

    /// <summary>
    /// Rounds of the growth check (`--rounds N`, else <see cref="DefaultGrowthRounds"/>): each measures every size
    /// once, in order; up to as many again are played while one of the two sizes has fewer than
    /// <see cref="SteadyAtLeast"/> parts of a window at the machine's own speed.
    /// </summary>
    private static int GrowthRounds(string[] args)
    {
        int at = Array.IndexOf(args, "--rounds");
        return at >= 0 && at + 1 < args.Length ? Math.Max(1, int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture)) : DefaultGrowthRounds;
    }

    private const int DefaultGrowthRounds = 8;

    /// <summary>
    /// One 300-enemy wave, not measured, and a wait for the background compiler to go quiet. Headless, a wave's 100 s of
    /// play pass in about a second of the machine's time, too short for the runtime to finish recompiling the code a
    /// battle runs hot (ahead-of-time code, then an instrumented build, then the final one): the first wave's window
    /// measured that code half way (the 300-enemy step 0.3-0.57 ms there, 0.06-0.12 ms once settled), as a game that has
    /// run for a while never does. One wave was not always enough: the next window still compiled 20-100 methods and
    /// slowed with them, so warm-up waves are played until one's window compiles nothing (at most <see cref="WarmUpWavesAtMost"/>).
    /// The measured waves then run the code a player's battle runs.
    /// </summary>
    private static void WarmUpWave(bool atOnce, string[] args)
    {
        var t = Stopwatch.GetTimestamp();
        int waves = 0;
        var compiled = new List<long>();
        do
        {
            Measure(atOnce, Enemies, units: 0, args, report: false);
            compiled.Add(s_windowCompiled);
            waves++;
            long last = System.Runtime.JitInfo.GetCompiledMethodCount(), quietSince = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(quietSince).TotalMilliseconds < 250 && Stopwatch.GetElapsedTime(t).TotalSeconds < 20 * waves)
            {
                Thread.Sleep(25);
                long now = System.Runtime.JitInfo.GetCompiledMethodCount();
                if (now != last) { last = now; quietSince = Stopwatch.GetTimestamp(); }
            }
        } while (s_windowCompiled > 0 && waves < WarmUpWavesAtMost);
        Console.WriteLine($"warm-up waves of {Enemies} enemies, not measured, and the background compiler quiet: {waves} in {Stopwatch.GetElapsedTime(t).TotalSeconds:0.0} s " +
                          $"(methods compiled in their windows: {string.Join(", ", compiled)})");
    }

    /// <summary>A timestamp as seconds of the monotonic clock, the clock a profiler told to use it stamps its samples with.</summary>
    private static string Mark(long timestamp) => (timestamp / (double)Stopwatch.Frequency).ToString("0.000000", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The growth check on the sizes' windows, one a round, each in its <see cref="Parts"/>: the median of each size's
    /// parts timed while the machine ran at its own speed (see <see cref="Steady"/>), at least two of each. A shared
    /// machine runs slower for stretches of a tenth of a second to a few seconds, every phase of a step alike, with the
    /// same objects at the same addresses and the same code. The plain medians of three rounds mixed the speeds, and
    /// one build read anywhere from 7 to 20 times. With a probe only before and after each window, a machine whose
    /// speed changes within a window's second (as one here did, processor by processor) let through too few windows
    /// to give a verdict, and judged a 3,000-enemy window by its ends: a probe between each part and the next judges
    /// each stretch of 150 steps by its own.
    /// </summary>
    private static void GrowthVerdict(IReadOnlyList<Part> small, IReadOnlyList<Part> large)
    {
        string detail = $" ({small.Count / Parts} and {large.Count / Parts} windows in {Parts} parts each; the best probes {small.Concat(large).Min(w => w.Probe):0} and {small.Concat(large).Min(w => w.Memory):0} µs)";
        if (Steady(small, large) is not { } steady)
        {
            Program.Target($"3,000-enemy step not shown: fewer than {SteadyAtLeast} parts of a window of one size timed with the machine at its own speed{detail}", false, $"at most {GrowthTarget:0} x");
            return;
        }
        var (s, l) = steady;
        Program.Target($"3,000-enemy step {l.Mean:0.00} ms = {l.Mean / s.Mean:0.0} x the 300-enemy step {s.Mean:0.000} ms, medians of the {s.Count} and {l.Count} parts at the machine's own speed{detail}",
                       l.Mean / s.Mean <= GrowthTarget, $"at most {GrowthTarget:0} x");
    }

    /// <summary>
    /// Each size's median part among those at the machine's own speed, with their numbers; null while one size has
    /// fewer than <see cref="SteadyAtLeast"/>. A part counts when its probes are within <see cref="SteadyProbe"/> of the
    /// run's best and its mean within as much of its size's fastest part that passed the probes. The memory probe is
    /// there for the larger crowd, which waits on the memory: with the processor's probe at its best, its parts ran
    /// 0.56-0.64 ms while the memory's read 400-450 µs, and 0.54-0.56 ms while it read 370-430. A probe, timed beside
    /// the play and not in it, let through a 300-enemy window at the slower speed (0.071 ms, where that size's
    /// windows at the machine's own speed read 0.036-0.043), and that window alone against a fast 3,000-enemy one read
    /// "met" at 6.9 times.
    /// </summary>
    internal static ((double Mean, int Count) Small, (double Mean, int Count) Large)? Steady(IReadOnlyList<Part> small, IReadOnlyList<Part> large)
    {
        if (small.Count == 0 || large.Count == 0) return null;
        double best = small.Concat(large).Min(w => w.Probe);
        double bestMemory = small.Concat(large).Where(w => w.Memory > 0).Select(w => w.Memory).DefaultIfEmpty(0).Min();
        var s = AtOwnSpeed(small, best, bestMemory);
        var l = AtOwnSpeed(large, best, bestMemory);
        if (s.Count < SteadyAtLeast || l.Count < SteadyAtLeast) return null;
        return ((Program.Median(s), s.Count), (Program.Median(l), l.Count));
    }

    /// <summary>The means of one size's parts at the machine's own speed (see <see cref="Steady"/>).</summary>
    private static List<double> AtOwnSpeed(IReadOnlyList<Part> parts, double bestProbe, double bestMemory)
    {
        var passed = parts.Where(w => w.Probe <= bestProbe * SteadyProbe && w.Memory <= bestMemory * SteadyProbe).Select(w => w.Mean).ToList();
        if (passed.Count == 0) return passed;
        double fastest = passed.Min();
        return passed.Where(m => m <= fastest * SteadyProbe).ToList();
    }

    /// <summary>The mean of the last <paramref name="n"/> figures, read in place: the window allocates nothing of its own.</summary>
    private static double MeanOfLast(List<double> figures, int n)
    {
        double sum = 0;
        foreach (var x in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(figures)[^n..]) sum += x;
        return sum / n;
    }

    /// <summary>Measures one wave; answers the mean step of the 15 s after it spawned.</summary>
    private static double Measure(bool atOnce, int enemies, int units, string[] args, bool report = true)
    {
        var spawner = SetUp();
        // Larger waves come as fast as the spawner allows: its pause is shortened in proportion.
        spawner.time_to_spawn_1_enemy *= Enemies / (float)enemies;
        var hub = Manager._instance!;
        var gate = spawner.WallLog!;
        var wave = spawner.waves[0].enemyType;
        wave.Clear();
        for (int i = 0; i < enemies; i++)
            wave.Add(new Wave.WaveInfo { EnemyPref = spawner.enemies[i % spawner.enemies.Length].EnemyPref, number = 1, level = 1 });
        if (atOnce)
        {
            spawner.StopAllCoroutines();
            var rng = new System.Random(3);
            foreach (var entry in wave)
            {
                var at = new GameObject("At");
                at.transform.position = spawner.posIni[rng.Next(spawner.posIni.Count)].transform.position;
                spawner.Instance_Enemy(entry.EnemyPref!, at);
                EngineObject.Destroy(at);
            }
            wave.Clear();
            spawner.finishrespawn = true;
        }
        int deployed = units > 0 ? Deploy(units) : 0;
        CheckGate(gate, "after deploying");

        long t0 = Stopwatch.GetTimestamp();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int spawnFrames = 0;
        var during = new List<double>(6000);
        var collected = new HashSet<int>();
        var compiled = new Dictionary<int, long>(); // steps in which the game's thread compiled methods, and how many
        while (!spawner.finishrespawn && spawnFrames < 60 * 600)
        {
            long s = Stopwatch.GetTimestamp();
            int gcBefore = GC.CollectionCount(0);
            long jitBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            World.Current.Step(1f / 60f);
            during.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
            if (GC.CollectionCount(0) != gcBefore) collected.Add(spawnFrames);
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitBefore;
            if (jitted > 0) compiled[spawnFrames] = jitted;
            spawnFrames++;
        }
        long spawnBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        World.Current.Run(SettleFrames);
        double setUp = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        CheckGate(gate, "before the window");

        int gc0 = GC.CollectionCount(0), gc2 = GC.CollectionCount(2);
        using var sampler = report && args.Contains("--allocs") ? new AllocationSampler() : null;
        sampler?.Start();
        long windowBytes0 = GC.GetAllocatedBytesForCurrentThread();
        long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount();
        var times = new List<double>(Frames);
        long mark0;
        var parts = new List<Part>(Parts);
        var probes = new List<double>(Parts + 1);
        var memory = new List<double>(Parts + 1);
        using (var pin = new ThreadPin())
        {
            probes.Add(MachineProbe.Time());
            memory.Add(MachineProbe.Memory());
            mark0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < Frames; f++)
            {
                long s = Stopwatch.GetTimestamp();
                World.Current.Step(1f / 60f);
                times.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
                if ((f + 1) % (Frames / Parts) != 0) continue;
                probes.Add(MachineProbe.Time());
                memory.Add(MachineProbe.Memory());
                parts.Add(new Part(MeanOfLast(times, Frames / Parts), Math.Max(probes[^2], probes[^1]), Math.Max(memory[^2], memory[^1])));
            }
            s_windowCpu = pin.Cpu;
        }
        s_windowParts = parts;
        s_windowProbes = string.Join(", ", probes.Select(p => $"{p:0}")) + "; memory " + string.Join(", ", memory.Select(p => $"{p:0}"));
        if (report && args.Contains("--mark"))
            Console.WriteLine($"  window of {enemies} from {Mark(mark0)} to {Mark(Stopwatch.GetTimestamp())} (monotonic seconds)");
        long windowBytes = GC.GetAllocatedBytesForCurrentThread() - windowBytes0;
        long windowJit = System.Runtime.JitInfo.GetCompiledMethodCount() - jit0;
        s_windowCompiled = windowJit;
        sampler?.Stop();
        CheckGate(gate, "at the end of the window");
        if (!report) return times.Average();
        if (args.Contains("--check")) PrintOutcome(spawner, gate);
        int alive = spawner.TotalEnemy.Count(e => e != null);
        int unitsAlive = EngineObject.FindObjectsOfType<UnitBehaviour>().Count(u => !u.isDead);
        string how = atOnce ? "created in one frame" : $"spawned over {spawnFrames / 60.0:0} s";
        Console.WriteLine($"home castle, {enemies} enemies {how}, {deployed} units deployed; at the end {alive} enemies and {unitsAlive} units alive (set-up {setUp:0.0} s); step at 60 Hz:");
        Program.ReportTail($"  while the wave spawns ({collected.Count} steps with a collection)", during);
        if (args.Contains("--worst"))
            foreach (var (ms, at) in during.Select((ms, i) => (ms, i)).OrderByDescending(x => x.ms).Take(8))
                Console.WriteLine($"    step {at} ({at / 60.0:0.0} s): {ms:0.000} ms{(collected.Contains(at) ? ", with a collection" : "")}" +
                                  $"{(compiled.TryGetValue(at, out var n) ? $", {n} methods compiled on the game's thread" : "")}");
        Console.WriteLine($"  allocated: {spawnBytes / 1048576.0:0.0} MB while the wave spawns ({spawnBytes / enemies / 1024.0:0.0} KB an enemy), {windowBytes / Frames} bytes a step in the 15 s after");
        Program.ReportTail($"  the 15 s after ({GC.CollectionCount(0) - gc0} collections, {GC.CollectionCount(2) - gc2} full, {windowJit} methods compiled; machine probes {s_windowProbes} µs{(s_windowCpu >= 0 ? $" on processor {s_windowCpu}" : "")})", times);
        Console.WriteLine($"  its parts of {Frames / Parts} steps: mean {string.Join(", ", s_windowParts.Select(w => $"{w.Mean:0.000}"))} ms");
        sampler?.Report();
        if (hub == null) throw new InvalidOperationException("the hub is gone");
        if (units == 0 && alive < enemies * 0.95) throw new InvalidOperationException($"only {alive} of the {enemies} enemies are on the field: the window did not measure the wave it names");
        return times.Average();
    }

    /// <summary>
    /// What the battle looks like at the end of the window, to check that a change to the engine left it as it was:
    /// the enemies' states and a sum over their places and health in spawn order (the same figures before and after
    /// a change that keeps gameplay).
    /// </summary>
    private static void PrintOutcome(WaveSpawnManagerInfinite spawner, Door gate)
    {
        var enemies = spawner.TotalEnemy.Where(e => e != null).Select(e => e!.GetComponent<EnemyController>()!).ToList();
        double sum = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            var p = enemies[i].transform.position;
            sum += (i + 1) * (p.X * 7.0 + p.Y * 13.0 + enemies[i].currentHeal);
        }
        Console.WriteLine($"  outcome: {enemies.Count(e => e.isMoving && !e.isAttacking)} walking, {enemies.Count(e => e.isAttacking)} attacking, " +
                          $"{EngineObject.FindObjectsOfType<Parabol>().Count} arrows in flight; sum of places and health {sum:R}, gate {gate.currentHeal:R}");
    }

    private static WaveSpawnManagerInfinite SetUp()
    {
        World.Reset(7);
        Log.ConsoleLevel = LogLevel.Error;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        Resources.ClearCache();
        ObjectPool.SharedInstance = null;
        FieldProbe.Current = new PhysicsFieldProbe();
        SaveManager.DeleteAll();
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        StatsManager.instance = stats;
        stats.statsText["UpgradeGateDescription0"] = "Health:1000\nArmor:0";
        stats.statsText["UpgradeGateAspect0"] = "Gate:0\nTowerTop:0\nTowerBottom:0";
        var db = new GameObject("DataBase").AddComponent<DataBaseManager>();
        db.endDBData = db.FirstSetup = true;
        new GameObject("Rewards").AddComponent<FreeRewardsControlSc>();
        SaveManager.SetInt("InfiniteLevel", 40);
        SpawnLevel.type = 1;
        SpawnLevel.level = "100";
        new GameObject("SpawnLevel").AddComponent<SpawnLevel>();
        World.Current.Run(2);

        var hub = Manager._instance!;
        var spawner = WaveSpawnManagerInfinite._instance!;
        hub.StartSpawnButton!.GetComponent<StartSpawnInfinite>()!.Spawn_Now();
        World.Current.Step(1f / 60f); // the gate's Start takes its health from the sheet
        var gate = spawner.WallLog!;
        gate.maxHeal = gate.currentHeal = GateHealth;
        return spawner;
    }

    /// <summary>The gate must stand, nearly untouched, and the battle go on: otherwise the window would measure an ended battle.</summary>
    private static void CheckGate(Door gate, string when)
    {
        if (gate == null || gate.currentHeal < GateHealth * 0.99f || Manager.isFinishing)
            throw new InvalidOperationException($"the gate did not hold {when} (health {(gate == null ? 0 : gate.currentHeal)}, battle over: {Manager.isFinishing})");
    }

    /// <summary>
    /// Deploys <paramref name="count"/> units through single-unit cards (each up to its cap): press, drop the ghost in
    /// front of the gate. The cooldown is skipped between drops; the units are given health to last the window.
    /// </summary>
    private static int Live() => EngineObject.FindObjectsOfType<UnitBehaviour>().Count(u => !u.isDead);

    private static int Deploy(int count)
    {
        var input = World.Current.Input;
        var rng = new System.Random(11);
        int placed = 0, cards = 0;
        foreach (var row in DeployCatalogue.Rows.Where(r => !r.Squad))
        {
            if (Live() >= count) break;
            var template = Resources.Load("SpecialUnits/" + row.KeyId);
            var card = template is null ? null : EngineObject.Instantiate(template, new Vector3(-6 + cards, -4.5f, 0)).GetComponent<DeployCard>();
            if (card is null) continue;
            cards++;
            World.Current.Step(1f / 60f); // the card reads its cooldown and cap
            for (int i = 0; i < card.maxCant && Live() < count; i++)
            {
                card.countTime = false;
                card.timer = 0f;
                card.PressFromPointer();
                if (card.Ghost == null) continue;
                input.MousePosition = new Vector2(1f + (float)rng.NextDouble() * 4f, (placed % 3 - 1) * 1.5f + (float)rng.NextDouble() * 0.6f - 0.3f);
                input.SetButton(0, true);
                World.Current.Step(1f / 60f);
                input.SetButton(0, false);
                World.Current.Step(1f / 60f);
                if (card.countTime) placed++;
                for (int f = 0; f < 30 && card.Ghost != null; f++) World.Current.Step(1f / 60f); // the ghost goes once its units land
            }
        }
        foreach (var u in EngineObject.FindObjectsOfType<UnitBehaviour>())
            u.maxHealP = u.currentHealP = 1e6f;
        int live = Live();
        if (live < count) throw new InvalidOperationException($"only {live} of {count} units are on the field ({placed} drops by {cards} cards)");
        return live;
    }
}
