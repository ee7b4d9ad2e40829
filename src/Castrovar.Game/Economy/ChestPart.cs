namespace Castrovar.Game;

/// <summary>The chest's lid effect: it hides itself when its animation ends (or after a moment without one).</summary>
public class ChestPart : Behaviour
{
    public float showSeconds = 0.8f;

    protected override void OnEnable()
    {
        if (GetComponent<Animator>() is null) Invoke(nameof(ChestPartHide), showSeconds);
    }

    protected override void OnDisable() => CancelInvoke(nameof(ChestPartHide));

    public void ChestPartHide() => gameObject.SetActive(false);
}
