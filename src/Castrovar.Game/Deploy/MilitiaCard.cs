namespace Castrovar.Game;

// The deploy card classes: each names its ghost fields and its press handler; its constants are its catalogue row.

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

public sealed class Set_MilitiaUnit : MilitiaCard { }

public sealed class Set_Militia : MilitiaCard { }
