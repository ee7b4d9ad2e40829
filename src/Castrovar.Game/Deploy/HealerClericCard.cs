namespace Castrovar.Game;

// The deploy card classes: each names its ghost fields and its press handler; its constants are its catalogue row.

public abstract class HealerClericCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? HealerClericPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? HealerCleric;
    public override GameObject? GhostTemplate => HealerClericPos;
    public override GameObject? Ghost { get => HealerCleric; set => HealerCleric = value; }
    public void ShowGolem() => Press();
}

public sealed class Set_EliteCleric : HealerClericCard { }

public sealed class Set_HealerCleric : HealerClericCard { }
