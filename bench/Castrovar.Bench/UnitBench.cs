using Castrovar.Engine;

namespace Castrovar.Bench;

/// <summary>
/// The ground-enemy field of the path benchmark with 60 player units of the melee classes added, then 600 of them:
/// a crowd that fights for 30 s. Target for the crowd: no step in which a collection came above 8 ms.
/// </summary>
public static class UnitBench
{
    private const double CollectionStepTarget = 8.0;

    private static readonly string[] s_units =
        { "SpecialUnits/Units/Militia", "SpecialUnits/Units/Golem", "SpecialUnits/Units/PickerMaster", "SpecialUnits/Units/Smasher", "SpecialUnits/Units/Gladiator", "Barracks/BarrackSoldier" };

    public static void Run(string[] args)
    {
        EnemyField.Build(300, withStats: true);
        EnemyField.Measure("300 ground enemies and 0 units on a 32x18 field, per 60 Hz step");
        EnemyField.Build(300, withStats: true).AddUnits(60, s_units);
        EnemyField.Measure("300 ground enemies and 60 units on a 32x18 field, per 60 Hz step");
        EnemyField.ReportUnits();

        EnemyField.Build(300, withStats: true).AddUnits(600, s_units);
        // As the game does once a screen is built: what the set-up made leaves the young generation before play, so
        // the collections measured are those of the fight's own garbage.
        World.Current.Run(60);
        GameHeap.Settle();
        int gc0 = GC.CollectionCount(0), gc2 = GC.CollectionCount(2);
        using var sampler = args.Contains("--allocs") ? new AllocationSampler() : null;
        sampler?.Start();
        var (millis, collected, bytes) = EnemyField.Steps(1800);
        sampler?.Stop();
        Program.ReportTail($"300 ground enemies and 600 units, per 60 Hz step ({GC.CollectionCount(0) - gc0} collections, {GC.CollectionCount(2) - gc2} full, {bytes / 1048576.0:0.0} MB allocated)", millis);
        EnemyField.ReportUnits();
        sampler?.Report();
        double worst = collected.Count == 0 ? 0 : collected.Max(i => millis[i]);
        Program.Target(collected.Count == 0 ? "no step with a collection" : $"slowest of the {collected.Count} steps with a collection {worst:0.00} ms",
                       worst <= CollectionStepTarget, $"at most {CollectionStepTarget:0} ms");
    }
}
