namespace Castrovar.Game;

/// <summary>
/// The special shop button's entrance state: entering "SpecialShopButtonMoveShow" sets the animator's "Change"
/// back to 0, so the entrance plays once.
/// </summary>
public sealed class ButtonSpecialShop : StateMachineBehaviour
{
    public const string EntranceState = "SpecialShopButtonMoveShow";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.IsName(EntranceState)) animator.SetInteger("Change", 0);
    }
}
