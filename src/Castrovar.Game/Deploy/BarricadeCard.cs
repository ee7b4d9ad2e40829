namespace Castrovar.Game;

// The deploy card classes: each names its ghost fields and its press handler; its constants are its catalogue row.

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
