/*
 * Runs a knight's fight from two loops. UpdateTarget, repeated every 0.2 s, keeps ListEnemy up to
 * date and picks a target, claiming a free ground enemy by writing the knight into its
 * _KnightToFight. Update acts on that target each frame: it closes in, strikes or throws, and
 * without a target it heals at the flag. AttackEnemy and Throw start an action and set
 * isAttacking, which blocks another until a delayed call clears it. A strike's damage is applied
 * separately by GiveDame.
 */
namespace Castrovar.Game;

/// <summary>
/// A field barracks' knight: waits at its rally point beside the flag, engages enemies that come within reach,
/// closes in on those within 0.5 and strikes them, regenerates at its rally point, throws nets or axes at fliers
/// with the barracks' abilities, and dies to be replaced by its barracks.
/// </summary>
public partial class KnightController : Behaviour
{
    public int dame = 10;
    public int armor;
    public float moveSpeed = 1f;
    public float maxHeal = 100f;
    [NonSerialized] private float _currentHeal;
    public float currentHeal { get => _currentHeal; set => _currentHeal = value; }
    public int timerespawn = 10;
    [NonSerialized] public Transform? slider;
    [NonSerialized] public GameObject? target;
    [NonSerialized] public Animator? _anim;
    /// <summary>
    /// While false, no targets are sought and CloseIn strikes from where it stands. Update sets it
    /// again once the knight is on its flag.
    /// </summary>
    [NonSerialized] public bool allowMove = true;
    [NonSerialized] private Vector3 _positionFlag;
    public Vector3 positionFlag { get => _positionFlag; set => _positionFlag = value; }
    [NonSerialized] public Barrack? _barrack;
    /// <summary>
    /// Enemies within reach, in the order they were noticed; the choices in UpdateTarget depend on
    /// that order.
    /// </summary>
    [NonSerialized] public List<GameObject> ListEnemy = new();
    public float radius = 1.5f;
    public float radiusFly = 2f;
    [NonSerialized] public bool isDead;
    [NonSerialized] public bool isAttacking;
    [NonSerialized] public float timeregend;
    [NonSerialized] public float supertimeregend;
    /// <summary>
    /// The ground enemy that GiveDame hurts. Choosing a flier changes target but leaves this as it
    /// was.
    /// </summary>
    [NonSerialized] public EnemyController? _target;
    /// <summary>
    /// Set within one UpdateTarget pass once a fallback target is picked; it stops a later entry
    /// from replacing that choice.
    /// </summary>
    [NonSerialized] public bool MustReturn;
    [NonSerialized] public float currentHealEnemy;
    [NonSerialized] public bool slowAbility;
    [NonSerialized] public bool throwAxeAbility;
    [NonSerialized] public bool doubleDamage;
    [NonSerialized] public bool armorAugmented;
    [NonSerialized] public bool healthRegenerated;
    [NonSerialized] public bool holyStrike;
    /// <summary>
    /// Rolled when a strike starts and used up when its damage is given.
    /// </summary>
    [NonSerialized] public bool holyStrikeDamage;
    public GameObject? slowWeapon;
    public GameObject? rangeWeapon;

    /// <summary>The last value given to the animator's "Change".</summary>
    public int Change { get; private set; }

    private bool Ranged => slowAbility || throwAxeAbility;

    protected override void Awake()
    {
        slider = transform.Find("HealBar")?.Find("slider");
        _anim = GetComponent<Animator>();
    }

    protected override void Start()
    {
        // Looks for enemies at once rather than after 0.2 s. This first search uses the radius
        // from before the upgrades.
        UpdateTarget();
        InvokeRepeating(nameof(UpdateTarget), 0.2f, 0.2f);
        var p = transform.parent;
        // The knight has to be a child of its barracks by now, or no respawn is requested when it
        // dies.
        _barrack = p ? p!.GetComponent<Barrack>() : null;
        UpgradeProperty();
        // Fills health even when no upgrade is stored; it must follow the upgrades, which raise
        // maxHeal.
        currentHeal = maxHeal;
    }

    /// <summary>
    /// A tenth rounded to a whole number, ties going to the even one: 25 gives 2 and 35 gives 4.
    /// </summary>
    private static int Tenth(float v) => (int)MathF.Round(v / 10f, MidpointRounding.ToEven);

