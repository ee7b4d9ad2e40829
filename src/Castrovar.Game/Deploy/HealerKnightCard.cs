namespace Castrovar.Game;

// The deploy card classes: each names its ghost fields and its press handler; its constants are its catalogue row.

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
