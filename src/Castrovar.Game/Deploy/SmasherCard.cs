namespace Castrovar.Game;

// The deploy card classes: each names its ghost fields and its press handler; its constants are its catalogue row.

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
