/*
 * Gives a family of deploy cards one shared pair of ghost fields, which the base class reaches
 * through two overridden properties. The sealed classes add no members, so they differ only by
 * type, and a change to the abstract class reaches them all.
 */
namespace Castrovar.Game;

// The deploy card classes: each names its ghost fields and its press handler; its constants are its catalogue row.

public abstract class VikingCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? VikingPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? Viking;
    public override GameObject? GhostTemplate => VikingPos;
    /// <summary>
    /// Keeps no second copy: a ghost set through this property and one assigned to the field
    /// directly are the same reference, and null means none is held.
    /// </summary>
    public override GameObject? Ghost { get => Viking; set => Viking = value; }
    /// <summary>
    /// Adds no check of its own; whatever decides the outcome of a press is in the inherited
    /// method.
    /// </summary>
    public void ShowViking() => Press();
}

public sealed class Set_GladiatorUnit : VikingCard { }

public sealed class Set_PretorianUnit : VikingCard { }

public sealed class Set_VikingUnit : VikingCard { }

public sealed class Set_LightArcherArmy : VikingCard { }

public sealed class Set_ArcherWalkerArmy : VikingCard { }

public sealed class Set_BruteArcherArmy : VikingCard { }

public sealed class Set_EliteArcherArmy : VikingCard { }

public sealed class Set_AssassinArmy : VikingCard { }

public sealed class Set_AssassinMilitiaArmy : VikingCard { }

public sealed class Set_EliteAssassinArmy : VikingCard { }

public sealed class Set_SecutorArmy : VikingCard { }

public sealed class Set_ElitePretorianArmy : VikingCard { }

public sealed class Set_FighterArmy : VikingCard { }

public sealed class Set_GolemArmy : VikingCard { }

public sealed class Set_LightGolemArmy : VikingCard { }

public sealed class Set_Gladiator : VikingCard { }

public sealed class Set_Pretorian : VikingCard { }

public sealed class Set_Viking : VikingCard { }
