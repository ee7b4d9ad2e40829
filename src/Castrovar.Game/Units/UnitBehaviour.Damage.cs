namespace Castrovar.Game;

public abstract partial class UnitBehaviour
{
    /// <summary>Animator "Change" of the stun.</summary>
    protected virtual int StunChange => 5;
    /// <summary>Whether head-shot and kill-shot signs are tinted red.</summary>
    protected virtual bool TintShotSigns => true;
    /// <summary>Seconds after which a unit whose death plays no closing animation event is removed anyway.</summary>
    protected const float DeadRemovalDelay = 3f;

    /// <summary>The look of a death kind: its "Change" and effect, and whether the effect appears at <see cref="BloodPos"/>; false for a kind without animation.</summary>
    protected virtual bool DeathLook(int endType, out int change, out GameObject? effect, out bool atBloodPos)
    {
        atBloodPos = false;
        switch (endType)
        {
            case 0: change = 3; effect = BloodEffect; atBloodPos = true; return true;
            case 1: change = 4; effect = fireEnd; return true;
            case 2: change = 7; effect = BloodCriticalDeathEffect; return true;
            case 3: change = 8; effect = VanishEffect; return true;
            default: change = 0; effect = null; return false;
        }
    }

    /// <summary>Rescales the health bar to current over full health.</summary>
    protected void UpdateBar()
    {
        if (!slider || maxHealP <= 0) return;
        var sc = slider!.localScale;
        slider.localScale = new Vector3(Math.Max(0f, currentHealP) / maxHealP, sc.Y, sc.Z);
    }

    protected Vector3 BloodAt => BloodPos ? BloodPos!.position : transform.position;

    /// <summary>A blow or hit: the armour roll lowers it, a result of 0 or less is a miss; a stun when asked; death of kind <paramref name="type"/>.</summary>
    public virtual void TakeDame(int _dame, int type, bool stun)
    {
        if (currentHealP <= 0) { if (!isDeadP) Die(type); return; }
        if (isDeadP) return;
        int damage = _dame - Roll(0, armor);
        if (damage <= 0) MissEvent();
        currentHealP -= Math.Max(damage, 0);
        HitTaken();
        if (currentHealP > 0)
        {
            UpdateBar();
            if (stun && !StunnedP) Stun();
        }
        else Die(type);
    }

    /// <summary>After the health of a hit has been taken: a blood-hit effect when the template has one.</summary>
    protected virtual void HitTaken()
    {
        if (BloodHitEffect) EffectPool.Spawn(BloodHitEffect!, transform.position);
    }

    /// <summary>Damage without armour roll, miss or stun (poison).</summary>
    public virtual void TakeDirectDame(int _dame)
    {
        if (isDeadP) return;
        if (currentHealP > 0)
        {
            currentHealP -= _dame;
            if (currentHealP > 0) UpdateBar();
            else Die(0);
        }
        else Die(0);
    }

    private GameObject? ShowSign(string path)
    {
        var template = Resources.Load(path);
        if (template is null) return null;
        var at = BattleEventPos ? BattleEventPos!.position : transform.position;
        var sign = Instantiate(template, at);
        sign.GetComponent<UIFader>()?.FadeIn();
        return sign;
    }

    private static void Tint(GameObject? sign)
    {
        if (sign is null || sign.transform.childCount == 0) return;
        if (sign.transform.GetChild(0).GetComponent<SpriteRenderer>() is { } sprite) sprite.color = new Color(1f, 0f, 0f, 1f);
    }

    /// <summary>The miss sign; red over a defender.</summary>
    public void MissEvent()
    {
        var sign = ShowSign("SpecialBattleEvents/MissEffect");
        if (defenseModeP) Tint(sign);
    }

    public void CriticEvent() => ShowSign("SpecialBattleEvents/CriticEffect");

    public void HeadShotEvent()
    {
        if (SoundTower._instance) SoundTower._instance!.HeadShotSound();
        var sign = ShowSign("SpecialBattleEvents/HeadShotEffect");
        if (TintShotSigns) Tint(sign);
    }

    public void KillShotEvent()
    {
        if (SoundTower._instance) SoundTower._instance!.KillShotSound();
        var sign = ShowSign("SpecialBattleEvents/KillShotEffect");
        if (TintShotSigns) Tint(sign);
    }

    public void Stun()
    {
        StunnedP = true;
        SetChange(StunChange);
        if (StunEffect) StunEffect!.SetActive(true);
        Invoke(nameof(EndStun), StunTime);
    }

    public void EndStun()
    {
        if (StunEffect) StunEffect!.SetActive(false);
        StunnedP = false;
    }

    /// <summary>Held in a trap for <paramref name="TrapTime"/> seconds.</summary>
    public void Trap(float TrapTime)
    {
        if (isDeadP) return;
        StunnedP = true;
        SetChange(100);
        Invoke(nameof(EndTrap), TrapTime);
    }

    public void EndTrap() => StunnedP = false;

    public void PoisonDame() { if (PoisonEffect) PoisonEffect!.SetActive(true); }

    public void EndPoisonDame() { if (PoisonEffect) PoisonEffect!.SetActive(false); }

    /// <summary>Heals by <paramref name="cant"/>, never above full health; a unit at 0 or below is not healed.</summary>
    public virtual void RegendCircle(float cant)
    {
        if (isDeadP) return;
        if (currentHealP > 0 && currentHealP < maxHealP) currentHealP = Math.Min(currentHealP + cant, maxHealP);
        else if (currentHealP >= maxHealP) currentHealP = maxHealP;
        UpdateBar();
        if (HealEffect && !HealEffect!.activeSelf)
        {
            HealEffect.SetActive(true);
            Invoke(nameof(DisableHealEffect), 2f);
        }
    }

    public void DisableHealEffect() { if (HealEffect) HealEffect!.SetActive(false); }

    /// <summary>Dies by a kind: 0 blood, 1 fire, 2 critical, 3 vanish. A kind the class has no animation for still removes the unit.</summary>
    public virtual void Die(int endType)
    {
        if (isDeadP) return;
        _anim.SetSpeed(1f);
        if (DeathLook(endType, out int change, out var effect, out bool atBlood))
        {
            SetChange(change);
            if (effect) EffectPool.Spawn(effect!, atBlood ? BloodAt : transform.position);
            // Without an animator no closing event will come.
            if (!_anim.HasAnimator) Destroy(gameObject, DeadRemovalDelay);
        }
        else Destroy(gameObject, 0.5f);
        var bar = transform.Find("HealBar");
        if (bar) bar!.gameObject.SetActive(false);
        isDeadP = true;
        targetInter = null;
    }

    /// <summary>End of an attack animation.</summary>
    public void EndAnim() { if (!isDeadP) SetChange(0); }

    public void EndAnimDead() => Destroy(gameObject, 0.5f);

    public virtual void EndAnimDeadFire()
    {
        if (AshesEffect) EffectPool.Spawn(AshesEffect!, BloodAt);
        Destroy(gameObject, 0.1f);
    }

    public virtual void EndAnimDeadCritical()
    {
        if (WasteEffect) EffectPool.Spawn(WasteEffect!, BloodAt);
        Destroy(gameObject, 0.1f);
    }

    public void EndAnimVanish() => Destroy(gameObject, 0.1f);
}
