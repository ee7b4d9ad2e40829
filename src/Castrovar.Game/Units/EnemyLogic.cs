namespace Castrovar.Game;

/// <summary>
/// The player unit as the rest of the battle sees it: enemies, projectiles, area effects, spells and spawners
/// damage, stun, trap, poison, heal and configure units only through this interface.
/// </summary>
public interface EnemyLogic
{
    /// <summary>The enemies this unit claimed at its last target search.</summary>
    List<GameObject>? enemiesCapted { get; set; }
    /// <summary>The current target; null when the unit has none.</summary>
    GameObject? target { get; set; }
    float currentHeal { get; set; }
    float maxHeal { get; set; }
    /// <summary>Subtracted from arrow damage.</summary>
    float arrowResistance { get; set; }
    /// <summary>The unit attacks an opponent's castle.</summary>
    bool attackMode { get; set; }
    /// <summary>The unit defends an opponent's castle against the player's attackers.</summary>
    bool defenseMode { get; set; }
    bool isDead { get; set; }
    /// <summary>Stunned or trapped: does nothing.</summary>
    bool Stunned { get; set; }
    string IDUnitString { get; set; }
    int IDGroup { get; set; }
    bool isRange { get; set; }
    /// <summary>Search radius in path steps.</summary>
    float radius { get; set; }

    /// <summary>An enemy that shot at the unit; taken as its target when it has none.</summary>
    void SetObjectiveRelative(GameObject enemy);
    /// <summary>A blow or hit of death kind <paramref name="type"/> (0 blood, 1 fire, 2 critical, 3 vanish).</summary>
    void TakeDame(int dame, int type, bool stun);
    void RegendCircle(float cant);
    void PoisonDame();
    void EndPoisonDame();
    /// <summary>Damage without armour or stun.</summary>
    void TakeDirectDame(int dame);
    void UpgradePropertiesM(int level);
    void HeadShotEvent();
    void KillShotEvent();
    void Trap(float time);
}
