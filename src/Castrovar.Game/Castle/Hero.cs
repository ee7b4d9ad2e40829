/*
 * Splits the work between a search repeated every 0.2 s, which keeps ListEnemy and picks the
 * target, and Update, which each frame walks home, closes in, shoots or regenerates according to
 * that target. AttackEnemy and Shoot only roll an animation number or a self-heal behind a
 * cooldown lock; damage and arrows come from GiveDame, InstanceArrow and InstacnceGreenArrow,
 * which those two do not call. A strike hurts through _target, the target's EnemyController, so
 * SetTarget has to run before it.
 */
namespace Castrovar.Game;

/// <summary>
/// The hero: a strong fighter guarding the spot where it starts, melee (engages and strikes like a knight) or ranged
/// (shoots ground and flying enemies, strikes only those very close). It regenerates on its spot and heals itself
/// now and then in a fight; a tap opens its info panel.
/// </summary>
public partial class Hero : Behaviour
{
    public int dame = 20;
    public int armor;
    public float moveSpeed = 1f;
    public float maxHeal = 300f;
    [NonSerialized] public float currentHeal;
    public int timerespawn = 20;
    [NonSerialized] public Transform? slider;
    public float coldown = 1f;
    [NonSerialized] public GameObject? target;
    [NonSerialized] public Animator? _anim;
    [NonSerialized] private Vector3 _positionFlag;
    /// <summary>
    /// The post the hero returns to. Arrival is an exact compare that includes z, and WalkHome
    /// writes z 0, so a new post needs z 0.
    /// </summary>
    public Vector3 positionFlag { get => _positionFlag; set => _positionFlag = value; }
    [NonSerialized] public List<GameObject> ListEnemy = new();
    public GameObject? _click;
    public float radius = 1.5f;
    [NonSerialized] public bool isDead;
    [NonSerialized] public EnemyController? _target;
    [NonSerialized] public bool isAttacking;
    /// <summary>
    /// While false, both searches pause and Update walks the hero home; standing exactly on
    /// positionFlag sets it true again.
    /// </summary>
    [NonSerialized] public bool allowMove = true;
    [NonSerialized] public float timeregend;
    [NonSerialized] public bool MustReturn;
    [NonSerialized] public EnemyController? _enemycode;
    [NonSerialized] public bool waclick;
    [NonSerialized] public GameObject? click;
    [NonSerialized] public Canvas? _canvas;
    [NonSerialized] public bool isShooting;
    public bool isRange;
    public Transform? Pos_arrow;

    public int Change { get; private set; }

    /// <summary>
    /// InvokeRepeating finds the method by this name, so both searches must stay callable without
    /// arguments.
    /// </summary>
    private string Search => isRange ? nameof(UpdateTarget2) : nameof(UpdateTarget);

    protected override void Start()
    {
        var info = GameObject.Find("Canvas_Info");
        _canvas = info ? info!.GetComponent<Canvas>() : null;
        _positionFlag = transform.position;
        currentHeal = maxHeal;
        slider = transform.Find("HealBar")?.Find("slider");
        _anim = GetComponent<Animator>();
        if (isRange) UpdateTarget2(); else UpdateTarget();
        InvokeRepeating(Search, 0.2f, 0.2f);
    }

    /// <summary>
    /// Drops entries whose object is gone, so that the code after it can index the list and read
    /// components.
    /// </summary>
    public void RemoveNull() => ListEnemy.RemoveAll(static g => !g);

    /// <summary>
    /// Keeps target and _target in step; _target becomes null when the object has no
    /// EnemyController.
    /// </summary>
    public void SetTarget(GameObject enemy)
    {
        target = enemy;
        _target = enemy.GetComponent<EnemyController>();
    }

    public bool CheckEnemyToFight4Ever(GameObject knight, GameObject enemy) =>
        enemy && enemy.GetComponent<EnemyController>() is { } e && e._KnightToFight == knight;

    /// <summary>
    /// No fighter holds the enemy: it has no target, or only the objective it marches on (an enemy's own target
    /// search makes the objective its target from its first look, so otherwise no hero could ever engage it).
    /// </summary>
    public static bool IsFree(EnemyController e) => !e._KnightToFight || e._KnightToFight!.CompareTag("Objective");