    public void UpgradeProperty()
    {
        // Each stored upgrade compounds on the last: two of them take maxHeal from 100 to 110 to
        // 121, and timerespawn from 10 to 9 to 8.
        for (int k = 1; k <= 10; k++)
            if (SaveManager.GetInt("Barrackupgrade" + k, 0) == 1) Upgrade_Property_Data();
    }

    public void Upgrade_Property_Data()
    {
        maxHeal += Tenth(maxHeal);
        currentHeal = maxHeal;
        armor += Tenth(armor);
        dame += Tenth(dame);
        radius += Tenth(radius);
        timerespawn -= Tenth(timerespawn);
    }

    public void RemoveNull() => ListEnemy.RemoveAll(static g => !g);

    public void SetTarget(GameObject enemy)
    {
        target = enemy;
        if (enemy.GetComponent<EnemyController>() is { } e) _target = e;
    }

    /// <summary>
    /// True when the enemy is already claimed by this knight.
    /// </summary>
    public bool CheckEnemyToFight4Ever(GameObject knight, GameObject enemy) =>
        enemy && enemy.GetComponent<EnemyController>() is { } e && e._KnightToFight == knight;

    private static bool IsFree(EnemyController e) => !e._KnightToFight;

    private void Engage(EnemyController e)
    {
        // An unstopabble enemy is never claimed here, so it still counts as free for other
        // knights.
        if (!e.unstopabble) e._KnightToFight = gameObject;
    }

    public void UpdateTarget()
    {
        if (isDead || !allowMove) return;
        MustReturn = false;
        var here = transform.position;
        foreach (var go in GameObject.TaggedNow("Enemy"))
        {
            float d = PointerPress.Dist2D(here, go.transform.position);
            bool inReach = false;
            if (go.GetComponent<EnemyController>() is { } e)
            {
                currentHealEnemy = e.currentHeal;
                // Ground enemies are measured against radius, fliers against radiusFly. A flier
                // counts only if an ability can reach it: the net needs one that can still move,
                // the axe does not.
                inReach = e.currentHeal > 0 && d <= radius;
            }
            else if (go.GetComponent<FlyController>() is { } f && f.currentHeal > 0 && d <= radiusFly)
                inReach = (slowAbility && f.AllowMove) || throwAxeAbility;
            if (inReach) { if (!ListEnemy.Contains(go)) ListEnemy.Add(go); }
            else ListEnemy.Remove(go);
        }
        // Destroyed enemies no longer turn up in the tagged search, so the loop above cannot
        // remove them.
        RemoveNull();

        // An enemy already claimed wins over any new choice, so a fight is not dropped when others
        // come near.
        foreach (var go in ListEnemy)
            if (CheckEnemyToFight4Ever(gameObject, go)) { SetTarget(go); return; }

        int n = ListEnemy.Count;
        if (n == 1)
        {
            var go = ListEnemy[0];
            // A lone enemy is targeted even if another knight holds it, but claimed only if free.
            SetTarget(go);
            if (go.GetComponent<EnemyController>() is { } e && IsFree(e))
            {
                isAttacking = false;
                Engage(e);
            }
        }
        else if (n == 2)
        {
            // Takes the first free ground enemy, or a flier if the knight can throw, whichever
            // comes first in the list.
            for (int i = 0; i < 2; i++)
            {
                var go = ListEnemy[i];
                if (go.GetComponent<EnemyController>() is { } e)
                {
                    if (!IsFree(e)) continue;
                    Engage(e);
                    SetTarget(go);
                    break;
                }
                if (Ranged && go.GetComponent<FlyController>() is not null) { SetTarget(go); break; }
            }
            // Both are taken: help with the second one unless a target is already set.
            if (!target) SetTarget(ListEnemy[1]);
        }
        else if (n >= 3)
        {
            for (int i = 0; i < ListEnemy.Count; i++)
            {
                var go = ListEnemy[i];
                if (go.GetComponent<EnemyController>() is { } e)
                {
                    if (IsFree(e))
                    {
                        // A fallback was picked earlier in this pass, so this free enemy is left
                        // unclaimed until a later pass.
                        if (MustReturn) return;
                        Engage(e);
                        SetTarget(go);
                        return;
                    }
                    if (!target)
                    {
                        // No target yet and this enemy is taken: join a random fight among the
                        // first three, which exist because n is at least 3.
                        SetTarget(ListEnemy[Random.Range(0, 3)]);
                        MustReturn = true;
                    }
                    else if (!MustReturn && Ranged && ListEnemy[0].GetComponent<FlyController>() is not null)
                    {
                        SetTarget(ListEnemy[0]);
                        MustReturn = true;
                    }
                }
                else if (go.GetComponent<FlyController>() is not null)
                {
                    if (MustReturn) return;
                    SetTarget(go);
                    return;
                }
            }
        }
    }

