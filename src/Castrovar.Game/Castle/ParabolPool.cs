namespace Castrovar.Game;

/// <summary>
/// A pooled arrow: flies an arc to a moving target like <see cref="Parabol"/>, and goes back to the pool
/// (deactivates itself) instead of being destroyed. Each activation sets up a new flight.
/// </summary>
public class ParabolPool : ParabolShot
{
    [NonSerialized] public float TimeFreeze;
    public bool twist;
    public GameObject? top_arrow;
    [NonSerialized] public float speedT = 0.5f;

    protected override void OnEnable()
    {
        // A new flight: what the previous one left pending must not cut it short.
        CancelInvoke();
        SetCollider(true);
        counter = 0f;
        speedT = speed;
        if (top_arrow) top_arrow!.SetActive(false);
        DropPartical();
        if (!BeginFlight())
        {
            DropPartical();
            gameObject.SetActive(false);
            return;
        }
        UpdateR();
        InvokeRepeating(nameof(UpdateR), 0.05f, 0.05f);
    }

    /// <summary>
    /// The previous flight's particle: hidden when it ends by itself, otherwise (never shown, or with no lifetime
    /// of its own) removed, so that reused arrows do not pile up hidden objects.
    /// </summary>
    private void DropPartical()
    {
        if (!_partical) { _partical = null; return; }
        if (_particalShown && Ballistic.EndsByItself(_partical!)) _partical!.SetActive(false);
        else Destroy(_partical);
        _partical = null;
    }

    /// <summary>The 0.05 s tick.</summary>
    public void UpdateR() => ArrowTick(twist);

    public override void Move() => StepArc(Time.fixedDeltaTime, ref speedT, CurrentAim);

    public override void isFallingNoTarget()
    {
        Invoke(nameof(onDestroy), 0.05f);
        SetCollider(false);
    }

    protected override void HitTarget()
    {
        TurnOnTopArrow(enableHeadShot);
        base.HitTarget();
        GiveHeadShot();
    }

    public void TurnOnTopArrow(bool enableHeadShot)
    {
        if (!top_arrow) return;
        if (top_arrow!.GetComponent<Arrow_DamePool>() is { } part) part.headShot = enableHeadShot;
        top_arrow.SetActive(true);
    }

    /// <summary>A pooled arrow keeps its body as it is: the pool reuses it.</summary>
    protected override void StopBody() { }

    protected override void PlaceArrowPartical()
    {
        float? health = TargetHealth();
        if (health is > 0) ShowOnTarget();
        else if (health is null) _partical!.SetActive(false);
    }

    /// <summary>Back to the pool: the ticks stop and the arrow is inactive.</summary>
    public override void onDestroy()
    {
        CancelInvoke(nameof(UpdateR));
        gameObject.SetActive(false);
    }
}
