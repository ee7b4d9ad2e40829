using System.Globalization;

namespace Castrovar.Game;

// Health at set-up, the three attacks, damage intake, battle signs, death and gold.
public partial class EnemyController
{
    internal const string EventBossDefault = "0-0|0|0|0-0-0";

    private void SetUpHealth()
    {
        bool infinite = Manager._instance && Manager._instance!.infinite;
        if (Boss && !infinite && !EventBoss)
        {
            maxHeal = maxHealConquest;
            currentHeal = maxHeal;
        }
        else if (EventBoss)
        {
            maxHeal = GetEventBossHealth(true);
            Dame += SaveManager.GetInt("InfiniteLevel", 1) / 50 + WorldAdvance() / 10;
            if (AttackEffect && AttackEffect!.GetComponent<AttackEffectEnemy>() is { } area) area.Damage = Dame;
            currentHeal = GetEventBossHealth(false);
        }
        else currentHeal = maxHeal;
    }

    /// <summary>The event boss's full (<paramref name="max"/>) or current health from its event record.</summary>
    public float GetEventBossHealth(bool max)
    {
        if (EventID == 1)
        {
            var f = Fields("EventBoss1Data");
            return ParseFloat(max ? f[1] : f[2]);
        }
        var g = Fields("EventBoss2Data");
        int stage = int.TryParse(g[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 0;
        // A stage outside the table is a data error; the nearest stage keeps the battle playable.
        stage = Math.Clamp(stage, 0, EventBoss2Mul.Length - 1);
        return ParseFloat(g[2]) * EventBoss2Mul[stage];
    }

    private static string[] Fields(string key)
    {
        var f = SaveManager.GetString(key, EventBossDefault).Split('|');
        if (f.Length >= 4) return f;
        var padded = new[] { "0", "0", "0", "0" };
        Array.Copy(f, padded, f.Length);
        return padded;
    }

    /// <summary>The damage of one hit on a unit: doubled on a group behind the worlds opened; a random share for non-bosses.</summary>
    public int CheckPrevUnit(EnemyLogic unit)
    {
        int m = Dame;
        if (unit.IDGroup > 0 && unit.IDGroup + 1 < worldAdvance) m *= 2;
        if (Boss || EventBoss) return m;
        return Random.Range(m / 2, m);
    }

    private void FaceTarget()
    {
        if (_KnightToFight) CheckFlip(_KnightToFight!.transform.position);
    }

    /// <summary>The melee strike; its hit lands 0.5 s later.</summary>
    public void AttackKnight()
    {
        _anim.SetSpeed(1);
        int change = 4;
        if (Boss && GlobalDame && Random.Range(0, GlobalDameChance) == 0) change = 8;
        SetChange(change);
        // The area strike is delivered by its animation's event; without an animator it lands at once.
        if (change == 8 && !_anim.HasAnimator) EndAnimAttackGlobal();
        Invoke(nameof(GiveDame), 0.5f);
        if (SoundTower._instance) SoundTower._instance!.KnightFight();
        FaceTarget();
    }

    /// <summary>The melee hit, when the target is still within reach.</summary>
    public void GiveDame()
    {
        if (_KnightToFight && GetDistanceToTarget() <= 0.2f)
        {
            var target = _KnightToFight!;
            float? health = null;
            if (target.GetComponent<EnemyLogic>() is { } unit)
            {
                int damage = CheckPrevUnit(unit);
                bool stun = Stun && Random.Range(0f, 10f) < StunPerc;
                unit.TakeDame(damage, 0, stun);
                health = unit.currentHeal;
            }
            else if (target.GetComponent<Door>() is { } door) { door.TakeDame(Dame); health = door.currentHeal; }
            else if (target.GetComponent<Wonder>() is { } wonder) { wonder.TakeDame(Dame); health = wonder.currentHeal; }
            else if (target.GetComponent<ArcherTower>() is { } tower) { tower.TakeDame(Dame); health = tower.currentHeal; }
            if (health <= 0)
            {
                _KnightToFight = null;
                StartAttack = false;
                FindKnight();
            }
        }
        CancelInvoke(nameof(GiveDame));
    }

    /// <summary>The shot of a shooter, or the start of a caster's volley.</summary>
    public void ShootKnight()
    {
        FaceTarget();
        var pos = transform.position;
        if (isRange)
        {
            Vector3 from;
            if (complexShoot && _KnightToFight && MathF.Abs(_KnightToFight!.transform.position.X - pos.X) <= 0.3f)
            {
                _anim.SetSpeed(1);
                SetChange(9);
                from = new Vector3(pos.X, pos.Y + ArrowPositionY + 0.2f, pos.Z);
            }
            else
            {
                _anim.SetSpeed(1);
                SetChange(5);
                from = new Vector3(pos.X + (FacingLeft ? -ArrowPositionX : ArrowPositionX), pos.Y + ArrowPositionY, pos.Z);
            }
            if (_KnightToFight)
            {
                var target = _KnightToFight!;
                var unit = target.GetComponent<EnemyLogic>();
                int damage = unit is not null ? CheckPrevUnit(unit) : Dame;
                if (ActiveArrow)
                {
                    var arrow = EffectPool.Spawn(ActiveArrow!, from);
                    if (arrow.GetComponent<Parabol>() is { } shot)
                    {
                        shot.target = target;
                        shot.Dame = damage;
                        shot.maxLaunch = getminSpeed();
                    }
                }
                unit?.SetObjectiveRelative(gameObject);
                if (SoundTower._instance) SoundTower._instance!.ShootArrow();
            }
        }
        else if (GlobalAttack)
        {
            _anim.SetSpeed(1);
            SetChange(10);
            Invoke(nameof(DelayAttackGlobal2), 1f);
        }
    }

    /// <summary>The volley falls where the target stands now.</summary>
    public void DelayAttackGlobal2()
    {
        if (!_KnightToFight) return;
        if (GlobalAttackEffect) GlobalAttackEffect!.transform.position = _KnightToFight!.transform.position;
        if (GlobalAttackSpawner && GlobalAttackSpawner!.GetComponent<ArrowSpawner>() is { } spawner)
        {
            spawner.ShotZone = GlobalAttackEffect;
            spawner.Shoot();
        }
        GlobalAttack = false;
    }

    /// <summary>The smallest launch speed, in steps of <see cref="searchvalue"/> from 0.1, that reaches the target.</summary>
    public float getminSpeed()
    {
        float v = 0.1f;
        if (!_KnightToFight) return v;
        var d = _KnightToFight!.transform.position - transform.position;
        if (d.X == 0) return v;
        float step = searchvalue > 0 && float.IsFinite(searchvalue) ? searchvalue : 0.1f;
        // The reach grows with the speed, so the search ends; the bound guards against a target beyond all reason.
        for (int i = 0; i < 100000 && !moreSpeed(v, d.X, d.Y); i++) v += step;
        return v;
    }

    /// <summary>Whether a launch at speed <paramref name="v"/> and <see cref="FireAngle"/> can reach the offset (dx, dy).</summary>
    public bool moreSpeed(float v, float dx, float dy)
    {
        const double g = 9.8;
        double v2 = (double)v * v;
        double root = Math.Sqrt(v2 * v2 - g * (g * dx * dx + 2 * dy * v2));
        double theta = FireAngle - Math.Atan((v2 + root) / (Math.Abs(dx) * g));
        return !double.IsNaN(v * Math.Sin(theta)) && !double.IsNaN(v * Math.Cos(theta));
    }

    public void EnableGlobalAttackState()
    {
        if (isGlobalAttack) GlobalAttack = Random.Range(0f, 10f) < GlobalAttackChance;
    }

    // ---- damage intake ----

    /// <summary>Physical damage: ignored before the enemy is on the battlefield, nothing during a dodge, less armour unless <paramref name="avoidArmor"/>.</summary>
    public void TakeDamePhysic(int dame, bool avoidArmor, bool enableEffect)
    {
        if (!onLevel) return;
        int damage = enableDodge ? 0 : avoidArmor ? dame : Math.Max(0, dame - Armor);
        if (currentHeal > 0)
        {
            if (damage <= 0) Miss();
            currentHeal -= damage;
            if (EventBoss && EventID == 1)
            {
                var f = Fields("EventBoss1Data");
                SaveManager.SetString("EventBoss1Data", f[0] + "|" + f[1] + "|" + currentHeal.ToString(CultureInfo.InvariantCulture) + "|" + f[3]);
            }
            bool heavy = damage >= maxHeal / 1.5f;
            if (BloodHitEffect)
            {
                var blood = EffectPool.Spawn(BloodHitEffect!, transform.position);
                if (heavy) blood.transform.localScale *= 1.5f;
            }
            if (currentHeal > 0)
            {
                SetBar(currentHeal / maxHeal);
                return;
            }
            if (heavy && !enableEffect) Critic();
            SetBar(0);
        }
        Die();
    }

    private void SetBar(float fraction)
    {
        if (slider is null) return;
        var s = slider.localScale;
        s.X = fraction;
        slider.localScale = s;
    }

    public void HeadShot() => ShowSign("SpecialBattleEvents/HeadShotEffect", false);

    public void KillShot() => ShowSign("SpecialBattleEvents/KillShotEffect", false);

    public void Miss() => ShowSign("SpecialBattleEvents/MissEffect", true);

    public void Critic() => ShowSign("SpecialBattleEvents/CriticEffect", false);

    private void ShowSign(string path, bool red)
    {
        var template = Resources.Load(path);
        if (template is null) return;
        var at = BattleEventPos ? BattleEventPos!.position : transform.position;
        var sign = Instantiate(template, at);
        if (red && sign.transform.childCount > 0 && sign.transform.GetChild(0).GetComponent<SpriteRenderer>() is { } sprite)
            sprite.color = new Color(1f, 0f, 0f, 1f);
        sign.GetComponent<UIFader>()?.FadeIn();
    }

    // ---- death ----

    public void Die()
    {
        if (isDead) return;
        _anim.SetSpeed(1);
        SetChange(6);
        isDead = true;
        if (slider?.parent is { } bar) bar.gameObject.SetActive(false);
        if (BloodEffect) EffectPool.Spawn(BloodEffect!, BloodPos ? BloodPos!.position : transform.position);
        RewardGold();
        // The death animation removes the enemy through its events; without an animator nothing would.
        if (!_anim.HasAnimator) EndAnimDead();
    }

    /// <summary>Shows the gold floating text and adds the gold to "StarFree" at once.</summary>
    public void RewardGold()
    {
        if (GoldO)
        {
            var text = Instantiate(GoldO!, GoldPos ? GoldPos!.position : transform.position);
            var shown = gold.ToString(CultureInfo.InvariantCulture);
            if (text.GetComponentInChildren<TextMesh>(true) is { } label) label.text = shown;
            else if (text.GetComponentInChildren<Text>(true) is { } uiLabel) uiLabel.text = shown;
            text.GetComponent<UIFader>()?.FadeIn();
        }
        SaveManager.SetInt("StarFree", SaveManager.GetInt("StarFree", 0) + gold);
    }

    // ---- animation events ----

    public void EndAnimAttackGlobal()
    {
        if (AttackEffect) AttackEffect!.SetActive(true);
    }

    public void EndShootAnim()
    {
        if (!isDead) SetChange(10);
    }

    public void EndAnimDead() => Destroy(gameObject, 1f);

    public void DestroyEnemy() => Destroy(gameObject, 0.1f);
}
