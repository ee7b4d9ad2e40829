/*
 * Runs a wall archer as two loops that share targetInter and isAttacking. A repeating search
 * refreshes ListEnemy, claims enemies and picks a target; Update turns the archer towards that
 * target and calls AttackEnemy. AttackEnemy stops the search and starts a timer of coldown
 * seconds, after which setISAttackingfalse ends the attack and starts the search again. Set
 * defenseMode before Start, because it chooses which search is scheduled.
 */
namespace Castrovar.Game;

/// <summary>
/// An archer on the castle wall: lists the enemies in range, claims them, aims at the nearest and, at its attack
/// animation's release frame (<see cref="MakeArrow"/>), fires a pooled arrow. In defence mode it shoots at the
/// attacking player's units instead.
/// </summary>
public partial class ArcherWall : Behaviour
{
    public int dame;
    public float coldown = 1f;
    [NonSerialized] public Animator? _anim;
    [NonSerialized] public List<GameObject> ListEnemy = new();
    public float radius;
    [NonSerialized] public bool defenseMode;
    [NonSerialized] public bool isAttacking;
    public int cantEnemies = 2;
    [NonSerialized] public GameObject? targetInter;
    [NonSerialized] public GameObject?[] ListEnemyCapted = Array.Empty<GameObject?>();

    public const string FinalController = "WallGate/archerWallFinal";

    public GameObject? target { get => targetInter; set => targetInter = value; }
    public GameObject?[] enemiesCapted { get => ListEnemyCapted; set => ListEnemyCapted = value; }

    /// <summary>
    /// Timers are started and cancelled by this name, so defenseMode must not change while a search
    /// is scheduled; CancelInvoke would then look for the other method.
    /// </summary>
    private string SearchMethod => defenseMode ? nameof(UpdateTargetM) : nameof(UpdateTarget);

    protected override void Awake()
    {
        float k = Manager._instance ? Manager._instance!.scaleCofficient : 1f;
        transform.localScale *= k;
        _anim = GetComponent<Animator>();
    }

    protected override void Start() => InvokeRepeating(SearchMethod, 0f, 0.5f);

    public void UpgradeProperty_Soldier(int damage, float range, int unit)
    {
        dame = damage;
        radius = range;
        if (unit >= 7 && _anim) _anim!.SetController(FinalController);
    }

