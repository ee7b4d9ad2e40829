/*
 * Binds the deck's concrete cards to the press, ghost, cap and cooldown logic of DeployCard. Each
 * abstract class maps the base's GhostTemplate and Ghost properties onto its own public fields,
 * and the sealed classes under it differ only by name. Press instantiates the template at the card
 * and stores the copy through Ghost; Update and CancelSpawn later read it back through the same
 * property. The base constructor already needs the catalogue row, so a class without one throws
 * InvalidOperationException as soon as it is created.
 */
namespace Castrovar.Game;

// The deploy card classes: each names its ghost fields and its press handler; its constants are its catalogue row.

public abstract class ArcherCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? ArcherPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? Archer;
    public override GameObject? GhostTemplate => ArcherPos;
    /// <summary>
    /// Press tests this to choose between opening and cancelling: the first press fills it, and a
    /// second press while the ghost stands destroys it. CancelSpawn does not reset the field, so
    /// reopening relies on a destroyed object comparing equal to null.
    /// </summary>
    public override GameObject? Ghost { get => Archer; set => Archer = value; }
    /// <summary>
    /// Goes straight to Press, so unlike a pointer press or the slot key it does not first cancel
    /// the ghosts of other buttons.
    /// </summary>
    public void ShowGolem() => Press();
}

/// <summary>
/// The type name is the lookup key: GetType().Name yields "Set_ArcherLight" here, so a rename must
/// be matched in the catalogue.
/// </summary>
public sealed class Set_ArcherLight : ArcherCard { }
public sealed class Set_Archer : ArcherCard { }
public sealed class Set_BruteArcher : ArcherCard { }
public sealed class Set_Crossbow : ArcherCard { }
public sealed class Set_EliteArcher : ArcherCard { }

public abstract class AssassinCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? AssassinPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? Assassin;
    public override GameObject? GhostTemplate => AssassinPos;
    /// <summary>
    /// The backing field belongs to the instance, so two cards of this family can each hold a ghost
    /// of their own.
    /// </summary>
    public override GameObject? Ghost { get => Assassin; set => Assassin = value; }
    public void ShowGolem() => Press();
}

public sealed class Set_Assassin : AssassinCard { }
public sealed class Set_EliteAssassin : AssassinCard { }
public sealed class Set_Secutor : AssassinCard { }

public abstract class AssassinMilitiaCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? AssassinMilitiaPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? AssassinMilitia;
    public override GameObject? GhostTemplate => AssassinMilitiaPos;
    public override GameObject? Ghost { get => AssassinMilitia; set => AssassinMilitia = value; }
    public void ShowGolem() => Press();
}

public sealed class Set_AssassinMilitia : AssassinMilitiaCard { }

public abstract class GolemCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? GolemPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? GolemIns;
    public override GameObject? GhostTemplate => GolemPos;
    public override GameObject? Ghost { get => GolemIns; set => GolemIns = value; }
    public void ShowGolem() => Press();
}

/// <summary>
/// Sharing this base does not pool the caps: ContGuards picks the units to count by the row's
/// CountedType and UnitId, not by the card's base class.
/// </summary>
public sealed class Set_ElitePretorian : GolemCard { }
public sealed class Set_Fighter : GolemCard { }
public sealed class Set_Golem : GolemCard { }
public sealed class Set_LightGolem : GolemCard { }
public sealed class Set_MilitiaArmed : GolemCard { }

public abstract class HealerClericCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? HealerClericPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? HealerCleric;
    public override GameObject? GhostTemplate => HealerClericPos;
    /// <summary>
    /// Update compares this with null every frame to show or hide the cancel object, so that object
    /// also disappears when something other than CancelSpawn destroyed the ghost.
    /// </summary>
    public override GameObject? Ghost { get => HealerCleric; set => HealerCleric = value; }
    public void ShowGolem() => Press();
}

public sealed class Set_EliteCleric : HealerClericCard { }
public sealed class Set_HealerCleric : HealerClericCard { }

