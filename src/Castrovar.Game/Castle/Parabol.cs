namespace Castrovar.Game;

/// <summary>
/// A projectile created per shot that flies an arc to a moving target and ends after its impact: destroyed, or, when
/// it came from <see cref="EffectPool.Spawn"/> (the enemies' arrows), kept to be handed out again as a fresh copy.
/// </summary>
public class Parabol : ParabolShot, IReusablePart
{
    [NonSerialized] public float TimeFreeze;
    public bool twist;
    public GameObject? top_arrow;

    protected override void Start()
    {
        if (!BeginFlight())
        {
            onDestroy();
            return;
        }
        UpdateR();
        InvokeRepeating(nameof(UpdateR), 0.05f, 0.05f);
    }

    /// <summary>The 0.05 s tick.</summary>
    public void UpdateR() => ArrowTick(twist);

    public override void Move() => StepArc(Time.fixedDeltaTime, ref speed, CurrentAim);

    public override void isFallingNoTarget()
    {
        Invoke(nameof(onDestroy), 0.05f);
        SetBodyStatic();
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
        if (top_arrow!.GetComponent<Arrow_Dame>() is { } part) part.headShot = enableHeadShot;
        top_arrow.SetActive(true);
    }

    protected override void PlaceArrowPartical()
    {
        float? health = TargetHealth();
        if (health is > 0) ShowOnTarget();
        else if (health is null)
        {
            Destroy(_partical);
            _partical = null;
        }
    }

    /// <summary>Removes the projectile, and its impact particle when that was never shown.</summary>
    public override void onDestroy()
    {
        if (_partical && !_particalShown) Destroy(_partical);
        EffectPool.End(gameObject);
    }

    public void ResetFrom(Component original)
    {
        var o = (Parabol)original;
        ResetShotFrom(o);
        TimeFreeze = 0f;
        twist = o.twist;
        top_arrow = EffectPool.Counterpart(o.top_arrow, o, this);
    }
}