    /// <summary>
    /// Melee search. An enemy already fighting this hero wins, then the first free one in list
    /// order, which is claimed through _KnightToFight; failing both, the hero keeps its target or
    /// joins a fight another unit holds.
    /// </summary>
    public void UpdateTarget()
    {
        if (!allowMove) return;
        MustReturn = false;
        var here = transform.position;
        foreach (var go in GameObject.TaggedNow("Enemy"))
        {
            _enemycode = go.GetComponent<EnemyController>();
            // Only a living enemy within radius (the edge included) stays listed, so one that dies
            // or walks off leaves at the next search.
            bool inReach = _enemycode is not null && _enemycode.currentHeal > 0 && PointerPress.Dist2D(here, go.transform.position) <= radius;
            if (inReach) { if (!ListEnemy.Contains(go)) ListEnemy.Add(go); }
            else ListEnemy.Remove(go);
        }
        RemoveNull();
        foreach (var go in ListEnemy)
            if (CheckEnemyToFight4Ever(gameObject, go)) { SetTarget(go); return; }
        int n = ListEnemy.Count;
        if (n == 0) return;
        // Reached only when no listed enemy is fighting this hero, so the strike lock of an
        // earlier fight does not delay the new one.
        isAttacking = false;
        if (n == 1)
        {
            // A lone enemy is targeted even when another fighter holds it, but claimed only when
            // free.
            var go = ListEnemy[0];
            SetTarget(go);
            if (go.GetComponent<EnemyController>() is { } e && IsFree(e)) e._KnightToFight = gameObject;
            return;
        }
        int limit = n == 2 ? 2 : n;
        for (int i = 0; i < limit; i++)
        {
            var go = ListEnemy[i];
            if (go.GetComponent<EnemyController>() is { } e && IsFree(e))
            {
                e._KnightToFight = gameObject;
                SetTarget(go);
                return;
            }
        }
        if (target) return;
        // Three or more are listed here and the upper bound is exclusive, so the index 0 to 2 is
        // in range.
        if (n == 2) SetTarget(ListEnemy[1]);
        else SetTarget(ListEnemy[Random.Range(0, 3)]);
    }

    /// <summary>
    /// Ranged search. It takes the longest-listed object in reach, flyers included, without
    /// claiming it, and sets only target; Update fills _target once the enemy is close enough to
    /// strike.
    /// </summary>
    public void UpdateTarget2()
    {
        if (isDead || !allowMove) return;
        MustReturn = false;
        var here = transform.position;
        foreach (var tag in new[] { "Enemy", "Fly" })
            foreach (var go in GameObject.TaggedNow(tag))
            {
                if (PointerPress.Dist2D(here, go.transform.position) <= radius) { if (!ListEnemy.Contains(go)) ListEnemy.Add(go); }
                else ListEnemy.Remove(go);
            }
        RemoveNull();
        if (ListEnemy.Count > 0) target = ListEnemy[0];
    }

    protected override void Update()
    {
        if (Manager.isFinishing)
        {
            if (_anim) _anim!.enabled = false;
            return;
        }
        if (isDead) return;
        // Tested before the press below, so a press noted in this frame waits for a later frame's
        // release; click is created only while none exists.
        if (waclick && Input.GetMouseButtonUp(0))
        {
            waclick = false;
            if (!click && _click) click = Instantiate(_click!, _click!.transform.position);
        }
        if (PointerPress.On(gameObject)) Pressed();

        var here = transform.position;
        if (!target)
        {
            // Also clears a reference to a destroyed object, which tests false without being null.
            target = null;
            isAttacking = false;
            if (here == _positionFlag)
            {
                SetChange(0);
                RegendHeal();
                allowMove = true;
            }
            else
            {
                WalkHome();
                // Leaves the number alone while the "Run" state is already playing.
                if (!(_anim && _anim!.CurrentStateName == "Run")) SetChange(1);
            }
            return;
        }
        if (here == _positionFlag) allowMove = true;
        else if (!allowMove)
        {
            WalkHome();
            SetChange(1);
        }
        var there = target!.transform.position;
        // The hero lets go beyond this distance, whatever radius says: with radius 1.5, an enemy
        // found at 1.3 is dropped again until it comes nearer.
        if (PointerPress.Dist2D(transform.position, there) > (isRange ? 1.2f : 1.0f))
        {
            target = null;
            return;
        }
        CheckFlipWith(target);
        float d = PointerPress.Dist2D(transform.position, there);
        if (isRange && d > 0.3f)
        {
            // One shot per coldown; until the lock opens the hero just stands and waits.
            if (isShooting) return;
            isShooting = true;
            CheckFlipWith(target);
            Invoke(nameof(SetIsShootingFalse), coldown);
            Shoot();
            return;
        }
        if (isRange)
        {
            // From 0.3 inwards a ranged hero fights hand to hand, which needs an EnemyController;
            // anything else is left alone. The claim is taken even from another fighter.
            if (target.GetComponent<EnemyController>() is not { } e) return;
            SetTarget(target);
            if (e._KnightToFight != gameObject) e._KnightToFight = gameObject;
        }
        CloseIn();
    }

