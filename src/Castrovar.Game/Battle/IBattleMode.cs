namespace Castrovar.Game;

/// <summary>
/// The battle mode of a scene, as its spawner plays it. Each spawner registers itself with the hub when it wakes
/// (<see cref="Manager.RegisterMode"/>); whoever needs to know the mode asks the hub (<see cref="Manager.Mode"/>,
/// <see cref="Manager.ModeKind"/>, <see cref="Manager.ModeOf{T}"/>) instead of looking for a spawner type.
/// </summary>
public interface IBattleMode
{
    BattleKind Kind { get; }

    /// <summary>Starts the battle (the start button's press).</summary>
    void SpawnNow();

    /// <summary>The win poll: ends the battle as won once the mode's goal is met.</summary>
    void CheckEnemyToWin();

    /// <summary>The loss poll: ends the battle as lost once the mode's defeat has come.</summary>
    void CheckGameOver();

    /// <summary>Refreshes every in-battle deck slot (the reset a video reward buys).</summary>
    void ResetSpecialUnits();
}
