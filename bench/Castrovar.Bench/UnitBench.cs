using System.Diagnostics;
using System.Numerics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>The ground-enemy field of the path benchmark with 60 player units of the melee classes added.</summary>
public static class UnitBench
{
    public static void Run(string[] args)
    {
        Field(300, 0);
        Field(300, 60);
    }

    private static void Field(int enemies, int units)
    {
        World.Reset(99);
        Log.ConsoleEnabled = false;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        FieldProbe.Current = new PhysicsFieldProbe();
        Manager.isFinishing = false;
        var hub = new GameObject("Manager").AddComponent<Manager>();
        Manager._instance = hub;
        var statsGo = new GameObject("Stats");
        statsGo.SetActive(false);
        var stats = statsGo.AddComponent<StatsManager>();
        stats.statsText = TextTableFile.Load("stats.json");
        StatsManager.instance = stats;
        const float size = 0.5f;
        GameObject Box(string name, Vector2 at, Vector2 extent, string tag = "Untagged")
        {
            var go = new GameObject(name) { tag = tag };
            go.transform.position = new Vector3(at.X, at.Y, 0);
            var b = go.AddComponent<BoxCollider2D>();
            b.size = extent;
            b.isTrigger = true;
            return go;
        }
        foreach (float y in new[] { 1.5f, 4.5f, 7.5f }) Box("Path", new Vector2(7.75f, y), new Vector2(16f, 1.5f));
        Box("Path", new Vector2(14.5f, 4.5f), new Vector2(1.5f, 8f));
        var gate = Box("Door", new Vector2(15.47f, 4.5f), new Vector2(0.9f, 1.5f), "Objective");
        var door = gate.AddComponent<Door>();
        door.maxHeal = door.currentHeal = 1e9f;
        var hit = new GameObject("Hit");
        hit.transform.position = new Vector3(15f, 4.5f, 0);
        door.HitPositions = new[] { hit, hit };
        hub.objective = gate;
        var cell = Box("Cell", Vector2.Zero, new Vector2(size, size), "GridBox");
        cell.SetActive(false);
        var grid = new GameObject("Grid").AddComponent<IAGrid>();
        grid.gridBox = cell;
        grid.gridWidth = 32;
        grid.gridHeight = 18;
        grid.gridSize = size;
        World.Current.Step(1f / 60f);
        var rnd = new System.Random(5);
        var kinds = new[] { "Enemies/Militia", "Enemies/Soldier", "Enemies/Archer", "Enemies/Berserker" };
        for (int i = 0; i < enemies; i++)
        {
            float y = new[] { 1.5f, 4.5f, 7.5f }[i % 3] + (float)(rnd.NextDouble() - 0.5);
            var at = new Vector3((float)rnd.NextDouble() * 6f, y, 0);
            EngineObject.Instantiate(Resources.Load(kinds[i % kinds.Length])!, at);
        }
        var unitKinds = new[] { "SpecialUnits/Units/Militia", "SpecialUnits/Units/Golem", "SpecialUnits/Units/PickerMaster", "SpecialUnits/Units/Smasher", "SpecialUnits/Units/Gladiator", "Barracks/BarrackSoldier" };
        for (int i = 0; i < units; i++)
        {
            float y = new[] { 1.5f, 4.5f, 7.5f }[i % 3] + (float)(rnd.NextDouble() - 0.5) * 0.8f;
            var at = new Vector3(9f + (float)rnd.NextDouble() * 5f, y, 0);
            var go = EngineObject.Instantiate(Resources.Load(unitKinds[i % unitKinds.Length])!, at);
            go.GetComponent<BarrackSoldier>()?.UpgradeProperty(8, 60, at, 1);
            var u = go.GetComponent<UnitBehaviour>()!;
            u.maxHealP = 1e6f; // they stay on the field for the whole measurement
        }
        World.Current.Run(60);
        var millis = new List<double>(600);
        for (int i = 0; i < 600; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            World.Current.Step(1f / 60f);
            millis.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        int alive = EngineObject.FindObjectsOfType<UnitBehaviour>().Count(u => !u.isDead);
        int fighting = EngineObject.FindObjectsOfType<UnitBehaviour>().Count(u => u.target);
        Program.Report($"{enemies} ground enemies and {units} units on a 32x18 field, per 60 Hz step", millis);
        if (units > 0) Console.WriteLine($"  {alive} units alive, {fighting} with a target");
    }
}
