namespace Castrovar.Game;

/// <summary>A bank button hidden at start until the level map's progress ("Lock") passes <see cref="startBankLevel"/>; its animation rests 10 s between plays.</summary>
public class BankButton : Behaviour
{
    public const float RestSeconds = 10f;

    public int startBankLevel = 2;

    protected override void Start()
    {
        if (startBankLevel >= SaveManager.GetInt("Lock", 0)) gameObject.SetActive(false);
    }

    /// <summary>Animation event at the end of the play.</summary>
    public void EndAnimation()
    {
        GetComponent<Animator>()?.SetInteger("Change", 0);
        Invoke(nameof(ActivateAnimation), RestSeconds);
    }

    public void ActivateAnimation() => GetComponent<Animator>()?.SetInteger("Change", 1);
}