    private void WalkHome()
    {
        FaceTowards(_positionFlag.X);
        var next = PointerPress.MoveTowards(transform.position, _positionFlag, moveSpeed * Time.deltaTime);
        transform.position = new Vector3(next.X, next.Y, 0);
    }

    /// <summary>
    /// Walks to a point 0.2 beside the enemy, on the side the hero comes from: facing right at an
    /// enemy on x 3, it heads for x 2.8. The facing is read from scale X, which must be exactly 1
    /// or -1, or nothing happens.
    /// </summary>
    private void CloseIn()
    {
        float sx = transform.localScale.X;
        Vector3 contact;
        var there = target!.transform.position;
        if (sx == 1f) contact = there + new Vector3(-0.2f, 0, 0);
        else if (sx == -1f) contact = there + new Vector3(0.2f, 0, 0);
        else return;
        if (transform.position == contact || !allowMove)
        {
            AttackEnemy();
            return;
        }
        var next = PointerPress.MoveTowards(transform.position, contact, moveSpeed * Time.deltaTime);
        transform.position = new Vector3(next.X, next.Y, 0);
        SetChange(1);
        var p = transform.position;
        // Strikes already within 0.2 across and 0.1 up or down, so a moving enemy need not be met
        // at the exact point.
        if (MathF.Abs(p.X - there.X) <= 0.2f && MathF.Abs(p.Y - there.Y) <= 0.1f) AttackEnemy();
    }

    /// <summary>
    /// Adds 50, capped at the maximum: 280 of 300 becomes 300. At full health it does nothing, yet
    /// the caller's turn is spent.
    /// </summary>
    private void SelfHeal()
    {
        if (currentHeal >= maxHeal) return;
        SetChange(5);
        currentHeal = MathF.Min(maxHeal, currentHeal + 50);
        PointerPress.SetFill(slider, currentHeal / maxHeal);
    }

    /// <summary>
    /// Of the rolls 0 to 6, two give animation 4, one a self-heal and four animation 2.
    /// </summary>
    public void Shoot()
    {
        int n = Random.Range(0, 7);
        if (n is 2 or 3) SetChange(4);
        else if (n == 5) SelfHeal();
        else SetChange(2);
    }

    /// <summary>
    /// Of the rolls 0 to 10, 4 to 6 give animation 2 (3 for a ranged hero), 9 a self-heal and the
    /// rest animation 3. The lock holds for coldown seconds.
    /// </summary>
    public void AttackEnemy()
    {
        if (isAttacking) return;
        isAttacking = true;
        Invoke(nameof(setISAttackingfalse), coldown);
        if (_target && !_target!.StartAttack) _target.StartAttack = true;
        int n = Random.Range(0, 11);
        if (n is >= 4 and <= 6) SetChange(isRange ? 3 : 2);
        else if (n == 9) SelfHeal();
        else SetChange(3);
    }

    public void GiveDame()
    {
        if (!_target) return;
        _target!.TakeDamePhysic(dame, false, false);
        // Clears both references on a kill, so Update turns to going home or regenerating until a
        // search finds the next enemy.
        if (_target.currentHeal <= 0)
        {
            target = null;
            _target = null;
        }
    }

    /// <summary>
    /// Returns null without a template. Target and damage are set only when there is an aim and the
    /// copy has a Parabol, so the caller must deal with an arrow that has no aim.
    /// </summary>
    private GameObject? Arrow(string path, GameObject? aim)
    {
        var tpl = Resources.Load(path);
        if (!tpl) return null;
        var at = Pos_arrow ? Pos_arrow!.position : transform.position;
        var go = Instantiate(tpl!, at);
        if (aim && go.GetComponent<Parabol>() is { } shot)
        {
            shot.target = aim;
            shot.Dame = dame;
        }
        return go;
    }

