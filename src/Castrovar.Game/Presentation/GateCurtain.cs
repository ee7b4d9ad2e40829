namespace Castrovar.Game;

/// <summary>
/// The gate curtain's state code: the two wings, the children "Left" and "Right" of the animator's object, wait
/// beside the screen in every state but "Close", which slides them in over its clip until each covers its half.
/// </summary>
public sealed class GateCurtain : StateMachineBehaviour
{
    public const string CloseState = "Close";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Place(animator, 0f);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Place(animator, stateInfo.IsName(CloseState) ? stateInfo.normalizedTime : 0f);

    /// <summary>Places the wings: 0 open (beside the screen), 1 closed (meeting in the middle).</summary>
    public static void Place(Animator animator, float closed)
    {
        float t = Math.Clamp(closed, 0f, 1f);
        t = 1f - (1f - t) * (1f - t); // the wings slow down as they meet
        Wing(animator, "Left", -0.5f + 0.5f * t);
        Wing(animator, "Right", 1f - 0.5f * t);
    }

    private static void Wing(Animator animator, string name, float left)
    {
        var wing = animator.transform.Find(name);
        var rt = wing != null ? wing.GetComponent<RectTransform>() : null;
        if (rt == null) return;
        rt.anchorMin = new Vector2(left, 0f);
        rt.anchorMax = new Vector2(left + 0.5f, 1f);
    }
}
