namespace Castrovar.Game;

// The deploy card classes: each names its ghost fields and its press handler; its constants are its catalogue row.

public abstract class PickMasterCard : DeployCard
{
    /// <summary>The ghost template.</summary>
    [Required]
    public GameObject? PickMasterOPos;
    /// <summary>The open ghost.</summary>
    [NonSerialized] public GameObject? PickMaster;
    public override GameObject? GhostTemplate => PickMasterOPos;
    public override GameObject? Ghost { get => PickMaster; set => PickMaster = value; }
    public void ShowPickMaster() => Press();
}

public sealed class Set_ElitePicker : PickMasterCard { }

public sealed class Set_PickMaster : PickMasterCard { }
