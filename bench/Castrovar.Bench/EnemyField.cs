using System.Diagnostics;
using System.Numerics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The benchmark battlefield: three lanes of real "Path" colliders on a 32x18 grid of 0.5 cells leading to an
/// unbreakable gate, with ground enemies spread over the left side, and optional player units placed in front of the gate.
/// </summary>
internal sealed class EnemyField
{
    private static readonly float[] s_lanes = { 1.5f, 4.5f, 7.5f };
    private readonly System.Random _rnd = new(5);

    public GameObject Gate { get; private set; } = null!;

    public static EnemyField Build(int enemies, bool withStats)
    {
        World.Reset(99);
        Log.ConsoleEnabled = false;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        FieldProbe.Current = new PhysicsFieldProbe();
        Manager.isFinishing = false;
        var hub = new GameObject("Manager").AddComponent<Manager>();
        Manager._instance = hub;
        if (withStats)
        {
            var statsGo = new GameObject("Stats");
            statsGo.SetActive(false);
            var stats = statsGo.AddComponent<StatsManager>();
            stats.statsText = TextTableFile.Load("stats.json");
            StatsManager.instance = stats;
        }
        const float size = 0.5f;
        foreach (float y in s_lanes) Box("Path", new Vector2(7.75f, y), new Vector2(16f, 1.5f));
        Box("Path", new Vector2(14.5f, 4.5f), new Vector2(1.5f, 8f));
        var field = new EnemyField();
        field.Gate = Box("Door", new Vector2(15.47f, 4.5f), new Vector2(0.9f, 1.5f), "Objective");
        var door = field.Gate.AddComponent<Door>();
        door.maxHeal = door.currentHeal = 1e9f;
        var hit = new GameObject("Hit");
        hit.transform.position = new Vector3(15f, 4.5f, 0);
        door.HitPositions = new[] { hit, hit };
        hub.objective = field.Gate;
        var cell = Box("Cell", Vector2.Zero, new Vector2(size, size), "GridBox");
        cell.SetActive(false);
        var grid = new GameObject("Grid").AddComponent<IAGrid>();
        grid.gridBox = cell;
        grid.gridWidth = 32;
        grid.gridHeight = 18;
        grid.gridSize = size;
        World.Current.Step(1f / 60f);
        var kinds = new[] { "Enemies/Militia", "Enemies/Soldier", "Enemies/Archer", "Enemies/Berserker" };
        for (int i = 0; i < enemies; i++)
        {
            float y = s_lanes[i % 3] + (float)(field._rnd.NextDouble() - 0.5);
            var at = new Vector3((float)field._rnd.NextDouble() * 6f, y, 0);
            EngineObject.Instantiate(Resources.Load(kinds[i % kinds.Length])!, at);
        }
        return field;
    }

    private static GameObject Box(string name, Vector2 at, Vector2 extent, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(at.X, at.Y, 0);
        var b = go.AddComponent<BoxCollider2D>();
        b.size = extent;
        b.isTrigger = true;
        return go;
    }

    /// <summary>Places <paramref name="count"/> units of the given templates in front of the gate; they do not die during the measurement.</summary>
    public void AddUnits(int count, string[] templates)
    {
        for (int i = 0; i < count; i++)
        {
            float y = s_lanes[i % 3] + (float)(_rnd.NextDouble() - 0.5) * 0.8f;
            var at = new Vector3(9f + (float)_rnd.NextDouble() * 5f, y, 0);
            var go = EngineObject.Instantiate(Resources.Load(templates[i % templates.Length])!, at);
            go.GetComponent<BarrackSoldier>()?.UpgradeProperty(8, 60, at, 1);
            go.GetComponent<UnitBehaviour>()!.maxHealP = 1e6f;
        }
    }

    /// <summary>Warms up for a second, then times 600 steps at 60 Hz and reports them.</summary>
    public static void Measure(string label) => Program.Report(label, Steps(600).Millis);

    /// <summary>The times of <paramref name="count"/> steps at 60 Hz after a second's warm-up, those in which a collection came, and the bytes allocated.</summary>
    public static (List<double> Millis, List<int> Collected, long Bytes) Steps(int count)
    {
        World.Current.Run(60);
        var millis = new List<double>(count);
        var collected = new List<int>();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++)
        {
            int gc = GC.CollectionCount(0);
            long t0 = Stopwatch.GetTimestamp();
            World.Current.Step(1f / 60f);
            millis.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (GC.CollectionCount(0) != gc) collected.Add(i);
        }
        return (millis, collected, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    public static void ReportUnits()
    {
        var units = EngineObject.FindObjectsOfType<UnitBehaviour>();
        Console.WriteLine($"  {units.Count(u => !u.isDead)} units alive, {units.Count(u => u.target)} with a target");
    }
}
