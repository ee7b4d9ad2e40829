namespace Castrovar.Game;

// The deploy card classes: each names its ghost fields and its press handler; its constants are its catalogue row.

public abstract class LancerCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? LancerOPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? Lancer;
    public override GameObject? GhostTemplate => LancerOPos;
    public override GameObject? Ghost { get => Lancer; set => Lancer = value; }
    public void ShowLancer() => Press();
}

public sealed class Set_EliteLancer : LancerCard { }

public sealed class Set_Lancer : LancerCard { }

public sealed class Set_EliteTridentNet : LancerCard { }

public sealed class Set_GladiatorTridentNet : LancerCard { }
