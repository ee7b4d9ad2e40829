namespace Castrovar.Game;

// The deploy card classes: each names its ghost fields and its press handler; its constants are its catalogue row.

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