    public void InstanceArrow()
    {
        if (SoundTower._instance) SoundTower._instance!.ShootArrow();
        Arrow("Archer/Arrow", target ? target : null);
    }

    public void InstacnceGreenArrow()
    {
        if (SoundTower._instance) SoundTower._instance!.ShootArrow();
        var a = Arrow("Archer/GreenArrow", target ? target : null);
        if (a && !target) Destroy(a);
        // With three or more listed, a second arrow goes to entry 1, since entry 0 is the one
        // UpdateTarget2 aims at.
        if (ListEnemy.Count >= 3)
        {
            var second = ListEnemy[1];
            var b = Arrow("Archer/GreenArrow", second ? second : null);
            if (b && !second) Destroy(b);
        }
    }

    public void CheckFlipWith(GameObject? enemy)
    {
        if (!enemy) return;
        FaceTowards(enemy!.transform.position.X);
    }

    /// <summary>
    /// Mirrors the hero by the sign of scale X; an equal x counts as facing right. The bar's holder
    /// is mirrored too, so the two signs cancel and the bar keeps its direction.
    /// </summary>
    private void FaceTowards(float x)
    {
        var s = transform.localScale;
        float me = transform.position.X;
        var holder = slider ? slider!.parent : null;
        if (me <= x && s.X < 0)
        {
            transform.localScale = new Vector3(-s.X, s.Y, s.Z);
            if (holder) holder!.localScale = new Vector3(0.3f, 0.3f, 1);
        }
        else if (me > x && s.X > 0)
        {
            transform.localScale = new Vector3(-s.X, s.Y, s.Z);
            if (holder) holder!.localScale = new Vector3(-0.3f, 0.3f, 1);
        }
    }

    /// <summary>
    /// Runs only on the post without a target. After 3 s it adds 4 health per second, so 280 of 300
    /// takes about 8 s. The timer restarts only at full health, so an interrupted recovery resumes
    /// without a new wait.
    /// </summary>
    public void RegendHeal()
    {
        timeregend += Time.deltaTime;
        if (timeregend < 3f) return;
        if (currentHeal > 0 && currentHeal < maxHeal)
        {
            currentHeal = MathF.Min(maxHeal, currentHeal + 4 * Time.deltaTime);
            PointerPress.SetFill(slider, currentHeal / maxHeal);
        }
        else if (currentHeal >= maxHeal)
        {
            currentHeal = maxHeal;
            PointerPress.SetFill(slider, 1f);
            timeregend = 0;
        }
    }

    public void setISAttackingfalse()
    {
        isAttacking = false;
        SetChange(0);
    }

    public void SetIsShootingFalse()
    {
        isShooting = false;
        SetChange(0);
    }

    public void TakeDame(int _dame)
    {
        if (currentHeal > 0)
        {
            // A melee hero evades one hit in ten: no health is lost, but it cannot strike for 1 s.
            if (!isRange && Random.Range(0, 10) == 5)
            {
                isAttacking = true;
                Invoke(nameof(setISAttackingfalse), 1f);
                SetChange(4);
                return;
            }
            currentHeal -= _dame - armor;
            if (currentHeal > 0)
            {
                PointerPress.SetFill(slider, currentHeal / maxHeal);
                return;
            }
        }
        Die();
    }

    /// <summary>
    /// isDead stops Update at once and makes repeated calls harmless, so only one respawn is
    /// requested; the object stays 1 s more.
    /// </summary>
    public void Die()
    {
        if (isDead) return;
        SetChange(6);
        isDead = true;
        if (SpawnLevel._instace) SpawnLevel._instace!.InstanceHero(timerespawn);
        Destroy(gameObject, 1f);
    }

    private void Pressed()
    {
        if (!_canvas) return;
        _canvas!.enabled = true;
        // The panel is picked by child position, so the order of the canvas's children matters.
        int child = isRange ? 5 : 4;
        if (_canvas.transform.childCount > child) _canvas.transform.GetChild(child).gameObject.SetActive(true);
        waclick = true;
    }

    /// <summary>
    /// Change is stored even without an animator.
    /// </summary>
    private void SetChange(int v)
    {
        Change = v;
        if (_anim) _anim!.SetInteger("Change", v);
    }
}
