using System.Diagnostics;
using System.Numerics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>
/// The shipped home castle headless, its level started and 300 ground enemies of the catalogue on the field,
/// walking the lanes by A* and fighting the gate (which is given health enough to last). Reports whole frames at 60 Hz.
/// </summary>
public static class HomeBattleBench
{
    private const int Enemies = 300;
    private const int WarmUpFrames = 300;
    private const int Frames = 900;

    public static void Run(string[] args)
    {
        World.Reset(7);
        Log.ConsoleLevel = LogLevel.Error;
        TypeRegistry.Register(typeof(GameBoot).Assembly);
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
        var gate = spawner.WallLog!;
        gate.maxHeal = gate.currentHeal = 1e9f;

        var rng = new System.Random(3);
        for (int i = 0; i < Enemies; i++)
        {
            var kind = spawner.enemies[i % spawner.enemies.Length].EnemyPref!;
            var point = spawner.posIni[i % spawner.posIni.Count];
            var at = new GameObject("At");
            at.transform.position = point.transform.position + new Vector3((float)rng.NextDouble() * 1.5f - 0.5f, (float)rng.NextDouble() * 0.8f - 0.4f, 0f);
            spawner.Instance_Enemy(kind, at);
            EngineObject.Destroy(at);
        }

        World.Current.Run(WarmUpFrames);
        var times = new List<double>(Frames);
        var sw = new Stopwatch();
        for (int f = 0; f < Frames; f++)
        {
            sw.Restart();
            World.Current.Step(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        int alive = spawner.TotalEnemy.Count(e => e != null);
        Program.Report($"home castle, {Enemies} enemies placed ({alive} on the field at the end), frame at 60 Hz", times);
    }
}
