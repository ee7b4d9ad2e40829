using Castrovar.Engine;

namespace Castrovar.Bench;

/// <summary>The ground-enemy field of the path benchmark with 60 archers, throwers, healers, barricades and assassins added.</summary>
public static class RangedUnitBench
{
    private static readonly string[] s_units = new[] { "ArcherWalker", "EliteArcherArmy", "Lancer", "GladiatorTridentNet", "HealerKnight", "Baricade", "Assassin", "EliteAssassin" }
        .Select(id => "SpecialUnits/Units/" + id).ToArray();

    public static void Run(string[] args)
    {
        var field = EnemyField.Build(300, withStats: true);
        EngineObject.Instantiate(Resources.Load("Projectiles/ArrowPool")!);
        field.AddUnits(60, s_units);
        EnemyField.Measure("300 ground enemies and 60 units on a 32x18 field, per 60 Hz step");
        EnemyField.ReportUnits();
    }
}
