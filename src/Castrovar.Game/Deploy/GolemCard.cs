namespace Castrovar.Game;

// The deploy card classes: each names its ghost fields and its press handler; its constants are its catalogue row.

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

public sealed class Set_ElitePretorian : GolemCard { }

public sealed class Set_Fighter : GolemCard { }

public sealed class Set_Golem : GolemCard { }

public sealed class Set_LightGolem : GolemCard { }

public sealed class Set_MilitiaArmed : GolemCard { }