    protected override void Update()
    {
        if (Manager.isFinishing || isDead) return;
        var here = transform.position;
        if (!target)
        {
            // Turns a reference to a destroyed object into a plain null.
            target = null;
            // Healing and idling need the exact rally position; even slightly off it, nothing more
            // happens this frame.
            if (here != _positionFlag) return;
            if (!isAttacking) SetChange(0);
            allowMove = true;
            RegendHeal();
            if (healthRegenerated) SuperRegendHeal();
            return;
        }
        if (here == _positionFlag) allowMove = true;
        var there = target!.transform.position;
        float d = PointerPress.Dist2D(here, there);
        // A knight without a throwing ability drops targets beyond 0.5, although UpdateTarget
        // notices them up to radius; a later pass may pick them again.
        if (d > 0.5f && !Ranged) { target = null; return; }
        // Must come before CloseIn, which reads the facing to decide which side of the enemy to
        // stand on.
        CheckFlipWith(target);
        var flyer = target.GetComponent<FlyController>();
        if (d <= 0.5f && (!Ranged || flyer is null)) CloseIn(there);
        else if (flyer is not null && Ranged)
        {
            // A flier that can still move gets the net first; otherwise an axe is thrown.
            if (flyer.AllowMove && slowAbility) SlowEnemy();
            else AttackEnemyFly();
        }
    }

    private void CloseIn(Vector3 there)
    {
        float sx = transform.localScale.X;
        if (sx == 0) return;
        bool right = sx > 0;
        // The spot 0.2 short of the enemy on the knight's side: facing right at an enemy at x 3,
        // it is x 2.8.
        var contact = there + new Vector3(right ? -0.2f : 0.2f, 0, 0);
        var here = transform.position;
        float limX = right ? 0.2f : 0.25f, limY = right ? 0.05f : 0.1f;
        // Strikes on the spot, when not allowed to move, or inside a small box around the enemy
        // that is slightly larger when facing left.
        if (here == contact || !allowMove || (MathF.Abs(here.X - there.X) <= limX && MathF.Abs(here.Y - there.Y) <= limY))
        {
            AttackEnemy();
            return;
        }
        // No steps during a strike, so the walking animation does not cut it off.
        if (isAttacking) return;
        var next = PointerPress.MoveTowards(here, contact, moveSpeed * Time.deltaTime);
        transform.position = new Vector3(next.X, next.Y, 0);
        SetChange(1);
    }

    public void AttackEnemy()
    {
        // Fliers have no EnemyController and so are not struck here; they are met by Throw.
        if (isAttacking || !target || target!.GetComponent<EnemyController>() is not { } e) return;
        float r = Random.Range(-1f, 1f);
        // True for about half of the strikes. It is stored even without holyStrike, and GiveDame
        // checks both.
        holyStrikeDamage = r > 0;
        isAttacking = true;
        if (SoundTower._instance) SoundTower._instance!.KnightFight();
        if (!e.StartAttack) e.StartAttack = true;
        SetChange(holyStrike && r > 0 ? 5 : 2);
        // Frees the knight for its next action after 1 s, which sets the pace of its strikes.
        Invoke(nameof(setISAttackingfalse), 1f);
    }

    public void GiveDame()
    {
        if (!_target) return;
        int amount = dame;
        // Doubling takes precedence over the holy strike. With dame 10 a holy strike deals 20 or
        // 30, chosen by a second roll.
        if (doubleDamage) amount = 2 * dame;
        else if (holyStrike && holyStrikeDamage)
        {
            amount = Random.Range(-1f, 1f) > 0 ? 2 * dame : 3 * dame;
            holyStrikeDamage = false;
        }
        _target!.TakeDamePhysic(amount, false, false);
        // Both references are cleared so that the next search starts fresh instead of holding on
        // to a beaten enemy.
        if (_target.currentHeal <= 0)
        {
            target = null;
            _target = null;
        }
    }

