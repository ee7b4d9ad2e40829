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
    public override GameObject? Ghost { get => Archer; set => Archer = value; }
    public void ShowGolem() => Press();
}

public sealed class Set_ArcherLight : ArcherCard { }

public sealed class Set_Archer : ArcherCard { }

public sealed class Set_BruteArcher : ArcherCard { }

public sealed class Set_Crossbow : ArcherCard { }

public sealed class Set_EliteArcher : ArcherCard { }
