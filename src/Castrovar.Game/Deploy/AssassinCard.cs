namespace Castrovar.Game;

// The deploy card classes: each names its ghost fields and its press handler; its constants are its catalogue row.

public abstract class AssassinCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? AssassinPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? Assassin;
    public override GameObject? GhostTemplate => AssassinPos;
    public override GameObject? Ghost { get => Assassin; set => Assassin = value; }
    public void ShowGolem() => Press();
}

public sealed class Set_Assassin : AssassinCard { }

public sealed class Set_EliteAssassin : AssassinCard { }

public sealed class Set_Secutor : AssassinCard { }