    public void AreaHolyDame()
    {
        var p = transform.position;
        // Hits ground enemies within 0.2 with plain dame; neither doubling nor the holy roll
        // applies.
        foreach (var c in Physics2D.OverlapCircleAll(new Vector2(p.X, p.Y), 0.2f))
            if (c.gameObject.GetComponent<EnemyController>() is { } e) e.TakeDamePhysic(dame, false, false);
    }

    public void SlowEnemy() => Throw(true);

    public void AttackEnemyFly() => Throw(false);

    private void Throw(bool net)
    {
        if (isAttacking) return;
        isAttacking = true;
        if (SoundTower._instance) SoundTower._instance!.KnightFight();
        SetChange(5);
        Invoke(nameof(setISAttackingfalse), 1f);
        if (net) MakeNet(transform);
        else MakeAxe(transform);
    }

    public void MakeNet(Transform pos) => MakeWeapon(slowWeapon, pos, 0);

    /// <summary>
    /// Whole-number division: dame 10 gives an axe 2 damage, and anything below 4 gives 0.
    /// </summary>
    public void MakeAxe(Transform pos) => MakeWeapon(rangeWeapon, pos, dame / 4);

    private void MakeWeapon(GameObject? template, Transform pos, int damage)
    {
        if (!template) return;
        var go = Instantiate(template!, pos.position);
        var shot = go.GetComponent<Parabol>();
        if (shot is not null) shot.Dame = damage;
        // With nobody in reach the new weapon is removed before it gets a target.
        if (ListEnemy.Count == 0) { Destroy(go); return; }
        if (!target && ListEnemy[0]) target = ListEnemy[0];
        SetChange(5);
        if (shot is not null) shot.target = target;
    }

    public void setISAttackingfalse()
    {
        isAttacking = false;
        SetChange(0);
    }

    public void RegendHeal() => Regenerate(ref timeregend, 3f, 4f, false);

    public void SuperRegendHeal() => Regenerate(ref supertimeregend, 10f, 10f, true);

    private void Regenerate(ref float counter, float delay, float rate, bool showIt)
    {
        // The counter goes back to 0 only at full health, so once the delay has passed, healing
        // goes on each frame at rate points per second.
        counter += Time.deltaTime;
        if (counter < delay) return;
        // A knight at zero health or below is not healed back.
        if (currentHeal > 0 && currentHeal < maxHeal)
        {
            currentHeal += rate * Time.deltaTime;
            if (currentHeal > maxHeal) currentHeal = maxHeal;
            PointerPress.SetFill(slider, currentHeal / maxHeal);
            if (showIt) SetChange(6);
        }
        else if (currentHeal >= maxHeal)
        {
            currentHeal = maxHeal;
            counter = 0;
        }
    }

    public void CheckFlipWith(GameObject? enemy)
    {
        if (!enemy) return;
        var s = transform.localScale;
        float ex = enemy!.transform.position.X, x = transform.position.X;
        // Turns when facing away from the enemy; an equal x counts as the enemy being on the
        // right.
        if ((x <= ex && s.X < 0) || (x > ex && s.X > 0))
        {
            transform.localScale = new Vector3(-s.X, s.Y, s.Z);
            var holder = slider ? slider!.parent : null;
            if (holder)
            {
                var h = holder!.localScale;
                // Mirroring the bar's holder a second time cancels the knight's flip, so the bar
                // keeps filling in the same direction.
                holder.localScale = new Vector3(-h.X, h.Y, h.Z);
            }
        }
    }

    public void TakeDame(int _dame)
    {
        if (currentHeal > 0)
        {
            // Armour comes off each hit, twice over when augmented: a hit of 30 against armour 4
            // costs 26, or 22.
            currentHeal -= _dame - (armorAugmented ? 2 * armor : armor);
            if (currentHeal > 0)
            {
                PointerPress.SetFill(slider, currentHeal / maxHeal);
                return;
            }
            PointerPress.SetFill(slider, 0);
        }
        Die();
    }

    public void Die()
    {
        // Stops Update and UpdateTarget during the second in which the body remains.
        isDead = true;
        if (_barrack) _barrack!.StartRespawn(timerespawn);
        SetChange(3);
        Destroy(gameObject, 1f);
    }

    private void SetChange(int v)
    {
        // Recorded even without an animator, so Change can be read either way.
        Change = v;
        if (_anim) _anim!.SetInteger("Change", v);
    }
}
