namespace Castrovar.Bench;

/// <summary>The ground-enemy field of the path benchmark with 60 player units of the melee classes added.</summary>
public static class UnitBench
{
    private static readonly string[] s_units =
        { "SpecialUnits/Units/Militia", "SpecialUnits/Units/Golem", "SpecialUnits/Units/PickerMaster", "SpecialUnits/Units/Smasher", "SpecialUnits/Units/Gladiator", "Barracks/BarrackSoldier" };

    public static void Run(string[] args)
    {
        EnemyField.Build(300, withStats: true);
        EnemyField.Measure("300 ground enemies and 0 units on a 32x18 field, per 60 Hz step");
        EnemyField.Build(300, withStats: true).AddUnits(60, s_units);
        EnemyField.Measure("300 ground enemies and 60 units on a 32x18 field, per 60 Hz step");
        EnemyField.ReportUnits();
    }
}