public abstract class HealerKnightCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? HealerKnightPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? HealerKnight;
    public override GameObject? GhostTemplate => HealerKnightPos;
    public override GameObject? Ghost { get => HealerKnight; set => HealerKnight = value; }
    public void ShowGolem() => Press();
}

public sealed class Set_HealerKnight : HealerKnightCard { }
public sealed class Set_Priest : HealerKnightCard { }

public abstract class LancerCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? LancerOPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? Lancer;
    public override GameObject? GhostTemplate => LancerOPos;
    public override GameObject? Ghost { get => Lancer; set => Lancer = value; }
    /// <summary>
    /// Does nothing while the cooldown runs or the battle is finishing; before the battle has
    /// started it clears countTime and opens no ghost.
    /// </summary>
    public void ShowLancer() => Press();
}

public sealed class Set_EliteLancer : LancerCard { }
public sealed class Set_Lancer : LancerCard { }
public sealed class Set_EliteTridentNet : LancerCard { }
public sealed class Set_GladiatorTridentNet : LancerCard { }

public abstract class PickMasterCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? PickMasterOPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? PickMaster;
    public override GameObject? GhostTemplate => PickMasterOPos;
    public override GameObject? Ghost { get => PickMaster; set => PickMaster = value; }
    public void ShowPickMaster() => Press();
}

/// <summary>
/// The cap leaves room for the units about to land. With maxCant 5, cantUnits 1 and 6 counted units
/// alive, ContGuards kills two, leaving 4, and the deploy brings the number back to 5.
/// </summary>
public sealed class Set_ElitePicker : PickMasterCard { }
public sealed class Set_PickMaster : PickMasterCard { }

public abstract class SmasherCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? SmasherOPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? Smasher;
    public override GameObject? GhostTemplate => SmasherOPos;
    public override GameObject? Ghost { get => Smasher; set => Smasher = value; }
    public void ShowGolem() => Press();
}

public sealed class Set_EliteSmasher : SmasherCard { }
public sealed class Set_Smasher : SmasherCard { }

public abstract class BarricadeCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? BarricadePos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? Barricade;
    public override GameObject? GhostTemplate => BarricadePos;
    public override GameObject? Ghost { get => Barricade; set => Barricade = value; }
    public void ShowBaricade() => Press();
}

public sealed class Set_Barricade : BarricadeCard { }

public abstract class VikingCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? VikingPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? Viking;
    /// <summary>
    /// The template must carry the component that fits the row: MultipleUnitPos when Row.Squad is
    /// set, otherwise UnitPos. Without it the ghost still opens but is never given its card or
    /// attack mode.
    /// </summary>
    public override GameObject? GhostTemplate => VikingPos;
    public override GameObject? Ghost { get => Viking; set => Viking = value; }
    public void ShowViking() => Press();
}

public sealed class Set_GladiatorUnit : VikingCard { }
public sealed class Set_PretorianUnit : VikingCard { }
public sealed class Set_VikingUnit : VikingCard { }
/// <summary>
/// The base fixes field and handler names only, so archer, assassin and golem cards can share it;
/// what they deploy and count depends on their template and row.
/// </summary>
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
/// <summary>
/// For a squad row, CheckUpgrades reads three consecutive sheet lines: with CooldownLine 4, the
/// cooldown is at index 4, cantUnits at 5 and maxCant at 6. Reading stops at the first that does
/// not parse, keeping the values already taken.
/// </summary>
public sealed class Set_Gladiator : VikingCard { }
public sealed class Set_Pretorian : VikingCard { }
public sealed class Set_Viking : VikingCard { }

public abstract class MilitiaCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? MilitiaOPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? Militia;
    public override GameObject? GhostTemplate => MilitiaOPos;
    public override GameObject? Ghost { get => Militia; set => Militia = value; }
    public void ShowUnit() => Press();
}

/// <summary>
/// When units must go, the row's CullFromStart chooses which: the lowest InstanceId first if set,
/// otherwise the highest.
/// </summary>
public sealed class Set_MilitiaUnit : MilitiaCard { }
public sealed class Set_Militia : MilitiaCard { }