    private static float Dist(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>Target search against the enemies (tag "Enemy").</summary>
    public void UpdateTarget() => Search(false);

    /// <summary>Target search against the attacking player's units (tag "EnemyM").</summary>
    public void UpdateTargetM() => Search(true);

    private void Search(bool units)
    {
        if (Manager.isFinishing) return;
        var here = transform.position;
        foreach (var go in GameObject.TaggedNow(units ? "EnemyM" : "Enemy"))
        {
            bool inRange = false;
            if (units)
            {
                if (go.GetComponent<EnemyLogic>() is { } u) inRange = Dist(go.transform.position, here) <= radius && u.currentHeal > 0;
            }
            else if (go.GetComponent<EnemyController>() is { } e)
                inRange = Dist(go.transform.position, here) <= radius && e.currentHeal > 0;
            if (inRange) { if (!ListEnemy.Contains(go)) ListEnemy.Add(go); }
            else ListEnemy.Remove(go);
        }
        // Drops entries destroyed since they were listed; the loop above judges just the objects
        // that the tag lookup returns.
        ListEnemy.RemoveAll(static g => !g);
        if (ListEnemy.Count == 0 || !ListEnemy[0]) return;

        // Claims are rebuilt on each search from the first cantEnemies entries, in the order they
        // came into range, not by distance. With cantEnemies 2 and five enemies listed, entries 0
        // and 1 are tried, and a refused one leaves its slot null.
        ListEnemyCapted = new GameObject?[cantEnemies];
        for (int i = 0; i < cantEnemies && i < ListEnemy.Count; i++)
        {
            var go = ListEnemy[i];
            if (!go) continue;
            if (units) { if (IsFree(go.GetComponent<EnemyLogic>())) ListEnemyCapted[i] = go; }
            else if (go.GetComponent<EnemyController>() is { } e) Claim(e, i);
        }

        if (targetInter) return;

        GameObject? nearest = null;
        float best = float.MaxValue;
        foreach (var go in ListEnemy)
        {
            if (!go) continue;
            float d = Dist(go.transform.position, here);
            // The strict test matches the one in Update: an enemy exactly at radius is listed but
            // not aimed at. With radius 3 and enemies at 2.5 and 1.2, the one at 1.2 wins.
            if (d < radius && d < best) { best = d; nearest = go; }
        }
        if (nearest is null) return;
        if (units)
        {
            targetInter = nearest;
            return;
        }
        var enemy = nearest.GetComponent<EnemyController>()!;
        // The nearest enemy is marked even if it got no claim slot, but an earlier mark is kept.
        // Until its onLevel is true it does not become the target, and the next search tries
        // again.
        if (!enemy._KnightToFight) enemy._KnightToFight = gameObject;
        if (enemy.onLevel) targetInter = nearest;
    }

    private static bool IsFree(EnemyLogic? unit) => unit is not null && (unit.target is null || !unit.target || unit.target.GetComponent<EnemyLogic>() is null);

    /// <summary>
    /// An enemy already fighting a unit with EnemyLogic is left out. One marked by something else
    /// still takes a slot here, but its mark is not overwritten.
    /// </summary>
    private void Claim(EnemyController e, int index)
    {
        var k = e._KnightToFight;
        if (k && k!.GetComponent<EnemyLogic>() is not null) return;
        ListEnemyCapted[index] = e.gameObject;
        if (!k) e._KnightToFight = gameObject;
    }

    protected override void Update()
    {
        if (Manager.isFinishing) return;
        if (!targetInter)
        {
            isAttacking = false;
            SetChange(0);
            return;
        }
        var here = transform.position;
        var there = targetInter!.transform.position;
        if (Dist(there, here) < radius)
        {
            var s = transform.localScale;
            float x = MathF.Abs(s.X);
            // The sign of the X scale sets the facing, and Abs keeps the size: at scale 0.8, a
            // target to the left gives -0.8.
            transform.localScale = new Vector3(there.X >= here.X ? x : -x, s.Y, s.Z);
            AttackEnemy();
        }
    }

    public void AttackEnemy()
    {
        if (isAttacking) return;
        isAttacking = true;
        if (SoundTower._instance) SoundTower._instance!.KnightFight();
        SetChange(2);
        if (_anim) _anim!.Play(_anim.CurrentStateName, 0, 0f);
        CancelInvoke(nameof(setISAttackingfalse));
        Invoke(nameof(setISAttackingfalse), coldown);
        // The search rests during the cooldown; setISAttackingfalse must run to start it again.
        CancelInvoke(SearchMethod);
    }

    public void setISAttackingfalse()
    {
        // The second test matters when the target vanished during the cooldown: Update has then
        // already cleared isAttacking, and without it the cancelled search would not resume. The
        // search now repeats every 0.1 s instead of 0.5 s.
        if (isAttacking || !targetInter)
        {
            isAttacking = false;
            SetChange(0);
            CancelInvoke(nameof(setISAttackingfalse));
            CancelInvoke(SearchMethod);
            InvokeRepeating(SearchMethod, 0f, 0.1f);
        }
        SetChange(0);
    }

    /// <summary>The release frame of the attack: one arrow from the shared pool.</summary>
    public void MakeArrow()
    {
        var pool = ObjectPool.SharedInstance;
        if (!pool) return;
        var arrow = pool!.GetPooledObject();
        if (arrow is null) return;
        arrow.transform.position = transform.position + new Vector3(0, 0.05f, 0);
        var shot = arrow.GetComponent<ParabolPool>();
        if (shot is null) return;
        // The upper bound is exclusive: dame 10 gives 0 to 19.
        shot.Dame = Random.Range(0, 2 * dame);
        // Returning before SetActive leaves the arrow inactive. Activation comes last so that the
        // arrow starts with its target and damage already set.
        if (!targetInter) return;
        shot.target = targetInter;
        shot.enableHeadShot = false;
        arrow.SetActive(true);
    }

    public void GoIdle() => SetChange(0);

    public void EndAnimDead() => Destroy(gameObject, 0.5f);

    private void SetChange(int v)
    {
        if (_anim) _anim!.SetInteger("Change", v);
    }
}
